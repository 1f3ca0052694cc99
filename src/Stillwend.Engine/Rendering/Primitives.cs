/*
 * Generates simple solid and flat shapes as meshes and hands out one shared mesh per shape.
 * CreateObject asks Get for the mesh; Get looks in Cache under Gate and, on a miss, has Build pick
 * the generator. Each generator fills its own Builder, adding vertices first and then triangles
 * that refer to them by index, and Done turns the lists into a Mesh. CoarseInsideOutSphere
 * bypasses the cache, so its caller gets a separate mesh on every call.
 */
using System.Numerics;

namespace Stillwend.Engine.Rendering;

/// <summary>The built-in shapes.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
    /// <summary>A sphere seen from inside, for 360-degree pictures and videos.</summary>
    InsideOutSphere = 6,
}

/// <summary>
/// Builds the built-in meshes once and shares them. Front faces wind clockwise seen from outside, so a face normal is
/// cross(b - a, c - a); a cube is 1 unit, a sphere 1 unit across, a cylinder and capsule 2 high, a plane 10 by 10 in
/// XZ facing up, a quad 1 by 1 in XY facing -Z.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Holds one mesh per enum value and never drops an entry. Callers receive the cached instance
    /// itself, so editing its vertices changes every object that uses that shape.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> Cache = new();
    private static readonly object Gate = new();

    /// <summary>Makes an object that draws a built-in shape with a plain lit material.</summary>
    public static Objects.GameObject CreateObject(PrimitiveType type, string? name = null)
    {
        var go = new Objects.GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Get(type);
        // The material is new on each call, unlike the mesh, so recolouring one object leaves the
        // others alone.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = "Default-Material" };
        return go;
    }

    public static Mesh Get(PrimitiveType type)
    {
        // The lock is held through Build, so two threads asking for the same new shape cannot
        // build it twice.
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out var mesh))
            {
                mesh = Build(type);
                Cache[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>
    /// A value outside the enum falls through to a cube rather than throwing, and Get then caches
    /// that cube under the odd value.
    /// </summary>
    private static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(0.5f, 32, 24, inside: false, "Sphere"),
        PrimitiveType.InsideOutSphere => Sphere(0.5f, 64, 32, inside: true, "InsideOutSphere"),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Grid(10f, 10),
        PrimitiveType.Quad => Quad(),
        _ => Cube(),
    };

    /// <summary>
    /// V, N and U run in parallel, one entry per vertex, while T holds indices into them in threes.
    /// Adding vertices only through Add keeps the three lists the same length.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            V.Add(v);
            N.Add(n);
            U.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle; flips it when needed so it faces along the wanted normal.</summary>
        public void Tri(int a, int b, int c, Vector3 facing)
        {
            // Only the sign of the dot product matters, so neither vector needs unit length.
            // Swapping b and c reverses the winding; a dot product of exactly zero leaves the
            // order as given.
            var n = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
            T.Add(a);
            T.Add(b);
            T.Add(c);
        }

        public Mesh Done(string name)
        {
            var colors = new Color[V.Count];
            Array.Fill(colors, Color.white);
            return new Mesh { name = name, vertices = V.ToArray(), normals = N.ToArray(), uv = U.ToArray(), colors = colors, triangles = T.ToArray() };
        }
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        // Each face gets four vertices of its own, 24 in all, because a corner shared between
        // faces could carry only one normal and the edges would shade as if rounded.
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // u must not be parallel to n, or the cross product below would be zero and the face
            // would collapse. For n = +Y, u is +X and r becomes +Z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var r = Vector3.Cross(u, n);
            var c = n * 0.5f;
            int i0 = b.Add(c - r * 0.5f - u * 0.5f, n, new(0, 1));
            int i1 = b.Add(c - r * 0.5f + u * 0.5f, n, new(0, 0));
            int i2 = b.Add(c + r * 0.5f + u * 0.5f, n, new(1, 0));
            int i3 = b.Add(c + r * 0.5f - u * 0.5f, n, new(1, 1));
            // Here cross(u, r + u) points along -n, so Tri swaps the last two indices of both
            // triangles.
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.Done("Cube");
    }

    /// <summary>
    /// A new inside-out sphere one unit across with the given pieces round and bands from pole to pole: a coarse one
    /// for a sky whose colour is worked out per pixel from the direction.
    /// </summary>
    public static Mesh CoarseInsideOutSphere(int segments, int rings)
        => Sphere(0.5f, Math.Clamp(segments, 3, 256), Math.Clamp(rings, 2, 128), inside: true, "CoarseInsideOutSphere");

    /// <summary>
    /// Needs at least 3 segments and 2 rings for a closed shape: with 1 ring, both pole tests below
    /// would skip every triangle. For inside, positions stay the same while normals, winding and u
    /// are reversed.
    /// </summary>
    private static Mesh Sphere(float radius, int segments, int rings, bool inside, string name)
    {
        var b = new Builder();
        for (int y = 0; y <= rings; y++)
        {
            float v = (float)y / rings;
            float theta = v * MathF.PI; // 0 at the top
            // The last column repeats the first one's positions with u at the other end, so the
            // texture does not run backwards across the seam. 32 segments and 24 rings give 33 *
            // 25 = 825 vertices.
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments;
                float phi = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                // Seen from inside the picture must not be mirrored, so the u axis runs the other way round.
                var uv = inside ? new Vector2(1f - u, v) : new Vector2(u, v);
                b.Add(n * radius, inside ? -n : n, uv);
            }
        }
        int stride = segments + 1;
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < segments; x++)
            {
                int a = y * stride + x, c = a + stride;
                // The sphere is centred on the origin, so the sum of two opposite corners points
                // outwards. The tiny offset guards against normalising a zero vector, which would
                // give NaN.
                var mid = Vector3.Normalize(b.V[a] + b.V[c + 1] + new Vector3(1e-6f, 0, 0));
                var facing = inside ? -mid : mid;
                // In the top band a and a + 1 both lie on the pole, so this triangle would have no
                // area; the next line skips its counterpart at the bottom pole.
                if (y > 0) b.Tri(a, a + 1, c + 1, facing);
                if (y < rings - 1) b.Tri(a, c + 1, c, facing);
            }
        return b.Done(name);
    }

    private static Mesh Cylinder()
    {
        const int seg = 32;
        var b = new Builder();
        for (int i = 0; i <= seg; i++)
        {
            float u = (float)i / seg, a = u * MathF.PI * 2f;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Top vertices land on even indices and bottom ones on odd, which the side loop relies
            // on: i = 1 uses 2, 3, 4 and 5.
            b.Add(n * 0.5f + new Vector3(0, 1, 0), n, new(u, 0));
            b.Add(n * 0.5f - new Vector3(0, 1, 0), n, new(u, 1));
        }
        for (int i = 0; i < seg; i++)
        {
            int t0 = i * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            var facing = b.N[t0] + b.N[t1];
            b.Tri(t0, t1, b1, facing);
            b.Tri(t0, b1, b0, facing);
        }
        // The caps have their own rim vertices with vertical normals, keeping the edge hard. The
        // same index order serves both ends, since Tri flips the bottom one.
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Add(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
            int first = b.V.Count;
            for (int i = 0; i <= seg; i++)
            {
                float a = (float)i / seg * MathF.PI * 2f;
                b.Add(new Vector3(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f), n, new(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int i = 0; i < seg; i++) b.Tri(centre, first + i, first + i + 1, n);
        }
        return b.Done("Cylinder");
    }

    private static Mesh Capsule()
    {
        const int seg = 24, half = 8;
        var b = new Builder();
        // The equator row appears twice, once per hemisphere: rows 0 to 8 are raised by 0.5 and
        // rows 9 to 17 lowered by 0.5. The band between rows 8 and 9 thus becomes the straight
        // side, 1 unit high.
        int rows = half * 2 + 2;
        for (int r = 0; r < rows; r++)
        {
            float theta;
            float offset;
            if (r <= half) { theta = (float)r / half * MathF.PI / 2f; offset = 0.5f; }
            else { theta = MathF.PI / 2f + (float)(r - half - 1) / half * MathF.PI / 2f; offset = -0.5f; }
            for (int s = 0; s <= seg; s++)
            {
                float phi = (float)s / seg * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Add(n * 0.5f + new Vector3(0, offset, 0), n, new((float)s / seg, (float)r / (rows - 1)));
            }
        }
        int stride = seg + 1;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < seg; s++)
            {
                int a = r * stride + s, c = a + stride;
                // Normals give the outward direction here because, unlike positions, they are
                // unaffected by the hemispheres' vertical offsets.
                var facing = b.N[a] + b.N[c + 1] + new Vector3(1e-6f, 0, 0);
                if (r > 0) b.Tri(a, a + 1, c + 1, facing);
                if (r < rows - 2) b.Tri(a, c + 1, c, facing);
            }
        return b.Done("Capsule");
    }

    /// <summary>
    /// Ten cells a side need 11 * 11 = 121 vertices and give 200 triangles, with positions running
    /// from -5 to 5.
    /// </summary>
    private static Mesh Grid(float size, int cells)
    {
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float fx = (float)x / cells, fz = (float)z / cells;
                b.Add(new Vector3((fx - 0.5f) * size, 0, (fz - 0.5f) * size), Vector3.UnitY, new(fx, fz));
            }
        int stride = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * stride + x;
                b.Tri(a, a + stride, a + stride + 1, Vector3.UnitY);
                b.Tri(a, a + stride + 1, a + 1, Vector3.UnitY);
            }
        return b.Done("Plane");
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        // v is 1 at the bottom edge and 0 at the top, matching textures whose first row is the top
        // one.
        int i0 = b.Add(new(-0.5f, -0.5f, 0), n, new(0, 1));
        int i1 = b.Add(new(-0.5f, 0.5f, 0), n, new(0, 0));
        int i2 = b.Add(new(0.5f, 0.5f, 0), n, new(1, 0));
        int i3 = b.Add(new(0.5f, -0.5f, 0), n, new(1, 1));
        b.Tri(i0, i1, i2, n);
        b.Tri(i0, i2, i3, n);
        return b.Done("Quad");
    }
}
