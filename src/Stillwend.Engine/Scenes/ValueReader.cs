/*
 * Turns JSON values into the objects that component and record members hold, checking strictly and
 * stopping at the first problem by throwing. BindMembers walks the keys of an object and asks
 * ctx.Values to read each one for its member's type. The overrides add event calls, reference
 * objects and nested records to what the base reader handles, and a nested record goes back
 * through BindMembers, so the path grows with depth. References are looked up while reading,
 * through the ids, types, templates, assets and records of the build context, so an id must be
 * known to the context before a value naming it is read.
 */
using System.Text.Json;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// Reads the values of a scene or template file: the common forms of <see cref="JsonValueReader"/>, nested records,
/// the reference forms <c>{"ref"}</c>, <c>{"template"}</c>, <c>{"asset"}</c> and <c>{"record"}</c>, and the calls an
/// event field (<see cref="SceneEvent"/>, <see cref="UiEvent"/>) binds. The first problem stops the load with a
/// <see cref="SceneFormatException"/> naming file and path.
/// </summary>
internal sealed class ValueReader(BuildContext ctx) : JsonValueReader
{
    /// <summary>Returned for a value that is left as the field had it (content that is not there, say).</summary>
    public static readonly object Skip = new();

    /// <summary>The value, or <see cref="Skip"/> when the field keeps what it had.</summary>
    public static object? Read(JsonElement v, Type t, string path, BuildContext ctx)
        => ctx.Values.TryRead(v, t, path, out var value) ? value : Skip;

    /// <summary>Sets the members of an object (a component or a nested record) from the keys of a JSON object.</summary>
    public static void BindMembers(object target, JsonElement obj, string path, BuildContext ctx, string? skipKey)
    {
        var type = target.GetType();
        var members = BindableMembers.For(type);
        // Members are set in file order as they are read, so a failure part way leaves the earlier
        // ones set on the target. A key written twice is set twice and the last one stands.
        foreach (var p in obj.EnumerateObject())
        {
            if (skipKey != null && p.Name == skipKey) continue;
            string at = path + "." + p.Name;
            if (!members.TryGetValue(p.Name, out var member)) throw ctx.Fail(at, $"unknown field '{p.Name}' on {Name(type)}");
            // A false result leaves the member untouched, so it keeps whatever the constructor or
            // field initialiser gave it.
            if (!ctx.Values.TryRead(p.Value, member.Type, at, out var value)) continue;
            try { member.Set(target, value); }
            catch (Exception e) { throw ctx.Fail(at, $"setting {Name(type)}.{p.Name} failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// Throwing here means a problem reported by the base reader ends the read instead of letting
    /// it carry on with a missing value.
    /// </summary>
    protected override void Problem(string path, string message) => throw ctx.Fail(path, message);

    /// <summary>
    /// The return value says whether the form was handled here, while ok says whether there is a
    /// value to store. An asset that is not found gives true with ok false: handled, but nothing to
    /// set.
    /// </summary>
    protected override bool TryReadForm(JsonElement v, Type t, string path, out object? value, out bool ok)
    {
        // Event types are tested before the object check below, because their JSON is an array and
        // would otherwise be passed over as no form at all.
        if (t == typeof(SceneEvent) || t == typeof(UiEvent))
        {
            var calls = ReadCalls(v, path, ctx);
            value = t == typeof(UiEvent) ? new UiEvent(calls) : calls;
            ok = true;
            return true;
        }
        ok = false;
        // An object without a reference key is declined here rather than refused, which leaves it
        // free to be read as a nested record.
        if (v.ValueKind != JsonValueKind.Object || !TryReadReference(v, t, path, ctx, out value)) 
        {
            value = null;
            return false;
        }
        ok = !ReferenceEquals(value, Skip);
        return true;
    }

    protected override bool TryReadOther(JsonElement v, Type t, string path, out object? value)
    {
        // Engine objects and interfaces cannot be written in place. A value that reaches this
        // point was not a reference form, so it is refused.
        if (typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface)
            throw Expected(v, "{\"ref\": id} or {\"template\": path}", path, ctx);
        if (v.ValueKind != JsonValueKind.Object || !IsRecordType(t)) return base.TryReadOther(v, t, path, out value);
        // A non-public parameterless constructor is accepted too. An exception thrown inside the
        // constructor arrives wrapped by reflection, hence the inner message is preferred below.
        try { value = Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { throw ctx.Fail(path, $"cannot make a {Name(t)}: it has no parameterless constructor"); }
        catch (Exception e) { throw ctx.Fail(path, $"making a {Name(t)} failed: {e.InnerException?.Message ?? e.Message}"); }
        BindMembers(value, v, path, ctx, skipKey: null);
        return true;
    }

    /// <summary>
    /// Keeps out types that cannot be created and filled from keys: abstract types, interfaces,
    /// plain object, delegates, Type itself, pointers and ref structs.
    /// </summary>
    private static bool IsRecordType(Type t)
        => !t.IsAbstract && !t.IsInterface && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t)
           && !typeof(Type).IsAssignableFrom(t) && !t.IsPointer && !t.IsByRefLike;

    // ---- bound calls -------------------------------------------------------------------------------------------

    /// <summary>
    /// An event's calls: <c>[{"target": id, "component": type, "method": name}]</c>, each a public method without
    /// parameters of a component on an object of this file, looked up now.
    /// </summary>
    private static SceneEvent ReadCalls(JsonElement v, string path, BuildContext ctx)
    {
        // A JSON null is refused here as well; an event without calls is written as an empty list.
        if (v.ValueKind != JsonValueKind.Array) throw Expected(v, "a list of calls [{\"target\", \"component\", \"method\"}]", path, ctx);
        var calls = new List<SceneCall>();
        int i = 0;
        foreach (var entry in v.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object) throw Expected(entry, "a call {\"target\", \"component\", \"method\"}", at, ctx);
            // Unknown keys are checked before missing ones, so a misspelt "metod" is reported by
            // its own name and not as a missing "method".
            foreach (var p in entry.EnumerateObject())
                if (p.Name is not ("target" or "component" or "method"))
                    throw ctx.Fail(at + "." + p.Name, $"unknown key '{p.Name}' in a call (target, component, method)");
            foreach (var key in (ReadOnlySpan<string>)["target", "component", "method"])
                if (!entry.TryGetProperty(key, out _)) throw ctx.Fail(at, $"missing \"{key}\"");

            string id = TextOf(entry, "target", at, ctx);
            if (!ctx.TryGetId(id, out var go)) throw ctx.Fail(at + ".target", $"unknown ref '{id}'");
            string typeName = TextOf(entry, "component", at, ctx);
            if (!ctx.Services.Types.TryResolve(typeName, out var type, out var error)) throw ctx.Fail(at + ".component", error);
            // The component must already be on the object when the event is read, since the call
            // is bound to that instance.
            var component = go.GetComponent(type) ?? throw ctx.Fail(at + ".component", $"object '{id}' has no {Name(type)}");
            string method = TextOf(entry, "method", at, ctx);
            // Binding now makes a wrong method name fail the load with its place, not later when
            // the event is raised.
            calls.Add(SceneCall.Bind(component, method, out var problem) ?? throw ctx.Fail(at + ".method", problem!));
        }
        return new SceneEvent(calls);
    }

    // ---- reference forms ---------------------------------------------------------------------------------------

    private static bool TryReadReference(JsonElement v, Type t, string path, BuildContext ctx, out object? value)
    {
        value = null;
        string? form = null;
        // The first pass finds the form. Any object holding one of these four keys counts as a
        // reference, so a nested record with a member of such a name cannot be written in place.
        // Repeating the same key also fails.
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name is not ("ref" or "template" or "asset" or "record")) continue;
            if (form != null) throw ctx.Fail(path, $"a value holds one of ref, template, asset or record, not both '{form}' and '{p.Name}'");
            form = p.Name;
        }
        if (form == null) return false;

        string key = TextOf(v, form, path, ctx);
        // The second pass needs the form to be known, as "component" is allowed beside "ref"
        // alone: {"template": "a", "component": "B"} fails at its component key.
        foreach (var p in v.EnumerateObject())
            if (p.Name != form && !(form == "ref" && p.Name == "component"))
                throw ctx.Fail(path + "." + p.Name, $"unknown key '{p.Name}' in a {{\"{form}\"}} value");

        switch (form)
        {
            case "ref":
                value = ReadRef(v, key, t, path, ctx);
                break;
            case "template":
                // This may build the template on the spot, reading its own references in turn. If
                // template a uses b and b uses a, the inner request finds a still building and
                // fails with that error.
                if (!ctx.Services.Templates.TryGet(key, ctx.Services, out var template, out var error))
                    throw ctx.Fail(path, $"template '{key}' could not be loaded ({error})");
                // The field receives the library's own kept object or a component on it, not a
                // copy, so fields naming the same template share it.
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
        // Without "component" the field's type decides what is taken from the object; with it, the
        // named type is fetched and then checked against the field.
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
        // The test asks whether the field can hold a GameObject, so a base type or interface of
        // GameObject gets the object itself before any component is searched for.
        if (t.IsAssignableFrom(typeof(GameObject))) return go;
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
            return go.GetComponent(t) ?? throw ctx.Fail(path, $"{what} has no {Name(t)}");
        throw ctx.Fail(path, $"{what} cannot fill a field of type {Name(t)}");
    }

    private static object? ReadAsset(string key, Type t, string path, BuildContext ctx)
    {
        // Splits at the first slash: "ui/icons/ok" gives pack "ui" and entry "icons/ok". No slash,
        // a leading one, or a first slash that ends the key is refused.
        int slash = key.IndexOf('/');
        if (slash <= 0 || slash == key.Length - 1) throw ctx.Fail(path, $"asset '{key}' is not of the form \"pack/entry\"");
        var resolver = ctx.Services.Assets;
        // A missing resolver or asset is a warning and the load goes on, whereas a resolver that
        // throws or returns the wrong type stops it.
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
        // Records are stricter than assets: a missing resolver or an unknown id fails the load.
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
        // GetProperty throws when the key is absent, so callers check for it first. For a repeated
        // key it returns the last one.
        var p = v.GetProperty(key);
        if (p.ValueKind != JsonValueKind.String || p.GetString() is not { Length: > 0 } text)
            throw ctx.Fail(path + "." + key, $"expected a text, found {BuildContext.Describe(p)}");
        return text;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw and the compiler
    /// knows the path ends there.
    /// </summary>
    private static SceneFormatException Expected(JsonElement v, string what, string path, BuildContext ctx)
        => ctx.Fail(path, $"expected {what}, found {BuildContext.Describe(v)}");
}
