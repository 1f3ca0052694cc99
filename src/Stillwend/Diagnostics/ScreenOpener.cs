using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// Opens one screen by name once the front menu is up and shown (the desktop's --open): the statistics, the two
/// environment menus, or a notice with its flag set as the flows that show it would set it.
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
        ["extras"] = Enums.AppState.ExtrasMenu,
        ["environments"] = Enums.AppState.EnvironmentMenu,
        ["environment-groups"] = Enums.AppState.EnvironmentGroupsMenu,
    };

    private Enums.AppState _state;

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
        holder.AddComponent<ScreenOpener>()._state = state;
        return true;
    }

    protected override void Update()
    {
        var app = Overlord.AppManager;
        if (app == null || AppManager.AppState.AppState != Enums.AppState.FrontMenu) return;
        if (Overlord.ScreenFader is { } fade && (fade.IsFading || fade.CurrentAlpha > 0f)) return;
        Logger.Write(Enums.LoggingLevel.Info, $"Opening {_state} as asked on the command line");
        if (_state == Enums.AppState.UpgradeForEventScreen) app.showingUpgradeForEventScreen = true;
        if (_state == Enums.AppState.AnnouncementScreen) app.showingAnnouncementScreen = true;
        app.SwitchState(_state, true, false, false);
        Destroy(gameObject);
    }
}
