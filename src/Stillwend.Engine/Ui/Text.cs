using Stillwend.Engine.Rendering;

namespace Stillwend.Engine.Ui;

public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

/// <summary>
/// A text in a rectangle: font, size, colour, alignment, line spacing, wrapping and overflow, with rich-text colour
/// tags and a language hint that picks Chinese or Japanese glyph forms. Layout and glyphs come from the text engine.
/// </summary>
public sealed class Text : Graphic, ILayoutSource
{
    private string textValue = "";
    private string fontValue = "Sans";
    private int fontSizeValue = 32;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private float lineSpacingValue = 1f;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Overflow;
    private bool richValue = true;
    private string languageValue = "";
    private bool shadowValue = true;

    /// <summary>Measures and lays out texts; the text engine sets it at start.</summary>
    public static ITextLayouter? Layouter { get; set; }

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (textValue == value) return;
            textValue = value;
            Changed();
        }
    }

    /// <summary>Family name of the bundled font; fallbacks are picked per character.</summary>
    public string font
    {
        get => fontValue;
        set { fontValue = value ?? "Sans"; Changed(); }
    }

    public int fontSize
    {
        get => fontSizeValue;
        set { fontSizeValue = Math.Max(1, value); Changed(); }
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set { alignmentValue = value; Changed(); }
    }

    public float lineSpacing
    {
        get => lineSpacingValue;
        set { lineSpacingValue = value; Changed(); }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set { horizontalValue = value; Changed(); }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set { verticalValue = value; Changed(); }
    }

    /// <summary>Whether colour tags are read; off shows them as typed.</summary>
    public bool supportRichText
    {
        get => richValue;
        set { richValue = value; Changed(); }
    }

    /// <summary>A language tag ("zh", "ja", "ar"...) for glyph forms and line breaking; empty to guess from the text.</summary>
    public string languageHint
    {
        get => languageValue;
        set { languageValue = value ?? ""; Changed(); }
    }

    /// <summary>Draws a gentle shadow under the glyphs.</summary>
    public bool shadow
    {
        get => shadowValue;
        set { shadowValue = value; Changed(); }
    }

    /// <summary>Moves whenever anything that changes the layout changes.</summary>
    public int LayoutStamp { get; private set; } = 1;

    private void Changed()
    {
        LayoutStamp++;
        SetDirty();
    }

    public float preferredWidth => Layouter?.PreferredSize(this, float.PositiveInfinity).X ?? EstimateWidth();

    public float preferredHeight
    {
        get
        {
            float width = horizontalValue == HorizontalWrapMode.Wrap && transform is RectTransform rt ? rt.rect.width : float.PositiveInfinity;
            return Layouter?.PreferredSize(this, width).Y ?? fontSizeValue * 1.3f * lineSpacingValue;
        }
    }

    private float EstimateWidth() => textValue.Length * fontSizeValue * 0.5f;

    /// <summary>Escapes text (a user name, say) so it shows literally and cannot open or close a tag.</summary>
    public static string Literal(string? value) => RichText.Escape(value);
}

/// <summary>What the text engine offers the interface: measuring a text for layout.</summary>
public interface ITextLayouter
{
    /// <summary>The size the text needs when wrapped at the given width (infinity for one line).</summary>
    System.Numerics.Vector2 PreferredSize(Text text, float wrapWidth);
}

/// <summary>The markup the interface reads in texts.</summary>
public static class RichText
{
    /// <summary>Literal '&lt;' written so tag parsing leaves it alone.</summary>
    public const char LiteralOpen = '\uE000';

    /// <summary>Makes a value show literally: its '&lt;' can no longer start a tag.</summary>
    public static string Escape(string? value) => string.IsNullOrEmpty(value) ? "" : value.Replace('<', LiteralOpen);
}
