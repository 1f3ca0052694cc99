/*
 * Checks the values that catalogue records work out for themselves: display names, list
 * membership, saved completion, network identities, palette colours, toggle labels and saved
 * options. The constructor builds a config from a small translation table, makes a root from it
 * and switches the language to French, and the tests then create records in code or parse them
 * from text. Records reach the table and preferences through that shared setup, so the root must
 * exist before their properties are read.
 */
using Stillwend.Engine.Rendering;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Catalogue;

public sealed class CatalogueRecordTests : IDisposable
{
    /// <summary>
    /// The cat row is spelled out so that its French text, Calme, is known, while the other rows
    /// are made by the fixture, whose French texts end in FR in the labels expected below.
    /// </summary>
    private static readonly string Table = string.Join("\n", "ID,English,French,German,Chinese,Japanese,Arabic,Spanish",
        "cat,Calm,Calme,Ruhe,平静,静か,هدوء,Calma", Fixtures.Row("on", "on"), Fixtures.Row("off", "off"),
        Fixtures.Row("m0", "zero"), Fixtures.Row("m1", "one"), Fixtures.Row("m2", "two"), Fixtures.Row("m3", "three"), Fixtures.Row("m4", "four"));

    private readonly TestHost bed = new();
    private readonly Config config;
    private readonly Overlord root;
    private readonly MeditationCategory category = new() { TranslationID = "cat" };

    public CatalogueRecordTests()
    {
        config = Fixtures.Config(Table);
        root = bed.CreateRoot(config);
        // French is not the first column of the table, so a label that ignored the chosen language
        // would show up as a wrong text.
        config.Localization.Language = Enums.LocalizationLanguage.French;
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// With no translation id the name is built from the category and index: Calme in capitals, a
    /// dash and 3, or just 3 when the category is not appended. The last row has its own id, and
    /// its text is used alone even though appending is on.
    /// </summary>
    [Theory]
    [InlineData("", true, "CALME - 3")]
    [InlineData("", false, "3")]
    [InlineData("m1", true, "ONE FR")]
    public void DisplayNamesComeFromTheTableOrTheCategoryAndIndex(string translationId, bool appendCategory, string expected)
    {
        var m = new Meditation { MeditationSeries = new MeditationSeries { MeditationCategory = category }, Index = 3, TranslationID = translationId, AppendCategoryName = appendCategory };
        Assert.Equal(expected, m.DisplayName);
        Assert.Equal(expected, m.ButtonLabel);
    }

    /// <summary>
    /// A single slash is cut from the end, so 10m// keeps one and a path without a slash is left as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData("10m/", "10m")]
    [InlineData("10m//", "10m/")]
    [InlineData("10m", "10m")]
    public void TheLengthLabelLosesOneTrailingSlash(string path, string label) =>
        Assert.Equal(label, new Meditation { MeditationSeries = new MeditationSeries { Path = path } }.MeditationLength);

    [Fact]
    public void SeriesListsSkipOldMeditationsButCategoriesKeepThem()
    {
        var current = new MeditationSeries { MeditationCategory = category };
        var old = new MeditationSeries { MeditationCategory = category };
        var oldCategory = new MeditationCategory();
        var retired = new MeditationSeries { MeditationCategory = oldCategory };
        // No series or category is given a child list, so the lists below have to be derived from
        // these entries. The series named old holds nothing but an old meditation and drops out,
        // yet oldCategory stays listed although its one meditation is old too.
        config.Meditations.Meditations.AddRange(new[]
        {
            new Meditation { MeditationSeries = old, IsOldUnusedMeditation = true, FileName = "old.mp3" },
            new Meditation { MeditationSeries = current, FileName = "a.mp3" },
            new Meditation { MeditationSeries = retired, IsOldUnusedMeditation = true, FileName = "retired.mp3" },
            new Meditation { MeditationSeries = current, FileName = "b.mp3" },
        });

        Assert.Equal(new[] { current }, category.Series);
        Assert.Equal(new[] { current }, config.Meditations.MeditationSeries);
        Assert.Equal(new[] { category, oldCategory }, config.Meditations.MeditationCategories);
        Assert.Equal(2, current.Meditations.Count);
        // The lookup is case-sensitive: A.mp3 does not match a.mp3, and the miss returns null and
        // logs a message.
        Assert.Null(config.Meditations.GetMeditationByFileName("A.mp3"));
        Assert.Contains(bed.EngineLines, e => e.Message == "Meditation with file name A.mp3 not found");
    }

    [Fact]
    public void CompletionIsStoredUnderTheMeditationIdAndOnlyOneCounts()
    {
        var m = new Meditation { MeditationID = "breath" };
        // The stored value 2 must not read as completed. The key ends in the MeditationID, breath,
        // and not in the record id, m.
        bed.Prefs.SetInt("STWD_v3_CompletedSpecificMeditation_breath", 2);
        var again = Stillwend.Catalogue.FromTexts(Path.GetTempPath(), new[] { ("config/a.json", """{ "Meditation": [ { "id": "m", "MeditationID": "breath", "MeditationSeries": { "MeditationCategory": { } } } ] }""") });
        Assert.False(again.Find<Meditation>("m")!.IsCompleted);

        m.CompletedMeditation();
        Assert.Equal(1, bed.Prefs.GetInt("STWD_v3_CompletedSpecificMeditation_breath"));
        // Parsing the text again gives a new Meditation object, so a true result here must come
        // from the stored preference and not from state kept in m.
        var reloaded = Stillwend.Catalogue.FromTexts(Path.GetTempPath(), new[] { ("config/a.json", """{ "Meditation": [ { "id": "m", "MeditationID": "breath", "MeditationSeries": { "MeditationCategory": { } } } ] }""") });
        Assert.True(reloaded.Find<Meditation>("m")!.IsCompleted);

        m.ResetIsCompleted();
        Assert.False(m.IsCompleted);
        // Resetting removes the key altogether; it does not store a 0.
        Assert.False(bed.Prefs.HasKey("STWD_v3_CompletedSpecificMeditation_breath"));
    }

    /// <summary>
    /// The parts are joined by bars: type name, index, the series id and the category id for a
    /// meditation, and type name, own id and environment id for a spot.
    /// </summary>
    [Fact]
    public void RecordIdentitiesNameTheTypeAndTheUniqueFields()
    {
        var series = new MeditationSeries { TranslationID = "s", MeditationCategory = category };
        Assert.Equal("Meditation|4|s|cat", new Meditation { MeditationSeries = series, Index = 4 }.GetUniqueNetworkString());
        Assert.Equal("Spot|view|place", new Spot { TranslationID = "view", Environment = new Environment { TranslationID = "place" } }.GetUniqueNetworkString());
    }

    /// <summary>
    /// The two colours differ in their red part alone, so red tells which one was picked: 1 gives
    /// HighlightColor, 9 gives ButtonDarkBGColor, and 0 and 11 fall through to black.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(11, 0f)]
    [InlineData(9, 0.9f)]
    [InlineData(1, 0.1f)]
    public void PaletteColoursByTypeWithBlackForOtherValues(int type, float red)
    {
        config.Colors.HighlightColor = new Color(0.1f, 0, 0, 1);
        config.Colors.ButtonDarkBGColor = new Color(0.9f, 0, 0, 1);
        Assert.Equal(new Color(red, 0, 0, 1), config.Colors.GetColorFromType((Colors.ColorType)type));
    }

    /// <summary>
    /// A binary row picks its on or off id from the flag that whatToToggle names. The other row
    /// uses the menu music index as a position in translationIDs, so index 2 picks m2 and gives TWO
    /// FR.
    /// </summary>
    [Theory]
    [InlineData(true, "wind", true, "ON FR")]
    [InlineData(true, "wind", false, "OFF FR")]
    [InlineData(false, "menu_music", false, "TWO FR")]
    public void ToggleRowsAreLabelledByTheToggleState(bool binary, string toggle, bool on, string expected)
    {
        root.windToggledOn = on;
        root.currentMenuMusicToggleIndex = 2;
        var row = new ExtrasMenuToggle { whatToToggle = toggle, isBinary = binary, TranslationIDOn = "on", TranslationIDOff = "off", translationIDs = new[] { "m0", "m1", "m2", "m3", "m4" } };
        Assert.Equal(expected, row.Name);
    }

    [Fact]
    public void TabsWithoutAnAuthoredIdUseTheirDefaultIds()
    {
        Assert.Equal("navigation_favorites", new FavoritesTab().TranslationID);
        Assert.Equal("navigation_spotify", new SpotifyTab().TranslationID);
        Assert.Equal("navigation_controller_info", new OptionsMenuControllerInfoTab().TranslationID);
    }

    [Fact]
    public void SavedOptionsReadTheirKeysWithDefaults()
    {
        var options = new Structs.SavedOptions();
        options.Load();
        Assert.Equal((false, true, false, 1f, 1f), (options.InvertVibration, options.EnableVibration, options.SmallGuardianMode, options.MusicVolume, options.EnvironmentVolume));

        bed.Prefs.SetInt("VibrationInverted", 1);
        // A stored 2 turns vibration off, although the default without a key is on, because 1 is
        // what reads as true. EnvironmentVolume has no key here and keeps its default of 1.
        bed.Prefs.SetInt("VibrationEnabled", 2);
        bed.Prefs.SetFloat("MusicVolume", 0.25f);
        options.Load();
        Assert.Equal((true, false, false, 0.25f, 1f), (options.InvertVibration, options.EnableVibration, options.SmallGuardianMode, options.MusicVolume, options.EnvironmentVolume));
    }
}
