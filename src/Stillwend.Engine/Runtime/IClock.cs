namespace Stillwend.Engine.Runtime;

/// <summary>The source of time for a world: monotonic seconds for frame timing and the local date and time.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock was made; never goes backwards.</summary>
    double Seconds { get; }

    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The real clock: a stopwatch for frame timing and the machine's local time.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = System.Diagnostics.Stopwatch.GetTimestamp();

    public double Seconds => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;

    public DateTime Now => DateTime.Now;
}

/// <summary>
/// A clock whose time a test or a fast-forward run sets; its local time advances with it, and can also be stepped
/// on its own, as the machine's clock is when daylight saving ends or a time sync corrects it.
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime startNow;
    private TimeSpan localStep;

    public ManualClock(DateTime? startNow = null) => this.startNow = startNow ?? new DateTime(2026, 1, 5, 20, 0, 0, DateTimeKind.Local);

    public double Seconds { get; private set; }

    public DateTime Now => startNow.AddSeconds(Seconds) + localStep;

    /// <summary>
    /// Steps the local date and time by <paramref name="by"/> (back when negative, an hour at daylight saving's
    /// end) without moving <see cref="Seconds"/>: monotonic windows and frame timing do not see it.
    /// </summary>
    public void StepLocalTime(TimeSpan by) => localStep += by;

    /// <summary>Moves time forward by the given seconds (negative values are ignored).</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) Seconds += seconds;
    }
}
