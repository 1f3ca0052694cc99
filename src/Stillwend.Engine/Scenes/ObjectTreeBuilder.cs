/*
 * Builds an object tree from JSON a little at a time, with the caller driving it by calling Step
 * until it returns true. The constructor puts the root nodes on a stack. Each step pops one node,
 * makes its object and pushes its children, while the object's component entries collect in a
 * list. Only when the stack is empty do steps walk that list and fill the component fields. A
 * problem in the file's structure throws a SceneFormatException, leaving the objects made so far
 * in Roots.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// Builds the template objects of one file in two passes: first every object and component (so every id is known),
/// then the fields of every component. The work is split in units (one object or one component's fields) so an
/// asynchronous load can spread it over frames.
/// </summary>
/// <remarks>
/// An object is <c>{"name", "id", "tag", "layer", "active", "transform": {"position", "rotation", "scale"},
/// "components": [{"type": ..., field: value}], "children": [...]}</c>; with <c>"template": path</c> it starts as a
/// copy of that template and the other keys apply on top. A file holds one object or a list of root objects.
/// </remarks>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Holds this file's ids, the label used in errors and the shared services; both passes must
    /// use the same one, because ids added in the first are there for the second.
    /// </summary>
    private readonly BuildContext ctx;
    /// <summary>
    /// Work still to do in the first pass. The JsonElements here and in binds read from their
    /// JsonDocument, so that document must stay undisposed until Finished is true.
    /// </summary>
    private readonly Stack<(JsonElement Node, Transform? Parent, string Path)> nodes = new();
    /// <summary>
    /// Only components listed in this file go in here, in the order they were added; those that
    /// came with a template copy do not.
    /// </summary>
    private readonly List<(Component Component, JsonElement Entry, string Path)> binds = new();
    /// <summary>
    /// Next entry of binds to fill. Entries are passed over, not removed.
    /// </summary>
    private int bindIndex;

    public ObjectTreeBuilder(JsonElement root, BuildContext ctx, bool allowManyRoots, int totalUnits = -1)
    {
        this.ctx = ctx;
        if (root.ValueKind == JsonValueKind.Array && allowManyRoots)
        {
            int n = root.GetArrayLength();
            // Pushed last to first, because a stack gives back the newest item first: for three
            // roots the pushes are 2, 1, 0 and the pops 0, 1, 2, which keeps Roots in file order.
            for (int i = n - 1; i >= 0; i--) nodes.Push((root[i], null, $"$[{i}]"));
        }
        else if (root.ValueKind == JsonValueKind.Object) nodes.Push((root, null, "$"));
        else throw ctx.Fail("$", allowManyRoots ? "expected an object or a list of objects" : "expected one object");
        // A negative count means the caller has none, so the tree is counted here. An empty root
        // list gives 0 and is finished at once.
        TotalUnits = totalUnits >= 0 ? totalUnits : CountUnits(root);
    }

    /// <summary>The root objects built so far, in file order.</summary>
    public List<GameObject> Roots { get; } = new();

    public int TotalUnits { get; }

    public int DoneUnits { get; private set; }

    public bool Finished => nodes.Count == 0 && bindIndex == binds.Count;

    /// <summary>
    /// Does up to <paramref name="budget"/> units of work, stopping early (after at least one) once the
    /// <see cref="Stopwatch"/> timestamp passes <paramref name="deadline"/>; true when the tree is complete.
    /// </summary>
    public bool Step(int budget, long deadline = long.MaxValue)
    {
        // A budget of zero or less does no work and just reports whether the tree is complete.
        for (int done = 0; done < budget && !Finished; done++)
        {
            // Skipped for the first unit, so a call made after its deadline still moves the build
            // forward.
            if (done > 0 && deadline != long.MaxValue && Stopwatch.GetTimestamp() >= deadline) break;
            if (nodes.Count > 0) BuildObject(nodes.Pop());
            else
            {
                var (component, entry, path) = binds[bindIndex++];
                // "type" chose the component's class in the first pass and is not one of its
                // fields.
                ValueReader.BindMembers(component, entry, path, ctx, skipKey: "type");
            }
            DoneUnits++;
        }
        return Finished;
    }

    private void BuildObject((JsonElement Node, Transform? Parent, string Path) work)
    {
        var (node, parent, path) = work;
        if (node.ValueKind != JsonValueKind.Object) throw ctx.Fail(path, $"expected an object, found {BuildContext.Describe(node)}");

        // Looked up before the other keys are walked, so they apply on top of the copy even when
        // "template" stands last in the object.
        var go = node.TryGetProperty("template", out var template) ? CopyTemplate(template, path + ".template") : GameObject.CreateTemplate("GameObject");
        if (parent != null) go.transform.SetParent(parent, false);
        else Roots.Add(go);

        foreach (var p in node.EnumerateObject())
        {
            string at = path + "." + p.Name;
            var v = p.Value;
            switch (p.Name)
            {
                case "template":
                    break;
                case "name":
                    go.name = Text(v, at);
                    break;
                case "id":
                    // Passes the object's path rather than the key's, since AddId appends ".id"
                    // itself.
                    ctx.AddId(Text(v, at), go, path);
                    break;
                case "tag":
                    go.tag = Text(v, at);
                    break;
                case "layer":
                    // A fraction such as 1.5 fails TryGetInt32, and 32 fails the range check.
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int layer) || layer is < 0 or > 31)
                        throw ctx.Fail(at, "expected a layer number from 0 to 31");
                    go.layer = layer;
                    break;
                case "active":
                    if (TryRead(v, at, out bool active)) go.SetActive(active);
                    break;
                case "transform":
                    ApplyTransform(go.transform, v, at);
                    break;
                case "components":
                    AddComponents(go, v, at);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw ctx.Fail(at, $"expected a list of objects, found {BuildContext.Describe(v)}");
                    // Reversed like the roots. These land above the object's waiting siblings, so
                    // a whole subtree is built before the next sibling.
                    for (int i = v.GetArrayLength() - 1; i >= 0; i--) nodes.Push((v[i], go.transform, $"{at}[{i}]"));
                    break;
                default:
                    throw ctx.Fail(at, $"unknown key '{p.Name}' on an object");
            }
        }
    }

    private GameObject CopyTemplate(JsonElement value, string path)
    {
        string key = Text(value, path);
        if (!ctx.Services.Templates.TryGet(key, ctx.Services, out var template, out var error))
            throw ctx.Fail(path, $"template '{key}' could not be loaded ({error})");
        var remap = new ObjectRemap();
        var copy = ObjectCloner.CloneTree(template, remap);
        // Must follow CloneTree and take the same remap, which links the two calls.
        ObjectCloner.RemapReferences(copy, remap);
        return copy;
    }

    /// <summary>
    /// Keys that are left out keep the present values, which for a template copy are the
    /// template's.
    /// </summary>
    private void ApplyTransform(Transform t, JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Object) throw ctx.Fail(path, $"expected an object, found {BuildContext.Describe(v)}");
        foreach (var p in v.EnumerateObject())
        {
            string at = path + "." + p.Name;
            switch (p.Name)
            {
                case "position": if (TryRead(p.Value, at, out Vector3 position)) t.localPosition = position; break;
                case "rotation": if (TryRead(p.Value, at, out Quaternion rotation)) t.localRotation = rotation; break;
                case "scale": if (TryRead(p.Value, at, out Vector3 scale)) t.localScale = scale; break;
                default: throw ctx.Fail(at, $"unknown key '{p.Name}' in a transform (position, rotation, scale)");
            }
        }
    }

    private void AddComponents(GameObject go, JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Fail(path, $"expected a list of components, found {BuildContext.Describe(v)}");
        int i = 0;
        foreach (var entry in v.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object) throw ctx.Fail(at, $"expected a component object, found {BuildContext.Describe(entry)}");
            if (!entry.TryGetProperty("type", out var typeValue)) throw ctx.Fail(at, "missing \"type\"");
            string typeName = Text(typeValue, at + ".type");
            if (!ctx.Services.Types.TryResolve(typeName, out var type, out var error)) throw ctx.Fail(at + ".type", error);

            Component component;
            try
            {
                component = go.AddComponent(type);
                // An entry naming a Transform fills the object's own transform, whatever
                // AddComponent returned.
                if (component is Transform) component = go.transform;
            }
            catch (Exception e)
            {
                // Shows the inner exception's message when there is one, as the outer one may only
                // say that a call failed.
                throw ctx.Fail(at, $"making a {type.Name} failed: {(e.InnerException ?? e).Message}");
            }
            binds.Add((component, entry, at));
        }
    }

    /// <summary>
    /// Gives false when the reader returns null or another type; callers then leave the setting as
    /// it was.
    /// </summary>
    private bool TryRead<T>(JsonElement v, string path, out T value)
    {
        var read = ValueReader.Read(v, typeof(T), path, ctx);
        if (read is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }

    private string Text(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.String) throw ctx.Fail(path, $"expected a text, found {BuildContext.Describe(v)}");
        return v.GetString()!;
    }

    /// <summary>Objects plus components in a file, for progress; cheap enough for a loading thread to do ahead.</summary>
    public static int CountUnits(JsonElement node)
    {
        // Mirrors the work of Step, one unit per object and one per component entry. An object
        // with two components and one bare child counts 1 + 2 + 1 = 4. A template copy adds
        // nothing for its own contents, since it is made within its object's unit.
        if (node.ValueKind == JsonValueKind.Array)
        {
            int sum = 0;
            foreach (var item in node.EnumerateArray()) sum += CountUnits(item);
            return sum;
        }
        // A node of the wrong kind still takes one step, the one in which BuildObject rejects it.
        if (node.ValueKind != JsonValueKind.Object) return 1;
        int units = 1;
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array) units += comps.GetArrayLength();
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array) units += CountUnits(children);
        return units;
    }
}
