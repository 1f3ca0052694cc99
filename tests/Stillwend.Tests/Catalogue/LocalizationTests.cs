/*
 * Checks how a localization table is parsed from CSV text, how a text is looked up in the current
 * language, and how a TextLocalizer puts it on a label. The parsing tests build a bare table
 * through Table, while the label tests create a root object whose selected config holds one.
 * Warnings and errors are read back through the TestHost, so their exact wording is part of the
 * contract. In the label tests the root and its language come first, the component is then set up
 * on an inactive object, and activation fills the label.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Catalogue;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Eight cells: the id and seven languages. Test rows must keep this column order, which is not
    /// the order of the InlineData cases below.
    /// </summary>
    private const string Header = "ID,English,French,German,Chinese,Japanese,Arabic,Spanish";
    private readonly TestHost bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Loads the text at once, so load messages are already in the log when this returns. With the
    /// default of 7 languages a row has 8 cells.
    /// </summary>
    private static LocalizationConfig Table(string text, int languages = 7)
    {
        var table = new LocalizationConfig { NumberOfLanguages = languages, LocalizationFile = TextAsset.FromText(text, "table.csv") };
        table.LoadLocalizationFile();
        return table;
    }

    /// <summary>
    /// In the CSV a backslash and n stand for a line break, and a backslash and c for a comma:
    /// "Two\nlines\c en" becomes TWO, a break, then "LINES, EN". The lower-case zh, ja and ar
    /// endings prove that those three languages are not capitalised.
    /// </summary>
    [Theory]
    [InlineData(Enums.LocalizationLanguage.English, "TWO\nLINES, EN")]
    [InlineData(Enums.LocalizationLanguage.French, "DEUX\nLIGNES, FR")]
    [InlineData(Enums.LocalizationLanguage.German, "ZWEI\nZEILEN, DE")]
    [InlineData(Enums.LocalizationLanguage.Spanish, "DOS\nLÍNEAS, ES")]
    [InlineData(Enums.LocalizationLanguage.Chinese, "两行\n文字，zh")]
    [InlineData(Enums.LocalizationLanguage.Japanese, "二行\nの文, ja")]
    [InlineData(Enums.LocalizationLanguage.Arabic, "سطران\nمن النص, ar")]
    public void EachLanguageReadsItsColumnWithEscapesUndoneAndLatinScriptsInCapitals(Enums.LocalizationLanguage language, string expected)
    {
        var table = Table(Header + "\r\nrow,Two\\nlines\\c en,Deux\\nlignes\\c fr,Zwei\\nZeilen\\c de,两行\\n文字，zh,二行\\nの文\\c ja,سطران\\nمن النص\\c ar,Dos\\nlíneas\\c es\r\n");
        table.Language = language;
        Assert.Equal(expected, table.GetLocalizationString("row"));
    }

    [Fact]
    public void MissingAndDuplicatedIdsWarnAndGiveTheEmptyText()
    {
        // The id "twice" stands on both sides of "once", so this also shows that neither the first
        // nor the last duplicate wins.
        var table = Table(string.Join("\n", Header, Fixtures.Row("twice", "a"), Fixtures.Row("once", "b"), Fixtures.Row("twice", "c")));

        Assert.Equal("B EN", table.GetLocalizationString("once"));
        Assert.Equal("", table.GetLocalizationString("twice"));
        Assert.Equal("", table.GetLocalizationString("never"));
        // The list is exact and follows the order of the lookups: a duplicated id gets the same
        // message as an absent one, and "once" adds nothing.
        Assert.Equal(new[] { "<color=orange>Missing translation for id twice</color>", "<color=orange>Missing translation for id never</color>" },
            bed.At(Enums.LoggingLevel.Warning));
    }

    [Fact]
    public void MalformedRowsAreLeftOutWithTheirLineAndShortLinesSilently()
    {
        var table = Table(string.Join("\n", Header, "a,b,c,d,e,f,g", Fixtures.Row("good", "x"), Fixtures.Row("comma", "one, two"), "1234567", ""));

        Assert.Single(table.localizationSettings);
        Assert.Equal("X EN", table.GetLocalizationString("good"));
        Assert.Equal(new[] { "<color=orange>table.csv: line 2: 7 cells where 8 are expected (a comma in a text is written \\c); the row is left out</color>",
                             "<color=orange>table.csv: line 4: 15 cells where 8 are expected (a comma in a text is written \\c); the row is left out</color>" },
            bed.At(Enums.LoggingLevel.Warning));
    }

    [Fact]
    public void AFailureStopsTheImportWithOneErrorAndKeepsTheRowsBeforeIt()
    {
        var short6 = Table(string.Join("\n", Header, "a,1,2,3,4,5,6", "b,1,2,3,4,5,6"), languages: 6);
        Assert.Empty(short6.localizationSettings);
        Assert.Equal("<color=red>Error when importing localization csv file: line 2 has 7 cells; a row needs 8</color>", Assert.Single(bed.At(Enums.LoggingLevel.Error)));

        var missing = new LocalizationConfig();
        missing.LoadLocalizationFile();
        // Uses Contains because the error from the first half is still in the log, and compares
        // only the prefix shared by import failures.
        Assert.Contains(bed.At(Enums.LoggingLevel.Error), l => l.StartsWith("<color=red>Error when importing localization csv file: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty edition id falls back to the base id. Drowsen reads only the relaxation id and
    /// Stillwend only its own, so Stillwend with an empty id gives "base" even when "relax" is set;
    /// Solenne ignores both.
    /// </summary>
    [Theory]
    [InlineData(Enums.StillwendVersion.Drowsen, "", "stillwend", "base")]
    [InlineData(Enums.StillwendVersion.Drowsen, "relax", "stillwend", "relax")]
    [InlineData(Enums.StillwendVersion.Stillwend, "relax", "stillwend", "stillwend")]
    [InlineData(Enums.StillwendVersion.Stillwend, "relax", "", "base")]
    [InlineData(Enums.StillwendVersion.Solenne, "relax", "stillwend", "base")]
    public void TextLocalizerChoosesTheIdOfItsEdition(Enums.StillwendVersion edition, string relaxation, string stillwend, string expected)
    {
        var table = string.Join("\n", Header, Fixtures.Row("base", "base"), Fixtures.Row("relax", "relax"), Fixtures.Row("stillwend", "stillwend"));
        bed.CreateRoot(Fixtures.Config(table, edition)).SelectedConfig!.Localization.Language = Enums.LocalizationLanguage.English;
        var go = new GameObject("Label");
        // The object stays inactive until the ids are assigned, because activation is what makes
        // the localizer read them.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = "designed";
        var localizer = go.AddComponent<TextLocalizer>();
        localizer.TranslationID = "base";
        localizer.RelaxationTranslationID = relaxation;
        localizer.StillwendTranslationID = stillwend;

        go.SetActive(true);

        Assert.Equal(expected.ToUpperInvariant() + " EN", text.text);
    }

    /// <summary>
    /// The lookup of an unknown id gives an empty text, which must not overwrite what the label
    /// already shows.
    /// </summary>
    [Fact]
    public void TextLocalizerWithAMissingIdKeepsTheDesignedText()
    {
        bed.CreateRoot(Fixtures.Config()).SelectedConfig!.Localization.Language = Enums.LocalizationLanguage.English;
        var go = new GameObject("Label");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = "designed";
        go.AddComponent<TextLocalizer>().TranslationID = "nowhere";
        go.SetActive(true);
        Assert.Equal("designed", text.text);
    }

    [Theory]
    [InlineData(Enums.LocalizationLanguage.English, "en")]
    [InlineData(Enums.LocalizationLanguage.Japanese, "ja")]
    [InlineData(Enums.LocalizationLanguage.Chinese, "zh")]
    [InlineData(Enums.LocalizationLanguage.Arabic, "ar")]
    public void TextLocalizerTagsTheLabelItFillsWithTheCurrentLanguage(Enums.LocalizationLanguage language, string tag)
    {
        var table = string.Join("\n", Header, Fixtures.Row("base", "base"));
        bed.CreateRoot(Fixtures.Config(table)).SelectedConfig!.Localization.Language = language;
        // Builds a fresh label per id under the language set above, so the two results differ only
        // by whether the id is in the table.
        Text Label(string id)
        {
            var go = new GameObject("Label");
            go.SetActive(false);
            var text = go.AddComponent<Text>();
            text.text = "designed";
            go.AddComponent<TextLocalizer>().TranslationID = id;
            go.SetActive(true);
            return text;
        }
        Assert.Equal(tag, Label("base").languageHint);
        // A label left with its designed text keeps the hint it was designed with.
        Assert.Equal("", Label("nowhere").languageHint);
    }
}
