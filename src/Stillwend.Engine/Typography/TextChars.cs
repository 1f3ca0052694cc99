namespace Stillwend.Engine.Typography;

/// <summary>Character classes the layout needs beyond the bidirectional and line-break properties.</summary>
internal static class TextChars
{
    /// <summary>Characters that never need a glyph of their own (joiners, marks of direction, variation selectors).</summary>
    public static bool IsIgnorable(int cp)
        => cp is 0x00AD or 0x034F or 0x061C
            || (cp >= 0x180B && cp <= 0x180F)
            || (cp >= 0x200B && cp <= 0x200F)
            || (cp >= 0x202A && cp <= 0x202E)
            || (cp >= 0x2060 && cp <= 0x206F)
            || (cp >= 0xFE00 && cp <= 0xFE0F)
            || cp == 0xFEFF
            || (cp >= 0xE0000 && cp <= 0xE0FFF);

    /// <summary>Paragraph ends: a line always breaks after them ("\r\n" counts once).</summary>
    public static bool IsHardBreak(char c) => c is '\n' or '\r' or '\u0085' or '\u000B' or '\u000C' or '\u2028' or '\u2029';

    /// <summary>Spaces a line may end in; they hang past the edge and are not drawn.</summary>
    public static bool IsTrimmable(char c)
        => c is ' ' or '\t' or '\u1680' or '\u205F' or '\u3000' or '\u200B'
            || (c >= '\u2000' && c <= '\u200A' && c != '\u2007');

    /// <summary>Characters that glue their neighbours together: a line never breaks next to them.</summary>
    public static bool IsNoBreak(char c) => c is '\u00A0' or '\u202F' or '\u2007' or '\u2060' or '\uFEFF' or '\u2011' or '\u0F0C';
}
