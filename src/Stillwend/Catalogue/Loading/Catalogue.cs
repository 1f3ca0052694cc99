using System.Collections;
using System.Text.Json;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;

namespace Stillwend;

/// <summary>
/// The authored records of <c>assets/config</c>, loaded once at start: every record by id, the root configuration
/// record <see cref="Config"/> and the root object's authored lists (<see cref="RootObjectSettings"/>).
/// </summary>
/// <remarks>
/// A record file is a JSON object whose keys are record types, each holding a list of records with an "id":
/// <c>{"Meditation": [{"id": "meditation.breath_awareness", "MeditationSeries": "series.first_steps", ...}]}</c>.
/// A field naming another record holds its id; a record may also be written inline where a field holds one.
/// Template and asset fields hold paths that are resolved when they are used, not here.
/// </remarks>
public sealed class Catalogue
{
    /// <summary>The folder under the assets folder that holds the record files.</summary>
    public const string ConfigFolderName = "config";

    /// <summary>The id of the root configuration record.</summary>
    public const string ConfigId = "config";

    /// <summary>The id of the root object's authored settings.</summary>
    public const string RootId = "root";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private readonly Dictionary<string, AuthoredRecord> byId;
    private readonly List<string> warnings;

    private Catalogue(Dictionary<string, AuthoredRecord> byId, List<AuthoredRecord> all, List<string> warnings)
    {
        this.byId = byId;
        AllRecords = all;
        this.warnings = warnings;
        Warnings = warnings;
        Resolver = new CatalogueRecordResolver(this);
        Config = Find<Config>(ConfigId);
        Root = Find<RootObjectSettings>(RootId);
    }

    /// <summary>The root configuration record, or null when the files hold none.</summary>
    public Config? Config { get; }

    /// <summary>The root object's authored settings, or null when the files hold none.</summary>
    public RootObjectSettings? Root { get; }

    /// <summary>
    /// Why the application cannot start on this catalogue, naming the file and the place in it: the root configuration
    /// record or the root object's settings are missing. Null when both are there.
    /// </summary>
    public string? StartProblem { get; private set; }

    /// <summary>Every loaded record, inline ones included, in the order they were read.</summary>
    public IReadOnlyList<AuthoredRecord> AllRecords { get; }

    /// <summary>The Warning lines the load logged.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>Resolves <c>{"record": "id"}</c> values of scene and template files against this catalogue.</summary>
    public IRecordResolver Resolver { get; }

    /// <summary>The record with the id, or null.</summary>
    public AuthoredRecord? Get(string id) => byId.GetValueOrDefault(id);

    /// <summary>The record with the id when it is of the type, or null.</summary>
    public T? Find<T>(string id) where T : AuthoredRecord => Get(id) as T;

    /// <summary>
    /// Loads every "*.json" file of the config folder under the assets folder, in name order. Problems are logged as
    /// Warnings with file and JSON path; what loaded stays usable.
    /// </summary>
    public static Catalogue Load(string assetsFolder)
    {
        var catalogue = Read(assetsFolder);
        catalogue.EnableRecords();
        return catalogue;
    }

    /// <summary>
    /// The reading and binding half of <see cref="Load"/>, which touches nothing but the files and the log and so may
    /// run on a worker thread; <see cref="EnableRecords"/> must follow before the records are used.
    /// </summary>
    public static Catalogue Read(string assetsFolder)
    {
        using var timing = StepTimes.Measure("Catalogue.Load");
        var context = new CatalogueLoadContext(assetsFolder);
        var folder = Path.Combine(context.AssetsFolder, ConfigFolderName);
        var files = new List<(string, string)>();
        var early = new List<string>();
        if (!Directory.Exists(folder)) early.Add($"{ConfigFolderName}/: the record folder {folder} does not exist");
        else
        {
            var names = Directory.GetFiles(folder, "*.json");
            Array.Sort(names, StringComparer.Ordinal);
            foreach (var path in names)
            {
                string label = ConfigFolderName + "/" + Path.GetFileName(path);
                try { files.Add((label, File.ReadAllText(path))); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { early.Add($"{label}: cannot be read: {e.Message}"); }
            }
        }
        return FromTexts(context, files, early);
    }

    /// <summary>Loads record files given as (label, JSON text) pairs: fixture catalogues of tests.</summary>
    public static Catalogue FromTexts(string assetsFolder, IEnumerable<(string Label, string Json)> files)
    {
        var catalogue = FromTexts(new CatalogueLoadContext(assetsFolder), files, new List<string>());
        catalogue.EnableRecords();
        return catalogue;
    }

    private static Catalogue FromTexts(CatalogueLoadContext context, IEnumerable<(string Label, string Json)> files, List<string> early)
    {
        var binder = new RecordBinder(context);
        binder.Warnings.AddRange(early);
        var leftOut = new List<string>(early);
        var documents = new List<JsonDocument>();
        try
        {
            foreach (var (label, json) in files)
            {
                try
                {
                    var doc = JsonDocument.Parse(json, DocumentOptions);
                    documents.Add(doc);
                    binder.Declare(doc.RootElement, label);
                }
                catch (JsonException e)
                {
                    string line = $"{label}: {PositionOf(e)}: not valid JSON ({e.Message}); the file is left out";
                    binder.Warnings.Add(line);
                    leftOut.Add(line);
                }
            }
            binder.BindAll();
        }
        finally
        {
            foreach (var d in documents) d.Dispose();
        }

        var droppedWhy = new Dictionary<string, string>(StringComparer.Ordinal);
        var dropped = DropIncomplete(binder, droppedWhy);
        RemoveDropped(binder, dropped);
        var all = new List<AuthoredRecord>(binder.All.Count);
        foreach (var r in binder.All)
            if (!dropped.Contains(r)) all.Add(r);

        if (!binder.ById.ContainsKey(ConfigId) || binder.ById[ConfigId] is not Stillwend.Config)
            binder.Warnings.Add($"{ConfigFolderName}/: no Config record with the id '{ConfigId}'");

        foreach (var w in binder.Warnings) Logger.Write(Enums.LoggingLevel.Warning, w);

        var catalogue = new Catalogue(binder.ById, all, binder.Warnings);
        catalogue.StartProblem = MissingForStart<Config>(catalogue, ConfigId, droppedWhy, leftOut)
            ?? MissingForStart<RootObjectSettings>(catalogue, RootId, droppedWhy, leftOut);
        return catalogue;
    }

    private bool enabled;

    /// <summary>
    /// Enables every record once, in load order (they read the device's preferences and files): on the thread that
    /// uses the catalogue. A record that fails is one Warning; the others are enabled all the same.
    /// </summary>
    public void EnableRecords()
    {
        if (enabled) return;
        enabled = true;
        foreach (var r in AllRecords)
        {
            try { r.OnEnable(); }
            catch (Exception e)
            {
                string line = $"{ConfigFolderName}/: enabling {r.GetType().Name} '{r.name}' failed: {e.Message}";
                warnings.Add(line);
                Logger.Write(Enums.LoggingLevel.Warning, line);
            }
        }
    }

    /// <summary>
    /// Null when the catalogue holds the record the start needs; else what took it away: the line that left it out,
    /// the files that did not read (it was in one of them), or that no file holds it.
    /// </summary>
    private static string? MissingForStart<T>(Catalogue catalogue, string id, Dictionary<string, string> droppedWhy, List<string> leftOut) where T : AuthoredRecord
    {
        if (catalogue.Find<T>(id) != null) return null;
        if (droppedWhy.TryGetValue(id, out var why)) return why;
        if (leftOut.Count > 0) return string.Join("; ", leftOut);
        return $"{ConfigFolderName}/: no {typeof(T).Name} record with the id '{id}'";
    }

    /// <summary>Leaves out, with one Warning each, the records whose required references are missing or left out.</summary>
    private static HashSet<AuthoredRecord> DropIncomplete(RecordBinder binder, Dictionary<string, string> droppedWhy)
    {
        var dropped = new HashSet<AuthoredRecord>(ReferenceEqualityComparer.Instance);
        foreach (var (record, why) in binder.MissingRequired) Drop(binder, dropped, droppedWhy, record, why);

        // A record whose required reference was itself left out cannot stand either.
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var record in binder.All)
            {
                if (dropped.Contains(record)) continue;
                foreach (var member in RecordMembers.For(record.GetType()).Values)
                {
                    if (!member.Required || member.Get(record) is not AuthoredRecord target || !dropped.Contains(target)) continue;
                    var (_, path) = binder.Origin[record];
                    Drop(binder, dropped, droppedWhy, record, $"{path}.{member.Name}: {target.GetType().Name} '{target.name}' was left out");
                    changed = true;
                    break;
                }
            }
        }
        return dropped;
    }

    private static void Drop(RecordBinder binder, HashSet<AuthoredRecord> dropped, Dictionary<string, string> droppedWhy, AuthoredRecord record, string why)
    {
        if (!dropped.Add(record)) return;
        var (file, _) = binder.Origin[record];
        string line = $"{file}: {why}; {record.GetType().Name} '{record.name}' is left out of the catalogue";
        binder.Warnings.Add(line);
        droppedWhy.TryAdd(record.name, line);
        if (binder.ById.TryGetValue(record.name, out var same) && ReferenceEquals(same, record)) binder.ById.Remove(record.name);
    }

    /// <summary>Takes left-out records off every list and clears single references to them.</summary>
    private static void RemoveDropped(RecordBinder binder, HashSet<AuthoredRecord> dropped)
    {
        if (dropped.Count == 0) return;
        foreach (var owner in binder.Built)
        {
            if (owner is AuthoredRecord r && dropped.Contains(r)) continue;
            foreach (var member in RecordMembers.For(owner.GetType()).Values)
            {
                var value = member.Get(owner);
                switch (value)
                {
                    case AuthoredRecord single when dropped.Contains(single):
                        member.Set(owner, null);
                        break;
                    case Array array when typeof(AuthoredRecord).IsAssignableFrom(array.GetType().GetElementType()):
                        var kept = new List<object?>();
                        foreach (var item in array)
                            if (item is not AuthoredRecord a || !dropped.Contains(a)) kept.Add(item);
                        if (kept.Count != array.Length)
                        {
                            var shorter = Array.CreateInstance(array.GetType().GetElementType()!, kept.Count);
                            for (int i = 0; i < kept.Count; i++) shorter.SetValue(kept[i], i);
                            member.Set(owner, shorter);
                        }
                        break;
                    case IList list when !list.IsFixedSize:
                        for (int i = list.Count - 1; i >= 0; i--)
                            if (list[i] is AuthoredRecord a && dropped.Contains(a)) list.RemoveAt(i);
                        break;
                }
            }
        }
    }

    private static string PositionOf(JsonException e) =>
        e.LineNumber is { } line ? $"line {line + 1}" + (e.BytePositionInLine is { } col ? $", byte {col + 1}" : "") : "$";
}

/// <summary>Resolves <c>{"record": "id"}</c> values of scene and template files to catalogue records.</summary>
public sealed class CatalogueRecordResolver : IRecordResolver
{
    private readonly Catalogue catalogue;

    /// <summary>A resolver over the catalogue.</summary>
    public CatalogueRecordResolver(Catalogue catalogue) => this.catalogue = catalogue;

    /// <summary>The record with the id (the scene loader reports one of the wrong type), or null.</summary>
    public object? Resolve(Type wantedType, string id) => catalogue.Get(id);
}
