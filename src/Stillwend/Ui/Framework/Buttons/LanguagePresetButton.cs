using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A language of the options menu: its flag as authored and its name, upper-cased, in the current language.</summary>
public sealed class LanguagePresetButton : ContentButton
{
    /// <summary>The language's name.</summary>
    public Text? Label;

    /// <summary>The flag: as authored, or the language's own picture when the template authors none (one template serves all seven).</summary>
    public Image? Sprite;

    /// <summary>The enumeration name of the language the button selects, for example "English".</summary>
    public string LanguageString = "";

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not LanguagePreset preset) return;
        LanguageString = preset.language.ToString();
        if (Sprite != null && Sprite.sprite == null && preset.Image.Load() is Engine.Rendering.Sprite flag) Sprite.sprite = flag;
        if (Label == null) return;
        Label.text = preset.Name.ToUpper(LanguageCulture.Of(LanguageCulture.Current));
        Label.languageHint = LanguageCulture.CurrentTag;
    }
}
