/*
 * Checks how ReachMode turns key, wheel and ray input into controller poses. Take receives one
 * ReachInput and updates the span, the reach or the reaching hand; Place then sets the hands on
 * the VrRuntime, where the tests read them back. A change given to Take therefore shows in the
 * poses only after the next Place.
 */
using System.Numerics;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop.Tests.Devices;

public sealed class ReachModeTests : IDisposable
{
    private readonly DesktopWorld w = new();
    private readonly ReachMode reach = new();

    public void Dispose() => w.Dispose();

    private VrRuntime Vr => w.World.Service<VrRuntime>();

    /// <summary>
    /// A step is 0.05, so 3 steps take 1.7 to 1.85; -20 would give 0.7 but stops at 1.0, and 40
    /// stops at 2.4. A wheel unit is also 0.05, with the distance kept from 0.3 to 0.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1.7f, 0.5f)]
    [InlineData(3, 0f, 1.85f, 0.5f)]
    [InlineData(-20, 0f, 1.0f, 0.5f)]
    [InlineData(40, 0f, 2.4f, 0.5f)]
    [InlineData(0, 2f, 1.7f, 0.6f)]
    [InlineData(0, 30f, 1.7f, 0.9f)]
    [InlineData(0, -30f, 1.7f, 0.3f)]
    public void SpanStepsAndTheWheelStayInTheirRanges(int spanSteps, float wheel, float span, float distance)
    {
        foreach (int step in Enumerable.Repeat(Math.Sign(spanSteps), Math.Abs(spanSteps)))
            reach.Take(new ReachInput(false, false, step, 0f, false, false));
        reach.Take(new ReachInput(false, false, 0, wheel, false, false));
        Assert.Equal(span, reach.Span, 3);
        Assert.Equal(distance, reach.Reach, 3);
    }

    [Fact]
    public void TheReachingHandFollowsTheRayAndTabSwapsItWithTheRestingOne()
    {
        var origin = new Vector3(0, 0, 0);
        var direction = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        reach.Place(Vr, false, origin, direction);
        // The direction has length one, so the hand must sit exactly DefaultReach along the ray.
        Assert.True(Vector3.Distance(direction * ReachMode.DefaultReach, Vr.GetControllerPose(HandSide.Right).Position) < 1e-4f);
        var rest = Vr.GetControllerPose(HandSide.Left).Position;
        Assert.True(rest.X < 0 && rest.Y < -0.3f, $"left rests at {rest}");

        reach.Take(new ReachInput(true, false, 0, 0f, false, false));
        reach.Place(Vr, false, origin, direction);
        Assert.Equal(HandSide.Left, reach.Reaching);
        Assert.True(Vector3.Distance(direction * ReachMode.DefaultReach, Vr.GetControllerPose(HandSide.Left).Position) < 1e-4f);
        Assert.True(Vr.GetControllerPose(HandSide.Right).Position.X > 0);
    }

    [Fact]
    public void HoldingTSpreadsTheHandsToTheSpanAcrossTheHeadsHeading()
    {
        Vr.SetHeadYawPitch(90f, 20f);
        reach.Take(new ReachInput(false, true, 2, 0f, false, false));
        reach.Place(Vr, true, null, null);
        var left = Vr.GetControllerPose(HandSide.Left).Position;
        var right = Vr.GetControllerPose(HandSide.Right).Position;
        // Two steps on the default span: 1.7 + 2 * 0.05 = 1.8. The equal heights below show that
        // the head's pitch of 20 does not tilt the arms.
        Assert.Equal(1.8f, Vector3.Distance(left, right), 3);
        Assert.Equal(left.Y, right.Y, 4);
        Assert.True(MathF.Abs(left.X - right.X) < 1e-3f, "turned to face +x, the arms lie along z");
    }
}
