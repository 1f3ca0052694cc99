namespace Stillwend.ContentBuilder.Dsp;

/// <summary>
/// Seeded random numbers (SplitMix64): the same seed gives the same stream on every machine, so a rebuild
/// reproduces every noise sample, note choice and star position.
/// </summary>
public sealed class Rng
{
    private ulong _state;
    private double? _spareGaussian;

    /// <summary>Starts a stream from a seed.</summary>
    public Rng(ulong seed) => _state = seed;

    /// <summary>Starts a stream from a seed and a name, so each generated file has its own independent stream.</summary>
    public Rng(ulong seed, string name) => _state = seed ^ Hash(name);

    /// <summary>Next 64 random bits.</summary>
    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [min, max).</summary>
    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public int Next(int min, int maxExclusive) => min + (int)(NextDouble() * (maxExclusive - min));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Bipolar() => NextDouble() * 2 - 1;

    /// <summary>Standard normal deviate (Box-Muller).</summary>
    public double Gaussian()
    {
        if (_spareGaussian is { } spare)
        {
            _spareGaussian = null;
            return spare;
        }
        var u = 1.0 - NextDouble();
        var v = NextDouble();
        var radius = Math.Sqrt(-2 * DMath.Log(u));
        _spareGaussian = radius * DMath.SinCycles(v);
        return radius * DMath.CosCycles(v);
    }

    /// <summary>Picks one element of a list.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    /// <summary>A derived stream, independent of this one's later draws.</summary>
    public Rng Fork(string name) => new(NextULong(), name);

    /// <summary>FNV-1a hash of a name: stable across runs, unlike string.GetHashCode.</summary>
    public static ulong Hash(string name)
    {
        var h = 14695981039346656037UL;
        foreach (var c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
