using System.Collections;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// The one root object of the running application: created once, kept across every scene load, and the place where
/// every part finds the configuration, the managers and the user's settings.
/// </summary>
public sealed partial class Overlord : Behaviour
{
    /// <summary>Build index of the onboarding scene on a first-generation Quest.</summary>
    public const int onboardingSceneIndexQuest1 = 68;

    /// <summary>Build index of the onboarding scene on other headsets.</summary>
    public const int onboardingSceneIndexQuest2 = 2;

    /// <summary>Key of the stored int that is 1 once onboarding is complete.</summary>
    public const string userHasCompletedOnboardingKey = "userHasCompletedOnboarding";

    /// <summary>Key of the stored flag written by the announcement screen.</summary>
    public const string userHasSeenAnnouncementScreenKey = "userHasSeenAnnouncementScreen";

    /// <summary>Speed of the front menu's panning featured image.</summary>
    public const float frontMenuFeaturedImagePanSpeed = 0.1f;

    private static Overlord? instance;
    private static Logger? logger;
    private static DownloadManager? downloadManager;
    private static AppManager? appManager;
    private static InputHandler? inputHandler;
    private static MeditationManager? meditationManager;

    /// <summary>The application-state machine, or null before the root object created it.</summary>
    public static AppManager? AppManager => appManager.Alive() ? appManager : null;

    /// <summary>The input hub, or null before the root object created it.</summary>
    public static InputHandler? InputHandler => inputHandler.Alive() ? inputHandler : null;

    /// <summary>The session runner, or null before the root object created it.</summary>
    public static MeditationManager? MeditationManager => meditationManager.Alive() ? meditationManager : null;

    /// <summary>The headset runtime's screen fade; the picture is black from the root object's creation until start-up fades it in.</summary>
    public static ScreenFade? ScreenFader { get; private set; }

    /// <summary>The live root object, or null.</summary>
    public static Overlord? Instance => instance.Alive() ? instance : null;

    /// <summary>The root configuration record; requires the root object and its configuration.</summary>
    public static Config Config =>
        Instance?.SelectedConfig ?? throw new InvalidOperationException("Overlord.Config needs the root object and its SelectedConfig.");

    /// <summary>The application logger, or null before the root object created it.</summary>
    public static Logger? Logger => logger.Alive() ? logger : null;

    /// <summary>The content-download manager, or null before it is created.</summary>
    public static DownloadManager? DownloadManager => downloadManager.Alive() ? downloadManager : null;

    /// <summary>The logged-in platform user's id; 0, and writes ignored, while there is no root object.</summary>
    public static ulong OculusID
    {
        get => Instance?._OculusID ?? 0;
        set
        {
            if (Instance is { } root) root._OculusID = value;
        }
    }

    /// <summary>The root configuration record (authored on the root object's template).</summary>
    public Config? SelectedConfig;

    /// <summary>The root object's authored lists, copied into its fields at creation.</summary>
    public RootObjectSettings? RootSettings;

    /// <summary>The spawned audio manager.</summary>
    public AudioManager? AudioManager;

    private ulong _OculusID;

    /// <summary>
    /// The creation order, in one go: a copy of a live root object destroys itself; otherwise the object survives scene
    /// loads and becomes the instance; the post effect is waited for; then, with the configuration: the quick-meditation
    /// index, the monitor's keep-awake, the logger, the device checks, the language and translation table, the breathing
    /// and biometrics tables, the debug resets, the device set-up, the four managers (each on its own child object), the
    /// audio manager, the debug menu, the colours, the black picture, and last the stored data: favourites, toggles
    /// (applied to the scene), statistics and content packs.
    /// </summary>
    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = this;
        StartRoutine(InitializePostEffect());
        if (SelectedConfig == null)
        {
            EngineLog.Error("Config is not set.");
            return;
        }
        RootSettings?.ApplyTo(this);

        currentQuickMeditationIndex = UserSettings.GetCurrentQuickMeditationIndex();
        if (SelectedConfig.DeviceInformation.DeviceType == Enums.DeviceType.Monitor && World.Current != null) World.Current.App.KeepScreenAwake = true;

        var loggerObject = new GameObject("Logger");
        loggerObject.transform.SetParent(transform, false);
        logger = loggerObject.AddComponent<Logger>();
        ConnectionHelper.Start();

        SelectedConfig.DeviceInformation.CheckOculusGo();

        var systemLanguage = World.Current?.App.SystemLanguage ?? SystemLanguage.English;
        EngineLog.Info("systemLanguage: " + systemLanguage);
        // The device's language is only the first choice: a language chosen in the options menu is kept.
        if (!Preferences.Current.HasKey(UserSettings.LanguageKey)) UserSettings.SaveLanguageSetting(LanguageOf(systemLanguage));

        SelectedConfig.Localization.LoadLocalizationFile();
        SelectedConfig.Localization.Language = UserSettings.GetLanguageSetting();

        SelectedConfig.BreathVisualizer.LoadBreathVisualizerTextFile();
        SelectedConfig.MetaBiometricsDemo.LoadMetaBiometricsTextFile();

        if (SelectedConfig.Debugging.ResetStoredPreferences)
        {
            Stillwend.Logger.Write(Enums.LoggingLevel.Info, "Clearing user settings.");
            UserSettings.ClearAll();
        }

        if (SelectedConfig.Debugging.ResetAchievements) AchievementHelper.ResetAchievements();

        SelectedConfig.DeviceInformation.SetupDevice();

        // Each manager's own creation runs as it is added, before the next one: the state manager makes the session
        // and finds the menu canvas first.
        appManager = AddManager<AppManager>("App Manager");
        inputHandler = AddManager<InputHandler>("Input Handler");
        downloadManager = AddManager<DownloadManager>("Download Manager");
        meditationManager = AddManager<MeditationManager>("Meditation Manager");

        SelectedConfig.Audio.SpawnAudioManager(transform);
        SelectedConfig.Debugging.SpawnDebugMenuIfEnabled();
        SelectedConfig.Colors.SetupColors();

        // The picture stays black until the start-up fades it in.
        ScreenFader = VrRuntime.Instance.ScreenFade;
        ScreenFader.SetFadeLevel(1f);

        // The stored data last: the favourites' lookups by name need the translation table. A bad stored value or a
        // missing file is handled where it is read and never stops the creation order.
        LoadFavorites();
        GetToggleSettings();
        AppManager?.ApplyToggleSettings();
        GetUserStats();
        LoadAssetBundles();
    }

    private T AddManager<T>(string objectName) where T : Component
    {
        var go = new GameObject(objectName);
        go.transform.SetParent(transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>First frame: the start-up sequence.</summary>
    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        AppManager?.StartApp();
    }

    /// <summary>Every frame: F1 opens or closes the debug menu, when the debugging switches allow it.</summary>
    protected override void Update()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (Input.GetKeyDown(KeyCode.F1)) SelectedConfig?.Debugging?.ToggleDebugMenu();
    }

    /// <summary>Waits for the centre eye, then takes its post effect on with the colour lookup off.</summary>
    private IEnumerator InitializePostEffect()
    {
        while (OVRCameraRig == null || !OVRCameraRig.centerEyeAnchor.Alive()) yield return null;
        postEffect = OVRCameraRig.centerEyeAnchor.GetComponent<PostEffect>();
        if (postEffect != null)
        {
            postEffect.enabled = true;
            postEffect.lookupEnabled = false;
        }
        else Logger.Write(Enums.LoggingLevel.Warning, "The centre eye has no post effect; brightness, contrast and filters have nothing to act on.");
        yield return null;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        logger = null;
        ConnectionHelper.Clear();
        downloadManager = null;
        ForgetManagers();
    }

    /// <summary>The translation language of a system language: the six of the table by name, everything else English.</summary>
    public static Enums.LocalizationLanguage LanguageOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Arabic => Enums.LocalizationLanguage.Arabic,
        SystemLanguage.Chinese => Enums.LocalizationLanguage.Chinese,
        SystemLanguage.French => Enums.LocalizationLanguage.French,
        SystemLanguage.German => Enums.LocalizationLanguage.German,
        SystemLanguage.Japanese => Enums.LocalizationLanguage.Japanese,
        SystemLanguage.Spanish => Enums.LocalizationLanguage.Spanish,
        _ => Enums.LocalizationLanguage.English,
    };

    /// <summary>Makes the download manager reachable through <see cref="DownloadManager"/>; called when it is created.</summary>
    internal static void RegisterDownloadManager(DownloadManager manager) => downloadManager = manager;

    private static void ForgetManagers()
    {
        appManager = null;
        inputHandler = null;
        meditationManager = null;
        ScreenFader = null;
    }
}
