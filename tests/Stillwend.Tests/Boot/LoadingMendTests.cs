/*
 * Drives the scene loaders of a booted application into awkward requests and checks that each one
 * ends in a usable state with a bounded number of log lines. The tests start from a returning user
 * at the front menu, issue loads as routines or through LoadScene, and advance the host until
 * IsLoadingScene is false. That flag is the shared guard: while it is set, further loads are
 * refused.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;

namespace Stillwend.Tests.Boot;

/// <summary>The scene-loading road under requests it was not built for: overlapping loads, scenes without a parent, missing scenes.</summary>
public class LoadingMendTests
{
    private static readonly int[] MenuScenes = Places.MenuEnvironments.SceneIndices;

    private const int BareScene = 37;

    private static TestHost ReturningUser()
    {
        var host = new TestHost(new HostOptions { BareSceneIndex = BareScene });
        // The flag must be stored before the boot, because the start reads it to choose between
        // onboarding and the front menu.
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        return host;
    }

    [Fact]
    public void ASecondLoadWhileOneRunsIsIgnoredWithOneWarningAndTheGuardIsReleasedAfterwards()
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        int loaderPasses = 0;
        // Scene 39 is loaded on the way to the front menu, so counting it counts the menu loads
        // that really ran.
        SceneManager.sceneLoaded += (scene, _) => { if (scene.buildIndex == 39) loaderPasses++; };

        app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        // Gives the first routine time to take the guard before the two competing requests arrive.
        host.RunFor(0.3);
        // The destination road calls the meditation loader directly; it meets the same guard.
        app.StartRoutine(app.LoadMeditationScene(12, null));
        app.StartRoutine(app.StartLoadingFrontMenuScene(true, false));
        Assert.True(host.RunUntil(() => !app.IsLoadingScene, 10), host.Tail());
        host.RunFor(5);

        Assert.Equal(1, loaderPasses);
        // One warning for each refused request: the meditation load and the second menu load.
        Assert.Equal(2, host.CountLines(Enums.LoggingLevel.Warning, "while another scene load runs"));
        Assert.Equal(Enums.AppState.FrontMenu, host.State);

        app.StartRoutine(app.StartLoadingFrontMenuScene(true, false));
        Assert.True(host.RunUntil(() => loaderPasses == 2, 10), "the guard was not released: " + host.Tail());
    }

    [Fact]
    public void AnEnvironmentWithoutASceneParentIsWaitedForABoundedTimeThenShownAsItIs()
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        // A built place without a "SceneParent", loaded as an environment, must not hold the road for good.
        app.LoadScene(BareScene, null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot, 10), host.Tail());
        // The 2 seconds on top of the wait limit leave room for the rest of the load after the
        // search for the parent is given up.
        Assert.True(host.RunUntil(() => !app.IsLoadingScene, AppManager.SceneParentWaitLimit + 2), "the road still waits: " + host.Tail());

        Assert.Equal(BareScene, host.ActiveSceneIndex);
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Error, $"BarePlace ({BareScene}) has no object tagged \"SceneParent\""));
        host.RunFor(5);
        Assert.Equal(0f, host.FadeAlpha);
    }

    [Fact]
    public void AnEnvironmentSceneThatIsNotBuiltLogsItsIndexAndReturnsToAMenuEnvironmentOnce()
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        app.LoadScene(90, null);
        Assert.True(host.RunUntil(() => app.loadSceneHelperDone && !app.IsLoadingScene, 10), host.Tail());
        host.RunFor(5);

        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Error, "build index 90"));
        // The return may pick any of the menu environments, so the test checks membership and not
        // one index.
        Assert.Contains(host.ActiveSceneIndex, MenuScenes);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.Equal(0f, host.FadeAlpha);
        Assert.Null(EngineObject.FindFirst<SceneLoader>());
    }
}
