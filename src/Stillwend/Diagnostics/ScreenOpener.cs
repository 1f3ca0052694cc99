using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// Opens one screen by name once the front menu is up and shown (the desktop's --open): the statistics, or a notice
/// with its flag set as the flows that show it would set it.
/// </summary>
public sealed class ScreenOpener : Behaviour
{
    /// <summary>The names the opener knows, with their states.</summary>
    public static readonly IReadOnlyDictionary<string, Enums.AppState> Screens = new Dictionary<string, Enums.AppState>(StringComparer.Ordinal)
    {
        ["statistics"] = Enums.AppState.UserStatsScreen,
        ["no-internet"] = Enums.AppState.NoInternetMenu,
        ["upgrade"] = Enums.AppState.UpgradeForEventScreen,
        ["announcement"] = Enums.AppState.AnnouncementScreen,
        // Shown over the menu place to be looked at (the front menu stays the state): the session's screens.
        ["completion"] = Enums.AppState.FrontMenu,
        ["completion-favourites"] = Enums.AppState.FrontMenu,
        ["transition"] = Enums.AppState.FrontMenu,
    };

    private Enums.AppState _state;
    private string _name = "";

    /// <summary>Leaves an opener in the world that opens the named screen once the front menu is shown; false for a name it does not know.</summary>
    public static bool Open(World world, string name)
    {
        if (!Screens.TryGetValue(name, out var state))
        {
            Logger.Write(Enums.LoggingLevel.Warning, $"There is no screen '{name}' to open; known are {string.Join(", ", Screens.Keys)}.");
            return false;
        }
        world.MakeCurrent();
        var holder = new GameObject("Screen Opener");
        DontDestroyOnLoad(holder);
        var opener = holder.AddComponent<ScreenOpener>();
        opener._state = state;
        opener._name = name;
        return true;
    }

    protected override void Update()
    {
        var app = Overlord.AppManager;
        if (app == null || AppManager.AppState.AppState != Enums.AppState.FrontMenu) return;
        if (Overlord.ScreenFader is { } fade && (fade.IsFading || fade.CurrentAlpha > 0f)) return;
        if (_state == Enums.AppState.FrontMenu)
        {
            ShowSessionScreen(app);
            Destroy(gameObject);
            return;
        }
        Logger.Write(Enums.LoggingLevel.Info, $"Opening {_state} as asked on the command line");
        if (_state == Enums.AppState.UpgradeForEventScreen) app.showingUpgradeForEventScreen = true;
        if (_state == Enums.AppState.AnnouncementScreen) app.showingAnnouncementScreen = true;
        app.SwitchState(_state, true, false, false);
        Destroy(gameObject);
    }

    private void ShowSessionScreen(AppManager app)
    {
        Logger.Write(Enums.LoggingLevel.Info, $"Showing {_name} over the menu place as asked on the command line");
        var elements = Overlord.Instance?.SelectedConfig?.MenuElements;
        if (elements == null) return;
        var canvas = app.MainCanvasTransform;
        if (canvas == null) return;
        foreach (var child in new List<Transform>(canvas.Children))
            if (child.GetComponent<TimeRemainingDisplay>() == null) child.gameObject.SetActive(false);
        if (_name == "transition")
        {
            // The menu place is in; the scene-entry transition waits for that flag, which only a meditation load sets.
            Overlord.Instance!.doneLoadingScene = true;
            app.StartRoutine(app.StartTransitionAnimation());
            return;
        }
        var template = _name == "completion" ? elements.MeditationCompleteMenu : elements.MeditationCompleteMenuFavorites;
        var session = AppManager.Session.MeditationSettings;
        session.Environment ??= Overlord.Instance?.mainMenuEnvironments.Count > 0 ? Overlord.Instance.mainMenuEnvironments[0] : null;
        if (session.Meditation == null && Overlord.MeditationManager is { } runner)
            foreach (var m in Overlord.Instance!.SelectedConfig!.Meditations.Meditations)
            {
                session.Meditation = m;
                if (runner.GetNextMeditationInSeries() != null) break;
            }
        template.Instantiate(canvas);
        canvas.GetComponent<WorldSpaceOverlayUI>()?.ApplyUIMaterialsToAllCanvasChildren();
    }
}
