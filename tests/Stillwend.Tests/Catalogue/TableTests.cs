/*
 * Feeds two in-memory text tables to a booted root and checks where their values end up: breathing
 * cues in the meditations' timing data, aurora numbers in two lists on the root. Boot puts both
 * tables and the test's own Meditation objects into the configuration, so the tests can read the
 * results from those same objects, the root and the captured warnings. xUnit makes a new instance
 * per test case, so each starts with its own TestHost.
 */
using Stillwend.Tests.Boot;
namespace Stillwend.Tests.Catalogue;

public sealed class TableTests : IDisposable
{
    private readonly TestHost bed = new();

    public void Dispose() => bed.Dispose();

    private Overlord Boot(string cues, string aurora, params Meditation[] meditations)
    {
        var config = Fixtures.Config();
        config.BreathVisualizer.BreathVisualizerTextFile = TextAsset.FromText(cues, "cues.csv");
        config.MetaBiometricsDemo.MetaBiometricsTextFile = TextAsset.FromText(aurora, "aurora.csv");
        config.Meditations.Meditations.AddRange(meditations);
        return bed.CreateRoot(config);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public void BreathingCuesGoToTheFirstMeditationOfTheirFileInTheirOrder(string lineEnd)
    {
        var first = new Meditation { FileName = "breath_01.mp3" };
        var twin = new Meditation { FileName = "breath_01.mp3" };
        var other = new Meditation { FileName = "other_01.mp3" };

        // The empty last item plus the added line end close the text with two line ends. That
        // gives the five entries checked below: null for the heading, two names and two empty
        // ones.
        var root = Boot(string.Join(lineEnd, "FileName,Cues", "breath_01.mp3,fi_4,bi_10,bo_14, p_18", "unknown.mp3,bi_2", "") + lineEnd, "Label\nNorthernLights,g_1", first, twin, other);

        Assert.Equal(new[] { (4, "fi"), (10, "bi"), (14, "bo"), (18, " p") }, first.BreathVisualizerTimingData.Select(kv => (kv.Key, kv.Value)));
        Assert.Empty(twin.BreathVisualizerTimingData);
        Assert.Empty(other.BreathVisualizerTimingData);
        var names = root.SelectedConfig!.BreathVisualizer.meditationFileNames;
        Assert.Equal(new[] { null, "breath_01.mp3", "unknown.mp3", "", "" }, names);
        Assert.Empty(bed.At(Enums.LoggingLevel.Warning));
    }

    [Fact]
    public void BadCueCellsAndRepeatedSecondsAreLeftOutWithTheirLine()
    {
        var m = new Meditation { FileName = "a.mp3" };
        Boot("FileName,Cues\na.mp3,fi_1,bi,bo_x,bi_5,bo_5", "Label\nNorthernLights,g_1", m);

        // The cell "bi" has no second, "bo_x" has no number and "bo_5" repeats second 5, which
        // "bi" already holds. That makes three warnings, and the earlier cue stays.
        Assert.Equal(new[] { 1, 5 }, m.BreathVisualizerTimingData.Keys);
        Assert.Equal("bi", m.BreathVisualizerTimingData[5]);
        Assert.Equal(3, bed.At(Enums.LoggingLevel.Warning).Count(l => l.Contains("cues.csv: line 2", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Label\nNorthernLights,g_10,p_20,g_30,p_40,g_50\nIgnored,g_99,p_99\n")]
    [InlineData("Label\r\nNorthernLights,g_10,p_20,g_30,p_40,g_50\r\nIgnored,g_99\r\n")]
    public void AuroraOddCellsFeedTheGlowAndEvenCellsThePlanes(string aurora)
    {
        var root = Boot("FileName,Cues\n", aurora);

        // Counted after the label, cells 1, 3 and 5 go to the glow and cells 2 and 4 to the
        // planes. The 99s of the third line reach neither list.
        Assert.Equal(new[] { 10, 30, 50 }, root.northernLightsAuroraGlowColorNumbers);
        Assert.Equal(new[] { 20, 40 }, root.northernLightsAuroraPlanesColorNumbers);
    }

    [Fact]
    public void AnAuroraTableWithoutItsColourLineWarnsAndKeepsTheLists()
    {
        var root = Boot("FileName,Cues\n", "Label only");
        Assert.Empty(root.northernLightsAuroraGlowColorNumbers);
        Assert.Contains(bed.At(Enums.LoggingLevel.Warning), l => l.Contains("aurora.csv: the table has no line 2", StringComparison.Ordinal));
    }
}
