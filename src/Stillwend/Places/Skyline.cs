using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// A ring of far hills or mountains round the object, generated from a seed at Awake: a wall facing the centre whose
/// top follows noise, darker at its foot. Layers at growing distances with paler colours give a place its depth.
/// </summary>
public sealed class Skyline : Behaviour
{
    /// <summary>Distance of the ring, in metres.</summary>
    public float radius { get; set; } = 300f;

    /// <summary>Pieces round the ring.</summary>
    public int segments { get; set; } = 96;

    /// <summary>Lowest height of the ridge.</summary>
    public float baseHeight { get; set; } = 10f;

    /// <summary>How much higher the peaks rise.</summary>
    public float peakHeight { get; set; } = 30f;

    /// <summary>Peaks round the whole ring, roughly.</summary>
    public float roughness { get; set; } = 6f;

    public int seed { get; set; } = 1;

    /// <summary>Height of the wall's foot (below the ground, so no gap shows).</summary>
    public float footHeight { get; set; } = -10f;

    public Color topColor { get; set; } = new(0.12f, 0.10f, 0.20f);

    public Color footColor { get; set; } = new(0.06f, 0.05f, 0.11f);

    /// <summary>Compass arc the ridge covers, in degrees from +Z clockwise: from x to y; (0, 360) for a full ring.</summary>
    public Vector2 arc { get; set; } = new(0, 360);

    /// <summary>The generated mesh, once Awake has run.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    protected override void Awake()
    {
        GeneratedMesh = Build();
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GeneratedMesh;
    }

    /// <summary>The ridge's height at a compass angle in degrees.</summary>
    public float RidgeAt(float degrees)
    {
        // Noise along a circle in noise space, so the ring closes without a seam.
        float a = degrees * MathF.PI / 180f;
        float r = roughness / MathF.Tau;
        float n = PlaceNoise.Fractal(MathF.Cos(a) * r + 50f, MathF.Sin(a) * r + 50f, seed, 4);
        return baseHeight + peakHeight * Math.Clamp((n - 0.3f) / 0.5f, 0f, 1f);
    }

    private Mesh Build()
    {
        var b = new MeshBuilder();
        int n = Math.Clamp(segments, 3, 512);
        float from = arc.X, span = Math.Clamp(arc.Y - arc.X, 1f, 360f);
        for (int i = 0; i <= n; i++)
        {
            float degrees = from + span * i / n;
            var dir = Compass(degrees);
            b.Vertex(dir * radius + new Vector3(0, footHeight, 0), -dir, new Vector2(i / (float)n, 0), footColor);
            b.Vertex(dir * radius + new Vector3(0, RidgeAt(degrees), 0), -dir, new Vector2(i / (float)n, 1), topColor);
        }
        for (int i = 0; i < n; i++)
        {
            int f0 = i * 2, t0 = f0 + 1, f1 = f0 + 2, t1 = f0 + 3;
            // Clockwise seen from the centre, which is where the ring is looked at from.
            b.Index(f0, t0, f1);
            b.Index(f1, t0, t1);
        }
        return b.ToMesh(gameObject.name + " Skyline");
    }

    private static Vector3 Compass(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }
}
