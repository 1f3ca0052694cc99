using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>An answer of the onboarding questions screen: its text in capitals; a press toggles it chosen.</summary>
public sealed class OnboardingQuestionResponseButton : ContentButton
{
    /// <summary>The answer's text.</summary>
    public Text? Response;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not OnboardingQuestionResponse response || Response == null) return;
        Response.text = EnvironmentMenuButton.Upper(response.Response);
        Response.languageHint = LanguageCulture.CurrentTag;
        MeditationSeriesMenu.FitLabel(Response);
    }
}
