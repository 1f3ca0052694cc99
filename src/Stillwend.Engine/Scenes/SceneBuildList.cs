using System.Text.Json;
using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Scenes;

/// <summary>One scene of the build list: its build index, its name and its file under the scenes folder.</summary>
public sealed record SceneBuildEntry(int BuildIndex, string Name, string Path);

/// <summary>
/// The scenes that can be loaded by build index or name, as <c>scenes/build.json</c> lists them:
/// <c>{"scenes": [{"index": 0, "name": "Startup", "path": "startup.json"}, ...]}</c>. Indices may leave gaps.
/// </summary>
public sealed class SceneBuildList
{
    private readonly Dictionary<int, SceneBuildEntry> byIndex = new();
    private readonly Dictionary<string, SceneBuildEntry> byName = new(StringComparer.Ordinal);
    private readonly List<SceneBuildEntry> entries = new();

    /// <summary>A list with no scenes, used until a build list has been loaded.</summary>
    public static SceneBuildList Empty { get; } = new();

    /// <summary>The scenes in build-index order.</summary>
    public IReadOnlyList<SceneBuildEntry> Entries => entries;

    /// <summary>Number of scenes in the list.</summary>
    public int Count => entries.Count;

    /// <summary>What was wrong with the file, each naming the file and its place (a whole file that did not read, or a bad entry).</summary>
    public IReadOnlyList<string> Problems { get; private set; } = Array.Empty<string>();

    /// <summary>The scene with the build index, if the list has one.</summary>
    public bool TryGet(int buildIndex, out SceneBuildEntry entry) => byIndex.TryGetValue(buildIndex, out entry!);

    /// <summary>The scene with the name (exact, case-sensitive), if the list has one.</summary>
    public bool TryGet(string name, out SceneBuildEntry entry) => byName.TryGetValue(name, out entry!);

    /// <summary>
    /// Reads a build list file. A file that cannot be read or parsed gives one Error and an empty list; a bad entry
    /// gives an Error naming its place and is left out, the others stay.
    /// </summary>
    public static SceneBuildList Load(string file, string label)
    {
        var parsed = SceneFiles.Read(file, label);
        if (parsed.Document == null)
        {
            EngineLog.Error("Could not load the scene build list: " + parsed.Error);
            return new SceneBuildList { Problems = [parsed.Error ?? label + ": cannot be read"] };
        }
        using var doc = parsed.Document;
        var errors = new List<string>();
        var list = Parse(doc.RootElement, label, errors);
        foreach (var e in errors) EngineLog.Error("Scene build list: " + e);
        list.Problems = errors;
        return list;
    }

    internal static SceneBuildList Parse(JsonElement root, string label, List<string> errors)
    {
        var list = new SceneBuildList();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{label}: $: expected an object with a \"scenes\" list");
            return list;
        }
        foreach (var p in root.EnumerateObject())
            if (p.Name != "scenes") errors.Add($"{label}: $.{p.Name}: unknown key '{p.Name}'");

        int i = 0;
        foreach (var item in scenes.EnumerateArray())
        {
            string at = $"{label}: $.scenes[{i++}]";
            string? problem = ReadEntry(item, out var entry);
            if (problem == null)
            {
                if (list.byIndex.ContainsKey(entry!.BuildIndex)) problem = $"duplicate build index {entry.BuildIndex}";
                else if (list.byName.ContainsKey(entry.Name)) problem = $"duplicate scene name '{entry.Name}'";
            }
            if (problem != null)
            {
                errors.Add($"{at}: {problem}");
                continue;
            }
            list.byIndex.Add(entry!.BuildIndex, entry);
            list.byName.Add(entry.Name, entry);
            list.entries.Add(entry);
        }
        list.entries.Sort(static (a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        return list;
    }

    private static string? ReadEntry(JsonElement item, out SceneBuildEntry? entry)
    {
        entry = null;
        if (item.ValueKind != JsonValueKind.Object) return "expected an object";
        int index = -1;
        string? name = null, path = null;
        foreach (var p in item.EnumerateObject())
        {
            switch (p.Name)
            {
                case "index":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out index) || index < 0)
                        return "index: expected a whole number of 0 or more";
                    break;
                case "name":
                    name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (string.IsNullOrEmpty(name)) return "name: expected a text";
                    break;
                case "path":
                    path = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (path == null || !SceneFiles.TryResolve("/", path, out _, out _))
                        return "path: " + (path == null ? "expected a text" : "'" + path + "' is not a relative path");
                    break;
                default:
                    return $"{p.Name}: unknown key '{p.Name}'";
            }
        }
        if (index < 0) return "missing \"index\"";
        if (name == null) return "missing \"name\"";
        if (path == null) return "missing \"path\"";
        entry = new SceneBuildEntry(index, name, path);
        return null;
    }
}
