/*
 * Synthesises looping nature sounds from a seed and encodes them as Ogg Vorbis. BuildAsync calls
 * RenderAsync, which calls Render for the samples and then has them normalised. Render creates one
 * Bed, lets the method for the chosen recipe fill it and ends with Bed.Finish. A recipe adds
 * continuous layers straight into Bed.Loop through AddPeriodic and places short sounds in the
 * longer Bed.Events, which Finish folds back before reverb and the last filter. The random draws
 * come from the one generator the Bed holds, so their order is part of the result: moving, adding
 * or dropping a draw changes the sounds drawn after it.
 */
using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>Parameters of an ambience loop.</summary>
public sealed record AmbienceParams
{
    /// <summary>English title.</summary>
    public string? Title { get; init; }

    /// <summary>The recipe: waves, wind, rain, stream, crickets, fire, birds, cave or waterfall.</summary>
    public required string Recipe { get; init; }

    /// <summary>Target integrated loudness.</summary>
    public double LoudnessLufs { get; init; } = -24;

    /// <summary>Vorbis quality (3 keeps the codec's error at the loop point below a click).</summary>
    public double Quality { get; init; } = 3;

    /// <summary>How strong the wind's gusts are (0..1); the menu wind is gentler than an environment's.</summary>
    public double Gustiness { get; init; } = 0.6;
}

/// <summary>
/// Natural sound beds made from seeded noise and short events. Every layer is periodic over the loop: noise is
/// read from a buffer one loop long, filters run over two periods, envelopes wrap around and events ringing past
/// the end sound at the start, so the loop joins itself without a seam.
/// </summary>
public static class AmbienceGenerator
{
    /// <summary>
    /// Samples per second for the buffers, filters and reverbs here. Times in seconds become frame
    /// positions by multiplying with it.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>Builds the Ogg Vorbis file of an ambience loop.</summary>
    public static async Task<byte[]> BuildAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<AmbienceParams>();
        var audio = await RenderAsync(file, p, context).ConfigureAwait(false);
        return await Ffmpeg.EncodeVorbisAsync(audio, p.Quality, context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>Renders and normalises an ambience loop.</summary>
    public static async Task<AudioBuffer> RenderAsync(ManifestFile file, AmbienceParams p, BuildContext context)
    {
        // The file must state its length, as a missing Seconds throws here. Seeding with the
        // manifest's seed and the file name gives each named file its own random sequence.
        var audio = Render(p, file.Seconds!.Value, new Rng(context.Manifest.Seed, file.Name));
        // Normalising works on the samples in place, so the buffer returned below is the levelled
        // one. The true peak is kept to -1.5 dB, and a looping file has its peaks limited
        // periodically so that the limiter does not spoil the join.
        var (before, gain) = await Ffmpeg.NormaliseAsync(audio, p.LoudnessLufs, -1.5, context.WorkFolder(file.Name), file.Name, periodic: file.Loop).ConfigureAwait(false);
        context.Log($"    {file.Name}: loudness {before.Integrated:0.0} LUFS {gain:+0.0;-0.0} dB");
        return audio;
    }

    /// <summary>Renders one period of a recipe.</summary>
    public static AudioBuffer Render(AmbienceParams p, double seconds, Rng rng)
    {
        // One period in whole frames: 30 seconds make 1323000.
        var n = (int)Math.Round(seconds * Rate);
        var bed = new Bed(n, seconds, rng);
        // Names must match exactly, including case. A new recipe needs a case here and a method
        // that fills the Bed.
        switch (p.Recipe)
        {
            case "wind": Wind(bed, p.Gustiness); break;
            case "waves": Waves(bed); break;
            case "rain": Rain(bed); break;
            case "stream": Stream(bed); break;
            case "crickets": Crickets(bed); break;
            case "fire": Fire(bed); break;
            case "birds": Birds(bed); break;
            case "cave": Cave(bed); break;
            case "waterfall": Waterfall(bed); break;
            default: throw new InvalidDataException($"unknown ambience recipe {p.Recipe}");
        }
        return bed.Finish();
    }

    /// <summary>The loop under construction: continuous layers, a longer event buffer that is folded back, and shared helpers.</summary>
    private sealed class Bed(int frames, double seconds, Rng rng)
    {
        public readonly int Frames = frames;
        public readonly double Seconds = seconds;
        /// <summary>
        /// Shared by the recipe, Bumps and Times, which take their numbers from it in turn.
        /// </summary>
        public readonly Rng Rng = rng;
        public readonly AudioBuffer Loop = new(2, frames, Rate);
        /// <summary>
        /// Ten seconds longer than the loop, so that an event starting near the end can ring on
        /// past it. Finish adds that tail to the start of the loop.
        /// </summary>
        public readonly AudioBuffer Events = new(2, frames + 10 * Rate, Rate);
        /// <summary>
        /// Set by a recipe that wants a room and used only in Finish, so it does not matter where
        /// in the recipe it is set. Left null, the loop stays dry.
        /// </summary>
        public Reverb? Reverb;
        public double ReverbWet;
        public double ReverbDry = 1;

        /// <summary>
        /// The noise is as long as the loop, so reading it a second time gives the same values.
        /// Layers that should sound independent ask for different names.
        /// </summary>
        public PeriodicNoise Noise(string name) => new(Rng.Fork(name), Frames);

        /// <summary>Runs a stateful per-sample step over two periods and adds the second pass into a channel.</summary>
        public void AddPeriodic(int channel, double gain, Func<int, double> step)
        {
            // The first pass throws its output away and only brings filters and running sums to
            // the state they have at the end of a period. Frame 0 of the second pass then carries
            // on from the last frame, and the join is smooth. This holds only if the step's inputs
            // repeat with the loop, and the step must keep its state in variables that outlive a
            // call.
            for (var i = 0; i < Frames; i++) step(i);
            var ch = Loop.Channels[channel];
            // Adds rather than assigns, so several layers can share a channel.
            for (var i = 0; i < Frames; i++) ch[i] += step(i) * gain;
        }

        /// <summary>A wrapped envelope of smooth bumps (rise then fall) on top of a base level.</summary>
        public double[] Bumps(double baseLevel, int count, double riseMin, double riseMax, double fallMin, double fallMax, double ampMin, double ampMax)
        {
            var env = new double[Frames];
            Array.Fill(env, baseLevel);
            for (var k = 0; k < count; k++)
            {
                // The loop is cut into equal slots with one peak in each, kept off the slot's
                // edges. With 30 seconds and 3 bumps, the second peak (k = 1) falls between 11 and
                // 19 seconds.
                var peak = (Seconds * (k + Rng.Range(0.1, 0.9)) / count) * Rate;
                var rise = Rng.Range(riseMin, riseMax) * Rate;
                var fall = Rng.Range(fallMin, fallMax) * Rate;
                var amp = Rng.Range(ampMin, ampMax);
                // Runs from the start of the rise to three fall times after the peak, where the
                // exponential is down to about 5 percent.
                for (var j = (int)-rise; j < (int)(fall * 3); j++)
                {
                    var v = j < 0 ? DMath.SmoothStep(-rise, 0, j) : DMath.Exp(-j / fall);
                    // In C# the remainder of a negative number is negative, so a rise that begins
                    // before frame 0 needs the loop length added. Peak 1000 with j = -5000 in
                    // 1323000 frames gives -4000, which lands at 1319000.
                    var at = ((int)peak + j) % Frames;
                    if (at < 0) at += Frames;
                    // Overlapping bumps add up, so the envelope can go above the base level plus
                    // ampMax. Callers that need a bound must clamp it themselves.
                    env[at] += amp * v;
                }
            }
            return env;
        }

        /// <summary>Smooth periodic random modulation: noise low-passed at a rate, scaled to min..max.</summary>
        public double[] Flutter(string name, double hz, double min, double max)
        {
            var noise = Noise(name);
            var a = new OnePole(Rate, hz);
            var b = new OnePole(Rate, hz);
            var values = new double[Frames];
            // A warm-up pass over the whole period, as in AddPeriodic, so that the curve's end
            // meets its start. The second pole makes the curve smoother than one alone would.
            for (var i = 0; i < Frames; i++) b.Process(a.Process(noise.At(i)));
            double lo = double.MaxValue, hi = double.MinValue;
            for (var i = 0; i < Frames; i++)
            {
                values[i] = b.Process(a.Process(noise.At(i)));
                lo = Math.Min(lo, values[i]);
                hi = Math.Max(hi, values[i]);
            }
            // Stretches the curve by its own extremes, so its lowest point is exactly min and its
            // highest exactly max, however weak the filtered noise was. With 0.55 to 1.0, a value
            // halfway between them becomes 0.775.
            for (var i = 0; i < Frames; i++) values[i] = min + (max - min) * (values[i] - lo) / (hi - lo);
            return values;
        }

        /// <summary>Times of events at a mean rate, spread irregularly but evenly over the loop.</summary>
        public IEnumerable<double> Times(double perSecond)
        {
            // Even a short loop gets one event. At 0.12 a second, 30 seconds give 3.6, rounded to
            // 4.
            var count = Math.Max(1, (int)Math.Round(perSecond * Seconds));
            // One random moment in each equal slot, so the times come in rising order. They are
            // drawn lazily: each draw happens between two turns of the caller's loop and mixes
            // with the draws made there, so collecting the times in a list first would change the
            // sound for the same seed.
            for (var k = 0; k < count; k++) yield return Seconds * (k + Rng.NextDouble()) / count;
        }

        public AudioBuffer Finish()
        {
            // The order matters: events are folded in before the reverb so that they get an echo
            // too, and the high-pass comes last so that it also cleans what the reverb adds. Loop
            // is changed in place, so a second call would add the events again.
            var folded = Dsp.Loop.FoldAdd(Events, Frames);
            Loop.Mix(folded, 0, 1.0);
            Reverb?.ApplyPeriodic(Loop, ReverbWet, ReverbDry);
            // Nothing below hearing: a gentle high-pass keeps rumble and offset from eating the headroom.
            foreach (var ch in Loop.Channels) Dsp.Loop.ProcessPeriodic(ch, Biquad.HighPass(Rate, 28));
            return Loop;
        }
    }

    /// <summary>Moving air: brown noise through a band-pass that opens with each gust, and a faint whistle.</summary>
    private static void Wind(Bed bed, double gustiness)
    {
        // About one gust every 8 seconds, but at least two. At the default gustiness of 0.6, a
        // gust adds 0.15 to 0.48 to the base of 0.35.
        var gust = bed.Bumps(0.35, Math.Max(2, (int)(bed.Seconds / 8)), 2, 4.5, 2.5, 5, 0.25 * gustiness, 0.8 * gustiness);
        // Both channels read this noise and mix it with one of their own, 65 to 35. The shared
        // part holds the wind together in the middle, and the rest gives it width.
        var common = bed.Noise("common");
        for (var c = 0; c < 2; c++)
        {
            var own = bed.Noise("own" + c);
            // Declared inside the channel loop but outside the step, so each channel has its own
            // sum and keeps it from the warm-up pass into the second.
            var brown = 0.0;
            var band = Biquad.BandPass(Rate, 300, 0.7);
            var whistleNoise = bed.Noise("whistle" + c);
            var whistle = Biquad.BandPass(Rate, 700, 9);
            bed.AddPeriodic(c, 1.0, i =>
            {
                var g = gust[i];
                // The filters are retuned only every 32nd frame, as the gust moves slowly and
                // working out coefficients costs more than running the filter. Frame 0 is
                // included, so each pass starts with the right tuning.
                if ((i & 31) == 0)
                {
                    // A stronger gust moves both bands up: at g = 0.35 they sit near 388 and 662
                    // Hz, at g = 0.83 near 700 and 912 Hz.
                    band.SetBandPass(Rate, 160 + 650 * g, 0.7);
                    whistle.SetBandPass(Rate, 480 + 520 * g, 9);
                }
                // A leaky sum turns white noise brown. The factor just below 1 lets old values
                // fade, so the sum cannot drift away.
                brown = brown * 0.996 + 0.08 * (0.65 * common.At(i) + 0.35 * own.At(i));
                // The body never falls silent, because of the 0.2, while the whistle goes with the
                // square of the gust: from g = 0.35 to 0.83 its gain grows from about 0.03 to
                // 0.17.
                var body = band.Process(brown) * (0.2 + DMath.Pow(g, 1.5));
                var w = whistle.Process(whistleNoise.At(i)) * 0.25 * g * g;
                return body + w;
            });
        }
    }

    /// <summary>Waves on a shore: a swell that rises, breaks into a bright wash and recedes as fizzing foam.</summary>
    private static void Waves(Bed bed)
    {
        var n = bed.Frames;
        // About one wave every 9 seconds and at least three: a 60-second loop has 7.
        var count = Math.Max(3, (int)Math.Round(bed.Seconds / 9));
        // Three envelopes per channel, summed over all waves before any sound is made. The second
        // half of the method only multiplies noise by them.
        var rumble = new double[2][];
        var wash = new double[2][];
        var fizz = new double[2][];
        for (var c = 0; c < 2; c++)
        {
            rumble[c] = new double[n];
            wash[c] = new double[n];
            fizz[c] = new double[n];
        }
        for (var k = 0; k < count; k++)
        {
            var breakAt = (int)(bed.Seconds * (k + bed.Rng.Range(0.2, 0.8)) / count * Rate);
            var amp = bed.Rng.Range(0.65, 1.0);
            var (gl, gr) = Instruments.Pan(bed.Rng.Range(-0.5, 0.5));
            var washDecay = bed.Rng.Range(1.5, 2.3);
            // Each wave is drawn from 3 seconds before it breaks to 9 seconds after, with t = 0 at
            // the break.
            for (var j = -3 * Rate; j < 9 * Rate; j++)
            {
                var t = (double)j / Rate;
                // The rumble swells before the break, squared so that it starts gently, and then
                // dies away. The wash begins at the break with a fast attack of 0.12 seconds. The
                // foam follows 0.4 seconds later and lasts longest: at t = 1.2 it stands at about
                // 0.46.
                var r = t < 0 ? DMath.SmoothStep(-3, 0, t) * DMath.SmoothStep(-3, 0, t) : DMath.Exp(-t / 1.2);
                var w = t < 0 ? 0 : (1 - DMath.Exp(-t / 0.12)) * DMath.Exp(-t / washDecay);
                var f = t < 0.4 ? 0 : (1 - DMath.Exp(-(t - 0.4) / 0.8)) * DMath.Exp(-(t - 0.4) / 2.6);
                // Wraps in both directions. The 12-second span may be longer than the loop, so the
                // remainder is taken first and a negative one is then lifted into range: a break
                // at 2 seconds in a 60-second loop starts its swell at 59.
                var at = ((breakAt + j) % n + n) % n;
                rumble[0][at] += r * amp * gl;
                rumble[1][at] += r * amp * gr;
                wash[0][at] += w * amp * gl;
                wash[1][at] += w * amp * gr;
                fizz[0][at] += f * amp * gl;
                fizz[1][at] += f * amp * gr;
            }
        }
        for (var c = 0; c < 2; c++)
        {
            // A lambda captures the for variable itself, not its value, so the step reads a copy
            // made for this turn.
            var ch = c;
            var noiseA = bed.Noise("a" + c);
            var noiseB = bed.Noise("b" + c);
            var noiseC = bed.Noise("c" + c);
            var brown = 0.0;
            var sea = 0.0;
            var rumbleLp = Biquad.LowPass(Rate, 260);
            var seaLp = Biquad.LowPass(Rate, 420);
            var washLp = Biquad.LowPass(Rate, 1000);
            var fizzHp = Biquad.HighPass(Rate, 3200);
            var fizzLp = Biquad.LowPass(Rate, 9000);
            var pinkState = new double[3];
            bed.AddPeriodic(c, 1.0, i =>
            {
                var w = wash[ch][i];
                // The wash gets brighter as it gets louder, from 700 Hz at rest to 4900 Hz.
                // Overlapping waves can add up to more than 1, so the envelope is capped here.
                if ((i & 31) == 0) washLp.SetLowPass(Rate, 700 + 4200 * Math.Min(1, w), 0.6);
                brown = brown * 0.995 + 0.1 * noiseA.At(i);
                sea = sea * 0.998 + 0.05 * noiseC.At(i);
                // Cheap pink-ish noise for the wash: three leaky sections of white noise.
                var x = noiseB.At(i);
                pinkState[0] = 0.99 * pinkState[0] + 0.1 * x;
                pinkState[1] = 0.9 * pinkState[1] + 0.25 * x;
                pinkState[2] = 0.6 * pinkState[2] + 0.4 * x;
                var pink = pinkState[0] + pinkState[1] + pinkState[2];
                // Rumble, wash and foam follow their envelopes. The last term has none and keeps a
                // quiet sea going between waves.
                return rumbleLp.Process(brown) * rumble[ch][i] * 0.9
                    + washLp.Process(pink) * w * 0.55
                    + fizzLp.Process(fizzHp.Process(noiseC.At(i))) * fizz[ch][i] * 0.18
                    + seaLp.Process(sea) * 0.25;
            });
        }
    }

    /// <summary>Steady rain: a soft hiss, many tiny drops, heavier drops on leaves and a few ringing plinks.</summary>
    private static void Rain(Bed bed)
    {
        for (var c = 0; c < 2; c++)
        {
            var noise = bed.Noise("hiss" + c);
            var pink = new double[3];
            var hp = Biquad.HighPass(Rate, 500);
            var lp = Biquad.LowPass(Rate, 7500);
            var phase = c * 0.3;
            bed.AddPeriodic(c, 0.5, i =>
            {
                var x = noise.At(i);
                pink[0] = 0.99 * pink[0] + 0.1 * x;
                pink[1] = 0.9 * pink[1] + 0.25 * x;
                pink[2] = 0.6 * pink[2] + 0.4 * x;
                // Exactly two cycles fit in the loop, so the level (0.88 to 1.12) ends where it
                // began. A number of cycles that is not whole would make it jump at the join. The
                // right channel runs 0.3 of a cycle ahead.
                var level = 1 + 0.12 * DMath.SinCycles(2.0 * i / bed.Frames + phase);
                return lp.Process(hp.Process(pink[0] + pink[1] + pink[2])) * level;
            });
        }
        var r = bed.Rng;
        // Squaring the random number makes most drops faint: a draw of 0.5 gives a level of 0.05,
        // when the loudest reach 0.14.
        foreach (var t in bed.Times(28))
            SoundEvents.Burst(bed.Events, t, r.Range(0.0008, 0.0025), r.Range(2500, 7000), 1.4, 0.12 * DMath.Pow(r.NextDouble(), 2) + 0.02, r.Range(-0.9, 0.9), r);
        foreach (var t in bed.Times(4))
            SoundEvents.Burst(bed.Events, t, r.Range(0.004, 0.008), r.Range(700, 1500), 1.8, r.Range(0.1, 0.25), r.Range(-0.8, 0.8), r);
        // Plinks are short tones gliding up by 30 percent, such as 2000 to 2600 Hz.
        foreach (var t in bed.Times(1.5))
        {
            var f = r.Range(1800, 3400);
            SoundEvents.Sweep(bed.Events, t, 0.05, f, f * 1.3, r.Range(0.02, 0.06), r.Range(-0.8, 0.8), 0.001, 0.012);
        }
    }

    /// <summary>A babbling stream: a band of moving water, a low body and many small rising bubbles.</summary>
    private static void Stream(Bed bed)
    {
        // Each channel gets its own flutter, so the water moves differently left and right.
        var flutter = new[] { bed.Flutter("flutter0", 6, 0.55, 1.0), bed.Flutter("flutter1", 6, 0.55, 1.0) };
        for (var c = 0; c < 2; c++)
        {
            var ch = c;
            var noise = bed.Noise("water" + c);
            var low = bed.Noise("low" + c);
            var band = Biquad.BandPass(Rate, 650, 0.6);
            var lowLp = Biquad.LowPass(Rate, 180);
            var brown = 0.0;
            bed.AddPeriodic(c, 1.0, i =>
            {
                brown = brown * 0.995 + 0.1 * low.At(i);
                return band.Process(noise.At(i)) * flutter[ch][i] * 0.45 + lowLp.Process(brown) * 0.5;
            });
        }
        var r = bed.Rng;
        foreach (var t in bed.Times(34))
        {
            // Drawn on a logarithmic scale, so each octave is equally likely and half of the
            // bubbles start below 700 Hz. An even draw in hertz would favour the high ones.
            var f0 = DMath.Exp(r.Range(DMath.Log(350), DMath.Log(1400)));
            var length = r.Range(0.015, 0.045);
            SoundEvents.Sweep(bed.Events, t, length, f0, f0 * r.Range(1.4, 2.2), r.Range(0.015, 0.09), r.Range(-0.7, 0.7), 0.002, length / 3);
        }
    }

    /// <summary>A summer night: crickets chirping in their own rhythms near and far, a faint night air and a distant frog.</summary>
    private static void Crickets(Bed bed)
    {
        var r = bed.Rng;
        for (var c = 0; c < 6; c++)
        {
            var carrier = r.Range(3900, 5200);
            var pan = r.Range(-0.9, 0.9);
            // The first two crickets are near and loud, the other four are far away.
            var level = c < 2 ? r.Range(0.6, 1.0) : r.Range(0.15, 0.45);
            var period = r.Range(0.65, 1.15);
            var pulses = r.Next(3, 5);
            var t = r.Range(0, period);
            // A cricket sings for 6 to 15 seconds, rests for 2 to 6 and starts again until the
            // loop is full. The inner loop moves the same t, so a song starts where the last rest
            // ended. Only the start of a chirp must lie inside the loop.
            while (t < bed.Seconds)
            {
                var singFor = r.Range(6, 15);
                var end = t + singFor;
                for (; t < end && t < bed.Seconds; t += period * r.Range(0.95, 1.05))
                    for (var k = 0; k < pulses; k++)
                        SoundEvents.Sweep(bed.Events, t + k * 0.027, 0.016, carrier, carrier * 0.985, 0.05 * level, pan, 0.003, 0.02);
                t += r.Range(2, 6);
            }
        }
        foreach (var t in bed.Times(0.12))
        {
            var pan = r.Range(-0.6, 0.6);
            // Each croak is a pair, 0.4 seconds apart and from the same place.
            for (var k = 0; k < 2; k++)
                SoundEvents.Sweep(bed.Events, t + k * 0.4, 0.25, 330, 290, 0.03, pan, 0.03, 0.3, 24, 0.08, 0.5);
        }
        for (var c = 0; c < 2; c++)
        {
            var noise = bed.Noise("air" + c);
            var lp = Biquad.LowPass(Rate, 380);
            var brown = 0.0;
            bed.AddPeriodic(c, 1.0, i =>
            {
                brown = brown * 0.995 + 0.1 * noise.At(i);
                return lp.Process(brown) * 0.12;
            });
        }
        bed.Reverb = new Reverb(Rate, 1.0, 1.1, 0.4);
        bed.ReverbWet = 0.3;
    }

    /// <summary>A small wood fire: a low flickering roar, a breathy hiss, clustered crackles and the odd pop.</summary>
    private static void Fire(Bed bed)
    {
        // One curve for both channels, so that the fire flares up as a whole and does not wander
        // from side to side.
        var flicker = bed.Flutter("flicker", 2.5, 0.55, 1.0);
        var common = bed.Noise("roar");
        for (var c = 0; c < 2; c++)
        {
            var own = bed.Noise("roar" + c);
            var breath = bed.Noise("breath" + c);
            var roarLp = Biquad.LowPass(Rate, 330);
            var breathBand = Biquad.BandPass(Rate, 1300, 0.5);
            var brown = 0.0;
            bed.AddPeriodic(c, 1.0, i =>
            {
                brown = brown * 0.996 + 0.08 * (0.7 * common.At(i) + 0.3 * own.At(i));
                return roarLp.Process(brown) * flicker[i] * 0.8 + breathBand.Process(breath.At(i)) * 0.04 * flicker[i];
            });
        }
        var r = bed.Rng;
        // Crackles come in clusters: the bursts of one cluster fall within 0.18 seconds and close
        // to one pan position. Cubing the random number keeps most of them soft, with a rare one
        // near 0.39.
        foreach (var t in bed.Times(1.6))
        {
            var burst = r.Next(1, 7);
            var pan = r.Range(-0.4, 0.4);
            for (var k = 0; k < burst; k++)
                SoundEvents.Burst(bed.Events, t + r.Range(0, 0.18), r.Range(0.0004, 0.0014), r.Range(2200, 5500), 0.9,
                    0.04 + 0.35 * DMath.Pow(r.NextDouble(), 3), pan + r.Range(-0.1, 0.1), r);
        }
        // A pop is a noise burst and a low falling tone at the same time and place, heard as one
        // sound.
        foreach (var t in bed.Times(0.22))
        {
            var pan = r.Range(-0.3, 0.3);
            SoundEvents.Burst(bed.Events, t, 0.007, 650, 1.2, 0.25, pan, r);
            SoundEvents.Sweep(bed.Events, t, 0.07, 150, 90, 0.12, pan, 0.002, 0.03);
        }
        bed.Reverb = new Reverb(Rate, 0.6, 0.6, 0.5);
        bed.ReverbWet = 0.15;
    }

    /// <summary>A forest by day: leaves in a light breeze and four kinds of bird call at their own paces.</summary>
    private static void Birds(Bed bed)
    {
        var gust = bed.Bumps(0.5, Math.Max(2, (int)(bed.Seconds / 9)), 2, 4, 3, 5, 0.2, 0.5);
        for (var c = 0; c < 2; c++)
        {
            var noise = bed.Noise("leaves" + c);
            var band = Biquad.BandPass(Rate, 2400, 0.5);
            bed.AddPeriodic(c, 1.0, i => band.Process(noise.At(i)) * 0.06 * gust[i]);
        }
        var r = bed.Rng;
        var e = bed.Events;
        // The rates of the four calls are written as calls per minute over 60. At 4 a minute, a
        // 30-second loop has 2, and Times gives every kind at least one call.
        foreach (var t in bed.Times(4.0 / 60))
        {
            var f = r.Range(2600, 3300);
            var pan = r.Range(-0.8, 0.8);
            var amp = r.Range(0.05, 0.14);
            var notes = r.Next(2, 4);
            // Each note is a rising sweep and, 0.24 seconds in, a softer falling one that picks up
            // at the pitch the first reached.
            for (var k = 0; k < notes; k++)
            {
                var at = t + k * 0.55;
                SoundEvents.Sweep(e, at, 0.22, f, f * 1.25, amp, pan, 0.02, 0.5, 0, 0, 0.05);
                SoundEvents.Sweep(e, at + 0.24, 0.18, f * 1.25, f * 0.95, amp * 0.8, pan, 0.01, 0.4, 0, 0, 0.05);
            }
        }
        // A fast trill of 14 notes a second that fades by up to 30 percent. The product 0.3 * k is
        // a double, so the division by notes is not cut to whole numbers: the last of 10 notes has
        // 0.73 of the level.
        foreach (var t in bed.Times(2.5 / 60))
        {
            var pan = r.Range(-0.8, 0.8);
            var amp = r.Range(0.03, 0.08);
            var notes = r.Next(10, 17);
            var f = r.Range(3800, 4600);
            for (var k = 0; k < notes; k++)
                SoundEvents.Sweep(e, t + k / 14.0, 0.05, f, f * 0.86, amp * (1 - 0.3 * k / notes), pan, 0.005, 0.03);
        }
        // Two low calls, the second beginning at the 560 Hz where the first ended.
        foreach (var t in bed.Times(2.0 / 60))
        {
            var pan = r.Range(-0.7, 0.7);
            var amp = r.Range(0.05, 0.1);
            SoundEvents.Sweep(e, t, 0.45, 620, 560, amp, pan, 0.05, 0.6, 28, 0.012, 0.3);
            SoundEvents.Sweep(e, t + 0.8, 0.6, 560, 500, amp * 0.9, pan, 0.05, 0.7, 28, 0.012, 0.3);
        }
        // A chatter in which each note draws its own pitch, unlike the calls above that keep one
        // for the whole phrase.
        foreach (var t in bed.Times(3.0 / 60))
        {
            var pan = r.Range(-0.8, 0.8);
            var amp = r.Range(0.03, 0.08);
            var notes = r.Next(6, 11);
            for (var k = 0; k < notes; k++)
            {
                var f = r.Range(2200, 3800);
                SoundEvents.Sweep(e, t + k * 0.09, 0.07, f, f * r.Range(0.9, 1.15), amp, pan, 0.006, 0.05, 35, 0.02);
            }
        }
        bed.Reverb = new Reverb(Rate, 1.2, 1.4, 0.45);
        bed.ReverbWet = 0.35;
    }

    /// <summary>A cave: a deep room tone and water drips from a few places, each at its own uneven pace, in a long echo.</summary>
    private static void Cave(Bed bed)
    {
        for (var c = 0; c < 2; c++)
        {
            var noise = bed.Noise("room" + c);
            var air = bed.Noise("air" + c);
            var lp = Biquad.LowPass(Rate, 140);
            var airLp = Biquad.LowPass(Rate, 500);
            var brown = 0.0;
            bed.AddPeriodic(c, 1.0, i =>
            {
                brown = brown * 0.997 + 0.08 * noise.At(i);
                return lp.Process(brown) * 0.18 + airLp.Process(air.At(i)) * 0.01;
            });
        }
        var r = bed.Rng;
        (double Period, double Pan)[] sources = [(1.9, -0.7), (3.1, -0.2), (4.7, 0.35), (7.3, 0.8)];
        // Each source keeps its pan and base pitch, so its drips seem to fall in one spot. The
        // differing periods keep the four from falling into step.
        foreach (var (period, pan) in sources)
        {
            var f0 = r.Range(900, 1700);
            var amp = r.Range(0.12, 0.22);
            for (var t = r.Range(0, period); t < bed.Seconds; t += period * r.Range(0.92, 1.08))
            {
                // Leaves out about one drip in seven. The continue still moves t on by a period,
                // so the source keeps its pace.
                if (r.NextDouble() < 0.15) continue;
                var f = f0 * r.Range(0.95, 1.05);
                SoundEvents.Sweep(bed.Events, t, 0.05, f, f * 1.7, amp, pan, 0.0015, 0.018);
                SoundEvents.Burst(bed.Events, t, 0.0004, 3000, 1.0, amp * 0.3, pan, r);
            }
        }
        foreach (var t in bed.Times(0.1))
            SoundEvents.Sweep(bed.Events, t, 0.09, 400, 700, 0.12, r.Range(-0.5, 0.5), 0.002, 0.03);
        bed.Reverb = new Reverb(Rate, 2.2, 4.5, 0.45);
        // The echo is mixed in at full level and the direct sound lowered to 0.6, so the drips
        // seem far off.
        bed.ReverbWet = 1.0;
        bed.ReverbDry = 0.6;
    }

    /// <summary>A waterfall: a wide, dense roar with a low body and a bright splash that shimmers.</summary>
    private static void Waterfall(Bed bed)
    {
        // No noise is shared between the channels here, unlike in the wind and the fire, which
        // makes the roar as wide as it can be.
        for (var c = 0; c < 2; c++)
        {
            var ch = c;
            var roar = bed.Noise("roar" + c);
            var body = bed.Noise("body" + c);
            var splash = bed.Noise("splash" + c);
            var shimmer = bed.Flutter("shimmer" + c, 12, 0.6, 1.0);
            var pink = new double[3];
            var roarLp = Biquad.LowPass(Rate, 2600);
            var bodyLp = Biquad.LowPass(Rate, 300);
            var splashHp = Biquad.HighPass(Rate, 2600);
            var splashLp = Biquad.LowPass(Rate, 9000);
            var brown = 0.0;
            bed.AddPeriodic(c, 1.0, i =>
            {
                var x = roar.At(i);
                pink[0] = 0.99 * pink[0] + 0.1 * x;
                pink[1] = 0.9 * pink[1] + 0.25 * x;
                pink[2] = 0.6 * pink[2] + 0.4 * x;
                brown = brown * 0.995 + 0.1 * body.At(i);
                // Two whole cycles a loop, as in the rain, so the level of 0.92 to 1.08 meets
                // itself at the join. It moves the roar and the body, while the splash follows
                // only its own faster shimmer.
                var swell = 1 + 0.08 * DMath.SinCycles(2.0 * i / bed.Frames + ch * 0.2);
                return (roarLp.Process(pink[0] + pink[1] + pink[2]) * 0.5 + bodyLp.Process(brown) * 0.6) * swell
                    + splashLp.Process(splashHp.Process(splash.At(i))) * 0.1 * shimmer[i];
            });
        }
    }
}
