using Stillwend.Engine.Logging;

namespace Stillwend.Engine.Typography;

/// <summary>Where one rasterised glyph sits in the atlas, and its pixel box relative to the glyph origin (y down).</summary>
public readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int Left, int Top)
{
    /// <summary>True for glyphs with no ink (spaces): they get no quad.</summary>
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// Rasterised glyphs by (face, glyph index, pixel size), shelf-packed with padding into square alpha pages.
/// When every page is full the atlas is cleared and <see cref="Generation"/> bumps; layouts then fetch their
/// glyphs again, so a long session never grows it past <see cref="MaxPages"/>.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Largest em size, in pixels, a glyph is rasterised at; larger requests are drawn from this size.</summary>
    public const int MaxPixelSize = 256;

    private readonly Dictionary<GlyphKey, AtlasGlyph> glyphs = new();
    private readonly List<AtlasPage> pages = new();
    private byte[] scratch = new byte[64 * 64];

    /// <summary>An empty atlas of square pages (a power of two wide), glyphs kept padding pixels apart.</summary>
    public GlyphAtlas(int pageSize = 1024, int padding = 2, int maxPages = 8)
    {
        if (pageSize < 64 || (pageSize & (pageSize - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(pageSize), "a power of two of at least 64");
        PageSize = pageSize;
        Padding = Math.Max(1, padding);
        MaxPages = Math.Max(1, maxPages);
    }

    /// <summary>Width and height of every page.</summary>
    public int PageSize { get; }

    /// <summary>Empty pixels kept around every glyph so filtering never picks up a neighbour.</summary>
    public int Padding { get; }

    /// <summary>Most pages the atlas holds before it starts over.</summary>
    public int MaxPages { get; }

    /// <summary>Bumps each time the atlas is cleared to make room; quads fetched before then are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Number of pages in use.</summary>
    public int PageCount => pages.Count;

    /// <summary>Number of glyphs rasterised into the current pages.</summary>
    public int GlyphCount => glyphs.Count;

    /// <summary>One page, by index.</summary>
    public AtlasPage GetPage(int index) => pages[index];

    /// <summary>The atlas place of a glyph at an em of pixelSize pixels, rasterising it on first use.</summary>
    public AtlasGlyph GetGlyph(FontFace face, uint glyph, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        var key = new GlyphKey(face.Id, glyph, pixelSize);
        if (glyphs.TryGetValue(key, out var found)) return found;

        face.GetBitmapBox(glyph, pixelSize, out int left, out int top, out int width, out int height);
        if (width == 0 || height == 0)
        {
            var empty = new AtlasGlyph(-1, 0, 0, 0, 0, left, top);
            glyphs[key] = empty;
            return empty;
        }
        int boxW = width + 2 * Padding, boxH = height + 2 * Padding;
        if (!TryPlace(boxW, boxH, out var page, out int x, out int y))
        {
            EngineLog.Warning($"Glyph {glyph} of {face.Name} at {pixelSize} px does not fit an atlas page of {PageSize} px");
            var none = new AtlasGlyph(-1, 0, 0, 0, 0, left, top);
            glyphs[key] = none;
            return none;
        }
        // Rasterise into a scratch bitmap first: the rasteriser may touch its whole box, and the padding must stay clear.
        if (scratch.Length < width * height) scratch = new byte[Math.Max(width * height, scratch.Length * 2)];
        var bitmap = scratch.AsSpan(0, width * height);
        bitmap.Clear();
        face.Rasterize(glyph, pixelSize, bitmap, width, height, width);
        int gx = x + Padding, gy = y + Padding;
        for (int row = 0; row < height; row++)
        {
            bitmap.Slice(row * width, width).CopyTo(page.Region(gx, gy + row));
        }
        page.MarkChanged(gx, gy, width, height);
        var placed = new AtlasGlyph(page.Index, gx, gy, width, height, left, top);
        glyphs[key] = placed;
        return placed;
    }

    /// <summary>Empties every page and bumps <see cref="Generation"/>.</summary>
    public void Clear()
    {
        glyphs.Clear();
        foreach (var page in pages) page.Clear();
        Generation++;
    }

    private bool TryPlace(int width, int height, out AtlasPage page, out int x, out int y)
    {
        page = null!;
        x = y = 0;
        if (width > PageSize || height > PageSize) return false;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].TryAllocate(width, height, out x, out y))
            {
                page = pages[i];
                return true;
            }
        }
        if (pages.Count == MaxPages)
        {
            EngineLog.Info($"Glyph atlas full ({pages.Count} pages of {PageSize} px): cleared, texts fetch their glyphs again");
            Clear();
        }
        else
        {
            pages.Add(new AtlasPage(pages.Count, PageSize));
        }
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].TryAllocate(width, height, out x, out y))
            {
                page = pages[i];
                return true;
            }
        }
        return false;
    }

    private readonly record struct GlyphKey(int Face, uint Glyph, int PixelSize);
}
