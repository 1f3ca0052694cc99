/*
 * Turns a UI text and its rectangle into textured glyph quads. Layout runs in a fixed order:
 * decode the string into items, swap Arabic letters for presentation forms, break lines, then emit
 * one quad per visible glyph. A glyph missing from its atlas is recorded while emitting and leaves
 * a gap until the next Prepare rebuilds that face and raises the generation. Rebuilding unloads
 * the old atlas texture, so quads from an earlier generation must be laid out again. The item and
 * line lists are scratch state shared by the steps, so one Layout must finish before the next
 * begins.
 */
using System.Numerics;
using Raylib_cs;
using Stillwend.Desktop.Rendering.Batching;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Ui;
using Color = Stillwend.Engine.Rendering.Color;

namespace Stillwend.Desktop.Rendering;

/// <summary>
/// A stand-in text layout until the text engine's glyph quads arrive: raylib font atlases (one for Latin scripts, one
/// for Arabic, one for Chinese and Japanese) rasterised at one size, word wrap, alignment, colour tags, and Arabic
/// letters joined by their presentation forms and laid right to left. Only the glyphs texts use are rasterised; a text
/// with new characters rebuilds the atlases once and bumps <see cref="Generation"/>.
/// </summary>
internal sealed unsafe class TextDrawer : IGlyphSource, IDisposable
{
    /// <summary>
    /// Pixel size at which glyphs are rasterised; layout scales from it, so a font size of 32 gives
    /// a scale of 0.5.
    /// </summary>
    private const int BaseSize = 64;

    /// <summary>
    /// The outer index is the face number that FaceOf returns: 0 default, 1 Arabic, 2 CJK. Within a
    /// row the first existing file wins.
    /// </summary>
    private static readonly string[][] Candidates =
    [
        ["assets/fonts/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"],
        ["assets/fonts/NotoNaskhArabic-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoNaskhArabic-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf"],
        ["assets/fonts/NotoSansSC-Regular.ttf", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/arphic/uming.ttf"],
    ];

    private sealed class Face
    {
        public string? Path;
        public Font Font;
        /// <summary>
        /// True while Font came from TryLoad and must be unloaded here; raylib's built-in font is
        /// used with this false, since raylib frees it itself.
        /// </summary>
        public bool Owned;
        /// <summary>
        /// Grows and is not trimmed: each rebuild rasterises the whole set, so glyphs already in
        /// use survive it.
        /// </summary>
        public readonly HashSet<int> Wanted = new();
        /// <summary>
        /// Maps a codepoint to its position in Font.Glyphs and Font.Recs; positions change with
        /// every rebuild.
        /// </summary>
        public readonly Dictionary<int, int> Index = new();
        public bool Dirty;
    }

    private struct Item
    {
        public int Codepoint;
        public int Face;
        public Color Tint;
    }

    private readonly Face[] faces = new Face[3];
    private readonly List<Item> items = new();
    /// <summary>
    /// Parallel to lineWidths, one entry per line. A line ends where the next one starts, or at the
    /// end of items.
    /// </summary>
    private readonly List<int> lineStarts = new();
    private readonly List<float> lineWidths = new();
    private int generation = 1;

    public TextDrawer()
    {
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i] = new Face();
            foreach (var path in Candidates[i])
            {
                var full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
                if (File.Exists(full)) { faces[i].Path = full; break; }
                // A relative path is tried beside the application first, then against the current
                // working directory.
                if (!Path.IsPathRooted(path) && File.Exists(path)) { faces[i].Path = Path.GetFullPath(path); break; }
            }
        }
        if (faces[0].Path == null) EngineLog.Warning("Text: no font file found; texts are drawn with raylib's built-in font (Latin letters only)");
        // Printable ASCII and Latin-1 are always there.
        for (int c = 32; c < 127; c++) faces[0].Wanted.Add(c);
        // The range runs to U+017F, so it takes in Latin Extended-A as well.
        for (int c = 0xA0; c < 0x180; c++) faces[0].Wanted.Add(c);
        // Makes the first Prepare load the default face; before that its glyph count is 0 and
        // characters only take up space.
        faces[0].Dirty = true;
    }

    public int Generation => generation;

    /// <summary>Rasterises glyphs asked for since the last frame; call once a frame before batching.</summary>
    public void Prepare()
    {
        bool changed = false;
        for (int i = 0; i < faces.Length; i++)
        {
            var f = faces[i];
            if (!f.Dirty) continue;
            // Cleared whether or not the load succeeds, so a failing font is not retried until
            // another new character is wanted.
            f.Dirty = false;
            Load(f, i == 0);
            changed = true;
        }
        if (changed) generation++;
    }

    private static void Load(Face f, bool isDefault)
    {
        // Frees the old atlas before the new one is built, which invalidates its texture id in
        // quads already handed out.
        if (f.Owned) Raylib.UnloadFont(f.Font);
        f.Owned = false;
        f.Index.Clear();
        if (f.Path != null && f.Wanted.Count > 0)
        {
            var codes = new int[f.Wanted.Count];
            // The set's order does not matter, because Index is rebuilt from the glyphs' own
            // codepoints below.
            f.Wanted.CopyTo(codes);
            if (TryLoad(f.Path, codes, out var font))
            {
                f.Font = font;
                f.Owned = true;
            }
            else EngineLog.Warning($"Text: font '{f.Path}' could not be loaded; its characters are drawn with the built-in font");
        }
        if (!f.Owned)
        {
            // Without a loaded font this face stays empty, and the zero glyph count makes Emit
            // advance without drawing.
            if (!isDefault) { f.Font = default; return; }
            f.Font = Raylib.GetFontDefault();
        }
        for (int g = 0; g < f.Font.GlyphCount; g++) f.Index[f.Font.Glyphs[g].Value] = g;
    }

    /// <summary>Rasterises the codepoints into a skyline-packed atlas (raylib's default row packing drops big glyphs).</summary>
    private static bool TryLoad(string path, int[] codes, out Font font)
    {
        font = default;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Text: font '{path}' could not be read: {e.Message}");
            return false;
        }
        const int padding = 4;
        GlyphInfo* glyphs;
        // Both arrays are pinned so the garbage collector cannot move them while native code reads
        // them.
        fixed (byte* p = data)
        fixed (int* c = codes)
            glyphs = Raylib.LoadFontData(p, data.Length, BaseSize, c, codes.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codes.Length, BaseSize, padding, 1);
        font.BaseSize = BaseSize;
        font.GlyphCount = codes.Length;
        font.GlyphPadding = padding;
        font.Glyphs = glyphs;
        font.Recs = recs;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // Mipmaps let trilinear filtering smooth glyphs drawn well below the rasterised size.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font.Texture.Id != 0;
    }

    /// <summary>
    /// Appends to the list without clearing it. The y axis points up, so the first line sits
    /// nearest rect.yMax.
    /// </summary>
    public void Layout(Text text, RectF rect, List<GlyphQuad> into)
    {
        Decode(text);
        if (items.Count == 0) return;
        // Must come before BreakLines, because widths are measured on the glyphs that will be
        // drawn.
        Shape();
        float scale = text.fontSize / (float)BaseSize;
        float lineHeight = text.fontSize * 1.3f * text.lineSpacing;
        BreakLines(text, rect.width, scale);

        int anchor = (int)text.alignment;
        // The alignment value counts row by row from the top left: 5 gives column 2 and row 1,
        // which is middle right.
        int column = anchor % 3, row = anchor / 3;
        float blockHeight = lineStarts.Count * lineHeight;
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.yMax - (rect.height - blockHeight) * 0.5f,
            _ => rect.yMin + blockHeight,
        };
        for (int line = 0; line < lineStarts.Count; line++)
        {
            int start = lineStarts[line];
            int end = line + 1 < lineStarts.Count ? lineStarts[line + 1] : items.Count;
            float width = lineWidths[line];
            float x = column switch
            {
                0 => rect.xMin,
                1 => rect.xMin + (rect.width - width) * 0.5f,
                _ => rect.xMax - width,
            };
            bool rtl = IsRightToLeft(start, end);
            // Splits the extra line spacing evenly above and below: size 20 with spacing 1 gives a
            // line height of 26, so the glyph box starts 3 lower.
            float lineTop = top - line * lineHeight - (lineHeight - text.fontSize) * 0.5f;
            for (int k = 0; k < end - start; k++)
            {
                // The pen moves rightwards in both cases; a right-to-left line is emitted from its
                // last item, which puts its first item at the right edge.
                int i = rtl ? end - 1 - k : start + k;
                x += Emit(items[i], x, lineTop, scale, into);
            }
        }
    }

    /// <summary>
    /// The first Arabic character or ASCII letter decides for the whole line. Digits, spaces and
    /// other characters are passed over, and a line with neither runs left to right.
    /// </summary>
    private bool IsRightToLeft(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            int c = items[i].Codepoint;
            if (IsArabic(c)) return true;
            // The clamp stops the cast from wrapping: U+10041 would otherwise become 0x0041 and
            // count as the letter A.
            if (char.IsAsciiLetter((char)Math.Min(c, 0xFFFF))) return false;
        }
        return false;
    }

    /// <summary>Writes a glyph at the pen and returns its advance.</summary>
    private float Emit(Item item, float x, float lineTop, float scale, List<GlyphQuad> into)
    {
        var f = faces[item.Face];
        // A newline belongs to the line it ends, so it reaches this point and must not move the
        // pen.
        if (item.Codepoint == '\n') return 0;
        if (f.Font.GlyphCount == 0 || !f.Index.TryGetValue(item.Codepoint, out int g))
        {
            // Asks for the glyph and reserves half the font size as a provisional advance, the
            // same value Advance measures with.
            Want(item);
            return BaseSize * 0.5f * scale;
        }
        var info = f.Font.Glyphs[g];
        var rec = f.Font.Recs[g];
        // Equals scale for atlases built here. A font with base size 10 drawn at size 20 gives
        // 20/64 * 64/10 = 2.
        float fontScale = scale * BaseSize / f.Font.BaseSize;
        float advance = (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * fontScale;
        if (item.Codepoint is ' ' or '\n' || rec.Width <= 0 || rec.Height <= 0) return advance;
        int pad = f.Font.GlyphPadding;
        // The quad and its texture area both grow by the padding on each side, so soft edges are
        // not cut off and the glyph keeps its size.
        float w = (rec.Width + 2 * pad) * fontScale, h = (rec.Height + 2 * pad) * fontScale;
        float left = x + (info.OffsetX - pad) * fontScale;
        // OffsetY is measured downwards from the line top, hence the subtraction with y pointing
        // up.
        float topY = lineTop - (info.OffsetY - pad) * fontScale;
        float tw = f.Font.Texture.Width, th = f.Font.Texture.Height;
        into.Add(new GlyphQuad
        {
            Rect = new RectF(left, topY - h, w, h),
            Uv = new Vector4((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th),
            Texture = new UiTexture(null, f.Font.Texture.Id),
            Tint = item.Tint,
        });
        return advance;
    }

    /// <summary>
    /// Must give the same result as Emit for the same item, or measured widths would not match the
    /// drawn ones. It does not request missing glyphs.
    /// </summary>
    private float Advance(Item item, float scale)
    {
        var f = faces[item.Face];
        if (f.Font.GlyphCount == 0 || !f.Index.TryGetValue(item.Codepoint, out int g)) return BaseSize * 0.5f * scale;
        var info = f.Font.Glyphs[g];
        float fontScale = scale * BaseSize / f.Font.BaseSize;
        return (info.AdvanceX != 0 ? info.AdvanceX : f.Font.Recs[g].Width) * fontScale;
    }

    private void Want(Item item)
    {
        var f = faces[item.Face];
        if (f.Path == null && item.Face != 0) return;
        // Add returns false for a character already requested, so one that still has no glyph does
        // not trigger a rebuild every frame.
        if (f.Wanted.Add(item.Codepoint)) f.Dirty = true;
    }

    /// <summary>Splits the items into lines that fit the width, breaking at spaces (or after any CJK character).</summary>
    private void BreakLines(Text text, float maxWidth, float scale)
    {
        lineStarts.Clear();
        lineWidths.Clear();
        // A zero or negative width turns wrapping off; only newlines then break lines.
        bool wrap = text.horizontalOverflow == HorizontalWrapMode.Wrap && maxWidth > 0;
        int start = 0, lastBreak = -1;
        float width = 0, widthAtBreak = 0;
        lineStarts.Add(0);
        for (int i = 0; i < items.Count; i++)
        {
            int c = items[i].Codepoint;
            if (c == '\n')
            {
                lineWidths.Add(width);
                start = i + 1;
                lineStarts.Add(start);
                width = 0;
                lastBreak = -1;
                continue;
            }
            float adv = Advance(items[i], scale);
            // Spaces may overhang the edge without causing a break. Requiring i > start keeps at
            // least one item on each line, however narrow the width.
            if (wrap && c != ' ' && width + adv > maxWidth && i > start)
            {
                // Break after the last space (which stays, unseen, at the end of the line) or, failing one, here.
                int cut = lastBreak >= start ? lastBreak + 1 : i;
                // With advances of 10 and a width of 45, "ab cde" overflows at d: the first line
                // is recorded as 20 wide, without its space, and the next starts at c.
                lineWidths.Add(lastBreak >= start ? widthAtBreak : width);
                start = cut;
                lineStarts.Add(start);
                width = 0;
                // Measures again the items carried over to the new line, c in that example, before
                // the current one is added.
                for (int k = start; k < i; k++) width += Advance(items[k], scale);
                lastBreak = -1;
            }
            if (c == ' ')
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            else if (IsCjk(c))
            {
                lastBreak = i;
                // A CJK character stays on the line it breaks after, so its own advance counts,
                // unlike a space's.
                widthAtBreak = width + adv;
            }
            width += adv;
        }
        // Closes the last line, keeping one width per start; a trailing newline therefore yields
        // an empty line that still adds height.
        lineWidths.Add(width);
    }

    /// <summary>Reads the text into items: characters with their face and colour, the colour tags taken out.</summary>
    private void Decode(Text text)
    {
        items.Clear();
        var s = text.text;
        var tint = Color.white;
        bool rich = text.supportRichText;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            // On success TryTag leaves i on the closing bracket and the loop steps past it; on
            // failure the '<' is kept as ordinary text.
            if (rich && ch == '<' && TryTag(s, ref i, ref tint)) continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(ch, s[++i]);
            // Replaced after the tag check, so this character shows as '<' without opening a tag.
            if (cp == RichText.LiteralOpen) cp = '<';
            // Dropped so that "\r\n" makes a single line break.
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            items.Add(new Item { Codepoint = cp, Face = FaceOf(cp), Tint = tint });
        }
    }

    /// <summary>
    /// Changes i and tint only when it accepts the tag; an unclosed or unknown tag, or a colour
    /// that does not parse, stays visible.
    /// </summary>
    private static bool TryTag(string s, ref int i, ref Color tint)
    {
        int close = s.IndexOf('>', i);
        if (close < 0) return false;
        var tag = s.AsSpan(i + 1, close - i - 1);
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Skips the six characters of "color=" and strips quotes, so quoted and bare values
            // both work.
            var value = tag[6..].Trim('"');
            if (!Color.TryParseHtml(value.ToString(), out var c)) return false;
            tint = c;
        }
        else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) tint = Color.white;
        else if (!(tag is "b" or "/b" or "i" or "/i")) return false;
        i = close;
        return true;
    }

    private int FaceOf(int cp)
    {
        int face = IsArabic(cp) ? 1 : IsCjk(cp) ? 2 : 0;
        // Falls back to the default face when no file was found for the script.
        return faces[face].Path != null ? face : 0;
    }

    /// <summary>
    /// Includes the presentation form blocks, so a line still counts as Arabic after Shape has
    /// replaced its letters.
    /// </summary>
    private static bool IsArabic(int c) => c is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>
    /// Also covers Hangul and the full-width forms, which may therefore break after any character
    /// too.
    /// </summary>
    private static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    // ---- Arabic joining ----------------------------------------------------------------------------------------

    // Letters U+0621..U+064A with how many presentation forms each has (isolated, final, initial, medial); 0 for none.
    private static readonly byte[] FormCounts =
    [
        1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4, // 0621..063A
        0, 0, 0, 0, 0, 0,                                                             // 063B..0640
        4, 4, 4, 4, 4, 4, 4, 2, 2, 4,                                                 // 0641..064A
    ];

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below FormCounts, which the
    /// builder reads.
    /// </summary>
    private static readonly int[] FormBase = BuildFormBase();

    private static int[] BuildFormBase()
    {
        var bases = new int[FormCounts.Length];
        int next = 0xFE80;
        for (int i = 0; i < FormCounts.Length; i++)
        {
            bases[i] = next;
            // Forms lie one after another, so each base is a running sum: U+0621 has one form at
            // FE80, U+0622 has two from FE81, and U+0623 starts at FE83.
            next += FormCounts[i];
        }
        return bases;
    }

    private static int Forms(int c) => c is >= 0x0621 and <= 0x064A ? FormCounts[c - 0x0621] : 0;

    /// <summary>Replaces Arabic letters by their joined forms, as a shaper would for these simple letters.</summary>
    private void Shape()
    {
        bool any = false;
        // Stops at the first Arabic letter; texts without one skip the second pass.
        for (int i = 0; i < items.Count && !any; i++) any = Forms(items[i].Codepoint) > 0;
        if (!any) return;
        for (int i = 0; i < items.Count; i++)
        {
            int c = items[i].Codepoint;
            int forms = Forms(c);
            if (forms == 0) continue;
            bool joinsBefore = i > 0 && Forms(items[i - 1].Codepoint) == 4;
            bool joinsAfter = forms == 4 && i + 1 < items.Count && Forms(items[i + 1].Codepoint) > 0;
            int form = joinsBefore && joinsAfter ? 3 : joinsBefore ? 1 : joinsAfter ? 2 : 0;
            if (form >= forms) form = joinsBefore && forms >= 2 ? 1 : 0;
            // The list indexer returns a copy of the struct, so the changed item is written back;
            // face and tint carry over.
            items[i] = items[i] with { Codepoint = FormBase[c - 0x0621] + form };
        }
    }

    /// <summary>
    /// Unloading frees GPU textures, so call it while the raylib window is still open. Clearing
    /// Owned keeps a second call from unloading twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in faces)
        {
            if (f.Owned) Raylib.UnloadFont(f.Font);
            f.Owned = false;
        }
    }
}
