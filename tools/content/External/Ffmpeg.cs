using System.Globalization;
using System.Text.Json;
using Stillwend.ContentBuilder.Dsp;

namespace Stillwend.ContentBuilder.External;

/// <summary>Loudness measurement and the encoders, through the ffmpeg program, always bit-exact and without metadata.</summary>
public static class Ffmpeg
{
    private static readonly string[] Quiet = ["-nostdin", "-hide_banner", "-nostats", "-y"];
    private static readonly string[] Exact = ["-fflags", "+bitexact", "-flags", "+bitexact", "-map_metadata", "-1", "-threads", "1"];

    /// <summary>EBU R128 figures of a WAV file: integrated loudness (LUFS), true peak (dBTP) and loudness range (LU).</summary>
    public readonly record struct Loudness(double Integrated, double TruePeak, double Range);

    /// <summary>First pass of loudnorm: measures integrated loudness, true peak and range.</summary>
    public static async Task<Loudness> MeasureAsync(string wavPath)
    {
        var log = await ExternalProgram.RunAsync("ffmpeg",
            [.. Quiet, "-i", wavPath, "-af", "loudnorm=I=-18:TP=-1:LRA=20:print_format=json", "-f", "null", "-"]).ConfigureAwait(false);
        var start = log.LastIndexOf('{');
        var end = log.LastIndexOf('}');
        if (start < 0 || end < start) throw new InvalidDataException($"loudnorm printed no measurement for {wavPath}");
        using var doc = JsonDocument.Parse(log[start..(end + 1)]);
        double Read(string name)
        {
            // Sounds shorter than a measuring block read as "-inf".
            var text = doc.RootElement.GetProperty(name).GetString()!;
            if (text.EndsWith("inf", StringComparison.Ordinal)) return text.StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
            return double.Parse(text, CultureInfo.InvariantCulture);
        }
        return new Loudness(Read("input_i"), Read("input_tp"), Read("input_lra"));
    }

    /// <summary>
    /// Brings a sound to a target loudness with one linear gain (the second pass of a two-pass normalisation,
    /// done here so no resampler touches the samples). When the gain would lift the true peak past the ceiling,
    /// the few peaks in the way are limited first (periodically for loops). Returns the measured loudness before
    /// and the gain applied in decibels.
    /// </summary>
    public static async Task<(Loudness Before, double GainDb)> NormaliseAsync(AudioBuffer audio, double targetLufs, double peakCeilingDb,
        string tempFolder, string name, bool periodic = false)
    {
        var path = Path.Combine(tempFolder, name + ".measure.wav");
        await File.WriteAllBytesAsync(path, WavFile.EncodeFloat32(audio)).ConfigureAwait(false);
        var before = await MeasureAsync(path).ConfigureAwait(false);
        File.Delete(path);
        if (double.IsInfinity(before.Integrated) || before.Integrated < -69)
            throw new InvalidDataException($"{name} is silent (integrated loudness {before.Integrated})");
        var gainDb = targetLufs - before.Integrated;
        if (before.TruePeak + gainDb > peakCeilingDb)
        {
            // Limit the few peaks in the way, measure again (limiting lowers the loudness a little and the true peak
            // sits above the samples), and tighten until the made-up gain fits under the ceiling.
            var sampleCeilingDb = peakCeilingDb - gainDb - 0.5;
            var measured = before;
            for (var attempt = 0; attempt < 4 && measured.TruePeak + gainDb > peakCeilingDb; attempt++)
            {
                Limiter.Apply(audio, DMath.DbToGain(sampleCeilingDb), periodic);
                await File.WriteAllBytesAsync(path, WavFile.EncodeFloat32(audio)).ConfigureAwait(false);
                measured = await MeasureAsync(path).ConfigureAwait(false);
                File.Delete(path);
                gainDb = targetLufs - measured.Integrated;
                sampleCeilingDb -= Math.Max(0, measured.TruePeak + gainDb - peakCeilingDb) + 0.2;
            }
            gainDb = Math.Min(gainDb, peakCeilingDb - measured.TruePeak);
        }
        audio.Scale(DMath.DbToGain(gainDb));
        return (before, gainDb);
    }

    /// <summary>Encodes to constant-bit-rate MP3 (LAME), without ID3 tags; the Xing/LAME frame carries the exact length.</summary>
    public static async Task<byte[]> EncodeMp3Async(AudioBuffer audio, int kbps, string tempFolder, string name)
    {
        var input = Path.Combine(tempFolder, name + ".in.wav");
        var output = Path.Combine(tempFolder, name + ".mp3");
        await File.WriteAllBytesAsync(input, WavFile.EncodeFloat32(audio)).ConfigureAwait(false);
        await ExternalProgram.RunAsync("ffmpeg", [.. Quiet, "-i", input, .. Exact, "-c:a", "libmp3lame", "-b:a", kbps + "k",
            "-ac", audio.ChannelCount.ToString(CultureInfo.InvariantCulture), "-id3v2_version", "0", "-write_id3v1", "0", output]).ConfigureAwait(false);
        return await TakeAsync(output, input).ConfigureAwait(false);
    }

    /// <summary>Encodes to Ogg Vorbis at a quality level (libvorbis VBR scale, -1 to 10).</summary>
    public static async Task<byte[]> EncodeVorbisAsync(AudioBuffer audio, double quality, string tempFolder, string name)
    {
        var input = Path.Combine(tempFolder, name + ".in.wav");
        var output = Path.Combine(tempFolder, name + ".ogg");
        await File.WriteAllBytesAsync(input, WavFile.EncodeFloat32(audio)).ConfigureAwait(false);
        await ExternalProgram.RunAsync("ffmpeg", [.. Quiet, "-i", input, .. Exact, "-c:a", "libvorbis",
            "-q:a", quality.ToString("0.##", CultureInfo.InvariantCulture), output]).ConfigureAwait(false);
        return await TakeAsync(output, input).ConfigureAwait(false);
    }

    /// <summary>Converts a picture file through a filter chain to one picture of another container (extension EXT).</summary>
    public static async Task<byte[]> ConvertPictureAsync(string input, string filter, IReadOnlyList<string> codec, string extension, string tempFolder, string name)
    {
        var output = Path.Combine(tempFolder, name + "." + extension);
        await ExternalProgram.RunAsync("ffmpeg", [.. Quiet, "-i", input, .. Exact, "-vf", filter, "-frames:v", "1", .. codec, output]).ConfigureAwait(false);
        return await TakeAsync(output).ConfigureAwait(false);
    }

    /// <summary>Encodes one RGB picture (rows top to bottom, 3 bytes a pixel) to baseline JPEG.</summary>
    public static async Task<byte[]> EncodeJpegAsync(byte[] rgb, int width, int height, int quality, string tempFolder, string name)
    {
        var output = Path.Combine(tempFolder, name + ".jpg");
        await ExternalProgram.RunAsync("ffmpeg", [.. Quiet, "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{width}x{height}", "-i", "pipe:0",
            .. Exact, "-frames:v", "1", "-c:v", "mjpeg", "-q:v", quality.ToString(CultureInfo.InvariantCulture), "-pix_fmt", "yuvj420p", output],
            writeInput: async stdin => await stdin.WriteAsync(rgb).ConfigureAwait(false)).ConfigureAwait(false);
        return await TakeAsync(output).ConfigureAwait(false);
    }

    /// <summary>
    /// Encodes RGB frames to H.264 in MP4 (yuv420p, single-threaded so the bytes repeat), one frame at a time from
    /// a renderer; the moov box goes first so a player can start before the end is read.
    /// </summary>
    public static async Task<byte[]> EncodeH264Async(int width, int height, int fps, int frames, int crf, string maxRate, int keyFrameSeconds,
        Func<int, byte[]> renderFrame, string tempFolder, string name)
    {
        var output = Path.Combine(tempFolder, name + ".mp4");
        await ExternalProgram.RunAsync("ffmpeg", [.. Quiet, "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{width}x{height}",
            "-r", fps.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0", .. Exact,
            "-c:v", "libx264", "-preset", "slow", "-crf", crf.ToString(CultureInfo.InvariantCulture), "-maxrate", maxRate, "-bufsize", maxRate,
            // Even quality across frame types (ipratio, pbratio 1), so the key frame at the loop start looks like
            // the frame before it and the loop point does not pop.
            "-x264-params", "ipratio=1.0:pbratio=1.0:scenecut=0",
            "-g", (fps * keyFrameSeconds).ToString(CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", "-profile:v", "high", "-movflags", "+faststart", output],
            writeInput: async stdin =>
            {
                for (var i = 0; i < frames; i++) await stdin.WriteAsync(renderFrame(i)).ConfigureAwait(false);
            }).ConfigureAwait(false);
        return await TakeAsync(output).ConfigureAwait(false);
    }

    /// <summary>Decodes any audio file to float PCM at its own rate (for the measurements of the check).</summary>
    public static async Task<AudioBuffer> DecodeAsync(string path, string tempFolder, string name)
    {
        var output = Path.Combine(tempFolder, name + ".decoded.wav");
        await ExternalProgram.RunAsync("ffmpeg", [.. Quiet, "-i", path, "-c:a", "pcm_f32le", output]).ConfigureAwait(false);
        var bytes = await TakeAsync(output).ConfigureAwait(false);
        return WavFile.Decode(bytes, path);
    }

    private static async Task<byte[]> TakeAsync(string output, string? alsoDelete = null)
    {
        var bytes = await File.ReadAllBytesAsync(output).ConfigureAwait(false);
        File.Delete(output);
        if (alsoDelete != null) File.Delete(alsoDelete);
        return bytes;
    }
}
