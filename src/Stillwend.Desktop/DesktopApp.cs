using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Desktop;

/// <summary>Runs the world frame by frame in a window (or headless) until it is closed, stopped or asked to quit.</summary>
internal static class DesktopApp
{
    /// <summary>Exit code when there is no display to open a window on.</summary>
    public const int NoDisplayExitCode = 2;

    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    /// <summary>The seed of the world's random source in a screenshot run, so a shot repeats.</summary>
    public const int ScreenshotSeed = 1;

    /// <summary>Runs with the given options and returns the process exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        EngineLog.OpenFile(DesktopPaths.LogFile(options));
        EngineLog.Info($"{Stillwend.AppInfo.ProductName} desktop starting; data in {DesktopPaths.DataDirectory(options)}, log in {DesktopPaths.LogFile(options)}");
        if (options.Deeplink != null || options.Destination != null)
            EngineLog.Info($"Launched with deep link '{options.Deeplink}' and destination '{options.Destination}'");

        using var signals = new StopSignals();
        IDesktopHost host;
        IFrameRenderer? renderer = null;
        if (options.Headless)
        {
            host = new HeadlessHost();
            EngineLog.Info($"Running headless at {HeadlessHost.DefaultRate} Hz");
        }
        else
        {
            var window = WindowHost.TryOpen(Stillwend.AppInfo.ProductName, WindowWidth, WindowHeight, out string error);
            if (window == null) return FailWithoutDisplay(error);
            host = window;
            renderer = new Rendering.SceneRenderer();
            EngineLog.Info($"Window {WindowWidth}x{WindowHeight} open; the display runs at {window.DisplayRate} Hz");
        }

        using (host)
        using (renderer as IDisposable)
        {
            if (options.ShotsFolder != null && renderer is Rendering.SceneRenderer shooter)
            {
                int code = PlaceShots.Run(host, shooter, PlaceShots.ParseList(options.Scene!, out _)!, options.ShotsFolder, signals);
                EngineLog.CloseFile();
                return code;
            }
            // The application's own wiring (folders, preferences, headset, platform, video); the desktop adds the window, sound and keys.
            using var app = new Stillwend.ApplicationHost(new Stillwend.ApplicationHostOptions
            {
                Clock = new SystemClock(),
                DataDir = options.DataDir,
                Onboarded = options.Onboarded || options.Gallery || options.Open != null || options.Float != null,
                Gallery = options.Gallery,
                OpenScreen = options.Open,
                FloatGroup = options.Float,
                DeviceType = options.DeviceType,
                Deeplink = options.Deeplink,
                Destination = options.Destination,
                Friend = options.Friend,
                AcceptFriendInvite = options.AcceptInvite,
                DebugOverlay = options.DebugOverlay,
            });
            var world = app.World;
            if (options.Language is { } language) world.App.SystemLanguage = language;
            if (renderer is Rendering.SceneRenderer scene) scene.Fade = world.Service<Stillwend.Engine.Vr.VrRuntime>().ScreenFade;
            // The headset runtime's quit confirmation: a prompt in the window, or, with no window to ask in, a line and no quit.
            using var confirmation = host is WindowHost ? new QuitConfirmation(world, app.Translate) : null;
            if (host is WindowHost windowed) windowed.Confirmation = confirmation;
            else world.Service<Stillwend.Engine.Vr.VrRuntime>().QuitConfirmationRequested += () =>
                EngineLog.Info("Quit confirmation requested; headless there is no window to ask in, so the application goes on");
            var confirmationView = renderer is Rendering.SceneRenderer drawing ? new Rendering.QuitConfirmationView(drawing.Text) : null;
            using var audio = options.Headless ? null : new DesktopAudio(world.Service<Stillwend.Engine.Audio.AudioEngine>());
            // A scene file to look at, the renderer's test scene on request, or else the application itself.
            VrMapper.DirectRecentre = options.Scene != null || options.TestScene || options.MovementTraining != null;
            // A shot shows the places' still skies, so it depends on neither a copied video nor decode timing.
            Stillwend.Places.PlaceVideo.StillPicturesOnly = options.ScreenshotPath != null;
            // And it is the same shot every run: the menu place and every other pick come from a fixed seed.
            if (options.ScreenshotPath != null) world.Random.InitState(ScreenshotSeed);
            if (options.MovementTraining is int module)
            {
                // The module runs on its own build with no root object; the mouse moves one reaching hand.
                if (host is WindowHost reaching) reaching.Reach = new ReachMode();
                if (!app.OpenMovementTraining(module)) world.App.Quit(1);
            }
            else if (options.Scene != null)
            {
                if (!SceneViewer.Open(world, options.Scene)) world.App.Quit(1);
            }
            else if (options.TestScene) TestScene.TestSceneBuilder.Build(world);
            else app.Boot();
            bool screenshotSaved = false;
            string reason = RunLoop(world, host, renderer, signals, options, ref screenshotSaved, () => { if (confirmation != null) confirmationView?.Draw(confirmation); });
            EngineLog.Info($"Quitting: {reason}");
            world.SendApplicationQuit();
            EngineLog.Info($"Stopped after {world.FrameCount} frames");
            EngineLog.CloseFile();
            if (world.ExitCode != 0) return world.ExitCode;
            return options.ScreenshotPath != null && !screenshotSaved ? 1 : 0;
        }
    }

    private static string RunLoop(World world, IDesktopHost host, IFrameRenderer? renderer, StopSignals signals, DesktopOptions options, ref bool screenshotSaved, Action drawOverlay)
    {
        int? limit = options.Frames;
        var moment = options.ScreenshotAtFadeIn ? new ScreenshotMoment(options.Scene == null && !options.TestScene && options.MovementTraining == null, options.Settle) : null;
        var fade = world.Service<Stillwend.Engine.Vr.VrRuntime>().ScreenFade;
        var presses = options.Presses is { Count: > 0 } asked ? new ButtonPressSchedule(asked) : null;
        while (true)
        {
            if (host.CloseRequested) return "the window was closed";
            if (signals.Received is string signal) return "received " + signal;
            if (world.QuitWasRequested) return "the application asked to quit";

            host.PollEvents(world);
            presses?.Feed(world.UnscaledTime);
            world.Step();

            bool last = world.FrameCount >= limit || moment?.IsDue(fade, world.UnscaledTime) == true;
            host.BeginFrame();
            renderer?.Draw(world);
            drawOverlay();
            if (last && options.ScreenshotPath != null) screenshotSaved = host.SaveScreenshot(options.ScreenshotPath);
            host.EndFrame();
            if (last) return moment != null ? $"took the screenshot after {world.FrameCount} frames" : $"ran the {limit} frames asked for";
        }
    }

    private static int FailWithoutDisplay(string reason)
    {
        // One plain line on the terminal; the log file keeps the same line with its time.
        string message = $"{Stillwend.AppInfo.ProductName}: {reason}";
        bool toConsole = EngineLog.WriteToConsole;
        EngineLog.WriteToConsole = false;
        EngineLog.Error(message);
        EngineLog.WriteToConsole = toConsole;
        EngineLog.CloseFile();
        Console.Error.WriteLine(EngineLog.EscapeControlCharacters(message));
        return NoDisplayExitCode;
    }
}
