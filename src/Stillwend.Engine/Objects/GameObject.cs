using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Objects;

/// <summary>
/// An object in a scene: a name, tag, layer and active flag, a transform, and components. An object made at run time
/// belongs to the active scene of the current world; a template belongs to no scene and runs no lifecycle calls.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string nameValue;
    private bool activeSelfValue = true;
    internal readonly List<Component> components = new();
    internal Scene? sceneValue;      // set on root objects only
    internal bool destroyedInternal; // the destroy queue has taken it apart

    public GameObject(string name = "GameObject") : this(name, World.Current, template: false) { }

    /// <summary>Makes an object with the given components added in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, World? world, bool template)
    {
        nameValue = name;
        World = template ? null : world;
        IsTemplate = template || world == null;
        var t = new Transform { gameObject = this };
        transform = t;
        components.Add(t);
        if (!IsTemplate) World!.AddRoot(this, null);
    }

    /// <summary>Makes an object outside any scene, as scene and template files hold them until instantiated.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    public override string name
    {
        get => nameValue;
        set => nameValue = value ?? "";
    }

    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public Transform transform { get; private set; }

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    /// <summary>True for objects held by a template or scene file rather than living in a world.</summary>
    public bool IsTemplate { get; internal set; }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parentValue)
                if (!t.gameObject.activeSelfValue) return false;
            return true;
        }
    }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? scene => transform.root.gameObject.sceneValue;

    /// <summary>Every component in order, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        if (World == null || IsTemplate || !IsAlive)
        {
            activeSelfValue = value;
            return;
        }
        bool was = activeInHierarchy;
        activeSelfValue = value;
        bool now = activeInHierarchy;
        if (was != now)
        {
            World.OnHierarchyActiveChanged(this, now);
            transform.TreeActiveChanged();
        }
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component; on an object active in the hierarchy its Awake and OnEnable run before this returns.
    /// Adding a transform type replaces the plain transform, keeping pose, parent and children.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        if (component is Transform newTransform)
        {
            ReplaceTransform(newTransform);
            return transform;
        }
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.gameObject = this;
        components.Add(component);
        if (World != null && !IsTemplate && IsAlive) World.OnComponentAdded(component);
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = transform;
        if (old.GetType() == replacement.GetType()) return;
        replacement.gameObject = this;
        replacement.CopyLocalPoseFrom(old);
        var parentT = old.parentValue;
        if (parentT != null)
        {
            int index = parentT.children.IndexOf(old);
            parentT.children[index] = replacement;
            replacement.parentValue = parentT;
        }
        foreach (var child in old.children)
        {
            child.parentValue = replacement;
            replacement.children.Add(child);
        }
        old.children.Clear();
        old.parentValue = null;
        old.IsAlive = false;
        components[0] = replacement;
        transform = replacement;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && components[i].IsAlive) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsAlive) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!go.IsAlive || (!includeInactive && !go.activeSelfValue)) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i].gameObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy) CollectInChildren(this, includeInactive, list);
        return list;
    }

    internal static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (!go.IsAlive || (!includeInactive && !go.activeSelfValue)) return;
        for (int i = 0; i < go.components.Count; i++)
            if (go.components[i] is T t && go.components[i].IsAlive) into.Add(t);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) CollectInChildren(children[i].gameObject, includeInactive, into);
    }

    /// <summary>
    /// The first live component of the type at or under an active object, in the order
    /// <see cref="GetComponentsInChildren{T}"/> lists them, found without building that list.
    /// </summary>
    internal static Component? FindInChildren(GameObject go, Type type)
    {
        if (!go.IsAlive || !go.activeSelfValue) return null;
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (c.IsAlive && type.IsInstanceOfType(c)) return c;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInChildren(children[i].gameObject, type);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parentValue)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with the given name in every loaded scene, or a path of names from a root.</summary>
    public static GameObject? Find(string name) => World.Current?.FindByName(name);

    /// <summary>The first active object with the tag.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    /// <summary>Every active object with the tag.</summary>
    public static List<GameObject> FindAllWithTag(string tag) => World.Current?.FindAllWithTag(tag) ?? new List<GameObject>();

    /// <summary>Every object with the tag in the loaded scenes, hidden ones too when <paramref name="includeInactive"/> is set.</summary>
    public static List<GameObject> FindAllWithTag(string tag, bool includeInactive)
        => World.Current?.FindAllWithTag(tag, includeInactive) ?? new List<GameObject>();

    internal void ChangeParent(Transform? newParent, bool worldPositionStays)
    {
        bool wasActive = activeInHierarchy;
        var oldRoot = transform.parentValue == null ? this : null;
        Scene? targetScene = newParent?.gameObject.scene ?? scene;
        if (oldRoot != null && World != null && !IsTemplate) World.RemoveRoot(this);
        transform.AttachToParent(newParent, worldPositionStays);
        if (newParent == null)
        {
            if (World != null && !IsTemplate) World.AddRoot(this, targetScene);
        }
        else if (newParent.gameObject.IsTemplate != IsTemplate && World == null && newParent.gameObject.World != null)
        {
            // A template object moved into a live tree joins that world.
            World.AdoptTree(this, newParent.gameObject.World);
        }
        if (World != null && !IsTemplate && IsAlive)
        {
            bool nowActive = activeInHierarchy;
            if (wasActive != nowActive) World.OnHierarchyActiveChanged(this, nowActive);
        }
    }

    internal int RootIndex() => sceneValue?.roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (sceneValue == null) return;
        var roots = sceneValue.roots;
        roots.Remove(this);
        roots.Insert(Math.Clamp(index, 0, roots.Count), this);
    }
}
