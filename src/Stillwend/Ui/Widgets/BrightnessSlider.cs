using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>
/// Drives the picture's brightness live: the slider shows half the effect's brightness (1, neutral, in the middle)
/// and a move sets twice its position, never darker than 0.1.
/// </summary>
public sealed class BrightnessSlider : PostEffectSlider
{
    /// <summary>The darkest brightness a move gives: the picture never goes black.</summary>
    public const float LowestBrightness = 0.1f;

    /// <summary>The brightest.</summary>
    public const float HighestBrightness = 2f;

    /// <inheritdoc/>
    protected override float ToSlider(PostEffect effect) => effect.brightness * 0.5f;

    /// <inheritdoc/>
    protected override void FromSlider(PostEffect effect, float value) => effect.brightness = Math.Clamp(2f * value, LowestBrightness, HighestBrightness);
}
