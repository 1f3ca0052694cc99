/*
 * Boots the whole application in a TestHost and checks where it arrives: onboarding for a new
 * user, a front menu place with music for a returning one. The onboarding preference, set before
 * the boot, decides between the two. Tests then advance simulated time and look at state, active
 * scene, fade and log. Fade alpha runs from 1, fully covered, to 0, clear, and a state can be
 * reached while the picture is still covered.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend.Tests.Boot;

/// <summary>The application from build scene 0 to its first state, for a new and a returning user.</summary>
public class BootRoadTests
{
    /// <summary>
    /// A returning user may land in any of these scenes, so tests check membership and not one
    /// fixed index.
    /// </summary>
    private static readonly int[] MenuScenes = Places.MenuEnvironments.SceneIndices;

    [Fact]
    public void FirstRunReachesOnboardingOnSceneTwoWithThePictureClear()
    {
        using var host = new TestHost();
        host.Boot();
        // Unset is the state before the first switch, so leaving it marks the end of the boot; the
        // limit is 20 seconds, and the log's tail is shown on failure.
        Assert.True(host.RunUntil(() => host.State != Enums.AppState.Unset, 20), host.Tail());
        Assert.Equal(Enums.AppState.OnboardingScreenHello, host.State);
        Assert.Equal(2, host.ActiveSceneIndex);
        // The state is reached before the fade-in has begun; the picture is still covered, to two
        // decimals.
        Assert.Equal(1f, host.FadeAlpha, 2);

        host.RunFor(6);
        Assert.Equal(0f, host.FadeAlpha);
        var root = Overlord.Instance!;
        Assert.Equal("Overlord", root.gameObject.name);
        Assert.NotNull(Overlord.AppManager);
        Assert.NotNull(Overlord.InputHandler);
        Assert.NotNull(Overlord.DownloadManager);
        Assert.NotNull(Overlord.MeditationManager);
        Assert.NotNull(root.postEffect);
        Assert.True(root.postEffect!.enabled);
        // The boot scenes are gone: only the root object lives on with the onboarding scene.
        Assert.Null(EngineObject.FindFirst<MainMenuLoader>());
        Assert.Null(EngineObject.FindFirst<StartupSceneLoader>());
        Assert.False(root.InGameElements!.LoadingIcon!.activeSelf);
        // Screens and sounds not authored yet are Warnings; the road itself runs without an Error, and the scene
        // files' clips are looked up in the content, not left out unasked.
        Assert.Empty(host.Errors());
        Assert.False(host.Logged("no asset resolver is registered"), host.Tail());
    }

    [Fact]
    public void ReturningUserReachesTheFrontMenuOnAMenuEnvironment()
    {
        using var host = new TestHost();
        // Has to precede the boot, which picks the first scene from this value.
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();

        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Contains(host.ActiveSceneIndex, MenuScenes);
        Assert.Equal(0f, host.FadeAlpha);
        // The menu music objects of scene 0 now hang under the audio manager.
        var audio = Overlord.Instance!.AudioManager!;
        Assert.NotNull(audio.MenuMusic1);
        // Being a child of the audio manager keeps the music alive when scene 0, where it was
        // authored, is unloaded.
        Assert.Same(audio.transform, audio.MenuMusic1!.transform.parent);
        Assert.Contains(host.Lines, l => l.Line == "Switching to new state: FrontMenu");
        Assert.Empty(host.Errors());

        // And it is heard: one of the menu tracks plays, audibly, through the mix.
        var tracks = new[] { audio.MenuMusic1, audio.MenuMusic2, audio.MenuMusic3 };
        Assert.Contains(tracks, t => t != null && t.isPlaying && t.clip != null);
        var engine = host.World.Service<Stillwend.Engine.Audio.AudioEngine>();
        var levels = new List<float>();
        // Taps the mixed output. A buffer holds two interleaved channels, so frames * 2 samples
        // are squared, averaged and rooted into one loudness value per pull.
        engine.PulledAudio = (buffer, frames) =>
        {
            double sum = 0;
            for (int i = 0; i < frames * 2; i++) sum += buffer[i] * buffer[i];
            levels.Add((float)Math.Sqrt(sum / (frames * 2)));
        };
        host.RunFor(2);
        // Removes the tap before the list is read, so nothing more is added to it.
        engine.PulledAudio = null;
        // A track can report that it is playing while the mix is silent, so the average loudness
        // is checked too.
        Assert.True(levels.Average() > 0.005f, $"the menu mix is silent (rms {levels.Average()})");
    }

    [Fact]
    public void ANewUserHearsNoMenuMusicDuringTheBoot()
    {
        using var host = new TestHost();
        host.BootToFirstState();
        var audio = Overlord.Instance!.AudioManager!;
        Assert.DoesNotContain(new[] { audio.MenuMusic1, audio.MenuMusic2, audio.MenuMusic3 }, t => t != null && t.isPlaying);
    }

    [Fact]
    public void BootSceneOneLoadedAgainMakesARootObjectThatDestroysItself()
    {
        using var host = new TestHost();
        host.BootToFirstState();
        // Kept as references, because the later checks ask for the very same objects and not
        // merely equal ones.
        var first = Overlord.Instance!;
        var firstApp = Overlord.AppManager;
        var firstMeditation = Overlord.MeditationManager;

        // Scene 1 brings a root object of its own. The newcomer has to give way, leaving the first
        // root and its managers in place.
        SceneManager.LoadScene(1);
        host.RunFor(3);

        Assert.Same(first, Overlord.Instance);
        Assert.Same(firstApp, Overlord.AppManager);
        Assert.Same(firstMeditation, Overlord.MeditationManager);
        // Counting instances catches a second root that lingers without having taken over the
        // static reference.
        Assert.Single(EngineObject.FindAll<Overlord>());
        Assert.Single(EngineObject.FindAll<AppManager>());
    }

    [Fact]
    public void FrontMenuLoadFadesPassesTheLoaderSceneAndFadesIn()
    {
        using var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var app = Overlord.AppManager!;
        var visited = new List<int>();
        // Subscribed after the boot, so the list holds only the scenes of this switch, in loading
        // order.
        SceneManager.sceneLoaded += (scene, _) => visited.Add(scene.buildIndex);

        app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        host.RunFor(0.5);
        // Half a second in, the fade is about midway; a cut straight to black or a fade that never
        // started falls outside the range.
        Assert.InRange(host.FadeAlpha, 0.3f, 0.7f);
        Assert.True(host.RunUntil(() => app.loadSceneHelperDone, 10), host.Tail());

        // The loader scene, index 39, must come first and a menu scene last. Scenes in between are
        // left open.
        Assert.Equal(39, visited[0]);
        Assert.Contains(visited[^1], MenuScenes);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        // Loading reports done while the picture is still covered, so the new scene's arrival is
        // not seen; the fade-in follows.
        Assert.Equal(1f, host.FadeAlpha);
        host.RunFor(5);
        Assert.Equal(0f, host.FadeAlpha);
        Assert.Null(EngineObject.FindFirst<SceneLoader>());
    }

    [Fact]
    public void QuittingStoresTheHoursMeditated()
    {
        using var host = new TestHost();
        host.BootToFirstState();
        Overlord.Instance!.totalHoursMeditated = 3;
        // The hours are changed only on the root object, so finding 3 in the preferences shows
        // that quitting wrote them.
        host.Quit();
        Assert.Equal(3f, host.Prefs.GetFloat("totalHoursMeditated", 0f));
    }

    [Fact]
    public void MissingScreenTemplatesAreReportedOncePerTemplateAndTheSwitchGoesOn()
    {
        using var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var app = Overlord.AppManager!;
        // The same switch is made twice on purpose: the missing screen may be reported only the
        // first time.
        app.SwitchState(Enums.AppState.WelcomeScreen, true, false, false);
        app.SwitchState(Enums.AppState.WelcomeScreen, true, false, false);
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "state WelcomeScreen shows no screen"));

        app.SwitchState(Enums.AppState.OnboardingScreenHello, true, false, false);
        Assert.Equal(1f, host.FadeAlpha, 2);
        // The onboarding switch still fades the picture in.
        host.RunFor(3.1);
        // The fade-in must be complete 3.1 seconds after the switch, even though that state's
        // screen may be missing.
        Assert.Equal(0f, host.FadeAlpha);
    }

    [Theory]
    [InlineData(SystemHeadsetType.Quest, 68)]
    [InlineData(SystemHeadsetType.Quest2, 2)]
    [InlineData(SystemHeadsetType.Desktop, 2)]
    public void ANewUsersFirstSceneIsTheOnboardingSceneOfTheHeadset(SystemHeadsetType headset, int scene)
    {
        using var host = new TestHost(new HostOptions { Headset = headset });
        // Asks the chooser directly, with no onboarding done and no environments, so only the
        // headset can change the answer: 68 for Quest, 2 for the others.
        Assert.Equal(scene, MainMenuLoader.ChooseFirstScene(false, new List<Environment>(), headset));
    }
}
