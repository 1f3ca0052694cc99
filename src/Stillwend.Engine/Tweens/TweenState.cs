using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Tweens;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    DelayedCall,
    Move,
    MoveLocal,
    MoveLocalAxis,
    Scale,
    Rotate,
    RotateLocal,
    RotateAround,
    Alpha,
    Color,
    AlphaTarget,
    ColorTarget,
    ValueFloat,
    ValueVector,
    ValueColor,
}

/// <summary>
/// One running tween. Pooled and reused by the system, so a handle holds the id it was given and checks it still
/// matches before touching the state.
/// </summary>
internal sealed class TweenState
{
    public int id;
    public TweenKind kind;
    public int createdFrame;
    public bool removed;
    public bool paused;
    public bool started;
    public bool backward;
    public bool unscaled;
    // Stepped by the world's monotonic real-time clock, read at each step, not by frame deltas.
    public bool realtime;
    public double lastReal;
    public Ease ease;
    public double duration;
    public double delayLeft;
    public double elapsed;
    public int loopsLeft = 1; // passes still to run, counting the current one; -1 runs forever
    public LoopType loopType;

    // The object the tween is bound to (null for unbound value tweens and delayed calls); ends quietly when destroyed.
    public GameObject? owner;
    // A component target whose destruction ends the tween even while its object lives.
    public Component? targetComponent;
    public bool includeChildren;
    public int axis;
    public Vector4 from;
    public Vector4 to;
    public Quaternion startRotation;

    public IAlphaTarget? alphaTarget;
    public IColorTarget? colorTarget;
    public List<IAlphaTarget>? alphaTargets;
    public List<float>? alphaFrom;
    public List<IColorTarget>? colorTargets;
    public List<Color>? colorFrom;

    public Action<float>? onUpdateFloat;
    public Action<Vector3>? onUpdateVector;
    public Action<Color>? onUpdateColor;
    public Action? onComplete;

    /// <summary>Drops every reference so a pooled state keeps nothing alive.</summary>
    public void Reset()
    {
        id = 0;
        removed = paused = started = backward = unscaled = realtime = includeChildren = false;
        lastReal = 0;
        ease = Ease.Linear;
        duration = delayLeft = elapsed = 0;
        loopsLeft = 1;
        loopType = LoopType.Restart;
        owner = null;
        targetComponent = null;
        axis = 0;
        from = to = default;
        startRotation = Quaternion.Identity;
        alphaTarget = null;
        colorTarget = null;
        alphaTargets?.Clear();
        alphaFrom?.Clear();
        colorTargets?.Clear();
        colorFrom?.Clear();
        onUpdateFloat = null;
        onUpdateVector = null;
        onUpdateColor = null;
        onComplete = null;
    }
}
