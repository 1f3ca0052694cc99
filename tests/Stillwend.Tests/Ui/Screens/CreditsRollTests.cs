/*
 * Covers the credits in two halves: Credits with its file format and rolling lines, and
 * qvCreditsInput with its music fades and click rules. Parsing tests write a temporary file with
 * WriteFile, read it directly and compare the result with ParsedLines. Roll tests use RollBed,
 * which sets up a panel, templates and file on a host and then runs it by frames. Input tests use
 * a plain TestWorld and feed it key and mouse states at given seconds.
 */
using System.Numerics;
using Stillwend.Engine.Audio;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>The credits roll's file, its lines' rise and fades, its end; and the credits input's timings.</summary>
public class CreditsRollTests
{
    /// <summary>
    /// The first item of a case is also its key in ParsedLines, so a new case needs an entry in
    /// both places.
    /// </summary>
    public static TheoryData<string, string[], string?> ParsingCases => new()
    {
        // name, the file's entries, what each line becomes ("type:data:data2"), a log line expected
        { "space 3", new[] { "<credit type=\"space\" data=\"3\"/>" }, null },
        { "space 0", new[] { "<credit type=\"space\" data=\"0\"/>" }, null },
        { "space 500", new[] { "<credit type=\"space\" data=\"500\"/>" }, null },
        { "unknown word", new[] { "<credit type=\"poem\" data=\"a\" data2=\"b\"/>" }, null },
        { "two titles", new[] { "<credit type=\"title\" data=\"One\"/>", "<group><credit data2=\"x\" type=\"title\" data=\"Two\" other=\"y\">ignored</credit></group>" }, null },
        { "every word", new[] { "<credit type=\"singlecolumn\" data=\"s\"/>", "<credit type=\"twocolumns\" data=\"h\" data2=\"t\"/>", "<credit type=\"texture\" data=\"Pictures/p\"/>" }, null },
        { "non-numeric space", new[] { "<credit type=\"title\" data=\"T\"/>", "<credit type=\"space\" data=\"many\"/>" }, "Credits entry 2 of 'fixture.xml' is a space with 'many'" },
        { "malformed", new[] { "<credit type=\"title\" data=\"Kept\"/>", "<credit type=\"title\" data=\"Lost\"" }, "The credits file 'fixture.xml' is not well-formed at line " },
    };

    /// <summary>
    /// A space of n becomes n empty lines, held between 1 and 100: 3 gives three, 0 gives one and
    /// 500 gives a hundred. A value that is not a number gives one line and a warning. An unknown
    /// type is read as two columns. Nesting, attribute order and extra attributes make no
    /// difference, and entries read before a malformed one are kept.
    /// </summary>
    private static readonly Dictionary<string, string[]> ParsedLines = new()
    {
        ["space 3"] = new[] { "EmptySpace::", "EmptySpace::", "EmptySpace::" },
        ["space 0"] = new[] { "EmptySpace::" },
        ["space 500"] = Enumerable.Repeat("EmptySpace::", 100).ToArray(),
        ["unknown word"] = new[] { "TwoColumns:a:b" },
        ["two titles"] = new[] { "Title:One:", "Title:Two:x" },
        ["every word"] = new[] { "SingleColumn:s:", "TwoColumns:h:t", "Image:Pictures/p:" },
        ["non-numeric space"] = new[] { "Title:T:", "EmptySpace::" },
        ["malformed"] = new[] { "Title:Kept:" },
    };

    [Theory]
    [MemberData(nameof(ParsingCases))]
    public void TheCreditsFileIsReadEntryByEntry(string name, string[] entries, string? logged)
    {
        var lines = new List<string>();
        // Subscribed before the file is read, so that no line the reader logs is missed.
        using var log = new LogLines();
        string path = WriteFile(string.Join("\n", entries));
        try
        {
            var read = new List<CreditLine>();
            // The second argument is the name used in messages, which is why the expected log
            // lines say 'fixture.xml' and not the temporary path.
            Credits.Read(path, "fixture.xml", read);
            lines.AddRange(read.Select(l => $"{l.type}:{l.data}:{l.data2}"));
        }
        finally { File.Delete(path); }

        Assert.Equal(ParsedLines[name], lines);
        if (logged == null) Assert.Empty(log.Lines);
        else Assert.Contains(logged, Assert.Single(log.Lines).Line, StringComparison.Ordinal);
        if (name == "malformed") Assert.Equal(Enums.LoggingLevel.Error, log.Lines[0].Level);
        if (name == "non-numeric space") Assert.Equal(Enums.LoggingLevel.Warning, log.Lines[0].Level);
    }

    [Theory]
    [InlineData(CreditType.Title, "title")]
    [InlineData(CreditType.SingleColumn, "singlecolumn")]
    [InlineData(CreditType.TwoColumns, "twocolumns")]
    [InlineData(CreditType.Image, "texture")]
    [InlineData(CreditType.EmptySpace, "space")]
    [InlineData((CreditType)7, "twocolumns")]
    public void TypeWordsGoBothWays(CreditType type, string word)
    {
        Assert.Equal(word, CreditLine.typeToText(type));
        // The way back is checked for defined values only: 7 is written as "twocolumns", and that
        // word reads back as TwoColumns, not as 7.
        if (Enum.IsDefined(type)) Assert.Equal(type, CreditLine.textToType(word));
    }

    /// <summary>
    /// The speed is held between 50 and 1000, so 20 becomes 50 and 5000 becomes 1000. The fade time
    /// of 12 comes down to 10, and the spawned line must carry the limited values, not the authored
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(20, 50)]
    [InlineData(100, 100)]
    [InlineData(5000, 1000)]
    public void TheSpeedIsClampedWhenTheRollStarts(int authored, int runs)
    {
        using var bed = new RollBed("<credit type=\"title\" data=\"A\"/>", speed: authored, fadeTime: 12);
        bed.Frame();

        Assert.Equal(runs, bed.Roll.speed);
        var line = Assert.Single(bed.Lines());
        Assert.Equal(runs, line.speed);
        Assert.Equal(10f, line.fadeTime);
    }

    [Fact]
    public void TwoTitlesRiseOneRightBelowTheOtherFadeInOnceRisenAndEndTheRollOnce()
    {
        using var bed = new RollBed("<credit type=\"title\" data=\"One\"/><credit type=\"title\" data=\"Two\"/>", speed: 20, fadeTime: 1);
        int ended = 0;
        bed.Roll.endListeners += _ => ended++;
        bed.Frame();
        var first = Assert.Single(bed.Lines());
        var firstText = first.GetComponent<Text>()!;
        Assert.Equal(0f, firstText.alpha);

        // At about 0.9 s the first line has risen some 46 of its 50, so it is still transparent
        // and the second has not been spawned.
        bed.RunFor(0.9);
        Assert.Equal(0f, firstText.alpha);
        Assert.Single(bed.Lines());
        bed.RunFor(0.3);
        var both = bed.Lines();
        Assert.Equal(2, both.Count);
        float gap = both[0].pos.Y - both[1].pos.Y;
        Assert.InRange(gap, 50f - 1.5f, 50f + 1.5f);
        // Brings the time to 0.9 + 0.3 + 1.0 = 2.2 s, more than a second after the first line had
        // risen, so its fade-in is complete.
        bed.RunFor(1.0);
        Assert.Equal(1f, firstText.alpha);
        Assert.Equal("Two", both[1].GetComponent<Text>()!.text);

        // The panel is 300 high at 50 a second: the first fades out from 5 s and is gone at 6.1 s, the second a second later.
        bed.RunFor(5.5 - 2.2);
        Assert.InRange(firstText.alpha, 0.01f, 0.99f);
        // At 6.3 s the first line is gone and the second is still fading, so the end must not have
        // been announced. The next 1.2 s reach 7.5 s, past the second line's end at about 7.1 s.
        bed.RunFor(0.8);
        Assert.Single(bed.Lines());
        Assert.Equal(0, ended);
        bed.RunFor(1.2);
        Assert.Empty(bed.Lines());
        Assert.Equal(1, ended);
        // Runs on after the end to show that the listeners are not called again on later frames.
        bed.RunFor(2);
        Assert.Equal(1, ended);
        Assert.True(bed.Roll.Ended);
    }

    [Fact]
    public void AFileWithoutEntriesEndsTheRollOnceRightAfterTheStart()
    {
        using var bed = new RollBed("", speed: 100, fadeTime: 1);
        int ended = 0;
        bed.Roll.endListeners += _ => ended++;

        bed.Frame();
        // Starting an already empty roll once more must not announce a second end: the count
        // covers both starts.
        bed.Roll.beginCredits();
        bed.RunFor(1);

        Assert.Equal(1, ended);
        Assert.Empty(bed.Lines());
    }

    [Fact]
    public void APictureLineTakesThePicturesHeightAndAMissingOneKeepsItsTemplate()
    {
        // The host's folders are the shipped assets', so the roll finds the pictures under their resources.
        using var bed = new RollBed("<credit type=\"texture\" data=\"Pictures/credits_mark\"/><credit type=\"texture\" data=\"Pictures/none\"/>", speed: 1000, fadeTime: 0);
        // BuiltInPictures is static and outlives this test, so it is cleared even when an
        // assertion fails.
        try
        {
            bed.Frame();
            var line = Assert.Single(bed.Lines());
            var image = line.GetComponent<Image>()!;
            Assert.NotNull(image.sprite);
            Assert.Equal(image.sprite!.rect.height, ((RectTransform)line.transform).sizeDelta.Y);

            // The second line appears only after the first has risen by its own height. At 1000 a
            // second, half a second covers 500 units.
            bed.RunFor(0.5);
            var missing = bed.Lines().Last();
            Assert.Null(missing.GetComponent<Image>()!.sprite);
            Assert.Equal(RollBed.TemplateHeight, ((RectTransform)missing.transform).sizeDelta.Y);
            Assert.True(bed.Host.Logged("'Pictures/none'"));
        }
        finally { BuiltInPictures.Clear(); }
    }

    /// <summary>
    /// The first 3 s ignore input. After that a press counts as a click only if it is short: 0.1 s
    /// does, 0.7 s does not. A press begun too early is timed from the mark, so down at 2.5 and up
    /// at 3.2 is a hold of 0.2 s, not 0.7 s, and starts the fade-out.
    /// </summary>
    public static TheoryData<string, (double At, string Act)[], bool> InputCases => new()
    {
        // name, presses at seconds (down/up/esc), whether the fade-out started by 6 s
        { "click inside the first 3 s", new[] { (1.0, "down"), (1.1, "up") }, false },
        { "Escape inside the first 3 s", new[] { (2.0, "esc") }, false },
        { "short click after 3 s", new[] { (3.5, "down"), (3.6, "up") }, true },
        { "Escape after 3 s", new[] { (4.0, "esc") }, true },
        { "a long hold", new[] { (3.5, "down"), (4.2, "up") }, false },
        { "a hold across the 3-s mark counts from the mark", new[] { (2.5, "down"), (3.2, "up") }, true },
        { "a long hold then a short click", new[] { (3.5, "down"), (4.2, "up"), (5.0, "down"), (5.1, "up") }, true },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void TheCreditsInputFadesInIgnoresTheFirstThreeSecondsAndFadesOutOnce(string name, (double At, string Act)[] presses, bool fading)
    {
        using var world = new TestWorld();
        var input = world.World.Service<InputState>();
        var go = new GameObject("Credits Input");
        var source = go.AddComponent<AudioSource>();
        source.volume = 1f;
        var credits = go.AddComponent<qvCreditsInput>();
        credits.music = source;
        double t = 0;
        world.Frame();
        // Although the source was set to 1, one frame leaves it at a single step of the fade-in,
        // so the fade starts from silence. At 0.333 a second it takes about 3 s to reach full
        // volume.
        Assert.Equal(0.333f / 72f, source.volume, 4);
        foreach (var (at, act) in presses)
        {
            while (t < at) { world.Frame(); t += 1.0 / 72.0; }
            // Escape is held for exactly one frame and then released, while a mouse button stays
            // down until its own "up" entry, which is what gives a hold its length.
            if (act == "esc") { input.SetKey(KeyCode.Escape, true); world.Frame(); input.SetKey(KeyCode.Escape, false); }
            else input.SetMouseButton(0, act == "down");
            world.Frame();
            t += 2.0 / 72.0;
        }
        while (t < 6) { world.Frame(); t += 1.0 / 72.0; }

        Assert.True(fading == credits.FadingOut, name);
        // By 6 s the fade-in is long finished, so the volume is near 1 unless a fade-out has begun
        // to lower it.
        if (!fading) Assert.InRange(source.volume, 0.99f, 1f);
        else Assert.True(source.volume < 0.99f, name);
    }

    [Fact]
    public void TheFiftySecondMarkStartsTheFadeOutAndALaterClickNothingMore()
    {
        using var world = new TestWorld();
        var go = new GameObject("Credits Input");
        var source = go.AddComponent<AudioSource>();
        var credits = go.AddComponent<qvCreditsInput>();
        credits.music = source;
        // 3600 - 36 frames is 49.5 s, just short of the mark; the next 72 frames end at 50.5 s,
        // just past it.
        world.Frames(72 * 50 - 36);
        Assert.False(credits.FadingOut);
        world.Frames(72);
        Assert.True(credits.FadingOut);
        var input = world.World.Service<InputState>();
        input.SetMouseButton(0, true);
        world.Frame();
        input.SetMouseButton(0, false);
        // Four more seconds let the music reach silence. If the click had restarted the fade,
        // "Fade Start" would be logged twice.
        world.Frames(72 * 4);

        Assert.Equal(0f, source.volume);
        Assert.Equal(1, world.Log.Count(l => l.Message.Contains("Fade Start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Wraps the entries in the XML header and a credits root, so a case supplies only its entries.
    /// The random name keeps tests running at the same time apart, and the caller must delete the
    /// file.
    /// </summary>
    private static string WriteFile(string entries)
    {
        string path = Path.Combine(Path.GetTempPath(), "stillwend-credits-" + Guid.NewGuid().ToString("N") + ".xml");
        File.WriteAllText(path, "<?xml version=\"1.0\"?>\n<credits>\n" + entries + "\n</credits>\n");
        return path;
    }

    /// <summary>The application's log lines while it lives.</summary>
    private sealed class LogLines : IDisposable
    {
        /// <summary>
        /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
        /// </summary>
        private readonly Action<Enums.LoggingLevel, string> onLine;

        public LogLines()
        {
            // Locked because the logger may be called from more than one thread.
            onLine = (level, line) => { lock (Lines) Lines.Add((level, line)); };
            Logger.LineWritten += onLine;
        }

        public List<(Enums.LoggingLevel Level, string Line)> Lines { get; } = new();

        public void Dispose() => Logger.LineWritten -= onLine;
    }

    /// <summary>A roll panel 300 high with line templates 50 high, over a credits file of the given entries, on the test host.</summary>
    private sealed class RollBed : IDisposable
    {
        /// <summary>
        /// Also the distance a line travels before the next may follow, so the gap and timing
        /// checks depend on it.
        /// </summary>
        public const float TemplateHeight = 50f;
        private readonly string file;

        public RollBed(string entries, int speed, float fadeTime)
        {
            file = WriteFile(entries);
            var panel = new GameObject("Roll");
            // The panel stays inactive until the file, speed, fade time and templates are set,
            // because the roll limits its speed and reads its file when it starts.
            panel.SetActive(false);
            var rect = panel.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(600, 300);
            Roll = panel.AddComponent<Credits>();
            Roll.creditsFile = file;
            Roll.speed = speed;
            Roll.fadeTime = fadeTime;
            // The bed has no two-column template, so its tests keep to titles and pictures.
            Roll.title = Template<CreditLineInstanceTitle>(withText: true);
            Roll.singleColumn = Template<CreditLineInstanceSingleColumn>(withText: true);
            Roll.emptySpace = Template<CreditLineInstanceSpace>(withText: false);
            Roll.image = Template<CreditLineInstanceImage>(withText: false);
            Roll.image.AddComponent<Image>();
            panel.SetActive(true);
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so the host already exists when
        /// the first GameObject is created there.
        /// </summary>
        public TestHost Host { get; } = new(new HostOptions { WithPlatform = false });

        public Credits Roll { get; }

        /// <summary>
        /// The templates are not children of the panel, so only spawned lines are found.
        /// </summary>
        public List<CreditLineInstance> Lines() => Roll.GetComponentsInChildren<CreditLineInstance>().ToList();

        public void Frame() => Host.Frames(1);

        /// <summary>
        /// Rounds to whole frames at 72 a second: 0.9 s is 64.8 and runs 65.
        /// </summary>
        public void RunFor(double seconds) => Host.Frames((int)Math.Round(seconds * 72));

        private static GameObject Template<T>(bool withText) where T : CreditLineInstance
        {
            var go = new GameObject(typeof(T).Name);
            go.SetActive(false);
            var rect = go.AddComponent<RectTransform>();
            // Anchored to the panel's bottom edge with the pivot on the line's own top edge, a
            // line at position zero hangs just below the panel and is fully risen after travelling
            // its own height.
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
            rect.pivot = new Vector2(0.5f, 1f);
            rect.sizeDelta = new Vector2(600, TemplateHeight);
            if (withText) go.AddComponent<Text>();
            go.AddComponent<T>();
            return go;
        }

        /// <summary>
        /// The host goes first, so the roll has stopped before its file is deleted.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            File.Delete(file);
        }
    }
}
