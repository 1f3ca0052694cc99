using System.Diagnostics;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Scenes;

/// <summary>
/// A world's scene loading: the build list, the template cache, the resolvers of the host and application, and
/// the asynchronous loads, advanced at the start of each frame. Application code reaches it through
/// <see cref="SceneManager"/>.
/// </summary>
/// <remarks>
/// A load builds the file's objects as templates outside the world; only when every object and field is in place
/// does it change the world (unloading the other scenes for a single load), so a broken file leaves the loaded
/// scenes as they were. An asynchronous load reads and parses its files on a loading thread, builds the objects on
/// the main thread a budget of units per frame, and activates the scene in one frame.
/// </remarks>
public sealed class SceneDirector : IWorldService, IFrameSystem
{
    /// <summary>The application's build list, under the scenes folder.</summary>
    public const string DefaultBuildList = "build.json";

    private readonly List<PendingOperation> queue = new();
    private readonly TemplateLibrary templates = new();
    private World world = null!;
    private string? scenesFolder;
    // The folder of the build list: its entries' paths are relative to it.
    private string? buildFolder;
    private string buildListLabel = "scenes/" + DefaultBuildList;
    private SceneTypeRegistry? types;

    /// <summary>The scenes that can be loaded, from <c>scenes/build.json</c> under the assets folder.</summary>
    public SceneBuildList BuildList { get; private set; } = SceneBuildList.Empty;

    /// <summary>The assets folder the host set; null until <see cref="Configure"/>.</summary>
    public string? AssetsFolder { get; private set; }

    /// <summary>Turns <c>{"asset": "pack/entry"}</c> values into content; registered by the host.</summary>
    public IAssetResolver? AssetResolver { get; set; }

    /// <summary>Turns <c>{"record": "id"}</c> values into authored records; registered by the application.</summary>
    public IRecordResolver? RecordResolver { get; set; }

    /// <summary>Most objects plus components an asynchronous load builds in one frame.</summary>
    public int AsyncUnitsPerFrame { get; set; } = 1000;

    /// <summary>Main-thread milliseconds an asynchronous load may spend building in one frame (at least one unit is built).</summary>
    public double AsyncMillisecondsPerFrame { get; set; } = 2.0;

    /// <summary>
    /// When true (the default) an asynchronous load also stops a frame's building after
    /// <see cref="AsyncMillisecondsPerFrame"/>; when false it builds exactly <see cref="AsyncUnitsPerFrame"/> units a
    /// frame, so a load takes the same number of frames on every machine (a host on a manual clock).
    /// </summary>
    public bool AsyncBuildTimeBudget { get; set; } = true;

    /// <summary>When true (the default) asynchronous loads read and parse their files on a loading thread.</summary>
    public bool ParseOnLoadingThread { get; set; } = true;

    /// <summary>Raised after a scene's objects ran Awake and OnEnable, before their Start.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed and the scene forgotten.</summary>
    public event Action<Scene>? sceneUnloaded;

    void IWorldService.Attach(World owner)
    {
        world = owner;
        owner.AddSystem(FramePhase.Input, this);
    }

    /// <summary>
    /// Points the director at an assets folder: reads the build list (<c>scenes/build.json</c>, or another list
    /// under <c>scenes/</c>, whose scene paths are then relative to its own folder), sets <c>templates/</c> as the
    /// template folder (emptying the template cache) and takes the component types files may name.
    /// </summary>
    public void Configure(string assetsFolder, SceneTypeRegistry? componentTypes = null, string buildList = DefaultBuildList)
    {
        AssetsFolder = Path.GetFullPath(assetsFolder);
        scenesFolder = Path.Combine(AssetsFolder, "scenes");
        templates.Folder = Path.Combine(AssetsFolder, "templates");
        templates.Clear();
        types = componentTypes ?? SceneTypeRegistry.Default; // built here, at start, rather than on the first load
        buildListLabel = "scenes/" + buildList;
        if (!SceneFiles.TryResolve(scenesFolder, buildList, out var listFile, out var error))
        {
            EngineLog.Error("Could not load the scene build list: " + error);
            buildFolder = scenesFolder;
            BuildList = SceneBuildList.Empty;
            return;
        }
        buildFolder = Path.GetDirectoryName(listFile)!;
        BuildList = SceneBuildList.Load(listFile, buildListLabel);
    }

    /// <summary>Where the build list's entries are, as the logs name it (<c>scenes/build.json</c> unless configured otherwise).</summary>
    public string BuildListName => buildListLabel;

    private SceneTypeRegistry Types => types ??= SceneTypeRegistry.Default;

    private BuildServices Services(IReadOnlyDictionary<string, ParsedFile>? prefetched = null)
        => new(Types, templates, AssetResolver, RecordResolver) { Prefetched = prefetched };

    // ---- queries -------------------------------------------------------------------------------------------------

    /// <summary>The scene objects made at run time join.</summary>
    public Scene GetActiveScene() => world.ActiveScene;

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        world.SetActiveScene(scene);
        return ReferenceEquals(world.ActiveScene, scene);
    }

    /// <summary>Number of loaded scenes (the kept objects' scene not counted).</summary>
    public int sceneCount => world.LoadedScenes.Count;

    /// <summary>Number of scenes in the build list.</summary>
    public int sceneCountInBuildSettings => BuildList.Count;

    /// <summary>The loaded scene at a position in load order.</summary>
    public Scene GetSceneAt(int index) => world.LoadedScenes[index];

    /// <summary>The first loaded scene with the name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in world.LoadedScenes)
            if (s.name == name) return s;
        return null;
    }

    /// <summary>The first loaded scene with the build index, or null.</summary>
    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in world.LoadedScenes)
            if (s.buildIndex == buildIndex) return s;
        return null;
    }

    // ---- loading -------------------------------------------------------------------------------------------------

    /// <summary>Loads a scene of the build list now; null (with one Error) when it cannot be loaded.</summary>
    public Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(Request(buildIndex, mode, null));

    /// <summary>Loads a scene of the build list by name now; null (with one Error) when it cannot be loaded.</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(Request(name, mode, null));

    /// <summary>
    /// Loads a scene file under <c>scenes/</c> that the build list need not name (viewers and tools look at places
    /// this way); it gets build index -1 and its file name as its name. Null (with one Error) when it cannot be loaded.
    /// </summary>
    public Scene? LoadSceneFile(string relativePath, LoadSceneMode mode = LoadSceneMode.Single)
        => LoadNow(new PendingLoad(this, new SceneBuildEntry(-1, System.IO.Path.GetFileNameWithoutExtension(relativePath), relativePath), mode, null));

    /// <summary>Starts loading a scene of the build list over the coming frames.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Request(buildIndex, mode, new AsyncOperation()));

    /// <summary>Starts loading a scene of the build list by name over the coming frames.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Request(name, mode, new AsyncOperation()));

    /// <summary>Destroys a loaded scene's objects now and forgets it; false when it is not loaded.</summary>
    public bool UnloadScene(Scene scene)
    {
        if (!scene.isLoaded || !Contains(scene)) return false;
        world.UnloadScene(scene);
        RaiseUnloaded(scene);
        return true;
    }

    /// <summary>Unloads a loaded scene in the next frame; the operation fails when the scene is not loaded then.</summary>
    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation { scene = scene };
        queue.Add(new PendingUnload(this, scene, op));
        return op;
    }

    /// <summary>Unloads the first loaded scene with the build index in the next frame.</summary>
    public AsyncOperation UnloadSceneAsync(int buildIndex)
        => UnloadSceneAsync(GetSceneByBuildIndex(buildIndex) ?? new Scene($"#{buildIndex}", buildIndex) { isLoaded = false });

    /// <summary>Unloads the first loaded scene with the name in the next frame.</summary>
    public AsyncOperation UnloadSceneAsync(string name)
        => UnloadSceneAsync(GetSceneByName(name) ?? new Scene(name, -1) { isLoaded = false });

    /// <summary>True when a template of that path is built or its file is there; nothing is built or reported.</summary>
    public bool TemplateExists(string path) => templates.Exists(path);

    /// <summary>
    /// The template object of a file under <c>templates/</c> (".json" may be left off), built once and kept; null
    /// with one Error naming the file and place when it cannot be built. Instantiate it to use it.
    /// </summary>
    public GameObject? LoadTemplate(string path)
    {
        string? key = SceneFiles.TemplateKey(path);
        bool failedBefore = key != null && templates.HasFailed(key);
        if (templates.TryGet(path, Services(), out var root, out var error)) return root;
        if (!failedBefore) EngineLog.Error($"Could not load template '{path}': {error}");
        return null;
    }

    /// <summary>Advances the first queued operation; run by the world at the start of each frame.</summary>
    public void Tick(World owner)
    {
        if (queue.Count == 0) return;
        var head = queue[0];
        if (head.Advance()) queue.Remove(head);
    }

    /// <summary>Waits for the loading threads of queued loads (tests use it instead of sleeping).</summary>
    internal bool WaitForLoadingThreads(TimeSpan timeout)
    {
        foreach (var op in queue)
            if (op is PendingLoad { Reading: { } task } && !task.Wait(timeout)) return false;
        return true;
    }

    private bool Contains(Scene scene)
    {
        foreach (var s in world.LoadedScenes)
            if (ReferenceEquals(s, scene)) return true;
        return false;
    }

    private PendingLoad Request(int buildIndex, LoadSceneMode mode, AsyncOperation? op)
        => BuildList.TryGet(buildIndex, out var entry)
            ? new PendingLoad(this, entry, mode, op)
            : new PendingLoad(this, $"{buildIndex}", mode, op, $"{buildListLabel}: no scene with build index {buildIndex}");

    private PendingLoad Request(string name, LoadSceneMode mode, AsyncOperation? op)
        => BuildList.TryGet(name, out var entry)
            ? new PendingLoad(this, entry, mode, op)
            : new PendingLoad(this, $"'{name}'", mode, op, $"{buildListLabel}: no scene named '{name}'");

    private Scene? LoadNow(PendingLoad load)
    {
        load.RunToEnd();
        return load.Loaded;
    }

    private AsyncOperation Enqueue(PendingLoad load)
    {
        if (ParseOnLoadingThread) load.StartReading();
        queue.Add(load);
        return load.Operation!;
    }

    private Scene Activate(SceneBuildEntry entry, string label, List<GameObject> roots, LoadSceneMode mode)
    {
        Scene scene;
        if (mode == LoadSceneMode.Single)
        {
            scene = world.CreateScene(entry.Name, entry.BuildIndex, label, makeActive: true);
            var others = new List<Scene>();
            foreach (var s in world.LoadedScenes)
                if (!ReferenceEquals(s, scene)) others.Add(s);
            foreach (var s in others)
            {
                world.UnloadScene(s);
                RaiseUnloaded(s);
            }
        }
        else scene = world.CreateScene(entry.Name, entry.BuildIndex, label);

        world.AdoptIntoScene(roots, scene);
        EngineLog.Info($"Loaded scene '{entry.Name}' ({entry.BuildIndex}) from {label}, {mode}: {roots.Count} root objects");
        var handlers = sceneLoaded;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList())
                world.SafeInvoke(() => ((Action<Scene, LoadSceneMode>)d)(scene, mode), nameof(SceneDirector), nameof(sceneLoaded));
        return scene;
    }

    private void RaiseUnloaded(Scene scene)
    {
        var handlers = sceneUnloaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
            world.SafeInvoke(() => ((Action<Scene>)d)(scene), nameof(SceneDirector), nameof(sceneUnloaded));
    }

    // ---- queued operations ---------------------------------------------------------------------------------------

    private abstract class PendingOperation
    {
        /// <summary>Does this frame's share of the work; true when the operation is finished.</summary>
        public abstract bool Advance();
    }

    private sealed class PendingUnload(SceneDirector director, Scene scene, AsyncOperation op) : PendingOperation
    {
        public override bool Advance()
        {
            if (director.UnloadScene(scene)) op.Complete(null);
            else
            {
                string error = $"scene '{scene.name}' is not loaded";
                EngineLog.Error("Could not unload a scene: " + error);
                op.Complete(error);
            }
            return true;
        }
    }

    /// <summary>One scene load: read and parse, build in units, wait for activation, activate.</summary>
    private sealed class PendingLoad : PendingOperation
    {
        private const float ReadShare = 0.1f;
        private const float BuiltProgress = 0.9f;

        private readonly SceneDirector director;
        private readonly SceneBuildEntry? entry;
        private readonly string what;
        private readonly LoadSceneMode mode;
        private readonly string label = "";
        private readonly string? fullPath;
        private string? failure;
        private ParsedScene? parsed;
        private ObjectTreeBuilder? builder;

        public PendingLoad(SceneDirector director, SceneBuildEntry entry, LoadSceneMode mode, AsyncOperation? op)
        {
            this.director = director;
            this.entry = entry;
            this.mode = mode;
            Operation = op;
            what = $"'{entry.Name}' ({entry.BuildIndex})";
            if (director.scenesFolder == null || director.buildFolder == null)
            {
                label = "scenes/" + entry.Path;
                failure = "the assets folder is not set (SceneManager.Initialise)";
                return;
            }
            // A file the build list does not name (build index -1) is under the scenes folder; an entry is under its list's folder.
            string folder = entry.BuildIndex < 0 ? director.scenesFolder : director.buildFolder;
            if (!SceneFiles.TryResolve(folder, entry.Path, out var full, out var error)) failure = $"{director.buildListLabel}: {error}";
            else fullPath = full;
            label = fullPath != null
                ? "scenes/" + Path.GetRelativePath(director.scenesFolder, fullPath).Replace(Path.DirectorySeparatorChar, '/')
                : "scenes/" + entry.Path;
        }

        public PendingLoad(SceneDirector director, string what, LoadSceneMode mode, AsyncOperation? op, string failure)
        {
            this.director = director;
            this.what = what;
            this.mode = mode;
            Operation = op;
            this.failure = director.scenesFolder == null ? "the assets folder is not set (SceneManager.Initialise)" : failure;
        }

        public AsyncOperation? Operation { get; }

        public Task<ParsedScene>? Reading { get; private set; }

        public Scene? Loaded { get; private set; }

        public void StartReading()
        {
            if (failure != null || fullPath == null) return;
            // The thread sees only its own copies: the path, the folder and the template keys known now.
            string path = fullPath, name = label;
            string? folder = director.templates.Folder;
            var known = director.templates.KnownKeys();
            Reading = Task.Run(() => ParsedScene.Read(path, name, folder, known));
        }

        /// <summary>A synchronous load: everything now, whatever it costs.</summary>
        public void RunToEnd()
        {
            using var timing = StepTimes.Enabled ? StepTimes.Measure("load " + label) : default;
            try
            {
                if (failure == null) Read();
                if (failure == null) Build(int.MaxValue);
                if (failure == null) Loaded = director.Activate(entry!, label, builder!.Roots, mode);
            }
            catch (Exception e) { failure = Unexpected(e); }
            finally { parsed?.Dispose(); }
            if (failure != null) EngineLog.Error($"Could not load scene {what}: {failure}");
        }

        public override bool Advance()
        {
            using var timing = StepTimes.Enabled ? StepTimes.Measure("load step " + label) : default;
            try
            {
                if (failure == null && builder == null)
                {
                    if (Reading != null && !Reading.IsCompleted) return false;
                    Read();
                    Operation!.ReportProgress(ReadShare);
                }
                if (failure == null && !builder!.Finished)
                {
                    long deadline = director.AsyncBuildTimeBudget
                        ? Stopwatch.GetTimestamp() + (long)(director.AsyncMillisecondsPerFrame * Stopwatch.Frequency / 1000.0)
                        : long.MaxValue;
                    Build(Math.Max(1, director.AsyncUnitsPerFrame), deadline);
                    if (failure == null && !builder.Finished) return false;
                }
                if (failure == null)
                {
                    Operation!.ReportProgress(BuiltProgress);
                    if (!Operation.allowSceneActivation) return false;
                    Loaded = director.Activate(entry!, label, builder!.Roots, mode);
                }
            }
            catch (Exception e) { failure = Unexpected(e); }

            parsed?.Dispose();
            parsed = null;
            if (failure != null) EngineLog.Error($"Could not load scene {what}: {failure}");
            Operation!.scene = Loaded;
            Operation.Complete(failure);
            return true;
        }

        private void Read()
        {
            if (Reading != null)
            {
                parsed = Reading.IsFaulted ? null : Reading.Result;
                if (parsed == null) failure = $"{label}: reading failed: {Reading.Exception?.InnerException?.Message}";
            }
            else parsed = ParsedScene.Read(fullPath!, label, null, null);
            if (parsed == null) return;
            if (parsed.Scene.Document == null)
            {
                failure = parsed.Scene.Error;
                return;
            }
            var ctx = new BuildContext(label, director.Services(parsed.Templates));
            try { builder = new ObjectTreeBuilder(parsed.Scene.Document.RootElement, ctx, allowManyRoots: true, parsed.Units); }
            catch (SceneFormatException e) { failure = e.Message; }
        }

        private void Build(int budget, long deadline = long.MaxValue)
        {
            try
            {
                builder!.Step(budget, deadline);
                if (Operation != null && builder.TotalUnits > 0)
                    Operation.ReportProgress(ReadShare + (BuiltProgress - ReadShare) * builder.DoneUnits / builder.TotalUnits);
            }
            catch (SceneFormatException e) { failure = e.Message; }
        }

        private string Unexpected(Exception e) => $"{label}: {e.GetType().Name}: {e.Message}";
    }
}
