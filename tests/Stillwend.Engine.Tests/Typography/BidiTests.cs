using Stillwend.Engine.Typography;

namespace Stillwend.Engine.Tests.Typography;

public class BidiTests
{
    private const string ConformanceFile = "/usr/share/unicode/BidiCharacterTest.txt";

    // Lines in the format of the standard's character conformance test: code points; paragraph direction
    // (0 LTR, 1 RTL, 2 auto); resolved paragraph level; levels (x: removed); visual order.
    [Theory]
    // The standard's own examples: brackets, neutrals and Arabic between Latin and Hebrew.
    [InlineData("05D0 05D1 0028 05D2 05D3 005B 0026 0065 0066 005D 002E 0029 0067 0068;0;0;1 1 0 1 1 0 0 0 0 0 0 0 0 0;1 0 2 4 3 5 6 7 8 9 10 11 12 13")]
    [InlineData("05D0 05D1 0028 05D2 05D3 005B 0026 0065 0066 005D 002E 0029 0067 0068;1;1;1 1 1 1 1 1 1 2 2 1 1 1 2 2;12 13 11 10 9 7 8 6 5 4 3 2 1 0")]
    [InlineData("0061 0062 0063 0020 0028 0064 0065 0066 0020 0627 0628 062C 0029 0020 05D0 05D1 05D2;1;1;2 2 2 1 1 2 2 2 1 1 1 1 1 1 1 1 1;16 15 14 13 12 11 10 9 8 5 6 7 4 3 0 1 2")]
    [InlineData("05D0 05D1 05D2 0020 0028 0627 0628 062C 0020 0064 0065 0066 0029 0020 0061 0062 0063;0;0;1 1 1 0 0 1 1 1 0 0 0 0 0 0 0 0 0;2 1 0 3 4 7 6 5 8 9 10 11 12 13 14 15 16")]
    [InlineData("0627 0628 062C 0020 0062 006F 006F 006B 0028 0073 0029;1;1;1 1 1 1 2 2 2 2 2 2 2;4 5 6 7 8 9 10 3 2 1 0")]
    // Overrides and embeddings around isolates, and overrides on brackets.
    [InlineData("202E 0061 202A 0062 202C 2066 0063 2069 202A 0064 202C 0065 202C;2;0;x 1 x 2 x 1 2 1 x 2 x 1 x;11 9 7 6 5 3 1")]
    [InlineData("202D 0661 202B 0662 202C 2068 0663 2069 202B 0664 202C 0665 202C;0;0;x 2 x 4 x 2 6 2 x 4 x 2 x;1 3 5 6 7 9 11")]
    [InlineData("202A 05D0 0028 05D1 202C 202D 0029;2;1;x 3 3 3 x x 2;3 2 1 6")]
    // Marks after brackets follow the bracket's resolved direction, across a joiner.
    [InlineData("05D0 0028 0332 05D1 0029 0333;0;0;1 1 1 1 1 1;5 4 3 2 1 0")]
    [InlineData("0041 200F 005B 200D 20D6 05D0 005D 200D 20D6;0;0;0 1 1 x 1 1 1 x 1;0 8 6 5 4 2 1")]
    // Numbers: Arabic letters make European digits Arabic; separators between digits join them.
    [InlineData("062A 0031 002F 0032;2;1;1 2 2 2;1 2 3 0")]
    [InlineData("0627 0020 0031 0032 0033 0020 0628;2;1;1 1 2 2 2 1 1;6 5 2 3 4 1 0")]
    [InlineData("05D0 0020 0031 002C 0035 0025;2;1;1 1 2 2 2 2;2 3 4 5 1 0")]
    // Trailing whitespace returns to the paragraph level (L1); a first-strong isolate takes its content's direction.
    [InlineData("0061 0020 05D0 0020;1;1;2 1 1 1;3 2 1 0")]
    [InlineData("0061 2068 05D0 0020 0062 2069 0063;0;0;0 0 1 1 2 0 0;0 1 4 3 2 5 6")]
    public void StandardCasesResolveLevelsAndOrder(string line) => AssertConformance(new UnicodeBidi(), line);

    [Fact]
    public void WholeConformanceFilePasses()
    {
        // Debian's unicode-data ships the file; CI installs it and sets STILLWEND_CI, so there a missing file is a fault, not a skip.
        bool present = File.Exists(ConformanceFile);
        if (!present && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("STILLWEND_CI")))
            Assert.Fail($"{ConformanceFile} is missing: install Debian's unicode-data");
        Assert.SkipUnless(present, $"{ConformanceFile} is not installed (Debian's unicode-data)");
        var bidi = new UnicodeBidi();
        int cases = 0;
        foreach (var raw in File.ReadLines(ConformanceFile))
        {
            if (raw.Length == 0 || raw[0] == '#') continue;
            AssertConformance(bidi, raw);
            cases++;
        }
        Assert.True(cases > 1000);
    }

    [Fact]
    public void NeutralParagraphTakesTheGivenDefault()
    {
        var bidi = new UnicodeBidi();
        var levels = new byte[5];
        bidi.Resolve("12 34", -1, levels, neutralLevel: 1);
        Assert.Equal(1, bidi.ParagraphLevel);
        Assert.Equal([2, 2, 1, 2, 2], levels);
    }

    private static void AssertConformance(UnicodeBidi bidi, string line)
    {
        var fields = line.Split(';');
        var codePoints = fields[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var text = string.Concat(Array.ConvertAll(codePoints, h => char.ConvertFromUtf32(Convert.ToInt32(h, 16))));
        if (text.Length != codePoints.Length) return; // the layout works on UTF-16 units; these cases are all in the BMP
        int direction = int.Parse(fields[1]);
        var expectedLevels = fields[3].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var expectedOrder = Array.ConvertAll(fields[4].Split(' ', StringSplitOptions.RemoveEmptyEntries), int.Parse);

        var levels = new byte[text.Length];
        var lineLevels = new byte[text.Length];
        bidi.Resolve(text, direction == 2 ? -1 : direction, levels);
        bidi.LineLevels(0, text.Length, levels, lineLevels);

        Assert.True(int.Parse(fields[2]) == bidi.ParagraphLevel, $"paragraph level of {line}");
        var kept = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (expectedLevels[i] == "x") continue;
            Assert.True(int.Parse(expectedLevels[i]) == lineLevels[i], $"level of unit {i} in {line}");
            kept.Add(i);
        }
        var keptLevels = kept.ConvertAll(i => lineLevels[i]).ToArray();
        var order = new int[kept.Count];
        UnicodeBidi.Reorder(keptLevels, order);
        Assert.True(expectedOrder.SequenceEqual(Array.ConvertAll(order, k => kept[k])), $"visual order of {line}");
    }
}
