/*
 * Checks how a transform converts angles, combines parent and child poses, aims at a point and
 * passes activity down the hierarchy. xUnit builds a new instance of the class for each case, so
 * each runs in its own TestWorld, which Dispose closes. Vector results are compared through Near,
 * because rotations go through floating-point trigonometry. No test here steps a frame: poses and
 * enable calls must be right as soon as a property or parent is set.
 */
using System.Numerics;
using Stillwend.Engine.Objects;

namespace Stillwend.Engine.Tests.Objects;

public class TransformTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Unrotated forward is +Z. A yaw of 90 turns it to +X, and a positive pitch of 90 tips it down
    /// to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForward(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject();
        go.transform.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.transform.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, 370, 0)]
    [InlineData(0, -45, 0)]
    [InlineData(80, 200, 350)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var go = new GameObject();
        go.transform.localEulerAngles = new Vector3(x, y, z);
        var back = go.transform.localEulerAngles;
        // Floats near 360 lie about 3e-5 apart, so the upper bound still rejects a returned 360
        // that should have wrapped to 0.
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 360f - 1e-4f));
        var again = new GameObject();
        again.transform.localEulerAngles = back;
        // Different angle triples can describe one rotation, so the quaternions are compared
        // instead; q and -q are the same rotation, hence a dot product near 1 or -1.
        Assert.True(Quaternion.Dot(go.transform.localRotation, again.transform.localRotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void WorldPoseFollowsTheParentChainAndStaysWhenReparented()
    {
        var parent = new GameObject("p");
        parent.transform.position = new(5, 0, 0);
        parent.transform.eulerAngles = new(0, 90, 0);
        parent.transform.localScale = new(2, 2, 2);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new(0, 0, 1);
        // Scale comes first, then rotation, then translation: (0,0,1) becomes (0,0,2), the yaw
        // turns it to (2,0,0), and the parent's position makes it (7,0,0).
        Near(new Vector3(7, 0, 0), child.transform.position);
        Near(new Vector3(7, 0, 0), parent.transform.TransformPoint(new Vector3(0, 0, 1)));

        parent.transform.position = new(0, 1, 0); // cached matrices marked dirty down the tree
        Near(new Vector3(2, 1, 0), child.transform.position);

        var world = child.transform.position;
        child.transform.SetParent(null, worldPositionStays: true);
        Near(world, child.transform.position);
        // With no parent left, the child's own scale has to take over the factor 2 it used to
        // inherit.
        Near(new Vector3(2, 2, 2), child.transform.localScale);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var go = new GameObject();
        go.transform.position = new(1, 1, 1);
        go.transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, go.transform.forward);
        go.transform.LookAt(new Vector3(4, 5, 1));
        // The offset from (1,1,1) to (4,5,1) is (3,4,0), which normalises to (0.6, 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), go.transform.forward);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBack()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        var r = go.AddComponent<Recorder>();
        // Drops the calls made while the component was added, so the final list holds just what
        // the two SetParent calls cause.
        Recorder.Journal.Clear();
        go.transform.SetParent(off.transform);
        Assert.False(r.isActiveAndEnabled);
        go.transform.SetParent(null);
        Assert.Equal(["go:OnDisable", "go:OnEnable"], Recorder.Journal);
    }
}
