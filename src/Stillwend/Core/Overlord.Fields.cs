namespace Stillwend;

// The root object's fields and stored-key names, with the two readers of the toggle fields by toggle name.
public sealed partial class Overlord
{
    /// <summary>Keys of the onboarding's environment-category answers, one per category.</summary>
    public const string environmentCategoryBeachesSelectedKey = "environmentCategoryBeachesSelected",
        environmentCategoryForestsAndJunglesSelectedKey = "environmentCategoryForestsAndJunglesSelected",
        environmentCategoryWaterfallsSelectedKey = "environmentCategoryWaterfallsSelected",
        environmentCategoryManMadeSelectedKey = "environmentCategoryManMadeSelected",
        environmentCategoryMountainsSelectedKey = "environmentCategoryMountainsSelected",
        environmentCategoryRiversAndLakesSelectedKey = "environmentCategoryRiversAndLakesSelected",
        environmentCategorySpaceSelectedKey = "environmentCategorySpaceSelected";

    /// <summary>Keys of the onboarding's answers: the six aims of the questions screen and the reverb answer.</summary>
    public const string onboardingResponseDeepenRelaxationSelectedKey = "onboardingResponseDeepenRelaxationSelected",
        onboardingResponseFindPurposeSelectedKey = "onboardingResponseFindPurposeSelected",
        onboardingResponseGrowCreativitySelectedKey = "onboardingResponseGrowCreativitySelected",
        onboardingResponseLowerAnxietySelectedKey = "onboardingResponseLowerAnxietySelected",
        onboardingResponseReducePhysicalPainSelectedKey = "onboardingResponseReducePhysicalPainSelected",
        onboardingResponseUnlockEnergySelectedKey = "onboardingResponseUnlockEnergySelected",
        onboardingReverbEnabledSelectedKey = "onboardingReverbEnabledSelected";

    /// <summary>Debug counters of the hand rays' rotation offsets, raised by a pinch on the front menu and shown in its debug text.</summary>
    public int leftHandRayToolRotationOffsetX, leftHandRayToolRotationOffsetY, leftHandRayToolRotationOffsetZ,
        rightHandRayToolRotationOffsetX, rightHandRayToolRotationOffsetY, rightHandRayToolRotationOffsetZ;

    /// <summary>Cleared while the scene-entry transition plays.</summary>
    public bool transitionAnimationFinished = true;

    /// <summary>Set by the loader scene when the target scene is in.</summary>
    public bool doneLoadingScene;

    /// <summary>The build index the loader scene loads next.</summary>
    public int currentSceneBuildIndexToLoad = -1;

    /// <summary>Build index of the loader scene.</summary>
    public int sceneLoaderBuildIndex = 39;

    /// <summary>Build index of the float-through-scenes scene.</summary>
    public int floatingThroughScenesIndex = 38;

    /// <summary>Height and distance of the menu canvas in its level position.</summary>
    public float normalCanvasY = 1.6f, normalCanvasZ = 4.57f;

    /// <summary>The front-menu backdrops.</summary>
    public List<Environment> mainMenuEnvironments = new();

    /// <summary>Environments the scene loader treats specially.</summary>
    public Environment? onboardingEnvironment, earthSceneEnvironment;

    /// <summary>Environments without a scene-parent object.</summary>
    public List<Environment> realtimeDayNightEnvironments = new();

    /// <summary>Set while the headset is on.</summary>
    public bool headsetIsOn = true;

    /// <summary>The leaderboard that receives the total seconds meditated.</summary>
    public string hoursAndMinutesMeditatedLeaderboardAPIName = "test_leaderboard";

    /// <summary>The environment categories of onboarding and the front menu, in their fixed order.</summary>
    public List<EnvironmentGroup> environmentCategories = new();

    /// <summary>How many quick meditations the front menu features.</summary>
    public int numberOfFeaturedQuickMeditations = 6;

    /// <summary>The featured quick meditations, rebuilt by the front menu.</summary>
    public List<QuickMeditation> featuredQuickMeditations = new();

    /// <summary>Every quick-meditation preset.</summary>
    public List<QuickMeditation> allQuickMeditations = new();

    /// <summary>The quick meditations of each environment category, rebuilt by the front menu.</summary>
    public List<QuickMeditation> quickMeditationsBeaches = new(), quickMeditationsForestsAndJungles = new(), quickMeditationsManMade = new(),
        quickMeditationsMountains = new(), quickMeditationsRiversAndLakes = new(), quickMeditationsWaterfalls = new();

    /// <summary>The position in <see cref="allQuickMeditations"/> the front menu uses next.</summary>
    public int currentQuickMeditationIndex;

    /// <summary>The onboarding answers and the reverb question's options.</summary>
    public List<OnboardingQuestionResponse> onboardingQuestionResponses = new();

    /// <inheritdoc cref="onboardingQuestionResponses"/>
    public List<OnboardingReverbYesNo> onboardingReverbYesNoOptions = new();

    /// <summary>Set by the onboarding and announcement screens.</summary>
    public bool userHasCompletedOnboarding, userHasSeenAnnouncementScreen;

    /// <summary>Speed of the swaying icons of the environment scenes.</summary>
    public float iconRotationSpeed = 0.5f;

    /// <summary>The colour cycle the video managers use while sleep mode is on.</summary>
    public EnvironmentColors? sleepModeEnvironmentColors;

    /// <summary>The aurora colour numbers (0 to 100) from the aurora table.</summary>
    public List<int> northernLightsAuroraGlowColorNumbers = new(), northernLightsAuroraPlanesColorNumbers = new();

    /// <summary>The video files to copy out of the video pack.</summary>
    public string[] videoFileNamesWithExtensions = Array.Empty<string>();

    /// <summary>The colour filters, their groups, the no-filter entry and the chosen filter.</summary>
    public List<Lut> sourceLuts = new();

    /// <inheritdoc cref="sourceLuts"/>
    public List<CameraFilterCategory> cameraFilterCategories = new();

    /// <inheritdoc cref="sourceLuts"/>
    public Lut? noLut, currentlySelectedLut;

    /// <summary>The toggle rows of the options menu.</summary>
    public List<ExtrasMenuToggle> optionsMenuOtherToggles = new(), optionsMenuAudioToggles = new(), optionsMenuVisualToggles = new();

    /// <summary>The music id that means no music.</summary>
    public string noMusicString = "No_Music";

    /// <summary>The track record that means no music.</summary>
    public MusicTrack? noMusic;

    /// <summary>The toggles, at their defaults until the stored values are read.</summary>
    public bool animalsToggledOn = true, particlesToggledOn = true, platformToggledOn, environmentReverbZonesToggledOn = true,
        motionSpeedNormal = true, windToggledOn = true, highContrastModeToggledOn, lyingDownModeOn, environmentColorChangesToggledOn = true;

    /// <summary>The menu-music and menu-gradient choices.</summary>
    public int currentMenuMusicToggleIndex, currentMenuGradientToggleIndex;

    /// <summary>The user's lifetime statistics; the hours in double so that per-frame sums still count after hundreds of hours.</summary>
    public double totalHoursMeditated;

    /// <inheritdoc cref="totalHoursMeditated"/>
    public int totalNumberOfSessionsCompleted, totalNumberOfAchievementsUnlocked, currentConsecutiveDaysStreak, highestConsecutiveDaysStreak,
        totalNumberOfEventsAttended;

    /// <summary>The current flag of a binary toggle by name; false for any other name.</summary>
    public bool CheckToggleIsOn(string toggle) => toggle switch
    {
        "wind" => windToggledOn,
        "high_contrast_mode" => highContrastModeToggledOn,
        "lying_down_mode" => lyingDownModeOn,
        "platform" => platformToggledOn,
        "environment_color_changes" => environmentColorChangesToggledOn,
        "motion_speed" => motionSpeedNormal,
        "particles" => particlesToggledOn,
        "environment_reverb_zones" => environmentReverbZonesToggledOn,
        "animals" => animalsToggledOn,
        _ => false,
    };

    /// <summary>The index of a toggle with several positions; -1 for any other name.</summary>
    public int CurrentToggleIndex(string whatToToggle) => whatToToggle switch
    {
        "menu_music" => currentMenuMusicToggleIndex,
        "menu_gradient" => currentMenuGradientToggleIndex,
        _ => -1,
    };
}
