/*
 * Reads a font's character map so that a test can ask whether a character has a glyph. The
 * constructor finds the "cmap" table, walks its Unicode subtables and passes each to the reader
 * for its format; both readers add to one list of ranges, which Has searches. Numbers in the file
 * are big-endian, which U16 and U32 take care of.
 */
using System.Buffers.Binary;

namespace Quiver.Content.Tests;

/// <summary>The characters a TrueType font maps to a glyph, read from its "cmap" table (formats 4 and 12).</summary>
public sealed class TrueTypeCmap
{
    /// <summary>
    /// Both ends are inclusive. Ranges from different subtables may overlap or repeat, which does
    /// no harm to a yes-or-no lookup.
    /// </summary>
    private readonly List<(uint First, uint Last)> mRanges = new();

    public TrueTypeCmap(byte[] font)
    {
        ReadOnlySpan<byte> f = font;
        int tables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The table directory starts after a 12-byte header and has 16 bytes per entry, with
            // the table's offset from the start of the file at byte 8.
            int rec = 12 + 16 * i;
            if (f.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(f, rec + 8);
        }
        if (cmap < 0) throw new InvalidDataException("the font has no cmap table");
        int count = U16(f, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)U32(f, rec + 4);
            // Unicode subtables only: Windows BMP (3,1), Windows full (3,10) and the Unicode platform (0,*)
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            int format = U16(f, sub);
            if (format == 4) ReadFormat4(f, sub);
            else if (format == 12) ReadFormat12(f, sub);
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> f, int sub)
    {
        // The field stores twice the segment count. Four parallel arrays follow, and the extra 2
        // before the start codes skips a padding word.
        int segs = U16(f, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            uint end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = (short)U16(f, deltas + 2 * s);
            int offsetAt = offsets + 2 * s, offset = U16(f, offsetAt);
            // 0xFFFF only closes the segment list and is no character. As c is a uint, it can pass
            // 0xFFFF without wrapping round into an endless loop.
            for (uint c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum is taken modulo 65536: character 65 with delta -29 gives glyph 36.
                if (offset == 0) glyph = (int)((c + delta) & 0xFFFF);
                else
                {
                    // The offset counts from the position of its own field, so that address is the
                    // base. A stored 0 means no glyph and must not have the delta added.
                    int at = offsetAt + offset + 2 * (int)(c - start);
                    glyph = U16(f, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) Add(c);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> f, int sub)
    {
        uint groups = U32(f, sub + 12);
        for (int g = 0; g < groups; g++)
        {
            int at = sub + 16 + 12 * g;
            uint first = U32(f, at), last = U32(f, at + 4), glyph = U32(f, at + 8);
            // a group starting at glyph 0 maps its first character to the missing glyph
            if (glyph == 0) first++;
            // Skipping the first character can empty a group of one, for example 32 to 32 becoming
            // 33 to 32; such a group is dropped.
            if (first <= last) mRanges.Add((first, last));
        }
    }

    private void Add(uint c)
    {
        // Extends the last range when c follows it directly, so a run of characters takes one
        // entry instead of one each.
        if (mRanges.Count > 0 && mRanges[^1].Last + 1 == c) mRanges[^1] = (mRanges[^1].First, c);
        else mRanges.Add((c, c));
    }

    public bool Has(int codePoint)
    {
        foreach (var (a, b) in mRanges) if (codePoint >= a && codePoint <= b) return true;
        return false;
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
