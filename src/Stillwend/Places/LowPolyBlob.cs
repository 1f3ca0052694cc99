using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// A rounded low-poly lump of 32 faces, one unit across like the built-in sphere, made at Awake: bodies of birds,
/// bushes, lamps, stones. A tenth of the sphere's triangles, and its facets read well under soft light.
/// </summary>
public sealed class LowPolyBlob : Behaviour
{
    /// <summary>How uneven the surface is, 0 (even) to about 0.4.</summary>
    public float roughness { get; set; }

    public int seed { get; set; } = 1;

    /// <summary>The generated mesh, once Awake has run.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    protected override void Awake()
    {
        var b = new MeshBuilder();
        Scatter.Blob(b, Matrix4x4.CreateScale(0.5f), Color.white, seed, roughness);
        GeneratedMesh = b.ToMesh(gameObject.name + " Blob");
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = GeneratedMesh;
    }
}
