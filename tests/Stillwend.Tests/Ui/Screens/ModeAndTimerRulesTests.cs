/*
 * Tests the mode, place and timer menus by handing inputs straight to ReceiveInput, with no
 * pointer involved. Each test calls Boot first, since it fills the host field that Open and
 * Dispose use. After an input, at least one frame runs before the result is read. Cases that
 * depend on the clock pass Boot a fixed start time, so the expected texts can be written out in
 * full.
 */
using Stillwend.Engine.Objects;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui.Screens;

/// <summary>
/// The rules of the mode, place and timer menus, each menu opened by a switch from a returning user's front menu
/// and fed its inputs directly: the cards a mode list gives, the clocks and their forms, hover bookkeeping, bad
/// values, and where a choice or Back leads on the pause roads.
/// </summary>
public sealed class ModeAndTimerRulesTests : IDisposable
{
    /// <summary>
    /// Null until Boot runs. xUnit builds a new instance of the class for each case, so one case's
    /// host and any catalogue list it reverses do not reach the next.
    /// </summary>
    private TestHost? host;

    public void Dispose() => host?.Dispose();

    private TestHost Boot(DateTime? now = null)
    {
        host = new TestHost(new HostOptions { Onboarded = true, Now = now });
        host.BootToFirstState();
        return host;
    }

    /// <summary>
    /// Switches, lets the entry run for a second, then returns the menu that came up. It throws
    /// when the shown screen has no T, so a switch that went elsewhere fails here by name and not
    /// later on a null.
    /// </summary>
    private T Open<T>(Enums.AppState state) where T : ContentMenu
    {
        Overlord.AppManager!.SwitchState(state, true, false, false);
        host!.RunFor(1);
        return Overlord.AppManager.LastSpawnedMenu?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is shown.");
    }

    private static InputWrapper Input(Enums.InputType type, object? value = null) => new() { InputType = type, Value = value };

    [Theory]
    [InlineData(false, new[] { Mode.Audio, Mode.Timed })]
    [InlineData(true, new[] { Mode.Timed, Mode.Timed })]
    public void AnAudioEntryCarriesTheFirstModeOfTheList(bool timedFirst, Mode[] carried)
    {
        var f = Boot();
        // Reversed before the menu opens, so the cards are built from the new order. With Audio,
        // Timed the audio entry carries Audio; with Timed, Audio it carries the first mode, Timed,
        // which gives Timed twice.
        if (timedFirst) f.Config.MeditationModes.Modes.Reverse();
        var menu = Open<MeditationModesMenu>(Enums.AppState.MeditationModesMenu);
        Assert.Equal(carried, menu.Buttons.Select(b => ((MeditationMode)b.ValueObject!).Mode));
        // Every card carries its mode's icon at the catalogue's placement.
        foreach (var button in menu.Buttons)
        {
            var mode = (MeditationMode)button.ValueObject!;
            Assert.Equal(mode.IconLocalScale, button.Icon!.transform.localScale);
            Assert.Equal(mode.IconLocalPosition, button.Icon.transform.localPosition);
        }
    }

    /// <summary>
    /// The rows cover the turns of a twelve-hour clock: 23:45 plus 30 minutes passes midnight and
    /// reads 12:15 AM, 9:05 keeps its leading zero, and 11:50 plus 15 minutes passes noon and
    /// changes AM to PM.
    /// </summary>
    [Theory]
    [InlineData(23, 45, 30, "11:45 PM", "12:15 AM")]
    [InlineData(9, 5, 5, "09:05 AM", "09:10 AM")]
    [InlineData(11, 50, 15, "11:50 AM", "12:05 PM")]
    public void TheClocksShowTheTimeNowAndTheEndOfTheHoveredLengthOnTheTwelveHourClock(int hour, int minute, int length, string now, string ends)
    {
        var f = Boot(new DateTime(2026, 12, 27, hour, minute, 0, DateTimeKind.Local));
        var timer = Open<TimerMenu>(Enums.AppState.TimerMenu);
        Assert.Equal(now, timer.Objects!.CurrentTime!.text);
        timer.ReceiveInput(Input(Enums.InputType.OnHoverWithValue, length));
        f.Frames(1);
        Assert.Equal(ends, timer.Objects.CompletionTime!.text);
        // An open-ended session has no end to show, so hovering it must replace the earlier end
        // time with a dash.
        timer.ReceiveInput(Input(Enums.InputType.OnHoverWithValue, TimerMenu.OpenEnded));
        f.Frames(1);
        Assert.Equal("-", timer.Objects.CompletionTime.text);
    }

    [Fact]
    public void AnIdleFrameRewritesNoClockAndTheEndTimeMovesWithTheClock()
    {
        var f = Boot(new DateTime(2026, 12, 27, 8, 0, 0, DateTimeKind.Local));
        var timer = Open<TimerMenu>(Enums.AppState.TimerMenu);
        timer.ReceiveInput(Input(Enums.InputType.OnHoverWithValue, 10));
        f.Frames(1);
        string now = timer.Objects!.CurrentTime!.text, ends = timer.Objects.CompletionTime!.text;
        f.Frames(30);
        // Same minute: the very same strings, so nothing was formatted again.
        Assert.Same(now, timer.Objects.CurrentTime.text);
        Assert.Same(ends, timer.Objects.CompletionTime.text);
        // A full minute passes with no new input. The 10 minutes hovered earlier still count, so
        // the end moves from 08:10 to 08:11 together with the clock.
        f.RunFor(60);
        Assert.Equal("08:01 AM", timer.Objects.CurrentTime.text);
        Assert.Equal("08:11 AM", timer.Objects.CompletionTime.text);
    }

    [Fact]
    public void LeavingALengthAfterThePointerEnteredTheNextKeepsTheNextOnesEndTime()
    {
        var f = Boot(new DateTime(2026, 12, 27, 20, 0, 0, DateTimeKind.Local));
        var timer = Open<TimerMenu>(Enums.AppState.TimerMenu);
        timer.ReceiveInput(Input(Enums.InputType.OnHoverWithValue, 30));
        timer.ReceiveInput(Input(Enums.InputType.OnHoverWithValue, 40));
        // The leave for 30 arrives after the enter for 40, as can happen when the pointer crosses
        // between neighbours. It must not clear anything, because 40 is the length held by then;
        // only the leave for 40 below resets LastMinutes to 0.
        timer.ReceiveInput(Input(Enums.InputType.OffHoverWithValue, 30));
        f.Frames(1);
        Assert.Equal(40, timer.LastMinutes);
        Assert.Equal("08:40 PM", timer.Objects!.CompletionTime!.text);
        timer.ReceiveInput(Input(Enums.InputType.OffHoverWithValue, 40));
        f.Frames(1);
        Assert.Equal(0, timer.LastMinutes);
        Assert.Equal("-", timer.Objects.CompletionTime.text);
    }

    /// <summary>
    /// Three kinds of value that give no minutes: a text, a null and a plain object.
    /// </summary>
    public static TheoryData<object?> NotMinutes => new() { "twenty", (object?)null, new object() };

    [Theory]
    [MemberData(nameof(NotMinutes))]
    public void ATimerValueThatIsNoNumberIsIgnoredWithAWarning(object? value)
    {
        var f = Boot();
        var timer = Open<TimerMenu>(Enums.AppState.TimerMenu);
        // Taken before the input, so the comparison below shows that the bad value wrote no end
        // time; the unchanged state shows that it led to no other menu either.
        var before = AppManager.Session.MeditationSettings.EndTime;
        timer.ReceiveInput(Input(Enums.InputType.SelectWithValue, value));
        f.Frames(1);
        Assert.Equal(Enums.AppState.TimerMenu, f.State);
        Assert.Equal(before, AppManager.Session.MeditationSettings.EndTime);
        Assert.True(f.HasLine(Enums.LoggingLevel.Warning, "is no number of minutes"));
    }

    /// <summary>
    /// Each row gives the menu opened, the access path in force, the input sent and the state
    /// expected. Back from the timer goes one step, to the modes, even on a pause path, while Back
    /// from the modes or places returns to the pause menu.
    /// </summary>
    public static TheoryData<Enums.AppState, Enums.MenuAccessPath, Enums.InputType, Enums.AppState> PauseRoads => new()
    {
        { Enums.AppState.TimerMenu, Enums.MenuAccessPath.PauseMenu, Enums.InputType.SelectWithValue, Enums.AppState.PauseMenu },
        { Enums.AppState.TimerMenu, Enums.MenuAccessPath.FloatingThroughScenesPauseMenu, Enums.InputType.SelectWithValue, Enums.AppState.FloatingThroughScenesPauseMenu },
        { Enums.AppState.TimerMenu, Enums.MenuAccessPath.PauseMenu, Enums.InputType.Back, Enums.AppState.MeditationModesMenu },
        { Enums.AppState.EnvironmentMenu, Enums.MenuAccessPath.PauseMenu, Enums.InputType.SelectWithValue, Enums.AppState.PauseMenu },
        { Enums.AppState.EnvironmentMenu, Enums.MenuAccessPath.PauseMenu, Enums.InputType.Back, Enums.AppState.PauseMenu },
        { Enums.AppState.MeditationModesMenu, Enums.MenuAccessPath.FloatingThroughScenesPauseMenu, Enums.InputType.Back, Enums.AppState.FloatingThroughScenesPauseMenu },
        { Enums.AppState.MeditationModesMenu, Enums.MenuAccessPath.PauseMenu, Enums.InputType.Back, Enums.AppState.PauseMenu },
    };

    [Theory]
    [MemberData(nameof(PauseRoads))]
    public void OnAPauseRoadTheChoicesAndBackLeadWhereTheTableSaysAndAPauseScreenNotBuiltSaysSo(
        Enums.AppState state, Enums.MenuAccessPath path, Enums.InputType input, Enums.AppState expected)
    {
        var f = Boot();
        Overlord.AppManager!.SwitchState(state, true, false, false);
        f.RunFor(1);
        var menu = Overlord.AppManager.LastSpawnedMenu!.GetComponent<ContentMenu>()!;
        // Set once the menu is up, so the row's path is the one in force when the input arrives.
        AppManager.AppState.MenuAccessPath = path;
        // Back carries no value. A select needs one its menu understands: a place from the first
        // button for the place menu, 20 minutes for the timer. The mode menu has only Back rows,
        // so it is never sent the 20.
        object? value = input != Enums.InputType.SelectWithValue ? null
            : menu is EnvironmentMenu places ? places.Buttons[0].ValueObject : 20;
        menu.ReceiveInput(Input(input, value));
        f.Frames(2);

        Assert.Equal(expected, f.State);
        if (expected is Enums.AppState.PauseMenu or Enums.AppState.FloatingThroughScenesPauseMenu)
        {
            // Either pause menu is built and shows.
            if (expected == Enums.AppState.PauseMenu) Assert.NotNull(Overlord.AppManager.LastSpawnedMenu?.GetComponent<PauseMenu>());
            else Assert.NotNull(Overlord.AppManager.LastSpawnedMenu?.GetComponent<FloatingThroughScenesPauseMenu>());
            // Each row that ends at a pause menu began with that menu's own path, so this checks
            // that the path is still in place after the return.
            Assert.Equal(expected == Enums.AppState.PauseMenu ? Enums.MenuAccessPath.PauseMenu : Enums.MenuAccessPath.FloatingThroughScenesPauseMenu,
                AppManager.AppState.MenuAccessPath);
        }
        Assert.Empty(f.Errors());
    }
}
