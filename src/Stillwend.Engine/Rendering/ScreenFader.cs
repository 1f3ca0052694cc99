using Stillwend.Engine.Vr;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// The one screen fade, as the renderer draws it: the headset runtime's fade of the current world, reached from the
/// rendering side under its own name.
/// </summary>
public static class ScreenFader
{
    /// <summary>The current world's screen fade.</summary>
    public static ScreenFade Current => VrRuntime.Instance.ScreenFade;
}
