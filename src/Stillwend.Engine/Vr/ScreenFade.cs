using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Vr;

/// <summary>
/// The one screen fade of a world: a colour laid over the whole picture with an alpha from 0 (clear) to 1 (only the
/// colour). A fade runs linearly in game time and is advanced by the world's frame, not by the tweening library,
/// so cancelling every tween leaves it running. The renderer draws <see cref="DrawColor"/> over the frame.
/// </summary>
public sealed class ScreenFade : IFrameSystem
{
    private readonly World world;
    private float from, to, alpha;
    private double startTime, duration;
    private bool fading;

    internal ScreenFade(World world) => this.world = world;

    /// <summary>The current alpha of the fade, 0 clear to 1 fully covered.</summary>
    public float CurrentAlpha => alpha;

    /// <summary>The colour faded to; black unless set.</summary>
    public Color FadeColor { get; set; } = Color.black;

    /// <summary>The colour to draw over the frame: the fade colour with the current alpha applied.</summary>
    public Color DrawColor => FadeColor.WithAlpha(FadeColor.a * alpha);

    /// <summary>Whether a fade is running.</summary>
    public bool IsFading => fading;

    /// <summary>The same as <see cref="IsFading"/>, under the name the application reads.</summary>
    public bool isFading => fading;

    /// <summary>The alpha a running fade ends at (the current alpha when none runs).</summary>
    public float TargetAlpha => fading ? to : alpha;

    /// <summary>
    /// Fades from one alpha to another over the given seconds of game time, starting now; a running fade is
    /// replaced. Zero or negative seconds set the target at once.
    /// </summary>
    public void Fade(float fromAlpha, float toAlpha, float seconds)
    {
        from = Math.Clamp(fromAlpha, 0f, 1f);
        to = Math.Clamp(toAlpha, 0f, 1f);
        if (!(seconds > 0f))
        {
            alpha = to;
            fading = false;
            return;
        }
        alpha = from;
        startTime = world.GameTime;
        duration = seconds;
        fading = true;
    }

    /// <summary>Sets the alpha at once, stopping a running fade.</summary>
    public void SetFadeLevel(float level)
    {
        alpha = Math.Clamp(level, 0f, 1f);
        fading = false;
    }

    /// <summary>Advances a running fade to the world's game time.</summary>
    public void Tick(World w)
    {
        if (!fading) return;
        double elapsed = world.GameTime - startTime;
        // A hair of slack so frames of a duration that does not divide exactly still land on the target in time.
        if (elapsed >= duration - 1e-6)
        {
            alpha = to;
            fading = false;
            return;
        }
        alpha = from + (to - from) * (float)(elapsed / duration);
    }
}
