using Raylib_cs;
using Stillwend.Desktop.Rendering.Batching;
using VertexBuffer = Stillwend.Desktop.Rendering.Batching.VertexBuffer;

namespace Stillwend.Desktop.Rendering;

/// <summary>
/// Vertex and index buffers on the GPU, filled from a <see cref="VertexBuffer"/>. A dynamic mesh keeps room to grow
/// and is updated in place; it is reallocated only when its data outgrows it.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh mesh;
    private int vertexCapacity;
    private int indexCapacity;
    private bool live;
    private bool withLocals;

    /// <summary>Indices of the last upload.</summary>
    public int IndexCount { get; private set; }

    public uint Vao => mesh.VaoId;

    public bool HasData => live && IndexCount > 0;

    /// <summary>Copies the buffer's data to the GPU, reusing the buffers when they are big enough.</summary>
    public void Write(VertexBuffer vb, bool dynamic, bool locals)
    {
        int v = vb.VertexCount, i = vb.IndexCount;
        IndexCount = 0;
        if (v == 0 || i == 0) return;
        if (!live || v > vertexCapacity || i > indexCapacity || locals != withLocals)
        {
            Release();
            int vCap = dynamic ? Math.Min(VertexBuffer.MaxVertices, Math.Max(v * 3 / 2, 64)) : v;
            int iCap = dynamic ? Math.Max(i * 3 / 2, 96) : i;
            iCap = (iCap + 2) / 3 * 3;
            Allocate(vCap, iCap, locals);
            Copy(vb);
            Raylib.UploadMesh(ref mesh, dynamic);
            live = true;
        }
        else
        {
            Copy(vb);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, v * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, v * 8, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, v * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, v * 4, 0);
            if (withLocals) Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords2, mesh.TexCoords2, v * 8, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, i * 2, 0);
        }
        IndexCount = i;
    }

    private void Allocate(int vCap, int iCap, bool locals)
    {
        mesh = new Mesh { VertexCount = vCap, TriangleCount = iCap / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vCap * 12));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vCap * 8));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vCap * 12));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vCap * 4));
        if (locals) mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(vCap * 8));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(iCap * 2));
        vertexCapacity = vCap;
        indexCapacity = iCap;
        withLocals = locals;
    }

    private void Copy(VertexBuffer vb)
    {
        int v = vb.VertexCount, i = vb.IndexCount;
        fixed (void* p = vb.Positions) Buffer.MemoryCopy(p, mesh.Vertices, (long)vertexCapacity * 12, (long)v * 12);
        fixed (void* p = vb.Uvs) Buffer.MemoryCopy(p, mesh.TexCoords, (long)vertexCapacity * 8, (long)v * 8);
        fixed (void* p = vb.Normals) Buffer.MemoryCopy(p, mesh.Normals, (long)vertexCapacity * 12, (long)v * 12);
        fixed (void* p = vb.Colors) Buffer.MemoryCopy(p, mesh.Colors, (long)vertexCapacity * 4, (long)v * 4);
        if (withLocals) fixed (void* p = vb.Locals) Buffer.MemoryCopy(p, mesh.TexCoords2, (long)vertexCapacity * 8, (long)v * 8);
        fixed (void* p = vb.Indices) Buffer.MemoryCopy(p, mesh.Indices, (long)indexCapacity * 2, (long)i * 2);
    }

    /// <summary>Draws a range of the indices with the program already bound.</summary>
    public void DrawRange(int firstIndex, int count)
    {
        if (!HasData || count <= 0) return;
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(firstIndex, count, null);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws the whole mesh once per instance with the program already bound: each instance's model and normal
    /// matrices (in the engine's row form, one after the other) come from <paramref name="instances"/>, starting
    /// <paramref name="byteOffset"/> bytes in.
    /// </summary>
    public void DrawInstanced(uint instances, int byteOffset, int count)
    {
        const int GlFloat = 0x1406;
        const int Stride = 2 * 64;
        if (!HasData || count <= 0) return;
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(instances);
        // A row-form matrix read as four columns is the column-form matrix the shader multiplies by; the normal
        // matrix's four locations follow the model's.
        for (uint c = 0; c < 8; c++)
        {
            uint location = (uint)ShaderSources.InstanceModelLocation + c;
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, byteOffset + (int)c * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        for (uint c = 0; c < 8; c++) Rlgl.DisableVertexAttribute((uint)ShaderSources.InstanceModelLocation + c);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        if (!live) return;
        // raylib frees the arrays it was given along with the buffers.
        Raylib.UnloadMesh(mesh);
        mesh = default;
        live = false;
        IndexCount = 0;
    }

    public void Dispose() => Release();
}
