using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Typography;

/// <summary>
/// One glyph ready to draw: its atlas page and texture rectangle, and where it goes in the text's local pixel
/// space (origin at the top-left corner of the text's rectangle, x to the right, y downwards).
/// </summary>
public struct GlyphQuad
{
    /// <summary>Glyph index in <see cref="Font"/>.</summary>
    public uint Glyph;

    /// <summary>The face the glyph comes from.</summary>
    public FontFace Font;

    /// <summary>Index of the atlas page holding the glyph's pixels.</summary>
    public int Page;

    /// <summary>Texture rectangle in the page, 0..1, v from the page's top row.</summary>
    public float U0, V0, U1, V1;

    /// <summary>Screen rectangle in local pixels: left, top, right, bottom.</summary>
    public float X0, Y0, X1, Y1;

    /// <summary>Vertex colour: the text's colour, or its colour tag's (with the text's alpha).</summary>
    public Color Color;

    /// <summary>Index, in the shown text (tags removed), of the first character the glyph draws.</summary>
    public int TextIndex;
}

/// <summary>
/// One laid-out line: the shown-text range it draws (End excludes the spaces it ends in), its left edge and
/// baseline in local pixels, its width, and its paragraph's direction.
/// </summary>
public readonly record struct TextLine(int Start, int End, float Left, float Baseline, float Width, bool RightToLeft);
