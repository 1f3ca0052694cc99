/*
 * Records the object's starting rotation in Start, then each frame rebuilds the rotation from it
 * plus a sine-driven angle, so no error builds up over time.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace RotateLight;

/// <summary>Swings its object to and fro about an axis: ±<see cref="sinAmplitude"/> degrees on a sine of time.</summary>
public sealed class SinRotationOffset : Behaviour
{
    public float sinAmplitude = 15f;
    public Vector3 sinDirection = Vector3.UnitY;
    public float sinOffset;
    public float sinSpeed = 1f;
    public Space space = Space.Self;

    private Quaternion _initialRotation = Quaternion.Identity;

    protected override void Start() => _initialRotation = space == Space.Self ? transform.localRotation : transform.rotation;

    protected override void Update()
    {
        // In degrees; with amplitude 15, speed 1 and offset 0 it peaks at 15 after about 1.57 s.
        float angle = sinAmplitude * MathF.Sin(Time.time * sinSpeed + sinOffset);
        // Normalizing a zero vector would give NaN, hence the fallback to Y.
        var axis = sinDirection.LengthSquared() > 0 ? Vector3.Normalize(sinDirection) : Vector3.UnitY;
        var rotation = _initialRotation * Quaternion.CreateFromAxisAngle(axis, angle * MathF.PI / 180f);
        if (space == Space.Self) transform.localRotation = rotation;
        else transform.rotation = rotation;
    }
}
