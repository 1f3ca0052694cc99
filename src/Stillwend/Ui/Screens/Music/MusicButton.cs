using Stillwend.Engine.Ui;

namespace Stillwend;

/// <summary>A track of the music menu: its name in capitals and a music note, or the no-music mark for the no-music choice.</summary>
public class MusicButton : ContentButton
{
    /// <summary>The track's name.</summary>
    public Text? MusicName;

    /// <summary>The picture of a track with music.</summary>
    public Image? MusicNoteImage;

    /// <summary>The picture of the no-music choice.</summary>
    public Image? NoMusicImage;

    /// <inheritdoc/>
    public override void FinishSetup()
    {
        if (_valueObject is not MusicTrack track) return;
        if (MusicName != null)
        {
            MusicName.text = track.DisplayName.ToUpperInvariant();
            MusicName.languageHint = LanguageCulture.CurrentTag;
        }
        string marker = Overlord.Instance?.noMusicString ?? MusicTrack.NoMusicMarker;
        bool noMusic = marker.Length > 0 && track.ClipPath.Contains(marker, StringComparison.Ordinal);
        Show(MusicNoteImage, !noMusic);
        Show(NoMusicImage, noMusic);
    }

    // A picture drawn from several shapes hides with its object as well as its own graphic.
    private static void Show(Image? image, bool shown)
    {
        if (image == null) return;
        image.enabled = shown;
        image.gameObject.SetActive(shown);
    }
}
