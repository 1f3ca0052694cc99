using Stillwend.ContentBuilder.Dsp;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>Short natural sound events drawn into a buffer: tone sweeps (drips, bubbles, bird notes) and noise bursts (crackles, rain drops).</summary>
public static class SoundEvents
{
    /// <summary>
    /// A sine whose pitch glides from f0 to f1 (exponentially) over its length, with a smooth attack and an
    /// exponential decay; an optional vibrato. Used for drips, bubbles and bird notes.
    /// </summary>
    public static void Sweep(AudioBuffer target, double startSeconds, double seconds, double f0, double f1, double amplitude,
        double pan, double attackSeconds, double decaySeconds, double vibratoHz = 0, double vibratoDepth = 0, double secondHarmonic = 0)
    {
        var rate = target.SampleRate;
        var start = (int)Math.Round(startSeconds * rate);
        var n = (int)(seconds * rate);
        var attack = Math.Max(1, (int)(attackSeconds * rate));
        var release = Math.Max(1, Math.Min(n / 3, (int)(0.01 * rate)));
        var (gl, gr) = Instruments.Pan(pan);
        var left = target.Channels[0];
        var right = target.Channels[target.ChannelCount - 1];
        var stereo = target.ChannelCount > 1;
        var ratio = f1 / f0;
        var k = DMath.Exp(-1.0 / (decaySeconds * rate));
        var env = amplitude;
        var phase = 0.0;
        var logRatio = DMath.Log(ratio);
        for (var i = 0; i < n; i++)
        {
            var at = start + i;
            var u = (double)i / n;
            var f = f0 * DMath.Exp(logRatio * u);
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * DMath.SinCycles(vibratoHz * i / rate);
            phase += f / rate;
            var v = DMath.SinCycles(phase) + secondHarmonic * DMath.SinCycles(2 * phase + 0.1);
            var e = env;
            if (i < attack) e *= 0.5 - 0.5 * DMath.CosCycles(0.5 * i / attack);
            if (i > n - release) e *= (n - i) / (double)release;
            env *= k;
            if (at < 0) continue;
            if (at >= left.Length) break;
            if (stereo)
            {
                left[at] += v * e * gl;
                right[at] += v * e * gr;
            }
            else
            {
                left[at] += v * e;
            }
        }
    }

    /// <summary>
    /// A burst of noise with an instant-but-smoothed onset and an exponential decay, through a band-pass; a
    /// crackle, a rain drop or a splash depending on length and band.
    /// </summary>
    public static void Burst(AudioBuffer target, double startSeconds, double decaySeconds, double centreHz, double q,
        double amplitude, double pan, Rng rng)
    {
        var rate = target.SampleRate;
        var start = (int)Math.Round(startSeconds * rate);
        var n = (int)(decaySeconds * 7 * rate);
        var filter = Biquad.BandPass(rate, centreHz, q);
        var (gl, gr) = Instruments.Pan(pan);
        var left = target.Channels[0];
        var right = target.Channels[target.ChannelCount - 1];
        var stereo = target.ChannelCount > 1;
        var k = DMath.Exp(-1.0 / (decaySeconds * rate));
        var env = amplitude;
        var onset = Math.Max(1, rate / 4000);
        for (var i = 0; i < n; i++)
        {
            var at = start + i;
            var v = filter.Process(rng.Bipolar()) * env;
            if (i < onset) v *= (double)i / onset;
            env *= k;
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
