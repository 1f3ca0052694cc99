/*
 * Checks how DesktopOptions turns a command line into settings, an exit code and error text. Each
 * test hands its arguments to the Invoke helper, which runs the parser with a callback that keeps
 * the options it receives and a writer that collects the errors. A bad command line must return 1
 * without reaching the callback and print one line per error. A good one must return 0 with no
 * error text, after which the parsed values are compared, often beside the defaults of an empty
 * command line.
 */
namespace Stillwend.Desktop.Tests.Launch;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Options stays null when the parser refuses the command line, because only the callback sets
    /// it. Tests that expect success check the code first and then read Options with '!'.
    /// </summary>
    private static (int Code, DesktopOptions? Options, string Errors) Invoke(params string[] args)
    {
        DesktopOptions? seen = null;
        var errors = new StringWriter();
        // The callback returns 0, so a code of 1 seen by a test comes from the parser and not from
        // the run.
        int code = DesktopOptions.Invoke(args, o => { seen = o; return 0; }, errors);
        return (code, seen, errors.ToString());
    }

    /// <summary>
    /// Messages are compared whole, so rewording one, or adding a name to a list such as the --open
    /// screens, means changing the rows here too. A row with '|' can carry an empty or blank value:
    /// "--data-dir|" becomes "--data-dir" and "", which is a value that is refused, while "--press"
    /// alone has no value and gets a different message.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames must be a whole number from 1 to 2147483647, not 'abc'.")]
    [InlineData("--frames 99999999999", "--frames must be a whole number from 1 to 2147483647, not '99999999999'.")]
    [InlineData("--frames 0", "--frames must be a whole number from 1 to 2147483647, not '0'.")]
    [InlineData("--frames -5", "--frames must be a whole number from 1 to 2147483647, not '-5'.")]
    [InlineData("--frames 1.5", "--frames must be a whole number from 1 to 2147483647, not '1.5'.")]
    [InlineData("--data-dir|", "--data-dir needs a folder path.")]
    [InlineData("--data-dir| ", "--data-dir needs a folder path.")]
    [InlineData("--screenshot|", "--screenshot needs a file path.")]
    [InlineData("--scene|", "--scene needs a scene file or a build index.")]
    [InlineData("--headless --screenshot out.png", "--screenshot needs a window and cannot be combined with --headless.")]
    [InlineData("--no-such-option", "Unrecognized command or argument '--no-such-option'.")]
    [InlineData("--device-type Headset", "--device-type must be one of Monitor, OculusMobileVR, DesktopVR, MiVR, not 'Headset'.")]
    [InlineData("--device-type 1", "--device-type must be one of Monitor, OculusMobileVR, DesktopVR, MiVR, not '1'.")]
    [InlineData("--device-type oculusmobilevr", "--device-type must be one of Monitor, OculusMobileVR, DesktopVR, MiVR, not 'oculusmobilevr'.")]
    [InlineData("--language Klingon", "--language must be a system language name such as English, Arabic, Chinese, French, German, Japanese or Spanish, not 'Klingon'.")]
    [InlineData("--language Unknown", "--language must be a system language name such as English, Arabic, Chinese, French, German, Japanese or Spanish, not 'Unknown'.")]
    [InlineData("--open credits", "--open must be one of statistics, options, no-internet, upgrade, announcement, extras, pause, environments, environment-groups, downloads, sleep-info-1, sleep-info-2, leaving-sleep, lying-down-grip, float-pause, time-out, not 'credits'.")]
    [InlineData("--settle -1", "--settle must be a number of seconds from 0 to 60, not '-1'.")]
    [InlineData("--settle soon", "--settle must be a number of seconds from 0 to 60, not 'soon'.")]
    [InlineData("--open|", "--open must be one of statistics, options, no-internet, upgrade, announcement, extras, pause, environments, environment-groups, downloads, sleep-info-1, sleep-info-2, leaving-sleep, lying-down-grip, float-pause, time-out, not ''.")]
    [InlineData("--shots out", "--shots needs --scene to name the scenes to shoot.")]
    [InlineData("--shots out --scene 3,,4", "--scene: '3,,4' has an empty entry.")]
    [InlineData("--shots out --scene 14-3", "--scene: the run '14-3' goes backwards.")]
    [InlineData("--shots out --scene 3 --screenshot a.png", "--shots needs a window and takes its own pictures: it cannot be combined with --headless or --screenshot.")]
    [InlineData("--shots|", "--shots needs a folder path.")]
    [InlineData("--press Jump@40", "--press must be BUTTON@SECONDS with BUTTON one of One, Two, Three, Four, Start, Back, PrimaryIndexTrigger, SecondaryIndexTrigger, PrimaryHandTrigger, SecondaryHandTrigger, PrimaryThumbstick, SecondaryThumbstick, DpadUp, DpadDown, DpadLeft, DpadRight, Up, Down, Left, Right, PrimaryTouchpad, not 'Jump@40'.")]
    [InlineData("--press Start", "--press must be BUTTON@SECONDS with BUTTON one of One, Two, Three, Four, Start, Back, PrimaryIndexTrigger, SecondaryIndexTrigger, PrimaryHandTrigger, SecondaryHandTrigger, PrimaryThumbstick, SecondaryThumbstick, DpadUp, DpadDown, DpadLeft, DpadRight, Up, Down, Left, Right, PrimaryTouchpad, not 'Start'.")]
    [InlineData("--press", "Required argument missing for option: '--press'.")]
    [InlineData("--press Start@-5", "--press needs the application second after '@' as a number from 0 up (such as Start@40), not 'Start@-5'.")]
    [InlineData("--press Start@soon", "--press needs the application second after '@' as a number from 0 up (such as Start@40), not 'Start@soon'.")]
    [InlineData("--press Any@3", "--press must be BUTTON@SECONDS with BUTTON one of One, Two, Three, Four, Start, Back, PrimaryIndexTrigger, SecondaryIndexTrigger, PrimaryHandTrigger, SecondaryHandTrigger, PrimaryThumbstick, SecondaryThumbstick, DpadUp, DpadDown, DpadLeft, DpadRight, Up, Down, Left, Right, PrimaryTouchpad, not 'Any@3'.")]
    [InlineData("--accept-invite", "--accept-invite needs --friend HANDLE: the friend is the one who invites.")]
    [InlineData("--friend| ", "--friend needs a handle.")]
    [InlineData("--float|", "--float needs an environment group id such as group.mountains.")]
    [InlineData("--movement-training two", "--movement-training must be a scene index of the module's build (0 Start, 1 MainMenu, 2 Movement), not 'two'.")]
    [InlineData("--movement-training -1", "--movement-training must be a scene index of the module's build (0 Start, 1 MainMenu, 2 Movement), not '-1'.")]
    [InlineData("--movement-training 2 --scene 3", "--movement-training opens the module on its own: it cannot be combined with --scene, --test-scene, --gallery, --open or --float.")]
    [InlineData("--gallery --movement-training", "--movement-training opens the module on its own: it cannot be combined with --scene, --test-scene, --gallery, --open or --float.")]
    [InlineData("--data-dir --headless", "--data-dir needs a value before the next option, --headless.")]
    [InlineData("--headless --frames --onboarded", "--frames needs a value before the next option, --onboarded.")]
    [InlineData("--press Start@3 --press --gallery", "--press needs a value before the next option, --gallery.")]
    [InlineData("--scene -h", "--scene needs a value before the next option, -h.")]
    public void EachBadOptionIsOneLineAndExitCodeOne(string commandLine, string expected)
    {
        // '|' separates arguments where one of them is empty or blank.
        var args = commandLine.Contains('|') ? commandLine.Split('|') : commandLine.Split(' ');
        var (code, options, errors) = Invoke(args);
        Assert.Equal(1, code);
        // Null shows that the callback did not run, so nothing starts from a command line that is
        // only partly valid.
        Assert.Null(options);
        // Full equality also proves that there is a single line, ended by one newline.
        Assert.Equal(expected + System.Environment.NewLine, errors);
    }

    /// <summary>
    /// Parsing does not stop at the first bad value: the frame count and the empty folder are both
    /// reported from one call, still with exit code 1.
    /// </summary>
    [Fact]
    public void SeveralErrorsGiveOneLineEach()
    {
        var (code, _, errors) = Invoke("--frames", "x", "--data-dir", "");
        Assert.Equal(1, code);
        // The text ends with a newline, so splitting leaves an empty last piece, which
        // RemoveEmptyEntries drops before the two lines are compared in order.
        Assert.Equal(
            ["--frames must be a whole number from 1 to 2147483647, not 'x'.", "--data-dir needs a folder path."],
            errors.Split(System.Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void GoodOptionsRun()
    {
        // 2147483647 is int.MaxValue, the top of the range named in the --frames error, so this
        // also shows that the upper bound is inclusive.
        var (code, options, errors) = Invoke("--frames", "2147483647", "--data-dir", "/tmp/x", "--screenshot", "a.png");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal(int.MaxValue, options!.Frames);
        Assert.Equal("/tmp/x", options.DataDir);
        // Giving --frames turns off the wait for the fade-in, which --screenshot on its own turns
        // on.
        Assert.False(options.ScreenshotAtFadeIn);
    }

    /// <summary>
    /// Shows the two ways to pass a value that looks like an option. Separated by a space, as in
    /// "--data-dir --headless", it is refused as a missing value.
    /// </summary>
    [Fact]
    public void AValueThatIsAnOptionsNameIsWrittenWithEquals()
    {
        // The equals sign ties "--gallery" to --deeplink as plain text. "./--headless" does not
        // begin with dashes, so it is a folder, and the bare --headless after it still sets its
        // own flag.
        var (code, options, errors) = Invoke("--deeplink=--gallery", "--data-dir", "./--headless", "--headless");
        Assert.Equal((0, ""), (code, errors));
        // Gallery must be false here: the word was used up as the deep link and must not count as
        // the flag as well.
        Assert.Equal(("--gallery", "./--headless", true, false), (options!.Deeplink, options.DataDir, options.Headless, options.Gallery));
    }

    [Fact]
    public void TheFriendTheInviteAndTheDebugOverlayAreRead()
    {
        // --accept-invite is refused without --friend, so the two are passed together.
        var (code, options, errors) = Invoke("--friend", "Rowan", "--accept-invite", "--debug-overlay");
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(("Rowan", true, true), (options!.Friend, options.AcceptInvite, options.DebugOverlay));
        // An empty command line is valid and reaches the callback, which makes it a handy source
        // of defaults.
        var plain = Invoke().Options!;
        Assert.Equal((null, false, false), (plain.Friend, plain.AcceptInvite, plain.DebugOverlay));
    }

    /// <summary>
    /// A device type must match the enum member's name exactly: the bad-option rows refuse both
    /// "oculusmobilevr" and the number "1".
    /// </summary>
    [Fact]
    public void TheGalleryAndADeviceTypeAreReadByName()
    {
        var (code, options, errors) = Invoke("--gallery", "--device-type", "OculusMobileVR");
        Assert.Equal((0, ""), (code, errors));
        Assert.True(options!.Gallery);
        Assert.Equal(Stillwend.Enums.DeviceType.OculusMobileVR, options.DeviceType);
        // The default is null and not some first enum value, so a reader of the options can tell
        // that no device was chosen.
        Assert.Null(Invoke()!.Options!.DeviceType);
    }

    /// <summary>
    /// Language names, unlike device types, are matched without regard to case: "japanese" gives
    /// Japanese. "Unknown" is still refused by the bad-option rows.
    /// </summary>
    [Theory]
    [InlineData("Arabic", Stillwend.Engine.Runtime.SystemLanguage.Arabic)]
    [InlineData("japanese", Stillwend.Engine.Runtime.SystemLanguage.Japanese)]
    public void ALanguageIsReadByName(string name, Stillwend.Engine.Runtime.SystemLanguage expected)
    {
        var (code, options, errors) = Invoke("--onboarded", "--language", name);
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(expected, options!.Language);
        Assert.Null(Invoke()!.Options!.Language);
    }

    /// <summary>
    /// The screen is kept as the text that was typed. The rows are a sample of the names listed in
    /// the --open error, not the full list.
    /// </summary>
    [Theory]
    [InlineData("statistics")]
    [InlineData("no-internet")]
    [InlineData("upgrade")]
    [InlineData("announcement")]
    [InlineData("extras")]
    [InlineData("pause")]
    [InlineData("downloads")]
    [InlineData("time-out")]
    public void AScreenToOpenIsReadByName(string name)
    {
        var (code, options, errors) = Invoke("--open", name);
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(name, options!.Open);
        Assert.Null(Invoke()!.Options!.Open);
    }

    /// <summary>
    /// Each --press adds one entry, in command-line order. The text is cut at '@' into a button
    /// name, matched without regard to case ("back" gives Back), and a second that may be a
    /// fraction or 0.
    /// </summary>
    [Fact]
    public void PressesAreRepeatableAndReadByButtonNameAndSecond()
    {
        var (code, options, errors) = Invoke("--press", "Start@40", "--press", "back@12.5", "--press", "Four@0");
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal([new ButtonPress(Engine.Vr.VrInput.Button.Start, 40), new ButtonPress(Engine.Vr.VrInput.Button.Back, 12.5), new ButtonPress(Engine.Vr.VrInput.Button.Four, 0)],
            options!.Presses!);
        // Without --press the list is empty and not null, unlike Open or Float, so it can be
        // looped over without a check.
        Assert.Empty(Invoke()!.Options!.Presses!);
    }

    [Fact]
    public void AGroupToFloatThroughIsReadAsGiven()
    {
        var (code, options, errors) = Invoke("--float", "group.mountains");
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal("group.mountains", options!.Float);
        Assert.Null(Invoke()!.Options!.Float);
    }

    /// <summary>
    /// The value of --movement-training is optional, which gives three outcomes: null when the
    /// option is absent, 0 when it stands bare, and the given index otherwise. Null and 0 must stay
    /// apart because 0 is a real scene, Start. In the last row --frames follows directly and is
    /// read as the next option, not reported as a missing value.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--movement-training" }, 0)]
    [InlineData(new[] { "--movement-training", "2", "--frames", "400" }, 2)]
    [InlineData(new[] { "--movement-training", "--frames", "10" }, 0)]
    public void TheMovementTrainingSceneIsReadWithStartByDefault(string[] args, int? expected)
    {
        var (code, options, errors) = Invoke(args);
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal(expected, options!.MovementTraining);
    }

    /// <summary>
    /// With no frame count the picture is tied to the fade-in, so Frames stays null and does not
    /// fall back to a number.
    /// </summary>
    [Fact]
    public void AScreenshotWithoutFramesWaitsForTheFadeIn()
    {
        var (_, options, _) = Invoke("--screenshot", "a.png");
        Assert.Null(options!.Frames);
        Assert.True(options.ScreenshotAtFadeIn);
    }

    /// <summary>
    /// Runs include both ends, so "3-14" gives twelve entries and "7-7" gives one. Blanks around an
    /// entry are trimmed, and the hyphen in "beach-sunset.json" does not make that path a run.
    /// </summary>
    [Theory]
    [InlineData("3-14", "3 4 5 6 7 8 9 10 11 12 13 14")]
    [InlineData("12", "12")]
    [InlineData(" 5 ,moonlit_lake.json, 2-3", "5 moonlit_lake.json 2 3")]
    [InlineData("environments/beach-sunset.json,7-7", "environments/beach-sunset.json 7")]
    public void AShotListNamesEachSceneInOrder(string list, string expected)
    {
        var (code, options, errors) = Invoke("--shots", "out", "--scene", list);
        Assert.Equal((0, ""), (code, errors));
        Assert.Equal("out", options!.ShotsFolder);
        // Scene holds the list as text and ParseList expands it. The out value is dropped because
        // the exit code above has already shown that the list was accepted.
        Assert.Equal(expected.Split(' '), PlaceShots.ParseList(options.Scene!, out _));
    }

    /// <summary>
    /// Fractions of a second are accepted. The default is 0 and not null, so the value can be added
    /// to a time directly.
    /// </summary>
    [Fact]
    public void TheSettleTimeIsReadInSecondsAndIsNoneByDefault()
    {
        Assert.Equal(5.5, Invoke("--screenshot", "a.png", "--settle", "5.5").Options!.Settle);
        Assert.Equal(0, Invoke("--screenshot", "a.png").Options!.Settle);
    }
}
