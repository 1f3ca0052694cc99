/*
 * Opens the pause menu over a session in the lake and checks what the panel shows, where its
 * inputs lead and what reaches the session and the stored preferences. Paused boots, loads the
 * place and switches straight into the pause state; PausedByStart resumes from there and pauses
 * again with the Start button; Reopen brings up a new panel, which is how a test sees changed
 * session values. Send delivers an input and lets 1.5 s pass, so the new state can be read
 * straight after it. The session and the pause flag are static, so Dispose has to clear up between
 * tests.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Sessions;

/// <summary>
/// The pause menu of a session in the moonlit lake, opened by the switch into its state: what it shows, its input
/// table, its change roads with the pause access path, and the favourite toggles across a language change.
/// </summary>
public sealed class PauseMenuTests : IDisposable
{
    private TestHost? host;

    /// <summary>
    /// Several tests end inside the menu and leave the static pause flag set, so it is cleared here
    /// along with the host.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        PauseMenu.ResetPaused();
    }

    /// <summary>
    /// Read from the live root at each use and not cached. It throws before the boot, so Lake,
    /// LovingKindness and Track must not be touched until the host has booted either.
    /// </summary>
    private static Config Config => Overlord.Instance!.SelectedConfig!;

    /// <summary>
    /// Found by its translation id and not by its displayed name, because one test switches to
    /// French and still needs the same place. Single throws if the id is missing from the first
    /// group or stands there twice.
    /// </summary>
    private static Environment Lake => Config.Spots.EnvironmentGroups[0].environments.Single(e => e.TranslationID == "environment_moonlit_lake");

    private static Meditation LovingKindness => Config.Meditations.GetMeditationByFileName("loving_kindness_01.mp3")!;

    private static MusicTrack Track(int i) => Config.Music.MusicCategories[0].MusicTracks[i];

    /// <summary>Boots a returning user, loads the lake with the choice the caller makes, then opens the pause menu.</summary>
    private PauseMenu Paused(Action<Session>? choose = null)
    {
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var session = AppManager.Session;
        session.SetMeditationSettingValue(Lake);
        // Runs after the place is set, so a caller may still change it. A caller that passes a
        // choice gets no default narration or music and has to set what its test needs.
        if (choose != null) choose(session);
        else
        {
            session.SetMeditationSettingValue(LovingKindness);
            session.SetMeditationSettingValue(Track(0));
        }
        var app = Overlord.AppManager!;
        app.LoadScene(Lake.SceneBuildIndex(), null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 20), host.Tail());
        // Cleared so that a later resume does not take the lake for a newly chosen place: with the
        // mark set, the resume starts the session afresh, which would spoil the tests of a plain
        // resume.
        session.DidEnvironmentChange = false;
        // The place's own fade from black is over, and the session's start (its 10-s call) has opened pausing.
        host.RunFor(5);
        Assert.True(host.RunUntil(() => app.CanPause(false), 10), host.Tail());
        return Reopen();
    }

    /// <summary>As <see cref="Paused"/>, then resumed and paused as the user pauses: Start in the running session.</summary>
    private PauseMenu PausedByStart()
    {
        // Paused enters the state directly, without the Start button. Tests that look at the
        // narration across a pause use this longer road, after which the narration source is
        // expected to be stopped.
        Paused();
        Send(Enums.InputType.Confirm);
        host!.RunFor(2.5);
        host.Press(VrInput.Button.Start);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        return Overlord.AppManager!.LastSpawnedMenu?.GetComponent<PauseMenu>() ?? throw new InvalidOperationException("No pause menu is up.\n" + host.Tail());
    }

    private PauseMenu Reopen()
    {
        // Switching into the pause state while already in it builds a new panel from the session's
        // present values. A panel taken before this call is then out of date, so callers should go
        // on with the returned one.
        Overlord.AppManager!.SwitchState(Enums.AppState.PauseMenu, true, false, false);
        host!.RunFor(1.5);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        return Overlord.AppManager.LastSpawnedMenu?.GetComponent<PauseMenu>() ?? throw new InvalidOperationException("No pause menu is up.\n" + host.Tail());
    }

    private void Send(Enums.InputType type, object? value = null)
    {
        // The wait gives the state switch and the fade time to finish. A test that measures time
        // has to count these 1.5 s for each input it sends.
        Overlord.InputHandler!.ProvideLocalInput(type, value, null, true);
        host!.RunFor(1.5);
    }

    private static string Label(GameObject? button) => button!.GetComponent<PauseMenuButton>()!.text!.text;

    /// <summary>
    /// The text drops whole days, folds hours into minutes and stops at zero. One day, 5 min and 3
    /// s reads 5:03; 65 min and 30 s reads 65:30, not 1:05:30; minus 1 s and minus 3 days both read
    /// 0:00. Seconds are padded to two digits, minutes are not.
    /// </summary>
    [Theory]
    [InlineData(0, 65, 30, "65:30")]
    [InlineData(0, 0, 59, "0:59")]
    [InlineData(0, 9, 5, "9:05")]
    [InlineData(0, 65, 3, "65:03")]
    [InlineData(0, 75, 0, "75:00")]
    [InlineData(0, 0, 0, "0:00")]
    [InlineData(0, 0, -1, "0:00")]
    [InlineData(-3, 0, 0, "0:00")]
    [InlineData(1, 5, 3, "5:03")]
    public void TheRemainingTimeCountsWholeMinutesAndHoursButNoDays(int days, int minutes, int seconds, string expected)
    {
        // Ten minutes before midnight, so that the 65-minute and 75-minute rows end on the next
        // day. The result has to come from the difference of the two times and not from their
        // clock fields.
        var now = new DateTime(2026, 12, 27, 23, 50, 0);
        Assert.Equal(expected, PauseMenu.RemainingTimeText(now + new TimeSpan(days, 0, minutes, seconds), now));
    }

    [Fact]
    public void AnAudioSessionShowsThePlaceTheMeditationWithItsIconAndTheMusic()
    {
        var menu = Paused();

        Assert.True(PauseMenu.IsPaused);
        Assert.Equal("MOONLIT LAKE", menu.EnvironmentText!.text);
        Assert.Equal(menu.EnvironmentText.text, menu.EnvironmentTextShadow!.text);
        Assert.Equal(LovingKindness.DisplayName.ToUpperInvariant(), menu.MeditationText!.text);
        Assert.Equal(Track(0).DisplayName.ToUpperInvariant(), menu.MusicText!.text);
        Assert.True(menu.MeditationButton!.activeSelf);
        Assert.False(menu.TimerButton!.activeSelf);
        Assert.False(menu.MeditationSeriesInfoButton!.activeSelf);
        Assert.False(menu.FavoritesButton!.activeSelf);
        Assert.False(menu.MeditationImage!.gameObject.activeSelf);
        // An implication written as an or: if the category has an icon, something must have been
        // spawned under the icon spot; without one the spot may stay empty.
        Assert.True(menu.MeditationIconSpot!.transform.childCount > 0 || !LovingKindness.MeditationCategory.Icon.IsSet);
        Assert.True(menu.MusicImage!.gameObject.activeSelf);
        Assert.False(menu.NoMusicImage!.gameObject.activeSelf);
        Assert.False(menu.TimerValueText!.gameObject.activeSelf);
        Assert.Equal("FAVOURITE", Label(menu.FavoriteMeditationButton));
        Assert.Empty(host!.Errors());
    }

    [Fact]
    public void ThePanelFadesInFromThePausesBlackAndNeverFlashesAClearView()
    {
        Paused();
        var app = Overlord.AppManager!;
        Assert.True(host!.FadeAlpha == 0f && !Overlord.ScreenFader!.IsFading, $"alpha {host.FadeAlpha} fading {Overlord.ScreenFader!.IsFading}");
        app.SwitchState(Enums.AppState.PauseMenu, true, false, false);
        // The view was clear, so opening a panel must not start a fade from black; a few frames
        // are enough to show one.
        host!.Frames(3);
        Assert.Equal(0f, host.FadeAlpha);

        // Makes the view black as a pause would; the 0.3 s after it let this 0.1 s fade finish, so
        // the panel opens on full black.
        Overlord.ScreenFader!.Fade(0f, 1f, 0.1f);
        host.RunFor(0.3);
        app.SwitchState(Enums.AppState.PauseMenu, true, false, false);
        host.RunFor(0.5);
        // About half dark after 0.5 s and clear after 1.2 s fits a fade-in of about one second.
        Assert.InRange(host.FadeAlpha, 0.3f, 0.7f);
        host.RunFor(0.7);
        Assert.Equal(0f, host.FadeAlpha);
    }

    [Fact]
    public void ATimedSessionShowsItsTimeLeftAndLengthAndAnOpenEndedOneItsMark()
    {
        var menu = Paused(s =>
        {
            // The setter is overloaded by type: a DateTime sets the end, an int the length in
            // minutes, and the last call the music.
            s.SetMeditationSettingValue(Engine.Runtime.Time.Now.AddMinutes(20));
            s.SetMeditationSettingValue(20);
            s.SetMeditationSettingValue(Overlord.Instance!.noMusic);
        });
        // The half second keeps the seconds at 5 while the panel is built: 12:05.5 is cut down to
        // 12:05. The text is read 1.5 s later and must still say 12:05, because the panel takes
        // the time when it opens and does not count down.
        AppManager.Session.MeditationSettings.EndTime = Engine.Runtime.Time.Now.AddMinutes(12).AddSeconds(5.5);
        menu = Reopen();

        Assert.True(menu.TimerButton!.activeSelf);
        Assert.False(menu.MeditationButton!.activeSelf);
        Assert.Equal("12:05", menu.TimerValueText!.text);
        Assert.Equal("12:05", menu.TimerValueTextShadow!.text);
        Assert.True(menu.TimerValueText.gameObject.activeSelf);
        Assert.False(menu.TimerImage!.gameObject.activeSelf);
        Assert.Equal("20 MINUTE MEDITATION", menu.TimerBottomText!.text);
        Assert.Equal("NO MUSIC", menu.MusicText!.text);
        Assert.True(menu.NoMusicImage!.gameObject.activeSelf);
        Assert.False(menu.MusicImage!.gameObject.activeSelf);

        // The end passed while paused: the next panel shows 0:00.
        AppManager.Session.MeditationSettings.EndTime = Engine.Runtime.Time.Now.AddSeconds(-30);
        Assert.Equal("0:00", Reopen().TimerValueText!.text);

        // DateTime.MaxValue as the end marks a session without one; the panel then shows an image
        // in place of the time and its label.
        AppManager.Session.SetMeditationSettingValue(DateTime.MaxValue);
        var open = Reopen();
        Assert.True(open.TimerImage!.gameObject.activeSelf);
        Assert.False(open.TimerValueText!.gameObject.activeSelf);
        Assert.False(open.TimerLabelText!.gameObject.activeSelf);
        Assert.Equal("OPEN-ENDED MEDITATION", open.TimerBottomText!.text);
    }

    /// <summary>
    /// ChangeTimer is listed for three editions because its target depends on the edition: Drowsen
    /// goes straight to the timer menu, the other two by way of the modes menu. The other buttons
    /// are tried in one edition.
    /// </summary>
    public static TheoryData<Enums.PauseMenuButtonType, Enums.StillwendVersion, Enums.AppState> ChangeRoads => new()
    {
        { Enums.PauseMenuButtonType.ChangeSpot, Enums.StillwendVersion.Stillwend, Enums.AppState.EnvironmentMenu },
        { Enums.PauseMenuButtonType.ChangeMeditation, Enums.StillwendVersion.Stillwend, Enums.AppState.MeditationModesMenu },
        { Enums.PauseMenuButtonType.ChangeTimer, Enums.StillwendVersion.Stillwend, Enums.AppState.MeditationModesMenu },
        { Enums.PauseMenuButtonType.ChangeTimer, Enums.StillwendVersion.Solenne, Enums.AppState.MeditationModesMenu },
        { Enums.PauseMenuButtonType.ChangeTimer, Enums.StillwendVersion.Drowsen, Enums.AppState.TimerMenu },
        { Enums.PauseMenuButtonType.ChangeMusic, Enums.StillwendVersion.Stillwend, Enums.AppState.MusicMenu },
    };

    [Theory]
    [MemberData(nameof(ChangeRoads))]
    public void EachChangeButtonLeadsToItsMenuOnThePausePath(Enums.PauseMenuButtonType button, Enums.StillwendVersion edition, Enums.AppState expected)
    {
        var menu = Paused();
        // Set when the panel is already up, so the Drowsen row passes only if the edition is read
        // when the button is handled and not when the panel is built.
        Config.AppInformation.StillwendVersion = edition;
        var panel = menu.gameObject;
        Send(Enums.InputType.SelectWithValue, button);

        Assert.Equal(expected, host!.State);
        Assert.Equal(Enums.MenuAccessPath.PauseMenu, AppManager.AppState.MenuAccessPath);
        Assert.False(panel.Alive());
        // Opening a sub-menu destroys the panel but does not end the pause; the flag falls on a
        // resume or on leaving for the main menu.
        Assert.True(PauseMenu.IsPaused);
        Assert.NotNull(Overlord.AppManager!.LastSpawnedMenu);
    }

    [Fact]
    public void ChangeSpotChoosesAPlaceForResumeToLoadAndBackKeepsTheSession()
    {
        Paused();
        host!.Click("Environment Button");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.EnvironmentMenu, host.State);

        // Back returns to the panel, still paused in the lake with its place.
        host.Key(Engine.Inputs.KeyCode.Escape);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        Assert.True(PauseMenu.IsPaused);
        Assert.Same(Lake, AppManager.Session.MeditationSettings.Environment);

        // A place chosen there goes into the session and back to the panel; the lake stays until Resume loads it.
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeSpot);
        var places = Tests.Ui.Screens.EnvironmentMenuTests.Menu<EnvironmentMenu>();
        var button = places.Buttons.First(b => !ReferenceEquals(b.ValueObject, Lake));
        var chosen = (Environment)button.ValueObject!;
        host.Click(button.EnvironmentName!.text);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        Assert.Same(chosen, AppManager.Session.MeditationSettings.Environment);
        Assert.Equal(Lake.SceneBuildIndex(), host.ActiveSceneIndex);

        Send(Enums.InputType.Confirm);
        // The three conditions belong together: the scene can be active while its loading is still
        // being finished, and the state alone says nothing about which place was loaded.
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == chosen.SceneBuildIndex() && host.State == Enums.AppState.InSpot
                                        && !Overlord.AppManager!.IsLoadingScene, 30), host.Tail());
        Assert.False(PauseMenu.IsPaused);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void ExtrasOpensTheFiltersOnThePausePathAndAChoiceOutlivesBackAndResume()
    {
        Paused();
        var root = Overlord.Instance!;
        host!.Click("Extras Button");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.ExtrasMenu, host.State);
        Assert.Equal(Enums.MenuAccessPath.PauseMenu, AppManager.AppState.MenuAccessPath);
        var extras = Tests.Ui.Screens.EnvironmentMenuTests.Menu<ExtrasMenu>();
        Assert.Same(root.noLut, extras.SpawnedButtons[0].ValueObject);
        Assert.DoesNotContain(extras.SpawnedButtons, b => b.IsDisplayingAsPressed);

        var filter = extras.SpawnedButtons.Select(b => (Lut)b.ValueObject!).First(l => !ReferenceEquals(l, root.noLut));
        host.Click(filter.Name.ToUpperInvariant());
        var effect = root.postEffect!;
        // Runs the host for up to 10 s until the lookup is on with this filter's texture, so a
        // call advances time as well as testing. The second call, after the resume, shows that the
        // choice still holds.
        bool Tinted() => host.RunUntil(() => effect.lookupEnabled && effect.lookupTexture?.name == filter.textureFileName, 10);
        Assert.True(Tinted(), host.Tail());

        host.Key(Engine.Inputs.KeyCode.Escape);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        Assert.Same(filter, root.currentlySelectedLut);
        Send(Enums.InputType.Confirm);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        Assert.True(Tinted());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void SeriesInformationOpensOnTheSessionMeditationsCategoryFromThePause()
    {
        Paused();
        Send(Enums.InputType.MeditationSeriesInfo);

        Assert.Equal(Enums.AppState.MeditationSeriesInfo, host!.State);
        Assert.Same(LovingKindness.MeditationCategory, AppManager.Session.SelectedMeditationCategory);
        Assert.Equal(Enums.MeditationSeriesInfoAccessMenu.PauseMenu, AppManager.AppState.MeditationSeriesInfoAccessMenu);
    }

    /// <summary>
    /// Goes through the pointer, whereas Send hands the input over directly. A button that cannot
    /// be hit fails here even though the tests that use Send pass.
    /// </summary>
    [Fact]
    public void TheChangeButtonsAreClickedThroughTheRaycaster()
    {
        Paused();
        host!.Click("Environment Button");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.EnvironmentMenu, host.State);
        Assert.NotNull(Overlord.AppManager!.LastSpawnedMenu?.GetComponent<EnvironmentMenu>());
    }

    [Fact]
    public void BackAsksToQuitAndTheScreenlessStatesKeepThePanel()
    {
        var menu = Paused();
        // The count belongs to the runtime and need not start at 0, so the test compares it with
        // its value before Back.
        int asked = VrRuntime.Instance.QuitConfirmationRequests;

        Send(Enums.InputType.Back);
        Assert.Equal(asked + 1, VrRuntime.Instance.QuitConfirmationRequests);
        Assert.True(menu.gameObject.Alive());

        // Unexpected values and inputs are ignored.
        Send(Enums.InputType.SelectWithValue, 3);
        Send(Enums.InputType.Next);
        Assert.True(menu.gameObject.Alive());

        // The using declaration lasts for one pass of the loop, so the replacement for the first
        // state has ended before the second state is tried.
        foreach (var (input, state) in new[] { (Enums.InputType.Extras, Enums.AppState.ExtrasMenu), (Enums.InputType.Options, Enums.AppState.OptionsMenu) })
        {
            // Whichever of them is built by now, the state machine's test decides: here neither is.
            using var notBuilt = AppManager.UseScreenClass(state, typeof(NotBuiltScreen));
            Send(input);
            Assert.Equal(Enums.AppState.PauseMenu, host!.State);
            Assert.True(menu.gameObject.Alive());
            Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, $"State {state} has no screen yet"));
        }
        Assert.True(PauseMenu.IsPaused);
    }

    [Fact]
    public void BackAsksToQuitAndQuittingStoresTheHoursMeditatedWhileStayingKeepsThePause()
    {
        var menu = Paused();
        var prefs = Preferences.Current;
        Send(Enums.InputType.Back);
        Assert.True(host!.QuitConfirmationShowing);
        host.AnswerQuitConfirmation(quit: false);
        Assert.False(host.World.QuitWasRequested);
        Assert.True(menu.gameObject.Alive());
        Assert.True(PauseMenu.IsPaused);

        Send(Enums.InputType.Back);
        double hours = Overlord.Instance!.totalHoursMeditated;
        // These two checks give the last one its weight: more than 10 s were counted, and the
        // stored value lags behind by more than 5 s (5.0 / 3600 is 5 s in hours). Equality at the
        // end can then come only from a store made by the quit.
        Assert.True(hours * 3600 > 10, "the session counted no time");
        Assert.True(prefs.GetFloat(Overlord.totalHoursMeditatedKey, 0f) < hours - 5.0 / 3600, "the hours were stored before the quit");
        host.AnswerQuitConfirmation(quit: true);
        Assert.True(host.World.QuitWasRequested);
        // Cast to float because the preference holds one. Six decimals of an hour are about 4 ms,
        // and no game time is run between reading the hours and the quit.
        Assert.Equal((float)hours, prefs.GetFloat(Overlord.totalHoursMeditatedKey, 0f), 6);
    }

    /// <summary>
    /// The timer counts running time and not clock time. Five minutes of session, the 2-minute
    /// pause and the minute with the headset off make 8 minutes from the resume to the pop. The 0.2
    /// minutes on either side, 12 s, take up the waits in Send and the switches.
    /// </summary>
    [Fact]
    public void FiveMinutesChosenThroughTheModeAndTimerMenusStopTheNarrationAndEndAboutEightMinutesLater()
    {
        PausedByStart();
        var narration = Overlord.Instance!.AudioManager!.MeditationAudio!;
        var runner = Overlord.MeditationManager!;
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeMeditation);
        Assert.Equal(Enums.AppState.MeditationModesMenu, host!.State);
        var modes = Overlord.AppManager!.LastSpawnedMenu!.GetComponent<MeditationModesMenu>()!;
        host.Click(modes.Buttons.Single(b => ((MeditationMode)b.ValueObject!).Mode == Mode.Timed).Description!.text);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.TimerMenu, host.State);
        host.Unhover();
        host.Click("5 MINUTES");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);

        Send(Enums.InputType.Confirm);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        DateTime resumed = Engine.Runtime.Time.Now;
        Assert.False(narration.isPlaying);
        var readout = Overlord.Instance.InGameElements!.TimeRemainingDisplay!;
        Assert.True(readout.TimerDisplay!.activeSelf);
        // Send has let 1.5 s run since the resume, so the readout may already have lost a second
        // or two.
        Assert.Contains(readout.TimerTextForeground!.text, new[] { "5:00", "4:59", "4:58" });

        // A 2-minute pause and a minute with the headset off do not use the five minutes up.
        host.World.Service<Engine.Audio.AudioEngine>().AutoPull = false;
        host.RunFor(60, 0.25);
        host.Press(VrInput.Button.Start);
        host.RunFor(120, 0.25);
        Send(Enums.InputType.Confirm);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        host.RunFor(60, 0.25);
        host.HeadsetOff(true);
        host.RunFor(60, 0.25);
        host.HeadsetOff(false);
        Overlord.AppManager.SwitchState(Enums.AppState.InSpot, true, false, false);
        runner.UnPause(false);
        Assert.False(runner.HasTimerPopped);
        // About two of the five minutes have been used by now, so about three remain and this
        // limit leaves two to spare.
        Assert.True(host.RunUntil(() => runner.HasTimerPopped, 5 * 60), host.Tail());
        Assert.InRange((Engine.Runtime.Time.Now - resumed).TotalMinutes, 8 - 0.2, 8 + 0.2);
        Assert.True(host.Logged("show completion menu 1"));
        host.RunFor(1.5);
        Assert.True(runner.HidesNextMeditation());
        // The narration was replaced by the timer before it ended, so the value kept under its
        // file name must still be 0.
        Assert.Equal(0, Preferences.Current.GetInt(LovingKindness.FileName, 0));
        var screen = EngineObject.FindFirst<MeditationCompleteMenu>();
        Assert.True(screen == null || !screen.NextTimerButton!.activeSelf, "a timed session offers no countdown");
    }

    [Fact]
    public void ATrackChosenWhilePausedStartsFromItsBeginningLoopingAndNoMusicLeavesTheSourceWithoutAClip()
    {
        Paused();
        var music = Overlord.Instance!.AudioManager!.Music!;
        host!.RunFor(20);
        var first = music.clip;
        Assert.NotNull(first);

        AppManager.Session.SetMeditationSettingValue(Track(1));
        Send(Enums.InputType.Confirm);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        Assert.NotSame(first, music.clip);
        Assert.True(music.isPlaying && music.loop);
        // Send ran 1.5 s after the resume, so a track that began at 0 reads about that. A position
        // that had run on through the 20 s of pause would lie beyond 2 s.
        Assert.InRange(music.time, 0f, 2f);

        host.RunFor(1);
        Reopen();
        AppManager.Session.SetMeditationSettingValue(Overlord.Instance.noMusic);
        Send(Enums.InputType.Confirm);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        // No music empties the source instead of pausing the old track, so nothing is left in it
        // to play on.
        Assert.Null(music.clip);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void APlaceChosenThroughTheEnvironmentMenuLoadsItsSceneAtTheResume()
    {
        PausedByStart();
        var narration = Overlord.Instance!.AudioManager!.MeditationAudio!;
        Assert.False(narration.isPlaying);
        // The scene must differ from the lake's, or the wait for the new active scene would prove
        // no load, and it must be built, or it could not be loaded.
        var other = Config.Spots.Environments.First(e => e != Lake && e.SceneBuildIndex() != Lake.SceneBuildIndex() && AppManager.IsBuilt(e.SceneBuildIndex()));
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.ChangeSpot);
        Assert.Equal(Enums.AppState.EnvironmentMenu, host!.State);
        Send(Enums.InputType.SelectWithValue, other);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        Assert.True(AppManager.Session.DidEnvironmentChange);

        Send(Enums.InputType.Confirm);
        var app = Overlord.AppManager!;
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == other.SceneBuildIndex() && host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 30), host.Tail());
        Assert.False(PauseMenu.IsPaused);
        Assert.True(Overlord.MeditationManager!.IsMeditating);
        Assert.True(host.Logged("Spot changed."));
        // A fresh start: the narration comes back from its beginning 10 s after it.
        Assert.False(narration.isPlaying);
        // The wait above ends as soon as the new place is ready, so 10.5 s covers the 10 s delay
        // and leaves about half a second of playback. A position above 1 s would mean that the
        // narration had gone on from where it was before the pause.
        host.RunFor(10.5);
        Assert.True(narration.isPlaying);
        Assert.InRange(narration.time, 0f, 1f);
    }

    [Fact]
    public void ResumeGoesBackIntoThePlaceOnceAndIgnoresWhatFollows()
    {
        var menu = Paused();
        Send(Enums.InputType.Confirm);

        Assert.Equal(Enums.AppState.InSpot, host!.State);
        Assert.True(menu.IsLeaving || !menu.gameObject.Alive());
        Assert.False(PauseMenu.IsPaused);
        int scene = host.ActiveSceneIndex;

        // A panel that accepted its resume takes nothing more.
        var second = Reopen();
        host.RunFor(2.5);
        Send(Enums.InputType.Confirm);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        // Handed to the old panel directly, so that the input reaches it although the session is
        // already running again. Acting on it would leave the lake for a main menu scene.
        second.ReceiveInput(new InputWrapper { InputType = Enums.InputType.MainMenu });
        host.RunFor(1);
        Assert.Equal(scene, host.ActiveSceneIndex);
    }

    [Fact]
    public void MainMenuLeavesForTheFrontMenuAndMarksThePlaceChanged()
    {
        Paused();
        Send(Enums.InputType.MainMenu);
        Assert.False(PauseMenu.IsPaused);
        Assert.True(AppManager.Session.DidEnvironmentChange);
        Assert.True(host!.RunUntil(() => host.State == Enums.AppState.FrontMenu && !Overlord.AppManager!.IsLoadingScene, 30), host.Tail());
    }

    [Fact]
    public void AMissingScreenshotIsOneWarningNamingTheFile()
    {
        host = null;
        // Declared here but filled inside the choice, because Lake cannot be read until Paused has
        // booted the host. The finally block needs the object and the old name to put the name
        // back, even when an assertion fails.
        var lake = (Environment?)null;
        string saved = "";
        var menu = Paused(s =>
        {
            lake = Lake;
            saved = lake.ImageFileName;
            lake.ImageFileName = "no_such_picture";
            s.SetMeditationSettingValue(LovingKindness);
        });
        try
        {
            host!.RunFor(1);
            Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "'no_such_picture'"));
            Assert.True(menu.gameObject.Alive());
        }
        finally
        {
            lake!.ImageFileName = saved;
        }
    }

    /// <summary>
    /// Favourites are kept as a counter of the highest index and one key per index. The counter
    /// starts at 1, so the toggle writes key 2 and raises the counter to 2; the second press
    /// deletes key 2 and brings the counter back to 1, with key 1 untouched.
    /// </summary>
    [Fact]
    public void AToggleStoresTheNextIndexAndASecondPressDeletesIt()
    {
        var menu = Paused(s =>
        {
            // One favourite meditation is stored already.
            Preferences.Current.SetInt(Overlord.currentHighestFavoritedMeditationIndexKey, 1);
            Preferences.Current.SetString(Overlord.favoriteMeditationKey + "1", "body_scan_01.mp3");
            Overlord.Instance!.GetFavoritedMeditations();
            s.SetMeditationSettingValue(LovingKindness);
            s.SetMeditationSettingValue(Track(1));
        });
        var prefs = Preferences.Current;

        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteMeditation);
        Assert.Equal(2, prefs.GetInt(Overlord.currentHighestFavoritedMeditationIndexKey, 0));
        Assert.Equal("loving_kindness_01.mp3", prefs.GetString(Overlord.favoriteMeditationKey + "2", ""));
        Assert.Contains(LovingKindness, Overlord.Instance!.favoritedMeditations);
        Assert.Equal("UNFAVOURITE", Label(menu.FavoriteMeditationButton));

        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteMeditation);
        Assert.Equal(1, prefs.GetInt(Overlord.currentHighestFavoritedMeditationIndexKey, 0));
        Assert.False(prefs.HasKey(Overlord.favoriteMeditationKey + "2"));
        Assert.Equal("body_scan_01.mp3", prefs.GetString(Overlord.favoriteMeditationKey + "1", ""));
        Assert.Equal("FAVOURITE", Label(menu.FavoriteMeditationButton));

        // Places and tracks begin with nothing stored, so they go from 0 to 1 and back. They are
        // stored by their displayed name, while a meditation is stored by its file name, so a
        // change of language matters for these two.
        foreach (var (button, counter, prefix, value) in new[]
        {
            (Enums.PauseMenuButtonType.FavoriteEnvironment, Overlord.currentHighestFavoritedEnvironmentIndexKey, Overlord.favoriteEnvironmentKey, "MOONLIT LAKE"),
            (Enums.PauseMenuButtonType.FavoriteMusic, Overlord.currentHighestFavoritedMusicTrackIndexKey, Overlord.favoriteMusicTrackKey, Track(1).DisplayName),
        })
        {
            Send(Enums.InputType.SelectWithValue, button);
            Assert.Equal(1, prefs.GetInt(counter, 0));
            Assert.Equal(value, prefs.GetString(prefix + "1", ""));
            Send(Enums.InputType.SelectWithValue, button);
            Assert.Equal(0, prefs.GetInt(counter, 0));
            Assert.False(prefs.HasKey(prefix + "1"));
        }
    }

    /// <summary>
    /// The stored names are English, so a deletion that searched for the French name would find no
    /// key, and the favourite would come back at the next load. The counters, the keys and the
    /// reloaded lists are checked for that.
    /// </summary>
    [Fact]
    public void AFavouriteStoredInOneLanguageIsDeletedInAnother()
    {
        var menu = Paused();
        var prefs = Preferences.Current;
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteEnvironment);
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteMusic);
        Assert.Equal("MOONLIT LAKE", prefs.GetString(Overlord.favoriteEnvironmentKey + "1", ""));
        string englishTrack = prefs.GetString(Overlord.favoriteMusicTrackKey + "1", "");

        Config.Localization.Language = Enums.LocalizationLanguage.French;
        var root = Overlord.Instance!;
        // The favourites are read again under French before the new panel is built, so its label
        // shows whether the English entry was matched to the place.
        root.LoadFavorites();
        menu = Reopen();
        Assert.Equal("RETIRER DES FAVORIS", Label(menu.FavoriteEnvironmentButton));

        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteEnvironment);
        Send(Enums.InputType.SelectWithValue, Enums.PauseMenuButtonType.FavoriteMusic);
        Assert.Equal(0, prefs.GetInt(Overlord.currentHighestFavoritedEnvironmentIndexKey, 0));
        Assert.Equal(0, prefs.GetInt(Overlord.currentHighestFavoritedMusicTrackIndexKey, 0));
        Assert.False(prefs.HasKey(Overlord.favoriteEnvironmentKey + "1"));
        Assert.False(prefs.HasKey(Overlord.favoriteMusicTrackKey + "1"));
        // Shows that a track really had been stored, so that the missing key above means a
        // deletion and not an empty start.
        Assert.NotEqual("", englishTrack);

        // The next start finds no favourite to bring back.
        root.LoadFavorites();
        Assert.DoesNotContain(Lake, root.favoritedEnvironments);
        Assert.DoesNotContain(Track(0), root.favoritedMusicTracks);
        Assert.Equal("AJOUTER AUX FAVORIS", Label(Reopen().FavoriteEnvironmentButton));
    }
}

/// <summary>A screen class marked as not built yet.</summary>
[ScreenStandIn]
internal sealed class NotBuiltScreen : Behaviour;
