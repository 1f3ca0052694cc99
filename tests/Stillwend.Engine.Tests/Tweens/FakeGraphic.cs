using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Tweens;

namespace Stillwend.Engine.Tests.Tweens;

/// <summary>A stand-in for an interface graphic: something with an alpha and a colour.</summary>
internal sealed class FakeGraphic : Component, IAlphaTarget, IColorTarget
{
    public float Alpha { get; set; } = 1f;

    public Color Color { get; set; } = Color.white;
}
