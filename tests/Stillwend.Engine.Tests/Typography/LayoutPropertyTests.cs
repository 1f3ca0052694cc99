/*
 * Feeds random mixtures of scripts, digits, brackets, bidi controls, colour tags and line breaks
 * to one layout and checks rules that hold for any text. Lines must follow each other without
 * overlap, may leave out nothing but spaces and breaks, and must fit the width. Positions refer to
 * the shown text, from which recognised tags are gone, and not to the source.
 */
using System.Text;
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Tests.Typography;

public class LayoutPropertyTests
{
    /// <summary>
    /// Tags and bidi controls are separate pieces, so they often turn up unbalanced. The space is
    /// listed three times to be drawn more often and give lines places to break.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "breathe", "slowly", "Über", "naïve", "e\u0301", "كتب", "السلام", "مرحبا", "שלום", "我们", "呼吸", "。", "」", "「", "ちょっと", "ラーメン",
        "123", "٣٤٥", "12,5", "%", "(", ")", "[", "]", " ", " ", " ", "\u00A0", "\u202F", "\u200D", "\u200F", "\u2067", "\u2069", "\u202B", "\u202C",
        "<color=red>", "</color>", "<color=#00FF0080>", "\n", "\r\n", "\t", "\U0001F33F", "a\u0308\u0301", "-", "…", "\u0000",
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AnyMixOfScriptsLaysOutEveryCharacterOnceWithinTheWidth(int seed)
    {
        var random = new Random(seed);
        // One layout serves all rounds, so anything left over from an earlier text would show up
        // too.
        var layout = new TextLayout(TextFixture.Engine);
        for (int round = 0; round < 150; round++)
        {
            var text = new StringBuilder();
            int count = random.Next(1, 40);
            for (int i = 0; i < count; i++) text.Append(Pieces[random.Next(Pieces.Length)]);
            float width = random.Next(30, 400);
            var settings = new TextSettings { FontSize = random.Next(8, 40), Width = width, Direction = (TextDirection)random.Next(3) };
            string source = text.ToString();

            layout.Update(source, settings);

            string shown = layout.ShownText;
            int next = 0;
            foreach (var line in layout.Lines)
            {
                Assert.True(line.Start >= next, $"lines overlap in {Escape(source)}");
                for (int k = next; k < line.Start; k++) Assert.True(IsSkippable(shown[k]), $"'{Escape(shown[k].ToString())}' dropped between lines of {Escape(source)}");
                // A grapheme cannot be split, so a line holding just one may be wider than the
                // limit. An empty line passes as well.
                bool oneGrapheme = line.End - line.Start <= GraphemeLength(shown, line.Start);
                Assert.True(line.Width <= width + 0.02f || oneGrapheme, $"line {Escape(shown[line.Start..line.End])} is {line.Width} wide for {width} in {Escape(source)} at {settings.FontSize} px");
                next = line.End;
            }
            for (int k = next; k < shown.Length; k++) Assert.True(IsSkippable(shown[k]), $"text after the last line dropped in {Escape(source)}");
            // When the source is nothing but tags the shown text is empty, and Max keeps the upper
            // bound from becoming -1.
            foreach (var q in layout.Quads) Assert.InRange(q.TextIndex, 0, Math.Max(0, shown.Length - 1));
        }
    }

    private static bool IsSkippable(char c) => c is ' ' or '\n' or '\r' or '\u2028';

    private static int GraphemeLength(string s, int at) => at < s.Length ? System.Globalization.StringInfo.GetNextTextElementLength(s, at) : 0;

    private static string Escape(string s)
    {
        var b = new StringBuilder();
        foreach (char c in s) b.Append(c < 0x20 || c > 0x7E ? $"\\u{(int)c:X4}" : c.ToString());
        return b.ToString();
    }
}
