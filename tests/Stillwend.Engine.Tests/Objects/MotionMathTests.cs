/*
 * Tests the numeric helpers used for movement: bouncing, stepping and smoothing values, noise, and
 * random directions. These are plain calculations, so no world or frames are needed. Simple
 * functions are compared with worked values, while smoothing, noise and random points are run many
 * times and checked for properties such as staying in range. Comparisons mostly allow a small
 * tolerance for float rounding.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Tests.Objects;

public class MotionMathTests
{
    /// <summary>
    /// The value repeats every twice the length. With length 2, an input of 3 is on the way back
    /// and gives 4 - 3 = 1, and -1 wraps round to 3 and gives the same. A length of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(5f, 0f, 0f)]
    public void PingPongGoesUpAndBack(float t, float length, float expected) =>
        Assert.Equal(expected, MotionMath.PingPong(t, length), 4);

    /// <summary>
    /// From 9 a step of 3 would reach 12 but stops at the target 10. The last row moves down, from
    /// 5 to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void MoveTowardsNeverOvershoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MotionMath.MoveTowards(from, to, step), 4);

    [Fact]
    public void PointsAndRotationsStepTowardTheirTargetsByAtMostTheirStep()
    {
        Assert.Equal(new Vector3(0, 0, 2), MotionMath.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 2));
        Assert.Equal(new Vector3(0, 0, 5), MotionMath.MoveTowards(new Vector3(0, 0, 4), new Vector3(0, 0, 5), 2));

        var target = EulerMath.FromEuler(0, 90, 0);
        var step = MotionMath.RotateTowards(Quaternion.Identity, target, 30);
        Assert.Equal(30f, MotionMath.Angle(Quaternion.Identity, step), 0.05f);
        // The first step covered 30 of the 90 degrees, so 60 remain. A step of 100 exceeds that
        // and must return the target exactly, with no tolerance.
        Assert.Equal(target, MotionMath.RotateTowards(step, target, 100));
        // The two calls bracket the tolerance: a gap of about 0.000001 counts as the same point
        // and one of 0.001 does not.
        Assert.True(MotionMath.SamePoint(new Vector3(1, 2, 3), new Vector3(1, 2, 3.000001f)));
        Assert.False(MotionMath.SamePoint(new Vector3(1, 2, 3), new Vector3(1, 2, 3.001f)));
    }

    [Fact]
    public void SmoothingIsCriticallyDampedReachingTheTargetWithoutOvershoot()
    {
        float position = 0, velocity = 0, highest = 0;
        // 144 steps of 1/72 second make 2 seconds, nearly seven times the smoothing time of 0.3,
        // which is long enough to settle within 0.01 of the target.
        for (int i = 0; i < 144; i++)
        {
            // The velocity is passed by reference and carries over from step to step; resetting it
            // would restart the motion each time.
            position = MotionMath.SmoothDamp(position, 10f, ref velocity, 0.3f, 1f / 72f);
            highest = MathF.Max(highest, position);
        }
        Assert.True(highest <= 10f, $"overshot to {highest}");
        Assert.InRange(position, 9.99f, 10f);

        var point = Vector3.Zero;
        var speed = Vector3.Zero;
        point = MotionMath.SmoothDamp(point, new Vector3(1, -1, 0), ref speed, 0.3f, 0.1f);
        Assert.True(point.X > 0 && point.Y < 0 && point.Z == 0);
        Assert.True(speed.X > 0 && speed.Y < 0);
    }

    [Fact]
    public void NoiseIsRepeatableSmoothAndWithinItsRange()
    {
        float previous = MotionMath.PerlinNoise(0.05f, 3.3f);
        float low = 1, high = 0;
        for (int i = 1; i < 2000; i++)
        {
            float x = 0.05f + i * 0.01f;
            float n = MotionMath.PerlinNoise(x, 3.3f);
            Assert.InRange(n, 0f, 1f);
            // Samples lie 0.01 apart, so a change of 0.05 or more between neighbours would be a
            // visible break in the curve.
            Assert.True(MathF.Abs(n - previous) < 0.05f, $"a jump at {x}");
            Assert.Equal(n, MotionMath.PerlinNoise(x, 3.3f));
            (low, high, previous) = (MathF.Min(low, n), MathF.Max(high, n), n);
        }
        Assert.True(high - low > 0.3f, "the noise varies");
        // At whole-number coordinates the noise sits at the middle of its range.
        Assert.Equal(0.5f, MotionMath.PerlinNoise(4, 7), 4);
    }

    [Fact]
    public void PointsOnTheUnitSphereHaveLengthOneAndCoverEveryDirection()
    {
        var random = new RandomSource(3);
        var sum = Vector3.Zero;
        for (int i = 0; i < 4000; i++)
        {
            var p = random.OnUnitSphere();
            Assert.Equal(1f, p.Length(), 4);
            sum += p;
        }
        // Evenly spread directions cancel out, so the mean of 4000 is typically about 0.016 long.
        // A bias towards one side would push it past 0.05.
        Assert.True((sum / 4000).Length() < 0.05f, "no direction is favoured");
    }
}
