using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>The things a <see cref="Scatter"/> places.</summary>
public enum ScatterShape
{
    /// <summary>A conifer: a short trunk under three stacked cones.</summary>
    Pine = 0,
    /// <summary>A palm: a slender, curving trunk under a crown of long drooping fronds.</summary>
    Palm = 10,
    /// <summary>A broadleaf tree: a trunk under a rounded, uneven crown.</summary>
    RoundTree = 1,
    /// <summary>A low, uneven stone.</summary>
    Rock = 2,
    /// <summary>A tuft of thin blades: grass, or reeds when tall.</summary>
    Grass = 3,
}

/// <summary>Where a <see cref="Scatter"/> put one thing: its foot in world space, its size and how far it reaches sideways from its foot.</summary>
public readonly record struct ScatterPlacement(Vector3 Position, float Size, float Reach);

/// <summary>
/// Trees, rocks or grass scattered over an area (see <see cref="ScatterArea"/>). Colours come as vertex colours, so
/// one material draws them all.
/// </summary>
public sealed class Scatter : ScatterArea
{
    public Scatter()
    {
        count = 30;
        areaSize = new(100, 100);
        size = new(4f, 9f);
        color = new(0.08f, 0.12f, 0.12f);
        colorAlt = new(0.10f, 0.14f, 0.11f);
        trunkColor = new(0.09f, 0.07f, 0.07f);
        lean = 3f;
    }

    public ScatterShape shape { get; set; } = ScatterShape.Pine;

    /// <summary>How far each thing sinks into the ground, in metres.</summary>
    public float sink { get; set; } = 0.1f;

    /// <summary>Each placed thing, in world space as placed at Awake (paths and views keep clear of these).</summary>
    public IReadOnlyList<ScatterPlacement> Placements => placements;

    private readonly List<ScatterPlacement> placements = new();

    /// <inheritdoc/>
    protected override float FootDepth => sink;

    /// <inheritdoc/>
    protected override string ShapeName => shape.ToString();

    /// <inheritdoc/>
    protected override void ClearPlacements() => placements.Clear();

    /// <inheritdoc/>
    private protected override void BuildThing(MeshBuilder b, Matrix4x4 place, float s, Color foliage, int shapeSeed)
    {
        switch (shape)
        {
            case ScatterShape.Pine: Pine(b, place, s, foliage, shapeSeed); break;
            case ScatterShape.Palm: ScatterPalm.Build(b, place, s, foliage, trunkColor, shapeSeed); break;
            case ScatterShape.RoundTree: RoundTree(b, place, s, foliage, shapeSeed); break;
            case ScatterShape.Rock: Rock(b, place, s, foliage, shapeSeed); break;
            default: Grass(b, place, s, foliage, shapeSeed); break;
        }
    }

    /// <inheritdoc/>
    protected override void Keep(Vector3 groundPoint, float s)
        => placements.Add(new ScatterPlacement(transform.TransformPoint(groundPoint - new Vector3(0, sink, 0)), s, Reach(s) * transform.lossyScale.X));

    // How far a thing of this shape and size reaches sideways from its foot, lean included.
    private float Reach(float s)
    {
        float leanReach = MathF.Sin(Math.Clamp(lean, 0f, 60f) * MathF.PI / 180f) * 1.42f;
        return shape switch
        {
            ScatterShape.Pine => s * (0.34f + leanReach),
            ScatterShape.Palm => s * (ScatterPalm.Reach + leanReach),
            ScatterShape.RoundTree => s * (0.5f + leanReach),
            ScatterShape.Rock => s * (0.68f + 0.5f * leanReach),
            _ => s * (0.52f + leanReach),
        };
    }

    // ---- shapes: all in a thing's own space, y up from its foot -------------------------------------------------

    private void Pine(MeshBuilder b, Matrix4x4 m, float h, Color foliage, int shapeSeed)
    {
        Prism(b, m, 6, 0.035f * h, 0.022f * h, 0, 0.3f * h, trunkColor);
        var random = new System.Random(shapeSeed);
        for (int tier = 0; tier < 3; tier++)
        {
            float bottom = (0.16f + 0.24f * tier) * h;
            float top = tier == 2 ? h : bottom + (0.46f - 0.04f * tier) * h;
            float radius = (0.30f - 0.07f * tier) * h * (0.9f + 0.2f * (float)random.NextDouble());
            var shade = foliage * (0.85f + 0.12f * tier);
            shade.a = 1;
            Cone(b, m, 7, radius, bottom, top, shade, (float)random.NextDouble());
        }
    }

    private void RoundTree(MeshBuilder b, Matrix4x4 m, float h, Color foliage, int shapeSeed)
    {
        Prism(b, m, 6, 0.045f * h, 0.03f * h, 0, 0.5f * h, trunkColor);
        var random = new System.Random(shapeSeed);
        float r = 0.28f * h;
        Blob(b, Matrix4x4.CreateScale(r, r * 0.85f, r) * Matrix4x4.CreateTranslation(0, 0.68f * h, 0) * m, foliage, shapeSeed, 0.22f);
        float side = ((float)random.NextDouble() - 0.5f) * 0.3f * h;
        var second = foliage * 1.08f;
        second.a = 1;
        Blob(b, Matrix4x4.CreateScale(r * 0.7f) * Matrix4x4.CreateTranslation(side, 0.55f * h, 0.12f * h) * m, second, shapeSeed + 1, 0.22f);
    }

    private static void Rock(MeshBuilder b, Matrix4x4 m, float s, Color stone, int shapeSeed)
        => Blob(b, Matrix4x4.CreateScale(s * 0.5f, s * 0.3f, s * 0.42f) * Matrix4x4.CreateTranslation(0, s * 0.08f, 0) * m, stone, shapeSeed, 0.3f);

    private static void Grass(MeshBuilder b, Matrix4x4 m, float h, Color blade, int shapeSeed)
    {
        var random = new System.Random(shapeSeed);
        for (int i = 0; i < 5; i++)
        {
            float a = (float)random.NextDouble() * MathF.Tau;
            float bladeHeight = h * (0.6f + 0.4f * (float)random.NextDouble());
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var across = new Vector3(-dir.Z, 0, dir.X) * (0.02f + 0.015f * h);
            var foot = dir * 0.05f;
            var tip = foot + dir * bladeHeight * 0.25f + new Vector3(0, bladeHeight, 0);
            var shade = blade * (0.8f + 0.4f * (float)random.NextDouble());
            shade.a = 1;
            var p0 = Vector3.Transform(foot - across, m);
            var p1 = Vector3.Transform(foot + across, m);
            var p2 = Vector3.Transform(tip, m);
            var normal = Vector3.TransformNormal(dir, m);
            // Both sides, so a blade never vanishes edge-on or from behind.
            b.Triangle(p0, p2, p1, shade, normal);
            b.Triangle(p0, p2, p1, shade, -normal);
        }
    }

    private static void Prism(MeshBuilder b, Matrix4x4 m, int sides, float r0, float r1, float y0, float y1, Color c)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p00 = Vector3.Transform(d0 * r0 + new Vector3(0, y0, 0), m);
            var p10 = Vector3.Transform(d1 * r0 + new Vector3(0, y0, 0), m);
            var p01 = Vector3.Transform(d0 * r1 + new Vector3(0, y1, 0), m);
            var p11 = Vector3.Transform(d1 * r1 + new Vector3(0, y1, 0), m);
            var outward = Vector3.TransformNormal(d0 + d1, m);
            b.Triangle(p00, p01, p10, c, outward);
            b.Triangle(p10, p01, p11, c, outward);
        }
    }

    private static void Cone(MeshBuilder b, Matrix4x4 m, int sides, float r, float y0, float y1, Color c, float turn)
    {
        var tip = Vector3.Transform(new Vector3(0, y1, 0), m);
        var centre = Vector3.Transform(new Vector3(0, y0, 0), m);
        var down = Vector3.TransformNormal(-Vector3.UnitY, m);
        var under = c * 0.7f;
        under.a = 1;
        for (int i = 0; i < sides; i++)
        {
            float a0 = (i + turn) * MathF.Tau / sides, a1 = (i + 1 + turn) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = Vector3.Transform(d0 * r + new Vector3(0, y0, 0), m);
            var p1 = Vector3.Transform(d1 * r + new Vector3(0, y0, 0), m);
            b.Triangle(p0, tip, p1, c, Vector3.TransformNormal(d0 + d1, m));
            b.Triangle(p0, centre, p1, under, down);
        }
    }

    /// <summary>A rounded lump: an octahedron split once, its corners pushed in and out by noise.</summary>
    internal static void Blob(MeshBuilder b, Matrix4x4 m, Color c, int shapeSeed, float roughness)
    {
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];
        float off = (shapeSeed & 0xFFFF) * 0.013f;
        for (int half = 0; half < 2; half++)
        {
            var pole = half == 0 ? Vector3.UnitY : -Vector3.UnitY;
            for (int i = 0; i < 4; i++)
            {
                var a = axes[i];
                var d = axes[(i + 1) % 4];
                var ab = Vector3.Normalize(pole + a);
                var bd = Vector3.Normalize(a + d);
                var da = Vector3.Normalize(d + pole);
                Face(pole, ab, da);
                Face(ab, a, bd);
                Face(da, bd, d);
                Face(ab, bd, da);
            }
        }

        void Face(Vector3 p, Vector3 q, Vector3 r)
        {
            var centre = Vector3.Normalize(p + q + r);
            float light = 0.9f + 0.2f * centre.Y;
            var shade = c * light;
            shade.a = 1;
            b.Triangle(Corner(p), Corner(q), Corner(r), shade, Vector3.TransformNormal(centre, m));
        }

        Vector3 Corner(Vector3 dir)
        {
            float n = PlaceNoise.Value(dir.X * 1.7f + dir.Z * 0.9f + off, dir.Y * 1.9f - dir.Z * 1.3f + off, shapeSeed);
            return Vector3.Transform(dir * (1f + (n - 0.5f) * 2f * roughness), m);
        }
    }
}
