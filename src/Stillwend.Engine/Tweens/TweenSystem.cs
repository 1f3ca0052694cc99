using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Tweens;

/// <summary>
/// The running tweens and delayed calls of one world, stepped once a frame at <see cref="FramePhase.Tweens"/>.
/// Made on first use through <c>world.Service&lt;TweenSystem&gt;()</c>, which plugs it into the frame.
/// A tween started during a frame takes its first step in the next frame, as a routine's wait does.
/// States are pooled and removed ones are compacted once a frame, so a steady set of tweens allocates nothing.
/// </summary>
public sealed class TweenSystem : IFrameSystem, IWorldService
{
    // Frame deltas are summed as doubles; this keeps a 1 s tween stepped by ten 0.1 s frames from needing an eleventh.
    private const double Epsilon = 1e-6;

    private static int lastId;

    private readonly List<TweenState> active = new();
    private readonly Dictionary<int, TweenState> byId = new();
    private readonly Stack<TweenState> pool = new();
    private World? world;
    private bool needsCompaction;

    /// <summary>Tweens and delayed calls that have not ended, paused ones included.</summary>
    public int Count => byId.Count;

    void IWorldService.Attach(World owner)
    {
        world = owner;
        owner.AddSystem(FramePhase.Tweens, this);
    }

    // ---- starting ----------------------------------------------------------------------------------------------

    internal TweenHandle Start(TweenKind kind, GameObject? owner, double seconds)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.id = ++lastId;
        s.kind = kind;
        s.owner = owner;
        s.duration = Math.Max(0, seconds);
        s.createdFrame = world?.FrameCount ?? 0;
        s.lastReal = world?.RealTime ?? 0;
        active.Add(s);
        byId[s.id] = s;
        return new TweenHandle(s);
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> tweens on top of those running, states included, so that a set of
    /// tweens known to come (a roll of lines, each with its fades) starts later without allocating.
    /// </summary>
    public void Reserve(int more)
    {
        if (more <= 0) return;
        int total = byId.Count + more;
        active.EnsureCapacity(total);
        byId.EnsureCapacity(total);
        pool.EnsureCapacity(pool.Count + more);
        while (pool.Count < more) pool.Push(new TweenState());
    }

    // ---- control -----------------------------------------------------------------------------------------------

    /// <summary>Stops a tween or delayed call without its completion; an unknown or ended id does nothing.</summary>
    public void Cancel(int id)
    {
        if (byId.TryGetValue(id, out var s)) Remove(s);
    }

    /// <summary>Stops every tween bound to the object (and to its descendants when asked), without completions.</summary>
    public void Cancel(GameObject? target, bool includeChildren = false)
    {
        if (target == null) return;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (!s.removed && BoundTo(s, target, includeChildren)) Remove(s);
        }
    }

    /// <summary>Stops every tween and delayed call of the world, without completions.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < active.Count; i++)
            if (!active[i].removed) Remove(active[i]);
    }

    /// <summary>Holds a tween where it is (its delay too) until resumed.</summary>
    public void Pause(int id)
    {
        if (byId.TryGetValue(id, out var s)) s.paused = true;
    }

    /// <summary>Lets a paused tween go on from where it was held.</summary>
    public void Resume(int id)
    {
        if (byId.TryGetValue(id, out var s)) s.paused = false;
    }

    /// <summary>Holds every tween bound to the object (and to its descendants when asked).</summary>
    public void Pause(GameObject? target, bool includeChildren = false) => SetPaused(target, includeChildren, true);

    /// <summary>Lets every tween bound to the object (and to its descendants when asked) go on.</summary>
    public void Resume(GameObject? target, bool includeChildren = false) => SetPaused(target, includeChildren, false);

    /// <summary>True while the tween or delayed call has not ended, even when paused or still waiting on its delay.</summary>
    public bool IsTweening(int id) => id > 0 && byId.ContainsKey(id);

    /// <summary>True while any tween bound to the object (or to its descendants when asked) has not ended.</summary>
    public bool IsTweening(GameObject? target, bool includeChildren = false)
    {
        if (target == null) return false;
        for (int i = 0; i < active.Count; i++)
            if (!active[i].removed && BoundTo(active[i], target, includeChildren)) return true;
        return false;
    }

    private void SetPaused(GameObject? target, bool includeChildren, bool paused)
    {
        if (target == null) return;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (!s.removed && BoundTo(s, target, includeChildren)) s.paused = paused;
        }
    }

    private static bool BoundTo(TweenState s, GameObject target, bool includeChildren)
    {
        var owner = s.owner;
        if (owner == null) return false;
        if (ReferenceEquals(owner, target)) return true;
        if (!includeChildren) return false;
        for (var t = owner.transform.parent; t != null; t = t.parent)
            if (ReferenceEquals(t.gameObject, target)) return true;
        return false;
    }

    private void Remove(TweenState s)
    {
        s.removed = true;
        byId.Remove(s.id);
        needsCompaction = true;
    }

    // ---- the frame ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Steps every running tween by the frame's game time, by the frame's unscaled time for unscaled ones, and by the
    /// real time since its last step on the world's monotonic clock for real-time ones.
    /// </summary>
    public void Tick(World world)
    {
        int frame = world.FrameCount;
        double scaled = world.DeltaTime;
        double unscaled = world.UnscaledDeltaTime;
        // Tweens started by callbacks during this loop are appended past n and wait for the next frame anyway.
        double real = world.RealTime;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var s = active[i];
            if (s.removed || s.createdFrame >= frame) continue;
            // Every state keeps the real time of its last visit, so a paused one (or one switched to real time
            // late) does not count the time it was held.
            double sinceLast = Math.Max(0, real - s.lastReal);
            s.lastReal = real;
            if (s.paused) continue;
            Step(s, s.realtime ? sinceLast : s.unscaled ? unscaled : scaled, world);
        }
        if (needsCompaction) Compact();
    }

    private void Step(TweenState s, double dt, World world)
    {
        if (TargetGone(s))
        {
            Remove(s);
            return;
        }
        if (!s.started)
        {
            s.delayLeft -= dt;
            if (s.delayLeft > Epsilon) return;
            dt = Math.Max(0, -s.delayLeft);
            s.delayLeft = 0;
            s.started = true;
            ReadStart(s);
        }
        s.elapsed += dt;
        bool passDone = s.elapsed >= s.duration - Epsilon;
        float eased;
        if (passDone) eased = s.backward ? 0f : 1f;
        else
        {
            float t = (float)(s.elapsed / s.duration);
            eased = Eases.Evaluate(s.ease, s.backward ? 1f - t : t);
        }

        Apply(s, eased, world);
        if (s.removed) return; // a callback cancelled it

        if (!passDone) return;
        if (s.loopsLeft == -1 || s.loopsLeft > 1)
        {
            if (s.loopsLeft > 1) s.loopsLeft--;
            s.elapsed = s.duration > 0 ? Math.Min(s.elapsed - s.duration, s.duration) : 0;
            if (s.elapsed < 0) s.elapsed = 0;
            if (s.loopType == LoopType.PingPong) s.backward = !s.backward;
            if (s.kind == TweenKind.DelayedCall) Invoke(s.onComplete, s, world);
            return;
        }
        var done = s.onComplete;
        Remove(s);
        Invoke(done, s, world);
    }

    private static bool TargetGone(TweenState s)
        => (s.owner != null && !s.owner.IsAlive) || (s.targetComponent != null && !s.targetComponent.IsAlive);

    /// <summary>Reads the start values when the tween starts (after its delay), not when it was made.</summary>
    private static void ReadStart(TweenState s)
    {
        var tr = s.owner?.transform;
        switch (s.kind)
        {
            case TweenKind.Move: s.from = new Vector4(tr!.position, 0); break;
            case TweenKind.MoveLocal: s.from = new Vector4(tr!.localPosition, 0); break;
            case TweenKind.MoveLocalAxis: s.from = new Vector4(tr!.localPosition, 0); break;
            case TweenKind.Scale: s.from = new Vector4(tr!.localScale, 0); break;
            case TweenKind.Rotate: s.from = new Vector4(tr!.eulerAngles, 0); break;
            case TweenKind.RotateLocal: s.from = new Vector4(tr!.localEulerAngles, 0); break;
            case TweenKind.RotateAround: s.startRotation = tr!.localRotation; break;
            case TweenKind.AlphaTarget: s.from.X = s.alphaTarget!.Alpha; break;
            case TweenKind.ColorTarget: s.from = s.colorTarget!.Color; break;
            case TweenKind.Alpha:
                s.alphaTargets ??= new List<IAlphaTarget>();
                s.alphaFrom ??= new List<float>();
                Collect(s.owner!, s.includeChildren, s.alphaTargets);
                for (int i = 0; i < s.alphaTargets.Count; i++) s.alphaFrom.Add(s.alphaTargets[i].Alpha);
                break;
            case TweenKind.Color:
                s.colorTargets ??= new List<IColorTarget>();
                s.colorFrom ??= new List<Color>();
                Collect(s.owner!, s.includeChildren, s.colorTargets);
                for (int i = 0; i < s.colorTargets.Count; i++) s.colorFrom.Add(s.colorTargets[i].Color);
                break;
        }
    }

    private static void Collect<T>(GameObject go, bool includeChildren, List<T> into) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].IsAlive) into.Add(t);
        if (!includeChildren) return;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.IsAlive) Collect(children[i].gameObject, true, into);
    }

    private static Vector4 Lerp(Vector4 from, Vector4 to, float e)
        => e == 1f ? to : e == 0f ? from : from + (to - from) * e;

    private static float Lerp(float from, float to, float e)
        => e == 1f ? to : e == 0f ? from : from + (to - from) * e;

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private void Apply(TweenState s, float e, World world)
    {
        var tr = s.owner?.transform;
        switch (s.kind)
        {
            case TweenKind.Move: tr!.position = Xyz(Lerp(s.from, s.to, e)); break;
            case TweenKind.MoveLocal: tr!.localPosition = Xyz(Lerp(s.from, s.to, e)); break;
            case TweenKind.MoveLocalAxis:
            {
                var p = tr!.localPosition;
                float v = Lerp(s.from[s.axis], s.to.X, e);
                if (s.axis == 0) p.X = v; else if (s.axis == 1) p.Y = v; else p.Z = v;
                tr.localPosition = p;
                break;
            }
            case TweenKind.Scale: tr!.localScale = Xyz(Lerp(s.from, s.to, e)); break;
            case TweenKind.Rotate: tr!.eulerAngles = Xyz(Lerp(s.from, s.to, e)); break;
            case TweenKind.RotateLocal: tr!.localEulerAngles = Xyz(Lerp(s.from, s.to, e)); break;
            case TweenKind.RotateAround:
                tr!.localRotation = s.startRotation * Quaternion.CreateFromAxisAngle(Xyz(s.to), s.to.W * e * (MathF.PI / 180f));
                break;
            case TweenKind.AlphaTarget: SetAlpha(s.alphaTarget!, Lerp(s.from.X, s.to.X, e), s, world); break;
            case TweenKind.ColorTarget: SetColor(s.colorTarget!, Lerp(s.from, s.to, e), s, world); break;
            case TweenKind.Alpha:
                for (int i = 0; i < s.alphaTargets!.Count && !s.removed; i++)
                    if (s.alphaTargets[i] is not Component c || c.IsAlive)
                        SetAlpha(s.alphaTargets[i], Lerp(s.alphaFrom![i], s.to.X, e), s, world);
                break;
            case TweenKind.Color:
                for (int i = 0; i < s.colorTargets!.Count && !s.removed; i++)
                    if (s.colorTargets[i] is not Component c || c.IsAlive)
                        SetColor(s.colorTargets[i], Lerp(s.colorFrom![i], s.to, e), s, world);
                break;
            case TweenKind.ValueFloat:
                Invoke(s.onUpdateFloat, Lerp(s.from.X, s.to.X, e), s, world);
                return;
            case TweenKind.ValueVector:
                Invoke(s.onUpdateVector, Xyz(Lerp(s.from, s.to, e)), s, world);
                break;
            case TweenKind.ValueColor:
                Invoke(s.onUpdateColor, (Color)Lerp(s.from, s.to, e), s, world);
                break;
            case TweenKind.DelayedCall:
                return;
        }
        if (!s.removed) Invoke(s.onUpdateFloat, e, s, world);
    }

    // Target setters are the interface's own code, so a throwing one is logged like a callback.
    private static void SetAlpha(IAlphaTarget target, float value, TweenState s, World world)
    {
        try { target.Alpha = value; }
        catch (Exception ex) { Fail(ex, s, world); }
    }

    private static void SetColor(IColorTarget target, Color value, TweenState s, World world)
    {
        try { target.Color = value; }
        catch (Exception ex) { Fail(ex, s, world); }
    }

    private static void Invoke(Action? action, TweenState s, World world)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Fail(ex, s, world); }
    }

    private static void Invoke<T>(Action<T>? action, T value, TweenState s, World world)
    {
        if (action == null) return;
        try { action(value); }
        catch (Exception ex) { Fail(ex, s, world); }
    }

    private static void Fail(Exception ex, TweenState s, World world)
        => world.LogThrottled("Tween", s.owner?.name ?? (s.kind == TweenKind.DelayedCall ? "delayed call" : "value tween"), ex);

    private void Compact()
    {
        needsCompaction = false;
        int write = 0;
        for (int read = 0; read < active.Count; read++)
        {
            var s = active[read];
            if (s.removed)
            {
                s.Reset();
                pool.Push(s);
            }
            else active[write++] = s;
        }
        if (write < active.Count) active.RemoveRange(write, active.Count - write);
    }

    internal static void WarnNoTarget(string call) => EngineLog.Warning($"Tween.{call}: the target is null; nothing is tweened.");
}
