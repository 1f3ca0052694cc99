using System.Diagnostics;
using Stillwend.Engine.Video;

namespace Stillwend.Engine.Tests.Video;

/// <summary>
/// Short videos made with ffmpeg's own generators in a temporary folder, once for a test class: the 64x32 test
/// pattern at 10 fps for 2 s with its frames decoded straight by ffmpeg for comparison, a copy under a name full of
/// spaces, quotes and shell characters, the pattern cut in half (with a still picture beside it), and a clip wider
/// than the decoder's limit. Without ffmpeg on PATH nothing is made and <see cref="SkipReason"/> says why.
/// </summary>
public sealed class FfmpegClips : IDisposable
{
    public const int Width = 64;
    public const int Height = 32;
    public const int FrameCount = 20;
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(60);

    public FfmpegClips()
    {
        var ffmpeg = FfmpegVideoDecoderFactory.FindProgram("ffmpeg");
        if (ffmpeg == null)
        {
            SkipReason = "ffmpeg is not on PATH, so the ffmpeg decoder cannot be tried here (CI installs it)";
            return;
        }
        Folder = Directory.CreateTempSubdirectory("stillwend-ffmpeg-").FullName;
        try
        {
            Pattern = Path.Combine(Folder, "pattern.mp4");
            Make(ffmpeg, "testsrc2=size=64x32:rate=10:duration=2", Pattern);
            byte[] all = Run(ffmpeg, ["-hide_banner", "-loglevel", "error", "-i", Pattern, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
            int frameBytes = Width * Height * 4;
            if (all.Length != FrameCount * frameBytes) throw new InvalidOperationException($"the pattern decoded to {all.Length} bytes");
            Frames = new byte[FrameCount][];
            for (int i = 0; i < FrameCount; i++) Frames[i] = all.AsSpan(i * frameBytes, frameBytes).ToArray();

            Quoted = Path.Combine(Folder, "a clip with spaces, 'single' & \"double\" quotes; $(echo no) `x`.mp4");
            File.Copy(Pattern, Quoted);

            Broken = Path.Combine(Folder, "broken.mp4");
            var bytes = File.ReadAllBytes(Pattern);
            File.WriteAllBytes(Broken, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            Run(ffmpeg, ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=0x3366cc:s=16x8", "-frames:v", "1",
                Path.Combine(Folder, "broken_poster.jpg")]);

            Wide = Path.Combine(Folder, "wide.mp4");
            Make(ffmpeg, "testsrc2=size=2560x64:rate=10:duration=0.5", Wide);
            SkipReason = "";
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException)
        {
            SkipReason = "the test videos could not be made with ffmpeg: " + e.Message;
        }
    }

    /// <summary>Empty when the clips are ready; otherwise why the ffmpeg tests are skipped.</summary>
    public string SkipReason { get; } = "";

    public bool Ready => SkipReason.Length == 0;

    public string Folder { get; } = "";

    public string Pattern { get; } = "";

    /// <summary>Each frame of the pattern as RGBA bytes, decoded by ffmpeg without the decoder under test.</summary>
    public byte[][] Frames { get; } = [];

    public string Quoted { get; } = "";

    public string Broken { get; } = "";

    public string Wide { get; } = "";

    public void Dispose()
    {
        if (Folder.Length == 0) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    private static void Make(string ffmpeg, string source, string output) =>
        Run(ffmpeg, ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", source, "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", output]);

    /// <summary>Runs ffmpeg with an argument list, bounded in time, and returns what it wrote to standard output.</summary>
    private static byte[] Run(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        using var output = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ToolTimeout))
        {
            p.Kill();
            p.WaitForExit(ToolTimeout);
            throw new TimeoutException($"ffmpeg did not finish within {ToolTimeout.TotalSeconds} s");
        }
        if (!Task.WaitAll([copy, errors], ToolTimeout)) throw new TimeoutException("ffmpeg's output did not end");
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed ({p.ExitCode}): {errors.Result.Trim()}");
        return output.ToArray();
    }
}
