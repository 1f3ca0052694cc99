using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The camera rig: a tracking space whose children follow the headset and the controllers every frame, the
/// centre eye (the head, the main camera's object) and a hand anchor per side with the controller anchor under it.
/// Anchors a template does not author are made on Awake, so a bare object with this component is a working rig.
/// </summary>
public sealed class CameraRig : Behaviour
{
    private bool useRecommendedMsaa = true;

    /// <summary>The rig's current instance in the current world (the one enabled last), or null.</summary>
    public static CameraRig? Current => World.Current?.Service<VrRuntime>().Rig;

    /// <summary>The space the tracked poses are relative to; a child of the rig.</summary>
    public Transform trackingSpace { get; set; } = null!;

    /// <summary>The head: its local pose under the tracking space is the head pose.</summary>
    public Transform centerEyeAnchor { get; set; } = null!;

    public Transform leftHandAnchor { get; set; } = null!;

    public Transform rightHandAnchor { get; set; } = null!;

    /// <summary>The left touch controller, under the left hand anchor.</summary>
    public Transform leftControllerAnchor { get; set; } = null!;

    public Transform rightControllerAnchor { get; set; } = null!;

    /// <summary>Whether the eye buffers use the runtime's recommended multisampling level.</summary>
    public bool useRecommendedMsaaLevel
    {
        get => useRecommendedMsaa;
        set
        {
            if (useRecommendedMsaa == value) return;
            useRecommendedMsaa = value;
            if (awoken) EngineLog.Info(value ? "VR rig uses the recommended multisampling level" : "VR rig stops using the recommended multisampling level");
        }
    }

    /// <summary>Lowest eye-buffer scale the rig's dynamic resolution may use.</summary>
    public float minRenderScale { get; set; } = 0.7f;

    /// <summary>Highest eye-buffer scale the rig's dynamic resolution may use.</summary>
    public float maxRenderScale { get; set; } = 1f;

    /// <summary>The transform of a hand anchor (left or right).</summary>
    public Transform HandAnchor(HandSide side) => side == HandSide.Left ? leftHandAnchor : rightHandAnchor;

    /// <summary>The transform of a controller anchor (left or right).</summary>
    public Transform ControllerAnchor(HandSide side) => side == HandSide.Left ? leftControllerAnchor : rightControllerAnchor;

    protected internal override void Awake()
    {
        trackingSpace = Anchor(trackingSpace, transform, "TrackingSpace");
        bool madeEye = !centerEyeAnchor.Alive() && trackingSpace.Find("CenterEyeAnchor") == null;
        centerEyeAnchor = Anchor(centerEyeAnchor, trackingSpace, "CenterEyeAnchor");
        if (madeEye) centerEyeAnchor.gameObject.tag = "MainCamera";
        leftHandAnchor = Anchor(leftHandAnchor, trackingSpace, "LeftHandAnchor");
        rightHandAnchor = Anchor(rightHandAnchor, trackingSpace, "RightHandAnchor");
        leftControllerAnchor = Anchor(leftControllerAnchor, leftHandAnchor, "LeftControllerAnchor");
        rightControllerAnchor = Anchor(rightControllerAnchor, rightHandAnchor, "RightControllerAnchor");
    }

    protected internal override void OnEnable()
    {
        var world = gameObject.World;
        if (world == null) return;
        var runtime = world.Service<VrRuntime>();
        runtime.AddRig(this);
        ApplyPoses(runtime);
    }

    protected internal override void OnDisable() => gameObject.World?.Service<VrRuntime>().RemoveRig(this);

    private Transform Anchor(Transform? authored, Transform parent, string name)
    {
        if (authored.Alive()) return authored!;
        var found = parent.Find(name);
        if (found != null) return found;
        var go = new GameObject(name, gameObject.World, template: false);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    /// <summary>Writes the tracked poses into the anchors; unchanged poses are not written, so nothing is marked moved.</summary>
    internal void ApplyPoses(VrRuntime runtime)
    {
        Place(centerEyeAnchor, runtime.HeadPose);
        Place(leftHandAnchor, runtime.GetControllerPose(HandSide.Left));
        Place(rightHandAnchor, runtime.GetControllerPose(HandSide.Right));
    }

    private static void Place(Transform? t, TrackingPose pose)
    {
        if (t == null || !t.IsAlive) return;
        if (t.localPosition != pose.Position) t.localPosition = pose.Position;
        var rotation = Quaternion.Normalize(pose.Rotation);
        if (t.localRotation != rotation) t.localRotation = rotation;
    }

    /// <summary>A pose in the rig's tracking space as a world pose.</summary>
    public TrackingPose ToWorld(TrackingPose local)
        => new(trackingSpace.TransformPoint(local.Position), trackingSpace.rotation * local.Rotation);

    /// <summary>A world pose in the rig's tracking space.</summary>
    public TrackingPose ToTrackingSpace(Vector3 worldPosition, Quaternion worldRotation)
        => new(trackingSpace.InverseTransformPoint(worldPosition), Quaternion.Inverse(trackingSpace.rotation) * worldRotation);
}
