using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Runtime;

/// <summary>
/// Owns the loaded scenes and runs one frame at a time: input, fixed steps, Update, routines, tweens,
/// LateUpdate, end-of-frame routines, the destroy queue, then the renderer.
/// </summary>
public sealed partial class World
{
    private readonly List<IFrameSystem>[] systems = [new(), new(), new(), new()];
    private readonly Dictionary<string, double> lastErrorLog = new();
    private readonly Dictionary<Type, object> services = new();

    /// <summary>The world the static helpers (Time, Instantiate, lookups) act on: the one made or made current last.</summary>
    public static World? Current { get; private set; }

    public IClock Clock { get; }

    /// <summary>Work posted from other threads, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The world's random source; seed it for repeatable runs.</summary>
    public RandomSource Random { get; } = new();

    /// <summary>What the host system tells the application and lets it ask for.</summary>
    public AppEnvironment App { get; }

    public World(IClock clock)
    {
        Clock = clock;
        App = new AppEnvironment(this);
        AddSystem(FramePhase.Input, MainThread);
        InitObjects();
        MakeCurrent();
    }

    /// <summary>
    /// The world's one instance of a facility's state (render settings, input, the VR runtime...), made on first use,
    /// so a facility can keep per-world state without the world knowing it.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = new T();
        services[typeof(T)] = made;
        if (made is IWorldService ws) ws.Attach(this);
        return made;
    }

    /// <summary>Replaces (or sets) the world's instance of a facility's state.</summary>
    public void SetService<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        if (service is IWorldService ws) ws.Attach(this);
    }

    /// <summary>Makes this world the one the static helpers act on.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Plugs a system into the frame at the given phase; systems of one phase tick in the order added.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = systems[(int)phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Remove(system);

    /// <summary>Finds the first plugged-in system of a type, in any phase.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    private void TickSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            var system = list[i];
            using var timing = StepTimes.Enabled ? StepTimes.Measure(system.GetType().Name + ".Tick") : default;
            try { system.Tick(this); }
            catch (Exception e) { LogThrottled(system.GetType().Name, "Tick", e); }
        }
    }

    /// <summary>Runs a callback, logging (at most once a second per source) instead of letting it break the frame.</summary>
    public void SafeInvoke(Action action, string typeName, string objectName)
    {
        try { action(); }
        catch (Exception e) { LogThrottled(typeName, objectName, e); }
    }

    internal void LogThrottled(string typeName, string objectName, Exception e)
    {
        string key = typeName + "|" + objectName + "|" + e.GetType().Name;
        double now = Clock.Seconds;
        if (lastErrorLog.TryGetValue(key, out var last) && now - last < 1.0) return;
        lastErrorLog[key] = now;
        EngineLog.Error($"Exception in {typeName} on '{objectName}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
