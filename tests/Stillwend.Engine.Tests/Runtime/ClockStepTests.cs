/*
 * Proves that a jump of the wall clock moves only Time.Now, while real time, frame time and a
 * waiting realtime call go on as before. The test runs some frames, schedules a call, steps the
 * local time back or forward, then runs the frames that should make the call due.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Routines;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Tweens;

namespace Stillwend.Engine.Tests.Runtime;

public class ClockStepTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(-3600)] // daylight saving ends
    [InlineData(90)] // a time sync moves the clock on
    public void AStepOfTheLocalTimeLeavesMonotonicAndFrameTimeAlone(int stepSeconds)
    {
        var owner = new GameObject("button");
        int fired = 0;
        t.Frames(5, 0.1);
        var before = Time.Now;
        double real = Time.realtimeSinceStartupAsDouble;
        Tween.DelayedCall(owner, 0.3f, () => fired++, realtime: true);

        t.Clock.StepLocalTime(TimeSpan.FromSeconds(stepSeconds));

        Assert.Equal(before.AddSeconds(stepSeconds), Time.Now);
        Assert.Equal(real, Time.realtimeSinceStartupAsDouble);
        Assert.Equal(0.5, t.Clock.Seconds, 9);
        // Two frames bring the 0.3 s delay to 0.2 s, the third completes it. A delay measured on
        // local time would fire at once after the 90 s step.
        t.Frames(2, 0.1);
        Assert.Equal(0, fired);
        t.Frame(0.1);
        Assert.Equal(1, fired);
        Assert.Equal(real + 0.3, Time.realtimeSinceStartupAsDouble, 9);
        Assert.Equal(before.AddSeconds(stepSeconds + 0.3), Time.Now, TimeSpan.FromMilliseconds(1));
        Assert.Equal(0.1, Time.unscaledDeltaTime, 6);
    }
}
