using System.Numerics;
using Stillwend.Engine.Rendering;

namespace Stillwend.Desktop.Rendering.Batching;

/// <summary>
/// Vertex data laid out as the GPU meshes take it, one array per attribute. The arrays grow by doubling and are kept
/// across rebuilds, so refilling a buffer of the same size allocates nothing.
/// </summary>
internal sealed class VertexBuffer
{
    /// <summary>Most vertices one buffer holds: indices are 16-bit.</summary>
    public const int MaxVertices = 65535;

    public Vector3[] Positions = new Vector3[64];
    public Vector2[] Uvs = new Vector2[64];
    public Color32[] Colors = new Color32[64];

    /// <summary>Normals for lit meshes; for the interface the shape's half size and corner radius (radius below 0: no shape).</summary>
    public Vector3[] Normals = new Vector3[64];

    /// <summary>For the interface: the position relative to the shape's centre, in the graphic's pixels.</summary>
    public Vector2[] Locals = new Vector2[64];

    public ushort[] Indices = new ushort[96];

    public int VertexCount;
    public int IndexCount;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Makes room for more vertices and indices; false when the buffer would pass its 16-bit limit.</summary>
    public bool Reserve(int vertices, int indices)
    {
        int needV = VertexCount + vertices;
        if (needV > MaxVertices) return false;
        if (needV > Positions.Length)
        {
            int cap = Math.Min(MaxVertices, Math.Max(needV, Positions.Length * 2));
            Array.Resize(ref Positions, cap);
            Array.Resize(ref Uvs, cap);
            Array.Resize(ref Colors, cap);
            Array.Resize(ref Normals, cap);
            Array.Resize(ref Locals, cap);
        }
        int needI = IndexCount + indices;
        if (needI > Indices.Length) Array.Resize(ref Indices, Math.Max(needI, Indices.Length * 2));
        return true;
    }

    /// <summary>Appends one vertex (room must be reserved) and returns its index.</summary>
    public int Add(Vector3 position, Vector2 uv, Color32 color, Vector3 normal, Vector2 local)
    {
        int i = VertexCount++;
        Positions[i] = position;
        Uvs[i] = uv;
        Colors[i] = color;
        Normals[i] = normal;
        Locals[i] = local;
        return i;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices[IndexCount++] = (ushort)a;
        Indices[IndexCount++] = (ushort)b;
        Indices[IndexCount++] = (ushort)c;
    }

    /// <summary>Two triangles over four vertices in order round the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
