namespace Stillwend;

/// <summary>The spatial-depth slider: its values go to the screen with nothing of its own.</summary>
public sealed class SpatialAudioSlider : GenericSlider
{
    /// <inheritdoc/>
    public override void FinishSliderSetup() { }

    /// <inheritdoc/>
    public override void HandleSliderUpdate(float value) { }
}
