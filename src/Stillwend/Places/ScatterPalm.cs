using System.Numerics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// The palm of a <see cref="Scatter"/>: a trunk of five tapering rings that bows to one side, and a crown of six
/// fronds, each a folded strip that arcs out and droops, seen from above and below, in the thing's own space (y up from its foot).
/// </summary>
internal static class ScatterPalm
{
    private const int TrunkRings = 5;
    private const int TrunkSides = 5;
    private const int Fronds = 6;
    private const int FrondSegments = 3;

    /// <summary>How far a palm of height 1 reaches sideways from its foot: the bow of the trunk and a frond's length.</summary>
    public const float Reach = 0.72f;

    public static void Build(MeshBuilder b, Matrix4x4 m, float h, Color frond, Color trunk, int shapeSeed)
    {
        var random = new System.Random(shapeSeed);
        float bow = (0.12f + 0.1f * (float)random.NextDouble()) * h;
        Vector3 Spine(float t) => new(bow * t * t, t * h, 0);

        for (int ring = 0; ring < TrunkRings; ring++)
        {
            float t0 = ring / (float)TrunkRings, t1 = (ring + 1) / (float)TrunkRings;
            float r0 = (0.035f - 0.012f * t0) * h, r1 = (0.035f - 0.012f * t1) * h;
            var c0 = Spine(t0);
            var c1 = Spine(t1);
            // Rings alternate a little lighter and darker, as a palm's trunk is banded.
            var shade = trunk * (ring % 2 == 0 ? 1f : 0.86f);
            shade.a = 1;
            for (int i = 0; i < TrunkSides; i++)
            {
                float a0 = i * MathF.Tau / TrunkSides, a1 = (i + 1) * MathF.Tau / TrunkSides;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var p00 = Vector3.Transform(c0 + d0 * r0, m);
                var p10 = Vector3.Transform(c0 + d1 * r0, m);
                var p01 = Vector3.Transform(c1 + d0 * r1 * 1.08f, m);
                var p11 = Vector3.Transform(c1 + d1 * r1 * 1.08f, m);
                var outward = Vector3.TransformNormal(d0 + d1, m);
                b.Triangle(p00, p01, p10, shade, outward);
                b.Triangle(p10, p01, p11, shade, outward);
            }
        }

        var crown = Spine(1f);
        for (int f = 0; f < Fronds; f++)
        {
            float yaw = (f + 0.3f * (float)random.NextDouble()) * MathF.Tau / Fronds;
            float length = (0.42f + 0.14f * (float)random.NextDouble()) * h;
            float rise = 0.12f + 0.1f * (float)random.NextDouble();
            var dir = new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw));
            var side = new Vector3(-dir.Z, 0, dir.X);
            var shade = frond * (0.82f + 0.3f * (float)random.NextDouble());
            shade.a = 1;
            var prevMid = crown;
            var prevL = crown;
            var prevR = crown;
            for (int s = 1; s <= FrondSegments; s++)
            {
                float u = s / (float)FrondSegments;
                // Up a little, then over and down: a parabola along the frond.
                var mid = crown + dir * (length * u) + new Vector3(0, length * (rise * 2f * u - (rise + 0.55f) * u * u), 0);
                float width = length * 0.16f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.1f)) + 0.01f * h;
                var fold = new Vector3(0, -width * 0.35f, 0);
                var left = mid + side * width + fold;
                var right = mid - side * width + fold;
                if (s == FrondSegments) left = right = mid;
                var up = Vector3.TransformNormal(Vector3.UnitY, m);
                var pm = Vector3.Transform(mid, m);
                var pPrevMid = Vector3.Transform(prevMid, m);
                var pPrevL = Vector3.Transform(prevL, m);
                var pPrevR = Vector3.Transform(prevR, m);
                var pl = Vector3.Transform(left, m);
                var pr = Vector3.Transform(right, m);
                var under = shade * 0.75f;
                under.a = 1;
                // Both sides: the upper face lit, the under face darker.
                b.Triangle(pPrevMid, pPrevL, pm, shade, up);
                b.Triangle(pPrevL, pl, pm, shade, up);
                b.Triangle(pPrevMid, pm, pPrevR, shade, up);
                b.Triangle(pPrevR, pm, pr, shade, up);
                b.Triangle(pPrevMid, pPrevL, pm, under, -up);
                b.Triangle(pPrevL, pl, pm, under, -up);
                b.Triangle(pPrevMid, pm, pPrevR, under, -up);
                b.Triangle(pPrevR, pm, pr, under, -up);
                prevMid = mid;
                prevL = left;
                prevR = right;
            }
        }
    }
}
