/*
 * Boots the whole app headlessly on a manual clock and drives it frame by frame, so session time
 * passes as fast as the machine can step the world. Run waits for the front menu, calls Load for a
 * narrated session, times its frames and counts their allocations, then goes back through the menu
 * and loads a sleep-mode session whose heap is compared before and after. Both sessions share one
 * app, world and sound card. Waits that take too long throw, whereas a session in the wrong state
 * only puts a warning on standard error beside the printed figures.
 */
using System.Diagnostics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Bench;

/// <summary>
/// A running session on a fast clock, offline: a narrated session in the moonlit lake after its transition (the place,
/// its ambience, a music track, the narration, the remaining-time readout), its frame's 99th percentile and the bytes
/// allocated per frame; then an open-ended session in sleep mode with music run for eight hours, and the managed heap
/// it kept (after a full collection) from the end of the transition to the end.
/// </summary>
internal static class SessionBench
{
    /// <summary>
    /// One frame at 72 a second, which is why the limits of the wait loops are written as 72 times
    /// a number of simulated seconds.
    /// </summary>
    private const double Frame = 1.0 / 72.0;

    /// <summary>The long session's frame: a quarter second, so eight hours run in minutes and every second still has frames.</summary>
    private const double LongFrame = 0.25;

    /// <summary>
    /// The number Load hands to LoadScene. Load picks the environment separately by name, so a
    /// change of place has to touch both.
    /// </summary>
    private const int MoonlitLake = 12;

    public static void Run()
    {
        // The presence of the variable decides, not its value: BENCH_LOG=0 also turns the log on.
        EngineLog.WriteToConsole = System.Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        bool detail = System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null;
        var data = Directory.CreateTempSubdirectory("stillwend-session-bench");
        try
        {
            var clock = new ManualClock();
            using var app = BenchHost.Create(clock, data);
            var world = app.World;
            var sound = new BenchSoundCard(world);
            app.Boot();
            // The clock moves before the world steps, so the step sees the new time. The measuring
            // loops below spell out these three calls instead of using Step, to keep the clock and
            // the sound mixing out of the figure.
            void Step(double seconds)
            {
                clock.Advance(seconds);
                world.Step();
                sound.Mix();
            }
            // Runs seconds / frame steps, rounded up: 3600 s at 0.25 s is 14400 steps.
            void RunFor(double seconds, double frame)
            {
                for (double t = 0; t < seconds; t += frame) Step(frame);
            }
            // The i < 72 term forces at least one simulated second of frames, even if the menu
            // state is reached sooner and no fade is running.
            for (int i = 0; AppManager.AppState.AppState != Enums.AppState.FrontMenu || VrRuntime.Instance.ScreenFade.IsFading || i < 72; i++)
            {
                if (i > 72 * 120) throw new InvalidOperationException("the front menu was not up in two minutes of boot time");
                Step(Frame);
            }
            var config = Overlord.Instance!.SelectedConfig!;
            var audio = Overlord.Instance.AudioManager!;

            // ---- a narrated session with music, after the transition --------------------------------------------
            Load(config, meditation: "meditation.loving_kindness", sleepMode: false, () => Step(Frame));
            RunFor(12, Frame);
            // A missing audio source compares as null != true, so it is reported just like one
            // that has stopped.
            if (!Overlord.Instance.transitionAnimationFinished || audio.MeditationAudio?.isPlaying != true || audio.Music?.isPlaying != true)
                Console.Error.WriteLine("session: the narrated session is not running with its narration and music; the figures do not cover them");
            var readout = Overlord.Instance.InGameElements?.TimeRemainingDisplay;
            if (readout?.TimerDisplay?.activeSelf != true)
                Console.Error.WriteLine("session: the remaining-time readout is not shown; the figures do not cover it");
            RunFor(5, Frame);

            // 4000 frames are about 56 simulated seconds. Percentile expects ascending order,
            // hence the sort; for p99 the rank is 0.99 * 3999 = 3959.01, so about 40 slower frames
            // lie above the figure.
            var samples = new double[4000];
            for (int i = 0; i < samples.Length; i++)
            {
                clock.Advance(Frame);
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                sound.Mix();
            }
            Array.Sort(samples);
            Report.Figure("session.frame_p99_us", Report.Percentile(samples, 99), "us");
            if (detail) Console.WriteLine($"detail p50 {Report.Percentile(samples, 50):0} us, p90 {Report.Percentile(samples, 90):0} us, max {samples[^1]:0} us");

            const int counted = 3000;
            long alloc = 0, worst = 0;
            for (int i = 0; i < counted; i++)
            {
                clock.Advance(Frame);
                // The counter covers the current thread only, so what other threads allocate
                // during the step is not in the figure.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                world.Step();
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                alloc += a;
                worst = Math.Max(worst, a);
                sound.Mix();
            }
            Report.Figure("session.alloc_bytes_per_frame", (double)alloc / counted, "bytes");
            if (detail) Console.WriteLine($"detail the most a frame allocated: {worst} bytes");
            if (audio.MeditationAudio?.isPlaying != true) Console.Error.WriteLine("session: the narration ended during the measure");

            // ---- eight hours open-ended in sleep mode, with music ---------------------------------------------------
            var manager = Overlord.AppManager!;
            // The first session leaves the app in the InSpot state, the very state Load waits for,
            // so the app returns to the menu before the second load.
            manager.StartRoutine(manager.StartLoadingFrontMenuScene(false, false));
            for (int i = 0; AppManager.AppState.AppState != Enums.AppState.FrontMenu || manager.IsLoadingScene; i++)
            {
                if (i > 72 * 60) throw new InvalidOperationException("the front menu did not come back in a minute");
                Step(Frame);
            }
            Load(config, meditation: null, sleepMode: true, () => Step(Frame));
            RunFor(11, Frame);
            if (!Overlord.Instance.transitionAnimationFinished) Console.Error.WriteLine("session: the sleep-mode session's transition did not end");
            // Taken after the transition, so what loading the place keeps in memory belongs to the
            // baseline and not to the growth.
            long start = Heap();
            var watch = Stopwatch.StartNew();
            for (int hour = 1; hour <= 8; hour++)
            {
                RunFor(3600, LongFrame);
                // No collection is forced here, so this reading includes garbage, unlike the two
                // Heap figures.
                if (detail) Console.WriteLine($"detail hour {hour} after {watch.Elapsed.TotalSeconds:0} s, {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
            }
            long end = Heap();
            // Negative when the heap ended smaller than it began.
            Report.Figure("session.long_memory_growth_mb", (end - start) / (1024.0 * 1024.0), "MB");
            if (detail) Console.WriteLine($"detail eight hours in {watch.Elapsed.TotalSeconds:0} s; heap {start / 1048576.0:0.0} MB after the transition, {end / 1048576.0:0.0} MB at the end");
            if (MeditationManagerEnded() || audio.Music?.isPlaying != true)
                Console.Error.WriteLine("session: the open-ended session ended or lost its music; the figure does not cover eight hours of it");
        }
        finally
        {
            // The app is disposed on leaving the try block, before this runs, so its data folder
            // is deleted only after it has shut down. An IOException leaves the temporary folder
            // behind without spoiling the run.
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// No manager at all counts as ended, since null != false is true.
    /// </summary>
    private static bool MeditationManagerEnded() => Overlord.MeditationManager?.HasTimerPopped != false;

    private static long Heap()
    {
        // Objects with finalizers outlive the first collection; once their finalizers have run,
        // the second can free them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Fills the session as the front menu's choices do and loads the moonlit lake: a narration, or open-ended.</summary>
    private static void Load(Config config, string? meditation, bool sleepMode, Action frame)
    {
        var session = AppManager.Session;
        // The argument's type selects which setting is filled: an environment here, then a
        // meditation or a date and a number, then a music track.
        session.SetMeditationSettingValue(config.Spots.GetEnvironmentByName("environment.moonlit_lake")
                                          ?? config.Spots.Environments.First(e => e.name == "environment.moonlit_lake"));
        if (meditation != null)
        {
            session.SetMeditationSettingValue(config.Meditations.Meditations.First(m => m.name == meditation));
            session.SelectedMeditationMode = config.MeditationModes.GetAudioMode();
        }
        else
        {
            session.SetMeditationSettingValue(DateTime.MaxValue);
            session.SetMeditationSettingValue(0);
            session.SelectedMeditationMode = config.MeditationModes.GetTimedMode();
        }
        session.SetMeditationSettingValue(config.Music.MusicCategories[0].MusicTracks[0]);
        session.SleepModeOn = sleepMode;
        session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
        var manager = Overlord.AppManager!;
        // Loading advances only as frames are stepped, so the loop below has to call frame until
        // the place is reached and loading is over.
        manager.LoadScene(MoonlitLake, null);
        for (int i = 0; AppManager.AppState.AppState != Enums.AppState.InSpot || manager.IsLoadingScene; i++)
        {
            if (i > 72 * 60) throw new InvalidOperationException("the moonlit lake did not load in a minute");
            frame();
        }
    }
}
