/*
 * Checks the environment menu inside a booted host, and lends Arrive and Menu to the tests of the
 * groups menu. Each test except the delay table calls Boot, which keeps the host for Dispose, and
 * then reaches the menu through Open or the front menu's button. The tests act through clicks,
 * keys, hovering or ReceiveInput and compare the menu's lists and labels with the catalogue in the
 * host's Config. Saved preferences must be written before the boot, and changes to the places or
 * locks that a test relies on are made before the menu's first set-up.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The environment menu on the shipped catalogue, as a returning user walks it with the pointer through the real
/// raycaster: its tabs, pages and arrows, the favourites tab, the saved groupings, locked places and the hover.
/// </summary>
public sealed class EnvironmentMenuTests : IDisposable
{
    /// <summary>
    /// Set by Boot and released by Dispose, which xUnit calls after each test on that test's own
    /// instance. It stays null where no host is booted, and is set back to null by a test that
    /// disposes its host early.
    /// </summary>
    private TestHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>A returning user's boot until the front menu stands and the picture is clear.</summary>
    internal static TestHost Arrive(HostOptions? options = null, Action<TestHost>? beforeBoot = null)
    {
        // The callback runs between construction and boot, so preferences written there are in
        // place when start-up reads them. The caller owns the returned host and must dispose it.
        var made = new TestHost(options ?? new HostOptions { Onboarded = true });
        beforeBoot?.Invoke(made);
        made.Boot();
        // The four conditions must hold together, since a standing menu can still be covered by a
        // fade. The fader comes last, so it is not touched until the front menu exists. If the
        // limit of 30 runs out, the tail of the log becomes the failure message.
        Assert.True(made.RunUntil(() => EngineObject.FindFirst<FrontMenu>() != null && made.State == Enums.AppState.FrontMenu
                                        && made.FadeAlpha == 0f && !Overlord.ScreenFader!.IsFading, 30), made.Tail());
        return made;
    }

    private TestHost Boot(Action<TestHost>? beforeBoot = null) => host = Arrive(beforeBoot: beforeBoot);

    /// <summary>
    /// A missing menu and a menu of another type both end in the exception, so a test that lands on
    /// the wrong screen fails with the expected type's name instead of a null reference.
    /// </summary>
    internal static T Menu<T>() where T : Component =>
        Overlord.AppManager!.LastSpawnedMenu?.GetComponent<T>() ?? throw new InvalidOperationException($"The screen shown is no {typeof(T).Name}.");

    /// <summary>Opens the environment menu as the front menu's custom button does, and lets it settle.</summary>
    private EnvironmentMenu Open()
    {
        Overlord.AppManager!.SwitchState(Enums.AppState.EnvironmentMenu, true, false, false);
        host!.RunFor(1.5);
        return Menu<EnvironmentMenu>();
    }

    /// <summary>
    /// Lets time run after the click. Whatever must be seen at once, such as a playing cue or the
    /// state straight after a choice, needs the host's own Click instead.
    /// </summary>
    private void Click(string text)
    {
        host!.Click(text);
        host.RunFor(1);
    }

    /// <summary>
    /// Labels are shown in capitals and clicks find them by that text, so a catalogue name is
    /// raised with the culture of the current language before it is clicked or compared.
    /// </summary>
    private static string Upper(string text) => text.ToUpper(LanguageCulture.Of(LanguageCulture.Current));

    /// <summary>
    /// Gives the ids on the current page only, in button order, while FilteredEnvironments holds
    /// the places of all pages.
    /// </summary>
    private static string[] Shown(EnvironmentMenu menu) => menu.Buttons.Select(b => ((Environment)b.ValueObject!).name).ToArray();

    /// <summary>
    /// Searches the first group, which holds the whole catalogue of places. Single throws if the id
    /// is missing or appears twice there.
    /// </summary>
    private static Environment Place(TestHost f, string id) => f.Config.Spots.EnvironmentGroups[0].environments.Single(e => e.name == id);

    /// <summary>
    /// An arrow that leads nowhere is still present but not interactable, so its button is asked
    /// rather than its existence.
    /// </summary>
    private static bool ArrowWorks(GameObject? arrow) => arrow!.GetComponent<DirectionalButton>()!.Button!.interactable;

    [Fact]
    public void TheCustomRoadShowsNineTabsTwoPagesThatWrapAndAGroupThenLeadsThroughModeTimerAndMusicIntoThePlace()
    {
        var f = Boot();
        f.Click("CUSTOM MEDITATION");
        f.RunFor(1.5);
        Assert.Equal(Enums.AppState.EnvironmentMenu, f.State);
        var menu = Menu<EnvironmentMenu>();
        var config = f.Config;
        var groups = config.Spots.EnvironmentGroups;

        // Tabs: the random one, each group in catalogue order, the favourites; the random tab is chosen.
        var expectedTabs = new object[] { config.DefaultObjects.RandomSpotCategory! }.Concat(groups).Append(config.DefaultObjects.FavoritesTab);
        Assert.Equal(expectedTabs, menu.TopButtons.Select(t => t.ValueObject));
        Assert.True(menu.TopButtons[0].IsDisplayingAsPressed);
        Assert.Equal(Upper(config.Localization.GetLocalizationString("environment_header")), Upper(menu.Elements!.HeaderText!.Text!.text));

        // Twelve places: two pages, nine then three, and the arrows go round both ways.
        Assert.Equal(12, menu.FilteredEnvironments.Count);
        // Both sides are sorted because the random tab's order is drawn anew. This compares which
        // places are listed, not where they stand.
        Assert.Equal(groups[0].environments.OrderBy(e => e.name), menu.FilteredEnvironments.OrderBy(e => e.name));
        Assert.Equal(2, menu.NumPageButtons);
        Assert.Equal(new[] { 1, 2 }, menu.PageButtons.Select(p => p.PageNumber));
        Assert.True(ArrowWorks(menu.Elements.LeftArrowButton) && ArrowWorks(menu.Elements.RightArrowButton));
        var firstPage = Shown(menu);
        Assert.Equal(menu.FilteredEnvironments.Take(9).Select(e => e.name), firstPage);
        Click("LeftArrowButton");
        Assert.Equal(2, menu.CurrentPageNumber);
        Assert.Equal(menu.FilteredEnvironments.Skip(9).Select(e => e.name), Shown(menu));
        Click("RightArrowButton");
        Assert.Equal(1, menu.CurrentPageNumber);
        Assert.Equal(firstPage, Shown(menu));
        // Starting from page 1, the two steps go to page 2 and back round to page 1.
        Click("RightArrowButton");
        Click("RightArrowButton");
        Assert.Equal(1, menu.CurrentPageNumber);
        Click("2");
        Assert.Equal(2, menu.CurrentPageNumber);
        Assert.True(menu.PageButtons[1].IsDisplayingAsPressed);

        // The mountains tab: its three places by translated name, on one page.
        var mountains = groups.Single(g => g.name == "group.mountains");
        Click(Upper(mountains.Name));
        Assert.Same(mountains, menu.CurrentEnvironmentGroup);
        Assert.False(menu.showingRandomTab);
        Assert.Equal(new[] { "AURORA FJORD", "MOUNTAIN MEADOW", "SNOWY PEAKS" }, menu.Buttons.Select(b => b.EnvironmentName!.text));
        // A single page has no page buttons at all, so the count is 0 here and not 1: three places
        // fit into the nine of a page.
        Assert.Equal(0, menu.NumPageButtons);
        Assert.Empty(menu.PageButtons);
        Assert.False(ArrowWorks(menu.Elements.LeftArrowButton));

        // A place goes into the session with the Select cue and leads to the mode menu; Back there and here returns.
        var chosen = (Environment)menu.Buttons[1].ValueObject!;
        // Uses the host's Click, since the helper would let a second pass before the Select cue is
        // checked.
        f.Click(menu.Buttons[1].EnvironmentName!.text);
        Assert.True(f.Root.AudioManager!.Select!.isPlaying);
        f.RunFor(1.5);
        Assert.Same(chosen, AppManager.Session.MeditationSettings.Environment);
        Assert.Equal(Enums.AppState.MeditationModesMenu, f.State);
        f.Key(Engine.Inputs.KeyCode.Escape);
        f.RunFor(1.5);
        Assert.Equal(Enums.AppState.EnvironmentMenu, f.State);
        f.Key(Engine.Inputs.KeyCode.Escape);
        f.RunFor(1.5);
        Assert.Equal(Enums.AppState.FrontMenu, f.State);

        // The whole road: the place, the timed mode, twenty minutes, a track, then the place's scene and its session.
        f.Click("CUSTOM MEDITATION");
        f.RunFor(1.5);
        Click(Upper(mountains.Name));
        // Looks the place up in a newly fetched menu, because the menu held above was closed on
        // the way back to the front menu. The place itself is still the same catalogue object, so
        // it is matched by reference.
        Click(Menu<EnvironmentMenu>().Buttons.Single(b => ReferenceEquals(b.ValueObject, chosen)).EnvironmentName!.text);
        Click("TIMED SESSION");
        f.Unhover();
        Click("20 MINUTES");
        Assert.Equal(Enums.AppState.MusicMenu, f.State);
        var track = Menu<MusicMenu>().SpawnedButtons[1].GetComponent<MusicButton>()!;
        f.Click(track.MusicName!.text);
        Assert.True(f.RunUntil(() => f.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene, 30), f.Tail());
        Assert.Equal(chosen.SceneBuildIndex(), f.ActiveSceneIndex);
        Assert.Same(track.ValueObject, AppManager.Session.MeditationSettings.MusicTrack);
        Assert.Equal(20, AppManager.Session.MeditationSettings.MeditationLength);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void APictureGrowsOnlyItselfUnderThePointerAndTheTracesGoToTheEngineLog()
    {
        var f = Boot();
        var menu = Open();
        // The pictures arrive after the buttons do, so the test waits for all of them before it
        // hovers over one.
        Assert.True(f.WaitFor(() => menu.Buttons.All(b => b.Image!.sprite != null)));
        var button = menu.Buttons[4];
        f.Hover(button.EnvironmentName!.text);
        f.RunFor(0.5);
        Assert.Equal(EnvironmentMenu.HoverScale, button.Image!.transform.localScale);
        // Only the picture may grow. The button, its name and the picture's parent keep a scale of
        // one.
        Assert.Equal(Vector3.One, button.transform.localScale);
        Assert.Equal(Vector3.One, button.EnvironmentName.transform.localScale);
        Assert.Equal(Vector3.One, button.Image.transform.parent!.localScale);
        f.Unhover();
        f.RunFor(0.5);
        Assert.Equal(Vector3.One, button.Image.transform.localScale);

        // The button's trace lines reach the engine's debug log only.
        foreach (var trace in new[] { "environment image file name is not null", "load and assign sprite", "successfully loaded sprite" })
        {
            Assert.True(f.Logged(trace), trace);
            Assert.DoesNotContain(f.Lines, l => l.Line.Contains(trace, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AHoveredCardDarkensItsNameOnTheWarmFillAndGivesTheLightNameBackWhenThePointerLeaves()
    {
        var f = Boot();
        var menu = Open();
        f.RunFor(1);
        var button = menu.Buttons[4];
        var name = button.EnvironmentName!;
        var shadow = button.EnvironmentNameShadow!;
        // Both colours are noted before the pointer arrives, since they are what must come back
        // once it leaves.
        var (light, under) = (name.color, shadow.color);

        f.Hover(name.text);
        f.RunFor(0.5);
        Assert.Equal(ContentButton.PressedLabelColor, name.color);
        Assert.False(shadow.enabled);
        // The other cards must keep their colour, which shows that the dark label belongs to the
        // hovered card alone.
        Assert.All(menu.Buttons.Where(b => b != button), b => Assert.Equal(light, b.EnvironmentName!.color));

        f.Unhover();
        f.RunFor(0.5);
        Assert.Equal(light, name.color);
        // The shadow is switched off during the hover, so its colour is compared as well as its
        // being on again.
        Assert.Equal(under, shadow.color);
        Assert.True(shadow.enabled);
    }

    [Fact]
    public void AScreenshotThePackLacksGivesOneWarningAndLeavesThePictureEmpty()
    {
        var f = Boot();
        var menu = Open();
        var made = f.Config.MenuElements.EnvironmentMenuButton.Instantiate(menu.Elements!.MainContentContainer!.transform)!;
        var button = made.GetComponent<EnvironmentMenuButton>()!;
        // A bare Environment carries no description and no download state, so the description
        // stays empty and the badge hidden. The translated name still shows, because it does not
        // depend on the picture.
        button.SetupButton(new Environment { ImageFileName = "no_such_screenshot", TranslationID = "environment_river_bend" });
        // Ten frames let the failed load come through, and they also show that the warning is not
        // repeated frame after frame.
        f.Frames(10);
        Assert.Null(button.Image!.sprite);
        Assert.Equal("RIVER BEND", button.EnvironmentName!.text);
        Assert.Equal("RIVER BEND", button.EnvironmentNameShadow!.text);
        Assert.Equal("", button.DescriptionName!.text);
        Assert.False(button.DownloadedImage!.gameObject.activeSelf);
        Assert.Equal(1, f.CountLines(Enums.LoggingLevel.Warning, "'no_such_screenshot'"));
    }

    [Fact]
    public void AViewShowsItsPlaceItsDescriptionAndTheBadgeWhenDownloaded()
    {
        var f = Boot();
        var menu = Open();
        var spot = f.Config.Spots.Spots.First();
        // Set before the button is set up with the spot, so that the badge has a downloaded place
        // to show.
        spot.IsDownloaded = true;
        var button = f.Config.MenuElements.EnvironmentMenuButton.Instantiate(menu.Elements!.MainContentContainer!.transform)!.GetComponent<EnvironmentMenuButton>()!;
        // Takes the spot instead of its Environment: the name then comes from the spot's
        // environment, and the description and the download mark from the spot itself.
        button.SetupButton(spot);
        Assert.True(f.WaitFor(() => button.Image!.sprite != null));
        Assert.Equal(Upper(spot.Environment.Name), button.EnvironmentName!.text);
        Assert.Equal(Upper(spot.SpotDescription), button.DescriptionName!.text);
        Assert.True(button.DownloadedImage!.gameObject.activeSelf);
    }

    /// <summary>
    /// The rows stand on both sides of a full page of nine. Ten places need 10 / 9 rounded up, so 2
    /// pages with 1 place on the last; 18 fill 2 pages exactly, and 19 start a third. Nine places
    /// fit on one page, which shows no page buttons.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 9)]
    [InlineData(10, 2, 1)]
    [InlineData(18, 2, 9)]
    [InlineData(19, 3, 1)]
    public void ThePageCountFollowsTheNumberOfPlaces(int places, int pages, int onLastPage)
    {
        var f = Boot();
        var all = f.Config.Spots.EnvironmentGroups[0].environments;
        // Repeats the shipped places until the number is reached: with twelve of them, 18 takes
        // all twelve and then the first six again. ToList must run before the Clear below, because
        // the lazy query would otherwise read the emptied list.
        var many = Enumerable.Range(0, places).Select(i => all[i % all.Count]).ToList();
        all.Clear();
        all.AddRange(many);
        var menu = Open();

        Assert.Equal(pages, menu.NumPageButtons);
        Assert.Equal(pages, menu.PageButtons.Count);
        Assert.Equal(pages > 1, ArrowWorks(menu.Elements!.LeftArrowButton));
        Assert.Equal(Math.Min(places, EnvironmentMenu.MaxSpotsPerPage), menu.Buttons.Count);
        // One step left from page 1 wraps to the last page. With a single page the menu stays on
        // page 1 and keeps its nine buttons.
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.LeftDirectional });
        f.Frames(2);
        Assert.Equal(pages > 1 ? pages : 1, menu.CurrentPageNumber);
        Assert.Equal(onLastPage, menu.Buttons.Count);
        // Counts the buttons under the container too, so cards of the page just left would be
        // noticed even if the menu's own list no longer held them.
        Assert.Equal(onLastPage, menu.Elements.MainContentContainer!.GetComponentsInChildren<EnvironmentMenuButton>().Count);
    }

    /// <summary>
    /// The steps are 0.05 over rows of three. From the top, index 14 is in row 4 and waits 0.2.
    /// From the bottom the row is counted back from the last: with nine elements index 5 is in row
    /// 1 of 0 to 2 and waits 0.05, while index 9 is in row 3 and gives -0.05. From the left the
    /// column is index % 3, so 11 waits 0.1. From the right it is counted back from the last column
    /// in use: of two elements the first waits 0.05, and a lone one 0.
    /// </summary>
    public static TheoryData<int, int, Enums.AnimateDirection, float> Delays => new()
    {
        { 0, 9, Enums.AnimateDirection.Top, 0f }, { 4, 9, Enums.AnimateDirection.Top, 0.05f }, { 8, 9, Enums.AnimateDirection.Top, 0.1f },
        { 9, 15, Enums.AnimateDirection.Top, 0.15f }, { 14, 15, Enums.AnimateDirection.Top, 0.2f },
        { 0, 9, Enums.AnimateDirection.Bottom, 0.1f }, { 5, 9, Enums.AnimateDirection.Bottom, 0.05f }, { 8, 9, Enums.AnimateDirection.Bottom, 0f },
        // Eighteen places, page button 2: list positions 9 to 17 against a page of nine (three rows).
        { 9, 9, Enums.AnimateDirection.Bottom, -0.05f }, { 12, 9, Enums.AnimateDirection.Bottom, -0.1f }, { 15 % 15, 9, Enums.AnimateDirection.Bottom, 0.1f },
        { 0, 9, Enums.AnimateDirection.Left, 0f }, { 7, 9, Enums.AnimateDirection.Left, 0.05f }, { 11, 3, Enums.AnimateDirection.Left, 0.1f },
        { 9, 9, Enums.AnimateDirection.Right, 0.1f }, { 10, 9, Enums.AnimateDirection.Right, 0.05f }, { 11, 9, Enums.AnimateDirection.Right, 0f },
        { 0, 2, Enums.AnimateDirection.Right, 0.05f }, { 1, 2, Enums.AnimateDirection.Right, 0f }, { 0, 1, Enums.AnimateDirection.Right, 0f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void ThePopInDelayFollowsTheRowOrColumnBySide(int index, int numElements, Enums.AnimateDirection direction, float seconds)
    {
        // Both menus must answer alike for the same input. Five decimals leave room for the
        // rounding of float steps.
        Assert.Equal(seconds, EnvironmentMenu.GetAnimateDelay(index, numElements, direction), 5);
        Assert.Equal(seconds, EnvironmentGroupsMenu.GetAnimateDelay(index, numElements, direction), 5);
    }

    [Fact]
    public void EveryPressOfTheRandomTabDrawsANewOrderWhileAGroupTabKeepsItsOwn()
    {
        var f = Boot();
        var menu = Open();
        string random = Upper(f.Config.DefaultObjects.RandomSpotCategory!.Name);
        // Seeding after the menu has opened gives the two presses a repeatable pair of draws, so
        // the test cannot fail because chance gave the same order twice.
        Rng.InitState(20261227);
        Click(random);
        // Copied, so that the next press cannot change the first order before the two are
        // compared.
        var first = menu.FilteredEnvironments.ToList();
        Click(random);
        var second = menu.FilteredEnvironments.ToList();
        Assert.NotEqual(first, second);
        // The second draw only changes the order: the places themselves stay the same.
        Assert.Equal(first.OrderBy(e => e.name), second.OrderBy(e => e.name));
        Assert.Equal(second.Take(9).Select(e => e.name), Shown(menu));
        Assert.True(menu.showingRandomTab);

        string beaches = Upper(f.Config.Spots.EnvironmentGroups.Single(g => g.name == "group.beaches").Name);
        Click(beaches);
        var group = Shown(menu);
        Click(beaches);
        Assert.Equal(group, Shown(menu));
        Assert.Equal(new[] { "environment.beach_sunset", "environment.tropical_lagoon" }, group);
    }

    [Fact]
    public void FavouritesShowByNameWithoutTheUnresolvedOnesAndAGroupingSavedThisRunAddsItsPlace()
    {
        var f = Boot(h =>
        {
            // The highest index is 3, so the numbered keys 1 to 3 below are the saved favourites.
            // The second names no place in the catalogue and is dropped without moving the others
            // out of order.
            h.Prefs.SetInt(Overlord.currentHighestFavoritedEnvironmentIndexKey, 3);
            // Stored as the translated names were shown (the table gives them in capitals).
            h.Prefs.SetString(Overlord.favoriteEnvironmentKey + 1, "MOONLIT LAKE");
            h.Prefs.SetString(Overlord.favoriteEnvironmentKey + 2, "A PLACE THAT LEFT");
            h.Prefs.SetString(Overlord.favoriteEnvironmentKey + 3, "BEACH AT SUNSET");
        });
        // Start-up keeps the saved order, 1 and then 3. Sorting by name happens only in the tab,
        // where BEACH AT SUNSET comes first.
        Assert.Equal(new[] { "environment.moonlit_lake", "environment.beach_sunset" }, f.Root.favoritedEnvironments.Select(e => e.name));
        var menu = Open();
        string favourites = Upper(f.Config.DefaultObjects.FavoritesTab.Name);
        Click(favourites);
        Assert.True(menu.showingFavoritesMenu);
        Assert.True(menu.TopButtons[^1].IsDisplayingAsPressed);
        Assert.Equal(new[] { "BEACH AT SUNSET", "MOONLIT LAKE" }, menu.Buttons.Select(b => b.EnvironmentName!.text));
        Assert.Empty(menu.PageButtons);

        // The pause menu's add-to-favourites saves the session's choice; the tab reads the groupings again on entry.
        var session = AppManager.Session.MeditationSettings;
        // The saved grouping is taken from the session, so the place, music, meditation and length
        // are all given known values before it is saved.
        session.Environment = Place(f, "environment.river_bend");
        session.MusicTrack = f.Root.noMusic;
        session.Meditation = null;
        session.MeditationLength = 15;
        f.Root.AddToFavorites();
        Click(Upper(f.Config.DefaultObjects.RandomSpotCategory!.Name));
        Assert.False(menu.showingFavoritesMenu);
        Click(favourites);
        Assert.Equal(new[] { "BEACH AT SUNSET", "MOONLIT LAKE", "RIVER BEND" }, menu.Buttons.Select(b => b.EnvironmentName!.text));
        // Only the grouping saved in this run counts here; the two places restored from
        // preferences are kept in favoritedEnvironments.
        Assert.Single(f.Root.savedFavorites);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void WithNoFavouritesTheTabShowsAnEmptyGridWithoutPageButtonsOrArrows()
    {
        var f = Boot();
        var menu = Open();
        Click(Upper(f.Config.DefaultObjects.FavoritesTab.Name));
        Assert.True(menu.showingFavoritesMenu);
        Assert.Empty(menu.Buttons);
        // The random tab filled this container first, so the check also shows that its cards were
        // removed and not merely dropped from the list.
        Assert.Empty(menu.Elements!.MainContentContainer!.GetComponentsInChildren<EnvironmentMenuButton>());
        Assert.Empty(menu.PageButtons);
        Assert.False(ArrowWorks(menu.Elements.LeftArrowButton));
        Assert.False(ArrowWorks(menu.Elements.RightArrowButton));
    }

    /// <summary>
    /// The kinds a saved grouping can take in this test. Timed has a length of 20 and no
    /// meditation, OpenEnded a length of 0 and no meditation, Audio a length of 0 and a meditation,
    /// so the length alone cannot tell the last two apart.
    /// </summary>
    public enum Grouping { Timed, OpenEnded, Audio }

    [Theory]
    [InlineData(Grouping.Timed)]
    [InlineData(Grouping.OpenEnded)]
    [InlineData(Grouping.Audio)]
    public void ASavedGroupingFillsTheSessionAndLoadsItsPlaceWithoutAnotherMenu(Grouping kind)
    {
        var f = Boot();
        var menu = Open();
        var place = Place(f, "environment.snowy_peaks");
        // Skips the silent entry, so that the description has the name of a real track to show.
        var track = f.Config.Music.MusicCategories[0].MusicTracks.First(t => !ReferenceEquals(t, f.Root.noMusic));
        var favorite = new Favorite
        {
            Environment = place,
            MusicTrack = track,
            Meditation = kind == Grouping.Audio ? f.Config.Meditations.Meditations[0] : null,
            MeditationLength = kind == Grouping.Timed ? 20 : 0,
        };
        // No screen spawns a grouping's button; one spawned into the menu (over the empty favourites tab) shows the
        // grouping and starts it.
        Click(Upper(f.Config.DefaultObjects.FavoritesTab.Name));
        var made = f.Config.MenuElements.FavoritesMenuButton.Instantiate(menu.Elements!.MainContentContainer!.transform)!;
        // Gives the object a name of its own, by which the click below finds it.
        made.name = "Saved Grouping";
        made.GetComponent<AnimatingObject>()!.AnimateIn(EnvironmentMenu.PopInSeconds, 0f, Engine.Tweens.Ease.OutBounce);
        var button = made.GetComponent<FavoritesMenuButton>()!;
        button.SetupButton(favorite);
        f.RunFor(1);
        string first = kind switch
        {
            Grouping.Timed => "20 " + f.Config.Localization.GetLocalizationString("timer_minutes"),
            Grouping.OpenEnded => f.Config.Localization.GetLocalizationString("timer_infinite"),
            _ => Upper(favorite.Meditation!.DisplayName),
        };
        Assert.Equal("SNOWY PEAKS", button.Title!.text);
        Assert.Equal(first + "\n" + Upper(track.DisplayName), button.Description!.text);
        Assert.Equal(button.Description.text, button.DescriptionShadow!.text);
        Assert.True(f.WaitFor(() => button.Image!.sprite != null));

        // Taken just before the click, since the end time is measured from the moment the grouping
        // starts. The tolerance of 0.05 minutes is three seconds.
        var now = Time.Now;
        f.Click("Saved Grouping");
        var session = AppManager.Session;
        var settings = session.MeditationSettings;
        Assert.Same(place, settings.Environment);
        Assert.Same(track, settings.MusicTrack);
        Assert.Same(favorite.Meditation, settings.Meditation);
        switch (kind)
        {
            case Grouping.Timed:
                Assert.InRange((settings.EndTime - now).TotalMinutes, 20 - 0.05, 20 + 0.05);
                Assert.Equal(20, settings.MeditationLength);
                break;
            case Grouping.OpenEnded:
                // A session without an end is stored as the latest possible time, with a length of
                // 0.
                Assert.Equal(DateTime.MaxValue, settings.EndTime);
                Assert.Equal(0, settings.MeditationLength);
                break;
        }
        // An open-ended grouping uses the timed mode as well. Only one with a meditation selects
        // the audio mode.
        Assert.Same(kind == Grouping.Audio ? f.Config.MeditationModes.GetAudioMode() : f.Config.MeditationModes.GetTimedMode(), session.SelectedMeditationMode);
        // The session is already filled while the state is still the menu's. One frame later the
        // menu is gone, and the next state waited for is the place itself.
        Assert.Equal(Enums.AppState.EnvironmentMenu, f.State);
        f.Frames(1);
        Assert.False(menu.IsAlive);
        Assert.True(f.RunUntil(() => f.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene, 30), f.Tail());
        Assert.Equal(place.SceneBuildIndex(), f.ActiveSceneIndex);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void AGroupingWithoutAPlaceIsRefusedAndOneWithoutMusicStartsWithNone()
    {
        var f = Boot();
        var menu = Open();
        // Kept so that the refusal can be shown to leave the session's place as it was.
        var before = AppManager.Session.MeditationSettings.Environment;
        // Sent straight to the menu, as a button would send its value, because a grouping without
        // a place is not offered on any tab.
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = new Favorite { MeditationLength = 10 } });
        f.Frames(2);
        Assert.True(menu.IsAlive);
        Assert.Same(before, AppManager.Session.MeditationSettings.Environment);
        Assert.Equal(1, f.CountLines(Enums.LoggingLevel.Warning, "The saved grouping has no environment"));

        var place = Place(f, "environment.river_bend");
        // A real track goes in first, so finding noMusic afterwards proves that the grouping
        // replaced it rather than that nothing had been chosen.
        AppManager.Session.MeditationSettings.MusicTrack = f.Config.Music.MusicCategories[0].MusicTracks.Last();
        menu.ReceiveInput(new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = new Favorite { Environment = place } });
        Assert.Same(f.Root.noMusic, AppManager.Session.MeditationSettings.MusicTrack);
        Assert.Equal(1, f.CountLines(Enums.LoggingLevel.Warning, "has no music track; it starts without music"));
        Assert.True(f.RunUntil(() => f.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene, 30), f.Tail());
        Assert.Equal(place.SceneBuildIndex(), f.ActiveSceneIndex);
    }

    [Fact]
    public void ALockedPlaceIsMissingFromTheRandomAndFirstGroupTabsUntilRestartAndShownInItsOwnGroup()
    {
        var f = Boot();
        var spots = f.Config.Spots;
        var river = spots.Spots.Single(s => s.Environment.name == "environment.river_bend");
        var lake = spots.Spots.Single(s => s.Environment.name == "environment.moonlit_lake");
        // Locked and unlocked again before the menu's first set-up: listed.
        spots.LockedSpots.Add(lake);
        spots.LockedSpots.Remove(lake);
        // Only this lock is still in force when the menu is first set up, so one place of the
        // twelve is missing and eleven remain.
        spots.LockedSpots.Add(river);
        var menu = Open();
        Assert.DoesNotContain(river.Environment, menu.FilteredEnvironments);
        Assert.Contains(lake.Environment, menu.FilteredEnvironments);
        Assert.Equal(11, menu.FilteredEnvironments.Count);
        Click(Upper(spots.EnvironmentGroups[0].Name));
        Assert.Equal(11, menu.FilteredEnvironments.Count);
        Assert.DoesNotContain(river.Environment, menu.FilteredEnvironments);
        // The lock does not reach the place's own group, where it stands beside the one that was
        // unlocked in time.
        Click(Upper(spots.EnvironmentGroups.Single(g => g.name == "group.rivers_and_lakes").Name));
        Assert.Equal(new[] { "MOONLIT LAKE", "RIVER BEND" }, menu.Buttons.Select(b => b.EnvironmentName!.text));

        // An achievement frees the spot after a set-up: the place stays away until the application starts again.
        spots.LockedSpots.Remove(river);
        f.Key(Engine.Inputs.KeyCode.Escape);
        f.RunFor(1.5);
        var again = Open();
        Assert.DoesNotContain(river.Environment, again.FilteredEnvironments);
        // Explains why unlocking is not enough: the set-up took the place out of the first group's
        // own list, and opening the menu again does not put it back.
        Assert.DoesNotContain(river.Environment, spots.EnvironmentGroups[0].environments);
        // The first host must go before the second boots, since both are reached through the same
        // static Overlord and AppManager. Clearing the field keeps Dispose from releasing the old
        // host again.
        f.Dispose();
        host = null;

        var restarted = Arrive();
        // This host is not kept in the field, so the using declaration is what releases it at the
        // end of the test.
        using var _ = restarted;
        Overlord.AppManager!.SwitchState(Enums.AppState.EnvironmentMenu, true, false, false);
        restarted.RunFor(1.5);
        Assert.Contains(Menu<EnvironmentMenu>().FilteredEnvironments, e => e.name == "environment.river_bend");
    }
}
