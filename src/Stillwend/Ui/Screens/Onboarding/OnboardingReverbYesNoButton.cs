using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>An answer of the onboarding reverb question: its text in capitals; a press shows it chosen and releases the other.</summary>
public sealed class OnboardingReverbYesNoButton : ContentButton
{
    /// <summary>The answer's text.</summary>
    public Text? ReverbYesNoText;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not OnboardingReverbYesNo option || ReverbYesNoText == null) return;
        ReverbYesNoText.text = EnvironmentMenuButton.Upper(option.ReverbYesNo);
        ReverbYesNoText.languageHint = LanguageCulture.CurrentTag;
        MeditationSeriesMenu.FitLabel(ReverbYesNoText);
    }
}
