/*
 * Checks the recentre panel's fade, removal, missing-part warning and shipped template, and the
 * version line's text in several languages. Start must run before MakePanel or MakeVersionLine,
 * because it creates the root and sets the canvas they attach to. Both helpers build their object
 * inactive, fill it in and then activate it, after which the host's frames drive the components.
 * The expected version is read from the repository's build properties, independently of the
 * engine.
 */
using System.Xml.Linq;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Support;

namespace Stillwend.Tests.Ui;

/// <summary>The recentre-view panel's fade-in and removal, and the version line, on a root object over a small table.</summary>
public sealed class RecenterPanelAndVersionLineTests : IDisposable
{
    /// <summary>
    /// The first column is the id looked up and the others are the languages. Each row ends in a
    /// newline, so the version row is preceded by one; the version test uses that to find and
    /// rename the row.
    /// </summary>
    private const string Table =
        "id,English,French,German,Chinese,Japanese,Arabic,Spanish\n" +
        "version,Version,Version,Version,版本,バージョン,الإصدار,Versión\n" +
        "recenter_title,Recentre View,Recentrer la vue,Ansicht neu ausrichten,重新居中视角,視点を正面に戻す,إعادة توسيط العرض,Recentrar la vista\n";

    private readonly TestHost host = new();
    private Transform canvas = null!;

    /// <summary>The root object over a table (the small one when null), a camera for its start-up and a canvas; its first frame has run.</summary>
    private void Start(string? table = null)
    {
        // The camera exists before the root is created because the root's start-up needs it.
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Stillwend.Engine.Rendering.Camera>();
        host.CreateRoot(Fixtures.Config(table ?? Table));
        var canvasObject = new GameObject("MainCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvas = canvasObject.transform;
        host.Frames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A panel built in code with its two parts authored the wrong way round, so the first frame must swap them.</summary>
    private RecenterMenu MakePanel(bool withCanvasGroup = true)
    {
        var panel = new GameObject("RecenterPanel");
        // Kept inactive until the parts are assigned, so that the menu does not wake up with
        // Questions, Recentering and CanvasGroup still null.
        panel.SetActive(false);
        panel.AddComponent<RectTransform>().SetParent(canvas, false);
        var questions = new GameObject("Questions");
        questions.SetActive(false);
        questions.transform.SetParent(panel.transform, false);
        var recentering = new GameObject("Recentering");
        recentering.transform.SetParent(panel.transform, false);
        var menu = panel.AddComponent<RecenterMenu>();
        menu.Questions = questions;
        menu.Recentering = recentering;
        // Leaving this out keeps menu.CanvasGroup null, the condition the warning test needs.
        if (withCanvasGroup) menu.CanvasGroup = panel.AddComponent<CanvasGroup>();
        panel.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Looks at the part's own flag and ignores its parents. A null part counts as not shown, so a
    /// negated check also passes when the part is missing.
    /// </summary>
    private static bool Shown(GameObject? part) => part != null && part.activeSelf;

    [Fact]
    public void ThePanelStartsClearThenAsksAndFadesInLinearlyOverAQuarterSecond()
    {
        Start();
        var menu = MakePanel();
        var group = menu.CanvasGroup!;
        // Read before any frame runs: the panel must already be clear when activated, or it would
        // flash at full strength first.
        float created = group.alpha;

        host.Frames(1);
        bool asksAtStart = Shown(menu.Questions) && !Shown(menu.Recentering);
        // 0.125 s is half of the quarter second, so a linear fade stands near 0.5. One frame of
        // 1/72 s is worth about 0.06 of alpha, and the range of 0.1 either way absorbs the frame
        // already run. The next 0.15 s brings the total past 0.25 s, where alpha must be exactly
        // 1.
        host.RunFor(0.125);
        float half = group.alpha;
        host.RunFor(0.15);

        Assert.Equal(0f, created);
        Assert.True(asksAtStart, "the question shown and the recentring part hidden on the first frame");
        Assert.InRange(half, 0.4f, 0.6f); // linear: an eased fade would be well past half way
        Assert.Equal(1f, group.alpha);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void DestroySelfMidFadeRemovesThePanelQuietly()
    {
        Start();
        var menu = MakePanel();
        // The object is fetched while the menu is alive, so the later check does not have to go
        // through a destroyed component.
        var panel = menu.gameObject;
        host.RunFor(0.1);

        menu.DestroySelf();
        // Runs well past the time the fade had left (0.25 - 0.1 = 0.15 s), so a fade still writing
        // to the destroyed panel would have the chance to log an error.
        host.RunFor(0.3);

        Assert.False(panel.Alive(), "the panel's object is destroyed");
        Assert.Empty(EngineObject.FindAll<RecenterMenu>());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void APanelWithoutItsCanvasGroupSaysSoOnceAndStillAsks()
    {
        Start();
        var menu = MakePanel(withCanvasGroup: false);
        // Half a second is some 36 frames, so a warning repeated on each frame would be counted
        // many times instead of once.
        host.RunFor(0.5);

        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "RecenterPanel has no CanvasGroup"));
        Assert.True(Shown(menu.Questions) && !Shown(menu.Recentering));
    }

    [Fact]
    public void TheShippedPanelBuildsWithItsPartsBoundAndItsTitleTranslated()
    {
        Start();
        // The language is set before the template is built, so its texts are translated from the
        // start.
        host.Config.Localization.Language = Enums.LocalizationLanguage.French; // the template's own texts are English
        var panel = new TemplateRef("ui/RecenterViewMenu").Instantiate(canvas);
        Assert.NotNull(panel);
        var menu = panel.GetComponent<RecenterMenu>()!;
        host.RunFor(0.3);

        Assert.NotNull(menu.RecenteringText);
        Assert.Same(panel.GetComponent<CanvasGroup>(), menu.CanvasGroup);
        Assert.True(Shown(menu.Questions) && !Shown(menu.Recentering));
        Assert.Equal(1f, menu.CanvasGroup!.alpha);
        // The table holds "Recentrer la vue"; the capitals come from how the panel shows its
        // title.
        Assert.Contains("RECENTRER LA VUE", menu.Questions!.GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// The text is written before the display component is added and the line activated, so the
    /// authored value is what the component finds.
    /// </summary>
    private Text MakeVersionLine(string authored = "v?")
    {
        var line = new GameObject("VersionLine");
        line.SetActive(false);
        line.AddComponent<RectTransform>().SetParent(canvas, false);
        var text = line.AddComponent<Text>();
        text.text = authored;
        line.AddComponent<VersionNumberDisplay>();
        line.SetActive(true);
        return text;
    }

    /// <summary>
    /// In the last case the table has no "version" row. The word is then empty, which leaves the
    /// separating space and the number, and one warning is logged; the other two cases log none.
    /// </summary>
    [Theory]
    [InlineData(Enums.LocalizationLanguage.English, "version", "VERSION ")]
    [InlineData(Enums.LocalizationLanguage.Japanese, "version", "バージョン ")]
    [InlineData(Enums.LocalizationLanguage.English, "version_removed", " ")]
    public void TheVersionLineIsTheTranslatedWordASpaceAndTheBuildsVersion(Enums.LocalizationLanguage language, string rowId, string expectedStart)
    {
        // The newline and the comma limit the replacement to the row's id, leaving the English,
        // French and German cells alone. When rowId is "version" the table stays as it was.
        Start(Table.Replace("\nversion,", "\n" + rowId + ",", StringComparison.Ordinal));
        host.Config.Localization.Language = language;
        var text = MakeVersionLine();
        // Taken before the frame, this shows that activation alone leaves the authored text and
        // the frame replaces it.
        string authored = text.text;

        host.Frames(1);

        Assert.Equal("v?", authored);
        Assert.Equal(expectedStart + BuildVersion, text.text);
        Assert.Equal(rowId == "version" ? 0 : 1, host.CountLines(Enums.LoggingLevel.Warning, "Missing translation for id version"));
    }

    [Fact]
    public void AVersionLineWithoutATextLeavesItsObjectAsItIs()
    {
        Start();
        var line = new GameObject("VersionLine");
        line.AddComponent<RectTransform>().SetParent(canvas, false);
        // The display has no Text beside it here. It must neither log an error over two frames nor
        // add a Text of its own.
        line.AddComponent<VersionNumberDisplay>();

        host.Frames(2);

        Assert.Empty(host.Errors());
        Assert.Null(line.GetComponent<Text>());
    }

    [Fact]
    public void TheHostHandsTheBuildsVersionToTheEngine()
    {
        Assert.Equal(BuildVersion, AppInfo.BuildVersion); // the assembly carries the props' version, with nothing appended
        // The engine's own default is another text, so only the host's hand-over gives the build's version here.
        Assert.NotEqual("0.0.0", BuildVersion);
        Assert.Equal(BuildVersion, host.World.App.Version);
    }

    /// <summary>The Version of Directory.Build.props at the repository root.</summary>
    private static string BuildVersion { get; } = ReadBuildVersion();

    private static string ReadBuildVersion()
    {
        // The repository root is taken as the parent of the assets folder. Single throws when the
        // properties hold no Version element or more than one, so an ambiguous version fails the
        // tests instead of being picked at random.
        string assets = AppPaths.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no assets folder above the test binaries");
        var props = XDocument.Load(Path.Combine(Path.GetDirectoryName(assets)!, "Directory.Build.props"));
        return props.Descendants("Version").Single().Value;
    }
}
