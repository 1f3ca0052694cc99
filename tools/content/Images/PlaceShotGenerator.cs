using System.Globalization;
using Stillwend.ContentBuilder.Build;
using Stillwend.ContentBuilder.External;
using Stillwend.ContentBuilder.Manifest;

namespace Stillwend.ContentBuilder.Images;

/// <summary>Parameters of an environment screenshot.</summary>
public sealed record ScreenshotParams
{
    /// <summary>English name of the environment.</summary>
    public required string Title { get; init; }

    /// <summary>Environment group id (one of the manifest's groups).</summary>
    public required string Group { get; init; }

    /// <summary>The place's scene: a build index or a file under assets/scenes, as the desktop's --scene takes it.</summary>
    public required string Scene { get; init; }

    /// <summary>Suggested ambience loop for the environment (a manifest name).</summary>
    public string? Ambience { get; init; }

    /// <summary>Suggested 360-degree video for the environment (a manifest name).</summary>
    public string? Video { get; init; }

    /// <summary>JPEG quality (ffmpeg scale, 2 best .. 31 worst).</summary>
    public int Quality { get; init; } = 3;
}

/// <summary>Parameters of a place preview (assets/images/previews).</summary>
public sealed record PlacePreviewParams
{
    /// <summary>The screenshot (a manifest name) whose place shot the preview is cut from.</summary>
    public required string Of { get; init; }
}

/// <summary>
/// The environment pictures are the places themselves: the desktop's shot tool (--shots) renders every screenshot's
/// scene once, in one window, as one meets it on arrival, with a fixed frame step and the still skies, so a rebuild
/// gives the same pictures. Each shot is reduced to its screenshot (a JPEG for the screenshots pack) and cut to its
/// preview (a PNG of the preview's size from the middle of the shot).
/// </summary>
public static class PlaceShotGenerator
{
    /// <summary>Builds the JPEG of a screenshot.</summary>
    public static async Task<byte[]> BuildScreenshotAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<ScreenshotParams>();
        var found = false;
        foreach (var g in context.Manifest.EnvironmentGroups) found |= g.Id == p.Group;
        if (!found) throw new InvalidDataException($"{file.Name}: unknown environment group {p.Group}");
        var shot = await ShotAsync(file, context).ConfigureAwait(false);
        return await Ffmpeg.ConvertPictureAsync(shot, Scale(file.Width!.Value, file.Height!.Value),
            ["-c:v", "mjpeg", "-q:v", p.Quality.ToString(CultureInfo.InvariantCulture), "-pix_fmt", "yuvj420p"], "jpg",
            context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>Builds the PNG of a place preview: the shot reduced to the preview's width, its middle band kept.</summary>
    public static async Task<byte[]> BuildPreviewAsync(ManifestFile file, BuildContext context)
    {
        var p = file.ParamsAs<PlacePreviewParams>();
        var screenshot = context.File(p.Of);
        if (screenshot.Kind != "screenshot") throw new InvalidDataException($"{file.Name}: {p.Of} is not a screenshot");
        var shot = await ShotAsync(screenshot, context).ConfigureAwait(false);
        int width = file.Width!.Value, height = file.Height!.Value;
        int scaledHeight = (int)Math.Round(width * ShotHeight / (double)ShotWidth);
        if (scaledHeight < height) throw new InvalidDataException($"{file.Name}: a {width}x{height} preview is taller than the shot's shape");
        string filter = $"{Scale(width, scaledHeight)},crop={width}:{height}:0:{(scaledHeight - height) / 2}";
        return await Ffmpeg.ConvertPictureAsync(shot, filter, ["-c:v", "png", "-pix_fmt", "rgb24"], "png",
            context.WorkFolder(file.Name), file.Name).ConfigureAwait(false);
    }

    /// <summary>The desktop window's size, which every shot has.</summary>
    private const int ShotWidth = 1280, ShotHeight = 720;

    private static string Scale(int width, int height) => $"scale={width}:{height}:flags=area";

    /// <summary>The shot of a screenshot's scene; the first request shoots every screenshot's scene in one run.</summary>
    private static async Task<string> ShotAsync(ManifestFile screenshot, BuildContext context)
    {
        var folder = await context.ShareAsync("place shots", () => ShootAllAsync(context)).ConfigureAwait(false);
        var scene = screenshot.ParamsAs<ScreenshotParams>().Scene;
        var path = Path.Combine(folder, ShotName(scene, context) + ".png");
        if (!File.Exists(path)) throw new InvalidDataException($"{screenshot.Name}: the shot tool wrote no picture of scene {scene} ({path})");
        return path;
    }

    private static async Task<string> ShootAllAsync(BuildContext context)
    {
        var scenes = new List<string>();
        foreach (var f in context.Manifest.Files)
            if (f.Kind == "screenshot") scenes.Add(f.ParamsAs<ScreenshotParams>().Scene);
        var folder = context.WorkFolder("place-shots");
        var desktop = Path.Combine(context.RepositoryRoot, "src", "Stillwend.Desktop");
        List<string> command = ["dotnet", "run", "--project", desktop, "-c", "Release", "--", "--shots", folder,
            "--scene", string.Join(',', scenes), "--data-dir", context.WorkFolder("place-shots-data")];
        // The shots need a window: under no display, a virtual one of the window's size.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (!ExternalProgram.IsOnPath("xvfb-run")) throw new InvalidOperationException("the place shots need a display or xvfb-run (Debian package xvfb)");
            command.InsertRange(0, ["xvfb-run", "-a", "-s", $"-screen 0 {ShotWidth}x{ShotHeight}x24"]);
        }
        context.Log($"shooting {scenes.Count} places");
        await ExternalProgram.RunAsync(command[0], command[1..], context.RepositoryRoot).ConfigureAwait(false);
        return folder;
    }

    /// <summary>The shot tool names each picture after its scene file (a build index through the build list).</summary>
    private static string ShotName(string scene, BuildContext context)
    {
        if (!int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return Path.GetFileNameWithoutExtension(scene);
        using var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(context.RepositoryRoot, "assets", "scenes", "build.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        foreach (var entry in build.RootElement.GetProperty("scenes").EnumerateArray())
            if (entry.GetProperty("index").GetInt32() == index) return Path.GetFileNameWithoutExtension(entry.GetProperty("path").GetString()!);
        throw new InvalidDataException($"scene {index} is not in the build list");
    }
}
