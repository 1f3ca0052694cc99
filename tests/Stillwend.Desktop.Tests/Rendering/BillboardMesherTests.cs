/*
 * Checks the geometry that BillboardMesher writes for particles and lines. Each test builds a
 * component on a game object, passes it with a matrix and camera data to the mesher, and reads the
 * vertices back from a shared VertexBuffer field. The return value is the number of particles or
 * line points drawn, which is 0 when nothing is written.
 */
using System.Numerics;
using Stillwend.Desktop.Rendering.Batching;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Desktop.Tests.Rendering;

public sealed class BillboardMesherTests : IDisposable
{
    private readonly DesktopWorld t = new();
    private readonly VertexBuffer vb = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The rows vary the simulation space and the rotation. In local space the object's offset of
    /// 10 must move the particle, so its centre is (10, 1, 5).
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f, 0f)]
    [InlineData(ParticleSimulationSpace.World, 0f, 90f)]
    public void ParticlesAreQuadsFacingTheCamera(ParticleSimulationSpace space, float offsetX, float rotation)
    {
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(offsetX, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.main.simulationSpace = space;
        ps.SetParticles([new Particle { position = new Vector3(0, 1, 5), startSize = 2f, startColor = Color.red, startLifetime = 1, remainingLifetime = 1, rotation = rotation }], 1);

        // The camera's right and up axes are X and Y, so the quad must lie in a plane of constant
        // Z.
        int n = BillboardMesher.Particles(ps, go.transform.localToWorldMatrix, Vector3.UnitX, Vector3.UnitY, vb);

        Assert.Equal(1, n);
        Assert.Equal(4, vb.VertexCount);
        Assert.Equal(6, vb.IndexCount);
        var centre = new Vector3(space == ParticleSimulationSpace.Local ? offsetX : 0, 1, 5);
        for (int i = 0; i < 4; i++)
        {
            var d = vb.Positions[i] - centre;
            Assert.Equal(0f, d.Z, 4); // in the camera's plane
            Assert.Equal(MathF.Sqrt(2f), d.Length(), 3); // corners of a 2 by 2 quad
            Assert.Equal(new Color32(255, 0, 0, 255), vb.Colors[i]);
        }
        // A turn of 90 degrees moves each corner onto another, so distances still hold but the
        // order of the corners does not. Only the unrotated rows can name the first vertex.
        if (rotation == 0) Assert.Equal(centre + new Vector3(-1, -1, 0), vb.Positions[0]);
    }

    [Fact]
    public void ALineIsAStripAcrossTheViewWhoseWidthAndColourFollowItsLength()
    {
        var go = new GameObject("Line");
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPositions([new Vector3(0, 0, 5), new Vector3(1, 0, 5), new Vector3(3, 0, 5)]);
        line.startWidth = 0.2f;
        line.endWidth = 0.8f;
        line.startColor = Color.black;
        line.endColor = Color.white;

        int n = BillboardMesher.Line(line, go.transform.localToWorldMatrix, Vector3.Zero, vb);

        Assert.Equal(3, n);
        // Each point gives two vertices, and each of the two stretches between points gives two
        // triangles: 2 * 2 * 3 = 12 indices.
        Assert.Equal(6, vb.VertexCount);
        Assert.Equal(12, vb.IndexCount);
        // Camera at the origin, line along +X in front of it: the strip spreads vertically.
        Assert.Equal(0.2f, Vector3.Distance(vb.Positions[0], vb.Positions[1]), 3);
        Assert.Equal(0.4f, Vector3.Distance(vb.Positions[2], vb.Positions[3]), 3); // a third of the way along
        Assert.Equal(0.8f, Vector3.Distance(vb.Positions[4], vb.Positions[5]), 3);
        Assert.Equal(0f, vb.Positions[2].X - 1f, 3);
        // Width and colour follow distance, not point number. The middle point is 1 along a length
        // of 3, so the width is 0.2 + 0.6 / 3 = 0.4 and the colour is 255 / 3 = 85; going by point
        // number would give half.
        Assert.Equal((byte)85, vb.Colors[2].r);
        Assert.Equal((byte)255, vb.Colors[5].r);
    }

    /// <summary>
    /// A single point has no direction to spread a strip across, so the buffer must stay empty as
    /// well as the count being 0.
    /// </summary>
    [Fact]
    public void ALineWithFewerThanTwoPointsDrawsNothing()
    {
        var line = new GameObject("Dot").AddComponent<LineRenderer>();
        line.positionCount = 1;
        Assert.Equal(0, BillboardMesher.Line(line, Matrix4x4.Identity, Vector3.Zero, vb));
        Assert.Equal(0, vb.VertexCount);
    }
}
