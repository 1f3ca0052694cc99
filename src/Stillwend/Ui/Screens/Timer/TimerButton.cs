using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A length of the timer menu; its value is the boxed number of minutes, 0 for an open-ended session.</summary>
public sealed class TimerButton : ContentButton
{
    /// <summary>The label.</summary>
    public Text? Label;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (Label == null || _valueObject is not int minutes) return;
        var table = Overlord.Instance?.SelectedConfig?.Localization;
        if (table == null) return;
        Label.languageHint = LanguageCulture.CurrentTag;
        Label.text = minutes == TimerMenu.OpenEnded
            ? table.GetLocalizationString("timer_infinite")
            : minutes.ToString(LanguageCulture.Of(LanguageCulture.Current)) + " " + table.GetLocalizationString("timer_minutes");
    }
}
