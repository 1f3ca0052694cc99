/*
 * Lays out text and then looks through the resulting quads into the glyph atlas, checking ink,
 * reuse, spacing, mip levels and recovery when the atlas is full. A quad joins the two sides: its
 * X and Y are layout units, while its U and V are fractions of an atlas page. Tests build their
 * own engine, so the versions, glyph counts and generations they compare come from their own
 * layouts. Order matters in several of them, because a value is recorded after one layout and
 * compared after the next.
 */
using Stillwend.Engine.Logging;
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Tests.Typography;

public class AtlasTests
{
    [Theory]
    [InlineData("中文汉字简体", "zh-Hans")]
    [InlineData("日本語ひらがなカタカナ", "ja")]
    [InlineData("السلام عليكم", "ar")]
    [InlineData("Stillwend Ωμέγα Привет", null)]
    public void GlyphsRasteriseToInkedBitmaps(string text, string? language)
    {
        using var engine = TextFixture.NewEngine();
        var layout = TextFixture.Lay(text, new TextSettings { FontSize = 28, Language = language, Wrap = false }, engine);
        var quads = layout.Quads.ToArray();

        // Quads are counted by distinct source index, since one character may draw several. Spaces
        // draw nothing, and a ligature leaves one index without a quad: the Arabic row has 11
        // letters and must give 10 indices.
        Assert.Equal(text.Count(c => c != ' '), quads.Select(q => q.TextIndex).Distinct().Count() + LigatedChars(text));
        foreach (var q in quads)
        {
            var page = engine.Atlas.GetPage(q.Page);
            // U and V times the page size give texel edges. Rounding removes float error, and the
            // second edge is exclusive, as in the loops below.
            int x0 = (int)MathF.Round(q.U0 * page.Size), y0 = (int)MathF.Round(q.V0 * page.Size);
            int x1 = (int)MathF.Round(q.U1 * page.Size), y1 = (int)MathF.Round(q.V1 * page.Size);
            int ink = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    // Pixels is row-major with one coverage value per texel, so a texel counts as
                    // ink from just over half coverage.
                    if (page.Pixels[y * page.Size + x] > 128) ink++;
                }
            }
            Assert.True(ink >= 4, $"glyph {q.Glyph} of {q.Font.Name} for '{text[q.TextIndex]}' has {ink} inked pixels");
            Assert.True(q.X1 - q.X0 <= 28 * 1.5f && q.Y1 - q.Y0 <= 28 * 1.5f, "glyph box larger than its em");
        }
    }

    [Fact]
    public void GlyphsAreRasterisedOnceAndPagesStampChanges()
    {
        using var engine = TextFixture.NewEngine();
        TextFixture.Lay("静かな夜", new TextSettings { FontSize = 30, Language = "ja" }, engine);
        var page = engine.Atlas.GetPage(0);
        int version = page.Version;
        int glyphs = engine.Atlas.GlyphCount;

        // The same four characters in another order need no new glyphs, so neither the page's
        // version nor the glyph count may move.
        TextFixture.Lay("夜な静か", new TextSettings { FontSize = 30, Language = "ja" }, engine);
        Assert.Equal(version, page.Version);
        Assert.Equal(glyphs, engine.Atlas.GlyphCount);

        // A new size needs its own bitmaps: the same characters at 40 add as many glyphs again,
        // which doubles the count and stamps the page.
        TextFixture.Lay("静かな夜", new TextSettings { FontSize = 40, Language = "ja" }, engine);
        Assert.True(page.Version > version);
        Assert.Equal(2 * glyphs, engine.Atlas.GlyphCount);
    }

    [Fact]
    public void GlyphsKeepTheirPaddingApart()
    {
        using var engine = TextFixture.NewEngine();
        var quads = TextFixture.Lay("The quiet shore 静かな海 شاطئ هادئ", new TextSettings { FontSize = 24, Wrap = false }, engine).Quads.ToArray();
        int size = engine.Atlas.PageSize, pad = engine.Atlas.Padding;
        // Repeated letters share one bitmap, so duplicates must go first; two equal boxes would
        // overlap and fail the check below.
        var boxes = quads.Select(q => (q.Page, X0: (int)MathF.Round(q.U0 * size), Y0: (int)MathF.Round(q.V0 * size), X1: (int)MathF.Round(q.U1 * size), Y1: (int)MathF.Round(q.V1 * size)))
            .Distinct().ToArray();

        for (int i = 0; i < boxes.Length; i++)
        {
            for (int j = i + 1; j < boxes.Length; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                // Each box carries its own padding on every side, so neighbours need twice the
                // padding between them along at least one axis. With a padding of 2, a box ending
                // at 30 allows the next to start at 34.
                bool apart = a.Page != b.Page || a.X1 + 2 * pad <= b.X0 || b.X1 + 2 * pad <= a.X0 || a.Y1 + 2 * pad <= b.Y0 || b.Y1 + 2 * pad <= a.Y0;
                Assert.True(apart, $"glyph boxes {a} and {b} are closer than the padding");
            }
        }
    }

    [Fact]
    public void MipChainAveragesAndFollowsChanges()
    {
        using var engine = TextFixture.NewEngine();
        TextFixture.Lay("Calm", new TextSettings { FontSize = 40 }, engine);
        var page = engine.Atlas.GetPage(0);
        // Halving down to a single texel gives one level more than the logarithm: a page of 128
        // has 8 levels, 128 to 1.
        Assert.Equal(1 + (int)Math.Log2(page.Size), page.MipLevelCount);
        AssertLevelAverages(page, 1);
        AssertLevelAverages(page, 4);
        // The copy keeps the one-texel average as it was before the next layout adds ink to the
        // page.
        var top = page.GetMipLevel(page.MipLevelCount - 1, out int topSize).ToArray();
        Assert.Equal(1, topSize);

        // Adding a glyph after the levels were read shows that they are brought up to date and not
        // kept from the first read.
        TextFixture.Lay("静", new TextSettings { FontSize = 120 }, engine);
        AssertLevelAverages(page, 1);
        AssertLevelAverages(page, 3);
        // New glyphs add coverage and take none away, so the page's overall average cannot fall.
        Assert.True(page.GetMipLevel(page.MipLevelCount - 1, out _)[0] >= top[0]);
    }

    [Fact]
    public void PixelDensitySetsTheRasterSizeNotTheLayout()
    {
        using var engine = TextFixture.NewEngine();
        var layout = new TextLayout(engine);
        layout.Update("Hi", new TextSettings { FontSize = 30, PixelsPerUnit = 1 });
        var one = layout.Quads.ToArray();
        // Density alone changed, yet Update must report a change, because the quads now point at
        // other bitmaps.
        Assert.True(layout.Update("Hi", new TextSettings { FontSize = 30, PixelsPerUnit = 2.5f }));
        var near = layout.Quads.ToArray();
        int size = engine.Atlas.PageSize;

        for (int i = 0; i < one.Length; i++)
        {
            // At density 2.5 the bitmap is about 2.5 times as wide while the quad keeps its size.
            // One texel then covers 1 / 2.5 = 0.4 units, which the last range checks; the
            // tolerances absorb rounding to whole texels.
            Assert.InRange((near[i].U1 - near[i].U0) / (one[i].U1 - one[i].U0), 2.2f, 2.8f);
            Assert.InRange(near[i].X1 - near[i].X0, (one[i].X1 - one[i].X0) * 0.9f, (one[i].X1 - one[i].X0) * 1.1f);
            Assert.InRange((near[i].X1 - near[i].X0) / ((near[i].U1 - near[i].U0) * size), 0.38f, 0.42f);
        }
    }

    [Fact]
    public void DamagedOrMissingFontFilesAreLoggedAndLeftOut()
    {
        var lines = new List<string>();
        using var subscription = EngineLog.Subscribe(e => lines.Add(e.Message));
        var folder = Directory.CreateTempSubdirectory("fonts");
        try
        {
            File.WriteAllBytes(Path.Combine(folder.FullName, "broken.ttf"), [0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 7, 7, 7, 7, 7]);
            File.Copy(Path.Combine(TextFixture.FontsFolder, "NotoSans-Regular.ttf"), Path.Combine(folder.FullName, "good.ttf"));
            // The usable font comes last, so loading has to carry on past both a missing and an
            // unreadable file to reach it.
            using var fonts = FontSet.Load(folder.FullName, ["missing.ttf", "broken.ttf", "good.ttf"]);

            Assert.Equal(["good.ttf"], fonts.Faces.Select(f => f.Name));
            Assert.Contains(lines, l => l.Contains("missing.ttf", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("broken.ttf", StringComparison.Ordinal));
            // Declared after the font set, the engine is disposed before it, and both are gone
            // before the finally block deletes the folder.
            using var engine = new TextLayoutEngine(fonts);
            Assert.NotEmpty(TextFixture.Lay("still drawn", new TextSettings { FontSize = 20 }, engine).Quads.ToArray());
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void FullAtlasStartsOverAndLayoutsFetchTheirGlyphsAgain()
    {
        using var engine = TextFixture.NewEngine(new GlyphAtlas(pageSize: 128, padding: 2, maxPages: 1));
        var settings = new TextSettings { FontSize = 64, Wrap = false }; // four capitals fill a page
        var first = new TextLayout(engine);
        first.Update("ABCD", settings);
        int generation = engine.Atlas.Generation;
        int version = first.Version;

        var second = new TextLayout(engine);
        // The only page is already full, so these glyphs force the atlas to start over, which
        // raises its generation and drops what the first layout points at.
        second.Update("WXYZ", settings);
        Assert.True(engine.Atlas.Generation > generation);

        // Text and settings are unchanged, but the glyphs are gone, so Update must do the work
        // again and return true. The repeat below finds everything in place and returns false.
        Assert.True(first.Update("ABCD", settings));
        Assert.True(first.Version > version);
        Assert.Equal(4, first.Quads.Length);
        Assert.False(first.Update("ABCD", settings));
    }

    private static int LigatedChars(string text) => text.Contains("ال", StringComparison.Ordinal) ? 1 : 0;

    /// <summary>
    /// Compares a level with the 2 by 2 blocks of the level before it, so the level must be 1 or
    /// higher.
    /// </summary>
    private static void AssertLevelAverages(AtlasPage page, int level)
    {
        var above = page.GetMipLevel(level - 1, out int aboveSize).ToArray();
        var here = page.GetMipLevel(level, out int size);
        Assert.Equal(aboveSize / 2, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int sum = above[2 * y * aboveSize + 2 * x] + above[2 * y * aboveSize + 2 * x + 1]
                    + above[(2 * y + 1) * aboveSize + 2 * x] + above[(2 * y + 1) * aboveSize + 2 * x + 1];
                // Adding 2 before the division rounds to nearest with halves up: a sum of 42 gives
                // 11, a sum of 41 gives 10.
                Assert.Equal((sum + 2) / 4, here[y * size + x]);
            }
        }
    }
}
