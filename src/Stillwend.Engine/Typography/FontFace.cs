using System.Runtime.CompilerServices;
using HarfBuzzSharp;
using Stillwend.Engine.Logging;
using StbTrueTypeSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Stillwend.Engine.Typography;

/// <summary>
/// One font file, open for shaping (HarfBuzz) and rasterising (stb_truetype) from the same bytes. Both work in
/// font units scaled by one em-based factor, so shaped advances and rasterised glyphs always agree.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private static int nextId;

    private readonly byte[] data; // pinned: both libraries keep pointers into it
    private readonly Blob blob;
    private readonly Face face;
    private readonly StbTrueType.stbtt_fontinfo info;
    private bool disposed;

    private FontFace(string name, byte[] pinnedData, Blob blob, Face face, HbFont font, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        data = pinnedData;
        this.blob = blob;
        this.face = face;
        Shaper = font;
        this.info = info;
        Id = Interlocked.Increment(ref nextId);
        UnitsPerEm = face.UnitsPerEm;
        font.TryGetHorizontalFontExtents(out var extents);
        Ascender = extents.Ascender / (float)UnitsPerEm;
        Descender = -extents.Descender / (float)UnitsPerEm;
        LineGap = extents.LineGap / (float)UnitsPerEm;
    }

    /// <summary>The file name the face was loaded from, for log lines.</summary>
    public string Name { get; }

    /// <summary>A number unique to this face in the process, part of every glyph's atlas key.</summary>
    public int Id { get; }

    /// <summary>Font units per em: the scale between the font's own units and its size.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descender { get; }

    /// <summary>Extra space the font asks for between lines, in ems.</summary>
    public float LineGap { get; }

    /// <summary>Number of glyphs in the face.</summary>
    public int GlyphCount => face.GlyphCount;

    internal HbFont Shaper { get; }

    /// <summary>Opens a font file; on failure logs why and returns null.</summary>
    public static FontFace? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning($"Font file {path} could not be read: {e.Message}");
            return null;
        }
        return FromBytes(Path.GetFileName(path), bytes);
    }

    /// <summary>Opens a font from its file contents; on failure logs why and returns null.</summary>
    public static FontFace? FromBytes(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12)
        {
            EngineLog.Warning($"Font {name} is not a font file ({bytes.Length} bytes)");
            return null;
        }
        var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned);
        var address = (IntPtr)Unsafe.AsPointer(ref pinned[0]);
        var blob = new Blob(address, pinned.Length, MemoryMode.ReadOnly);
        var face = new Face(blob, 0);
        if (face.GlyphCount <= 0 || face.UnitsPerEm <= 0)
        {
            face.Dispose();
            blob.Dispose();
            EngineLog.Warning($"Font {name} has no readable glyphs");
            return null;
        }
        var info = new StbTrueType.stbtt_fontinfo();
        var p = (byte*)address;
        int offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, 0);
        if (offset < 0 || StbTrueType.stbtt_InitFont(info, p, offset) == 0)
        {
            face.Dispose();
            blob.Dispose();
            EngineLog.Warning($"Font {name} cannot be rasterised: its outline tables are missing or damaged");
            return null;
        }
        var font = new HbFont(face);
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        return new FontFace(name, pinned, blob, face, font, info);
    }

    /// <summary>True when the face maps the code point to a glyph of its own.</summary>
    public bool HasGlyph(int codePoint) => !disposed && Shaper.TryGetNominalGlyph((uint)codePoint, out uint glyph) && glyph != 0;

    /// <summary>Shapes the buffer's text with this face (positions come back in font units).</summary>
    internal void Shape(HbBuffer buffer) => Shaper.Shape(buffer);

    /// <summary>The pixel box of a glyph rasterised at an em of pixelSize pixels, relative to its origin (y down).</summary>
    internal void GetBitmapBox(uint glyph, int pixelSize, out int left, out int top, out int width, out int height)
    {
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, (int)glyph, scale, scale, &x0, &y0, &x1, &y1);
        left = x0;
        top = y0;
        width = Math.Max(0, x1 - x0);
        height = Math.Max(0, y1 - y0);
    }

    /// <summary>Rasterises a glyph into an 8-bit coverage bitmap (the box <see cref="GetBitmapBox"/> gives) at the given row stride.</summary>
    internal void Rasterize(uint glyph, int pixelSize, Span<byte> target, int width, int height, int stride)
    {
        if (width <= 0 || height <= 0) return;
        if (target.Length < (height - 1) * stride + width) throw new ArgumentException("target too small for the glyph", nameof(target));
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        fixed (byte* p = target)
        {
            StbTrueType.stbtt_MakeGlyphBitmap(info, p, width, height, stride, scale, scale, (int)glyph);
        }
    }

    /// <summary>Releases the shaping objects; the face must not be drawn with afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Shaper.Dispose();
        face.Dispose();
        blob.Dispose();
        GC.KeepAlive(data);
    }

    /// <summary>The face's file name.</summary>
    public override string ToString() => Name;
}
