using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A plain menu button whose label is a translated text; its value is authored or set by its screen.</summary>
public class GenericButton : ContentButton
{
    /// <summary>The label; its <see cref="TextLocalizer"/> names the translation.</summary>
    public Text? Name;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (Name != null) UpdateText();
    }

    /// <summary>Writes the translation of the label's id into the label (again after a language change).</summary>
    public void UpdateText()
    {
        if (Name == null) return;
        var localizer = Name.GetComponent<TextLocalizer>();
        var table = Overlord.Instance?.SelectedConfig?.Localization;
        if (localizer == null || table == null) return;
        Name.text = table.GetLocalizationString(localizer.TranslationID);
        Name.languageHint = LanguageCulture.CurrentTag;
    }
}
