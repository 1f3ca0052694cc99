using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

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

    /// <summary>The creation order: single instance, configuration, logger, device checks, language and tables, resets, device set-up.</summary>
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
        CreateManagersAndLoadStoredData();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        logger = null;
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
}
