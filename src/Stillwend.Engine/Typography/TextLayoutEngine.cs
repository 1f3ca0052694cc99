using System.Globalization;
using HarfBuzzSharp;
using Stillwend.Engine.Logging;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Stillwend.Engine.Typography;

/// <summary>
/// Lays text out: colour tags out, paragraphs split, bidirectional levels resolved, a face picked for every
/// grapheme cluster, runs of one level, script and face shaped, lines broken on the logical text and each line
/// put in visual order, then aligned in the text's rectangle. One engine serves every text on the main thread;
/// its scratch buffers are reused, so laying out allocates only when a text is longer than any before.
/// </summary>
public sealed class TextLayoutEngine : IDisposable
{
    private const float Epsilon = 0.01f;
    private const char Ellipsis = '\u2026';

    private readonly UnicodeBidi bidi = new();
    private readonly LineBreaker breaker = new();
    private readonly HbBuffer buffer = new();
    private readonly UnicodeFunctions unicode = UnicodeFunctions.Default;
    private readonly Dictionary<string, Language> languages = new(StringComparer.Ordinal);
    private readonly Language undetermined = new("und");
    private readonly List<Run> runs = new();
    private readonly char[] ellipsisText = [Ellipsis];

    private char[] plain = new char[256];
    private int[] colorOf = new int[256];
    private byte[] levels = new byte[256];
    private byte[] lineLevels = new byte[256];
    private int[] fontOf = new int[256];
    private Script[] scriptOf = new Script[256];
    private float[] advance = new float[256];
    private bool[] breakBefore = new bool[256];
    private bool[] graphemeStart = new bool[256];
    private byte[] runLevels = new byte[16];
    private int[] runOrder = new int[16];
    private bool reportedNoFonts;

    // Per layout.
    private Language language = null!;
    private float fontSize;
    private int paragraphStart;
    private int paragraphLength;

    /// <summary>An engine drawing with the given fonts (it owns and disposes them) into the given atlas, or a new one.</summary>
    public TextLayoutEngine(FontSet fonts, GlyphAtlas? atlas = null)
    {
        Fonts = fonts;
        Atlas = atlas ?? new GlyphAtlas();
    }

    private static TextLayoutEngine? shared;

    /// <summary>
    /// The engine texts use unless given another. The application may set it at start-up; otherwise it is made
    /// on first use with the bundled fonts of the nearest "assets/fonts" folder at or above the program's folder.
    /// </summary>
    public static TextLayoutEngine Default
    {
        get => shared ??= LoadBundled(FindBundledFonts(AppContext.BaseDirectory));
        set => shared = value;
    }

    /// <summary>The "assets/fonts" folder holding the bundled fonts at or above the given folder (the given folder's own when none does).</summary>
    public static string FindBundledFonts(string startFolder)
    {
        for (var dir = new DirectoryInfo(startFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, FontSet.BundledFiles[0]))) return candidate;
        }
        return Path.Combine(startFolder, "assets", "fonts");
    }

    /// <summary>The faces texts draw with, in fallback order.</summary>
    public FontSet Fonts { get; }

    /// <summary>The glyph atlas whose pages the renderer uploads.</summary>
    public GlyphAtlas Atlas { get; }

    /// <summary>An engine with the bundled fonts of the given folder.</summary>
    public static TextLayoutEngine LoadBundled(string fontsFolder) => new(FontSet.LoadBundled(fontsFolder));

    /// <summary>The em size in atlas pixels the settings rasterise glyphs at.</summary>
    public static int PixelSizeFor(in TextSettings settings)
    {
        float px = settings.FontSize * (settings.PixelsPerUnit > 0 ? settings.PixelsPerUnit : 1f);
        return float.IsFinite(px) ? Math.Clamp((int)MathF.Round(px), 1, GlyphAtlas.MaxPixelSize) : 1;
    }

    internal void Layout(string? text, in TextSettings s, LayoutData d)
    {
        d.Reset();
        d.PixelSize = PixelSizeFor(s);
        var primary = Fonts.Primary;
        if (primary == null)
        {
            if (!reportedNoFonts) EngineLog.Error("Text layout has no fonts: texts are not drawn");
            reportedNoFonts = true;
            return;
        }
        if (string.IsNullOrEmpty(text) || !(s.FontSize > 0) || !float.IsFinite(s.FontSize)) return;

        int n = RichText.Parse(text, s.RichText, ref plain, ref colorOf, d.Palette);
        if (d.Shown.Length < n) d.Shown = new char[Math.Max(n, d.Shown.Length * 2)];
        plain.AsSpan(0, n).CopyTo(d.Shown);
        d.ShownLength = n;

        fontSize = s.FontSize;
        language = LanguageOf(s.Language);
        var metrics = new LineMetrics(primary, s);
        int requested = s.Direction switch { TextDirection.LeftToRight => 0, TextDirection.RightToLeft => 1, _ => -1 };
        int neutralLevel = s.Direction == TextDirection.RightToLeft || (s.Direction == TextDirection.Auto && IsRightToLeftLanguage(s.Language)) ? 1 : 0;

        int p = 0;
        while (true)
        {
            int e = p;
            while (e < n && !TextChars.IsHardBreak(plain[e])) e++;
            bool last = e >= n;
            bool go = LayoutParagraph(p, e, !last, requested, neutralLevel, s, metrics, d);
            if (!go || last) break;
            p = e + (plain[e] == '\r' && e + 1 < n && plain[e + 1] == '\n' ? 2 : 1);
        }
        Align(s, metrics, d);
    }

    // Lays out one paragraph; false when the line limit stops the text here.
    private bool LayoutParagraph(int start, int end, bool moreAfter, int requested, int neutralLevel, in TextSettings s, in LineMetrics m, LayoutData d)
    {
        int len = end - start;
        paragraphStart = start;
        paragraphLength = len;
        if (len == 0)
        {
            bool stop = d.LineCount == m.MaxLines - 1 && moreAfter;
            d.AddLine(new TextLine(start, start, 0, Baseline(d, m), 0, neutralLevel == 1));
            if (stop) d.Truncated = true;
            return !stop;
        }
        EnsureParagraph(len);
        var span = plain.AsSpan(start, len);
        bidi.Resolve(span, requested, levels, neutralLevel);
        int paraLevel = bidi.ParagraphLevel;
        AssignFontsAndScripts(span);

        float maxWidth = s.Width > 0 ? s.Width : float.PositiveInfinity;
        bool wrap = s.Wrap && s.Width > 0;
        bool cutWide = !wrap && s.Width > 0 && s.Overflow != TextOverflow.Overflow;
        if (wrap || cutWide) Measure(len);
        if (wrap) breaker.FindBreaks(new string(span), breakBefore);

        int lineStart = 0;
        while (lineStart < len)
        {
            int lineEnd = wrap ? NextLineEnd(span, lineStart, maxWidth) : len;
            int trimmed = lineEnd;
            while (trimmed > lineStart && TextChars.IsTrimmable(span[trimmed - 1])) trimmed--;
            bool moreText = lineEnd < len || moreAfter;
            bool lastAllowed = d.LineCount == m.MaxLines - 1;
            bool ellipsis = false;
            int cut = trimmed;
            if (lastAllowed && moreText)
            {
                d.Truncated = true;
                ellipsis = s.Overflow == TextOverflow.Ellipsis;
            }
            if (cutWide && Width(lineStart, trimmed) > maxWidth + Epsilon)
            {
                d.Truncated = true;
                ellipsis |= s.Overflow == TextOverflow.Ellipsis;
                if (!ellipsis) cut = Fit(span, lineStart, trimmed, maxWidth);
            }
            int ellipsisFont = -1;
            if (ellipsis)
            {
                ellipsisFont = EllipsisFont(cut > lineStart ? fontOf[cut - 1] : fontOf[lineStart]);
                if (float.IsFinite(maxWidth))
                {
                    float room = maxWidth - EllipsisWidth(ellipsisFont, paraLevel);
                    if (Width(lineStart, cut) > room + Epsilon) cut = Fit(span, lineStart, cut, room);
                }
            }
            bool cutByWidth = ellipsis || cut < trimmed;
            while (true)
            {
                int glyphs = d.GlyphCount;
                float width = PlaceLine(span, lineStart, cut, paraLevel, ellipsisFont, Baseline(d, m), d);
                // Measured advances carry kerning with the character after the break; the shaped line does not,
                // so a line can come out a hair wider than measured. Then it gives up its last piece.
                if (width <= maxWidth + Epsilon || !(wrap || cutWide)) break;
                int shorter = cutByWidth ? PreviousGrapheme(cut, lineStart) : PreviousBreak(span, lineStart, lineEnd);
                if (shorter <= lineStart) break;
                d.GlyphCount = glyphs;
                d.LineCount--;
                if (cutByWidth)
                {
                    cut = shorter;
                }
                else
                {
                    lineEnd = shorter;
                    cut = lineEnd;
                    while (cut > lineStart && TextChars.IsTrimmable(span[cut - 1])) cut--;
                    moreText = true;
                    if (lastAllowed)
                    {
                        d.Truncated = true;
                        ellipsisFont = s.Overflow == TextOverflow.Ellipsis ? EllipsisFont(fontOf[Math.Max(lineStart, cut - 1)]) : -1;
                        cutByWidth = ellipsisFont >= 0;
                    }
                }
            }
            if (lastAllowed && moreText) return false;
            lineStart = lineEnd;
        }
        return true;
    }

    // The break opportunity (or, failing one, the grapheme boundary) before end that still leaves the line something.
    private int PreviousBreak(ReadOnlySpan<char> span, int lineStart, int end)
    {
        for (int b = end - 1; b > lineStart; b--)
        {
            if (breakBefore[b] && graphemeStart[b]) return b;
        }
        for (int b = PreviousGrapheme(end, lineStart); b > lineStart; b = PreviousGrapheme(b, lineStart))
        {
            if (!TextChars.IsNoBreak(span[b]) && !TextChars.IsNoBreak(span[b - 1])) return b;
        }
        return lineStart;
    }

    private static float Baseline(LayoutData d, in LineMetrics m) => d.LineCount * m.Pitch + m.Ascent;

    // Greedy breaking: the longest run of whole break-separated pieces that fits; a piece wider than the line
    // breaks at the last grapheme boundary that fits, never next to a no-break character when it can help it.
    private int NextLineEnd(ReadOnlySpan<char> span, int lineStart, float maxWidth)
    {
        int len = span.Length;
        int lastBreak = -1;
        float width = 0;
        int i = lineStart;
        while (i < len)
        {
            int g = NextGrapheme(i, len);
            float w = 0;
            for (int k = i; k < g; k++) w += advance[k];
            if (i > lineStart && breakBefore[i]) lastBreak = i;
            if (i > lineStart && !TextChars.IsTrimmable(span[i]) && width + w > maxWidth + Epsilon)
            {
                if (lastBreak > lineStart) return lastBreak;
                for (int b = i; b > lineStart; b = PreviousGrapheme(b, lineStart))
                {
                    if (!TextChars.IsNoBreak(span[b]) && !TextChars.IsNoBreak(span[b - 1])) return b;
                }
                return i;
            }
            width += w;
            i = g;
        }
        return len;
    }

    private int NextGrapheme(int i, int len)
    {
        int g = i + 1;
        while (g < len && !graphemeStart[g]) g++;
        return g;
    }

    private int PreviousGrapheme(int i, int floor)
    {
        int g = i - 1;
        while (g > floor && !graphemeStart[g]) g--;
        return g;
    }

    private float Width(int from, int to)
    {
        float w = 0;
        for (int k = from; k < to; k++) w += advance[k];
        return w;
    }

    // The longest grapheme-whole start of [from, to) no wider than room, without trailing spaces.
    private int Fit(ReadOnlySpan<char> span, int from, int to, float room)
    {
        float width = 0;
        int fit = from;
        int i = from;
        while (i < to)
        {
            int g = NextGrapheme(i, to);
            for (int k = i; k < g; k++) width += advance[k];
            if (width > room + Epsilon) break;
            i = g;
            if (!TextChars.IsTrimmable(span[g - 1])) fit = g;
        }
        return fit;
    }

    private void AssignFontsAndScripts(ReadOnlySpan<char> span)
    {
        int len = span.Length;
        int prevFont = -1;
        var prevScript = Script.Common;
        bool haveScript = false;
        int i = 0;
        while (i < len)
        {
            int g = Math.Max(1, StringInfo.GetNextTextElementLength(span[i..]));
            if (i + g > len) g = len - i;
            int cp = span[i];
            if (char.IsHighSurrogate(span[i]) && g > 1 && char.IsLowSurrogate(span[i + 1])) cp = char.ConvertToUtf32(span[i], span[i + 1]);
            var script = unicode.GetScript(cp);
            bool neutral = script.Equals(Script.Common) || script.Equals(Script.Inherited) || script.Equals(Script.Unknown);
            int font = Fonts.Pick(span.Slice(i, g), prevFont, neutral);
            if (!neutral && !haveScript)
            {
                for (int k = 0; k < i; k++) scriptOf[k] = script;
                haveScript = true;
            }
            if (!neutral) prevScript = script;
            for (int k = i; k < i + g; k++)
            {
                graphemeStart[k] = k == i;
                fontOf[k] = font;
                scriptOf[k] = prevScript;
            }
            prevFont = font;
            i += g;
        }
    }

    // Shapes the paragraph in its logical runs to learn each unit's advance (a cluster's advance sits on its first unit).
    private void Measure(int len)
    {
        Array.Clear(advance, 0, len);
        Itemize(0, len, levels, 0);
        var span = plain.AsSpan(paragraphStart, paragraphLength);
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var face = Fonts.Faces[run.Font];
            Shape(span, run.Start, run.End - run.Start, run.Level, run.Script, face);
            float scale = fontSize / face.UnitsPerEm;
            var infos = buffer.GetGlyphInfoSpan();
            var positions = buffer.GetGlyphPositionSpan();
            for (int k = 0; k < infos.Length; k++) advance[infos[k].Cluster] += positions[k].XAdvance * scale;
        }
    }

    // Shapes one line's runs in visual order and places their glyphs from x = 0.
    private float PlaceLine(ReadOnlySpan<char> paragraph, int from, int to, int paraLevel, int ellipsisFont, float baseline, LayoutData d)
    {
        runs.Clear();
        if (to > from)
        {
            bidi.LineLevels(from, to, levels, lineLevels);
            Itemize(from, to, lineLevels, from);
        }
        if (ellipsisFont >= 0) runs.Add(new Run(to, to, (byte)paraLevel, Script.Common, ellipsisFont, true));
        int count = runs.Count;
        if (runLevels.Length < count)
        {
            runLevels = new byte[count * 2];
            runOrder = new int[count * 2];
        }
        for (int r = 0; r < count; r++) runLevels[r] = runs[r].Level;
        UnicodeBidi.Reorder(runLevels.AsSpan(0, count), runOrder.AsSpan(0, count));

        float pen = 0;
        for (int v = 0; v < count; v++)
        {
            var run = runs[runOrder[v]];
            var face = Fonts.Faces[run.Font];
            if (run.IsEllipsis)
            {
                Shape(ellipsisText, 0, 1, run.Level, ScriptAt(to), face);
            }
            else
            {
                // The whole paragraph is the context, so a word broken across lines keeps its joining forms.
                Shape(paragraph, run.Start, run.End - run.Start, run.Level, run.Script, face);
            }
            float scale = fontSize / face.UnitsPerEm;
            var infos = buffer.GetGlyphInfoSpan();
            var positions = buffer.GetGlyphPositionSpan();
            for (int k = 0; k < infos.Length; k++)
            {
                int index = run.IsEllipsis ? Math.Max(0, to - 1) : (int)infos[k].Cluster;
                int shown = paragraphStart + Math.Min(index, paragraphLength - 1);
                var pos = positions[k];
                d.AddGlyph(face, infos[k].Codepoint, pen + pos.XOffset * scale, baseline - pos.YOffset * scale, shown, colorOf[shown]);
                pen += pos.XAdvance * scale;
            }
        }
        d.AddLine(new TextLine(paragraphStart + from, paragraphStart + to, 0, baseline, pen, paraLevel == 1));
        return pen;
    }

    private Script ScriptAt(int index)
    {
        if (paragraphLength == 0) return Script.Common;
        return scriptOf[Math.Clamp(index - 1, 0, paragraphLength - 1)];
    }

    // Splits [from, to) of the paragraph into runs of one level, script and face.
    private void Itemize(int from, int to, ReadOnlySpan<byte> runLevelSource, int levelOffset)
    {
        runs.Clear();
        int start = from;
        for (int i = from + 1; i <= to; i++)
        {
            if (i < to && runLevelSource[i - levelOffset] == runLevelSource[start - levelOffset]
                && fontOf[i] == fontOf[start] && scriptOf[i].Equals(scriptOf[start])) continue;
            runs.Add(new Run(start, i, runLevelSource[start - levelOffset], scriptOf[start], Math.Max(0, fontOf[start]), false));
            start = i;
        }
    }

    private void Shape(ReadOnlySpan<char> context, int offset, int length, byte level, Script script, FontFace face)
    {
        buffer.ClearContents();
        buffer.AddUtf16(context, offset, length);
        buffer.Direction = (level & 1) != 0 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = script;
        buffer.Language = language;
        face.Shape(buffer);
    }

    private int EllipsisFont(int preferred)
    {
        if (preferred >= 0 && Fonts.Faces[preferred].HasGlyph(Ellipsis)) return preferred;
        for (int f = 0; f < Fonts.Count; f++)
        {
            if (Fonts.Faces[f].HasGlyph(Ellipsis)) return f;
        }
        return Math.Max(0, preferred);
    }

    private float EllipsisWidth(int font, int level)
    {
        var face = Fonts.Faces[font];
        Shape(ellipsisText, 0, 1, (byte)level, Script.Common, face);
        float w = 0;
        foreach (var pos in buffer.GetGlyphPositionSpan()) w += pos.XAdvance;
        return w * fontSize / face.UnitsPerEm;
    }

    // Places the lines in the rectangle: horizontal per line (start-aligned for right-to-left paragraphs), vertical for the block.
    private static void Align(in TextSettings s, in LineMetrics m, LayoutData d)
    {
        float textWidth = 0;
        for (int i = 0; i < d.LineCount; i++) textWidth = Math.Max(textWidth, d.Lines[i].Width);
        float textHeight = d.LineCount > 0 ? (d.LineCount - 1) * m.Pitch + m.LineBox : 0;
        float boxWidth = s.Width > 0 ? s.Width : textWidth;
        float boxHeight = s.Height > 0 ? s.Height : textHeight;
        int anchor = (int)s.Alignment;
        float h = (anchor % 3) * 0.5f;
        float v = (anchor / 3) * 0.5f;
        float dy = (boxHeight - textHeight) * v;
        for (int i = 0; i < d.LineCount; i++)
        {
            var line = d.Lines[i];
            float hh = line.RightToLeft && h != 0.5f ? 1f - h : h;
            float dx = (boxWidth - line.Width) * hh;
            d.Lines[i] = line with { Left = dx, Baseline = line.Baseline + dy };
        }
        for (int k = 0; k < d.GlyphCount; k++)
        {
            ref var g = ref d.Glyphs[k];
            g.X += d.Lines[g.Line].Left;
            g.Y += dy;
        }
        d.Width = textWidth;
        d.Height = textHeight;
    }

    private void EnsureParagraph(int len)
    {
        if (levels.Length >= len) return;
        int size = Math.Max(len, levels.Length * 2);
        levels = new byte[size];
        lineLevels = new byte[size];
        fontOf = new int[size];
        scriptOf = new Script[size];
        advance = new float[size];
        breakBefore = new bool[size];
        graphemeStart = new bool[size];
    }

    private Language LanguageOf(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return undetermined;
        if (!languages.TryGetValue(tag, out var found))
        {
            found = new Language(tag);
            languages[tag] = found;
        }
        return found;
    }

    private static bool IsRightToLeftLanguage(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        var primary = tag.AsSpan();
        int dash = primary.IndexOfAny('-', '_');
        if (dash >= 0) primary = primary[..dash];
        return primary.Equals("ar", StringComparison.OrdinalIgnoreCase) || primary.Equals("he", StringComparison.OrdinalIgnoreCase)
            || primary.Equals("fa", StringComparison.OrdinalIgnoreCase) || primary.Equals("ur", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Releases the shaping buffer and the fonts.</summary>
    public void Dispose()
    {
        buffer.Dispose();
        Fonts.Dispose();
    }

    private readonly record struct Run(int Start, int End, byte Level, Script Script, int Font, bool IsEllipsis);

    // Vertical metrics of every line: the primary face's, so all lines keep one pitch.
    private readonly struct LineMetrics
    {
        public readonly float Ascent;
        public readonly float LineBox;
        public readonly float Pitch;
        public readonly int MaxLines;

        public LineMetrics(FontFace primary, in TextSettings s)
        {
            Ascent = primary.Ascender * s.FontSize;
            LineBox = (primary.Ascender + primary.Descender + primary.LineGap) * s.FontSize;
            float spacing = s.LineSpacing > 0 && float.IsFinite(s.LineSpacing) ? s.LineSpacing : 1f;
            Pitch = LineBox * spacing;
            MaxLines = int.MaxValue;
            if (s.Overflow != TextOverflow.Overflow && s.Height > 0 && Pitch > 0)
            {
                MaxLines = Math.Max(1, (int)MathF.Floor((s.Height - LineBox) / Pitch + 1e-3f) + 1);
            }
        }
    }
}
