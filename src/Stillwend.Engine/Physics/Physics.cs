using System.Numerics;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Physics;

/// <summary>The current world's physics, for behaviours.</summary>
public static class Physics
{
    private static PhysicsScene Scene => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<PhysicsScene>();

    /// <summary>The acceleration of free bodies and the unit particle systems scale their gravity by.</summary>
    public static Vector3 gravity
    {
        get => World.Current == null ? PhysicsScene.DefaultGravity : Scene.Gravity;
        set => Scene.Gravity = value;
    }

    public static bool Linecast(Vector3 start, Vector3 end) => Scene.Linecast(start, end, out _);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit) => Scene.Linecast(start, end, out hit);
}
