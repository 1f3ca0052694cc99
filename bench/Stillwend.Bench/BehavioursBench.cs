using System.Diagnostics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Stillwend.Desktop;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Vr;

namespace Stillwend.Bench;

/// <summary>
/// The places' own behaviours (sky, water, light, creatures, movers) as they run: each place of the build list on the
/// application host, reached as a returning user reaches it (the front menu, an open-ended timed session with music,
/// the scene loaded and its entry transition over), then the behaviour gallery and the movement module's "Movement"
/// scene, each opened on its own as the desktop's --scene opens a file. After a scene's first second its frames are
/// timed and their allocation counted; then the scene behaviours are switched off and the frames timed again, so the
/// difference of the medians is what the behaviours themselves cost. Figures: the busiest scene's frame p99, that
/// scene's own share, and the worst bytes per frame of the places and the gallery; "Movement" is reported apart.
/// </summary>
internal static class BehavioursBench
{
    private const double Frame = 1.0 / 72.0;

    /// <summary>Build indices of the places with their behaviours.</summary>
    private const int FirstPlace = 3, LastPlace = 14;

    /// <summary>Seconds a scene runs before it is measured: its behaviours start and make what they keep.</summary>
    private const double FirstSecond = 1;

    /// <summary>Seconds of frames timed and counted, with the behaviours and again without them.</summary>
    private const double MeasuredSeconds = 30;

    /// <summary>Seconds of the unmeasured first visit, past its achievement banner.</summary>
    private const double WarmUpSeconds = 20;

    private const string GalleryFile = "tests/behaviour_gallery.json";
    private const string ModuleFolder = "movement_training";
    private const string ModuleSceneName = "Movement";

    private sealed record Figures(string Name, double P99Us, double P50Us, double P50WithoutUs, double BytesPerFrame);

    private static bool detail;

    public static void Run()
    {
        EngineLog.WriteToConsole = System.Environment.GetEnvironmentVariable("BENCH_LOG") != null;
        detail = System.Environment.GetEnvironmentVariable("BENCH_DETAIL") != null;
        var ownTypes = SceneBehaviourTypes();
        var measured = new List<Figures>();
        Places(ownTypes, measured);

        if (SceneFile(GalleryFile) is { } gallery) measured.Add(OnItsOwn("gallery", gallery, ownTypes));
        else Console.WriteLine($"behaviours: the gallery ({GalleryFile}) is not there yet; skipped");
        Figures? movement = ModuleScene() is { } module ? OnItsOwn(ModuleSceneName, module, ownTypes) : null;
        if (movement == null) Console.WriteLine($"behaviours: the module's \"{ModuleSceneName}\" scene (scenes/{ModuleFolder}/build.json) is not there yet; skipped");

        if (measured.Count == 0)
        {
            Console.Error.WriteLine("behaviours: no scene was measured");
            return;
        }
        var busiest = measured.MaxBy(f => f.P99Us)!;
        var hungriest = measured.MaxBy(f => f.BytesPerFrame)!;
        Report.Figure("behaviours.busiest_frame_p99_us", busiest.P99Us, "us", busiest.Name);
        Report.Figure("behaviours.own_share_us", busiest.P50Us - busiest.P50WithoutUs, "us", busiest.Name);
        Report.Figure("behaviours.alloc_bytes_per_frame", hungriest.BytesPerFrame, "bytes", hungriest.BytesPerFrame > 0 ? hungriest.Name : "none");
        if (movement != null)
        {
            Report.Figure("behaviours.movement.frame_p99_us", movement.P99Us, "us");
            Report.Figure("behaviours.movement.own_share_us", movement.P50Us - movement.P50WithoutUs, "us");
            Report.Figure("behaviours.movement.alloc_bytes_per_frame", movement.BytesPerFrame, "bytes");
        }
    }

    // ---------------------------------------------------------------- the places, on the application host

    private static void Places(HashSet<Type> ownTypes, List<Figures> measured)
    {
        var data = Directory.CreateTempSubdirectory("stillwend-behaviours-bench");
        try
        {
            var clock = new ManualClock();
            using var app = BenchHost.Create(clock, data);
            var world = app.World;
            var sound = new BenchSoundCard(world);
            void Step()
            {
                clock.Advance(Frame);
                world.Step();
                sound.Mix();
            }
            app.Boot();
            RunUntil(Step, () => State == Enums.AppState.FrontMenu && !VrRuntime.Instance.ScreenFade.IsFading, 120, "the front menu was not up");
            var config = Overlord.Instance?.SelectedConfig ?? throw new InvalidOperationException("the root object has no configuration");
            var manager = Overlord.AppManager!;
            // The user's first session earns an achievement whose banner plays over it: a first visit, not measured,
            // lets it play out.
            for (int index = FirstPlace - 1; index <= LastPlace; index++)
            {
                bool warmUp = index < FirstPlace;
                int sceneIndex = warmUp ? FirstPlace : index;
                var place = config.Spots.Environments.FirstOrDefault(e => e.SceneBuildIndex() == sceneIndex);
                if (place == null)
                {
                    if (!warmUp) Console.Error.WriteLine($"behaviours: no place of the catalogue opens scene {sceneIndex}; skipped");
                    continue;
                }
                StartSession(config, place);
                manager.LoadScene(sceneIndex, null);
                RunUntil(Step, () => State == Enums.AppState.InSpot && !manager.IsLoadingScene, 60, $"scene {sceneIndex} did not load");
                RunUntil(Step, () => Overlord.Instance!.transitionAnimationFinished, 60, $"the entry transition of scene {sceneIndex} did not end");
                string name = SceneManager.GetActiveScene().name;
                if (warmUp) RunUntil(Step, () => false, WarmUpSeconds, "", quietly: true);
                else measured.Add(Measure(name, world, clock, sound.Mix, ownTypes));

                manager.StartRoutine(manager.StartLoadingFrontMenuScene(false, false));
                RunUntil(Step, () => State == Enums.AppState.FrontMenu && !manager.IsLoadingScene, 60, $"the front menu did not come back after {name}");
            }
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    private static Enums.AppState State => Overlord.AppManager != null ? AppManager.AppState.AppState : Enums.AppState.Unset;

    /// <summary>An open-ended timed session in the place, with the first music track, as the front menu's choices fill it.</summary>
    private static void StartSession(Config config, Environment place)
    {
        var session = AppManager.Session;
        session.SetMeditationSettingValue(place);
        session.SetMeditationSettingValue(DateTime.MaxValue);
        session.SetMeditationSettingValue(0);
        session.SelectedMeditationMode = config.MeditationModes.GetTimedMode();
        if (config.Music.MusicCategories is [{ MusicTracks: [var track, ..] }, ..]) session.SetMeditationSettingValue(track);
        session.SleepModeOn = false;
        session.MeditationEventType = Enums.MeditationEventType.QuickMeditation;
    }

    /// <summary>Frames until done; past the seconds given, a failure (or, quietly, the end).</summary>
    private static void RunUntil(Action step, Func<bool> done, double mostSeconds, string failure, bool quietly = false)
    {
        for (int i = 0; !done(); i++)
        {
            if (i > mostSeconds / Frame)
            {
                if (quietly) return;
                throw new InvalidOperationException($"{failure} in {mostSeconds:0} s");
            }
            step();
        }
    }

    // ---------------------------------------------------------------- a scene on its own, as --scene opens it

    /// <summary>Opens the scene file in a world of its own with the viewer's camera and measures it; the world goes after.</summary>
    private static Figures OnItsOwn(string name, string file, HashSet<Type> ownTypes)
    {
        var clock = new ManualClock();
        var world = new World(clock);
        var sound = new BenchSoundCard(world);
        if (!SceneViewer.Open(world, file)) throw new InvalidOperationException($"{file} could not be opened");
        try
        {
            return Measure(name, world, clock, sound.Mix, ownTypes);
        }
        finally
        {
            world.SendApplicationQuit();
        }
    }

    /// <summary>The file under assets/scenes, or null when it is not there.</summary>
    private static string? SceneFile(string file) => File.Exists(Path.Combine(AppPaths.Current.Assets, "scenes", file)) ? file : null;

    /// <summary>The module's "Movement" scene from its own build list, or null when the list or the scene is not there.</summary>
    private static string? ModuleScene()
    {
        string folder = Path.Combine(AppPaths.Current.Assets, "scenes", ModuleFolder);
        string list = Path.Combine(folder, "build.json");
        if (!File.Exists(list)) return null;
        try
        {
            using var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(list),
                new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var entry in build.RootElement.GetProperty("scenes").EnumerateArray())
                if (entry.TryGetProperty("name", out var n) && n.GetString() == ModuleSceneName && entry.TryGetProperty("path", out var p) && p.GetString() is { } path)
                    return SceneFile(ModuleFolder + "/" + path);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine($"behaviours: the module's build list cannot be read: {e.Message}");
        }
        return null;
    }

    // ---------------------------------------------------------------- measuring a scene

    /// <summary>
    /// After the first second (and the scene's videos under way): the frames with the behaviours, their times and the
    /// bytes they allocate; then the same stretch with the scene behaviours switched off, timed only.
    /// </summary>
    private static Figures Measure(string name, World world, ManualClock clock, Action mix, HashSet<Type> ownTypes)
    {
        void Step()
        {
            clock.Advance(Frame);
            world.Step();
            mix();
        }
        for (int i = 0; i < (int)(FirstSecond / Frame); i++) Step();
        VideosUnderWay.Wait(Step);

        int frames = (int)(MeasuredSeconds / Frame);
        var with = new double[frames];
        long allocated = 0, most = 0;
        int allocating = 0;
        var lines = new List<string>(64);
        using (detail ? EngineLog.Subscribe(e => { lock (lines) if (lines.Count < lines.Capacity) lines.Add(e.Message); }) : null)
        {
            for (int i = 0; i < frames; i++)
            {
                clock.Advance(Frame);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Step();
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                with[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
                allocated += bytes;
                if (bytes > 0) allocating++;
                most = Math.Max(most, bytes);
                mix();
            }
        }

        var own = OwnBehaviours(world, ownTypes);
        foreach (var b in own) b.enabled = false;
        for (int i = 0; i < (int)(FirstSecond / Frame); i++) Step();
        var without = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(Frame);
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            without[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            mix();
        }
        foreach (var b in own) b.enabled = true;

        Array.Sort(with);
        Array.Sort(without);
        var figures = new Figures(name, Report.Percentile(with, 99), Report.Percentile(with, 50), Report.Percentile(without, 50), (double)allocated / frames);
        if (detail)
        {
            Console.WriteLine($"detail {name}: {own.Count} scene behaviours ({string.Join(", ", own.GroupBy(b => b.GetType().Name).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"))})");
            Console.WriteLine($"detail {name}: p50 {figures.P50Us:0} us, p99 {figures.P99Us:0} us, max {with[^1]:0} us; without them p50 {figures.P50WithoutUs:0} us, p99 {Report.Percentile(without, 99):0} us");
            Console.WriteLine($"detail {name}: {figures.BytesPerFrame:0.##} bytes per frame, {allocating} of {frames} frames allocated, the most {most} bytes");
            if (lines.Count > 0) Console.WriteLine($"detail {name} logged: " + string.Join(" | ", lines.Take(8)));
        }
        return figures;
    }

    /// <summary>The enabled scene behaviours of the loaded scenes and the kept objects.</summary>
    private static List<Behaviour> OwnBehaviours(World world, HashSet<Type> ownTypes)
    {
        var found = new List<Behaviour>();
        foreach (var scene in world.LoadedScenes.Append(world.KeptScene))
            foreach (var root in scene.RootObjects)
                foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
                    if (b.enabled && ownTypes.Contains(b.GetType())) found.Add(b);
        return found;
    }

    /// <summary>
    /// The behaviour types written for the places' scenes: every scene behaviour, and every behaviour whose code lives
    /// beside them (found through the application's debug symbols, beside the bench).
    /// </summary>
    private static HashSet<Type> SceneBehaviourTypes()
    {
        var assembly = typeof(SceneBehaviour).Assembly;
        var found = new HashSet<Type>(assembly.GetTypes().Where(t => typeof(SceneBehaviour).IsAssignableFrom(t)));
        string pdb = Path.ChangeExtension(assembly.Location, ".pdb");
        if (!File.Exists(pdb))
        {
            Console.Error.WriteLine($"behaviours: no {Path.GetFileName(pdb)} beside the bench; only the SceneBehaviour types are switched off for the own share");
            return found;
        }
        using (var stream = File.OpenRead(pdb))
        using (var provider = MetadataReaderProvider.FromPortablePdbStream(stream))
        {
            var reader = provider.GetMetadataReader();
            var module = assembly.ManifestModule;
            foreach (var handle in reader.MethodDebugInformation)
            {
                var info = reader.GetMethodDebugInformation(handle);
                if (info.Document.IsNil) continue;
                string document = reader.GetString(reader.GetDocument(info.Document).Name).Replace('\\', '/');
                if (!document.Contains("/src/Stillwend/SceneBehaviours/", StringComparison.Ordinal)) continue;
                Type? type;
                try { type = module.ResolveMethod(MetadataTokens.GetToken(handle.ToDefinitionHandle()))?.DeclaringType; }
                catch (ArgumentException) { continue; }
                // A routine's or a lambda's generated class stands for the behaviour that holds it.
                while (type?.DeclaringType != null) type = type.DeclaringType;
                if (type != null && typeof(Behaviour).IsAssignableFrom(type)) found.Add(type);
            }
        }
        // Kinds of a base written there (the tilting plates' axes) belong with it.
        foreach (var t in assembly.GetTypes())
            if (typeof(Behaviour).IsAssignableFrom(t) && found.Any(f => f != t && f.IsAssignableFrom(t) && f != typeof(SceneBehaviour))) found.Add(t);
        found.RemoveWhere(t => t.IsAbstract);
        return found;
    }
}
