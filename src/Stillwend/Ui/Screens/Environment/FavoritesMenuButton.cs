using System.Collections;
using System.Globalization;
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>
/// A saved grouping (a <see cref="Favorite"/>): the place's name in capitals and its screenshot, then the meditation
/// (or the length, or open-ended) over the music. Choosing it in the environment menu starts the grouping at once.
/// </summary>
public sealed class FavoritesMenuButton : ContentButton
{
    /// <summary>The place's name.</summary>
    public Text? Title;

    /// <summary>The name's shadow.</summary>
    public Text? TitleShadow;

    /// <summary>The meditation or length, and the music.</summary>
    public Text? Description;

    /// <summary>The description's shadow.</summary>
    public Text? DescriptionShadow;

    /// <summary>The place's screenshot.</summary>
    public Image? Image;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not Favorite favorite) return;
        string language = LanguageCulture.CurrentTag;
        if (favorite.Environment is { } environment)
        {
            string title = EnvironmentMenuButton.Upper(environment.Name);
            Fill(Title, title, language);
            Fill(TitleShadow, title, language);
            StartRoutine(LoadAndAssignSprite(environment.ImageFileName));
        }
        var table = Overlord.Instance?.SelectedConfig?.Localization;
        string first = favorite.Meditation != null ? EnvironmentMenuButton.Upper(favorite.Meditation.DisplayName)
            : favorite.MeditationLength != 0 ? favorite.MeditationLength.ToString(CultureInfo.InvariantCulture) + " " + table?.GetLocalizationString("timer_minutes")
            : table?.GetLocalizationString("timer_infinite") ?? "";
        // A track that no longer resolves leaves its line out rather than show an empty one.
        string description = favorite.MusicTrack != null ? first + "\n" + EnvironmentMenuButton.Upper(favorite.MusicTrack.DisplayName) : first;
        Fill(Description, description, language);
        Fill(DescriptionShadow, description, language);
    }

    /// <summary>Shows the screenshot of that name from the environment-screenshots pack once the pack has read it.</summary>
    public IEnumerator LoadAndAssignSprite(string fileName)
    {
        Stillwend.Engine.Logging.EngineLog.Info("load and assign sprite");
        return ScreenshotCache.Load(this, fileName, sprite =>
        {
            Stillwend.Engine.Logging.EngineLog.Info("successfully loaded sprite");
            if (Image != null) Image.sprite = sprite;
        });
    }

    private static void Fill(Text? text, string value, string language)
    {
        if (text == null) return;
        text.text = value;
        text.languageHint = language;
        MeditationSeriesMenu.FitLabel(text);
    }
}
