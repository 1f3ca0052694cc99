/*
 * Covers the debug window at two levels. One test puts a `DebugMenu` on a bare `TestWorld` and
 * compares its whole text. The others start a full host through `Booted`, which returns once the
 * front menu is reached, and then press F1, click a button or call `HandleDebugInput` directly.
 * They find the live window through the `Window` property, which reads the static
 * `Overlord.Instance`, so it has a meaning only while a booted host exists.
 */
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Ui;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Diagnostics;

/// <summary>The debug window's entries, its buttons, and F1 on the booted application.</summary>
public class DebugMenuTests
{
    /// <summary>
    /// The user id takes the place of the oldest kept line, so A is missing from the first row;
    /// with no lines the id stands alone, without its label. In the last row twenty lines leave L20
    /// down to L7, fourteen in all, below the id.
    /// </summary>
    public static TheoryData<string[], string?, string> Windows => new()
    {
        // lines written, then the user id (null: none), and the text shown
        { ["A", "B", "C"], "42", "User ID: 42\n\n** C\n** B\n" },
        { [], "42", "42\n\n" },
        { ["A"], null, "** A\n\n" },
        { Enumerable.Range(1, 20).Select(i => "L" + i).ToArray(), "7",
            "User ID: 7\n\n" + string.Concat(Enumerable.Range(7, 14).Reverse().Select(i => $"** L{i}\n")) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheWindowShowsTheUserIdThenTheNewestLinesFirstAndRedrawsOnceAFrame(string[] lines, string? userId, string shown)
    {
        using var t = new TestWorld();
        var go = new GameObject("Debug Menu");
        var menu = go.AddComponent<DebugMenu>();
        menu.DebugText = go.AddComponent<Text>();
        // The lines go in before the id, since the expected texts depend on that order. The text
        // stays empty until the frame runs, because adding only marks the window for redrawing.
        foreach (var line in lines) menu.AddLog(line);
        if (userId != null) menu.SetUserID(userId);
        Assert.Equal("", menu.DebugText.text);
        t.Frame();
        Assert.Equal(shown, menu.DebugText.text);
        Assert.True(menu.logMessages.Count <= DebugMenu.MaxEntries);
    }

    /// <summary>
    /// Starts an onboarded host and waits for the front menu, with the end of the log as the
    /// failure message. `configure` runs after the boot call but before that wait, so its changes
    /// are in place when the menu opens. On failure the host is disposed here, because the caller
    /// never receives it.
    /// </summary>
    private static TestHost Booted(HostOptions options, Action<Config>? configure = null)
    {
        var host = new TestHost(options with { Onboarded = true });
        try
        {
            host.Boot();
            configure?.Invoke(host.Catalogue!.Config!);
            Assert.True(host.RunUntil(() => host.State == Enums.AppState.FrontMenu, 20), host.Tail());
            host.RunFor(4);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The pattern gives null for a destroyed window as well as for one never made, so callers need
    /// a single null check.
    /// </summary>
    private static DebugMenu? Window => Overlord.Instance?.SelectedConfig?.Debugging._debugMenu is { IsAlive: true } menu ? menu : null;

    [Fact]
    public void TheOverlayOpensAtStartAndF1HidesAndShowsItWhileItGoesOnCollecting()
    {
        using var host = Booted(new HostOptions { DebugOverlay = true });
        var window = Window!;
        Assert.True(window.gameObject.activeInHierarchy);
        Assert.Equal("DebugCanvas", window.transform.parent!.gameObject.name);
        Assert.StartsWith("User ID: " + host.Sdk!.User.Id, window.DebugText!.text, StringComparison.Ordinal);

        Logger.Write(Enums.LoggingLevel.Info, "Newest line");
        host.Frames(1);
        var shown = window.DebugText.text.Split('\n');
        Assert.Equal("** Newest line", shown[2]);

        host.Key(KeyCode.F1);
        Assert.False(window.gameObject.activeSelf);
        Logger.Write(Enums.LoggingLevel.Warning, "While hidden");
        host.Key(KeyCode.F1);
        Assert.True(window.gameObject.activeSelf);
        // The line written while the window was hidden is there once it shows again. Warnings are
        // tinted, whereas the Info line above appears plain.
        Assert.Equal("** " + Logger.Tint(Enums.LoggingLevel.Warning, "While hidden"), window.DebugText.text.Split('\n')[2]);
        // F1 has to reuse the hidden window and not spawn a second one.
        Assert.Single(EngineObject.FindAll<DebugMenu>());
    }

    [Fact]
    public void JoinEventUnlocksTheEventAchievementAndTheSelectStillReachesTheScreen()
    {
        using var host = Booted(new HostOptions { DebugOverlay = true });
        // Recording has to start before the click, to show that the debug handler does not swallow
        // the input meant for the screen.
        var recorder = host.RecordInputs(host.State);
        var firstEvent = host.Config.Achievements.EnabledAchievements.Single(a => a.name == "achievement.first_event");
        Assert.False(firstEvent.IsUnlocked);

        host.Click("Join Event");
        Assert.True(firstEvent.IsUnlocked);
        var select = Assert.Single(recorder.Received, r => r.InputType == Enums.InputType.SelectWithValue);
        Assert.Equal(Enums.DebugButtonType.JoinEvent, select.Value);
    }

    public static TheoryData<Enums.DebugButtonType, bool> Buttons => new()
    {
        // button, and whether it stores a completion (with meditations in the catalogue)
        { Enums.DebugButtonType.CompleteMeditation, true },
        { Enums.DebugButtonType.CompleteConsecutiveDailyMeditation, true },
        { Enums.DebugButtonType.JoinEvent, false },
        { Enums.DebugButtonType.ResetAchievements, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheCompletionButtonsNeedAMeditationAndNoButtonActsWithoutATemplate(Enums.DebugButtonType button, bool completes)
    {
        using var host = Booted(new HostOptions { DebugOverlay = true });
        var debugging = host.Config.Debugging;
        var meditations = host.Config.Meditations.Meditations;
        var first = meditations[0];

        debugging.HandleDebugInput(button);
        // A completion leaves two marks: a stored time, where `DateTime.MinValue` means none, and
        // the flag on the first meditation.
        Assert.Equal(completes, AchievementHelper.GetLastMeditationTime() != DateTime.MinValue);
        Assert.Equal(completes, first.IsCompleted);

        // An empty catalogue: nothing to complete.
        Preferences().DeleteKey(AchievementHelper.LastMeditationTimeKey);
        // A copy is needed because `Clear` empties the config's own list. The entries return
        // before the last step, so that only the missing template can stop the button there.
        var kept = meditations.ToList();
        meditations.Clear();
        debugging.HandleDebugInput(button);
        meditations.AddRange(kept);
        Assert.Equal(DateTime.MinValue, AchievementHelper.GetLastMeditationTime());

        // No template: the buttons do nothing at all.
        debugging.DebugMenu = new TemplateRef();
        // This button is pressed whichever row is running, because it is known to store a
        // completion when a template is set.
        debugging.HandleDebugInput(Enums.DebugButtonType.CompleteMeditation);
        Assert.Equal(DateTime.MinValue, AchievementHelper.GetLastMeditationTime());
    }

    /// <summary>
    /// In an expression inside this class the bare name means this method, so the store type is
    /// written with its namespace.
    /// </summary>
    private static Stillwend.Engine.Storage.Preferences Preferences() => Stillwend.Engine.Storage.Preferences.Current;

    [Fact]
    public void WithoutATemplateF1DoesNothing()
    {
        using var host = Booted(new HostOptions());
        Assert.False(host.Config.Debugging.DebugMenu.IsSet);
        host.Key(KeyCode.F1);
        // The second press covers the other half of the toggle: neither showing nor hiding may
        // create a window.
        host.Key(KeyCode.F1);
        Assert.Null(Window);
    }

    [Fact]
    public void OnAMonitorATemplateShowsNothingAtStartAndF1SpawnsItWithTheKeptLines()
    {
        using var host = Booted(new HostOptions(), config => config.Debugging.DebugMenu = new TemplateRef(ApplicationHost.DebugMenuTemplate));
        Assert.Equal(Enums.DeviceType.Monitor, host.Config.DeviceInformation.DeviceType);
        Assert.Null(Window);

        Logger.Write(Enums.LoggingLevel.Info, "Before the window");
        // The line was logged while no window existed, so the spawned one must be filled from
        // lines kept elsewhere.
        host.Key(KeyCode.F1);
        var window = Window!;
        Assert.True(window.gameObject.activeInHierarchy);
        var shown = window.DebugText!.text.Split('\n');
        Assert.Equal("User ID: " + host.Sdk!.User.Id, shown[0]);
        Assert.Equal("** Before the window", shown[2]);
    }
}
