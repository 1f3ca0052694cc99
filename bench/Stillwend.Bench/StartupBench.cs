using System.Diagnostics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend.Bench;

/// <summary>
/// A returning user's start-up on a fast clock, from the first boot scene to the front menu: the time our own work
/// takes (the authored waits and fades cost nothing on a manual clock), then the running menu state's frames.
/// </summary>
internal static class StartupBench
{
    private const double Frame = 1.0 / 72.0;

    public static void Run(bool breakdown = false)
    {
        long processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime().Ticks;
        var startOfMain = Stopwatch.GetTimestamp();
        EngineLog.WriteToConsole = System.Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        var data = Directory.CreateTempSubdirectory("stillwend-startup-bench");
        try
        {
            var clock = new ManualClock();
            // On a fast clock the loads are built inside the frames, as the test host does.
            using var app = BenchHost.Create(clock, data);
            var world = app.World;
            var sound = new BenchSoundCard(world);

            if (breakdown) StepTimes.Start();
            var work = Stopwatch.StartNew();
            using (StepTimes.Measure("AppBoot.Start")) app.Boot();
            double bootCall = work.Elapsed.TotalMilliseconds;
            var slow = new List<(int Frame, double Ms)>();
            int frames = 0;
            while (State() != Enums.AppState.FrontMenu || VrRuntime.Instance.ScreenFade.IsFading || frames < 72)
            {
                clock.Advance(Frame);
                long f0 = Stopwatch.GetTimestamp();
                using (breakdown ? StepTimes.Measure("frame " + frames) : default) world.Step();
                slow.Add((frames, Stopwatch.GetElapsedTime(f0).TotalMilliseconds));
                work.Stop();
                sound.Mix();
                work.Start();
                if (++frames > 72 * 120) throw new InvalidOperationException($"the front menu was not reached in two minutes of boot time (state {State()}, fading {VrRuntime.Instance.ScreenFade.IsFading})");
            }
            work.Stop();
            var steps = breakdown ? StepTimes.Stop() : [];
            // Process start to the first state, less nothing: on the fast clock every authored wait costs no time.
            double beforeMain = (DateTime.UtcNow.Ticks - processStart) / 1e4 - Stopwatch.GetElapsedTime(startOfMain).TotalMilliseconds;
            Report.Figure("startup.own_work_ms", beforeMain + work.Elapsed.TotalMilliseconds, "ms");
            Report.Figure("startup.boot_frames", frames, "frames");
            if (System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null)
            {
                Console.WriteLine($"detail before-main {beforeMain:0} ms, AppBoot.Start {bootCall:0} ms, frames {work.Elapsed.TotalMilliseconds - bootCall:0} ms");
                foreach (var (f, ms) in slow.OrderByDescending(x => x.Ms).Take(6)) Console.WriteLine($"detail frame {f}: {ms:0.0} ms");
            }
            if (breakdown) PrintBreakdown(beforeMain, steps);

            // Let the menu settle: the first streamed clips and videos get under way.
            for (int i = 0; i < 10000; i++) { clock.Advance(Frame); world.Step(); sound.Mix(); }
            // The frames are measured with the input hub, the hand switcher and the controller polling running.
            var notRunning = NotRunning();
            if (notRunning.Length > 0) throw new InvalidOperationException("the running menu is measured without " + notRunning);
            var measuring = Stopwatch.StartNew();
            var samples = new double[5000];
            long alloc = 0;
            // The room poll every 5 s: the frame that asks and the frame its answers arrive in, apart from the rest.
            long pollAlloc = 0, betweenAlloc = 0;
            int polls = 0, between = 0, answerFrame = -1;
            for (int i = 0; i < samples.Length; i++)
            {
                int asked = app.Platform?.RequestCount("GetRoomInviteNotifications") ?? 0;
                clock.Advance(Frame);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                long used = GC.GetAllocatedBytesForCurrentThread() - a0;
                alloc += used;
                bool polled = (app.Platform?.RequestCount("GetRoomInviteNotifications") ?? 0) != asked;
                if (polled) { polls++; answerFrame = i + 1; }
                if (polled || i == answerFrame) pollAlloc += used;
                else { betweenAlloc += used; between++; }
                sound.Mix();
            }
            measuring.Stop();
            // The controller poll runs every 0.3 s of real time.
            if (System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null)
                Console.WriteLine($"detail measured frames took {measuring.Elapsed.TotalSeconds:0.00} s of real time (controller polls about every 0.3 s)");
            Array.Sort(samples);
            Report.Figure("startup.frame_p99_us", Report.Percentile(samples, 99), "us");
            Report.Figure("startup.alloc_bytes_per_frame", (double)alloc / samples.Length, "bytes");
            Report.Figure("startup.room_poll_alloc_bytes", polls > 0 ? (double)pollAlloc / polls : 0, "bytes");
            Report.Figure("startup.between_polls_alloc_bytes_per_frame", between > 0 ? (double)betweenAlloc / between : 0, "bytes");
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The largest steps: the time before Main, then each top-level step (the boot call, the frames over 5 ms) with
    /// the steps inside it that took 2 ms or more, three levels deep; then the steps by name over the whole start-up.
    /// </summary>
    private static void PrintBreakdown(double beforeMain, IReadOnlyList<StepTime> steps)
    {
        Console.WriteLine($"breakdown {beforeMain,8:0.0} ms  before Main (runtime start-up)");
        var main = steps.Where(s => !s.OffMainThread).OrderBy(s => s.StartMs).ThenBy(s => s.Depth).ToList();
        double frames = main.Where(s => s.Depth == 0 && s.Name.StartsWith("frame ", StringComparison.Ordinal)).Sum(s => s.Ms);
        foreach (var top in main.Where(s => s.Depth == 0 && (s.Ms >= 5 || !s.Name.StartsWith("frame ", StringComparison.Ordinal))))
        {
            Console.WriteLine($"breakdown {top.Ms,8:0.0} ms  {top.Name}");
            foreach (var inner in main.Where(s => s.Depth is > 0 and <= 4 && s.Ms >= 1 && s.StartMs >= top.StartMs && s.StartMs + s.Ms <= top.StartMs + top.Ms + 0.001))
                Console.WriteLine($"breakdown {inner.Ms,8:0.0} ms  {new string(' ', 2 * inner.Depth)}{inner.Name}");
        }
        Console.WriteLine($"breakdown {frames,8:0.0} ms  all frames ({main.Count(s => s.Depth == 0 && s.Name.StartsWith("frame ", StringComparison.Ordinal))})");
        Console.WriteLine($"breakdown {GC.GetTotalPauseDuration().TotalMilliseconds,8:0.0} ms  garbage collection pauses, inside the steps above ({GC.CollectionCount(0)} collections, {GC.CollectionCount(2)} full)");
        foreach (var s in steps.Where(s => s.OffMainThread && s.Ms >= 1).OrderBy(s => s.StartMs))
            Console.WriteLine($"breakdown {s.Ms,8:0.0} ms  {new string(' ', 2 * s.Depth)}{s.Name} (worker, from {s.StartMs:0} ms)");
        Console.WriteLine("breakdown by name (main thread, inclusive):");
        foreach (var g in main.Where(s => s.Depth > 0).GroupBy(s => s.Name).Select(g => (g.Key, Ms: g.Sum(s => s.Ms), N: g.Count())).OrderByDescending(g => g.Ms).Take(15))
            Console.WriteLine($"breakdown {g.Ms,8:0.0} ms  {g.Key} x{g.N}");
    }

    /// <summary>Which of the input hub, the hand switcher and the controller helper is missing or not running; empty when all run.</summary>
    private static string NotRunning()
    {
        var missing = new List<string>();
        if (InputHandler.Instance is not { isActiveAndEnabled: true }) missing.Add("the input hub");
        if (Overlord.Instance?.InGameElements?.InputHandSwitcher is not { isActiveAndEnabled: true }) missing.Add("the hand switcher");
        if (Stillwend.Engine.Objects.EngineObject.FindFirst<ControllerHelper>() is not { isActiveAndEnabled: true }) missing.Add("the controller helper");
        return string.Join(", ", missing);
    }

    private static Enums.AppState State() => Overlord.AppManager != null ? AppManager.AppState.AppState : Enums.AppState.Unset;
}

