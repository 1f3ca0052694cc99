using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Vr;

namespace Stillwend.MovementTraining;

/// <summary>
/// Fits the calibration avatar to the user while buttons One and Three are held, in the "MainMenu" scene only: scaled
/// to the span of the hands, walked until its head meets the user's, turned to the user's heading, and copied to the
/// user's own avatar and the leading one.
/// </summary>
public sealed class qvCalibrate : Behaviour
{
    /// <summary>The hand span at which the avatar's scale is 1.</summary>
    public const float UnitSpan = 1.708558f;

    public const string CalibrationScene = "MainMenu";

    public Transform? playerHead;
    public Transform? avatarHead;
    public Transform? avatarCalibrate;
    public Transform? selfAvatar;
    public Transform? selfLeadAvatar;
    public Transform? leftHandAnchor;
    public Transform? rightHandAnchor;
    public Transform? avatarLeftHandAnchor;
    public Transform? avatarRightHandAnchor;
    public float speed = 512f;

    protected override void Update()
    {
        if (gameObject.World?.ActiveScene?.name != CalibrationScene) return;
        if (!VrInput.Get(VrInput.Button.One) || !VrInput.Get(VrInput.Button.Three)) return;
        if (playerHead == null || avatarHead == null || avatarCalibrate == null || leftHandAnchor == null || rightHandAnchor == null) return;

        float dt = Time.deltaTime;
        float factor = Math.Clamp(speed * dt, 0f, 1f);
        float s = Vector3.Distance(leftHandAnchor.position, rightHandAnchor.position) / UnitSpan;
        avatarCalibrate.localScale = Vector3.Lerp(avatarCalibrate.localScale, new Vector3(s), factor);

        for (int axis = 0; axis < 3; axis++)
        {
            var position = avatarCalibrate.position;
            var target = position;
            target[axis] += avatarHead.position[axis] > playerHead.position[axis] ? -dt : dt;
            avatarCalibrate.position = Vector3.Lerp(position, target, factor);
        }

        var euler = avatarCalibrate.localEulerAngles;
        avatarCalibrate.localEulerAngles = new Vector3(euler.X, playerHead.localEulerAngles.Y, euler.Z);

        Copy(selfAvatar);
        Copy(selfLeadAvatar);
    }

    private void Copy(Transform? avatar)
    {
        if (avatar == null || avatarCalibrate == null) return;
        avatar.position = avatarCalibrate.position;
        avatar.rotation = avatarCalibrate.rotation;
        avatar.localScale = avatarCalibrate.localScale;
    }
}
