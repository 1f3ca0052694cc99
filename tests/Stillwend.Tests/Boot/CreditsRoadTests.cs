/*
 * Plays the trip from the front menu to the credits scene and back, with time advanced in steps
 * that land inside the fades. Clicking the link fades menu music, wind and picture out together
 * before the scene changes; the credits then fade in their own music and roll. The roll's end or
 * Escape fades out and returns to the front menu, where the earlier volumes must be restored. The
 * other tests cover the qvCredits loader that the link depends on.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Ui;

namespace Stillwend.Tests.Boot;

/// <summary>From the front menu to the credits scene and back, on the shipped scenes.</summary>
public class CreditsRoadTests
{
    [Fact]
    public void TheCreditsFadeTheMenuRollAndLeadBackWithTheMenuMusicAudibleThenASecondPassLeavesByEscape()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        var audio = host.Root.AudioManager!;
        var menuMusic = audio.PlayingMenuMusic();
        Assert.NotNull(menuMusic);
        var wind = audio.WindSound!;
        // Taken before the click, since the fade lowers both volumes and the return is measured
        // against these values.
        float musicBefore = menuMusic.volume, windBefore = wind.volume;
        Assert.NotNull(EngineObject.FindFirst<qvCredits>());
        float[] lastSecond = new float[AudioEngine.DefaultSampleRate * 2];
        int written = 0;
        host.World.Service<AudioEngine>().PulledAudio = (samples, count) =>
        {
            for (int i = 0; i < count; i++) lastSecond[written++ % lastSecond.Length] = samples[i];
        };

        host.Click("CREDITS");
        Assert.Equal(Enums.AppState.Credits, host.State);
        host.RunFor(1.0);
        // The fade loses about a third per second from full volume, so after one second the music
        // should be near 0.667; the 10% tolerance allows 0.634 to 0.700.
        Assert.InRange(menuMusic.volume, 1f - 0.333f * 1.1f, 1f - 0.333f * 0.9f);
        Assert.Equal(menuMusic.volume, wind.volume, 3);
        // Stops three frames short of 2.9 seconds after the click, when the menu scene must still
        // be active but almost black. The next 0.1 seconds bring the change.
        host.RunFor(2.9 - 1.0 - 3 * TestHost.FrameSeconds);
        Assert.NotEqual(qvCredits.CreditsSceneName, SceneManager.GetActiveScene().name);
        Assert.True(host.FadeAlpha > 0.9f, "the picture fades to black before the credits come in");
        host.RunFor(0.1);
        Assert.Equal(qvCredits.CreditsSceneName, SceneManager.GetActiveScene().name);
        Assert.InRange(menuMusic.volume, 0f, 0.05f);

        var input = EngineObject.FindFirst<qvCreditsInput>()!;
        var roll = Credits.getInstance()!;
        int ended = 0;
        roll.endListeners += _ => ended++;
        host.RunFor(1.5);
        // Halfway through a fade-in of about three seconds, the credits music should be near 0.5.
        Assert.InRange(input.music!.volume, 0.4f, 0.6f);
        Assert.True(input.music.isPlaying);
        ShortClick(host);
        host.RunFor(1.5);
        // The click came at that halfway point, and 1.5 seconds later no fade-out may have begun.
        Assert.False(input.FadingOut, "a click while the music fades in is ignored");
        Assert.InRange(input.music.volume, 0.95f, 1f);
        Assert.True(host.FadeAlpha < 0.05f, "the picture is back once the credits are in");

        var first = roll.GetComponentsInChildren<CreditLineInstance>().First();
        float y = first.pos.Y;
        host.RunFor(0.5);
        // Compares one line with itself half a second earlier; a larger Y is higher, so more than
        // 40 units shows real movement.
        Assert.True(first.pos.Y > y + 40, "the lines rise");

        Assert.True(host.RunUntil(() => ended > 0, qvCreditsInput.FadeInSeconds + 47), "the roll ends before the 50-s mark");
        Assert.True(input.FadingOut);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 20), host.Tail());
        // Checked only after the return to the menu, so an end reported twice during the fade-out
        // would be caught.
        Assert.Equal(1, ended);
        Assert.Equal(musicBefore, menuMusic.volume, 3);
        Assert.Equal(windBefore, wind.volume, 3);
        Assert.True(menuMusic.isPlaying);
        host.RunFor(1.5);
        Assert.True(Rms(lastSecond) > 0.005, "the menu music is heard again");

        // A second pass, left by Escape once the music is in.
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<qvCredits>() != null, 5));
        host.Click("CREDITS");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == qvCredits.CreditsSceneName, 4));
        // Waits past the music's fade-in, during which a request to leave is ignored, as the click
        // above was.
        host.RunFor(3.2);
        host.Key(KeyCode.Escape);
        Assert.True(EngineObject.FindFirst<qvCreditsInput>()!.FadingOut);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 20), host.Tail());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void WithoutACreditsLoaderInThePlaceTheLinkWarnsAndStays()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        // Destroyed immediately and not at the end of the frame, so no loader is left to be found
        // when the link is clicked.
        foreach (var loader in EngineObject.FindAll<qvCredits>()) EngineObject.DestroyImmediate(loader.gameObject);
        int scene = host.ActiveSceneIndex;

        host.Click("CREDITS");
        // Four seconds outlasts the roughly three that a working link needs, so staying in the
        // same scene means that no change was under way.
        host.RunFor(4);

        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Equal(scene, host.ActiveSceneIndex);
        Assert.Single(host.At(Enums.LoggingLevel.Warning), l => l.Contains("has no credits loader", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryMenuPlaceCarriesACreditsLoader()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        // Environments can share a build scene, so duplicates are dropped and a scene is loaded
        // once.
        var places = host.Root.mainMenuEnvironments.Select(e => e.SceneBuildIndex()).Distinct().ToList();
        Assert.NotEmpty(places);
        foreach (int index in places)
        {
            // Places missing from the build list, or whose scene file is not in the assets folder,
            // are skipped, since they cannot be loaded here.
            if (!SceneManager.Director.BuildList.TryGet(index, out var entry)
                || !File.Exists(Path.Combine(host.AssetsFolder, "scenes", entry.Path))) continue;
            SceneManager.LoadScene(index);
            host.Frames(2);
            Assert.True(EngineObject.FindFirst<qvCredits>() != null, $"build scene {index} has no qvCredits");
        }
    }

    /// <summary>
    /// Presses and releases the left button with frames in between, because a press and release
    /// within one frame would never be seen as held.
    /// </summary>
    private static void ShortClick(TestHost host)
    {
        var feed = host.World.Service<InputState>();
        feed.SetMouseButton(0, true);
        host.Frames(2);
        feed.SetMouseButton(0, false);
        host.Frames(1);
    }

    /// <summary>
    /// Samples are widened to double before squaring, which keeps precision when many small values
    /// are averaged.
    /// </summary>
    private static double Rms(float[] samples) => Math.Sqrt(samples.Select(s => (double)s * s).Average());
}
