/*
 * Checks the glyphs that shaping picks and where it puts them: Arabic joining, mixed direction,
 * language variants, font fallback and kerning. The quads need not follow the order of the text,
 * so tests find a character through its TextIndex and sort by X0 to get the order on screen. Most
 * layouts use the shared unwrapped settings, so line breaking plays no part.
 */
using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Tests.Typography;

public class ShapingTests
{
    private static readonly TextSettings Plain = new() { FontSize = 32, Wrap = false };

    [Fact]
    public void ArabicLettersJoinAndRunRightToLeft()
    {
        const string word = "كتب"; // kaf, teh, beh: initial, medial and final forms
        var quads = TextFixture.Lay(word, Plain).Quads.ToArray();

        Assert.Equal(3, quads.Length);
        Assert.All(quads, q => Assert.Equal("NotoSansArabic-Regular.ttf", q.Font.Name));
        for (int i = 0; i < word.Length; i++)
        {
            // A letter laid out alone has no neighbours and takes its isolated form, so a
            // different glyph within the word shows that it joined.
            var isolated = TextFixture.Lay(word[i].ToString(), Plain).Quads[0].Glyph;
            Assert.NotEqual(isolated, quads.Single(q => q.TextIndex == i).Glyph);
        }
        // From left to right the indices fall, which puts the first letter at the right end.
        Assert.Equal([2, 1, 0], quads.OrderBy(q => q.X0).Select(q => q.TextIndex));
    }

    [Fact]
    public void DigitsInArabicRunLeftToRightBetweenTheWords()
    {
        const string text = "عندي 123 كتب";
        var quads = TextFixture.Lay(text, Plain).Quads.ToArray();
        var digits = quads.Where(q => text[q.TextIndex] is >= '0' and <= '9').OrderBy(q => q.X0).ToArray();
        // The first word has indices 0 to 3, the digits 5 to 7 and the last word 9 to 11, with
        // spaces at 4 and 8.
        var firstWord = quads.Where(q => q.TextIndex < 4).ToArray();
        var lastWord = quads.Where(q => q.TextIndex > 8).ToArray();

        Assert.Equal([5, 6, 7], digits.Select(q => q.TextIndex));
        Assert.True(firstWord.Min(q => q.X0) > digits.Max(q => q.X0), "the first word is not right of the number");
        Assert.True(lastWord.Max(q => q.X0) < digits.Min(q => q.X0), "the last word is not left of the number");
    }

    [Theory]
    [InlineData("<color=red>كت</color>ب", 0, 2)]
    [InlineData("ك<COLOR=GREEN>ت</COLOR>ب", 1, 2)]
    [InlineData("كت<color=#FFA500>ب</color>", 2, 3)]
    public void ColourSpanKeepsArabicJoined(string marked, int colouredFrom, int colouredTo)
    {
        var plain = TextFixture.Lay("كتب", Plain).Quads.ToArray();
        var coloured = TextFixture.Lay(marked, Plain).Quads.ToArray();

        // A colour change must not split the shaping run: separate runs would give unjoined forms
        // and other positions. Tags take up no index, so both layouts number the letters alike.
        Assert.Equal(plain.Select(q => q.Glyph), coloured.Select(q => q.Glyph));
        Assert.Equal(plain.Select(q => q.X0), coloured.Select(q => q.X0));
        foreach (var q in coloured)
        {
            bool tagged = q.TextIndex >= colouredFrom && q.TextIndex < colouredTo;
            Assert.Equal(tagged, q.Color != Plain.Color);
        }
    }

    [Fact]
    public void LanguageHintPicksJapaneseOrChineseGlyphForms()
    {
        // Both languages share one code point for this character, so only the hint can make the
        // glyph differ. No hint must act like Simplified Chinese.
        uint Glyph(string? language) => TextFixture.Lay("直", Plain with { Language = language }).Quads[0].Glyph;

        Assert.NotEqual(Glyph("ja"), Glyph("zh-Hans"));
        Assert.Equal(Glyph("zh-Hans"), Glyph(null));
    }

    [Theory]
    [InlineData("Calm 你好。", "NotoSans-Regular.ttf", "NotoSans-Regular.ttf", "NotoSans-Regular.ttf", "NotoSans-Regular.ttf", null, "NotoSansCJKsc-Regular.ttf", "NotoSansCJKsc-Regular.ttf", "NotoSansCJKsc-Regular.ttf")]
    [InlineData("cafe\u0301 كتب", "NotoSans-Regular.ttf", "NotoSans-Regular.ttf", "NotoSans-Regular.ttf", "NotoSans-Regular.ttf", null, null, "NotoSansArabic-Regular.ttf", "NotoSansArabic-Regular.ttf", "NotoSansArabic-Regular.ttf")]
    public void EachGraphemeClusterTakesTheFirstFaceThatHasIt(string text, params string?[] faceOfChar)
    {
        var quads = TextFixture.Lay(text, Plain).Quads.ToArray();
        for (int i = 0; i < faceOfChar.Length; i++)
        {
            // Null marks an index that is not checked: the spaces, and the combining accent, which
            // belongs to the cluster of the letter before it.
            if (faceOfChar[i] == null) continue;
            Assert.Contains(quads, q => q.TextIndex == i && q.Font.Name == faceOfChar[i]);
        }
    }

    [Fact]
    public void KerningPairsCloseUp()
    {
        float Width(string s) => TextFixture.Lay(s, Plain).Width;
        // The pair's width is taken from the sum of the single widths, so a positive result means
        // the letters moved closer. At size 32 it must lie between 0.5 and 6.4, which rules out
        // both no kerning and a collapsed pair.
        float kern = Width("A") + Width("V") - Width("AV");

        Assert.InRange(kern, 0.5f, 0.2f * Plain.FontSize);
    }
}
