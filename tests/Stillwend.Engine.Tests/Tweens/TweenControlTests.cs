/*
 * Checks the calls that stop, hold and look up running tweens, by id, by object, by object with
 * children or all at once, and what becomes of tweens whose target is missing or destroyed. Tests
 * start tweens in a fresh test world, step some frames, act on the tweens, then step past the time
 * when they would have ended. Completion callbacks are the main evidence, since a cancelled tween
 * does not run its own. Tweens and delayed calls made without an object are reached only by id or
 * by CancelAll.
 */
using System.Numerics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Tweens;

namespace Stillwend.Engine.Tests.Tweens;

public class TweenControlTests : IDisposable
{
    private const double Dt = 0.1;
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The second argument names the completions in the order they happen: the call at 0.5 s, then
    /// child and value, which both end at 1 s, in the order they were made.
    /// </summary>
    [Theory]
    [InlineData("id", "call,child,value")]
    [InlineData("object", "call,child,value")]
    [InlineData("tree", "call,value")]
    [InlineData("all", "")]
    public void CancelStopsWhatItNamesAndNeverRunsTheCompletion(string by, string expectedCompletions)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var done = new List<string>();
        var parentMove = Tween.Move(parent, new Vector3(10, 0, 0), 1).SetOnComplete(() => done.Add("parent"));
        Tween.MoveLocal(child, new Vector3(0, 5, 0), 1).SetOnComplete(() => done.Add("child"));
        Tween.DelayedCall(0.5f, () => done.Add("call"));
        Tween.Value(null, 0f, 1f, 1, _ => { }).SetOnComplete(() => done.Add("value"));

        t.Frames(3, Dt);
        switch (by)
        {
            case "id": Tween.Cancel(parentMove.Id); break;
            case "object": Tween.Cancel(parent); break;
            case "tree": Tween.Cancel(parent, includeChildren: true); break;
            default: Tween.CancelAll(); break;
        }
        var parentAt = parent.transform.position;
        Assert.False(Tween.IsTweening(parentMove.Id));
        Assert.False(Tween.IsTweening(parent));
        // The child's own move still runs after a cancel by id or by object, so only a query that
        // includes children finds it.
        Assert.Equal(by is "tree" or "all" ? false : true, Tween.IsTweening(parent, includeChildren: true));

        t.Frames(20, Dt);
        Assert.Equal(expectedCompletions, string.Join(",", done));
        Assert.Equal(parentAt, parent.transform.position);
    }

    [Theory]
    [InlineData("id")]
    [InlineData("object")]
    public void PausedTweensHoldWhereTheyAreAndResumeFromThere(string by)
    {
        var rig = new GameObject("rig");
        int completions = 0;
        float unbound = 0;
        var move = Tween.Move(rig, new Vector3(10, 0, 0), 1).SetOnComplete(() => completions++);
        // One counter tells the two apart: the move adds 1 and the call 100, so 101 means each ran
        // once.
        var call = Tween.DelayedCall(0.5f, () => completions += 100);
        Tween.Value(null, 0f, 1f, 1, v => unbound = v);

        t.Frames(3, Dt);
        if (by == "id") { Tween.Pause(move); Tween.Pause(call); }
        else Tween.Pause(rig);
        var heldAt = rig.transform.position;
        t.Frames(10, Dt);
        Assert.Equal(heldAt, rig.transform.position);
        Assert.True(Tween.IsTweening(move.Id));
        Assert.True(Tween.IsTweening(rig));
        Assert.Equal(1f, unbound); // not bound to the rig, so never paused
        Assert.Equal(by == "id" ? 0 : 100, completions); // the delayed call holds only when paused by its id

        if (by == "id") { Tween.Resume(move); Tween.Resume(call); }
        else Tween.Resume(rig);
        // 0.3 s before the pause and 0.6 s after make 0.9 s, so the move is still running; the
        // next frame completes it at 1 s.
        t.Frames(6, Dt);
        Assert.True(Tween.IsTweening(move.Id));
        t.Frame(Dt);
        Assert.Equal(new Vector3(10, 0, 0), rig.transform.position);
        Assert.Equal(101, completions);
    }

    /// <summary>
    /// Makes a delayed call and destroys its own object in the same Start, to show that the call is
    /// not tied to its maker. The list stays readable after that, since the test holds the
    /// component.
    /// </summary>
    private sealed class Scheduler : Behaviour
    {
        public readonly List<string> Fired = new();

        protected internal override void Start()
        {
            Tween.DelayedCall(1, () => Fired.Add("later"));
            Destroy(gameObject);
        }
    }

    [Fact]
    public void DelayedCallsOutliveTheirCallerAndStopOnlyByIdOrCancelAll()
    {
        var caller = new GameObject("caller");
        var scheduler = caller.AddComponent<Scheduler>();
        t.Frame(Dt); // Start schedules the call and destroys its own object
        Tween.Cancel(caller, includeChildren: true);
        // The call was made during the first frame and starts counting on the next, so nine frames
        // give 0.9 s and the tenth runs it.
        t.Frames(9, Dt);
        Assert.Empty(scheduler.Fired);
        t.Frame(Dt);
        Assert.Equal(["later"], scheduler.Fired);

        int fired = 0;
        Tween.DelayedCall(1, () => fired++);
        Tween.DelayedCall(2, () => fired++);
        t.Frames(5, Dt);
        Tween.CancelAll();
        t.Frames(30, Dt);
        Assert.Equal(0, fired);
    }

    [Theory]
    [InlineData("move", false)]
    [InlineData("value", false)]
    [InlineData("value", true)]
    [InlineData("alphaComponent", false)]
    public void ATweenWhoseTargetIsDestroyedEndsQuietly(string kind, bool duringDelay)
    {
        var go = new GameObject("target");
        var graphic = go.AddComponent<FakeGraphic>();
        int updates = 0, completions = 0;
        var handle = kind switch
        {
            "move" => Tween.Move(go, new Vector3(5, 0, 0), 1).SetOnUpdate(_ => updates++),
            "value" => Tween.Value(go, 0f, 1f, 1, _ => updates++),
            _ => Tween.Alpha(graphic, 0f, 1).SetOnUpdate(_ => updates++),
        };
        handle.SetOnComplete(() => completions++).SetDelay(duringDelay ? 1f : 0f);

        t.Frames(3, Dt);
        // For alphaComponent only the graphic goes and its object stays, so the tween must watch
        // the component.
        EngineObject.Destroy(kind == "alphaComponent" ? graphic : go);
        int updatesBefore = updates;
        t.Frames(30, Dt);

        Assert.Equal(duringDelay ? 0 : 3, updatesBefore);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(0, completions);
        Assert.False(Tween.IsTweening(handle.Id));
        Assert.Equal(0, t.Errors);
    }

    [Fact]
    public void IdsCountUpAndAreNeverReusedEvenWhenStatesAre()
    {
        var first = Tween.Value(null, 0f, 1f, 1, _ => { });
        Assert.True(first.Id >= 1);
        Tween.Cancel(first);
        t.Frame(Dt); // the cancelled state goes back to the pool

        int secondDone = 0;
        var second = Tween.Value(null, 0f, 1f, 0.5f, _ => { }).SetOnComplete(() => secondDone++);
        var third = Tween.DelayedCall(0.1f, () => { });
        Assert.True(second.Id > first.Id);
        Assert.True(third.Id > second.Id);

        // A stale id or handle must not reach the tween that now reuses its state.
        Tween.Cancel(first.Id);
        Tween.Pause(first.Id);
        // If these reached the second tween, it would add 100 on completion or loop for ever, and
        // secondDone would not be 1.
        first.SetOnComplete(() => secondDone += 100).SetLoops(-1);
        Assert.False(first.IsRunning);
        Assert.False(Tween.IsTweening(first.Id));
        Tween.Cancel(0);
        Tween.Cancel(-1);
        Assert.False(Tween.IsTweening(0));
        Assert.False(Tween.IsTweening(-1));

        t.Frames(5, Dt);
        Assert.Equal(1, secondDone);
        var fourth = Tween.DelayedCall(0.1f, () => { });
        Assert.True(fourth.Id > third.Id);
    }

    [Fact]
    public void ANullTargetIsLoggedAndGivesNoTween()
    {
        var handle = Tween.Move(null!, Vector3.One, 1);
        Assert.Equal(0, handle.Id);
        // Setters on a handle without a tween do nothing and return a handle, so a chained call
        // needs no check.
        Assert.False(handle.SetEase(Ease.OutBounce).IsRunning);
        Assert.Contains(t.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("Tween.Move", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoomReservedAheadLetsAGrowingSetOfTweensStartWithoutAllocating(bool reserved)
    {
        var owner = new GameObject("line");
        // Made once before the measuring starts and captures nothing, so the delegate adds no
        // allocation to the count.
        Action nothing = static () => { };
        Tween.DelayedCall(owner, 0.05f, nothing);
        t.Frames(2);
        if (reserved) Tween.Reserve(200);

        // Counts this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // More at once than ever ran before, some ending on the way, as lines of a roll do.
        for (int i = 0; i < 200; i++)
        {
            Tween.DelayedCall(owner, 0.5f + i * 0.01f, nothing);
            if (i % 20 == 0) t.Frame();
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        // The case without reserving shows that the measure does notice growth, so a 0 in the
        // other case means something.
        if (reserved) Assert.Equal(0, used);
        else Assert.True(used > 0, "without room reserved the pool grows");
        t.Frames(200);
        Assert.Equal(0, t.World.Service<TweenSystem>().Count);
    }
}
