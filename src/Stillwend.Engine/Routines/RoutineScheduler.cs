/*
 * Runs iterator bodies as cooperative routines, each advanced to its next yield and then parked
 * until its wait is over. Start runs a body at once up to its first yield; after that the two step
 * methods pick the parked routines that are due and pass them to Advance, which gives the yielded
 * object to SetWait. Stopping only marks a routine, so indexes hold while the list is being
 * walked, and Compact drops the marked ones after each step.
 */
using System.Collections;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Routines;

/// <summary>
/// Steps the routines of a world: once after Update (every yield except end-of-frame) and once at the end of the frame.
/// A yield is first tested in the next frame's step; end-of-frame yields resume at the end of the same frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    /// <summary>
    /// Kept in start order, which is also the stepping order; stopped routines stay here until the
    /// next Compact.
    /// </summary>
    private readonly List<Routine> routines = new();
    private bool inEndOfFrame;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines that have not finished.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        // Counted before the check because Stop takes one off again, so a refused routine leaves
        // the owner's count unchanged.
        owner.routineCount++;
        if (!owner.IsAlive || owner.gameObject == null || !owner.gameObject.activeInHierarchy || owner.gameObject.IsTemplate)
        {
            EngineLog.Warning($"Routine {body.GetType().Name} not started: '{owner.name}' is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        routine.stack.Push(body);
        // Listed before its first run, so a body that stops all its owner's routines finds itself
        // too.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < routines.Count; i++)
            if (ReferenceEquals(routines[i].Owner, owner)) routines[i].Stop();
    }

    /// <summary>The step after Update: resumes every routine whose wait is over.</summary>
    internal void Step()
    {
        inEndOfFrame = false;
        // Routines started by a resumed body land beyond this count and are not visited in this
        // pass.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.wait == WaitKind.EndOfFrame) continue;
            // An inactive owner ends the routine for good; activating the object again does not
            // resume it.
            if (!OwnerCanRun(r)) { r.Stop(); continue; }
            if (r.readyFrame > world.FrameCount) continue;
            if (WaitIsOver(r)) Advance(r);
        }
        Compact();
    }

    /// <summary>The end-of-frame step: resumes routines that yielded WaitForEndOfFrame.</summary>
    internal void StepEndOfFrame()
    {
        inEndOfFrame = true;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.wait != WaitKind.EndOfFrame || r.readyFrame > world.FrameCount) continue;
            if (!OwnerCanRun(r)) { r.Stop(); continue; }
            Advance(r);
        }
        inEndOfFrame = false;
        Compact();
    }

    private static bool OwnerCanRun(Routine r) => r.Owner.IsAlive && r.Owner.gameObject.activeInHierarchy;

    private bool WaitIsOver(Routine r)
    {
        switch (r.wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return world.GameTime >= r.waitUntil;
            case WaitKind.Realtime: return world.RealTime >= r.waitUntil;
            case WaitKind.Until: return Evaluate(r, expected: true);
            case WaitKind.While: return Evaluate(r, expected: false);
            case WaitKind.Custom:
                try { return !r.custom!.keepWaiting; }
                catch (Exception e) { Fail(r, e); return false; }
            // A stopped or failed routine releases its waiter just as a finished one does. If the
            // other sits later in the list and ends in frame 20's step, the waiter sees it in
            // frame 21.
            case WaitKind.Routine: return r.waitingOn == null || !r.waitingOn.IsRunning;
            default: return true;
        }
    }

    private bool Evaluate(Routine r, bool expected)
    {
        // A condition that throws ends the routine, and returning false keeps Step from advancing
        // it.
        try { return r.condition!() == expected; }
        catch (Exception e) { Fail(r, e); return false; }
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    private void Advance(Routine r)
    {
        // The top of the stack is the innermost body. A yielded enumerator is pushed and a
        // finished one popped without waiting, so entering or leaving a nested body costs no
        // frame.
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                using var timing = Runtime.StepTimes.Enabled ? Runtime.StepTimes.Measure("routine " + top.GetType().Name) : default;
                moved = top.MoveNext();
            }
            catch (Exception e) { Fail(r, e); return; }
            // The body may have stopped its own routine, which empties the stack, so neither Pop
            // nor SetWait may follow.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.stack.Push(nested);
                continue;
            }
            SetWait(r, yielded);
            return;
        }
        if (r.IsRunning) r.Stop();
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.condition = null;
        r.custom = null;
        r.waitingOn = null;
        // A yield in frame 10 is first tested in frame 11, so even a wait of zero seconds lasts
        // until the next frame.
        r.readyFrame = world.FrameCount + 1;
        switch (yielded)
        {
            case null:
                r.wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                r.wait = WaitKind.Seconds;
                r.waitUntil = world.GameTime + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.wait = WaitKind.Realtime;
                r.waitUntil = world.RealTime + s.Seconds;
                break;
            case WaitUntil u:
                r.wait = WaitKind.Until;
                r.condition = u.Condition;
                break;
            case WaitWhile w:
                r.wait = WaitKind.While;
                r.condition = w.Condition;
                break;
            // Yielded during frame 10's end step, this keeps ready frame 11 and so cannot resume
            // twice in one frame.
            case WaitForEndOfFrame:
                r.wait = WaitKind.EndOfFrame;
                // Yielded before this frame's end step: resume at the end of this same frame.
                if (!inEndOfFrame) r.readyFrame = world.FrameCount;
                break;
            case CustomYield c:
                r.wait = WaitKind.Custom;
                r.custom = c;
                break;
            case Routine other:
                r.wait = WaitKind.Routine;
                r.waitingOn = other;
                break;
            // Any other yielded object, such as a number, waits one frame.
            default:
                r.wait = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>
    /// Ends the whole stack: an exception in a nested body does not reach the body that yielded it.
    /// </summary>
    private void Fail(Routine r, Exception e)
    {
        world.LogThrottled(r.Owner.GetType().Name, r.Owner.name, e);
        r.Stop();
    }

    private void Compact()
    {
        // Shifts running routines down in order: with A, stopped B and C, C moves to index 1 and
        // the last slot is cut.
        int write = 0;
        for (int read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.IsRunning) routines[write++] = r;
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }
}
