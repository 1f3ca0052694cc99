using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Sessions;

/// <summary>A returning user floating through a group of the shipped catalogue, started by the switch into the float state.</summary>
internal static class FloatingFixture
{
    public static Config Config => Overlord.Instance!.SelectedConfig!;

    public static EnvironmentGroup Group(string id) => Config.Spots.EnvironmentGroups.Single(g => g.name == id);

    public static Environment Place(string id) => Config.Spots.EnvironmentGroups[0].environments.Single(e => e.name == id);

    public static FloatingThroughScenesManager? Manager => EngineObject.FindFirst<FloatingThroughScenesManager>();

    public static Transform Rig => Overlord.Instance!.transform;

    /// <summary>A timed choice of that many minutes (0: open-ended) with the first music track.</summary>
    public static void Timed(Session session, int minutes)
    {
        session.SelectedMeditationMode = Config.MeditationModes.GetTimedMode();
        session.SetMeditationSettingValue(minutes == 0 ? DateTime.MaxValue : Time.Now.AddMinutes(minutes));
        session.SetMeditationSettingValue(minutes);
        session.SetMeditationSettingValue(Config.Music.MusicCategories[0].MusicTracks[0]);
    }

    /// <summary>Boots, chooses the group and the rest, switches to the float state and runs until the first glide has begun and faded in.</summary>
    public static TestHost Start(EnvironmentGroup? group = null, Action<Session>? choose = null, HostOptions? options = null, TestHost? booted = null)
    {
        var host = booted ?? new TestHost(options ?? new HostOptions { Onboarded = true });
        if (booted == null) host.BootToFirstState();
        var session = AppManager.Session;
        session.SetMeditationSettingValue(group ?? Group("group.beaches"));
        if (choose != null) choose(session);
        else Timed(session, 20);
        AppManager.AppState.MenuAccessPath = Enums.MenuAccessPath.FloatingThroughScenesFrontMenu;
        Overlord.AppManager!.SwitchState(Enums.AppState.FloatingThroughScenes, true, false, false);
        Assert.True(host.RunUntil(() => Manager is { movementStarted: true } && host.FadeAlpha == 0f, 40), host.Tail());
        return host;
    }

    /// <summary>Whether the rig faces along the chosen path, level.</summary>
    public static void AssertFacesPointB(FloatingThroughScenesManager manager)
    {
        var along = manager.pointB - manager.pointA;
        along.Y = 0;
        var forward = Vector3.Transform(Vector3.UnitZ, Rig.rotation);
        forward.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(along), Vector3.Normalize(forward)) > 0.999f, $"forward {forward}, path {along}");
    }

    /// <summary>The paths authored for the place, as the manager builds them.</summary>
    public static List<(Vector3 A, Vector3 B)> Paths(Environment place)
    {
        var p = place.motionFeaturePointsAandB;
        var list = new List<(Vector3, Vector3)>();
        for (int i = 0; i + 1 < p.Count && list.Count < 3; i += 2) list.Add((p[i], p[i + 1]));
        return list;
    }
}
