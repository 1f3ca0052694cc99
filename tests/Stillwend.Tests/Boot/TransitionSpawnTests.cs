/*
 * Boots a host into a loaded meditation scene and runs the app's transition routine by hand, to
 * see what it hangs under the camera rig and what it does to the transitionAnimationFinished gate.
 * Both tests start from InAMeditationScene and dispose the host it hands back. One keeps the
 * configured template, which fails to load, and the other swaps in one that loads.
 */
using System.Numerics;

namespace Stillwend.Tests.Boot;

/// <summary>The scene-entry transition's spawn after a meditation load, and the gate it closes.</summary>
public class TransitionSpawnTests
{
    private static (TestHost Host, Overlord Root, AppManager App) InAMeditationScene()
    {
        var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var app = Overlord.AppManager!;
        app.LoadScene(12, null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 15), host.Tail());
        return (host, Overlord.Instance!, app);
    }

    [Fact]
    public void ATemplateThatCannotBeLoadedIsOneErrorNamingItSpawnsNothingAndLeavesTheGateAsItWas()
    {
        var (host, root, app) = InAMeditationScene();
        using var _ = host;
        int rigChildren = root.OVRCameraRig!.transform.childCount;

        // Both start values are tried because a routine that wrote one fixed value would go
        // unnoticed if the gate already held it.
        foreach (bool gate in new[] { false, true })
        {
            root.transitionAnimationFinished = gate;
            app.StartRoutine(app.StartTransitionAnimation());
            host.RunFor(0.5);
            Assert.Equal(gate, root.transitionAnimationFinished);
        }

        Assert.Equal(rigChildren, root.OVRCameraRig.transform.childCount);
        // The loop ran the routine twice, so a single error also shows that a repeated failure is
        // not logged again.
        var error = Assert.Single(host.Errors());
        Assert.Contains("ui/TransitionAnimation", error);
    }

    [Fact]
    public void ATransitionThatCanBeMadeClosesTheGateAndHangsUnderTheRigBesideTheUser()
    {
        var (host, root, app) = InAMeditationScene();
        using var _ = host;
        root.SelectedConfig!.MenuElements.TransitionAnimation = new TemplateRef("ui/Achievement2D");
        var rig = root.OVRCameraRig!.transform;
        int rigChildren = rig.childCount;

        app.StartRoutine(app.StartTransitionAnimation());
        host.RunFor(0.5);

        Assert.False(root.transitionAnimationFinished);
        Assert.Equal(rigChildren + 1, rig.childCount);
        var transition = rig.GetChild(rig.childCount - 1);
        Assert.Equal(0.25f, Vector3.Distance(transition.position, root.transform.position), 3);
        Assert.Empty(host.Errors());
    }
}
