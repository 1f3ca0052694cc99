using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Vr;

/// <summary>A tracked hand's pointer-ray object: it sits on the pointer pose and points along it.</summary>
public sealed class HandRayTool : Behaviour
{
    /// <summary>The hand the ray belongs to, found above it.</summary>
    public TrackedHand? Hand => GetComponentInParent<TrackedHand>();

    /// <summary>Whether the ray belongs to the right hand.</summary>
    public bool IsRightHand => Hand?.Side == HandSide.Right;

    /// <summary>How far the ray reaches, in metres, when it hits nothing.</summary>
    public float RayLength { get; set; } = 5f;
}
