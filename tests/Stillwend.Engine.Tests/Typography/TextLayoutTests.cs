/*
 * Lays out short strings in Latin, Arabic and Japanese and reads back the lines, quads, sizes and
 * version that result. TextFixture.Lay makes a new TextLayout for a case but runs it on one shared
 * engine, so what that engine holds carries over between tests. Expected values come mainly from a
 * second, plainer layout of the same text instead of fixed numbers, which keeps the checks
 * independent of the exact font metrics.
 */
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Tests.Typography;

public class TextLayoutTests
{
    /// <summary>
    /// The overflow test needs this to fill at least four lines at size 24 in a width of 220, so
    /// shortening it breaks that test.
    /// </summary>
    private const string Paragraph = "Let the breath settle. Feel the ground beneath you and the air around you, soft and still.";

    [Fact]
    public void UnchangedTextCostsNothingAndColourOnlyRecolours()
    {
        var layout = new TextLayout(TextFixture.Engine);
        var settings = new TextSettings { FontSize = 24, Width = 300 };
        string text = new string(Paragraph.AsSpan()); // another string with the same characters
        Assert.True(layout.Update(Paragraph, settings));
        int version = layout.Version;
        var before = layout.Quads.ToArray();

        // The counter is read after the quads are copied, so those arrays are not counted. The
        // closing read is an argument, evaluated before Assert.Equal runs, so the assertion's own
        // allocations stay out too.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.False(layout.Update(text, settings));
        Assert.Equal(allocated, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(version, layout.Version);

        Assert.True(layout.Update(text, settings with { Color = new Color(1, 0.8f, 0.6f, 0.5f) }));
        Assert.True(layout.Version > version);
        var after = layout.Quads.ToArray();
        // A new colour counts as a change and raises the version, yet the glyphs and their
        // positions must come out as before.
        Assert.Equal(before.Select(q => (q.Glyph, q.X0, q.Y0)), after.Select(q => (q.Glyph, q.X0, q.Y0)));
        Assert.All(after, q => Assert.Equal(new Color(1, 0.8f, 0.6f, 0.5f), q.Color));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheLinesInTheRectangle(TextAnchor anchor, float h, float v)
    {
        // Upper-left reference. The free space, 400 minus the line width and 200 minus the layout
        // height, is shared out by h and v: LowerRight shifts by the whole of both, MiddleCenter
        // by half.
        var top = TextFixture.Lay("Quiet", new TextSettings { FontSize = 30, Width = 400, Height = 200 });
        var layout = TextFixture.Lay("Quiet", new TextSettings { FontSize = 30, Width = 400, Height = 200, Alignment = anchor });
        var line = layout.Lines[0];

        Assert.Equal((400 - line.Width) * h, line.Left, 3);
        Assert.Equal(top.Lines[0].Baseline + (200 - layout.Height) * v, line.Baseline, 3);
        // The reference line starts at 0, so this shows that glyphs move together with their line
        // and not by an offset of their own.
        Assert.Equal(layout.Quads[0].X0 - line.Left, top.Quads[0].X0, 3);
    }

    /// <summary>
    /// With automatic direction, Arabic text treats UpperLeft as the side where reading starts, so
    /// the line sits flush right (h = 1) and UpperRight puts it at 0. Forcing LeftToRight gives the
    /// anchor its literal side again.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextDirection.Auto, 1f)]
    [InlineData(TextAnchor.UpperRight, TextDirection.Auto, 0f)]
    [InlineData(TextAnchor.UpperCenter, TextDirection.Auto, 0.5f)]
    [InlineData(TextAnchor.UpperLeft, TextDirection.LeftToRight, 0f)]
    public void RightToLeftParagraphsAlignFromTheirStart(TextAnchor anchor, TextDirection direction, float h)
    {
        var layout = TextFixture.Lay("مرحبا بكم", new TextSettings { FontSize = 30, Width = 400, Alignment = anchor, Direction = direction });
        var line = layout.Lines[0];

        Assert.Equal(direction != TextDirection.LeftToRight, line.RightToLeft);
        Assert.Equal((400 - line.Width) * h, line.Left, 3);
    }

    /// <summary>
    /// Digits, spaces and a hyphen carry no strong direction, so the language is left to decide.
    /// </summary>
    [Fact]
    public void LanguageSetsTheDirectionOfNeutralParagraphs()
    {
        Assert.True(TextFixture.Lay("123 - 456", new TextSettings { Language = "ar" }).Lines[0].RightToLeft);
        Assert.False(TextFixture.Lay("123 - 456", new TextSettings { Language = "fr" }).Lines[0].RightToLeft);
    }

    [Theory]
    [InlineData(TextOverflow.Overflow)]
    [InlineData(TextOverflow.Truncate)]
    [InlineData(TextOverflow.Ellipsis)]
    public void OverflowDecidesWhatHappensToLinesThatDoNotFit(TextOverflow overflow)
    {
        var all = TextFixture.Lay(Paragraph, new TextSettings { FontSize = 24, Width = 220 });
        // One line pitch plus the mean line height, with a pixel to spare: room for two lines but
        // not for a third.
        float twoLines = all.Lines[1].Baseline - all.Lines[0].Baseline + all.Height / all.Lines.Length + 1;
        var layout = TextFixture.Lay(Paragraph, new TextSettings { FontSize = 24, Width = 220, Height = twoLines, Overflow = overflow });

        Assert.True(all.Lines.Length >= 4);
        if (overflow == TextOverflow.Overflow)
        {
            Assert.Equal(all.Lines.Length, layout.Lines.Length);
            Assert.False(layout.Truncated);
            return;
        }
        Assert.Equal(2, layout.Lines.Length);
        Assert.True(layout.Truncated);
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= 220.01f));
        var last = layout.Quads[^1];
        // The text runs left to right, so an added ellipsis is the last quad.
        Assert.Equal(overflow == TextOverflow.Ellipsis, IsEllipsis(last));
    }

    [Theory]
    [InlineData(TextOverflow.Truncate, "Let the breath settle. Feel the ground beneath you")]
    [InlineData(TextOverflow.Ellipsis, "Let the breath settle. Feel the ground beneath you")]
    [InlineData(TextOverflow.Ellipsis, "تنفس ببطء واشعر بالأرض تحتك والهواء من حولك")]
    [InlineData(TextOverflow.Ellipsis, "ゆっくりと息を吸って、足元の大地を感じましょう。")]
    public void SingleLineIsCutAtTheEdge(TextOverflow overflow, string text)
    {
        var layout = TextFixture.Lay(text, new TextSettings { FontSize = 24, Width = 200, Wrap = false, Overflow = overflow });
        var line = layout.Lines[0];

        Assert.Single(layout.Lines.ToArray());
        Assert.True(layout.Truncated);
        Assert.True(line.Width <= 200.01f, $"cut line is {line.Width} wide");
        Assert.True(line.End < text.Length);
        // Searches the whole quad list, so the check does not depend on where the ellipsis lands
        // in right-to-left text.
        Assert.Equal(overflow == TextOverflow.Ellipsis, layout.Quads.ToArray().Any(IsEllipsis));
    }

    [Fact]
    public void PreferredSizeIsTheUnwrappedWidthAndTheWrappedHeight()
    {
        var layout = new TextLayout(TextFixture.Engine);
        // Height 30 with Truncate would cut the paragraph in a real layout; the preferred sizes
        // must ignore both, and the width must ignore wrapping too.
        var settings = new TextSettings { FontSize = 24, Width = 220, Height = 30, Overflow = TextOverflow.Truncate };
        var unwrapped = TextFixture.Lay(Paragraph, new TextSettings { FontSize = 24, Wrap = false });
        var wrapped = TextFixture.Lay(Paragraph, new TextSettings { FontSize = 24, Width = 220 });

        Assert.Equal(unwrapped.Width, layout.GetPreferredWidth(Paragraph, settings), 3);
        Assert.Equal(wrapped.Height, layout.GetPreferredHeight(Paragraph, settings), 3);
        Assert.True(wrapped.Height > 3 * 24);
    }

    [Fact]
    public void LineSpacingScalesThePitch()
    {
        var single = TextFixture.Lay("one\ntwo", new TextSettings { FontSize = 24 });
        var spaced = TextFixture.Lay("one\ntwo", new TextSettings { FontSize = 24, LineSpacing = 1.5f });
        float pitch = single.Lines[1].Baseline - single.Lines[0].Baseline;

        Assert.Equal(1.5f * pitch, spaced.Lines[1].Baseline - spaced.Lines[0].Baseline, 3);
        Assert.InRange(pitch, 24f, 24f * 1.6f);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void NoTextGivesNoQuads(string? text)
    {
        var layout = TextFixture.Lay(text!, new TextSettings { FontSize = 24 });
        Assert.Empty(layout.Quads.ToArray());
        Assert.Equal(0, layout.Height);
    }

    [Fact]
    public void DefaultEngineFindsTheBundledFonts()
    {
        var layout = new TextLayout();
        layout.Update("静かな海 السلام Calm", new TextSettings { FontSize = 20 });

        Assert.Equal(FontSet.BundledFiles, TextLayoutEngine.Default.Fonts.Faces.Select(f => f.Name));
        // The string mixes Japanese, Arabic and Latin, and its quads must come from three
        // different faces, so fonts are picked by character within one line.
        Assert.Equal(3, layout.Quads.ToArray().Select(q => q.Font).Distinct().Count());
    }

    /// <summary>
    /// Glyph numbers belong to a font, so U+2026 is looked up in the quad's own font before
    /// comparing. A font without that character gives false.
    /// </summary>
    private static bool IsEllipsis(GlyphQuad q) => q.Font.Shaper.TryGetNominalGlyph(0x2026u, out uint glyph) && glyph == q.Glyph;
}
