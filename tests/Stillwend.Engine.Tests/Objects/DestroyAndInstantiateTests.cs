/*
 * Pins down how objects leave the world and how templates are copied into it. Tests build objects
 * carrying a Recorder, which writes "name:callback" entries to a static journal, then destroy or
 * instantiate and compare the journal with the expected order. Destroy has two steps, marking the
 * object dead at once and running its teardown callbacks in a later frame, so many tests assert
 * both before and after t.Frame(). The journal is shared, so the constructor empties it before
 * each test.
 */
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Objects;

public class DestroyAndInstantiateTests : IDisposable
{
    private readonly TestWorld t = new();

    public DestroyAndInstantiateTests() => Recorder.Journal.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Returns one object's callbacks in order, so "p:OnDestroy" gives "OnDestroy" for "p". The
    /// colon in the prefix keeps "p" from matching an object called "parent". FixedUpdate and
    /// LateUpdate are left out so the expected lists need not count them.
    /// </summary>
    private static List<string> Calls(string name) => Recorder.Journal.Where(s => s.StartsWith(name + ":")).Select(s => s[(name.Length + 1)..]).Where(c => c is not ("FixedUpdate" or "LateUpdate")).ToList();

    [Fact]
    public void DestroyStopsAtOnceAndTearsDownAtTheEndOfTheFrame()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Recorder>();
        var child = new GameObject("c");
        child.AddComponent<Recorder>();
        child.transform.SetParent(parent.transform);
        t.Frame();
        // Drops the entries from creation and the first frame, leaving only what the destruction
        // writes.
        Recorder.Journal.Clear();

        EngineObject.Destroy(parent);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        // Neither recorder is found, so lookups skip the child of a destroyed parent as well as
        // the parent itself.
        Assert.Null(EngineObject.FindFirst<Recorder>());
        Assert.Empty(Recorder.Journal); // teardown waits for the end of the frame
        t.Frame();
        Assert.Equal(["OnDisable", "OnDestroy"], Calls("p"));
        Assert.Equal(["OnDisable", "OnDestroy"], Calls("c"));
        Assert.Empty(t.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyDuringUpdateSkipsLaterUpdatesOfTheSameFrame()
    {
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.victim = victim;
        // the killer was added after the victim, so make it update first by ordering: destroy happens in killer's Start
        t.Frame();
        // The victim's Start ran but its Update did not: Killer's Start destroyed it before the
        // frame reached the updates. Its teardown still came within this same frame.
        Assert.DoesNotContain("Update", Calls("victim"));
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"], Calls("victim"));
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? victim;
        protected internal override void Start() => Destroy(victim);
    }

    [Fact]
    public void DelayedDestroyKeepsTheObjectUntilTheDelayPasses()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        EngineObject.Destroy(go, 1f);
        // 36 frames fall short of the one second delay, and the 40 that follow take the total of
        // 76 past it.
        t.Frames(36);
        Assert.True(go.IsAlive);
        t.Frames(40);
        Assert.False(go.IsAlive);
        Assert.Equal(["OnDisable", "OnDestroy"], Calls("a").TakeLast(2));
    }

    [Fact]
    public void DestroyImmediateRunsTeardownNowAndNothingAfterwards()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        t.Frame();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(["OnDisable", "OnDestroy"], Calls("a").TakeLast(2));
        // Taken after the teardown, so any callback in the next three frames would change the
        // count.
        int count = Recorder.Journal.Count;
        t.Frames(3);
        Assert.Equal(count, Recorder.Journal.Count);
        Assert.Empty(t.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // The component is gone from lookups before any frame has run, although its OnDisable and
        // OnDestroy come later.
        Assert.Null(go.GetComponent<Recorder>());
        t.Frame();
        Assert.True(go.IsAlive);
        // There is no Start, because the component was destroyed before its first frame.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], Calls("a"));
    }

    [Fact]
    public void InstantiateCopiesTheTreeRemapsInnerReferencesThenAwakes()
    {
        var template = GameObject.CreateTemplate("tpl");
        var a = template.AddComponent<Recorder>();
        var childGo = GameObject.CreateTemplate("kid");
        childGo.transform.SetParent(template.transform, false);
        childGo.transform.localPosition = new(0, 2, 0);
        var b = childGo.AddComponent<Recorder>();
        var outside = new GameObject("outside").AddComponent<Recorder>();
        // One reference points inside the copied tree and the other out of it, since copying must
        // redirect the first and keep the second.
        a.other = b;
        b.other = outside;
        Recorder.Journal.Clear();

        var copy = EngineObject.Instantiate(template);
        var ca = copy.GetComponent<Recorder>()!;
        var cb = copy.transform.GetChild(0).GetComponent<Recorder>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.other);        // inside the tree: the copy
        Assert.Same(outside, cb.other);   // outside the tree: unchanged
        Assert.Equal(new System.Numerics.Vector3(0, 2, 0), cb.transform.position);
        // The parent wakes fully before the child, and only the root's name gains "(Clone)". The
        // template adds no entries, as the journal was cleared after it was built.
        Assert.Equal(["tpl(Clone):Awake", "tpl(Clone):OnEnable", "kid:Awake", "kid:OnEnable"], Recorder.Journal);
        Assert.True(template.IsTemplate);
        Assert.Empty(template.GetComponent<Recorder>()!.other!.transform.Children); // template untouched
    }

    [Fact]
    public void InstantiatedCollectionsAreNotSharedWithTheTemplate()
    {
        var template = GameObject.CreateTemplate("tpl");
        template.AddComponent<Holder>().items.Add(1);
        var one = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        var two = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        // Changes one copy's list. If the copies or the template shared it, the checks below would
        // see [1, 2].
        one.items.Add(2);
        Assert.Equal([1], two.items);
        Assert.Equal([1], template.GetComponent<Holder>()!.items);
    }

    private sealed class Holder : Behaviour
    {
        public List<int> items = new();
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheLocalPose()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new(10, 0, 0);
        var template = GameObject.CreateTemplate("tpl");
        template.transform.localPosition = new(1, 0, 0);
        var copy = EngineObject.Instantiate(template, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The template's local x of 1 is kept under a parent at 10, giving a world x of 11.
        Assert.Equal(11f, copy.transform.position.X, 4);
    }

    [Fact]
    public void KeptObjectsMoveToTheKeptScene()
    {
        var go = new GameObject("keep");
        var child = new GameObject("child");
        child.transform.SetParent(go.transform);
        // Called on the child, yet the check below looks at the root: the whole tree moves to the
        // kept scene, not just the object passed in.
        EngineObject.DontDestroyOnLoad(child);
        Assert.Same(t.World.KeptScene, go.scene);
        // Unloading the scene the objects were created in shows that they no longer belong to it.
        t.World.UnloadScene(t.World.ActiveScene);
        Assert.True(go.IsAlive);
    }
}
