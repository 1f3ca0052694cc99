/*
 * Drives the meditation runner through its rarer paths on a test host whose manual clock the test
 * moves. A test builds the host, mostly through SessionRoadTests.InSession, advances it with
 * RunFor, Frames or RunUntil, pokes the runner, the app manager or the headset, then reads the
 * outcome from live objects, stored preferences and logged lines. Session, app state and managers
 * are reached through statics, so the host has to exist before Runner, Audio or AppManager.Session
 * are used. After InSession, the RunFor times add up from the end of the load, where the
 * ten-second entry transition begins.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Button = Stillwend.Engine.Vr.VrInput.Button;

namespace Stillwend.Tests.Sessions;

/// <summary>The session runner's rules in focus: headset time, the pause gate, snap turns, dimming, favourites and the mends.</summary>
public class SessionMendTests
{
    /// <summary>
    /// Looked up again at each use, so it follows the manager of the host now running; the
    /// null-forgiving mark quiets the compiler and checks nothing at run time.
    /// </summary>
    private static MeditationManager Runner => Overlord.MeditationManager!;

    private static AudioManager Audio => Overlord.Instance!.AudioManager!;

    /// <summary>
    /// The time off runs from HMDUnmounted to the next HMDMounted, and that put-on uses it up, so a
    /// put-on without a fresh take-off leaves EndTime as it was.
    /// </summary>
    [Fact]
    public void OnlyAPutOnAfterAnUncountedTakeOffMovesATimedEndByTheRealTimeOff()
    {
        using var host = SessionRoadTests.InSession(null, minutes: 20);
        // Eleven seconds carry the session past its ten-second transition, so the checks below
        // meet a running timer.
        host.RunFor(11);
        var settings = AppManager.Session.MeditationSettings;

        DateTime before = settings.EndTime;
        Runner.HMDMounted();
        Runner.HMDMounted();
        Assert.Equal(before, settings.EndTime);

        Runner.HMDUnmounted();
        // No sound is checked here, so the audio engine need not render the minute that follows.
        host.World.Service<Engine.Audio.AudioEngine>().AutoPull = false;
        host.RunFor(60, 0.5);
        // The local clock going back an hour does not enter the measure.
        host.Clock.StepLocalTime(TimeSpan.FromHours(-1));
        // Read after the clock step, so the difference below holds nothing but what HMDMounted
        // adds.
        DateTime beforeOn = settings.EndTime;
        Runner.HMDMounted();
        // The headset was off for 60 s of run time. Measured on the local clock, the same span
        // would come out as 60 - 3600 = -3540 s and pull the end forward.
        Assert.InRange((settings.EndTime - beforeOn).TotalSeconds, 59.5, 60.5);
        DateTime afterOn = settings.EndTime;
        Runner.HMDMounted();
        Assert.Equal(afterOn, settings.EndTime);
        // Matches the four HMDMounted calls above: the line is logged for a put-on that moves
        // nothing too.
        Assert.Equal(4, host.CountLogged("seconds HMD off: "));
    }

    /// <summary>
    /// CanPause is a question with a side effect: a granted pause shuts the gate for about two
    /// seconds, so the same question asked again at the same moment is refused.
    /// </summary>
    [Fact]
    public void ThePauseGateRunsOnTheRealTimeClockSoAClockSetBackDoesNotShutIt()
    {
        using var host = SessionRoadTests.InSession(null, minutes: 20);
        host.RunFor(11);
        var app = Overlord.AppManager!;
        Assert.True(app.CanPause(true));
        Assert.False(app.CanPause(true));
        // A gate that compared local times would now see about -3598 s since the last pause and
        // stay shut for an hour; 2.1 s of run time has to be enough.
        host.Clock.StepLocalTime(TimeSpan.FromHours(-1));
        host.RunFor(2.1);
        Assert.True(app.CanPause(true));
    }

    [Fact]
    public void SnapTurnsTurnLeftFirstKeepTheHeadingInRangeAndWaitForTheirCooldown()
    {
        using var host = SessionRoadTests.InSession(null, minutes: 20);
        host.RunFor(11);
        float start = Runner.LastCameraRotation;

        // Both buttons go down in the same frame. The heading then drops by 90, which shows that
        // Three turns left and is served before Four. SetButton holds its state until told
        // otherwise, so one frame runs with the buttons down and one after the release.
        VrInput.SetButton(Button.Three, true);
        VrInput.SetButton(Button.Four, true);
        host.Frames(1);
        VrInput.SetButton(Button.Three, false);
        VrInput.SetButton(Button.Four, false);
        host.Frames(1);
        // The expected heading goes through Mod because a plain start - 90 falls below zero when
        // the start is under 90.
        Assert.Equal(AppManager.Mod(start - 90, 360), Runner.LastCameraRotation);
        // A second press during the turn is ignored.
        host.Press(Button.Four);
        Assert.Equal(AppManager.Mod(start - 90, 360), Runner.LastCameraRotation);
        // 1.2 s outlasts the cooldown, so the next press counts again; the loop below waits as
        // long after each turn.
        host.RunFor(1.2);
        Assert.True(Runner.cooldownComplete);

        for (int i = 0; i < 4; i++)
        {
            host.Press(Button.Three);
            host.RunFor(1.2);
        }
        // One turn before the loop and four in it make 5 * 90 = 450 degrees to the left, a full
        // circle past the first turn, so the folding at 360 is crossed whatever the start.
        Assert.Equal(AppManager.Mod(start - 450, 360), Runner.LastCameraRotation);

        var app = Overlord.AppManager!;
        // The last wait has already ended the cooldown, so the hands flag is the one thing that
        // changes between the two answers.
        app.isUsingHands = true;
        Assert.False(Runner.CanSnapTurn());
        app.isUsingHands = false;
        Assert.True(Runner.CanSnapTurn());
    }

    /// <summary>
    /// The dimming starts from min(brightness, 1): 1.5 starts at 1, while 0.6 and 1 start where
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    public void SleepModeDimsFromTheSmallerOfTheBrightnessAndOneAndKeepsTheBrightnessBefore(float brightness, float from)
    {
        using var host = SessionRoadTests.InSession(null, minutes: 20);
        host.World.Service<Engine.Audio.AudioEngine>().AutoPull = false;
        var effect = host.Root.postEffect!;
        effect.brightness = brightness;
        // Setting the flag alone dims nothing here; CheckForSleepMode picks it up and starts the
        // dimming.
        AppManager.Session.SleepModeOn = true;
        Runner.CheckForSleepMode();
        host.RunFor(60, 0.25);
        // The first leg runs evenly down to 0.05 in 120 s, so 60 s is its middle: from 1 that is 1
        // - 0.95 * 0.5 = 0.525, from 0.6 it is 0.325.
        Assert.Equal(from + (0.05f - from) * 0.5f, effect.brightness, 2);
        // The first 60 s finish that leg and the next 60 s reach the middle of the second, from
        // 0.05 down to 0.018, which gives 0.034.
        host.RunFor(60 + 60, 0.25);
        Assert.Equal((0.05f + 0.018f) / 2, effect.brightness, 2);
        // This comes to 310 s in all, past the end of the second leg at 240 s, so the level has to
        // rest at 0.018 and not sink further.
        host.RunFor(130, 0.25);
        Assert.Equal(0.018f, effect.brightness, 3);
        // The kept value is the unclamped one, so 1.5 is remembered as 1.5 although the dimming
        // began at 1.
        Assert.Equal(brightness, Runner.brightnessSettingBeforeSleepMode);
    }

    [Fact]
    public void AStreakGapStartsTheStreakAgainAndPutsTheDayStreakAchievementsBackToZero()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var root = host.Root;
        var streaks = host.Config.Achievements.EnabledAchievements.Where(a => a.Restriction == Enums.AchievementRestriction.ConsecutiveDays).ToList();
        // Assert.All passes on an empty list, so without this check the two at the end could prove
        // nothing.
        Assert.NotEmpty(streaks);
        var meditation = host.Config.Meditations.Meditations[0];
        var day = new DateTime(2026, 3, 1, 20, 0, 0);
        // The last argument is the time of the session before; DateTime.MinValue stands for none,
        // and the streak begins at 1.
        AchievementHelper.MeditationCompleted(meditation, Enums.MeditationEventType.QuickMeditation, day, DateTime.MinValue);
        AchievementHelper.MeditationCompleted(meditation, Enums.MeditationEventType.QuickMeditation, day.AddDays(1), day);
        // A second session on 2 March, one hour after the first of that day, leaves the streak at
        // 2.
        AchievementHelper.MeditationCompleted(meditation, Enums.MeditationEventType.QuickMeditation, day.AddDays(1).AddHours(1), day.AddDays(1));
        Assert.Equal(2, root.currentConsecutiveDaysStreak);
        Assert.Contains(streaks, a => a.AchievementValue > 0);

        // From 2 March to 9 March whole days are missed. The new session counts as day one of a
        // new streak, so the current streak is 1 and not 0, while the highest stays at 2.
        AchievementHelper.MeditationCompleted(meditation, Enums.MeditationEventType.QuickMeditation, day.AddDays(8), day.AddDays(1));

        Assert.Equal(1, root.currentConsecutiveDaysStreak);
        Assert.Equal(1, host.Prefs.GetInt("currentConsecutiveDaysStreak", 0));
        Assert.Equal(2, root.highestConsecutiveDaysStreak);
        Assert.All(streaks, a => Assert.Equal(0, a.AchievementValue));
        // The default of -1 tells a stored zero from a missing key: the reset has to be written to
        // the preferences, not just made in memory.
        Assert.All(streaks, a => Assert.Equal(0, host.Prefs.GetInt(a.ProgressKey, -1)));
    }

    [Fact]
    public void AFreshStartPutsTheSnapTurnFlagsBackAfterTheMenuCancelledTheirCalls()
    {
        using var host = SessionRoadTests.InSession(null, minutes: 20);
        host.RunFor(11);
        var app = Overlord.AppManager!;
        // The turn sets both flags, and they wait on delayed calls to be put back. The test leaves
        // for the menu 0.2 s later, well before the cooldown would have ended.
        host.Press(Button.Three);
        Assert.False(Runner.cooldownComplete);
        Assert.True(app.isSnapTurning);
        host.Focus(false);
        host.RunFor(0.2);
        // StartLoadingFrontMenuScene returns a routine that does its work across frames, so it is
        // handed to StartRoutine and the state is then awaited.
        app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 15), host.Tail());
        host.Focus(true);

        app.LoadScene(SessionRoadTests.MoonlitLake, null);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !app.IsLoadingScene, 15), host.Tail());
        // Read as soon as the load is done: the new start itself has to restore the flags, or snap
        // turns would stay blocked for the whole session.
        Assert.True(Runner.cooldownComplete);
        Assert.False(app.isSnapTurning);
        host.RunFor(11);
        host.Press(Button.Three);
        Assert.True(app.isSnapTurning, "a snap turn works again");
    }

    [Fact]
    public void TheMenuReturnDuringTheTransitionLeavesNoTransitionRunning()
    {
        using var host = SessionRoadTests.InSession("meditation.loving_kindness");
        var app = Overlord.AppManager!;
        // A narrow window: Back is refused during the first ten seconds, and shortly after them
        // the transition is marked finished. At 10.03 s the pause is accepted while the transition
        // still runs.
        host.RunFor(10.03);
        Assert.False(host.Root.transitionAnimationFinished);
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        Assert.False(Runner.IsMeditating);
        app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 15), host.Tail());
        // The menu return has to set this flag itself, since the transition was cut off before its
        // own end could do so.
        Assert.True(host.Root.transitionAnimationFinished);
        Assert.False(Runner.IsMeditating);
    }

    /// <summary>
    /// The rows pair an edition with a menu state it gives no answer for, reached from one of the
    /// two pause menus; the way back is then taken from MenuAccessPath and a warning is logged. In
    /// the last row the Stillwend edition has its own answer for ExtrasMenu, so the result is the
    /// same but no warning is due.
    /// </summary>
    [Theory]
    [InlineData(Enums.StillwendVersion.Solenne, Enums.AppState.ExtrasMenu, Enums.MenuAccessPath.PauseMenu, false, Enums.AppState.PauseMenu, true)]
    [InlineData(Enums.StillwendVersion.Solenne, Enums.AppState.ExtrasMenu, Enums.MenuAccessPath.FloatingThroughScenesPauseMenu, false, Enums.AppState.FloatingThroughScenesPauseMenu, true)]
    [InlineData(Enums.StillwendVersion.Drowsen, Enums.AppState.MeditationSeriesInfo, Enums.MenuAccessPath.PauseMenu, false, Enums.AppState.PauseMenu, true)]
    [InlineData(Enums.StillwendVersion.Drowsen, Enums.AppState.MeditationModesMenu, Enums.MenuAccessPath.PauseMenu, true, Enums.AppState.PauseMenu, true)]
    [InlineData(Enums.StillwendVersion.Drowsen, Enums.AppState.MeditationModesMenu, Enums.MenuAccessPath.PauseMenu, false, Enums.AppState.PauseMenu, true)]
    [InlineData(Enums.StillwendVersion.Stillwend, Enums.AppState.ExtrasMenu, Enums.MenuAccessPath.PauseMenu, false, Enums.AppState.PauseMenu, false)]
    public void AnUnsetAnswerInAChainFromAPauseMenuLeadsBackToThatPauseMenu(Enums.StillwendVersion edition, Enums.AppState state,
        Enums.MenuAccessPath path, bool forward, Enums.AppState expected, bool warned)
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        // Changed after the boot, so the host starts up normally and just the navigation question
        // below sees the edition under test.
        host.Config.AppInformation.StillwendVersion = edition;
        AppManager.AppState.AppState = state;
        AppManager.AppState.MenuAccessPath = path;
        var app = Overlord.AppManager!;
        var answer = forward ? app.GetForwardState(Enums.NavigationButton.None) : app.GetBackState();
        Assert.Equal(expected, answer);
        // The first row, for instance, expects one line reading "The Solenne edition names no back
        // state for ExtrasMenu".
        Assert.Equal(warned ? 1 : 0, host.CountLines(Enums.LoggingLevel.Warning, $"The {edition} edition names no {(forward ? "forward" : "back")} state for {state}"));
    }

    [Fact]
    public void AFailingSetUpIsOneErrorNamingItsStepAndTheStartGoesOn()
    {
        // The lambda runs inside InSession after the boot and before the load, so Audio already
        // resolves to this host's manager and the set-up meets the missing source.
        using var host = SessionRoadTests.InSession("meditation.loving_kindness", beforeLoad: _ => Audio.MeditationAudio = null);
        var error = Assert.Single(host.Errors(), e => e.Contains("set-up", StringComparison.Ordinal));
        Assert.Contains("step 4", error);
        // The failure stays within its step: the steps after it still run and the session counts
        // as started.
        Assert.True(Runner.IsMeditating);
    }

    [Fact]
    public void WithoutATransitionTemplateThePlaceShowsAt5AndTheStartIsReportedAt10AndNothingEndsAt1()
    {
        // The menu elements name a transition template whose file is not there.
        using var host = SessionRoadTests.InSession("meditation.loving_kindness",
            beforeLoad: h => h.Config.MenuElements.TransitionAnimation = new TemplateRef("ui/TransitionAnimation_missing"));
        var root = host.Root;
        Assert.Single(host.Errors(), e => e.Contains("TransitionAnimation", StringComparison.Ordinal));
        // With no animation to wait for, the transition must not count as over at once; at 1.3 s
        // neither the session's end nor the transition's has come.
        host.RunFor(1.3);
        Assert.False(Runner.HasTimerPopped);
        Assert.False(root.transitionAnimationFinished);
        // Now 5.2 s in: the place appears on its usual time without the animation.
        host.RunFor(3.9);
        Assert.True(root.currentSceneParent!.activeSelf);
        Assert.False(host.Logged("Destroying transition animation"));
        // At 10.2 s the end of the transition is logged once, though there was no animation object
        // to destroy.
        host.RunFor(5);
        Assert.True(root.transitionAnimationFinished);
        Assert.Equal(1, host.CountLogged("Destroying transition animation"));
        // Still the single error from the load, so the missing template is not reported again
        // along the way.
        Assert.Single(host.Errors(), e => e.Contains("TransitionAnimation", StringComparison.Ordinal));
    }

    [Fact]
    public void ANarrationChosenInATimedSessionsPauseMenuPlaysAtTheResumeAndEndsTheSession()
    {
        using var host = SessionRoadTests.InSession(null, minutes: 20);
        host.RunFor(11);
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        host.RunFor(1);
        var session = AppManager.Session;
        // The overload is picked by the argument's type; this one sets the narration. The mode has
        // to change with it, as the session was set up in the timed mode.
        session.SetMeditationSettingValue(host.Config.Meditations.Meditations.First(m => m.name == "meditation.loving_kindness"));
        session.SelectedMeditationMode = host.Config.MeditationModes.GetAudioMode();
        // The state goes back to InSpot before UnPause, the order in which a resume is made.
        Overlord.AppManager!.SwitchState(Enums.AppState.InSpot, true, false, false);
        Runner.UnPause(false);
        host.RunFor(1.5);
        var narration = Audio.MeditationAudio!;
        Assert.True(narration.isPlaying);
        // The end now hangs on the narration stopping and no longer on the timer.
        Assert.True(Runner.CheckForAudioEnd);
        narration.time = narration.clip!.length - 0.5f;
        Assert.True(host.RunUntil(() => Runner.HasTimerPopped, 5), host.Tail());
        // Ending 2 is the narration's, ending 1 the timer's. Less than 20 s of the 20 minutes have
        // passed, so the timer cannot have ended the session.
        Assert.True(host.Logged("show completion menu 2"));
    }

    [Fact]
    public void FocusComingBackDuringTheTransitionStartsNoMenuMusic()
    {
        using var host = SessionRoadTests.InSession("meditation.loving_kindness");
        host.RunFor(3);
        // With the menu music stopped by hand, a track found playing later must have been started
        // by the headset or the focus.
        Audio.StopMenuMusic();
        host.RunFor(0.5);
        // Three and a half seconds in, the take-off falls inside the transition, where it does not
        // pause the session as it would later on.
        host.HeadsetOff(true);
        host.RunFor(2);
        host.HeadsetOff(false);
        host.Focus(false);
        host.Focus(true);
        host.RunFor(0.5);
        Assert.True(Runner.IsMeditating);
        Assert.Null(Audio.PlayingMenuMusic());
        // This makes 14 s in all, so the transition has run to its end despite the interruptions.
        host.RunFor(8);
        Assert.True(host.Root.transitionAnimationFinished);
        Assert.True(Runner.IsMeditating);
    }

    [Fact]
    public void AFavouriteToggleStoresTheNextIndexAndASecondPressDeletesItAlsoAfterALanguageChange()
    {
        using var host = SessionRoadTests.InSession(null, minutes: 20);
        var prefs = host.Prefs;
        var root = host.Root;
        int n = prefs.GetInt(Overlord.currentHighestFavoritedEnvironmentIndexKey, 0);
        var environment = AppManager.Session.MeditationSettings.Environment!;

        Runner.AddOrRemoveEnvironmentFromFavoritedEnvironments();
        Assert.Equal(n + 1, prefs.GetInt(Overlord.currentHighestFavoritedEnvironmentIndexKey, 0));
        string stored = prefs.GetString(Overlord.favoriteEnvironmentKey + (n + 1), "");
        // An environment is stored under its name in the current language, not under an id, which
        // is why a language change matters to the removal below.
        Assert.Equal(host.Config.Localization.GetLocalizationString(environment.TranslationID), stored);
        Assert.Contains(environment, root.favoritedEnvironments);

        var localization = host.Config.Localization;
        var language = localization.Language;
        // In French the name looked up may differ from the stored one; the removal has to find the
        // entry all the same.
        localization.Language = Enums.LocalizationLanguage.French;
        try
        {
            Runner.AddOrRemoveEnvironmentFromFavoritedEnvironments();
        }
        finally
        {
            localization.Language = language;
        }
        Assert.DoesNotContain(environment, root.favoritedEnvironments);
        Assert.False(prefs.HasKey(Overlord.favoriteEnvironmentKey + (n + 1)));
        // Loading the favourites again must not bring the place back, so the removal cannot have
        // been made in the list alone.
        root.GetFavoritedEnvironments();
        Assert.DoesNotContain(environment, root.favoritedEnvironments);
    }

    [Fact]
    public void TheBreathingGuideShowsAtItsFirstCueHoldsAtAPauseAndStopsOnTheWayToTheMenu()
    {
        using var host = SessionRoadTests.InSession("meditation.breath_awareness");
        host.RunFor(10.2);
        var guide = Runner.breathVisualizer;
        Assert.NotNull(guide);
        var group = guide.GetComponent<Stillwend.Engine.Ui.CanvasGroup>();
        Assert.NotNull(group);
        // Hidden until its first cue at 90 s, then it fades in.
        host.RunFor(89, 0.25);
        // At 99.2 s of the session the guide is still hidden: its timer starts with the narration
        // at about 10 s, so its cue at 90 falls near 100 s.
        Assert.Equal(0f, group.alpha);
        host.RunFor(3, 0.25);
        Assert.True(guide.IsAlive);
        Assert.True(guide.timer >= 90);
        Assert.True(group.alpha > 0.5f, $"the guide is not shown after its first cue: alpha {group.alpha}");
        float shown = group.alpha;

        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        host.RunFor(1);
        Assert.True(guide.paused);
        Assert.Equal(0f, group.alpha);
        float held = guide.timer;
        host.RunFor(5);
        // Exact equality is meant: a paused guide adds nothing to its timer, however many frames
        // run.
        Assert.Equal(held, guide.timer);

        Overlord.AppManager!.SwitchState(Enums.AppState.InSpot, true, false, false);
        Runner.UnPause(false);
        host.RunFor(1);
        Assert.False(guide.paused);
        Assert.True(guide.timer > held);
        Assert.True(group.alpha >= shown - 0.01f, "the guide did not come back at the resume");

        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        host.RunFor(2.5);
        var app = Overlord.AppManager;
        app.StartRoutine(app.StartLoadingFrontMenuScene(false, false));
        // Two frames are far too few for the menu to load, so the guide has to stop when the way
        // there begins.
        host.Frames(2);
        Assert.False(guide.IsAlive);
    }
}
