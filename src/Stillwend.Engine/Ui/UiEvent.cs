using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Ui;

/// <summary>
/// A list of listeners an interface element calls. Listeners are added in code and belong to the element they were
/// added to (they usually close over it or its data): an instantiated copy starts with none of its own. Calls a scene
/// file binds (<see cref="Bound"/>) are part of the element: they run before the listeners, and a copy calls the
/// copies of components inside its own tree.
/// </summary>
public sealed class UiEvent : IInstanceCopy
{
    private readonly List<Action> listeners = new();

    public UiEvent() => Bound = new SceneEvent();

    public UiEvent(SceneEvent bound) => Bound = bound;

    /// <summary>The calls an authored file bound to this event.</summary>
    public SceneEvent Bound { get; }

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (Bound.Count > 0) Bound.Invoke("Interface event");
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { EngineLog.Error($"Interface listener failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    object IInstanceCopy.CopyForInstance(ObjectRemap remap) => new UiEvent(Bound.For(remap));
}

/// <summary>A list of listeners taking a value; as <see cref="UiEvent"/>, a copy starts with none.</summary>
public sealed class UiEvent<T> : IInstanceCopy
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Error($"Interface listener failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    object IInstanceCopy.CopyForInstance(ObjectRemap remap) => new UiEvent<T>();
}
