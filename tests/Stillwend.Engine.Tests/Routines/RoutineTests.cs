/*
 * Checks when routines resume and what ends them, by frame number. A routine runs up to its first
 * yield inside StartRoutine, and its wait is then tested from the next frame on. Body and the
 * local iterators write tags into a shared log, often with the world's frame count, and the tests
 * compare that log or the handle's IsRunning after stepping frames.
 */
using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;

namespace Stillwend.Engine.Tests.Routines;

public class RoutineTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly List<string> log = new();

    public void Dispose() => t.Dispose();

    private sealed class Host : Behaviour { }

    private Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// Logs the frame before and after a single yield of the given object, so a test reads the
    /// length of the wait as the difference of the two numbers.
    /// </summary>
    private IEnumerator Body(object? yielded, string tag)
    {
        log.Add(tag + ":start@" + t.World.FrameCount);
        yield return yielded;
        log.Add(tag + ":resume@" + t.World.FrameCount);
    }

    /// <summary>
    /// At 72 frames a second 0.49 s is 35.28 frames, so the wait is over after 36 whole ones: 1 +
    /// 36 = 37.
    /// </summary>
    public static TheoryData<string, int> ResumeFrames => new()
    {
        // yield kind, frame at which it resumes when started in frame 1 (72 Hz frames)
        { "null", 2 },
        { "seconds", 37 },              // 0.49 s after the yield
        { "realtime", 37 },
        { "until", 5 },
        { "endOfFrame", 2 },            // yielded between frames: the next frame's end
    };

    [Theory]
    [MemberData(nameof(ResumeFrames))]
    public void EachYieldKindResumesWhenItsWaitIsOver(string kind, int frame)
    {
        var host = NewHost();
        object? yielded = kind switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(0.49f),
            "realtime" => new WaitForSecondsRealtime(0.49f),
            "until" => new WaitUntil(() => t.World.FrameCount >= 5),
            _ => WaitForEndOfFrame.Instance,
        };
        // At half speed a wait on game time would need 71 frames and not end within the 60 run
        // here, so resuming at 37 shows that realtime ignores the scale.
        t.World.TimeScale = kind == "realtime" ? 0.5 : 1;
        t.Frame();
        host.StartRoutine(Body(yielded, "r"));
        t.Frames(60);
        Assert.Equal(["r:start@1", $"r:resume@{frame}"], log);
    }

    [Fact]
    public void AYieldIsFirstTestedInTheNextFrameAndOneWaitCanBeReused()
    {
        var host = NewHost();
        var wait = new WaitForSeconds(0.24f);
        int resumes = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                resumes++;
            }
        }
        host.StartRoutine(Loop());
        // Five steps of 0.05 s first cover 0.24 s, so 100 frames give 20 resumes. The one wait
        // object has to start its count anew at each yield; otherwise later yields would end too
        // early.
        t.Frames(100, 0.05); // 5 s
        Assert.Equal(20, resumes);
        var cond = NewHost("c");
        bool ready = true;
        cond.StartRoutine(Body(new WaitUntil(() => ready), "u"));
        Assert.Equal(["u:start@100"], log); // true already, still waits for the next frame's step
        t.Frame();
        Assert.Equal("u:resume@101", log[^1]);
    }

    [Fact]
    public void NestedRoutinesAndRoutineHandlesAreWaitedFor()
    {
        var host = NewHost();
        IEnumerator Inner()
        {
            log.Add("inner@" + t.World.FrameCount);
            yield return null;
            log.Add("inner-done@" + t.World.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after-nested@" + t.World.FrameCount);
            yield return host.StartRoutine(Inner());
            log.Add("after-handle@" + t.World.FrameCount);
        }
        t.Frame();
        host.StartRoutine(Outer());
        t.Frames(5);
        // A nested iterator that ends lets its outer routine go on in the same frame, 2. A routine
        // waited for by its handle has its own turn: it ends in frame 3, and the waiting one
        // notices in frame 4.
        Assert.Equal(["inner@1", "inner-done@2", "after-nested@2", "inner@2", "inner-done@3", "after-handle@4"], log);
    }

    [Fact]
    public void RoutinesStopWhenTheObjectGoesInactiveOrIsDestroyedButNotWhenDisabled()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        var c = NewHost("c");
        IEnumerator Tick(string name)
        {
            while (true) { log.Add(name); yield return null; }
        }
        var ra = a.StartRoutine(Tick("a"));
        var rb = b.StartRoutine(Tick("b"));
        var rc = c.StartRoutine(Tick("c"));
        a.gameObject.SetActive(false);
        EngineObject.Destroy(b.gameObject);
        c.enabled = false;
        // Drops the entries written when the three routines started, so the log holds what the
        // next three frames add.
        log.Clear();
        t.Frames(3);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.True(rc.IsRunning);
        Assert.Equal(["c", "c", "c"], log);
        c.StopRoutine(rc);
        Assert.False(rc.IsRunning);
        // The host must be active again before the start, or the check of StopAllRoutines would
        // pass on a routine that had not run.
        a.gameObject.SetActive(true);
        var again = a.StartRoutine(Tick("a"));
        a.StopAllRoutines();
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEnds()
    {
        var host = NewHost("thrower");
        IEnumerator Bad()
        {
            // The yield moves the exception out of StartRoutine and into a frame's step, which
            // must catch and log it and not let it reach the caller of Frames.
            yield return null;
            throw new InvalidOperationException("nope");
        }
        var r = host.StartRoutine(Bad());
        t.Frames(2);
        Assert.False(r.IsRunning);
        Assert.Equal(1, t.Errors);
    }

    [Fact]
    public void StartingOnAnInactiveObjectDoesNotRun()
    {
        var host = NewHost();
        host.gameObject.SetActive(false);
        // The caller still gets a handle it can ask, but the body isn't entered, not even up to
        // its first yield, so the log stays empty.
        var r = host.StartRoutine(Body(null, "x"));
        Assert.False(r.IsRunning);
        Assert.Empty(log);
    }
}
