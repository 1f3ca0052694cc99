namespace Stillwend.Engine.Tweens;

/// <summary>
/// A started tween or delayed call, for chaining its settings (<c>.SetEase(Ease.InOutSine).SetOnComplete(done)</c>)
/// and for keeping its <see cref="Id"/>. Setters on a tween that has ended or been cancelled do nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenState? state;

    internal TweenHandle(TweenState state)
    {
        this.state = state;
        Id = state.id;
    }

    /// <summary>A handle to nothing, id 0.</summary>
    public static TweenHandle None => default;

    /// <summary>The tween's id, from 1 and never reused in a run; 0 for <see cref="None"/>.</summary>
    public int Id { get; }

    /// <summary>True until the tween completes, is cancelled or ends with its target.</summary>
    public bool IsRunning => Live != null;

    internal TweenState? State => state;

    private TweenState? Live => state != null && state.id == Id && !state.removed ? state : null;

    /// <summary>The curve from start to end; linear unless set.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } s) s.ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is read when the wait is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { started: false } s) s.delayLeft = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Runs once the tween reaches its end (the last pass of a loop); never after a cancel.</summary>
    public TweenHandle SetOnComplete(Action? onComplete)
    {
        if (Live is { } s) s.onComplete = onComplete;
        return this;
    }

    /// <summary>
    /// Runs every step with the float the tween is at: a float value tween's value (replacing its callback),
    /// otherwise its eased progress from 0 to 1.
    /// </summary>
    public TweenHandle SetOnUpdate(Action<float>? onUpdate)
    {
        if (Live is { } s) s.onUpdateFloat = onUpdate;
        return this;
    }

    /// <summary>
    /// Runs the tween for <paramref name="passes"/> passes (-1: until cancelled). Completion runs after the last pass;
    /// a delayed call runs its action at the end of every pass.
    /// </summary>
    public TweenHandle SetLoops(int passes, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.loopsLeft = passes < 0 ? -1 : Math.Max(1, passes);
            s.loopType = type;
        }
        return this;
    }

    /// <summary>Steps with real frame time, so a changed time scale does not slow or stop it.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } s) s.unscaled = unscaled;
        return this;
    }

    /// <summary>
    /// Measures the tween on the world's monotonic real-time clock (as <c>Time.realtimeSinceStartupAsDouble</c>):
    /// neither the time scale, nor a stopped game clock, nor the cap on a frame's game-time step changes it, and a
    /// step of the local time of day does not move it. Time already run is kept when it is switched on late.
    /// </summary>
    public TweenHandle SetRealtime(bool realtime = true)
    {
        if (Live is { } s) s.realtime = realtime;
        return this;
    }

    /// <summary>The id, so a handle can be kept where application code keeps an int id.</summary>
    public static implicit operator int(TweenHandle handle) => handle.Id;

    public bool Equals(TweenHandle other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => Id;

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    public override string ToString() => "Tween " + Id;
}
