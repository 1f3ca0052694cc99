using Stillwend.Engine.Audio;
using Stillwend.Engine.Rendering;

namespace Stillwend;

/// <summary>A category of meditation series.</summary>
public sealed class MeditationCategory : NetworkSerializableRecord
{
    /// <summary>Picture of the category button.</summary>
    public AssetRef<Sprite> Image = new();

    /// <summary>Icon template shown on the series, series-information and pause menus.</summary>
    public TemplateRef Icon = new();

    /// <summary>Placement of the icon.</summary>
    public float IconXOffset, IconYOffset;

    /// <summary>The spoken category name.</summary>
    public AssetRef<AudioClip> AudioOfName = new();

    /// <summary>The category's folder on the content server.</summary>
    public string Path = "";

    /// <summary>Translation id of the name.</summary>
    public string TranslationID = "";

    /// <summary>Translation id of the name over two lines; may be empty.</summary>
    public string TranslationIDTwoLines = "";

    /// <summary>Translation id of the description.</summary>
    public string DescriptionTranslationID = "";

    /// <summary>The series-information menu raises its layout for this category.</summary>
    public bool raiseYInMeditationSeriesInfoMenu;

    /// <summary>Carried for completeness; nothing reads it.</summary>
    public bool isTopButton;

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);

    /// <summary>The translated two-line name, or the empty text when it has none.</summary>
    public string NameTwoLines => TranslationIDTwoLines.Length == 0 ? "" : Translate(TranslationIDTwoLines);

    /// <summary>The translated description.</summary>
    public string Description => Translate(DescriptionTranslationID);

    /// <summary>The distinct series of current (not old) catalogue meditations in this category, in order of first appearance.</summary>
    public List<MeditationSeries> Series
    {
        get
        {
            var list = new List<MeditationSeries>();
            if (Overlord.Instance?.SelectedConfig?.Meditations is not { } catalogue) return list;
            foreach (var m in catalogue.Meditations)
            {
                if (m.IsOldUnusedMeditation || !ReferenceEquals(m.MeditationSeries.MeditationCategory, this)) continue;
                if (!list.Contains(m.MeditationSeries)) list.Add(m.MeditationSeries);
            }
            return list;
        }
    }

    /// <summary>True when any of its series has a downloaded meditation.</summary>
    public bool HasAnyDownloaded
    {
        get
        {
            foreach (var s in Series)
                if (s.HasAnyDownloaded) return true;
            return false;
        }
    }

    /// <inheritdoc/>
    public override List<string> GetUniqueFields() => new() { TranslationID };
}
