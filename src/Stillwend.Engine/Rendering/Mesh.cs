using System.Numerics;

namespace Stillwend.Engine.Rendering;

/// <summary>
/// Geometry: positions, normals, UVs, colours and triangle indices. Rewriting the vertices of a mesh every frame is
/// cheap: the arrays are kept and the renderer re-uploads on a new <see cref="ChangeStamp"/>.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Vector3[] normalArray = Array.Empty<Vector3>();
    private Vector2[] uvArray = Array.Empty<Vector2>();
    private Color[] colorArray = Array.Empty<Color>();
    private Vector2[] uv2Array = Array.Empty<Vector2>();
    private int[] triangleArray = Array.Empty<int>();

    public string name { get; set; } = "Mesh";

    /// <summary>Moves every time the geometry changes.</summary>
    public int ChangeStamp { get; private set; } = 1;

    /// <summary>Set on meshes that change every frame, so the renderer keeps a streaming buffer.</summary>
    public bool IsDynamic { get; set; }

    public Vector3[] vertices
    {
        get => vertexArray;
        set { vertexArray = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector3[] normals
    {
        get => normalArray;
        set { normalArray = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector2[] uv
    {
        get => uvArray;
        set { uvArray = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    /// <summary>
    /// A second set of UVs; empty for none. The lit shader's wind reads its y as a vertex's height above the foot of
    /// the thing it belongs to (see <see cref="WindSway"/>).
    /// </summary>
    public Vector2[] uv2
    {
        get => uv2Array;
        set { uv2Array = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    public Color[] colors
    {
        get => colorArray;
        set { colorArray = value ?? Array.Empty<Color>(); Changed(); }
    }

    public int[] triangles
    {
        get => triangleArray;
        set { triangleArray = value ?? Array.Empty<int>(); Changed(); }
    }

    public int vertexCount => vertexArray.Length;

    /// <summary>Tells the renderer the arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed() => ChangeStamp++;

    public void Clear()
    {
        vertexArray = Array.Empty<Vector3>();
        normalArray = Array.Empty<Vector3>();
        uvArray = Array.Empty<Vector2>();
        colorArray = Array.Empty<Color>();
        uv2Array = Array.Empty<Vector2>();
        triangleArray = Array.Empty<int>();
        Changed();
    }

    /// <summary>Smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (int i = 0; i + 2 < triangleArray.Length; i += 3)
        {
            int a = triangleArray[i], b = triangleArray[i + 1], c = triangleArray[i + 2];
            var face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normalArray = n;
        Changed();
    }

    /// <summary>Axis-aligned bounds of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (vertexArray.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertexArray[0];
        var max = vertexArray[0];
        foreach (var v in vertexArray)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
