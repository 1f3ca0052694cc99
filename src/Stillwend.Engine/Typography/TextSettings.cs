using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Typography;

/// <summary>Where the text sits in its rectangle: vertical position first, then horizontal.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What happens to lines that do not fit the rectangle's height (and, without wrapping, its width).</summary>
public enum TextOverflow
{
    /// <summary>Everything is drawn, past the rectangle if need be.</summary>
    Overflow,

    /// <summary>Lines that do not fit are left out; without wrapping, a line is cut at the right edge.</summary>
    Truncate,

    /// <summary>As Truncate, with "…" where the text was cut.</summary>
    Ellipsis,
}

/// <summary>Base direction of the paragraphs.</summary>
public enum TextDirection
{
    /// <summary>From each paragraph's first strong letter; from the language when it has none.</summary>
    Auto,

    /// <summary>Every paragraph runs left to right.</summary>
    LeftToRight,

    /// <summary>Every paragraph runs right to left.</summary>
    RightToLeft,
}

/// <summary>
/// Everything that decides how a text is laid out and coloured. Units are the text's local pixels; a value
/// of 0 for <see cref="Width"/> or <see cref="Height"/> leaves that side unbounded.
/// </summary>
public record struct TextSettings
{
    /// <summary>Default settings: 32 px white text, upper left, wrapping, unbounded, colour tags read.</summary>
    public TextSettings()
    {
    }

    /// <summary>Em size in local pixels.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Colour of the text outside colour tags; a tag's colour takes this colour's alpha too.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>
    /// Placement in the rectangle. In a right-to-left paragraph "left" and "right" mean the start and the end of
    /// the line, so text aligned left in the authored layout starts at the right edge in Arabic.
    /// </summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line pitch as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether lines wrap at <see cref="Width"/>.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>What happens to text that does not fit.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Width of the text's rectangle (0: unbounded).</summary>
    public float Width { get; set; }

    /// <summary>Height of the text's rectangle (0: unbounded).</summary>
    public float Height { get; set; }

    /// <summary>Whether colour tags are read (otherwise they are shown as written).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Language of the text as a BCP 47 tag ("ja", "zh-Hans", "ar"): picks Japanese or Chinese glyph forms and the direction of neutral paragraphs.</summary>
    public string? Language { get; set; }

    /// <summary>Base direction of the paragraphs.</summary>
    public TextDirection Direction { get; set; } = TextDirection.Auto;

    /// <summary>
    /// Atlas pixels per local pixel: the density the text is seen at, so glyphs are rasterised at the size they
    /// appear on screen (a world-space canvas seen from afar needs fewer, a close one more).
    /// </summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>True when the two settings place the glyphs alike (they may differ in colour and pixel density).</summary>
    public readonly bool SameLayout(in TextSettings other)
        => FontSize == other.FontSize && Alignment == other.Alignment && LineSpacing == other.LineSpacing
            && Wrap == other.Wrap && Overflow == other.Overflow && Width == other.Width && Height == other.Height
            && RichText == other.RichText && Direction == other.Direction
            && string.Equals(Language, other.Language, StringComparison.Ordinal);
}
