using System.Numerics;

namespace Stillwend.Engine.Objects;

/// <summary>
/// The small pieces of motion maths scene behaviours share: smooth noise, ping-pong, critically damped smoothing,
/// bounded steps toward a value or a rotation, and the engine's tolerance for "the same point".
/// </summary>
public static class MotionMath
{
    /// <summary>Two points closer than this (1e-5 units) count as the same point.</summary>
    public const float PointTolerance = 1e-5f;

    /// <summary>Whether two points are within <see cref="PointTolerance"/> of each other.</summary>
    public static bool SamePoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PointTolerance * PointTolerance;

    /// <summary>A value that goes from 0 up to <paramref name="length"/> and back down as t grows, for any t.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float cycle = Repeat(t, length * 2f);
        return length - MathF.Abs(cycle - length);
    }

    /// <summary>t wrapped into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        if (length <= 0) return 0;
        float r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0 : r;
    }

    /// <summary>Steps current toward target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Steps a point toward a target by at most maxDistance, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0) return target;
        return current + delta / distance * maxDistance;
    }

    /// <summary>Turns a rotation toward a target by at most maxDegrees, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The angle in degrees between two rotations, 0 to 180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    /// <summary>
    /// Critically damped smoothing of current toward target: reaches it in about smoothTime seconds without
    /// overshooting, keeping its speed between calls in <paramref name="velocity"/>.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxChange = maxSpeed * smoothTime;
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float result = goal + (change + temp) * decay;
        // Never past the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }

    /// <summary>The smoothing of <see cref="SmoothDamp(float, float, ref float, float, float, float)"/> for each axis of a point.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>
    /// Smooth two-dimensional gradient noise in about [0, 1], the same for the same point every run, changing gently
    /// between neighbouring points (whole-number points all give 0.5).
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        float u = Fade(xf), v = Fade(yf);
        float n00 = Gradient(Hash(xi, yi), xf, yf);
        float n10 = Gradient(Hash(xi + 1, yi), xf - 1, yf);
        float n01 = Gradient(Hash(xi, yi + 1), xf, yf - 1);
        float n11 = Gradient(Hash(xi + 1, yi + 1), xf - 1, yf - 1);
        float nx0 = n00 + u * (n10 - n00);
        float nx1 = n01 + u * (n11 - n01);
        float n = nx0 + v * (nx1 - nx0);
        return Math.Clamp(0.5f + n * 0.70710677f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static int Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return (int)(h & 7);
        }
    }

    private static float Gradient(int hash, float x, float y) => hash switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
