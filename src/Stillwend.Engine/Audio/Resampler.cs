using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stillwend.Engine.Audio;

/// <summary>
/// Windowed-sinc interpolation (Kaiser window, 24 taps, 512 phases with linear blending between phases). A table is
/// built once per cutoff (faster steps share one per semitone); downsampling uses a lower cutoff so nothing folds back.
/// </summary>
internal sealed class Resampler
{
    public const int Taps = 24;
    public const int Half = Taps / 2;
    private const int Phases = 512;
    private static readonly Dictionary<int, Resampler> Tables = new();
    private static readonly object Gate = new();

    private readonly float[] table; // (Phases + 1) rows of Taps coefficients

    // The Kaiser window at every phase and tap, the same for every cutoff: computed once, so a table for a new
    // cutoff (a cue played at a pitch not heard before, built in the mix) costs its sines only.
    private static readonly Lazy<double[]> KaiserWindow = new(BuildWindow);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Resampler(double cutoff)
    {
        Cutoff = cutoff;
        table = new float[(Phases + 1) * Taps];
        var windows = KaiserWindow.Value;
        for (int p = 0; p <= Phases; p++)
        {
            double frac = p / (double)Phases;
            double sum = 0;
            for (int t = 0; t < Taps; t++)
            {
                double x = t - (Half - 1) - frac; // distance of tap from the output position
                double sinc = x == 0 ? 1 : Math.Sin(Math.PI * cutoff * x) / (Math.PI * cutoff * x);
                double window = windows[p * Taps + t];
                double c = cutoff * sinc * window;
                table[p * Taps + t] = (float)c;
                sum += c;
            }
            // A gain of exactly one at DC for every phase.
            for (int t = 0; t < Taps; t++) table[p * Taps + t] = (float)(table[p * Taps + t] / sum);
        }
    }

    /// <summary>Read steps faster than one share a table per semitone: the step is rounded up to the next twelfth of an octave.</summary>
    public const int StepsPerOctave = 12;

    /// <summary>
    /// The filter for a given read step (source frames per output frame). Steps up to one share the one full-band
    /// table. A faster step (a cue played at a raised pitch, a clip of a higher rate) takes the table of the next
    /// semitone step up: its cutoff is never above what the step needs, so nothing folds back, and at most a
    /// semitone below it (the top of the band, above 20 kHz at 48 kHz, a little sooner), which cannot be heard. So a
    /// cue of random pitch builds a few tables, not one for every pitch it meets.
    /// </summary>
    public static Resampler For(double step)
    {
        int key = step <= 1 ? 0 : Math.Max(1, (int)Math.Ceiling(Math.Log2(step) * StepsPerOctave - 1e-9));
        lock (Gate)
        {
            if (!Tables.TryGetValue(key, out var r))
            {
                r = new Resampler(CutoffOf(key));
                Tables[key] = r;
            }
            return r;
        }
    }

    /// <summary>The cutoff (of the source's band) of the table kept under that key.</summary>
    private static double CutoffOf(int key) => 0.92 / Math.Pow(2, key / (double)StepsPerOctave);

    /// <summary>The cutoff this filter passes up to, as a share of the source's band.</summary>
    public double Cutoff { get; }

    /// <summary>
    /// One output sample at source position index + frac, from a contiguous run of one channel's samples where
    /// src[0] is the sample at index - (Half - 1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(ReadOnlySpan<float> src, double frac)
    {
        double pf = frac * Phases;
        int p = (int)pf;
        if (p >= Phases) p = Phases - 1;
        float blend = (float)(pf - p);
        var a = table.AsSpan(p * Taps, Taps);
        var b = table.AsSpan((p + 1) * Taps, Taps);
        int vw = Vector<float>.Count;
        float acc = 0;
        int t = 0;
        if (Vector.IsHardwareAccelerated && Taps % vw == 0)
        {
            var vacc = Vector<float>.Zero;
            var vblend = new Vector<float>(blend);
            for (; t < Taps; t += vw)
            {
                var va = new Vector<float>(a[t..]);
                var vb = new Vector<float>(b[t..]);
                var vs = new Vector<float>(src[t..]);
                vacc += (va + (vb - va) * vblend) * vs;
            }
            acc = Vector.Dot(vacc, Vector<float>.One);
        }
        for (; t < Taps; t++) acc += (a[t] + (b[t] - a[t]) * blend) * src[t];
        return acc;
    }

    /// <summary>
    /// Resamples a whole interleaved buffer at once (in-memory clips are brought to the mixer rate at load). The
    /// buffer is treated as one period, so a looping clip stays seamless: the length is rounded to whole output frames
    /// and the taps wrap around the ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ResampleBlock(float[] data, int channels, int fromRate, int toRate)
    {
        long inFrames = data.Length / channels;
        long outFrames = Math.Max(1, (long)Math.Round(inFrames * (double)toRate / fromRate));
        double step = inFrames / (double)outFrames;
        var result = new float[outFrames * channels];
        var r = For(step);
        var window = new float[Taps];
        for (int c = 0; c < channels; c++)
        {
            for (long o = 0; o < outFrames; o++)
            {
                double pos = o * step;
                long i = (long)pos;
                double frac = pos - i;
                for (int t = 0; t < Taps; t++)
                {
                    long s = (i - (Half - 1) + t) % inFrames;
                    if (s < 0) s += inFrames;
                    window[t] = data[s * channels + c];
                }
                result[o * channels + c] = r.Sample(window, frac);
            }
        }
        return result;
    }

    private static double[] BuildWindow()
    {
        var windows = new double[(Phases + 1) * Taps];
        const double beta = 9.0;
        double i0Beta = BesselI0(beta);
        for (int p = 0; p <= Phases; p++)
        {
            double frac = p / (double)Phases;
            for (int t = 0; t < Taps; t++)
            {
                double x = t - (Half - 1) - frac;
                double w = x / Half;
                windows[p * Taps + t] = Math.Abs(w) >= 1 ? 0 : BesselI0(beta * Math.Sqrt(1 - w * w)) / i0Beta;
            }
        }
        return windows;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 50; k++)
        {
            term *= q / (k * k);
            sum += term;
            if (term < 1e-12 * sum) break;
        }
        return sum;
    }
}
