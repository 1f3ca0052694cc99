using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>
/// Binds the record files of one catalogue: creates every listed record, then fills each from its JSON object,
/// resolving references by id. Every problem becomes one Warning naming the file and the JSON path; the value or
/// record concerned is left out and binding goes on with the rest.
/// </summary>
internal sealed class RecordBinder
{
    private static readonly Lazy<Dictionary<string, Type>> RecordTypes = new(FindRecordTypes);

    private readonly CatalogueLoadContext context;
    private readonly List<(AuthoredRecord Record, JsonElement Element, string File, string Path)> pending = new();

    public RecordBinder(CatalogueLoadContext context) => this.context = context;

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
                if (ById.TryGetValue(id, out var first))
                {
                    var (f, p) = Origin[first];
                    Warn(file, path + ".id", $"duplicate id '{id}' (first at {f}: {p}); this one is left out");
                    continue;
                }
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
        foreach (var (record, element, file, path) in pending) BindObject(record, element, file, path, "id");
        pending.Clear();
    }

    private void Register(AuthoredRecord record, string file, string path)
    {
        Origin[record] = (file, path);
        All.Add(record);
        Built.Add(record);
    }

    private static AuthoredRecord Create(Type type) => (AuthoredRecord)Activator.CreateInstance(type, nonPublic: true)!;

    private void Warn(string file, string path, string message) => Warnings.Add($"{file}: {path}: {message}");

    // ---- objects ---------------------------------------------------------------------------------------------

    private void BindObject(object target, JsonElement obj, string file, string path, string? skipKey)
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
            if (!TryRead(p.Value, member.Type, file, at, out var value)) continue;
            try { member.Set(target, value); }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidCastException)
            {
                Warn(file, at, $"cannot set {type.Name}.{p.Name}: {(e.InnerException ?? e).Message}");
            }
        }
        if (target is AuthoredRecord record)
            foreach (var member in members.Values)
                if (member.Required && member.Get(record) == null && !MissingRequired.ContainsKey(record))
                    MissingRequired[record] = $"{path}: {member.Name} is not set";
    }

    private bool TryReadRequired(JsonElement v, Type t, string file, string path, out object? value, out string why)
    {
        value = null;
        why = "";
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
        value = null;
        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && underlying == null) return Fail(file, path, $"null cannot fill a {t.Name}");
            return true;
        }
        if (underlying != null) t = underlying;

        if (t == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return Fail(file, path, $"expected a text, found {Describe(v)}");
            value = v.GetString();
            return true;
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(file, path, $"expected true or false, found {Describe(v)}");
            value = v.GetBoolean();
            return true;
        }
        if (t.IsEnum) return TryReadEnum(v, t, file, path, out value);
        if (t.IsPrimitive) return TryReadNumber(v, t, file, path, out value);
        if (t == typeof(DateTime))
        {
            if (v.ValueKind != JsonValueKind.String || !DateTime.TryParse(v.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
                return Fail(file, path, "expected a date and time text (ISO 8601)");
            value = when;
            return true;
        }
        if (t == typeof(Color)) return TryReadColor(v, file, path, out value);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)) return TryReadVector(v, t, file, path, out value);
        if (typeof(IAuthoredText).IsAssignableFrom(t))
        {
            if (v.ValueKind != JsonValueKind.String) return Fail(file, path, $"expected a text, found {Describe(v)}");
            var text = (IAuthoredText)Activator.CreateInstance(t)!;
            if (text.Bind(v.GetString()!, context) is { } error) return Fail(file, path, error);
            value = text;
            return true;
        }
        if (IsRecordType(t)) return TryReadRecord(v, t, file, path, out value);
        if (t.IsArray)
        {
            if (!TryReadList(v, t.GetElementType()!, file, path, out var items)) return false;
            var array = Array.CreateInstance(t.GetElementType()!, items!.Count);
            items.CopyTo(array, 0);
            value = array;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!TryReadList(v, t.GetGenericArguments()[0], file, path, out var items)) return false;
            value = items;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            return TryReadDictionary(v, t, file, path, out value);
        if (v.ValueKind == JsonValueKind.Object && (t.IsClass || t.IsValueType) && !t.IsAbstract && HasDefaultConstructor(t))
        {
            var plain = Activator.CreateInstance(t)!;
            BindObject(plain, v, file, path, null);
            if (t.IsClass) Built.Add(plain);
            value = plain;
            return true;
        }
        return Fail(file, path, $"cannot read {Describe(v)} into a {t.Name}");
    }

    private bool TryReadRecord(JsonElement v, Type t, string file, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            string id = v.GetString()!;
            if (!ById.TryGetValue(id, out var found)) return Fail(file, path, $"unknown record '{id}'");
            if (!t.IsInstanceOfType(found)) return Fail(file, path, $"record '{id}' is a {found.GetType().Name}, not a {t.Name}");
            value = found;
            return true;
        }
        if (v.ValueKind != JsonValueKind.Object) return Fail(file, path, $"expected the id of a {t.Name} or an inline {t.Name}, found {Describe(v)}");
        if (t.IsAbstract) return Fail(file, path, $"{t.Name} records can only be named by id");
        var record = Create(t);
        record.name = path;
        Register(record, file, path);
        BindObject(record, v, file, path, null);
        value = record;
        return true;
    }

    private bool TryReadList(JsonElement v, Type element, string file, string path, out IList? items)
    {
        items = null;
        if (v.ValueKind != JsonValueKind.Array) return Fail(file, path, $"expected a list, found {Describe(v)}");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            if (TryRead(item, element, file, at, out var value) && (value != null || !IsRecordType(element))) list.Add(value);
        }
        items = list;
        return true;
    }

    private bool TryReadDictionary(JsonElement v, Type t, string file, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Fail(file, path, $"expected an object, found {Describe(v)}");
        var map = (IDictionary)Activator.CreateInstance(t)!;
        var valueType = t.GetGenericArguments()[1];
        foreach (var p in v.EnumerateObject())
            if (TryRead(p.Value, valueType, file, path + "." + p.Name, out var item)) map[p.Name] = item;
        value = map;
        return true;
    }

    private bool TryReadEnum(JsonElement v, Type t, string file, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            if (Enum.GetNames(t).Contains(text, StringComparer.Ordinal))
            {
                value = Enum.Parse(t, text);
                return true;
            }
            return Fail(file, path, $"'{text}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int number) && Enum.IsDefined(t, number))
        {
            value = Enum.ToObject(t, number);
            return true;
        }
        return Fail(file, path, $"expected the name of a {t.Name} value, found {Describe(v)}");
    }

    private bool TryReadNumber(JsonElement v, Type t, string file, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number) return Fail(file, path, $"expected a number, found {Describe(v)}");
        bool ok = true;
        if (t == typeof(int)) { ok = v.TryGetInt32(out int i); value = i; }
        else if (t == typeof(long)) { ok = v.TryGetInt64(out long l); value = l; }
        else if (t == typeof(uint)) { ok = v.TryGetUInt32(out uint u); value = u; }
        else if (t == typeof(ulong)) { ok = v.TryGetUInt64(out ulong u); value = u; }
        else if (t == typeof(float)) value = (float)v.GetDouble();
        else if (t == typeof(double)) value = v.GetDouble();
        else return Fail(file, path, $"numbers of type {t.Name} are not supported");
        return ok || Fail(file, path, $"{v.GetRawText()} does not fit a {t.Name}");
    }

    private bool TryReadColor(JsonElement v, string file, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgba))
            {
                if (s.Length == 7) rgba = (rgba << 8) | 0xFF;
                value = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                return true;
            }
            return Fail(file, path, $"'{s}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        }
        Span<float> f = stackalloc float[4];
        f[3] = 1f;
        int n = ReadFloats(v, f);
        if (n is 3 or 4)
        {
            value = new Color(f[0], f[1], f[2], f[3]);
            return true;
        }
        return Fail(file, path, "expected a colour: \"#RRGGBB\", \"#RRGGBBAA\" or a list of 3 or 4 numbers");
    }

    private bool TryReadVector(JsonElement v, Type t, string file, string path, out object? value)
    {
        value = null;
        int want = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        Span<float> f = stackalloc float[4];
        if (ReadFloats(v, f) != want) return Fail(file, path, $"expected a list of {want} numbers");
        value = want switch
        {
            2 => new Vector2(f[0], f[1]),
            3 => new Vector3(f[0], f[1], f[2]),
            _ => (object)new Vector4(f[0], f[1], f[2], f[3]),
        };
        return true;
    }

    /// <summary>The numbers of a JSON list into the span; -1 when it is not a list of at most that many numbers.</summary>
    private static int ReadFloats(JsonElement v, Span<float> into)
    {
        if (v.ValueKind != JsonValueKind.Array) return -1;
        int n = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (n == into.Length || item.ValueKind != JsonValueKind.Number) return -1;
            into[n++] = (float)item.GetDouble();
        }
        return n;
    }

    private bool Fail(string file, string path, string message)
    {
        Warn(file, path, message);
        return false;
    }

    private static bool IsRecordType(Type t) => typeof(AuthoredRecord).IsAssignableFrom(t);

    private static bool HasDefaultConstructor(Type t) => t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null;

    private static string Describe(JsonElement v) => Stillwend.Engine.Scenes.JsonKinds.Describe(v);

    private static Dictionary<string, Type> FindRecordTypes()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(AuthoredRecord).Assembly.GetTypes())
            if (!t.IsAbstract && typeof(AuthoredRecord).IsAssignableFrom(t) && !t.IsNested) map[t.Name] = t;
        return map;
    }
}
