/*
 * Checks what the input hub does with each input: whether its repeat window drops it, whether it
 * plays a cue or raises a button event, and which screen receives it. Start must come first: it
 * boots a returning user, puts a recording receiver in place of the chosen state's screen,
 * subscribes to the hub's two events and lets the window run out. Tests then feed the hub by its
 * local, direct or network entry, or by holding a key, and read the receiver, the event lists and
 * the audio sources. In these tests a filtered input is dropped 0.15 s after the last one that
 * counted and passes after 0.25 s.
 */
using Stillwend.Engine.Audio;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>A built content menu standing in a state's place.</summary>
internal sealed class BuiltMenu : ContentMenu;

/// <summary>A button kind that only carries a value.</summary>
internal sealed class ValueButton : ContentButton
{
    /// <summary>
    /// Left empty so a test can create the button and give it a value without any visuals to set
    /// up.
    /// </summary>
    public override void FinishSetup() { }
}

/// <summary>
/// The input hub on a booted returning user, with a recording receiver in place of the current state's screen: the
/// shared repeat filter, the cues, the button events, remote-control routing, mirrored input and Back taps.
/// </summary>
public sealed class InputHubTests : IDisposable
{
    /// <summary>
    /// Stays null until Start runs. xUnit builds a new instance of the class for each test case, so
    /// the host and the event lists are not carried from one to the next.
    /// </summary>
    private TestHost? host;

    /// <summary>Boots a returning user whose state's screen class is a recording receiver; the test's own arrangement.</summary>
    private InputHubTests Start(Enums.AppState state = Enums.AppState.FrontMenu)
    {
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        // The receiver goes in after the boot, so start-up inputs do not reach it and the count
        // begins at zero.
        Receiver = host.RecordInputs(state);
        // The state is written directly instead of through SwitchState, so the hub sees the new
        // state without a screen change being carried out.
        if (state != host.State) AppManager.AppState.AppState = state;
        Hub.ButtonPressedEvent += b => Pressed.Add(b);
        Hub.ButtonHoverEvent += (on, b) => Hovers.Add((on, b));
        // Whatever the boot left in the window has passed.
        host.RunFor(0.3);
        return this;
    }

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Gives a clear failure when a helper is used before Start, where a null reference would hide
    /// the cause.
    /// </summary>
    private TestHost Host => host ?? throw new InvalidOperationException("Start the run first.");

    private RecordingReceiver Receiver { get; set; } = null!;

    private InputHandler Hub => Overlord.InputHandler!;

    /// <summary>
    /// Entries may be null, because the hub raises its events for inputs without a button too.
    /// </summary>
    private List<ContentButton?> Pressed { get; } = new();

    private List<(bool On, ContentButton? Button)> Hovers { get; } = new();

    private AudioManager Audio => Overlord.Instance!.AudioManager!;

    /// <summary>
    /// Counts what has reached the receiver since Start, so the tests compare running totals rather
    /// than resetting it.
    /// </summary>
    private int Delivered => Receiver.Received.Count;

    /// <summary>Puts the recording receiver in another state's place too.</summary>
    private void Use(Enums.AppState state) => Host.RecordInputs(state);

    /// <summary>Whether the cue's source started since the last call (each call stops it again).</summary>
    private static bool Played(AudioSource? source)
    {
        Assert.NotNull(source);
        bool playing = source!.isPlaying;
        source.Stop();
        return playing;
    }

    private void StopCues()
    {
        // A source still playing from the boot would make Played report a cue that the test did
        // not cause.
        foreach (var s in new[] { Audio.Directional, Audio.Back, Audio.OnHover, Audio.Select }) s?.Stop();
    }

    [Fact]
    public void TwoArrowClicksWithinTheWindowGiveOneCueAndOneDeliveryAndAThirdAfterItIsDelivered()
    {
        var bed = Start();
        bed.StopCues();
        bed.Hub.ProvideLocalInput(Enums.InputType.RightDirectional, null, null, false);
        Assert.True(Played(bed.Audio.Directional));
        Assert.Equal(1, bed.Delivered);

        bed.Host.RunFor(0.1);
        bed.Hub.ProvideLocalInput(Enums.InputType.RightDirectional, null, null, false);
        Assert.False(Played(bed.Audio.Directional), "a dropped arrow played its cue");
        // The cue and the delivery stand or fall together: a dropped click must be silent as well
        // as undelivered.
        Assert.Equal(1, bed.Delivered);

        // The third click comes 0.25 s after the delivered one but only 0.15 s after the dropped
        // one. It passes only because a dropped click does not restart the window.
        bed.Host.RunFor(0.15);
        bed.Hub.ProvideLocalInput(Enums.InputType.RightDirectional, null, null, false);
        Assert.True(Played(bed.Audio.Directional));
        Assert.Equal(2, bed.Delivered);
        Assert.All(bed.Receiver.Received, w => Assert.True(w.WasLocal));
    }

    /// <summary>
    /// The columns are the first input and its skip flag, the second input and its skip flag, then
    /// the deliveries. The first always arrives, since Start let the window run out, so 1 means the
    /// second was dropped and 2 means it got through.
    /// </summary>
    public static TheoryData<Enums.InputType, bool, Enums.InputType, bool, int> Pairs => new()
    {
        // An arrow then a confirm: one time stamp serves every filtered type.
        { Enums.InputType.LeftDirectional, false, Enums.InputType.Confirm, false, 1 },
        { Enums.InputType.NumberedButton, false, Enums.InputType.Back, false, 1 },
        { Enums.InputType.Confirm, false, Enums.InputType.StringSelect, false, 1 },
        // A key button exempts its inputs from the filter.
        { Enums.InputType.StringSelect, true, Enums.InputType.StringSelect, true, 2 },
        // Selections outside Startup and the unfiltered types are never dropped.
        { Enums.InputType.SelectWithValue, false, Enums.InputType.SelectWithValue, false, 2 },
        { Enums.InputType.LeftDirectional, false, Enums.InputType.SliderValue, false, 2 },
        { Enums.InputType.LeftDirectional, false, Enums.InputType.Skip, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheSecondOfTwoInputsWithinATenthOfASecondIsDroppedOnlyWhenBothAreFiltered(
        Enums.InputType first, bool skipFirst, Enums.InputType second, bool skipSecond, int delivered)
    {
        var bed = Start();
        bed.Hub.ProvideLocalInput(first, null, null, skipFirst);
        // A tenth of a second lies well inside the window, so a second filtered input has no
        // chance of passing by timing alone.
        bed.Host.RunFor(0.1);
        bed.Hub.ProvideLocalInput(second, null, null, skipSecond);
        Assert.Equal(delivered, bed.Delivered);
    }

    [Fact]
    public void EverySelectionOutsideStartupIsDeliveredAndRaisesThePressedEvent()
    {
        var bed = Start();
        var button = new GameObject("Choice").AddComponent<ValueButton>();
        bed.Hub.ProvideLocalInput(Enums.InputType.SelectWithValue, "a", button, false);
        // The gap is far shorter than the window, so both selections arrive only because
        // selections are not filtered in this state.
        bed.Host.RunFor(0.05);
        bed.Hub.ProvideLocalInput(Enums.InputType.SelectWithValue, "b", button, false);
        Assert.Equal(2, bed.Delivered);
        Assert.Equal(new ContentButton?[] { button, button }, bed.Pressed);
        Assert.Empty(bed.Hovers);
    }

    /// <summary>
    /// The columns are local origin, value, cue expected and event expected on entering. A hover
    /// without a value gives neither on the way in, yet it is still delivered.
    /// </summary>
    [Theory]
    [InlineData(false, "spot", true, true)]
    [InlineData(true, "spot", true, false)]
    [InlineData(false, null, false, false)]
    [InlineData(true, null, false, false)]
    public void AHoverWithAValuePlaysItsCueAndOnlyAHoverFromElsewhereRaisesTheEvent(bool local, string? value, bool cue, bool hoverEvent)
    {
        var bed = Start();
        bed.StopCues();
        // Only the local hover has a button. The one from elsewhere carries none, which is why the
        // expected event holds a null button.
        var button = local ? new GameObject("Hovered").AddComponent<ValueButton>() : null;
        if (local) bed.Hub.ProvideLocalInput(Enums.InputType.OnHoverWithValue, value, button, false);
        else bed.Hub.ProvideInput(new InputWrapper { InputType = Enums.InputType.OnHoverWithValue, Value = value });
        Assert.Equal(cue, Played(bed.Audio.OnHover));
        Assert.Equal(hoverEvent ? new[] { (true, (ContentButton?)null) } : Array.Empty<(bool, ContentButton?)>(), bed.Hovers);
        Assert.Equal(1, bed.Delivered);

        // Leaving: the event for every hover from elsewhere, with or without a value; no cue either way.
        bed.Hovers.Clear();
        if (local) bed.Hub.ProvideLocalInput(Enums.InputType.OffHoverWithValue, value, button, false);
        else bed.Hub.ProvideInput(new InputWrapper { InputType = Enums.InputType.OffHoverWithValue, Value = value });
        // Leaving follows a simpler rule than entering: the value no longer matters. The row that
        // is not local and has no value raised nothing on the way in but raises one event here.
        Assert.Equal(local ? Array.Empty<(bool, ContentButton?)>() : new[] { (false, (ContentButton?)null) }, bed.Hovers);
        Assert.False(Played(bed.Audio.OnHover));
        Assert.Equal(2, bed.Delivered);
        Assert.Empty(bed.Pressed);
    }

    /// <summary>The remote-control screen, keeping what reaches it.</summary>
    private sealed class RemoteScreen : RemoteControlInterface
    {
        public List<InputWrapper> Received { get; } = new();

        /// <summary>
        /// Only keeps the input and does not call the base, so the real screen's reaction cannot
        /// interfere with the count.
        /// </summary>
        public override void ReceiveInput(InputWrapper capturedInput) => Received.Add(capturedInput);
    }

    [Theory]
    [InlineData(typeof(RemoteControlButton))]
    [InlineData(typeof(RemoteDeviceButton))]
    public void ARemoteControlButtonReachesOnlyTheRemoteControlScreenSilentlyAndIsDroppedWithoutOne(Type kind)
    {
        var bed = Start();
        var app = Overlord.AppManager!;
        var button = (ContentButton)new GameObject("Remote").AddComponent(kind);
        var remote = new GameObject("Remote Screen").AddComponent<RemoteScreen>();
        app.RemoteControlInterface = remote;
        bed.StopCues();

        // An ordinary arrow goes first. It proves that the cue works, opens the repeat window and,
        // through Played, stops the source, so a sound heard later could only come from the remote
        // buttons.
        bed.Hub.ProvideLocalInput(Enums.InputType.LeftDirectional, null, null, false);
        Assert.True(Played(bed.Audio.Directional));
        // This arrow follows at once, inside the open window, and must still reach the remote
        // screen: the filter does not apply to these buttons.
        bed.Hub.ProvideLocalInput(Enums.InputType.LeftDirectional, button.ValueObject, button, false);
        bed.Hub.ProvideLocalInput(Enums.InputType.SelectWithValue, button.ValueObject, button, false);
        Assert.Equal(2, remote.Received.Count);
        Assert.Same(button, remote.Received[1].CallingButton);
        Assert.False(Played(bed.Audio.Directional), "a remote-control button played a cue");
        Assert.Empty(bed.Pressed);
        // The single delivery is the ordinary arrow; neither remote input reached the current
        // state's screen.
        Assert.Equal(1, bed.Delivered);

        // The repeat window was neither used nor restarted by them: an arrow 0.25 s after the first passes.
        bed.Host.RunFor(0.25);
        bed.Hub.ProvideLocalInput(Enums.InputType.LeftDirectional, null, null, false);
        Assert.Equal(2, bed.Delivered);

        // Without a remote screen the input is lost. It must not fall back to the current screen
        // or raise the pressed event.
        app.RemoteControlInterface = null;
        bed.Hub.ProvideLocalInput(Enums.InputType.SelectWithValue, button.ValueObject, button, false);
        Assert.Equal(2, remote.Received.Count);
        Assert.Equal(2, bed.Delivered);
        Assert.Empty(bed.Pressed);
    }

    [Fact]
    public void ARemoteControlButtonCarriesItsAuthoredType()
    {
        var bed = Start();
        var go = new GameObject("Remote");
        // The object is inactive while the type is assigned, so the button's start-up code meets
        // the final type when the object is activated.
        go.SetActive(false);
        var button = go.AddComponent<RemoteControlButton>();
        button.RemoteControlButtonType = Enums.RemoteControlButtonType.Connect;
        go.SetActive(true);
        Assert.Equal(Enums.RemoteControlButtonType.Connect, button.ValueObject);
    }

    [Fact]
    public void ASecondHubRemovesItselfAndTheFirstStaysTheOne()
    {
        var bed = Start();
        var first = bed.Hub;
        Assert.Equal("Input Handler", first.gameObject.name);
        var second = new GameObject("Second Hub").AddComponent<InputHandler>();
        // One frame gives the second hub time to remove itself, together with its game object.
        bed.Host.Frames(1);
        Assert.False(second.gameObject.IsAlive);
        Assert.Same(first, InputHandler.Instance);
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void EveryInputIsTracedWithItsValueTypeOriginAndButton()
    {
        var bed = Start();
        var button = new GameObject("Choice").AddComponent<ValueButton>();
        // Clears the log, runs one action and keeps only messages that mention InputHandler. The
        // comparisons below can therefore demand the exact lines in the exact order, whatever else
        // the engine writes.
        List<string> Traced(Action provide)
        {
            bed.Host.EngineLines.Clear();
            provide();
            return bed.Host.EngineLines.Select(e => e.Message).Where(m => m.Contains("InputHandler", StringComparison.Ordinal)).ToList();
        }

        // The local entry passes through ProvideInput, so both method names are traced. It also
        // marks the input as local.
        Assert.Equal(new[]
        {
            "InputHandler.ProvideLocalInput()", "InputHandler.ProvideInput()", "[InputHandler] inputWrapper.Value is null",
            "[InputHandler] inputWrapper.InputType: Confirm", "[InputHandler] inputWrapper.WasLocal: True", "[InputHandler] inputWrapper.CallingButton is null",
        }, Traced(() => bed.Hub.ProvideLocalInput(Enums.InputType.Confirm, null, null, false)));
        // The direct entry leaves out the first line and reports the input as not local. A
        // selection adds a closing line with its type, which Confirm does not have.
        Assert.Equal(new[]
        {
            "InputHandler.ProvideInput()", "[InputHandler] inputWrapper.Value: calm", "[InputHandler] inputWrapper.InputType: SelectWithValue",
            "[InputHandler] inputWrapper.WasLocal: False", "[InputHandler] inputWrapper.CallingButton: Choice", "[InputHandler] SelectWithValue",
        }, Traced(() => bed.Hub.ProvideInput(new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = "calm", CallingButton = button })));
        Assert.Contains("[InputHandler] OffHoverWithValue", Traced(() => bed.Hub.ProvideLocalInput(Enums.InputType.OffHoverWithValue, null, null, false)));
    }

    [Fact]
    public void InputInCreditsReachesNoScreen()
    {
        var bed = Start();
        AppManager.AppState.AppState = Enums.AppState.Credits;
        foreach (var type in new[] { Enums.InputType.LeftDirectional, Enums.InputType.SelectWithValue, Enums.InputType.Back })
        {
            // The skip flag is set so the repeat window cannot be the reason that nothing arrives.
            bed.Hub.ProvideLocalInput(type, null, null, true);
        }
        Assert.Equal(0, bed.Delivered);
        Assert.False(bed.Host.Logged("] ReceiveInput: "));
    }

    [Fact]
    public void EveryScreenClassTakesInputAndAStandInSaysWhichInputItGot()
    {
        // Rows without a screen class are left out; every other row must name a type that can
        // receive input.
        Assert.All(AppManager.ScreenClassRows.Where(r => r.Screen != null),
            r => Assert.True(typeof(InputReceiver).IsAssignableFrom(r.Screen), $"{r.Screen!.Name} ({r.State}) takes no input"));

        // A host of its own is used rather than Start, because a recorder would stand in for one
        // of the screens under test.
        using var host = new TestHost();
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var hub = Overlord.InputHandler!;
        foreach (var (state, screen) in AppManager.ScreenClassRows)
        {
            if (screen == null) continue;
            // Each screen on its own object: a screen that leaves on Confirm (the series information) takes only its own object with it.
            if (EngineObject.FindFirst(screen) == null) new GameObject(screen.Name).AddComponent(screen);
            // The hub picks the receiving screen by state, so the state has to change before the
            // input is sent.
            AppManager.AppState.AppState = state;
            // No time passes between the rounds, so without the skip flag every Confirm after the
            // first would fall inside the repeat window.
            hub.ProvideLocalInput(Enums.InputType.Confirm, null, null, true);
            // A built screen answers in its own way; a stand-in names the input it got.
            if (screen.IsDefined(typeof(ScreenStandInAttribute), false))
                Assert.True(host.Logged($"[{screen.Name}] ReceiveInput: Confirm"), $"{screen.Name} ({state}) said nothing");
        }
    }

    [Fact]
    public void AStateWhoseScreenIsNotBuiltCreatesNoTemplateAndSaysSoOnce()
    {
        // A copy of the assets with a menu template in it, so only the screen class decides.
        using var host = new TestHost(new HostOptions { LeaveOutContentPacks = ["no-such-pack"] });
        // The template must be in the assets folder before the boot. With it present, a menu that
        // fails to appear can only be explained by the screen class.
        File.WriteAllText(Path.Combine(host.AssetsFolder, "templates", "ui", "MenuTemplate.json"), """{ "name": "MenuTemplate" }""");
        host.Prefs.SetInt(Overlord.userHasCompletedOnboardingKey, 1);
        host.BootToFirstState();
        var app = Overlord.AppManager!;

        // The replacement screen class lasts only for this block; disposing it ends the override
        // before the next one is put in place.
        using (AppManager.UseScreenClass(Enums.AppState.OptionsMenu, typeof(StandInTestMenu)))
        {
            app.SwitchState(Enums.AppState.OptionsMenu, true, false, false);
            // The same switch is made twice to show that the warning is given once, not once for
            // each attempt.
            app.SwitchState(Enums.AppState.OptionsMenu, true, false, false);
            Assert.Equal(Enums.AppState.OptionsMenu, host.State);
            Assert.Null(app.LastSpawnedMenu);
            Assert.Equal(1, host.CountLines(Enums.LoggingLevel.Warning, "The screen StandInTestMenu is not built yet"));
        }

        using (AppManager.UseScreenClass(Enums.AppState.OptionsMenu, typeof(BuiltMenu)))
        {
            app.SwitchState(Enums.AppState.OptionsMenu, true, false, false);
            // The template and the switch are the same as before, and only the class differs, so a
            // spawned menu proves that the class made the decision.
            Assert.NotNull(app.LastSpawnedMenu!.GetComponent<BuiltMenu>());
        }
    }

    [Fact]
    public void InStartupALocalSelectionIsFilteredAndOneFromElsewhereRestartsTheWindow()
    {
        var bed = Start(Enums.AppState.Startup);
        var button = new GameObject("Choice").AddComponent<ValueButton>();
        bed.Hub.ProvideLocalInput(Enums.InputType.LeftDirectional, null, null, false);
        bed.Host.RunFor(0.1);
        // Startup is the exception to the rule for selections: 0.1 s after the arrow this one is
        // dropped, and no pressed event is raised.
        bed.Hub.ProvideLocalInput(Enums.InputType.SelectWithValue, "a", button, false);
        Assert.Equal(1, bed.Delivered);
        Assert.Empty(bed.Pressed);

        bed.Host.RunFor(0.1);
        // A selection from elsewhere is delivered and raises the event. It also stamps the shared
        // window, which the next arrow then runs into.
        bed.Hub.ProvideInput(new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = "b", CallingButton = button });
        Assert.Equal(2, bed.Delivered);
        Assert.Equal(new ContentButton?[] { button }, bed.Pressed);

        // 0.15 s after the one from elsewhere, 0.25 s after the arrow: dropped, the window began anew.
        bed.Host.RunFor(0.15);
        bed.Hub.ProvideLocalInput(Enums.InputType.RightDirectional, null, null, false);
        Assert.Equal(2, bed.Delivered);
    }

    [Fact]
    public void ADebugButtonReachesTheDebuggingRecordAndIsStillDelivered()
    {
        var bed = Start();
        bed.Host.Config.Debugging.DebugMenu = new TemplateRef(ApplicationHost.DebugMenuTemplate);
        // Single throws if the achievement is missing or listed twice, so a changed configuration
        // fails here and not as a puzzling result later.
        var firstEvent = bed.Host.Config.Achievements.EnabledAchievements.Single(a => a.name == "achievement.first_event");
        bed.Hub.ProvideLocalInput(Enums.InputType.SelectWithValue, Enums.DebugButtonType.JoinEvent, null, false);
        Assert.True(firstEvent.IsUnlocked);
        // Handling the debug button does not consume the input; the screen still gets it exactly
        // once.
        Assert.Equal(Enums.DebugButtonType.JoinEvent, Assert.Single(bed.Receiver.Received).Value);

        // Only a select hands it over.
        bed.Hub.ProvideLocalInput(Enums.InputType.OnHoverWithValue, Enums.DebugButtonType.CompleteMeditation, null, false);
        // DateTime.MinValue means that no meditation was recorded, so hovering over the completing
        // button did nothing.
        Assert.Equal(DateTime.MinValue, AchievementHelper.GetLastMeditationTime());
    }

    [Fact]
    public void MirroredInputForAnotherStateSwitchesToItAndFindsItsButtonByValue()
    {
        var bed = Start();
        // The receiver has to stand in for the target state as well, since the delivery takes
        // place after the switch.
        bed.Use(Enums.AppState.TimerMenu);
        var canvas = Overlord.AppManager!.MainCanvasTransform!;
        // A second button with another value is added first, so a search that took the first
        // button it met would fail.
        var other = new GameObject("Other").AddComponent<ValueButton>();
        other.transform.SetParent(canvas, false);
        other.SetupButton(10);
        var target = new GameObject("Ten Minutes").AddComponent<ValueButton>();
        target.transform.SetParent(canvas, false);
        target.SetupButton(20);

        object value = 20; // a box of its own: found by value, not by identity
        var input = new InputWrapper { InputType = Enums.InputType.SelectWithValue, Value = value, IntendedState = "TimerMenu" };
        bed.Hub.ProvideNetworkInput(input);

        Assert.Equal(Enums.AppState.TimerMenu, bed.Host.State);
        Assert.True(bed.Host.HasLine(Enums.LoggingLevel.Info, "Network input was for a different intended state than the application's current state."));
        var received = Assert.Single(bed.Receiver.Received);
        // The input arrived without a button, and the hub filled in the one whose value equals 20.
        Assert.Same(target, received.CallingButton);
        Assert.False(received.WasLocal);
    }

    /// <summary>
    /// Apart from the unknown name, the rows are near misses. Enum parsing in .NET accepts numbers
    /// and surrounding spaces, and can be told to ignore case, so "99", "timermenu" and "
    /// TimerMenu" show that only an exact name will do.
    /// </summary>
    [Theory]
    [InlineData("NoSuchState")]
    [InlineData("99")]
    [InlineData("timermenu")]
    [InlineData(" TimerMenu")]
    [InlineData("")]
    public void MirroredInputNamingNoStateIsDroppedWithOneWarning(string text)
    {
        var bed = Start();
        // Counting the existing warnings first keeps those from the boot out of the check for
        // exactly one new warning.
        int warnings = bed.Host.At(Enums.LoggingLevel.Warning).Count;
        bed.Hub.ProvideNetworkInput(new InputWrapper { InputType = Enums.InputType.Confirm, IntendedState = text });
        Assert.Equal(Enums.AppState.FrontMenu, bed.Host.State);
        Assert.Equal(0, bed.Delivered);
        var added = bed.Host.At(Enums.LoggingLevel.Warning).Skip(warnings).ToList();
        Assert.Single(added);
        // The quotation marks make an empty text or a leading space visible in the log.
        Assert.Contains($"'{text}'", added[0]);
    }

    /// <summary>
    /// While the state is InSpot even a text that names no state passes. FloatingThroughScenes gets
    /// no such pass: there the name "InSpot" is refused like any other mismatch.
    /// </summary>
    [Theory]
    [InlineData(Enums.AppState.FrontMenu, "FrontMenu", true)]
    [InlineData(Enums.AppState.FrontMenu, "frontmenu", false)]
    [InlineData(Enums.AppState.FrontMenu, "TimerMenu", false)]
    [InlineData(Enums.AppState.InSpot, "TimerMenu", true)]
    [InlineData(Enums.AppState.InSpot, "no state at all", true)]
    [InlineData(Enums.AppState.FloatingThroughScenes, "InSpot", false)]
    public void VerifyStatePassesEveryTextInASessionAndElseOnlyTheStatesExactName(Enums.AppState state, string text, bool passes)
    {
        var bed = Start();
        AppManager.AppState.AppState = state;
        Assert.Equal(passes, bed.Hub.VerifyState(text));
    }

    [Fact]
    public void MirroredInputInASessionIsDeliveredWithoutASwitch()
    {
        var bed = Start(Enums.AppState.InSpot);
        // The intended state differs from the current one, yet the input goes to the current
        // screen. Outside a session the same text would have caused a switch.
        bed.Hub.ProvideNetworkInput(new InputWrapper { InputType = Enums.InputType.Confirm, IntendedState = "TimerMenu" });
        Assert.Equal(Enums.AppState.InSpot, bed.Host.State);
        Assert.Equal(1, bed.Delivered);
    }

    [Theory]
    [InlineData(true, 0.3, 1)]
    [InlineData(true, 0.6, 0)]
    [InlineData(false, 0.3, 1)]
    [InlineData(false, 0.6, 0)]
    public void BackIsATapReleasedWithinHalfASecond(bool escape, double heldSeconds, int backs)
    {
        var bed = Start();
        bed.StopCues();
        var keys = bed.Host.World.Service<InputState>();
        // Drives the same gesture through either the keyboard's Escape key or the headset's Back
        // button, so both must obey the same time limit.
        void Hold(bool down)
        {
            if (escape) keys.SetKey(KeyCode.Escape, down);
            else VrInput.SetButton(VrInput.Button.Back, down);
        }
        Hold(true);
        bed.Host.RunFor(heldSeconds);
        // Nothing may be sent while the button is down, because only the release can tell a tap
        // from a long hold.
        Assert.Equal(0, bed.Delivered);
        Hold(false);
        // The release is noticed in a later frame, so a little time has to pass before the result
        // is read.
        bed.Host.RunFor(0.05);
        Assert.Equal(backs, bed.Delivered);
        Assert.Equal(backs == 1, Played(bed.Audio.Back));
        if (backs == 1)
        {
            var back = bed.Receiver.Received[0];
            Assert.Equal(Enums.InputType.Back, back.InputType);
            Assert.True(back.WasLocal);
            // A Back tap does not ask to bypass the repeat filter, so one made too soon after
            // another input is dropped.
            Assert.False(back.SkipTimeoutCheck);
        }
    }

    [Fact]
    public void ABackTapIsFilteredLikeAnyOtherInput()
    {
        var bed = Start();
        bed.Hub.ProvideLocalInput(Enums.InputType.RightDirectional, null, null, false);
        // The whole tap ends about 0.1 s after the arrow. It is short enough to count as Back but
        // falls inside the repeat window, so the arrow remains the only delivery.
        VrInput.SetButton(VrInput.Button.Back, true);
        bed.Host.RunFor(0.05);
        VrInput.SetButton(VrInput.Button.Back, false);
        bed.Host.RunFor(0.05);
        Assert.Equal(1, bed.Delivered);
    }

    [Fact]
    public void TheWindowsRunOnRealTimeWhateverTheGameClockDoes()
    {
        var bed = Start();
        bed.Host.RunFor(0.1);
        // Game time stands still from here on. A window measured by it would never run out, and
        // the second arrow would be dropped.
        Time.timeScale = 0f;
        try
        {
            bed.Hub.ProvideLocalInput(Enums.InputType.LeftDirectional, null, null, false);
            bed.Host.RunFor(0.25);
            bed.Hub.ProvideLocalInput(Enums.InputType.LeftDirectional, null, null, false);
            Assert.Equal(2, bed.Delivered);

            // A press held 0.6 s of real time gives nothing, though no game time passed.
            VrInput.SetButton(VrInput.Button.Back, true);
            bed.Host.RunFor(0.6);
            VrInput.SetButton(VrInput.Button.Back, false);
            bed.Host.RunFor(0.05);
            Assert.Equal(2, bed.Delivered);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails; otherwise
            // the clock would stay stopped for later tests.
            Time.timeScale = 1f;
        }
    }

    /// <summary>
    /// Both directions are needed. If local time were used, going back an hour would put the last
    /// stamp in the future and block the second arrow, while going forward would make a tap of 0.1
    /// s look an hour long.
    /// </summary>
    [Theory]
    [InlineData(-60)]
    [InlineData(60)]
    public void TheWindowsIgnoreAStepOfTheLocalClock(int minutes)
    {
        var bed = Start();
        bed.Hub.ProvideLocalInput(Enums.InputType.LeftDirectional, null, null, false);
        // Daylight saving's end or a time sync moves the local time; the repeat window and Back's tap do not move.
        bed.Host.Clock.StepLocalTime(TimeSpan.FromMinutes(minutes));
        bed.Host.RunFor(0.25);
        bed.Hub.ProvideLocalInput(Enums.InputType.RightDirectional, null, null, false);
        Assert.Equal(2, bed.Delivered);

        // The repeat window from the second arrow has to pass first, or the Back tap would be
        // dropped for that reason.
        bed.Host.RunFor(0.3);
        VrInput.SetButton(VrInput.Button.Back, true);
        bed.Host.RunFor(0.1);
        bed.Host.Clock.StepLocalTime(TimeSpan.FromMinutes(minutes));
        VrInput.SetButton(VrInput.Button.Back, false);
        bed.Host.RunFor(0.05);
        Assert.Equal(3, bed.Delivered);
        Assert.Equal(Enums.InputType.Back, bed.Receiver.Received[^1].InputType);
    }
}
