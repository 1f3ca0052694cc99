using System.Diagnostics;

namespace Stillwend.Engine.Runtime;

/// <summary>One timed step: its name, when it began (milliseconds since recording was switched on), how long it
/// took, how deeply it sat inside other steps on its thread, and whether it ran on a worker thread.</summary>
public readonly record struct StepTime(string Name, double StartMs, double Ms, int Depth, bool OffMainThread);

/// <summary>
/// A stopwatch breakdown of named steps for the benches and tools: off by default, and then a step costs one
/// check. When on, each <see cref="Measure"/> scope is recorded with its nesting on its own thread, and the engine
/// times every component's lifecycle calls by type ("Overlord.Awake"), each frame system's tick, each routine step,
/// scene and template builds, pack opens and clip preparation, so a breakdown shows where a start-up spends its
/// time without a profiler.
/// </summary>
public static class StepTimes
{
    private static readonly object gate = new();
    private static readonly List<StepTime> steps = new();
    private static long origin;
    private static int mainThreadId;
    [ThreadStatic] private static int depth;

    /// <summary>True while steps are being recorded.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>Starts recording afresh; the calling thread counts as the main thread.</summary>
    public static void Start()
    {
        lock (gate)
        {
            steps.Clear();
            origin = Stopwatch.GetTimestamp();
            mainThreadId = Environment.CurrentManagedThreadId;
            Enabled = true;
        }
    }

    /// <summary>Stops recording and gives the steps in the order they ended.</summary>
    public static IReadOnlyList<StepTime> Stop()
    {
        lock (gate)
        {
            Enabled = false;
            return steps.ToArray();
        }
    }

    /// <summary>Times a step until the scope is disposed; nothing is done while recording is off.</summary>
    public static Scope Measure(string name) => Enabled ? new Scope(name, Stopwatch.GetTimestamp()) : default;

    private static void Add(string name, long startTimestamp, int atDepth)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            if (!Enabled) return;
            double start = Stopwatch.GetElapsedTime(origin, startTimestamp).TotalMilliseconds;
            double ms = Stopwatch.GetElapsedTime(startTimestamp, now).TotalMilliseconds;
            steps.Add(new StepTime(name, start, ms, atDepth, Environment.CurrentManagedThreadId != mainThreadId));
        }
    }

    /// <summary>An open step; disposing it records the step.</summary>
    public struct Scope : IDisposable
    {
        private readonly string? name;
        private readonly long start;
        private readonly int atDepth;

        internal Scope(string name, long start)
        {
            this.name = name;
            this.start = start;
            atDepth = depth++;
        }

        public void Dispose()
        {
            if (name == null) return;
            depth = atDepth;
            Add(name, start, atDepth);
        }
    }
}
