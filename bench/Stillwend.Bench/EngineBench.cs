/*
 * Times world steps under a steady load of objects, tweens and routines, and counts the bytes they
 * allocate. Run fills one world, steps it unmeasured until the load has settled, then samples each
 * step and reports the median, the 99th percentile and the bytes per frame. Mover and RoutineHost
 * are the load: the world drives them during each step. The preferences timing runs last, outside
 * the frame figures.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;

namespace Stillwend.Bench;

/// <summary>
/// A headless frame with 2,000 objects (half moving themselves in Update), 500 running tweens and 200 routines
/// waiting on mixed yields.
/// </summary>
internal static class EngineBench
{
    private const int Objects = 2000;
    private const int Routines = 200;
    private const int WarmupFrames = 5000;
    /// <summary>
    /// Read once when the type is initialised; a missing or non-numeric variable gives 10000.
    /// </summary>
    private static readonly int MeasuredFrames = int.TryParse(System.Environment.GetEnvironmentVariable("BENCH_FRAMES"), out var f) ? f : 10000;

    public static void Run()
    {
        EngineLog.WriteToConsole = false;
        var clock = new ManualClock();
        var world = new World(clock);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("obj" + i);
            // Rows of 50 along x: object 1234 lands at x 34, z 24.
            go.transform.position = new Vector3(i % 50, 0, i / 50);
            if (i % 2 == 0) go.AddComponent<Mover>();
        }
        var routineHost = new GameObject("routines").AddComponent<RoutineHost>();
        for (int i = 0; i < Routines; i++) routineHost.StartRoutine(RoutineHost.Body(i));
        BenchExtras.StartTweens(world, 500);

        const double dt = 1.0 / 72.0;
        // 5000 frames are about 69 simulated seconds, so even the 2 s tweens have looped many
        // times before measuring.
        for (int i = 0; i < WarmupFrames; i++) { clock.Advance(dt); world.Step(); }

        var samples = new double[MeasuredFrames];
        // Taken after the samples array is made, so the array is not counted.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            clock.Advance(dt);
            long start = Stopwatch.GetTimestamp();
            world.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        Report.Figure("engine.frame_p50_us", Report.Percentile(samples, 50), "us");
        Report.Figure("engine.frame_p99_us", Report.Percentile(samples, 99), "us");
        Report.Figure("engine.alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "bytes");
        BenchExtras.PreferencesSave();
    }

    private sealed class Mover : Behaviour
    {
        private float phase;

        protected internal override void Update()
        {
            // The height follows a sine at one radian per second, so the transform changes every
            // frame while x and z stay put.
            phase += Time.deltaTime;
            var p = transform.localPosition;
            p.Y = MathF.Sin(phase);
            transform.localPosition = p;
        }
    }

    private sealed class RoutineHost : Behaviour
    {
        /// <summary>
        /// The wait objects are shared by all routines, so the endless loop does not create one per
        /// wait.
        /// </summary>
        private static readonly WaitForSeconds Short = new(0.05f);
        private static readonly WaitForSecondsRealtime Real = new(0.1f);
        private static readonly WaitForEndOfFrame EndOfFrame = new();

        public static IEnumerator Body(int seed)
        {
            int frame = 0;
            var until = new WaitUntil(() => (Time.frameCount & 3) == 0);
            while (true)
            {
                // The seed staggers the routines: seed 7 starts at case 2, then goes to 3, 4, 0
                // and 1. The counter moves on with each resume, not with each engine frame.
                switch ((seed + frame++) % 5)
                {
                    case 0: yield return null; break;
                    case 1: yield return Short; break;
                    case 2: yield return Real; break;
                    // Holds when the frame count is a multiple of four.
                    case 3: yield return until; break;
                    default: yield return EndOfFrame; break;
                }
            }
        }
    }
}
