/*
 * Drives the sleep-mode and lying-down panels through a booted host and checks where each answer
 * leads. Tests arrive at the environment menu, enter a timed session in the lake or start a
 * floating journey, then send inputs and let game time run before reading the state. Panel answers
 * go through Value, where 1 accepts and 0 declines or, on panels without a decline, does nothing.
 * State lives in static objects such as Overlord and AppManager, so Dispose has to clean up after
 * each case.
 */
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;
using Stillwend.Tests.Ui.Screens;
using static Stillwend.Tests.Sessions.FloatingFixture;

namespace Stillwend.Tests.Sessions;

/// <summary>The sleep-mode and lying-down panels on their roads: the sleep button, leaving sleep mode three ways, the options toggle and the grips.</summary>
public sealed class SleepPanelsRoadTests : IDisposable
{
    private TestHost? host;

    /// <summary>
    /// The paused state of the two pause menus is reset through their types, apart from the host,
    /// so that a test ending while paused does not affect the next one.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        PauseMenu.ResetPaused();
        FloatingThroughScenesPauseMenu.ResetPaused();
    }

    private static AppManager App => Overlord.AppManager!;

    /// <summary>
    /// Hands the input straight to the handler, then runs the host so that the resulting switch can
    /// finish before the caller asserts. Pass a shorter time when the moment of the next input
    /// matters. The host must already be booted.
    /// </summary>
    private void Send(Enums.InputType type, object? value = null, double seconds = 1.5)
    {
        Overlord.InputHandler!.ProvideLocalInput(type, value, null, true);
        host!.RunFor(seconds);
    }

    private void Value(int value, double seconds = 1.5) => Send(Enums.InputType.SelectWithValue, value, seconds);

    /// <summary>A returning user in a timed sleep session in the moonlit lake, past the scene-entry transition.</summary>
    private void SleepSessionInTheLake(int minutes = 20)
    {
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var session = AppManager.Session;
        session.SleepModeOn = true;
        session.SetMeditationSettingValue(Place("environment.moonlit_lake"));
        Timed(session, minutes);
        App.LoadScene(Place("environment.moonlit_lake").SceneBuildIndex(), null);
        // The state alone is not enough, as loading may still be under way; both conditions must
        // hold within 20 s, or the host's tail becomes the failure message.
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.InSpot && !App.IsLoadingScene, 20), host.Tail());
        AppManager.Session.DidEnvironmentChange = false;
        host.RunFor(5);
        // The callers go on to pause, grip or finish the session, so the helper returns only once
        // pausing is allowed and the transition has ended.
        Assert.True(host.RunUntil(() => App.CanPause(false) && Overlord.Instance!.transitionAnimationFinished, 10), host.Tail());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSleepButtonShowsBothPagesThenThePlacesAndLeavingAsksOnceFromTheEnvironmentMenu(bool accept)
    {
        host = EnvironmentMenuTests.Arrive();
        host.Click("SLEEP");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.SleepModeInfoPanel_1, host.State);
        Assert.True(AppManager.Session.SleepModeOn);
        Assert.Equal(Enums.MeditationEventType.SleepMeditation, AppManager.Session.MeditationEventType);
        Assert.NotNull(EngineObject.FindFirst<SleepModeInfoPanel_1>());
        // Neither 0 nor Back gets past the first page; accepting with 1 is the way on.
        Value(0);
        Send(Enums.InputType.Back);
        Assert.Equal(Enums.AppState.SleepModeInfoPanel_1, host.State);
        Value(1);
        Assert.Equal(Enums.AppState.SleepModeInfoPanel_2, host.State);
        Assert.Null(EngineObject.FindFirst<SleepModeInfoPanel_1>());
        Value(0);
        Assert.Equal(Enums.AppState.SleepModeInfoPanel_2, host.State);
        Value(1);
        Assert.Equal(Enums.AppState.EnvironmentMenu, host.State);
        Assert.True(App.userHasSeenSleepModeInfoPanel);
        Assert.Null(EngineObject.FindFirst<SleepModeInfoPanel_2>());

        host.Key(Engine.Inputs.KeyCode.Escape);
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.LeavingSleepModeInfoPanel, host.State);
        // A value that is neither 0 nor 1 must leave the question open, so the answer below still
        // finds the panel there.
        Value(2);
        Assert.Equal(Enums.AppState.LeavingSleepModeInfoPanel, host.State);
        Value(accept ? 1 : 0);
        // The panel counts as seen after either answer, which is why the decline branch can leave
        // on its next Escape without being asked. Both branches end at the front menu with sleep
        // mode off, as the second SLEEP press needs.
        Assert.True(App.userHasSeenLeavingSleepModePanel);
        Assert.Null(EngineObject.FindFirst<LeavingSleepModePanel>());
        if (accept)
        {
            Assert.Equal(Enums.AppState.FrontMenu, host.State);
            Assert.False(AppManager.Session.SleepModeOn);
            // Leaving must also bring the root's rotation about X back to level, compared to three
            // decimals.
            Assert.Equal(0f, Overlord.Instance!.transform.eulerAngles.X, 3);
        }
        else
        {
            Assert.Equal(Enums.AppState.EnvironmentMenu, host.State);
            Assert.True(AppManager.Session.SleepModeOn);
            // Seen once: the next Back leaves sleep mode for the front menu without asking.
            host.Key(Engine.Inputs.KeyCode.Escape);
            host.RunFor(1.5);
            Assert.Equal(Enums.AppState.FrontMenu, host.State);
            Assert.False(AppManager.Session.SleepModeOn);
        }

        // A second sleep press in the same scene goes straight to the places.
        host.Click("SLEEP");
        host.RunFor(1.5);
        Assert.Equal(Enums.AppState.EnvironmentMenu, host.State);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void InASleepSessionTheFirstParticlesComeTenSecondsAfterTheSceneEntryShowsThePlace()
    {
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        var session = AppManager.Session;
        session.SleepModeOn = true;
        var lake = Place("environment.moonlit_lake");
        session.SetMeditationSettingValue(lake);
        Timed(session, 20);
        App.LoadScene(lake.SceneBuildIndex(), null);
        // The manager can be found while its parent is still inactive, so finding it does not mean
        // that its count has begun.
        Assert.True(host.RunUntil(() => host.ActiveSceneIndex == lake.SceneBuildIndex() && EngineObject.FindFirst<SleepModeManager>() is { IsAlive: true }, 20), host.Tail());
        var manager = EngineObject.FindFirst<SleepModeManager>()!;
        // The place's parent is off until the scene entry shows it; the manager starts then.
        Assert.True(host.RunUntil(() => manager.gameObject.activeInHierarchy, 10), host.Tail());
        // The clock starts when the manager becomes active, not when the scene loads. A first
        // spawn 10 s later means the lake's first entry has a fraction of 0; the extra 0.3 s
        // allows for frame steps.
        double started = host.World.GameTime;
        Assert.Equal("Sleep Mode", manager.gameObject.name);
        Assert.True(host.RunUntil(() => manager.Spawned.Count > 0, 20), host.Tail());
        Assert.InRange(host.World.GameTime - started, 10, 10.3);
        Assert.True(manager.Spawned[0].activeInHierarchy);
        Assert.Empty(host.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingFromThePauseMenuAsksOnceAndGoesOnToTheMenuOrBackToThePause(bool accept)
    {
        SleepSessionInTheLake();
        App.SwitchState(Enums.AppState.PauseMenu, true, false, false);
        host!.RunFor(1.5);
        Send(Enums.InputType.MainMenu);
        Assert.Equal(Enums.AppState.LeavingSleepModeInfoPanel, host.State);
        // The access path recorded here names the pause menu, the screen that the decline branch
        // comes back to.
        Assert.Equal(Enums.MenuAccessPath.PauseMenu, AppManager.AppState.MenuAccessPath);
        Value(accept ? 1 : 0, 0.5);
        if (accept)
        {
            // Accepting from a session loads another scene, so the menu is awaited for up to 20 s
            // instead of being expected after a fixed time.
            Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && !App.IsLoadingScene, 20), host.Tail());
            Assert.False(AppManager.Session.SleepModeOn);
        }
        else
        {
            Assert.Equal(Enums.AppState.PauseMenu, host.State);
            Assert.NotNull(EngineObject.FindFirst<PauseMenu>());
            // Seen: MainMenu now leaves at once.
            host.RunFor(1);
            Send(Enums.InputType.MainMenu, null, 0.5);
            Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && !App.IsLoadingScene, 20), host.Tail());
        }
        Assert.Empty(host.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingFromTheCompletionScreenCountsTheSessionOnceEitherWay(bool accept)
    {
        SleepSessionInTheLake();
        var root = Overlord.Instance!;
        int completed = root.totalNumberOfSessionsCompleted;
        // Moving the end time to one second from now finishes the 20-minute session through its
        // normal ending, which opens the completion menu.
        AppManager.Session.MeditationSettings.EndTime = Time.Now.AddSeconds(1);
        Assert.True(host!.RunUntil(() => Overlord.MeditationManager!.CompletionMenu != null, 10), host.Tail());
        host.RunFor(1);
        // The session is counted by the time the completion menu is up, before leaving is asked.
        // From a count of 3 it becomes 4 here and must still be 4 at the end, even when a decline
        // brings the completion menu up a second time.
        Assert.Equal(completed + 1, root.totalNumberOfSessionsCompleted);
        Send(Enums.InputType.MainMenu);
        Assert.Equal(Enums.AppState.LeavingSleepModeInfoPanel, host.State);
        Value(accept ? 1 : 0);
        if (!accept)
        {
            Assert.True(host.RunUntil(() => Overlord.MeditationManager!.CompletionMenu != null, 5), host.Tail());
            Assert.Equal(Enums.AppState.InSpot, host.State);
            host.RunFor(1);
            Send(Enums.InputType.MainMenu, null, 0.5);
        }
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu && !App.IsLoadingScene, 20), host.Tail());
        Assert.False(AppManager.Session.SleepModeOn);
        Assert.Equal(completed + 1, root.totalNumberOfSessionsCompleted);
        // The stored preference is compared as well as the field, so a second count that reached
        // only one of them would still be caught.
        Assert.Equal(completed + 1, host.Prefs.GetInt("totalNumberOfSessionsCompleted", 0));
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void SwitchingLyingDownModeOnShowsItsPanelWhoseAcceptReturnsToTheOptions()
    {
        host = EnvironmentMenuTests.Arrive();
        Overlord.Instance!.ToggleSetting("lying_down_mode");
        host.RunFor(1);
        Assert.Equal(Enums.AppState.LyingDownModeInfoPanelOptionsMenu, host.State);
        Assert.NotNull(EngineObject.FindFirst<LyingDownModeInfoPanelOptionsMenu>());
        // Declining and Back both leave this panel open. Accepting leads to the options menu,
        // although the test began at the environment menu, and lying-down mode stays on.
        Value(0);
        Send(Enums.InputType.Back);
        Assert.Equal(Enums.AppState.LyingDownModeInfoPanelOptionsMenu, host.State);
        Value(1);
        Assert.Equal(Enums.AppState.OptionsMenu, host.State);
        Assert.Null(EngineObject.FindFirst<LyingDownModeInfoPanelOptionsMenu>());
        Assert.False(App.canRegisterNewHandPinch);
        Assert.True(Overlord.Instance.lyingDownModeOn);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void TheGripPanelInASessionTakesAcceptOnlyAfterTwoSecondsAndReturnsWithoutStartingAgain()
    {
        SleepSessionInTheLake();
        // Set directly, since ToggleSetting would open the options version of the panel and take
        // the session out of its place.
        Overlord.Instance!.lyingDownModeOn = true;
        var music = Overlord.Instance.AudioManager!.Music!;
        host!.Press(VrInput.Button.PrimaryHandTrigger);
        Assert.Equal(Enums.AppState.LyingDownModeInfoPanelGripButton, host.State);
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<LyingDownModeInfoPanelGripButton>() != null, 1), host.Tail());
        // The playback position shows whether accepting restarts the session: a restarted track
        // would be near 0, behind the position it had when the panel opened.
        float playedBefore = music.time;
        // This accept comes as soon as the panel exists and is ignored. The waits of 1, 0.5 and
        // 0.6 s add up to 2.1 s, so the accept further down falls just past the two-second limit.
        // Changing one of these lengths means checking that sum again.
        Value(1, 1);
        Value(0, 0.5);
        Assert.Equal(Enums.AppState.LyingDownModeInfoPanelGripButton, host.State);
        host.RunFor(0.6);
        Value(1, 0.5);
        Assert.Equal(Enums.AppState.InSpot, host.State);
        Assert.Null(EngineObject.FindFirst<LyingDownModeInfoPanelGripButton>());
        Assert.True(App.userHitAcceptOnLyingDownModePanel);
        Assert.True(Overlord.MeditationManager!.IsMeditating);
        Assert.True(music.time > playedBefore, $"the music started again: {music.time} after {playedBefore}");
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void WhileFloatingTheGripPanelTakesThePauseMenusPlaceAndItsAcceptResumesTheGlide()
    {
        host = Start();
        var manager = Manager!;
        Overlord.Instance!.lyingDownModeOn = true;
        host.RunFor(4, 0.1);
        host.Press(VrInput.Button.PrimaryHandTrigger);
        Assert.True(manager.isPaused);
        Assert.True(host.RunUntil(() => host.State == Enums.AppState.LyingDownModeInfoPanelGripButton, 2), host.Tail());
        // Runs past the two seconds in which the panel ignores an accept, and gives the floating
        // pause menu time to appear if it were wrongly opened as well.
        host.RunFor(2.2);
        Assert.Null(EngineObject.FindFirst<FloatingThroughScenesPauseMenu>());
        Assert.True(manager.motionPaused);
        int scene = host.ActiveSceneIndex;

        // The short wait shows that the state and isPaused change almost at once. The motion gets
        // another second before motionPaused is checked.
        Value(1, 0.1);
        Assert.Equal(Enums.AppState.FloatingThroughScenes, host.State);
        Assert.False(manager.isPaused);
        host.RunFor(1);
        Assert.False(manager.motionPaused);
        // A cleared flag does not prove movement, so the rig's position is compared across two
        // seconds. The unchanged scene index shows that the glide went on without moving to
        // another scene.
        var at = Rig.position;
        host.RunFor(2);
        Assert.NotEqual(at, Rig.position);
        Assert.Equal(scene, host.ActiveSceneIndex);
        Assert.False(App.IsLoadingScene);
        Assert.Empty(host.Errors());
    }
}
