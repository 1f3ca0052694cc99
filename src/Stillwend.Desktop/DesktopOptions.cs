using System.CommandLine;
using System.Globalization;
using Stillwend.Engine.Runtime;

namespace Stillwend.Desktop;

/// <summary>What the command line asked for; later stages read the data folder and the launch details from here.</summary>
/// <param name="ScreenshotPath">Where to write a PNG of the last frame, then exit.</param>
/// <param name="Frames">How many frames to run before exiting; null runs until quit.</param>
/// <param name="Headless">Run without a window.</param>
/// <param name="DataDir">The user data folder, overriding the default.</param>
/// <param name="Deeplink">The launch message a deep link carries.</param>
/// <param name="Destination">The destination a deep link points at.</param>
/// <param name="TestScene">Open the renderer's test scene instead of the application.</param>
/// <param name="Scene">Open one scene file (or build index) instead of the application, through its own main camera or a plain one.</param>
/// <param name="Onboarded">Start as a user who has finished onboarding.</param>
/// <param name="Gallery">Start as a returning user and show the interface gallery in place of the first screen.</param>
/// <param name="DeviceType">The device type of the run in place of the configured one.</param>
/// <param name="Language">The system language the engine reports in place of the machine's; a language already stored wins.</param>
/// <param name="Open">A screen to open once the front menu is up (statistics, environments, environment-groups, no-internet, upgrade, announcement, downloads).</param>
/// <param name="ShotsFolder">Shoot each scene of the <paramref name="Scene"/> list into this folder as one PNG, then exit.</param>
/// <param name="Settle">Seconds of application time a screenshot without --frames waits after the first fade-in has ended.</param>
/// <param name="Presses">Controller buttons to press at given application seconds (--press, repeatable).</param>
/// <param name="Friend">The handle of a friend the local platform plays, who joins any room the user invites them to.</param>
/// <param name="AcceptInvite">With a friend: launch as if by accepting the friend's invite to a room for two.</param>
/// <param name="DebugOverlay">Allow the debug menu for the run and open it at start; F1 hides and shows it.</param>
/// <param name="Float">An environment group id to float through, open-ended and without music, once the front menu is up.</param>
/// <param name="MovementTraining">Open the movement-training module at this scene of its own build, in reach mode, instead of the application.</param>
internal sealed record DesktopOptions(
    string? ScreenshotPath,
    int? Frames,
    bool Headless,
    string? DataDir,
    string? Deeplink,
    string? Destination,
    bool TestScene = false,
    string? Scene = null,
    bool Onboarded = false,
    bool Gallery = false,
    Stillwend.Enums.DeviceType? DeviceType = null,
    SystemLanguage? Language = null,
    string? Open = null,
    string? ShotsFolder = null,
    double Settle = 0,
    IReadOnlyList<ButtonPress>? Presses = null,
    string? Friend = null,
    bool AcceptInvite = false,
    bool DebugOverlay = false,
    string? Float = null,
    int? MovementTraining = null)
{
    /// <summary>A screenshot without --frames waits for the first fade-in to end instead of a frame count.</summary>
    public bool ScreenshotAtFadeIn => ScreenshotPath != null && Frames == null;

    /// <summary>Builds the command line; a valid parse hands its options to run, whose result is the exit code.</summary>
    public static RootCommand CreateCommand(Func<DesktopOptions, int> run)
    {
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Render the frames, write the last one to PATH as a PNG and exit.",
            HelpName = "PATH",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Stop after N frames (with --screenshot the default is the frame in which the first screen has faded in).",
            HelpName = "N",
            // Parsed here, so text that is not a whole number in range is an error line like any other.
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
                result.AddError($"--frames must be a whole number from 1 to {int.MaxValue}, not '{text}'.");
                return null;
            },
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window, on the real clock, until quit or --frames.",
        };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Keep user data and logs in DIR.",
            HelpName = "DIR",
        };
        var deeplink = new Option<string?>("--deeplink")
        {
            Description = "Launch as if opened by a deep link carrying MESSAGE.",
            HelpName = "MESSAGE",
        };
        var destination = new Option<string?>("--destination")
        {
            Description = "Launch as if opened for the destination NAME.",
            HelpName = "NAME",
        };

        var testScene = new Option<bool>("--test-scene")
        {
            Description = "Open the renderer's test scene: a night lake and a panel of interface elements.",
        };

        var scene = new Option<string?>("--scene")
        {
            Description = "Look at one scene: a file under assets/scenes or a build index, seen through its own main camera when it has one, else from standing eye height.",
            HelpName = "FILE_OR_INDEX",
        };

        var onboarded = new Option<bool>("--onboarded")
        {
            Description = "Start as a returning user: store in the data folder that onboarding is finished.",
        };

        var gallery = new Option<bool>("--gallery")
        {
            Description = "Start as a returning user and show the interface gallery (buttons, menus, sliders, pickers, panels) over the menu place.",
        };

        var deviceType = new Option<Stillwend.Enums.DeviceType?>("--device-type")
        {
            Description = "Run as device type NAME (" + string.Join(", ", Enum.GetNames<Stillwend.Enums.DeviceType>()) + ") in place of the configured one.",
            HelpName = "NAME",
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                foreach (var value in Enum.GetValues<Stillwend.Enums.DeviceType>())
                    if (string.Equals(value.ToString(), text, StringComparison.Ordinal)) return value;
                result.AddError($"--device-type must be one of {string.Join(", ", Enum.GetNames<Stillwend.Enums.DeviceType>())}, not '{text}'.");
                return null;
            },
        };

        var language = new Option<SystemLanguage?>("--language")
        {
            Description = "Report NAME (English, Arabic, Chinese, French, German, Japanese, Spanish...) as the system language; a language already stored in the data folder wins.",
            HelpName = "NAME",
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                foreach (var value in Enum.GetValues<SystemLanguage>())
                    if (value != SystemLanguage.Unknown && string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase)) return value;
                result.AddError($"--language must be a system language name such as English, Arabic, Chinese, French, German, Japanese or Spanish, not '{text}'.");
                return null;
            },
        };

        var open = new Option<string?>("--open")
        {
            Description = "Start as a returning user and open screen NAME once the front menu is up: " + string.Join(", ", Stillwend.ScreenOpener.Names) + " (a notice with its flag set; time-out loads the scene a lost connection leads to).",
            HelpName = "NAME",
        };
        open.Validators.Add(result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (!Stillwend.ScreenOpener.Names.Contains(text))
                result.AddError($"--open must be one of {string.Join(", ", Stillwend.ScreenOpener.Names)}, not '{text}'.");
        });

        var shots = new Option<string?>("--shots")
        {
            Description = "Shoot each scene of --scene (build indices or files, comma separated, A-B for a run of indices) as one meets it on arrival: "
                + "5 s of place time at a fixed 1/60 s step with the still skies, one PNG each in DIR named after its scene file, then exit.",
            HelpName = "DIR",
        };

        var settle = new Option<double>("--settle")
        {
            Description = "With --screenshot and no --frames, take the picture SECONDS of application time after the first fade-in has ended (a screen's own reveal, say).",
            HelpName = "SECONDS",
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= ScreenshotMoment.MaxWaitSeconds) return s;
                result.AddError($"--settle must be a number of seconds from 0 to {ScreenshotMoment.MaxWaitSeconds}, not '{text}'.");
                return 0;
            },
        };

        var press = new Option<IReadOnlyList<ButtonPress>>("--press")
        {
            Description = "Press the controller button BUTTON once the application has run SECONDS seconds (Start@40 opens a session's pause menu; repeatable): "
                + string.Join(", ", ButtonPress.Buttons) + ".",
            HelpName = "BUTTON@SECONDS",
            Arity = ArgumentArity.OneOrMore,
            CustomParser = result =>
            {
                var presses = new List<ButtonPress>();
                foreach (var token in result.Tokens)
                {
                    if (ButtonPress.Parse(token.Value, out string error) is { } parsed) presses.Add(parsed);
                    else result.AddError(error);
                }
                return presses;
            },
        };

        RequireText(screenshot, "--screenshot needs a file path.");
        RequireText(shots, "--shots needs a folder path.");
        var friend = new Option<string?>("--friend")
        {
            Description = "Let the local platform play a friend called HANDLE, who joins any room you invite them to 2 s after the invite dialog opens.",
            HelpName = "HANDLE",
        };
        var acceptInvite = new Option<bool>("--accept-invite")
        {
            Description = "With --friend: launch as if by accepting the friend's invite to a room for two.",
        };
        var debugOverlay = new Option<bool>("--debug-overlay")
        {
            Description = "Allow the debug menu for this run and open it at start; F1 then hides and shows it.",
        };

        RequireText(friend, "--friend needs a handle.");
        var floatGroup = new Option<string?>("--float")
        {
            Description = "Start as a returning user and float through environment group GROUP (for example group.mountains), open-ended and without music, once the front menu is up.",
            HelpName = "GROUP",
        };

        RequireText(floatGroup, "--float needs an environment group id such as group.mountains.");
        var movementTraining = new Option<int?>("--movement-training")
        {
            Description = "Open the movement-training module at scene INDEX of its own build (0 Start, the default; 1 MainMenu; 2 Movement) "
                + "in reach mode: the cursor moves one hand, Tab switches it, the wheel sets its reach, T spreads the arms.",
            HelpName = "INDEX",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0) return 0;
                string text = result.Tokens[0].Value;
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return index;
                result.AddError($"--movement-training must be a scene index of the module's build (0 Start, 1 MainMenu, 2 Movement), not '{text}'.");
                return null;
            },
        };
        RequireText(dataDir, "--data-dir needs a folder path.");
        RequireText(scene, "--scene needs a scene file or a build index.");

        var root = new RootCommand("Stillwend: a calm place to meditate, in a desktop window.")
        {
            screenshot, frames, headless, dataDir, deeplink, destination, testScene, scene, onboarded, gallery, deviceType, language, open, shots,
            settle,
            press,
            friend, acceptInvite, debugOverlay,
            floatGroup,
            movementTraining,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetValue(screenshot) != null)
                result.AddError("--screenshot needs a window and cannot be combined with --headless.");
            if (!string.IsNullOrWhiteSpace(result.GetValue(shots)))
            {
                if (result.GetValue(headless) || result.GetValue(screenshot) != null)
                    result.AddError("--shots needs a window and takes its own pictures: it cannot be combined with --headless or --screenshot.");
                if (result.GetValue(scene) is not string list) result.AddError("--shots needs --scene to name the scenes to shoot.");
                else if (PlaceShots.ParseList(list, out string error) == null) result.AddError("--scene: " + error);
            }
            if (result.GetResult(movementTraining) != null
                && (result.GetValue(scene) != null || result.GetValue(testScene) || result.GetValue(gallery) || result.GetValue(open) != null || result.GetValue(floatGroup) != null))
                result.AddError("--movement-training opens the module on its own: it cannot be combined with --scene, --test-scene, --gallery, --open or --float.");
            if (result.GetValue(acceptInvite) && result.GetValue(friend) == null)
                result.AddError("--accept-invite needs --friend HANDLE: the friend is the one who invites.");
        });
        root.SetAction(parse => run(new DesktopOptions(
            parse.GetValue(screenshot),
            parse.GetValue(frames),
            parse.GetValue(headless),
            parse.GetValue(dataDir),
            parse.GetValue(deeplink),
            parse.GetValue(destination),
            parse.GetValue(testScene),
            parse.GetValue(scene),
            parse.GetValue(onboarded),
            parse.GetValue(gallery),
            parse.GetValue(deviceType),
            parse.GetValue(language),
            parse.GetValue(open),
            parse.GetValue(shots),
            parse.GetValue(settle),
            parse.GetValue(press) ?? [],
            parse.GetValue(friend),
            parse.GetValue(acceptInvite),
            parse.GetValue(debugOverlay),
            parse.GetValue(floatGroup),
            parse.GetResult(movementTraining) != null ? parse.GetValue(movementTraining) ?? 0 : null)));
        return root;
    }

    /// <summary>
    /// Parses the arguments and runs; a command line with errors writes each error as one line to the error writer
    /// and gives exit code 1 without running.
    /// </summary>
    public static int Invoke(string[] args, Func<DesktopOptions, int> run, TextWriter errors)
    {
        var command = CreateCommand(run);
        var missing = MissingValues(command, args);
        if (missing.Count > 0)
        {
            foreach (var line in missing) errors.WriteLine(line);
            return 1;
        }
        var parse = command.Parse(args);
        if (parse.Errors.Count == 0) return parse.Invoke();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var error in parse.Errors)
        {
            string line = string.Join(' ', error.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            if (seen.Add(line)) errors.WriteLine(line);
        }
        return 1;
    }

    /// <summary>
    /// An option that needs a value but is followed by another option: the parser would take that option's name as
    /// the value (a data folder called "--headless") and lose the option, so it is an error of its own. A value that
    /// really is such a name is written with '=' (--deeplink=--gallery).
    /// </summary>
    private static List<string> MissingValues(RootCommand command, string[] args)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var needsValue = new HashSet<string>(StringComparer.Ordinal);
        foreach (var option in command.Options)
        {
            names.Add(option.Name);
            foreach (var alias in option.Aliases) names.Add(alias);
            if (option.Arity.MinimumNumberOfValues == 0) continue;
            needsValue.Add(option.Name);
            foreach (var alias in option.Aliases) needsValue.Add(alias);
        }
        var lines = new List<string>();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--") break;
            if (needsValue.Contains(args[i]) && names.Contains(args[i + 1]))
                lines.Add($"{args[i]} needs a value before the next option, {args[i + 1]}.");
        }
        return lines;
    }

    /// <summary>An option that takes a value must not be given an empty one (which would silently mean the default).</summary>
    private static void RequireText(Option<string?> option, string error) => option.Validators.Add(result =>
    {
        if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value)) result.AddError(error);
    });
}
