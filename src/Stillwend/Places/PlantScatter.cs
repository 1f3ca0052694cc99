using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>The plants a <see cref="PlantScatter"/> places.</summary>
public enum PlantShape
{
    /// <summary>A palm: a leaning, curving trunk under a crown of long drooping fronds.</summary>
    Palm = 0,
    /// <summary>A fern: a low rosette of arching fronds.</summary>
    Fern = 1,
    /// <summary>A rounded bush of two or three lumps.</summary>
    Bush = 2,
    /// <summary>A small cluster of flowers: thin stems with coloured heads.</summary>
    Flowers = 3,
    /// <summary>A clump of tall jointed canes with leaves near the top.</summary>
    Cane = 4,
}

/// <summary>
/// Plants scattered over an area (see <see cref="ScatterArea"/>), merged into one mesh like <see cref="Scatter"/>'s
/// things. Leaves are two-sided. Each corner knows its height above its plant's foot (see <see cref="MeshBuilder.Foot"/>), so a windy
/// material sways every plant about its own foot wherever it stands. <see cref="Placements"/> tells where each plant stands and how big it is.
/// </summary>
public sealed class PlantScatter : ScatterArea
{
    /// <summary>How far each plant's foot sits below the ground.</summary>
    private const float Sink = 0.05f;

    public PlantScatter()
    {
        count = 20;
        areaSize = new(40, 40);
        size = new(1f, 2f);
        color = new(0.12f, 0.22f, 0.1f);
        colorAlt = new(0.16f, 0.26f, 0.12f);
        trunkColor = new(0.2f, 0.16f, 0.1f);
        lean = 6f;
    }

    public PlantShape shape { get; set; } = PlantShape.Fern;

    /// <summary>Where each plant stands (in the object's space, at its foot) and its height.</summary>
    public List<(Vector3 Position, float Size)> Placements { get; } = new();

    /// <inheritdoc/>
    protected override float FootDepth => Sink;

    /// <inheritdoc/>
    protected override string ShapeName => shape.ToString();

    /// <inheritdoc/>
    protected override void ClearPlacements() => Placements.Clear();

    /// <inheritdoc/>
    private protected override void BuildThing(MeshBuilder b, Matrix4x4 place, float s, Color leaf, int shapeSeed)
    {
        var r = new System.Random(shapeSeed);
        switch (shape)
        {
            case PlantShape.Palm: Palm(b, place, s, leaf, r); break;
            case PlantShape.Fern: Fern(b, place, s, leaf, r); break;
            case PlantShape.Bush: Bush(b, place, s, leaf, shapeSeed, r); break;
            case PlantShape.Flowers: Flowers(b, place, s, leaf, r); break;
            default: Cane(b, place, s, leaf, r); break;
        }
    }

    /// <inheritdoc/>
    protected override void Keep(Vector3 groundPoint, float s) => Placements.Add((groundPoint, s));

    // ---- shapes: in a plant's own space, y up from its foot --------------------------------------------------------

    private void Palm(MeshBuilder b, Matrix4x4 m, float h, Color leaf, System.Random r)
    {
        // The trunk bends away along +x in four pieces, thinning as it rises.
        float bend = (0.12f + 0.1f * (float)r.NextDouble()) * h;
        var previous = Vector3.Zero;
        float radius = 0.035f * h;
        const int pieces = 4;
        for (int i = 1; i <= pieces; i++)
        {
            float t = i / (float)pieces;
            var point = new Vector3(bend * t * t, h * t, 0);
            var shade = trunkColor * (0.85f + 0.1f * (i & 1));
            shade.a = 1;
            Segment(b, m, previous, point, radius, radius * 0.85f, shade);
            previous = point;
            radius *= 0.85f;
        }
        int fronds = 7 + r.Next(3);
        for (int i = 0; i < fronds; i++)
        {
            float a = (i + 0.3f * (float)r.NextDouble()) * MathF.Tau / fronds;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var shade = leaf * (0.85f + 0.3f * (float)r.NextDouble());
            shade.a = 1;
            Frond(b, m, previous, dir, 0.45f * h, 0.07f * h, 0.25f + 0.2f * (float)r.NextDouble(), 0.55f, shade);
        }
    }

    private static void Fern(MeshBuilder b, Matrix4x4 m, float h, Color leaf, System.Random r)
    {
        int fronds = 8 + r.Next(3);
        for (int i = 0; i < fronds; i++)
        {
            float a = (i + 0.4f * (float)r.NextDouble()) * MathF.Tau / fronds;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var shade = leaf * (0.8f + 0.35f * (float)r.NextDouble());
            shade.a = 1;
            // Rises steeply, then arches out and down.
            Frond(b, m, new Vector3(0, 0.02f, 0), dir, h * 1.2f, 0.3f * h, -1.3f - 0.4f * (float)r.NextDouble(), 0.15f, shade);
        }
    }

    private static void Bush(MeshBuilder b, Matrix4x4 m, float h, Color leaf, int shapeSeed, System.Random r)
    {
        int lumps = 2 + r.Next(2);
        for (int i = 0; i < lumps; i++)
        {
            float s = h * (0.5f - 0.1f * i);
            float a = (float)r.NextDouble() * MathF.Tau;
            var at = new Vector3(MathF.Cos(a) * 0.25f * h * i, s * 0.75f, MathF.Sin(a) * 0.25f * h * i);
            var shade = leaf * (1f + 0.08f * i);
            shade.a = 1;
            Scatter.Blob(b, Matrix4x4.CreateScale(s, s * 0.8f, s) * Matrix4x4.CreateTranslation(at) * m, shade, shapeSeed + i, 0.25f);
        }
    }

    private void Flowers(MeshBuilder b, Matrix4x4 m, float h, Color head, System.Random r)
    {
        int stems = 3 + r.Next(3);
        for (int i = 0; i < stems; i++)
        {
            float a = (float)r.NextDouble() * MathF.Tau, d = 0.12f * h * (float)r.NextDouble();
            var foot = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            float stemHeight = h * (0.6f + 0.4f * (float)r.NextDouble());
            var top = foot + new Vector3(0.08f * h * ((float)r.NextDouble() - 0.5f), stemHeight, 0.08f * h * ((float)r.NextDouble() - 0.5f));
            Blade(b, m, foot, top, 0.012f * h + 0.004f, trunkColor);
            var shade = head * (0.85f + 0.3f * (float)r.NextDouble());
            shade.a = 1;
            float petal = 0.14f * h + 0.03f;
            // Four petals round the head, tilted up a little, seen from above and below.
            for (int p = 0; p < 4; p++)
            {
                float pa = p * MathF.PI / 2f + a;
                var outward = new Vector3(MathF.Cos(pa), 0.35f, MathF.Sin(pa)) * petal;
                var side = new Vector3(-MathF.Sin(pa), 0, MathF.Cos(pa)) * petal * 0.45f;
                TwoSided(b, m, top, top + outward + side, top + outward - side, shade);
            }
        }
    }

    private void Cane(MeshBuilder b, Matrix4x4 m, float h, Color leaf, System.Random r)
    {
        int canes = 3 + r.Next(3);
        for (int i = 0; i < canes; i++)
        {
            float a = (float)r.NextDouble() * MathF.Tau, d = 0.06f * h * (float)r.NextDouble();
            var foot = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            float caneHeight = h * (0.7f + 0.3f * (float)r.NextDouble());
            var lean = new Vector3(((float)r.NextDouble() - 0.5f) * 0.1f * h, 0, ((float)r.NextDouble() - 0.5f) * 0.1f * h);
            var previous = foot;
            for (int j = 1; j <= 3; j++)
            {
                var point = foot + lean * (j / 3f) * (j / 3f) + new Vector3(0, caneHeight * j / 3f, 0);
                var shade = trunkColor * (0.9f + 0.08f * j);
                shade.a = 1;
                Segment(b, m, previous, point, 0.012f * h, 0.011f * h, shade, sides: 4);
                previous = point;
            }
            for (int l = 0; l < 3; l++)
            {
                float la = (float)r.NextDouble() * MathF.Tau;
                var shade = leaf * (0.85f + 0.3f * (float)r.NextDouble());
                shade.a = 1;
                var at = Vector3.Lerp(foot, previous, 0.75f + 0.08f * l);
                Frond(b, m, at, new Vector3(MathF.Cos(la), 0, MathF.Sin(la)), 0.22f * h, 0.035f * h, 0.1f, 0.3f, shade, pieces: 2);
            }
        }
    }

    /// <summary>
    /// A leaf strip from a start point outward along a direction, rising at first by <paramref name="rise"/> (a
    /// negative value rises steeply) and drooping by <paramref name="droop"/> times its length at the tip.
    /// </summary>
    private static void Frond(MeshBuilder b, Matrix4x4 m, Vector3 start, Vector3 dir, float length, float width, float rise, float droop, Color c, int pieces = 3)
    {
        var side = new Vector3(-dir.Z, 0, dir.X);
        Vector3 Point(float t)
        {
            float up = rise < 0 ? -rise * t * length * (1f - t) * 1.6f : rise * t * length;
            return start + dir * (length * (rise < 0 ? MathF.Sqrt(t) * 0.8f : t)) + new Vector3(0, up - droop * length * t * t * 0.5f, 0);
        }
        for (int i = 0; i < pieces; i++)
        {
            float t0 = i / (float)pieces, t1 = (i + 1) / (float)pieces;
            float w0 = width * MathF.Sin(MathF.PI * (0.15f + 0.85f * t0)), w1 = i == pieces - 1 ? 0 : width * MathF.Sin(MathF.PI * (0.15f + 0.85f * t1));
            var a = Point(t0);
            var c1 = Point(t1);
            var shade = c * (0.9f + 0.15f * t0);
            shade.a = 1;
            if (w1 <= 0)
                TwoSided(b, m, a - side * w0, a + side * w0, c1, shade);
            else
            {
                TwoSided(b, m, a - side * w0, a + side * w0, c1 + side * w1, shade);
                TwoSided(b, m, a - side * w0, c1 + side * w1, c1 - side * w1, shade);
            }
        }
    }

    private static void Blade(MeshBuilder b, Matrix4x4 m, Vector3 foot, Vector3 tip, float width, Color c)
    {
        var along = Vector3.Normalize(tip - foot);
        var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitX + new Vector3(0, 0, 0.3f))) * width;
        TwoSided(b, m, foot - side, foot + side, tip, c);
    }

    private static void TwoSided(MeshBuilder b, Matrix4x4 m, Vector3 p0, Vector3 p1, Vector3 p2, Color c)
    {
        var a = Vector3.Transform(p0, m);
        var d = Vector3.Transform(p1, m);
        var e = Vector3.Transform(p2, m);
        var n = Vector3.Cross(d - a, e - a);
        if (n.Y < 0) n = -n; // the lit side faces up, so leaves read lit from above on both faces
        var under = c * 0.8f;
        under.a = 1;
        b.Triangle(a, d, e, c, n);
        b.Triangle(a, d, e, under, -n);
    }

    /// <summary>A tapered prism between two points, open at both ends.</summary>
    private static void Segment(MeshBuilder b, Matrix4x4 m, Vector3 from, Vector3 to, float r0, float r1, Color c, int sides = 5)
    {
        var axis = Vector3.Normalize(to - from);
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(axis, u);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0);
            var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var p00 = Vector3.Transform(from + d0 * r0, m);
            var p10 = Vector3.Transform(from + d1 * r0, m);
            var p01 = Vector3.Transform(to + d0 * r1, m);
            var p11 = Vector3.Transform(to + d1 * r1, m);
            var outward = Vector3.TransformNormal(d0 + d1, m);
            b.Triangle(p00, p01, p10, c, outward);
            b.Triangle(p10, p01, p11, c, outward);
        }
    }
}
