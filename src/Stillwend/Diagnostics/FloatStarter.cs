using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// Starts floating through one environment group once the front menu is up and shown (the desktop's --float):
/// open-ended, without music, as the float button's road would leave the choice.
/// </summary>
public sealed class FloatStarter : Behaviour
{
    private string _group = "";

    /// <summary>Leaves a starter in the world that floats through the group of that id once the front menu is shown.</summary>
    public static void Start(World world, string groupId)
    {
        world.MakeCurrent();
        var holder = new GameObject("Float Starter");
        DontDestroyOnLoad(holder);
        holder.AddComponent<FloatStarter>()._group = groupId;
    }

    /// <summary>Floats through the group of that id, open-ended and without music; false with one Warning for an unknown id.</summary>
    internal static bool Begin(string groupId)
    {
        var app = Overlord.AppManager;
        var root = Overlord.Instance;
        if (app == null || root?.SelectedConfig is not { } config) return false;
        var group = config.Spots.EnvironmentGroups.Find(g => g.name == groupId);
        if (group == null)
        {
            var known = string.Join(", ", config.Spots.EnvironmentGroups.ConvertAll(g => g.name));
            Logger.Write(Enums.LoggingLevel.Warning, $"There is no environment group '{groupId}' to float through; known are {known}.");
            return false;
        }
        Logger.Write(Enums.LoggingLevel.Info, $"Floating through {groupId} as asked on the command line");
        var session = AppManager.Session;
        session.SleepModeOn = false;
        session.SetMeditationSettingValue(group);
        session.SelectedMeditationMode = config.MeditationModes.GetTimedMode();
        session.SetMeditationSettingValue(DateTime.MaxValue);
        session.SetMeditationSettingValue(0);
        session.SetMeditationSettingValue(root.noMusic);
        AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.FloatingThroughScenesFrontMenu;
        app.SwitchState(Enums.AppState.FloatingThroughScenes, true, false, false);
        return true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var app = Overlord.AppManager;
        var root = Overlord.Instance;
        if (app == null || root?.SelectedConfig is not { } config) return;
        if (AppManager.AppState.AppState != Enums.AppState.FrontMenu || app.IsLoadingScene) return;
        if (Overlord.ScreenFader is { } fade && (fade.IsFading || fade.CurrentAlpha > 0f)) return;
        Destroy(gameObject);
        Begin(_group);
    }
}
