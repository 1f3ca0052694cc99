/*
 * Collects the code points a font can draw, straight from its bytes. Read handles a single font or
 * each face of a collection, ReadFace finds the cmap table and picks its Unicode subtables, and
 * ReadSubtable decodes them. All of them add to one shared set, so overlapping subtables and faces
 * merge. Subtables in other formats are passed over, and reading past the end of the array throws.
 */
using System.Buffers.Binary;

namespace Stillwend.Tests.Support;

/// <summary>The characters a TrueType or OpenType font maps to glyphs, read from its "cmap" table (formats 4 and 12).</summary>
internal static class FontCoverage
{
    /// <summary>The code points with a glyph in any Unicode subtable of the font (every font of a collection).</summary>
    public static HashSet<int> Read(byte[] font)
    {
        var covered = new HashSet<int>();
        if (font.Length >= 12 && Tag(font, 0) == "ttcf")
        {
            int count = (int)U32(font, 8);
            for (int i = 0; i < count; i++) ReadFace(font, (int)U32(font, 12 + 4 * i), covered);
        }
        else ReadFace(font, 0, covered);
        return covered;
    }

    private static void ReadFace(byte[] f, int start, HashSet<int> covered)
    {
        int tables = U16(f, start + 4);
        for (int i = 0; i < tables; i++)
        {
            int record = start + 12 + 16 * i;
            if (Tag(f, record) != "cmap") continue;
            // Table offsets count from the start of the file, so the face's start is not added;
            // subtable offsets below count from cmap.
            int cmap = (int)U32(f, record + 8);
            int subtables = U16(f, cmap + 2);
            for (int s = 0; s < subtables; s++)
            {
                int platform = U16(f, cmap + 4 + 8 * s), encoding = U16(f, cmap + 6 + 8 * s);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (unicode) ReadSubtable(f, cmap + (int)U32(f, cmap + 8 + 8 * s), covered);
            }
        }
    }

    private static void ReadSubtable(byte[] f, int at, HashSet<int> covered)
    {
        switch (U16(f, at))
        {
            case 4:
            {
                int segments = U16(f, at + 6) / 2;
                // Four arrays of two-byte entries, with two extra bytes after the first. Three
                // segments at 0 give 14, 22, 28 and 34.
                int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                for (int i = 0; i < segments; i++)
                {
                    int end = U16(f, ends + 2 * i), first = U16(f, starts + 2 * i);
                    short delta = (short)U16(f, deltas + 2 * i);
                    int rangeOffset = U16(f, ranges + 2 * i);
                    for (int c = first; c <= end && c != 0xFFFF; c++)
                    {
                        int glyph;
                        // The sum wraps at 16 bits: character 65 with delta -36 gives glyph 29.
                        if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                        else
                        {
                            // The range offset counts bytes from its own entry in the ranges
                            // array, hence the 2 * i.
                            int address = ranges + 2 * i + rangeOffset + 2 * (c - first);
                            glyph = U16(f, address);
                            // A stored zero means no glyph, so it must stay zero instead of being
                            // shifted by the delta.
                            if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        }
                        if (glyph != 0) covered.Add(c);
                    }
                }
                break;
            }
            case 12:
            {
                uint groups = U32(f, at + 12);
                for (uint g = 0; g < groups; g++)
                {
                    int group = at + 16 + (int)(12 * g);
                    uint first = U32(f, group), last = U32(f, group + 4), glyph = U32(f, group + 8);
                    // Glyph numbers rise with the characters: a group 10 to 12 starting at glyph 0
                    // adds only 11 and 12.
                    for (uint c = first; c <= last; c++)
                        if (glyph + (c - first) != 0) covered.Add((int)c);
                }
                break;
            }
        }
    }

    private static string Tag(byte[] f, int at) => System.Text.Encoding.ASCII.GetString(f, at, 4);

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));

    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at, 4));
}
