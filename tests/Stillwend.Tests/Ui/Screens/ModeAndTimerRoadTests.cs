using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The custom road's place step, mode menu, session-type menu and timer menu as a returning user walks them with the
/// pointer and Escape through the real raycaster, on the shipped catalogue; and the place that loads at the end.
/// </summary>
public sealed class ModeAndTimerRoadTests : IDisposable
{
    private TestHost? host;

    public void Dispose() => host?.Dispose();

    private TestHost Boot(DateTime? now = null)
    {
        host = new TestHost(new HostOptions { Onboarded = true, Now = now });
        host.BootToFirstState();
        Assert.Equal(Enums.AppState.FrontMenu, host.State);
        return host;
    }

    /// <summary>A switch from the returning user's front menu, as its buttons will make it, then the entry's settle time.</summary>
    private void SwitchTo(Enums.AppState state)
    {
        Overlord.AppManager!.SwitchState(state, true, false, false);
        host!.RunFor(1.5);
    }

    private static T Menu<T>() where T : Component =>
        Overlord.AppManager!.LastSpawnedMenu?.GetComponent<T>() ?? throw new InvalidOperationException($"The screen shown is no {typeof(T).Name}.");

    private void Escape()
    {
        host!.Key(KeyCode.Escape);
        host.RunFor(1.5);
    }

    private void Click(string text)
    {
        host!.Click(text);
        host.RunFor(1.5);
    }

    /// <summary>From the front menu to the place step, then a place, then the mode menu's timed card.</summary>
    private TimerMenu WalkToTheTimer()
    {
        SwitchTo(Enums.AppState.EnvironmentMenu);
        Click(Menu<EnvironmentMenu>().Buttons[0].EnvironmentName!.text);
        Assert.Equal(Enums.AppState.MeditationModesMenu, host!.State);
        var timed = Menu<MeditationModesMenu>().Buttons.Single(b => ((MeditationMode)b.ValueObject!).Mode == Mode.Timed);
        Click(timed.Description!.text);
        Assert.Equal(Enums.AppState.TimerMenu, host.State);
        // The pointer left where the card was rests on a length now: take it away.
        host.Unhover();
        return Menu<TimerMenu>();
    }

    [Fact]
    public void TheTimedRoadShowsTheClocksWritesTheLengthAndWalksBack()
    {
        var f = Boot(new DateTime(2026, 12, 27, 23, 45, 0, DateTimeKind.Local));
        var timer = WalkToTheTimer();
        var objects = timer.Objects!;

        Assert.Equal(new[] { 0, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 55, 60, 65, 70 }, timer.Buttons.Select(b => (int)b.ValueObject!));
        Assert.Equal("OPEN-ENDED", timer.Buttons[0].Label!.text);
        Assert.Equal("30 MINUTES", timer.Buttons[6].Label!.text);
        Assert.Equal("SET A TIMER", timer.Elements!.HeaderText!.GetComponent<Text>()!.text);
        Assert.Equal("11:45 PM", objects.CurrentTime!.text);
        Assert.Equal("-", objects.CompletionTime!.text);

        // Resting on 30 minutes shows the end past midnight; the clock form holds from the next frame on.
        f.Hover("30 MINUTES");
        f.Frames(2);
        Assert.Equal("12:15 AM", objects.CompletionTime.text);
        Assert.Equal(30, timer.LastMinutes);
        f.Hover("OPEN-ENDED");
        Assert.Equal("-", objects.CompletionTime.text);

        var before = AppManager.Session.MeditationSettings;
        before.Meditation = f.Config.Meditations.Meditations[0];
        var chosenAt = Stillwend.Engine.Runtime.Time.Now;
        Click("20 MINUTES");
        var settings = AppManager.Session.MeditationSettings;
        Assert.Equal(20, settings.MeditationLength);
        Assert.InRange((settings.EndTime - chosenAt).TotalMinutes, 20 - 0.05, 20 + 0.05);
        Assert.Null(settings.Meditation);
        Assert.Equal(Enums.AppState.MusicMenu, f.State);

        // The music menu's own Back comes with that menu; its table row leads back to the timer, whose Back leads to the modes.
        Overlord.AppManager!.SwitchState(Overlord.AppManager.GetBackState(), false, false, false);
        f.RunFor(1.5);
        Assert.Equal(Enums.AppState.TimerMenu, f.State);
        Escape();
        Assert.Equal(Enums.AppState.MeditationModesMenu, f.State);

        // The open end writes only the largest date: the length goes to 0 with it.
        var timed = Menu<MeditationModesMenu>().Buttons.Single(b => ((MeditationMode)b.ValueObject!).Mode == Mode.Timed);
        Click(timed.Description!.text);
        Click("OPEN-ENDED");
        Assert.Equal(DateTime.MaxValue, AppManager.Session.MeditationSettings.EndTime);
        Assert.Equal(0, AppManager.Session.MeditationSettings.MeditationLength);
        Assert.Equal(Enums.AppState.MusicMenu, f.State);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void TheModeMenuOffersBothModesAndTheAudioChoiceLeadsToTheCategoriesWhileBackReturnsToThePlaceStep()
    {
        var f = Boot();
        SwitchTo(Enums.AppState.EnvironmentMenu);
        var places = Menu<EnvironmentMenu>();
        // The random tab's first page: nine of the first group's places, each by its name in capitals.
        Assert.Equal(9, places.Buttons.Count);
        Assert.Equal(9, places.TopButtons.Count);
        Assert.All(places.Buttons, b => Assert.Equal(((Environment)b.ValueObject!).Name.ToUpperInvariant(), b.EnvironmentName!.text));
        var lake = places.Buttons.FirstOrDefault(b => ((Environment)b.ValueObject!).SceneBuildIndex() == 12) ?? places.Buttons[0];
        Click(lake.EnvironmentName!.text);
        var chosen = (Environment)lake.ValueObject!;
        Assert.Same(chosen, AppManager.Session.MeditationSettings.Environment);

        var modes = Menu<MeditationModesMenu>();
        Assert.Equal(new[] { Mode.Audio, Mode.Timed }, modes.Buttons.Select(b => ((MeditationMode)b.ValueObject!).Mode));
        Assert.All(modes.Buttons, b => Assert.NotNull(b.Icon));
        Assert.All(modes.Buttons, b => Assert.False(b.Image!.gameObject.activeSelf));
        Assert.False(modes.HasInternet);
        Assert.Equal(new[] { "GUIDED MEDITATION", "TIMED SESSION" }, modes.Buttons.Select(b => b.Description!.text));

        Escape();
        Assert.Equal(Enums.AppState.EnvironmentMenu, f.State);
        Click(Menu<EnvironmentMenu>().Buttons[0].EnvironmentName!.text);
        Click("GUIDED MEDITATION");
        Assert.Equal(Mode.Audio, AppManager.Session.SelectedMeditationMode?.Mode);
        Assert.Equal(Enums.AppState.MeditationCategoriesMenu, f.State);

        // Back from the place step returns to the front menu.
        SwitchTo(Enums.AppState.EnvironmentMenu);
        Escape();
        Assert.Equal(Enums.AppState.FrontMenu, f.State);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void TheSessionTypeMenuOffersTheMeditationTypeWhichChangesOnlyTheTypeAndLeadsToThePlaceStep()
    {
        var f = Boot();
        var modeBefore = AppManager.Session.SelectedMeditationMode;
        var endBefore = AppManager.Session.MeditationSettings.EndTime;
        SwitchTo(Enums.AppState.SessionTypeMenu);
        var menu = Menu<SessionTypeMenu>();
        var button = Assert.Single(menu.Buttons);
        Assert.Equal(SessionTypes.Meditation, ((SessionType)button.ValueObject!).TypeOfSession);
        Assert.True(button.Is3DButton || f.Config.DeviceInformation.DeviceType == Enums.DeviceType.Monitor);

        Click(button.Description!.text);
        Assert.Same(button.ValueObject, AppManager.Session.SelectedSessionType);
        Assert.Same(modeBefore, AppManager.Session.SelectedMeditationMode);
        Assert.Equal(endBefore, AppManager.Session.MeditationSettings.EndTime);
        Assert.Equal(Enums.AppState.EnvironmentMenu, f.State);

        SwitchTo(Enums.AppState.SessionTypeMenu);
        Escape();
        Assert.Equal(Enums.AppState.FrontMenu, f.State);
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void ACatalogueListingRelaxationFirstMakesTheSessionTimedAndOpenEndedBeforeTheForwardSwitch()
    {
        var f = Boot();
        f.Config.SessionTypes.SessionTypes.Reverse();
        AppManager.Session.MeditationSettings.MeditationLength = 25;
        SwitchTo(Enums.AppState.SessionTypeMenu);
        var button = Assert.Single(Menu<SessionTypeMenu>().Buttons);
        Assert.Equal(SessionTypes.Relaxation, ((SessionType)button.ValueObject!).TypeOfSession);

        Click(button.Description!.text);
        var session = AppManager.Session;
        Assert.Equal(Mode.Timed, session.SelectedMeditationMode?.Mode);
        Assert.Equal(DateTime.MaxValue, session.MeditationSettings.EndTime);
        Assert.Equal(0, session.MeditationSettings.MeditationLength);
        Assert.Null(session.MeditationSettings.Meditation);
        Assert.Same(button.ValueObject, session.SelectedSessionType);
        Assert.Equal(Enums.AppState.EnvironmentMenu, f.State);
    }

    [Fact]
    public void AChosenPlaceIsShownAtFiveSecondsInSpotAndBackAfterTheTransitionOpensThePauseWithTheMenuMusicPlaying()
    {
        var f = Boot();
        var lake = f.Config.Spots.Environments.Single(e => e.name == "environment.moonlit_lake");
        AppManager.Session.SetMeditationSettingValue(lake);
        AppManager.Session.SetMeditationSettingValue(DateTime.MaxValue);
        Overlord.AppManager!.LoadScene(lake.SceneBuildIndex(), null);
        Assert.True(f.RunUntil(() => f.ActiveSceneIndex == f.Root.sceneLoaderBuildIndex, 5), f.Tail());
        Assert.True(f.RunUntil(() => f.State == Enums.AppState.InSpot && !Overlord.AppManager.IsLoadingScene, 15), f.Tail());
        f.RunFor(5.5);

        Assert.Equal(12, f.ActiveSceneIndex);
        Assert.True(f.Root.currentSceneParent!.activeSelf);
        Assert.Equal(0f, f.FadeAlpha);

        // Back is refused until the transition has ended, then pauses the session with the menu music playing.
        Escape();
        Assert.Equal(Enums.AppState.InSpot, f.State);
        f.RunFor(5);
        Escape();
        Assert.True(f.RunUntil(() => f.State == Enums.AppState.PauseMenu, 2), f.Tail());
        Assert.NotNull(f.Root.AudioManager!.PlayingMenuMusic());
        Assert.True(f.Logged("receive input"));
        Assert.DoesNotContain(f.Errors(), e => !e.Contains("ui/TransitionAnimation", StringComparison.Ordinal));
    }
}
