namespace Stillwend.Engine.Video;

/// <summary>
/// Opens <see cref="FfmpegVideoDecoder"/>s when the ffmpeg program is on PATH (or at the path given); ffprobe, when
/// present, answers the size and rate questions, else ffmpeg's own description of the input does. The programs are
/// looked up once, when first needed.
/// </summary>
public sealed class FfmpegVideoDecoderFactory : IVideoDecoderFactory
{
    /// <summary>Largest frame width delivered; wider videos are scaled down, keeping their aspect.</summary>
    public const int DefaultMaxWidth = 2048;

    /// <summary>Largest frame height delivered.</summary>
    public const int DefaultMaxHeight = 1024;

    private readonly Lazy<string?> ffmpeg;
    private readonly Lazy<string?> ffprobe;

    public FfmpegVideoDecoderFactory()
    {
        ffmpeg = new Lazy<string?>(() => FindProgram(FfmpegProgram));
        ffprobe = new Lazy<string?>(() => string.IsNullOrEmpty(FfprobeProgram) ? null : FindProgram(FfprobeProgram));
    }

    /// <summary>The ffmpeg program: a name looked up on PATH, or a path.</summary>
    public string FfmpegProgram { get; init; } = "ffmpeg";

    /// <summary>The ffprobe program: a name looked up on PATH, a path, or null to probe with ffmpeg alone.</summary>
    public string? FfprobeProgram { get; init; } = "ffprobe";

    public int MaxWidth { get; init; } = DefaultMaxWidth;

    public int MaxHeight { get; init; } = DefaultMaxHeight;

    /// <summary>Frames each decoder keeps ready; more smooths out a slow moment, each costs a frame of memory.</summary>
    public int QueueCapacity { get; init; } = 3;

    /// <summary>Longest wait for the probe of one file.</summary>
    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Full path of ffmpeg, or null when it was not found.</summary>
    public string? FfmpegPath => ffmpeg.Value;

    /// <summary>Full path of ffprobe, or null when it is not used.</summary>
    public string? FfprobePath => ffprobe.Value;

    public bool IsAvailable => FfmpegPath != null;

    public string UnavailableReason =>
        IsAvailable ? "" : HasDirectory(FfmpegProgram) ? $"the ffmpeg program was not found at {FfmpegProgram}" : "the ffmpeg program is not on PATH";

    public IVideoDecoder Open(string path)
    {
        if (!IsAvailable) throw new InvalidOperationException(UnavailableReason);
        return new FfmpegVideoDecoder(path, this);
    }

    /// <summary>The full path of an executable given by name (searched on PATH) or by path; null when there is none.</summary>
    public static string? FindProgram(string nameOrPath)
    {
        if (string.IsNullOrWhiteSpace(nameOrPath)) return null;
        if (HasDirectory(nameOrPath)) return IsExecutable(nameOrPath) ? Path.GetFullPath(nameOrPath) : null;
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            var candidate = Path.Combine(folder, nameOrPath);
            if (IsExecutable(candidate)) return Path.GetFullPath(candidate);
            if (OperatingSystem.IsWindows() && IsExecutable(candidate + ".exe")) return Path.GetFullPath(candidate + ".exe");
        }
        return null;
    }

    private static bool HasDirectory(string nameOrPath) =>
        nameOrPath.Contains(Path.DirectorySeparatorChar) || nameOrPath.Contains(Path.AltDirectorySeparatorChar);

    private static bool IsExecutable(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
