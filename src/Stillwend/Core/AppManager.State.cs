using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend;

public sealed partial class AppManager
{
    /// <summary>The class name of each state's screen; a name with no class yet (its screen comes later) resolves to none.</summary>
    private static readonly string?[] MenuClassNames = BuildMenuClassNames();
    private static readonly Type?[] MenuClasses = ResolveMenuClasses();

    private readonly HashSet<string> _reportedMissingTemplates = new(StringComparer.Ordinal);
    private GameObject? _lastSpawnedMenu;

    /// <summary>The one navigation record: state, modular sub-state, access path and series-info origin.</summary>
    public static Structs.AppStateWrapper AppState { get; private set; } = new();

    /// <summary>The first front-menu screen of the run is created without being opened.</summary>
    public bool spawningFrontMenuForFirstTime = true;

    /// <summary>An event, upgrade or announcement screen is up; while set a switch to the front menu is refused.</summary>
    public bool showingEventScreen, showingUpgradeForEventScreen, showingAnnouncementScreen;

    /// <summary>The remote-control screen, when one is shown; nothing here sets it.</summary>
    public object? RemoteControlInterface { get; set; }

    /// <summary>The screen object created by the last switch, or null.</summary>
    public GameObject? LastSpawnedMenu => _lastSpawnedMenu.Alive() ? _lastSpawnedMenu : null;

    /// <summary>Moves the application to a state: removes the previous screen, creates the new one and reapplies the overlay materials.</summary>
    public void SwitchState(Enums.AppState newState, bool isForward, bool shouldFade, bool resetToFrontMenu)
    {
        if (newState == Enums.AppState.FrontMenu && (showingEventScreen || showingUpgradeForEventScreen || showingAnnouncementScreen)) return;

        if (AppState.ModularState == Enums.ModularState.None)
        {
            Logger.Write(Enums.LoggingLevel.Info, "Switching to new state: " + newState);
            AppState.AppState = newState;
        }
        if (_lastSpawnedMenu.Alive()) Destroy(_lastSpawnedMenu);
        StartRoutine(ShowOrHideHandRaysBasedOnAppState(newState));
        canRegisterNewHandPinch = false;
        if (newState != Enums.AppState.LyingDownModeInfoPanelGripButton) DestroyAnyLyingDownModeGripPanels();

        var menus = Overlord.Instance?.SelectedConfig?.MenuElements;
        switch (newState)
        {
            case Enums.AppState.NoInternetMenu: SpawnScreen(menus?.NoInternetMenu, nameof(MenuElements.NoInternetMenu)); break;
            case Enums.AppState.OnboardingScreenHello:
                SpawnScreen(menus?.MenuTemplateOnboarding, nameof(MenuElements.MenuTemplateOnboarding));
                Overlord.ScreenFader?.Fade(1f, 0f, 3f);
                AttachAndDisplay(isForward);
                break;
            case Enums.AppState.OnboardingScreenQuestion:
            case Enums.AppState.OnboardingScreenEnvironments:
            case Enums.AppState.OnboardingScreenSounds:
            case Enums.AppState.OnboardingScreenAdvancedAudioSettings:
            case Enums.AppState.OnboardingScreenReverbYesNo:
                SpawnGeneric(menus?.MenuTemplateOnboarding, nameof(MenuElements.MenuTemplateOnboarding), isForward);
                break;
            case Enums.AppState.FrontMenu: SwitchToFrontMenu(menus, shouldFade); break;
            case Enums.AppState.UserStatsScreen: SpawnScreen(menus?.UserStatsScreen, nameof(MenuElements.UserStatsScreen)); break;
            case Enums.AppState.InSpot:
                if (!userHitAcceptOnLyingDownModePanel) Overlord.MeditationManager?.StartMeditation();
                break;
            case Enums.AppState.FloatingThroughScenes:
                if (!resumingMotionFromLyingDownPanel && Overlord.Instance is { } root)
                    StartRoutine(LoadFloatingThroughScenes(root.floatingThroughScenesIndex, null));
                break;
            case Enums.AppState.PauseMenu:
                AppState.MenuAccessPath = Enums.MenuAccessPath.PauseMenu;
                SpawnScreen(menus?.PauseMenu, nameof(MenuElements.PauseMenu));
                break;
            case Enums.AppState.FloatingThroughScenesPauseMenu:
                AppState.MenuAccessPath = Enums.MenuAccessPath.FloatingThroughScenesPauseMenu;
                SpawnScreen(menus?.FloatingThroughScenesPauseMenu, nameof(MenuElements.FloatingThroughScenesPauseMenu));
                break;
            case Enums.AppState.DeepLinkedMeditationLoader:
                var loader = new GameObject("Deep Linked Meditation Loader");
                loader.AddComponent<DeepLinkedMeditationLoader>();
                _lastSpawnedMenu = loader;
                break;
            case Enums.AppState.EventScreen: SpawnScreen(menus?.EventWelcomeScreen, nameof(MenuElements.EventWelcomeScreen)); break;
            case Enums.AppState.Startup: SpawnScreen(menus?.StartupMenu, nameof(MenuElements.StartupMenu)); break;
            case Enums.AppState.WelcomeScreen: SpawnScreen(menus?.WelcomeScreen, nameof(MenuElements.WelcomeScreen)); break;
            case Enums.AppState.UpgradeForEventScreen: SpawnScreen(menus?.UpgradeForEvent, nameof(MenuElements.UpgradeForEvent)); break;
            case Enums.AppState.AnnouncementScreen: SpawnScreen(menus?.AnnouncementScreen, nameof(MenuElements.AnnouncementScreen)); break;
            case Enums.AppState.LyingDownModeInfoPanelOptionsMenu:
            case Enums.AppState.OptionsMenuControllerInfoScreen:
                // Entered by the options toggles directly, which show these panels themselves.
                break;
            case Enums.AppState.LyingDownModeInfoPanelGripButton:
                SpawnScreen(menus?.LyingDownModeInfoPanelGripButton, nameof(MenuElements.LyingDownModeInfoPanelGripButton));
                break;
            case Enums.AppState.SpotifyInfoPanel: SpawnScreen(menus?.SpotifyInfoPanel, nameof(MenuElements.SpotifyInfoPanel)); break;
            case Enums.AppState.SleepModeInfoPanel_1: SpawnScreen(menus?.SleepModeInfoPanel_1, nameof(MenuElements.SleepModeInfoPanel_1)); break;
            case Enums.AppState.SleepModeInfoPanel_2: SpawnScreen(menus?.SleepModeInfoPanel_2, nameof(MenuElements.SleepModeInfoPanel_2)); break;
            case Enums.AppState.LeavingSleepModeInfoPanel:
                SpawnScreen(menus?.LeavingSleepModeInfoPanel, nameof(MenuElements.LeavingSleepModeInfoPanel));
                break;
            default:
                // The generic road, the modular states' re-created screen included; Unset and values outside the
                // enumeration attach nothing.
                SpawnGeneric(menus?.MenuTemplate, nameof(MenuElements.MenuTemplate), isForward);
                break;
        }

        ApplyOverlayMaterials();
    }

    /// <summary>The menu class of the current state, or null for a state without one (such a state receives no input).</summary>
    public Type? GetCurrentMenuType()
    {
        int i = (int)AppState.AppState;
        return i >= 0 && i < MenuClasses.Length ? MenuClasses[i] : null;
    }

    /// <summary>Creates the template as the parent's first child (drawn behind its siblings) and returns it.</summary>
    public GameObject? SpawnMenuElement(GameObject? template, Transform? parent)
    {
        if (template == null) return null;
        var spawned = Instantiate(template, parent);
        spawned.transform.SetAsFirstSibling();
        return spawned;
    }

    /// <summary>Destroys every lying-down grip panel; unless one was accepted, the next grip shows the panel again.</summary>
    public void DestroyAnyLyingDownModeGripPanels()
    {
        foreach (var panel in FindAll<LyingDownModeInfoPanelGripButton>()) Destroy(panel.gameObject);
        if (!userHitAcceptOnLyingDownModePanel) userHasSeenLyingDownModeInfoPanel = false;
    }

    /// <summary>The remainder of k by n, made non-negative by adding n.</summary>
    public static float Mod(float k, float n)
    {
        float r = k % n;
        return r < 0 ? r + n : r;
    }

    private void SwitchToFrontMenu(MenuElements? menus, bool shouldFade)
    {
        Session.SleepModeOn = false;
        AppState.MenuAccessPath = Enums.MenuAccessPath.FrontMenu;
        MoveCanvasToInLevelPosition();
        SpawnScreen(menus?.FrontMenuLayout, nameof(MenuElements.FrontMenuLayout));
        if (!spawningFrontMenuForFirstTime && _lastSpawnedMenu.Alive()) _lastSpawnedMenu!.GetComponent<FrontMenu>()?.Display();
        spawningFrontMenuForFirstTime = false;
        if (shouldFade) Overlord.ScreenFader?.Fade(1f, 0f, 1f);
    }

    private void SpawnScreen(TemplateRef? template, string field)
    {
        _lastSpawnedMenu = null;
        if (template == null || !template.IsSet)
        {
            // The screens come with later work: say once per template that it is not there, and go on with the switch.
            if (_reportedMissingTemplates.Add(field))
                Logger.Write(Enums.LoggingLevel.Warning, $"The screen template MenuElements.{field} is not set; state {AppState.AppState} shows no screen.");
            return;
        }
        // A screen not authored yet is expected: only the Warning below. One that is there but fails to build gets
        // the template loader's Error too.
        var loaded = TemplateFileExists(template.Text) ? template.Load() : null;
        if (loaded == null)
        {
            if (_reportedMissingTemplates.Add(field))
                Logger.Write(Enums.LoggingLevel.Warning, $"The screen template MenuElements.{field} ('{template.Text}') is missing; state {AppState.AppState} shows no screen.");
            return;
        }
        _lastSpawnedMenu = SpawnMenuElement(loaded, _mainCanvasTransform);
    }

    private static bool TemplateFileExists(string path)
    {
        string? assets = Stillwend.Engine.Scenes.SceneManager.Director.AssetsFolder;
        if (assets == null) return false;
        string file = System.IO.Path.Combine(assets, "templates", path);
        return File.Exists(file) || File.Exists(file + ".json");
    }

    private void SpawnGeneric(TemplateRef? template, string field, bool isForward)
    {
        SpawnScreen(template, field);
        AttachAndDisplay(isForward);
    }

    private void AttachAndDisplay(bool isForward)
    {
        var type = GetCurrentMenuType();
        if (type == null || !_lastSpawnedMenu.Alive()) return;
        _lastSpawnedMenu!.AddComponent(type);
        if (_lastSpawnedMenu.GetComponent(type) is ContentMenu menu) menu.Display(isForward);
    }

    private static void ApplyOverlayMaterials()
    {
        var canvas = Overlord.Instance?.InGameElements?.CanvasObject;
        if (canvas.Alive()) canvas!.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }

    private static string?[] BuildMenuClassNames()
    {
        var names = new string?[44];
        void Set(Enums.AppState s, string n) => names[(int)s] = n;
        Set(Enums.AppState.NoInternetMenu, "NoInternetMenu");
        Set(Enums.AppState.OnboardingScreenHello, "OnboardingScreenHello");
        Set(Enums.AppState.OnboardingScreenQuestion, "OnboardingScreenQuestions");
        Set(Enums.AppState.OnboardingScreenEnvironments, "OnboardingScreenEnvironments");
        Set(Enums.AppState.OnboardingScreenSounds, "OnboardingScreenSounds");
        Set(Enums.AppState.OnboardingScreenAdvancedAudioSettings, "OnboardingScreenSounds");
        Set(Enums.AppState.OnboardingScreenReverbYesNo, "OnboardingScreenReverb");
        Set(Enums.AppState.FrontMenu, "FrontMenu");
        Set(Enums.AppState.EnvironmentMenu, "EnvironmentMenu");
        Set(Enums.AppState.EnvironmentGroupsMenu, "EnvironmentGroupsMenu");
        Set(Enums.AppState.MeditationModesMenu, "MeditationModesMenu");
        Set(Enums.AppState.MeditationSeriesMenu, "MeditationSeriesMenu");
        Set(Enums.AppState.TimerMenu, "TimerMenu");
        Set(Enums.AppState.MusicCategoriesMenu, "MusicCategoriesMenu");
        Set(Enums.AppState.MusicMenu, "MusicMenu");
        Set(Enums.AppState.MeditationCategoriesMenu, "MeditationCategoriesMenu");
        Set(Enums.AppState.OptionsMenu, "OptionsMenu");
        Set(Enums.AppState.UserStatsScreen, "UserStatsScreen");
        Set(Enums.AppState.ExtrasMenu, "ExtrasMenu");
        Set(Enums.AppState.MeditationSeriesInfo, "MeditationSeriesInfoMenu");
        Set(Enums.AppState.InSpot, "MeditationManager");
        Set(Enums.AppState.FloatingThroughScenes, "MeditationManager");
        Set(Enums.AppState.PauseMenu, "PauseMenu");
        Set(Enums.AppState.FloatingThroughScenesPauseMenu, "FloatingThroughScenesPauseMenu");
        Set(Enums.AppState.EventScreen, "EventMenu");
        Set(Enums.AppState.SessionTypeMenu, "SessionTypeMenu");
        Set(Enums.AppState.UpgradeForEventScreen, "UpgradeForEventScreen");
        Set(Enums.AppState.AnnouncementScreen, "AnnouncementScreen");
        Set(Enums.AppState.LyingDownModeInfoPanelOptionsMenu, "LyingDownModeInfoPanelOptionsMenu");
        Set(Enums.AppState.LyingDownModeInfoPanelGripButton, "LyingDownModeInfoPanelGripButton");
        Set(Enums.AppState.SpotifyInfoPanel, "SpotifyInfoPanel");
        Set(Enums.AppState.OptionsMenuControllerInfoScreen, "OptionsMenuControllerInfoScreen");
        Set(Enums.AppState.SleepModeInfoPanel_1, "SleepModeInfoPanel_1");
        Set(Enums.AppState.SleepModeInfoPanel_2, "SleepModeInfoPanel_2");
        Set(Enums.AppState.LeavingSleepModeInfoPanel, "LeavingSleepModePanel");
        return names;
    }

    private static Type?[] ResolveMenuClasses()
    {
        var assembly = typeof(AppManager).Assembly;
        var types = new Type?[MenuClassNames.Length];
        for (int i = 0; i < types.Length; i++)
        {
            if (MenuClassNames[i] is not { } name) continue;
            var type = assembly.GetType(typeof(AppManager).Namespace + "." + name);
            types[i] = type != null && typeof(Component).IsAssignableFrom(type) ? type : null;
        }
        return types;
    }
}
