using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Tweens;

namespace Stillwend;

/// <summary>
/// Opens one screen by name once the front menu is up and shown (the desktop's --open): the statistics, the options, the two
/// environment menus, the extras menu, or a notice with its flag set as the flows that show it would set it; or the
/// pause menu of a session in a place (the moonlit lake with the first meditation and track unless a choice is made),
/// opened 8 s after the place has loaded; or the float pause menu, 2 s into the first glide through every place.
/// </summary>
public sealed class ScreenOpener : Behaviour
{
    /// <summary>The names the opener knows, with their states.</summary>
    public static readonly IReadOnlyDictionary<string, Enums.AppState> Screens = new Dictionary<string, Enums.AppState>(StringComparer.Ordinal)
    {
        ["statistics"] = Enums.AppState.UserStatsScreen,
        ["options"] = Enums.AppState.OptionsMenu,
        ["no-internet"] = Enums.AppState.NoInternetMenu,
        ["upgrade"] = Enums.AppState.UpgradeForEventScreen,
        ["announcement"] = Enums.AppState.AnnouncementScreen,
        ["extras"] = Enums.AppState.ExtrasMenu,
        ["pause"] = Enums.AppState.PauseMenu,
        ["environments"] = Enums.AppState.EnvironmentMenu,
        ["environment-groups"] = Enums.AppState.EnvironmentGroupsMenu,
        ["downloads"] = Enums.AppState.DownloadAndPrepareMeditation,
        ["sleep-info-1"] = Enums.AppState.SleepModeInfoPanel_1,
        ["sleep-info-2"] = Enums.AppState.SleepModeInfoPanel_2,
        ["leaving-sleep"] = Enums.AppState.LeavingSleepModeInfoPanel,
        ["lying-down-grip"] = Enums.AppState.LyingDownModeInfoPanelGripButton,
        ["float-pause"] = Enums.AppState.FloatingThroughScenesPauseMenu,
    };

    /// <summary>Scenes the opener loads by name in place of every open scene, as a place's behaviour would load them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Scenes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["time-out"] = qvNoInternetTimeout.TimeOutScene,
    };

    /// <summary>Every name the opener knows: the screens, then the scenes.</summary>
    public static IEnumerable<string> Names => Screens.Keys.Concat(Scenes.Keys);

    /// <summary>Seconds the pause menu waits after the place has loaded, so that the place shows behind it.</summary>
    public const double PauseAfterSeconds = 8;

    private bool _placeAsked;
    private double _placeLoadedAt = -1;

    private Enums.AppState _state;
    private string? _scene;

    /// <summary>Leaves an opener in the world that opens the named screen once the front menu is shown; false for a name it does not know.</summary>
    public static bool Open(World world, string name)
    {
        bool screen = Screens.TryGetValue(name, out var state);
        if (!screen && !Scenes.ContainsKey(name))
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"There is no screen '{name}' to open; known are {string.Join(", ", Names)}.");
            return false;
        }
        world.MakeCurrent();
        var holder = new GameObject("Screen Opener");
        DontDestroyOnLoad(holder);
        var opener = holder.AddComponent<ScreenOpener>();
        opener._state = state;
        opener._scene = screen ? null : Scenes[name];
        return true;
    }

    protected override void Update()
    {
        var app = Overlord.AppManager;
        if (app == null) return;
        if (_state == Enums.AppState.PauseMenu && _placeAsked)
        {
            if (AppManager.AppState.AppState != Enums.AppState.InSpot || app.IsLoadingScene) return;
            if (_placeLoadedAt < 0) _placeLoadedAt = Time.timeAsDouble;
            if (Time.timeAsDouble - _placeLoadedAt < PauseAfterSeconds) return;
            Logger.Write(Enums.LoggingLevel.Info, "Opening PauseMenu as asked on the command line");
            app.SwitchState(Enums.AppState.PauseMenu, true, false, false);
            Destroy(gameObject);
            return;
        }
        if (_state == Enums.AppState.FloatingThroughScenesPauseMenu && _placeAsked)
        {
            // The float pause opens once the first glide has faded in and run a little, as a Start press would open it.
            if (FindFirst<FloatingThroughScenesManager>() is not { } floating || !floating.CanPause()) return;
            if (_placeLoadedAt < 0) _placeLoadedAt = Time.timeAsDouble;
            if (Time.timeAsDouble - _placeLoadedAt < 2) return;
            Logger.Write(Enums.LoggingLevel.Info, "Opening FloatingThroughScenesPauseMenu as asked on the command line");
            floating.PauseTweenMovement();
            Overlord.MeditationManager?.Pause(false);
            Destroy(gameObject);
            return;
        }
        if (AppManager.AppState.AppState != Enums.AppState.FrontMenu) return;
        if (Overlord.ScreenFader is { } fade && (fade.IsFading || fade.CurrentAlpha > 0f)) return;
        if (_scene != null)
        {
            // As a place's behaviour would load it, with no menu in front: the menu is a kept object, and stays otherwise.
            Logger.Write(Enums.LoggingLevel.Info, $"Opening scene {_scene} as asked on the command line");
            if (FindFirst<FrontMenu>() is { } menu)
            {
                Tween.Cancel(menu.gameObject, true);
                Destroy(menu.gameObject);
            }
            SceneManager.LoadScene(_scene);
            Destroy(gameObject);
            return;
        }
        if (_state == Enums.AppState.FloatingThroughScenesPauseMenu)
        {
            _placeAsked = FloatStarter.Begin("group.all");
            if (!_placeAsked) Destroy(gameObject);
            return;
        }
        if (_state == Enums.AppState.PauseMenu)
        {
            LoadAPlace(app);
            return;
        }
        Logger.Write(Enums.LoggingLevel.Info, $"Opening {_state} as asked on the command line");
        if (_state == Enums.AppState.UpgradeForEventScreen) app.showingUpgradeForEventScreen = true;
        if (_state == Enums.AppState.AnnouncementScreen) app.showingAnnouncementScreen = true;
        if (_state == Enums.AppState.DownloadAndPrepareMeditation)
        {
            // A meditation the packs do not hold, queued as the deep-linked road queues one; the download sub-state shows its screen.
            var series = new MeditationSeries { Path = "preview", MeditationCategory = new MeditationCategory { Path = "preview" } };
            Overlord.DownloadManager?.PrepareDownload(new Meditation { FileName = "download_preview.mp3", MeditationSeries = series }, true);
            AppManager.AppState.ModularState = Enums.ModularState.DownloadAndPrepareContent;
        }
        app.SwitchState(_state, true, false, false);
        Destroy(gameObject);
    }

    private void LoadAPlace(AppManager app)
    {
        _placeAsked = true;
        var config = Overlord.Instance?.SelectedConfig;
        var session = AppManager.Session;
        if (config == null) return;
        if (session.MeditationSettings.Environment == null && config.Spots.EnvironmentGroups.Count > 0)
        {
            var places = config.Spots.EnvironmentGroups[0].environments;
            session.SetMeditationSettingValue(places.Find(e => e.TranslationID == "environment_moonlit_lake") ?? (places.Count > 0 ? places[0] : null));
        }
        if (session.MeditationSettings.Meditation == null && config.Meditations.Meditations.Count > 0)
            session.SetMeditationSettingValue(config.Meditations.Meditations[0]);
        if (session.MeditationSettings.MusicTrack == null && config.Music.MusicCategories.Count > 0 && config.Music.MusicCategories[0].MusicTracks.Count > 0)
            session.SetMeditationSettingValue(config.Music.MusicCategories[0].MusicTracks[0]);
        if (session.MeditationSettings.Environment is { } place) app.LoadScene(place.SceneBuildIndex(), null);
    }
}
