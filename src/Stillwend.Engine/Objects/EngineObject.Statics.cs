using System.Numerics;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Objects;

public abstract partial class EngineObject
{
    private static World W => World.Current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>
    /// Copies an object with its whole tree (or the tree of a component), remaps references inside the tree to the
    /// copies, places it under the parent (keeping its local pose) or at the root of the active scene, then runs
    /// Awake and OnEnable before returning.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => W.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => W.Instantiate(original, parent, position, rotation);

    /// <summary>
    /// Destroys an object (with its tree) or a component. Without a delay it stops at once (IsAlive false, no more
    /// updates, skipped by lookups) and OnDisable and OnDestroy run at the end of the frame; with a delay it lives on
    /// until the delay has passed.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current?.Destroy(obj, delay);

    /// <summary>Destroys at once: OnDisable and OnDestroy run now and nothing runs for the object afterwards.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current?.DestroyImmediate(obj);

    /// <summary>Keeps the object's root across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => W.DontDestroyOnLoad(obj);

    /// <summary>The first component of the type on an active object, over every loaded scene, then the kept objects.</summary>
    public static T? FindFirst<T>() where T : class => W.FindFirst<T>();

    public static Component? FindFirst(Type type) => W.FindFirst(type);

    /// <summary>Every component of the type on active objects, in the same order as <see cref="FindFirst{T}"/>.</summary>
    public static List<T> FindAll<T>() where T : class => W.FindAll<T>();
}
