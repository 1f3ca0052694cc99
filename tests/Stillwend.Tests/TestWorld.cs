using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Tests;

/// <summary>A fresh world on a manual clock, with the log captured.</summary>
internal sealed class TestWorld : IDisposable
{
    private readonly IDisposable subscription;

    public TestWorld()
    {
        EngineLog.WriteToConsole = false;
        Clock = new ManualClock();
        World = new World(Clock);
        subscription = EngineLog.Subscribe(e => { lock (Log) Log.Add(e); });
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public List<LogEntry> Log { get; } = new();

    /// <summary>Advances the clock by dt (a 72 Hz frame by default) and runs one frame.</summary>
    public void Frame(double dt = 1.0 / 72.0)
    {
        Clock.Advance(dt);
        World.Step();
    }

    public void Frames(int n, double dt = 1.0 / 72.0)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public int Errors => Log.Count(e => e.Level == LogLevel.Error);

    public void Dispose() => subscription.Dispose();
}
