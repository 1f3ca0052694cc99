using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// One audio preset of the sound screens and the options menu's audio tab: its name in capitals, its picture, and a
/// copy of its four levels in <see cref="AudioSliders"/> for the highlight pass. A value button; flat on a monitor
/// (the base button drops the raised edges there).
/// </summary>
public sealed class AudioPresetButton : ContentButton
{
    /// <summary>The preset's name.</summary>
    public Text? Label;

    /// <summary>The preset's picture.</summary>
    public Image? Sprite;

    /// <summary>The preset's four levels, copied when the value is set; all 0 before that. Each button has its own.</summary>
    public AudioSliderValues AudioSliders { get; private set; } = new();

    /// <summary>The preset shown, or null before set-up or for a value of another type.</summary>
    public AudioPreset? Preset => _valueObject as AudioPreset;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not AudioPreset preset) return;
        if (Label != null)
        {
            Label.text = EnvironmentMenuButton.Upper(preset.Name);
            Label.languageHint = LanguageCulture.CurrentTag;
            MeditationSeriesMenu.FitLabel(Label);
        }
        if (Sprite != null && preset.Image.Load() is Sprite picture) Sprite.sprite = picture;
        // A copy of a template shares the template's field values, so every set-up takes a record of its own.
        AudioSliders = AudioSliderValues.From(preset);
    }
}
