using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>
/// A slider that drives one setting of the picture's post effect live: it shows the effect's value each time it is
/// shown (before its first-frame set-up) and writes each move to the effect, unless <see cref="manualUpdating"/>.
/// </summary>
public abstract class PostEffectSlider : GenericSlider
{
    /// <summary>While true a new value leaves the effect alone.</summary>
    public bool manualUpdating;

    private static PostEffect? Effect => Overlord.Instance?.postEffect;

    /// <summary>The slider position that shows the effect's current value.</summary>
    protected abstract float ToSlider(PostEffect effect);

    /// <summary>Writes a slider position to the effect.</summary>
    protected abstract void FromSlider(PostEffect effect, float value);

    /// <inheritdoc/>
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
        if (!manualUpdating && Effect is { } effect) FromSlider(effect, value);
    }

    private void ShowEffect()
    {
        if (Effect is { } effect) SliderValue = ToSlider(effect);
    }
}
