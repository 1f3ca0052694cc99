using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Vr;

public sealed partial class VrRuntime
{
    private const float MaxPitch = 89f;
    private TrackingPose headDevice = TrackingPose.Identity;
    private readonly TrackingPose[] controllerDevice =
    [
        new(new Vector3(-0.2f, -0.4f, 0.3f), Quaternion.Identity),
        new(new Vector3(0.2f, -0.4f, 0.3f), Quaternion.Identity),
    ];
    private float headYaw, headPitch;
    private float originYaw;
    private Vector3 originPosition;

    /// <summary>Raised after the tracking origin was recentred on the head.</summary>
    public event Action? Recentred;

    /// <summary>How many times the tracking origin was recentred.</summary>
    public int RecentreCount { get; private set; }

    /// <summary>The head pose as the headset reports it, before recentring.</summary>
    public TrackingPose HeadDevicePose => headDevice;

    /// <summary>The head pose in the rig's tracking space: what the centre eye shows.</summary>
    public TrackingPose HeadPose => ToTracking(headDevice);

    /// <summary>The head's reported yaw in degrees (the desktop's look-around).</summary>
    public float HeadYaw => headYaw;

    /// <summary>The head's reported pitch in degrees, positive looking down.</summary>
    public float HeadPitch => headPitch;

    /// <summary>A touch controller's (and its hand's) pose in the rig's tracking space.</summary>
    public TrackingPose GetControllerPose(HandSide side) => ToTracking(controllerDevice[(int)side]);

    /// <summary>Feeds the head pose in device space; the rig shows it from the next frame.</summary>
    public void SetHeadPose(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        headDevice = new TrackingPose(position, rotation);
        var e = EulerMath.ToEuler(rotation);
        headYaw = e.Y;
        headPitch = e.X > 180f ? e.X - 360f : e.X;
    }

    /// <summary>Feeds the head's yaw and pitch in degrees (pitch kept within 89 either way), position unchanged.</summary>
    public void SetHeadYawPitch(float yawDegrees, float pitchDegrees)
    {
        headYaw = EulerMath.Wrap(yawDegrees);
        headPitch = Math.Clamp(pitchDegrees, -MaxPitch, MaxPitch);
        headDevice = new TrackingPose(headDevice.Position, EulerMath.FromEuler(headPitch, headYaw, 0f));
    }

    /// <summary>Turns the head by the given degrees of yaw and pitch: the desktop's right-drag look-around.</summary>
    public void RotateHead(float deltaYawDegrees, float deltaPitchDegrees)
        => SetHeadYawPitch(headYaw + deltaYawDegrees, headPitch + deltaPitchDegrees);

    /// <summary>Feeds a touch controller's (and its hand's) pose in device space.</summary>
    public void SetControllerPose(HandSide side, Vector3 position, Quaternion rotation)
        => controllerDevice[(int)side] = new TrackingPose(position, Quaternion.Normalize(rotation));

    /// <summary>
    /// Puts both controllers and hands at a world point, pointing along a world direction: the desktop's mouse ray
    /// from the eye through the cursor. Without a rig, world space stands for tracking space.
    /// </summary>
    public void PointControllersAlong(Vector3 worldOrigin, Vector3 worldDirection)
    {
        var worldRotation = EulerMath.LookRotation(worldDirection, Vector3.UnitY);
        var rig = Rig;
        var local = rig != null && rig.trackingSpace.Alive()
            ? rig.ToTrackingSpace(worldOrigin, worldRotation)
            : new TrackingPose(worldOrigin, worldRotation);
        var device = ToDevice(local);
        controllerDevice[0] = device;
        controllerDevice[1] = device;
    }

    /// <summary>
    /// Puts one controller (and its hand) at a world pose, the other untouched: a desktop hand that reaches along
    /// the mouse ray. Without a rig, world space stands for tracking space.
    /// </summary>
    public void PlaceController(HandSide side, Vector3 worldPosition, Quaternion worldRotation)
    {
        var rig = Rig;
        var local = rig != null && rig.trackingSpace.Alive()
            ? rig.ToTrackingSpace(worldPosition, worldRotation)
            : new TrackingPose(worldPosition, worldRotation);
        controllerDevice[(int)side] = ToDevice(new TrackingPose(local.Position, Quaternion.Normalize(local.Rotation)));
    }

    /// <summary>
    /// Recentres the tracking origin on the current head pose: the head's yaw and position become zero in tracking
    /// space (its pitch and roll stay), the rigs show it at once and <see cref="Recentred"/> is raised.
    /// </summary>
    public void Recentre()
    {
        originYaw = EulerMath.ToEuler(headDevice.Rotation).Y;
        originPosition = headDevice.Position;
        RecentreCount++;
        EngineLog.Info("VR tracking origin recentred");
        ApplyTracking();
        Raise(Recentred, nameof(Recentred));
    }

    private Quaternion OriginRotation => EulerMath.FromEuler(0f, originYaw, 0f);

    private TrackingPose ToTracking(TrackingPose device)
    {
        var inverse = Quaternion.Inverse(OriginRotation);
        return new TrackingPose(Vector3.Transform(device.Position - originPosition, inverse), inverse * device.Rotation);
    }

    private TrackingPose ToDevice(TrackingPose tracking)
    {
        var origin = OriginRotation;
        return new TrackingPose(originPosition + Vector3.Transform(tracking.Position, origin), origin * tracking.Rotation);
    }
}
