using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// A rounded low-poly lump of 32 faces, one unit across like the built-in sphere, made at Awake: bodies of birds,
/// bushes, lamps, stones. A tenth of the sphere's triangles, and its facets read well under soft light. Blobs of one
/// seed and roughness share one mesh, so alike objects with one material can be drawn together.
/// </summary>
public sealed class LowPolyBlob : Behaviour
{
    private static readonly Dictionary<(int Seed, float Roughness), Mesh> Made = new();

    /// <summary>How uneven the surface is, 0 (even) to about 0.4.</summary>
    public float roughness { get; set; }

    public int seed { get; set; } = 1;

    /// <summary>The generated mesh, once Awake has run.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    protected override void Awake()
    {
        lock (Made)
        {
            if (!Made.TryGetValue((seed, roughness), out var mesh))
            {
                var b = new MeshBuilder();
                Scatter.Blob(b, Matrix4x4.CreateScale(0.5f), Color.white, seed, roughness);
                Made[(seed, roughness)] = mesh = b.ToMesh($"Blob {seed} {roughness}");
            }
            GeneratedMesh = mesh;
        }
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GeneratedMesh;
    }
}
