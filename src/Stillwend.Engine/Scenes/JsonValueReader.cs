using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// Turns a JSON value of an authored file into a value of a member's type: texts, true/false, enums, numbers,
/// dates, vectors, rotations as Euler degrees, colours, lists, arrays and text-keyed maps. One set of accepted forms
/// for every kind of authored file; a subclass adds its own forms (references, records) and decides what a problem
/// does: a scene load stops at the first, a catalogue warns and goes on.
/// </summary>
public abstract class JsonValueReader
{
    /// <summary>
    /// Reads <paramref name="v"/> into <paramref name="t"/>. False leaves the member as it was: either a problem was
    /// reported through <see cref="Problem"/>, or the subclass chose to skip the value.
    /// </summary>
    public bool TryRead(JsonElement v, Type t, string path, out object? value)
    {
        if (TryReadForm(v, t, path, out value, out bool ok)) return ok;

        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            value = null;
            if (t.IsValueType && underlying == null) return Fail(path, $"null cannot fill a field of type {Name(t)}");
            return true;
        }
        if (underlying != null) t = underlying;

        if (t == typeof(string))
        {
            value = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            return value != null || Expected(v, "a text", path);
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Expected(v, "true or false", path);
            value = v.GetBoolean();
            return true;
        }
        if (t.IsEnum) return TryReadEnum(v, t, path, out value);
        if (t.IsPrimitive || t == typeof(decimal)) return TryReadNumber(v, t, path, out value);
        if (t == typeof(DateTime))
        {
            if (v.ValueKind != JsonValueKind.String
                || !DateTime.TryParse(v.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
                return Fail(path, "expected a date and time text (ISO 8601)");
            value = when;
            return true;
        }
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion))
            return TryReadVector(v, t, path, out value);
        if (t == typeof(Color)) return TryReadColor(v, path, out value);
        if (t.IsArray) return TryReadArray(v, t.GetElementType()!, path, out value);
        if (ListElementType(t) is { } element) return TryReadList(v, element, path, out value);
        if (DictionaryValueType(t) is { } valueType) return TryReadDictionary(v, valueType, path, out value);
        return TryReadOther(v, t, path, out value);
    }

    /// <summary>Reports a problem at a JSON path; a subclass throws or records it.</summary>
    protected abstract void Problem(string path, string message);

    /// <summary>
    /// The subclass's own forms, tried before any other: true when it handled the value, with
    /// <paramref name="ok"/> saying whether the member is set.
    /// </summary>
    protected virtual bool TryReadForm(JsonElement v, Type t, string path, out object? value, out bool ok)
    {
        value = null;
        ok = false;
        return false;
    }

    /// <summary>A type none of the common forms covers (a nested object, a reference type of the subclass).</summary>
    protected virtual bool TryReadOther(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        return Fail(path, $"cannot read {JsonKinds.Describe(v)} into a field of type {Name(t)}");
    }

    /// <summary>
    /// Whether an item of a list or map whose value was left out keeps its place (with the element type's default)
    /// or is dropped; also asked of items that were read, so a subclass can drop empty ones.
    /// </summary>
    protected virtual bool KeepsItem(bool read, object? value, Type element) => true;

    /// <summary>Reports a problem and answers false, so a reader can <c>return Fail(...)</c>.</summary>
    protected bool Fail(string path, string message)
    {
        Problem(path, message);
        return false;
    }

    private bool Expected(JsonElement v, string what, string path) => Fail(path, $"expected {what}, found {JsonKinds.Describe(v)}");

    // An enum is named by a member's exact name, or given as a whole number that is a defined member.
    private bool TryReadEnum(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt64(out long number) && IsDefinedNumber(t, number, flags))
            {
                value = Enum.ToObject(t, number);
                return true;
            }
            return Fail(path, $"{v.GetRawText()} is not a value of {Name(t)} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        if (v.ValueKind != JsonValueKind.String) return Expected(v, $"the name of a {Name(t)} value", path);
        string text = v.GetString()!;
        bool numeric = text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-' || text[0] == '+');
        if (numeric || !Enum.TryParse(t, text, ignoreCase: false, out var parsed) || (!flags && !Enum.IsDefined(t, parsed!)))
            return Fail(path, $"'{text}' is not a value of {Name(t)} (one of {string.Join(", ", Enum.GetNames(t))})");
        value = parsed;
        return true;
    }

    private static bool IsDefinedNumber(Type t, long number, bool flags)
    {
        if (!flags) return Enum.IsDefined(t, Enum.ToObject(t, number));
        long covered = 0;
        foreach (var member in Enum.GetValuesAsUnderlyingType(t)) covered |= Convert.ToInt64(member, CultureInfo.InvariantCulture);
        return (number & ~covered) == 0;
    }

    private bool TryReadNumber(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number) return Expected(v, "a number", path);
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single:
                float f = (float)v.GetDouble();
                value = f;
                return float.IsFinite(f) || Fail(path, $"{v.GetRawText()} is out of range for float");
            case TypeCode.Double:
                double d = v.GetDouble();
                value = d;
                return double.IsFinite(d) || Fail(path, $"{v.GetRawText()} is out of range for double");
            case TypeCode.Decimal: if (v.TryGetDecimal(out var m)) value = m; break;
            case TypeCode.Int32: if (v.TryGetInt32(out var i)) value = i; break;
            case TypeCode.Int64: if (v.TryGetInt64(out var l)) value = l; break;
            case TypeCode.Int16: if (v.TryGetInt16(out var s)) value = s; break;
            case TypeCode.Byte: if (v.TryGetByte(out var b)) value = b; break;
            case TypeCode.SByte: if (v.TryGetSByte(out var sb)) value = sb; break;
            case TypeCode.UInt16: if (v.TryGetUInt16(out var us)) value = us; break;
            case TypeCode.UInt32: if (v.TryGetUInt32(out var ui)) value = ui; break;
            case TypeCode.UInt64: if (v.TryGetUInt64(out var ul)) value = ul; break;
            default: return Fail(path, $"cannot read a number into a field of type {Name(t)}");
        }
        return value != null || Fail(path, $"expected a whole number that fits {Name(t)}, found {v.GetRawText()}");
    }

    /// <summary>Vectors as lists of 2, 3 or 4 numbers; a rotation as 3 Euler angles in degrees.</summary>
    private bool TryReadVector(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        int count = t == typeof(Vector2) ? 2 : t == typeof(Vector4) ? 4 : 3;
        string what = t == typeof(Quaternion) ? "rotation (Euler degrees)" : t.Name;
        Span<float> f = stackalloc float[4];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            return Fail(path, $"expected a list of {count} numbers for a {what}, found {JsonKinds.Describe(v)}");
        if (!TryReadFloats(v, f, path)) return false;
        value = count switch
        {
            2 => new Vector2(f[0], f[1]),
            4 => new Vector4(f[0], f[1], f[2], f[3]),
            _ => t == typeof(Quaternion) ? EulerMath.FromEuler(f[0], f[1], f[2]) : (object)new Vector3(f[0], f[1], f[2]),
        };
        return true;
    }

    private bool TryReadColor(JsonElement v, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            if (text.StartsWith('#') && Color.TryParseHtml(text, out var parsed))
            {
                value = parsed;
                return true;
            }
            return Fail(path, $"'{text}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4))
            return Fail(path, $"expected a colour as [r, g, b], [r, g, b, a] or \"#RRGGBB(AA)\", found {JsonKinds.Describe(v)}");
        Span<float> c = stackalloc float[4];
        c[3] = 1f;
        if (!TryReadFloats(v, c, path)) return false;
        value = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>The finite numbers of a JSON list of at most <c>into.Length</c> items.</summary>
    private bool TryReadFloats(JsonElement v, Span<float> into, string path)
    {
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return Fail($"{path}[{i}]", $"expected a number, found {JsonKinds.Describe(item)}");
            float f = (float)item.GetDouble();
            if (!float.IsFinite(f)) return Fail($"{path}[{i}]", $"{item.GetRawText()} is out of range for float");
            into[i++] = f;
        }
        return true;
    }

    private bool TryReadArray(JsonElement v, Type element, string path, out object? value)
    {
        value = null;
        if (!TryReadItems(v, element, path, out var items)) return false;
        var array = Array.CreateInstance(element, items!.Count);
        items.CopyTo(array, 0);
        value = array;
        return true;
    }

    private bool TryReadList(JsonElement v, Type element, string path, out object? value)
    {
        bool read = TryReadItems(v, element, path, out var items);
        value = items;
        return read;
    }

    private bool TryReadItems(JsonElement v, Type element, string path, out IList? items)
    {
        items = null;
        if (v.ValueKind != JsonValueKind.Array) return Expected(v, "a list", path);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), v.GetArrayLength())!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            bool read = TryRead(item, element, $"{path}[{i++}]", out var value);
            if (KeepsItem(read, value, element)) list.Add(read ? value : Default(element));
        }
        items = list;
        return true;
    }

    private bool TryReadDictionary(JsonElement v, Type valueType, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Object) return Expected(v, "an object", path);
        var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var p in v.EnumerateObject())
        {
            bool read = TryRead(p.Value, valueType, path + "." + p.Name, out var item);
            if (KeepsItem(read, item, valueType)) map[p.Name] = read ? item : Default(valueType);
        }
        value = map;
        return true;
    }

    private static Type? ListElementType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
               || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>)
            ? t.GetGenericArguments()[0]
            : null;
    }

    private static Type? DictionaryValueType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def != typeof(Dictionary<,>) && def != typeof(IDictionary<,>) && def != typeof(IReadOnlyDictionary<,>)) return null;
        var args = t.GetGenericArguments();
        return args[0] == typeof(string) ? args[1] : null;
    }

    private static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    /// <summary>A type as messages show it: C# keywords for primitives, generic arguments spelled out.</summary>
    public static string Name(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) return Name(inner) + "?";
        if (t.IsEnum) return t.Name;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean: return "bool";
            case TypeCode.Int32: return "int";
            case TypeCode.Int64: return "long";
            case TypeCode.Single: return "float";
            case TypeCode.Double: return "double";
            case TypeCode.String: return "string";
        }
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        string baseName = t.Name[..t.Name.IndexOf('`')];
        var args = t.GetGenericArguments();
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++) names[i] = Name(args[i]);
        return $"{baseName}<{string.Join(", ", names)}>";
    }
}
