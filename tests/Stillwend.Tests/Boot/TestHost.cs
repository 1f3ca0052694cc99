using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;

namespace Stillwend.Tests.Boot;

/// <summary>What a test host boots with: launch details, headset, language, stored preferences.</summary>
internal sealed record HostOptions
{
    /// <summary>The launch's deep-link message, if any.</summary>
    public string? Deeplink { get; init; }

    /// <summary>The launch's destination name, if any.</summary>
    public string? Destination { get; init; }

    /// <summary>The headset the runtime reports.</summary>
    public SystemHeadsetType Headset { get; init; } = SystemHeadsetType.Desktop;

    /// <summary>The system language the engine reports.</summary>
    public SystemLanguage Language { get; init; } = SystemLanguage.English;

    /// <summary>Keep the preferences in a file of the data folder (a test that writes the store or corrupts it).</summary>
    public bool FileBackedPreferences { get; init; }

    /// <summary>An existing data folder to run on (a second run over the first's data); a new temporary one when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Content packs (file names under the content folder) the run's assets leave out.</summary>
    public string[] LeaveOutContentPacks { get; init; } = Array.Empty<string>();

    /// <summary>Runs on the data folder before the application starts (seeding or corrupting stored files).</summary>
    public Action<AppPaths>? PrepareData { get; init; }

    /// <summary>A build index under which the run's build list adds "BarePlace", a scene without a "SceneParent" object.</summary>
    public int? BareSceneIndex { get; init; }

    /// <summary>An assets folder of the test's own to run on instead of the repository's.</summary>
    public string? Assets { get; init; }

    /// <summary>Run on a temporary assets folder holding only an empty content folder and an empty build list (a test that writes its own packs).</summary>
    public bool EmptyAssets { get; init; }

    /// <summary>Start as a returning user: the store records that onboarding is finished.</summary>
    public bool Onboarded { get; init; }

    /// <summary>Run with the local platform stand-in (true), or with no platform at all.</summary>
    public bool WithPlatform { get; init; } = true;

    /// <summary>The user id the local platform reports; its own default when null.</summary>
    public ulong? PlatformUserId { get; init; }

    /// <summary>The local time the manual clock starts at; the clock's own default when null.</summary>
    public DateTime? Now { get; init; }

    /// <summary>Show the interface gallery in place of the first state's screen, as the desktop's --gallery (<see cref="TestHost.OpenGallery"/>).</summary>
    public bool Gallery { get; init; }

    /// <summary>The device type of the run in place of the configured one, as the desktop's --device-type.</summary>
    public Enums.DeviceType? DeviceType { get; init; }

    /// <summary>The handle of a friend the local platform plays, as the desktop's --friend.</summary>
    public string? Friend { get; init; }

    /// <summary>With a friend: the friend's invite is accepted at launch, as the desktop's --accept-invite.</summary>
    public bool AcceptFriendInvite { get; init; }

    /// <summary>Allow the debug menu and open it at start, as the desktop's --debug-overlay.</summary>
    public bool DebugOverlay { get; init; }
}

/// <summary>
/// The application on its own host (<see cref="ApplicationHost"/>, wired as the desktop wires it), headless: a manual
/// clock, temporary folders, in-memory or file-backed preferences and the local platform. It boots from build scene 0
/// (<see cref="Boot"/>), or creates the root object over a configuration built in code (<see cref="CreateRoot"/>); it
/// advances time, reads the log and the state, presses virtual controller buttons and clicks interface elements
/// through the raycaster.
/// </summary>
internal sealed class TestHost : IDisposable
{
    /// <summary>Seconds of one frame: the headset's 72 Hz.</summary>
    public const double FrameSeconds = 1.0 / 72.0;

    /// <summary>Objects and components an asynchronous load builds per frame, with no time budget: loads take the same frames on every machine.</summary>
    public const int BuildUnitsPerFrame = 1000;

    /// <summary>Real time after which <see cref="WaitFor"/> gives up: it only stops a hang.</summary>
    public static readonly TimeSpan HangTimeout = TimeSpan.FromSeconds(60);

    private readonly IDisposable logSubscription;
    private readonly List<IDisposable> seams = new();
    private RecordingReceiver? recorder;
    private readonly Action<Enums.LoggingLevel, string> onLine;
    private readonly ApplicationHost app;
    private readonly bool ownsData;
    private readonly string? composedAssets;
    private readonly AppPaths previousPaths;
    private Overlord? root;
    private readonly bool gallery;

    public TestHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        EngineLog.WriteToConsole = false;
        logSubscription = EngineLog.Subscribe(e => { lock (EngineLines) EngineLines.Add(e); });
        onLine = (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Logger.LineWritten += onLine;

        gallery = options.Gallery;
        ownsData = options.DataFolder == null;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "stillwend-host-" + Guid.NewGuid().ToString("N"));
        AssetsFolder = options.Assets ?? (options.EmptyAssets ? MakeEmptyAssets(out composedAssets)
            : ResolveAssets(options.LeaveOutContentPacks, options.BareSceneIndex, out composedAssets));
        Paths = new AppPaths(DataFolder, AssetsFolder);
        previousPaths = AppPaths.Current;
        options.PrepareData?.Invoke(Paths);

        Clock = new ManualClock(options.Now);
        app = new ApplicationHost(new ApplicationHostOptions
        {
            Clock = Clock,
            Paths = Paths,
            PreferencesInMemory = !options.FileBackedPreferences,
            Onboarded = options.Onboarded,
            LocalPlatform = options.WithPlatform,
            PlatformUserId = options.PlatformUserId,
            Deeplink = options.Deeplink,
            Destination = options.Destination,
            // The internet check of a test never leaves the machine: no check file means no internet.
            Offline = true,
            // On the manual clock the loads are read and built inside the frames, a fixed amount a frame.
            ParseOnLoadingThread = false,
            AsyncBuildUnitsPerFrame = BuildUnitsPerFrame,
            Gallery = options.Gallery,
            DeviceType = options.DeviceType,
            Friend = options.Friend,
            AcceptFriendInvite = options.AcceptFriendInvite,
            DebugOverlay = options.DebugOverlay,
        });
        World = app.World;
        // Clips are decoded where they are asked for, so a play starts in the frame it is asked in, on any machine.
        World.Service<Stillwend.Engine.Audio.AudioEngine>().PrepareClipsInBackground = false;
        World.App.SystemLanguage = options.Language;
        Prefs = app.Preferences;
        Rng.InitState(6);
        World.Service<VrRuntime>().HeadsetType = options.Headset;
        World.Service<VrRuntime>().QuitConfirmationRequested += () => QuitConfirmationShowing = true;
    }

    /// <summary>Whether the headset runtime was asked for a quit confirmation that no answer has closed yet.</summary>
    public bool QuitConfirmationShowing { get; private set; }

    /// <summary>Answers the quit confirmation as the user would: quitting takes the application's quit road (see <see cref="Quit"/>).</summary>
    public void AnswerQuitConfirmation(bool quit)
    {
        if (!QuitConfirmationShowing) throw new InvalidOperationException("No quit confirmation was asked for.\n" + Tail());
        QuitConfirmationShowing = false;
        if (!quit) return;
        World.App.Quit();
        Quit();
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public Preferences Prefs { get; }

    public AppPaths Paths { get; }

    /// <summary>The local platform stand-in, or null when the options leave it out.</summary>
    public LocalPlatformSdk? Sdk => app.Platform;

    /// <summary>The root object made by <see cref="CreateRoot"/>, or the booted application's once it exists.</summary>
    public Overlord Root => root ?? Overlord.Instance ?? throw new InvalidOperationException("There is no root object yet.");

    /// <summary>The configuration the root object was created over.</summary>
    public Config Config => Root.SelectedConfig ?? throw new InvalidOperationException("The root object has no configuration.");

    public string DataFolder { get; }

    public string AssetsFolder { get; }

    /// <summary>The catalogue the application booted with.</summary>
    public Stillwend.Catalogue? Catalogue { get; private set; }

    /// <summary>Lines of the application logger, with their level.</summary>
    public List<(Enums.LoggingLevel Level, string Line)> Lines { get; } = new();

    /// <summary>Lines of the engine log.</summary>
    public List<LogEntry> EngineLines { get; } = new();

    /// <summary>The texts of the application logger's lines so far, in order.</summary>
    public List<string> Texts
    {
        get { lock (Lines) return Lines.Select(l => l.Line).ToList(); }
    }

    /// <summary>The messages of the engine log so far, in order.</summary>
    public List<string> EngineTexts
    {
        get { lock (EngineLines) return EngineLines.Select(e => e.Message).ToList(); }
    }

    /// <summary>The current application state.</summary>
    public Enums.AppState State => Overlord.AppManager != null ? AppManager.AppState.AppState : Enums.AppState.Unset;

    /// <summary>The build index of the active scene.</summary>
    public int ActiveSceneIndex => World.ActiveScene.buildIndex;

    /// <summary>The screen fade's alpha: 1 black, 0 clear.</summary>
    public float FadeAlpha => VrRuntime.Instance.ScreenFade.CurrentAlpha;

    /// <summary>Loads the catalogue and scene 0; the boot then runs as frames pass.</summary>
    public TestHost Boot()
    {
        Catalogue = app.Boot();
        return this;
    }

    /// <summary>Opens the movement-training module's own build at a scene, as the desktop's --movement-training does: no root object.</summary>
    public TestHost OpenMovementTraining(int buildIndex = 0)
    {
        if (!app.OpenMovementTraining(buildIndex)) throw new InvalidOperationException($"The module's scene {buildIndex} did not load.\n" + Tail());
        return this;
    }

    /// <summary>
    /// Points scene loading at the host's assets with the application's component types and the host's content
    /// resolver, without a boot: the test then loads the scene files it wants itself (a place, a scene it wrote).
    /// </summary>
    public SceneDirector OpenScenes()
    {
        World.MakeCurrent();
        return SceneManager.Initialise(World, AssetsFolder, AppContent.SceneTypes);
    }

    /// <summary>
    /// Creates the root object over a configuration built in code, as a scene creates it: the configuration is set on
    /// the inactive object, whose activation then runs the whole creation order before this returns. Templates and
    /// content resolve from the host's assets. An Error logged during the creation fails the test, unless it means to
    /// provoke one (<paramref name="expectCreationErrors"/>).
    /// </summary>
    public Overlord CreateRoot(Config config, RootObjectSettings? settings = null, Action<GameObject>? beforeActivation = null, bool expectCreationErrors = false)
    {
        World.MakeCurrent();
        SceneManager.Initialise(World, AssetsFolder);
        config.CloudStorage.InternetCheckFilePath = "";
        int errorsBefore = Errors().Count;
        var rootObject = new GameObject("Overlord");
        rootObject.SetActive(false);
        root = rootObject.AddComponent<Overlord>();
        root.SelectedConfig = config;
        root.RootSettings = settings;
        beforeActivation?.Invoke(rootObject);
        rootObject.SetActive(true);
        var errors = Errors().Skip(errorsBefore).ToList();
        if (!expectCreationErrors && errors.Count > 0)
        {
            // The root object is a singleton: gone with the failed test, it cannot block the next test's.
            EngineObject.DestroyImmediate(rootObject);
            root = null;
            Assert.Fail("The root object logged Errors during its creation:\n" + string.Join("\n", errors));
        }
        return root;
    }

    /// <summary>Runs frames of 1/72 s.</summary>
    public void Frames(int n = 1) => World.RunFrames(n, FrameSeconds);

    /// <summary>Runs frames of 1/72 s for the given game seconds.</summary>
    public void RunFor(double seconds) => World.RunFor(seconds, FrameSeconds);

    /// <summary>Runs frames of <paramref name="frameSeconds"/> for the given game seconds (long stretches of a session).</summary>
    public void RunFor(double seconds, double frameSeconds) => World.RunFor(seconds, frameSeconds);

    /// <summary>Takes the headset off (true) or puts it on (false), as the desktop's F3 does; the event comes in the next frame.</summary>
    public void HeadsetOff(bool off)
    {
        World.Service<VrRuntime>().SetMounted(!off);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>The application loses (false) or regains (true) input focus, as a window focus change does.</summary>
    public void Focus(bool focused)
    {
        World.Service<VrRuntime>().SetInputFocus(focused);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the game time limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double end = World.GameTime + maxSeconds;
        while (!condition())
        {
            if (World.GameTime >= end) return false;
            World.RunFrames(1, FrameSeconds);
        }
        return true;
    }

    /// <summary>
    /// Runs frames until the condition holds, for work the machine's workers do between frames (a file written, a
    /// pack read); false only after <see cref="HangTimeout"/> of real time, which stops a hang and measures nothing.
    /// </summary>
    public bool WaitFor(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > HangTimeout) return false;
            World.RunFrames(1, FrameSeconds);
        }
        return true;
    }

    /// <summary>Boots and runs until the first state of the run is set and the first fade-in has ended.</summary>
    public void BootToFirstState(double settleSeconds = 6)
    {
        Boot();
        Assert.True(RunUntil(() => State != Enums.AppState.Unset, 20), "the application reached no state: " + Tail());
        RunFor(settleSeconds);
    }

    /// <summary>
    /// Boots a host made with <see cref="HostOptions.Gallery"/> (a returning user) until the gallery stands in place
    /// of the first screen, then runs the settle time (the sections' entry and the buttons' pop-in take about two seconds).
    /// </summary>
    public InterfaceGallery OpenGallery(double settleSeconds = 3)
    {
        if (!gallery) throw new InvalidOperationException("The host was made without HostOptions.Gallery.");
        Boot();
        Assert.True(RunUntil(() => InterfaceGallery.Current != null, 30), "the gallery was not shown: " + Tail());
        var shown = InterfaceGallery.Current!;
        RunFor(settleSeconds);
        return shown;
    }

    /// <summary>A key pressed for one frame and released, through the engine's input feed (Escape is Back, say).</summary>
    public void Key(KeyCode key)
    {
        var feed = World.Service<InputState>();
        feed.SetKey(key, true);
        World.RunFrames(1, FrameSeconds);
        feed.SetKey(key, false);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>
    /// Presses the pointer on the element with the name or text at <paramref name="from"/>, drags it in
    /// <paramref name="steps"/> frames to <paramref name="to"/> and releases it there; both points are in the element's
    /// own units from its centre (canvas pixels for an interface element).
    /// </summary>
    public void Drag(string nameOrText, Vector2 from, Vector2 to, int steps = 10)
    {
        var target = FindElement(nameOrText) ?? throw new InvalidOperationException($"No interface element named or reading '{nameOrText}'.");
        var events = UiEventSystem.Current;
        var origin = Camera.MainEye ?? Vector3.Zero;
        void AimAt(Vector2 local) => events.SetRay(0, origin, Vector3.Normalize(target.transform.TransformPoint(new Vector3(local, 0)) - origin));
        AimAt(from);
        World.RunFrames(1, FrameSeconds);
        events.SetPressed(0, true);
        World.RunFrames(1, FrameSeconds);
        for (int i = 1; i <= Math.Max(1, steps); i++)
        {
            AimAt(Vector2.Lerp(from, to, i / (float)Math.Max(1, steps)));
            World.RunFrames(1, FrameSeconds);
        }
        events.SetPressed(0, false);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>Holds a virtual button for one frame, then releases it.</summary>
    public void Press(VrInput.Button button, VrInput.Controller controller = VrInput.Controller.Touch)
    {
        VrInput.SetButton(button, true, controller);
        World.RunFrames(1, FrameSeconds);
        VrInput.SetButton(button, false, controller);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>Points the ray at the interface element with the name or text and clicks it through the raycaster.</summary>
    public void Click(string nameOrText)
    {
        var target = FindElement(nameOrText) ?? throw new InvalidOperationException($"No interface element named or reading '{nameOrText}'.");
        var events = UiEventSystem.Current;
        var eye = Camera.MainEye;
        var origin = eye ?? Vector3.Zero;
        events.SetRay(0, origin, Vector3.Normalize(target.transform.position - origin));
        World.RunFrames(1, FrameSeconds);
        events.SetPressed(0, true);
        World.RunFrames(1, FrameSeconds);
        events.SetPressed(0, false);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>Points the ray at the interface element with the name or text and leaves it there for one frame (pointer enter).</summary>
    public void Hover(string nameOrText)
    {
        var target = FindElement(nameOrText) ?? throw new InvalidOperationException($"No interface element named or reading '{nameOrText}'.");
        var origin = Camera.MainEye ?? Vector3.Zero;
        UiEventSystem.Current.SetRay(0, origin, Vector3.Normalize(target.transform.position - origin));
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>Takes the ray away from every element for one frame (pointer exit).</summary>
    public void Unhover()
    {
        UiEventSystem.Current.ClearRay(0);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>One index pinch of a tracked hand, with no pointer press: open for a frame, pinched for a frame, open again.</summary>
    public void Pinch(HandSide side)
    {
        var hands = VrRuntime.Instance.Hands;
        hands.SetIndexPinch(side, false);
        World.RunFrames(1, FrameSeconds);
        hands.SetIndexPinch(side, true);
        World.RunFrames(1, FrameSeconds);
        hands.SetIndexPinch(side, false);
        World.RunFrames(1, FrameSeconds);
    }

    /// <summary>Lines of the application logger at a level.</summary>
    public List<string> At(Enums.LoggingLevel level)
    {
        lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Line).ToList();
    }

    /// <summary>Whether a line of the application logger at the level contains the text (Warnings and Errors come tinted).</summary>
    public bool HasLine(Enums.LoggingLevel level, string text) => At(level).Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>How many lines of the application logger at the level contain the text.</summary>
    public int CountLines(Enums.LoggingLevel level, string text) => At(level).Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>How many engine log lines (the logger's lines among them) contain the text.</summary>
    public int CountLogged(string text)
    {
        lock (EngineLines) return EngineLines.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Whether any logger or engine line contains the text.</summary>
    public bool Logged(string text)
    {
        lock (Lines)
            if (Lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal))) return true;
        lock (EngineLines) return EngineLines.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Error lines of both logs, for a road that must run clean.</summary>
    public List<string> Errors()
    {
        var errors = At(Enums.LoggingLevel.Error);
        lock (EngineLines) errors.AddRange(EngineLines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        return errors;
    }

    /// <summary>The last engine log lines, for assertion messages.</summary>
    public string Tail(int count = 15)
    {
        lock (EngineLines) return string.Join("\n", EngineLines.Skip(Math.Max(0, EngineLines.Count - count)).Select(e => e.Message));
    }

    private static GameObject? FindElement(string nameOrText)
    {
        foreach (var text in EngineObject.FindAll<Text>())
            if (text.text == nameOrText) return text.gameObject.GetComponentInParent<Selectable>()?.gameObject ?? text.gameObject;
        foreach (var selectable in EngineObject.FindAll<Selectable>())
            if (selectable.gameObject.name == nameOrText) return selectable.gameObject;
        return GameObject.Find(nameOrText);
    }

    /// <summary>
    /// The repository's assets folder; a temporary copy when packs are left out or the run adds the bare fixture
    /// scene to the build list.
    /// </summary>
    private static string ResolveAssets(string[] leaveOut, int? bareSceneIndex, out string? composed)
    {
        composed = null;
        string assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("The assets folder was not found.");
        if (leaveOut.Length == 0 && bareSceneIndex == null) return assets;
        composed = Path.Combine(Path.GetTempPath(), "stillwend-assets-" + Guid.NewGuid().ToString("N"));
        foreach (var dir in Directory.GetDirectories(assets))
            CopyTree(dir, Path.Combine(composed, Path.GetFileName(dir)), leaveOut);
        string bootTests = Path.Combine(Path.GetDirectoryName(assets)!, "tests", "Stillwend.Tests", "Boot");
        if (bareSceneIndex is int index) AddBareScene(composed, Path.Combine(bootTests, "FixtureScenes", "bare_place.json"), index);
        return composed;
    }

    private static string MakeEmptyAssets(out string? composed)
    {
        composed = Path.Combine(Path.GetTempPath(), "stillwend-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(composed, "content"));
        Directory.CreateDirectory(Path.Combine(composed, "scenes"));
        File.WriteAllText(Path.Combine(composed, "scenes", "build.json"), "{ \"scenes\": [] }");
        return composed;
    }

    private static void AddBareScene(string assets, string sceneFile, int index)
    {
        File.Copy(sceneFile, Path.Combine(assets, "scenes", "bare_place.json"), overwrite: true);
        string buildFile = Path.Combine(assets, "scenes", "build.json");
        var build = JsonNode.Parse(File.ReadAllText(buildFile), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        build["scenes"]!.AsArray().Add(new JsonObject { ["index"] = index, ["name"] = "BarePlace", ["path"] = "bare_place.json" });
        File.WriteAllText(buildFile, build.ToJsonString());
    }

    private static void CopyTree(string from, string to, string[] leaveOut)
    {
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (Array.IndexOf(leaveOut, Path.GetFileName(file)) < 0) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    /// <summary>
    /// Puts a recording receiver in place of the state's screen class for the rest of the run, so a test counts what
    /// the input hub delivers there.
    /// </summary>
    public RecordingReceiver RecordInputs(Enums.AppState state)
    {
        seams.Add(AppManager.UseScreenClass(state, typeof(RecordingReceiver)));
        return recorder ??= new GameObject("Recording Receiver").AddComponent<RecordingReceiver>();
    }

    public void Dispose()
    {
        foreach (var seam in seams) seam.Dispose();
        // The application keeps statics (the root object, the managers); destroying every object clears them.
        World.MakeCurrent();
        var roots = new List<GameObject>();
        foreach (var scene in World.LoadedScenes) roots.AddRange(scene.RootObjects);
        roots.AddRange(World.KeptScene.RootObjects);
        foreach (var go in roots) EngineObject.DestroyImmediate(go);
        Logger.LineWritten -= onLine;
        logSubscription.Dispose();
        app.Dispose();
        // The paths point into folders deleted below; later tests get the ones they had before.
        AppPaths.Current = previousPaths;
        TryDelete(composedAssets);
        if (ownsData) TryDelete(DataFolder);
    }

    /// <summary>Ends the run as the desktop does: the quit event, then the preference store flushed.</summary>
    public void Quit()
    {
        World.SendApplicationQuit();
        Prefs.Save();
    }

    private static void TryDelete(string? folder)
    {
        if (folder == null || !Directory.Exists(folder)) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Where the camera's eye is, for aiming the pointer ray.</summary>
internal static class Camera
{
    /// <summary>The main camera's position, or null when there is none.</summary>
    public static Vector3? MainEye => Stillwend.Engine.Rendering.Camera.main?.transform.position;
}
