using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.PlatformSdk;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;

namespace Stillwend.Tests.Platform;

/// <summary>
/// A world on a manual clock with an in-memory preference store, a root object over a small configuration, the
/// local platform stand-in and the application log captured. The root object is the real one: it creates its managers
/// at once and runs the start-up road (platform, user id, the achievement hold and its release) on the first frame.
/// </summary>
internal sealed class PlatformBed : IDisposable
{
    private readonly Action<Enums.LoggingLevel, string> onLine;
    private readonly IDisposable engineSubscription;
    private readonly GameObject rootObject;

    public PlatformBed(LocalPlatformOptions? platform = null, Preferences? prefs = null, bool withPlatform = true, DateTime? now = null)
    {
        EngineLog.WriteToConsole = false;
        Clock = new ManualClock(now);
        World = new World(Clock);
        Prefs = prefs ?? Preferences.InMemory();
        Preferences.Current = Prefs;
        engineSubscription = EngineLog.Subscribe(e => { lock (EngineLines) EngineLines.Add(e.Message); });
        onLine = (_, line) => { lock (Lines) Lines.Add(line); };
        Logger.LineWritten += onLine;
        if (withPlatform) Sdk = new LocalPlatformSdk(World, platform ?? new LocalPlatformOptions());

        Config = new Config();
        Config.Localization.LocalizationFile = TextAsset.FromText("ID,English,French,German,Chinese,Japanese,Arabic,Spanish\n", "table.csv");
        Config.BreathVisualizer.BreathVisualizerTextFile = TextAsset.FromText("FileName,Cues\n", "cues.csv");
        Config.MetaBiometricsDemo.MetaBiometricsTextFile = TextAsset.FromText("Label\nNorthernLights,a_10,b_20\n", "aurora.csv");
        // As shipped: without internet the start-up still pulls from the platform, which releases the achievement hold.
        Config.Debugging.SyncAchievementsWithoutInternet = true;

        rootObject = new GameObject("Overlord");
        rootObject.SetActive(false);
        Root = rootObject.AddComponent<Overlord>();
        Root.SelectedConfig = Config;
        rootObject.SetActive(true);
    }

    public ManualClock Clock { get; }
    public World World { get; }
    public Preferences Prefs { get; }
    public LocalPlatformSdk? Sdk { get; }
    public Config Config { get; }
    public Overlord Root { get; }
    public List<string> Lines { get; } = new();
    public List<string> EngineLines { get; } = new();

    /// <summary>Adds an enabled achievement and loads its stored state, as the catalogue loader does.</summary>
    public Achievement Add(string id, int goal = 0, Enums.MeditationProgress trigger = Enums.MeditationProgress.Completed,
        Enums.AchievementFilter filter = Enums.AchievementFilter.Any, Enums.AchievementRestriction restriction = Enums.AchievementRestriction.None,
        params Enums.MeditationEventType[] types)
    {
        var a = new Achievement
        {
            PlatformAchievementID = id, GoalNumber = goal, ProgressTrigger = trigger, Filter = filter, Restriction = restriction,
            EventTypes = types.Length > 0 ? new List<Enums.MeditationEventType>(types) : new List<Enums.MeditationEventType> { Enums.MeditationEventType.QuickMeditation },
        };
        a.OnEnable();
        Config.Achievements.EnabledAchievements.Add(a);
        return a;
    }

    /// <summary>Frames the root object's start-up road needs: platform ready, then the user and the pull answered.</summary>
    public const int StartUpFrames = 4;

    /// <summary>
    /// Lets the root object's start-up finish (its own platform start and pull), then initialises the platform through
    /// the adapter (declaring the achievements) and runs until it is ready.
    /// </summary>
    public void InitializePlatform()
    {
        Frames(StartUpFrames);
        bool ready = false;
        Config.Platform.InitializePlatform(() => ready = true);
        Frames(2);
        Assert.True(ready);
    }

    public void Frames(int n = 2) => World.RunFrames(n, 1.0 / 72.0);

    /// <summary>Makes scenes and templates load from the repository's assets folder.</summary>
    public static void UseRepositoryAssets(World world)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "templates"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var director = SceneManager.Initialise(world, Path.Combine(dir!.FullName, "assets"));
        director.ParseOnLoadingThread = false;
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(rootObject);
        Sdk?.Dispose();
        Logger.LineWritten -= onLine;
        engineSubscription.Dispose();
        Prefs.Dispose();
    }
}
