/*
 * Turns parsed JSON into linked record objects in two passes. Declare, called for each file,
 * creates empty records and queues them with their JSON; BindAll then fills them, so a field can
 * name a record that stands later or in another file. BindObject sets the members of one object
 * and reads values through RecordValueReader, which calls back into BindObject for inline records
 * and nested objects. Missing required references are only noted in MissingRequired; the catalogue
 * drops those records afterwards. The queued elements belong to their JsonDocuments, which must
 * not be disposed before BindAll returns.
 */
using System.Reflection;
using System.Text.Json;
using Stillwend.Engine.Scenes;

namespace Stillwend;

/// <summary>
/// Binds the record files of one catalogue: creates every listed record, then fills each from its JSON object,
/// resolving references by id. Every problem becomes one Warning naming the file and the JSON path; the value or
/// record concerned is left out and binding goes on with the rest.
/// </summary>
internal sealed class RecordBinder
{
    /// <summary>
    /// The assembly is scanned once, at the first lookup, and the map is shared by all binders.
    /// Lazy locks by default, so binders on different threads can ask for it together.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Type>> RecordTypes = new(FindRecordTypes);

    private readonly CatalogueLoadContext context;
    private readonly RecordValueReader values;
    /// <summary>
    /// Holds top-level records only; an inline record is bound on the spot when its field is read.
    /// </summary>
    private readonly List<(AuthoredRecord Record, JsonElement Element, string File, string Path)> pending = new();

    public RecordBinder(CatalogueLoadContext context)
    {
        this.context = context;
        values = new RecordValueReader(this);
    }

    /// <summary>Top-level records by id.</summary>
    public Dictionary<string, AuthoredRecord> ById { get; } = new(StringComparer.Ordinal);

    /// <summary>Where each record, inline ones included, was authored.</summary>
    public Dictionary<AuthoredRecord, (string File, string Path)> Origin { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every record in creation order, inline ones included.</summary>
    public List<AuthoredRecord> All { get; } = new();

    /// <summary>Every object built from a JSON object (records and nested plain objects), for the clean-up of dropped records.</summary>
    public List<object> Built { get; } = new();

    /// <summary>Why a record cannot stand: its first missing required reference.</summary>
    public Dictionary<AuthoredRecord, string> MissingRequired { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The warnings so far, in order.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>The record type of a top-level key (a record class of the application by its name).</summary>
    public static bool TryGetRecordType(string name, out Type type) => RecordTypes.Value.TryGetValue(name, out type!);

    /// <summary>Creates the records listed in one parsed file; their fields are filled by <see cref="BindAll"/>.</summary>
    public void Declare(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Warn(file, "$", "expected an object whose keys are record types");
            return;
        }
        foreach (var group in root.EnumerateObject())
        {
            string groupPath = "$." + group.Name;
            if (!TryGetRecordType(group.Name, out var type))
            {
                Warn(file, groupPath, $"unknown record type '{group.Name}'");
                continue;
            }
            if (group.Value.ValueKind != JsonValueKind.Array)
            {
                Warn(file, groupPath, "expected a list of records");
                continue;
            }
            int i = 0;
            foreach (var item in group.Value.EnumerateArray())
            {
                // The index moves on before the item is checked, so a skipped item still uses up
                // its number and paths match the places in the file: after a bad first item the
                // next one is [1].
                string path = $"{groupPath}[{i++}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    Warn(file, path, $"expected a {type.Name} object");
                    continue;
                }
                if (!item.TryGetProperty("id", out var idValue) || idValue.ValueKind != JsonValueKind.String || idValue.GetString() is not { Length: > 0 } id)
                {
                    Warn(file, path + ".id", "expected a non-empty text id");
                    continue;
                }
                // Ids form one space across record types and files, and the first one declared
                // wins. Catalogue.Read passes the files in ordinal name order, so the earlier file
                // name keeps the id.
                if (ById.TryGetValue(id, out var first))
                {
                    var (f, p) = Origin[first];
                    Warn(file, path + ".id", $"duplicate id '{id}' (first at {f}: {p}); this one is left out");
                    continue;
                }
                // From here the record can be found by id although its fields are still empty.
                // References hold the object itself, so it does not matter whether the target is
                // filled before or after the record that names it.
                var record = Create(type);
                record.name = id;
                ById.Add(id, record);
                Register(record, file, path);
                pending.Add((record, item, file, path));
            }
        }
    }

    /// <summary>Fills every declared record from its JSON object.</summary>
    public void BindAll()
    {
        // The id has already become the record's name, so its key is skipped and not looked up as
        // a field. Inline and nested objects pass null instead and get no such exception.
        foreach (var (record, element, file, path) in pending) BindObject(record, element, file, path, "id");
        pending.Clear();
    }

    private void Register(AuthoredRecord record, string file, string path)
    {
        // Every record created must pass through here: the catalogue looks up Origin for a record
        // it drops and expects an entry. Registering comes before binding, so in All an owner
        // stands ahead of its inline records, and records are enabled in that order.
        Origin[record] = (file, path);
        All.Add(record);
        Built.Add(record);
    }

    /// <summary>
    /// A record class needs a constructor without parameters, which may be non-public;
    /// CreateInstance throws when there is none.
    /// </summary>
    private static AuthoredRecord Create(Type type) => (AuthoredRecord)Activator.CreateInstance(type, nonPublic: true)!;

    private void Warn(string file, string path, string message) => Warnings.Add($"{file}: {path}: {message}");

    // ---- objects ---------------------------------------------------------------------------------------------

    internal void BindObject(object target, JsonElement obj, string file, string path, string? skipKey)
    {
        var type = target.GetType();
        var members = RecordMembers.For(type);
        foreach (var p in obj.EnumerateObject())
        {
            if (skipKey != null && p.Name == skipKey) continue;
            string at = path + "." + p.Name;
            if (!members.TryGetValue(p.Name, out var member))
            {
                Warn(file, at, $"unknown field '{p.Name}' on {type.Name}");
                continue;
            }
            // Required record references are read separately so that the reason goes to
            // MissingRequired, where TryAdd keeps the first one. A required member of another type
            // takes the ordinary path and is only tested for null at the end.
            if (member.Required && target is AuthoredRecord owner && IsRecordType(member.Type))
            {
                if (!TryReadRequired(p.Value, member.Type, file, at, out var required, out var why))
                {
                    MissingRequired.TryAdd(owner, $"{at}: {why}");
                    continue;
                }
                member.Set(target, required);
                continue;
            }
            // A value that could not be read leaves the member as the object's constructor set it.
            if (!TryRead(p.Value, member.Type, file, at, out var value)) continue;
            try { member.Set(target, value); }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidCastException)
            {
                // Reflection wraps an exception thrown by a setter in a TargetInvocationException,
                // so the inner message, when there is one, tells the real cause.
                Warn(file, at, $"cannot set {type.Name}.{p.Name}: {(e.InnerException ?? e).Message}");
            }
        }
        // Has to run after all keys, because a required member may be absent from the JSON
        // altogether. A reason recorded in the loop is kept, since it is more exact: "unknown
        // record 'x'" says more than "is not set".
        if (target is AuthoredRecord record)
            foreach (var member in members.Values)
                if (member.Required && member.Get(record) == null && !MissingRequired.ContainsKey(record))
                    MissingRequired[record] = $"{path}: {member.Name} is not set";
    }

    private bool TryReadRequired(JsonElement v, Type t, string file, string path, out object? value, out string why)
    {
        value = null;
        why = "";
        // Same lookup as TryReadRecord, but the reason is handed back for MissingRequired and no
        // Warning is written here.
        if (v.ValueKind == JsonValueKind.String)
        {
            string id = v.GetString()!;
            if (!ById.TryGetValue(id, out var found))
            {
                why = $"unknown record '{id}'";
                return false;
            }
            if (!t.IsInstanceOfType(found))
            {
                why = $"record '{id}' is a {found.GetType().Name}, not a {t.Name}";
                return false;
            }
            value = found;
            return true;
        }
        if (v.ValueKind == JsonValueKind.Null)
        {
            why = "is null";
            return false;
        }
        // An inline record goes through the ordinary reader, which reports its own problem at the
        // exact place; the reason given here only marks the owner as incomplete.
        if (!TryRead(v, t, file, path, out value) || value == null)
        {
            why = "could not be read";
            return false;
        }
        return true;
    }

    // ---- values ----------------------------------------------------------------------------------------------

    private bool TryRead(JsonElement v, Type t, string file, string path, out object? value)
    {
        // One reader serves the whole binder, so the file is set before each read. Nested reads
        // come back through here with the same file, so the value still holds when they return.
        values.File = file;
        return values.TryRead(v, t, path, out value);
    }

    /// <summary>
    /// The engine's reader of authored values, with the catalogue's own forms: a record named by its id or written
    /// inline, a translated text, and plain nested objects. A problem is one Warning and the value is left out.
    /// </summary>
    private sealed class RecordValueReader(RecordBinder binder) : JsonValueReader
    {
        public string File { get; set; } = "";

        protected override void Problem(string path, string message) => binder.Warn(File, path, message);

        /// <summary>
        /// The result tells whether the type is dealt with here, and ok whether a value came out. A
        /// null and types that are neither authored texts nor records are declined with false; a
        /// bad id gives true with ok false.
        /// </summary>
        protected override bool TryReadForm(JsonElement v, Type t, string path, out object? value, out bool ok)
        {
            value = null;
            ok = false;
            if (v.ValueKind == JsonValueKind.Null) return false;
            if (typeof(IAuthoredText).IsAssignableFrom(t))
            {
                if (v.ValueKind != JsonValueKind.String)
                {
                    ok = Fail(path, $"expected a text, found {Describe(v)}");
                    return true;
                }
                var text = (IAuthoredText)Activator.CreateInstance(t)!;
                // Bind returns null on success, so an error text is what leads to Fail, and the
                // half-bound object is then not handed out.
                ok = text.Bind(v.GetString()!, binder.context) is not { } error || Fail(path, error);
                if (ok) value = text;
                return true;
            }
            if (!IsRecordType(t)) return false;
            ok = TryReadRecord(v, t, path, out value);
            return true;
        }

        protected override bool TryReadOther(JsonElement v, Type t, string path, out object? value)
        {
            // Only a JSON object meant for a concrete type that can be created without arguments
            // is bound member by member; everything else is left to the base reader.
            if (v.ValueKind != JsonValueKind.Object || !(t.IsClass || t.IsValueType) || t.IsAbstract || !HasDefaultConstructor(t))
                return base.TryReadOther(v, t, path, out value);
            // A struct stays boxed in value, so the members set by BindObject land in the very box
            // that is returned.
            value = Activator.CreateInstance(t)!;
            binder.BindObject(value, v, File, path, null);
            // A struct is copied out of its box when its owner stores it, so an entry for it would
            // only lead to a detached copy.
            if (t.IsClass) binder.Built.Add(value);
            return true;
        }

        // A record list keeps only the records that were found.
        protected override bool KeepsItem(bool read, object? value, Type element) => read && (value != null || !IsRecordType(element));

        private bool TryReadRecord(JsonElement v, Type t, string path, out object? value)
        {
            value = null;
            if (v.ValueKind == JsonValueKind.String)
            {
                string id = v.GetString()!;
                if (!binder.ById.TryGetValue(id, out var found)) return Fail(path, $"unknown record '{id}'");
                if (!t.IsInstanceOfType(found)) return Fail(path, $"record '{id}' is a {found.GetType().Name}, not a {t.Name}");
                value = found;
                return true;
            }
            if (v.ValueKind != JsonValueKind.Object) return Fail(path, $"expected the id of a {t.Name} or an inline {t.Name}, found {Describe(v)}");
            // An inline record is created as exactly the type of the field, since nothing in its
            // JSON selects a subclass. A field of an abstract type therefore has to name its
            // record by id.
            if (t.IsAbstract) return Fail(path, $"{t.Name} records can only be named by id");
            var record = Create(t);
            // The path serves as name, for example "$.Meditation[0].MeditationSeries". The record
            // is not added to ById, so no other field can refer to it.
            record.name = path;
            binder.Register(record, File, path);
            binder.BindObject(record, v, File, path, null);
            // Succeeds even when a required reference inside the inline record is missing; that is
            // noted in MissingRequired, and the later clean-up takes the record out of its owner.
            value = record;
            return true;
        }
    }

    private static bool IsRecordType(Type t) => typeof(AuthoredRecord).IsAssignableFrom(t);

    /// <summary>
    /// Activator can create a struct without a declared constructor. A class needs a public one
    /// here, unlike the records made by Create.
    /// </summary>
    private static bool HasDefaultConstructor(Type t) => t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;

    private static string Describe(JsonElement v) => Stillwend.Engine.Scenes.JsonKinds.Describe(v);

    private static Dictionary<string, Type> FindRecordTypes()
    {
        // Keys are class names without namespace and match by exact case, so "meditation" does not
        // find Meditation. Record classes need distinct names: with two alike, the later one
        // scanned would replace the first.
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(AuthoredRecord).Assembly.GetTypes())
            if (!t.IsAbstract && typeof(AuthoredRecord).IsAssignableFrom(t) && !t.IsNested) map[t.Name] = t;
        return map;
    }
}
