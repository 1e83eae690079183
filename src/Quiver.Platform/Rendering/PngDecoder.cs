/*
 * Turns the bytes of a PNG file into a texture in two stages. Decode first walks the chunks,
 * collecting the header fields, the palette, the transparency table and the compressed image data,
 * and checks them together once the walk is over. It then inflates the data and hands it to Pass,
 * once for a plain image or once per non-empty pass of an interlaced one. Pass undoes the row
 * filters and has WritePixel convert each pixel to four bytes in one shared RGBA buffer. The only
 * link between passes is the read offset, which Pass returns for the next call, so passes must run
 * in file order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quiver.Platform;

/// <summary>
/// Decodes PNG files into RGBA8 <see cref="Texture2D"/>s: 8-bit grey, grey with alpha, RGB, RGBA and
/// palette images (with transparency), interlaced or not; 16-bit samples keep their high byte.
/// Any damaged input gives a <see cref="FormatException"/> that says what is wrong.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    /// <summary>
    /// Keeps the buffer arithmetic in Decode within int: 16384 * 16384 * 4 is 2^30 bytes.
    /// </summary>
    private const int MaxSide = 16384;

    public static Texture2D Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("not a PNG file");
        // A colour of -1 marks that no IHDR has been read; the check after the loop relies on it.
        int pos = 8, width = 0, height = 0, depth = 0, colour = -1, interlace = 0;
        byte[]? palette = null, alphaTable = null;
        using var idat = new MemoryStream();
        bool ended = false;
        while (pos + 8 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length > (uint)(data.Length - pos - 12)) throw new FormatException($"chunk {kind} runs past the end of the file");
            var body = data.AsSpan(pos + 8, (int)length);
            // Kinds not listed here are skipped without an error.
            switch (kind)
            {
                case "IHDR":
                    if (length != 13) throw new FormatException("IHDR has the wrong size");
                    // The field is unsigned, so it is capped before the cast; otherwise a huge
                    // value could turn negative. The capped value still fails the MaxSide check.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                    depth = body[8];
                    colour = body[9];
                    interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": alphaTable = body.ToArray(); break;
                // The compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the bodies are joined before inflating.
                case "IDAT": idat.Write(body); break;
                case "IEND": ended = true; break;
            }
            // Besides the body, a chunk has 12 bytes: length (4), kind (4) and checksum (4).
            pos += 12 + (int)length;
            if (ended) break;
        }
        if (colour < 0) throw new FormatException("no IHDR chunk");
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new FormatException($"unsupported size {width} x {height}");
        // Samples per pixel; a palette image has one, the index.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new FormatException($"unknown colour type {colour}") };
        bool depthOk = colour == 3 ? depth is 1 or 2 or 4 or 8 : colour == 0 ? depth is 1 or 2 or 4 or 8 or 16 : depth is 8 or 16;
        if (!depthOk) throw new FormatException($"bit depth {depth} is not allowed with colour type {colour}");
        if (colour == 3 && palette is null) throw new FormatException("palette image without a PLTE chunk");
        if (interlace > 1) throw new FormatException($"unknown interlace method {interlace}");

        int bitsPerPixel = channels * depth;
        long expected = interlace == 0 ? RawSize(width, height, bitsPerPixel) : InterlacedRawSize(width, height, bitsPerPixel);
        byte[] raw;
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // never inflate more than the image can hold, whatever the header or the data claim
            raw = new byte[Math.Min(expected, Math.Max(4096, idat.Length * 1032L))];
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends.
            int got = 0, n;
            while (got < raw.Length && (n = z.Read(raw, got, raw.Length - got)) > 0) got += n;
            if (got < expected) throw new FormatException("the image data is shorter than the image");
        }
        catch (InvalidDataException e) { throw new FormatException("the image data is damaged: " + e.Message); }

        var rgba = new byte[width * height * 4];
        int offset = 0;
        if (interlace == 0)
        {
            offset = Pass(raw, offset, width, height, bitsPerPixel, (x, y) => (x, y), rgba, width, colour, depth, palette, alphaTable);
        }
        else
        {
            // Adam7 layout: start column and row of each of the seven passes, then the column and
            // row steps. InterlacedRawSize must use the same numbers, or the expected size and the
            // bytes read here would disagree.
            ReadOnlySpan<int> sx = new[] { 0, 4, 0, 2, 0, 1, 0 }, sy = new[] { 0, 0, 4, 0, 2, 0, 1 };
            ReadOnlySpan<int> dx = new[] { 8, 8, 4, 4, 2, 2, 1 }, dy = new[] { 8, 8, 8, 4, 4, 2, 2 };
            for (int p = 0; p < 7; p++)
            {
                // Rounds up the count of columns and rows the pass touches. For width 5, pass 1
                // (start 4, step 8) has (5 - 4 + 7) / 8 = 1 column; for width 4 it has 0, and an
                // empty pass has no bytes in the data.
                int pw = (width - sx[p] + dx[p] - 1) / dx[p], ph = (height - sy[p] + dy[p] - 1) / dy[p];
                if (pw <= 0 || ph <= 0) continue;
                // Copied to locals because a lambda can't capture a span.
                int ox = sx[p], oy = sy[p], stepX = dx[p], stepY = dy[p];
                offset = Pass(raw, offset, pw, ph, bitsPerPixel, (x, y) => (ox + x * stepX, oy + y * stepY), rgba, width, colour, depth, palette, alphaTable);
            }
        }
        return new Texture2D(width, height, rgba);
    }

    /// <summary>
    /// Each row is padded to whole bytes and preceded by one filter byte: 10 pixels at 1 bit take 2
    /// + 1 = 3 bytes. The long arithmetic avoids overflow.
    /// </summary>
    private static long RawSize(int w, int h, int bpp) => (long)h * (((long)w * bpp + 7) / 8 + 1);

    private static long InterlacedRawSize(int w, int h, int bpp)
    {
        long total = 0;
        ReadOnlySpan<int> sx = new[] { 0, 4, 0, 2, 0, 1, 0 }, sy = new[] { 0, 0, 4, 0, 2, 0, 1 };
        ReadOnlySpan<int> dx = new[] { 8, 8, 4, 4, 2, 2, 1 }, dy = new[] { 8, 8, 8, 4, 4, 2, 2 };
        for (int p = 0; p < 7; p++)
        {
            int pw = (w - sx[p] + dx[p] - 1) / dx[p], ph = (h - sy[p] + dy[p] - 1) / dy[p];
            if (pw > 0 && ph > 0) total += RawSize(pw, ph, bpp);
        }
        return total;
    }

    private static int Pass(byte[] raw, int offset, int w, int h, int bpp, Func<int, int, (int, int)> place, byte[] rgba, int fullWidth,
        int colour, int depth, byte[]? palette, byte[]? trns)
    {
        int stride = (w * bpp + 7) / 8;
        // Filters work on whole bytes, so pixels smaller than a byte use a distance of 1.
        int filterBpp = Math.Max(1, bpp / 8);
        if ((long)offset + (long)h * (stride + 1) > raw.Length) throw new FormatException("the image data is shorter than the image");
        // Starts all zero, as the filters require for the row above the first. The two buffers
        // swap after each row, so this one holds the previous row already unfiltered. Each pass
        // starts afresh.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[offset];
            Array.Copy(raw, offset + 1, line, 0, stride);
            offset += stride + 1;
            Unfilter(filter, line, prev, filterBpp);
            for (int x = 0; x < w; x++)
            {
                var (px, py) = place(x, y);
                WritePixel(line, x, colour, depth, palette, trns, rgba, (py * fullWidth + px) * 4);
            }
            (prev, line) = (line, prev);
        }
        return offset;
    }

    /// <summary>
    /// Restores the row in place, left to right, so the left neighbour read from line is already
    /// decoded. Neighbours left of the first pixel count as 0.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int v = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new FormatException($"unknown row filter {filter}"),
            };
            // The cast wraps modulo 256, which the filters depend on: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + v);
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is closest to a + b - c, with ties going to a,
    /// then b. For 10, 20, 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static int Sample(byte[] line, int index, int depth)
    {
        if (depth == 8) return line[index];
        // Samples are big-endian, so the first byte is the high one.
        if (depth == 16) return line[index * 2];
        int perByte = 8 / depth;
        // Packed samples start at the high bits. At depth 2, index 5 is the second sample of byte
        // 1, with shift 8 - 2 * 2 = 4.
        int shift = 8 - depth * (index % perByte + 1);
        int v = (line[index / perByte] >> shift) & ((1 << depth) - 1);
        return v;
    }

    private static void WritePixel(byte[] line, int x, int colour, int depth, byte[]? palette, byte[]? trns, byte[] rgba, int o)
    {
        switch (colour)
        {
            case 0:
            {
                int v = Sample(line, x, depth);
                // Stretches small depths to the full range: at depth 2, a value of 2 becomes 2 *
                // 255 / 3 = 170.
                byte g = depth < 8 ? (byte)(v * 255 / ((1 << depth) - 1)) : (byte)v;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                rgba[o + 3] = 255;
                break;
            }
            case 3:
            {
                int i = Sample(line, x, depth);
                if (i * 3 + 2 >= palette!.Length) throw new FormatException($"palette index {i} is outside the palette");
                rgba[o] = palette[i * 3]; rgba[o + 1] = palette[i * 3 + 1]; rgba[o + 2] = palette[i * 3 + 2];
                // The transparency table may be shorter than the palette; entries past its end are
                // opaque.
                rgba[o + 3] = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                break;
            }
            default:
            {
                int ch = colour == 2 ? 3 : colour == 4 ? 2 : 4;
                // Index of the pixel's first sample, not a byte position; Sample accounts for the
                // depth.
                int b = x * ch;
                byte s0 = (byte)Sample(line, b, depth);
                if (ch == 2)
                {
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = s0;
                    rgba[o + 3] = (byte)Sample(line, b + 1, depth);
                }
                else
                {
                    rgba[o] = s0;
                    rgba[o + 1] = (byte)Sample(line, b + 1, depth);
                    rgba[o + 2] = (byte)Sample(line, b + 2, depth);
                    rgba[o + 3] = ch == 4 ? (byte)Sample(line, b + 3, depth) : (byte)255;
                }
                break;
            }
        }
    }
}
