using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Vr;

/// <summary>
/// A tracked hand in the scene: whether it is tracked, its pinches, its pointer pose (a child transform the
/// runtime moves every frame) and its ray tool. The runtime updates it at the start of every frame.
/// </summary>
public sealed class TrackedHand : Behaviour
{
    private const int Fingers = 5;
    private double[] lastOpenTime = NewTimes();
    private double[] lastNewPinchTime = NewTimes();

    /// <summary>Which hand this is.</summary>
    public HandSide Side { get; set; } = HandSide.Right;

    /// <summary>Written by the application: whether the hands are the input in use.</summary>
    public bool IsUsingHands { get; set; }

    /// <summary>Whether the index finger pinched in the previous frame.</summary>
    public bool WasPinchingIndexLastFrame { get; private set; }

    /// <summary>How recently the finger must have been open for a pinch to count as new, in seconds.</summary>
    public float PinchOpenThreshold { get; set; } = 0.5f;

    /// <summary>How long after a new pinch the next one may count, in seconds.</summary>
    public float PinchRepeatThreshold { get; set; } = 0.5f;

    /// <summary>The pointer pose: where the hand's pointing ray starts, looking along it. Made on Awake.</summary>
    public Transform? PointerPose { get; set; }

    /// <summary>The hand's pointer-ray object, under the pointer pose. Made on Awake.</summary>
    public HandRayTool? RayTool { get; set; }

    /// <summary>Whether the hand is tracked this frame.</summary>
    public bool IsTracked => Tracking?.IsTracked(Side) ?? false;

    /// <summary>Whether this frame's hand data can be used (the hand is tracked).</summary>
    public bool IsDataValid => IsTracked;

    /// <summary>Whether <see cref="PointerPose"/> shows where the hand points this frame.</summary>
    public bool IsPointerPoseValid => IsTracked && PointerPose.Alive();

    private HandTracking? Tracking => gameObject?.World?.Service<VrRuntime>().Hands;

    /// <summary>This frame's pinch strength of a finger, 0 open to 1 pinched.</summary>
    public float GetFingerPinchStrength(HandFinger finger) => Tracking?.GetPinchStrength(Side, finger) ?? 0f;

    /// <summary>Whether the finger pinches this frame.</summary>
    public bool GetFingerIsPinching(HandFinger finger) => Tracking?.IsPinching(Side, finger) ?? false;

    /// <summary>
    /// The new-pinch test: true once for a pinch (strength at least 0.9) of a finger that was open less than
    /// <see cref="PinchOpenThreshold"/> ago, at most once per <see cref="PinchRepeatThreshold"/>.
    /// </summary>
    public bool IsNewPinch(HandFinger finger)
    {
        var world = gameObject?.World;
        if (world == null || !GetFingerIsPinching(finger)) return false;
        int i = (int)finger;
        double now = world.UnscaledTime;
        if (now - lastOpenTime[i] >= PinchOpenThreshold || now - lastNewPinchTime[i] < PinchRepeatThreshold) return false;
        lastNewPinchTime[i] = now;
        return true;
    }

    protected internal override void Awake()
    {
        if (!PointerPose.Alive())
        {
            PointerPose = transform.Find("PointerPose");
            if (PointerPose == null)
            {
                var go = new GameObject("PointerPose", gameObject.World, template: false);
                go.transform.SetParent(transform, false);
                PointerPose = go.transform;
            }
        }
        if (!RayTool.Alive())
        {
            RayTool = PointerPose!.GetComponentInChildren<HandRayTool>(includeInactive: true);
            if (RayTool == null)
            {
                var go = new GameObject("RayTool", gameObject.World, template: false);
                go.transform.SetParent(PointerPose, false);
                RayTool = go.AddComponent<HandRayTool>();
            }
        }
    }

    protected internal override void OnEnable() => gameObject.World?.Service<VrRuntime>().AddHand(this);

    protected internal override void OnDisable() => gameObject.World?.Service<VrRuntime>().RemoveHand(this);

    /// <summary>Before this frame's hand data is latched: keeps the pinch of the frame that ends.</summary>
    internal void BeginFrame(HandTracking hands) => WasPinchingIndexLastFrame = hands.IsPinching(Side, HandFinger.Index);

    /// <summary>After the latch: notes open fingers and moves the pointer pose.</summary>
    internal void EndFrame(VrRuntime runtime, double now)
    {
        var hands = runtime.Hands;
        bool valid = hands.IsTracked(Side);
        for (int f = 0; f < Fingers; f++)
            if (!valid || hands.IsOpen(Side, (HandFinger)f)) lastOpenTime[f] = now;

        if (!PointerPose.Alive()) return;
        var pose = runtime.GetControllerPose(Side);
        var rig = runtime.Rig;
        if (rig != null && rig.trackingSpace.Alive()) pose = rig.ToWorld(pose);
        PointerPose!.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private static double[] NewTimes()
    {
        var a = new double[Fingers];
        Array.Fill(a, double.NegativeInfinity);
        return a;
    }
}
