using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;

namespace Stillwend.Desktop.Rendering;

/// <summary>Hands the renderer the headset runtime's screen fade of a world.</summary>
internal sealed class VrFadeSource(World world) : IScreenFadeSource
{
    private ScreenFade Fade => world.Service<VrRuntime>().ScreenFade;

    public float Alpha => Fade.CurrentAlpha;

    public Color Color => Fade.FadeColor;
}
