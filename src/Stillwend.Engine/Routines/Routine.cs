using System.Collections;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Routines;

/// <summary>A running routine owned by a behaviour; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    internal CustomYield? custom;
    internal Routine? waitingOn;
    internal int readyFrame;

    internal Routine(Behaviour owner) => Owner = owner;

    /// <summary>The behaviour whose lifetime bounds this routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it will not resume.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.routineCount--;
        stack.Clear();
        condition = null;
        custom = null;
        waitingOn = null;
    }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    Realtime,
    Until,
    While,
    EndOfFrame,
    Custom,
    Routine,
}
