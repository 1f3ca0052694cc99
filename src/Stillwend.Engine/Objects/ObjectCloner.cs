/*
 * Instantiating takes two passes that share one ObjectRemap. CloneTree runs first, recursing down
 * the source and recording which copy stands for which original; RemapReferences then walks the
 * finished copy and rewrites component fields through that record. The second pass has to wait for
 * the whole tree, because a field may refer to an object in a branch that is cloned later.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Stillwend.Engine.Objects;

/// <summary>
/// Copies an object tree for Instantiate: objects, transforms and components field by field, collections into new
/// collections, then references that point inside the tree are remapped to the copies.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject CloneTree(GameObject source, ObjectRemap remap)
    {
        var copy = GameObject.CreateTemplate(source.name);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActive(source.activeSelf);
        remap.Add(source, copy);

        var t = (Transform)source.transform.CloneShallow();
        t.gameObject = copy;
        t.IsAlive = true;
        t.parentValue = null;
        // The copy needs its own list; child copies added below would otherwise land among the
        // source's children.
        t.children = new List<Transform>();
        t.dirty = true;
        // Slot 0 holds the transform, which is why the loop below starts at 1.
        copy.components[0] = t;
        SetTransform(copy, t);
        remap.Add(source.transform, t);

        for (int i = 1; i < source.components.Count; i++)
        {
            var original = source.components[i];
            // A dead component gets no remap entry, so a reference to it still points at the
            // original after remapping.
            if (!original.IsAlive) continue;
            var c = original.CloneShallow();
            c.gameObject = copy;
            c.IsAlive = true;
            if (c is Behaviour b)
            {
                // Lifecycle state belongs to the source; cleared, the copy counts as neither
                // awoken nor started.
                b.awoken = false;
                b.enabledState = false;
                b.started = false;
                b.startQueued = false;
                b.routineCount = 0;
            }
            copy.components.Add(c);
            remap.Add(original, c);
        }

        foreach (var child in source.transform.children)
        {
            if (!child.gameObject.IsAlive) continue;
            var childCopy = CloneTree(child.gameObject, remap);
            // Linked directly rather than through SetParent, so the local pose stays as cloned and
            // OnParentChanged is not called.
            childCopy.transform.parentValue = copy.transform;
            copy.transform.children.Add(childCopy.transform);
        }
        return copy;
    }

    private static readonly PropertyInfo TransformProperty =
        typeof(GameObject).GetProperty(nameof(GameObject.transform))!;

    private static void SetTransform(GameObject go, Transform t) => TransformProperty.SetValue(go, t);

    /// <summary>Points every reference inside the copied tree at the copies and gives collections their own instances.</summary>
    public static void RemapReferences(GameObject copy, ObjectRemap remap)
    {
        foreach (var c in copy.components)
        {
            foreach (var field in FieldsOf(c.GetType()))
            {
                var value = field.GetValue(c);
                if (value == null) continue;
                var mapped = CopyValue(value, remap);
                if (!ReferenceEquals(mapped, value)) field.SetValue(c, mapped);
            }
            // A component that throws here is logged, and the remaining components and children
            // are still remapped.
            try { c.OnCloned(remap); }
            catch (Exception e) { Logging.EngineLog.Error($"Copying {c.GetType().Name} on '{copy.name}' failed: {e.Message}"); }
        }
        foreach (var child in copy.transform.children) RemapReferences(child.gameObject, remap);
    }

    private static object CopyValue(object value, ObjectRemap remap)
    {
        switch (value)
        {
            case EngineObject:
                return remap.MapObject(value)!;
            // A SceneEvent field, for example, comes back with its calls bound to the copied
            // components.
            case IInstanceCopy own:
                return own.CopyForInstance(remap);
            case string:
                return value;
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                var newArray = (Array)array.Clone();
                for (int i = 0; i < newArray.Length; i++) newArray.SetValue(remap.MapObject(newArray.GetValue(i)), i);
                return newArray;
            case Array array:
                return array.Clone();
            // Only List itself matches; a class derived from it stays shared with the source.
            // Items are remapped one level deep, so a list inside this list remains the same
            // instance in both.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) newList.Add(remap.MapObject(item));
                return newList;
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                var newDict = (IDictionary)Activator.CreateInstance(value.GetType())!;
                // Keys are carried over unchanged; only values go through the remap.
                foreach (DictionaryEntry e in dict) newDict[e.Key] = remap.MapObject(e.Value);
                return newDict;
            default:
                var type = value.GetType();
                if (type.IsGenericType)
                {
                    var def = type.GetGenericTypeDefinition();
                    if (def == typeof(HashSet<>) || def == typeof(Queue<>))
                        return Activator.CreateInstance(type, value)!;
                }
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Base classes are walked one by one because GetFields does not return their private
        // fields. Stopping at the engine types leaves alone the links CloneTree has just set. For
        // a BoxCollider the walk visits BoxCollider and Collider, skips the vectors size and
        // center, and keeps scene.
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(Transform) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain structs and numbers were already copied by value with the component.
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
