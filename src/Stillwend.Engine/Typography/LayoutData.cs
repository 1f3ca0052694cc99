using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Typography;

/// <summary>A shaped glyph at its pen position (baseline, local pixels, y down), before the atlas is asked for it.</summary>
internal struct PlacedGlyph
{
    public FontFace Font;
    public uint Glyph;
    public float X;
    public float Y;
    public int TextIndex;
    public int ColorIndex;
    public int Line;
}

/// <summary>What one layout produced: glyphs, lines and extent. Arrays are kept and reused by the next layout.</summary>
internal sealed class LayoutData
{
    public PlacedGlyph[] Glyphs = new PlacedGlyph[64];
    public int GlyphCount;
    public TextLine[] Lines = new TextLine[4];
    public int LineCount;
    public readonly List<Color> Palette = new();
    public char[] Shown = new char[64];
    public int ShownLength;
    public float Width;
    public float Height;
    public bool Truncated;
    public int PixelSize;

    public void Reset()
    {
        GlyphCount = 0;
        LineCount = 0;
        Palette.Clear();
        ShownLength = 0;
        Width = 0;
        Height = 0;
        Truncated = false;
        PixelSize = 1;
    }

    public void AddGlyph(FontFace font, uint glyph, float x, float y, int textIndex, int colorIndex)
    {
        if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
        Glyphs[GlyphCount++] = new PlacedGlyph
        {
            Font = font,
            Glyph = glyph,
            X = x,
            Y = y,
            TextIndex = textIndex,
            ColorIndex = colorIndex,
            Line = LineCount,
        };
    }

    public void AddLine(in TextLine line)
    {
        if (LineCount == Lines.Length) Array.Resize(ref Lines, Lines.Length * 2);
        Lines[LineCount++] = line;
    }
}
