/*
 * Fixes the order and timing in which the world calls a behaviour's callbacks: waking, starting,
 * updating, fixed steps, enabling and application events. Most tests attach a Recorder, step
 * frames through TestWorld and compare its journal entries for one object name with an exact list.
 * Small private behaviours cover what a Recorder can't, such as spawning during an update or
 * throwing from one. The journal is static, so the constructor clears it before each test.
 */
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Objects;

public class LifecycleTests : IDisposable
{
    private readonly TestWorld t = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Keeps every callback, fixed and late updates included. Tests whose frames may contain a
    /// fixed step filter that out themselves.
    /// </summary>
    private static List<string> Calls(string name) => Recorder.Journal.Where(s => s.StartsWith(name + ":")).Select(s => s[(name.Length + 1)..]).ToList();

    [Fact]
    public void AddComponentRunsAwakeAndOnEnableBeforeReturningAndStartBeforeFirstUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], Calls("a"));
        t.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Calls("a"));
    }

    [Fact]
    public void ObjectMadeDuringAFrameStartsInTheNextFrame()
    {
        // The spawner makes the child in its second Update. Frame 1 therefore shows nothing, frame
        // 2 shows only Awake and OnEnable, and frame 3 brings Start and the first updates.
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        t.Frame();
        Assert.Empty(Calls("child"));
        t.Frame();
        Assert.Equal(["Awake", "OnEnable"], Calls("child").Take(2));
        Assert.DoesNotContain("Update", Calls("child"));
        t.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Calls("child").Where(c => c != "FixedUpdate"));
        Assert.NotNull(spawner.made);
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? made;
        private int frames;

        protected internal override void Update()
        {
            if (++frames == 2) { made = new GameObject("child"); made.AddComponent<Recorder>(); }
        }
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        t.Frame();
        Assert.Empty(Calls("a"));
        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Calls("a"));
        go.SetActive(false);
        go.SetActive(true);
        // The second activation repeats OnEnable but not Awake, which runs once per component.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], Calls("a"));
    }

    [Fact]
    public void EnabledFlagFiresEnableAndDisableAndGatesUpdate()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        t.Frame();
        r.enabled = false;
        t.Frame();
        r.enabled = true;
        t.Frame();
        var calls = Calls("a").Where(c => c is not ("LateUpdate" or "FixedUpdate")).ToList();
        // Three frames give two Updates, since the disabled one adds none. Enabling again doesn't
        // repeat Start.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"], calls);
    }

    [Fact]
    public void DisabledComponentStillAwakesButStartsOnlyOnceEnabled()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.enabled = false;
        go.SetActive(true);
        t.Frames(2);
        // Awake depends on the object being active, not on the enabled flag. OnEnable and Start
        // wait for the flag, even over two frames.
        Assert.Equal(["Awake"], Calls("a"));
        r.enabled = true;
        t.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Calls("a").Where(c => c != "FixedUpdate"));
    }

    [Fact]
    public void FixedUpdateRunsAtFiftyHertzAndCapsCatchUp()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // A frame of no length gets the first frame out of the way without adding time, so the 50
        // frames of 0.02 seconds come to exactly 50 steps.
        t.Frame(0.0);
        t.Frames(50, 0.02);
        Assert.Equal(50, Calls("a").Count(c => c == "FixedUpdate"));
        Recorder.Journal.Clear();
        // Raised above the 5 second stall so that the limit on frame time does not shorten it.
        // About 250 steps would then be due, and the cap on steps is what holds the count down.
        t.World.MaximumDeltaTime = 10;
        t.Frame(5.0); // a stall
        Assert.Equal(t.World.MaxFixedStepsPerFrame, Calls("a").Count(c => c == "FixedUpdate"));
        Recorder.Journal.Clear();
        t.Frame(0.02);
        // A single step shows that the time left over from the stall was dropped and not carried
        // into later frames.
        Assert.Equal(1, Calls("a").Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void ThrowingUpdateIsLoggedOncePerSecondAndTheFrameGoesOn()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Recorder>();
        t.Frames(72);
        Assert.Equal(72, Calls("good").Count(c => c == "Update"));
        // The update throws in all 72 frames, but logging is limited to one per second. The range
        // allows a second entry in case the run crosses into the next second.
        Assert.InRange(t.Errors, 1, 2);
        Assert.Contains(t.Log, e => e.Message.Contains("Thrower") && e.Message.Contains("bad"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ApplicationEventsReachActiveBehaviours()
    {
        var a = new GameObject("a").AddComponent<FocusListener>();
        var b = new GameObject("b").AddComponent<FocusListener>();
        b.gameObject.SetActive(false);
        t.World.SendApplicationFocus(false);
        t.World.SendApplicationPause(true);
        t.World.SendApplicationQuit();
        // Sent twice on purpose: the expected list has a single "quit", so the repeat is not
        // passed on.
        t.World.SendApplicationQuit();
        Assert.Equal(["focus:False", "pause:True", "quit"], a.seen);
        Assert.Empty(b.seen);
    }

    private sealed class FocusListener : Behaviour
    {
        public readonly List<string> seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => seen.Add("focus:" + hasFocus);
        protected internal override void OnApplicationPause(bool paused) => seen.Add("pause:" + paused);
        protected internal override void OnApplicationQuit() => seen.Add("quit");
    }
}
