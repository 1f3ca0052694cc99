using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;
using S = Stillwend.Enums.AppState;

namespace Stillwend.Bench;

/// <summary>
/// The menus of choosing a meditation on a fast clock, offline (no internet-check file): a returning user walks the
/// custom road from the front menu through the place step and the mode menu, then the category and series menus
/// (guided) or the timer menu (timed), to the music menu, and back with Escape; then the options menu, through each of
/// its tabs, and back with Escape (Cancel). It is driven as a user drives it: a
/// choice is a click through the raycaster on the button that carries it, and Back is the Escape key. Where a menu
/// shows no such button (not built yet, or still animating in) or ignores Back, the choice is made as that menu makes
/// it (the same session values, then the switch the navigation table gives), so every open is still measured.
/// Figures: the cost and allocation of an open (a switch and its frame), the idle frame of the front menu (its drift,
/// a hover every second), the timer menu (its clocks) and the options menu's audio tab (its samples), the allocation per frame at rest, and the heap retained
/// over 200 round trips. Each figure names its worst menu. The bench plays the sound card too: the engine does not
/// pull the mix itself, the bench mixes between frames, outside what it measures (on the desktop the device's thread
/// mixes and decodes the streamed music, never the frame).
/// </summary>
internal static partial class MenusBench
{
    private const double Frame = 1.0 / 72.0;

    /// <summary>Round trips front menu to music menu and back, both roads each; the retained heap is measured from after the first to after the last.</summary>
    private const int RoundTrips = 201;

    /// <summary>The trip after which the retained heap is also read, for the steady growth (detail only).</summary>
    private const int SteadyFromTrip = 51;

    /// <summary>Seconds a freshly opened menu gets before its next input: its buttons animate in over 0.5 s after a short stagger.</summary>
    private const double SettleSeconds = 0.8;

    /// <summary>Frames a click or a Back gets to switch before the choice is made the menu's way.</summary>
    private const int SwitchFrames = 6;

    /// <summary>The front menu's drift loops every 31 s: idle figures there cover two loops.</summary>
    private const double DriftCoverSeconds = 64;

    private static readonly S[] Menus = [S.FrontMenu, S.EnvironmentMenu, S.MeditationModesMenu, S.MeditationCategoriesMenu, S.MeditationSeriesMenu, S.TimerMenu, S.MusicMenu,
        S.UserStatsScreen, S.OptionsMenu, .. OnboardingMenus()];

    private static ManualClock clock = null!;
    private static World world = null!;
    private static Config config = null!;
    private static bool detail;

    /// <summary>Open samples by menu (time in µs, bytes), recorded only while <see cref="recording"/>; sized before the count starts.</summary>
    private static readonly double[][] openUs = new double[Menus.Length][];
    private static readonly long[][] openBytes = new long[Menus.Length][];
    private static readonly int[] openCount = new int[Menus.Length];
    private static bool recording;

    /// <summary>Opens that had to be made the menu's way, by menu, and whether any click or Back reached a menu.</summary>
    private static readonly int[] madeDirectly = new int[Menus.Length];
    private static int clicked, backs;

    public static void Run()
    {
        EngineLog.WriteToConsole = System.Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        detail = System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null;
        var data = Directory.CreateTempSubdirectory("stillwend-menus-bench");
        try
        {
            clock = new ManualClock();
            using var app = BenchHost.Create(clock, data);
            world = app.World;
            sound = new BenchSoundCard(world);
            app.Boot();
            for (int i = 0; State != S.FrontMenu || VrRuntime.Instance.ScreenFade.IsFading || i < 72; i++)
            {
                if (i > 72 * 120) throw new InvalidOperationException($"the front menu was not reached in two minutes of boot time (state {State})");
                Step();
            }
            config = Overlord.Instance?.SelectedConfig ?? throw new InvalidOperationException("the root object has no configuration");
            SeedBoard();
            // The menu place's first clips and videos get under way.
            Settle(10);

            // The first round trip compiles and loads what the menus use; its opens are not counted.
            RoundTrip();
            for (int m = 0; m < Menus.Length; m++)
            {
                openUs[m] = new double[RoundTrips * 4];
                openBytes[m] = new long[RoundTrips * 4];
            }
            long heapBefore = HeapAfterFullCollection();
            recording = true;
            long heapSteady = 0;
            for (int trip = 1; trip < RoundTrips; trip++)
            {
                RoundTrip();
                // Bounded caches that fill as the trips go (the mixer builds a resampling table for each interface-cue
                // pitch it meets) are full long before this: growth after it is what the trips keep.
                if (trip == SteadyFromTrip) heapSteady = HeapAfterFullCollection();
            }
            recording = false;
            long heapAfter = HeapAfterFullCollection();
            var (leakyMenu, leaked) = FindRetainedMenu();
            OnboardingOpens();

            ReportOpens();
            double idleUs = IdleFrames(out string idleWorst);
            double restBytes = RestAllocation(out string restWorst);
            ScreensAtRest(ref idleUs, ref idleWorst, ref restBytes, ref restWorst);
            var (greetingUs, greetingBytes) = RevealedGreeting();
            if (greetingUs > idleUs) (idleUs, idleWorst) = (greetingUs, nameof(S.OnboardingScreenHello));
            if (greetingBytes > restBytes) (restBytes, restWorst) = (greetingBytes, nameof(S.OnboardingScreenHello));
            Report.Figure("menus.frame_p99_us", idleUs, "us", idleWorst);
            Report.Figure("menus.alloc_bytes_per_frame", restBytes, "bytes", restWorst);
            Report.Figure("menus.retained_kb", (heapAfter - heapBefore) / 1024.0, "KB", leaked > 0 ? leakyMenu : "none");
            if (detail) Console.WriteLine($"detail retained from trip {SteadyFromTrip + 1} to {RoundTrips}: {(heapAfter - heapSteady) / 1024.0:0.0} KB");
            if (leaked > 0) Console.Error.WriteLine($"menus: {leaked} destroyed objects of {leakyMenu} stayed reachable ({StaleHubSubscribers()} destroyed buttons still subscribed to the input hub)");

            for (int m = 0; m < Menus.Length; m++)
                if (madeDirectly[m] > 0 && detail) Console.WriteLine($"detail {Menus[m]}: {madeDirectly[m]} choices or backs made the menu's way (no button took the click, or Back was ignored)");
            if (clicked == 0) Console.Error.WriteLine("menus: no menu showed a button to click; every choice was made the menus' way");
            if (backs == 0) Console.Error.WriteLine("menus: no menu took the Escape key; every back was made the menus' way");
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
        Mix();
    }

    private static BenchSoundCard sound = null!;

    private static void Mix() => sound.Mix();

    private static void Settle(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++) Step();
    }

    // ---------------------------------------------------------------- the roads

    /// <summary>Front menu to music menu and back, once by the guided road and once by the timed road.</summary>
    private static void RoundTrip()
    {
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.CustomMeditation, CustomMeditation);
        Choose(S.EnvironmentMenu, v => v is Environment, ChooseEnvironment);
        Choose(S.MeditationModesMenu, v => v is MeditationMode { Mode: Mode.Audio }, () => ChooseMode(Mode.Audio));
        Choose(S.MeditationCategoriesMenu, v => v is MeditationCategory { isTopButton: false }, ChooseCategory);
        Choose(S.MeditationSeriesMenu, v => v is Meditation, ChooseMeditation);
        Expect(S.MusicMenu);
        while (State != S.FrontMenu) Back();

        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.CustomMeditation, CustomMeditation);
        Choose(S.EnvironmentMenu, v => v is Environment, ChooseEnvironment);
        Choose(S.MeditationModesMenu, v => v is MeditationMode { Mode: Mode.Timed }, () => ChooseMode(Mode.Timed));
        Choose(S.TimerMenu, v => v is 20, ChooseTwentyMinutes);
        Expect(S.MusicMenu);
        while (State != S.FrontMenu) Back();

        StatisticsTrip();
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.Options, () => S.OptionsMenu);
        WalkOptionsTabs();
        while (State != S.FrontMenu) Back();
    }

    /// <summary>On the options menu: each tab of its bar but the controller help in turn, then the audio tab again.</summary>
    private static void WalkOptionsTabs()
    {
        Expect(S.OptionsMenu);
        var menu = Overlord.AppManager?.LastSpawnedMenu?.GetComponent<OptionsMenu>();
        if (menu == null) return;
        var events = UiEventSystem.Current;
        var tabs = menu.TopButtons.Where(t => t.ValueObject is OptionsCategory).ToList();
        foreach (var tab in tabs.Skip(1).Append(tabs.FirstOrDefault()))
        {
            if (tab == null || !RayTo(tab.gameObject, out var origin, out var direction)) continue;
            events.SetRay(0, origin, direction);
            Step();
            events.SetPressed(0, true);
            Step();
            events.SetPressed(0, false);
            Step();
            events.ClearRay(0);
            Settle(0.3);
        }
    }

    private static void Expect(S state)
    {
        if (State != state) throw new InvalidOperationException($"the road should be at {state} but is at {State}");
    }

    /// <summary>
    /// On the menu of <paramref name="at"/>, clicks the button whose value is the choice; when none takes the click,
    /// makes the choice as the menu does (<paramref name="madeByMenu"/> writes the session values and returns the
    /// state it switches to, or null for the navigation table's forward state).
    /// </summary>
    private static void Choose(S at, Func<object?, bool> isChoice, Func<S?> madeByMenu)
    {
        Expect(at);
        int menu = Array.IndexOf(Menus, at);
        var button = FindButton(isChoice);
        if (button != null && ClickAndMeasure(button))
        {
            clicked++;
        }
        else
        {
            madeDirectly[menu]++;
            var next = madeByMenu() ?? Overlord.AppManager!.GetForwardState(Enums.NavigationButton.None);
            MeasureSwitch(() => Leave(next, isForward: true));
        }
        Afterwards();
    }

    /// <summary>Escape; when the menu ignores it, the back the navigation table gives, as the menu makes it.</summary>
    private static void Back()
    {
        var at = State;
        int menu = Array.IndexOf(Menus, at);
        if (menu < 0) throw new InvalidOperationException($"the way back left the menus: at {at}");
        var keys = world.Service<InputState>();
        bool switched = MeasureFrames(SwitchFrames, f =>
        {
            if (f == 0) keys.SetKey(KeyCode.Escape, true);
            else if (f == 1) keys.SetKey(KeyCode.Escape, false);
        });
        if (switched)
        {
            backs++;
        }
        else
        {
            madeDirectly[menu]++;
            var next = Overlord.AppManager!.GetBackState();
            MeasureSwitch(() => Leave(next, isForward: false));
        }
        Afterwards();
    }

    /// <summary>After an open: the pointer leaves, and the menu gets its entry time.</summary>
    private static void Afterwards()
    {
        onOpen?.Invoke();
        UiEventSystem.Current.ClearRay(0);
        Settle(SettleSeconds);
    }

    /// <summary>Leaves the current screen for a state as a menu does: a content menu through its own switch, any other screen through the state machine.</summary>
    private static void Leave(S next, bool isForward)
    {
        var shown = Overlord.AppManager!.LastSpawnedMenu;
        var menu = shown != null ? shown.GetComponent<ContentMenu>() : null;
        if (menu != null) menu.SwitchToNewState(next, isForward);
        else Overlord.AppManager!.SwitchState(next, isForward, false, false);
    }

    // The choices as each menu makes them; null leaves the next state to the navigation table.

    private static S? CustomMeditation()
    {
        var session = AppManager.Session;
        session.SleepModeOn = false;
        session.MeditationEventType = Enums.MeditationEventType.CustomMeditation;
        return S.EnvironmentMenu;
    }

    private static S? ChooseEnvironment()
    {
        var groups = config.Spots.EnvironmentGroups;
        if (groups.Count > 0 && groups[0].environments.Count > 0) AppManager.Session.SetMeditationSettingValue(groups[0].environments[0]);
        return null;
    }

    private static S? ChooseMode(Mode mode)
    {
        AppManager.Session.SelectedMeditationMode = mode == Mode.Audio ? config.MeditationModes.GetAudioMode() : config.MeditationModes.GetTimedMode();
        return null;
    }

    private static S? ChooseCategory()
    {
        var categories = config.Meditations.MeditationCategories;
        if (categories.Count > 0) AppManager.Session.SelectedMeditationCategory = categories[0];
        return null;
    }

    private static S? ChooseMeditation()
    {
        var category = AppManager.Session.SelectedMeditationCategory;
        var meditation = category?.Series.SelectMany(s => s.Meditations).FirstOrDefault() ?? config.Meditations.Meditations.FirstOrDefault();
        AppManager.Session.SetMeditationSettingValue(meditation);
        return null;
    }

    private static S? ChooseTwentyMinutes()
    {
        AppManager.Session.SetMeditationSettingValue(Time.Now.AddMinutes(20));
        AppManager.Session.SetMeditationSettingValue(20);
        return null;
    }

    // ---------------------------------------------------------------- measuring an open

    /// <summary>A shown, interactable button of the current screen whose value is the choice, or null.</summary>
    private static ContentButton? FindButton(Func<object?, bool> isChoice)
    {
        var shown = Overlord.AppManager?.LastSpawnedMenu;
        if (shown == null) return null;
        foreach (var button in shown.GetComponentsInChildren<ContentButton>())
        {
            if (!button.isActiveAndEnabled || button.ButtonType != Enums.ButtonType.Value || !isChoice(button.ValueObject)) continue;
            if (button.Button != null && !button.Button.IsInteractable()) continue;
            if (RayTo(button.gameObject, out _, out _)) return button;
        }
        return null;
    }

    /// <summary>The ray from the eye to the object's centre, when the raycaster's first hit along it is the object or one of its children.</summary>
    private static bool RayTo(GameObject target, out Vector3 origin, out Vector3 direction)
    {
        origin = Stillwend.Engine.Rendering.Camera.main?.transform.position ?? Vector3.Zero;
        direction = Vector3.Normalize(target.transform.position - origin);
        return UiEventSystem.Current.Raycast(origin, direction, out var hit) && hit.Graphic.transform.IsChildOf(target.transform);
    }

    /// <summary>Aims at the button, presses and releases; true when the click switched the state (its frame and the next are measured).</summary>
    private static bool ClickAndMeasure(ContentButton button)
    {
        var events = UiEventSystem.Current;
        RayTo(button.gameObject, out var origin, out var direction);
        return MeasureFrames(SwitchFrames, f =>
        {
            if (f == 0) events.SetRay(0, origin, direction);
            else if (f == 1) events.SetPressed(0, true);
            else if (f == 2) events.SetPressed(0, false);
        });
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames, each after its input; when one switches the state, that frame and
    /// the next are the open of the new menu (recorded under the menu reached) and it returns true.
    /// </summary>
    private static bool MeasureFrames(int frames, Action<int> input)
    {
        var from = State;
        for (int f = 0; f < frames; f++)
        {
            input(f);
            clock.Advance(Frame);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            Mix();
            if (State == from) continue;
            clock.Advance(Frame);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            long t2 = Stopwatch.GetTimestamp();
            world.Step();
            long t3 = Stopwatch.GetTimestamp();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            Mix();
            Record(Stopwatch.GetElapsedTime(t0, t1) + Stopwatch.GetElapsedTime(t2, t3), a1 - a0 + a3 - a2);
            return true;
        }
        return false;
    }

    /// <summary>A switch made in code and the frame after it, recorded under the menu reached.</summary>
    private static void MeasureSwitch(Action doSwitch)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        doSwitch();
        clock.Advance(Frame);
        world.Step();
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        Mix();
        Record(Stopwatch.GetElapsedTime(t0, t1), a1 - a0);
    }

    private static void Record(TimeSpan took, long bytes)
    {
        int menu = Array.IndexOf(Menus, State);
        if (!recording || menu < 0 || openCount[menu] >= openUs[menu].Length) return;
        openUs[menu][openCount[menu]] = took.TotalMicroseconds;
        openBytes[menu][openCount[menu]] = bytes;
        openCount[menu]++;
    }

    private static void ReportOpens()
    {
        double worstUs = 0, worstKb = 0;
        string worstUsMenu = "none", worstKbMenu = "none";
        for (int m = 0; m < Menus.Length; m++)
        {
            int n = openCount[m];
            if (n == 0) continue;
            var us = openUs[m][..n];
            Array.Sort(us);
            double p99 = Report.Percentile(us, 99);
            double kb = openBytes[m][..n].Average() / 1024.0;
            if (detail) Console.WriteLine($"detail open {Menus[m]}: {n} opens, p50 {Report.Percentile(us, 50):0} us, p99 {p99:0} us, max {us[^1]:0} us, {kb:0.0} KB");
            if (p99 > worstUs) (worstUs, worstUsMenu) = (p99, Menus[m].ToString());
            if (kb > worstKb) (worstKb, worstKbMenu) = (kb, Menus[m].ToString());
        }
        Report.Figure("menus.open_us_p99", worstUs, "us", worstUsMenu);
        Report.Figure("menus.open_alloc_kb", worstKb, "KB", worstKbMenu);
    }

    // ---------------------------------------------------------------- idle menus

    /// <summary>
    /// The frame's 99th percentile on the front menu (its drift over two loops, the pointer moving to the next of its
    /// buttons every second) and on the timer menu (its clocks running, the pointer resting on a length); the worse.
    /// </summary>
    private static double IdleFrames(out string worst)
    {
        Expect(S.FrontMenu);
        var events = UiEventSystem.Current;
        var targets = HoverTargets();
        var samples = new double[(int)(DriftCoverSeconds / Frame)];
        for (int i = 0; i < samples.Length; i++)
        {
            if (i % 72 == 0)
            {
                if (targets.Count > 0 && RayTo(targets[i / 72 % targets.Count], out var o, out var d)) events.SetRay(0, o, d);
                else events.ClearRay(0);
            }
            clock.Advance(Frame);
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            Mix();
        }
        events.ClearRay(0);
        Array.Sort(samples);
        double front = Report.Percentile(samples, 99);
        if (detail) Console.WriteLine($"detail idle FrontMenu ({targets.Count} hover targets): p50 {Report.Percentile(samples, 50):0} us, p99 {front:0} us, max {samples[^1]:0} us");

        WalkToTimer();
        RestOnLength(30);
        double timer = TimeFrames(30, _ => true).P99Us;
        if (detail) Console.WriteLine($"detail idle TimerMenu: p99 {timer:0} us");
        WalkBackToFront();

        // The options menu's audio tab: the samples loop, the presets rest, the menus' gradient drifts.
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.Options, () => S.OptionsMenu);
        Settle(1);
        double options = TimeFrames(30, _ => true).P99Us;
        if (detail) Console.WriteLine($"detail idle OptionsMenu audio tab: p99 {options:0} us");
        WalkBackToFront();

        worst = options >= Math.Max(front, timer) ? nameof(S.OptionsMenu) : front >= timer ? nameof(S.FrontMenu) : nameof(S.TimerMenu);
        return Math.Max(options, Math.Max(front, timer));
    }

    /// <summary>The front menu's shown, interactable buttons (the featured bullets among them), in the order found.</summary>
    private static List<GameObject> HoverTargets()
    {
        var list = new List<GameObject>();
        var shown = Overlord.AppManager?.LastSpawnedMenu;
        if (shown == null) return list;
        foreach (var button in shown.GetComponentsInChildren<ContentButton>())
            if (button.isActiveAndEnabled && (button.Button == null || button.Button.IsInteractable()) && RayTo(button.gameObject, out _, out _))
                list.Add(button.gameObject);
        return list;
    }

    /// <summary>The pointer on the timer menu's button of that length (its hover and push-in before any count), when there is one.</summary>
    private static void RestOnLength(int minutes)
    {
        var button = FindButton(v => v is int m && m == minutes);
        if (button != null && RayTo(button.gameObject, out var o, out var d)) UiEventSystem.Current.SetRay(0, o, d);
        Settle(1);
    }

    /// <summary>
    /// Bytes allocated per frame with nothing touched, on each menu of the road: the front menu over two drift loops
    /// (fade out, reset, picture request, fade in), the timer menu as long with the pointer on a length (its clocks
    /// turn a minute), every other menu for 10 s; the worst menu's figure.
    /// </summary>
    private static double RestAllocation(out string worst)
    {
        double worstBytes = -1;
        string worstMenu = "none";
        void Measure(S menu, double seconds)
        {
            Expect(menu);
            Settle(1);
            int frames = (int)(seconds / Frame);
            // With the detail lines on, the log lines of the window say what ran while the menu rested (the list is
            // sized before the count, so keeping them allocates nothing there).
            var lines = new List<string>(256);
            using (detail ? EngineLog.Subscribe(e => { lock (lines) if (lines.Count < lines.Capacity) lines.Add(e.Message); }) : null)
            {
                long allocated = 0;
                for (int i = 0; i < frames; i++)
                {
                    clock.Advance(Frame);
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    world.Step();
                    allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    Mix();
                }
                double perFrame = (double)allocated / frames;
                if (detail) Console.WriteLine($"detail rest {menu}: {perFrame:0.##} bytes per frame over {seconds:0} s");
                if (perFrame > worstBytes) (worstBytes, worstMenu) = (perFrame, menu.ToString());
            }
            if (detail && lines.Count > 0) Console.WriteLine($"detail rest {menu} logged: " + string.Join(" | ", lines.Take(8)));
        }
        Measure(S.FrontMenu, DriftCoverSeconds);
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.CustomMeditation, CustomMeditation);
        Measure(S.EnvironmentMenu, 10);
        Choose(S.EnvironmentMenu, v => v is Environment, ChooseEnvironment);
        Measure(S.MeditationModesMenu, 10);
        Choose(S.MeditationModesMenu, v => v is MeditationMode { Mode: Mode.Audio }, () => ChooseMode(Mode.Audio));
        Measure(S.MeditationCategoriesMenu, 10);
        Choose(S.MeditationCategoriesMenu, v => v is MeditationCategory { isTopButton: false }, ChooseCategory);
        Measure(S.MeditationSeriesMenu, 10);
        Choose(S.MeditationSeriesMenu, v => v is Meditation, ChooseMeditation);
        Measure(S.MusicMenu, 10);
        WalkBackToFront();
        WalkToTimer();
        RestOnLength(30);
        Measure(S.TimerMenu, DriftCoverSeconds);
        UiEventSystem.Current.ClearRay(0);
        WalkBackToFront();
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.Options, () => S.OptionsMenu);
        Measure(S.OptionsMenu, 10);
        WalkBackToFront();
        worst = worstBytes > 0 ? worstMenu : "none";
        return worstBytes;
    }

    private static void WalkToTimer()
    {
        Choose(S.FrontMenu, v => v is Enums.FrontMenuButtonType.CustomMeditation, CustomMeditation);
        Choose(S.EnvironmentMenu, v => v is Environment, ChooseEnvironment);
        Choose(S.MeditationModesMenu, v => v is MeditationMode { Mode: Mode.Timed }, () => ChooseMode(Mode.Timed));
        Expect(S.TimerMenu);
    }

    private static void WalkBackToFront()
    {
        UiEventSystem.Current.ClearRay(0);
        while (State != S.FrontMenu) Back();
    }

    // ---------------------------------------------------------------- the retained heap

    private static long HeapAfterFullCollection()
    {
        // Destroyed objects leave at the end of their frame.
        for (int i = 0; i < 3; i++) Step();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// After the measured trips: a few more, noting every menu's components by the menu they were shown in; then,
    /// after a full collection, the menu whose destroyed components stayed reachable most (the input hub's button
    /// events are the usual holder), and how many.
    /// </summary>
    private static (string Menu, int Count) FindRetainedMenu()
    {
        var noted = new List<(WeakReference<Component> Ref, S Menu, int Open)>();
        var opens = new int[Menus.Length];
        void Note()
        {
            var shown = Overlord.AppManager?.LastSpawnedMenu;
            if (shown == null) return;
            int open = opens[Array.IndexOf(Menus, State)]++;
            foreach (var c in shown.GetComponentsInChildren<Component>(includeInactive: true)) noted.Add((new WeakReference<Component>(c), State, open));
        }
        using (OnEveryOpen(Note))
            for (int trip = 0; trip < 5; trip++) RoundTrip();
        HeapAfterFullCollection();
        var retained = new int[Menus.Length];
        var kinds = new Dictionary<string, int>();
        var heldOpens = new SortedSet<string>();
        foreach (var (reference, menu, open) in noted)
            if (reference.TryGetTarget(out var c) && !c.Alive())
            {
                retained[Array.IndexOf(Menus, menu)]++;
                heldOpens.Add($"{menu} open {open + 1} of {opens[Array.IndexOf(Menus, menu)]}");
                string kind = menu + "/" + c.GetType().Name;
                kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            }
        if (detail && heldOpens.Count > 0) Console.WriteLine("detail opens whose destroyed components stayed reachable: " + string.Join(", ", heldOpens));
        if (detail && kinds.Count > 0)
            Console.WriteLine("detail retained destroyed components: " + string.Join(", ", kinds.OrderByDescending(k => k.Value).Take(12).Select(k => $"{k.Key} {k.Value}")));
        // The hub's button events hold every button that subscribed and did not leave.
        int stale = StaleHubSubscribers();
        if (stale > 0 && detail) Console.WriteLine($"detail {stale} destroyed buttons are still subscribed to the input hub");
        int worst = Array.IndexOf(retained, retained.Max());
        return (Menus[worst].ToString(), retained[worst]);
    }

    private static Action? onOpen;

    /// <summary>Runs the action after every open until disposed (only the note-taking trips use it).</summary>
    private static IDisposable OnEveryOpen(Action action)
    {
        onOpen = action;
        return new Unhook();
    }

    private sealed class Unhook : IDisposable
    {
        public void Dispose() => onOpen = null;
    }

    /// <summary>Destroyed content buttons among the input hub's hover and press subscribers.</summary>
    private static int StaleHubSubscribers()
    {
        var hub = Overlord.InputHandler;
        if (hub == null) return 0;
        int stale = 0;
        foreach (var name in new[] { nameof(InputHandler.ButtonHoverEvent), nameof(InputHandler.ButtonPressedEvent) })
        {
            var field = typeof(InputHandler).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic);
            if (field?.GetValue(hub) is not Delegate handlers) continue;
            foreach (var handler in handlers.GetInvocationList())
                if (handler.Target is ContentButton button && !button.Alive()) stale++;
        }
        return stale;
    }
}
