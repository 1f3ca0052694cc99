using Stillwend.Engine.Runtime;

namespace Stillwend.Desktop;

/// <summary>What the frame loop runs on: a window with a display, or nothing at all when headless.</summary>
internal interface IDesktopHost : IDisposable
{
    /// <summary>True once the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Hands the devices' state to the world before its frame: input, focus changes, frame-rate requests.</summary>
    void PollEvents(World world);

    /// <summary>Starts drawing a frame.</summary>
    void BeginFrame();

    /// <summary>Writes the frame drawn so far to a PNG file; false (and a log line) when it could not.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows the frame and waits for the next one at the display's rate.</summary>
    void EndFrame();
}

/// <summary>Draws a frame of the world into the current window.</summary>
internal interface IFrameRenderer
{
    void Draw(World world);
}
