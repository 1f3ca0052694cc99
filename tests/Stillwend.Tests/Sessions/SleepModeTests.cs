/*
 * Checks when a SleepModeManager spawns its particles, how it reacts to sleep mode and to a
 * first-Quest headset, and whether the shipped scene data suits it. The timing tests boot a
 * TestHost, set the shared session's sleep flag, build a manager by hand and step frames while
 * noting when its Spawned list grows. The last test boots nothing and reads the asset JSON
 * directly. It demands ascending fractions because the timing cases show that an unordered list
 * loses entries.
 */
using System.Text.Json;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;

namespace Stillwend.Tests.Sessions;

/// <summary>Sleep mode: the calming particles and their times, the first-Quest variant, the shipped lists, and the information panels.</summary>
public sealed class SleepModeTests : IDisposable
{
    /// <summary>
    /// Set by Booted, so a test has to call that before SpawnTimes or any other use of the host.
    /// xUnit builds a new instance of the class per test case, so a host is not shared between
    /// cases.
    /// </summary>
    private TestHost? host;

    public void Dispose() => host?.Dispose();

    private static AppManager App => Overlord.AppManager!;

    private TestHost Booted(HostOptions? options = null)
    {
        host = new TestHost(options ?? new HostOptions { Onboarded = true });
        host.BootToFirstState();
        return host;
    }

    /// <summary>A manager made by hand with one plain template per fraction, in the order given.</summary>
    private static SleepModeManager Manager(params float[] whens)
    {
        // The template is inactive and shared by all entries, so these managers differ in their
        // fractions alone. The entries go in after AddComponent, so no frame may run before this
        // method returns the filled manager.
        var template = new GameObject("Effect Template");
        template.SetActive(false);
        var manager = new GameObject("Sleep Mode").AddComponent<SleepModeManager>();
        foreach (float w in whens) manager.firefliesThatGetSpawnedFirst.Add(new SleepModeParticleWithTiming { particle = template, whenToSpawn = w });
        return manager;
    }

    /// <summary>Runs frames of the given length (one that adds up exactly) for the span and records the frame time of each spawn after the manager was made.</summary>
    private List<double> SpawnTimes(SleepModeManager manager, double seconds, double frame = 0.125, Action<double>? at = null)
    {
        var times = new List<double>();
        double start = host!.World.GameTime;
        while (host.World.GameTime - start < seconds)
        {
            host.RunFor(frame, frame);
            double t = host.World.GameTime - start;
            // The callback runs after the frame and before the spawns are recorded, so a session
            // change made at time t first affects the next frame. Entries spawned in one frame all
            // get the same time.
            at?.Invoke(t);
            while (times.Count < manager.Spawned.Count) times.Add(t);
        }
        return times;
    }

    /// <summary>
    /// Each row pairs the fractions with the expected spawn times in seconds, which follow 10 + 120
    /// x fraction, with the product rounded up to a whole second. For 0.5 that is 10 + 60 = 70. An
    /// empty expectation means that nothing may spawn.
    /// </summary>
    public static TheoryData<float[], double[]> Timings => new()
    {
        { [0f], [10] },
        { [0.5f], [70] },
        { [1f], [130] },
        // 120 x 0.33 is 39.6 s: the timer counts on until its whole seconds reach it, so the last entry comes at 50 s.
        { [0.25f, 0.33f], [40, 50] },
        // Out of order: the timer stops at the last entry's 60 s and the first entry's 108 s never comes.
        { [0.9f, 0.5f], [] },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void EachEntrySpawnsTenSecondsPlusItsShareOfTheSpanRoundedUpInFrameTime(float[] whens, double[] expected)
    {
        Booted();
        // Set before the manager is made: one that starts with sleep mode off does not begin
        // counting when the mode comes on later.
        AppManager.Session.SleepModeOn = true;
        var manager = Manager(whens);
        // The run ends one second after the last expected spawn. With none expected it lasts 75 s,
        // beyond the 70 s (10 s wait plus 60 s count) at which the out-of-order timer stops.
        var times = SpawnTimes(manager, expected.Length == 0 ? 75 : expected.Max() + 1, 0.125);
        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i], expected[i] + 0.3);
        Assert.All(manager.Spawned, s => Assert.Same(manager.transform, s.transform.parent));
        if (expected.Length == 0) Assert.InRange(manager.timer, 60f, 60.4f);
    }

    [Fact]
    public void AnEntryWhoseTimeComesWhileSleepModeIsOffIsSkippedAndLaterOnesStillCome()
    {
        Booted();
        AppManager.Session.SleepModeOn = true;
        var manager = Manager(0f, 0.2f, 0.5f);
        // The entries are due at 10, 34 and 70 s. Sleep mode is off from about 15 to 50 s, so the
        // middle one is lost and not made up later. Each window is 0.15 s wide to catch one 0.125
        // s frame, such as 15.125.
        var times = SpawnTimes(manager, 75, 0.125, t =>
        {
            if (t is > 15 and < 15.15) AppManager.Session.SleepModeOn = false;
            if (t is > 50 and < 50.15) AppManager.Session.SleepModeOn = true;
        });
        Assert.Equal(2, times.Count);
        Assert.InRange(times[0], 10, 10.25);
        Assert.InRange(times[1], 70, 70.25);
    }

    [Fact]
    public void WithoutSleepModeOrEntriesNothingIsCounted()
    {
        Booted();
        var off = Manager(0f);
        // This frame lets the first manager start while sleep mode is still off. Its timer must
        // then stay at 0 through the 20 s below, although a fraction of 0 would otherwise spawn at
        // 10 s.
        host!.Frames(1);
        AppManager.Session.SleepModeOn = true;
        var empty = Manager();
        host.RunFor(20, 0.1);
        Assert.Empty(off.Spawned);
        Assert.Empty(empty.Spawned);
        Assert.Equal(0f, off.timer);
    }

    [Fact]
    public void OnTheFirstQuestAPlacesManagerGivesWayToTheLighterVariantWhichStays()
    {
        Booted(new HostOptions { Onboarded = true, Headset = SystemHeadsetType.Quest });
        AppManager.Session.SleepModeOn = true;
        var own = Manager(0f);
        // Two frames are enough for the handmade manager to be destroyed and replaced. The 12 s
        // run below then passes the 10 s wait, proving that the variant is not replaced in turn
        // and does spawn.
        host!.Frames(2);
        Assert.False(own.IsAlive);
        var variant = Assert.Single(EngineObject.FindAll<SleepModeManager>());
        Assert.True(variant.isQuest_1_SleepManager);
        Assert.NotEmpty(variant.firefliesThatGetSpawnedFirst);
        host.RunFor(12, 0.1);
        Assert.True(variant.IsAlive);
        Assert.NotEmpty(variant.Spawned);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void EveryShippedPlaceHasItsSleepParticlesInAscendingOrderAndTheVariantToo()
    {
        string assets = Stillwend.Engine.Storage.AppPaths.FindAssets(AppContext.BaseDirectory)!;
        static JsonElement Parse(string path) => JsonDocument.Parse(File.ReadAllText(path),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement.Clone();
        // Yields an object before its descendants, depth first, and goes down through arrays and
        // "children" alone, so objects held under other properties, such as components, are not
        // visited.
        static IEnumerable<JsonElement> Walk(JsonElement node)
        {
            if (node.ValueKind == JsonValueKind.Array) { foreach (var n in node.EnumerateArray()) foreach (var m in Walk(n)) yield return m; yield break; }
            if (node.ValueKind != JsonValueKind.Object) yield break;
            yield return node;
            if (node.TryGetProperty("children", out var children)) foreach (var m in Walk(children)) yield return m;
        }
        static float[] Whens(JsonElement manager) =>
            manager.GetProperty("firefliesThatGetSpawnedFirst").EnumerateArray().Select(e => e.GetProperty("whenToSpawn").GetSingle()).ToArray();
        void Check(string label, JsonElement manager)
        {
            var whens = Whens(manager);
            Assert.True(whens.Length > 0, label + " has no sleep particles");
            // Equal neighbours pass, since a sorted copy of 0.2, 0.2, 0.5 is the same sequence;
            // 0.9, 0.5 fails.
            Assert.True(whens.SequenceEqual(whens.OrderBy(w => w)), $"{label}: {string.Join(", ", whens)} is not ascending");
            Assert.All(whens, w => Assert.InRange(w, 0f, 1f));
            foreach (var entry in manager.GetProperty("firefliesThatGetSpawnedFirst").EnumerateArray())
                Assert.True(File.Exists(Path.Combine(assets, "templates", entry.GetProperty("particle").GetProperty("template").GetString()! + ".json")), label);
        }

        // Places may share a scene, so the indexes are made distinct and each scene is checked
        // once. An index missing from the build list makes the lookup below throw, which also
        // fails the test.
        var places = Parse(Path.Combine(assets, "config", "places.json")).GetProperty("Environment").EnumerateArray()
            .Select(e => e.GetProperty("sceneBuildIndexQuest2").GetInt32()).Distinct().ToList();
        var build = Parse(Path.Combine(assets, "scenes", "build.json")).GetProperty("scenes").EnumerateArray()
            .ToDictionary(s => s.GetProperty("index").GetInt32(), s => s.GetProperty("path").GetString()!);
        int checkedPlaces = 0;
        foreach (int index in places.Where(i => i != 2))
        {
            var scene = Parse(Path.Combine(assets, "scenes", build[index]));
            var sleep = Walk(scene).Where(n => n.TryGetProperty("name", out var name) && name.GetString() == "Sleep Mode").ToList();
            var node = Assert.Single(sleep);
            var manager = node.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "SleepModeManager");
            Check(build[index], manager);
            checkedPlaces++;
        }
        // Guards against a pass with nothing checked, as when the place list is empty or holds
        // just the skipped index 2.
        Assert.True(checkedPlaces > 0);
        var variant = Parse(Path.Combine(assets, "templates", "particles", "sleep_mode_quest_1.json"))
            .GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "SleepModeManager");
        Assert.True(variant.GetProperty("isQuest_1_SleepManager").GetBoolean());
        Check("the first-Quest variant", variant);
    }
}
