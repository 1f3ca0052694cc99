using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;

namespace Stillwend;

// The state machine: the switch between states, the screen class of each state, and the screens it creates.
public sealed partial class AppManager
{
    /// <summary>Marks a state whose input reaches no screen class.</summary>
    private static readonly Type? NoScreen = null;

    /// <summary>
    /// The class that receives each state's input, one row for every state of the enumeration. The content menus are
    /// attached by the switch on the generic road; the others come with their own templates or are the session runner.
    /// </summary>
    internal static readonly IReadOnlyList<(Enums.AppState State, Type? Screen)> ScreenClassRows = new (Enums.AppState, Type?)[]
    {
        (Enums.AppState.Unset, NoScreen),
        (Enums.AppState.NoInternetMenu, typeof(NoInternetMenu)),
        (Enums.AppState.OnboardingScreenHello, typeof(OnboardingScreenHello)),
        (Enums.AppState.OnboardingScreenQuestion, typeof(OnboardingScreenQuestions)),
        (Enums.AppState.OnboardingScreenEnvironments, typeof(OnboardingScreenEnvironments)),
        (Enums.AppState.OnboardingScreenSounds, typeof(OnboardingScreenSounds)),
        (Enums.AppState.OnboardingScreenAdvancedAudioSettings, typeof(OnboardingScreenSounds)),
        (Enums.AppState.OnboardingScreenReverbYesNo, typeof(OnboardingScreenReverb)),
        (Enums.AppState.FrontMenu, typeof(FrontMenu)),
        (Enums.AppState.EnvironmentMenu, typeof(EnvironmentMenu)),
        (Enums.AppState.EnvironmentGroupsMenu, typeof(EnvironmentGroupsMenu)),
        (Enums.AppState.SimpleEnvironmentMenu, NoScreen),
        (Enums.AppState.MeditationModesMenu, typeof(MeditationModesMenu)),
        (Enums.AppState.MeditationSeriesMenu, typeof(MeditationSeriesMenu)),
        (Enums.AppState.TimerMenu, typeof(TimerMenu)),
        (Enums.AppState.MusicCategoriesMenu, typeof(MusicCategoriesMenu)),
        (Enums.AppState.MusicMenu, typeof(MusicMenu)),
        (Enums.AppState.MeditationCategoriesMenu, typeof(MeditationCategoriesMenu)),
        (Enums.AppState.OptionsMenu, typeof(OptionsMenu)),
        (Enums.AppState.UserStatsScreen, typeof(UserStatsScreen)),
        (Enums.AppState.ExtrasMenu, typeof(ExtrasMenu)),
        (Enums.AppState.MeditationSeriesInfo, typeof(MeditationSeriesInfoMenu)),
        (Enums.AppState.Credits, NoScreen),
        (Enums.AppState.InSpot, typeof(MeditationManager)),
        (Enums.AppState.FloatingThroughScenes, typeof(MeditationManager)),
        (Enums.AppState.SimpleDownloader, NoScreen),
        (Enums.AppState.PrepareSpot, NoScreen),
        (Enums.AppState.DownloadAndPrepareMeditation, NoScreen),
        (Enums.AppState.PauseMenu, typeof(PauseMenu)),
        (Enums.AppState.FloatingThroughScenesPauseMenu, typeof(FloatingThroughScenesPauseMenu)),
        (Enums.AppState.DeepLinkedMeditationLoader, NoScreen),
        (Enums.AppState.EventScreen, typeof(EventMenu)),
        (Enums.AppState.Startup, NoScreen),
        (Enums.AppState.SessionTypeMenu, typeof(SessionTypeMenu)),
        (Enums.AppState.WelcomeScreen, NoScreen),
        (Enums.AppState.UpgradeForEventScreen, typeof(UpgradeForEventScreen)),
        (Enums.AppState.AnnouncementScreen, typeof(AnnouncementScreen)),
        (Enums.AppState.LyingDownModeInfoPanelOptionsMenu, typeof(LyingDownModeInfoPanelOptionsMenu)),
        (Enums.AppState.LyingDownModeInfoPanelGripButton, typeof(LyingDownModeInfoPanelGripButton)),
        (Enums.AppState.SpotifyInfoPanel, typeof(SpotifyInfoPanel)),
        (Enums.AppState.OptionsMenuControllerInfoScreen, typeof(OptionsMenuControllerInfoScreen)),
        (Enums.AppState.SleepModeInfoPanel_1, typeof(SleepModeInfoPanel_1)),
        (Enums.AppState.SleepModeInfoPanel_2, typeof(SleepModeInfoPanel_2)),
        (Enums.AppState.LeavingSleepModeInfoPanel, typeof(LeavingSleepModePanel)),
    };

    /// <summary>The rows by state value, sized from the enumeration.</summary>
    private static readonly Type?[] ScreenClasses = BuildScreenClasses();

    private static readonly Dictionary<Enums.AppState, Type> screenClassStandIns = new();

    private readonly HashSet<string> _reportedMissingTemplates = new(StringComparer.Ordinal);
    private GameObject? _lastSpawnedMenu;

    /// <summary>The one navigation record of the run, made with the type and never replaced: state, modular sub-state, access path and series-info origin.</summary>
    public static Structs.AppStateWrapper AppState { get; } = new();

    /// <summary>The first front-menu screen of the run is created without being opened.</summary>
    public bool spawningFrontMenuForFirstTime = true;

    /// <summary>An event, upgrade or announcement screen is up; while set a switch to the front menu is refused.</summary>
    public bool showingEventScreen, showingUpgradeForEventScreen, showingAnnouncementScreen;

    /// <summary>The remote-control screen, when one is shown; nothing in the application sets it (a transport would).</summary>
    public RemoteControlInterface? RemoteControlInterface { get; set; }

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
        if (IsDownloadSubState(AppState.ModularState))
        {
            SpawnDownloadMenu(menus);
            ApplyOverlayMaterials();
            return;
        }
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
    public Type? GetCurrentMenuType() => IsDownloadSubState(AppState.ModularState) ? typeof(DownloadMenu) : ScreenClassOf(AppState.AppState);

    private static bool IsDownloadSubState(Enums.ModularState state) =>
        state is Enums.ModularState.SimpleDownloader or Enums.ModularState.DownloadAndPrepareContent;

    // The download sub-states keep the state they were entered from, but show the download screen in place of
    // that state's re-created screen, and it takes the input (its Back cancels the download).
    private void SpawnDownloadMenu(MenuElements? menus)
    {
        SpawnScreen(menus?.DownloadAndPrepareMenu, nameof(MenuElements.DownloadAndPrepareMenu));
        if (!_lastSpawnedMenu.Alive()) return;
        var screen = _lastSpawnedMenu!.GetComponent<DownloadMenu>() ?? _lastSpawnedMenu.AddComponent<DownloadMenu>();
        screen.Display();
    }

    /// <summary>
    /// Whether a switch to the state would show a screen that takes its input: the state has a screen class and it is
    /// built (the same test the switch makes before it creates a screen).
    /// </summary>
    public bool HasScreenFor(Enums.AppState state) =>
        ScreenClassOf(state) is { } screen && !screen.IsDefined(typeof(ScreenStandInAttribute), false);

    /// <summary>The screen class of a state, or null for a state without one and for values outside the enumeration.</summary>
    internal static Type? ScreenClassOf(Enums.AppState state)
    {
        if (screenClassStandIns.TryGetValue(state, out var standIn)) return standIn;
        int i = (int)state;
        return i >= 0 && i < ScreenClasses.Length ? ScreenClasses[i] : null;
    }

    /// <summary>Puts another component class in place of a state's screen class until the handle is disposed (a test's recording receiver).</summary>
    internal static IDisposable UseScreenClass(Enums.AppState state, Type screen)
    {
        if (!typeof(Component).IsAssignableFrom(screen)) throw new ArgumentException($"{screen.Name} is not a component.", nameof(screen));
        screenClassStandIns[state] = screen;
        return new StandInHandle(state, screen);
    }

    private sealed class StandInHandle(Enums.AppState state, Type screen) : IDisposable
    {
        public void Dispose()
        {
            if (screenClassStandIns.TryGetValue(state, out var current) && current == screen) screenClassStandIns.Remove(state);
        }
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
            // A template the configuration leaves unset: say once per template that it is not there, and go on with the switch.
            if (_reportedMissingTemplates.Add(field))
                Logger.Write(Enums.LoggingLevel.Warning, $"The screen template MenuElements.{field} is not set; state {AppState.AppState} shows no screen.");
            return;
        }
        // A template file that is missing gets only the Warning below. One that is there but fails to build gets
        // the template loader's Error too.
        bool exists = TemplateFileExists(template.Text);
        if (exists && GetCurrentMenuType() is { } screen && screen.IsDefined(typeof(ScreenStandInAttribute), false))
        {
            // A screen not built yet would show its template as a bare frame with nothing behind it: create nothing
            // and say so once.
            if (_reportedMissingTemplates.Add(screen.Name))
                Logger.Write(Enums.LoggingLevel.Warning, $"The screen {screen.Name} is not built yet; state {AppState.AppState} shows no screen.");
            return;
        }
        var loaded = exists ? template.Load() : null;
        if (loaded == null)
        {
            if (_reportedMissingTemplates.Add(field))
                Logger.Write(Enums.LoggingLevel.Warning, $"The screen template MenuElements.{field} ('{template.Text}') is missing; state {AppState.AppState} shows no screen.");
            return;
        }
        _lastSpawnedMenu = SpawnMenuElement(loaded, _mainCanvasTransform);
    }

    private static bool TemplateFileExists(string path) => Templates.Exists(path);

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

    private static Type?[] BuildScreenClasses()
    {
        var table = new Type?[(int)Enum.GetValues<Enums.AppState>().Max() + 1];
        foreach (var (state, screen) in ScreenClassRows) table[(int)state] = screen;
        return table;
    }
}
