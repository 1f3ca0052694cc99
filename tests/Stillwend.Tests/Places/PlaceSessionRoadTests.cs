using Stillwend.Engine.Logging;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;

namespace Stillwend.Tests.Places;

/// <summary>
/// Every environment scene in a session as the application runs it, with the root object: loaded through the loader,
/// hidden at load, shown by the entry transition, then two minutes of the place's behaviours.
/// </summary>
public sealed class PlaceSessionRoadTests
{
    public static TheoryData<int> EnvironmentScenes => new(Enumerable.Range(3, 12));

    [Theory]
    [MemberData(nameof(EnvironmentScenes))]
    public void TwoMinutesInAPlaceRunWithoutAnErrorOrWarning(int sceneIndex)
    {
        using var host = EnvironmentMenuTests.Arrive();
        var environment = host.Config.Spots.Environments.Single(e => e.SceneBuildIndex() == sceneIndex);
        AppManager.Session.SetMeditationSettingValue(environment);
        int engineLinesBefore = host.EngineLines.Count;
        int warningsBefore = host.At(Enums.LoggingLevel.Warning).Count, errorsBefore = host.At(Enums.LoggingLevel.Error).Count;

        var app = Overlord.AppManager!;
        var root = host.Root;
        app.LoadScene(sceneIndex, null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 30), host.Tail());
        Assert.Equal(sceneIndex, host.ActiveSceneIndex);
        Assert.False(root.currentSceneParent!.activeSelf, "the loader did not hide the place");
        double started = host.World.GameTime;
        Assert.True(host.RunUntil(() => root.currentSceneParent!.activeSelf && root.transitionAnimationFinished, 15), host.Tail());

        // The rest of the two minutes in large steps: the transition is over, nothing left waits on single frames.
        // The mix is not pulled meanwhile: no place behaviour reads it, and mixing two minutes is most of the time.
        var mix = host.World.Service<Engine.Audio.AudioEngine>();
        mix.AutoPull = false;
        host.RunFor(120 - (host.World.GameTime - started), 0.1);
        mix.AutoPull = true;
        host.Frames(2);

        Assert.Equal(sceneIndex, host.ActiveSceneIndex);
        Assert.True(root.currentSceneParent.activeSelf);
        List<LogEntry> troubles;
        lock (host.EngineLines) troubles = host.EngineLines.Skip(engineLinesBefore).Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.Empty(troubles.Select(e => $"{e.Level}: {e.Message}"));
        Assert.Empty(host.At(Enums.LoggingLevel.Warning).Skip(warningsBefore));
        Assert.Empty(host.At(Enums.LoggingLevel.Error).Skip(errorsBefore));
    }
}
