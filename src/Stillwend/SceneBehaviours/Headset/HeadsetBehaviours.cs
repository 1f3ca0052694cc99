using Stillwend.Engine.Logging;
using Stillwend.Engine.Net;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Vr;

namespace Stillwend;

/// <summary>
/// Tunes the headset for a scene: high foveation, 72 Hz, CPU and GPU at level 4, raised to 5 while the guardian
/// boundary shows. The levels are checked every fourth frame and written only when they change.
/// </summary>
public sealed class qvOculusOptions : Behaviour
{
    public const int Level = 4;
    public const int BoundaryLevel = 5;

    private bool noManager;

    protected override void Start()
    {
        var display = VrRuntime.Instance.Display;
        display.TiledMultiResLevel = TiledMultiResLevel.LMSHigh;
        if (CameraRig.Current == null)
        {
            noManager = true;
            EngineLog.Info("qvOculusOptions: no VR runtime manager, levels stay at 4");
        }
        display.DisplayFrequency = 72f;
        display.GpuLevel = Level;
        display.CpuLevel = Level;
    }

    protected override void Update()
    {
        if (Time.frameCount % 4 != 0) return;
        bool boundary = !noManager && CameraRig.Current != null && VrRuntime.Instance.GuardianBoundaryVisible;
        SetLevels(boundary ? BoundaryLevel : Level);
    }

    /// <summary>Sets the GPU, then the CPU level, each only when it differs.</summary>
    public static void SetLevels(int level)
    {
        var display = VrRuntime.Instance.Display;
        if (display.GpuLevel != level) display.GpuLevel = level;
        if (display.CpuLevel != level) display.CpuLevel = level;
    }
}

/// <summary>Keeps the display from sleeping: at creation, on the first frame and every 120 frames after.</summary>
public sealed class qvScreenStayAwake : Behaviour
{
    private static void StayAwake()
    {
        if (World.Current is { } world) world.App.SleepTimeout = AppEnvironment.NeverSleep;
    }

    protected override void Awake() => StayAwake();

    protected override void Start() => StayAwake();

    protected override void Update()
    {
        if (Time.frameCount % 120 == 1) StayAwake();
    }
}

/// <summary>Leaves for the "TimeOut" scene, once, when the internet is lost.</summary>
public sealed class qvNoInternetTimeout : Behaviour
{
    public const string TimeOutScene = "TimeOut";

    private bool timeOutOnce;

    protected override void Update()
    {
        if (timeOutOnce || Reachability.Current != NetworkReachability.NotReachable) return;
        timeOutOnce = true;
        SceneManager.LoadScene(TimeOutScene);
    }
}
