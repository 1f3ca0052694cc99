using System.Diagnostics;
using Raylib_cs;
using Stillwend.Desktop;
using Stillwend.Desktop.Rendering;
using Stillwend.Desktop.TestScene;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Runtime;

namespace Stillwend.Bench;

/// <summary>
/// The renderer in a real window (run it under Xvfb): an empty loop that only clears and swaps, then the test scene.
/// Reports the time the renderer spends walking and submitting the scene, frame times of both loops and their ratio,
/// draw calls, canvas rebuilds of a panel that does not change, and what the renderer allocates per frame; then the
/// triangles, draw calls, frame time and allocations of each place seen from where one stands, and the slowest
/// place's frame time against the moonlit lake's.
/// </summary>
internal static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;
    private const int PlaceFrames = 60;

    /// <summary>Build indices of the places: the onboarding meadow and the environments, up to the float scenes.</summary>
    private const int FirstPlaceIndex = 2, LastPlaceIndex = 38;

    public static int Run()
    {
        EngineLog.WriteToConsole = false;
        // raylib does not stop when its window fails to open but crashes a moment later, so look for a display first.
        if (Stillwend.Desktop.DisplayProbe.WhyNoWindow() is string reason)
        {
            Console.Error.WriteLine("render bench: " + EngineLog.EscapeControlCharacters(reason));
            return Stillwend.Desktop.DesktopApp.NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Stillwend render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render bench: no window could be opened (run it under xvfb-run)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            double emptyP50 = EmptyLoop();
            Scene(emptyP50);
            var p50 = new List<(string Name, double Ms)>();
            foreach (var (name, file) in BuiltPlaces()) p50.Add((name, PlaceScene(name, file)));
            ComparedWithTheLake(p50);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static double EmptyLoop()
    {
        var samples = new double[MeasuredFrames];
        var background = new Color(8, 8, 24, 255);
        for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.EndDrawing();
            if (i >= WarmupFrames) samples[i - WarmupFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        return Report.Percentile(samples, 50);
    }

    private static void Scene(double emptyP50)
    {
        var clock = new ManualClock();
        var world = new World(clock);
        TestSceneBuilder.Build(world);
        using var renderer = new SceneRenderer();
        const double dt = 1.0 / 60.0;

        var frameMs = new double[MeasuredFrames];
        var submitUs = new double[MeasuredFrames];
        var walkUs = new double[MeasuredFrames];
        long drawCalls = 0, rebuilds = 0, allocated = 0;
        for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
        {
            clock.Advance(dt);
            world.Step();
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(world);
            long after = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            if (i < WarmupFrames) continue;
            int k = i - WarmupFrames;
            frameMs[k] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            submitUs[k] = renderer.Stats.SubmitMicroseconds;
            walkUs[k] = renderer.Stats.WalkMicroseconds;
            drawCalls += renderer.Stats.DrawCalls;
            rebuilds += renderer.Stats.CanvasRebuilds;
            allocated += after - before;
        }
        Array.Sort(frameMs);
        Array.Sort(submitUs);
        Array.Sort(walkUs);
        double sceneP50 = Report.Percentile(frameMs, 50);
        Report.Figure("render.submit_us_p50", Report.Percentile(submitUs, 50), "us");
        Report.Figure("render.submit_us_p99", Report.Percentile(submitUs, 99), "us");
        Report.Figure("render.walk_us_p99", Report.Percentile(walkUs, 99), "us");
        Report.Figure("render.scene_frame_ms_p50", sceneP50, "ms");
        Report.Figure("render.empty_frame_ms_p50", emptyP50, "ms");
        Report.Figure("render.ratio", emptyP50 > 0 ? sceneP50 / emptyP50 : 0, "x");
        Report.Figure("render.draw_calls", (double)drawCalls / MeasuredFrames, "calls");
        Report.Figure("render.canvas_rebuilds_per_frame", (double)rebuilds / MeasuredFrames, "rebuilds");
        Report.Figure("render.alloc_bytes_per_frame", (double)allocated / MeasuredFrames, "bytes");
    }

    /// <summary>The places of the build list whose scene file exists, each named by its file.</summary>
    private static List<(string Name, string File)> BuiltPlaces()
    {
        var found = new List<(string, string)>();
        string scenes = Path.Combine(Stillwend.Engine.Storage.AppPaths.Current.Assets, "scenes");
        using var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(scenes, "build.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        foreach (var entry in build.RootElement.GetProperty("scenes").EnumerateArray())
        {
            int index = entry.GetProperty("index").GetInt32();
            string file = entry.GetProperty("path").GetString() ?? "";
            if (index < FirstPlaceIndex || index > LastPlaceIndex || !File.Exists(Path.Combine(scenes, file))) continue;
            found.Add((Path.GetFileNameWithoutExtension(file), file));
        }
        return found;
    }

    /// <summary>The moonlit lake is the yardstick of the places: the slowest place's frame p50 as a share of the lake's, in the same run.</summary>
    private const string YardstickPlace = "moonlit_lake";

    private static void ComparedWithTheLake(List<(string Name, double Ms)> p50)
    {
        double lake = p50.Find(p => p.Name == YardstickPlace).Ms;
        if (lake <= 0) return;
        var worst = p50[0];
        foreach (var p in p50)
            if (p.Ms > worst.Ms) worst = p;
        Report.Figure("render.place.frame_ms_p50_vs_lake_max", worst.Ms / lake, "x", worst.Name);
    }

    /// <summary>A place seen from where one stands: its triangles and draw calls per frame, frame time and allocations; returns the frame p50.</summary>
    private static double PlaceScene(string name, string file)
    {
        var clock = new ManualClock();
        var world = new World(clock);
        SceneViewer.Open(world, file);
        using var renderer = new SceneRenderer();
        var frameMs = new double[PlaceFrames];
        long drawCalls = 0, triangles = 0, allocated = 0;
        for (int i = 0; i < WarmupFrames + PlaceFrames; i++)
        {
            clock.Advance(1.0 / 60.0);
            world.Step();
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(world);
            long after = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            if (i < WarmupFrames) continue;
            frameMs[i - WarmupFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            drawCalls += renderer.Stats.DrawCalls;
            triangles += renderer.Stats.Triangles;
            allocated += after - before;
        }
        Array.Sort(frameMs);
        string prefix = "render.place." + name;
        Report.Figure(prefix + ".triangles", (double)triangles / PlaceFrames, "triangles");
        Report.Figure(prefix + ".draw_calls", (double)drawCalls / PlaceFrames, "calls");
        Report.Figure(prefix + ".frame_ms_p50", Report.Percentile(frameMs, 50), "ms");
        Report.Figure(prefix + ".alloc_bytes_per_frame", (double)allocated / PlaceFrames, "bytes");
        return Report.Percentile(frameMs, 50);
    }
}
