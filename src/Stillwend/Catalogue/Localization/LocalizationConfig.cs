using System.Globalization;
using Stillwend.Engine.Audio;

namespace Stillwend;

/// <summary>
/// The translation table (one row per text id, one column per language), the current language and the lookup every
/// displayed text goes through.
/// </summary>
/// <remarks>
/// File format: line 0 is a header; each later line is "id,English,French,German,Chinese,Japanese,Arabic,Spanish"
/// with no quoting; a comma inside a text is written "\c" and a line break "\n". Lines may end in "\n" or "\r\n".
/// The rows are indexed once at load, so a lookup is one dictionary probe; an id given by two rows counts as missing.
/// </remarks>
public sealed class LocalizationConfig : AuthoredRecord
{
    /// <summary>One row of the table.</summary>
    public readonly record struct LocalizationSetting(string ID, string EnglishTranslation, string SpanishTranslation,
        string FrenchTranslation, string GermanTranslation, string ChineseTranslation, string JapaneseTranslation, string ArabicTranslation);

    private const string ImportError = "Error when importing localization csv file: ";
    private const int Duplicated = -1;

    /// <summary>The language of every lookup; changes take effect at the next lookup.</summary>
    public Enums.LocalizationLanguage Language = Enums.LocalizationLanguage.English;

    /// <summary>The table file.</summary>
    public TextAsset LocalizationFile = new();

    /// <summary>Number of language columns; the format needs 7.</summary>
    public int NumberOfLanguages = 7;

    /// <summary>The options menu's meditation sample in the <c>Solenne</c> edition.</summary>
    public AssetRef<AudioClip> SampleMeditation = new();

    /// <summary>The rows, in file order; filled by <see cref="LoadLocalizationFile"/>.</summary>
    [NotAuthored]
    public List<LocalizationSetting> localizationSettings = new();

    /// <summary>The language buttons of the options menu.</summary>
    public List<LanguagePreset> LanguagePresets = new();

    private readonly Dictionary<string, int> rowOf = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the table into <see cref="localizationSettings"/>. A row of the wrong cell count is left out with a
    /// Warning naming its line; a failure stops the import with one Error, keeping the rows read before it.
    /// </summary>
    public void LoadLocalizationFile()
    {
        if (!LocalizationFile.TryRead(out var text, out var error))
        {
            Logger.Write(Enums.LoggingLevel.Error, ImportError + LocalizationFile.Text + ": " + error);
            return;
        }
        LoadFromText(text, LocalizationFile.Text);
    }

    /// <summary>Reads a table given as text; the label names it in messages.</summary>
    public void LoadFromText(string text, string label)
    {
        try
        {
            var lines = text.Split('\n');
            for (int i = 1; i < lines.Length; i++)
            {
                string line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
                if (line.Length <= NumberOfLanguages) continue;
                var cells = line.Split(',');
                if (cells.Length != NumberOfLanguages + 1)
                {
                    Logger.Write(Enums.LoggingLevel.Warning, $"{label}: line {i + 1}: {cells.Length} cells where {NumberOfLanguages + 1} are expected (a comma in a text is written \\c); the row is left out");
                    continue;
                }
                if (cells.Length < 8) throw new FormatException($"line {i + 1} has {cells.Length} cells; a row needs 8");
                Add(new LocalizationSetting(cells[0], cells[1], cells[7], cells[2], cells[3], cells[4], cells[5], cells[6]));
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException)
        {
            Logger.Write(Enums.LoggingLevel.Error, ImportError + e.Message);
        }
    }

    private void Add(LocalizationSetting row)
    {
        rowOf[row.ID] = rowOf.ContainsKey(row.ID) ? Duplicated : localizationSettings.Count;
        localizationSettings.Add(row);
    }

    /// <summary>True when exactly one row has the id.</summary>
    public bool HasId(string id) => rowOf.TryGetValue(id, out int at) && at != Duplicated;

    /// <summary>
    /// The text of the id in the current language: English, French, German and Spanish in capitals, the others as
    /// stored, with "\n" and "\c" turned into a line break and a comma. A missing or duplicated id gives one Warning
    /// and the empty text.
    /// </summary>
    public string GetLocalizationString(string id)
    {
        if (!rowOf.TryGetValue(id, out int at) || at == Duplicated)
        {
            Logger.Write(Enums.LoggingLevel.Warning, "Missing translation for id " + id);
            return "";
        }
        var row = localizationSettings[at];
        switch (Language)
        {
            case Enums.LocalizationLanguage.English: return Capitals(row.EnglishTranslation);
            case Enums.LocalizationLanguage.French: return Capitals(row.FrenchTranslation);
            case Enums.LocalizationLanguage.German: return Capitals(row.GermanTranslation);
            case Enums.LocalizationLanguage.Spanish: return Capitals(row.SpanishTranslation);
            case Enums.LocalizationLanguage.Chinese: return AsStored(row.ChineseTranslation);
            case Enums.LocalizationLanguage.Japanese: return AsStored(row.JapaneseTranslation);
            case Enums.LocalizationLanguage.Arabic: return AsStored(row.ArabicTranslation);
            default:
                Logger.Write(Enums.LoggingLevel.Warning, "Missing translation for id " + id);
                return "";
        }
    }

    /// <summary>The stored text of the id in a language, without case change or escapes undone; null when missing.</summary>
    public string? GetStoredText(string id, Enums.LocalizationLanguage language)
    {
        if (!HasId(id)) return null;
        var row = localizationSettings[rowOf[id]];
        return language switch
        {
            Enums.LocalizationLanguage.English => row.EnglishTranslation,
            Enums.LocalizationLanguage.French => row.FrenchTranslation,
            Enums.LocalizationLanguage.German => row.GermanTranslation,
            Enums.LocalizationLanguage.Spanish => row.SpanishTranslation,
            Enums.LocalizationLanguage.Chinese => row.ChineseTranslation,
            Enums.LocalizationLanguage.Japanese => row.JapaneseTranslation,
            Enums.LocalizationLanguage.Arabic => row.ArabicTranslation,
            _ => null,
        };
    }

    private static string Capitals(string stored) =>
        stored.ToUpper(CultureInfo.InvariantCulture).Replace("\\N", "\n", StringComparison.Ordinal).Replace("\\C", ",", StringComparison.Ordinal);

    private static string AsStored(string stored) =>
        stored.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\c", ",", StringComparison.Ordinal);
}

/// <summary>A language button of the options menu.</summary>
public sealed class LanguagePreset : AuthoredRecord
{
    /// <summary>Picture on the button (the language's flag).</summary>
    public AssetRef<Engine.Rendering.Sprite> Image = new();

    /// <summary>Translation id of the language's name.</summary>
    public string TranslationID = "";

    /// <summary>The language the button selects.</summary>
    public Enums.LocalizationLanguage language;

    /// <summary>The translated name.</summary>
    public string Name => Translate(TranslationID);
}
