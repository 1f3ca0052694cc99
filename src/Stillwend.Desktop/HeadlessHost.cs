using System.Diagnostics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Desktop;

/// <summary>No window and no devices: frames paced on the real clock at the headset's usual rate, or the application's.</summary>
internal sealed class HeadlessHost : IDesktopHost
{
    /// <summary>Frames per second without a display to follow.</summary>
    public const int DefaultRate = 72;

    private long nextFrame = Stopwatch.GetTimestamp();
    private long period = Stopwatch.Frequency / DefaultRate;

    public bool CloseRequested => false;

    public void PollEvents(World world)
    {
        int rate = world.App.TargetFrameRate > 0 ? world.App.TargetFrameRate : DefaultRate;
        period = Stopwatch.Frequency / rate;
    }

    public void BeginFrame() { }

    public bool SaveScreenshot(string path)
    {
        EngineLog.Error($"Cannot save a screenshot to {path}: there is no window when headless");
        return false;
    }

    public void EndFrame()
    {
        nextFrame += period;
        long now = Stopwatch.GetTimestamp();
        // After a stall, start counting again from now rather than racing to catch up.
        if (now - nextFrame > period) nextFrame = now;
        long wait = nextFrame - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
    }

    public void Dispose() { }
}
