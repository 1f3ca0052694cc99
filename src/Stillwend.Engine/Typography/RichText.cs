using System.Globalization;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Typography;

/// <summary>
/// The rich-text markup of interface texts: <c>&lt;color=VALUE&gt;</c> ... <c>&lt;/color&gt;</c>, where VALUE is a
/// colour name (quoted or not) or <c>#RRGGBB</c> / <c>#RRGGBBAA</c>; tags and names ignore case, since some
/// languages are shown upper-cased. Anything else that looks like a tag is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Stands for a literal '&lt;' in text that must not be read as markup (a noncharacter, so it never occurs in
    /// real text); <see cref="Escape"/> puts it in and layout shows it as '&lt;'.
    /// </summary>
    public const char LiteralLessThan = '\uFDD0';

    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00FFFFFF,
        ["black"] = 0x000000FF,
        ["blue"] = 0x0000FFFF,
        ["brown"] = 0xA52A2AFF,
        ["cyan"] = 0x00FFFFFF,
        ["darkblue"] = 0x0000A0FF,
        ["fuchsia"] = 0xFF00FFFF,
        ["green"] = 0x008000FF,
        ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF,
        ["lightblue"] = 0xADD8E6FF,
        ["lime"] = 0x00FF00FF,
        ["magenta"] = 0xFF00FFFF,
        ["maroon"] = 0x800000FF,
        ["navy"] = 0x000080FF,
        ["olive"] = 0x808000FF,
        ["orange"] = 0xFFA500FF,
        ["purple"] = 0x800080FF,
        ["red"] = 0xFF0000FF,
        ["silver"] = 0xC0C0C0FF,
        ["teal"] = 0x008080FF,
        ["white"] = 0xFFFFFFFF,
        ["yellow"] = 0xFFFF00FF,
    };

    private static readonly Dictionary<string, uint>.AlternateLookup<ReadOnlySpan<char>> NameLookup = Names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Makes data (a user name, a file name) safe to place inside marked-up text: it is shown exactly as given
    /// and can neither open nor close a tag.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        return text.Contains('<') ? text.Replace('<', LiteralLessThan) : text;
    }

    /// <summary>
    /// <see cref="Escape"/> for data that must stay on one line (a name in a column of names): hard breaks, tabs and
    /// every other control or separator character become a space as well.
    /// </summary>
    public static string EscapeOneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        int i = 0;
        while (i < text.Length && !BreaksLine(text[i]) && text[i] != '<') i++;
        if (i == text.Length) return text;
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (int k = 0; k < source.Length; k++)
            {
                char c = source[k];
                span[k] = c == '<' ? LiteralLessThan : BreaksLine(c) ? ' ' : c;
            }
        });
    }

    private static bool BreaksLine(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>The text as it is shown: colour tags removed and escaped characters restored.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var plain = new char[text.Length];
        var colors = new int[text.Length];
        var palette = new List<Color>();
        int n = Parse(text, true, ref plain, ref colors, palette);
        return new string(plain, 0, n);
    }

    /// <summary>Reads a colour value as the colour tag takes it: a name, optionally quoted, or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        value = value.Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1].Trim();
        if (value.IsEmpty) return false;
        uint rgba;
        if (value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out rgba)) return false;
            if (hex.Length == 6) rgba = (rgba << 8) | 0xFF;
        }
        else if (!NameLookup.TryGetValue(value, out rgba))
        {
            return false;
        }
        color = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Writes the shown characters of source into plain and, per character, the palette index of its tag colour
    /// (-1 for the text's own colour). Returns the number of characters written. Buffers grow as needed.
    /// </summary>
    internal static int Parse(ReadOnlySpan<char> source, bool markup, ref char[] plain, ref int[] colorOf, List<Color> palette)
    {
        palette.Clear();
        if (plain.Length < source.Length) plain = new char[Math.Max(source.Length, plain.Length * 2)];
        if (colorOf.Length < plain.Length) colorOf = new int[plain.Length];
        Span<int> stack = stackalloc int[32];
        int depth = 0;
        int current = -1;
        int n = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (markup && c == '<')
            {
                int consumed = ReadTag(source[i..], palette, out int opened, out bool closes);
                if (consumed > 0 && (!closes || depth > 0))
                {
                    if (closes)
                    {
                        depth--;
                        if (depth < stack.Length) current = stack[depth];
                    }
                    else
                    {
                        if (depth < stack.Length) stack[depth] = current;
                        depth++;
                        current = opened;
                    }
                    i += consumed;
                    continue;
                }
            }
            i++;
            // Tabs show as spaces; other control characters have no glyph and are left out.
            if (c == '\t') c = ' ';
            else if (char.IsControl(c) && !TextChars.IsHardBreak(c)) continue;
            plain[n] = c == LiteralLessThan ? '<' : c;
            colorOf[n] = current;
            n++;
        }
        return n;
    }

    // Length of a colour tag at the start of text (0 when there is none); an opening tag adds its colour to the palette.
    private static int ReadTag(ReadOnlySpan<char> text, List<Color> palette, out int opened, out bool closes)
    {
        opened = -1;
        closes = false;
        int end = text.IndexOf('>');
        if (end < 0) return 0;
        var body = text[1..end];
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            closes = true;
            return end + 1;
        }
        if (body.Length < 6 || !body[..5].Equals("color", StringComparison.OrdinalIgnoreCase)) return 0;
        var rest = body[5..].TrimStart();
        if (rest.IsEmpty || rest[0] != '=') return 0;
        if (!TryParseColor(rest[1..], out var color)) return 0;
        opened = palette.Count;
        palette.Add(color);
        return end + 1;
    }
}
