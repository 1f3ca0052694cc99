using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Physics;

/// <summary>
/// A world's physics: its gravity, the rigid bodies it moves on each fixed step and the colliders lines are cast
/// against. Bodies do not collide with one another; colliders answer line casts only.
/// </summary>
public sealed class PhysicsScene : IWorldService
{
    /// <summary>The gravity a world starts with: 9.81 m/s² downward.</summary>
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>The owner of the current gravity when a behaviour changed it, so it can be put back when that owner goes.</summary>
    public object? GravityOwner { get; set; }

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public void Attach(World world) => world.AddFixedStep(Step);

    internal void Add(Rigidbody body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
    }

    internal void Remove(Rigidbody body) => bodies.Remove(body);

    internal void Add(Collider collider)
    {
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    internal void Remove(Collider collider) => colliders.Remove(collider);

    /// <summary>Moves every awake body by one fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].Integrate(Gravity, dt);
    }

    /// <summary>Whether the segment from start to end passes through an enabled collider; the nearest hit if so.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit)
    {
        hit = default;
        var direction = end - start;
        float length = direction.Length();
        if (length <= 0) return false;
        direction /= length;
        bool found = false;
        float nearest = length;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.enabled || !collider.gameObject.activeInHierarchy) continue;
            if (collider.Raycast(start, direction, nearest, out float distance, out var normal) && distance <= nearest)
            {
                nearest = distance;
                hit = new RaycastHit(collider, start + direction * distance, normal, distance);
                found = true;
            }
        }
        return found;
    }
}

/// <summary>Where a cast line met a collider.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Transform transform => collider.transform;
}
