/*
 * Loads catalogues from JSON texts and checks how records are bound, linked by id, reported and
 * left out. Load turns its arguments into numbered config files, and the tests then look at the
 * warnings, the records found and the log. Faulty input is expected to give a warning with file
 * and path while the sound records stay usable. The last test ties a catalogue to scene loading
 * through the resolver, so that template files can name records as well.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Catalogue;

public sealed class LoaderTests : IDisposable
{
    private readonly TestHost bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// A valid base file: the series points to its category by id. Passed as the first text it
    /// becomes config/f0.json, so the file under test is config/f1.json.
    /// </summary>
    private const string Categories = """
        { "MeditationCategory": [ { "id": "cat.a", "Path": "a", "TranslationID": "cat_a" } ],
          "MeditationSeries": [ { "id": "series.a", "Path": "7m/", "MeditationCategory": "cat.a" } ] }
        """;

    /// <summary>
    /// File names come from the argument's position, and expected messages quote them, so changing
    /// the order of the texts changes the messages. The temporary folder serves as the assets
    /// folder against which file paths are resolved.
    /// </summary>
    private static Stillwend.Catalogue Load(params string[] files) =>
        Stillwend.Catalogue.FromTexts(Path.GetTempPath(), files.Select((json, i) => ($"config/f{i}.json", json)));

    /// <summary>
    /// Each row is a second file with one fault, followed by part of its warning. Paths count from
    /// 0, so AllTracks[0] is the first track. The duplicate id row must also name the place where
    /// the id was first used. The last row lacks a closing brace, so it is not valid JSON and is
    /// reported by line instead of by path.
    /// </summary>
    [Theory]
    [InlineData("""{ "Meditation": [ { "id": "m", "MeditationSeries": "series.a", "Colour": 3 } ] }""", "config/f1.json: $.Meditation[0].Colour: unknown field 'Colour' on Meditation")]
    [InlineData("""{ "MusicConfig": [ { "id": "music", "AllTracks": ["track.nope"] } ] }""", "config/f1.json: $.MusicConfig[0].AllTracks[0]: unknown record 'track.nope'")]
    [InlineData("""{ "MusicConfig": [ { "id": "music", "AllTracks": ["series.a"] } ] }""", "$.MusicConfig[0].AllTracks[0]: record 'series.a' is a MeditationSeries, not a MusicTrack")]
    [InlineData("""{ "Meditation": [ { "id": "m", "MeditationSeries": "series.a", "Index": "two" } ] }""", "$.Meditation[0].Index: expected a number, found a text")]
    [InlineData("""{ "MeditationMode": [ { "id": "mode", "Mode": "Loud" } ] }""", "$.MeditationMode[0].Mode: 'Loud' is not a value of Mode (one of Audio, Timed)")]
    [InlineData("""{ "Colors": [ { "id": "c", "HighlightColor": "#12" } ] }""", "$.Colors[0].HighlightColor: '#12' is not a colour")]
    [InlineData("""{ "Planet": [ { "id": "p" } ] }""", "config/f1.json: $.Planet: unknown record type 'Planet'")]
    [InlineData("""{ "MeditationCategory": [ { "id": "cat.a" } ] }""", "config/f1.json: $.MeditationCategory[0].id: duplicate id 'cat.a' (first at config/f0.json: $.MeditationCategory[0])")]
    [InlineData("""{ "LocalizationConfig": [ { "id": "l", "LocalizationFile": "../secrets.txt" } ] }""", "$.LocalizationConfig[0].LocalizationFile: '../secrets.txt' leaves the assets folder")]
    [InlineData("""{ "Meditation": [ { "id": "m" ] }""", "config/f1.json: line 1")]
    public void ProblemsAreReportedWithFileAndPathAndTheRestLoads(string json, string expected)
    {
        var catalogue = Load(Categories, json);

        Assert.Contains(catalogue.Warnings, w => w.Contains(expected, StringComparison.Ordinal));
        // The same text must reach both the catalogue's own list and the log at warning level.
        Assert.Contains(bed.At(Enums.LoggingLevel.Warning), l => l.Contains(expected, StringComparison.Ordinal));
        // The series comes from the first file, so a faulty or even unreadable second file must
        // not take it away.
        Assert.NotNull(catalogue.Find<MeditationSeries>("series.a"));
    }

    [Fact]
    public void RecordsWithoutTheirRequiredReferenceAreLeftOutOfTheirLists()
    {
        // Leaving out spreads along the references. The category cat.gone does not exist, so
        // series.orphan goes, and with it m.lost, which then disappears from both meditation
        // lists. In the same way spot.bad has no environment, so quick.bad goes although its music
        // track is fine.
        var catalogue = Load(Categories, """
            {
              "MeditationSeries": [ { "id": "series.orphan", "MeditationCategory": "cat.gone" } ],
              "Meditation": [
                { "id": "m.ok", "MeditationSeries": "series.a", "FileName": "ok.mp3" },
                { "id": "m.lost", "MeditationSeries": "series.orphan", "FileName": "lost.mp3" },
                { "id": "m.none", "FileName": "none.mp3" }
              ],
              "MeditationsConfig": [ { "id": "meditations", "Meditations": ["m.ok", "m.lost", "m.none"], "LockedMeditations": ["m.lost"] } ],
              "Environment": [ { "id": "env" } ],
              "MusicTrack": [ { "id": "track" } ],
              "Spot": [ { "id": "spot.ok", "Environment": "env" }, { "id": "spot.bad" } ],
              "QuickMeditation": [ { "id": "quick.ok", "Spot": "spot.ok", "MusicTrack": "track" }, { "id": "quick.bad", "Spot": "spot.bad", "MusicTrack": "track" } ],
              "RootObjectSettings": [ { "id": "root", "allQuickMeditations": ["quick.ok", "quick.bad"] } ]
            }
            """);

        var meditations = catalogue.Find<MeditationsConfig>("meditations")!;
        Assert.Equal(new[] { "m.ok" }, meditations.Meditations.Select(m => m.name));
        Assert.Empty(meditations.LockedMeditations);
        Assert.Equal(new[] { "quick.ok" }, catalogue.Root!.allQuickMeditations.Select(q => q.name));
        Assert.Null(catalogue.Get("m.lost"));

        string[] leftOut = { "series.orphan", "m.lost", "m.none", "spot.bad", "quick.bad" };
        // Exactly one such warning is expected per record, even for m.lost, which is named in two
        // lists.
        foreach (var id in leftOut)
            Assert.Single(catalogue.Warnings, w => w.Contains($"'{id}' is left out of the catalogue", StringComparison.Ordinal));
        // The cause is reported apart from the removal: an id that leads nowhere and a reference
        // that was not set have different messages.
        Assert.Contains(catalogue.Warnings, w => w.Contains("$.MeditationSeries[0].MeditationCategory: unknown record 'cat.gone'", StringComparison.Ordinal));
        Assert.Contains(catalogue.Warnings, w => w.Contains("$.Meditation[2]: MeditationSeries is not set", StringComparison.Ordinal));
    }

    [Fact]
    public void InlineRecordsValuesAndAuthoredTextsAreBound()
    {
        // Here the sub-records are written in place instead of being named by id. The values mix
        // the permitted forms: an enum by name or by number, where 2 is Warning, and a colour as
        // hex text or as a list of four parts.
        var catalogue = Load("""
            // comments and trailing commas are allowed
            { "Config": [ {
                "id": "config",
                "AppInformation": { "StillwendVersion": "Solenne" },
                "Debugging": { "LoggingLevel": 2, "ControllerTypeOverride": "GearVR", },
                "Colors": { "HighlightColor": "#FF8000", "DarkBGColor": [0.1, 0.2, 0.3, 0.5] },
                "Audio": { "AudioManagerTemplate": "audio/AudioManager", "MainMenuSnapshot": "Menu",
                           "Mixer": { "name": "Mix", "master": { "name": "Master", "children": [ { "name": "Music" } ] },
                                      "snapshots": [ { "name": "Menu", "volumes": { "Music": -6 } } ] } },
                "Localization": { "LocalizationFile": "tables/none.csv" },
            } ] }
            """);

        var config = catalogue.Config!;
        Assert.Empty(catalogue.Warnings);
        Assert.Equal(Enums.StillwendVersion.Solenne, config.AppInformation.StillwendVersion);
        Assert.Equal(Enums.LoggingLevel.Warning, config.Debugging.LoggingLevel);
        Assert.Equal(Enums.ControllerType.GearVR, config.Debugging.ControllerTypeOverride);
        Assert.Equal(new Engine.Rendering.Color(1, 128 / 255f, 0, 1), config.Colors.HighlightColor);
        Assert.Equal(new Engine.Rendering.Color(0.1f, 0.2f, 0.3f, 0.5f), config.Colors.DarkBGColor);
        Assert.Equal("audio/AudioManager", config.Audio.AudioManagerTemplate.Text);
        // The snapshot is authored as just its name, Menu, and has to be looked up in the mixer,
        // where it sets Music to -6.
        Assert.Equal(-6f, config.Audio.MainMenuSnapshot.Resolve(config.Audio.Mixer)!.volumes["Music"]);
        // The relative path is joined to the assets folder, which Load sets to the temporary
        // folder.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "tables", "none.csv"), config.Localization.LocalizationFile.FullPath);
        // A record written in place without an id takes its JSON path as its name.
        Assert.Equal("$.Config[0].AppInformation", config.AppInformation.name);
    }

    /// <summary>
    /// Two templates are written: selector names a record of the type its field wants, and wrong
    /// names a series where a Config is expected.
    /// </summary>
    [Fact]
    public void SceneFilesNameRecordsThroughTheCatalogueResolver()
    {
        var assets = Directory.CreateTempSubdirectory("stillwend-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(assets.FullName, "templates"));
            File.WriteAllText(Path.Combine(assets.FullName, "templates", "selector.json"),
                """{ "name": "Selector", "components": [ { "type": "ConfigSelector", "_config": { "record": "config" } } ] }""");
            File.WriteAllText(Path.Combine(assets.FullName, "templates", "wrong.json"),
                """{ "name": "Wrong", "components": [ { "type": "ConfigSelector", "_config": { "record": "series.a" } } ] }""");
            var catalogue = Stillwend.Catalogue.FromTexts(assets.FullName, new[] { ("config/a.json", Categories), ("config/b.json", """{ "Config": [ { "id": "config" } ] }""") });
            var director = SceneManager.Initialise(bed.World, assets.FullName, new SceneTypeRegistry(new[] { typeof(Overlord).Assembly }));
            // The resolver must be set before the templates are loaded below, because their record
            // references are looked up through it.
            director.RecordResolver = catalogue.Resolver;

            var selector = Templates.Load("selector")!.GetComponent<ConfigSelector>()!;

            // The field must hold the catalogue's own object and not a second one built from the
            // same text.
            Assert.Same(catalogue.Config, selector._config);
            // A record of the wrong type makes the whole template fail to load, rather than
            // leaving just the field empty.
            Assert.Null(Templates.Load("wrong"));
            Assert.Contains(bed.EngineLines, e => e.Message.Contains("record 'series.a' is a MeditationSeries, not a Config", StringComparison.Ordinal));
        }
        finally
        {
            assets.Delete(recursive: true);
        }
    }
}
