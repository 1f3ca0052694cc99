namespace Stillwend.Engine.Objects;

/// <summary>Maps objects of an original tree to their copies while a tree is instantiated.</summary>
public sealed class ObjectRemap
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => map[original] = copy;

    /// <summary>The copy of an object inside the instantiated tree, or the object itself when it lies outside it.</summary>
    public T Map<T>(T original) where T : EngineObject
        => map.TryGetValue(original, out var copy) && copy is T t ? t : original;

    internal object? MapObject(object? value)
        => value is EngineObject e && map.TryGetValue(e, out var copy) ? copy : value;
}
