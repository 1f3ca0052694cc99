/*
 * Plays whole sessions on a test host with a manual clock, from the front menu or a deep link to
 * the end, a pause or the menu. InSession, also used by SessionMendTests, boots the host, fills
 * the static AppManager.Session, loads the place and returns just before the entry transition.
 * From there the tests count seconds: the place shows at about 5, the narration starts at 10 and
 * the transition is finished shortly after. To reach an end quickly they move the narration's
 * position close to its clip's end. Runner, Audio and the session are statics of the running host,
 * so they are read after the boot.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Tests.Boot;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;
using Button = Stillwend.Engine.Vr.VrInput.Button;

namespace Stillwend.Tests.Sessions;

/// <summary>Sessions on the shipped content, on the manual clock: narrated to the end, timed, paused, off the head.</summary>
public class SessionRoadTests
{
    /// <summary>
    /// The scene index of the moonlit lake, for LoadScene and for comparison with ActiveSceneIndex.
    /// InSession asks the environment for its index instead, so this number has to change if the
    /// scene's index does.
    /// </summary>
    internal const int MoonlitLake = 12;

    /// <summary>
    /// A host on the front menu with a session of the meditation (or a timer of the minutes) loaded in the place
    /// (the moonlit lake unless named), the load done and the entry transition about to run.
    /// </summary>
    internal static TestHost InSession(string? meditationId, int minutes = 0, Action<TestHost>? beforeLoad = null, string place = "moonlit_lake")
    {
        // The caller owns the returned host and has to dispose it, which the tests do with a using
        // declaration.
        var host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var config = host.Config;
        var session = AppManager.Session;
        // First throws on an unknown place, so a misspelt name fails here and not later in the
        // load.
        var environment = config.Spots.Environments.First(e => e.name == "environment." + place);
        session.SetMeditationSettingValue(environment);
        // An id makes a narrated session and minutes is ignored; null makes a timed one that needs
        // minutes.
        if (meditationId != null)
        {
            session.SetMeditationSettingValue(config.Meditations.Meditations.First(m => m.name == meditationId));
            session.SelectedMeditationMode = config.MeditationModes.GetAudioMode();
        }
        else
        {
            // Two overloads, told apart by type: the DateTime sets when the timer ends, the int
            // how many minutes it was set to.
            session.SetMeditationSettingValue(Time.Now.AddMinutes(minutes));
            session.SetMeditationSettingValue(minutes);
            session.SelectedMeditationMode = config.MeditationModes.GetTimedMode();
        }
        // Silence is the default; a test that wants music replaces this in beforeLoad.
        session.SetMeditationSettingValue(host.Root.noMusic);
        session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
        // Runs when the settings are complete and the load has not begun, so a test can replace a
        // setting or break a piece of the configuration and have the load meet it.
        beforeLoad?.Invoke(host);
        Overlord.AppManager!.LoadScene(environment.SceneBuildIndex(), null);
        // The arguments are evaluated in order, so Tail() is read after the wait and a failure
        // shows the log up to the time-out.
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !Overlord.AppManager.IsLoadingScene, 30), host.Tail());
        return host;
    }

    private static MeditationManager Runner => Overlord.MeditationManager!;

    /// <summary>
    /// The answer comes through a callback, so the host is run for up to 2 s until the page is
    /// there. Assert.Single then also demands that the board holds one entry, which keeps a score
    /// from being posted as a second row.
    /// </summary>
    internal static long LeaderboardScore(TestHost host)
    {
        Engine.PlatformSdk.LeaderboardPage? page = null;
        host.Sdk!.GetLeaderboardEntries(host.Root.hoursAndMinutesMeditatedLeaderboardAPIName, 10, Engine.PlatformSdk.LeaderboardStartAt.Top, m => page = m.Data);
        Assert.True(host.RunUntil(() => page != null, 2));
        return Assert.Single(page!.Entries).Score;
    }

    /// <summary>
    /// Read through the running host's Overlord at each use; a copy kept from an earlier host would
    /// point at that host's sources.
    /// </summary>
    private static AudioManager Audio => Overlord.Instance!.AudioManager!;

    /// <summary>The running level of the mixer group a source plays through, as the mix rendered it.</summary>
    internal static float Heard(TestHost host, Engine.Audio.AudioSource? source)
        => host.World.Service<Engine.Audio.AudioEngine>().GetLevel(source?.outputAudioMixerGroup ?? throw new InvalidOperationException("no source"));

    /// <summary>The mixer snapshot the mix is in or moving to.</summary>
    internal static string? Mix => Audio.Mixer?.CurrentSnapshot?.name;

    /// <summary>A level the mix renders for a source that is heard.</summary>
    internal const float Audible = 1e-3f;

    [Fact]
    public void AQuickMeditationFromTheFrontMenuIsHeardAfterTenSecondsCountsDownAndEndsOnTheCompletionScreen()
    {
        using var host = new TestHost(new HostOptions { Onboarded = true });
        // Stored before the boot, so that the front menu starts with this choice; index 4 gives
        // the place and narration checked after the click.
        host.Prefs.SetInt(nameof(Enums.UserSettingType.CurrentQuickMeditationIndex), 4);
        host.BootToFirstState();
        // The click waits until the opening fade is over and the menu is fully visible.
        Assert.True(host.RunUntil(() => host.FadeAlpha == 0f && !Overlord.ScreenFader!.IsFading, 20), host.Tail());
        host.Click("QUICK MEDITATION");
        var settings = AppManager.Session.MeditationSettings;
        Assert.Equal(("environment.moonlit_lake", "meditation.loving_kindness"), (settings.Environment!.name, settings.Meditation!.name));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene, 30), host.Tail());
        Assert.Equal(MoonlitLake, host.ActiveSceneIndex);
        var root = host.Root;
        var narration = Audio.MeditationAudio!;
        var readout = root.InGameElements!.TimeRemainingDisplay!;

        // Ten seconds of the transition: the place at 5.1 s, the narration not yet in the mix.
        host.RunFor(5.3);
        Assert.True(root.currentSceneParent!.activeSelf);
        // At 9.8 s the narration must be neither playing nor in the mix, just ahead of its start
        // at 10 s.
        host.RunFor(4.5);
        Assert.False(narration.isPlaying);
        Assert.True(Heard(host, narration) < 1e-5f, $"the narration is heard before its 10 s: {Heard(host, narration)}");
        Assert.False(readout.TimerDisplay!.activeSelf);
        // 10.4 s in, the transition is over; two more seconds let the mix move to its session
        // snapshot before levels are read.
        host.RunFor(0.6);
        Assert.True(root.transitionAnimationFinished);
        host.RunFor(2);
        Assert.True(narration.isPlaying);
        Assert.Equal("InMeditation", Mix);
        Assert.True(Heard(host, narration) > Audible, $"the narration is not heard: {Heard(host, narration)}");
        Assert.True(Heard(host, Audio.Music) > Audible, "the quick meditation's music is not heard");
        Assert.True(Heard(host, Audio.MenuMusic1) < 1e-5f, "the menu music is heard in the session");

        // The readout counts the clip down, a whole second at a time.
        Assert.True(readout.TimerDisplay.activeSelf);
        // The readout drops the fraction and does not round: 300.7 s left is shown as 300 s.
        Assert.Equal(TimeRemainingDisplay.FormatTimeLeft(Math.Truncate(narration.clip!.length - narration.time)), readout.TimerTextForeground!.text);
        // The readout rewrites its text's characters in place: keep a copy.
        string before = new(readout.TimerTextForeground.text.AsSpan());
        // Slightly more than a second, so a whole-second boundary is crossed wherever in the
        // second the readout stood.
        host.RunFor(1.05);
        Assert.NotEqual(before, readout.TimerTextForeground.text);
        Assert.Equal(readout.TimerTextForeground.text, readout.TimerTextBackground!.text);

        // The end: its lines, the fade, and the completion screen with the place's screenshot and the countdown.
        narration.time = narration.clip.length - 1f;
        Assert.True(host.RunUntil(() => Runner.HasTimerPopped, 5), host.Tail());
        Assert.True(host.Logged("show completion menu 2"));
        // The order at the end is fade first, then screen: the view goes dark, the completion menu
        // is created behind it and the fade clears again.
        Assert.True(host.RunUntil(() => host.FadeAlpha > 0.5f, 2), "no fade at the end");
        Assert.True(host.RunUntil(() => Runner.IsShowingCompletionMenu && Stillwend.Engine.Objects.EngineObject.FindFirst<MeditationCompleteMenu>() != null, 5), host.Tail());
        var screen = Stillwend.Engine.Objects.EngineObject.FindFirst<MeditationCompleteMenu>()!;
        // The screenshot can arrive some frames after the screen itself, so it is awaited together
        // with the end of the fade.
        Assert.True(host.RunUntil(() => screen.EnvironmentImage!.sprite != null && host.FadeAlpha == 0f, 3), host.Tail());
        Assert.True(screen.NextTimerButton!.activeSelf);
        // No snap turn while the completion screen is up.
        float heading = Runner.LastCameraRotation;
        host.Press(Button.Three);
        host.RunFor(1.2);
        Assert.Equal(heading, Runner.LastCameraRotation);
        Assert.False(Overlord.AppManager!.isSnapTurning);
        // The countdown is already running, and the 1.2 s spent on the snap turn check come off
        // it, hence a range and not one number.
        Assert.InRange(int.Parse(screen.NextTimerText2!.text, System.Globalization.CultureInfo.InvariantCulture), 12, 15);
        // A finished narration is flagged with 1 under its file name.
        Assert.Equal(1, host.Prefs.GetInt("loving_kindness_01.mp3", 0));
        Assert.True(AchievementHelper.IsAchievementUnlocked("first_meditation"));
        Assert.True(host.RunUntil(() => Stillwend.Engine.Objects.EngineObject.FindAll<AchievementDisplay>().Count > 0, 5), "no achievement pop-up: " + host.Tail());
        // Errors that mention the transition animation are let through; another error during the
        // session fails the test.
        Assert.DoesNotContain(host.Errors(), e => !e.Contains("TransitionAnimation", StringComparison.Ordinal));
    }

    [Fact]
    public void ANarratedSessionShowsThePlaceAt5StartsTheNarrationAt10AndRecordsItsEndOnce()
    {
        using var host = InSession("meditation.loving_kindness");
        var root = host.Root;
        int sessionsBefore = root.totalNumberOfSessionsCompleted;
        Assert.True(Runner.IsMeditating);
        Assert.False(root.transitionAnimationFinished);
        // The stops add up to 4.9, 5.3, 10.1 and 10.4 s: one on each side of the place's
        // appearance, one just after the narration's start and one after the transition's end.
        host.RunFor(4.9);
        Assert.False(root.currentSceneParent!.activeSelf);
        Assert.False(Audio.MeditationAudio!.isPlaying);
        host.RunFor(0.4);
        Assert.True(root.currentSceneParent.activeSelf);
        host.RunFor(4.8);
        Assert.True(Audio.MeditationAudio.isPlaying, "the narration starts 10 s after the start");
        Assert.True(host.Logged("Playing meditation audio."));
        host.RunFor(0.3);
        Assert.True(root.transitionAnimationFinished);
        Assert.True(host.Logged("Destroying transition animation"));
        Assert.False(Runner.HasTimerPopped);

        // A minute of the narration, then on to its last seconds; the end comes in the first frame it has stopped.
        host.RunFor(60, 0.25);
        Assert.False(Runner.HasTimerPopped);
        // Two seconds before the end, so that after one more second the session must still be open
        // and the end can be caught when the narration stops.
        Audio.MeditationAudio.time = Audio.MeditationAudio.clip!.length - 2f;
        host.RunFor(1);
        Assert.False(Runner.HasTimerPopped);
        Assert.True(host.RunUntil(() => Runner.HasTimerPopped, 5), host.Tail());
        Assert.True(host.Logged("show completion menu 2"));
        Assert.True(host.HasLine(Enums.LoggingLevel.Info, "End of meditation reached."));
        Assert.True(Runner.meditationComplete);
        // Gives the completion its moment to write the counts and hours and to open the screen.
        host.RunFor(1.3);

        var prefs = host.Prefs;
        Assert.Equal(1, prefs.GetInt("loving_kindness_01.mp3", 0));
        Assert.Equal(sessionsBefore + 1, prefs.GetInt("totalNumberOfSessionsCompleted", 0));
        // The hours stored at the end; the open screen goes on counting.
        Assert.InRange(root.totalHoursMeditated - prefs.GetFloat(Overlord.totalHoursMeditatedKey, 0f), 0, 1.5 / 3600);
        // About 10 s of transition and 60 s of narration come to 70 s; a count that began with the
        // narration would stay near 63.
        Assert.True(root.totalHoursMeditated * 3600 > 70, "the transition and the narration count as time meditated");
        Assert.True(AchievementHelper.IsAchievementUnlocked("first_meditation"));
        // The score is worked out from the stored hours with the runner's own conversion. One unit
        // either way allows for rounding between the float and the whole-number score.
        long stored = MeditationManager.LeaderboardScore(prefs.GetFloat(Overlord.totalHoursMeditatedKey, 0f));
        Assert.InRange(LeaderboardScore(host), stored - 1, stored + 1);
        Assert.False(host.HasLine(Enums.LoggingLevel.Warning, "MenuElements.MeditationCompleteMenu"), "the completion screen's template is missing: " + host.Tail());

        // Back closes the screen; the Start button shows it again without a second count.
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        Assert.False(Runner.IsShowingCompletionMenu);
        // The session is over, so Start opens the completion screen again and does not pause.
        host.Press(Button.Start);
        Assert.True(Runner.IsShowingCompletionMenu);
        host.RunFor(1.3);
        Assert.Equal(sessionsBefore + 1, prefs.GetInt("totalNumberOfSessionsCompleted", 0));
        // Stored and live counts are both checked, as a second count could show in either of them.
        Assert.Equal(sessionsBefore + 1, root.totalNumberOfSessionsCompleted);

        // The next of the series loads in the same place with a fresh start.
        Runner.GoToNextMeditationInSeries();
        // IsMeditating is part of the wait, so the checks below begin when the new session has
        // started and not on what the finished one left behind.
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !Overlord.AppManager!.IsLoadingScene && Runner.IsMeditating, 15), host.Tail());
        Assert.Equal("meditation.self_compassion", AppManager.Session.MeditationSettings.Meditation!.name);
        Assert.Equal(MoonlitLake, host.ActiveSceneIndex);
        // The audio source is the same one as before; it has to be silent until the new transition
        // has run its own ten seconds.
        Assert.False(Audio.MeditationAudio.isPlaying);
        host.RunFor(10.2);
        Assert.True(Audio.MeditationAudio.isPlaying);
        Assert.DoesNotContain(host.Errors(), e => !e.Contains("TransitionAnimation", StringComparison.Ordinal));
    }

    [Fact]
    public void MainMenuFromTheCompletionLeavesForAMenuPlaceWithTheMenuMusicAndIgnoresFurtherInput()
    {
        using var host = InSession("meditation.loving_kindness");
        // The narration has to be playing before its position is moved, so the transition is run
        // through first.
        host.RunFor(10.3);
        var narration = Audio.MeditationAudio!;
        narration.time = narration.clip!.length - 1f;
        Assert.True(host.RunUntil(() => Runner.HasTimerPopped, 5), host.Tail());
        host.RunFor(1.3);
        Assert.True(Runner.IsShowingCompletionMenu);

        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.MainMenu });
        Assert.True(host.Logged("back to main menu"));
        Assert.False(Runner.IsMeditating);
        // Next arrives while the way to the menu is under way. Were it obeyed, the next narration
        // would load and replace the menu.
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Next });
        Assert.True(host.Logged("is going back to main menu: True"));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 15), host.Tail());
        Assert.NotEqual(MoonlitLake, host.ActiveSceneIndex);
        Assert.NotNull(Audio.PlayingMenuMusic());
        // The narration is still the one played, which shows that the ignored Next did not advance
        // the series either.
        Assert.Same(host.Config.Meditations.Meditations.First(m => m.name == "meditation.loving_kindness"), AppManager.Session.MeditationSettings.Meditation);
    }

    [Fact]
    public void TheCompletionScreensFavouritesPanelTogglesAFavouriteInAndOutAndBackReturnsToTheScreen()
    {
        using var host = InSession("meditation.loving_kindness");
        host.RunFor(10.3);
        var narration = Audio.MeditationAudio!;
        narration.time = narration.clip!.length - 1f;
        Assert.True(host.RunUntil(() => Runner.HasTimerPopped, 5), host.Tail());
        host.RunFor(1.5);
        var prefs = host.Prefs;
        // The preferences may already hold favourites, so the checks are made relative to the
        // highest index in use.
        int n = prefs.GetInt(Overlord.currentHighestFavoritedMeditationIndexKey, 0);
        var meditation = AppManager.Session.MeditationSettings.Meditation!;

        host.Click("FavoritesButton");
        host.RunFor(1);
        var panel = Stillwend.Engine.Objects.EngineObject.FindFirst<MeditationCompleteMenuFavorites>();
        Assert.True(panel != null, "the favourites panel did not open: " + host.Tail());
        host.Click(panel!.FavoriteMeditationButton!.name);
        host.RunFor(0.5);
        Assert.Equal(n + 1, prefs.GetInt(Overlord.currentHighestFavoritedMeditationIndexKey, 0));
        // A narration is stored by its file name, which does not depend on the language.
        Assert.Equal(meditation.FileName, prefs.GetString(Overlord.favoriteMeditationKey + (n + 1), ""));
        Assert.Contains(meditation, host.Root.favoritedMeditations);
        host.Click(panel.FavoriteMeditationButton.name);
        host.RunFor(0.5);
        // Removing the newest entry brings the highest index back to n and deletes its key, so no
        // gap is left at the top.
        Assert.Equal(n, prefs.GetInt(Overlord.currentHighestFavoritedMeditationIndexKey, 0));
        Assert.False(prefs.HasKey(Overlord.favoriteMeditationKey + (n + 1)));
        Assert.DoesNotContain(meditation, host.Root.favoritedMeditations);

        // Back closes one level: the panel goes and the completion screen under it stays.
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        // Gives the panel's removal time to take effect; the variable keeps its reference
        // afterwards, so Alive() is asked and not a null check.
        host.Frames(2);
        Assert.False(panel.gameObject.Alive());
        Assert.True(Runner.IsShowingCompletionMenu);
        Assert.NotNull(Stillwend.Engine.Objects.EngineObject.FindFirst<MeditationCompleteMenu>());
    }

    [Fact]
    public void StartAndBackAreRefusedInTheFirstTenSecondsThenPauseAndResumeBringsTheSessionBack()
    {
        // With a music track, so the resume brings back all three: ambience, narration and music.
        using var host = InSession("meditation.loving_kindness",
            beforeLoad: h => AppManager.Session.SetMeditationSettingValue(h.Config.Music.MusicCategories[0].MusicTracks[0]));
        // A controller's pointer line, as the rig draws one.
        var line = new Stillwend.Engine.Objects.GameObject("Controller Line").AddComponent<Engine.Rendering.LineRenderer>();
        // Starts switched off, so that finding it on below proves the pause did it.
        line.enabled = false;
        host.RunFor(5);
        host.Press(Button.Start);
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        Assert.True(Runner.IsMeditating);
        // 11 s in, the same Back that was refused at 5 s is accepted.
        host.RunFor(6);

        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        Assert.False(Runner.IsMeditating);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        Assert.False(Audio.MeditationAudio!.isPlaying);
        // A narration that has stopped counts as the end of the session, so the end check has to
        // be off while the pause keeps it silent.
        Assert.False(Runner.CheckForAudioEnd);
        Assert.NotNull(Audio.PlayingMenuMusic());
        Assert.Equal("PauseMenu", Mix);
        Assert.True(host.RunUntil(() => host.FadeAlpha > 0.5f, 1), "the pause menu opens behind no fade");
        Assert.True(line.enabled, "the pause shows no controller line");
        // The position is kept to show later that the narration goes on from here and does not
        // begin again.
        float at = Audio.MeditationAudio.time;

        // The resume: the state machine's InSpot restarts the session, then the runner resumes it.
        host.RunFor(1);
        Assert.True(Heard(host, Audio.MeditationAudio) < 1e-5f, "the paused narration is heard");
        Assert.False(Audio.Music!.isPlaying);
        Overlord.AppManager!.SwitchState(Enums.AppState.InSpot, true, false, false);
        Runner.UnPause(false);
        // Within 2 s of the pause press Back pauses nothing.
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        Assert.True(Runner.IsMeditating);
        // Lets the mix leave the pause menu's snapshot and the three sources come up before their
        // levels are read.
        host.RunFor(2);
        Assert.True(Runner.IsMeditating);
        Assert.True(Audio.MeditationAudio.isPlaying);
        Assert.True(Audio.MeditationAudio.time >= at);
        Assert.True(Runner.CheckForAudioEnd);
        Assert.Null(Audio.PlayingMenuMusic());
        Assert.False(Runner.HasTimerPopped);
        Assert.Equal("InMeditation", Mix);
        Assert.True(Heard(host, Audio.MeditationAudio) > Audible, "the narration is not heard after the resume");
        Assert.True(Heard(host, Audio.SpotFX) > Audible, "the place's ambience is not heard after the resume");
        Assert.True(Heard(host, Audio.Music) > Audible, "the music is not heard after the resume");
        Assert.False(line.enabled, "the controller line stays up in the session");
    }

    [Fact]
    public void TheHeadsetTakenOffPausesStartsTheMenuMusicOnlyWhenPutOnAndLeavesATimersTimeAlone()
    {
        using var host = InSession(null, minutes: 20);
        var settings = AppManager.Session.MeditationSettings;
        host.RunFor(30);
        Assert.True(Runner.IsMeditating);
        // The front menu's track still plays, muted by the session's mix; stopped, it shows what the headset starts.
        Audio.StopMenuMusic();
        host.RunFor(0.5);
        Assert.Null(Audio.PlayingMenuMusic());
        // Kept as seconds left and not as a time of day, because the pause is expected to move
        // EndTime itself.
        double leftBefore = (settings.EndTime - Time.Now).TotalSeconds;

        host.HeadsetOff(true);
        host.RunFor(1);
        Assert.False(Runner.IsMeditating);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        // The three minutes off are run without rendering sound; whether menu music plays is read
        // from the sources, not from the mix.
        host.World.Service<Engine.Audio.AudioEngine>().AutoPull = false;
        host.RunFor(180, 0.25);
        Assert.Null(Audio.PlayingMenuMusic());

        host.HeadsetOff(false);
        host.RunFor(0.5);
        Assert.NotNull(Audio.PlayingMenuMusic());
        Overlord.AppManager!.SwitchState(Enums.AppState.InSpot, true, false, false);
        Runner.UnPause(false);
        // The headset was off and the session paused for some 181.5 s. Without the time given
        // back, the timer would be short by that much, far outside this range.
        Assert.InRange((settings.EndTime - Time.Now).TotalSeconds, leftBefore - 2, leftBefore + 0.5);
    }

    [Fact]
    public void ATimedSessionKeepsItsTimeThroughAPauseAndTheHeadsetOffAndEndsWithoutAFileNameFlag()
    {
        using var host = InSession(null, minutes: 20);
        var settings = AppManager.Session.MeditationSettings;
        host.RunFor(11);
        Assert.False(Audio.MeditationAudio!.isPlaying);
        // Taken 11 s into the session; the total at the end of the test is measured from here.
        DateTime started = Time.Now;
        // Half an hour of frames with the mix not pulled: no sound matters to a timer.
        host.World.Service<Engine.Audio.AudioEngine>().AutoPull = false;

        // A 5-minute pause.
        Runner.ReceiveInput(new InputWrapper { InputType = Enums.InputType.Back });
        host.RunFor(300, 0.25);
        Overlord.AppManager!.SwitchState(Enums.AppState.InSpot, true, false, false);
        Runner.UnPause(false);
        host.RunFor(60, 0.25);

        // Two minutes with the headset off: the session pauses, and the time off is added at the put-on.
        host.HeadsetOff(true);
        Assert.False(Runner.IsMeditating);
        Assert.False(host.Root.headsetIsOn);
        host.RunFor(120, 0.25);
        host.HeadsetOff(false);
        Assert.True(host.Logged("seconds HMD off: "));
        Assert.NotNull(Audio.PlayingMenuMusic());
        Overlord.AppManager.SwitchState(Enums.AppState.InSpot, true, false, false);
        Runner.UnPause(false);

        // Of the 5 minutes paused, the 1 minute meditated and the 2 minutes off the head, just the
        // one minute may be gone, so about 19 are left. The 0.2 is in minutes, which gives 12 s of
        // room.
        double left = (settings.EndTime - Time.Now).TotalMinutes;
        Assert.InRange(left, 20 - 1 - 0.2, 20 - 1 + 0.2);
        // Runs to 5 s before the computed end, so an early end is caught here and a late one by
        // the 10 s limit below.
        host.RunFor(left * 60 - 5, 0.25);
        Assert.False(Runner.HasTimerPopped);
        Assert.True(host.RunUntil(() => Runner.HasTimerPopped, 10), host.Tail());
        Assert.True(host.Logged("show completion menu 1"));
        // The 20 minutes of the timer plus 5 of pause and 2 without the headset make 27 by the
        // clock.
        Assert.InRange((Time.Now - started).TotalMinutes, 27 - 0.3, 27 + 0.3);
        host.RunFor(1.3);
        Assert.True(Runner.HidesNextMeditation());
        // A timer plays no narration, so no file may be flagged as heard.
        Assert.DoesNotContain(host.Config.Meditations.Meditations, m => host.Prefs.GetInt(m.FileName, 0) == 1);
    }

    [Fact]
    public void ADestinationSessionIsOpenEndedPausesAndLeavesForTheMenu()
    {
        // The deep link leads straight into the place without the front menu, and neither a
        // narration nor an end time is chosen.
        using var host = new TestHost(new HostOptions { Deeplink = "visit", Destination = "moonlit_lake" });
        host.BootToFirstState();
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot, 15), host.Tail());
        // Two hours with the mix not pulled: the ambience's samples do not matter to the end test.
        var mix = host.World.Service<Engine.Audio.AudioEngine>();
        mix.AutoPull = false;
        host.RunFor(2 * 3600, 1.0);
        // Put back before the pause and the menu return, which run with sound again.
        mix.AutoPull = true;
        Assert.False(Runner.HasTimerPopped);
        Assert.True(Runner.IsMeditating);
        Assert.Null(Audio.Music!.clip);
        // With no narration there is no series to go on with, so the next entry is hidden, as it
        // is after a timed session.
        Assert.True(Runner.HidesNextMeditation());
        var readout = host.Root.InGameElements!.TimeRemainingDisplay!;
        Assert.True(readout.UntimedDisplay!.activeSelf, "an open-ended session shows its mark");
        Assert.False(readout.TimerDisplay!.activeSelf);

        host.Press(Button.Start);
        host.RunFor(1);
        Assert.Equal(Enums.AppState.PauseMenu, host.State);
        Assert.False(Runner.IsMeditating);
        // An open-ended session has no end of its own, so the way out leads through the pause to
        // the front menu.
        Overlord.AppManager!.StartRoutine(Overlord.AppManager.StartLoadingFrontMenuScene(true, false));
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 15), host.Tail());
    }
}
