/*
 * Loads a meditation scene from the front menu and examines what the load does to files on disk,
 * to the pause button and to the entry transition. InAMeditationScene does the common part and
 * hands back the host, the root and the AppManager; each test then disposes the host. The gate is
 * root.transitionAnimationFinished, which StartTransitionAnimation closes when its template can be
 * made. Pausing additionally waits for pauseMenuDelayFinished.
 */
using System.Numerics;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Tests.Boot;

/// <summary>A meditation load from the front menu: the content-pack cache, the scene-entry transition and the gate it closes.</summary>
public class MeditationLoadTests
{
    /// <summary>
    /// The callback runs after the boot and before the load, the only moment at which a test can
    /// prepare files, session or configuration for that load. The caller owns the returned host.
    /// </summary>
    private static (TestHost Host, Overlord Root, AppManager App) InAMeditationScene(Action<TestHost>? beforeLoad = null)
    {
        var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var app = Overlord.AppManager!;
        beforeLoad?.Invoke(host);
        app.LoadScene(12, null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 15), host.Tail());
        return (host, Overlord.Instance!, app);
    }

    [Fact]
    public void AMeditationLoadEmptiesTheContentPackCacheAndKeepsTheDownloads()
    {
        // Filled inside the callback, because the folders are known only from the host that the
        // helper creates.
        string cached = "", downloaded = "";
        var (host, root, _) = InAMeditationScene(h =>
        {
            cached = Path.Combine(h.Paths.PackCache, "extra.obb");
            downloaded = Path.Combine(h.Paths.Downloads, "calm01.mp3");
            File.WriteAllText(cached, "a pack fetched earlier");
            File.WriteAllText(downloaded, "a downloaded meditation");
        });
        using var _ = host;

        Assert.False(File.Exists(cached));
        Assert.True(File.Exists(downloaded));
        Assert.NotNull(root.loadedMeditationAudioAssetBundle);
    }

    [Fact]
    public void TheStartButtonPausesAFreshlyLoadedMeditationOnlyOnceThePauseDelayHasRunOut()
    {
        // A delay longer than the entry transition, so the transition's gate is open while the delay still holds.
        var (host, root, app) = InAMeditationScene(h =>
        {
            Overlord.AppManager!.pauseMenuDelay = 14f;
            var session = AppManager.Session;
            // Sets up a timed session of five minutes without music, long enough that it does not
            // run out during the test.
            session.SetMeditationSettingValue(Time.Now.AddMinutes(5));
            session.SetMeditationSettingValue(5);
            session.SelectedMeditationMode = h.Config.MeditationModes.GetTimedMode();
            session.SetMeditationSettingValue(h.Root.noMusic);
        });
        using var _ = host;
        Assert.False(app.pauseMenuDelayFinished);
        Assert.True(host.RunUntil(() => root.transitionAnimationFinished, 15), host.Tail());

        // The gate is open here but the 14-second delay is not over, so this press must change
        // nothing; the same press after the delay opens the pause menu.
        host.Press(VrInput.Button.Start);
        host.RunFor(1);
        Assert.Equal(Enums.AppState.InSpot, host.State);

        Assert.True(host.RunUntil(() => app.pauseMenuDelayFinished, 5), host.Tail());
        host.Press(VrInput.Button.Start);
        host.RunFor(1);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
    }

    [Fact]
    public void ATemplateThatCannotBeLoadedIsOneErrorNamingItSpawnsNothingAndLeavesTheGateAsItWas()
    {
        var (host, root, app) = InAMeditationScene();
        using var _ = host;
        // Replaced only after the load has finished, so the load's own transition is not affected.
        root.SelectedConfig!.MenuElements.TransitionAnimation = new TemplateRef("ui/NoSuchTransition");
        int rigChildren = root.OVRCameraRig!.transform.childCount;

        // Both values are tried, since a routine that set the gate to a fixed value would still
        // pass with one of them.
        foreach (bool gate in new[] { false, true })
        {
            root.transitionAnimationFinished = gate;
            app.StartRoutine(app.StartTransitionAnimation());
            host.RunFor(0.5);
            Assert.Equal(gate, root.transitionAnimationFinished);
        }

        Assert.Equal(rigChildren, root.OVRCameraRig.transform.childCount);
        // The routine failed twice, yet one error is expected: a repeated failure of the same
        // template is not reported again.
        var error = Assert.Single(host.Errors());
        Assert.Contains("ui/NoSuchTransition", error);
    }

    [Fact]
    public void ATransitionThatCanBeMadeClosesTheGateAndHangsUnderTheRigBesideTheUser()
    {
        var (host, root, app) = InAMeditationScene(h => h.Config.MenuElements.TransitionAnimation = new TemplateRef("ui/Achievement2D"));
        using var _ = host;
        var rig = root.OVRCameraRig!.transform;
        int rigChildren = rig.childCount;

        app.StartRoutine(app.StartTransitionAnimation());
        host.RunFor(0.5);

        Assert.False(root.transitionAnimationFinished);
        Assert.Equal(rigChildren + 1, rig.childCount);
        // A newly attached child comes last, so this is the transition just made.
        var transition = rig.GetChild(rig.childCount - 1);
        Assert.Equal(0.25f, Vector3.Distance(transition.position, root.transform.position), 3);
        Assert.Empty(host.Errors());
    }
}
