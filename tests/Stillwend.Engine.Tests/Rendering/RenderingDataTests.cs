/*
 * Checks the data that rendering works from: material instances, particles, primitive meshes,
 * decoded pictures and gradients. The tests build objects directly in a TestWorld, without scene
 * files, and particle systems are moved on by Simulate and not by frames. The picture tests share
 * one small PNG and damage copies of it, and count the warnings in the world's log.
 */
using System.Buffers.Binary;
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Tests.Rendering;

public class RenderingDataTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void ReadingMaterialMakesOneNamedInstanceAndSharedMaterialDoesNot()
    {
        var shared = new Material("Lit") { name = "Water" };
        var a = Primitives.CreateObject(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(PrimitiveType.Quad).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        Assert.Same(shared, b.sharedMaterial);
        // The first read of material makes the copy and puts it in the renderer's place, so later
        // reads of material and of sharedMaterial both give that copy. The other renderer keeps
        // the shared one.
        var own = a.material!;
        Assert.Equal("Water (Instance)", own.name);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void ParticlesAreDeterministicForASeed()
    {
        // Builds a new system with the same settings on each call and steps it by the same
        // amounts, so any difference must come from the random numbers.
        Particle[] Run()
        {
            var ps = new GameObject("p").AddComponent<ParticleSystem>();
            ps.main.startSpeed = new FloatRange(0.5f, 2f);
            ps.main.gravityModifier = 0.1f;
            ps.emission.bursts.Add(new ParticleSystem.Burst { time = 0.1f, count = 5 });
            ps.Simulate(0.5f);
            ps.Simulate(0.5f);
            var into = new Particle[ps.particleCount];
            ps.GetParticles(into);
            return into;
        }
        var first = Run();
        var second = Run();
        // Keeps the comparison below from passing on two empty arrays.
        Assert.True(first.Length > 5);
        Assert.Equal(first.Select(p => p.position), second.Select(p => p.position));
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndStopEmittingWhenStopped()
    {
        var ps = new GameObject("p").AddComponent<ParticleSystem>();
        ps.main.startLifetime = 1f;
        ps.emission.rateOverTime = 20;
        ps.Simulate(1f);
        // 20 a second for one second gives 20, with one either way for how the ends of the step
        // are counted.
        Assert.InRange(ps.particleCount, 19, 21);
        ps.Stop();
        // Just over the lifetime of 1 s, so even a particle born at the moment of stopping is
        // dead.
        ps.Simulate(1.01f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        // Stopping ends the steady emission but does not block particles asked for by hand.
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Quad)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void PrimitiveFacesWindClockwiseTowardsTheirNormals(PrimitiveType type)
    {
        var m = Primitives.Get(type);
        Assert.True(m.triangles.Length >= 6);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // A triangle without area, as can occur where a round shape closes at a pole, has no
            // direction to compare.
            if (face.LengthSquared() < 1e-12f) continue;
            // The three normals are added because on a round shape they differ from corner to
            // corner; their sum stands for the whole face.
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0, $"{type} triangle {i / 3}");
        }
    }

    [Fact]
    public void InsideOutSphereFacesInwards()
    {
        var m = Primitives.Get(PrimitiveType.InsideOutSphere);
        // The sphere is centred on the origin, so a vertex position points outwards and a normal
        // facing inwards gives a product of zero or less.
        Assert.All(Enumerable.Range(0, m.vertexCount), i => Assert.True(Vector3.Dot(m.vertices[i], m.normals[i]) <= 0));
    }

    [Fact]
    public void UndecodablePictureGivesOneWarningAndNoTexture()
    {
        Assert.Null(Texture2D.Decode([1, 2, 3, 4], "broken"));
        Assert.Single(t.Log, e => e.Message.Contains("broken"));
    }

    // A 3x2 RGBA picture of six different pixels, one of them half transparent.
    private static readonly byte[] SixPixels = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAG0lEQVR4nGP4z8DwHwwZ/v8HoQYg8Z9LRE4DAJ/HC9pQGCpIAAAAAElFTkSuQmCC");

    [Fact]
    public void APictureDecodedInTheBackgroundHasItsSizeAtOnceAndThePixelsOfADecodeHere()
    {
        var later = Texture2D.DecodeInBackground(SixPixels, "six")!;
        Assert.Equal((3, 2, "six"), (later.width, later.height, later.name));
        // Nothing waits explicitly for the background work, so reading Pixels has to yield the
        // finished picture, not a half-filled one.
        Assert.Equal(Texture2D.Decode(SixPixels, "six")!.Pixels, later.Pixels);
        Assert.Equal(new Color32(255, 255, 0, 128), (Color32)later.GetPixel(0, 1));
        Assert.DoesNotContain(t.Log, e => e.Message.Contains("'six'"));
    }

    [Fact]
    public void PicturesThatDoNotDecodeGiveOneWarningEachAndADamagedBodyStaysClearAtItsHeadersSize()
    {
        // A copy, as the array is static and shared with the other tests.
        var damaged = SixPixels.ToArray();
        // The compressed rows of the one data block, past its length and type.
        for (int i = 41; i < 41 + 27; i++) damaged[i] = 0xFF;
        Assert.Null(Texture2D.DecodeInBackground([1, 2, 3, 4], "not a picture"));
        // A header claiming a huge picture over six pixels' data is judged by the decoder at once, not left clear at that size.
        var huge = SixPixels.ToArray();
        // Width and height are big-endian numbers at bytes 16 and 20 of a PNG.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 5000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 5000);
        Assert.Null(Texture2D.DecodeInBackground(huge, "huge"));

        var clear = Texture2D.DecodeInBackground(damaged, "damaged")!;
        Assert.Equal((3, 2), (clear.width, clear.height));
        // Pixels is read before the log is checked, because the damage to the rows shows only once
        // they are decoded. The result is 24 zero bytes, four for each of six pixels.
        Assert.Equal(new byte[3 * 2 * 4], clear.Pixels);
        Assert.Single(t.Log, e => e.Message.Contains("not a picture"));
        Assert.Single(t.Log, e => e.Message.Contains("'damaged'"));
        Assert.Single(t.Log, e => e.Message.Contains("'huge'"));
    }

    [Fact]
    public void GradientBlendsBetweenKeys()
    {
        var g = new Gradient();
        // Colour and alpha have separate keys and run in opposite directions, black to white and
        // opaque to clear, so both are 0.5 halfway.
        g.SetKeys([new(Color.black, 0), new(Color.white, 1)], [new(1, 0), new(0, 1)]);
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 3);
        Assert.Equal(0.5f, mid.a, 3);
    }
}
