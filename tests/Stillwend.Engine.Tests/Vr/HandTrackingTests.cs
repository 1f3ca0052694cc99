/*
 * Exercises tracked hands from the feed to the pointer. Tests set pinches, strengths and tracking
 * on the runtime's Hands, run a frame, and read the result from the TrackedHand components, the
 * VrInput queries or the pointer module. Values are taken over at the frame, so a feed shows up
 * only after it. Hand tracking starts switched off, and tests that need hands enable it first.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;
using static Stillwend.Engine.Vr.VrInput;

namespace Stillwend.Engine.Tests.Vr;

public class HandTrackingTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly TrackedHand left, right;

    public HandTrackingTests()
    {
        left = new GameObject("LeftHand").AddComponent<TrackedHand>();
        left.Side = HandSide.Left;
        // No side is set here; the tests rely on a new hand being the right one.
        right = new GameObject("RightHand").AddComponent<TrackedHand>();
    }

    public void Dispose() => t.Dispose();

    private static HandTracking Hands => VrRuntime.Instance.Hands;

    [Fact]
    public void OffByDefaultThenTrackedWhenSwitchedOn()
    {
        // Fed while tracking is off, these must stay hidden from hands and buttons alike, yet they
        // show up once tracking is enabled.
        Hands.SetIndexPinch(HandSide.Right, true);
        SetRawButton(RawButton.Start, true, Controller.Hands);
        t.Frame();
        Assert.False(right.IsTracked);
        Assert.False(right.GetFingerIsPinching(HandFinger.Index));
        Assert.False(right.IsPointerPoseValid);
        Assert.Equal(Controller.Touch, GetActiveController());
        Assert.Equal(RawButton.None, GetRawButtons(Controller.Hands));

        Hands.Enabled = true;
        t.Frame();
        Assert.True(left.IsTracked && right.IsTracked && right.IsPointerPoseValid);
        Assert.True(right.GetFingerIsPinching(HandFinger.Index));
        Assert.False(left.GetFingerIsPinching(HandFinger.Index));
        Assert.Equal(Controller.Hands, GetActiveController());
        // Masking with Start and comparing with bit 20 checks two things at once: that the button
        // is held and that its numeric value stays the same.
        Assert.Equal(1u << 20, (uint)(GetRawButtons(Controller.Hands) & RawButton.Start));
        // An index pinch also acts as the hand's index trigger, and the first tracked frame counts
        // as the press.
        Assert.True(GetDown(Button.PrimaryIndexTrigger, Controller.RHand));

        Hands.SetTracked(HandSide.Left, false);
        t.Frame();
        Assert.False(left.IsTracked);
        // Losing one hand removes only that hand; the Touch controllers stay connected throughout.
        Assert.Equal(Controller.Touch | Controller.RHand, GetConnectedControllers());
    }

    /// <summary>Per frame: p pinch, o open, pr pinch and open before the frame; expected pinching now and last frame.</summary>
    [Theory]
    [InlineData("p,-,o,-", "P,PW,W,")]
    [InlineData("pr,-", "P,W")]
    [InlineData("-,p,o,p", ",P,W,P")]
    public void PinchIsLatchedPerFrameWithTheLastFrameKept(string feeds, string expected)
    {
        Hands.Enabled = true;
        t.Frame();
        var seen = new List<string>();
        foreach (var step in feeds.Split(','))
        {
            foreach (char c in step)
                if (c is 'p' or 'o' or 'r') Hands.SetIndexPinch(HandSide.Right, c == 'p');
            t.Frame();
            seen.Add((right.GetFingerIsPinching(HandFinger.Index) ? "P" : "") + (right.WasPinchingIndexLastFrame ? "W" : ""));
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    /// <summary>
    /// Index strength per 0.1-s frame (o 0, h 0.5, p 1) and whether the new-pinch test, asked every frame, says
    /// yes (T) or no (-). A pinch is new when the finger was open under 0.5 s before and no new pinch came in the last 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("opppp", "-T---")]
    [InlineData("opop", "-T--")]
    [InlineData("opooooop", "-T-----T")]
    [InlineData("ohhhhhhp", "--------")]
    [InlineData("ohhhp", "----T")]
    public void NewPinchNeedsARecentOpenFingerAndARestSinceTheLast(string strengths, string expected)
    {
        Hands.Enabled = true;
        var seen = new char[strengths.Length];
        for (int i = 0; i < strengths.Length; i++)
        {
            Hands.SetPinchStrength(HandSide.Right, HandFinger.Index, strengths[i] switch { 'p' => 1f, 'h' => 0.5f, _ => 0f });
            t.Frame(0.1);
            seen[i] = right.IsNewPinch(HandFinger.Index) ? 'T' : '-';
        }
        Assert.Equal(expected, new string(seen));
    }

    [Fact]
    public void PointerModuleAimsFromTheDominantHandWhileUsingHands()
    {
        var rig = new GameObject("Rig").AddComponent<CameraRig>();
        // A turned rig makes world and tracking directions differ, so a ray left in tracking space
        // would miss the expected one.
        rig.transform.localEulerAngles = new Vector3(0, 90, 0);
        var module = new GameObject("Module").AddComponent<VrPointerInputModule>();
        module.rayTransform = rig.rightControllerAnchor;
        Hands.Enabled = true;
        var origin = new Vector3(1, 1.5f, 2);
        var direction = Vector3.Normalize(new Vector3(0, -0.2f, 1));
        VrRuntime.Instance.PointControllersAlong(origin, direction);
        t.Frame();

        Assert.NotNull(right.RayTool);
        Assert.True(module.TryGetRay(out var o, out var d));
        Near(origin, o);
        Near(direction, d);
        Assert.Same(rig.rightControllerAnchor, module.RaySource);

        // The source changes as soon as these are set, with no frame between. Both sides were
        // aimed along the same ray, so only the source object differs.
        module.isUsingHands = true;
        module.dominantHand = left;
        Assert.Same(left.PointerPose, module.RaySource);
        Assert.True(module.TryGetRay(out o, out d));
        Near(origin, o);
        Near(direction, d);

        // Pinching with the dominant hand is the click. The down edge lasts one frame although the
        // pinch goes on, and the up edge comes with the frame after release.
        Hands.SetIndexPinch(HandSide.Left, true);
        t.Frame();
        Assert.True(module.GetClickDown() && module.GetClick());
        t.Frame();
        Assert.False(module.GetClickDown());
        Hands.SetIndexPinch(HandSide.Left, false);
        t.Frame();
        Assert.True(module.GetClickUp());
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
