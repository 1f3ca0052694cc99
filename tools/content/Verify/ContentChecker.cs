using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.Dsp;
using Stillwend.ContentBuilder.External;

namespace Stillwend.ContentBuilder.Verify;

/// <summary>
/// Measures the built sounds the way an ear would judge them: decoded length against the manifest, integrated
/// loudness and true peak, the highest sample (clipping), and for loops the jump across the loop point against
/// the large steps the sound makes on its own.
/// </summary>
public static class ContentChecker
{
    /// <summary>Measures every sound of the results; returns the number of problems found.</summary>
    public static async Task<int> CheckAsync(BuildContext context, IReadOnlyDictionary<string, byte[]> results, int jobs)
    {
        var lines = new List<(int Order, string Text, bool Problem)>();
        var files = context.Manifest.Files;
        await Parallel.ForEachAsync(Enumerable.Range(0, files.Count), new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (index, _) =>
        {
            var f = files[index];
            if (f.Format == "mp4" && f.Loop)
            {
                var fps = f.ParamsAs<Video.VideoParams>().Fps;
                var line = await CheckVideoLoopAsync(context, f.Name, results[f.Name], f.Width!.Value, f.Height!.Value,
                    (int)Math.Round(f.Seconds!.Value * fps), Video.VideoGenerator.KeyFrameSeconds * fps).ConfigureAwait(false);
                lock (lines) lines.Add((index, line.Text, line.Problem));
                return;
            }
            if (f.Format is not ("mp3" or "ogg" or "wav")) return;
            var work = context.WorkFolder("check-" + f.Name);
            var path = Path.Combine(work, f.Name + "." + f.Format);
            await File.WriteAllBytesAsync(path, results[f.Name]).ConfigureAwait(false);
            var audio = await Ffmpeg.DecodeAsync(path, work, f.Name).ConfigureAwait(false);
            var loudness = await Ffmpeg.MeasureAsync(path).ConfigureAwait(false);
            var peak = audio.Peak();
            var lengthError = audio.Seconds - f.Seconds!.Value;
            var problems = new List<string>();
            if (audio.SampleRate != f.SampleRate || audio.ChannelCount != f.Channels)
                problems.Add($"{audio.ChannelCount} channels at {audio.SampleRate} Hz, the manifest says {f.Channels} at {f.SampleRate} Hz");
            if (peak >= 0.999) problems.Add("clips");
            // MP3 decoders that ignore the encoder delay add up to a frame or two at the ends.
            if (Math.Abs(lengthError) > (f.Format == "mp3" ? 0.08 : 0.002)) problems.Add($"length off by {lengthError:+0.000;-0.000} s");
            var seam = "";
            if (f.Loop)
            {
                var (step, large) = Loop.SeamSteps(audio);
                seam = $"seam step {step:0.0000} vs 99.9% of steps {large:0.0000}";
                if (step > Math.Max(1.5 * large, 0.002)) problems.Add("loop seam jumps");
            }
            var text = $"{f.Name,-34} {audio.Seconds,7:0.00} s  {loudness.Integrated,6:0.0} LUFS  TP {loudness.TruePeak,5:0.0} dB  peak {DMath.GainToDb(Math.Max(peak, 1e-9)),6:0.0} dB  {seam}" +
                (problems.Count > 0 ? "  PROBLEM: " + string.Join(", ", problems) : "");
            lock (lines) lines.Add((index, text, problems.Count > 0));
        }).ConfigureAwait(false);
        lines.Sort((a, b) => a.Order.CompareTo(b.Order));
        var total = 0L;
        foreach (var bytes in results.Values) total += bytes.Length;
        lines.Add((int.MaxValue, $"total size of the generated files: {total / (1024.0 * 1024.0):0.0} MiB", total > 60L * 1024 * 1024));
        var count = 0;
        foreach (var (_, text, problem) in lines)
        {
            context.Log(text);
            if (problem) count++;
        }
        return count;
    }

    /// <summary>
    /// Compares the jump from the last frame back to the first with the jump across the key frame in the middle
    /// of the video (mean absolute difference per pixel component): the loop point may refresh the picture as a
    /// key frame does, but must not jump further than that.
    /// </summary>
    private static async Task<(string Text, bool Problem)> CheckVideoLoopAsync(BuildContext context, string name, byte[] video, int width, int height,
        int expectedFrames, int keyInterval)
    {
        var work = context.WorkFolder("check-" + name);
        var path = Path.Combine(work, name + ".mp4");
        await File.WriteAllBytesAsync(path, video).ConfigureAwait(false);
        var raw = Path.Combine(work, name + ".rgb");
        var key = Math.Min(keyInterval, expectedFrames / 2);
        // Only five frames are needed: the first two, the two either side of the middle key frame, and the last.
        await ExternalProgram.RunAsync("ffmpeg", ["-nostdin", "-hide_banner", "-y", "-i", path,
            "-vf", $"select='lt(n\\,2)+eq(n\\,{key - 1})+eq(n\\,{key})+gte(n\\,{expectedFrames - 1})'",
            "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", "rgb24", raw]).ConfigureAwait(false);
        var frameBytes = width * height * 3;
        var frames = (int)(new FileInfo(raw).Length / frameBytes);
        if (frames != 5) return ($"{name,-34} PROBLEM: expected {expectedFrames} frames, the video has a different count", true);
        using var stream = File.OpenRead(raw);
        byte[] Frame(int i)
        {
            var buffer = new byte[frameBytes];
            stream.Position = (long)i * frameBytes;
            stream.ReadExactly(buffer);
            return buffer;
        }
        static double Difference(byte[] a, byte[] b)
        {
            long sum = 0;
            for (var i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
            return (double)sum / a.Length;
        }
        var first = Frame(0);
        var step = Difference(first, Frame(1));
        var keyJump = Difference(Frame(2), Frame(3));
        var seam = Difference(Frame(4), first);
        stream.Close();
        File.Delete(raw);
        var problem = seam > Math.Max(1.5 * keyJump, 2 * step) + 0.2;
        return ($"{name,-34} {expectedFrames,7} frames  seam {seam:0.00} vs key frame {keyJump:0.00}, step {step:0.00} (mean difference per component)"
            + (problem ? "  PROBLEM: loop seam jumps" : ""), problem);
    }
}
