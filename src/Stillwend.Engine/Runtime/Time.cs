namespace Stillwend.Engine.Runtime;

/// <summary>Frame timing of the current world: scaled and unscaled delta and time, real time and the frame count.</summary>
public static class Time
{
    private static World W => World.Current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Seconds of game time the current frame covers (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => (float)(W.InFixedStep ? W.FixedDeltaTime * W.TimeScale : W.DeltaTime);

    public static float unscaledDeltaTime => (float)W.UnscaledDeltaTime;

    /// <summary>Game time since the world began, scaled by <see cref="timeScale"/>.</summary>
    public static float time => (float)W.GameTime;

    public static double timeAsDouble => W.GameTime;

    public static float unscaledTime => (float)W.UnscaledTime;

    public static double unscaledTimeAsDouble => W.UnscaledTime;

    /// <summary>Real seconds since the world began, read from the clock at the moment of the call.</summary>
    public static float realtimeSinceStartup => (float)W.RealTime;

    public static double realtimeSinceStartupAsDouble => W.RealTime;

    public static int frameCount => W.FrameCount;

    public static float fixedDeltaTime
    {
        get => (float)W.FixedDeltaTime;
        set => W.FixedDeltaTime = Math.Max(0.001, value);
    }

    public static float timeScale
    {
        get => (float)W.TimeScale;
        set => W.TimeScale = Math.Max(0, value);
    }

    /// <summary>The local date and time of the world's clock.</summary>
    public static DateTime Now => W.Clock.Now;
}
