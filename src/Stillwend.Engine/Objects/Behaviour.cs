using System.Collections;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Objects;

/// <summary>
/// A component with a lifecycle the world drives: Awake, OnEnable, Start, Update, LateUpdate, FixedUpdate,
/// OnDisable, OnDestroy, and the application focus, pause and quit calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    // Lifecycle state, reset on every clone.
    internal bool awoken;
    internal bool enabledState;   // OnEnable has run and OnDisable has not
    internal bool started;
    internal bool startQueued;
    internal int routineCount;
    internal LifecycleMask mask;

    /// <summary>Enabling fires OnEnable and disabling OnDisable, when the object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (gameObject != null) gameObject.World?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True while enabled, alive and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && IsAlive && gameObject != null && gameObject.activeInHierarchy && !gameObject.IsTemplate;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a routine owned by this behaviour: it runs at once up to its first yield and is stopped when the
    /// object becomes inactive in the hierarchy or is destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var world = gameObject?.World ?? World.Current;
        if (world == null) throw new InvalidOperationException("No world to run the routine in.");
        return world.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour; a finished or foreign handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    /// <summary>Stops every routine this behaviour owns.</summary>
    public void StopAllRoutines() => (gameObject?.World ?? World.Current)?.Routines.StopAll(this);
}
