/*
 * Drives the music menu on the shipped catalogue as a user would and checks what each hover, click
 * or Escape does to the menu, the session settings and the app state. Each test prepares the
 * session or favourites, calls Open, and acts on buttons found by their capitalised labels.
 * Expected lists are rebuilt from the catalogue through ByName and compared with Shown, which
 * reads the page on display. A destroyed menu is checked a frame after the action, once the switch
 * has taken effect.
 */
using System.Numerics;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Music;

/// <summary>
/// The music menu on the shipped catalogue and templates, opened by a direct switch from a returning user's front
/// menu: the list and its tabs, previews, the favourites tab, the streaming notice, and where a chosen track leads.
/// </summary>
public sealed class MusicMenuTests : IDisposable
{
    private readonly TestHost host = new(new HostOptions { Onboarded = true });

    /// <summary>
    /// Runs before each test body, because the tests use Overlord, the session and host.Root
    /// straight away.
    /// </summary>
    public MusicMenuTests() => host.BootToFirstState();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Switches straight to the menu, bypassing the roads that lead there, so a test that depends
    /// on the access path sets it itself afterwards. The second of running time lets the buttons
    /// finish popping in.
    /// </summary>
    private MusicMenu Open()
    {
        Overlord.AppManager!.SwitchState(Enums.AppState.MusicMenu, true, false, false);
        var menu = Overlord.AppManager.LastSpawnedMenu?.GetComponent<MusicMenu>();
        Assert.NotNull(menu);
        host.RunFor(1);
        return menu!;
    }

    private static List<MusicButton> Buttons(MusicMenu menu) => menu.SpawnedButtons.Select(b => b.GetComponent<MusicButton>()!).ToList();

    /// <summary>
    /// A button that holds something other than a track yields null here, so it shows up as a
    /// mismatch in the list comparison instead of throwing a cast error.
    /// </summary>
    private static List<MusicTrack?> Shown(MusicMenu menu) => Buttons(menu).Select(b => b.ValueObject as MusicTrack).ToList();

    /// <summary>
    /// Single throws unless exactly one track bears the name, so a renamed or doubled catalogue
    /// entry stops the test here.
    /// </summary>
    private MusicTrack Track(string id) => host.Config.Music.AllTracks.Single(t => t.name == id);

    private static string Label(MusicTrack track) => track.DisplayName.ToUpperInvariant();

    /// <summary>
    /// Sorts by the displayed, translated name with the language's own comparer. The no-music
    /// choice is left out by the callers, since its place at the head does not follow from its
    /// name.
    /// </summary>
    private static List<MusicTrack> ByName(IEnumerable<MusicTrack> tracks) => tracks.OrderBy(t => t.DisplayName, LanguageCulture.NameOrder).ToList();

    [Fact]
    public void NoMusicHeadsTheListUnderTabsOfTheCategoriesByNameThenFavouritesThenStreaming()
    {
        var menu = Open();
        var music = host.Config.Music;
        var noMusic = host.Root.noMusic!;

        Assert.Equal(host.Config.Localization.GetLocalizationString("music_header"), menu.Elements!.HeaderText!.Text!.text);
        // Tabs carry categories as well as the two special tab objects, hence the cast to object.
        // Only the categories are sorted; favourites and streaming keep their place at the end.
        var expectedTabs = music.MusicCategories.OrderBy(c => c.Name, LanguageCulture.NameOrder).Cast<object>()
            .Append(host.Config.DefaultObjects.FavoritesTab).Append(host.Config.DefaultObjects.SpotifyTab).ToList();
        Assert.Equal(expectedTabs, menu.TopButtons.Select(t => t.ValueObject));
        // The list opens on the catalogue's first category, and its tab shows chosen.
        Assert.Same(music.MusicCategories[0], menu.CurrentCategory);
        // Comparing the two rows of flags proves that the first category's tab is pressed and that
        // no other tab is. As tabs are sorted by name, the chosen one need not stand first.
        Assert.Equal(menu.TopButtons.Select(t => ReferenceEquals(t.ValueObject, music.MusicCategories[0])), menu.TopButtons.Select(t => t.IsDisplayingAsPressed));

        var all = music.MusicCategories[0].MusicTracks;
        // The no-music choice is taken out and put back in front, so it is expected once even if
        // the category lists it. The comparison covers the whole category, which therefore has to
        // fit on one page of twelve.
        Assert.Equal(new MusicTrack?[] { noMusic }.Concat(ByName(all.Where(t => t != noMusic))), Shown(menu));
        var buttons = Buttons(menu);
        Assert.True(buttons[0].NoMusicImage!.enabled);
        Assert.False(buttons[0].MusicNoteImage!.enabled);
        Assert.All(buttons.Skip(1), b => Assert.True(b.MusicNoteImage!.enabled && !b.NoMusicImage!.enabled));
        Assert.All(buttons, b => Assert.Equal(Label((MusicTrack)b.ValueObject!), b.MusicName!.text));
        Assert.All(buttons, b => Assert.Equal("en", b.MusicName!.languageHint));
        // A button still waiting for its pop-in would have no size, so this shows that the stagger
        // has finished for all of them.
        Assert.All(menu.SpawnedButtons, b => Assert.NotEqual(Vector3.Zero, b.transform.localScale));

        // A category whose list lacks the no-music choice still starts with it.
        var soft = music.MusicCategories.Single(c => c.name == "music_category.soft_tones");
        Assert.DoesNotContain(noMusic, soft.MusicTracks);
        host.Click(soft.Name.ToUpperInvariant());
        Assert.Same(soft, menu.CurrentCategory);
        Assert.Equal(new MusicTrack?[] { noMusic }.Concat(ByName(soft.MusicTracks)), Shown(menu));
        Assert.True(menu.TopButtons.Single(t => ReferenceEquals(t.ValueObject, soft)).IsDisplayingAsPressed);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void HoveringATrackPlaysItsPreviewAndBackStopsItAndGoesByTheBackTable()
    {
        Open();
        var track = Track("track.evening_bells");
        var preview = host.Root.AudioManager!.MusicPreview!;

        host.Hover(Label(track));
        Assert.True(preview.isPlaying);
        Assert.Equal(track.PreviewClipFileName, preview.clip!.name);

        host.Key(KeyCode.Escape);
        Assert.False(preview.isPlaying);
        // The edition's back table on the custom audio road: from the music menu to the category menu.
        Assert.Equal(Enums.AppState.MeditationCategoriesMenu, host.State);
    }

    [Theory]
    [InlineData(Enums.MenuAccessPath.FrontMenu)]
    [InlineData(Enums.MenuAccessPath.MeditationCompleteMenu)]
    public void ChoosingATrackOnTheFrontMenuOrCompletionRoadWritesItAndLoadsTheChosenPlace(Enums.MenuAccessPath path)
    {
        // The place is picked by its build index, and the last assertion waits for the scene with
        // that same index.
        var lake = host.Config.Spots.Environments.First(e => e.SceneBuildIndex() == 12);
        AppManager.Session.SetMeditationSettingValue(lake);
        var menu = Open();
        // Set after the menu is open, so this is the road in force when the track is clicked.
        AppManager.AppState.MenuAccessPath = path;
        var track = Track("track.night_garden");

        // A choice while the picture fades is dropped.
        Overlord.ScreenFader!.Fade(0f, 0.2f, 1f);
        // The same click is made twice: during the fade it must leave the setting alone, and once
        // the fade is over and its level is back at 0 it must be accepted.
        host.Click(Label(track));
        Assert.NotSame(track, AppManager.Session.MeditationSettings.MusicTrack);
        host.RunFor(1.2);
        Overlord.ScreenFader.SetFadeLevel(0f);

        // The hover starts the preview, which gives the later check that choosing a track stops it
        // something to prove.
        host.Hover(Label(track));
        host.Click(Label(track));
        Assert.Same(track, AppManager.Session.MeditationSettings.MusicTrack);
        Assert.False(host.Root.AudioManager!.MusicPreview!.isPlaying);
        host.Frames(1);
        Assert.False(menu.Alive());
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == 12, 30), "the chosen place did not load: " + host.Tail());
    }

    [Fact]
    public void WithoutAChosenPlaceATrackIsKeptAndTheMenuStays()
    {
        // With no place set there is nothing to load: the track must still be stored, and the menu
        // stays open with a single warning.
        AppManager.Session.MeditationSettings.Environment = null;
        var menu = Open();
        var track = Track("track.deep_drone");
        host.Click(Label(track));
        Assert.Same(track, AppManager.Session.MeditationSettings.MusicTrack);
        host.Frames(1);
        Assert.True(menu.Alive());
        Assert.Equal(Enums.AppState.MusicMenu, host.State);
        Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "No place is chosen"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFavouritesTabPutsNoMusicFirstOnlyWhenItIsAFavouriteAndASecondPressKeepsIt(bool noMusicIsFavourite)
    {
        var noMusic = host.Root.noMusic!;
        var favourites = new List<MusicTrack> { Track("track.still_water"), Track("track.night_garden"), Track("track.deep_drone") };
        // Inserted in the middle on purpose, so that finding it first shows the menu moved it
        // there.
        if (noMusicIsFavourite) favourites.Insert(1, noMusic);
        host.Root.favoritedMusicTracks = favourites;
        var menu = Open();
        string tab = host.Config.DefaultObjects.FavoritesTab.Name.ToUpperInvariant();

        host.Click(tab);
        Assert.True(menu.showingFavoritesMenu);
        var expected = ByName(favourites.Where(t => t != noMusic)).Cast<MusicTrack?>().ToList();
        if (noMusicIsFavourite) expected.Insert(0, noMusic);
        Assert.Equal(expected, Shown(menu));
        Assert.Equal(menu.TopButtons.Select(t => t.ValueObject is FavoritesTab), menu.TopButtons.Select(t => t.IsDisplayingAsPressed));
        // Three or four favourites fit on one page, and a single page has no page buttons.
        Assert.Equal(0, menu.NumPageButtons);

        // A copy is needed, since comparing the live list with itself would prove nothing. The
        // same living buttons after the second press mean that the menu did not rebuild its list.
        var before = menu.SpawnedButtons.ToList();
        host.RunFor(0.3);
        host.Click(tab);
        host.Frames(1);
        Assert.Equal(before, menu.SpawnedButtons);
        Assert.All(before, b => Assert.True(b.Alive()));

        // Back to a category tab.
        var first = host.Config.Music.MusicCategories[0];
        host.RunFor(0.3);
        host.Click(first.Name.ToUpperInvariant());
        Assert.False(menu.showingFavoritesMenu);
        // Unlike the favourites tab, a category shows the no-music choice first in both cases of
        // this test.
        Assert.Same(noMusic, Shown(menu)[0]);
    }

    [Fact]
    public void TheStreamingTabShowsTheNoticeWhoseButtonOpensAFreshMenuOnTheFirstCategory()
    {
        var menu = Open();
        var music = host.Config.Music;
        // Leaving the first category beforehand makes the final check meaningful: the new menu
        // must open on the first category and not on the one last viewed.
        var other = music.MusicCategories[1];
        host.Click(other.Name.ToUpperInvariant());
        Assert.Same(other, menu.CurrentCategory);

        host.RunFor(0.3);
        host.Click(host.Config.DefaultObjects.SpotifyTab.Name.ToUpperInvariant());
        Assert.Equal(Enums.AppState.SpotifyInfoPanel, host.State);
        host.Frames(1);
        Assert.False(menu.Alive());
        var panel = EngineObject.FindFirst<SpotifyInfoPanel>();
        Assert.NotNull(panel);
        string button = host.Config.Localization.GetLocalizationString("music_streaming_notice_button");
        // The notice has one value button, and it carries the integer 1. The input sent below
        // carries the string "1", which has to be told apart by type.
        Assert.Equal(1, EngineObject.FindAll<IntegerValueButton>().Single().ValueObject);

        // Back, and the text "1" rather than the number, are ignored.
        host.Key(KeyCode.Escape);
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.SelectWithValue, "1", null, true);
        host.Frames(1);
        Assert.Equal(Enums.AppState.SpotifyInfoPanel, host.State);
        Assert.True(panel!.Alive());

        host.RunFor(0.3);
        host.Click(button);
        Assert.Equal(Enums.AppState.MusicMenu, host.State);
        host.Frames(1);
        Assert.False(panel.Alive());
        var fresh = Overlord.AppManager!.LastSpawnedMenu!.GetComponent<MusicMenu>()!;
        Assert.NotSame(menu, fresh);
        Assert.Same(music.MusicCategories[0], fresh.CurrentCategory);
        Assert.Equal(1, fresh.CurrentPageNumber);
        Assert.Empty(host.Errors());
    }

    /// <summary>
    /// The three roads differ in where the choice leads and in whether the manager is told of the
    /// change: the plain pause menu and the float front menu leave the flag down, the float pause
    /// menu raises it.
    /// </summary>
    [Theory]
    [InlineData(Enums.MenuAccessPath.PauseMenu, Enums.AppState.PauseMenu, false)]
    [InlineData(Enums.MenuAccessPath.FloatingThroughScenesPauseMenu, Enums.AppState.FloatingThroughScenesPauseMenu, true)]
    [InlineData(Enums.MenuAccessPath.FloatingThroughScenesFrontMenu, Enums.AppState.FloatingThroughScenes, false)]
    public void OnAPauseRoadATrackReturnsToThatPauseMenuAndTheFloatRoadFlagsTheMusicChangeFirst(Enums.MenuAccessPath path, Enums.AppState pause, bool flagged)
    {
        var floating = new GameObject("Floating Through Scenes Manager").AddComponent<FloatingThroughScenesManager>();
        // Made by hand only to be flagged: switched off, it floats through nothing.
        floating.enabled = false;
        var menu = Open();
        AppManager.AppState.MenuAccessPath = path;
        // Stays null until the log announces the switch. The handler reads the flag at that very
        // moment and ??= keeps the first reading, so a flag raised after the switch would not
        // count.
        bool? flagAtSwitch = null;
        void OnLine(Enums.LoggingLevel level, string line)
        {
            if (line.Contains("Switching to new state: " + pause, StringComparison.Ordinal)) flagAtSwitch ??= floating.backgroundMusicChanged;
        }
        Logger.LineWritten += OnLine;
        try
        {
            var track = Track("track.morning_light");
            host.Click(Label(track));
            Assert.Same(track, AppManager.Session.MeditationSettings.MusicTrack);
        }
        finally
        {
            // The event belongs to the static Logger and outlives this test, so the handler is
            // removed even when an assertion throws.
            Logger.LineWritten -= OnLine;
        }
        Assert.Equal(pause, host.State);
        // Assert.True also fails on null, so a switch that was never logged is caught as well as a
        // flag set too late.
        if (flagged) Assert.True(flagAtSwitch, "the flag was not set before the switch");
        Assert.Equal(flagged, floating.backgroundMusicChanged);
        host.Frames(1);
        Assert.False(menu.Alive());
        // On the float road the float scene's load begins; off it nothing loads.
        Assert.Equal(pause == Enums.AppState.FloatingThroughScenes, Overlord.AppManager!.IsLoadingScene);
        Assert.Empty(host.Errors());
    }
}
