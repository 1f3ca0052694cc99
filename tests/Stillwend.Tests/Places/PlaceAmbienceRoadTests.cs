using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;

namespace Stillwend.Tests.Places;

/// <summary>
/// A place's own ambience on the application's roads: silent through a session's entry transition and then at the
/// user's environment level, untouched on the way to the front menu.
/// </summary>
public sealed class PlaceAmbienceRoadTests
{
    private const int MoonlitLake = 12;
    private const string VolumeLine = "environment audio volume: ";

    /// <summary>What the mix plays of a source this frame: nothing while it is hidden, stopped or muted, else its volume.</summary>
    private static float Heard(AudioSource? source) => source is { isActiveAndEnabled: true, isPlaying: true, mute: false } ? source.volume : 0f;

    private static AudioSource[] Sources(TurnOffEnvironmentAudio ambience) => ambience.environmentAudioSources.Select(s => s!).ToArray();

    [Theory]
    [InlineData(0.4f, new[] { 0.2f, 0.08f })]
    [InlineData(0f, new[] { 0f, 0f })]
    public void ADestinationSessionHearsItsPlaceOnlyAfterTheTransitionAtTheUsersLevel(float environmentVolume, float[] expected)
    {
        using var host = new TestHost(new HostOptions { Deeplink = "visit", Destination = "moonlit_lake" });
        host.Prefs.SetFloat(nameof(Enums.UserSettingType.EnvironmentVolume), environmentVolume);
        host.Boot();
        // Where the log stood when each scene came in: the loader's scene comes in before the place is made.
        var loadedAt = new List<(int Scene, int Lines)>();
        Engine.Scenes.SceneManager.sceneLoaded += (scene, _) => loadedAt.Add((scene.buildIndex, host.EngineLines.Count));

        // Frame by frame from the hiding of the place (the loader's scene-parent step) to past the transition's end.
        TurnOffEnvironmentAudio? ambience = null;
        var heard = new List<float[]>();
        int endedAt = -1;
        bool transitionRan = false;
        for (int frame = 0; frame < 72 * 40 && (endedAt < 0 || heard.Count <= endedAt + 1); frame++)
        {
            host.Frames(1);
            var parent = Overlord.Instance?.currentSceneParent;
            if (ambience == null)
            {
                if (host.ActiveSceneIndex != MoonlitLake || !parent.Alive()) continue;
                Assert.False(parent!.activeSelf, "the place was not hidden by the loader");
                ambience = parent.GetComponentInChildren<TurnOffEnvironmentAudio>(includeInactive: true)!;
                Assert.NotNull(ambience);
            }
            heard.Add(Sources(ambience).Select(Heard).ToArray());
            if (!host.Root.transitionAnimationFinished) transitionRan = true;
            else if (transitionRan && endedAt < 0) endedAt = heard.Count - 1;
        }
        Assert.True(endedAt > 0, "the transition did not run and end: " + host.Tail());
        Assert.True(host.Root.currentSceneParent!.activeSelf);

        var sources = Sources(ambience!);
        Assert.Equal(new[] { 0.25f, 0.1f }, ambience!.environmentAudioSourceVolumes);
        for (int f = 0; f <= endedAt; f++) Assert.True(heard[f].All(v => v == 0f), $"the ambience is heard {f} frames after the hiding, the end is at {endedAt}");
        Assert.Equal(expected, heard[endedAt + 1], new ToleranceComparer(1e-5f));
        Assert.All(sources, s => Assert.True(s.isPlaying));

        // And in the mix: the place's group is silent at the end of the transition, then at the user's level.
        var mix = host.World.Service<AudioEngine>();
        var group = sources[0].outputAudioMixerGroup;
        Assert.Equal("Environment", group?.name);
        host.RunFor(1);
        if (environmentVolume > 0) Assert.True(mix.GetLevel(group) > 1e-3f, $"the ambience is not heard: {mix.GetLevel(group)}");
        else Assert.True(mix.GetLevel(group) < 1e-6f, $"the ambience is heard at level 0: {mix.GetLevel(group)}");
        Assert.Equal(expected, sources.Select(s => s.volume), new ToleranceComparer(1e-5f));

        // One wait, with the recorded volumes written when the place was made and again when the wait ended.
        int linesFrom = loadedAt.Last(l => l.Scene == host.Root.sceneLoaderBuildIndex).Lines;
        var lines = host.EngineTexts.Skip(linesFrom).Where(l => l.StartsWith(VolumeLine, StringComparison.Ordinal)
                                                              || l is "Waiting for transition to finish" or "Turning environment audio back on").ToList();
        Assert.Equal([VolumeLine + "0.25", VolumeLine + "0.1", "Waiting for transition to finish", "Turning environment audio back on", VolumeLine + "0.25", VolumeLine + "0.1"], lines);
    }

    [Fact]
    public void TheFrontMenuRoadLeavesAMenuPlacesAmbienceAsAuthored()
    {
        using var host = EnvironmentMenuTests.Arrive();
        AssertPlayingAsAuthored(host, 0);

        // Back to the menu again, through the loader, onto another draw of the menu places.
        int from = host.EngineLines.Count;
        Overlord.AppManager!.StartRoutine(Overlord.AppManager.StartLoadingFrontMenuScene(false, false));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && !Overlord.AppManager.loadingFrontMenu && host.FadeAlpha == 0f, 20), host.Tail());
        AssertPlayingAsAuthored(host, from);
    }

    private static void AssertPlayingAsAuthored(TestHost host, int linesFrom)
    {
        Assert.Contains(host.ActiveSceneIndex, MenuEnvironments.SceneIndices);
        var ambience = Assert.Single(EngineObject.FindAll<TurnOffEnvironmentAudio>());
        var sources = Sources(ambience);
        Assert.NotEmpty(sources);
        Assert.Equal(ambience.environmentAudioSourceVolumes, sources.Select(Heard));
        Assert.All(sources, s => Assert.True(s.volume > 0f, $"{s.gameObject.name} is muted"));
        var texts = host.EngineTexts.Skip(linesFrom).ToList();
        Assert.Equal(ambience.environmentAudioSourceVolumes.Select(v => VolumeLine + v.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            texts.Where(l => l.StartsWith(VolumeLine, StringComparison.Ordinal)));
        Assert.DoesNotContain("Waiting for transition to finish", texts);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
