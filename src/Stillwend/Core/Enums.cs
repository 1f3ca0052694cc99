namespace Stillwend;

/// <summary>
/// Every enumeration shared by more than one class. Member numbers are stored in authored records and the names of
/// <see cref="LocalizationLanguage"/> and <see cref="UserSettingType"/> are stored as texts, so neither may change.
/// </summary>
public static class Enums
{
    /// <summary>The build edition.</summary>
    public enum StillwendVersion { Solenne = 0, Drowsen = 1, Stillwend = 2 }

    /// <summary>Unused menu item kind, kept for its number.</summary>
    public enum MenuItem { ChooseEnvironmentTitle = 0 }

    /// <summary>Country of an environment.</summary>
    public enum Country { Iceland = 0, USA = 1 }

    /// <summary>The application state.</summary>
    public enum AppState
    {
        Unset = 0, NoInternetMenu = 1, OnboardingScreenHello = 2, OnboardingScreenQuestion = 3, OnboardingScreenEnvironments = 4,
        OnboardingScreenSounds = 5, OnboardingScreenAdvancedAudioSettings = 6, OnboardingScreenReverbYesNo = 7, FrontMenu = 8,
        EnvironmentMenu = 9, EnvironmentGroupsMenu = 10, SimpleEnvironmentMenu = 11, MeditationModesMenu = 12,
        MeditationSeriesMenu = 13, TimerMenu = 14, MusicCategoriesMenu = 15, MusicMenu = 16, MeditationCategoriesMenu = 17,
        OptionsMenu = 18, UserStatsScreen = 19, ExtrasMenu = 20, MeditationSeriesInfo = 21, Credits = 22, InSpot = 23,
        FloatingThroughScenes = 24, SimpleDownloader = 25, PrepareSpot = 26, DownloadAndPrepareMeditation = 27, PauseMenu = 28,
        FloatingThroughScenesPauseMenu = 29, DeepLinkedMeditationLoader = 30, EventScreen = 31, Startup = 32, SessionTypeMenu = 33,
        WelcomeScreen = 34, UpgradeForEventScreen = 35, AnnouncementScreen = 36, LyingDownModeInfoPanelOptionsMenu = 37,
        LyingDownModeInfoPanelGripButton = 38, SpotifyInfoPanel = 39, OptionsMenuControllerInfoScreen = 40,
        SleepModeInfoPanel_1 = 41, SleepModeInfoPanel_2 = 42, LeavingSleepModeInfoPanel = 43,
    }

    /// <summary>Stereoscopic strips or flat 360-degree video.</summary>
    public enum VideoType { Video3D = 0, Video2D = 1 }

    /// <summary>The page shown by the options menu.</summary>
    public enum OptionState { Unset = 0, Audio = 1, Language = 2, FileManagement = 3 }

    /// <summary>The download or preparation sub-state shown over the current state.</summary>
    public enum ModularState { None = 0, SimpleDownloader = 1, PrepareSpot = 2, DownloadAndPrepareContent = 3 }

    /// <summary>How the current chain of menus was entered.</summary>
    public enum MenuAccessPath { FrontMenu = 0, FloatingThroughScenesFrontMenu = 1, PauseMenu = 2, FloatingThroughScenesPauseMenu = 3, MeditationCompleteMenu = 4 }

    /// <summary>The menu that opened the series information screen.</summary>
    public enum MeditationSeriesInfoAccessMenu { MeditationSeriesMenu = 0, PauseMenu = 1, FloatingThroughScenesPauseMenu = 2 }

    /// <summary>The kind of one input event.</summary>
    public enum InputType
    {
        LeftDirectional = 0, RightDirectional = 1, NumberedButton = 2, SelectWithValue = 3, OnHoverWithValue = 4, Back = 5,
        AddToFavorites = 6, FavoritesMenuButton = 7, ControllerBack = 8, StringSelect = 9, OffHoverWithValue = 10, Confirm = 11,
        SelectAll = 12, SliderValue = 13, MainMenu = 14, Options = 15, Extras = 16, MeditationSeriesInfo = 17, Delete = 18,
        TriggerDown = 19, TriggerUp = 20, AdvancedAudioSettings = 21, Next = 22, Skip = 23, Reset = 24,
    }

    /// <summary>The kind of a menu button.</summary>
    public enum ButtonType
    {
        Value = 0, Back = 1, AddToFavorites = 2, FavoritesMenuButton = 3, LeftDirectional = 4, RightDirectional = 5, Page = 6,
        Confirm = 7, SelectAll = 8, MainMenu = 9, Options = 10, Extras = 11, MeditationSeriesInfo = 12, Delete = 13,
        AdvancedAudioSettings = 14, Next = 15, Skip = 16, Reset = 17,
    }

    /// <summary>The sounds the audio manager plays on request.</summary>
    public enum SoundCue
    {
        IntroSound = 0, MenuMusic = 1, WindSound = 2, Select = 3, Back = 4, PageButton = 5, Directional = 6, OnHover = 7,
        OffHover = 8, Pause = 9, Resume = 10, Achievement = 11, Transition = 12,
    }

    /// <summary>The languages of the translation table; the names are stored under "Active_Language".</summary>
    public enum LocalizationLanguage { English = 0, Chinese = 1, Arabic = 2, Japanese = 3, French = 4, German = 5, Spanish = 6 }

    /// <summary>Level of an application log line; <see cref="None"/> as a threshold silences every line.</summary>
    public enum LoggingLevel { Info = 0, Success = 1, Warning = 2, Error = 3, None = 4 }

    /// <summary>The buttons of the pause menu.</summary>
    public enum PauseMenuButtonType
    {
        ChangeSpot = 0, ChangeMeditation = 1, ChangeTimer = 2, ChangeMusic = 3, FavoriteMeditation = 4, FavoriteEnvironment = 5,
        FavoriteMusic = 6,
    }

    /// <summary>The buttons of the front menu; <see cref="None"/> is 13, not the last member.</summary>
    public enum FrontMenuButtonType
    {
        FeaturedMeditation = 0, QuickMeditation = 1, QuickRelaxation = 2, CustomMeditation = 3, Options = 4, UserStats = 5,
        FloatingThroughScenes = 6, CreateRoom = 7, Credits = 8, FeaturedMeditationBullet1 = 9, FeaturedMeditationBullet2 = 10,
        FeaturedMeditationBullet3 = 11, FeaturedMeditationBullet4 = 12, None = 13, Sleep = 14,
    }

    /// <summary>Direction of a navigation row.</summary>
    public enum MenuDirection { Forwards = 0, Backwards = 1 }

    /// <summary>Network side of a navigation row.</summary>
    public enum NetworkType { Either = 0, Client = 1, Server = 2 }

    /// <summary>The buttons of the event screen.</summary>
    public enum EventButton { ContinueEvent = 0, IgnoreEvent = 1 }

    /// <summary>The buttons of the debug menu.</summary>
    public enum DebugButtonType { CompleteMeditation = 0, CompleteConsecutiveDailyMeditation = 1, JoinEvent = 2, ResetAchievements = 3 }

    /// <summary>The main menus a developer test menu names.</summary>
    public enum MainButtonType { Environment = 0, Meditation = 1, Music = 2 }

    /// <summary>The setting a slider edits.</summary>
    public enum SliderType { SpatialDepth = 0, MeditationVolume = 1, MusicVolume = 2, EnvironmentVolume = 3, Brightness = 4, Contrast = 5 }

    /// <summary>The side from which spawned buttons animate in.</summary>
    public enum AnimateDirection { Top = 0, Bottom = 1, Left = 2, Right = 3 }

    /// <summary>The front-menu shortcut that started a forward navigation.</summary>
    public enum NavigationButton { None = 0, QuickMeditation = 1, FeaturedMeditation = 2 }

    /// <summary>The stored user settings; the names of members 0 to 3 and 5 to 7 are stored keys.</summary>
    public enum UserSettingType
    {
        SpatialDepth = 0, MeditationVolume = 1, MusicVolume = 2, EnvironmentVolume = 3, CompletedDownload = 4,
        CurrentQuickMeditationIndex = 5, Brightness = 6, Contrast = 7,
    }

    /// <summary>The user's head pitch class.</summary>
    public enum HeadDirection { Forward = 0, Up = 1, Down = 2 }

    /// <summary>The configured device.</summary>
    public enum DeviceType { Monitor = 0, OculusMobileVR = 1, DesktopVR = 2, MiVR = 3 }

    /// <summary>The controller model shown.</summary>
    public enum ControllerType { Default = 0, OculusGo = 1, GearVR = 2, MiVR = 3, None = 4 }

    /// <summary>How the current meditation was started.</summary>
    public enum MeditationEventType
    {
        FeaturedMeditation = 0, QuickMeditation = 1, CustomMeditation = 2, Event = 3, DeepLinkedMeditation = 4, SleepMeditation = 5,
    }

    /// <summary>Unused achievement kind, kept for its numbers.</summary>
    public enum AchievementType
    {
        ConsecutiveMeditationDays = 0, MeditationsCompleted = 1, EventsJoined = 2, FeaturedOrQuickMeditationStarted = 3,
        CustomMeditationStarted = 4,
    }

    /// <summary>Which meditations an achievement counts.</summary>
    public enum AchievementFilter { Any = 0, Series = 1 }

    /// <summary>Whether an event reports a start or a completion.</summary>
    public enum MeditationProgress { Started = 0, Completed = 1 }

    /// <summary>An extra condition of an achievement.</summary>
    public enum AchievementRestriction { None = 0, ConsecutiveDays = 1 }

    /// <summary>The background look of a content button.</summary>
    public enum ButtonBackgroundType { Custom = 0, None = 1, Dark = 2, Light = 3 }

    /// <summary>Fade state of the front menu.</summary>
    public enum FadingState { FadingOut = 0, FadedOut = 1, FadingIn = 2, FadedIn = 3 }

    /// <summary>The role of this device in a commercial set-up.</summary>
    public enum AppNetworkingMode { Disabled = 0, Client = 1, Server = 2 }

    /// <summary>Toggles of the remote-control screen.</summary>
    public enum RemoteControlToggleType { ControlMode = 0, UserInterface = 1 }

    /// <summary>Buttons of the remote-control screen.</summary>
    public enum RemoteControlButtonType
    {
        RestartHeadset = 0, SettingsMenu = 1, BackToDeviceList = 2, Connect = 3, CancelConnect = 4, ConfirmSettings = 5, WifiSetup = 6,
    }
}
