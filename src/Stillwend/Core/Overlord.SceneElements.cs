using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Vr;

namespace Stillwend;

// The scene elements of the root template (rig, canvas, hands, post effect) and the dominant hand, which points the
// input ray and the gaze pointer at its side.
public sealed partial class Overlord
{
    /// <summary>The shared objects of the root template: hands, controllers, canvas, loading icon.</summary>
    public InGameElements? InGameElements;

    /// <summary>The camera rig the user sits in; it hangs under the root object.</summary>
    public CameraRig? OVRCameraRig;

    /// <summary>Forward marker under the root object, used to place the menu canvas and the scene-entry transition.</summary>
    public Transform? lyingDownModeMenuForwardTransform;

    /// <summary>The two-person room manager on the root template, which the front menu's room button calls.</summary>
    public PlatformManagerStillwend? PlatformManagerStillwend;

    /// <summary>The frame-rate display; hidden at start-up.</summary>
    public GameObject? FPSCounter;

    /// <summary>The camera's post-processing effect; set a few frames after creation, once the centre eye exists.</summary>
    public PostEffect? postEffect;

    /// <summary>The loaded environment's scene-parent object (hidden until the scene-entry transition shows it).</summary>
    public GameObject? currentSceneParent;

    /// <summary>Why the loader scene's last load failed, or null when it succeeded.</summary>
    public string? lastSceneLoadError;

    private bool _isRightHandDominant = true;
    private VrPointerInputModule? _ovrInputModule;
    private GazePointer? _ovrGazePointer;

    /// <summary>The pointer input module of the scene, found once and kept; null when there is none.</summary>
    public VrPointerInputModule? PointerInputModule
    {
        get
        {
            if (!_ovrInputModule.Alive()) _ovrInputModule = FindFirst<VrPointerInputModule>();
            return _ovrInputModule;
        }
    }

    /// <summary>The dominant hand; writing it also points the input ray and the gaze pointer at that side.</summary>
    public bool IsRightHandDominant
    {
        get => _isRightHandDominant;
        set
        {
            _isRightHandDominant = value;
            if (!_ovrInputModule.Alive()) _ovrInputModule = FindFirst<VrPointerInputModule>();
            if (_ovrInputModule != null)
            {
                Transform? ray = null;
                if (AppManager is { isUsingHands: true } && InGameElements != null)
                {
                    var handObject = value ? InGameElements.RightHand : InGameElements.LeftHand;
                    var hand = handObject != null ? handObject.GetComponent<TrackedHand>() : null;
                    if (hand != null && hand.IsPointerPoseValid && hand.PointerPose.Alive()) ray = hand.PointerPose;
                    else if (hand != null && hand.RayTool.Alive()) ray = hand.RayTool!.transform;
                    else if (handObject != null) ray = handObject.transform;
                }
                else if (OVRCameraRig != null)
                {
                    ray = value ? OVRCameraRig.rightControllerAnchor : OVRCameraRig.leftControllerAnchor;
                }
                if (ray != null) InputHandler.ActiveInputRay = ray;
            }
            if (!_ovrGazePointer.Alive()) _ovrGazePointer = FindFirst<GazePointer>();
            if (_ovrGazePointer != null) _ovrGazePointer.rayTransform = InputHandler.ActiveInputRay;
        }
    }
}
