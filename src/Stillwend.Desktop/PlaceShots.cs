using System.Globalization;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Desktop;

/// <summary>
/// Pictures of places as one meets them on arrival, for the screenshots pack, the previews and CI: each scene is
/// opened on its own world from the scene viewer's standing eye, run for <see cref="PlaceSeconds"/> of place time at a
/// fixed frame step with the still skies and a fixed random seed, and its last frame written as one PNG. The same
/// build gives the same pictures, and every scene of the list is shot in one window.
/// </summary>
internal static class PlaceShots
{
    /// <summary>Place time before the picture: long enough for drifting water, plants and particles to look settled.</summary>
    public const double PlaceSeconds = 5.0;

    /// <summary>The fixed frame step.</summary>
    public const double FrameStep = 1.0 / 60.0;

    /// <summary>Frames drawn before the one written, so textures and canvases are up before the picture is read back.</summary>
    private const int DrawnFrames = 3;

    /// <summary>
    /// Reads a list of scenes: build indices or scene files, separated by commas, with "A-B" for a run of indices.
    /// Null (and the error) when an entry is empty or a run goes backwards.
    /// </summary>
    public static List<string>? ParseList(string text, out string error)
    {
        error = "";
        var scenes = new List<string>();
        foreach (var raw in text.Split(','))
        {
            string entry = raw.Trim();
            if (entry.Length == 0)
            {
                error = $"'{text}' has an empty entry.";
                return null;
            }
            int dash = entry.IndexOf('-', 1);
            if (dash > 0 && int.TryParse(entry[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                && int.TryParse(entry[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int to))
            {
                if (to < from)
                {
                    error = $"the run '{entry}' goes backwards.";
                    return null;
                }
                for (int i = from; i <= to; i++) scenes.Add(i.ToString(CultureInfo.InvariantCulture));
            }
            else scenes.Add(entry);
        }
        return scenes;
    }

    /// <summary>The picture's file name: the scene file's name (build indices are looked up in the build list).</summary>
    public static string ShotName(string scene, string assets)
    {
        if (!int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return Path.GetFileNameWithoutExtension(scene);
        string? path = BuildListPath(Path.Combine(assets, "scenes", "build.json"), index);
        return path != null ? Path.GetFileNameWithoutExtension(path) : "scene_" + scene;
    }

    private static string? BuildListPath(string buildList, int index)
    {
        try
        {
            using var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(buildList),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
            foreach (var entry in build.RootElement.GetProperty("scenes").EnumerateArray())
                if (entry.GetProperty("index").GetInt32() == index) return entry.GetProperty("path").GetString();
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            EngineLog.Warning($"Place shots: cannot read the build list {buildList}: {e.Message}");
        }
        return null;
    }

    /// <summary>Shoots each scene into the folder; the exit code is 0 when every picture was written.</summary>
    public static int Run(IDesktopHost host, Rendering.SceneRenderer renderer, IReadOnlyList<string> scenes, string folder, StopSignals signals)
    {
        Directory.CreateDirectory(folder);
        Stillwend.Places.PlaceVideo.StillPicturesOnly = true;
        int frames = (int)Math.Round(PlaceSeconds / FrameStep);
        int failed = 0;
        string assets = Stillwend.Engine.Storage.AppPaths.Current.Assets;
        foreach (string scene in scenes)
        {
            if (host.CloseRequested || signals.Received != null) return 1;
            string path = Path.Combine(folder, ShotName(scene, assets) + ".png");
            if (!Shoot(host, renderer, scene, path, frames))
            {
                failed++;
                EngineLog.Error($"Place shots: no picture of scene {scene}");
            }
        }
        EngineLog.Info($"Place shots: {scenes.Count - failed} of {scenes.Count} written to {Path.GetFullPath(folder)}");
        return failed == 0 ? 0 : 1;
    }

    private static bool Shoot(IDesktopHost host, Rendering.SceneRenderer renderer, string scene, string path, int frames)
    {
        var clock = new ManualClock();
        var world = new World(clock);
        world.Random.InitState(DesktopApp.ScreenshotSeed);
        if (!SceneViewer.Open(world, scene)) return false;
        bool saved = false;
        for (int i = 1; i <= frames; i++)
        {
            clock.Advance(FrameStep);
            host.PollEvents(world);
            world.Step();
            if (i <= frames - DrawnFrames) continue;
            host.BeginFrame();
            renderer.Draw(world);
            if (i == frames) saved = host.SaveScreenshot(path);
            host.EndFrame();
        }
        world.SendApplicationQuit();
        return saved;
    }
}
