/*
 * Runs the headset behaviours for performance levels, staying awake and a lost connection, and
 * reads the results from the VR runtime, the app environment and the log. Inputs are set directly
 * on shared objects: the boundary flag on VrRuntime.Instance and the network state through
 * Reachability.Override. Frames must pass after each change before the result is checked, because
 * the behaviours react as the world steps.
 */
using Stillwend.Engine.Net;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;
using Stillwend.Engine.Scenes;
using Stillwend.Engine.Vr;

namespace Stillwend.Tests.SceneBehaviours;

public sealed class HeadsetBehaviourTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Matches "level" in any case but CPU and GPU in capitals only. The test compares two counts,
    /// so lines from start-up do not matter.
    /// </summary>
    private int LevelLines() => t.Log.Count(e => e.Message.Contains("level", StringComparison.OrdinalIgnoreCase) && (e.Message.Contains("CPU") || e.Message.Contains("GPU")));

    [Fact]
    public void TheLevelsRiseWhileTheBoundaryShowsWithinFourFramesAndAreWrittenOnlyOnAChange()
    {
        // The rig supplies the VR runtime manager; without one the levels stay at 4, as the next
        // test shows.
        new GameObject("rig").AddComponent<CameraRig>();
        new GameObject("tuning").AddComponent<qvOculusOptions>();
        var runtime = VrRuntime.Instance;
        t.Frames(8);
        Assert.Equal((4, 4), (runtime.Display.GpuLevel, runtime.Display.CpuLevel));
        Assert.Equal(TiledMultiResLevel.LMSHigh, runtime.Display.TiledMultiResLevel);
        Assert.Equal(72f, runtime.Display.DisplayFrequency);
        int written = LevelLines();
        t.Frames(40);
        // Forty frames with unchanged levels must add no line.
        Assert.Equal(written, LevelLines());

        runtime.GuardianBoundaryVisible = true;
        t.Frames(4);
        Assert.Equal((5, 5), (runtime.Display.GpuLevel, runtime.Display.CpuLevel));
        runtime.GuardianBoundaryVisible = false;
        t.Frames(4);
        Assert.Equal((4, 4), (runtime.Display.GpuLevel, runtime.Display.CpuLevel));
        Assert.DoesNotContain(t.Log, e => e.Message.Contains("no VR runtime manager", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutARigTheLevelsStayAtFourAndTheDisplayIsKeptAwake()
    {
        new GameObject("tuning").AddComponent<qvOculusOptions>();
        new GameObject("awake").AddComponent<qvScreenStayAwake>();
        // The boundary would raise the levels to 5 if a rig were present, so staying at 4 is down
        // to the missing manager.
        VrRuntime.Instance.GuardianBoundaryVisible = true;
        t.Frames(12);
        Assert.Equal((4, 4), (VrRuntime.Instance.Display.GpuLevel, VrRuntime.Instance.Display.CpuLevel));
        Assert.Single(t.Log, e => e.Message == "qvOculusOptions: no VR runtime manager, levels stay at 4");
        Assert.Equal(AppEnvironment.NeverSleep, t.World.App.SleepTimeout);
        Assert.True(t.World.App.KeepScreenAwake);
        // Overwriting the timeout shows that the behaviour sets it again while running, not just
        // at its start.
        t.World.App.SleepTimeout = 30;
        t.Frames(120);
        Assert.Equal(AppEnvironment.NeverSleep, t.World.App.SleepTimeout);
    }

    [Fact]
    public void ALostConnectionLeavesForTheTimeOutSceneOnceInTheLifeOfTheBehaviour()
    {
        var director = SceneManager.Initialise(t.World, Places.PlaceBed.Assets, AppContent.SceneTypes);
        // Parsing off the loading thread keeps the scene load within the few frames the test
        // counts.
        director.ParseOnLoadingThread = false;
        var watcher = new GameObject("watcher");
        // The watcher has to outlive the load of the time-out scene, or the second loss would have
        // nothing to react to it.
        EngineObject.DontDestroyOnLoad(watcher);
        watcher.AddComponent<qvNoInternetTimeout>();
        int Loads() => t.Log.Count(e => e.Message.StartsWith("Loaded scene 'TimeOut' (41)", StringComparison.Ordinal));
        try
        {
            // Two outages with a reconnection between them: the load count is 1 after the first
            // and must still be 1 after the second.
            foreach (var (reach, frames) in new[] { (NetworkReachability.ReachableViaLocalAreaNetwork, 5), (NetworkReachability.NotReachable, 6),
                (NetworkReachability.ReachableViaLocalAreaNetwork, 3), (NetworkReachability.NotReachable, 6) })
            {
                // The override is static and outlasts the test's world, so the finally block
                // clears it even when an assertion fails.
                Reachability.Override = reach;
                t.Frames(frames);
                if (reach != NetworkReachability.NotReachable) continue;
                Assert.Equal(1, Loads());
                Assert.Equal(qvNoInternetTimeout.TimeOutScene, SceneManager.GetActiveScene().name);
            }
        }
        finally { Reachability.Override = null; }
        Assert.True(watcher.Alive());
        Assert.Equal(0, t.Errors);
    }
}
