namespace Stillwend.Engine.Video;

/// <summary>
/// The folders video paths are read against, set by the host at start: relative urls of video players are in the
/// persistent-data folder, still pictures ("NAME_poster.png" or ".jpg") lie beside the video or in the poster folder.
/// </summary>
public static class VideoPaths
{
    /// <summary>Suffix of a video's still picture: "beach.mp4" shows "beach_poster.png" while it cannot play.</summary>
    public const string PosterSuffix = "_poster";

    private static readonly string[] PosterExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The application's persistent-data folder, which relative video urls are read from.</summary>
    public static string PersistentDataFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>The folder of media shipped with the application, for media players that name it.</summary>
    public static string StreamingAssetsFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>A second place to look for still pictures (the content tools' posters folder); null looks only beside the video.</summary>
    public static string? PosterFolder { get; set; }

    /// <summary>
    /// The absolute file path of a url: an absolute path or "file://" url as it is, a relative path inside the base
    /// folder. Null with a reason for an empty url, another scheme, or a relative path that leaves the folder.
    /// </summary>
    public static string? Resolve(string? url, string baseFolder, out string error)
    {
        error = "";
        var text = url?.Trim() ?? "";
        if (text.Length == 0)
        {
            error = "no video file is set";
            return null;
        }
        if (text.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                error = $"'{text}' is not a file url";
                return null;
            }
            return Path.GetFullPath(uri.LocalPath);
        }
        if (text.Contains("://", StringComparison.Ordinal))
        {
            error = $"'{text}' is not a local file; only files can be played";
            return null;
        }
        if (Path.IsPathRooted(text)) return Path.GetFullPath(text);

        var root = Path.GetFullPath(string.IsNullOrEmpty(baseFolder) ? "." : baseFolder);
        var full = Path.GetFullPath(Path.Combine(root, text));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(rootWithSeparator, comparison))
        {
            error = $"'{text}' leaves the folder {root}";
            return null;
        }
        return full;
    }

    /// <summary>The still picture of a video: "NAME_poster" with .png, .jpg or .jpeg beside it, then in <see cref="PosterFolder"/>.</summary>
    public static string? FindPoster(string videoPath)
    {
        var name = Path.GetFileNameWithoutExtension(videoPath) + PosterSuffix;
        var beside = Path.GetDirectoryName(videoPath);
        return FindIn(beside, name) ?? FindIn(PosterFolder, name);
    }

    /// <summary>Where <see cref="FindPoster"/> looks, for log lines.</summary>
    public static string PosterPlaces(string videoPath)
    {
        var name = Path.GetFileNameWithoutExtension(videoPath) + PosterSuffix;
        var places = $"'{name}.png' or '.jpg' beside it";
        return string.IsNullOrEmpty(PosterFolder) ? places : places + " or in " + PosterFolder;
    }

    private static string? FindIn(string? folder, string name)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        foreach (var ext in PosterExtensions)
        {
            var candidate = Path.Combine(folder, name + ext);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
