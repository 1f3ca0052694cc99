using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>Drives the picture's contrast live: the slider shows the effect's contrast less 0.5 (1, neutral, in the middle).</summary>
public sealed class ContrastSlider : GenericSlider
{
    /// <summary>While true a new value leaves the effect alone.</summary>
    public bool manualUpdating;

    private static PostEffect? Effect => Overlord.Instance?.postEffect;

    /// <summary>Shows the effect's current contrast each time the slider is shown (before its first-frame set-up).</summary>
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
        effect.contrast = value + 0.5f;
    }

    private void ShowEffect()
    {
        if (Effect is { } effect) SliderValue = effect.contrast - 0.5f;
    }
}
