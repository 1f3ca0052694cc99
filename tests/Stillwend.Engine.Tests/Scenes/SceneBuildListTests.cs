/*
 * Checks how SceneBuildList.Load turns a JSON file into entries that can be looked up by index or
 * name, and how it reports bad input. Each test writes its own temporary file and passes a second,
 * display path that messages must use. Errors are read from the log of the TestWorld, so that
 * world has to be alive during the load.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Tests.Scenes;

public class SceneBuildListTests : IDisposable
{
    private readonly TestWorld t = new();
    /// <summary>
    /// The random part keeps tests that run at the same time from sharing a file.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "stillwend-build-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        t.Dispose();
        // Deleting a file that was never written does not throw, so this holds even if a test
        // fails early.
        File.Delete(file);
    }

    /// <summary>
    /// Three valid entries without the enclosing brackets, so that a test can append a fourth. That
    /// one is then at $.scenes[3], the place the expected errors name.
    /// </summary>
    private const string Good = """
        { "index": 0, "name": "Start", "path": "start.json" },
        { "index": 38, "name": "Float", "path": "float/through.json" },
        { "index": 73, "name": "Videos", "path": "videos.json" }
        """;

    [Fact]
    public void ASparseListIsFoundByIndexAndByName()
    {
        File.WriteAllText(file, $$"""{ "scenes": [ {{Good}} ] }""");
        var list = SceneBuildList.Load(file, "scenes/build.json");

        Assert.Equal([0, 38, 73], list.Entries.Select(e => e.BuildIndex));
        Assert.True(list.TryGet(38, out var byIndex));
        Assert.Equal(new SceneBuildEntry(38, "Float", "float/through.json"), byIndex);
        Assert.True(list.TryGet("Videos", out var byName));
        Assert.Equal(73, byName.BuildIndex);
        // Index 1 falls in the gap between 0 and 38: build indices are keys, not positions in the
        // list.
        Assert.False(list.TryGet(1, out _));
        Assert.Equal(0, t.Errors);
    }

    [Theory]
    [InlineData("""{ "index": 38, "name": "Other", "path": "o.json" }""", "$.scenes[3]: duplicate build index 38")]
    [InlineData("""{ "index": 5, "name": "Start", "path": "o.json" }""", "$.scenes[3]: duplicate scene name 'Start'")]
    [InlineData("""{ "index": 5, "name": "Other" }""", "$.scenes[3]: missing \"path\"")]
    [InlineData("""{ "index": -1, "name": "Other", "path": "o.json" }""", "$.scenes[3]: index: expected a whole number of 0 or more")]
    [InlineData("""{ "index": 5, "name": "Other", "path": "../secrets.json" }""", "$.scenes[3]: path: '../secrets.json' is not a relative path")]
    [InlineData("""{ "index": 5, "name": "Other", "path": "o.json", "mode": 1 }""", "$.scenes[3]: mode: unknown key 'mode'")]
    public void ABadEntryIsReportedWithItsPlaceAndLeftOut(string entry, string error)
    {
        File.WriteAllText(file, $$"""{ "scenes": [ {{Good}}, {{entry}} ] }""");
        var list = SceneBuildList.Load(file, "scenes/build.json");

        // The three good entries survive. For a duplicate index or name this means that the
        // earlier entry stays and the later one is dropped.
        Assert.Equal(3, list.Count);
        Assert.Single(t.Log, e => e.Level == LogLevel.Error);
        // Compared by its end, because the log line may have text before the display path.
        Assert.EndsWith("scenes/build.json: " + error, t.Log.Single(e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void AnUnreadableListGivesOneErrorAndNoScenes()
    {
        // The text breaks off inside the list, so there is no entry to keep and no JSON path to
        // name, only a line.
        File.WriteAllText(file, """{ "scenes": [ """);
        var list = SceneBuildList.Load(file, "scenes/build.json");

        Assert.Equal(0, list.Count);
        Assert.Single(t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("scenes/build.json: line 1", StringComparison.Ordinal));
    }
}
