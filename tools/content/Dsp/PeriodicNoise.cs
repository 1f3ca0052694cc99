namespace Stillwend.ContentBuilder.Dsp;

/// <summary>
/// White noise that repeats exactly every loop: a seeded buffer read circularly. Filtered over two periods it
/// gives pink, brown or band noise that joins itself at the loop point.
/// </summary>
public sealed class PeriodicNoise
{
    private readonly double[] _values;

    /// <summary>Fills one period of noise from a random stream.</summary>
    public PeriodicNoise(Rng rng, int frames)
    {
        _values = new double[frames];
        for (var i = 0; i < frames; i++) _values[i] = rng.Bipolar();
    }

    /// <summary>The noise sample at a frame (any integer; wraps).</summary>
    public double At(int frame)
    {
        var i = frame % _values.Length;
        return _values[i < 0 ? i + _values.Length : i];
    }
}
