/*
 * Walks the screens that lead from the front menu to a loaded place, with clicks, hovers and
 * Escape sent through a booted TestHost. ChoosingRoadTests follows the audio, timed and favourites
 * roads forwards and back, and compares the session's choices with what was clicked.
 * ChoosingRoadLanguageTests walks the audio road once per language and checks the direction, the
 * wording and the fit of the texts. Both read labels from the screen shown at that moment and
 * click by them, so a host has to be booted first, and a menu must be fetched again after each
 * switch of screen.
 */
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>
/// The roads of choosing a meditation across screens, as a returning user walks them from the front menu with the
/// pointer through the real raycaster and with Escape, on the shipped catalogue: the custom audio and timed roads to a
/// loaded place, the favourites' jump, the walk back, and the audio road in every language.
/// </summary>
public sealed class ChoosingRoadTests : IDisposable
{
    /// <summary>Time for a switch, the menu's entry and its buttons' pop-in.</summary>
    private const double Settle = 1.5;

    /// <summary>
    /// Stays null until Boot runs, and the helpers below use it unchecked, so each test calls Boot
    /// first; Dispose copes with a test that failed before that.
    /// </summary>
    private TestHost? host;

    public void Dispose() => host?.Dispose();

    private TestHost Boot(SystemLanguage language = SystemLanguage.English, DateTime? now = null)
    {
        host = new TestHost(new HostOptions { Onboarded = true, Language = language, Now = now });
        host.BootToFirstState();
        // An onboarded user starts at the front menu; checking it here keeps a failed boot from
        // looking like a failed walk.
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        return host;
    }

    /// <summary>
    /// Reads the menu spawned last, so a reference kept across a switch belongs to the former
    /// screen. Asking for the wrong screen throws with the name of the type, which tells where a
    /// walk went astray.
    /// </summary>
    private static T Menu<T>() where T : Component =>
        Overlord.AppManager!.LastSpawnedMenu?.GetComponent<T>() ?? throw new InvalidOperationException($"The screen shown is no {typeof(T).Name}.");

    private AudioManager Audio => host!.Root.AudioManager!;

    /// <summary>Clicks the element reading the text, takes the pointer away and lets the next screen settle.</summary>
    private void Click(string text)
    {
        host!.Click(text);
        // A pointer left in place could hover whatever the next screen puts there and, on the
        // series or music menu, start a preview.
        host.Unhover();
        host.RunFor(Settle);
    }

    private void Escape(Enums.AppState expected)
    {
        host!.Key(KeyCode.Escape);
        host.RunFor(Settle);
        // The expected state is checked only after the settling time, when the switch is over.
        Assert.Equal(expected, host.State);
    }

    /// <summary>
    /// The label comes from the button itself, so the walk needs no fixed wording. Single throws if
    /// no active button, or more than one, has the type.
    /// </summary>
    private static string FrontLabel(Enums.FrontMenuButtonType type) =>
        EngineObject.FindAll<FrontMenuButton>().Single(b => b.FrontMenuButtonType == type && b.gameObject.activeInHierarchy)
            .GetComponentInChildren<Text>()!.text;

    private static MeditationModeMenuButton ModeButton(Mode mode) =>
        Menu<MeditationModesMenu>().Buttons.Single(b => ((MeditationMode)b.ValueObject!).Mode == mode);

    /// <summary>
    /// OfType passes over content buttons of other kinds, and the category is matched as an object,
    /// so the label plays no part in finding the button.
    /// </summary>
    private static string CategoryLabel(MeditationCategory category) =>
        Menu<MeditationCategoriesMenu>().SpawnedContentButtons.OfType<MeditationCategoryButton>()
            .Single(b => ReferenceEquals(b.ValueObject, category)).Name!.text;

    private static string MeditationLabel(Meditation meditation) =>
        Menu<MeditationSeriesMenu>().SpawnedMeditationButtons.Select(b => b.GetComponent<MeditationButton>()!)
            .Single(b => ReferenceEquals(b.Meditation, meditation)).Label!.text;

    private static string TrackLabel(MusicTrack track) =>
        Menu<MusicMenu>().SpawnedButtons.Select(b => b.GetComponent<MusicButton>()!)
            .Single(b => ReferenceEquals(b.ValueObject, track)).MusicName!.text;

    /// <summary>The moonlit lake's card, turning the pages of the shuffled first tab until it shows.</summary>
    private EnvironmentMenuButton Lake()
    {
        var menu = Menu<EnvironmentMenu>();
        // The page shown is searched before the arrow is pressed, which covers three pages; the 40
        // frames after a turn let the next page come in.
        for (int page = 0; page < 3; page++)
        {
            var lake = menu.Buttons.SingleOrDefault(b => ((Environment)b.ValueObject!).SceneBuildIndex() == 12);
            if (lake != null) return lake;
            menu.ClickedRightArrow();
            host!.Frames(40);
        }
        throw new InvalidOperationException("the moonlit lake is on no page of the place menu");
    }

    /// <summary>From the front menu through custom and the moonlit lake to the mode menu.</summary>
    private void WalkToTheModes()
    {
        Click(FrontLabel(Enums.FrontMenuButtonType.CustomMeditation));
        Assert.Equal(Enums.AppState.EnvironmentMenu, host!.State);
        Click(Lake().EnvironmentName!.text);
        // A state check after each click makes a broken walk fail at the step that broke.
        Assert.Equal(Enums.AppState.MeditationModesMenu, host.State);
    }

    private void AssertLoadedInSpot(int scene)
    {
        var f = host!;
        // Both conditions are needed, because the InSpot state by itself does not say that the
        // scene has finished loading.
        Assert.True(f.RunUntil(() => f.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene, 30), "the place did not load: " + f.Tail());
        f.RunFor(2);
        Assert.Equal(scene, f.ActiveSceneIndex);
        // The scene-entry transition shows the place at 5.1 s.
        Assert.True(f.RunUntil(() => f.Root.currentSceneParent!.activeSelf, 5), "the place was not shown: " + f.Tail());
    }

    [Fact]
    public void TheAudioRoadWalksEveryScreenForwardToTheChosenPlaceWithTheWholeChoice()
    {
        var f = Boot();
        var table = f.Config.Localization;
        WalkToTheModes();
        Assert.Equal("environment.moonlit_lake", AppManager.Session.MeditationSettings.Environment?.name);
        // The order counts here as well: audio comes before timed.
        Assert.Equal(new[] { Mode.Audio, Mode.Timed }, Menu<MeditationModesMenu>().Buttons.Select(b => ((MeditationMode)b.ValueObject!).Mode));
        Click(ModeButton(Mode.Audio).Description!.text);

        // The categories: five in name order under two tabs, on three pages whose arrows wrap.
        Assert.Equal(Enums.AppState.MeditationCategoriesMenu, f.State);
        var categories = Menu<MeditationCategoriesMenu>();
        var names = categories.Categories.Select(c => c.Name).ToList();
        Assert.Equal(5, names.Count);
        Assert.Equal(names.OrderBy(n => n, LanguageCulture.NameOrder), names);
        Assert.Equal(2, categories.TopButtons.Count);
        Assert.Equal(3, categories.PageButtons.Count);
        // The menu opens on page 1, so three presses of the same arrow go to 2, to 3 and round to
        // 1 again. The pointer stays on the arrow meanwhile, and so the plain host click is used.
        foreach (int page in new[] { 2, 3, 1 })
        {
            f.Click("RightArrowButton");
            f.RunFor(0.6);
            Assert.Equal(page, categories.CurrentPageNumber);
        }
        f.Unhover();
        f.RunFor(1);
        // All five buttons exist at once although the menu spreads them over three pages.
        Assert.Equal(5, categories.SpawnedContentButtons.Count);
        var category = categories.Categories.Single(c => c.TranslationID == "category_foundations");
        Click(CategoryLabel(category));
        Assert.Equal(Enums.AppState.MeditationSeriesMenu, f.State);

        // Back from the series returns to the categories; the same choice leads on again.
        Escape(Enums.AppState.MeditationCategoriesMenu);
        Click(CategoryLabel(category));
        Assert.Equal(Enums.AppState.MeditationSeriesMenu, f.State);
        // The session must hold the very category object that was clicked, not just an equal one.
        Assert.Same(category, AppManager.Session.SelectedMeditationCategory);

        // The series menu opens on its default series; a hover previews, and a late off-hover of another leaves it.
        var series = Menu<MeditationSeriesMenu>();
        Assert.Same(MeditationSeriesMenu.DefaultSeries(series.Series), series.CurrentSeries);
        var first = series.CurrentSeries!.Meditations[0];
        var second = series.CurrentSeries.Meditations[1];
        f.Hover(MeditationLabel(first));
        // The pointer goes straight from one meditation to the next, and the preview has to follow
        // to the second.
        f.Hover(MeditationLabel(second));
        Assert.Same(second, series.CurrentMeditation);
        Assert.True(Audio.MeditationPreview!.isPlaying);
        // The clip's name is looked for inside the path, since the path holds more than the name.
        Assert.Contains(Audio.MeditationPreview.clip!.name, second.PreviewClipPath);
        Assert.Equal("PreviewingMeditation", Audio.Mixer!.CurrentSnapshot!.name);
        // The pointer has already left the first meditation, so its late off-hover is handed to
        // the input handler directly. It must not stop the preview that now belongs to the second.
        Overlord.InputHandler!.ProvideLocalInput(Enums.InputType.OffHoverWithValue, first, null, true);
        f.Frames(1);
        Assert.True(Audio.MeditationPreview.isPlaying);
        f.Unhover();
        // Leaving the meditation that is being previewed does stop the sound.
        Assert.False(Audio.MeditationPreview.isPlaying);

        // The series information: the category's title and description, and Back to the series.
        Click("MeditationSeriesInfoButton");
        Assert.Equal(Enums.AppState.MeditationSeriesInfo, f.State);
        var info = Menu<MeditationSeriesInfoMenu>();
        Assert.Equal(table.GetLocalizationString("navigation_meditation_series_info_menu_title"), info.Elements!.HeaderText!.Text!.text);
        Assert.Equal(category.Name, info.meditationSeriesInfoMenuObjectsHolder!.descriptionTitle!.text);
        Assert.Equal(category.Description, info.meditationSeriesInfoMenuObjectsHolder.description!.text);
        Escape(Enums.AppState.MeditationSeriesMenu);

        // Choosing a meditation stops its preview and rewinds the meditation's source.
        series = Menu<MeditationSeriesMenu>();
        var meditation = series.CurrentSeries!.Meditations[1];
        string label = MeditationLabel(meditation);
        f.Hover(label);
        Assert.True(Audio.MeditationPreview.isPlaying);
        // The source is moved away from the start first; otherwise a time of 0 after the click
        // would prove nothing about rewinding.
        Audio.MeditationAudio!.time = 12f;
        Click(label);
        Assert.False(Audio.MeditationPreview.isPlaying);
        Assert.Equal(0f, Audio.MeditationAudio.time);
        Assert.Equal(Enums.AppState.MusicMenu, f.State);

        // The music: no music first, tabs of the categories by name, then favourites and streaming; a hover previews.
        var music = Menu<MusicMenu>();
        Assert.Same(f.Root.noMusic, music.SpawnedButtons[0].GetComponent<MusicButton>()!.ValueObject);
        // The expected tabs are put together from the configuration: categories in name order,
        // then the two fixed tabs. Casting to object lets them share a sequence with tabs of other
        // types.
        var tabs = f.Config.Music.MusicCategories.OrderBy(c => c.Name, LanguageCulture.NameOrder).Cast<object>()
            .Append(f.Config.DefaultObjects.FavoritesTab).Append(f.Config.DefaultObjects.SpotifyTab);
        Assert.Equal(tabs, music.TopButtons.Select(t => t.ValueObject));
        // Button 0 is the no-music choice, so button 2 holds a real track.
        var track = (MusicTrack)music.SpawnedButtons[2].GetComponent<MusicButton>()!.ValueObject!;
        f.Hover(TrackLabel(track));
        Assert.True(Audio.MusicPreview!.isPlaying);
        Assert.Equal(track.PreviewClipFileName, Audio.MusicPreview.clip!.name);
        // The plain host click returns without the settling time, so the preview is checked
        // straight after the choice, before the place has loaded.
        f.Click(TrackLabel(track));
        Assert.False(Audio.MusicPreview.isPlaying);

        // The place loads and holds the whole choice.
        AssertLoadedInSpot(12);
        var session = AppManager.Session;
        // The mode is held twice, in the session and in its settings, and both must agree once the
        // place is open.
        var settings = session.MeditationSettings;
        Assert.Equal("environment.moonlit_lake", settings.Environment?.name);
        Assert.Same(meditation, settings.Meditation);
        Assert.Same(track, settings.MusicTrack);
        Assert.Same(category, session.SelectedMeditationCategory);
        Assert.Equal(Mode.Audio, session.SelectedMeditationMode?.Mode);
        Assert.Equal(Mode.Audio, settings.MeditationMode?.Mode);
        Assert.Equal(Enums.MeditationEventType.CustomMeditation, session.MeditationEventType);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void EscapeWalksTheAudioRoadBackFromTheMusicMenuToTheFrontMenu()
    {
        var f = Boot();
        WalkToTheModes();
        Click(ModeButton(Mode.Audio).Description!.text);
        var category = Menu<MeditationCategoriesMenu>().Categories[0];
        Click(CategoryLabel(category));
        Click(MeditationLabel(Menu<MeditationSeriesMenu>().CurrentSeries!.Meditations[0]));
        Assert.Equal(Enums.AppState.MusicMenu, f.State);

        // Back from the music menu leads to the categories and passes over the series screen,
        // although the way forward went through it.
        Escape(Enums.AppState.MeditationCategoriesMenu);
        Escape(Enums.AppState.MeditationModesMenu);
        Escape(Enums.AppState.EnvironmentMenu);
        Escape(Enums.AppState.FrontMenu);
        Assert.NotNull(Menu<FrontMenu>());
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void TheTimedRoadFromTheFrontMenuGoesBackFromTheMusicToTheTimerAndOnToItsPlace()
    {
        var f = Boot(now: new DateTime(2026, 12, 27, 23, 45, 0, DateTimeKind.Local));
        WalkToTheModes();
        Click(ModeButton(Mode.Timed).Description!.text);
        Assert.Equal(Enums.AppState.TimerMenu, f.State);
        Click("20 MINUTES");
        Assert.Equal(Enums.AppState.MusicMenu, f.State);

        // The real music menu's Back goes to the timer, whose Back goes to the modes.
        Escape(Enums.AppState.TimerMenu);
        Escape(Enums.AppState.MeditationModesMenu);
        // Going forward again after the walk back shows that the choices can be made a second time
        // and still lead to the place.
        Click(ModeButton(Mode.Timed).Description!.text);
        Click("20 MINUTES");
        Assert.Equal(Enums.AppState.MusicMenu, f.State);
        // Button 0 means no music, so button 1 is the first real track.
        var track = (MusicTrack)Menu<MusicMenu>().SpawnedButtons[1].GetComponent<MusicButton>()!.ValueObject!;
        f.Click(TrackLabel(track));

        AssertLoadedInSpot(12);
        var settings = AppManager.Session.MeditationSettings;
        // A timed sitting has a length in place of a meditation, so the meditation has to be empty
        // and the length the 20 minutes clicked.
        Assert.Null(settings.Meditation);
        Assert.Equal(20, settings.MeditationLength);
        Assert.Same(track, settings.MusicTrack);
        Assert.Equal(Mode.Timed, AppManager.Session.SelectedMeditationMode?.Mode);
        Assert.Equal(Enums.MeditationEventType.CustomMeditation, AppManager.Session.MeditationEventType);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void AFavouriteChosenOnTheRoadJumpsToTheMusicMenuWhoseBackReturnsToTheCategories()
    {
        var f = Boot();
        var all = f.Config.Meditations.Meditations;
        // The favourites are set before the categories menu is opened, so that it finds them when
        // it is built.
        f.Root.favoritedMeditations = new List<Meditation> { all[3], all[0], all[7] };
        WalkToTheModes();
        Click(ModeButton(Mode.Audio).Description!.text);
        // The tab shows its name in capitals, and the click has to match the text as shown.
        Click(f.Config.DefaultObjects.FavoritesTab.Name.ToUpperInvariant());
        var categories = Menu<MeditationCategoriesMenu>();
        Assert.True(categories.showingFavoritesScreen);
        // The favourite is taken from the menu's own list, so the test does not depend on the
        // order in which the menu sorts the three.
        var favourite = categories.FavoritedMeditations[1];

        Click(favourite.ButtonLabel);

        // Choosing a favourite settles the meditation at once, so the series screen is passed
        // over.
        Assert.Equal(Enums.AppState.MusicMenu, f.State);
        Assert.Same(favourite, AppManager.Session.MeditationSettings.Meditation);
        Assert.Equal(Enums.MenuAccessPath.FrontMenu, AppManager.AppState.MenuAccessPath);
        Escape(Enums.AppState.MeditationCategoriesMenu);
        Assert.Empty(f.Errors());
    }
}

/// <summary>The custom audio road walked with the pointer in each of the seven languages.</summary>
public sealed class ChoosingRoadLanguageTests
{
    /// <summary>
    /// Each entry becomes a test run of its own with a freshly booted host.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages => new()
    {
        SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Spanish,
        SystemLanguage.Chinese, SystemLanguage.Japanese, SystemLanguage.Arabic,
    };

    /// <summary>
    /// Looks at the screen spawned last and throws if it is of another type, so it has to be called
    /// again after every switch.
    /// </summary>
    private static T Menu<T>() where T : Component =>
        Overlord.AppManager!.LastSpawnedMenu?.GetComponent<T>() ?? throw new InvalidOperationException($"The screen shown is no {typeof(T).Name}.");

    /// <summary>Every shown, non-empty text under the menu lies inside its box.</summary>
    private static void AssertFits(Component menu, string where)
    {
        foreach (var text in menu.GetComponentsInChildren<Text>())
        {
            // Hidden and empty texts are passed over, as nobody sees them and they may have no
            // proper layout.
            if (text.text.Length == 0 || !text.gameObject.activeInHierarchy) continue;
            var layout = text.Layout();
            var box = text.rectTransform.rect;
            Assert.False(layout.Truncated, $"{where}: '{text.text}' ({text.name}) is cut off");
            // One unit of slack allows for rounding in the measured size; a text cut off to fit
            // its box would pass here, which is why Truncated is checked first.
            Assert.True(layout.Width <= box.width + 1f && layout.Height <= box.height + 1f,
                $"{where}: '{text.text}' ({text.name}) takes {layout.Width}x{layout.Height} in a {box.width}x{box.height} box");
        }
    }

    /// <summary>Every shown label the table fills under the menu reads the table's text for its id.</summary>
    private static void AssertTableTexts(Component menu, LocalizationConfig table, string where)
    {
        // A label's id can depend on the edition, so it is asked for with the edition of the
        // selected configuration.
        var edition = Overlord.Instance!.SelectedConfig!.AppInformation.StillwendVersion;
        foreach (var localizer in menu.GetComponentsInChildren<TextLocalizer>())
        {
            var text = localizer.GetComponent<Text>();
            if (text == null || !text.gameObject.activeInHierarchy) continue;
            Assert.Equal(table.GetLocalizationString(localizer.IdFor(edition)), text.text);
            // An empty entry in the table would match an empty label, so equality alone is not
            // enough.
            Assert.False(string.IsNullOrEmpty(text.text), $"{where}: '{text.name}' is empty");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheAudioRoadShowsTheTablesTextsThatFitTheirBoxesInEveryLanguage(SystemLanguage language)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true, Language = language });
        host.BootToFirstState();
        var table = host.Config.Localization;
        bool rightToLeft = language == SystemLanguage.Arabic;

        void Click(string text)
        {
            host.Click(text);
            host.Unhover();
            host.RunFor(1.5);
        }

        // Checks one settled screen: its state, its mirroring, which only Arabic has, its header,
        // and then all its texts. The type parameter also tests which menu was spawned, since Menu
        // throws on another one.
        void Screen<T>(Enums.AppState state, string? headerId) where T : ContentMenu
        {
            Assert.Equal(state, host.State);
            var menu = Menu<T>();
            Assert.Equal(rightToLeft, menu.IsMirrored);
            if (headerId != null) Assert.Equal(table.GetLocalizationString(headerId), menu.Elements!.HeaderText!.GetComponent<Text>()!.text);
            // Only onboarding skips: no screen of this road offers it.
            Assert.False(menu.Elements!.SkipButton!.activeInHierarchy, $"{state} shows a skip button");
            AssertFits(menu, state.ToString());
            AssertTableTexts(menu, table, state.ToString());
        }

        // The front menu: its labels are the table's, fit, and read from the right in Arabic.
        var front = Menu<FrontMenu>();
        var labels = front.GetComponentsInChildren<TextLocalizer>().Select(l => l.GetComponent<Text>()!)
            .Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0).ToList();
        Assert.NotEmpty(labels);
        foreach (var id in new[] { "front_menu_quick_meditation", "front_menu_quick_relaxation", "front_menu_custom_meditation" })
            Assert.Contains(labels, t => string.Equals(t.text, table.GetLocalizationString(id), StringComparison.CurrentCultureIgnoreCase));
        foreach (var label in labels)
            foreach (var line in label.Layout().Lines.ToArray())
                Assert.True(line.RightToLeft == rightToLeft, $"'{label.text}' ({label.name}) lays out {(line.RightToLeft ? "right to left" : "left to right")}");
        AssertFits(front, "FrontMenu");
        AssertTableTexts(front, table, "FrontMenu");
        string custom = EngineObject.FindAll<FrontMenuButton>().Single(b => b.FrontMenuButtonType == Enums.FrontMenuButtonType.CustomMeditation)
            .GetComponentInChildren<Text>()!.text;

        Click(custom);
        Screen<EnvironmentMenu>(Enums.AppState.EnvironmentMenu, "environment_header");
        // Any place will do for checking texts, so the first card is taken without looking for a
        // certain one.
        Click(Menu<EnvironmentMenu>().Buttons[0].EnvironmentName!.text);
        Screen<MeditationModesMenu>(Enums.AppState.MeditationModesMenu, "meditation_mode_header");
        Click(Menu<MeditationModesMenu>().Buttons.Single(b => ((MeditationMode)b.ValueObject!).Mode == Mode.Audio).Description!.text);
        Screen<MeditationCategoriesMenu>(Enums.AppState.MeditationCategoriesMenu, "meditation_series_header");
        Click(((MeditationCategoryButton)Menu<MeditationCategoriesMenu>().SpawnedContentButtons[0]).Name!.text);
        Screen<MeditationSeriesMenu>(Enums.AppState.MeditationSeriesMenu, "meditation_series_header");
        Click("MeditationSeriesInfoButton");
        Screen<MeditationSeriesInfoMenu>(Enums.AppState.MeditationSeriesInfo, "navigation_meditation_series_info_menu_title");
        // Escape leads from the information back to the series menu, which is then read afresh for
        // its first meditation.
        host.Key(KeyCode.Escape);
        host.RunFor(1.5);
        var meditation = Menu<MeditationSeriesMenu>().SpawnedMeditationButtons[0].GetComponent<MeditationButton>()!;
        Click(meditation.Label!.text);
        Screen<MusicMenu>(Enums.AppState.MusicMenu, "music_header");
        var track = Menu<MusicMenu>().SpawnedButtons[1].GetComponent<MusicButton>()!;
        // This click starts the loading of the place, so the wait for it follows at once instead
        // of the usual settling time.
        host.Click(track.MusicName!.text);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene, 30), host.Tail());

        // A text missing from the table is logged as a warning and would not show up among the
        // errors, so warnings are searched separately over the whole walk.
        Assert.DoesNotContain(host.At(Enums.LoggingLevel.Warning), l => l.Contains("Missing translation", StringComparison.Ordinal));
        Assert.Empty(host.Errors());
    }
}
