using System.Numerics;

namespace Stillwend.Engine.Vr;

/// <summary>A tracked position and rotation, in the headset's device space or in the rig's tracking space.</summary>
public readonly record struct TrackingPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>At the origin, not turned.</summary>
    public static TrackingPose Identity => new(Vector3.Zero, Quaternion.Identity);
}
