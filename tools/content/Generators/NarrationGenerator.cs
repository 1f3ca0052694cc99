using System.Globalization;
using System.Text;
using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Generators;

/// <summary>Parameters of a narrated meditation.</summary>
public sealed record NarrationParams
{
    /// <summary>English title, for the catalogue and the translation table.</summary>
    public required string Title { get; init; }

    /// <summary>The meditation's file name as the catalogue stores it (the pack entry plus ".mp3").</summary>
    public required string FileName { get; init; }

    /// <summary>Script path under assets/content-sources.</summary>
    public required string Script { get; init; }

    /// <summary>Suggested series and category for the catalogue.</summary>
    public string? Series { get; init; }

    /// <summary>Suggested category for the catalogue.</summary>
    public string? Category { get; init; }

    /// <summary>Speaking speed of the voice (below 1 is slower; 0.8 is a duration stretch of 1.25).</summary>
    public double SpeechRate { get; init; } = 0.8;

    /// <summary>Silence between sentences of a paragraph, seconds.</summary>
    public double SentenceGap { get; init; } = 1.0;

    /// <summary>Silence between paragraphs, seconds.</summary>
    public double ParagraphGap { get; init; } = 2.4;

    /// <summary>MIDI note of the bed's root.</summary>
    public int PadRoot { get; init; } = 50;

    /// <summary>Bed chord: open, warm or deep.</summary>
    public string PadChord { get; init; } = "open";

    /// <summary>Level of the bed against the voice, dB.</summary>
    public double PadLevelDb { get; init; } = -24;

    /// <summary>Target integrated loudness.</summary>
    public double LoudnessLufs { get; init; } = -18;

    /// <summary>MP3 bit rate.</summary>
    public int BitrateKbps { get; init; } = 48;
}

/// <summary>Parameters of the spoken level sample.</summary>
public sealed record SampleParams
{
    /// <summary>Script path under assets/content-sources.</summary>
    public required string Script { get; init; }

    /// <summary>Speaking speed of the voice.</summary>
    public double SpeechRate { get; init; } = 0.8;

    /// <summary>MIDI note of the drone's root.</summary>
    public int PadRoot { get; init; } = 50;

    /// <summary>Level of the drone against the voice, dB.</summary>
    public double PadLevelDb { get; init; } = -22;

    /// <summary>Target integrated loudness.</summary>
    public double LoudnessLufs { get; init; } = -18;

    /// <summary>Vorbis quality.</summary>
    public double Quality { get; init; } = 2;
}

/// <summary>
/// Speaks a meditation script with festival's HTS voice, sentence by sentence, lays the scripted silences between
/// the sentences, puts a quiet drone bed and a bowl at the start and the end underneath, brings the whole to the
/// target loudness and encodes it as mono MP3 of exactly the manifest's length.
/// </summary>
public static class NarrationGenerator
{
    /// <summary>Seconds of bed and bowl before the first word.</summary>
    public const double LeadIn = 5.0;

    /// <summary>Seconds from the closing bowl to the end of the file.</summary>
    public const double Closing = 13.0;

    /// <summary>Seconds between the last word (and its scripted rest) and the closing bowl.</summary>
    public const double AfterWords = 3.0;

    /// <summary>Builds the MP3 of a narration file.</summary>
    public static async Task<byte[]> BuildAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<NarrationParams>();
        var mix = await MixAsync(file, context).ConfigureAwait(false);
        return await Ffmpeg.EncodeMp3Async(mix, p.BitrateKbps, context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>The finished, normalised mix of a narration (shared with its preview).</summary>
    public static Task<AudioBuffer> MixAsync(ManifestFile file, BuildContext context) =>
        context.ShareAsync("narration-mix/" + file.Name, () => MakeMixAsync(file, context));

    private static async Task<AudioBuffer> MakeMixAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<NarrationParams>();
        var scriptPath = Path.Combine(context.SourcesFolder, p.Script);
        var script = NarrationScript.Parse(await File.ReadAllTextAsync(scriptPath).ConfigureAwait(false), p.Script, p.SentenceGap, p.ParagraphGap);
        var work = context.WorkFolder(file.Name);
        var sentences = await SpeakAsync(script, p.SpeechRate, work).ConfigureAwait(false);
        var rate = sentences[0].SampleRate;
        if (rate != file.SampleRate) throw new InvalidDataException($"{file.Name}: the voice speaks at {rate} Hz, the manifest says {file.SampleRate} Hz");

        // Lay out the voice track.
        var speechSeconds = 0.0;
        for (var i = 0; i < sentences.Count; i++) speechSeconds += sentences[i].Seconds + script.Lines[i].SilenceAfter;
        var total = file.Seconds!.Value;
        var natural = LeadIn + speechSeconds + AfterWords + Closing;
        if (natural > total)
            throw new InvalidDataException($"{file.Name} needs {natural:0.0} s but the manifest gives {total:0.0} s; raise its seconds");
        var frames = (int)Math.Round(total * rate);
        var voice = new AudioBuffer(1, frames, rate);
        var at = LeadIn;
        double voiceEnergy = 0;
        long voiceFrames = 0;
        for (var i = 0; i < sentences.Count; i++)
        {
            voice.Mix(sentences[i], (int)Math.Round(at * rate), 1.0);
            foreach (var v in sentences[i].Channels[0]) voiceEnergy += v * v;
            voiceFrames += sentences[i].Frames;
            at += sentences[i].Seconds + script.Lines[i].SilenceAfter;
        }
        var voiceRms = Math.Sqrt(voiceEnergy / voiceFrames);

        var bed = MakeBed(p, frames, rate, total, new Rng(context.Manifest.Seed, file.Name));
        var bedRms = Rms(bed);
        voice.Mix(bed, 0, voiceRms * DMath.DbToGain(p.PadLevelDb) / bedRms);
        voice.Mix(MakeBowls(p, frames, rate, total, voiceRms * 1.3), 0, 1.0);
        // A gentle fade of everything over the last seconds, so the file ends in silence.
        voice.Fade(0, (int)(6.0 * rate));

        var (before, gain) = await Ffmpeg.NormaliseAsync(voice, p.LoudnessLufs, -1.5, work, file.Name).ConfigureAwait(false);
        context.Log($"    {file.Name}: {script.WordCount} words, speech and pauses {speechSeconds:0.0} s (natural {natural:0.0} s of {total:0.0} s), " +
            $"{script.WordCount / (speechSeconds / 60):0} words a minute with pauses, loudness {before.Integrated:0.0} LUFS {gain:+0.0;-0.0} dB");
        return voice;
    }

    /// <summary>
    /// Builds the spoken level sample of the sound screens: a few calm sentences over a drone, as a seamless Ogg
    /// loop (the drone's partials complete whole cycles in the loop; the voice sits well inside it).
    /// </summary>
    public static async Task<byte[]> BuildSampleAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<SampleParams>();
        var script = NarrationScript.Parse(await File.ReadAllTextAsync(Path.Combine(context.SourcesFolder, p.Script)).ConfigureAwait(false),
            p.Script, 1.0, 2.0);
        var work = context.WorkFolder(file.Name);
        var sentences = await SpeakAsync(script, p.SpeechRate, work).ConfigureAwait(false);
        var rate = sentences[0].SampleRate;
        if (rate != file.SampleRate) throw new InvalidDataException($"{file.Name}: the voice speaks at {rate} Hz, the manifest says {file.SampleRate} Hz");
        var seconds = file.Seconds!.Value;
        var frames = (int)Math.Round(seconds * rate);
        var voice = new AudioBuffer(1, frames, rate);
        var at = 1.5;
        double energy = 0;
        long count = 0;
        for (var i = 0; i < sentences.Count; i++)
        {
            voice.Mix(sentences[i], (int)Math.Round(at * rate), 1.0);
            foreach (var v in sentences[i].Channels[0]) energy += v * v;
            count += sentences[i].Frames;
            at += sentences[i].Seconds + (i < sentences.Count - 1 ? script.Lines[i].SilenceAfter : 0);
        }
        if (at > seconds - 2.5) throw new InvalidDataException($"{file.Name}: the voice runs to {at:0.0} s; the loop needs room after it");
        var bed = new AudioBuffer(1, frames, rate);
        var rng = new Rng(context.Manifest.Seed, file.Name);
        foreach (var (interval, level) in ((int, double)[])[(0, 1.0), (7, 0.6), (12, 0.5), (19, 0.25)])
        {
            var lfoPhase = rng.NextDouble();
            for (var h = 1; h <= 4; h++)
            {
                var osc = new Oscillator(Loop.QuantiseHz(DMath.NoteToHz(p.PadRoot + interval) * h, seconds), rate, rng.NextDouble());
                var amp = level / (h * h);
                var ch = bed.Channels[0];
                for (var i = 0; i < frames; i++) ch[i] += osc.Next() * amp * (0.8 + 0.2 * DMath.SinCycles((double)i / frames + lfoPhase));
            }
        }
        var bedRms = 0.0;
        foreach (var v in bed.Channels[0]) bedRms += v * v;
        bedRms = Math.Sqrt(bedRms / frames);
        voice.Mix(bed, 0, Math.Sqrt(energy / count) * DMath.DbToGain(p.PadLevelDb) / bedRms);
        await Ffmpeg.NormaliseAsync(voice, p.LoudnessLufs, -1.5, work, file.Name, periodic: true).ConfigureAwait(false);
        return await Ffmpeg.EncodeVorbisAsync(voice, p.Quality, work, file.Name).ConfigureAwait(false);
    }

    /// <summary>Speaks every sentence with one festival process; returns one trimmed clip a sentence.</summary>
    internal static async Task<List<AudioBuffer>> SpeakAsync(NarrationScript script, double speechRate, string work)
    {
        var scheme = new StringBuilder();
        scheme.AppendLine("(voice_cmu_us_slt_arctic_hts)");
        scheme.AppendLine(CultureInfo.InvariantCulture,
            $"(set! hts_engine_params (append cmu_us_slt_arctic_hts::hts_engine_params (list (list \"-r\" {speechRate:0.###}))))");
        for (var i = 0; i < script.Lines.Count; i++)
        {
            var wav = Path.Combine(work, $"s{i:000}.wav");
            scheme.AppendLine(CultureInfo.InvariantCulture,
                $"(utt.save.wave (SynthText {NarrationScript.SchemeString(script.Lines[i].Text)}) {NarrationScript.SchemeString(wav)} 'riff)");
        }
        var schemePath = Path.Combine(work, "speak.scm");
        await File.WriteAllTextAsync(schemePath, scheme.ToString()).ConfigureAwait(false);
        await ExternalProgram.RunAsync("festival", ["--batch", schemePath], work).ConfigureAwait(false);
        var clips = new List<AudioBuffer>();
        for (var i = 0; i < script.Lines.Count; i++)
        {
            var wav = Path.Combine(work, $"s{i:000}.wav");
            clips.Add(Trim(WavFile.Decode(await File.ReadAllBytesAsync(wav).ConfigureAwait(false), wav)));
        }
        return clips;
    }

    /// <summary>Cuts the voice's own leading and trailing silence, keeping a short margin with tiny fades.</summary>
    private static AudioBuffer Trim(AudioBuffer clip)
    {
        var s = clip.Channels[0];
        const double threshold = 0.004;
        var first = 0;
        while (first < s.Length && Math.Abs(s[first]) < threshold) first++;
        var last = s.Length - 1;
        while (last > first && Math.Abs(s[last]) < threshold) last--;
        var margin = clip.SampleRate / 25;
        first = Math.Max(0, first - margin);
        last = Math.Min(s.Length - 1, last + margin);
        var result = clip.Slice(first, last - first + 1);
        result.Fade(clip.SampleRate / 200, clip.SampleRate / 100);
        return result;
    }

    /// <summary>
    /// The bed: a soft drone chord whose tones swell slowly against each other and a breath of filtered noise,
    /// faded in over the lead-in.
    /// </summary>
    private static AudioBuffer MakeBed(NarrationParams p, int frames, int rate, double total, Rng rng)
    {
        int[] chord = p.PadChord switch
        {
            "warm" => [0, 7, 12, 16],
            "deep" => [-12, 0, 7, 12],
            "open" => [0, 7, 12, 19],
            _ => throw new InvalidDataException($"unknown pad chord {p.PadChord}"),
        };
        var bed = new AudioBuffer(1, frames, rate);
        for (var t = 0; t < chord.Length; t++)
        {
            var tone = new AudioBuffer(1, frames, rate);
            var hz = DMath.NoteToHz(p.PadRoot + chord[t]);
            Instruments.PadNote(tone, 0, total - 8, hz, t == 0 ? 1.0 : 0.55, 7, 7, 0.15, 0, 4);
            var period = rng.Range(17, 31);
            var phase = rng.NextDouble();
            var ch = tone.Channels[0];
            for (var i = 0; i < frames; i++) ch[i] *= 0.75 + 0.25 * DMath.SinCycles(i / (period * rate) + phase);
            bed.Mix(tone, 0, 1.0);
        }
        var air = new PinkNoise(rng.Fork("air"));
        var lowpass = new OnePole(rate, 700);
        var b = bed.Channels[0];
        var fadeIn = (int)(4.0 * rate);
        for (var i = 0; i < frames; i++)
        {
            b[i] += lowpass.Process(air.Next()) * 0.05;
            if (i < fadeIn) b[i] *= 0.5 - 0.5 * DMath.CosCycles(0.5 * i / fadeIn);
        }
        return bed;
    }

    /// <summary>The bowl struck before the first word and after the last, at the voice's level.</summary>
    private static AudioBuffer MakeBowls(NarrationParams p, int frames, int rate, double total, double level)
    {
        var bowls = new AudioBuffer(1, frames, rate);
        var bowlHz = DMath.NoteToHz(p.PadRoot + 12);
        Instruments.Bowl(bowls, 0.6, bowlHz, level);
        Instruments.Bowl(bowls, total - Closing, bowlHz, level);
        return bowls;
    }

    private static double Rms(AudioBuffer audio)
    {
        var sum = 0.0;
        foreach (var v in audio.Channels[0]) sum += v * v;
        return Math.Sqrt(sum / audio.Frames);
    }
}
