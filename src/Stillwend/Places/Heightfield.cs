using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// Ground generated from a seed at Awake: gentle noise that fades to calm ground in a clearing at the centre (where
/// one stands), rises towards the edge into hills, and may sink into a hollow (a lake bed). Rows crowd towards the
/// centre, so near ground is smooth and far ground costs few triangles. Colours blend from low to high ground.
/// </summary>
public sealed class Heightfield : Behaviour
{
    /// <summary>Width (x) and depth (z) in metres, centred on the object.</summary>
    public Vector2 size { get; set; } = new(240, 240);

    /// <summary>Quads along each side.</summary>
    public int resolution { get; set; } = 40;

    /// <summary>Above 1 crowds the rows towards the centre.</summary>
    public float spacingPower { get; set; } = 1.6f;

    /// <summary>Height of the noise in metres.</summary>
    public float height { get; set; } = 3f;

    /// <summary>Noise features per metre.</summary>
    public float noiseScale { get; set; } = 0.03f;

    public int octaves { get; set; } = 3;

    public int seed { get; set; } = 1;

    /// <summary>Height of calm ground.</summary>
    public float baseHeight { get; set; }

    /// <summary>Radius round the centre where the noise is faded out.</summary>
    public float clearingRadius { get; set; }

    /// <summary>Metres over which the noise comes back past the clearing.</summary>
    public float clearingFalloff { get; set; } = 10f;

    /// <summary>Metres the ground climbs by the edge, growing with the square of the distance from the centre.</summary>
    public float rise { get; set; }

    /// <summary>Centre (x, z) of an elliptical hollow.</summary>
    public Vector2 hollowCenter { get; set; }

    /// <summary>Radii (x, z) of the hollow; zero leaves none.</summary>
    public Vector2 hollowRadius { get; set; }

    /// <summary>How deep the hollow sinks below the ground round it.</summary>
    public float hollowDepth { get; set; } = 2f;

    /// <summary>Metres over which the ground slopes down into the hollow.</summary>
    public float hollowFalloff { get; set; } = 6f;

    public Color lowColor { get; set; } = new(0.10f, 0.10f, 0.14f);

    public Color highColor { get; set; } = new(0.16f, 0.18f, 0.22f);

    /// <summary>Heights at which the colour is all low and all high.</summary>
    public Vector2 colorRange { get; set; } = new(0, 5);

    /// <summary>How much the colour wanders in patches, 0..1.</summary>
    public float colorVariation { get; set; } = 0.15f;

    /// <summary>The generated mesh, once Awake has run.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    protected override void Awake()
    {
        GeneratedMesh = Build();
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GeneratedMesh;
    }

    /// <summary>The ground's height at a point of the object's own horizontal plane.</summary>
    public float HeightAt(float x, float z)
    {
        float dist = MathF.Sqrt(x * x + z * z);
        float calm = clearingRadius > 0 ? Smooth((dist - clearingRadius) / MathF.Max(clearingFalloff, 0.001f)) : 1f;
        float n = PlaceNoise.Fractal(x * noiseScale + 17.3f, z * noiseScale - 41.9f, seed, octaves);
        float h = baseHeight + (n - 0.35f) * height * calm;
        float half = MathF.Max(1f, 0.5f * MathF.Min(size.X, size.Y));
        h += rise * (dist / half) * (dist / half);
        float sink = HollowAt(x, z);
        if (sink > 0) h = h * (1f - sink) + (baseHeight - hollowDepth) * sink;
        return h;
    }

    /// <summary>How far inside the hollow a point is: 0 outside, 1 on its floor.</summary>
    public float HollowAt(float x, float z)
    {
        if (hollowRadius.X <= 0 || hollowRadius.Y <= 0) return 0;
        float dx = (x - hollowCenter.X) / hollowRadius.X, dz = (z - hollowCenter.Y) / hollowRadius.Y;
        float outside = (MathF.Sqrt(dx * dx + dz * dz) - 1f) * MathF.Min(hollowRadius.X, hollowRadius.Y);
        return Smooth(0.5f - outside / MathF.Max(hollowFalloff, 0.001f));
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private Mesh Build()
    {
        int n = Math.Clamp(resolution, 2, 128);
        var b = new MeshBuilder();
        int row = n + 1;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float x = Warp(i, n) * size.X * 0.5f, z = Warp(j, n) * size.Y * 0.5f;
                float h = HeightAt(x, z);
                float t = Smooth((h - colorRange.X) / MathF.Max(colorRange.Y - colorRange.X, 0.001f));
                float patch = (PlaceNoise.Value(x * 0.08f, z * 0.08f, seed + 7) - 0.5f) * 2f * colorVariation;
                var c = Color.Lerp(lowColor, highColor, t) * (1f + patch);
                c.a = 1f;
                b.Vertex(new Vector3(x, h, z), Vector3.UnitY, new Vector2(x, z) * 0.1f, c);
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * row + i;
                // Clockwise seen from above: a, the row behind, the next along.
                b.Index(a, a + row, a + 1);
                b.Index(a + 1, a + row, a + row + 1);
            }
        var mesh = b.ToMesh(gameObject.name + " Ground");
        mesh.RecalculateNormals();
        return mesh;
    }

    private float Warp(int i, int n)
    {
        float u = i / (float)n * 2f - 1f;
        return MathF.Sign(u) * MathF.Pow(MathF.Abs(u), MathF.Max(1f, spacingPower));
    }
}
