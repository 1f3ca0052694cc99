using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Physics;

/// <summary>Which motions of a body are held still.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body the world's physics moves on each fixed step: gravity (unless switched off), linear and angular drag, a
/// largest angular speed and frozen axes. Kinematic bodies are moved by their behaviours only.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public Vector3 velocity;

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity;

    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;

    /// <summary>Largest angular speed in radians per second.</summary>
    public float maxAngularVelocity = 7f;

    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    private PhysicsScene? scene;

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Adds a change of speed at once (a force times its time, over the mass).</summary>
    public void AddForce(Vector3 impulse) => velocity += impulse / MathF.Max(mass, 1e-6f);

    protected internal override void OnEnable()
    {
        scene = gameObject.World?.Service<PhysicsScene>();
        scene?.Add(this);
    }

    protected internal override void OnDisable() => scene?.Remove(this);

    internal void Integrate(Vector3 gravity, float dt)
    {
        if (isKinematic) return;
        if (useGravity) velocity += gravity * dt;
        if (drag > 0) velocity *= 1f / (1f + drag * dt);
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) velocity.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) velocity.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) velocity.Z = 0;
        if (velocity != Vector3.Zero) transform.position += velocity * dt;

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) angularVelocity.X = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) angularVelocity.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) angularVelocity.Z = 0;
        if (angularDrag > 0) angularVelocity *= 1f / (1f + angularDrag * dt);
        float speed = angularVelocity.Length();
        if (speed > maxAngularVelocity && speed > 0) angularVelocity *= maxAngularVelocity / speed;
        speed = angularVelocity.Length();
        if (speed > 1e-7f)
        {
            var turn = Quaternion.CreateFromAxisAngle(angularVelocity / speed, speed * dt);
            transform.rotation = Quaternion.Normalize(turn * transform.rotation);
        }
    }
}
