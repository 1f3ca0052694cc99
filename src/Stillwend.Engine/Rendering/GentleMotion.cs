using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// Slow motion around an object's authored pose: a bob (position), a sway (rotation), a breath (scale), each a sine
/// of one period, plus a steady circle and a steady turn. Nothing it does allocates.
/// </summary>
public sealed class GentleMotion : Behaviour
{
    private Vector3 basePosition;
    private Quaternion baseRotation;
    private Vector3 baseScale;
    private bool captured;

    /// <summary>How far the object moves each way, in metres along its parent's axes.</summary>
    public Vector3 bob { get; set; }

    /// <summary>How far it leans each way, in degrees about its axes.</summary>
    public Vector3 sway { get; set; }

    /// <summary>How much it grows and shrinks, as a fraction of its size.</summary>
    public float breathe { get; set; }

    /// <summary>Seconds for one whole back-and-forth.</summary>
    public float period { get; set; } = 6f;

    /// <summary>Where in its period the object starts, 0..1, so neighbours do not move together.</summary>
    public float phase { get; set; }

    /// <summary>Radius of a slow circle about the authored position in the horizontal plane, in metres.</summary>
    public float circleRadius { get; set; }

    /// <summary>Seconds for one whole circle; negative goes the other way.</summary>
    public float circlePeriod { get; set; } = 60f;

    /// <summary>A steady turn about the vertical axis, in degrees per second.</summary>
    public float turn { get; set; }

    /// <summary>When circling, the object turns to face the way it goes (birds, drifting leaves).</summary>
    public bool faceCircle { get; set; }

    protected internal override void Start() => Capture();

    private void Capture()
    {
        basePosition = transform.localPosition;
        baseRotation = transform.localRotation;
        baseScale = transform.localScale;
        captured = true;
    }

    protected internal override void Update()
    {
        if (!captured) Capture();
        float t = Time.time;
        float s = period > 0 ? MathF.Sin((t / period + phase) * MathF.Tau) : 0f;
        // The second axis runs a quarter period behind, so a bob traces an ellipse instead of a line.
        float c = period > 0 ? MathF.Cos((t / period + phase) * MathF.Tau) : 0f;

        var position = basePosition + new Vector3(bob.X * s, bob.Y * s, bob.Z * c);
        float heading = 0;
        bool circling = circleRadius != 0 && circlePeriod != 0;
        if (circling)
        {
            float a = (t / circlePeriod + phase) * MathF.Tau;
            position += new Vector3(MathF.Cos(a) * circleRadius, 0, MathF.Sin(a) * circleRadius);
            if (faceCircle) heading = -a * (180f / MathF.PI) + (circlePeriod < 0 ? 180f : 0f);
        }
        transform.localPosition = position;

        if (sway != Vector3.Zero || turn != 0 || (circling && faceCircle))
        {
            var lean = EulerMath.FromEuler(sway.X * s, sway.Y * c + turn * t + heading, sway.Z * c);
            transform.localRotation = baseRotation * lean;
        }
        if (breathe != 0) transform.localScale = baseScale * (1f + breathe * s);
    }
}
