/*
 * Checks delayed calls bound to an owner object: they run once when their time is up, unless the
 * owner is destroyed or cancelled first, and in real-time mode they ignore the game clock. A test
 * makes the call, then steps the test world by frames of a stated length and counts how often the
 * callback ran. Paused time does not count towards the delay.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;

namespace Stillwend.Engine.Tests.Tweens;

public class BoundDelayedCallTests : IDisposable
{
    private const double Dt = 0.1;
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData("nothing", false, true)]
    [InlineData("nothing", true, true)]
    [InlineData("destroy owner", false, false)]
    [InlineData("destroy owner", true, false)]
    [InlineData("destroy parent", true, false)]
    [InlineData("cancel owner", false, false)]
    [InlineData("cancel parent's tree", false, false)]
    [InlineData("cancel parent's tree", true, false)]
    [InlineData("cancel parent alone", true, true)]
    public void ABoundCallEndsWithItsOwnerAndIsCancelledWithItsTree(string what, bool realtime, bool runs)
    {
        var parent = new GameObject("panel");
        var owner = new GameObject("button");
        owner.transform.SetParent(parent.transform);
        int fired = 0;
        var call = Tween.DelayedCall(owner, 0.5f, () => fired++, realtime);

        t.Frames(2, Dt);
        switch (what)
        {
            case "destroy owner": EngineObject.Destroy(owner); break;
            case "destroy parent": EngineObject.Destroy(parent); break;
            case "cancel owner": Tween.Cancel(owner); break;
            case "cancel parent's tree": Tween.Cancel(parent, includeChildren: true); break;
            // Without includeChildren the cancel reaches only what is bound to the parent itself,
            // so the button's call still runs.
            case "cancel parent alone": Tween.Cancel(parent); break;
        }
        // 0.4 s in all, so a call due at 0.5 s must not have run yet; the ten frames after it go
        // well past that.
        t.Frames(2, Dt);
        Assert.Equal(0, fired);
        t.Frames(10, Dt);

        Assert.Equal(runs ? 1 : 0, fired);
        Assert.False(Tween.IsTweening(call.Id));
        Assert.Equal(0, t.Errors);
    }

    [Theory]
    // A stopped game clock: only the real-time call runs.
    [InlineData("time scale 0", false, false)]
    [InlineData("time scale 0", true, true)]
    // A half-speed game clock: 0.6 s of frames is 0.3 s of game time.
    [InlineData("time scale 0.5", false, false)]
    [InlineData("time scale 0.5", true, true)]
    // One stalled frame of 0.6 s: game time takes only the capped step of a third of a second.
    [InlineData("stall", false, false)]
    [InlineData("stall", true, true)]
    public void ARealTimeCallIgnoresTheTimeScaleAndTheCapOnAFramesStep(string clock, bool realtime, bool runs)
    {
        var owner = new GameObject("button");
        int fired = 0;
        Tween.DelayedCall(owner, 0.5f, () => fired++, realtime);
        t.Frame(Dt);

        // Real time ends at 0.1 + 0.6 = 0.7 s in each case, past the 0.5 s delay. Game time ends
        // at 0.1 s when stopped, 0.4 s at half speed and about 0.43 s after the stall, so none of
        // them reaches it.
        if (clock == "stall") t.Frame(0.6);
        else
        {
            Time.timeScale = clock == "time scale 0" ? 0f : 0.5f;
            t.Frames(6, Dt);
        }

        Assert.Equal(runs ? 1 : 0, fired);
    }

    [Fact]
    public void ARealTimeCallCountsFromWhenItWasMadeNotFromTheFramesStart()
    {
        var owner = new GameObject("button");
        t.Frame(Dt);
        // The frame has taken 0.15 s by the time the call is made.
        t.Clock.Advance(0.15);
        int fired = 0;
        Tween.DelayedCall(owner, 0.2f, () => fired++, realtime: true);
        // The step falls at the time the clock already shows, so it adds nothing to a call made at
        // that same moment.
        t.World.Step();
        t.Frame(0.1); // 0.1 s since the call: an unscaled step would count 0.25 s here
        Assert.Equal(0, fired);
        t.Frame(0.1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void APausedRealTimeCallHoldsAndGoesOnWithTheTimeItHadLeft()
    {
        var owner = new GameObject("button");
        int fired = 0;
        var call = Tween.DelayedCall(owner, 0.5f, () => fired++, realtime: true);
        t.Frames(3, Dt); // 0.3 s counted
        Tween.Pause(owner);
        t.Frames(20, Dt);
        Assert.Equal(0, fired);

        // Paused through its owner and resumed through its handle: both reach the same call.
        Tween.Resume(call);
        t.Frame(Dt);
        Assert.Equal(0, fired);
        t.Frame(Dt); // 0.3 + 0.2 s
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ANullOwnerIsLoggedAndGivesNoCall()
    {
        int fired = 0;
        var call = Tween.DelayedCall(null!, 0.1f, () => fired++);
        t.Frames(5, Dt);
        // An id of 0 marks a handle with no call behind it; ids given to real tweens start at 1.
        Assert.Equal(0, call.Id);
        Assert.Equal(0, fired);
        Assert.Contains(t.Log, e => e.Message.Contains("Tween.DelayedCall", StringComparison.Ordinal));
    }
}
