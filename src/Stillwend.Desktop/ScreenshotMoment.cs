using Stillwend.Engine.Vr;

namespace Stillwend.Desktop;

/// <summary>
/// When a screenshot asked for without a frame count is taken: the application's first screen fades in from black,
/// so the picture waits until that fade-in has ended; a scene looked at on its own does not fade and is taken at
/// once. A fade-in that never ends within <see cref="MaxWaitSeconds"/> gives the picture of that moment.
/// </summary>
internal sealed class ScreenshotMoment(bool waitForFadeIn)
{
    /// <summary>Seconds of the run after which the picture is taken even though no fade-in has ended.</summary>
    public const double MaxWaitSeconds = 60;

    private bool fadingIn;

    /// <summary>True once the fade-in has ended (or there is none to wait for); seen once a frame, after the frame ran.</summary>
    public bool IsDue(ScreenFade fade, double seconds)
    {
        if (!waitForFadeIn) return true;
        if (fade.IsFading && fade.TargetAlpha == 0f && fade.CurrentAlpha > 0f) fadingIn = true;
        if (fadingIn && !fade.IsFading && fade.CurrentAlpha == 0f) return true;
        return seconds >= MaxWaitSeconds;
    }
}
