/*
 * Collects the set of code points for which a font file has a real glyph. Read finds the cmap
 * table through the table directory, then hands each Unicode subtable to the reader for its
 * format. Both readers add to one shared set, so the result is the union of the subtables. Offsets
 * passed between the methods count from the start of the file.
 */
using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>Reads which code points a TrueType/OpenType font maps to a glyph (cmap subtables of format 4 and 12).</summary>
public static class FontCmap
{
    public static HashSet<int> Read(byte[] font)
    {
        var data = font.AsSpan();
        uint version = U32(data, 0);
        if (version == 0x74746366) throw new InvalidDataException("a font collection (ttcf), not a single face");
        int tables = U16(data, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (data.Slice(record, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(data, record + 8);
        }
        if (cmap < 0) throw new InvalidDataException("no cmap table");

        var mapped = new HashSet<int>();
        int subtables = U16(data, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            // Platform 0 is Unicode; on platform 3, encoding 1 covers the basic plane and 10 the
            // full range. Codes in other encodings aren't Unicode, so adding them would pollute
            // the set.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int sub = cmap + (int)U32(data, record + 4);
            switch (U16(data, sub))
            {
                case 4: ReadFormat4(data, sub, mapped); break;
                case 12: ReadFormat12(data, sub, mapped); break;
            }
        }
        return mapped;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int sub, HashSet<int> mapped)
    {
        // The field holds twice the segment count.
        int segments = U16(data, sub + 6) / 2;
        int ends = sub + 14;
        // The extra 2 skips a padding word between the two arrays.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = (short)U16(data, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(data, rangeOffsetAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Sums wrap at 16 bits: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from its own entry's position, not from the subtable.
                    glyph = U16(data, rangeOffsetAt + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) mapped.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int sub, HashSet<int> mapped)
    {
        uint groups = U32(data, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = sub + 16 + (int)g * 12;
            // The cap keeps c within int and lets the loop end: c could never exceed an end of
            // 0xFFFFFFFF.
            uint start = U32(data, group), end = Math.Min(U32(data, group + 4), 0x10FFFF);
            uint glyph = U32(data, group + 8);
            for (uint c = start; c <= end; c++, glyph++)
                if (glyph != 0) mapped.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
