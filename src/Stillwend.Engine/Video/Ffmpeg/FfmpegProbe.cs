/*
 * Turns a video file into the numbers and command line that decoding needs, without holding any
 * mutable state. The decoder's worker thread calls Probe first, which runs one tool to its end
 * through ChildProcesses and passes the text to ReadFfprobe or ReadFfmpegBanner. Both readers end
 * in Finish, which rejects a missing frame size and reconciles length with frame count. The
 * decoder then sizes its frames with FitWithin and calls DecodeArguments for each run, so the rate
 * found here also sets how frames are numbered. Reason shortens a tool's error output for both
 * probing and decoding.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Stillwend.Engine.Video;

/// <summary>
/// Finds a video file's frame size, frame rate and length: with ffprobe when there is one, else from what ffmpeg
/// prints about its input. Also works out the frame size the decoder delivers and the arguments that decode it.
/// </summary>
internal static partial class FfmpegProbe
{
    /// <summary>What the probe read from the file.</summary>
    internal readonly record struct Probed(int Width, int Height, int FrameNumerator, int FrameDenominator, double Duration, long FrameCount);

    /// <summary>
    /// Used when a tool names no usable rate, and by RateOf for values outside its range.
    /// </summary>
    private const int FallbackFrameRate = 30;

    /// <summary>
    /// Blocks until the tool ends or the time limit passes. The callback receives the process while
    /// it runs, which lets a decoder being disposed kill it. Without an ffprobe path, the ffmpeg
    /// path must be set.
    /// </summary>
    public static bool Probe(FfmpegVideoDecoderFactory settings, string file, Action<Process?> track, out Probed probed, out string error)
    {
        probed = default;
        string input = InputUrl(file);
        bool viaFfprobe = settings.FfprobePath != null;
        string program = viaFfprobe ? settings.FfprobePath! : settings.FfmpegPath!;
        string[] args = viaFfprobe
            ? ["-v", "error", "-protocol_whitelist", "file", "-select_streams", "v:0",
               "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,nb_frames,duration:format=duration",
               "-of", "json", input]
            : ["-hide_banner", "-nostdin", "-protocol_whitelist", "file", "-i", input];

        int code = ChildProcesses.Run(program, args, settings.ProbeTimeout, track, out string stdout, out string stderr);
        string tool = viaFfprobe ? "ffprobe" : "ffmpeg";
        if (code == -1)
        {
            error = $"{tool} did not answer within {settings.ProbeTimeout.TotalSeconds:0} s";
            return false;
        }
        // The ffmpeg exit code is not passed on: run with an input and no output, ffmpeg prints
        // what it found and still ends with an error code, so only the text can tell success.
        return viaFfprobe ? ReadFfprobe(code, stdout, stderr, out probed, out error) : ReadFfmpegBanner(stderr, out probed, out error);
    }

    /// <summary>The input as ffmpeg's file protocol names it, so nothing in the name is read as another protocol.</summary>
    public static string InputUrl(string file) => "file:" + Path.GetFullPath(file);

    /// <summary>The frame size that fits within the limits, keeping the aspect; videos are only ever made smaller.</summary>
    public static (int Width, int Height) FitWithin(int width, int height, int maxWidth, int maxHeight)
    {
        if (width <= 0 || height <= 0) return (0, 0);
        if (width <= maxWidth && height <= maxHeight) return (width, height);
        // The tighter side decides. For 1080x1920 within 1920x1080 the ratios are 1.78 and 0.5625,
        // so 0.5625 wins and the result is 608x1080.
        double scale = Math.Min((double)maxWidth / width, (double)maxHeight / height);
        // The lower bound of 1 keeps a very thin video from rounding to zero: 4000x1 within
        // 1000x1000 becomes 1000x1.
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>
    /// The arguments that decode the video's first stream from a frame on, as raw RGBA frames of the given size at a
    /// constant rate on standard output. A seek lands half a frame early, so the frame asked for is the first one out.
    /// </summary>
    public static List<string> DecodeArguments(string file, in VideoStreamInfo info, long startFrame)
    {
        var args = new List<string> { "-hide_banner", "-nostdin", "-nostats", "-loglevel", "error", "-protocol_whitelist", "file" };
        if (startFrame > 0 && info.FrameNumerator > 0)
        {
            // Frame 90 at 30/1 gives 89.5 / 30 = 2.983333 s, between frame 89 at 2.967 and frame
            // 90 at 3.0, so rounding in the timestamps cannot drop the wanted frame.
            double seconds = (startFrame - 0.5) * info.FrameDenominator / info.FrameNumerator;
            args.Add("-ss");
            // The invariant culture keeps the decimal point a dot whatever the system's language.
            // The seek must also stay ahead of -i to apply to the input.
            args.Add(seconds.ToString("0.######", CultureInfo.InvariantCulture));
        }
        args.Add("-i");
        args.Add(InputUrl(file));
        // The decoder numbers frames by counting them up from the start frame, which holds only
        // while the output has this constant rate.
        string filter = $"fps={info.FrameNumerator}/{info.FrameDenominator}";
        if (info.Width != info.SourceWidth || info.Height != info.SourceHeight) filter += $",scale={info.Width}:{info.Height}";
        // The output has no headers: the reader cuts it into blocks of FrameBytes, so the pixel
        // format and size here must agree with that value.
        args.AddRange(["-map", "0:v:0", "-an", "-sn", "-dn", "-vf", filter, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        return args;
    }

    private static bool ReadFfprobe(int code, string stdout, string stderr, out Probed probed, out string error)
    {
        probed = default;
        if (code != 0)
        {
            error = Reason(stderr, $"ffprobe ended with exit code {code}");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(stdout);
            if (!doc.RootElement.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0)
            {
                error = "the file has no video stream";
                return false;
            }
            var s = streams[0];
            int width = Int(s, "width"), height = Int(s, "height");
            // The average rate comes first; a value such as "0/0" is refused, and the second call
            // then overwrites both numbers.
            if (!TryRational(Text(s, "avg_frame_rate"), out int num, out int den) && !TryRational(Text(s, "r_frame_rate"), out num, out den))
            {
                num = FallbackFrameRate;
                den = 1;
            }
            double duration = Number(s, "duration");
            // Where the stream states no length, the container's is taken.
            if (duration <= 0 && doc.RootElement.TryGetProperty("format", out var format)) duration = Number(format, "duration");
            // A missing or non-numeric count becomes 0, meaning unknown.
            long frames = long.TryParse(Text(s, "nb_frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) ? n : 0;
            return Finish(width, height, num, den, duration, frames, out probed, out error);
        }
        catch (JsonException e)
        {
            error = "ffprobe gave an answer that could not be read: " + e.Message;
            return false;
        }
    }

    private static bool ReadFfmpegBanner(string stderr, out Probed probed, out string error)
    {
        probed = default;
        Match stream = VideoStreamLine().Match(stderr);
        if (!stream.Success)
        {
            error = Reason(stderr, "ffmpeg found no video stream in the file");
            return false;
        }
        // The pattern allows at most five digits, so the parse cannot overflow.
        int width = int.Parse(stream.Groups["w"].Value, CultureInfo.InvariantCulture);
        int height = int.Parse(stream.Groups["h"].Value, CultureInfo.InvariantCulture);
        string line = stream.Value;
        // Searching just the matched line keeps rates of other streams out.
        Match rate = FpsText().Match(line);
        if (!rate.Success) rate = TbrText().Match(line);
        int num = FallbackFrameRate, den = 1;
        if (rate.Success && double.TryParse(rate.Groups["v"].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double fps))
        {
            // "90k" becomes 90000, which RateOf then replaces with the fallback as out of range.
            if (rate.Groups["k"].Value == "k") fps *= 1000;
            (num, den) = RateOf(fps);
        }
        double duration = 0;
        Match d = DurationText().Match(stderr);
        if (d.Success)
        {
            // "00:01:30.50" gives 0 + 60 + 30.5 = 90.5 s; a length printed as "N/A" does not match
            // and stays 0.
            duration = int.Parse(d.Groups["h"].Value, CultureInfo.InvariantCulture) * 3600
                + int.Parse(d.Groups["m"].Value, CultureInfo.InvariantCulture) * 60
                + double.Parse(d.Groups["s"].Value, CultureInfo.InvariantCulture);
        }
        return Finish(width, height, num, den, duration, 0, out probed, out error);
    }

    private static bool Finish(int width, int height, int num, int den, double duration, long frames, out Probed probed, out string error)
    {
        probed = default;
        if (width <= 0 || height <= 0)
        {
            error = "the video stream has no frame size";
            return false;
        }
        // The decoder delivers frames at a constant rate, so the count follows from the length where there is one.
        long count = duration > 0 ? (long)Math.Round(duration * num / den) : frames;
        // With only a count, 240 frames at 24/1 give 10 s. With neither known, both stay 0 and the
        // probe still succeeds.
        if (duration <= 0 && count > 0) duration = (double)count * den / num;
        probed = new Probed(width, height, num, den, duration, Math.Max(0, count));
        error = "";
        return true;
    }

    /// <summary>A decimal frame rate as a fraction, with the broadcast rates made exact.</summary>
    internal static (int Numerator, int Denominator) RateOf(double fps)
    {
        // Written as a negated comparison so that NaN is refused too.
        if (!(fps > 0) || fps > 1000) return (FallbackFrameRate, 1);
        foreach (int whole in (ReadOnlySpan<int>)[24, 30, 48, 60, 120])
        {
            // The tolerance covers rates printed with two decimals: 23.98 is 0.004 from 24000/1001
            // and matches, while an exact 24 is 0.024 away and does not.
            if (Math.Abs(fps - whole * 1000.0 / 1001.0) < 0.006) return (whole * 1000, 1001);
        }
        if (Math.Abs(fps - Math.Round(fps)) < 1e-6) return ((int)Math.Round(fps), 1);
        // Other rates keep three decimals: 12.5 becomes 12500/1000.
        return ((int)Math.Round(fps * 1000), 1000);
    }

    /// <summary>
    /// Accepts "30000/1001" or a plain "25", which keeps the denominator 1. On false the out values
    /// may be half filled and must not be used.
    /// </summary>
    private static bool TryRational(string? text, out int num, out int den)
    {
        num = 0;
        den = 1;
        if (string.IsNullOrEmpty(text)) return false;
        int slash = text.IndexOf('/');
        if (slash < 0) return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out num) && num > 0;
        return int.TryParse(text.AsSpan(0, slash), NumberStyles.Integer, CultureInfo.InvariantCulture, out num)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out den)
            && num > 0 && den > 0;
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString()) : null;

    /// <summary>
    /// Anything but a JSON number that fits gives 0, which Finish rejects as a frame size.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    /// <summary>
    /// Going through Text accepts both a number and a number written as a string.
    /// </summary>
    private static double Number(JsonElement e, string name) =>
        double.TryParse(Text(e, name), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    /// <summary>The last lines a tool printed about the failure, on one line, or the fallback when it said nothing.</summary>
    internal static string Reason(string stderr, string fallback)
    {
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var kept = new List<string>();
        for (int i = lines.Length - 1; i >= 0 && kept.Count < 3; i--)
        {
            // This complaint follows from probing without an output and would hide the real cause.
            if (lines[i].StartsWith("At least one output file", StringComparison.Ordinal)) continue;
            kept.Insert(0, lines[i]);
        }
        string text = string.Join("; ", kept);
        if (text.Length > 400) text = text[..400];
        return text.Length > 0 ? text : fallback;
    }

    /// <summary>
    /// The size must follow a comma and a space, which passes over hexadecimal codec tags such as
    /// "0x31637661". The match runs to the end of the line so the rate can be read from it.
    /// </summary>
    [GeneratedRegex(@"Stream #\d+:\d+[^\n]*?: Video: [^\n]*?, (?<w>\d{1,5})x(?<h>\d{1,5})[\s,\[][^\n]*")]
    private static partial Regex VideoStreamLine();

    [GeneratedRegex(@"(?<v>\d+(?:\.\d+)?)(?<k>k?) fps")]
    private static partial Regex FpsText();

    [GeneratedRegex(@"(?<v>\d+(?:\.\d+)?)(?<k>k?) tbr")]
    private static partial Regex TbrText();

    [GeneratedRegex(@"Duration: (?<h>\d+):(?<m>\d{2}):(?<s>\d{2}(?:\.\d+)?)")]
    private static partial Regex DurationText();
}
