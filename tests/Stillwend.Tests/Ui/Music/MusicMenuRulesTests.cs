/*
 * Checks the music menu's rules: pop-in delays are computed directly, while paging, locked tracks,
 * favourites, the category menu and the texts run on a booted TestHost. Fixture data goes into
 * host.Config or host.Root before OpenMusic switches to the menu, and the tests then read the
 * spawned buttons and page numbers between simulated clicks. PageSizes moves the menu forward, so
 * whatever is read after it belongs to the last page. The language tests build a host per language
 * and borrow the static OpenMusic.
 */
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;
using Direction = Stillwend.MusicMenu.AnimateDirection;

namespace Stillwend.Tests.Ui.Music;

/// <summary>The pop-in stagger of the music menu's grid (columns of four from the top).</summary>
public sealed class MusicMenuStaggerTests
{
    /// <summary>
    /// The delay grows by 0.05 s per step, with column = index / 4 and row = index % 4. Bottom
    /// counts 4 - row: index 9 is row 1, so 3 steps give 0.15. Left counts the column: index 11 is
    /// column 2, so 0.10. Right counts back from the last column of numElements: 9 elements fill 3
    /// columns, so index 4 in column 1 waits one step.
    /// </summary>
    [Theory]
    [InlineData(Direction.Top, 7, 12, 0)]
    [InlineData(Direction.Bottom, 0, 12, 0.20)]
    [InlineData(Direction.Bottom, 3, 12, 0.05)]
    [InlineData(Direction.Bottom, 9, 12, 0.15)]
    [InlineData(Direction.Left, 0, 12, 0)]
    [InlineData(Direction.Left, 4, 12, 0.05)]
    [InlineData(Direction.Left, 11, 12, 0.10)]
    [InlineData(Direction.Right, 0, 12, 0.10)]
    [InlineData(Direction.Right, 11, 12, 0)]
    [InlineData(Direction.Right, 4, 9, 0.05)]
    [InlineData(Direction.Right, 0, 8, 0.05)]
    [InlineData(Direction.Right, 7, 5, 0)]
    [InlineData(Direction.Right, 3, 4, 0)]
    // Page 2 of 17 or more favourites: list position 12 is column 3 and comes out negative (it starts at once)...
    [InlineData(Direction.Right, 12, 5, -0.10)]
    [InlineData(Direction.Right, 12, 9, -0.05)]
    // ...and position 15 wraps to column 0.
    [InlineData(Direction.Right, 0, 6, 0.05)]
    public void TheDelayFollowsTheColumnOrRowOfTheButton(Direction direction, int index, int numElements, double seconds)
        => Assert.Equal(seconds, MusicMenu.GetAnimateDelay(index, numElements, direction), 5);
}

/// <summary>
/// The music menu's paging on fixture categories (page counts, locked tracks, favourites pages), the music category
/// menu by a direct switch, and the menu's texts in every language.
/// </summary>
public sealed class MusicMenuRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case edits the
    /// catalogue of a host it created itself.
    /// </summary>
    private readonly TestHost host = new(new HostOptions { Onboarded = true });

    public MusicMenuRulesTests() => host.BootToFirstState();

    public void Dispose() => host.Dispose();

    private MusicMenu OpenMusic() => OpenMusic(host);

    /// <summary>
    /// Static and given its host so that the language tests can share it. The assertion fails both
    /// when no menu was spawned and when the spawned one has no MusicMenu; the second that follows
    /// gives the pop-in time to play before buttons are read or clicked.
    /// </summary>
    internal static MusicMenu OpenMusic(TestHost host)
    {
        Overlord.AppManager!.SwitchState(Enums.AppState.MusicMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu?.GetComponent<MusicMenu>();
        Assert.NotNull(menu);
        host.RunFor(1);
        return menu!;
    }

    /// <summary>Fixture tracks, named after a shipped track so their names translate.</summary>
    private static List<MusicTrack> Tracks(int count) => Enumerable.Range(0, count)
        .Select(i => new MusicTrack { ClipPath = "Music/fixture_" + i, ClipFileName = "fixture_" + i, TranslationID = i % 2 == 0 ? "music_still_water" : "music_deep_drone" })
        .ToList();

    /// <summary>The number of buttons on each page, walked with the right arrow through the raycaster back to page 1.</summary>
    private List<int> PageSizes(MusicMenu menu)
    {
        // The count starts with the page on show, so the menu must be on page 1 when this is
        // called. With NumPageButtons at 0 the loop is skipped and the result is that single
        // count; otherwise the menu is left on its last page.
        var sizes = new List<int> { menu.SpawnedButtons.Count };
        for (int page = 2; page <= menu.NumPageButtons; page++)
        {
            host.RunFor(0.3);
            host.Click("RightArrowButton");
            Assert.Equal(page, menu.CurrentPageNumber);
            sizes.Add(menu.SpawnedButtons.Count);
        }
        return sizes;
    }

    /// <summary>
    /// The no-music choice takes one place on top of the tracks: 11 + 1 fill one page, 12 + 1 spill
    /// one button onto a second, and 24 + 1 make 12, 12 and 1. A single page is expected to report
    /// 0 page buttons, not 1.
    /// </summary>
    [Theory]
    [InlineData(11, 0, new[] { 12 })]
    [InlineData(12, 2, new[] { 12, 1 })]
    [InlineData(23, 2, new[] { 12, 12 })]
    [InlineData(24, 3, new[] { 12, 12, 1 })]
    public void ACategoryPagesByTwelveWithNoMusicCounted(int tracks, int pages, int[] perPage)
    {
        var fixture = new MusicCategory { TranslationID = "music_category_all", MusicTracks = Tracks(tracks) };
        // The menu opens on the first category of the catalogue, so the fixture has to be at index
        // 0 before the menu is opened.
        host.Config.Music.MusicCategories.Insert(0, fixture);
        var menu = OpenMusic();

        Assert.Same(host.Root.noMusic, menu.Tracks[0]);
        Assert.Equal(pages, menu.NumPageButtons);
        // The list may also hold page buttons that are destroyed or switched off, so the live,
        // active ones are counted and compared with the page number count.
        Assert.Equal(pages, menu.PageButtons.Count(p => p.Alive() && p.gameObject.activeSelf));
        Assert.Equal(perPage, PageSizes(menu));
        // PageSizes ended on the last page, so one more press of the arrow is the wrapping one.
        if (pages > 1)
        {
            // The right arrow wraps from the last page to the first.
            host.RunFor(0.3);
            host.Click("RightArrowButton");
            Assert.Equal(1, menu.CurrentPageNumber);
            Assert.Same(host.Root.noMusic, menu.SpawnedButtons[0].GetComponent<MusicButton>()!.ValueObject);
        }
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void LockedTracksAppearOnNoPage()
    {
        // 24 tracks less 2 locked plus the no-music choice leave 23 entries, hence pages of 12 and
        // 11.
        var tracks = Tracks(24);
        var locked = new[] { tracks[3], tracks[20] };
        host.Config.Music.LockedTracks.AddRange(locked);
        host.Config.Music.MusicCategories.Insert(0, new MusicCategory { TranslationID = "music_category_all", MusicTracks = tracks });
        var menu = OpenMusic();

        var seen = new List<object?>();
        // AddRange reads the buttons at once, so page 1 is recorded before PageSizes moves on. The
        // second AddRange then records page 2; with these two pages the whole list has been seen.
        seen.AddRange(menu.SpawnedButtons.Select(b => b.GetComponent<MusicButton>()!.ValueObject));
        Assert.Equal(new[] { 12, 11 }, PageSizes(menu));
        seen.AddRange(menu.SpawnedButtons.Select(b => b.GetComponent<MusicButton>()!.ValueObject));
        Assert.Equal(23, menu.Tracks.Count);
        Assert.All(locked, t => Assert.DoesNotContain(t, seen));
    }

    /// <summary>
    /// Favourites get no extra no-music entry: 12 of them still fit one page, where a category of
    /// 12 tracks needs two.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(13, 2)]
    public void FavouritesPageByTwelve(int favourites, int pages)
    {
        host.Root.favoritedMusicTracks = Tracks(favourites);
        var menu = OpenMusic();
        host.Click(host.Config.DefaultObjects.FavoritesTab.Name.ToUpperInvariant());
        Assert.Equal(pages, menu.NumPageButtons);
        Assert.Equal(pages == 0 ? new[] { 12 } : new[] { 12, 1 }, PageSizes(menu));
    }

    /// <summary>
    /// The missing categories must be reported by exactly one matching error and leave a menu that
    /// is open but has neither buttons nor tabs. Escape must still change the state and destroy it.
    /// </summary>
    [Fact]
    public void ACatalogueWithoutMusicCategoriesGivesAnEmptyMenuWithOneErrorThatBackStillLeaves()
    {
        host.Config.Music.MusicCategories.Clear();
        var menu = OpenMusic();
        Assert.Empty(menu.SpawnedButtons);
        Assert.Empty(menu.TopButtons);
        Assert.Single(host.Errors(), e => e.Contains("no music category", StringComparison.Ordinal));
        host.Key(KeyCode.Escape);
        Assert.NotEqual(Enums.AppState.MusicMenu, host.State);
        Assert.False(menu.Alive());
    }

    [Fact]
    public void TheCategoryMenuListsTheCategoriesByNameAndAChoiceOpensTheMusicMenu()
    {
        Overlord.AppManager!.SwitchState(Enums.AppState.MusicCategoriesMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu?.GetComponent<MusicCategoriesMenu>();
        Assert.NotNull(menu);
        host.RunFor(1);

        var music = host.Config.Music;
        // Buttons are expected in the name order of the current language, not in catalogue order,
        // and with their names in capitals. The click further down finds its button by that
        // capitalised text.
        var byName = music.MusicCategories.OrderBy(c => c.Name, LanguageCulture.NameOrder).ToList();
        Assert.Equal(host.Config.Localization.GetLocalizationString("music_categories_menu_header"), menu!.Elements!.HeaderText!.Text!.text);
        Assert.Empty(menu.TopButtons);
        Assert.Equal(byName, menu.Buttons.Select(b => b.ValueObject));
        Assert.Equal(byName.Select(c => c.Name.ToUpperInvariant()), menu.Buttons.Select(b => b.Name!.text));
        Assert.False(menu.Elements.LeftArrowButton!.GetComponent<DirectionalButton>()!.Button!.interactable);

        // No table leads back from here: Back stays, with one Warning.
        host.Key(KeyCode.Escape);
        Assert.Equal(Enums.AppState.MusicCategoriesMenu, host.State);
        Assert.True(menu.Alive());
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "no state to go back to from the music category menu"));

        // Taking the second entry needs at least two categories in the catalogue. The choice must
        // reach the session as the same object, not merely one with an equal name.
        var chosen = byName[1];
        host.Click(chosen.Name.ToUpperInvariant());
        Assert.Same(chosen, AppManager.Session.SelectedMusicCategory);
        Assert.Equal(Enums.AppState.MusicMenu, host.State);
        Assert.NotNull(Overlord.AppManager.LastSpawnedMenu?.GetComponent<MusicMenu>());
        Assert.Empty(host.Errors());
    }
}

/// <summary>The music menu and the streaming notice in each interface language: the table's texts, glyph hints, fitting labels, mirroring.</summary>
public sealed class MusicMenuLanguageTests
{
    public static TheoryData<SystemLanguage> Languages => new()
    {
        SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Chinese,
        SystemLanguage.Japanese, SystemLanguage.Arabic, SystemLanguage.Spanish,
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageShowsTheTableTextsAndEveryLabelFitsItsBox(SystemLanguage language)
    {
        // The language is fixed when the host is created, so each case builds and disposes its own
        // instead of sharing a field.
        using var host = new TestHost(new HostOptions { Onboarded = true, Language = language });
        host.BootToFirstState();
        var menu = MusicMenuRulesTests.OpenMusic(host);
        var table = host.Config.Localization;
        Assert.Equal(table.GetLocalizationString("music_header"), menu.Elements!.HeaderText!.Text!.text);
        var names = menu.SpawnedButtons.Select(b => b.GetComponent<MusicButton>()!.MusicName!).ToList();
        var tabs = menu.TopButtons.Select(t => t.Label!).ToList();
        // The header is included here, so names, tabs and header must all carry the tag of the
        // language in use.
        Assert.All(names.Concat(tabs).Append(menu.Elements.HeaderText.Text), n => Assert.Equal(LanguageCulture.CurrentTag, n.languageHint));
        AssertFits(names.Concat(tabs));
        if (language == SystemLanguage.Arabic)
        {
            // Read from the right: the first column is the rightmost and each button's picture sits at its right.
            var first = (RectTransform)menu.SpawnedButtons[0].transform;
            // Columns hold four buttons, so index 4 heads the second column and index 0 the first;
            // comparing their X shows which way the columns run.
            var fourth = (RectTransform)menu.SpawnedButtons[4].transform;
            Assert.True(first.anchoredPosition.X > fourth.anchoredPosition.X);
            // Button 1 is used because button 0 is the no-music choice, which shows a different
            // picture.
            var note = (RectTransform)menu.SpawnedButtons[1].GetComponent<MusicButton>()!.MusicNoteImage!.transform;
            Assert.True(note.anchoredPosition.X > 0);
        }

        host.Click(host.Config.DefaultObjects.SpotifyTab.Name.ToUpperInvariant());
        host.Frames(1);
        var panel = EngineObject.FindFirst<SpotifyInfoPanel>()!;
        var texts = panel.GetComponentsInChildren<Text>().ToList();
        Assert.Contains(texts, t => t.text == table.GetLocalizationString("music_streaming_notice_text"));
        Assert.Contains(texts, t => t.text == table.GetLocalizationString("music_streaming_notice_button"));
        AssertFits(texts);
        // Checked last, so that the log covers both the menu and the streaming notice.
        Assert.False(host.Logged("Missing translation"));
    }

    /// <summary>
    /// Compares each label's laid-out size with its own rectangle in both directions. Half a unit
    /// of overshoot is allowed: a box 200 wide accepts a text 200.5 wide and rejects one of 201.
    /// </summary>
    private static void AssertFits(IEnumerable<Text> labels)
    {
        foreach (var label in labels)
        {
            var box = ((RectTransform)label.transform).rect;
            var laidOut = label.Layout();
            Assert.True(laidOut.Width <= box.width + 0.5f && laidOut.Height <= box.height + 0.5f,
                $"'{label.text}' takes {laidOut.Width}x{laidOut.Height} in a box of {box.width}x{box.height}");
        }
    }
}
