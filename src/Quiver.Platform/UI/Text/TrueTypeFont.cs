/*
 * Parses the font bytes once in the constructor, which walks the table directory, keeps table
 * offsets and counts, and chooses one character map. Later calls go from code point to glyph index
 * through GlyphIndex, then from glyph index to Advance or Box, with PixelBox scaling and rounding
 * what Box returns. Numbers are read on demand from the byte array by U16, I16 and U32, which give
 * 0 outside the array, so a bad offset yields zeros and not an exception. After construction only
 * the glyph cache changes, and it is locked.
 */
using System.Buffers.Binary;

namespace Quiver.Platform;

/// <summary>
/// What the text layout needs of a TrueType file, read without a GPU: which characters it has (cmap),
/// advances (hmtx), vertical metrics (hhea) and each glyph's box (glyf). Sizes follow raylib's rasteriser:
/// a pixel size is the height from the lowest descent to the highest ascent.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly byte[] mData;
    /// <summary>
    /// Byte offsets from the start of the file; mLoca and mGlyf are -1 when the font lacks those
    /// tables.
    /// </summary>
    private readonly int mCmap, mHmtx, mLoca, mGlyf;
    private readonly int mCmapFormat;
    private readonly int mNumHMetrics, mNumGlyphs;
    private readonly bool mLongLoca;
    /// <summary>
    /// Code point to glyph index, misses included as 0; it is also the lock object for its own
    /// access.
    /// </summary>
    private readonly Dictionary<int, int> mGlyphs = new();

    public TrueTypeFont(byte[] data, string name)
    {
        // Must be set before the first U16 call, since the readers work on this field.
        mData = data;
        this.name = name;
        if (data.Length < 12) throw new FormatException($"font \"{name}\" is too short");
        int tables = U16(4);
        int head = -1, hhea = -1, maxp = -1, cmap = -1, hmtx = -1, loca = -1, glyf = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new FormatException($"font \"{name}\" has a cut table directory");
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int off = (int)U32(rec + 8);
            switch (tag)
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "maxp": maxp = off; break;
                case "cmap": cmap = off; break;
                case "hmtx": hmtx = off; break;
                case "loca": loca = off; break;
                case "glyf": glyf = off; break;
            }
        }
        // loca and glyf are not required: without them Box returns false, while characters and
        // advances still resolve.
        if (head < 0 || hhea < 0 || maxp < 0 || cmap < 0 || hmtx < 0)
            throw new FormatException($"font \"{name}\" lacks a required table");
        unitsPerEm = U16(head + 18);
        // Tells how loca stores offsets: zero means 16-bit halved values, anything else 32-bit
        // byte offsets.
        mLongLoca = I16(head + 50) != 0;
        ascent = I16(hhea + 4);
        descent = I16(hhea + 6);
        lineGap = I16(hhea + 8);
        mNumHMetrics = U16(hhea + 34);
        mNumGlyphs = U16(maxp + 4);
        mHmtx = hmtx;
        mLoca = loca;
        mGlyf = glyf;
        (mCmap, mCmapFormat) = PickCmap(cmap);
        if (mCmap < 0) throw new FormatException($"font \"{name}\" has no Unicode character map");
    }

    public string name { get; }
    public int unitsPerEm { get; }
    public int ascent { get; }
    public int descent { get; }
    public int lineGap { get; }

    /// <summary>Units to pixels at a pixel size.</summary>
    public float Scale(float pixelSize) => pixelSize / Math.Max(1, ascent - descent);

    /// <summary>
    /// Glyph 0 is the font's "missing" glyph, so index 0 counts as not having the character.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    public int GlyphIndex(int codepoint)
    {
        lock (mGlyphs)
        {
            if (mGlyphs.TryGetValue(codepoint, out int g)) return g;
            g = Lookup(codepoint);
            // A map entry pointing past the glyph count is treated as missing, which keeps later
            // table lookups in range.
            if (g >= mNumGlyphs) g = 0;
            mGlyphs[codepoint] = g;
            return g;
        }
    }

    /// <summary>The advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        if (mNumHMetrics == 0) return 0;
        // Glyphs past the last full hmtx record share its advance, as in monospaced fonts that
        // store the width once.
        int i = Math.Min(glyph, mNumHMetrics - 1);
        int at = mHmtx + i * 4;
        return at + 2 <= mData.Length ? U16(at) : 0;
    }

    /// <summary>The glyph's box in font units (x min, y min, x max, y max); false for an empty glyph.</summary>
    public bool Box(int glyph, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (mLoca < 0 || mGlyf < 0 || glyph < 0 || glyph >= mNumGlyphs) return false;
        int a, b;
        // A glyph's data runs from its own loca entry to the next one, so equal entries mean no
        // outline, as for a space.
        if (mLongLoca) { a = (int)U32(mLoca + glyph * 4); b = (int)U32(mLoca + glyph * 4 + 4); }
        else { a = U16(mLoca + glyph * 2) * 2; b = U16(mLoca + glyph * 2 + 2) * 2; }
        if (b <= a) return false;
        int at = mGlyf + a;
        if (at + 10 > mData.Length) return false;
        // The box follows the 2-byte contour count in the 10-byte glyph header.
        x0 = I16(at + 2); y0 = I16(at + 4); x1 = I16(at + 6); y1 = I16(at + 8);
        return x1 > x0 && y1 > y0;
    }

    /// <summary>
    /// The glyph's bitmap box in pixels at a pixel size, relative to the pen on the baseline with y down,
    /// exactly as the rasteriser rounds it.
    /// </summary>
    public bool PixelBox(int glyph, float pixelSize, out int ix0, out int iy0, out int ix1, out int iy1)
    {
        ix0 = iy0 = ix1 = iy1 = 0;
        if (!Box(glyph, out int x0, out int y0, out int x1, out int y1)) return false;
        float s = Scale(pixelSize);
        // Rounds outwards so that no covered pixel is lost, and negates y because font units point
        // up. With ascent 1900, descent -500 and size 24 the scale is 0.01, so y from -200 to 1450
        // becomes rows -15 to 2.
        ix0 = (int)MathF.Floor(x0 * s);
        iy0 = (int)MathF.Floor(-y1 * s);
        ix1 = (int)MathF.Ceiling(x1 * s);
        iy1 = (int)MathF.Ceiling(-y0 * s);
        return ix1 > ix0 && iy1 > iy0;
    }

    /// <summary>
    /// Ranks each subtable, preferring format 12, which reaches beyond 0xFFFF, over format 4.
    /// Unranked ones stay at 0 and are never taken, so a font with only those returns -1 and the
    /// constructor throws.
    /// </summary>
    private (int, int) PickCmap(int cmap)
    {
        int n = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > mData.Length) continue;
            int format = U16(sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        return (best, bestFormat);
    }

    private int Lookup(int c)
    {
        if (mCmapFormat == 12)
        {
            long groups = U32(mCmap + 12);
            // Binary search, which relies on the groups being sorted by start code. A group
            // starting at 0x4E00 with first glyph 100 maps 0x4E05 to 105.
            long lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                long mid = (lo + hi) / 2;
                int at = mCmap + 16 + (int)mid * 12;
                if (at + 12 > mData.Length) return 0;
                long start = U32(at), end = U32(at + 4);
                if (c < start) hi = mid - 1;
                else if (c > end) lo = mid + 1;
                else return (int)(U32(at + 8) + (c - start));
            }
            return 0;
        }
        if (c > 0xFFFF) return 0;
        int segX2 = U16(mCmap + 6);
        // Four parallel arrays of 16-bit values, one entry per segment; the extra 2 skips the
        // padding word after the end codes.
        int ends = mCmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(ends + i * 2);
            if (end < c) continue;
            int start = U16(starts + i * 2);
            // Segments are sorted by end code, so this is the first that could hold c; a later
            // start means c lies in a gap.
            if (start > c) return 0;
            int delta = I16(deltas + i * 2);
            int rangeAt = ranges + i * 2;
            int range = U16(rangeAt);
            // The sum wraps at 16 bits: c 65 with delta -29 gives glyph 36.
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range value is a byte offset counted from its own position in the file, not from
            // the start of the table.
            int gAt = rangeAt + range + 2 * (c - start);
            if (gAt + 2 > mData.Length) return 0;
            int g = U16(gAt);
            // A stored 0 means missing and must stay 0, so the delta is not added to it.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// The live array, not a copy; the atlas passes it to raylib to rasterise, so callers must not
    /// write to it.
    /// </summary>
    internal byte[] Data => mData;

    private int U16(int at) => at >= 0 && at + 2 <= mData.Length ? BinaryPrimitives.ReadUInt16BigEndian(mData.AsSpan(at)) : 0;
    private int I16(int at) => at >= 0 && at + 2 <= mData.Length ? BinaryPrimitives.ReadInt16BigEndian(mData.AsSpan(at)) : 0;
    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    private long U32(int at) => at >= 0 && at + 4 <= mData.Length ? BinaryPrimitives.ReadUInt32BigEndian(mData.AsSpan(at)) : 0;
}
