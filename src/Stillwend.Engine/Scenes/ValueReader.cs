using System.Collections;
using System.Numerics;
using System.Text.Json;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// Turns a JSON value of a scene or template file into a value of a field's type: numbers, bools, texts, enums by
/// name, vectors, rotations as Euler degrees, colours, lists and arrays, nested records, and the reference forms
/// <c>{"ref"}</c>, <c>{"template"}</c>, <c>{"asset"}</c> and <c>{"record"}</c>.
/// </summary>
internal static class ValueReader
{
    /// <summary>Returned for a value that is left as the field had it (content that is not there, say).</summary>
    public static readonly object Skip = new();

    public static object? Read(JsonElement v, Type t, string path, BuildContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Object && TryReadReference(v, t, path, ctx, out var reference)) return reference;

        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && underlying == null) throw ctx.Fail(path, $"null cannot fill a field of type {Name(t)}");
            return null;
        }
        if (underlying != null) t = underlying;

        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(v, "a text", path, ctx);
        if (t == typeof(bool))
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(v, "true or false", path, ctx),
            };
        if (t.IsEnum) return ReadEnum(v, t, path, ctx);
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(v, t, path, ctx);
        if (t == typeof(Vector2))
        {
            Span<float> f = stackalloc float[2];
            ReadFloats(v, f, 2, "Vector2", path, ctx);
            return new Vector2(f[0], f[1]);
        }
        if (t == typeof(Vector3))
        {
            Span<float> f = stackalloc float[3];
            ReadFloats(v, f, 3, "Vector3", path, ctx);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (t == typeof(Vector4))
        {
            Span<float> f = stackalloc float[4];
            ReadFloats(v, f, 4, "Vector4", path, ctx);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (t == typeof(Quaternion))
        {
            Span<float> f = stackalloc float[3];
            ReadFloats(v, f, 3, "rotation (Euler degrees)", path, ctx);
            return EulerMath.FromEuler(f[0], f[1], f[2]);
        }
        if (t == typeof(Color)) return ReadColor(v, path, ctx);
        if (t.IsArray) return ReadArray(v, t.GetElementType()!, path, ctx);
        if (ListElementType(t) is { } element) return ReadList(v, element, path, ctx);
        if (DictionaryValueType(t) is { } valueType) return ReadDictionary(v, valueType, path, ctx);
        if (typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface)
            throw Expected(v, "{\"ref\": id} or {\"template\": path}", path, ctx);
        if (v.ValueKind == JsonValueKind.Object && IsRecordType(t)) return ReadRecord(v, t, path, ctx);
        throw ctx.Fail(path, $"cannot read {BuildContext.Describe(v)} into a field of type {Name(t)}");
    }

    /// <summary>Sets the members of an object (a component or a nested record) from the keys of a JSON object.</summary>
    public static void BindMembers(object target, JsonElement obj, string path, BuildContext ctx, string? skipKey)
    {
        var type = target.GetType();
        var members = BindableMembers.For(type);
        foreach (var p in obj.EnumerateObject())
        {
            if (skipKey != null && p.Name == skipKey) continue;
            string at = path + "." + p.Name;
            if (!members.TryGetValue(p.Name, out var member)) throw ctx.Fail(at, $"unknown field '{p.Name}' on {Name(type)}");
            var value = Read(p.Value, member.Type, at, ctx);
            if (ReferenceEquals(value, Skip)) continue;
            try { member.Set(target, value); }
            catch (Exception e) { throw ctx.Fail(at, $"setting {Name(type)}.{p.Name} failed: {e.Message}"); }
        }
    }

    // ---- reference forms ---------------------------------------------------------------------------------------

    private static bool TryReadReference(JsonElement v, Type t, string path, BuildContext ctx, out object? value)
    {
        value = null;
        string? form = null;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name is not ("ref" or "template" or "asset" or "record")) continue;
            if (form != null) throw ctx.Fail(path, $"a value holds one of ref, template, asset or record, not both '{form}' and '{p.Name}'");
            form = p.Name;
        }
        if (form == null) return false;

        string key = TextOf(v, form, path, ctx);
        foreach (var p in v.EnumerateObject())
            if (p.Name != form && !(form == "ref" && p.Name == "component"))
                throw ctx.Fail(path + "." + p.Name, $"unknown key '{p.Name}' in a {{\"{form}\"}} value");

        switch (form)
        {
            case "ref":
                value = ReadRef(v, key, t, path, ctx);
                break;
            case "template":
                if (!ctx.Services.Templates.TryGet(key, ctx.Services, out var template, out var error))
                    throw ctx.Fail(path, $"template '{key}' could not be loaded ({error})");
                value = Fit(template, t, $"template '{key}'", path, ctx);
                break;
            case "asset":
                value = ReadAsset(key, t, path, ctx);
                break;
            default:
                value = ReadRecordReference(key, t, path, ctx);
                break;
        }
        return true;
    }

    private static object ReadRef(JsonElement v, string id, Type t, string path, BuildContext ctx)
    {
        if (!ctx.TryGetId(id, out var go)) throw ctx.Fail(path, $"unknown ref '{id}'");
        if (!v.TryGetProperty("component", out _)) return Fit(go, t, $"object '{id}'", path, ctx);

        string typeName = TextOf(v, "component", path, ctx);
        if (!ctx.Services.Types.TryResolve(typeName, out var componentType, out var error)) throw ctx.Fail(path + ".component", error);
        var component = go.GetComponent(componentType) ?? throw ctx.Fail(path, $"object '{id}' has no {Name(componentType)}");
        if (!t.IsInstanceOfType(component)) throw ctx.Fail(path, $"a {Name(componentType)} cannot fill a field of type {Name(t)}");
        return component;
    }

    /// <summary>The object itself for an object-typed field, else its component of the field's type.</summary>
    private static object Fit(GameObject go, Type t, string what, string path, BuildContext ctx)
    {
        if (t.IsAssignableFrom(typeof(GameObject))) return go;
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            return go.GetComponent(t) ?? throw ctx.Fail(path, $"{what} has no {Name(t)}");
        throw ctx.Fail(path, $"{what} cannot fill a field of type {Name(t)}");
    }

    private static object? ReadAsset(string key, Type t, string path, BuildContext ctx)
    {
        int slash = key.IndexOf('/');
        if (slash <= 0 || slash == key.Length - 1) throw ctx.Fail(path, $"asset '{key}' is not of the form \"pack/entry\"");
        var resolver = ctx.Services.Assets;
        if (resolver == null)
        {
            EngineLog.Warning($"{ctx.File}: {path}: asset '{key}' left out: no asset resolver is registered");
            return Skip;
        }
        object? found;
        try { found = resolver.Resolve(t, key[..slash], key[(slash + 1)..]); }
        catch (Exception e) { throw ctx.Fail(path, $"asset '{key}' could not be loaded: {e.Message}"); }
        if (found == null)
        {
            EngineLog.Warning($"{ctx.File}: {path}: asset '{key}' not found; the field keeps its default");
            return Skip;
        }
        if (!t.IsInstanceOfType(found)) throw ctx.Fail(path, $"asset '{key}' is a {Name(found.GetType())}, not a {Name(t)}");
        return found;
    }

    private static object ReadRecordReference(string id, Type t, string path, BuildContext ctx)
    {
        var resolver = ctx.Services.Records ?? throw ctx.Fail(path, $"record '{id}' cannot be looked up: no record resolver is registered");
        object? found;
        try { found = resolver.Resolve(t, id); }
        catch (Exception e) { throw ctx.Fail(path, $"record '{id}' could not be looked up: {e.Message}"); }
        if (found == null) throw ctx.Fail(path, $"unknown record '{id}'");
        if (!t.IsInstanceOfType(found)) throw ctx.Fail(path, $"record '{id}' is a {Name(found.GetType())}, not a {Name(t)}");
        return found;
    }

    private static string TextOf(JsonElement v, string key, string path, BuildContext ctx)
    {
        var p = v.GetProperty(key);
        if (p.ValueKind != JsonValueKind.String || p.GetString() is not { Length: > 0 } text)
            throw ctx.Fail(path + "." + key, $"expected a text, found {BuildContext.Describe(p)}");
        return text;
    }

    // ---- plain values ----------------------------------------------------------------------------------------

    private static object ReadEnum(JsonElement v, Type t, string path, BuildContext ctx)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(v, $"the name of a {Name(t)} value", path, ctx);
        string text = v.GetString()!;
        bool numeric = text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-' || text[0] == '+');
        if (numeric || !Enum.TryParse(t, text, ignoreCase: false, out var value)
            || (!t.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(t, value!)))
            throw ctx.Fail(path, $"'{text}' is not a value of {Name(t)} (one of {string.Join(", ", Enum.GetNames(t))})");
        return value!;
    }

    private static object ReadNumber(JsonElement v, Type t, string path, BuildContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(v, "a number", path, ctx);
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Single:
                float f = (float)v.GetDouble();
                return float.IsFinite(f) ? f : throw ctx.Fail(path, "number out of range for float");
            case TypeCode.Double: return v.GetDouble();
            case TypeCode.Decimal: return v.TryGetDecimal(out var m) ? m : throw ctx.Fail(path, "number out of range for decimal");
            case TypeCode.Int32: if (v.TryGetInt32(out var i)) return i; break;
            case TypeCode.Int64: if (v.TryGetInt64(out var l)) return l; break;
            case TypeCode.Int16: if (v.TryGetInt16(out var s)) return s; break;
            case TypeCode.Byte: if (v.TryGetByte(out var b)) return b; break;
            case TypeCode.SByte: if (v.TryGetSByte(out var sb)) return sb; break;
            case TypeCode.UInt16: if (v.TryGetUInt16(out var us)) return us; break;
            case TypeCode.UInt32: if (v.TryGetUInt32(out var ui)) return ui; break;
            case TypeCode.UInt64: if (v.TryGetUInt64(out var ul)) return ul; break;
            default: throw ctx.Fail(path, $"cannot read a number into a field of type {Name(t)}");
        }
        throw ctx.Fail(path, $"expected a whole number that fits {Name(t)}, found {v.GetRawText()}");
    }

    private static void ReadFloats(JsonElement v, Span<float> into, int count, string what, string path, BuildContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw ctx.Fail(path, $"expected a list of {count} numbers for a {what}, found {BuildContext.Describe(v)}");
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw ctx.Fail($"{path}[{i}]", $"expected a number, found {BuildContext.Describe(item)}");
            float f = (float)item.GetDouble();
            if (!float.IsFinite(f)) throw ctx.Fail($"{path}[{i}]", "number out of range for float");
            into[i++] = f;
        }
    }

    private static Color ReadColor(JsonElement v, string path, BuildContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            if (text.StartsWith('#') && Color.TryParseHtml(text, out var parsed)) return parsed;
            throw ctx.Fail(path, $"'{text}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4))
            throw ctx.Fail(path, $"expected a colour as [r, g, b], [r, g, b, a] or \"#RRGGBB(AA)\", found {BuildContext.Describe(v)}");
        Span<float> c = stackalloc float[4];
        c[3] = 1f;
        int n = v.GetArrayLength();
        ReadFloats(v, c, n, "colour", path, ctx);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    private static Array ReadArray(JsonElement v, Type element, string path, BuildContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(v, "a list", path, ctx);
        var array = Array.CreateInstance(element, v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var value = Read(item, element, $"{path}[{i}]", ctx);
            if (!ReferenceEquals(value, Skip)) array.SetValue(value, i);
            i++;
        }
        return array;
    }

    private static IList ReadList(JsonElement v, Type element, string path, BuildContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(v, "a list", path, ctx);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), v.GetArrayLength())!;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var value = Read(item, element, $"{path}[{i++}]", ctx);
            list.Add(ReferenceEquals(value, Skip) ? Default(element) : value);
        }
        return list;
    }

    private static IDictionary ReadDictionary(JsonElement v, Type valueType, string path, BuildContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(v, "an object", path, ctx);
        var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var p in v.EnumerateObject())
        {
            var value = Read(p.Value, valueType, path + "." + p.Name, ctx);
            dict[p.Name] = ReferenceEquals(value, Skip) ? Default(valueType) : value;
        }
        return dict;
    }

    private static object ReadRecord(JsonElement v, Type t, string path, BuildContext ctx)
    {
        object instance;
        try { instance = Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { throw ctx.Fail(path, $"cannot make a {Name(t)}: it has no parameterless constructor"); }
        catch (Exception e) { throw ctx.Fail(path, $"making a {Name(t)} failed: {e.InnerException?.Message ?? e.Message}"); }
        BindMembers(instance, v, path, ctx, skipKey: null);
        return instance;
    }

    private static bool IsRecordType(Type t)
        => !t.IsAbstract && !t.IsInterface && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t)
           && !typeof(Type).IsAssignableFrom(t) && !t.IsPointer && !t.IsByRefLike;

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

    private static SceneFormatException Expected(JsonElement v, string what, string path, BuildContext ctx)
        => ctx.Fail(path, $"expected {what}, found {BuildContext.Describe(v)}");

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
