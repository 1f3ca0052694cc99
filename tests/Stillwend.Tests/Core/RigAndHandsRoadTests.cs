/*
 * Drives a fully booted host through pausing, resuming, hand tracking, lying-down grips and the
 * session clock. Each test boots through ReturningUser, changes the rig or the simulated headset,
 * calls AppManager or presses a button, then advances time with RunFor and reads the result. Root
 * and Canvas look through the static Overlord.Instance, so they work only after a boot. Timing is
 * part of what is tested: the waits are chosen to land before, inside or after a fade or a
 * cooldown, so changing one can change what an assertion proves.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Core;

/// <summary>The rig, the canvas, the hands and the grips on a booted returning user, in the front menu's place.</summary>
public class RigAndHandsRoadTests
{
    /// <summary>
    /// The onboarding preference must be set before the boot, since it decides the first state; the
    /// assertion stops a test early if the front menu was not reached. The caller owns the host and
    /// disposes it.
    /// </summary>
    private static TestHost ReturningUser()
    {
        var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        return host;
    }

    private static Transform Root => Overlord.Instance!.transform;

    private static Transform Canvas => Overlord.Instance!.InGameElements!.CanvasObject!.transform;

    private static void AssertClose(float expected, float actual, float eps = 0.05f) => Assert.InRange(actual, expected - eps, expected + eps);

    /// <summary>The canvas stands the canvas distance from the rig, level along the given heading, facing back at the user.</summary>
    private static void AssertCanvasAhead(Vector3 from, Vector3 direction)
    {
        var root = Overlord.Instance!;
        // The direction is normalised, so callers may pass a flattened vector of any length
        // without changing the expected distance.
        var expected = from + Vector3.Normalize(direction) * root.normalCanvasZ;
        Assert.True(Vector3.Distance(expected, Canvas.position) < 0.01f, $"canvas at {Canvas.position}, expected {expected}");
        // A dot product above 0.999 allows about 2.5 degrees between the two directions.
        Assert.True(Vector3.Dot(Canvas.forward, Vector3.Normalize(direction)) > 0.999f, $"canvas faces {Canvas.forward}");
    }

    [Theory]
    [InlineData(false, Enums.AppState.PauseMenu)]
    [InlineData(true, Enums.AppState.LyingDownModeInfoPanelGripButton)]
    public void APauseLevelsTheRigBehindAFadeOpensItsPanelAndTheResumeBringsBackTheHeading(bool grip, Enums.AppState panel)
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        // Pitch 10 and heading 40 differ from zero and from each other, so the checks can tell
        // which angle the pause changes and which it keeps.
        Root.rotation = EulerMath.FromEuler(10f, 40f, 0f);
        VrRuntime.Instance.SetHeadYawPitch(0f, -20f);
        host.RunFor(0.1);

        app.RecenterOverlordPositionAndRotation(grip);
        // At 0.3 s the screen is already darkening but the old state still holds; the heading is
        // saved by now. By 0.6 s the panel is open, so rig and state change while the view is
        // covered.
        host.RunFor(0.3);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        Assert.True(host.FadeAlpha > 0.4f, "the change is not behind a fade");
        AssertClose(40f, app.rotationBeforePause.Y, 0.01f);

        host.RunFor(0.3);
        Assert.Equal(panel, host.State);
        // Only the heading is turned to zero; the pitch of 10 degrees survives the pause.
        AssertClose(0f, Root.eulerAngles.Y);
        AssertClose(10f, Root.eulerAngles.X);
        Assert.True(Vector3.Distance(AppManager.StandingPosition, Root.position) < 1e-4f);
        if (grip)
        {
            // For a grip the canvas follows the gaze, head pitch included. In the other case the Y
            // part of the rig's heading is dropped, so the 10 degree pitch does not lift or lower
            // the canvas.
            var eye = Overlord.Instance!.OVRCameraRig!.centerEyeAnchor;
            AssertCanvasAhead(Overlord.Instance.OVRCameraRig.transform.position, eye.forward);
        }
        else
        {
            var heading = Vector3.Transform(Vector3.UnitZ, Root.rotation);
            AssertCanvasAhead(Root.position, new Vector3(heading.X, 0f, heading.Z));
        }
        host.RunFor(1);
        Assert.Equal(0f, host.FadeAlpha);

        // A lying user's pitch at the resume stays; the saved heading comes back.
        Root.rotation = EulerMath.FromEuler(25f, Root.eulerAngles.Y, 0f);
        // The resume takes only the heading from the saved rotation: 40 returns, while the 25 set
        // during the pause is kept instead of the earlier 10.
        app.RestorePreviousOverlordRotation(false);
        host.RunFor(0.6);
        AssertClose(40f, Root.eulerAngles.Y);
        AssertClose(25f, Root.eulerAngles.X);
        host.RunFor(1);
        Assert.Equal(0f, host.FadeAlpha);
    }

    [Fact]
    public void APauseFromTheOriginOpensAtOnceAndAResumeWithNothingSavedOnlyClosesTheMenu()
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        // With the rig at the origin and unrotated, the state changes inside the call itself,
        // before any frame runs and without a fade. Even with the grip argument true the plain
        // pause menu opens here, not the lying-down panel.
        Root.position = Vector3.Zero;
        Root.rotation = Quaternion.Identity;
        var pauseMenu = new GameObject("Pause Menu").AddComponent<PauseMenu>();

        app.RecenterOverlordPositionAndRotation(true);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        host.RunFor(0.1);
        Assert.Equal(0f, host.FadeAlpha);

        // With true the menu object survives; only the call with false destroys it. Neither starts
        // a fade, because no heading was saved.
        app.RestorePreviousOverlordRotation(true);
        host.RunFor(0.1);
        Assert.True(pauseMenu.IsAlive, "the accept of the grip panel keeps the menu");
        app.RestorePreviousOverlordRotation(false);
        host.RunFor(0.1);
        Assert.False(pauseMenu.IsAlive);
        Assert.Equal(0f, host.FadeAlpha);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithAFloatManagerThePauseHoldsItAndTheResumeTurnsBackUnlessItWaitsForAPath(bool waitingToChoosePath)
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        // A float manager that never starts its own road: only what the rig asks of it is seen.
        var holder = new GameObject("Float Manager");
        var floating = holder.AddComponent<FloatingThroughScenesManager>();
        floating.enabled = false;
        Root.rotation = EulerMath.FromEuler(0f, 40f, 0f);
        host.RunFor(0.1);

        app.RecenterOverlordPositionAndRotation(false);
        // The hold is set inside the call, before any frame runs, so the float does not move on
        // during the fade.
        Assert.True(floating.isPaused);
        host.RunFor(1.2);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        var pauseMenu = new GameObject("Pause Menu").AddComponent<PauseMenu>();

        // Set after the pause, because the resume is what reads it.
        floating.waitingToChoosePath = waitingToChoosePath;
        app.RestorePreviousOverlordRotation(false);
        host.RunFor(0.1);
        Assert.Equal(!waitingToChoosePath, pauseMenu.IsAlive); // waiting: closed at once; else at 0.56 s
        host.RunFor(1);
        Assert.False(pauseMenu.IsAlive);
        // While waiting for a path the heading stays at the zero the pause left; otherwise the
        // saved 40 comes back.
        AssertClose(waitingToChoosePath ? 0f : 40f, Root.eulerAngles.Y);
        Assert.Equal(0f, host.FadeAlpha);
        EngineObject.DestroyImmediate(holder);
    }

    [Fact]
    public void ATrackedHandSwitchesToHandsAndAGripOrTriggerButNotAFaceButtonBringsTheControllersBack()
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        var elements = Overlord.Instance!.InGameElements!;
        var runtime = VrRuntime.Instance;
        // Both hands start untracked, which shows that enabling hand input alone does not switch
        // modes.
        runtime.Hands.SetTracked(HandSide.Left, false);
        runtime.Hands.SetTracked(HandSide.Right, false);
        runtime.Hands.Enabled = true;
        host.RunFor(0.1);
        Assert.False(app.isUsingHands);

        runtime.Hands.SetTracked(HandSide.Right, true);
        host.RunFor(0.1);
        Assert.True(app.isUsingHands);
        // One tracked hand hides both controllers, not only the one on its side.
        Assert.False(elements.LeftController!.activeSelf);
        Assert.False(elements.RightController!.activeSelf);

        host.Press(VrInput.Button.One);
        Assert.True(app.isUsingHands, "a face button brought the controllers back");

        // Loss of tracking changes nothing by itself; the switch back needs the trigger press that
        // follows.
        runtime.Hands.SetTracked(HandSide.Right, false);
        host.RunFor(0.1);
        Assert.True(app.isUsingHands, "losing the hand brought the controllers back");

        host.Press(VrInput.Button.PrimaryIndexTrigger);
        Assert.False(app.isUsingHands);
        Assert.True(elements.RightController!.activeSelf);
    }

    [Fact]
    public void TheFirstGripInLyingDownModeOpensThePanelThenGripsReTiltTheWorldAtMostOncePerCooldown()
    {
        using var host = ReturningUser();
        var app = Overlord.AppManager!;
        var root = Overlord.Instance!;
        root.lyingDownModeOn = true;
        VrRuntime.Instance.SetHeadYawPitch(0f, -30f);
        host.RunFor(0.1);
        // Kept to show that the grips before the first re-tilt leave the rig's pitch alone.
        float pitchBefore = Root.eulerAngles.X;

        host.Press(VrInput.Button.PrimaryHandTrigger);
        Assert.Equal(Enums.AppState.LyingDownModeInfoPanelGripButton, host.State);
        // The first grip is spent on the panel and records both that it was seen and the state it
        // was opened from.
        Assert.True(app.userHasSeenLyingDownModeInfoPanel);
        Assert.Equal(Enums.AppState.FrontMenu, app.appStateBeforeShowingLyingDownModePanel);

        // This grip comes about one second after the first and is ignored. The next comes about
        // 2.1 seconds after the first and is accepted, so the two waits bracket the cooldown.
        host.RunFor(1);
        host.Press(VrInput.Button.PrimaryHandTrigger);
        AssertClose(pitchBefore, Root.eulerAngles.X, 0.01f);

        host.RunFor(1.1);
        Canvas.position = Vector3.Zero; // anywhere but ahead: the re-tilt must place it again
        host.Press(VrInput.Button.PrimaryHandTrigger);
        float head = EulerMath.ToEuler(root.OVRCameraRig!.centerEyeAnchor.localRotation).X;
        // The rig's pitch is the head's local pitch negated, so the two cancel out. Wrap puts both
        // on one scale, as Euler angles may read 330 where the other side reads -30.
        AssertClose(Wrap(-head), Wrap(Root.eulerAngles.X));
        float tilted = Root.eulerAngles.X;
        // After the re-tilt the canvas stands level ahead of the rig's heading.
        var heading = Vector3.Transform(Vector3.UnitZ, Root.rotation);
        AssertCanvasAhead(Root.position, new Vector3(heading.X, 0f, heading.Z));

        // The head pitch changes first, otherwise an accepted grip would give the same tilt and
        // look like an ignored one. The grip after one second must leave the tilt; the one 1.1
        // seconds later must change it.
        VrRuntime.Instance.SetHeadYawPitch(0f, -10f);
        host.RunFor(1);
        host.Press(VrInput.Button.PrimaryHandTrigger);
        AssertClose(tilted, Root.eulerAngles.X, 0.01f);
        host.RunFor(1.1);
        host.Press(VrInput.Button.PrimaryHandTrigger);
        Assert.NotEqual(tilted, Root.eulerAngles.X, 1);
    }

    /// <summary>
    /// Folds an angle into the range from -180 up to but not including 180. For 330: 330 + 540 =
    /// 870, the remainder by 360 is 150, minus 180 gives -30. Adding 540 keeps the remainder
    /// positive for negative input too.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// The end time moves only with a length above zero, the headset on, and either a finished
    /// transition or the float pause menu. Rows two to four each take away one condition and expect
    /// no push; the last replaces the transition with the menu.
    /// </summary>
    [Theory]
    [InlineData(300, true, true, false, 10)]
    [InlineData(0, true, true, false, 0)]
    [InlineData(300, false, true, false, 0)]
    [InlineData(300, true, false, false, 0)]
    [InlineData(300, true, false, true, 10)]
    public void ATimedSessionThatIsNotRunningKeepsItsRemainingTime(int lengthSeconds, bool headsetOn, bool transitionDone, bool floatPauseMenu, double expectedPush)
    {
        using var host = ReturningUser();
        var root = Overlord.Instance!;
        var session = AppManager.Session;
        session.SelectedMeditationMode = new MeditationMode { Mode = Mode.Timed };
        var settings = session.MeditationSettings;
        settings.MeditationLength = lengthSeconds;
        // Only the shift from this value is measured, so the date itself carries no meaning.
        var end = new DateTime(2026, 12, 27, 12, 0, 0);
        settings.EndTime = end;
        root.headsetIsOn = headsetOn;
        root.transitionAnimationFinished = transitionDone;
        // The float pause menu holds the clock even while the entry transition has not finished.
        if (floatPauseMenu) AppManager.AppState.AppState = Enums.AppState.FloatingThroughScenesPauseMenu;

        host.RunFor(10);

        // Ten seconds of frames must push the end by ten seconds; the 0.1 margin absorbs frame
        // rounding.
        Assert.InRange((settings.EndTime - end).TotalSeconds, expectedPush - 0.1, expectedPush + 0.1);
    }
}
