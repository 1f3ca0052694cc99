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

    /// <summary>The one current session record.</summary>
    public static Session Session
    {
        get => _session ??= new Session();
        set => _session = value;
    }

    /// <summary>The menu canvas every screen is created under (the object tagged "ContentHolder").</summary>
    public Transform? MainCanvasTransform
    {
        get => _mainCanvasTransform;
        set => _mainCanvasTransform = value;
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
        AppState = new Structs.AppStateWrapper();
        _mainCanvasTransform = GameObject.FindWithTag("ContentHolder")?.transform;
        gameObject.name = "App Manager";
        // The telemetry context of the run exists from here on, before any Error could be reported through it.
        CreateLogContext();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
