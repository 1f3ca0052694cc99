using Stillwend.Engine.Audio;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;

namespace Stillwend.Tests.Places;

/// <summary>
/// Every environment scene in a session as the application runs it, with the root object: loaded through the loader,
/// hidden at load, shown by the entry transition with its ambience silent, then two minutes of the place's behaviours.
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

        // The place's ambience: every tagged source, silent while the transition shows the place, then at the user's level.
        var parent = root.currentSceneParent;
        var ambience = parent.transform.Find("Sound")?.GetComponent<TurnOffEnvironmentAudio>();
        Assert.NotNull(ambience);
        var tagged = GameObject.FindAllWithTag(AudioManager.AudioEnvironmentTag, includeInactive: true).Where(g => g.transform.IsChildOf(parent.transform));
        Assert.Equal(tagged.Select(g => g.GetComponent<AudioSource>()), ambience!.environmentAudioSources);
        var sources = ambience.environmentAudioSources.Select(s => s!).ToList();
        float loudestWhileShown = -1f;
        Assert.True(host.RunUntil(() =>
        {
            if (parent.activeSelf && !root.transitionAnimationFinished) loudestWhileShown = Math.Max(loudestWhileShown, sources.Max(s => s.volume));
            return parent.activeSelf && root.transitionAnimationFinished;
        }, 15), host.Tail());
        Assert.Equal(0f, loudestWhileShown);
        host.Frames(1);
        float scale = root.AudioManager!.SpotFX!.volume / 0.5f;
        Assert.Equal(ambience.environmentAudioSourceVolumes.Select(v => MathF.Round(Math.Min(1f, v * scale), 4)), sources.Select(s => MathF.Round(s.volume, 4)));

        // The rest of the two minutes in large steps: the transition is over, nothing left waits on single frames.
        // The mix is not pulled meanwhile: no place behaviour reads it, and mixing two minutes is most of the time.
        var mix = host.World.Service<AudioEngine>();
        mix.AutoPull = false;
        // Something lets the display sleep again: the place keeps it awake within a few seconds.
        host.World.App.SleepTimeout = 30;
        host.RunFor(120 - (host.World.GameTime - started), 0.1);
        mix.AutoPull = true;
        host.Frames(2);

        Assert.Equal(sceneIndex, host.ActiveSceneIndex);
        Assert.True(root.currentSceneParent.activeSelf);
        Assert.Equal(Engine.Runtime.AppEnvironment.NeverSleep, host.World.App.SleepTimeout);
        List<LogEntry> troubles;
        lock (host.EngineLines) troubles = host.EngineLines.Skip(engineLinesBefore).Where(e => e.Level >= LogLevel.Warning).ToList();
        Assert.Empty(troubles.Select(e => $"{e.Level}: {e.Message}"));
        Assert.Empty(host.At(Enums.LoggingLevel.Warning).Skip(warningsBefore));
        Assert.Empty(host.At(Enums.LoggingLevel.Error).Skip(errorsBefore));
    }
}
