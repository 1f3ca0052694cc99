using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>
/// Drives the picture's brightness live: the slider shows half the effect's brightness (1, neutral, in the middle)
/// and a move sets twice its position, never darker than 0.1.
/// </summary>
public sealed class BrightnessSlider : GenericSlider
{
    /// <summary>The darkest brightness a move gives: the picture never goes black.</summary>
    public const float LowestBrightness = 0.1f;

    /// <summary>The brightest.</summary>
    public const float HighestBrightness = 2f;

    /// <summary>While true a new value leaves the effect alone.</summary>
    public bool manualUpdating;

    private static PostEffect? Effect => Overlord.Instance?.postEffect;

    /// <summary>Shows the effect's current brightness each time the slider is shown (before its first-frame set-up).</summary>
    protected override void OnEnable() => ShowEffect();

    /// <inheritdoc/>
    public override void FinishSliderSetup()
    {
        EnableRaisedEdges();
        ShowEffect();
    }

    /// <inheritdoc/>
    public override void HandleSliderUpdate(float value)
    {
        if (manualUpdating || Effect is not { } effect) return;
        effect.brightness = Math.Clamp(2f * value, LowestBrightness, HighestBrightness);
    }

    private void ShowEffect()
    {
        if (Effect is { } effect) SliderValue = effect.brightness * 0.5f;
    }
}
