using Stillwend.Engine.Rendering;
using Stillwend.Engine.Typography;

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
    private string? ownedText;
    private string fontValue = "Sans";
    private int fontSizeValue = 32;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private float lineSpacingValue = 1f;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Overflow;
    private bool richValue = true;
    private string languageValue = "";
    private bool shadowValue = true;

    private TextLayout? layout;

    public string text
    {
        get => textValue;
        set => Set(ref textValue, value ?? "");
    }

    /// <summary>
    /// Sets the text from characters without making a string when the new text has the length of the last one set
    /// this way: the characters are written into a string this text made for itself (a readout that changes every
    /// second allocates nothing). <see cref="text"/> then returns that buffer, so hold no reference to it past the
    /// next call, and give another text its own call rather than this one's <see cref="text"/>.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textValue.AsSpan())) return;
        if (ownedText != null && ReferenceEquals(textValue, ownedText) && ownedText.Length == value.Length)
        {
            unsafe
            {
                fixed (char* chars = ownedText) value.CopyTo(new Span<char>(chars, value.Length));
            }
            layout?.Invalidate();
            LayoutStamp++;
            SetDirty();
            return;
        }
        ownedText = value.Length == 0 ? null : new string(value);
        text = ownedText ?? "";
    }

    /// <summary>Family name of the bundled font; fallbacks are picked per character.</summary>
    public string font
    {
        get => fontValue;
        set => Set(ref fontValue, value ?? "Sans");
    }

    public int fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, Math.Max(1, value));
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set => Set(ref horizontalValue, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set => Set(ref verticalValue, value);
    }

    /// <summary>Whether colour tags are read; off shows them as typed.</summary>
    public bool supportRichText
    {
        get => richValue;
        set => Set(ref richValue, value);
    }

    /// <summary>A language tag ("zh", "ja", "ar"...) for glyph forms and line breaking; empty to guess from the text.</summary>
    public string languageHint
    {
        get => languageValue;
        set => Set(ref languageValue, value ?? "");
    }

    /// <summary>Draws a gentle shadow under the glyphs.</summary>
    public bool shadow
    {
        get => shadowValue;
        set => Set(ref shadowValue, value);
    }

    /// <summary>Moves whenever anything that changes the layout changes.</summary>
    public int LayoutStamp { get; private set; } = 1;

    /// <summary>Stores a setting; only a different value moves the layout stamp and marks the canvas changed.</summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        LayoutStamp++;
        SetDirty();
    }

    /// <summary>The text engine's settings for this text at its rectangle's size.</summary>
    public TextSettings Settings(float pixelsPerUnit = 1f, Color? baseColor = null)
    {
        var r = transform is RectTransform rt ? rt.rect : default;
        return new TextSettings
        {
            FontSize = fontSizeValue,
            Color = baseColor ?? DrawColor,
            Alignment = alignmentValue,
            LineSpacing = lineSpacingValue,
            Wrap = horizontalValue == HorizontalWrapMode.Wrap,
            Overflow = verticalValue == VerticalWrapMode.Truncate ? TextOverflow.Truncate : TextOverflow.Overflow,
            Width = r.width,
            Height = r.height,
            RichText = richValue,
            Language = languageValue.Length == 0 ? null : languageValue,
            PixelsPerUnit = pixelsPerUnit,
        };
    }

    /// <summary>
    /// The laid-out glyphs at the given pixel density (canvas pixels to screen pixels); rebuilt only when the text,
    /// its settings or its size changed. Positions are in the rectangle's pixels from its top-left, y down.
    /// </summary>
    public TextLayout Layout(float pixelsPerUnit = 1f, Color? baseColor = null)
    {
        layout ??= new TextLayout();
        layout.Update(textValue, Settings(pixelsPerUnit, baseColor));
        return layout;
    }

    public float preferredWidth => (layout ??= new TextLayout()).GetPreferredWidth(textValue, Settings());

    public float preferredHeight => (layout ??= new TextLayout()).GetPreferredHeight(textValue, Settings());

    /// <summary>Escapes text (a user name, say) so it shows literally and cannot open or close a tag.</summary>
    public static string Literal(string? value) => RichText.Escape(value);

    /// <summary>
    /// Escapes text that must also stay on one line (a name in a column of names): as <see cref="Literal(string?)"/>,
    /// with hard breaks, tabs and other control characters shown as a space when <paramref name="oneLine"/> is set.
    /// </summary>
    public static string Literal(string? value, bool oneLine) => oneLine ? RichText.EscapeOneLine(value) : RichText.Escape(value);

    protected internal override void OnCloned(Objects.ObjectRemap remap)
    {
        base.OnCloned(remap);
        layout = null;
        // The original goes on rewriting its own buffer: the copy keeps the characters, not the buffer.
        if (ownedText != null && ReferenceEquals(textValue, ownedText)) textValue = new string(ownedText);
        ownedText = null;
    }
}
