using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The pointer input module: where the interface's pointer ray starts and what clicks. With controllers the ray is
/// <see cref="rayTransform"/> and the click a trigger; while <see cref="isUsingHands"/> is set the ray starts at the
/// dominant hand's pointer pose and the click is that hand's index pinch.
/// </summary>
public sealed class VrPointerInputModule : Behaviour
{
    /// <summary>Whether the tracked hands are the input in use.</summary>
    public bool isUsingHands { get; set; }

    /// <summary>The hand that aims and clicks while hands are in use.</summary>
    public TrackedHand? dominantHand { get; set; }

    /// <summary>The transform the ray starts from with controllers (and the fallback with hands).</summary>
    public Transform? rayTransform { get; set; }

    /// <summary>The controller buttons that click.</summary>
    public VrInput.Button joyPadClickButton { get; set; } = VrInput.Button.PrimaryIndexTrigger | VrInput.Button.SecondaryIndexTrigger;

    /// <summary>The transform the ray starts from now: the hand's pointer pose, the ray transform, or the head.</summary>
    public Transform? RaySource
    {
        get
        {
            if (isUsingHands && dominantHand.Alive() && dominantHand!.IsPointerPoseValid) return dominantHand.PointerPose;
            if (rayTransform.Alive()) return rayTransform;
            var rig = CameraRig.Current;
            return rig != null && rig.centerEyeAnchor.Alive() ? rig.centerEyeAnchor : null;
        }
    }

    /// <summary>The pointer ray in world space; false when there is nothing to aim with.</summary>
    public bool TryGetRay(out Vector3 origin, out Vector3 direction)
    {
        var source = RaySource;
        if (source == null)
        {
            origin = direction = default;
            return false;
        }
        origin = source.position;
        direction = source.forward;
        return true;
    }

    /// <summary>Whether the click went down this frame.</summary>
    public bool GetClickDown() => UsingHandClick(out var hand)
        ? hand.GetFingerIsPinching(HandFinger.Index) && !hand.WasPinchingIndexLastFrame
        : VrInput.GetDown(joyPadClickButton, VrInput.Controller.Touch);

    /// <summary>Whether the click is held this frame.</summary>
    public bool GetClick() => UsingHandClick(out var hand)
        ? hand.GetFingerIsPinching(HandFinger.Index)
        : VrInput.Get(joyPadClickButton, VrInput.Controller.Touch);

    /// <summary>Whether the click came up this frame.</summary>
    public bool GetClickUp() => UsingHandClick(out var hand)
        ? !hand.GetFingerIsPinching(HandFinger.Index) && hand.WasPinchingIndexLastFrame
        : VrInput.GetUp(joyPadClickButton, VrInput.Controller.Touch);

    private bool UsingHandClick(out TrackedHand hand)
    {
        hand = dominantHand!;
        return isUsingHands && dominantHand.Alive();
    }
}
