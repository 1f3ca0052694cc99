/*
 * Covers how a camera rig turns tracked poses into scene transforms. Each test feeds head or
 * controller poses to the shared VrRuntime, runs a frame so that the rig copies them to its
 * anchors, and compares the anchors' local or world placement. The rig hangs under a parent object
 * 1.75 high, which the tests can also turn, so that world and tracking coordinates differ.
 * Recentring adds a further offset between the two.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;

namespace Stillwend.Engine.Tests.Vr;

public class CameraRigTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the test world exists before any
    /// object is created in it.
    /// </summary>
    private readonly TestWorld t = new();
    private readonly CameraRig rig;

    public CameraRigTests()
    {
        var root = new GameObject("Overlord");
        root.transform.position = new Vector3(0, 1.75f, 0);
        rig = new GameObject("OVRCameraRig").AddComponent<CameraRig>();
        // Passing false keeps the rig's local pose, so it moves up with the parent. Keeping the
        // world pose instead would leave the eye at height 0.
        rig.transform.SetParent(root.transform, false);
    }

    public void Dispose() => t.Dispose();

    private static VrRuntime Runtime => VrRuntime.Instance;

    /// <summary>
    /// Maps an angle from 0 to 360 onto -180 to 180, so 340 becomes -20 and can be compared with
    /// the pitch or yaw that was set.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void BareRigGetsItsAnchorsAndBecomesCurrent()
    {
        Assert.Same(rig, CameraRig.Current);
        Assert.Same(rig.trackingSpace, rig.centerEyeAnchor.parent);
        Assert.Equal("CenterEyeAnchor", rig.centerEyeAnchor.name);
        Assert.True(rig.centerEyeAnchor.gameObject.CompareTag("MainCamera"));
        Assert.Same(rig.leftHandAnchor, rig.leftControllerAnchor.parent);
        Assert.Same(rig.trackingSpace, rig.rightHandAnchor.parent);
        Assert.Same(rig.transform, rig.trackingSpace.parent);

        // A copy of a live rig keeps its own anchors; the one enabled last is current.
        var copy = EngineObject.Instantiate(rig.gameObject);
        var copyRig = copy.GetComponent<CameraRig>()!;
        Assert.Same(copyRig, CameraRig.Current);
        Assert.Same(copy.transform, copyRig.trackingSpace.parent);
        // A second set of anchors created beside the cloned ones would raise this count.
        Assert.Equal(3, copyRig.trackingSpace.childCount);
        // Switching off the current rig hands the role back to the one that is still enabled.
        copy.SetActive(false);
        Assert.Same(rig, CameraRig.Current);
    }

    [Fact]
    public void HeadPoseDrivesTheCentreEye()
    {
        Runtime.SetHeadYawPitch(30f, -20f);
        t.Frame();
        var e = rig.centerEyeAnchor.localEulerAngles;
        Assert.Equal(30f, e.Y, 3);
        Assert.Equal(-20f, Signed(e.X), 3);
        // The head has turned but not moved, so its height comes from the parent alone.
        Assert.Equal(new Vector3(0, 1.75f, 0), rig.centerEyeAnchor.position);

        // Yaw wraps and pitch is clamped: 30 - 50 = -20 reads as 340, and -20 - 100 = -120 stops
        // at -89.
        Runtime.RotateHead(-50f, -100f);
        t.Frame();
        Assert.Equal(340f, Runtime.HeadYaw, 3);
        Assert.Equal(-89f, Runtime.HeadPitch, 3);
    }

    [Theory]
    [InlineData(40f, 10f)]
    [InlineData(-120f, -30f)]
    [InlineData(200f, 0f)]
    public void RecentreZeroesTheHeadsYawAndPositionAndKeepsItsPitch(float yaw, float pitch)
    {
        int heard = 0;
        Runtime.Recentred += () => heard++;
        Runtime.SetHeadPose(new Vector3(0.1f, 0.05f, 0.2f), EulerMath.FromEuler(pitch, yaw, 0f));
        t.Frame();
        // Wrapping brings the yaw into the range the anchor reports: -120 reads as 240.
        Assert.Equal(EulerMath.Wrap(yaw), rig.centerEyeAnchor.localEulerAngles.Y, 2);

        Runtime.Recentre();
        // No frame runs between recentring and this read, so the anchor must be updated, and the
        // event raised, within Recentre itself.
        var e = rig.centerEyeAnchor.localEulerAngles;
        Assert.Equal(0f, Signed(e.Y), 2);
        Assert.Equal(pitch, Signed(e.X), 2);
        Assert.True(rig.centerEyeAnchor.localPosition.Length() < 1e-4f);
        Assert.Equal(1, heard);

        // Later head turns are measured from the new origin.
        Runtime.RotateHead(30f, 0f);
        t.Frame();
        Assert.Equal(30f, Signed(rig.centerEyeAnchor.localEulerAngles.Y), 2);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void ControllersFollowAWorldRayThroughATurnedRigAndARecentre()
    {
        // The parent's turn and the recentred yaw of 70 both lie between world and tracking space.
        // The runtime has to undo both when it is given a world ray, or the anchors end up rotated
        // away from it.
        rig.transform.parent!.localEulerAngles = new Vector3(0, -90, 0);
        Runtime.SetHeadYawPitch(70f, 0f);
        Runtime.Recentre();
        var origin = new Vector3(0.3f, 1.6f, -0.4f);
        var direction = Vector3.Normalize(new Vector3(-1f, 0.1f, 0.5f));
        Runtime.PointControllersAlong(origin, direction);
        t.Frame();

        foreach (var anchor in new[] { rig.leftControllerAnchor, rig.rightControllerAnchor })
        {
            Assert.True(Vector3.Distance(origin, anchor.position) < 1e-3f, $"{anchor.name} at {anchor.position}");
            Assert.True(Vector3.Distance(direction, anchor.forward) < 1e-3f, $"{anchor.name} looks {anchor.forward}");
        }
    }

    [Fact]
    public void OneControllerGoesToAWorldPoseThroughATurnedRigAndARecentreAndTheOtherStays()
    {
        rig.transform.parent!.localEulerAngles = new Vector3(0, -90, 0);
        Runtime.SetHeadYawPitch(70f, 0f);
        Runtime.Recentre();
        // This frame settles the anchors after the turn and recentre, so the left position read
        // next is a fair baseline.
        t.Frame();
        var leftBefore = rig.leftControllerAnchor.position;
        var at = new Vector3(0.4f, 1.3f, 0.5f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0f);
        Runtime.PlaceController(HandSide.Right, at, turn);
        t.Frame();

        Assert.True(Vector3.Distance(at, rig.rightControllerAnchor.position) < 1e-3f, $"right at {rig.rightControllerAnchor.position}");
        // Forward is +Z, so the expected direction is that axis turned by the requested rotation.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, turn), rig.rightControllerAnchor.forward) < 1e-3f);
        Assert.True(Vector3.Distance(leftBefore, rig.leftControllerAnchor.position) < 1e-4f);
    }
}
