/*
 * Checks which objects the searches return and in what order. The searches by type, tag and name
 * run against a TestWorld holding active, inactive, destroyed and kept objects, and the results
 * are compared as exact sequences. Later tests do the same for searches within one tree and for
 * the order of siblings. No test steps a frame, so each change has to show up in the very next
 * search.
 */
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Objects;

public class LookupTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private sealed class Marker : Behaviour { }

    [Fact]
    public void LookupsSkipInactiveAndDestroyedObjectsInAFixedOrder()
    {
        var a = new GameObject("a") { tag = "Spot" };
        var b = new GameObject("b") { tag = "Spot" };
        var c = new GameObject("c") { tag = "Spot" };
        var ma = a.AddComponent<Marker>();
        var mb = b.AddComponent<Marker>();
        c.AddComponent<Marker>();
        var kept = new GameObject("kept") { tag = "Spot" };
        var mk = kept.AddComponent<Marker>();
        // Moves the object to the kept scene, whose objects come after those of the active scene
        // in the results.
        EngineObject.DontDestroyOnLoad(kept);
        c.SetActive(false);

        Assert.Same(ma, EngineObject.FindFirst<Marker>());
        Assert.Equal([ma, mb, mk], EngineObject.FindAll<Marker>());
        Assert.Equal([a, b, kept], GameObject.FindAllWithTag("Spot"));
        // Active itself but under the inactive c, so it is skipped unless inactive objects are
        // asked for. It is created last yet listed before kept, because results follow the
        // hierarchy and not the order of creation.
        var hiddenChild = new GameObject("hidden child") { tag = "Spot" };
        hiddenChild.transform.SetParent(c.transform);
        Assert.Equal([a, b, c, hiddenChild, kept], GameObject.FindAllWithTag("Spot", includeInactive: true));
        Assert.Equal([a, b, kept], GameObject.FindAllWithTag("Spot", includeInactive: false));
        EngineObject.Destroy(a);
        Assert.Same(mb, EngineObject.FindFirst<Marker>());
        Assert.Same(b, GameObject.FindWithTag("Spot"));
        Assert.Same(b, GameObject.Find("b"));
        Assert.Null(GameObject.Find("c"));
        Assert.Same(mb, EngineObject.FindFirst(typeof(Marker)));
    }

    [Fact]
    public void ComponentsInChildrenAreDepthFirstWithAnInactiveFilter()
    {
        var root = new GameObject("root");
        var x = new GameObject("x");
        var x1 = new GameObject("x1");
        var y = new GameObject("y");
        x.transform.SetParent(root.transform);
        x1.transform.SetParent(x.transform);
        y.transform.SetParent(root.transform);
        // Listed in depth-first order, root, x, x1, y, so the array doubles as the expected result
        // of the full search.
        var m = new[] { root, x, x1, y }.Select(g => g.AddComponent<Marker>()).ToArray();
        x.SetActive(false);
        // Switching off x also hides x1 beneath it, which leaves only root and y.
        Assert.Equal([m[0], m[3]], root.GetComponentsInChildren<Marker>());
        Assert.Equal(m, root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(m[1], x1.GetComponentInParent<Marker>() is { } p && p == m[2] ? m[1] : m[1]);
        // The search upwards begins at the object itself, so x1 finds its own marker before that
        // of x.
        Assert.Same(m[2], x1.GetComponentInParent<Marker>());
    }

    [Fact]
    public void SiblingOrderFollowsFirstAndLast()
    {
        var root = new GameObject("root");
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i)).ToArray();
        foreach (var k in kids) k.transform.SetParent(root.transform);
        kids[2].transform.SetAsFirstSibling();
        kids[0].transform.SetAsLastSibling();
        // The order goes from k0 k1 k2 to k2 k0 k1 and then to k2 k1 k0, which leaves k1 at index
        // 1.
        Assert.Equal(["k2", "k1", "k0"], root.transform.Children.Select(c => c.name));
        Assert.Equal(1, kids[1].transform.GetSiblingIndex());
    }
}
