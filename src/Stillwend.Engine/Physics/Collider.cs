using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Physics;

/// <summary>A shape that cast lines can hit, registered with its world's physics while enabled.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 center;

    private PhysicsScene? scene;

    protected internal override void OnEnable()
    {
        scene = gameObject.World?.Service<PhysicsScene>();
        scene?.Add(this);
    }

    protected internal override void OnDisable() => scene?.Remove(this);

    /// <summary>The distance along a unit direction from origin to the shape, within maxDistance, and the surface normal there.</summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);
}

/// <summary>A box of <see cref="size"/> about <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var toLocal = transform.worldToLocalMatrix;
        var localOrigin = Vector3.Transform(origin, toLocal) - center;
        var localEnd = Vector3.Transform(origin + direction * maxDistance, toLocal) - center;
        var localDirection = localEnd - localOrigin;
        var half = size * 0.5f;
        float enter = 0f, exit = 1f;
        int enterAxis = -1;
        float enterSign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = localOrigin[axis], d = localDirection[axis], h = half[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > enter) { enter = t1; enterAxis = axis; enterSign = sign; }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        distance = enter * maxDistance;
        var localNormal = Vector3.Zero;
        if (enterAxis >= 0) localNormal[enterAxis] = enterSign;
        normal = enterAxis >= 0 ? Vector3.Normalize(Vector3.TransformNormal(localNormal, transform.localToWorldMatrix)) : -direction;
        return true;
    }
}

/// <summary>A ball of <see cref="radius"/> about <see cref="Collider.center"/>, scaled by its object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var scale = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var c = transform.TransformPoint(center);
        var m = origin - c;
        float b = Vector3.Dot(m, direction);
        float k = m.LengthSquared() - r * r;
        if (k <= 0)
        {
            normal = m.LengthSquared() > 0 ? Vector3.Normalize(m) : -direction;
            return true; // the line starts inside the ball
        }
        if (b > 0) return false;
        float discriminant = b * b - k;
        if (discriminant < 0) return false;
        float t = -b - MathF.Sqrt(discriminant);
        if (t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(origin + direction * t - c);
        return true;
    }
}
