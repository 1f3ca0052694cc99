/*
 * Checks which transform InputHandler.ActiveInputRay points from as controllers, hands and the ray
 * itself change, along with the controller models, the recentre click and the pointer lines. Each
 * test boots its own returning user and disposes of the host at its end. Tests set the simulated
 * state through VrInput or VrRuntime, let the host run so that the polling components notice, and
 * then compare. That order matters: a check made without running frames would see the old ray or
 * hand, except where a call acts at once, as the raycast block does.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>Where the pointer ray comes from on a booted returning user: the controller polling, the dominant hand, the recentre click.</summary>
public class ControllersAndHandsTests
{
    /// <summary>
    /// Left models first, then right, in the same type order. The tests pair this list with the
    /// helper's fields by position, so a change of order here must be made there too.
    /// </summary>
    private static readonly string[] Models =
    [
        "LeftGearVRController", "LeftOculusGoController", "LeftMiVRController",
        "RightGearVRController", "RightOculusGoController", "RightMiVRController",
    ];

    /// <summary>
    /// The start of the switcher's trace line, which ends with the name of the ray's object. The
    /// match is on the exact text.
    /// </summary>
    private const string RayLine = "[InputHandSwitcher.Update] InputHandler.ActiveInputRay: ";

    /// <summary>
    /// The flag has to be stored before the boot for onboarding to be passed over. The caller owns
    /// the host and must dispose of it.
    /// </summary>
    private static TestHost ReturningUser()
    {
        var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        return host;
    }

    /// <summary>
    /// Looked up on every use, so it belongs to the host booted last and not to an earlier test's.
    /// </summary>
    private static CameraRig Rig => Overlord.Instance!.OVRCameraRig!;

    /// <summary>The names of the six models that are shown.</summary>
    private static List<string> Shown()
    {
        var helper = EngineObject.FindFirst<ControllerHelper>()!;
        var models = new[]
        {
            helper.LeftGearVRController, helper.LeftOculusGoController, helper.LeftMiVRController,
            helper.RightGearVRController, helper.RightOculusGoController, helper.RightMiVRController,
        };
        // A missing reference fails here with a clear message, where the filter below would throw.
        Assert.All(models, m => Assert.NotNull(m));
        return models.Where(m => m!.activeSelf).Select(m => m!.name).ToList();
    }

    [Fact]
    public void TheRootTemplateCarriesTheSixModelsUnderTheControllerObjectsAndTheRecentreOnTheRig()
    {
        using var host = ReturningUser();
        var elements = Overlord.Instance!.InGameElements!;
        var helper = EngineObject.FindFirst<ControllerHelper>()!;
        Assert.Same(Rig, helper.CameraRig);
        var six = new[]
        {
            helper.LeftGearVRController, helper.LeftOculusGoController, helper.LeftMiVRController,
            helper.RightGearVRController, helper.RightOculusGoController, helper.RightMiVRController,
        };
        // The null-conditional turns a missing model into a null name, so the comparison fails and
        // shows which position is empty.
        Assert.Equal(Models, six.Select(m => m?.name));
        Assert.Same(elements.LeftController!.transform, helper.LeftGearVRController!.transform.parent);
        Assert.Same(elements.RightController!.transform, helper.RightMiVRController!.transform.parent);
        Assert.NotNull(Rig.GetComponent<ResetPosition>());
        Assert.Same(Rig.gameObject, elements.CameraRig);
        Assert.NotNull(elements.GazeIcon);
        // Monitor: no model of any kind, the right controller carries the ray.
        Assert.Empty(Shown());
        Assert.Same(Rig.rightControllerAnchor, InputHandler.ActiveInputRay);

    }

    [Theory]
    [InlineData(Enums.DeviceType.OculusMobileVR, "GearVR")]
    [InlineData(Enums.DeviceType.DesktopVR, "OculusGo")]
    [InlineData(Enums.DeviceType.MiVR, "MiVR")]
    [InlineData(Enums.DeviceType.Monitor, null)]
    public void TheConnectedSideShowsTheModelOfItsTypeAndCarriesTheRayAndWithNoneTheHeadDoes(Enums.DeviceType device, string? model)
    {
        using var host = ReturningUser();
        // Set after the boot, so the polling has to pick up the new type while running. On a
        // monitor the expected model is null: no model shows, but the ray still moves between the
        // sides.
        Overlord.Config.DeviceInformation.DeviceType = device;
        var camera = Stillwend.Engine.Rendering.Camera.main!.transform;
        // The local time stepping back an hour (daylight saving ending) does not hold the polling up.
        host.Clock.StepLocalTime(TimeSpan.FromHours(-1));

        VrInput.SetConnected(VrInput.Controller.LTouch, false);
        VrInput.SetConnected(VrInput.Controller.RTouch, false);
        // Each 0.31 s run is there to take in a poll, since a change of connection shows only
        // after one.
        host.RunFor(0.31);
        Assert.Empty(Shown());
        Assert.Same(camera, InputHandler.ActiveInputRay);
        Assert.Equal(ControllerHelper.ControllerStatus.None, EngineObject.FindFirst<ControllerHelper>()!.Status);

        VrInput.SetConnected(VrInput.Controller.LTouch, true);
        host.RunFor(0.31);
        // For DesktopVR this expects just "LeftOculusGoController".
        Assert.Equal(model == null ? [] : new[] { "Left" + model + "Controller" }, Shown());
        Assert.Same(Rig.leftControllerAnchor, InputHandler.ActiveInputRay);

        // The side in use is kept while it stays connected, though the right one comes.
        VrInput.SetConnected(VrInput.Controller.RTouch, true);
        host.RunFor(0.31);
        Assert.Same(Rig.leftControllerAnchor, InputHandler.ActiveInputRay);

        // The right controller was already connected, so losing the left one hands the ray
        // straight over without passing through the head.
        VrInput.SetConnected(VrInput.Controller.LTouch, false);
        host.RunFor(0.31);
        Assert.Equal(model == null ? [] : new[] { "Right" + model + "Controller" }, Shown());
        Assert.Same(Rig.rightControllerAnchor, InputHandler.ActiveInputRay);
    }

    [Fact]
    public void AHelperHidesEveryModelWhenItStartsBeforeItsFirstPoll()
    {
        using var host = ReturningUser();
        var models = Models.Select(name => new GameObject(name)).ToArray();
        var go = new GameObject("Second Helper");
        // Kept inactive while the component is added and its fields are filled, so that it starts
        // only with all six models in place. New objects are active, so finding them hidden after
        // one frame shows that the helper did it.
        go.SetActive(false);
        var helper = go.AddComponent<ControllerHelper>();
        (helper.LeftGearVRController, helper.LeftOculusGoController, helper.LeftMiVRController) = (models[0], models[1], models[2]);
        (helper.RightGearVRController, helper.RightOculusGoController, helper.RightMiVRController) = (models[3], models[4], models[5]);
        go.SetActive(true);
        host.Frames(1);
        Assert.All(models, m => Assert.False(m.activeSelf, m.name));
    }

    [Fact]
    public void TheThumbstickClickRecentresOncePerPress()
    {
        using var host = ReturningUser();
        // Only the difference is tested, so recentres made during the boot don't matter.
        int before = VrRuntime.Instance.RecentreCount;
        VrInput.SetButton(VrInput.Button.PrimaryThumbstick, true);
        // Holding the stick for half a second covers many frames yet must count once, and the
        // release below must add nothing.
        host.RunFor(0.5);
        Assert.Equal(before + 1, VrRuntime.Instance.RecentreCount);
        VrInput.SetButton(VrInput.Button.PrimaryThumbstick, false);
        host.RunFor(0.1);
        Assert.Equal(before + 1, VrRuntime.Instance.RecentreCount);
        host.Press(VrInput.Button.PrimaryThumbstick);
        Assert.Equal(before + 2, VrRuntime.Instance.RecentreCount);
    }

    [Fact]
    public void ALeftPinchMakesTheLeftSideDominantAndWinsARightPinchOfTheSameFrame()
    {
        using var host = ReturningUser();
        var hands = VrRuntime.Instance.Hands;
        hands.Enabled = true;
        hands.SetTracked(HandSide.Left, true);
        hands.SetTracked(HandSide.Right, true);
        // Gives the app time to see that hands are tracked and to set isUsingHands, which the
        // pinches below build on.
        host.RunFor(0.1);
        Assert.True(Overlord.AppManager!.isUsingHands);
        var switcher = Overlord.Instance!.InGameElements!.InputHandSwitcher!;
        Assert.True(switcher.IsRight());

        hands.SetIndexPinch(HandSide.Left, true);
        hands.SetIndexPinch(HandSide.Right, true);
        // Exactly one frame, so both pinches are seen together and the result shows which one
        // wins.
        host.RunFor(TestHost.FrameSeconds);
        Assert.False(switcher.IsRight());
        Assert.False(Overlord.Instance.IsRightHandDominant);

        // The right pinch is still held, so letting go of the left one gives dominance back to the
        // right.
        hands.SetIndexPinch(HandSide.Left, false);
        host.RunFor(0.1);
        Assert.True(switcher.IsRight());
        Assert.True(Overlord.Instance.IsRightHandDominant);
    }

    [Fact]
    public void TheHandSwitcherTracesTheRayOnceAtStartAndThenOnlyWhenItsObjectChanges()
    {
        using var host = ReturningUser();
        int Count() => host.EngineLines.Count(e => e.Message.StartsWith(RayLine, StringComparison.Ordinal));
        int atStart = Count();
        // The boot may trace a few rays while it settles, so a small range is allowed. Later
        // checks count from this number.
        Assert.InRange(atStart, 1, 4);

        host.RunFor(2);
        Assert.Equal(atStart, Count());

        var elsewhere = new GameObject("Somewhere Else");
        InputHandler.ActiveInputRay = elsewhere.transform;
        host.RunFor(1);
        // A full second passes after the change, yet only one line is added: the switcher traces a
        // change of object, not every frame.
        Assert.Equal(atStart + 1, Count());
        Assert.Equal(RayLine + "Somewhere Else", host.EngineLines.Last(e => e.Message.StartsWith(RayLine, StringComparison.Ordinal)).Message);

        // A ray whose object is gone reads as the head's.
        EngineObject.Destroy(elsewhere);
        // The ray was never reassigned. Reading it after its object is destroyed gives the main
        // camera's transform, and the switcher traces that as one more change.
        host.RunFor(0.1);
        Assert.Same(Stillwend.Engine.Rendering.Camera.main!.transform, InputHandler.ActiveInputRay);
        Assert.Equal(RayLine + "CenterEyeAnchor", host.EngineLines.Last(e => e.Message.StartsWith(RayLine, StringComparison.Ordinal)).Message);
    }

    [Fact]
    public void ThePointerLinesFlagFollowsTheRaycastBlockUnlessHandsAreInUse()
    {
        using var host = ReturningUser();
        var hub = Overlord.InputHandler!;
        var switcher = Overlord.Instance!.InGameElements!.InputHandSwitcher!;
        // No frame is run from here on, so the flag can only follow these calls directly.
        hub.EnterBlockRaycasts();
        Assert.False(switcher.LinesEnabled);
        hub.ExitBlockRaycasts();
        Assert.True(switcher.LinesEnabled);
        // Set by hand, without any tracked hands. The block entered next would turn the lines off
        // as it did above, but with hands in use they stay on.
        Overlord.AppManager!.isUsingHands = true;
        hub.EnterBlockRaycasts();
        Assert.True(switcher.LinesEnabled);
    }
}
