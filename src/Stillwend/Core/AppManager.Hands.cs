using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Button = Stillwend.Engine.Vr.VrInput.Button;
using Controller = Stillwend.Engine.Vr.VrInput.Controller;

namespace Stillwend;

// Hands and controllers: the per-frame Update (the timed clock's hold, the hands/controllers switch, the rays, the
// controller buttons and grips), the cooldowns, the hand rays, and the pause gate.
public sealed partial class AppManager
{
    /// <summary>Hand tracking is the input in use.</summary>
    public bool isUsingHands;

    /// <summary>Menu buttons accept a new hand pinch only while set.</summary>
    public bool canRegisterNewHandPinch = true;

    /// <summary>Set for the frame in which the hand switcher changed sides.</summary>
    public bool justSwitchedHands;

    /// <summary>The grip panel's and the grip re-tilt's cooldowns, with their completion flags.</summary>
    public bool lyingDownModePanelCooldownComplete = true, recenterCooldownComplete = true;

    /// <inheritdoc cref="lyingDownModePanelCooldownComplete"/>
    public float lyingDownModePanelCooldown = 2f, recenterCooldown = 2f;

    /// <summary>Per-load flags of the lying-down grip panel.</summary>
    public bool userHasSeenLyingDownModeInfoPanel, userHitAcceptOnLyingDownModePanel, resumingMotionFromLyingDownPanel;

    /// <summary>The state to return to when the grip panel is accepted.</summary>
    public Enums.AppState appStateBeforeShowingLyingDownModePanel;

    private bool _isPauseOverrideSet, _pauseOverrideValue;
    private double _lastPausePress = double.NegativeInfinity;
    private GazePointer? _ovrGazePointer;

    /// <summary>The menus were entered from the pause menu.</summary>
    public static bool InPauseMenu => AppState.MenuAccessPath == Enums.MenuAccessPath.PauseMenu;

    /// <summary>The menus were entered from the float-through-scenes pause menu.</summary>
    public static bool InFloatingThroughScenesPauseMenu => AppState.MenuAccessPath == Enums.MenuAccessPath.FloatingThroughScenesPauseMenu;

    /// <summary>Per frame: the timed-session clock hold, the input switch, the ray, button presses and connected controllers.</summary>
    protected override void Update()
    {
        var root = Overlord.Instance;
        if (root == null) return;
        HoldTimedSessionClock(root);

        var left = LeftHand;
        var right = RightHand;
        if (!isUsingHands && ((left != null && left.IsTracked) || (right != null && right.IsTracked))) SwitchTo("hands");
        else if (isUsingHands && VrInput.Get(Button.PrimaryHandTrigger | Button.SecondaryHandTrigger | Button.PrimaryIndexTrigger | Button.SecondaryIndexTrigger, Controller.Touch))
            SwitchTo("controllers");

        var module = InputModule;
        var elements = root.InGameElements;
        if (isUsingHands)
        {
            if (left != null) left.IsUsingHands = true;
            if (right != null) right.IsUsingHands = true;
            SetControllerModels(elements, false);
            if (module != null)
            {
                module.isUsingHands = true;
                if (left != null && left.GetFingerIsPinching(HandFinger.Index) && !left.WasPinchingIndexLastFrame)
                {
                    root.IsRightHandDominant = false;
                    module.dominantHand = left;
                }
                if (right != null && right.GetFingerIsPinching(HandFinger.Index) && !right.WasPinchingIndexLastFrame)
                {
                    root.IsRightHandDominant = true;
                    module.dominantHand = right;
                }
            }
            if (left != null) SetRayTransformHand(left);
            if (right != null) SetRayTransformHand(right);
            if (DominantHand(root) is { } dominant) SetRayTransformHand(dominant);
        }
        else
        {
            if (left != null) left.IsUsingHands = false;
            if (right != null) right.IsUsingHands = false;
            SetControllerModels(elements, true);
            if (module != null)
            {
                module.isUsingHands = false;
                var controller = ControllerOnRaySide(elements);
                if (controller != null) module.rayTransform = controller;
            }
        }

        CheckForControllerButtonPresses();
        MakeSureRayTransformAndLaserMatch();
        CheckControllersConnected();
    }

    private void HoldTimedSessionClock(Overlord root)
    {
        var settings = Session.MeditationSettings;
        if (Session.SelectedMeditationMode?.Mode != Mode.Timed || settings.MeditationLength == 0) return;
        if (Overlord.MeditationManager is { IsMeditating: true }) return;
        if (!root.transitionAnimationFinished && AppState.AppState != Enums.AppState.FloatingThroughScenesPauseMenu) return;
        if (!root.headsetIsOn) return;
        if (settings.EndTime < DateTime.MaxValue.AddSeconds(-1)) settings.EndTime = settings.EndTime.AddSeconds(Time.deltaTime);
    }

    /// <summary>"hands" selects hand tracking; any other text the controllers.</summary>
    public void SwitchTo(string switchTo)
    {
        bool hands = switchTo == "hands";
        isUsingHands = hands;
        if (LeftHand is { } left) left.IsUsingHands = hands;
        if (RightHand is { } right) right.IsUsingHands = hands;
        var elements = Overlord.Instance?.InGameElements;
        if (!hands) SetControllerModels(elements, true);
        var module = InputModule;
        if (module != null) module.isUsingHands = hands;
        if (elements?.GazeIcon != null) elements.GazeIcon.SetActive(!hands);
    }

    /// <summary>Routine: hands for half a second, then the controllers again.</summary>
    public IEnumerator QuicklySwitchToHandsAndBack()
    {
        SwitchTo("hands");
        yield return new WaitForSeconds(0.5f);
        SwitchTo("controllers");
    }

    /// <summary>Points the input module and the gaze pointer at a hand's ray.</summary>
    public void SetRayTransformHand(TrackedHand hand)
    {
        var module = InputModule;
        Transform ray = hand.IsPointerPoseValid && hand.PointerPose.Alive() ? hand.PointerPose!
            : hand.RayTool.Alive() ? hand.RayTool!.transform
            : hand.transform;
        if (module != null)
        {
            module.dominantHand = hand;
            module.rayTransform = ray;
        }
        if (GazePointerOf() is { } gaze) gaze.rayTransform = ray;
    }

    /// <summary>Points the input module and the gaze pointer at the controller on the hand switcher's side.</summary>
    public void SetRayTransformController()
    {
        var controller = ControllerOnRaySide(Overlord.Instance?.InGameElements);
        if (controller == null) return;
        if (InputModule is { } module) module.rayTransform = controller;
        if (GazePointerOf() is { } gaze) gaze.rayTransform = controller;
    }

    /// <summary>Keeps the ray on the dominant hand or the controller of the mode in use.</summary>
    public void MakeSureRayTransformAndLaserMatch()
    {
        var root = Overlord.Instance;
        if (root == null) return;
        if (isUsingHands)
        {
            if (DominantHand(root) is { } dominant) SetRayTransformHand(dominant);
        }
        else SetRayTransformController();
    }

    /// <summary>A press on a controller makes it the dominant one; the grip in lying-down or sleep mode opens the panel or re-tilts the world.</summary>
    public void CheckForControllerButtonPresses()
    {
        var root = Overlord.Instance;
        if (root == null) return;
        var elements = root.InGameElements;
        var rig = root.OVRCameraRig;
        if (VrInput.GetDown(Button.Any, Controller.LTouch))
        {
            if (InputModule is { } m && rig != null) m.rayTransform = elements?.LeftController != null ? elements.LeftController.transform : rig.leftControllerAnchor;
            root.IsRightHandDominant = false;
        }
        if (VrInput.GetDown(Button.Any, Controller.RTouch))
        {
            if (InputModule is { } m && rig != null) m.rayTransform = elements?.RightController != null ? elements.RightController.transform : rig.rightControllerAnchor;
            root.IsRightHandDominant = true;
        }

        if (!root.lyingDownModeOn && !Session.SleepModeOn) return;
        if (!VrInput.GetDown(Button.PrimaryHandTrigger | Button.SecondaryHandTrigger, Controller.Active)) return;
        if (AppState.AppState == Enums.AppState.LyingDownModeInfoPanelOptionsMenu || !root.transitionAnimationFinished) return;
        if (!lyingDownModePanelCooldownComplete || (Overlord.ScreenFader?.IsFading ?? false)) return;

        if (!userHasSeenLyingDownModeInfoPanel)
        {
            lyingDownModePanelCooldownComplete = false;
            StartRoutine(LyingDownModePanelCooldown());
            userHasSeenLyingDownModeInfoPanel = true;
            appStateBeforeShowingLyingDownModePanel = AppState.AppState;
            if (AppState.AppState == Enums.AppState.FloatingThroughScenes) Overlord.MeditationManager?.Pause(true);
            else if (FindFirst<LyingDownModeInfoPanelGripButton>() == null)
            {
                SwitchState(Enums.AppState.LyingDownModeInfoPanelGripButton, true, false, false);
                ApplyOverlayMaterials();
                MoveCanvasToInFrontOfUserBasedOnHeadsetRotation();
            }
        }
        else if (recenterCooldownComplete)
        {
            recenterCooldownComplete = false;
            StartRoutine(RecenterCooldown());
            ReorientCameraBasedOnHMDRotation();
        }
    }

    /// <summary>Hides the model of a controller that is not connected.</summary>
    public void CheckControllersConnected()
    {
        var elements = Overlord.Instance?.InGameElements;
        if (elements == null) return;
        if (!VrInput.IsControllerConnected(Controller.LTouch)) SetShown(elements.LeftController, false);
        if (!VrInput.IsControllerConnected(Controller.RTouch)) SetShown(elements.RightController, false);
    }

    /// <summary>Routine: the grip panel may show again after its cooldown.</summary>
    public IEnumerator LyingDownModePanelCooldown()
    {
        yield return new WaitForSeconds(lyingDownModePanelCooldown);
        lyingDownModePanelCooldownComplete = true;
    }

    /// <summary>Routine: the grip may re-tilt the world again after its cooldown.</summary>
    public IEnumerator RecenterCooldown()
    {
        yield return new WaitForSeconds(recenterCooldown);
        recenterCooldownComplete = true;
    }

    /// <summary>Routine: menu buttons accept a hand pinch again after one second.</summary>
    public IEnumerator PinchCooldown()
    {
        yield return new WaitForSeconds(1f);
        canRegisterNewHandPinch = true;
    }

    /// <summary>
    /// The pause gate: the override decides while set, otherwise one pause per 2 s of the monotonic real-time clock
    /// (a local clock set back would refuse pausing and resuming for as long as it went back).
    /// </summary>
    public bool CanPause(bool shouldAffect)
    {
        if (_isPauseOverrideSet) return _pauseOverrideValue;
        double now = Time.realtimeSinceStartupAsDouble;
        bool allowed = now > _lastPausePress + 2.0;
        if (allowed && shouldAffect) _lastPausePress = now;
        return allowed;
    }

    /// <summary>Sets or lifts the override that decides <see cref="CanPause"/> on its own.</summary>
    public void TogglePauseOverride(bool shouldOverride, bool overrideValue)
    {
        _isPauseOverrideSet = shouldOverride;
        _pauseOverrideValue = overrideValue;
    }

    /// <summary>Records a pause press now.</summary>
    public void PressedPauseButton() => _lastPausePress = Time.realtimeSinceStartupAsDouble;

    /// <summary>Switches every line renderer of the loaded scenes on or off.</summary>
    public void ToggleControllerLines(bool enabled)
    {
        foreach (var line in FindAll<LineRenderer>()) line.enabled = enabled;
    }

    /// <summary>Routine: hides both hands' rays once they exist.</summary>
    public IEnumerator HideHandRays() => SetHandRays(_ => false, Enums.AppState.Unset);

    /// <summary>Routine: shows both hands' rays once they exist.</summary>
    public IEnumerator ShowHandRays() => SetHandRays(_ => true, Enums.AppState.Unset);

    /// <summary>Routine: shows both hands' rays once they exist, except during a session.</summary>
    public IEnumerator ShowOrHideHandRaysBasedOnAppState(Enums.AppState newState)
        => SetHandRays(s => s is not (Enums.AppState.InSpot or Enums.AppState.FloatingThroughScenes), newState);

    private IEnumerator SetHandRays(Func<Enums.AppState, bool> shown, Enums.AppState state)
    {
        // Hands without ray tools would leave this waiting for good; the root template's hands carry theirs.
        while (LeftHand is not { RayTool: not null } l || !l.RayTool.Alive()) yield return null;
        while (RightHand is not { RayTool: not null } r || !r.RayTool.Alive()) yield return null;
        bool active = shown(state);
        LeftHand!.RayTool!.gameObject.SetActive(active);
        RightHand!.RayTool!.gameObject.SetActive(active);
    }

    private VrPointerInputModule? InputModule
    {
        get
        {
            if (!_ovrInputModule.Alive())
            {
                _ovrInputModule = FindFirst<VrPointerInputModule>();
                if (_ovrInputModule != null) _ovrInputModule.dominantHand = RightHand;
            }
            return _ovrInputModule;
        }
    }

    private GazePointer? GazePointerOf()
    {
        if (!_ovrGazePointer.Alive()) _ovrGazePointer = FindFirst<GazePointer>();
        return _ovrGazePointer;
    }

    private TrackedHand? DominantHand(Overlord root) => root.IsRightHandDominant ? RightHand : LeftHand;

    /// <summary>Shows or hides both controller models; a disconnected controller's model stays hidden.</summary>
    private static void SetControllerModels(InGameElements? elements, bool shown)
    {
        if (elements == null) return;
        SetShown(elements.LeftController, shown && VrInput.IsControllerConnected(Controller.LTouch));
        SetShown(elements.RightController, shown && VrInput.IsControllerConnected(Controller.RTouch));
    }

    private static void SetShown(GameObject? model, bool shown)
    {
        if (model != null && model.activeSelf != shown) model.SetActive(shown);
    }

    private static Transform? ControllerOnRaySide(InGameElements? elements)
    {
        if (elements == null) return null;
        bool right = elements.InputHandSwitcher == null || elements.InputHandSwitcher.IsRight();
        var model = right ? elements.RightController : elements.LeftController;
        return model != null ? model.transform : null;
    }
}
