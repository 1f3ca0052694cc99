/*
 * Checks what happens when callbacks change the set of tweens while the system is walking through
 * it: cancelling, starting new tweens and throwing. Each test sets up tweens whose callbacks do
 * this, then steps frames and compares counters or a list of names with what is expected. Tweens
 * are stepped in the order they were made, and one made during a step waits for the next frame.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Tweens;

namespace Stillwend.Engine.Tests.Tweens;

/// <summary>Tween calls made from inside a tween's own callbacks, while the system is stepping.</summary>
public class TweenCallbackTests : IDisposable
{
    private const double Dt = 0.1;
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void CancellingItselfFromItsUpdateStopsAtOnceWithoutCompletion()
    {
        int updates = 0, completions = 0;
        // Declared first because the lambda captures the variable, not its value; by the time an
        // update cancels it, it holds the real handle.
        TweenHandle self = default;
        self = Tween.Value(null, 0f, 1f, 1, _ => { if (++updates == 2) Tween.Cancel(self); })
            .SetOnComplete(() => completions++);

        t.Frames(20, Dt);
        Assert.Equal(2, updates);
        Assert.Equal(0, completions);
        Assert.Equal(0, t.World.Service<TweenSystem>().Count);
    }

    [Fact]
    public void CancelAllFromAnUpdateStopsTweensBeforeAndAfterIt()
    {
        int before = 0, after = 0, completions = 0;
        Tween.Value(null, 0f, 1f, 1, _ => before++).SetOnComplete(() => completions++);
        Tween.Value(null, 0f, 1f, 1, _ => Tween.CancelAll()).SetOnComplete(() => completions++);
        Tween.Value(null, 0f, 1f, 1, _ => after++).SetOnComplete(() => completions++);
        // Due within the first frame, yet it must not run, as CancelAll takes it earlier in that
        // same step.
        Tween.DelayedCall(0.05f, () => completions++);

        t.Frames(20, Dt);
        Assert.Equal(1, before);
        Assert.Equal(0, after);
        Assert.Equal(0, completions);
        Assert.Equal(0, t.World.Service<TweenSystem>().Count);
    }

    [Fact]
    public void ACompletionCanChainTheNextTweenAndCancelAllAfterwards()
    {
        var log = new List<string>();
        float second = float.NaN;
        Tween.Value(null, 0f, 1f, 0.5f, _ => { }).SetOnComplete(() =>
        {
            log.Add("first");
            Tween.Value(null, 2f, 3f, 0.5f, v => second = v).SetOnComplete(() =>
            {
                log.Add("second");
                Tween.CancelAll(); // takes the long tween below with it
                // Made after CancelAll, so it survives and runs 0.2 s later.
                Tween.DelayedCall(0.2f, () => log.Add("after cancel-all"));
            });
        });
        Tween.Value(null, 0f, 1f, 5, _ => { }).SetOnComplete(() => log.Add("long"));

        t.Frames(5, Dt);
        Assert.Equal(["first"], log);
        Assert.True(float.IsNaN(second)); // a tween started in a callback takes its first step next frame
        t.Frames(5, Dt);
        Assert.Equal(3f, second);
        Assert.Equal(["first", "second"], log);
        // The long tween would have ended within these 5 s, so its missing name shows it was
        // cancelled.
        t.Frames(50, Dt);
        Assert.Equal(["first", "second", "after cancel-all"], log);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        int completions = 0;
        Tween.Value(null, 0f, 1f, 1, _ => throw new InvalidOperationException("boom")).SetOnComplete(() => completions++);
        Tween.DelayedCall(0.5f, () => throw new InvalidOperationException("bang"));
        Tween.Value(null, 0f, 1f, 1, _ => { }).SetOnComplete(() => completions++);

        t.Frames(12, Dt);
        // The tween that throws on each update still completes, so both completions count.
        Assert.Equal(2, completions);
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Contains(t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("bang", StringComparison.Ordinal));
    }
}
