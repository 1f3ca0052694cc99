/*
 * Drives menu buttons through a booted host and checks where they stand, how they look and which
 * inputs reach the receiver. Apart from the panel test, which builds its own host, a test calls
 * Start to boot and make the canvas, then Add to put buttons on it, and then hovers, clicks or
 * pinches by label while the host advances time. Outcomes are read from the button, from its depth
 * through Z, and from the recording receiver, directly or through Sent. Start has to come first,
 * because Canvas and Receiver are null until then and Host throws. The test framework makes a new
 * instance for each case, so the host lives for one case and Dispose ends it.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Ui;
using Stillwend.Engine.Vr;
using Stillwend.Tests.Boot;

namespace Stillwend.Tests.Ui;

/// <summary>
/// Menu buttons on a booted returning user, on a world-space canvas before the eye, reached through the raycaster,
/// with a recording receiver in place of the current state's screen: the push-in and move back, the device's raised
/// edges, the onboarding look, the looks after a choice, the tab label, the arrows and the hand pinch.
/// </summary>
public sealed class ContentButtonTests : IDisposable
{
    /// <summary>
    /// Kept positive here. Add negates it for MovementAmount3D and Z negates the local position
    /// again, so a button pushed in fully reads 20 in the assertions.
    /// </summary>
    private const float Pushed = 20f; // towards the viewer

    /// <summary>
    /// Opaque and with three unlike channels, so an untouched graphic can be told from the
    /// onboarding grey and white, and from the released look, which keeps the hue but has alpha 0.
    /// </summary>
    private static readonly Color Authored = new(0.2f, 0.6f, 0.9f, 1f);

    private static readonly Color Highlight = new(0.55f, 0.45f, 0.95f, 0.6f); // translucent, as the palette's is: the pressed look makes it opaque

    /// <summary>
    /// Stays null until Start runs, so Dispose does nothing for a test that makes its own host.
    /// </summary>
    private TestHost? host;

    /// <summary>Boots a returning user on a device type, the screen a recording receiver, with a small canvas to put buttons on.</summary>
    private ContentButtonTests Start(Enums.DeviceType device = Enums.DeviceType.OculusMobileVR)
    {
        host = new TestHost(new HostOptions { Onboarded = true });
        host.BootToFirstState();
        // Set before a button is added, so that a button meets the wanted device type from its
        // creation on.
        Overlord.Config.DeviceInformation.DeviceType = device;
        Receiver = host.RecordInputs(host.State);

        var canvas = new GameObject("Button Canvas");
        Canvas = canvas.AddComponent<RectTransform>();
        Canvas.sizeDelta = new Vector2(1000, 1000);
        // At this scale the 1000-unit canvas is 1 world unit wide, a 220 by 110 button is 0.22 by
        // 0.11, and a full push of 20 moves it 0.02.
        Canvas.localScale = new Vector3(0.001f, 0.001f, 0.001f);
        // Two units along z from the main eye, or from the origin when the boot left no eye.
        Canvas.position = (Boot.Camera.MainEye ?? Vector3.Zero) + new Vector3(0, 0, 2);
        canvas.AddComponent<Canvas>();
        // Whatever the boot left in the hub's window has passed.
        host.RunFor(0.3);
        return this;
    }

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Turns a test that forgot Start into an error that says so, instead of a null reference
    /// somewhere later.
    /// </summary>
    private TestHost Host => host ?? throw new InvalidOperationException("Start the run first.");

    private RecordingReceiver Receiver { get; set; } = null!;

    private RectTransform Canvas { get; set; } = null!;

    /// <summary>The inputs delivered, hovers left out.</summary>
    private List<InputWrapper> Sent => Receiver.Received
        .Where(w => w.InputType is not (Enums.InputType.OnHoverWithValue or Enums.InputType.OffHoverWithValue)).ToList();

    /// <summary>
    /// A button of kind <typeparamref name="T"/> labelled <paramref name="label"/>, with an engine button, a border
    /// image and a text, authored by <paramref name="author"/> before it is created.
    /// </summary>
    private T Add<T>(string label, float x = 0f, float y = 0f, Action<T>? author = null) where T : ContentButton
    {
        var go = new GameObject(label);
        // The object stays inactive until its components, references and authored values are in
        // place. Activated earlier, the button would start up without its border, its movement
        // amount and whatever the author callback sets.
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(Canvas, false);
        rect.sizeDelta = new Vector2(220, 110);
        rect.anchoredPosition = new Vector2(x, y);
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // The tests follow both tints: the released look is derived from the normal colour, and
        // the pressed look puts the highlighted colour in the normal colour's place.
        button.colors = new ColorBlock { normalColor = Authored, highlightedColor = Highlight };

        var border = Child(rect, "Border").AddComponent<Image>();
        border.color = Authored;
        var text = Child(rect, "Label").AddComponent<Text>();
        text.text = label;
        text.color = Authored;

        var kind = go.AddComponent<T>();
        kind.BorderSprite = border.rectTransform;
        // Negative because towards the viewer is negative local z.
        kind.MovementAmount3D = -Pushed;
        // A back button has three more images. They get the authored colour too, so the onboarding
        // test can tell which of them were recoloured and which were left alone.
        if (kind is BackButton back)
        {
            back.text = text;
            back.backSprite = Child(rect, "Back Arrow").AddComponent<Image>();
            back.skipSprite1 = Child(rect, "Skip Arrow 1").AddComponent<Image>();
            back.skipSprite2 = Child(rect, "Skip Arrow 2").AddComponent<Image>();
            foreach (var i in new[] { back.backSprite, back.skipSprite1, back.skipSprite2 }) i.color = Authored;
        }
        // Runs last before activation, so a callback can override the values above and find the
        // label child. The object is still inactive here, which is why callbacks search with
        // includeInactive.
        author?.Invoke(kind);
        go.SetActive(true);
        return kind;
    }

    /// <summary>
    /// Copies the parent's size at the time of the call, so the parent must be sized first, as Add
    /// does.
    /// </summary>
    private static GameObject Child(RectTransform parent, string name)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.sizeDelta = parent.sizeDelta;
        return go;
    }

    /// <summary>
    /// Real time, which Time.timeScale does not slow. The delayed move back is measured against it.
    /// </summary>
    private static double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>How far the button stands out towards the viewer (the push moves it to negative local z).</summary>
    private static float Z(ContentButton b) => -b.transform.localPosition.Z;

    private static void RunTo(TestHost host, double realtime) => Assert.True(host.RunUntil(() => Now >= realtime, 5));

    /// <summary>
    /// Records time and depth on entering, on leaving and after each frame, then finds in that
    /// track when the push began, when it was complete and when the way back began.
    /// </summary>
    [Theory]
    [InlineData(0)]
    // The local time of day stepping back (daylight saving ending) or ahead between enter and leave changes nothing.
    [InlineData(-60)]
    [InlineData(60)]
    public void A3DButtonEnteredAndLeftWithinFiftyMillisecondsStartsBackTwoTenthsAfterItEntered(int localStepMinutes)
    {
        var bed = Start();
        var button = bed.Add<GenericButton>("Push me");
        var track = new List<(double At, float Z)>();
        void Frame()
        {
            bed.Host.Frames();
            track.Add((Now, Z(button)));
        }

        bed.Host.Hover("Push me");
        // Sampled before a frame runs, so the track is never empty and the loops measure from the
        // enter. At least one frame therefore passes before the pointer leaves.
        track.Add((Now, Z(button)));
        while (Now - track[0].At < 0.015) Frame();
        // Stepped while the pointer is still in. A delay computed from the local time of day would
        // come out an hour wrong in the stepped cases.
        bed.Host.Clock.StepLocalTime(TimeSpan.FromMinutes(localStepMinutes));
        bed.Host.Unhover();
        double left = Now;
        track.Add((left, Z(button)));
        Assert.False(button.PointerIsIn);
        while (Now - track[0].At < 0.6) Frame();

        // The push started with the enter; the move back starts 0.2 s after it, not 0.2 s after the leave.
        double pushStart = track.First(f => f.Z > 0f).At;
        // The first sample within 0.001 of 20. FindIndex gives -1 when there is none, which the
        // next check turns into a readable failure.
        int full = track.FindIndex(f => Math.Abs(f.Z - Pushed) < 1e-3f);
        Assert.True(full > 0, "the button was never pushed in fully");
        // Guards the premise of the test: a leave later than this would not be the quick enter and
        // leave it is about.
        Assert.True(left - pushStart < 0.05, $"left {left - pushStart:F3} s after the push began");
        // Skipping to the full push matters, since samples taken on the way in are below 20 as
        // well. First throws if the button never starts back.
        double backStart = track.Skip(full).First(f => f.Z < Pushed - 1e-3f).At;
        // Depth is sampled once a frame, so the start of the move can only be placed to within a
        // frame on either side.
        Assert.InRange(backStart - pushStart, 0.2 - TestHost.FrameSeconds, 0.2 + TestHost.FrameSeconds);
        Assert.Equal(0f, track[^1].Z, 3);
    }

    /// <summary>
    /// At half speed, 0.2 s of real time gives the push about 0.1 s of game time, so the move back
    /// cuts it short. The highest depth in the track marks that moment.
    /// </summary>
    [Fact]
    public void AScheduledMoveBackWaitsOnRealTimeWhileTheGameClockRunsSlow()
    {
        var bed = Start();
        var button = bed.Add<GenericButton>("Slow");
        Time.timeScale = 0.5f;
        try
        {
            bed.Host.Hover("Slow");
            double entered = Now;
            bed.Host.Unhover();
            var track = new List<(double At, float Z)>();
            while (Now - entered < 0.6)
            {
                bed.Host.Frames();
                track.Add((Now - entered, Z(button)));
            }
            // The push runs on game time and is still under way when the move back, due 0.2 s of real time after the enter, takes over.
            int peak = track.FindIndex(f => f.Z == track.Max(g => g.Z));
            // FindIndex takes the first sample at the greatest depth, which is the turning point
            // between push and move back.
            Assert.InRange(track[peak].At, 0.2 - TestHost.FrameSeconds, 0.2 + 2 * TestHost.FrameSeconds);
            // The peak must stay below 19. A push that had reached 20 would show that the slowed
            // clock had no effect, and the timing above would prove nothing.
            Assert.True(track[peak].Z < Pushed - 1f, "the push had finished: the game clock was not slowed");
        }
        finally
        {
            // The time scale is static, so it must be put back even when an assertion fails, or
            // later tests would run at half speed.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void AButtonLeftAfterTwoTenthsMovesBackAtOnceAndReEnteringCancelsAScheduledMoveBack()
    {
        var bed = Start();
        var button = bed.Add<GenericButton>("Push me");
        bed.Host.Hover("Push me");
        bed.Host.RunFor(0.25);
        bed.Host.Unhover();
        bed.Host.RunFor(0.05);
        // The pointer was in for 0.25 s, past the 0.2 s, so the move back is due at once. After
        // 0.05 s the button must be on its way, between 0.5 and 19.5, neither still in nor already
        // home.
        Assert.InRange(Z(button), 0.5f, Pushed - 0.5f);
        bed.Host.RunFor(0.15);
        Assert.Equal(0f, Z(button), 3);

        // The leave schedules a move back and the second enter must cancel it. If it still ran,
        // the button would have left 20 by the end of the half second.
        bed.Host.Hover("Push me");
        bed.Host.Unhover();
        bed.Host.Hover("Push me");
        bed.Host.RunFor(0.5);
        Assert.Equal(Pushed, Z(button), 3);
    }

    [Theory]
    [InlineData(Enums.DeviceType.Monitor)]
    [InlineData(Enums.DeviceType.OculusMobileVR)]
    public void OnMonitorNoButtonMovesInZAndNoneGetsARaisedEdge(Enums.DeviceType device)
    {
        var bed = Start(device);
        bool headset = device != Enums.DeviceType.Monitor;
        // The four buttons cover four ways to be moved or given an edge: hover, the start flag, a
        // choice and a direct call. Centres 300 apart leave a gap of 80 between buttons 220 wide,
        // so the pointer meets one at a time.
        var hovered = bed.Add<GenericButton>("Hovered", -300, 0);
        var onStart = bed.Add<GenericButton>("Edges on start", 0, 0, b => b.ShouldEnable3DOnStart = true);
        var chosen = bed.Add<GenericButton>("Chosen", 300, 0, b => b.StringValue = "Chosen");
        var shown = bed.Add<GenericButton>("Shown", 0, -300);

        bed.Host.Hover("Hovered");
        bed.Host.Click("Chosen");
        shown.DisplayAsPressed(true);
        bed.Host.RunFor(0.3);

        var all = new[] { hovered, onStart, chosen, shown };
        Assert.All(all, b => Assert.Equal(headset, b.Is3DButton));
        Assert.All(all, b => Assert.Equal(headset, b.GetComponent<Draw3DButton>() != null));
        Assert.Equal(headset ? 3 : 0, all.Count(b => Math.Abs(Z(b)) > 1f)); // chosen, under the pointer, and shown
        // On a monitor there is no Draw3DButton at all, and the null counts as not enabled.
        Assert.Equal(headset, onStart.GetComponent<Draw3DButton>()?.IsEnabled ?? false);
        Assert.Empty(bed.Host.Errors());
    }

    /// <summary>
    /// Each row gives the app state, the button type and whether recolouring is expected. Neither
    /// condition is enough alone: a Value button in onboarding stays as authored, and so do Skip
    /// and Back buttons outside it.
    /// </summary>
    public static TheoryData<Enums.AppState, Enums.ButtonType, bool> OnboardingCases => new()
    {
        { Enums.AppState.OnboardingScreenHello, Enums.ButtonType.Skip, true },
        { Enums.AppState.OnboardingScreenReverbYesNo, Enums.ButtonType.Back, true },
        { Enums.AppState.OnboardingScreenSounds, Enums.ButtonType.Value, false },
        { Enums.AppState.FrontMenu, Enums.ButtonType.Skip, false },
        { Enums.AppState.NoInternetMenu, Enums.ButtonType.Back, false },
    };

    [Theory]
    [MemberData(nameof(OnboardingCases))]
    public void InOnboardingTheBackAndSkipBordersTextAndIconsTurnWhiteOnHoverAndGreyOnLeaving(Enums.AppState state, Enums.ButtonType type, bool recoloured)
    {
        var bed = Start();
        // Set before the button is added, because the grey is expected straight after creation,
        // before any hover.
        AppManager.AppState.AppState = state;
        var button = bed.Add<BackButton>("Onward", author: b => b.ButtonType = type);
        var border = button.BorderSprite!.GetComponent<Image>()!;
        // The images the look colours for this type; the others stay as authored.
        var icons = type == Enums.ButtonType.Skip ? new[] { button.skipSprite1!, button.skipSprite2! } : new[] { button.backSprite! };
        var others = type == Enums.ButtonType.Skip ? new[] { button.backSprite! } : new[] { button.skipSprite1!, button.skipSprite2! };
        var coloured = new List<Graphic> { border, button.text! };
        coloured.AddRange(icons);

        // For the rows without recolouring the passed colour is ignored and the authored one
        // expected, so the same three steps prove there that hovering and leaving change nothing.
        void Expect(Color when)
        {
            Assert.All(coloured, g => Assert.Equal(recoloured ? when : Authored, g.color));
            Assert.All(others, g => Assert.Equal(Authored, g.color));
        }

        Expect(ContentButton.OnboardingGray);
        bed.Host.Hover("Onward");
        Expect(ContentButton.OnboardingWhite);
        bed.Host.Unhover();
        Expect(ContentButton.OnboardingGray);
    }

    /// <summary>
    /// The kind of value decides what a choice does: strings release each other, while environment
    /// groups and luts toggle by themselves. Each kind is clicked with the others present, so a
    /// release that crossed kinds would show.
    /// </summary>
    [Fact]
    public void AChoiceShowsPressedAndReleasesTheSameKindWhileGroupsAndFiltersToggle()
    {
        var bed = Start();
        var a = bed.Add<GenericButton>("Calm", -300, 300, b => b.StringValue = "calm");
        var b = bed.Add<GenericButton>("Focus", 0, 300, b => b.StringValue = "focus");
        var g1 = bed.Add<GenericButton>("Forest", -300, 0);
        var g2 = bed.Add<GenericButton>("Coast", 0, 0);
        g1.SetupButton(new EnvironmentGroup());
        g2.SetupButton(new EnvironmentGroup());
        // Starts hidden, so that the first click has to show it and the second has to hide it
        // again.
        var checkmark = new GameObject("Check");
        checkmark.SetActive(false);
        var lut = bed.Add<ExtrasMenuLutButton>("Warm", 300, 0, l => l.SelectedCheckmark = checkmark);
        lut.SetupButton(new Lut());

        void Looks(ContentButton button, bool pressed)
        {
            Assert.Equal(pressed, button.IsDisplayingAsPressed);
            var normal = button.Button!.colors.normalColor;
            // Alpha alone tells the looks apart: 1 when pressed, 0 when released. The highlight's
            // own alpha is 0.6, so copying it unchanged would fail as well.
            Assert.Equal(pressed ? 1f : 0f, normal.a);
        }

        // Created released: the normal tint keeps its hue and turns transparent.
        Assert.Equal(new Color(Authored.r, Authored.g, Authored.b, 0f), a.Button!.colors.normalColor);

        bed.Host.Click("Calm");
        Assert.Equal(new Color(Highlight.r, Highlight.g, Highlight.b, 1f), a.Button.colors.normalColor);
        Assert.True(a.IsSelected);
        Looks(b, false);
        bed.Host.Click("Focus");
        Looks(a, false);
        Assert.False(a.IsSelected);
        Looks(b, true);

        // Two groups stay pressed together, and a second click on Forest releases Forest alone.
        bed.Host.Click("Coast");
        bed.Host.Click("Forest");
        Looks(g1, true);
        Looks(g2, true);
        bed.Host.Click("Forest");
        Looks(g1, false);
        Assert.False(g1.IsSelected);
        Looks(g2, true);
        Looks(b, true); // another kind of value keeps its look

        bed.Host.Click("Warm");
        Assert.True(checkmark.activeSelf);
        bed.Host.Click("Warm");
        Assert.False(checkmark.activeSelf);
        // Seven clicks, one each on Calm, Focus and Coast and two each on Forest and Warm, make
        // seven inputs: a click that switches a button off is delivered too.
        Assert.Equal(7, bed.Sent.Count(w => w.InputType == Enums.InputType.SelectWithValue));
        Assert.Empty(bed.Host.Errors());
    }

    [Fact]
    public void AFeaturedFrontMenuButtonKeepsItsAuthoredLookAndAnotherChoiceReleasesNoFrontMenuButton()
    {
        var bed = Start();
        var featured = bed.Add<FrontMenuButton>("Featured", -300, 300, f => f.FrontMenuButtonType = Enums.FrontMenuButtonType.FeaturedMeditation);
        var quick = bed.Add<FrontMenuButton>("Quick", 0, 300, f => f.FrontMenuButtonType = Enums.FrontMenuButtonType.QuickMeditation);
        var options = bed.Add<FrontMenuButton>("Options", 300, 300, f => f.FrontMenuButtonType = Enums.FrontMenuButtonType.Options);
        // Holds a front-menu value without being a FrontMenuButton, which shows that the exemption
        // from release goes with the type of button and not with its value.
        var plain = bed.Add<GenericButton>("Plain", 0, 0);
        plain.SetupButton(Enums.FrontMenuButtonType.Credits);
        Assert.Equal(Authored, featured.Button!.colors.normalColor);
        Assert.Equal(0f, quick.Button!.colors.normalColor.a);
        // The value comes from the authored FrontMenuButtonType; no SetupButton call was needed.
        Assert.Equal(Enums.FrontMenuButtonType.QuickMeditation, quick.ValueObject);

        plain.DisplayAsPressed(true);
        bed.Host.Click("Quick");
        bed.Host.Click("Options");
        Assert.True(quick.IsDisplayingAsPressed, "a front-menu button was released by another choice");
        Assert.True(options.IsDisplayingAsPressed);
        Assert.False(plain.IsDisplayingAsPressed, "a plain button with a value of the same kind kept its look");
        Assert.Equal(Enums.FrontMenuButtonType.Options, bed.Sent[^1].Value);
    }

    [Fact]
    public void APageButtonShowsItsNumberAndOneWithoutANumberSaysSoAndSendsNothing()
    {
        var bed = Start();
        var page = bed.Add<PageButton>("Page", -200, 0, p =>
        {
            p.ButtonType = Enums.ButtonType.Page;
            // Without includeInactive the search could miss the label, since the page object is
            // not active yet.
            p.NumberText = p.GetComponentInChildren<Text>(includeInactive: true);
        });
        page.SetupButton(12);
        Assert.Equal("12", page.NumberText!.text);
        Assert.Equal(12, page.PageNumber);

        var broken = bed.Add<PageButton>("Broken", 200, 0, p => p.ButtonType = Enums.ButtonType.Page);
        // A value that is not a number leaves PageNumber at 0. The click then delivers nothing,
        // and one setup and one click leave two warnings in all.
        broken.SetupButton("twelve");
        Assert.Equal(0, broken.PageNumber);
        bed.Host.Click("Broken");
        Assert.Empty(bed.Sent);
        Assert.Equal(2, bed.Host.CountLines(Enums.LoggingLevel.Warning, "Button 'Broken' has no page number ('twelve')"));
        Assert.Empty(bed.Host.Errors());
    }

    [Fact]
    public void ThePanelBackButtonShowsItsTogglesAndHidesItsPanel()
    {
        // This host is local and is disposed when the test ends; the class's own field stays null.
        // No canvas or pointer is needed, since Back is called directly.
        using var host = new TestHost();
        var panel = new GameObject("Panel");
        var toggles = new GameObject("Toggles");
        toggles.SetActive(false);
        var back = new GameObject("Back");
        back.transform.SetParent(panel.transform, false);
        // Named in full because the Ui namespace has a BackButton as well, and this is a different
        // class.
        var component = back.AddComponent<Stillwend.Panels.BackButton>();
        component.toggles = toggles;
        component.Back();
        Assert.True(toggles.activeSelf);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void AMirroredHoverShowsTheHoveredButtonPressedAndReleasesTheOthersButNotTheSelectedOne()
    {
        var bed = Start();
        var hovered = bed.Add<GenericButton>("Hovered", -300, 0, b => b.StringValue = "a");
        var other = bed.Add<GenericButton>("Other", 0, 0, b => b.StringValue = "b");
        var selected = bed.Add<GenericButton>("Selected", 300, 0, b => b.StringValue = "c");
        // Both buttons start out looking pressed, but only the one given true counts as selected,
        // and that is what later keeps its look when another button is hovered.
        other.DisplayAsPressed(false);
        selected.DisplayAsPressed(true);
        var hub = Overlord.InputHandler!;

        // Handed straight to the hub with WasLocal false, as a hover made elsewhere, so the
        // pointer plays no part in the looks checked next.
        hub.ProvideInput(new InputWrapper { InputType = Enums.InputType.OnHoverWithValue, Value = "a", CallingButton = hovered, WasLocal = false });
        Assert.True(hovered.IsDisplayingAsPressed);
        Assert.False(other.IsDisplayingAsPressed);
        Assert.True(selected.IsDisplayingAsPressed);

        hub.ProvideInput(new InputWrapper { InputType = Enums.InputType.OffHoverWithValue, Value = "a", CallingButton = hovered, WasLocal = false });
        Assert.False(hovered.IsDisplayingAsPressed);
        Assert.True(selected.IsDisplayingAsPressed);

        // A destroyed button no longer follows the hub: it leaves both events, so menus coming and going leave no trail.
        int following = hub.ButtonEventHandlerCount;
        // Destroyed at once rather than at the end of a frame, so the handler count can be
        // compared straight away.
        EngineObject.DestroyImmediate(other.gameObject);
        Assert.Equal(following - 2, hub.ButtonEventHandlerCount);
        // Raises the event once more after the destruction, so that trouble from a handler left
        // behind could show in the error lines.
        hub.ProvideInput(new InputWrapper { InputType = Enums.InputType.OnHoverWithValue, Value = "a", CallingButton = hovered, WasLocal = false });
        Assert.Empty(bed.Host.Errors());
    }

    /// <summary>
    /// A null label means the text must stay as authored, which is "Tab". A value of another kind
    /// is passed over silently, while a missing value logs one error.
    /// </summary>
    public static TheoryData<string, object?, string?> TopButtonCases => new()
    {
        { "options category", new OptionsCategory { TranslationID = "options_audio" }, "AUDIO" },
        { "no value", null, null },
        { "another kind", "just text", null },
    };

    [Theory]
    [MemberData(nameof(TopButtonCases))]
    public void ATopButtonShowsItsTabsTranslatedNameInUpperCaseAndWithoutAValueLogsAnError(string because, object? value, string? label)
    {
        var bed = Start();
        var tab = bed.Add<TopButton>("Tab", author: t => t.Label = t.GetComponentInChildren<Text>(includeInactive: true));
        tab.SetupButton(value);
        Assert.True((label ?? "Tab") == tab.Label!.text, because);
        Assert.Equal(value == null ? 1 : 0, bed.Host.CountLines(Enums.LoggingLevel.Error, "Tried to setup a top button without a value object."));
        // Together with the line before, this shows that the expected error is the sole one.
        Assert.Equal(value == null ? 1 : 0, bed.Host.Errors().Count);
    }

    [Fact]
    public void AnArrowWithTwoListenersMovesOnePageAClick()
    {
        var bed = Start();
        var arrow = bed.Add<DirectionalButton>("Next page", author: d =>
        {
            d.ButtonType = Enums.ButtonType.RightDirectional;
            d.IsLeft = false;
        });
        arrow.SetupButton(null);
        // Both listeners run on a click, so the single input checked next shows that the second
        // call does not turn another page.
        Assert.Equal(2, arrow.Button!.onClick.ListenerCount);

        bed.Host.Click("Next page");
        Assert.Single(bed.Sent);
        // Keeps the two clicks apart, so that the second counts as a new press and not as a repeat
        // of the first.
        bed.Host.RunFor(0.25);
        bed.Host.Click("Next page");
        Assert.Equal(2, bed.Sent.Count);
        Assert.All(bed.Sent, w =>
        {
            Assert.Equal(Enums.InputType.RightDirectional, w.InputType);
            Assert.Null(w.CallingButton);
            Assert.Null(w.Value);
        });

        arrow.ToggleButton(false);
        // Waiting first makes the silence below the effect of ToggleButton and not of a click that
        // came too soon.
        bed.Host.RunFor(0.25);
        bed.Host.Click("Next page");
        Assert.Equal(2, bed.Sent.Count);
    }

    /// <summary>
    /// Each row gives the kind of button, the input a pinch must send and its value. The null input
    /// for the arrow means that a pinch on it sends nothing.
    /// </summary>
    public static TheoryData<string, Enums.InputType?, object?> PinchCases => new()
    {
        { "value", Enums.InputType.SelectWithValue, "calm" },
        { "arrow", null, null },
        { "page", Enums.InputType.NumberedButton, 3 },
    };

    [Theory]
    [MemberData(nameof(PinchCases))]
    public void WithTheGateOpenAPinchAloneOnAHoveredButtonSendsItsInputOncePerCooldown(string kind, Enums.InputType? sent, object? value)
    {
        var bed = Start();
        // The value button is authored as "Calm" but its row expects "calm", so the text is
        // delivered in lower case.
        ContentButton button = kind switch
        {
            "arrow" => bed.Add<DirectionalButton>("Pinched", author: d => d.ButtonType = Enums.ButtonType.RightDirectional),
            "page" => bed.Add<PageButton>("Pinched", author: p => p.ButtonType = Enums.ButtonType.Page),
            _ => bed.Add<GenericButton>("Pinched", author: g => g.StringValue = "Calm"),
        };
        if (kind == "page") button.SetupButton(3);
        var hands = VrRuntime.Instance.Hands;
        hands.Enabled = true;
        hands.SetTracked(HandSide.Right, true);
        // Gives the app time to notice the tracked hand before isUsingHands is checked.
        bed.Host.RunFor(0.1);
        var app = Overlord.AppManager!;
        Assert.True(app.isUsingHands);
        bed.Host.Hover("Pinched");
        bed.Host.RunFor(0.3);
        // Hovering with a tracked hand is not a choice; without a pinch nothing but hover inputs
        // may arrive.
        Assert.Empty(bed.Sent);

        app.canRegisterNewHandPinch = true;
        bed.Host.Pinch(HandSide.Right);
        // The pinch closes the gate even on the arrow, where no input is sent.
        Assert.False(app.canRegisterNewHandPinch);
        Assert.Equal(sent == null ? 0 : 1, bed.Sent.Count);
        if (sent != null)
        {
            var input = bed.Sent[0];
            Assert.Equal(sent, input.InputType);
            Assert.Equal(value, input.Value);
            Assert.Same(button, input.CallingButton);
            Assert.True(input.WasLocal);
        }

        // 0.7 s later, the hand open between: the cooldown still holds.
        bed.Host.RunFor(0.7 - 3 * TestHost.FrameSeconds);
        bed.Host.Pinch(HandSide.Right);
        Assert.Equal(sent == null ? 0 : 1, bed.Sent.Count);

        // The cooldown reopens the gate after a second, and a pinch counts again.
        bed.Host.RunFor(0.4);
        // About 1.1 s have passed since the first pinch but only 0.4 s since the second, so the
        // refused pinch did not start the cooldown again.
        Assert.True(app.canRegisterNewHandPinch);
        bed.Host.Pinch(HandSide.Right);
        Assert.Equal(sent == null ? 0 : 2, bed.Sent.Count);
        Assert.Empty(bed.Host.Errors());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChosenButtonThePointerLeavesStaysInWithoutAnOffHoverUnlessItFiresOffHoverWhenSelected(bool fires)
    {
        var bed = Start();
        var button = bed.Add<GenericButton>("Held", author: b =>
        {
            b.StringValue = "held";
            b.ShouldFireOffHoverIfSelected = fires;
        });
        bed.Host.Click("Held");
        bed.Host.RunFor(0.3);
        Assert.True(button.IsDisplayingAsPressed);

        bed.Host.Unhover();
        bed.Host.RunFor(0.5);
        Assert.False(button.PointerIsIn);
        Assert.Equal(fires ? 0f : Pushed, Z(button), 3);
        // Counted on the receiver itself, because Sent leaves hover inputs out.
        Assert.Equal(fires ? 1 : 0, bed.Receiver.Received.Count(w => w.InputType == Enums.InputType.OffHoverWithValue));
        Assert.True(button.IsDisplayingAsPressed, "leaving never changes the look");
    }

    [Fact]
    public void AKeyIsSentPastTheRepeatWindowWithItsTextAndTheBackButtonSwitchesBetweenBackAndCancel()
    {
        var bed = Start();
        var key = bed.Add<KeyboardButton>("Key", -300, 0, k => k.Label = k.GetComponentInChildren<Text>(includeInactive: true));
        key.SetupButton(null);
        key.SetKeyboardString("q");
        Assert.Equal("q", key.Label!.text);
        bed.Host.Click("Key");
        var sent = Assert.Single(bed.Sent);
        // The skip flag lets the same letter be typed twice in quick succession. The cast to
        // object gives both tuples the same type, so that three facts are compared at once.
        Assert.Equal((Enums.InputType.SelectWithValue, (object?)"q", true), (sent.InputType, sent.Value, sent.SkipTimeoutCheck));

        var back = bed.Add<BackButton>("Leave", 300, 0, b =>
        {
            b.translationIDBack = "navigation_back";
            b.translationIDCancel = "navigation_cancel";
        });
        var table = bed.Host.Config.Localization!;
        back.SetTextToCancel();
        Assert.Equal(table.GetLocalizationString("navigation_cancel"), back.text!.text);
        back.SetTextToBack();
        Assert.Equal(table.GetLocalizationString("navigation_back"), back.text.text);
        // If both ids gave the same text, the two checks above would pass without any switch.
        Assert.NotEqual(table.GetLocalizationString("navigation_cancel"), back.text.text);
    }

    [Fact]
    public void APageButtonContainerShowsOnlyTheAskedNumberPressed()
    {
        var bed = Start();
        var row = new GameObject("Page row");
        row.AddComponent<RectTransform>().SetParent(bed.Canvas, false);
        var container = row.AddComponent<PageButtonContainer>();
        // Select is lazy, so the closing ToList matters: without it, each later pass over pages
        // would add three more buttons.
        var pages = Enumerable.Range(1, 3).Select(n =>
        {
            var page = bed.Add<PageButton>("Page " + n, -300 + 300 * n, 0, p => p.ButtonType = Enums.ButtonType.Page);
            // Sitting under the row is the one link between a page and the container here; the
            // container is not handed a list.
            page.transform.SetParent(row.transform, false);
            page.SetupButton(n);
            return page;
        }).ToList();

        container.SetActivePageButton(2);
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.IsDisplayingAsPressed));
        // The container changes the look alone. Marking a page selected would make it resist
        // release by a mirrored hover.
        Assert.All(pages, p => Assert.False(p.IsSelected));
        container.SetActivePageButton(3);
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.IsDisplayingAsPressed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AButtonReleasedUnderThePointerStaysInUnlessItIsAControllerInfoTab(bool infoTab)
    {
        var bed = Start();
        var button = bed.Add<GenericButton>("Tab");
        button.SetupButton(infoTab ? new OptionsMenuControllerInfoTab() : "plain");
        bed.Host.Hover("Tab");
        button.DisplayAsPressed(true);
        bed.Host.RunFor(0.3);
        Assert.Equal(Pushed, Z(button), 3);

        // The pointer is still on the button. A plain button is held in at 20 by that, while the
        // info tab returns to 0 although PointerIsIn remains true.
        button.DontDisplayAsPressed();
        bed.Host.RunFor(0.3);
        Assert.True(button.PointerIsIn);
        Assert.Equal(infoTab ? 0f : Pushed, Z(button), 3);
    }

    [Fact]
    public void AButtonThatIsNotInteractableIgnoresThePointer()
    {
        var bed = Start();
        var button = bed.Add<GenericButton>("Dead", author: b => b.StringValue = "dead");
        button.Button!.interactable = false;
        bed.Host.Hover("Dead");
        bed.Host.RunFor(0.3);
        Assert.False(button.PointerIsIn);
        Assert.Equal(0f, Z(button), 3);
        bed.Host.Unhover();
        bed.Host.RunFor(0.1);
        // Checks everything received, not Sent, so that a hover or off-hover input would fail the
        // test too.
        Assert.Empty(bed.Receiver.Received);
    }
}
