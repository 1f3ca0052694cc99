using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The application-state manager: the current state, scene loading, the camera rig and the start-up road.</summary>
public sealed partial class AppManager : Behaviour
{
    private static AppManager? instance;
    private static Session? _session;
    private Transform? _mainCanvasTransform;

    /// <summary>The live state manager, or null.</summary>
    public static AppManager? Instance => instance.Alive() ? instance : null;

    /// <summary>The current session record, made when the state manager is created.</summary>
    public static Session Session
    {
        get => _session ??= new Session();
        internal set => _session = value; // a test bed's fresh session
    }

    /// <summary>The menu canvas every screen is created under (the object tagged "ContentHolder"), found at creation.</summary>
    public Transform? MainCanvasTransform
    {
        get => _mainCanvasTransform;
        internal set => _mainCanvasTransform = value; // a test bed without a tagged canvas
    }

    /// <summary>Creation step: single instance, a new session, the menu canvas, and the object's name.</summary>
    protected override void Awake()
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        _session = new Session();
        _mainCanvasTransform = GameObject.FindWithTag("ContentHolder")?.transform;
        gameObject.name = "App Manager";
        // The telemetry context of the run exists from here on, before any Error could be reported through it.
        CreateLogContext();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        // The run's state manager is gone: the one navigation record goes back to its start (every field 0) in place,
        // so a later state manager in the same process (a test's next run) starts from Unset.
        AppState.AppState = Enums.AppState.Unset;
        AppState.ModularState = Enums.ModularState.None;
        AppState.MenuAccessPath = Enums.MenuAccessPath.FrontMenu;
        AppState.MeditationSeriesInfoAccessMenu = Enums.MeditationSeriesInfoAccessMenu.MeditationSeriesMenu;
    }
}
