/*
 * Checks how colour markup becomes shown text and colours, and how user data is put into markup
 * without being read as tags. The parsing tests go through the Parse helper, which pairs each
 * shown character with its colour or null. The others lay the markup out and look at the quads,
 * using a base colour that differs from the tag's so that a lost tag is noticed.
 */
using Stillwend.Engine.Rendering;
using Stillwend.Engine.Typography;
using Stillwend.Engine.Ui;

namespace Stillwend.Engine.Tests.Typography;

public class RichTextTests
{
    /// <summary>
    /// A null colour means that no tag applies. Unknown names, a five-digit hex value, other tags
    /// and a closing tag with no opener stay visible as typed, while an opener that is never closed
    /// colours the rest.
    /// </summary>
    [Theory]
    [InlineData("<color=green>ok</color>", "ok", "#008000FF")]
    [InlineData("<color=\"white\">ok</color>", "ok", "#FFFFFFFF")]
    [InlineData("<color='red'>ok</color>", "ok", "#FF0000FF")]
    [InlineData("<COLOR=ORANGE>OK</COLOR>", "OK", "#FFA500FF")]
    [InlineData("<Color=\"Yellow\">ok</color>", "ok", "#FFFF00FF")]
    [InlineData("<color=grey>ok</color>", "ok", "#808080FF")]
    [InlineData("<color=gray>ok</color>", "ok", "#808080FF")]
    [InlineData("<color=blue>ok</color>", "ok", "#0000FFFF")]
    [InlineData("<color=black>ok</color>", "ok", "#000000FF")]
    [InlineData("<color=#00ff00>ok</color>", "ok", "#00FF00FF")]
    [InlineData("<color=#FF000080>ok</color>", "ok", "#FF000080")]
    [InlineData("<color = teal >ok</color>", "ok", "#008080FF")]
    [InlineData("<color=red>ok", "ok", "#FF0000FF")]
    [InlineData("<b>ok</b>", "<b>ok</b>", null)]
    [InlineData("<color=nope>ok</color>", "<color=nope>ok</color>", null)]
    [InlineData("<color=#12345>ok", "<color=#12345>ok", null)]
    [InlineData("ok</color>", "ok</color>", null)]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", null)]
    public void ColourTagsAreReadOrShownAsWritten(string markup, string shown, string? firstColour)
    {
        var (plain, colours) = Parse(markup);

        Assert.Equal(shown, plain);
        Assert.Equal(firstColour, colours[0]?.ToHtml());
    }

    [Fact]
    public void NestedTagsRestoreTheOuterColour()
    {
        var (plain, colours) = Parse("a<color=red>b<color=blue>c</color>d</color>e");

        Assert.Equal("abcde", plain);
        // Closing the blue tag returns to red, not to the base colour, so the colours behave as a
        // stack.
        Assert.Equal([null, "#FF0000FF", "#0000FFFF", "#FF0000FF", null], colours.Select(c => c?.ToHtml()));
    }

    [Theory]
    [InlineData("<color=red>Bob</color>")]
    [InlineData("</color><color=#000000>x")]
    [InlineData("a<b")]
    public void EscapedDataIsShownLiterally(string userName)
    {
        string markup = "<color=white>Hi " + RichText.Escape(userName) + "!</color>";
        var settings = new TextSettings { FontSize = 24, Color = Color.gray };

        Assert.Equal("Hi " + userName + "!", RichText.Strip(markup));
        // Changing the case of finished markup must neither break the real tags nor turn the
        // escaped name back into one.
        Assert.Equal("HI " + userName.ToUpperInvariant() + "!", RichText.Strip(markup.ToUpperInvariant()));
        var layout = TextFixture.Lay(markup, settings);
        Assert.Equal("Hi " + userName + "!", layout.ShownText);
        // White throughout means that no tag inside the name took effect and that a closing tag in
        // it did not end the outer span.
        Assert.All(layout.Quads.ToArray(), q => Assert.Equal(Color.white, q.Color));
    }

    /// <summary>
    /// Each break or control becomes one space, so CRLF gives two and the length of the handle is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("Ann\nBob", "Ann Bob")]
    [InlineData("Ann\r\nBob", "Ann  Bob")]
    [InlineData("<color=red>A\tB</color>", "<color=red>A B</color>")]
    [InlineData("x\u2028y\u0085z\u0007", "x y z ")]
    [InlineData("plain", "plain")]
    public void OneLineLiteralShowsBreaksAndControlsAsSpaces(string handle, string shown)
    {
        string markup = "<color=white>" + Text.Literal(handle, oneLine: true) + "</color>\n";
        var settings = new TextSettings { FontSize = 24, Color = Color.gray };

        var layout = TextFixture.Lay(markup, settings);
        Assert.Equal(shown + "\n", RichText.Strip(markup));
        // The newline after the closing tag adds an empty line, so only lines with content are
        // counted; the handle itself must stay on one.
        Assert.Single(layout.Lines.ToArray(), l => l.End > l.Start);
        Assert.All(layout.Quads.ToArray(), q => Assert.Equal(Color.white, q.Color));
        // Without the one-line option the breaks survive and just the less-than signs are swapped,
        // so swapping them back restores the handle.
        Assert.Equal(handle, Text.Literal(handle, oneLine: false).Replace(RichText.LiteralLessThan, '<'));
    }

    [Fact]
    public void TagColourTakesTheTextAlpha()
    {
        var layout = TextFixture.Lay("<color=red>a</color>b", new TextSettings { FontSize = 24, Color = new Color(1, 1, 1, 0.5f) });
        var quads = layout.Quads.ToArray();

        // Red by name is opaque, but the text's alpha of 0.5 must still apply, so that fading a
        // text fades its tagged parts too.
        Assert.Equal(new Color(1, 0, 0, 0.5f), quads.Single(q => q.TextIndex == 0).Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), quads.Single(q => q.TextIndex == 1).Color);
    }

    /// <summary>
    /// RichText.Parse replaces the empty arrays through ref and returns the number of shown
    /// characters; entries from that count on are not read.
    /// </summary>
    private static (string Plain, Color?[] Colours) Parse(string markup)
    {
        var plain = Array.Empty<char>();
        var colourOf = Array.Empty<int>();
        var palette = new List<Color>();
        int n = RichText.Parse(markup, true, ref plain, ref colourOf, palette);
        var colours = new Color?[n];
        // Each character holds an index into the palette, and a negative one stands for no tag
        // colour.
        for (int i = 0; i < n; i++) colours[i] = colourOf[i] < 0 ? null : palette[colourOf[i]];
        return (new string(plain, 0, n), colours);
    }
}
