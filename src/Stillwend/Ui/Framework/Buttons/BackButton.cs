using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// The back (or skip) button of a menu frame. Its label switches between Back and Cancel; in onboarding its images
/// and text follow the pointer in white and grey.
/// </summary>
public class BackButton : ContentButton
{
    /// <summary>The label.</summary>
    public Text? text;

    /// <summary>The back arrow, and the two skip arrows.</summary>
    public Image? backSprite, skipSprite1, skipSprite2;

    /// <summary>Translation ids of the two labels.</summary>
    public string translationIDCancel = "", translationIDBack = "";

    /// <inheritdoc/>
    public override void FinishSetup() { }

    /// <summary>The label reads Back.</summary>
    public void SetTextToBack() => SetText(translationIDBack);

    /// <summary>The label reads Cancel.</summary>
    public void SetTextToCancel() => SetText(translationIDCancel);

    private void SetText(string id)
    {
        if (text == null) return;
        if (Overlord.Instance?.SelectedConfig?.Localization is not { } table) return;
        text.text = table.GetLocalizationString(id);
        text.languageHint = LanguageCulture.CurrentTag;
    }
}
