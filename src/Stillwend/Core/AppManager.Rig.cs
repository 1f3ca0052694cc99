using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;
using Stillwend.Engine.Vr;

namespace Stillwend;

// The camera rig: snap turns, recentring, the rotation kept over a pause, and the canvas placement.
public sealed partial class AppManager
{
    /// <summary>Where the rig stands after a pause.</summary>
    public static readonly Vector3 StandingPosition = new(0f, 1.75f, 0f);

    /// <summary>The root object's world Euler angles when the last pause began.</summary>
    public Vector3 rotationBeforePause;

    /// <summary>Set while a snap turn runs.</summary>
    public bool isSnapTurning;

    private static Transform? RootTransform => Overlord.Instance?.transform;

    private static void FadeOut() => Overlord.ScreenFader?.Fade(0f, 1f, 0.5f);

    private static void FadeIn() => Overlord.ScreenFader?.Fade(1f, 0f, 0.5f);

    /// <summary>Snap turn behind a short fade; the pitch is put back 20 ms after the turn, the roll stays 0.</summary>
    public void RotateCamera(float rotationAmount, Action? finishedCallback)
    {
        var root = RootTransform;
        if (root == null) return;
        isSnapTurning = true;
        FadeOut();
        float p0 = root.localEulerAngles.X;
        Tween.DelayedCall(0.555f, () => root.localEulerAngles = new Vector3(0f, Mod(root.localEulerAngles.Y + rotationAmount, 360f), 0f));
        Tween.DelayedCall(0.575f, () => root.localEulerAngles = new Vector3(p0, root.localEulerAngles.Y, root.localEulerAngles.Z));
        Tween.DelayedCall(0.6f, FadeIn);
        Tween.DelayedCall(1.15f, () => finishedCallback?.Invoke());
    }

    /// <summary>After a completion: restores the start yaw and roll behind a fade, keeping the current pitch.</summary>
    public void FadeAndResetCameraRootRotationWithTilt(Action? finishedCallback)
    {
        var root = RootTransform;
        if (root == null) return;
        FadeOut();
        Tween.DelayedCall(0.555f, () => root.localEulerAngles = new Vector3(root.localEulerAngles.X, OriginalCameraRootRotation.Y, OriginalCameraRootRotation.Z));
        Tween.DelayedCall(0.6f, FadeIn);
        Tween.DelayedCall(1.15f, () => finishedCallback?.Invoke());
    }

    /// <summary>Restores all three start angles behind a fade.</summary>
    public void FadeAndResetCameraRootRotation(Action? finishedCallback)
    {
        var root = RootTransform;
        if (root == null) return;
        FadeOut();
        Tween.DelayedCall(0.555f, () => root.localEulerAngles = OriginalCameraRootRotation);
        Tween.DelayedCall(0.6f, FadeIn);
        Tween.DelayedCall(1.15f, () => finishedCallback?.Invoke());
    }

    /// <summary>Restores all three start angles at once.</summary>
    public void ResetCameraRootRotation()
    {
        if (RootTransform is { } root) root.localEulerAngles = OriginalCameraRootRotation;
    }

    /// <summary>Opens the pause: the rig is levelled and put at the standing position behind a fade, then the pause menu or grip panel opens.</summary>
    public void RecenterOverlordPositionAndRotation(bool userHitGripButton)
    {
        var root = RootTransform;
        if (root == null) return;
        rotationBeforePause = root.eulerAngles;
        if (Quaternion.Dot(root.rotation, Quaternion.Identity) > 0.999999f && root.position.LengthSquared() < 1e-10f)
        {
            MoveCanvasToInFrontOfUser();
            SwitchState(Enums.AppState.PauseMenu, true, false, false);
            return;
        }
        FadeOut();
        var menu = AppState.AppState == Enums.AppState.FloatingThroughScenes ? Enums.AppState.FloatingThroughScenesPauseMenu : Enums.AppState.PauseMenu;
        FindFirst<FloatingThroughScenesManager>()?.Pause();
        Tween.DelayedCall(0.55f, () => root.rotation = EulerMath.FromEuler(root.eulerAngles.X, 0f, 0f));
        Tween.DelayedCall(0.56f, () => root.position = StandingPosition);
        Tween.DelayedCall(0.57f, () =>
        {
            if (userHitGripButton) MoveCanvasToInFrontOfUserBasedOnHeadsetRotation();
            else MoveCanvasToInFrontOfUser();
        });
        Tween.DelayedCall(0.58f, () => SwitchState(userHitGripButton ? Enums.AppState.LyingDownModeInfoPanelGripButton : menu, true, false, false));
        Tween.DelayedCall(0.6f, FadeIn);
    }

    /// <summary>Closes the pause: the saved yaw and roll come back behind a fade, the pitch the rig has now stays.</summary>
    public void RestorePreviousOverlordRotation(bool userHitAcceptOnLyingDownModePanel)
    {
        var root = RootTransform;
        if (root == null) return;
        bool floating = AppState.AppState == Enums.AppState.FloatingThroughScenes;
        if (!floating && rotationBeforePause == Vector3.Zero)
        {
            if (!userHitAcceptOnLyingDownModePanel) DestroyPauseMenu();
            return;
        }
        FadeOut();
        var floatingManager = FindFirst<FloatingThroughScenesManager>();
        void Restore() => root.rotation = EulerMath.FromEuler(root.eulerAngles.X, rotationBeforePause.Y, rotationBeforePause.Z);
        if (floatingManager == null) Tween.DelayedCall(0.55f, Restore);
        else if (!floatingManager.waitingToChoosePath)
        {
            Tween.DelayedCall(0.55f, Restore);
            if (!userHitAcceptOnLyingDownModePanel) Tween.DelayedCall(0.56f, DestroyPauseMenu);
        }
        else if (!userHitAcceptOnLyingDownModePanel) DestroyPauseMenu();
        if (floating) Tween.DelayedCall(0.51f, () => FindFirst<FloatingThroughScenesManager>()?.ResumeTweenMovement());
        Tween.DelayedCall(0.6f, FadeIn);
    }

    /// <summary>Destroys the pause menu of the current mode, when there is one.</summary>
    public void DestroyPauseMenu()
    {
        var state = AppState.AppState;
        if (state is Enums.AppState.FloatingThroughScenes or Enums.AppState.FloatingThroughScenesPauseMenu)
        {
            if (FindFirst<FloatingThroughScenesPauseMenu>() is { } floatingMenu) Destroy(floatingMenu.gameObject);
        }
        else if (FindFirst<PauseMenu>() is { } pauseMenu) Destroy(pauseMenu.gameObject);
    }

    /// <summary>Puts the canvas ahead of the root object's heading, level, facing the user.</summary>
    public void MoveCanvasToInFrontOfUser()
    {
        var root = Overlord.Instance;
        var marker = root?.lyingDownModeMenuForwardTransform;
        var canvas = root?.InGameElements?.CanvasObject?.transform;
        if (root == null || marker == null || canvas == null) return;
        marker.position = root.transform.position;
        marker.localRotation = EulerMath.FromEuler(-root.transform.eulerAngles.X, 0f, 0f);
        canvas.position = marker.position + marker.forward * root.normalCanvasZ;
        canvas.LookAt(marker.position);
        canvas.Rotate(0f, 180f, 0f);
    }

    /// <summary>Puts the canvas along the gaze, wherever the head looks.</summary>
    public void MoveCanvasToInFrontOfUserBasedOnHeadsetRotation()
    {
        var root = Overlord.Instance;
        var rig = root?.OVRCameraRig;
        var canvas = root?.InGameElements?.CanvasObject?.transform;
        if (root == null || rig == null || canvas == null || !rig.centerEyeAnchor.Alive()) return;
        canvas.position = rig.transform.position + rig.centerEyeAnchor.forward * root.normalCanvasZ;
        canvas.LookAt(rig.transform.position);
        canvas.Rotate(0f, 180f, 0f);
    }

    /// <summary>Tilts the world for a lying user: the head's pitch within the rig is cancelled.</summary>
    public void ReorientCameraBasedOnHMDRotation()
    {
        var root = RootTransform;
        var eye = Overlord.Instance?.OVRCameraRig?.centerEyeAnchor;
        if (root == null || eye == null) return;
        float h = EulerMath.ToEuler(eye.localRotation).X;
        var e = root.eulerAngles;
        root.rotation = EulerMath.FromEuler(-h, e.Y, e.Z);
        MoveCanvasToInFrontOfUser();
    }

    /// <summary>Recentres on the head's angle behind a fade; offered for scenes, no flow calls it.</summary>
    public void RecenterCameraOnAngle(GameObject? menu, bool isForward)
    {
        var root = RootTransform;
        if (root == null) return;
        float x = CenterEyeAnchor != null ? CenterEyeAnchor.localEulerAngles.X : 0f;
        if (x > 180f) x -= 360f;
        FadeOut();
        if (menu != null) Destroy(menu);
        Tween.DelayedCall(0.54f, () => root.localEulerAngles = Vector3.Zero);
        Tween.DelayedCall(0.555f, () => root.localEulerAngles = new Vector3(0f, root.eulerAngles.Y, root.eulerAngles.Z));
        Tween.DelayedCall(0.575f, () => root.localEulerAngles = new Vector3(isForward ? 0f : -x, root.eulerAngles.Y, root.eulerAngles.Z));
        Tween.DelayedCall(0.58f, () => VrRuntime.Instance.Recentre());
        Tween.DelayedCall(0.6f, FadeIn);
        Tween.DelayedCall(1.15f, () => Overlord.MeditationManager?.FinishedRecenteringCameraOnAngle());
    }
}
