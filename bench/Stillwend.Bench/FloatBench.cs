using System.Diagnostics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using S = Stillwend.Enums.AppState;

namespace Stillwend.Bench;

/// <summary>
/// Floating through the rivers and lakes on a fast clock, in sleep mode so that each place's sleep particles come: a
/// returning user's float begins at the front menu, the first glide is waited for and carried past the particles'
/// times, then the frames of the glide are measured (colour loops run with them where a place has a video manager).
/// Figures: the 99th-percentile frame cost while gliding and the bytes allocated per frame.
/// </summary>
internal static class FloatBench
{
    private const double Frame = 1.0 / 72.0;

    /// <summary>Measured frames: half a minute of gliding.</summary>
    private const int MeasuredFrames = 72 * 30;

    private static ManualClock clock = null!;
    private static World world = null!;
    private static BenchSoundCard sound = null!;

    public static void Run()
    {
        EngineLog.WriteToConsole = System.Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        var data = Directory.CreateTempSubdirectory("stillwend-float-bench");
        try
        {
            clock = new ManualClock();
            using var app = BenchHost.Create(clock, data);
            world = app.World;
            sound = new BenchSoundCard(world);
            app.Boot();
            Until(() => State == S.FrontMenu && !VrRuntime.Instance.ScreenFade.IsFading, 120, "the front menu");
            Seconds(2);

            var config = Overlord.Instance!.SelectedConfig!;
            var session = AppManager.Session;
            session.SetMeditationSettingValue(config.Spots.EnvironmentGroups.Find(g => g.name == "group.rivers_and_lakes"));
            session.SelectedMeditationMode = config.MeditationModes.GetTimedMode();
            session.SetMeditationSettingValue(DateTime.MaxValue);
            session.SetMeditationSettingValue(0);
            session.SetMeditationSettingValue(config.Music.MusicCategories[0].MusicTracks[0]);
            AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.FloatingThroughScenesFrontMenu;
            Overlord.AppManager!.SwitchState(S.FloatingThroughScenes, true, false, false);
            session.SleepModeOn = true;
            Until(() => EngineObject.FindFirst<FloatingThroughScenesManager>() is { movementStarted: true } && !VrRuntime.Instance.ScreenFade.IsFading, 60, "the first glide");
            // Past the lake's last sleep particle (10 s plus 54 s); its shortest path glides for about 149 s.
            Seconds(66);
            var manager = EngineObject.FindFirst<FloatingThroughScenesManager>()!;
            int particles = 0;
            foreach (var sleep in EngineObject.FindAll<SleepModeManager>()) particles += sleep.Spawned.Count;

            var micros = new double[MeasuredFrames];
            long allocated = 0;
            var watch = new Stopwatch();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                clock.Advance(Frame);
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                world.Step();
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                micros[i] = watch.Elapsed.TotalMicroseconds;
                sound.Mix();
            }
            if (manager.currentlyLoadingScene || !manager.movementStarted)
                Console.Error.WriteLine("float: the measured frames were not all of one glide");
            Array.Sort(micros);
            string place = AppManager.Session.MeditationSettings.Environment?.name ?? "none";
            Report.Figure("float.frame_p99_us", Report.Percentile(micros, 99), "us", $"{place}, {particles} sleep effects");
            Report.Figure("float.alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "bytes", place);
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    private static S State => Overlord.AppManager != null ? AppManager.AppState.AppState : S.Unset;

    private static void Step()
    {
        clock.Advance(Frame);
        world.Step();
        sound.Mix();
    }

    private static void Seconds(double seconds)
    {
        for (int i = 0; i < seconds / Frame; i++) Step();
    }

    private static void Until(Func<bool> done, double seconds, string what)
    {
        for (int i = 0; !done(); i++)
        {
            if (i > seconds / Frame) throw new InvalidOperationException($"{what} was not reached in {seconds} s (state {State})");
            Step();
        }
    }
}
