using Stillwend.Engine.Vr;

namespace Stillwend.Desktop;

/// <summary>
/// When a screenshot asked for without a frame count is taken: the application's first screen fades in from black,
/// so the picture waits until that fade-in has ended, and then <paramref name="settleSeconds"/> more (a screen that
/// reveals itself after the fade, say); a scene looked at on its own does not fade and is taken at once. A fade-in
/// that never ends within <see cref="MaxWaitSeconds"/> gives the picture of that moment.
/// </summary>
internal sealed class ScreenshotMoment(bool waitForFadeIn, double settleSeconds = 0)
{
    /// <summary>Seconds of the run after which the picture is taken even though no fade-in has ended.</summary>
    public const double MaxWaitSeconds = 60;

    private bool fadingIn;
    private double fadedInAt = double.NaN;

    /// <summary>True once the fade-in has ended and the settle time passed (or there is none to wait for); seen once a frame, after the frame ran.</summary>
    public bool IsDue(ScreenFade fade, double seconds)
    {
        if (!waitForFadeIn) return true;
        if (fade.IsFading && fade.TargetAlpha == 0f && fade.CurrentAlpha > 0f) fadingIn = true;
        if (fadingIn && double.IsNaN(fadedInAt) && !fade.IsFading && fade.CurrentAlpha == 0f) fadedInAt = seconds;
        if (!double.IsNaN(fadedInAt) && seconds >= fadedInAt + settleSeconds) return true;
        return seconds >= MaxWaitSeconds + settleSeconds;
    }
}
