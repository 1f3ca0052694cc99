using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// An inside-out sphere one unit across, made at Awake, with the UVs of a 360-degree picture (u round the
/// horizon from +Z, v from the bottom pole to the top): the sky sphere a place's video or its still picture is shown
/// on. Far fewer triangles than the built-in sphere, which is too fine for something this far and this soft.
/// </summary>
public sealed class SkyDome : Behaviour
{
    private static readonly Dictionary<(int, int), Mesh> Made = new();

    /// <summary>Pieces round the horizon.</summary>
    public int segments { get; set; } = 24;

    /// <summary>Bands from pole to pole.</summary>
    public int rings { get; set; } = 12;

    /// <summary>The generated mesh, once Awake has run.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    protected override void Awake()
    {
        int n = Math.Clamp(segments, 3, 128), k = Math.Clamp(rings, 2, 64);
        lock (Made)
        {
            if (!Made.TryGetValue((n, k), out var mesh)) Made[(n, k)] = mesh = Build(n, k);
            GeneratedMesh = mesh;
        }
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GeneratedMesh;
    }

    private static Mesh Build(int n, int k)
    {
        var b = new MeshBuilder();
        for (int j = 0; j <= k; j++)
        {
            float v = j / (float)k;
            float polar = MathF.PI * (1f - v); // v = 0 at the bottom pole
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n;
                float a = u * MathF.Tau;
                var dir = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                b.Vertex(dir * 0.5f, -dir, new Vector2(u, 1f - v), Color.white);
            }
        }
        int row = n + 1;
        for (int j = 0; j < k; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * row + i;
                // Clockwise seen from inside, where the sphere is looked at from.
                b.Index(a, a + row, a + 1);
                b.Index(a + 1, a + row, a + row + 1);
            }
        return b.ToMesh("Sky Dome");
    }
}
