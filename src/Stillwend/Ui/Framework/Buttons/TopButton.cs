/*
 * Labels a menu tab: ContentMenu's SetupTopButtons spawns it and calls SetupButton, which stores
 * the record and then runs the set-up here to write its name.
 */
using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A tab of a content menu; its label is the upper-cased name of its tab record.</summary>
public class TopButton : ContentButton
{
    /// <summary>The label.</summary>
    public Text? Label;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject == null)
        {
            Logger.Write(Enums.LoggingLevel.Error, nameof(TopButton), nameof(FinishSetup), "Tried to setup a top button without a value object.");
            return;
        }
        // A record type needs its own arm here; any other value gives null, and the label then
        // keeps the text it had.
        string? name = _valueObject switch
        {
            SpotCategory r => r.Name,
            EnvironmentGroup r => r.Name,
            MeditationSeries r => r.SeriesName,
            OptionsCategory r => r.Name,
            FavoritesTab r => r.Name,
            MusicCategory r => r.Name,
            SpotifyTab r => r.Name,
            OptionsMenuControllerInfoTab r => r.Name,
            CameraFilterCategory r => r.Name,
            MeditationCategory r => r.Name,
            _ => null,
        };
        // Invariant casing ignores the device's culture, so "Mini" becomes "MINI" under Turkish
        // settings too.
        if (name != null && Label != null) Label.text = name.ToUpperInvariant();
    }
}
