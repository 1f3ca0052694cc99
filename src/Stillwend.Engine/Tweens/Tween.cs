using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Tweens;

/// <summary>
/// Eased moves, scales, rotations, fades, value tweens and delayed calls of the current world, in game time.
/// Every call returns a handle to chain settings on and an int id (from 1, never reused in a run) to pause, resume,
/// query or cancel it by. Tweens bound to an object end quietly when it is destroyed; cancelling never runs a
/// completion. Any call is safe inside a tween's own callbacks.
/// </summary>
public static class Tween
{
    private static TweenSystem System(GameObject? owner)
    {
        var world = owner?.World ?? World.Current ?? throw new InvalidOperationException("No world is running.");
        return world.Service<TweenSystem>();
    }

    // Control calls find no world quietly: there is nothing to cancel or pause.
    private static TweenSystem? Find(GameObject? owner) => (owner?.World ?? World.Current)?.Service<TweenSystem>();

    private static TweenSystem? Current => World.Current?.Service<TweenSystem>();

    // ---- transforms --------------------------------------------------------------------------------------------

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(GameObject target, Vector3 to, float seconds) => Transforming(TweenKind.Move, target, to, seconds, nameof(Move));

    /// <summary>Moves the object's local position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(GameObject target, Vector3 to, float seconds) => Transforming(TweenKind.MoveLocal, target, to, seconds, nameof(MoveLocal));

    /// <summary>Moves only the local x of the object, leaving y and z to whatever else moves them.</summary>
    public static TweenHandle MoveLocalX(GameObject target, float to, float seconds) => LocalAxis(target, 0, to, seconds, nameof(MoveLocalX));

    /// <summary>Moves only the local y of the object.</summary>
    public static TweenHandle MoveLocalY(GameObject target, float to, float seconds) => LocalAxis(target, 1, to, seconds, nameof(MoveLocalY));

    /// <summary>Moves only the local z of the object.</summary>
    public static TweenHandle MoveLocalZ(GameObject target, float to, float seconds) => LocalAxis(target, 2, to, seconds, nameof(MoveLocalZ));

    /// <summary>Scales the object's local scale to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(GameObject target, Vector3 to, float seconds) => Transforming(TweenKind.Scale, target, to, seconds, nameof(Scale));

    /// <summary>
    /// Turns the object's world Euler angles (degrees) to <paramref name="toEuler"/>, each angle straight from its
    /// current value in [0, 360), so (0, 360, 0) from rest is one full turn.
    /// </summary>
    public static TweenHandle Rotate(GameObject target, Vector3 toEuler, float seconds) => Transforming(TweenKind.Rotate, target, toEuler, seconds, nameof(Rotate));

    /// <summary>Turns the object's local Euler angles (degrees) to <paramref name="toEuler"/>, as <see cref="Rotate"/>.</summary>
    public static TweenHandle RotateLocal(GameObject target, Vector3 toEuler, float seconds) => Transforming(TweenKind.RotateLocal, target, toEuler, seconds, nameof(RotateLocal));

    /// <summary>Turns the object by <paramref name="degrees"/> about an axis of its own (local) space.</summary>
    public static TweenHandle RotateAround(GameObject target, Vector3 axis, float degrees, float seconds)
    {
        if (target == null) return NoTarget(nameof(RotateAround));
        var h = System(target).Start(TweenKind.RotateAround, target, seconds);
        var s = h.State!;
        var unit = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        s.to = new Vector4(unit, degrees);
        return h;
    }

    private static TweenHandle Transforming(TweenKind kind, GameObject target, Vector3 to, float seconds, string call)
    {
        if (target == null) return NoTarget(call);
        var h = System(target).Start(kind, target, seconds);
        h.State!.to = new Vector4(to, 0);
        return h;
    }

    private static TweenHandle LocalAxis(GameObject target, int axis, float to, float seconds, string call)
    {
        if (target == null) return NoTarget(call);
        var h = System(target).Start(TweenKind.MoveLocalAxis, target, seconds);
        h.State!.axis = axis;
        h.State.to = new Vector4(to, 0, 0, 0);
        return h;
    }

    // ---- alpha and colour --------------------------------------------------------------------------------------

    /// <summary>
    /// Fades every <see cref="IAlphaTarget"/> component on the object (and below it when asked) to
    /// <paramref name="to"/>, each from its own alpha at the start.
    /// </summary>
    public static TweenHandle Alpha(GameObject target, float to, float seconds, bool includeChildren = false)
    {
        if (target == null) return NoTarget(nameof(Alpha));
        var h = System(target).Start(TweenKind.Alpha, target, seconds);
        h.State!.to.X = to;
        h.State.includeChildren = includeChildren;
        return h;
    }

    /// <summary>Fades one target (a canvas group, image, text or material) to <paramref name="to"/>.</summary>
    public static TweenHandle Alpha(IAlphaTarget target, float to, float seconds)
    {
        if (target == null) return NoTarget(nameof(Alpha));
        var component = target as Component;
        var h = System(component?.gameObject).Start(TweenKind.AlphaTarget, component?.gameObject, seconds);
        var s = h.State!;
        s.alphaTarget = target;
        s.targetComponent = component;
        s.to.X = to;
        return h;
    }

    /// <summary>
    /// Tints every <see cref="IColorTarget"/> component on the object (and below it when asked) to
    /// <paramref name="to"/>, each from its own colour at the start.
    /// </summary>
    public static TweenHandle Color(GameObject target, Color to, float seconds, bool includeChildren = false)
    {
        if (target == null) return NoTarget(nameof(Color));
        var h = System(target).Start(TweenKind.Color, target, seconds);
        h.State!.to = to;
        h.State.includeChildren = includeChildren;
        return h;
    }

    /// <summary>Tints one target to <paramref name="to"/>.</summary>
    public static TweenHandle Color(IColorTarget target, Color to, float seconds)
    {
        if (target == null) return NoTarget(nameof(Color));
        var component = target as Component;
        var h = System(component?.gameObject).Start(TweenKind.ColorTarget, component?.gameObject, seconds);
        var s = h.State!;
        s.colorTarget = target;
        s.targetComponent = component;
        s.to = to;
        return h;
    }

    // ---- values ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to
    /// <paramref name="onUpdate"/>. Bound to <paramref name="owner"/> when given (it ends quietly with it), else to nothing.
    /// </summary>
    public static TweenHandle Value(GameObject? owner, float from, float to, float seconds, Action<float> onUpdate)
    {
        var h = System(owner).Start(TweenKind.ValueFloat, owner, seconds);
        var s = h.State!;
        s.from.X = from;
        s.to.X = to;
        s.onUpdateFloat = onUpdate;
        return h;
    }

    /// <summary>Runs a colour from one value to another, handing each step's colour to <paramref name="onUpdate"/>.</summary>
    public static TweenHandle Value(GameObject? owner, Color from, Color to, float seconds, Action<Color> onUpdate)
    {
        var h = System(owner).Start(TweenKind.ValueColor, owner, seconds);
        var s = h.State!;
        s.from = from;
        s.to = to;
        s.onUpdateColor = onUpdate;
        return h;
    }

    /// <summary>Runs a vector from one value to another, handing each step's vector to <paramref name="onUpdate"/>.</summary>
    public static TweenHandle Value(GameObject? owner, Vector3 from, Vector3 to, float seconds, Action<Vector3> onUpdate)
    {
        var h = System(owner).Start(TweenKind.ValueVector, owner, seconds);
        var s = h.State!;
        s.from = new Vector4(from, 0);
        s.to = new Vector4(to, 0);
        s.onUpdateVector = onUpdate;
        return h;
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of game time. Bound to no object: it outlives
    /// its caller and stops only by its id or <see cref="CancelAll"/>.
    /// </summary>
    public static TweenHandle DelayedCall(float seconds, Action action)
    {
        var h = System(null).Start(TweenKind.DelayedCall, null, seconds);
        h.State!.onComplete = action;
        return h;
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/>, bound to <paramref name="owner"/>: it ends
    /// quietly, never running, when the owner is destroyed first, and <see cref="Cancel(GameObject?, bool)"/> on the
    /// owner (or on an ancestor with its tree) stops it. The wait is game time, or with <paramref name="realtime"/>
    /// the world's monotonic real-time clock, which a time scale, a stopped game clock or a step of the local time
    /// of day leaves alone. An owner already destroyed gives a call that never runs.
    /// </summary>
    public static TweenHandle DelayedCall(GameObject owner, float seconds, Action action, bool realtime = false)
    {
        if (owner is null) return NoTarget(nameof(DelayedCall));
        var h = System(owner).Start(TweenKind.DelayedCall, owner, seconds);
        h.State!.onComplete = action;
        h.State.realtime = realtime;
        return h;
    }

    // ---- control -----------------------------------------------------------------------------------------------

    /// <summary>Makes room for this many more tweens at once in the current world, so starting them allocates nothing.</summary>
    public static void Reserve(int more) => (World.Current ?? throw new InvalidOperationException("No world is running.")).Service<TweenSystem>().Reserve(more);

    /// <summary>Stops a tween or delayed call by id, without its completion; 0, -1 and ended ids do nothing.</summary>
    public static void Cancel(int id) => Current?.Cancel(id);

    /// <summary>Stops every tween bound to the object (and to its whole tree when asked), without completions.</summary>
    public static void Cancel(GameObject? target, bool includeChildren = false)
    {
        if (target != null) Find(target)?.Cancel(target, includeChildren);
    }

    /// <summary>Stops every tween and delayed call of the current world, without completions.</summary>
    public static void CancelAll() => Current?.CancelAll();

    /// <summary>Holds a tween or delayed call where it is until resumed.</summary>
    public static void Pause(int id) => Current?.Pause(id);

    /// <summary>Lets a paused tween or delayed call go on from where it was held.</summary>
    public static void Resume(int id) => Current?.Resume(id);

    /// <summary>Holds every tween bound to the object (and to its tree when asked).</summary>
    public static void Pause(GameObject? target, bool includeChildren = false)
    {
        if (target != null) Find(target)?.Pause(target, includeChildren);
    }

    /// <summary>Lets every tween bound to the object (and to its tree when asked) go on.</summary>
    public static void Resume(GameObject? target, bool includeChildren = false)
    {
        if (target != null) Find(target)?.Resume(target, includeChildren);
    }

    /// <summary>True while the tween or delayed call has not ended (paused or still delayed counts).</summary>
    public static bool IsTweening(int id) => Current?.IsTweening(id) ?? false;

    /// <summary>True while any tween bound to the object (or to its tree when asked) has not ended.</summary>
    public static bool IsTweening(GameObject? target, bool includeChildren = false)
        => target != null && (Find(target)?.IsTweening(target, includeChildren) ?? false);

    private static TweenHandle NoTarget(string call)
    {
        TweenSystem.WarnNoTarget(call);
        return TweenHandle.None;
    }
}
