/*
 * Checks where lines may and may not break: at Latin spaces, between CJK characters, around
 * no-break spaces, inside overlong words and at hard breaks. Most tests lay text out at a chosen
 * width and compare the text of the lines with the source. Some sweep a range of widths, so that
 * the break falls at many different places in the same text.
 */
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Tests.Typography;

public class LineBreakTests
{
    private const string Latin = "Breathe in slowly, hold the breath for a moment, and let it go as the waves roll onto the quiet shore.";
    private const string Chinese = "我们去公园散步。「你好」，他说。今天的天气很好，我们一起呼吸吧！";
    private const string Japanese = "ちょっとラーメンを食べましょう。ゆっくりと息を吸って、キャンプファイヤーの前で休みましょう。";

    [Fact]
    public void LatinWrapsAtSpacesAndAtTheSameWidthEveryRun()
    {
        var settings = new TextSettings { FontSize = 24, Width = 260 };
        var first = TextFixture.Lay(Latin, settings);
        using var other = TextFixture.NewEngine();
        // A second engine shares no layout state with the first, so equal lines and exactly equal
        // widths show that the result does not depend on earlier work.
        var second = TextFixture.Lay(Latin, settings, other);

        Assert.True(first.Lines.Length >= 3);
        Assert.Equal(TextFixture.LineTexts(first), TextFixture.LineTexts(second));
        Assert.Equal(first.Lines.ToArray().Select(l => l.Width), second.Lines.ToArray().Select(l => l.Width));
        foreach (var line in first.Lines)
        {
            Assert.True(line.Width <= settings.Width + 0.01f, $"line of width {line.Width}");
            // A line's end excludes the space it broke at, so that index holds either the space or
            // the end of the text.
            Assert.True(line.End == Latin.Length || Latin[line.End] == ' ', $"line ends inside a word at {line.End}");
        }
        // Putting back one space per break must restore the original words, so none is lost,
        // doubled or split.
        Assert.Equal(Latin.Split(' '), string.Join(' ', TextFixture.LineTexts(first)).Split(' '));
    }

    [Theory]
    [InlineData(Chinese, null)]
    [InlineData(Chinese, "zh-Hans")]
    [InlineData(Japanese, "ja")]
    public void CjkBreaksBetweenCharactersButNeverBeforeClosingMarksSmallKanaOrLongVowel(string text, string? language)
    {
        const string neverFirst = "。、，．！？」』）〕】〉》ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶー々";
        bool sawMidTextBreak = false;
        for (float width = 60; width <= 420; width += 13)
        {
            var layout = TextFixture.Lay(text, new TextSettings { FontSize = 20, Width = width, Language = language });
            var lines = TextFixture.LineTexts(layout);
            // These texts contain no spaces, so nothing may be dropped at a break and the lines
            // must join up to the whole text.
            Assert.Equal(text, string.Concat(lines));
            for (int i = 0; i < lines.Length; i++)
            {
                Assert.NotEmpty(lines[i]);
                if (i > 0) Assert.True(neverFirst.IndexOf(lines[i][0]) < 0, $"line starts with '{lines[i][0]}' at width {width}");
                Assert.True(layout.Lines[i].Width <= width + 0.01f, $"line {lines[i]} width {layout.Lines[i].Width} > {width}");
                // Without this flag the test would also pass if lines broke only next to
                // punctuation.
                if (i > 0 && IsCjkLetter(lines[i - 1][^1]) && IsCjkLetter(lines[i][0])) sawMidTextBreak = true;
            }
        }
        Assert.True(sawMidTextBreak, "no line broke between two ideographs or kana");
    }

    [Theory]
    [InlineData("Bonjour\u00A0: comment allez-vous aujourd'hui\u00A0?", "Bonjour\u00A0:")]
    [InlineData("Il a dit «\u202FBonjour\u202F» puis il est parti.", "«\u202FBonjour\u202F»")]
    [InlineData("Le prix est de 12\u00A0500\u00A0€ environ.", "12\u00A0500\u00A0€")]
    public void NoBreakSpacesNeverSplit(string text, string glued)
    {
        // The sweep starts just above the unwrapped width of the glued part. It therefore fits on
        // one line at each width tried, and a split can only come from a wrong break.
        var fits = TextFixture.Lay(glued, new TextSettings { FontSize = 24, Wrap = false }).Width;
        for (float width = fits + 1; width <= 500; width += 7)
        {
            var lines = TextFixture.LineTexts(TextFixture.Lay(text, new TextSettings { FontSize = 24, Width = width }));
            Assert.Contains(lines, l => l.Contains(glued, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void OverlongWordBreaksAtGraphemeBoundaries()
    {
        // The accented e is written as a letter plus a combining accent, which gives a place where
        // breaking by character would part the two.
        const string word = "Supercalifrage\u0301listicexpialidocious";
        var layout = TextFixture.Lay(word, new TextSettings { FontSize = 24, Width = 70 });
        var lines = TextFixture.LineTexts(layout);

        Assert.True(lines.Length >= 3);
        Assert.Equal(word, string.Concat(lines));
        Assert.DoesNotContain(lines, l => l.StartsWith('\u0301'));
        foreach (var line in layout.Lines) Assert.True(line.Width <= 70.01f);
    }

    /// <summary>
    /// A trailing break opens one more, empty line: the row with two CRLF pairs and a final newline
    /// gives "one", empty, "two", empty, so 4.
    /// </summary>
    [Theory]
    [InlineData("one\r\ntwo", 2)]
    [InlineData("one\ntwo", 2)]
    [InlineData("one\rtwo", 2)]
    [InlineData("one\n\ntwo", 3)]
    [InlineData("one\r\n\r\ntwo\n", 4)]
    [InlineData("one\u2028two", 2)]
    public void HardBreaksEndLinesAndCrLfCountsOnce(string text, int lineCount)
    {
        var layout = TextFixture.Lay(text, new TextSettings { FontSize = 24 });
        Assert.Equal(lineCount, layout.Lines.Length);
        Assert.Equal("one", TextFixture.LineTexts(layout)[0]);
    }

    /// <summary>
    /// The kana range ends before the long vowel mark U+30FC, and the ideographic full stop U+3002
    /// lies below it, so neither counts as a letter.
    /// </summary>
    private static bool IsCjkLetter(char c) => (c >= '\u4E00' && c <= '\u9FFF') || (c >= '\u3041' && c <= '\u30FA');
}
