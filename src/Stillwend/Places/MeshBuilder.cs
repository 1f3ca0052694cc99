using System.Numerics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Places;

/// <summary>
/// Collects flat-shaded triangles with colours for the generated meshes of places (terrain pieces, trees, rocks,
/// stars). Each triangle gets its own corners, so its faces read clearly under soft light. Used at build time only.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<float> feet = new();
    private bool anyFoot;

    /// <summary>
    /// Height of the foot of the thing being built, for the corners added from now on; null for none. A mesh with
    /// feet gives each corner its height above its foot as the y of its second UVs, for the wind.
    /// </summary>
    public float? Foot { get; set; }
    private readonly List<int> triangles = new();

    public int TriangleCount => triangles.Count / 3;

    /// <summary>A triangle facing the side its corners wind clockwise from; flipped when <paramref name="facing"/> points the other way.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3? facing = null,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (facing is { } f && Vector3.Dot(n, f) < 0)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
            n = -n;
        }
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int first = vertices.Count;
        Add(a, n, uvA, color);
        Add(b, n, uvB, color);
        Add(c, n, uvC, color);
        Index(first, first + 1, first + 2);
    }

    /// <summary>One corner with its own normal, for smooth surfaces; join corners with <see cref="Index"/>.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Add(position, normal, uv, color);
        return vertices.Count - 1;
    }

    /// <summary>Joins three corners made by <see cref="Vertex"/>.</summary>
    public void Index(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Color color)
    {
        vertices.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(color);
        feet.Add(Foot ?? float.NaN);
        anyFoot |= Foot.HasValue;
    }

    public Mesh ToMesh(string name) => new()
    {
        name = name,
        vertices = vertices.ToArray(),
        normals = normals.ToArray(),
        uv = uvs.ToArray(),
        colors = colors.ToArray(),
        uv2 = anyFoot ? AboveFeet() : [],
        triangles = triangles.ToArray(),
    };

    // Corners added without a foot count from the mesh's origin.
    private Vector2[] AboveFeet()
    {
        var above = new Vector2[vertices.Count];
        for (int i = 0; i < above.Length; i++) above[i] = new Vector2(0, float.IsNaN(feet[i]) ? vertices[i].Y : vertices[i].Y - feet[i]);
        return above;
    }
}
