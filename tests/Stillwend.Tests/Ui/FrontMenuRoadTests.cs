/*
 * Boots the application with the shipped catalogue and drives the front menu through hovers,
 * clicks and frames, checking the featured panel, its fades and drifting picture, and the quick
 * starts. Most tests go through Arrive, which stores preferences, boots and waits for a settled
 * menu; they then act through the host and read the menu, the session and the stored index. The
 * index of the next quick meditation lives in the preferences and points into the full list, while
 * the bullets come from the separately ordered featured list. Reopening the menu creates a new
 * instance, so tests that do this look the menu up again.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>A returning user's front menu with the shipped catalogue: arrival, the featured panel and the quick starts.</summary>
public class FrontMenuRoadTests
{
    /// <summary>The shipped quick meditations with beaches and mountains chosen: one per chosen kind, then the others in kind order.</summary>
    private static readonly string[] FeaturedForBeachesAndMountains =
    {
        "quick.beach_sunset", "quick.mountain_meadow", "quick.forest_clearing_dusk", "quick.zen_garden", "quick.moonlit_lake", "quick.waterfall_glen",
    };

    /// <summary>
    /// The preference key is the enum member's name itself. Tests read it with a default of -1, so
    /// a key that was not written cannot pass for a stored 0.
    /// </summary>
    private const string IndexKey = nameof(Enums.UserSettingType.CurrentQuickMeditationIndex);

    /// <summary>Boots a returning user who chose beaches and mountains, until the front menu stands and the picture is clear.</summary>
    private static (TestHost Host, FrontMenu Menu) Arrive(int? storedIndex = null)
    {
        // Three conditions are needed: a menu exists, the screen is fully clear, and no fade is
        // running, since an alpha of 0 alone could also be the first moment of a fade. The menu
        // test comes first, so the fader is only touched once the menu is there.
        var host = Boot(storedIndex);
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<FrontMenu>() != null && host.FadeAlpha == 0f && !Overlord.ScreenFader!.IsFading, 20), host.Tail());
        return (host, EngineObject.FindFirst<FrontMenu>()!);
    }

    /// <summary>
    /// The preferences have to be written before host.Boot, because startup decides from them
    /// whether to show onboarding and which kinds to feature. Without a storedIndex the key stays
    /// unset, which the menu treats as index 0.
    /// </summary>
    private static TestHost Boot(int? storedIndex = null)
    {
        var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.Prefs.SetInt(Overlord.environmentCategoryBeachesSelectedKey, 1);
        host.Prefs.SetInt(Overlord.environmentCategoryMountainsSelectedKey, 1);
        if (storedIndex is int i) host.Prefs.SetInt(IndexKey, i);
        host.Boot();
        return host;
    }

    /// <summary>
    /// Joins the names in bullet order, so a comparison checks the order as well as the content.
    /// </summary>
    private static string Names(IEnumerable<GenericButton> bullets) => string.Join(", ", bullets.Select(b => ((QuickMeditation)b.ValueObject!).name));

    /// <summary>
    /// Uses Boot instead of Arrive because Arrive returns only after the screen has cleared, which
    /// may be too late to catch the column halfway through its fade.
    /// </summary>
    [Fact]
    public void ArrivalShowsSixBulletsTheFirstItemAndFadesTheColumnInWhileDimmedButtonsStayStill()
    {
        using var host = Boot();
        // The boot may open the front menu more than once; the fade-in is timed from the menu that stays.
        FrontMenu? menu = null;
        int age = 0;
        // Counts the checks since the present menu instance was first seen and starts again when
        // another instance replaces it. At one check per frame and 72 frames a second, 36 is half
        // a second, about the middle of the fade, hence the range 0.4 to 0.6 below.
        Assert.True(host.RunUntil(() =>
        {
            var now = EngineObject.FindFirst<FrontMenu>();
            if (!ReferenceEquals(now, menu)) (menu, age) = (now, 0);
            else age++;
            return menu != null && age == 36 && host.State == Enums.AppState.FrontMenu;
        }, 20), host.Tail());
        Assert.InRange(menu!.RightSide!.alpha, 0.4f, 0.6f);
        Assert.Equal(menu.RightSide.alpha, menu.StartFeaturedMeditationButton!.alpha);
        host.RunFor(0.5);
        Assert.Equal(1f, menu.StartFeaturedMeditationButton.alpha);
        Assert.Equal(1f, menu.RightSide.alpha);
        Assert.Equal(string.Join(", ", FeaturedForBeachesAndMountains), Names(menu._bulletButtons));
        Assert.Equal(6, menu.FeaturedMeditationBulletParent!.childCount);
        var first = Overlord.Instance!.featuredQuickMeditations[0].Spot.Environment;
        Assert.Equal(first.Name, menu.FeaturedMeditationText!.text);
        Assert.Equal(first.Name, menu.FeaturedMeditationTextShadow!.text);
        Assert.False(string.IsNullOrEmpty(first.Name));
        Assert.Equal("en", menu.FeaturedMeditationText.languageHint);
        // The argument true includes inactive children, so hidden texts must carry the language
        // hint too.
        Assert.All(menu.GetComponentsInChildren<TextLocalizer>(true), l => Assert.Equal("en", l.GetComponent<Text>()!.languageHint));
        // The picture is loaded in the background and may arrive after the texts, so its name is
        // compared only once a sprite is there.
        Assert.True(host.WaitFor(() => menu.FeaturedMeditationImage!.sprite != null));
        Assert.Equal(first.ImageFileName, menu.FeaturedMeditationImage!.sprite!.texture.name);
        Assert.Equal("MainMenu", Overlord.Instance.AudioManager!.Mixer!.CurrentSnapshot!.name);

        Assert.Empty(host.Errors());
        Assert.False(host.Logged("Missing translation"), host.Tail());
    }

    [Fact]
    public void ThreeBulletsHoveredWithinAFadeFadeOutOnceAndInOnceShowingTheLast()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        var states = new List<Enums.FadingState>();
        // The state is recorded straight after each hover and then after each of 72 frames, about
        // a second, so a short-lived state is not missed.
        void Hover(string id)
        {
            host.Hover("Featured Bullet " + id);
            states.Add(menu._fadingState);
        }
        Hover("quick.zen_garden");
        Hover("quick.moonlit_lake");
        Hover("quick.waterfall_glen");
        for (int i = 0; i < 72; i++)
        {
            host.Frames(1);
            states.Add(menu._fadingState);
        }
        // Drops repeats of the preceding state: FadingOut, FadingOut, FadedOut becomes FadingOut,
        // FadedOut. A fade restarted by the second or third hover would leave extra entries and
        // break the comparison.
        var changes = states.Where((s, i) => i == 0 || s != states[i - 1]).ToList();
        Assert.Equal(new[] { Enums.FadingState.FadingOut, Enums.FadingState.FadedOut, Enums.FadingState.FadingIn, Enums.FadingState.FadedIn }, changes);
        var shown = menu._selectedFeaturedQuickMeditation!;
        Assert.Equal("quick.waterfall_glen", shown.name);
        Assert.Equal(shown.Spot.Environment.Name, menu.FeaturedMeditationText!.text);
        Assert.Equal(1f, menu.FeaturedMeditationImage!.alpha);
        Assert.Equal(1f, menu.FeaturedMeditationText.alpha);
        // Only the hovered bullet shows pressed.
        Assert.Equal(new[] { "quick.waterfall_glen" }, menu._bulletButtons.Where(b => b.IsDisplayingAsPressed).Select(b => ((QuickMeditation)b.ValueObject!).name));

        // Hovering the bullet of the item shown starts no fade.
        host.Unhover();
        Hover("quick.waterfall_glen");
        host.Frames(5);
        Assert.Equal(Enums.FadingState.FadedIn, menu._fadingState);
    }

    [Fact]
    public void TheMoonlitLakeBulletStartsItsPresetLoadsSceneTwelveAndTheFrontMenuComesBackWithItsBulletsOnce()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        host.Hover("Featured Bullet quick.moonlit_lake");
        host.Click("Featured Bullet quick.moonlit_lake");

        var session = AppManager.Session;
        var preset = Overlord.Instance!.allQuickMeditations.Single(q => q.name == "quick.moonlit_lake");
        Assert.Same(preset.Spot.Environment, session.MeditationSettings.Environment);
        Assert.Same(preset.Meditation, session.MeditationSettings.Meditation);
        Assert.Same(preset.MusicTrack, session.MeditationSettings.MusicTrack);
        Assert.Same(host.Config.MeditationModes.GetAudioMode(), session.SelectedMeditationMode);
        Assert.Equal(Enums.MeditationEventType.QuickMeditation, session.MeditationEventType);
        // Starting a featured item moves the stored index on by one from where it stood, here from
        // unset, counted as 0, to 1. It does not follow the chosen preset, which is item 4 of the
        // full list.
        Assert.Equal(1, host.Prefs.GetInt(IndexKey, -1));
        Assert.False(menu.IsAlive);

        // Scene 39 has to become active on the way before the session's own scene 12 is reached,
        // so the two waits must stay in this order.
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == 39, 10), host.Tail());
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot, 20), host.Tail());
        Assert.Equal(12, host.ActiveSceneIndex);
        Assert.True(host.RunUntil(() => host.FadeAlpha == 0f, 10), host.Tail());
        // The scene-entry transition's template may not be authored: its one Error is the only one allowed.
        Assert.DoesNotContain(host.Errors(), e => !e.Contains("ui/TransitionAnimation", StringComparison.Ordinal));

        // Back to the front menu (the session's Back comes with the session runner): one set of bullets.
        var app = Overlord.AppManager!;
        app.StartRoutine(app.StartLoadingFrontMenuScene(true, false));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && EngineObject.FindFirst<FrontMenu>() != null, 20), host.Tail());
        // Gives the new menu two frames to build its bullets before they are counted.
        host.Frames(2);
        var again = EngineObject.FindFirst<FrontMenu>()!;
        Assert.Equal(6, again._bulletButtons.Count);
        Assert.Equal(6, again.FeaturedMeditationBulletParent!.childCount);
        // The earlier menu must be gone, not merely covered by the new one.
        Assert.Single(EngineObject.FindAll<FrontMenu>());
    }

    /// <summary>
    /// The stored index counts in the full list, not the featured one. The second case tells them
    /// apart: item 1 of the full list is the forest clearing, while the featured list has the
    /// mountain meadow there.
    /// </summary>
    [Theory]
    [InlineData(4, "quick.moonlit_lake", 5)]
    [InlineData(1, "quick.forest_clearing_dusk", 2)]
    public void AQuickStartPlaysTheStoredIndexAndStoresTheNext(int stored, string expected, int next)
    {
        var (host, _) = Arrive(stored);
        using var __ = host;
        host.Click("QUICK MEDITATION");
        var preset = Overlord.Instance!.allQuickMeditations.Single(q => q.name == expected);
        Assert.Same(preset.Spot.Environment, AppManager.Session.MeditationSettings.Environment);
        // Checked before the scene has loaded, so the next index is stored at the click and not
        // when the session begins.
        Assert.Equal(next, host.Prefs.GetInt(IndexKey, -1));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot, 30), host.Tail());
        Assert.Equal(preset.Spot.Environment.SceneBuildIndex(), host.ActiveSceneIndex);
        Assert.DoesNotContain(host.Errors(), e => !e.Contains("ui/TransitionAnimation", StringComparison.Ordinal));
    }

    /// <summary>
    /// Index 11 is the last valid one, as 12 already counts as outside the list, so the next index
    /// is 0 and not 12.
    /// </summary>
    [Fact]
    public void TheLastQuickMeditationWrapsTheIndexToZeroAndLoadsItsPlace()
    {
        var (host, _) = Arrive(11);
        using var __ = host;
        host.Click("QUICK RELAXATION");
        var jungle = AppManager.Session.MeditationSettings.Environment!;
        Assert.Equal("environment.jungle_canopy", jungle.name);
        Assert.Equal(0, host.Prefs.GetInt(IndexKey, -1));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene, 30), host.Tail());
        Assert.Equal(jungle.SceneBuildIndex(), host.ActiveSceneIndex);
        // Read a second time after loading has finished, to show that entering the scene does not
        // advance the index again.
        Assert.Equal(0, host.Prefs.GetInt(IndexKey, -1));
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// The values -1 and 12 lie just outside the valid range 0 to 11, and 99 is far beyond it. Each
    /// is treated as 0, so item 0 plays and 1 is stored next.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(99)]
    public void AStoredIndexOutsideTheListCountsAsZeroWithOneWarning(int stored)
    {
        var (host, menu) = Arrive(stored);
        using var _ = host;
        menu.QuickMeditation(false);
        Assert.Equal("quick.beach_sunset", FirstPreset(host).name);
        Assert.Same(FirstPreset(host).Spot.Environment, AppManager.Session.MeditationSettings.Environment);
        Assert.Equal(1, host.Prefs.GetInt(IndexKey, -1));
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, $"The stored CurrentQuickMeditationIndex {stored} is outside"));
    }

    /// <summary>
    /// The bad index affects only the counter, which is taken as 0 and moves to 1. What plays is
    /// the item selected by the hover, even though START is clicked straight after it.
    /// </summary>
    [Fact]
    public void AFeaturedStartWithAnIndexOutsideTheListStillPlaysTheSelectedItem()
    {
        var (host, menu) = Arrive(99);
        using var _ = host;
        host.Hover("Featured Bullet quick.zen_garden");
        host.Click("START");
        Assert.Equal("environment.zen_garden", AppManager.Session.MeditationSettings.Environment!.name);
        Assert.Equal(1, host.Prefs.GetInt(IndexKey, -1));
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "The stored CurrentQuickMeditationIndex 99 is outside"));
        Assert.False(menu.IsAlive);
    }

    [Fact]
    public void APresetButtonPlaysItsPresetAndLeavesTheIndexAlone()
    {
        var (host, menu) = Arrive(3);
        using var _ = host;
        var preset = Overlord.Instance!.allQuickMeditations.Single(q => q.name == "quick.forest_clearing_dusk");
        var go = new GameObject("Preset Button");
        // Kept inactive while its type and preset are set, so the button is fully configured by
        // the time it is activated.
        go.SetActive(false);
        var button = go.AddComponent<FrontMenuButton>();
        button.FrontMenuButtonType = Enums.FrontMenuButtonType.QuickMeditation;
        button.optionalQuickMeditationSettingsMeta = preset;
        go.SetActive(true);
        button.ProvideLocalInputBasedOnButtonType();
        Assert.Same(preset.Spot.Environment, AppManager.Session.MeditationSettings.Environment);
        // Unlike a quick start or a featured start, a preset button must not advance the index, so
        // the stored 3 stays.
        Assert.Equal(3, host.Prefs.GetInt(IndexKey, -1));
        Assert.False(menu.IsAlive);
    }

    [Fact]
    public void WithNoQuickMeditationsThePanelHidesAndAQuickStartWarnsAndDoesNothing()
    {
        var (host, _) = Arrive();
        using var __ = host;
        // The list is emptied after the boot, so the menu has to be opened again for the featured
        // list and the bullets to be rebuilt from it. The menu is then looked up afresh, as the
        // one from Arrive is no longer the one on show.
        Overlord.Instance!.allQuickMeditations.Clear();
        Overlord.AppManager!.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        host.Frames(2);
        var menu = EngineObject.FindFirst<FrontMenu>()!;
        Assert.Empty(Overlord.Instance.featuredQuickMeditations);
        Assert.Empty(menu._bulletButtons);
        Assert.False(menu.FeaturedPanel!.activeInHierarchy);
        Assert.False(menu.StartFeaturedMeditationButton!.gameObject.activeInHierarchy);
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "There are no quick meditations to feature"));

        host.Click("QUICK MEDITATION");
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "There are no quick meditations; the quick start does nothing."));
        // A start that was wrongly accepted would close the menu or change the state within these
        // frames.
        host.Frames(5);
        Assert.True(menu.IsAlive);
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }

    [Fact]
    public void TheDriftStartsAtPointOneFadesOutAtMinusThreeAndStandsAtPointOneAfterTheReset()
    {
        var (host, _) = Arrive();
        using var __ = host;
        // A fresh front menu, as a return from a session opens it, with the root at x 0 and heading 0.
        Overlord.AppManager!.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<FrontMenu>()!;
        // The picture is measured in world positions, so the expected 0.1 holds only while the
        // root stands at x 0.
        Assert.Equal(0f, Overlord.Instance!.transform.position.X);
        var picture = menu.FeaturedMeditationImage!.transform;
        Assert.Equal(0.1f, picture.position.X, 4);
        host.Frames(1);
        // One frame moves the picture left by the pan speed, in units per second, divided by 72.
        Assert.Equal(0.1f - Overlord.frontMenuFeaturedImagePanSpeed / 72f, picture.position.X, 4);
        // The picture is wider than its window by the drift and the fade, and covers the window at both ends.
        var window = (RectTransform)picture.parent!;
        // The drift from 0.1 to -3.0 covers 3.1 world units, while the rectangle's width is in
        // local units, so the distance is divided by the world scale before it is added to the
        // window's width.
        float scale = picture.lossyScale.X;
        Assert.Equal(window.rect.width + (3.1f + 0.025f) / scale, ((RectTransform)picture).rect.width, 0);

        // Stops a little before the end of the drift to prove that the fade has not begun early;
        // the next wait then catches the moment it starts, close to -3.
        Assert.True(host.RunUntil(() => picture.position.X <= -2.9f, 40));
        Assert.Equal(Enums.FadingState.FadedIn, menu._fadingState);
        Assert.True(host.RunUntil(() => menu._fadingState != Enums.FadingState.FadedIn, 5));
        Assert.Equal(Enums.FadingState.FadingOut, menu._fadingState);
        Assert.InRange(picture.position.X, -3.0f - 0.01f, -2.99f + 0.01f);
        Assert.True(host.RunUntil(() => menu._fadingState == Enums.FadingState.FadedOut, 1));
        // The position is already back at the start when the picture is fully faded out, before it
        // fades in again, so the jump is not seen.
        Assert.Equal(0.1f, picture.position.X, 4);
        Assert.True(host.RunUntil(() => menu._fadingState == Enums.FadingState.FadedIn, 1));
        Assert.Equal(1f, menu.FeaturedMeditationImage.alpha);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void AMissingScreenshotWarnsOnceKeepsThePictureAndANewerRequestWins()
    {
        var (host, menu) = Arrive();
        using var _ = host;
        Assert.True(host.WaitFor(() => menu.FeaturedMeditationImage!.sprite != null));
        var before = menu.FeaturedMeditationImage!.sprite;

        var known = Overlord.Instance!.allQuickMeditations.Single(q => q.name == "quick.moonlit_lake").Spot.Environment;
        // Borrows the translation of a known place, so the name can still be shown and only the
        // picture fails to load.
        var missing = new Environment { ImageFileName = "no_such_screenshot", TranslationID = known.TranslationID };
        menu._selectedFeaturedQuickMeditation = new QuickMeditation { Spot = new Spot { Environment = missing } };
        menu.UpdateFeaturedMeditationContent(true);
        host.Frames(30);
        Assert.Same(before, menu.FeaturedMeditationImage.sprite);
        Assert.Equal(known.Name, menu.FeaturedMeditationText!.text);
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "The featured picture 'no_such_screenshot' is not shown"));

        // An older request that lands after a newer one drops its picture.
        menu.StartRoutine(menu.LoadAndAssignSprite("river_bend"));
        menu.StartRoutine(menu.LoadAndAssignSprite("waterfall_glen"));
        Assert.True(host.WaitFor(() => menu.FeaturedMeditationImage.sprite?.texture.name == "waterfall_glen"));
        // Leaves time for the older request to finish as well; its picture must not replace the
        // newer one.
        host.Frames(30);
        Assert.Equal("waterfall_glen", menu.FeaturedMeditationImage.sprite!.texture.name);
    }

    /// <summary>
    /// Item 0 of the full list, the one an index outside the list falls back to.
    /// </summary>
    private static QuickMeditation FirstPreset(TestHost host) => Overlord.Instance!.allQuickMeditations[0];

    [Fact]
    public void InArabicTheTextsOverThePictureAndTheRowsLayOutFromTheRightWhileThePictureKeepsItsDrift()
    {
        using var host = new TestHost(new HostOptions { Language = Stillwend.Engine.Runtime.SystemLanguage.Arabic, Onboarded = true });
        host.Boot();
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<FrontMenu>() != null && host.FadeAlpha == 0f, 20), host.Tail());
        // Opens a fresh menu so that the drift is at its start. The picture must begin at 0.1 just
        // as in a left-to-right language; only the texts and rows are mirrored.
        Overlord.AppManager!.SwitchState(Enums.AppState.FrontMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<FrontMenu>()!;
        Assert.Equal(0.1f, menu.FeaturedMeditationImage!.transform.position.X, 4);
        // The start button and the bullets sit at the right of the panel, the name reads from the right edge.
        var start = (RectTransform)menu.StartFeaturedMeditationButton!.transform;
        Assert.True(start.anchoredPosition.X > 0, "the start button stays on the left");
        Assert.True(menu.FeaturedMeditationBulletParent is RectTransform);
        var bullets = menu.FeaturedMeditationBulletParent!.GetComponent<HorizontalLayoutGroup>()!;
        // The bullets keep their order in the list and are mirrored by the layout group alone.
        Assert.True(bullets.reverseArrangement);
        Assert.Equal("ar", menu.FeaturedMeditationText!.languageHint);
        Assert.All(menu.GetComponentsInChildren<TextLocalizer>(true), l => Assert.Equal("ar", l.GetComponent<Text>()!.languageHint));
        var table = host.Config.Localization;
        Assert.Equal(Enums.LocalizationLanguage.Arabic, table.Language);
        Assert.Contains(EngineObject.FindAll<Text>(), t => t.text == table.GetLocalizationString("front_menu_quick_meditation"));
        Assert.False(host.Logged("Missing translation"));
    }
}
