using Stillwend.Engine.Logging;
using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Typography;

/// <summary>
/// The laid-out form of one text, kept for as long as its text and settings stay the same: a text component
/// owns one and calls <see cref="Update"/> whenever it may have changed. Unchanged text costs a comparison; a
/// colour change only recolours the quads; a cleared atlas only fetches the glyphs again.
/// </summary>
public sealed class TextLayout
{
    private readonly LayoutData data = new();
    private readonly LayoutData measure = new();
    private GlyphQuad[] quads = new GlyphQuad[16];
    private int[] quadGlyph = new int[16]; // quads skip inkless glyphs, so each keeps the index of its placed glyph
    private int quadCount;
    private string? text;
    private TextSettings settings;
    private bool laidOut;
    private int atlasGeneration = -1;
    private string? shownText;
    private string? widthText;
    private TextSettings widthSettings;
    private float preferredWidth = -1;
    private string? heightText;
    private TextSettings heightSettings;
    private float preferredHeight = -1;

    /// <summary>A layout served by the given engine, or by <see cref="TextLayoutEngine.Default"/> when none is given.</summary>
    public TextLayout(TextLayoutEngine? engine = null)
    {
        Engine = engine ?? TextLayoutEngine.Default;
    }

    /// <summary>The engine that lays this text out.</summary>
    public TextLayoutEngine Engine { get; }

    /// <summary>Bumps whenever <see cref="Quads"/> change, so a canvas rebuilds its mesh only then.</summary>
    public int Version { get; private set; }

    /// <summary>The glyphs to draw, in visual order line by line.</summary>
    public ReadOnlySpan<GlyphQuad> Quads => quads.AsSpan(0, quadCount);

    /// <summary>The lines drawn, top to bottom.</summary>
    public ReadOnlySpan<TextLine> Lines => data.Lines.AsSpan(0, data.LineCount);

    /// <summary>Width of the widest line drawn, in local pixels.</summary>
    public float Width => data.Width;

    /// <summary>Height of the lines drawn, in local pixels.</summary>
    public float Height => data.Height;

    /// <summary>True when lines or characters were left out to fit the rectangle.</summary>
    public bool Truncated => data.Truncated;

    /// <summary>The text as shown: tags removed, escaped characters restored.</summary>
    public string ShownText => shownText ??= new string(data.Shown, 0, data.ShownLength);

    /// <summary>Lays the text out again at the next update even if the string is the same instance (its characters were rewritten).</summary>
    internal void Invalidate() => laidOut = false;

    /// <summary>Lays the text out if it or its settings changed since the last call; true when the quads changed.</summary>
    public bool Update(string? newText, in TextSettings newSettings)
    {
        bool sameText = ReferenceEquals(newText, text) || string.Equals(newText, text, StringComparison.Ordinal);
        if (!laidOut || !sameText || !newSettings.SameLayout(settings))
        {
            text = newText;
            settings = newSettings;
            shownText = null;
            Engine.Layout(newText, newSettings, data);
            laidOut = true;
            BuildQuads();
            return true;
        }
        bool recolour = newSettings.Color != settings.Color;
        settings = newSettings;
        int pixelSize = TextLayoutEngine.PixelSizeFor(newSettings);
        if (atlasGeneration != Engine.Atlas.Generation || pixelSize != data.PixelSize)
        {
            data.PixelSize = pixelSize; // seen nearer or farther: same glyphs, rasterised at the new density
            BuildQuads();
            return true;
        }
        if (recolour)
        {
            for (int i = 0; i < quadCount; i++) quads[i].Color = ColorOf(data.Glyphs[quadGlyph[i]].ColorIndex);
            Version++;
            return true;
        }
        return false;
    }

    /// <summary>Width the text needs on one line per paragraph (no wrapping), for layout groups.</summary>
    public float GetPreferredWidth(string? forText, in TextSettings forSettings)
    {
        if (preferredWidth >= 0 && string.Equals(forText, widthText, StringComparison.Ordinal) && forSettings.SameLayout(widthSettings)) return preferredWidth;
        var s = forSettings with { Wrap = false, Overflow = TextOverflow.Overflow, Width = 0, Height = 0 };
        Engine.Layout(forText, s, measure);
        widthText = forText;
        widthSettings = forSettings;
        preferredWidth = measure.Width;
        return preferredWidth;
    }

    /// <summary>Height the text needs at the settings' width with every line shown, for layout groups.</summary>
    public float GetPreferredHeight(string? forText, in TextSettings forSettings)
    {
        if (preferredHeight >= 0 && string.Equals(forText, heightText, StringComparison.Ordinal) && forSettings.SameLayout(heightSettings)) return preferredHeight;
        var s = forSettings with { Overflow = TextOverflow.Overflow, Height = 0 };
        Engine.Layout(forText, s, measure);
        heightText = forText;
        heightSettings = forSettings;
        preferredHeight = measure.Height;
        return preferredHeight;
    }

    private void BuildQuads()
    {
        var atlas = Engine.Atlas;
        int pixelSize = data.PixelSize;
        float unit = settings.FontSize / pixelSize;
        float inverse = 1f / atlas.PageSize;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int generation = atlas.Generation;
            if (quads.Length < data.GlyphCount)
            {
                quads = new GlyphQuad[Math.Max(data.GlyphCount, quads.Length * 2)];
                quadGlyph = new int[quads.Length];
            }
            quadCount = 0;
            for (int i = 0; i < data.GlyphCount; i++)
            {
                ref readonly var g = ref data.Glyphs[i];
                var placed = atlas.GetGlyph(g.Font, g.Glyph, pixelSize);
                if (placed.IsEmpty) continue;
                float x0 = g.X + placed.Left * unit, y0 = g.Y + placed.Top * unit;
                quadGlyph[quadCount] = i;
                quads[quadCount++] = new GlyphQuad
                {
                    Glyph = g.Glyph,
                    Font = g.Font,
                    Page = placed.Page,
                    U0 = placed.X * inverse,
                    V0 = placed.Y * inverse,
                    U1 = (placed.X + placed.Width) * inverse,
                    V1 = (placed.Y + placed.Height) * inverse,
                    X0 = x0,
                    Y0 = y0,
                    X1 = x0 + placed.Width * unit,
                    Y1 = y0 + placed.Height * unit,
                    Color = ColorOf(g.ColorIndex),
                    TextIndex = g.TextIndex,
                };
            }
            if (atlas.Generation == generation) break;
            if (attempt == 1) EngineLog.Warning($"Text needs more glyphs than the atlas holds ({atlas.MaxPages} pages); some are not drawn");
        }
        atlasGeneration = atlas.Generation;
        Version++;
    }

    private Color ColorOf(int index)
    {
        var baseColor = settings.Color;
        if (index < 0) return baseColor;
        var tag = data.Palette[index];
        return new Color(tag.r, tag.g, tag.b, tag.a * baseColor.a);
    }
}
