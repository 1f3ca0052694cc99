using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>
/// The menu templates each screen instantiates, named by their paths under <c>assets/templates</c> and built when
/// first instantiated; four of the fields are materials.
/// </summary>
public sealed class MenuElements : AuthoredRecord
{
    /// <summary>The MenuTemplate template.</summary>
    public TemplateRef MenuTemplate = new();

    /// <summary>The MenuTemplateMotionFeature template.</summary>
    public TemplateRef MenuTemplateMotionFeature = new();

    /// <summary>The MenuTemplateOptions template.</summary>
    public TemplateRef MenuTemplateOptions = new();

    /// <summary>The MenuTemplateOnboarding template.</summary>
    public TemplateRef MenuTemplateOnboarding = new();

    /// <summary>The PageButton template.</summary>
    public TemplateRef PageButton = new();

    /// <summary>The PageButtonMotionFeature template.</summary>
    public TemplateRef PageButtonMotionFeature = new();

    /// <summary>The TopMenuButton template.</summary>
    public TemplateRef TopMenuButton = new();

    /// <summary>The TopMenuButtonMotionFeature template.</summary>
    public TemplateRef TopMenuButtonMotionFeature = new();

    /// <summary>The TopMenuButtonOptionsMenu template.</summary>
    public TemplateRef TopMenuButtonOptionsMenu = new();

    /// <summary>The EnvironmentButtonGrid template.</summary>
    public TemplateRef EnvironmentButtonGrid = new();

    /// <summary>The EnvironmentMenuButton template.</summary>
    public TemplateRef EnvironmentMenuButton = new();

    /// <summary>The FavoritesMenuButton template.</summary>
    public TemplateRef FavoritesMenuButton = new();

    /// <summary>The EnvironmentGroupsMenuButton template.</summary>
    public TemplateRef EnvironmentGroupsMenuButton = new();

    /// <summary>The SimpleEnvirommentButtonGrid template.</summary>
    public TemplateRef SimpleEnvirommentButtonGrid = new();

    /// <summary>The SimpleEnvironmentButton template.</summary>
    public TemplateRef SimpleEnvironmentButton = new();

    /// <summary>The MeditationTypeButtonGrid template.</summary>
    public TemplateRef MeditationTypeButtonGrid = new();

    /// <summary>The MeditationTypeButton template.</summary>
    public TemplateRef MeditationTypeButton = new();

    /// <summary>The MeditationTypeButtonMotionFeature template.</summary>
    public TemplateRef MeditationTypeButtonMotionFeature = new();

    /// <summary>The MeditationTimerLayout template.</summary>
    public TemplateRef MeditationTimerLayout = new();

    /// <summary>The MeditationTimerLayoutMotionFeature template.</summary>
    public TemplateRef MeditationTimerLayoutMotionFeature = new();

    /// <summary>The MeditationTimerButton template.</summary>
    public TemplateRef MeditationTimerButton = new();

    /// <summary>The MeditationTimerButtonMotionFeature template.</summary>
    public TemplateRef MeditationTimerButtonMotionFeature = new();

    /// <summary>The MeditationCategoryButtonGrid template.</summary>
    public TemplateRef MeditationCategoryButtonGrid = new();

    /// <summary>The FavoritedMeditationsButtonGrid template.</summary>
    public TemplateRef FavoritedMeditationsButtonGrid = new();

    /// <summary>The MeditationCategoryButton template.</summary>
    public TemplateRef MeditationCategoryButton = new();

    /// <summary>The MeditationCategoryButtonMotionFeature template.</summary>
    public TemplateRef MeditationCategoryButtonMotionFeature = new();

    /// <summary>The MeditationSeriesLayout template.</summary>
    public TemplateRef MeditationSeriesLayout = new();

    /// <summary>The MeditationSeriesLayoutMotionFeature template.</summary>
    public TemplateRef MeditationSeriesLayoutMotionFeature = new();

    /// <summary>The MeditationButton template.</summary>
    public TemplateRef MeditationButton = new();

    /// <summary>The MeditationButtonMotionFeature template.</summary>
    public TemplateRef MeditationButtonMotionFeature = new();

    /// <summary>The MusicLayout template.</summary>
    public TemplateRef MusicLayout = new();

    /// <summary>The MusicCategoryButton template.</summary>
    public TemplateRef MusicCategoryButton = new();

    /// <summary>The MusicButton template.</summary>
    public TemplateRef MusicButton = new();

    /// <summary>The MusicButtonMotionFeature template.</summary>
    public TemplateRef MusicButtonMotionFeature = new();

    /// <summary>The MusicCategoriesMenuLayout template.</summary>
    public TemplateRef MusicCategoriesMenuLayout = new();

    /// <summary>The SpotifyInfoPanel template.</summary>
    public TemplateRef SpotifyInfoPanel = new();

    /// <summary>The OptionsMenuLayout template.</summary>
    public TemplateRef OptionsMenuLayout = new();

    /// <summary>The AudioMenuLayout template.</summary>
    public TemplateRef AudioMenuLayout = new();

    /// <summary>The AudioPresetButton template.</summary>
    public TemplateRef AudioPresetButton = new();

    /// <summary>The LanguagePresetButton template.</summary>
    public TemplateRef LanguagePresetButton = new();

    /// <summary>The OptionsMenuToggleButton template.</summary>
    public TemplateRef OptionsMenuToggleButton = new();

    /// <summary>The LyingDownModeInfoPanelOptionsMenu template.</summary>
    public TemplateRef LyingDownModeInfoPanelOptionsMenu = new();

    /// <summary>The LyingDownModeInfoPanelGripButton template.</summary>
    public TemplateRef LyingDownModeInfoPanelGripButton = new();

    /// <summary>The OptionsMenuControllerInfoScreen template.</summary>
    public TemplateRef OptionsMenuControllerInfoScreen = new();

    /// <summary>The SleepModeInfoPanel_1 template.</summary>
    public TemplateRef SleepModeInfoPanel_1 = new();

    /// <summary>The SleepModeInfoPanel_2 template.</summary>
    public TemplateRef SleepModeInfoPanel_2 = new();

    /// <summary>The LeavingSleepModeInfoPanel template.</summary>
    public TemplateRef LeavingSleepModeInfoPanel = new();

    /// <summary>The ExtrasMenuLutButton template.</summary>
    public TemplateRef ExtrasMenuLutButton = new();

    /// <summary>The ExtrasMenuToggleButton template.</summary>
    public TemplateRef ExtrasMenuToggleButton = new();

    /// <summary>The UserStatsScreen template.</summary>
    public TemplateRef UserStatsScreen = new();

    /// <summary>The OnboardingScreenHello template.</summary>
    public TemplateRef OnboardingScreenHello = new();

    /// <summary>The OnboardingScreenQuestion template.</summary>
    public TemplateRef OnboardingScreenQuestion = new();

    /// <summary>The OnboardingScreenEnvironments template.</summary>
    public TemplateRef OnboardingScreenEnvironments = new();

    /// <summary>The OnboardingScreenSounds template.</summary>
    public TemplateRef OnboardingScreenSounds = new();

    /// <summary>The OnboardingScreenAdvancedAudioSettings template.</summary>
    public TemplateRef OnboardingScreenAdvancedAudioSettings = new();

    /// <summary>The OnboardingScreenQuestionResponseButton template.</summary>
    public TemplateRef OnboardingScreenQuestionResponseButton = new();

    /// <summary>The OnboardingScreenReverbYesNo template.</summary>
    public TemplateRef OnboardingScreenReverbYesNo = new();

    /// <summary>The OnboardingScreenReverbYesNoButton template.</summary>
    public TemplateRef OnboardingScreenReverbYesNoButton = new();

    /// <summary>The MeditationSeriesInfoMenu template.</summary>
    public TemplateRef MeditationSeriesInfoMenu = new();

    /// <summary>The MeditationSeriesInfoMenuMotionFeature template.</summary>
    public TemplateRef MeditationSeriesInfoMenuMotionFeature = new();

    /// <summary>The DownloadAndPrepareMenu template.</summary>
    public TemplateRef DownloadAndPrepareMenu = new();

    /// <summary>The FrontMenuLayout template.</summary>
    public TemplateRef FrontMenuLayout = new();

    /// <summary>The FeaturedMeditationBullet template.</summary>
    public TemplateRef FeaturedMeditationBullet = new();

    /// <summary>The AnnouncementScreen template.</summary>
    public TemplateRef AnnouncementScreen = new();

    /// <summary>The FrontMenuMeta template.</summary>
    public TemplateRef FrontMenuMeta = new();

    /// <summary>The PauseMenu template.</summary>
    public TemplateRef PauseMenu = new();

    /// <summary>The FloatingThroughScenesPauseMenu template.</summary>
    public TemplateRef FloatingThroughScenesPauseMenu = new();

    /// <summary>The MeditationCompleteMenu template.</summary>
    public TemplateRef MeditationCompleteMenu = new();

    /// <summary>The MeditationCompleteMenuFavorites template.</summary>
    public TemplateRef MeditationCompleteMenuFavorites = new();

    /// <summary>The NoInternetMenu template.</summary>
    public TemplateRef NoInternetMenu = new();

    /// <summary>The Button3DMaterial material.</summary>
    public AssetRef<Material> Button3DMaterial = new();

    /// <summary>The UIOnTopMaterial material.</summary>
    public AssetRef<Material> UIOnTopMaterial = new();

    /// <summary>The MenuSphereMaterial material.</summary>
    public AssetRef<Material> MenuSphereMaterial = new();

    /// <summary>The IconMaterial material.</summary>
    public AssetRef<Material> IconMaterial = new();

    /// <summary>The SparkleParticle template.</summary>
    public TemplateRef SparkleParticle = new();

    /// <summary>The TransitionAnimation template.</summary>
    public TemplateRef TransitionAnimation = new();

    /// <summary>The EventWelcomeScreen template.</summary>
    public TemplateRef EventWelcomeScreen = new();

    /// <summary>The UpgradeForEvent template.</summary>
    public TemplateRef UpgradeForEvent = new();

    /// <summary>The AchievementVR template.</summary>
    public TemplateRef AchievementVR = new();

    /// <summary>The Achievement2D template.</summary>
    public TemplateRef Achievement2D = new();

    /// <summary>The RemoteControlInterface template.</summary>
    public TemplateRef RemoteControlInterface = new();

    /// <summary>The RemoteHeadsetButton template.</summary>
    public TemplateRef RemoteHeadsetButton = new();

    /// <summary>The KeyboardButton template.</summary>
    public TemplateRef KeyboardButton = new();

    /// <summary>The KeyboardText template.</summary>
    public TemplateRef KeyboardText = new();

    /// <summary>The StartupMenu template.</summary>
    public TemplateRef StartupMenu = new();

    /// <summary>The WelcomeScreen template.</summary>
    public TemplateRef WelcomeScreen = new();

    /// <summary>The SessionTypeButtonGrid template.</summary>
    public TemplateRef SessionTypeButtonGrid = new();

    /// <summary>The SessionTypeButton template.</summary>
    public TemplateRef SessionTypeButton = new();

    /// <summary>The RecenterViewMenu template.</summary>
    public TemplateRef RecenterViewMenu = new();
}
