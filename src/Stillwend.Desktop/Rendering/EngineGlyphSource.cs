using Raylib_cs;
using Stillwend.Desktop.Rendering.Batching;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Typography;
using Stillwend.Engine.Ui;
using Color = Stillwend.Engine.Rendering.Color;
using Texture2D = Raylib_cs.Texture2D;
using EngineGlyph = Stillwend.Engine.Typography.GlyphQuad;
using GlyphQuad = Stillwend.Desktop.Rendering.Batching.GlyphQuad;

namespace Stillwend.Desktop.Rendering;

/// <summary>
/// Gives the canvas batcher the engine's laid-out glyphs: shaped, bidi-ordered and wrapped by the text engine, drawn
/// from its atlas pages, which are uploaded (as white with the coverage in alpha) only when a page changes.
/// </summary>
internal sealed unsafe class EngineGlyphSource : IGlyphSource, IDisposable
{
    private readonly TextLayoutEngine engine;
    private readonly List<Texture2D> pages = new();
    private readonly List<int> pageVersions = new();
    private byte[] rgba = Array.Empty<byte>();
    private int generation;
    private int atlasGeneration = -1;

    public EngineGlyphSource(TextLayoutEngine? engine = null) => this.engine = engine ?? TextLayoutEngine.Default;

    public int Generation => generation;

    /// <summary>Uploads atlas pages that changed since the last frame; call once a frame before batching.</summary>
    public void Prepare()
    {
        var atlas = engine.Atlas;
        if (atlas.Generation != atlasGeneration)
        {
            atlasGeneration = atlas.Generation;
            generation++;
        }
        SyncPages();
    }

    /// <summary>Makes a GPU texture for every atlas page and uploads the pages whose pixels changed.</summary>
    private void SyncPages()
    {
        var atlas = engine.Atlas;
        for (int i = 0; i < atlas.PageCount; i++)
        {
            var page = atlas.GetPage(i);
            if (i >= pages.Count)
            {
                pages.Add(CreatePage(page.Size));
                pageVersions.Add(-1);
            }
            if (pageVersions[i] == page.Version) continue;
            pageVersions[i] = page.Version;
            Upload(pages[i], page);
        }
    }

    private static Texture2D CreatePage(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    private void Upload(Texture2D tex, AtlasPage page)
    {
        var coverage = page.Pixels;
        int n = coverage.Length;
        if (rgba.Length != n * 4) rgba = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            rgba[o] = 255;
            rgba[o + 1] = 255;
            rgba[o + 2] = 255;
            rgba[o + 3] = coverage[i];
        }
        fixed (byte* p = rgba) Raylib.UpdateTexture(tex, p);
        var t = tex;
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
    }

    public void Layout(Text text, RectF rect, List<GlyphQuad> into)
    {
        var layout = text.Layout(baseColor: Color.white);
        var quads = layout.Quads;
        // A new text may have put glyphs on a page that has no texture yet: make it now, so this batch can use it.
        if (engine.Atlas.PageCount > pages.Count) SyncPages();
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly EngineGlyph q = ref quads[i];
            if ((uint)q.Page >= (uint)pages.Count) continue;
            into.Add(new GlyphQuad
            {
                // The engine counts y down from the rectangle's top; the batcher's text space has y up.
                Rect = new RectF(rect.xMin + q.X0, rect.yMax - q.Y1, q.X1 - q.X0, q.Y1 - q.Y0),
                Uv = new System.Numerics.Vector4(q.U0, q.V0, q.U1, q.V1),
                Texture = new UiTexture(null, pages[q.Page].Id),
                Tint = q.Color,
            });
        }
    }

    /// <summary>
    /// Draws a laid-out text straight into the window, over everything drawn so far: its rectangle's top-left corner
    /// at <paramref name="topLeft"/> in window pixels (y down), every glyph tinted.
    /// </summary>
    public void DrawInWindow(TextLayout layout, System.Numerics.Vector2 topLeft, Raylib_cs.Color tint)
    {
        // The layout may have put new glyphs on the atlas since this frame's Prepare.
        SyncPages();
        var quads = layout.Quads;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly EngineGlyph q = ref quads[i];
            if ((uint)q.Page >= (uint)pages.Count) continue;
            var page = pages[q.Page];
            var source = new Rectangle(q.U0 * page.Width, q.V0 * page.Height, (q.U1 - q.U0) * page.Width, (q.V1 - q.V0) * page.Height);
            var dest = new Rectangle(topLeft.X + q.X0, topLeft.Y + q.Y0, q.X1 - q.X0, q.Y1 - q.Y0);
            var c = q.Color;
            var color = new Raylib_cs.Color(Channel(c.r, tint.R), Channel(c.g, tint.G), Channel(c.b, tint.B), Channel(c.a, tint.A));
            Raylib.DrawTexturePro(page, source, dest, System.Numerics.Vector2.Zero, 0f, color);
        }
    }

    private static byte Channel(float glyph, byte tint) => (byte)Math.Clamp(MathF.Round(glyph * tint), 0, 255);

    public void Dispose()
    {
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages.Clear();
    }
}
