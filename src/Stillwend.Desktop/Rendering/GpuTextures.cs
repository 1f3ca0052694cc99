/*
 * Hands out GPU texture ids for engine textures and keeps the GPU copies in step with them.
 * Resolve looks the texture up in a weak table, makes an Entry on first sight, and calls Upload
 * only when the stamp from StampOf differs from the stored one. The same entries also sit in a
 * list, because a collected texture vanishes from the table while its GPU id still has to be
 * freed. Sweep walks that list now and then, and Dispose frees what is left. Uploads and frees go
 * straight to raylib, so they need its graphics context.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using Stillwend.Engine.Logging;
using EngineTexture = Stillwend.Engine.Rendering.Texture;
using Cubemap = Stillwend.Engine.Rendering.Cubemap;
using FilterMode = Stillwend.Engine.Rendering.FilterMode;
using TextureWrapMode = Stillwend.Engine.Rendering.TextureWrapMode;

namespace Stillwend.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures: uploaded on first use, updated in place when their change stamp moves, freed
/// when the texture is released or collected.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>
    /// Source must stay weak: the entries list holds each Entry strongly, so a strong reference
    /// here would keep the engine texture alive and Sweep would never see it collected.
    /// </summary>
    private sealed class Entry
    {
        public required WeakReference<EngineTexture> Source;
        public Texture2D Gpu;
        public int Stamp;
        public bool Cube;
    }

    private readonly ConditionalWeakTable<EngineTexture, Entry> table = new();
    private readonly List<Entry> entries = new();
    private Texture2D softDot;

    /// <summary>How many uploads (first or updated) happened, for the bench.</summary>
    public int Uploads { get; private set; }

    /// <summary>raylib's 1x1 white texture, for untextured materials.</summary>
    public uint White => Rlgl.GetTextureIdDefault();

    /// <summary>A round spot fading softly to its edge: the default particle and the pointer's dot.</summary>
    public uint SoftDot
    {
        get
        {
            if (softDot.Id == 0) softDot = MakeSoftDot(64);
            return softDot.Id;
        }
    }

    /// <summary>The GPU texture of an engine texture (white when there is none or it was released).</summary>
    public uint Resolve(EngineTexture? texture)
    {
        if (texture == null || texture.IsReleased) return White;
        if (!table.TryGetValue(texture, out var e))
        {
            // The starting stamp is meant to differ from the texture's own, so the comparison
            // below sends a new entry through Upload.
            e = new Entry { Source = new WeakReference<EngineTexture>(texture), Stamp = int.MinValue, Cube = texture is Cubemap };
            table.Add(texture, e);
            entries.Add(e);
        }
        int stamp = StampOf(texture);
        if (e.Stamp != stamp)
        {
            // The stamp is stored before the upload, so a cube map that UploadCube rejects is not
            // tried and warned about again until its data changes.
            e.Stamp = stamp;
            Upload(texture, e);
        }
        return e.Gpu.Id;
    }

    /// <summary>
    /// A cube map's stamp folds in those of its faces, so a change to one face counts. With own
    /// stamp 1 and two faces at 2 and 3 the result is (1 * 31 + 2) * 31 + 3 = 1026.
    /// </summary>
    private static int StampOf(EngineTexture t)
    {
        if (t is not Cubemap cube) return t.ChangeStamp;
        int s = t.ChangeStamp;
        for (int i = 0; i < cube.Faces.Length; i++) s = s * 31 + cube.Faces[i].ChangeStamp;
        return s;
    }

    private void Upload(EngineTexture t, Entry e)
    {
        Uploads++;
        if (e.Cube)
        {
            UploadCube((Cubemap)t, e);
            return;
        }
        bool mips = t.filterMode == FilterMode.Trilinear;
        // UpdateTexture writes into storage of the size first allocated, so a texture that changed
        // size is freed here and made anew below.
        if (e.Gpu.Id != 0 && (e.Gpu.Width != t.width || e.Gpu.Height != t.height))
        {
            Raylib.UnloadTexture(e.Gpu);
            e.Gpu = default;
        }
        fixed (byte* pixels = t.Pixels)
        {
            if (e.Gpu.Id == 0)
            {
                // The image only borrows the pinned pixels for the length of the call, so it must
                // not go to UnloadImage, which would try to free managed memory.
                var image = new Image { Data = pixels, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = Raylib.LoadTextureFromImage(image);
            }
            else Raylib.UpdateTexture(e.Gpu, pixels);
        }
        // An upload fills the base level only, so the smaller levels are rebuilt after each one.
        if (mips) Raylib.GenTextureMipmaps(ref e.Gpu);
        Raylib.SetTextureFilter(e.Gpu, t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Bilinear => TextureFilter.Bilinear,
            _ => TextureFilter.Trilinear,
        });
        Raylib.SetTextureWrap(e.Gpu, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>
    /// The old cube is freed first and a new one made each time. When the faces do not match, the
    /// id stays 0 and Resolve returns 0, which callers can test for.
    /// </summary>
    private static void UploadCube(Cubemap cube, Entry e)
    {
        if (e.Gpu.Id != 0) Rlgl.UnloadTexture(e.Gpu.Id);
        e.Gpu = default;
        var faces = cube.Faces;
        int size = faces[0].width;
        for (int i = 0; i < 6; i++)
        {
            if (faces[i].width != size || faces[i].height != size)
            {
                EngineLog.Warning($"Cube map '{cube.name}' needs six square faces of one size; it is not drawn");
                return;
            }
        }
        // Four bytes per pixel: faces of 256 by 256 take 262144 bytes each, and face 2 starts at
        // byte 524288 of the block.
        int faceBytes = size * size * 4;
        byte* data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(faceBytes * 6));
        try
        {
            for (int i = 0; i < 6; i++)
                fixed (byte* src = faces[i].Pixels) Buffer.MemoryCopy(src, data + (long)faceBytes * i, faceBytes, faceBytes);
            uint id = Rlgl.LoadTextureCubemap(data, size, PixelFormat.UncompressedR8G8B8A8, 1);
            e.Gpu = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    /// <summary>Frees the copies of textures that were released or are gone.</summary>
    public void Sweep()
    {
        // Walking backwards lets RemoveAt shift only entries that were already checked.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            bool gone = !e.Source.TryGetTarget(out var t) || t.IsReleased;
            if (!gone) continue;
            Free(e);
            // Only a released texture that is still alive needs removing by hand; the table drops
            // a collected key itself.
            if (t != null) table.Remove(t);
            entries.RemoveAt(i);
        }
    }

    private static void Free(Entry e)
    {
        if (e.Gpu.Id == 0) return;
        if (e.Cube) Rlgl.UnloadTexture(e.Gpu.Id);
        else Raylib.UnloadTexture(e.Gpu);
        e.Gpu = default;
    }

    private static Texture2D MakeSoftDot(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        var px = (Color*)image.Data;
        // For size 64 the centre is 31.5, between pixels. Halfway out d is 0.5 and the smoothstep
        // gives alpha 127; at three quarters it gives 39, and the corners, with d above 1, clamp
        // to 0.
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                px[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in entries) Free(e);
        entries.Clear();
        table.Clear();
        if (softDot.Id != 0) Raylib.UnloadTexture(softDot);
        softDot = default;
    }
}
