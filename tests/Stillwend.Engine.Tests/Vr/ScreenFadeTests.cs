/*
 * Follows the screen fade's alpha over time. A call to Fade or SetFadeLevel takes effect at once,
 * frames then move a running fade linearly towards its target, and the tests compare alpha, the
 * fading flag and the colour to draw. One fade is active at a time, so a later call replaces it.
 */
using Stillwend.Engine.Vr;

namespace Stillwend.Engine.Tests.Vr;

public class ScreenFadeTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private static ScreenFade Fade => VrRuntime.Instance.ScreenFade;

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.1)]
    [InlineData(1f, 0f, 3f, 1.0 / 72.0)]
    [InlineData(0.2f, 0.8f, 1f, 0.25)]
    public void FadeReachesItsTargetOnTime(float from, float to, float seconds, double dt)
    {
        t.Frame();
        Fade.Fade(from, to, seconds);
        Assert.Equal(from, Fade.CurrentAlpha);
        Assert.True(Fade.IsFading);

        // For 0.5 s at 0.1 s this is 5 frames: 2 bring alpha to 0.4, 2 more to 0.8, and the last
        // to exactly 1. The target must be hit on that frame, neither earlier nor later, despite
        // rounding in the steps.
        int frames = (int)Math.Round(seconds / dt);
        t.Frames(frames / 2, dt);
        Assert.Equal(from + (to - from) * (frames / 2) / (float)frames, Fade.CurrentAlpha, 3);
        t.Frames(frames - frames / 2 - 1, dt);
        Assert.True(Fade.isFading);
        Assert.NotEqual(to, Fade.CurrentAlpha);

        t.Frame(dt);
        Assert.Equal(to, Fade.CurrentAlpha);
        Assert.False(Fade.IsFading);
        t.Frames(3, dt);
        Assert.Equal(to, Fade.CurrentAlpha);
    }

    [Fact]
    public void ANewFadeReplacesTheRunningOne()
    {
        Fade.Fade(0f, 1f, 1f);
        t.Frames(5, 0.1);
        Assert.Equal(0.5f, Fade.CurrentAlpha, 3);

        Fade.Fade(1f, 0f, 0.5f);
        Assert.Equal(1f, Fade.CurrentAlpha);
        t.Frames(2, 0.1);
        // 0.2 s of a 0.5 s fade from 1 to 0 leaves 0.6.
        Assert.Equal(0.6f, Fade.CurrentAlpha, 3);
        t.Frames(3, 0.1);
        Assert.Equal(0f, Fade.CurrentAlpha);
        // The first fade would have ended at 1 s; nothing of it is left.
        t.Frames(10, 0.1);
        Assert.Equal(0f, Fade.CurrentAlpha);
        Assert.False(Fade.IsFading);
    }

    [Fact]
    public void FadeLevelAndInstantFadesStopARunningFade()
    {
        Fade.FadeColor = new Stillwend.Engine.Rendering.Color(0.1f, 0.1f, 0.2f);
        Fade.Fade(0f, 1f, 2f);
        t.Frames(5, 0.1);
        Fade.SetFadeLevel(1f);
        Assert.False(Fade.IsFading);
        t.Frames(5, 0.1);
        Assert.Equal(1f, Fade.CurrentAlpha);
        // The drawn colour takes its red, green and blue from FadeColor and its alpha from the
        // current level.
        Assert.Equal(new Stillwend.Engine.Rendering.Color(0.1f, 0.1f, 0.2f, 1f), Fade.DrawColor);

        Fade.Fade(0.5f, 1.5f, 2f);
        // A duration of zero jumps to the target without waiting for a frame and ends the fade
        // that was running.
        Fade.Fade(1f, 0.25f, 0f);
        Assert.False(Fade.IsFading);
        Assert.Equal(0.25f, Fade.CurrentAlpha);
        Assert.Equal(0.25f, Fade.DrawColor.a);
    }
}
