using Stillwend.ContentBuilder.Dsp;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>
/// The few voices the music, the narration beds and the interface sounds are made of: a struck singing bowl, a soft
/// bell, a warm pad note and a plucked soft key. Each adds itself into a buffer at a time; all are additive
/// sine partials with gentle attacks, so none of them clicks or bites.
/// </summary>
public static class Instruments
{
    /// <summary>Equal-power pan gains for a position from -1 (left) to 1 (right).</summary>
    public static (double Left, double Right) Pan(double pan)
    {
        var a = (Math.Clamp(pan, -1, 1) + 1) * 0.125;
        return (DMath.CosCycles(a), DMath.SinCycles(a));
    }

    /// <summary>
    /// Adds a sum of decaying partials (ratio to the fundamental, relative amplitude, decay time to -60 dB) with a
    /// short raised-cosine attack; each partial is a pair of slightly detuned sines, so it beats slowly as real
    /// bowls and bells do.
    /// </summary>
    public static void Partials(AudioBuffer target, double startSeconds, double hz, double amplitude, double pan,
        double attackSeconds, ReadOnlySpan<(double Ratio, double Amp, double Decay)> partials, double beatHz, double lengthLimitSeconds = 60)
    {
        var rate = target.SampleRate;
        var start = (int)Math.Round(startSeconds * rate);
        var (gl, gr) = Pan(pan);
        var maxDecay = 0.0;
        foreach (var p in partials) maxDecay = Math.Max(maxDecay, p.Decay);
        var frames = (int)(Math.Min(maxDecay, lengthLimitSeconds) * rate);
        var attack = Math.Max(1, (int)(attackSeconds * rate));
        var left = target.Channels[0];
        var right = target.Channels[target.ChannelCount - 1];
        var stereo = target.ChannelCount > 1;
        foreach (var p in partials)
        {
            var f = hz * p.Ratio;
            if (f >= rate * 0.45) continue;
            var a = new Oscillator(f - beatHz * 0.5, rate);
            var b = new Oscillator(f + beatHz * 0.5, rate, 0.25);
            // -60 dB after Decay seconds: per-sample factor e^(ln(0.001)/(Decay*rate)).
            var k = DMath.Exp(-6.907755 / (p.Decay * rate));
            var env = p.Amp * amplitude * 0.5;
            var n = Math.Min(frames, (int)(p.Decay * rate));
            for (var i = 0; i < n; i++)
            {
                var at = start + i;
                var v = (a.Next() + b.Next()) * env;
                env *= k;
                if (i < attack) v *= 0.5 - 0.5 * DMath.CosCycles(0.5 * i / attack);
                if (at < 0) continue;
                if (at >= left.Length) break;
                if (stereo)
                {
                    left[at] += v * gl;
                    right[at] += v * gr;
                }
                else
                {
                    left[at] += v;
                }
            }
        }
    }

    /// <summary>A struck singing bowl: low, long and slowly beating.</summary>
    public static void Bowl(AudioBuffer target, double startSeconds, double hz, double amplitude, double pan = 0, double decay = 14)
    {
        Partials(target, startSeconds, hz, amplitude, pan, 0.006,
        [
            (1.0, 1.0, decay),
            (2.71, 0.42, decay * 0.62),
            (5.12, 0.16, decay * 0.38),
            (8.04, 0.05, decay * 0.22),
            (11.6, 0.02, decay * 0.14),
        ], 0.9);
    }

    /// <summary>A soft, rounded bell (celesta-like), for melodies.</summary>
    public static void SoftBell(AudioBuffer target, double startSeconds, double hz, double amplitude, double pan = 0, double decay = 5)
    {
        Partials(target, startSeconds, hz, amplitude, pan, 0.004,
        [
            (1.0, 1.0, decay),
            (2.0, 0.22, decay * 0.5),
            (3.0, 0.07, decay * 0.3),
            (4.17, 0.05, decay * 0.18),
            (6.9, 0.015, decay * 0.1),
        ], 0.35);
    }

    /// <summary>A glassy, bright-but-soft chime for shimmer and the achievement sound.</summary>
    public static void Chime(AudioBuffer target, double startSeconds, double hz, double amplitude, double pan = 0, double decay = 3.5)
    {
        Partials(target, startSeconds, hz, amplitude, pan, 0.003,
        [
            (1.0, 1.0, decay),
            (2.76, 0.18, decay * 0.45),
            (5.40, 0.06, decay * 0.25),
            (8.93, 0.02, decay * 0.12),
        ], 0.6);
    }

    /// <summary>A soft key (felt piano): harmonic partials whose brightness falls faster than the body.</summary>
    public static void SoftKey(AudioBuffer target, double startSeconds, double hz, double amplitude, double pan = 0, double decay = 4)
    {
        Partials(target, startSeconds, hz, amplitude, pan, 0.008,
        [
            (1.0, 1.0, decay),
            (2.0, 0.35, decay * 0.55),
            (3.0, 0.14, decay * 0.35),
            (4.0, 0.06, decay * 0.22),
            (5.0, 0.03, decay * 0.15),
        ], 0.15);
    }

    /// <summary>
    /// A held pad note: a warm, band-limited stack of harmonics in three slightly detuned voices, with raised-cosine
    /// attack and release. Brightness (0..1) lets more upper harmonics through.
    /// </summary>
    public static void PadNote(AudioBuffer target, double startSeconds, double durationSeconds, double hz, double amplitude,
        double attackSeconds, double releaseSeconds, double brightness, double pan, double detuneCents = 6)
    {
        var rate = target.SampleRate;
        var start = (int)Math.Round(startSeconds * rate);
        var total = (int)((durationSeconds + releaseSeconds) * rate);
        var attack = Math.Max(1, (int)(attackSeconds * rate));
        var releaseStart = (int)(durationSeconds * rate);
        var release = Math.Max(1, (int)(releaseSeconds * rate));
        var left = target.Channels[0];
        var right = target.Channels[target.ChannelCount - 1];
        var stereo = target.ChannelCount > 1;
        var cutoff = 400 + 3000 * brightness;
        var envelope = new double[total];
        for (var i = 0; i < total; i++)
        {
            var e = 1.0;
            if (i < attack) e *= 0.5 - 0.5 * DMath.CosCycles(0.5 * i / attack);
            if (i >= releaseStart) e *= i - releaseStart >= release ? 0 : 0.5 + 0.5 * DMath.CosCycles(0.5 * (i - releaseStart) / release);
            envelope[i] = e;
        }
        Span<double> detunes = [-detuneCents, 0, detuneCents];
        for (var v = 0; v < 3; v++)
        {
            var (gl, gr) = Pan(pan + (v - 1) * 0.35);
            var voiceHz = hz * DMath.Pow(2, detunes[v] / 1200);
            for (var h = 1; h <= 10; h++)
            {
                var f = voiceHz * h;
                if (f > Math.Min(cutoff * 3, rate * 0.45)) break;
                var amp = amplitude / 3 * DMath.Pow(h, -1.5) / (1 + f / cutoff * (f / cutoff));
                if (amp < 1e-5) continue;
                var osc = new Oscillator(f, rate, 0.13 * v + 0.07 * h);
                for (var i = 0; i < total; i++)
                {
                    var at = start + i;
                    var s = osc.Next() * amp * envelope[i];
                    if (at < 0) continue;
                    if (at >= left.Length) break;
                    if (stereo)
                    {
                        left[at] += s * gl;
                        right[at] += s * gr;
                    }
                    else
                    {
                        left[at] += s;
                    }
                }
            }
        }
    }
}
