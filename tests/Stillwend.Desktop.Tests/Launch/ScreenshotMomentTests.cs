/*
 * Checks when ScreenshotMoment says a picture is due, using a hand-driven clock and the world's
 * screen fade. Most of the tests go through FramesUntilDue, which advances the clock by 1/72 s,
 * steps the world and then asks the moment, so a result is a frame number.
 */
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop.Tests.Launch;

public sealed class ScreenshotMomentTests
{
    private readonly ManualClock clock = new();
    private readonly World world;

    public ScreenshotMomentTests()
    {
        world = new World(clock);
        world.MakeCurrent();
    }

    private ScreenFade Fade => world.Service<VrRuntime>().ScreenFade;

    /// <summary>Runs frames until the moment is due; the frame count, or -1 after ten seconds.</summary>
    private int FramesUntilDue(ScreenshotMoment moment, Action<int>? atFrame = null)
    {
        for (int frame = 1; frame <= 720; frame++)
        {
            // The action runs before the clock moves, so a fade begun in frame 50 already advances
            // in that frame.
            atFrame?.Invoke(frame);
            clock.Advance(1.0 / 72.0);
            world.Step();
            if (moment.IsDue(Fade, world.UnscaledTime)) return frame;
        }
        return -1;
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(5.5)]
    public void TheApplicationsPictureWaitsUntilItsFirstFadeInHasEndedAndTheSettleTimeAfterIt(double settle)
    {
        // Clear at first, black while the boot loads, then a 3 s fade-in from frame 50.
        int due = FramesUntilDue(new ScreenshotMoment(waitForFadeIn: true, settle), frame =>
        {
            if (frame == 10) Fade.SetFadeLevel(1f);
            if (frame == 50) Fade.Fade(1f, 0f, 3f);
        });
        // At 72 frames a second 5.5 s is 396 frames, so the picture is due near frame 662, inside
        // the 720-frame limit.
        int settleFrames = (int)Math.Round(settle * 72);
        Assert.InRange(due, 49 + 3 * 72 + settleFrames, 51 + 3 * 72 + settleFrames);
        Assert.Equal(0f, Fade.CurrentAlpha);
    }

    [Fact]
    public void AFadeOutIsNotAFadeIn()
    {
        int due = FramesUntilDue(new ScreenshotMoment(waitForFadeIn: true), frame =>
        {
            if (frame == 5) Fade.Fade(0f, 1f, 1f);
            if (frame == 200) Fade.Fade(1f, 0f, 1f);
        });
        // Counting the fade-out would give a frame near 76 instead of about 271.
        Assert.InRange(due, 199 + 72, 200 + 72);
    }

    [Fact]
    public void ASceneOnItsOwnIsTakenAtOnce() => Assert.Equal(1, FramesUntilDue(new ScreenshotMoment(waitForFadeIn: false)));

    /// <summary>
    /// Times are passed in directly, without stepping frames, while the screen stays black. The
    /// limit itself already counts as due.
    /// </summary>
    [Fact]
    public void AFadeInThatNeverComesDoesNotHoldThePictureForEver()
    {
        var moment = new ScreenshotMoment(waitForFadeIn: true);
        Fade.SetFadeLevel(1f);
        Assert.False(moment.IsDue(Fade, ScreenshotMoment.MaxWaitSeconds - 1));
        Assert.True(moment.IsDue(Fade, ScreenshotMoment.MaxWaitSeconds));
    }
}
