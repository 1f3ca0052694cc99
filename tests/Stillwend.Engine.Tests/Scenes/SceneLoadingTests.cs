/*
 * Checks how scenes are loaded, replaced, added and unloaded, both at once and over several
 * frames. Each test gets its own SceneBed, whose world is advanced by hand with Frame, so progress
 * and completion can be pinned to exact frames. Lifecycle order is read from the static SceneProbe
 * journal, which tests clear just before the step they examine. The nested Waiter covers the
 * coroutine side: it yields a load and notes the frame in which it resumed.
 */
using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Scenes;

namespace Stillwend.Engine.Tests.Scenes;

public class SceneLoadingTests : IDisposable
{
    private readonly SceneBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Gives the first position of the line, or -1 when it is absent; clearing the journal
    /// beforehand keeps calls from earlier loads out of the comparison.
    /// </summary>
    private static int At(string line) => SceneProbe.Journal.IndexOf(line);

    [Fact]
    public void SingleLoadsReplaceEveryLoadedSceneButKeptObjectsAndAdditiveLoadsJoinThem()
    {
        var loaded = new List<(string, LoadSceneMode)>();
        var unloaded = new List<string>();
        // Subscribed before the first load, so the list of unloaded scenes also catches the
        // world's initial "Untitled" scene.
        SceneManager.sceneLoaded += (s, m) => loaded.Add((s.name, m));
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);

        var start = SceneManager.LoadScene("Start");
        Assert.NotNull(start);
        Assert.Same(start, SceneManager.GetActiveScene());
        Assert.Equal(1, SceneManager.sceneCount); // the world's first, empty scene is gone
        Assert.Equal(["Sky", "Ground"], start.RootObjects.Select(r => r.name));
        Assert.Equal("scenes/start.json", start.path);

        // Two objects made alike: Kept is moved to the world's kept scene and must outlive the
        // single load below, while Spawned stays in Start and must go with it.
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        var spawned = new GameObject("Spawned");
        Assert.Same(start, spawned.scene);

        // The number is a build index, which the build list maps to Menu. An additive load leaves
        // Start active, so objects made afterwards still land there.
        var menu = SceneManager.LoadScene(1, LoadSceneMode.Additive)!;
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Same(start, SceneManager.GetActiveScene());
        Assert.Same(menu, SceneManager.GetSceneByName("Menu"));
        var spawnedLater = new GameObject("SpawnedLater");
        Assert.Same(start, spawnedLater.scene); // run-time objects join the active scene

        SceneProbe.Journal.Clear();
        var lake = SceneManager.LoadScene(38)!;
        // The kept scene is not counted: Start and Menu made two, and Lake alone makes one
        // although Kept is still alive elsewhere.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Same(lake, SceneManager.GetActiveScene());
        Assert.Equal((38, "Lake"), (SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().name));
        Assert.False(start.isLoaded);
        Assert.False(menu.isLoaded);
        Assert.True(kept.Alive());
        Assert.Same(bed.T.World.KeptScene, kept.scene);
        Assert.False(spawned.Alive());
        Assert.False(spawnedLater.Alive());
        Assert.True(At("Sky:OnDestroy") < At("Rig:Awake"), "the old scene goes before the new one wakes");
        Assert.Equal([("Start", LoadSceneMode.Single), ("Menu", LoadSceneMode.Additive), ("Lake", LoadSceneMode.Single)], loaded);
        // A single load unloads what it replaces in load order: Untitled went for Start, then
        // Start and Menu went for Lake.
        Assert.Equal(["Untitled", "Start", "Menu"], unloaded);

        var menuAgain = SceneManager.LoadScene("Menu", LoadSceneMode.Additive)!;
        // The unload is an operation that finishes with a frame, so its result is read only after
        // the world has advanced once.
        var unload = SceneManager.UnloadSceneAsync(menuAgain);
        bed.T.Frame();
        Assert.True(unload.isDone);
        Assert.Null(unload.error);
        Assert.False(menuAgain.isLoaded);
        Assert.Equal("Menu", unloaded[^1]);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(0, bed.T.Errors);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndIsDoneOnlyAfterTheNewObjectsAwoke()
    {
        SceneManager.LoadScene("Start");
        // The waiter must be kept, or the single load would destroy it along with Start and its
        // routine would never resume.
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        EngineObject.DontDestroyOnLoad(waiter);
        // A small budget spreads the load out: nine units at two a frame need at least five
        // frames, which the progress count below relies on.
        bed.Director.AsyncUnitsPerFrame = 2;
        SceneProbe.Journal.Clear();

        var op = SceneManager.LoadSceneAsync(39);
        var seenAtCompletion = new List<string>();
        // Copies the journal at the moment the event fires, which separates calls made before
        // completion from those that follow later in the frame.
        op.completed += o => seenAtCompletion.AddRange(SceneProbe.Journal);
        waiter.Wait(op);

        var progress = new List<float>();
        // The checks run before each frame, so they see the world only while the load is pending:
        // no new object is awake and Start is still active. The limit of 100 ends the loop if the
        // load never finishes.
        for (int i = 0; i < 100 && !op.isDone; i++)
        {
            Assert.DoesNotContain("L1:Awake", SceneProbe.Journal);
            Assert.Equal("Start", SceneManager.GetActiveScene().name);
            progress.Add(op.progress);
            bed.T.Frame();
        }

        Assert.True(op.isDone);
        Assert.Null(op.error);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Loader", op.scene!.name);
        Assert.Same(op.scene, SceneManager.GetActiveScene());
        Assert.True(progress.Count >= 5, "nine units at two a frame take several frames");
        // Comparing with the sorted copy proves that progress never falls; equal neighbours are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Contains(progress, p => p is > 0.1f and < 0.9f);
        Assert.Contains("L3a:Awake", seenAtCompletion);
        Assert.Contains("L4:OnEnable", seenAtCompletion);
        // Awake and OnEnable belong to activation and precede completion, while Start must not
        // have run yet when the event fires.
        Assert.DoesNotContain("L1:Start", seenAtCompletion);
        // The routine resumes in the very frame that completes the load, not one later, and finds
        // the new objects in place.
        Assert.Equal(bed.T.World.FrameCount, waiter.resumedAtFrame);
        Assert.True(waiter.sawLoadedObjects);
        Assert.Equal(0, bed.T.Errors);
    }

    [Fact]
    public void WithoutTheTimeBudgetALoadTakesTheSameFramesHoweverLittleTimeAFrameMayUse()
    {
        SceneManager.LoadScene("Start");
        bed.Director.AsyncUnitsPerFrame = 4;

        // Loads the same scene with the given limits and returns the frames it took. The unit
        // limit stays at four throughout, so differences between calls come from the time settings
        // alone.
        int FramesToLoad(bool timeBudget, double milliseconds)
        {
            bed.Director.AsyncBuildTimeBudget = timeBudget;
            bed.Director.AsyncMillisecondsPerFrame = milliseconds;
            var op = SceneManager.LoadSceneAsync(39);
            int frames = 0;
            while (!op.isDone && frames < 100)
            {
                bed.T.Frame();
                frames++;
            }
            Assert.True(op.isDone);
            return frames;
        }

        int unitsOnly = FramesToLoad(timeBudget: false, milliseconds: 0);
        // Zero and a billion milliseconds must give the same count, because the time limit is
        // ignored while the time budget is off.
        Assert.Equal(unitsOnly, FramesToLoad(timeBudget: false, milliseconds: 1e9));
        // A frame with no time to spare builds one unit when the time budget counts: nine units, nine frames at least.
        Assert.True(FramesToLoad(timeBudget: true, milliseconds: 0) > unitsOnly);
        Assert.Equal(0, bed.T.Errors);
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercentWithTheWorldUnchanged()
    {
        SceneManager.LoadScene("Start");
        var op = SceneManager.LoadSceneAsync("Lake");
        // Set before any frame runs, so the load cannot activate first. Thirty frames then give it
        // ample time to reach the hold.
        op.allowSceneActivation = false;
        bed.T.Frames(30);

        Assert.False(op.isDone);
        // Building ends at 0.9; the rest is reserved for activation, which is why one frame
        // suffices once it is allowed.
        Assert.Equal(0.9f, op.progress);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.DoesNotContain("Rig:Awake", SceneProbe.Journal);

        op.allowSceneActivation = true;
        bed.T.Frame();
        Assert.True(op.isDone);
        Assert.Equal("Lake", SceneManager.GetActiveScene().name);
        Assert.Contains("Rig:Awake", SceneProbe.Journal);
    }

    [Fact]
    public void ParsingOnALoadingThreadGivesTheSameScene()
    {
        bed.Director.ParseOnLoadingThread = true;
        var op = SceneManager.LoadSceneAsync("Lake");
        // Parsing takes real time rather than frames, so the test waits for the threads first;
        // otherwise the limit of five frames would depend on the machine's speed.
        Assert.True(bed.Director.WaitForLoadingThreads(TimeSpan.FromSeconds(10)));
        bed.RunUntilDone(op, maxFrames: 5);

        Assert.Null(op.error);
        Assert.Equal(["Rig", "Water", "Lamp A"], op.scene!.RootObjects.Select(r => r.name));
        Assert.Equal("Bulb", op.scene.RootObjects[2].transform.GetChild(0).name);
        Assert.Equal(0, bed.T.Errors);
    }

    /// <summary>
    /// The two rows fail at different steps: index 5 is not in the build list, while 68 is listed
    /// but its file does not exist.
    /// </summary>
    [Theory]
    [InlineData(5, "scenes/build.json: no scene with build index 5")]
    [InlineData(68, "scenes/broken.json: file not found")]
    public void AFailedAsyncLoadStillCompletesWithItsError(int buildIndex, string error)
    {
        SceneManager.LoadScene("Start");
        var op = SceneManager.LoadSceneAsync(buildIndex);
        bool completed = false;
        op.completed += _ => completed = true;
        bed.RunUntilDone(op, maxFrames: 3);

        // Failure still raises completed, so code waiting on the operation is not left hanging;
        // the error tells it apart from success, and the active scene stays as it was.
        Assert.True(completed);
        Assert.Equal(error, op.error);
        Assert.Null(op.scene);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        // The error is also logged exactly once; matching the end of the line leaves room for a
        // prefix.
        Assert.Single(bed.ErrorLines, l => l.EndsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void AnotherBuildListHasItsOwnIndicesAndPathsFromItsFolderAndTheApplicationsStaysAsItWas()
    {
        // Paths in a build list are relative to the list's own folder, so parts/moves.json becomes
        // scenes/module/parts/moves.json. The name Start and index 0 repeat those of the
        // application's list on purpose, to show that the two do not mix.
        bed.Write("scenes/module/build.json", """
            { "scenes": [
              { "index": 0, "name": "Start", "path": "first.json" },
              { "index": 2, "name": "Moves", "path": "parts/moves.json" } ] }
            """);
        bed.Write("scenes/module/first.json", """{ "name": "Module Start" }""");
        bed.Write("scenes/module/parts/moves.json", """{ "name": "Module Moves" }""");
        var module = new TestWorld();
        try
        {
            var director = SceneManager.Initialise(module.World, bed.Root, buildList: "module/build.json");
            // Keeps parsing off a thread, so the load below can finish within its five frames.
            director.ParseOnLoadingThread = false;

            Assert.Equal("Module Start", director.LoadScene(0)!.RootObjects.Single().name);
            var moves = director.LoadSceneAsync("Moves");
            for (int i = 0; i < 5 && !moves.isDone; i++) module.Frame();
            Assert.Equal("scenes/module/parts/moves.json", moves.scene!.path);
            // Index 1 is Menu in the application's list but missing from this one, so null shows
            // there is no fallback between lists.
            Assert.Null(director.LoadScene(1));
            Assert.Contains(module.Log, e => e.Message.EndsWith("scenes/module/build.json: no scene with build index 1", StringComparison.Ordinal));
        }
        finally { module.Dispose(); }

        // Hands the current world back to the bed before its director is used again; the same
        // indices must then give the application's scenes.
        bed.T.World.MakeCurrent();
        Assert.Equal("scenes/start.json", bed.Director.LoadScene(0)!.path);
        Assert.Equal("Menu", bed.Director.LoadScene(1)!.name);
    }

    /// <summary>A kept behaviour whose routine yields a load and notes when it resumed.</summary>
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays -1 until the routine resumes, which no real frame number can match.
        /// </summary>
        public int resumedAtFrame = -1;
        public bool sawLoadedObjects;

        public void Wait(AsyncOperation op) => StartRoutine(Run(op));

        private IEnumerator Run(AsyncOperation op)
        {
            yield return op;
            resumedAtFrame = Engine.Runtime.Time.frameCount;
            sawLoadedObjects = GameObject.Find("L3a") != null;
        }
    }
}
