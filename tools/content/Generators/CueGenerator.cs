using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>Parameters of an interface or event sound.</summary>
public sealed record CueParams
{
    /// <summary>The member of the application's sound-cue enumeration this sound plays for.</summary>
    public string? Cue { get; init; }

    /// <summary>The recipe: select, back, page, directional, hoverOn, hoverOff, pause, resume, achievement, transition, intro, wind, poof.</summary>
    public required string Recipe { get; init; }

    /// <summary>Peak level for short sounds, dBFS.</summary>
    public double PeakDb { get; init; } = -10;

    /// <summary>Target loudness for long sounds (Ogg), LUFS.</summary>
    public double LoudnessLufs { get; init; } = -20;

    /// <summary>Vorbis quality for long sounds.</summary>
    public double Quality { get; init; } = 2;
}

/// <summary>Parameters of a thunder clap.</summary>
public sealed record ThunderParams
{
    /// <summary>0 for a close strike with a crack, 1 for a far, soft roll.</summary>
    public double Distance { get; init; } = 0.5;

    /// <summary>Target loudness.</summary>
    public double LoudnessLufs { get; init; } = -16;

    /// <summary>Vorbis quality.</summary>
    public double Quality { get; init; } = 1.5;
}

/// <summary>
/// The interface cues (soft keys, bells and breaths, never sharp), the intro and transition swells, the menu wind
/// and the thunder of storm scenes.
/// </summary>
public static class CueGenerator
{
    private const int Rate = 44100;

    /// <summary>Builds a cue: 16-bit WAV at its peak level, or Ogg at its loudness.</summary>
    public static async Task<byte[]> BuildAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<CueParams>();
        var rng = new Rng(context.Manifest.Seed, file.Name);
        var seconds = file.Seconds!.Value;
        var channels = file.Channels ?? 1;
        var work = context.WorkFolder(file.Name);
        AudioBuffer audio;
        if (p.Recipe == "wind")
        {
            audio = await AmbienceGenerator.RenderAsync(file, new AmbienceParams { Recipe = "wind", Gustiness = 0.4, LoudnessLufs = p.LoudnessLufs }, context)
                .ConfigureAwait(false);
        }
        else
        {
            audio = new AudioBuffer(channels, (int)Math.Round(seconds * Rate), Rate);
            Draw(p.Recipe, audio, rng);
            audio.Fade(0, Rate / 30);
            if (file.Format == "wav")
            {
                audio.Scale(DMath.DbToGain(p.PeakDb) / audio.Peak());
            }
            else
            {
                await Ffmpeg.NormaliseAsync(audio, p.LoudnessLufs, -3, work, file.Name).ConfigureAwait(false);
            }
        }
        return file.Format switch
        {
            "wav" => WavFile.EncodePcm16(audio),
            "ogg" => await Ffmpeg.EncodeVorbisAsync(audio, p.Quality, work, file.Name).ConfigureAwait(false),
            _ => throw new InvalidDataException($"{file.Name}: cues are wav or ogg, not {file.Format}"),
        };
    }

    private static void Draw(string recipe, AudioBuffer a, Rng rng)
    {
        switch (recipe)
        {
            case "select":
                Instruments.SoftKey(a, 0.005, 659.3, 0.6, 0, 0.6);
                Instruments.Chime(a, 0.005, 1318.5, 0.06, 0, 0.4);
                Room(a, 0.2);
                break;
            case "back":
                Instruments.SoftKey(a, 0.005, 784.0, 0.5, 0, 0.45);
                Instruments.SoftKey(a, 0.075, 587.3, 0.6, 0, 0.55);
                Room(a, 0.2);
                break;
            case "page":
                Swish(a, 0.0, 0.22, 700, 2600, 0.3, rng);
                Instruments.SoftKey(a, 0.05, 880.0, 0.25, 0, 0.35);
                Room(a, 0.15);
                break;
            case "directional":
                Instruments.SoftKey(a, 0.004, 880.0, 0.5, 0, 0.22);
                Room(a, 0.15);
                break;
            case "hoverOn":
                SoundEvents.Sweep(a, 0.0, 0.1, 1000, 1180, 0.5, 0, 0.02, 0.05);
                break;
            case "hoverOff":
                SoundEvents.Sweep(a, 0.0, 0.09, 900, 780, 0.5, 0, 0.02, 0.045);
                break;
            case "pause":
                Instruments.SoftBell(a, 0.005, 784.0, 0.5, 0, 1.6);
                Instruments.SoftBell(a, 0.2, 523.3, 0.6, 0, 2.0);
                Room(a, 0.25);
                break;
            case "resume":
                Instruments.SoftBell(a, 0.005, 523.3, 0.5, 0, 1.6);
                Instruments.SoftBell(a, 0.2, 784.0, 0.6, 0, 2.0);
                Room(a, 0.25);
                break;
            case "achievement":
                double[] notes = [523.3, 659.3, 784.0, 1046.5];
                for (var i = 0; i < notes.Length; i++) Instruments.SoftBell(a, 0.01 + i * 0.13, notes[i], 0.45, (i - 1.5) * 0.15, 2.8);
                Instruments.Chime(a, 0.6, 2093.0, 0.12, 0.3, 2.2);
                Instruments.PadNote(a, 0.0, 1.2, 261.6, 0.12, 0.5, 1.6, 0.2, 0);
                Room(a, 0.35);
                break;
            case "transition":
                Transition(a, rng);
                break;
            case "poof":
                // A soft breath of air falling away, with a low felt note under it: a bubble let go, not a pop.
                Swish(a, 0.0, 0.35, 2400, 500, 0.5, rng);
                Instruments.SoftKey(a, 0.01, 392.0, 0.35, 0, 0.6);
                Instruments.Chime(a, 0.03, 1568.0, 0.05, 0, 0.8);
                Room(a, 0.3);
                break;
            case "intro":
                Instruments.Bowl(a, 0.15, 146.8, 0.5, 0, 7);
                foreach (var hz in (double[])[146.8, 220.0, 293.7, 370.0])
                    Instruments.PadNote(a, 0.3, 2.2, hz, 0.12, 1.8, 3.0, 0.25, rng.Range(-0.5, 0.5));
                Instruments.Chime(a, 1.4, 1174.7, 0.08, -0.4, 3);
                Instruments.Chime(a, 2.1, 1480.0, 0.07, 0.4, 3);
                Instruments.Chime(a, 2.8, 1760.0, 0.06, 0.0, 3);
                Room(a, 0.5, 1.8, 2.8);
                break;
            default:
                throw new InvalidDataException($"unknown cue recipe {recipe}");
        }
    }

    /// <summary>A little room around a sound, for warmth.</summary>
    private static void Room(AudioBuffer a, double wet, double size = 0.5, double rt60 = 0.8) =>
        new Reverb(Rate, size, rt60, 0.5).ApplyOnce(a, wet, 1.0);

    /// <summary>A breath of band-passed noise that sweeps up, shaped by a raised-sine envelope.</summary>
    private static void Swish(AudioBuffer a, double start, double seconds, double fromHz, double toHz, double amplitude, Rng rng)
    {
        var band = Biquad.BandPass(Rate, fromHz, 1.2);
        var s = (int)(start * Rate);
        var n = (int)(seconds * Rate);
        for (var i = 0; i < n && s + i < a.Frames; i++)
        {
            var u = (double)i / n;
            if ((i & 15) == 0) band.SetBandPass(Rate, fromHz * DMath.Pow(toHz / fromHz, u), 1.2);
            var v = band.Process(rng.Bipolar()) * amplitude * DMath.SinCycles(0.5 * u);
            foreach (var ch in a.Channels) ch[s + i] += v;
        }
    }

    /// <summary>
    /// The scene-entry swell: wind rising to its height at about five seconds, where a low bowl sounds as the place
    /// appears, with chimes climbing over it; then everything settles away by ten seconds.
    /// </summary>
    private static void Transition(AudioBuffer a, Rng rng)
    {
        var n = a.Frames;
        for (var c = 0; c < a.ChannelCount; c++)
        {
            var band = Biquad.BandPass(Rate, 300, 0.7);
            var brown = 0.0;
            var ch = a.Channels[c];
            for (var i = 0; i < n; i++)
            {
                var t = (double)i / Rate;
                var env = t < 5 ? DMath.SmoothStep(0, 5, t) : DMath.Exp(-(t - 5) / 1.4);
                if ((i & 31) == 0) band.SetBandPass(Rate, 200 + 900 * env, 0.7);
                brown = brown * 0.996 + 0.08 * rng.Bipolar();
                ch[i] += band.Process(brown) * env * 0.9;
            }
        }
        double[] climb = [587.3, 740.0, 880.0, 1108.7, 1318.5];
        for (var i = 0; i < climb.Length; i++) Instruments.Chime(a, 1.2 + i * 0.75, climb[i], 0.05 + 0.01 * i, (i % 2 == 0 ? -0.5 : 0.5), 3.5);
        Instruments.Bowl(a, 4.9, 110.0, 0.4, 0, 6);
        Instruments.PadNote(a, 4.6, 1.5, 220.0, 0.1, 0.6, 3.5, 0.2, 0);
        Instruments.PadNote(a, 4.6, 1.5, 329.6, 0.07, 0.6, 3.5, 0.2, 0);
        new Reverb(Rate, 1.4, 3.0, 0.4).ApplyOnce(a, 0.5, 1.0);
        a.Fade(0, (int)(1.5 * Rate));
    }

    /// <summary>Builds a thunder clap (Ogg).</summary>
    public static async Task<byte[]> BuildThunderAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<ThunderParams>();
        var rng = new Rng(context.Manifest.Seed, file.Name);
        var a = new AudioBuffer(2, (int)Math.Round(file.Seconds!.Value * Rate), Rate);
        var n = a.Frames;
        // Rolling envelope: several overlapping rolls, each a quick rise and a slow fall, growing weaker.
        var env = new double[n];
        var rolls = rng.Next(3, 7);
        for (var k = 0; k < rolls; k++)
        {
            var at = k == 0 ? 0.05 + 0.4 * p.Distance : rng.Range(0.3, 5.0);
            var rise = rng.Range(0.08, 0.4) * (0.5 + p.Distance);
            var fall = rng.Range(0.8, 2.4);
            var amp = (k == 0 ? 1.0 : rng.Range(0.3, 0.8)) * DMath.Exp(-at / 6);
            for (var i = 0; i < n; i++)
            {
                var t = (double)i / Rate - at;
                env[i] += amp * (t < 0 ? (t > -rise ? DMath.SmoothStep(-rise, 0, t) : 0) : DMath.Exp(-t / fall));
            }
        }
        for (var c = 0; c < 2; c++)
        {
            var lp = Biquad.LowPass(Rate, 400);
            var crackHp = Biquad.HighPass(Rate, 900);
            var crackLp = Biquad.LowPass(Rate, 5000);
            var brown = 0.0;
            var ch = a.Channels[c];
            var noise = rng.Fork("channel" + c);
            for (var i = 0; i < n; i++)
            {
                var e = env[i];
                if ((i & 31) == 0) lp.SetLowPass(Rate, 70 + 500 * Math.Min(1, e) * (1 - 0.6 * p.Distance), 0.8);
                var x = noise.Bipolar();
                brown = brown * 0.997 + 0.08 * x;
                var t = (double)i / Rate;
                var crack = t < 0.02 ? 0 : (1 - p.Distance) * 0.35 * DMath.Exp(-(t - 0.02) / 0.07);
                ch[i] = lp.Process(brown) * e + crackLp.Process(crackHp.Process(x)) * crack;
            }
        }
        new Reverb(Rate, 2.0, 3.0, 0.5).ApplyOnce(a, 0.5, 1.0);
        a.Fade(Rate / 100, (int)(1.5 * Rate));
        var work = context.WorkFolder(file.Name);
        await Ffmpeg.NormaliseAsync(a, p.LoudnessLufs, -2, work, file.Name).ConfigureAwait(false);
        return await Ffmpeg.EncodeVorbisAsync(a, p.Quality, work, file.Name).ConfigureAwait(false);
    }
}
