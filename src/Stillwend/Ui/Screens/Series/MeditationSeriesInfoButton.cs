namespace Stillwend;

/// <summary>The series layout's info button; its authored type sends the series-information input, so it needs no value.</summary>
public sealed class MeditationSeriesInfoButton : ContentButton
{
    /// <inheritdoc/>
    public override void FinishSetup() { }
}
