/*
 * Drives the menus end to end in a booted host and checks the spawned objects, the session, the
 * audio and the log. In the first class the constructor boots to the front menu, Open switches to
 * a menu and lets time pass, and the tests then act through host clicks, hovers and keys, or
 * through Send when the exact order of inputs matters. The second class boots one host per
 * language and walks through the menus for each category. The selected category lives in the
 * session, so it is set before a series or information menu is opened.
 */
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The category, series and series-information menus on the shipped catalogue and templates, for a returning user
/// switched straight to each menu from the front menu: what each shows, its tabs and pages, the previews and the
/// choices, the favourites tab, and a category without series.
/// </summary>
public sealed class SeriesMenusTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test and each theory row, so changes to
    /// the catalogue, preferences or favourites are made on a host that no other test here uses.
    /// </summary>
    private readonly TestHost host = new(new HostOptions { Onboarded = true });

    /// <summary>
    /// The assert pins the starting point: an onboarded user lands on the front menu. If that
    /// changed, all tests of this class would fail here and not at some later, less clear place.
    /// </summary>
    public SeriesMenusTests()
    {
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
    }

    public void Dispose() => host.Dispose();

    private AudioManager Audio => host.Root.AudioManager!;

    /// <summary>
    /// Null when there is no mixer or no current snapshot, so a comparison with a name then fails
    /// as an ordinary assert.
    /// </summary>
    private string? Snapshot => Audio.Mixer?.CurrentSnapshot?.name;

    /// <summary>
    /// Switches state directly, then runs the host for settle seconds so that buttons which pop in
    /// with a delay can be clicked. The lookup by component type also proves that the menu last
    /// spawned is the expected one. A test that measures time passes its own settle value.
    /// </summary>
    private T Open<T>(Enums.AppState state, double settle = 1) where T : ContentMenu
    {
        Overlord.AppManager!.SwitchState(state, true, false, false);
        host.RunFor(settle);
        var menu = Overlord.AppManager.LastSpawnedMenu?.GetComponent<T>();
        Assert.NotNull(menu);
        return menu!;
    }

    private static List<string> Labels(IEnumerable<GameObject> buttons)
        => buttons.Select(b => b.GetComponent<MeditationButton>()!.Label!.text).ToList();

    /// <summary>
    /// Single throws when the id is missing or used twice, so a renamed category stops the test at
    /// once.
    /// </summary>
    private MeditationCategory Category(string id) => host.Config.Meditations.MeditationCategories.Single(c => c.TranslationID == id);

    /// <summary>
    /// Hands the input straight to the menu without moving the pointer or pressing a button, which
    /// lets a test send hovers in an order of its own or page on without waiting.
    /// </summary>
    private static void Send(ContentMenu menu, Enums.InputType type, object? value = null)
        => menu.ReceiveInput(new InputWrapper { InputType = type, Value = value, WasLocal = true });

    [Fact]
    public void CategoryMenuShowsFiveCategoriesInNameOrderUnderTwoTabsOnThreePagesThatWrap()
    {
        var menu = Open<MeditationCategoriesMenu>(Enums.AppState.MeditationCategoriesMenu);

        var names = menu.Categories.Select(c => c.Name).ToList();
        Assert.Equal(5, names.Count);
        // The same culture-aware comparer is used for the expectation, since an ordinal sort could
        // place accented or mixed-case names differently.
        Assert.Equal(names.OrderBy(n => n, LanguageCulture.NameOrder), names);
        var labels = menu.SpawnedContentButtons.Select(b => ((MeditationCategoryButton)b).Name!.text).ToList();
        // A category with a two-line name shows that one; an empty NameTwoLines falls back to the
        // plain name. Either is put in upper case.
        Assert.Equal(menu.Categories.Select(c => (c.NameTwoLines.Length > 0 ? c.NameTwoLines : c.Name).ToUpperInvariant()), labels);
        Assert.All(menu.SpawnedContentButtons, b => Assert.NotNull(((MeditationCategoryButton)b).Image!.sprite));

        Assert.Equal(new object[] { host.Config.DefaultObjects.AllMeditations!, host.Config.DefaultObjects.FavoritesTab }, menu.TopButtons.Select(t => t.ValueObject));
        Assert.True(menu.TopButtons[0].IsDisplayingAsPressed);
        Assert.Equal(3, menu.PageButtons.Count);

        // Pages 2 and 3 are empty; the arrows wrap both ways.
        host.Click("RightArrowButton");
        host.RunFor(0.2);
        Assert.Equal(2, menu.CurrentPageNumber);
        Assert.Empty(menu.SpawnedContentButtons);
        // From page 2 the first input goes to page 3 and the second wraps to page 1, where the
        // five categories are spawned again. The left arrow then wraps from 1 to 3.
        Send(menu, Enums.InputType.RightDirectional);
        Send(menu, Enums.InputType.RightDirectional);
        Assert.Equal(1, menu.CurrentPageNumber);
        Assert.Equal(5, menu.SpawnedContentButtons.Count);
        host.Click("LeftArrowButton");
        Assert.Equal(3, menu.CurrentPageNumber);
        Send(menu, Enums.InputType.NumberedButton, 1);
        Assert.Equal(1, menu.CurrentPageNumber);
        Assert.True(menu.PageButtons[0].IsDisplayingAsPressed);

        // A category leads to its series; Back always goes to the mode menu.
        host.RunFor(1);
        // Takes the third entry from both the category list and the button list, so the session
        // check below also proves that the two lists run in the same order.
        var chosen = menu.Categories[2];
        host.Click(((MeditationCategoryButton)menu.SpawnedContentButtons[2]).Name!.text);
        Assert.Equal(Enums.AppState.MeditationSeriesMenu, host.State);
        Assert.Same(chosen, AppManager.Session.SelectedMeditationCategory);
        var again = Open<MeditationCategoriesMenu>(Enums.AppState.MeditationCategoriesMenu);
        host.Key(KeyCode.Escape);
        Assert.Equal(Enums.AppState.MeditationModesMenu, host.State);
        Assert.Empty(host.Errors());
        Assert.True(host.Logged("Meditation category " + names[0]));
        Assert.False(again.HasInternet);
    }

    [Fact]
    public void SeriesMenuOpensOnItsDefaultSeriesAndPreviewsWhatIsHovered()
    {
        var category = Category("category_foundations");
        AppManager.Session.SelectedMeditationCategory = category;
        var menu = Open<MeditationSeriesMenu>(Enums.AppState.MeditationSeriesMenu);

        // Rebuilds the expected order from the catalogue. The series list, the tab labels and the
        // default series are each compared with it, so a wrong sort shows up in all of them.
        var ordered = category.Series.OrderBy(s => s.SeriesName, LanguageCulture.NameOrder).ToList();
        Assert.Equal(ordered, menu.Series);
        Assert.Equal(ordered.Select(s => s.SeriesName.ToUpperInvariant()), menu.TopButtons.Select(t => t.GetComponent<TopButton>()!.Label!.text));
        // No series of the shipped catalogue is a 10-minute one, so the last in name order is shown.
        Assert.Same(ordered[^1], menu.CurrentSeries);
        Assert.True(menu.TopButtons[^1].IsDisplayingAsPressed);
        Assert.Equal(ordered[^1].Meditations.Select(m => m.ButtonLabel), Labels(menu.SpawnedMeditationButtons));
        Assert.Equal(category.Name, menu.Holder!.CategoryName!.text);
        // The flat image is switched off and the box holds mesh renderers: the category icon is
        // shown as a 3D object.
        Assert.False(menu.Holder.CategoryImage!.gameObject.activeSelf);
        Assert.NotEmpty(menu.Holder.CategoryBox!.GetComponentsInChildren<MeshRenderer>());
        Assert.All(menu.SpawnedMeditationButtons, b => Assert.False(b.GetComponent<MeditationButton>()!.MeditationLength!.gameObject.activeSelf));
        Assert.Equal(MeditationSeriesMenuObjectsHolder.FewCellWidth, menu.Holder.ButtonGridLayout!.cellSize.X);

        // The hover steps need two different meditations, so the series shown by default must hold
        // at least two.
        var first = ordered[^1].Meditations[0];
        var second = ordered[^1].Meditations[1];
        host.Hover(first.ButtonLabel);
        Assert.Same(first, menu.CurrentMeditation);
        Assert.True(Audio.MeditationPreview!.isPlaying);
        Assert.Equal("PreviewingMeditation", Snapshot);

        // The next hover arrives before the first one's off-hover: that late off-hover leaves the new preview playing.
        Send(menu, Enums.InputType.OnHoverWithValue, second);
        Send(menu, Enums.InputType.OffHoverWithValue, first);
        Assert.True(Audio.MeditationPreview.isPlaying);
        // The clip's name only has to occur within the preview path. This tells the second
        // meditation's clip from the first one's, which a check of isPlaying alone would not.
        Assert.Contains(Audio.MeditationPreview.clip!.name, second.PreviewClipPath);
        // An off-hover for the meditation now being previewed does stop it, unlike the late one
        // for the first.
        Send(menu, Enums.InputType.OffHoverWithValue, second);
        Assert.False(Audio.MeditationPreview.isPlaying);

        // Another tab rebuilds the buttons for its series.
        host.Click(ordered[0].SeriesName.ToUpperInvariant());
        Assert.Same(ordered[0], menu.CurrentSeries);
        // Inactive or destroyed buttons are left out of the comparison, so only those of the newly
        // chosen series count.
        Assert.Equal(ordered[0].Meditations.Select(m => m.ButtonLabel), Labels(menu.SpawnedMeditationButtons.Where(b => b.activeSelf && b.IsAlive)));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ChoosingAMeditationStopsThePreviewRewindsTheSourceAndGoesOnToTheMusicMenu()
    {
        var category = Category("category_calm");
        AppManager.Session.SelectedMeditationCategory = category;
        var menu = Open<MeditationSeriesMenu>(Enums.AppState.MeditationSeriesMenu);
        var meditation = menu.CurrentSeries!.Meditations[1];
        host.Hover(meditation.ButtonLabel);
        Assert.True(Audio.MeditationPreview!.isPlaying);
        // Moves the source away from the start, since a time of 0 after the click would otherwise
        // prove nothing about rewinding.
        Audio.MeditationAudio!.time = 12f;

        host.Click(meditation.ButtonLabel);

        Assert.False(Audio.MeditationPreview.isPlaying);
        Assert.Equal(0f, Audio.MeditationAudio.time);
        Assert.Same(meditation, AppManager.Session.MeditationSettings.Meditation);
        Assert.Equal(Enums.AppState.MusicMenu, host.State);
    }

    [Fact]
    public void InfoMenuShowsTheCategoryAndReturnsToTheSeriesMenu()
    {
        var category = Category("category_heart");
        AppManager.Session.SelectedMeditationCategory = category;
        Open<MeditationSeriesMenu>(Enums.AppState.MeditationSeriesMenu);
        // Stores a different access menu first. The check after the click can then pass only if
        // opening the information menu from here overwrites it.
        AppManager.AppState.MeditationSeriesInfoAccessMenu = Enums.MeditationSeriesInfoAccessMenu.PauseMenu;

        host.Click("MeditationSeriesInfoButton");
        host.RunFor(1);

        Assert.Equal(Enums.AppState.MeditationSeriesInfo, host.State);
        Assert.Equal(Enums.MeditationSeriesInfoAccessMenu.MeditationSeriesMenu, AppManager.AppState.MeditationSeriesInfoAccessMenu);
        var info = Overlord.AppManager!.LastSpawnedMenu!.GetComponent<MeditationSeriesInfoMenu>()!;
        var holder = info.meditationSeriesInfoMenuObjectsHolder!;
        var table = host.Config.Localization;
        Assert.Equal(table.GetLocalizationString("navigation_meditation_series_info_menu_title"), info.Elements!.HeaderText!.Text!.text);
        Assert.Equal(category.Name, holder.descriptionTitle!.text);
        Assert.Equal(category.Description, holder.description!.text);
        Assert.False(holder.image!.gameObject.activeSelf);
        // The heart category is authored to sit higher beside its description.
        var icon = holder.transform.Children.Single(c => c.GetComponentsInChildren<MeshRenderer>().Count > 0);
        Assert.Equal(new System.Numerics.Vector3(-400f, 100f, 0f), icon.localPosition);
        Assert.Equal(MeditationSeriesInfoMenu.IconScale, icon.localScale);
        Assert.Empty(info.TopButtons);

        host.Key(KeyCode.Escape);
        Assert.Equal(Enums.AppState.MeditationSeriesMenu, host.State);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ACategoryWithoutSeriesShowsItsNameAndNothingElseWithOneWarningAndBackStillWorks()
    {
        // The all-meditations entry serves as the category without series; the assert below guards
        // that assumption, on which the whole test rests.
        var empty = host.Config.DefaultObjects.AllMeditations!;
        Assert.Empty(empty.Series);
        Open<MeditationCategoriesMenu>(Enums.AppState.MeditationCategoriesMenu);
        AppManager.Session.SelectedMeditationCategory = empty;
        // Counts the warnings logged so far, during boot and in the category menu, so that Skip
        // leaves only those of the series menu.
        int warningsBefore = host.At(Enums.LoggingLevel.Warning).Count;

        var menu = Open<MeditationSeriesMenu>(Enums.AppState.MeditationSeriesMenu);

        var warnings = host.At(Enums.LoggingLevel.Warning).Skip(warningsBefore).ToList();
        Assert.Single(warnings);
        Assert.Contains(empty.Name, warnings[0]);
        Assert.Equal(empty.Name, menu.Holder!.CategoryName!.text);
        Assert.Empty(menu.TopButtons);
        Assert.Empty(menu.SpawnedMeditationButtons);
        Assert.Empty(menu.Holder.ButtonGrid!.Children);
        host.Key(KeyCode.Escape);
        Assert.Equal(Enums.AppState.MeditationCategoriesMenu, host.State);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void CompletedBarShowsTwoSecondsAfterTheButtonsAcrossTheButtonsWidth()
    {
        var category = Category("category_rest");
        var done = category.Series[0].Meditations[0];
        // A 1 stored under the meditation's file name marks it as completed. It is written before
        // the menu opens, so the buttons are built with it already in place.
        host.Prefs.SetInt(done.FileName, 1);
        AppManager.Session.SelectedMeditationCategory = category;
        // The bar is still hidden after 1.5 seconds and visible after 0.7 more, at 2.2, so the two
        // checks enclose the two-second delay.
        var menu = Open<MeditationSeriesMenu>(Enums.AppState.MeditationSeriesMenu, settle: 1.5);
        // Single throws unless the completed meditation has exactly one button, so the test needs
        // the first series of this category to be the one the menu opens on.
        var button = menu.SpawnedMeditationButtons.Select(b => b.GetComponent<MeditationButton>()!).Single(b => ReferenceEquals(b.Meditation, done));
        var other = menu.SpawnedMeditationButtons.Select(b => b.GetComponent<MeditationButton>()!).First(b => !ReferenceEquals(b.Meditation, done));
        Assert.False(button.CompletedBar!.gameObject.activeSelf);

        host.RunFor(0.7);

        Assert.True(button.CompletedBar.gameObject.activeSelf);
        Assert.Equal(button.GetComponent<RectTransform>()!.rect.width, button.CompletedBar.rectTransform.sizeDelta.X);
        Assert.Equal(button.CompletedBarHeight, button.CompletedBar.rectTransform.sizeDelta.Y);
        Assert.False(other.CompletedBar!.gameObject.activeSelf);
        Assert.False(button.CompletedIcon!.gameObject.activeSelf);
    }

    /// <summary>
    /// Picks six meditations out of catalogue order, so that the sorted result differs from the
    /// stored list. The catalogue must hold at least 15 for index 14. Call it before opening the
    /// category menu.
    /// </summary>
    private List<Meditation> SixFavorites()
    {
        var all = host.Config.Meditations.Meditations;
        var favorites = new List<Meditation> { all[5], all[0], all[9], all[2], all[14], all[11] };
        host.Root.favoritedMeditations = favorites;
        return favorites;
    }

    [Fact]
    public void FavouritesTabShowsTheFavouritesInOrderWithTheirLengthsAndWidensForSix()
    {
        var favorites = SixFavorites();
        var menu = Open<MeditationCategoriesMenu>(Enums.AppState.MeditationCategoriesMenu);

        host.Click(host.Config.DefaultObjects.FavoritesTab.Name.ToUpperInvariant());

        Assert.True(menu.showingFavoritesScreen);
        Assert.True(menu.TopButtons[1].IsDisplayingAsPressed);
        // The ordering rules have tests of their own; here the same function supplies the
        // expectation, and the test checks that the menu and its buttons follow it.
        var expected = MeditationCategoriesMenu.OrderFavorites(favorites);
        Assert.Equal(expected, menu.FavoritedMeditations);
        var buttons = menu.SpawnedContentButtons.Cast<MeditationButton>().ToList();
        Assert.Equal(expected, buttons.Select(b => b.Meditation));
        Assert.All(buttons, b =>
        {
            Assert.True(b.MeditationLength!.gameObject.activeSelf);
            Assert.Equal(b.Meditation!.MeditationLength, b.MeditationLength.text);
        });
        Assert.Equal("7m", buttons[0].MeditationLength!.text);
        Assert.Equal(MeditationCategoriesMenu.FavoritesPaddingWide, menu.FavoritesGrid!.GetComponent<HorizontalLayoutGroup>()!.padding.left);
        // Six favourites fit on one page, so the three page buttons of the category view are gone.
        Assert.Equal(0, menu.NumPageButtons);
        Assert.Empty(menu.PageButtons);

        // A second press of the tab keeps the very buttons.
        var before = menu.SpawnedContentButtons.ToList();
        host.Click(host.Config.DefaultObjects.FavoritesTab.Name.ToUpperInvariant());
        Assert.Equal(before, menu.SpawnedContentButtons);
        Assert.All(before, b => Assert.True(b.IsAlive));

        // Five keep the narrow padding; the all-meditations tab brings the categories back.
        host.Root.favoritedMeditations = favorites.Take(5).ToList();
        // Pressing the tab again would keep the existing buttons, as just shown, so the shorter
        // list is spawned by a direct call.
        menu.SpawnFavoriteButtons(1, Enums.AnimateDirection.Top, true);
        Assert.Equal(MeditationCategoriesMenu.FavoritesPaddingNarrow, menu.FavoritesGrid.GetComponent<HorizontalLayoutGroup>()!.padding.left);
        host.RunFor(1);
        host.Click(host.Config.DefaultObjects.AllMeditations!.Name.ToUpperInvariant());
        Assert.False(menu.showingFavoritesScreen);
        Assert.Equal(5, menu.SpawnedContentButtons.OfType<MeditationCategoryButton>().Count());
        Assert.Equal(3, menu.PageButtons.Count);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// Both front-menu paths go on to the music menu and both pause paths return to their own pause
    /// menu. After a completed meditation the state stays on the category menu.
    /// </summary>
    [Theory]
    [InlineData(Enums.MenuAccessPath.FrontMenu, Enums.AppState.MusicMenu)]
    [InlineData(Enums.MenuAccessPath.FloatingThroughScenesFrontMenu, Enums.AppState.MusicMenu)]
    [InlineData(Enums.MenuAccessPath.PauseMenu, Enums.AppState.PauseMenu)]
    [InlineData(Enums.MenuAccessPath.FloatingThroughScenesPauseMenu, Enums.AppState.FloatingThroughScenesPauseMenu)]
    [InlineData(Enums.MenuAccessPath.MeditationCompleteMenu, Enums.AppState.MeditationCategoriesMenu)]
    public void ChoosingAFavouriteStoresItAndGoesWhereTheAccessPathSays(Enums.MenuAccessPath path, Enums.AppState expected)
    {
        SixFavorites();
        var menu = Open<MeditationCategoriesMenu>(Enums.AppState.MeditationCategoriesMenu);
        Send(menu, Enums.InputType.SelectWithValue, host.Config.DefaultObjects.FavoritesTab);
        host.RunFor(1);
        var favorite = menu.FavoritedMeditations[3];
        host.Hover(favorite.ButtonLabel);
        Assert.True(Audio.MeditationPreview!.isPlaying);
        Audio.MeditationAudio!.time = 5f;
        // Set after the menu has opened and just before the click, so the test shows that the path
        // is read when the choice is made.
        AppManager.AppState.MenuAccessPath = path;

        host.Click(favorite.ButtonLabel);

        Assert.Same(favorite, AppManager.Session.MeditationSettings.Meditation);
        Assert.False(Audio.MeditationPreview.isPlaying);
        Assert.Equal(0f, Audio.MeditationAudio.time);
        Assert.Equal(expected, host.State);
        // The state alone could not tell staying from reopening the same menu; the original menu
        // object still being alive can.
        if (path == Enums.MenuAccessPath.MeditationCompleteMenu) Assert.True(menu.IsAlive);
    }
}

/// <summary>The three menus in each of the seven languages: the table's texts, no missing translation, and every label within its box.</summary>
public sealed class SeriesMenusLanguageTests
{
    /// <summary>
    /// One host is kept for the whole walk of a language, so the log checks at the end cover every
    /// menu shown in it.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Arabic)]
    public void EachMenuShowsTheTableTextsAndEveryLabelFits(SystemLanguage language)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true, Language = language });
        host.BootToFirstState();
        var table = host.Config.Localization;
        string tag = LanguageCulture.CurrentTag;
        var config = host.Config;
        // The category menu comes first and has no selected category, hence the null. Each
        // category then adds its series menu and its information menu, so five categories make 1 +
        // 5 * 2 = 11 checks.
        var checks = new List<(Enums.AppState State, string HeaderId, MeditationCategory? Category)> { (Enums.AppState.MeditationCategoriesMenu, "meditation_series_header", null) };
        foreach (var each in config.Meditations.MeditationCategories)
        {
            checks.Add((Enums.AppState.MeditationSeriesMenu, "meditation_series_header", each));
            checks.Add((Enums.AppState.MeditationSeriesInfo, "navigation_meditation_series_info_menu_title", each));
        }
        // Declared outside the loop because the description check at the end needs the last
        // category shown.
        MeditationCategory? category = null;
        foreach (var (state, headerId, shown) in checks)
        {
            category = shown;
            AppManager.Session.SelectedMeditationCategory = category;
            Overlord.AppManager!.SwitchState(state, true, false, false);
            host.RunFor(1.5);
            var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<ContentMenu>()!;
            // The layout must be mirrored exactly when the current language runs right to left, so
            // both a missing and an unwanted mirroring fail.
            Assert.Equal(RightToLeft.IsCurrentLanguage, menu.IsMirrored);
            var header = menu.Elements!.HeaderText!.Text!;
            Assert.Equal(table.GetLocalizationString(headerId), header.text);
            Assert.NotEmpty(header.text);
            Assert.Equal(tag, header.languageHint);
            // The menu's own texts: the header, the tabs and the content (the frame's back and skip are the frame's).
            var own = menu.Elements.MainContentContainer!.GetComponentsInChildren<Text>()
                .Concat(menu.Elements.TopMenuButtonContainer!.GetComponentsInChildren<Text>()).Append(header);
            foreach (var text in own)
            {
                // Hidden or empty texts take no visible room, so their boxes are not held to the
                // limit.
                if (!text.gameObject.activeInHierarchy || text.text.Length == 0) continue;
                var box = text.rectTransform.rect;
                var layout = text.Layout();
                // One unit of slack per direction absorbs small differences in measuring: a box
                // 200 wide accepts up to 201. The message names the menu, language and text, since
                // one test covers many labels.
                Assert.True(layout.Width <= box.width + 1f && layout.Height <= box.height + 1f,
                    $"{state} in {language}: '{text.text}' takes {layout.Width}x{layout.Height} in a {box.width}x{box.height} box");
            }
            foreach (var tab in menu.TopButtons) Assert.Equal(tag, tab.Label!.languageHint);
        }
        // Relies on the order of checks: the last entry is an information menu, so the menu
        // spawned last has this component and shows the category kept from the loop.
        var info = Overlord.AppManager!.LastSpawnedMenu!.GetComponent<MeditationSeriesInfoMenu>()!.meditationSeriesInfoMenuObjectsHolder!;
        Assert.Equal(category!.Description, info.description!.text);
        Assert.Equal(tag, info.description.languageHint);
        // A missing text is also looked for in the log, which catches keys whose labels the loop
        // does not compare with the table.
        Assert.False(host.Logged("Missing translation"));
        Assert.Empty(host.Errors());
    }
}
