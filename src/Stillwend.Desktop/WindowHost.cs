using Raylib_cs;
using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Storage;

namespace Stillwend.Desktop;

/// <summary>The raylib window: opens it, feeds its keyboard, mouse and focus to the world, paces frames to the display.</summary>
internal sealed unsafe class WindowHost : IDesktopHost
{
    private readonly int displayRate;
    private readonly RaylibKeyboard keyboard = new();
    private readonly KeyPoll keys = new();
    private int appliedTarget = int.MinValue;
    private bool focused = true;
    private bool disposed;

    private WindowHost(int displayRate) => this.displayRate = displayRate;

    /// <summary>The display's refresh rate in Hz, as the window found it.</summary>
    public int DisplayRate => displayRate;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The quit confirmation drawn in this window; while it is up no key or click reaches the world.</summary>
    public QuitConfirmation? Confirmation { get; set; }

    /// <summary>Opens a resizable window; on failure says why in one line and owns nothing.</summary>
    public static WindowHost? TryOpen(string title, int width, int height, out string error)
    {
        if (DisplayProbe.WhyNoWindow() is string reason)
        {
            error = reason + "; or use --headless";
            return null;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Multisampling smooths every edge; the post effect lives in the shaders, so nothing resolves it early.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
            {
                error = "the window could not be opened (no usable X display or OpenGL; run under xvfb-run, or use --headless)";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"the window could not be opened: the raylib library did not load ({e.Message})";
            return null;
        }
        // Escape is the application's Back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        error = "";
        return new WindowHost(rate > 0 ? rate : 60);
    }

    /// <summary>The movement-training module's reaching hands, when the module runs; null leaves both hands on the pointer ray.</summary>
    public ReachMode? Reach { get; set; }

    public void PollEvents(World world)
    {
        int target = world.App.TargetFrameRate;
        if (target != appliedTarget)
        {
            appliedTarget = target;
            // Vsync already holds frames to the display; the target is a floor for displays that do not wait.
            Raylib.SetTargetFPS(target > 0 ? target : displayRate);
        }

        keys.Take(keyboard);
        bool leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mouse = Raylib.GetMousePosition();
        var prompt = Confirmation;
        if (prompt != null && prompt.TakePoll(keys, leftDown, new System.Numerics.Vector2(mouse.X, mouse.Y), Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            // The quit confirmation is up: nothing of this poll reaches the world.
        }
        else if (prompt != null && prompt.HoldsMouse(leftDown))
        {
            InputMapper.FeedKeys(world.Service<InputState>(), keys);
            VrMapper.FeedKeys(world.Service<Stillwend.Engine.Vr.VrRuntime>(), keys);
        }
        else
        {
            InputMapper.Feed(world.Service<InputState>(), keys);
            VrMapper.Feed(world, keys);
            Reach?.Feed(world, keys);
            Rendering.PointerRay.Feed(world);
        }

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            EngineLog.Info(nowFocused ? "Window gained focus" : "Window lost focus");
            world.SendApplicationFocus(nowFocused);
            VrMapper.Focus(world, nowFocused);
        }
    }

    public void BeginFrame() => Raylib.BeginDrawing();

    public bool SaveScreenshot(string path)
    {
        // The frame is still being drawn: flush raylib's batch so the read-back sees all of it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* fileType = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (png == null || size <= 0)
            {
                EngineLog.Error($"Cannot save a screenshot to {path}: the frame could not be encoded as PNG");
                return false;
            }
            try
            {
                SafeFileWriter.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
            EngineLog.Info($"Screenshot of {image.Width}x{image.Height} saved to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Cannot save a screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void EndFrame() => Raylib.EndDrawing();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.CloseWindow();
    }
}
