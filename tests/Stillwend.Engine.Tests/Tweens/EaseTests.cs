/*
 * Checks the easing curves at their two ends, half-way and outside the range, through one theory
 * that calls Eases.Evaluate five times for each curve.
 */
using Stillwend.Engine.Tweens;

namespace Stillwend.Engine.Tests.Tweens;

public class EaseTests
{
    // Values at 0.5 worked out by hand from each curve's textbook form.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]   // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.7071068f)]  // sin(pi/4)
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]     // 2^-5
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]   // 1 - sqrt(3)/2
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]  // dips below 0 before leaving
    [InlineData(Ease.OutBack, 1.0876975f)]  // overshoots 1 before settling
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.Spring, 1.0883883f)]   // 1 - (1/2)^3 cos(5 pi / 4)
    [InlineData((Ease)999, 0.5f)]           // an unknown authored value eases linearly
    public void EveryEaseStartsAtZeroEndsAtOneAndPassesItsHalfwayValue(Ease ease, float atHalf)
    {
        // Compared exactly, so a curve must give true 0 and 1 at its ends. The plain exponential
        // formula would miss: 2^(10(t - 1)) is about 0.001 at t = 0.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Equal to five decimals, since sines and roots round. In and Out forms of a curve mirror
        // each other, so their halves add up to 1, as 0.234375 and 0.765625 do for bounce.
        Assert.Equal(atHalf, Eases.Evaluate(ease, 0.5f), 5);
        // Out-of-range progress clamps to the ends.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        // Without the clamp, in-quad would give 2.25 here.
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
    }
}
