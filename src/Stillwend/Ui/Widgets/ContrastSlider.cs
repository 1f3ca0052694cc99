using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>Drives the picture's contrast live: the slider shows the effect's contrast less 0.5 (1, neutral, in the middle).</summary>
public sealed class ContrastSlider : PostEffectSlider
{
    /// <inheritdoc/>
    protected override float ToSlider(PostEffect effect) => effect.contrast - 0.5f;

    /// <inheritdoc/>
    protected override void FromSlider(PostEffect effect, float value) => effect.contrast = value + 0.5f;
}
