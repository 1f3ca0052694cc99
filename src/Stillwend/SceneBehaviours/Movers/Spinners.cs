using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend;

/// <summary>
/// Turns about its own z axis by <see cref="Speed"/> degrees per 72 Hz frame: on a headset the frame rate is fixed,
/// here the turn is scaled by the frame time so it keeps that pace at any rate.
/// </summary>
public sealed class SpinAround : Behaviour
{
    /// <summary>The headset frame rate the speed is given at.</summary>
    public const float ReferenceRate = 72f;

    public float Speed;

    protected override void Update() => transform.Rotate(0, 0, Speed * ReferenceRate * Time.deltaTime);
}

/// <summary>Turns about its own axes by <see cref="Speed"/> degrees per second.</summary>
public sealed class RotateObject : Behaviour
{
    public Vector3 Speed;

    protected override void Update() => transform.Rotate(Speed * Time.deltaTime);
}

/// <summary>Turns about the world's vertical axis by <see cref="gemRotationSpeed"/> degrees per second.</summary>
public sealed class GemSimpleRotate : Behaviour
{
    public float gemRotationSpeed = 5f;

    protected override void Update() => transform.Rotate(Vector3.UnitY, gemRotationSpeed * Time.deltaTime, Space.World);
}
