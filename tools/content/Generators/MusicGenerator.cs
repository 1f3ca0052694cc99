using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>Parameters of a generative music piece.</summary>
public sealed record MusicParams
{
    /// <summary>English title.</summary>
    public required string Title { get; init; }

    /// <summary>The sound cue the piece plays for, when it is one (the menu music).</summary>
    public string? Cue { get; init; }

    /// <summary>MIDI note of the key's root (around 48-57).</summary>
    public required int Root { get; init; }

    /// <summary>Scale: major, lydian, dorian, aeolian, majorPentatonic, minorPentatonic.</summary>
    public required string Scale { get; init; }

    /// <summary>Seconds each chord lasts; the loop length should be a whole number of chords.</summary>
    public double ChordSeconds { get; init; } = 12;

    /// <summary>Chord roots as scale degrees (0-based), repeated over the loop.</summary>
    public int[] Progression { get; init; } = [0];

    /// <summary>Level of the pad chords (0 for none).</summary>
    public double PadLevel { get; init; } = 1;

    /// <summary>Brightness of the pad (0..1).</summary>
    public double PadBrightness { get; init; } = 0.2;

    /// <summary>Level of the continuous low drone (0 for none).</summary>
    public double DroneLevel { get; init; }

    /// <summary>How much a slow resonance wanders through the drone's overtones (0..1).</summary>
    public double DroneMotion { get; init; }

    /// <summary>Melody voice: bells, keys, chimes, bowls or none.</summary>
    public string Melody { get; init; } = "none";

    /// <summary>Melody notes a minute (on average).</summary>
    public double MelodyPerMinute { get; init; } = 8;

    /// <summary>Plays the melody as an even arpeggio of the chord instead of free notes.</summary>
    public bool Arpeggio { get; init; }

    /// <summary>Octave of the melody above the root (0, 1 or 2).</summary>
    public int MelodyOctave { get; init; } = 1;

    /// <summary>Level of the melody.</summary>
    public double MelodyLevel { get; init; } = 0.5;

    /// <summary>Low bowl strikes a minute (0 for none).</summary>
    public double BowlsPerMinute { get; init; }

    /// <summary>High glassy chimes a minute (0 for none).</summary>
    public double ShimmerPerMinute { get; init; }

    /// <summary>Soft low beats a minute, evenly spaced (0 for none): a pulse a listener, or a level meter, can follow.</summary>
    public double BeatsPerMinute { get; init; }

    /// <summary>Level of the beats.</summary>
    public double BeatLevel { get; init; } = 0.5;

    /// <summary>Reverb decay time, seconds.</summary>
    public double ReverbSeconds { get; init; } = 5;

    /// <summary>Reverb level.</summary>
    public double ReverbWet { get; init; } = 0.6;

    /// <summary>Target integrated loudness.</summary>
    public double LoudnessLufs { get; init; } = -20;

    /// <summary>Vorbis quality (3 keeps the codec's error at the loop point below a click).</summary>
    public double Quality { get; init; } = 3;
}

/// <summary>
/// Calm generative music: slow pad chords, a low drone, soft bells, keys or bowls, a large reverb. Rendered as an
/// exactly periodic signal (notes ringing past the loop point sound at its start, the reverb runs two periods),
/// so every piece loops without a seam.
/// </summary>
public static class MusicGenerator
{
    private const int Rate = 44100;
    private const double Pre = 10;

    private static readonly Dictionary<string, int[]> Scales = new(StringComparer.Ordinal)
    {
        ["major"] = [0, 2, 4, 5, 7, 9, 11],
        ["lydian"] = [0, 2, 4, 6, 7, 9, 11],
        ["dorian"] = [0, 2, 3, 5, 7, 9, 10],
        ["aeolian"] = [0, 2, 3, 5, 7, 8, 10],
        ["majorPentatonic"] = [0, 2, 4, 7, 9],
        ["minorPentatonic"] = [0, 3, 5, 7, 10],
    };

    /// <summary>Builds the Ogg Vorbis file of a piece.</summary>
    public static async Task<byte[]> BuildAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<MusicParams>();
        var audio = await RenderAsync(file, context).ConfigureAwait(false);
        return await Ffmpeg.EncodeVorbisAsync(audio, p.Quality, context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>The finished, normalised render of a piece (shared with its preview).</summary>
    public static Task<AudioBuffer> RenderAsync(ManifestFile file, BuildContext context) =>
        context.ShareAsync("music/" + file.Name, async () =>
        {
            var p = file.ParamsAs<MusicParams>();
            var audio = Render(p, file.Seconds!.Value, new Rng(context.Manifest.Seed, file.Name));
            var (before, gain) = await Ffmpeg.NormaliseAsync(audio, p.LoudnessLufs, -1.5, context.WorkFolder(file.Name), file.Name, periodic: file.Loop).ConfigureAwait(false);
            context.Log($"    {file.Name}: loudness {before.Integrated:0.0} LUFS {gain:+0.0;-0.0} dB");
            return audio;
        });

    /// <summary>Renders one period of the piece.</summary>
    public static AudioBuffer Render(MusicParams p, double seconds, Rng rng)
    {
        if (!Scales.TryGetValue(p.Scale, out var scale)) throw new InvalidDataException($"unknown scale {p.Scale}");
        var frames = (int)Math.Round(seconds * Rate);
        // Events are drawn Pre seconds late into a longer buffer, so notes that begin before the loop start still
        // sound (at the end of the loop) when folded.
        const double tailSeconds = 16;
        var events = new AudioBuffer(2, (int)((Pre + tailSeconds) * Rate) + frames, Rate);
        var chords = (int)Math.Round(seconds / p.ChordSeconds);
        if (Math.Abs(chords * p.ChordSeconds - seconds) > 0.01)
            throw new InvalidDataException($"{seconds} s is not a whole number of {p.ChordSeconds} s chords");

        int Note(int degree, int octave) => p.Root + 12 * (octave + Math.DivRem(degree, scale.Length, out var r) - (r < 0 ? 1 : 0)) + scale[(r + scale.Length) % scale.Length];

        // Pad chords: each fades in over the end of the one before, so the harmony turns slowly.
        for (var c = 0; c < chords && p.PadLevel > 0; c++)
        {
            var degree = p.Progression[c % p.Progression.Length];
            var start = c * p.ChordSeconds;
            var attack = p.ChordSeconds * 0.45;
            var release = p.ChordSeconds * 0.7;
            int[] tones = [Note(degree, -1), Note(degree, 0), Note(degree + 2, 0), Note(degree + 4, 0), Note(degree + 2, 1)];
            for (var t = 0; t < tones.Length; t++)
            {
                var level = p.PadLevel * (t == 0 ? 0.8 : t == 4 ? 0.3 : 0.5);
                Instruments.PadNote(events, Pre + start - attack * 0.5, p.ChordSeconds, DMath.NoteToHz(tones[t]), level * 0.25,
                    attack, release, p.PadBrightness, rng.Range(-0.5, 0.5));
            }
        }

        // Melody: free notes drifting by small steps through the scale, or an even arpeggio of the chord.
        if (p.Melody != "none")
        {
            var scaleIndex = scale.Length * p.MelodyOctave + 2;
            var spacing = 60.0 / p.MelodyPerMinute;
            var step = 0;
            for (var time = rng.Range(0.5, spacing); time < seconds; step++)
            {
                var chordDegree = p.Progression[(int)(time / p.ChordSeconds) % p.Progression.Length];
                int note;
                if (p.Arpeggio)
                {
                    int[] pattern = [0, 2, 4, 7, 4, 2];
                    note = Note(chordDegree + pattern[step % pattern.Length], p.MelodyOctave);
                }
                else
                {
                    scaleIndex = Math.Clamp(scaleIndex + rng.Next(-2, 3), scale.Length * p.MelodyOctave, scale.Length * (p.MelodyOctave + 1) + 4);
                    // Lean towards tones of the chord so the melody rests on the harmony.
                    if (rng.NextDouble() < 0.5)
                    {
                        var rel = ((scaleIndex - chordDegree) % scale.Length + scale.Length) % scale.Length;
                        if (rel is 1 or 3 or 5) scaleIndex--;
                    }
                    note = Note(scaleIndex, 0);
                }
                var hz = DMath.NoteToHz(note);
                var velocity = p.MelodyLevel * rng.Range(0.55, 1.0) * 0.35;
                var pan = rng.Range(-0.6, 0.6);
                switch (p.Melody)
                {
                    case "bells": Instruments.SoftBell(events, Pre + time, hz, velocity, pan, rng.Range(4, 7)); break;
                    case "keys": Instruments.SoftKey(events, Pre + time, hz, velocity, pan, rng.Range(3, 5)); break;
                    case "chimes": Instruments.Chime(events, Pre + time, hz * 2, velocity * 0.6, pan, rng.Range(3, 5)); break;
                    case "bowls": Instruments.Bowl(events, Pre + time, hz, velocity, pan, rng.Range(9, 14)); break;
                    default: throw new InvalidDataException($"unknown melody voice {p.Melody}");
                }
                time += p.Arpeggio ? spacing * (rng.NextDouble() < 0.15 ? 2 : 1) : Math.Max(0.8, spacing * rng.Range(0.4, 1.8));
            }
        }

        // Sparse low bowls and high shimmer, at irregular times.
        Scatter(p.BowlsPerMinute, seconds, rng, t => Instruments.Bowl(events, Pre + t, DMath.NoteToHz(p.Root - 12 + scale[0]), 0.22, rng.Range(-0.3, 0.3), 16));
        Scatter(p.ShimmerPerMinute, seconds, rng, t =>
            Instruments.Chime(events, Pre + t, DMath.NoteToHz(Note(rng.Pick<int>([0, 2, 4, 1]), 3)), 0.05, rng.Range(-0.8, 0.8), 4));

        var loop = Loop.FoldAdd(events, frames, (int)(Pre * Rate));
        if (p.DroneLevel > 0) AddDrone(loop, p, seconds, rng);
        new Reverb(Rate, 1.6, p.ReverbSeconds, 0.35).ApplyPeriodic(loop, p.ReverbWet, 1.0);
        // The beats stay out of the large reverb, so each one stands clear of the pad.
        if (p.BeatsPerMinute > 0) AddBeats(loop, p, seconds);
        return loop;
    }

    /// <summary>
    /// Even, soft beats: a low sine thump falling a little in pitch with a felt key on the root above it, and a
    /// short room of their own. The first sounds half a beat in, so every beat lies inside the loop.
    /// </summary>
    private static void AddBeats(AudioBuffer loop, MusicParams p, double seconds)
    {
        var spacing = 60.0 / p.BeatsPerMinute;
        var beats = new AudioBuffer(2, loop.Frames, Rate);
        var hz = DMath.NoteToHz(p.Root - 12);
        for (var t = spacing / 2; t < seconds - 0.3; t += spacing)
        {
            var start = (int)(t * Rate);
            var phase = 0.0;
            var n = Math.Min((int)(0.45 * Rate), beats.Frames - start);
            for (var i = 0; i < n; i++)
            {
                var u = (double)i / Rate;
                var env = (u < 0.01 ? u / 0.01 : 1) * DMath.Exp(-u / 0.11);
                phase += hz * (1 + 0.35 * DMath.Exp(-u / 0.04)) / Rate;
                var v = DMath.SinCycles(phase) * env * p.BeatLevel;
                beats.Channels[0][start + i] += v;
                beats.Channels[1][start + i] += v;
            }
            Instruments.SoftKey(beats, t, DMath.NoteToHz(p.Root), p.BeatLevel * 0.25, 0, 0.5);
        }
        new Reverb(Rate, 0.5, 0.6, 0.5).ApplyOnce(beats, 0.15, 1.0);
        for (var c = 0; c < 2; c++)
            for (var i = 0; i < loop.Frames; i++) loop.Channels[c][i] += beats.Channels[c][i];
    }

    private static void Scatter(double perMinute, double seconds, Rng rng, Action<double> strike)
    {
        if (perMinute <= 0) return;
        var spacing = 60.0 / perMinute;
        for (var t = rng.Range(1, spacing); t < seconds; t += spacing * rng.Range(0.6, 1.4)) strike(t);
    }

    /// <summary>
    /// A continuous drone on the root and fifth: harmonics at whole-cycle frequencies of the loop, with a slow
    /// resonance travelling up and down the overtones (a whole number of times a loop).
    /// </summary>
    private static void AddDrone(AudioBuffer loop, MusicParams p, double seconds, Rng rng)
    {
        var frames = loop.Frames;
        (int Note, double Level, double Pan)[] voices = [(p.Root - 24, 1.0, -0.2), (p.Root - 17, 0.6, 0.2), (p.Root - 12, 0.35, 0)];
        var sweepCycles = Math.Max(1, Math.Round(seconds / 40));
        foreach (var (note, level, pan) in voices)
        {
            var (gl, gr) = Instruments.Pan(pan);
            var phase = rng.NextDouble();
            for (var h = 1; h <= 12; h++)
            {
                var hz = Loop.QuantiseHz(DMath.NoteToHz(note) * h, seconds);
                if (hz > 4000) break;
                var osc = new Oscillator(hz, Rate, rng.NextDouble());
                var baseAmp = p.DroneLevel * level * 0.05 / h;
                var l = loop.Channels[0];
                var r = loop.Channels[1];
                double Amp(int i)
                {
                    // Resonance centre moves between the 2nd and 9th harmonic and back.
                    var centre = 5.5 + 3.5 * DMath.SinCycles(sweepCycles * i / (double)frames + phase);
                    var d = (h - centre) / 1.6;
                    return baseAmp * (1 - p.DroneMotion + p.DroneMotion * 2.5 * DMath.Exp(-d * d));
                }
                // The resonance moves slowly: its level is computed every 64 samples and interpolated between.
                const int block = 64;
                var a0 = Amp(0);
                for (var b = 0; b < frames; b += block)
                {
                    var a1 = Amp(Math.Min(frames, b + block) % frames);
                    var n = Math.Min(block, frames - b);
                    for (var k = 0; k < n; k++)
                    {
                        var v = osc.Next() * (a0 + (a1 - a0) * k / n);
                        l[b + k] += v * gl;
                        r[b + k] += v * gr;
                    }
                    a0 = a1;
                }
            }
        }
    }
}
