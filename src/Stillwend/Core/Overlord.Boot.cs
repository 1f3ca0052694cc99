using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Vr;

namespace Stillwend;

public sealed partial class Overlord
{
    private static AppManager? appManager;
    private static InputHandler? inputHandler;
    private static MeditationManager? meditationManager;

    /// <summary>The application-state machine, or null before the root object created it.</summary>
    public static AppManager? AppManager => appManager.Alive() ? appManager : null;

    /// <summary>The input hub, or null before the root object created it.</summary>
    public static InputHandler? InputHandler => inputHandler.Alive() ? inputHandler : null;

    /// <summary>The session runner, or null before the root object created it.</summary>
    public static MeditationManager? MeditationManager => meditationManager.Alive() ? meditationManager : null;

    /// <summary>The headset runtime's screen fade; the picture is black from the root object's creation until start-up fades it in.</summary>
    public static ScreenFade? ScreenFader { get; private set; }

    /// <summary>The shared objects of the root template: hands, controllers, canvas, loading icon.</summary>
    public InGameElements? InGameElements;

    /// <summary>The camera rig the user sits in; it hangs under the root object.</summary>
    public CameraRig? OVRCameraRig;

    /// <summary>Forward marker under the root object, used to place the menu canvas and the scene-entry transition.</summary>
    public Transform? lyingDownModeMenuForwardTransform;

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

    /// <summary>Creation steps 16 to 24: the managers, the audio manager, colours, the black picture and the stored data.</summary>
    private void CreateManagersAndLoadStoredData()
    {
        var config = SelectedConfig!;
        appManager = AddManager<AppManager>("App Manager");
        inputHandler = AddManager<InputHandler>("Input Handler");
        downloadManager = AddManager<DownloadManager>("Download Manager");
        meditationManager = AddManager<MeditationManager>("Meditation Manager");

        config.Audio.SpawnAudioManager(transform);
        config.Debugging.SpawnDebugMenuIfEnabled();
        config.Colors.SetupColors();

        ScreenFader = VrRuntime.Instance.ScreenFade;
        ScreenFader.SetFadeLevel(1f);

        LoadStoredUserData();
    }

    private T AddManager<T>(string objectName) where T : Component
    {
        var go = new GameObject(objectName);
        go.transform.SetParent(transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>First frame: the start-up sequence.</summary>
    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        AppManager?.StartApp();
    }

    /// <summary>Waits for the centre eye, then takes its post effect on with the colour lookup off.</summary>
    private IEnumerator InitializePostEffect()
    {
        while (OVRCameraRig == null || !OVRCameraRig.centerEyeAnchor.Alive()) yield return null;
        postEffect = OVRCameraRig.centerEyeAnchor.GetComponent<PostEffect>();
        if (postEffect != null)
        {
            postEffect.enabled = true;
            postEffect.lookupEnabled = false;
        }
        else EngineLog.Warning("The centre eye has no post effect; brightness, contrast and filters have nothing to act on.");
        yield return null;
    }

    private static void ForgetManagers()
    {
        appManager = null;
        inputHandler = null;
        meditationManager = null;
        ScreenFader = null;
    }
}
