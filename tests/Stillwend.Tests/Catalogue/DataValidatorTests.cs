/*
 * Runs DataValidator over small catalogues and compares the lines it logs with the expected ones.
 * Catalogue builds a config that passes, a test spoils one or more of its fields, and Validate
 * installs the config, runs the check and returns the logged lines. The edition decides what is
 * looked at: Solenne has its meditations checked, while the other editions tested have their
 * achievements checked. Most comparisons cover the full list in order, so an extra or reordered
 * line fails them.
 */
using Stillwend.Tests.Boot;
namespace Stillwend.Tests.Catalogue;

public sealed class DataValidatorTests : IDisposable
{
    private const string Success = "<color=green>Data validation complete. All data was successfully validated.</color>";
    private const string Invalid = "<color=orange>Data validation complete. Data is potentially invalid.</color>";
    private readonly TestHost bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// a_name and b_name are different ids with the same text, which the achievement test uses to
    /// set off the duplicate check. The ids m_nowhere and b_nowhere are absent on purpose, so
    /// looking them up logs a missing translation.
    /// </summary>
    private static readonly string Table = string.Join("\n", "ID,English,French,German,Chinese,Japanese,Arabic,Spanish",
        Fixtures.Row("m_one", "One"), Fixtures.Row("m_two", "Two"), Fixtures.Row("a_name", "Name"), Fixtures.Row("a_desc", "Desc"),
        Fixtures.Row("b_name", "Name"), Fixtures.Row("b_desc", "Other"), Fixtures.Row("series_s", "Series S"));

    /// <summary>A category with series s1 and s2 and one meditation in each, valid as built.</summary>
    private static Config Catalogue(Enums.StillwendVersion edition, out Meditation first, out Meditation second, out MeditationSeries s1, out MeditationSeries s2)
    {
        var config = Fixtures.Config(Table, edition);
        var category = new MeditationCategory { TranslationID = "cat" };
        category.name = "category.calm";
        // Both series share a translation id, so it is the object name, such as series.one, that
        // tells them apart in the findings.
        s1 = new MeditationSeries { MeditationCategory = category, TranslationID = "series_s" };
        s1.name = "series.one";
        s2 = new MeditationSeries { MeditationCategory = category, TranslationID = "series_s" };
        s2.name = "series.two";
        first = new Meditation { MeditationSeries = s1, TranslationID = "m_one", FileName = "one.mp3", PreviewClipPath = "one_preview" };
        second = new Meditation { MeditationSeries = s2, TranslationID = "m_one", FileName = "one.MP3", PreviewClipPath = "two_preview" };
        config.Meditations.Meditations.AddRange(new[] { first, second });
        return config;
    }

    /// <summary>
    /// ValidateData takes no argument, so the config has to be installed through a new root first.
    /// English must be set before the run because findings quote display names such as ONE EN, and
    /// the log is cleared so that lines from the setup are not counted.
    /// </summary>
    private string[] Validate(Config config)
    {
        bed.CreateRoot(config).SelectedConfig!.Localization.Language = Enums.LocalizationLanguage.English;
        bed.Lines.Clear();
        DataValidator.ValidateData();
        return bed.Lines.Select(l => l.Line).ToArray();
    }

    [Theory]
    [InlineData(Enums.StillwendVersion.Solenne)]
    [InlineData(Enums.StillwendVersion.Stillwend)]
    public void ACleanCatalogueLogsOnlyTheSuccessLine(Enums.StillwendVersion edition)
    {
        // The same display and file name in different series, and an ".MP3" extension, are fine.
        Assert.Equal(new[] { Success }, Validate(Catalogue(edition, out _, out _, out _, out _)));
    }

    /// <summary>
    /// Rows pair a fault name with its expected lines, without the colour tags and the closing
    /// summary, which the test adds. A missing display name gives two lines, since the failed
    /// translation lookup logs its own before the finding.
    /// </summary>
    public static TheoryData<string, string[]> SolenneFindings => new()
    {
        { "same name in one series", new[] { "category.calm - series.one has more than one meditation named ONE EN." } },
        { "missing display name", new[] { "Missing translation for id m_nowhere", "category.calm - series.one has a meditation that is missing a display name." } },
        { "missing preview", new[] { "category.calm - series.one - ONE EN is missing a preview audio." } },
        { "missing file name", new[] { "category.calm - series.one - ONE EN is missing a file name." } },
        { "wrong extension", new[] { "category.calm - series.one - ONE EN filename does not end with '.mp3'." } },
    };

    [Theory]
    [MemberData(nameof(SolenneFindings))]
    public void SolenneFindingsAreReportedOnceEachBeforeTheSummary(string fault, string[] expected)
    {
        var config = Catalogue(Enums.StillwendVersion.Solenne, out var first, out var second, out var s1, out _);
        // The fault names must match the row keys exactly; a name without a case would leave the
        // catalogue valid and the comparison would then fail.
        switch (fault)
        {
            // Moving the second meditation into s1 also gives it another file name, so the display
            // name is what the two still have in common.
            case "same name in one series": second.MeditationSeries = s1; second.FileName = "two.mp3"; break;
            case "missing display name": first.TranslationID = "m_nowhere"; break;
            case "missing preview": first.PreviewClipPath = ""; break;
            case "missing file name": first.FileName = ""; break;
            case "wrong extension": first.FileName = "one.wav"; break;
        }

        var lines = Validate(config);

        Assert.Equal(expected.Select(e => "<color=orange>" + e + "</color>").Append(Invalid), lines);
    }

    [Fact]
    public void AMeditationListedInTwoSeriesIsReportedAtItsSecond()
    {
        var config = Catalogue(Enums.StillwendVersion.Solenne, out var first, out _, out _, out _);
        // The meditation keeps its single series, s1, but now stands in the config's list twice,
        // and that repetition is enough to bring out the message.
        config.Meditations.Meditations.Add(first);
        var lines = Validate(config);
        Assert.Contains("<color=orange>ONE EN is included in mulitple meditation series.</color>", lines);
        Assert.Equal(Invalid, lines[^1]);
    }

    [Theory]
    [InlineData(Enums.StillwendVersion.Drowsen)]
    [InlineData(Enums.StillwendVersion.Stillwend)]
    public void OtherEditionsCheckOnlyTheAchievements(Enums.StillwendVersion edition)
    {
        var config = Catalogue(edition, out var first, out _, out _, out _);
        // These two faults would be reported for Solenne; here they must leave no line at all.
        first.PreviewClipPath = "";
        first.FileName = "one.wav";
        config.Achievements.EnabledAchievements.AddRange(new[]
        {
            new Achievement { PlatformAchievementID = "a", NameTranslationID = "a_name", DescriptionTranslationID = "a_desc" },
            new Achievement { PlatformAchievementID = "a", NameTranslationID = "a_name", DescriptionTranslationID = "b_desc" },
            new Achievement { PlatformAchievementID = "b", NameTranslationID = "b_name", DescriptionTranslationID = "b_nowhere" },
        });

        // The first achievement passes. The second repeats the id a and the name id a_name, which
        // gives three lines. The third has a name id of its own, but b_name translates to the same
        // text as a_name, so it gets the duplicate line that quotes no id. Its description id is
        // not in the table, so the lookup logs a line before the finding does.
        Assert.Equal(new[]
        {
            "<color=orange>Achievement a is duplicated in the achievement list.</color>",
            "<color=orange>Achievement a is has a duplicate name translation ID: a_name</color>",
            "<color=orange>Achievement a is has a duplicate name translation ID.</color>",
            "<color=orange>Achievement b is has a duplicate name translation ID.</color>",
            "<color=orange>Missing translation for id b_nowhere</color>",
            "<color=orange>Achievement b is missing a description translation ID.</color>",
            Invalid,
        }, Validate(config));
    }

    [Fact]
    public void AMeditationWithoutASeriesStopsTheValidationWithOneError()
    {
        var config = Catalogue(Enums.StillwendVersion.Solenne, out var first, out _, out _, out _);
        first.MeditationSeries = null!;
        var lines = Validate(config);
        // The finding names the meditation by its file name. The run then ends in an error line,
        // so neither summary appears.
        Assert.Equal("<color=orange>Meditation one.mp3 doesn't have a meditation series set.</color>", lines[0]);
        Assert.StartsWith("<color=red>Error while validating data: ", lines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains("Data validation complete", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty text passes because it holds no character that is not a digit. The last row uses
    /// full-width digits, which char.IsDigit would accept, so the check has to compare against the
    /// range 0 to 9.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("0123456789", true)]
    [InlineData("12a", false)]
    [InlineData("１２", false)]
    public void DigitsOnlyMeansAsciiDigits(string text, bool expected) => Assert.Equal(expected, DataValidator.IsDigitsOnly(text));
}
