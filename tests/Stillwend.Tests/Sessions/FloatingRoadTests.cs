using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;
using static Stillwend.Tests.Sessions.FloatingFixture;

namespace Stillwend.Tests.Sessions;

/// <summary>Floating through the places of a group: the glide, the scene changes with their fades, the buttons, the pause and the end.</summary>
public sealed class FloatingRoadTests : IDisposable
{
    private TestHost? host;

    public void Dispose()
    {
        host?.Dispose();
        FloatingThroughScenesPauseMenu.ResetPaused();
    }

    [Fact]
    public void TheFrontMenusFloatButtonGlidesThroughTheGroupWithTheFadesAndWaitsAndWrapsRound()
    {
        host = EnvironmentMenuTests.Arrive();
        host.Click("FLOAT THROUGH SCENES");
        host.RunFor(1.5);
        var groups = EnvironmentMenuTests.Menu<EnvironmentGroupsMenu>();
        var beaches = groups.Buttons.Single(b => ((EnvironmentGroup)b.ValueObject!).name == "group.beaches");
        host.Click(beaches.Name!.text);
        host.RunFor(1.5);
        host.Click("TIMED SESSION");
        host.RunFor(1.5);
        host.Unhover();
        host.Click("20 MINUTES");
        host.RunFor(1.5);
        host.Click(EnvironmentMenuTests.Menu<MusicMenu>().SpawnedButtons[0].GetComponent<MusicButton>()!.MusicName!.text);

        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == host.Root.floatingThroughScenesIndex, 20), host.Tail());
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);
        Assert.NotNull(Manager);
        var beach = Place("environment.beach_sunset");
        var lagoon = Place("environment.tropical_lagoon");
        // The first place comes without a fade-out: the picture stays black from the float scene's load until the path is chosen.
        Assert.True(host.RunUntil(() =>
        {
            Assert.True(Manager!.doneLoadingScene || host.FadeAlpha == 1f, $"alpha {host.FadeAlpha} before the first path");
            return Manager.doneLoadingScene;
        }, 20), host.Tail());
        var manager = Manager!;
        Assert.Equal(beach.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.Same(beach, AppManager.Session.MeditationSettings.Environment);
        Assert.Contains((manager.pointA, manager.pointB), Paths(beach));
        Assert.Equal(manager.pointA, Rig.position);
        AssertFacesPointB(manager);

        host.RunFor(1.5);
        Assert.InRange(host.FadeAlpha, 0.4f, 0.6f);
        host.RunFor(8.5);
        Assert.InRange(Vector3.Distance(manager.pointA, Rig.position), 0.3f * 9.9f, 0.3f * 10.1f);

        // Arrival within 1 m of B: 3 s fade-out, 0.1 s and 0.2 s, the load, 0.5 s, then the path and a 3 s fade-in.
        double glide = Vector3.Distance(manager.pointA, manager.pointB) / 0.3;
        host.RunFor(glide - 10 - 4.5, 0.25);
        Assert.False(manager.currentlyLoadingScene);
        Assert.True(host.RunUntil(() => manager.currentlyLoadingScene, 10), host.Tail());
        Assert.InRange(Vector3.Distance(Rig.position, manager.pointB), 0.9f, 1.0f);
        double arrived = host.World.GameTime;
        host.RunFor(1.5);
        Assert.InRange(host.FadeAlpha, 0.4f, 0.6f);
        Assert.Equal(beach.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == lagoon.SceneBuildIndex(), 10), host.Tail());
        Assert.InRange(host.World.GameTime - arrived, 3.3, 3.6);
        Assert.Equal(1f, host.FadeAlpha);
        double loaded = host.World.GameTime;
        Assert.True(host.RunUntil(() => manager.doneLoadingScene, 10), host.Tail());
        Assert.InRange(host.World.GameTime - loaded, 0.5, 0.8);
        Assert.Same(lagoon, AppManager.Session.MeditationSettings.Environment);
        Assert.Contains((manager.pointA, manager.pointB), Paths(lagoon));
        host.RunFor(1.5);
        Assert.InRange(host.FadeAlpha, 0.4f, 0.6f);
        Assert.True(host.RunUntil(() => manager.movementStarted && host.FadeAlpha == 0f, 5), host.Tail());

        // One skips to the next place; after the last the index wraps to the first.
        host.Press(VrInput.Button.One);
        Assert.True(manager.skippingToNextScene);
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == beach.SceneBuildIndex() && manager.movementStarted, 20), host.Tail());
        Assert.Equal(0, manager.indexInSceneList);
        Assert.Empty(host.Errors());
    }
}
