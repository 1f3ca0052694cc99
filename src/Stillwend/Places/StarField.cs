using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// Stars on a dome round the object, generated from a seed at Awake as small quads facing the centre, their UVs
/// ready for a round glow. Most are faint and a few bright, thinning towards the horizon. Give it an unlit,
/// additive material queued with the sky.
/// </summary>
public sealed class StarField : Behaviour
{
    public int count { get; set; } = 400;

    public int seed { get; set; } = 1;

    /// <summary>Distance of the dome from the object, in metres.</summary>
    public float radius { get; set; } = 400f;

    /// <summary>Lowest elevation of a star above the horizon, in degrees.</summary>
    public float minElevation { get; set; } = 4f;

    /// <summary>Half the width of a star's quad, in metres at the dome.</summary>
    public FloatRange size { get; set; } = new(0.6f, 1.6f);

    public Color color { get; set; } = new(0.85f, 0.88f, 1f);

    /// <summary>Each star picks between <see cref="color"/> and this.</summary>
    public Color colorAlt { get; set; } = new(1f, 0.85f, 0.75f);

    /// <summary>The generated mesh, once Awake has run.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    protected override void Awake()
    {
        GeneratedMesh = Build();
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GeneratedMesh;
    }

    private Mesh Build()
    {
        var random = new System.Random(seed);
        var b = new MeshBuilder();
        float minSin = MathF.Sin(minElevation * MathF.PI / 180f);
        for (int i = 0; i < Math.Max(0, count); i++)
        {
            // Uniform over the dome above minElevation.
            float y = minSin + (1f - minSin) * (float)random.NextDouble();
            float a = (float)random.NextDouble() * MathF.Tau;
            float ring = MathF.Sqrt(MathF.Max(0, 1f - y * y));
            var dir = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
            float glow = MathF.Pow((float)random.NextDouble(), 3f);
            float nearHorizon = Math.Clamp((y - minSin) / 0.25f, 0.25f, 1f);
            float s = size.Pick(random) * (0.7f + 0.6f * glow);
            var c = Color.Lerp(color, colorAlt, (float)random.NextDouble() * 0.6f) * ((0.25f + 0.75f * glow) * nearHorizon);
            c.a = 1;

            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(0.0001f, 0, 0));
            var up = Vector3.Cross(dir, side);
            var centre = dir * radius;
            var p00 = centre + (-side - up) * s;
            var p10 = centre + (side - up) * s;
            var p01 = centre + (-side + up) * s;
            var p11 = centre + (side + up) * s;
            b.Triangle(p00, p01, p10, c, -dir, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0));
            b.Triangle(p10, p01, p11, c, -dir, new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1));
        }
        return b.ToMesh(gameObject.name + " Stars");
    }
}
