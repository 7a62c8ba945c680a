using System.Buffers.Binary;

namespace NumberTrio.FontSubset;

/// <summary>
/// Reads which code points a TrueType/OpenType font maps to a glyph, from its 'cmap' table
/// (subtable formats 4 and 12, the two that carry Unicode in practice). Glyph 0, the
/// 'missing glyph' box, does not count as coverage.
/// </summary>
public static class FontCmap
{
    public static HashSet<int> CodePoints(string fontFile) => CodePoints(File.ReadAllBytes(fontFile));

    public static HashSet<int> CodePoints(ReadOnlySpan<byte> font)
    {
        var sfnt = U32(font, 0);
        if (sfnt is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, 'true', 'OTTO'
            throw new InvalidDataException($"not a TrueType/OpenType font (sfnt version 0x{sfnt:X8})");
        var cmap = FindTable(font, "cmap") ?? throw new InvalidDataException("font has no 'cmap' table");
        var result = new HashSet<int>();
        var count = U16(font, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var isUnicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!isUnicode) continue;
            var sub = cmap + (int)U32(font, record + 4);
            switch (U16(font, sub))
            {
                case 4:
                    ReadFormat4(font, sub, result);
                    break;
                case 12:
                    ReadFormat12(font, sub, result);
                    break;
            }
        }
        return result;
    }

    /// <summary>Whether the font has a table with this four-letter tag ("glyf" for TrueType outlines).</summary>
    public static bool HasTable(ReadOnlySpan<byte> font, string tag) => FindTable(font, tag) is not null;

    /// <summary>The design grid of the font ('head' table); fonts must share it to be merged.</summary>
    public static int UnitsPerEm(ReadOnlySpan<byte> font)
    {
        var head = FindTable(font, "head") ?? throw new InvalidDataException("font has no 'head' table");
        return U16(font, head + 18);
    }

    private static int? FindTable(ReadOnlySpan<byte> font, string tag)
    {
        var numTables = U16(font, 4);
        for (var i = 0; i < numTables; i++)
        {
            var entry = 12 + (i * 16);
            if (font[entry] == tag[0] && font[entry + 1] == tag[1] && font[entry + 2] == tag[2] && font[entry + 3] == tag[3])
                return (int)U32(font, entry + 8);
        }
        return null;
    }

    // Segments of consecutive code points, each either offset by a delta or looked up in a glyph array.
    private static void ReadFormat4(ReadOnlySpan<byte> font, int sub, HashSet<int> result)
    {
        var segCount = U16(font, sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + (segCount * 2) + 2;
        var deltas = starts + (segCount * 2);
        var rangeOffsets = deltas + (segCount * 2);
        for (var s = 0; s < segCount; s++)
        {
            var end = U16(font, ends + (s * 2));
            var start = U16(font, starts + (s * 2));
            var delta = U16(font, deltas + (s * 2));
            var rangeOffsetAt = rangeOffsets + (s * 2);
            var rangeOffset = U16(font, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(font, rangeOffsetAt + rangeOffset + ((c - start) * 2));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add(c);
            }
        }
    }

    // Groups of code points mapped to consecutive glyphs; covers the planes beyond the BMP.
    private static void ReadFormat12(ReadOnlySpan<byte> font, int sub, HashSet<int> result)
    {
        var groups = U32(font, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = sub + 16 + (int)(g * 12);
            var start = U32(font, group);
            var end = U32(font, group + 4);
            var startGlyph = U32(font, group + 8);
            for (var c = start; c <= end; c++)
                if (startGlyph + (c - start) != 0) result.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
