using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// Polls which touch controller is connected, shows the model of the configured controller type on that side and
/// points the input ray at it; with neither connected the ray follows the head.
/// </summary>
public sealed class ControllerHelper : Behaviour
{
    /// <summary>Which side's controller is in use.</summary>
    public enum ControllerStatus { None = 0, Left = 1, Right = 2 }

    /// <summary>The headset camera rig; its controller anchors carry the ray.</summary>
    public CameraRig? CameraRig;

    /// <summary>The controller models of the left side.</summary>
    public GameObject? LeftGearVRController, LeftOculusGoController, LeftMiVRController;

    /// <summary>The controller models of the right side.</summary>
    public GameObject? RightGearVRController, RightOculusGoController, RightMiVRController;

    private ControllerStatus _controllerStatus = ControllerStatus.None;

    // On the engine's monotonic real-time clock: a local clock stepping back must not stop the polling.
    private double _nextCheckTime;
    private float _timeBetweenChecks = 0.3f;

    /// <summary>The side in use as last polled.</summary>
    public ControllerStatus Status => _controllerStatus;

    /// <inheritdoc/>
    protected override void Start()
    {
        _nextCheckTime = Time.realtimeSinceStartupAsDouble + _timeBetweenChecks;
        TurnAllControllerOff();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (now < _nextCheckTime) return;
        _nextCheckTime = now + _timeBetweenChecks;

        bool right = VrInput.IsControllerConnected(VrInput.Controller.RTouch);
        bool left = VrInput.IsControllerConnected(VrInput.Controller.LTouch);
        if ((_controllerStatus == ControllerStatus.Right && right) || (_controllerStatus == ControllerStatus.Left && left)) return;

        Transform? ray;
        if (right)
        {
            ToggleControllers(ControllerStatus.Right);
            ray = CameraRig != null ? CameraRig.rightControllerAnchor : null;
        }
        else if (left)
        {
            ToggleControllers(ControllerStatus.Left);
            ray = CameraRig != null ? CameraRig.leftControllerAnchor : null;
        }
        else
        {
            TurnAllControllerOff();
            _controllerStatus = ControllerStatus.None;
            ray = null;
        }
        InputHandler.ActiveInputRay = ray;
    }

    /// <summary>Hides every model, stores the side and shows that side's model of the configured controller type.</summary>
    public void ToggleControllers(ControllerStatus status)
    {
        TurnAllControllerOff();
        _controllerStatus = status;
        if (status == ControllerStatus.None) return;
        bool right = status == ControllerStatus.Right;
        var type = Overlord.Instance?.SelectedConfig?.DeviceInformation?.ControllerType ?? Enums.ControllerType.None;
        var model = type switch
        {
            Enums.ControllerType.MiVR => right ? RightMiVRController : LeftMiVRController,
            Enums.ControllerType.OculusGo => right ? RightOculusGoController : LeftOculusGoController,
            Enums.ControllerType.GearVR => right ? RightGearVRController : LeftGearVRController,
            _ => null,
        };
        SetShown(model, true);
    }

    /// <summary>Hides all six models.</summary>
    public void TurnAllControllerOff()
    {
        SetShown(LeftGearVRController, false);
        SetShown(LeftOculusGoController, false);
        SetShown(LeftMiVRController, false);
        SetShown(RightGearVRController, false);
        SetShown(RightOculusGoController, false);
        SetShown(RightMiVRController, false);
    }

    private static void SetShown(GameObject? model, bool shown)
    {
        if (model.Alive() && model!.activeSelf != shown) model.SetActive(shown);
    }
}
