/*
 * Turns a whole PNG held in memory into a texture of 8-bit RGBA pixels, in stages that depend on
 * their order. Read walks the chunks once, collecting the header, palette, transparency and joined
 * image data, and checks the header before it sizes any buffer from it. The inflated data fills
 * one buffer in which each row is a filter byte followed by its packed samples. Unfilter restores
 * that buffer in place, and only then can ToRgba read real sample values from it through Sample.
 * Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// The PNG reader the engine had before it decoded with StbImageSharp (every colour type, bit depths 1 to 16,
/// not interlaced), kept only as the other side of the decode benchmark.
/// </summary>
public static class PngReaderBefore
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
    /// <summary>
    /// Bounds the buffers as well as the picture: at 8192 x 8192 the RGBA output is 268,435,456
    /// bytes, so the int arithmetic on sizes and offsets cannot overflow.
    /// </summary>
    private const int MaxSide = 8192;

    /// <summary>Reads the bytes of a ".png" file; throws <see cref="FormatException"/> naming the problem for bad data.</summary>
    public static Texture2D Read(byte[] data, string name = "image")
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw Bad(name, "not a PNG file");
        int width = 0, height = 0, depth = 0, colour = -1;
        byte[]? palette = null, trns = null;
        using var idat = new MemoryStream();
        int pos = 8;
        bool end = false;
        while (!end)
        {
            // Length, type and checksum take 4 bytes each, so 12 is the smallest chunk. Passing
            // this also keeps the subtraction in the next length check from going negative.
            if (pos + 12 > data.Length) throw Bad(name, "the file ends inside a chunk");
            uint len = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            // Compared unsigned, so a length above int.MaxValue is refused here and the casts of
            // len to int below are exact.
            if (len > (uint)(data.Length - pos - 12)) throw Bad(name, "a chunk runs past the end of the file");
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, (int)len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)len));
            // The checksum covers the type and the body but not the length field, hence the start
            // at pos + 4.
            if (Crc32.HashToUInt32(data.AsSpan(pos + 4, 4 + (int)len)) != crc) throw Bad(name, $"chunk {Ascii(type)} is damaged (checksum)");
            // Chunks of other types fall through and are skipped once their checksum has passed.
            // IDAT bodies are appended, because one compressed stream may be split over several
            // chunks.
            switch (Ascii(type))
            {
                case "IHDR":
                    if (len != 13) throw Bad(name, "bad header");
                    // Clamping keeps a huge unsigned value from turning negative in the cast; the
                    // size check after the loop then refuses it.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                    depth = body[8];
                    colour = body[9];
                    if (body[10] != 0 || body[11] != 0) throw Bad(name, "unknown compression or filter method");
                    if (body[12] != 0) throw Bad(name, "interlaced images are not supported; save it without interlacing");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
                case "IEND": end = true; break;
            }
            pos += 12 + (int)len;
        }
        // Also catches a file without IHDR, whose width and height are still 0.
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) throw Bad(name, $"size {width} x {height} is outside 1..{MaxSide}");
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw Bad(name, $"unknown colour type {colour}") };
        bool depthOk = colour switch { 0 => depth is 1 or 2 or 4 or 8 or 16, 3 => depth is 1 or 2 or 4 or 8, _ => depth is 8 or 16 };
        if (!depthOk) throw Bad(name, $"bit depth {depth} does not go with colour type {colour}");
        if (colour == 3 && (palette is null || palette.Length % 3 != 0)) throw Bad(name, "a palette image without a valid palette");

        int bitsPerPixel = channels * depth;
        // Rounds a row up to whole bytes: 10 pixels of 4 bits are 40 bits, (40 + 7) / 8 = 5 bytes.
        int stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        // The distance back to the matching byte of the pixel on the left; below 8 bits per pixel
        // the filters work on the previous byte, hence at least 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int got = 0;
            // A decompressing stream may return fewer bytes than asked for, so one Read is not
            // enough; 0 means the data ended early.
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) throw Bad(name, "image data is shorter than the image");
                got += n;
            }
        }
        catch (InvalidDataException e) { throw Bad(name, "image data is damaged: " + e.Message); }

        Unfilter(raw, stride, height, bpp, name);
        return new Texture2D(width, height, ToRgba(raw, width, height, stride, depth, colour, palette, trns));
    }

    /// <summary>
    /// Goes top to bottom and left to right because each byte is predicted from neighbours that
    /// must already be restored.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp, string name)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            // On the first row prev is negative, so it may be used only when y > 0.
            int cur = row + 1, prev = cur - (stride + 1);
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                // The sums wrap modulo 256, as the filters require: 200 + 100 gives 44.
                raw[cur + x] = filter switch
                {
                    0 => raw[cur + x],
                    1 => (byte)(raw[cur + x] + a),
                    2 => (byte)(raw[cur + x] + b),
                    3 => (byte)(raw[cur + x] + ((a + b) >> 1)),
                    4 => (byte)(raw[cur + x] + Paeth(a, b, c)),
                    _ => throw Bad(name, $"unknown row filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int stride, int depth, int colour, byte[]? palette, byte[]? trns)
    {
        var rgba = new byte[width * height * 4];
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        Span<int> s = stackalloc int[4];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                if (colour == 3)
                {
                    int idx = Sample(raw, row, x, depth);
                    // An index beyond the palette leaves the pixel's colour at the new array's
                    // zeros, black.
                    if (idx * 3 + 2 < palette!.Length)
                    {
                        rgba[o] = palette[idx * 3]; rgba[o + 1] = palette[idx * 3 + 1]; rgba[o + 2] = palette[idx * 3 + 2];
                    }
                    // The transparency table may be shorter than the palette; indices past its end
                    // are opaque.
                    rgba[o + 3] = trns is not null && idx < trns.Length ? trns[idx] : (byte)255;
                    continue;
                }
                // Samples stay at full depth here because the transparent colour below is compared
                // before scaling to 8 bits.
                for (int ch = 0; ch < channels; ch++) s[ch] = Sample(raw, row, x * channels + ch, depth);
                // 16-bit samples keep their high byte; small depths stretch to 0..255, so a 2-bit
                // 2 becomes 2 * 255 / 3 = 170.
                byte To8(int v) => depth switch { 16 => (byte)(v >> 8), 8 => (byte)v, _ => (byte)(v * 255 / ((1 << depth) - 1)) };
                switch (colour)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = To8(s[0]);
                        rgba[o + 3] = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == s[0] ? (byte)0 : (byte)255;
                        break;
                    case 2:
                        rgba[o] = To8(s[0]); rgba[o + 1] = To8(s[1]); rgba[o + 2] = To8(s[2]);
                        rgba[o + 3] = trns is { Length: >= 6 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == s[0] &&
                                      BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == s[1] &&
                                      BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == s[2] ? (byte)0 : (byte)255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = To8(s[0]);
                        rgba[o + 3] = To8(s[1]);
                        break;
                    default:
                        rgba[o] = To8(s[0]); rgba[o + 1] = To8(s[1]); rgba[o + 2] = To8(s[2]); rgba[o + 3] = To8(s[3]);
                        break;
                }
            }
        }
        return rgba;
    }

    /// <summary>The index-th sample of a row at the given bit depth.</summary>
    private static int Sample(byte[] raw, int row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return raw[row + index];
            case 16: return (raw[row + index * 2] << 8) | raw[row + index * 2 + 1];
            default:
                // Samples are packed from the high bit down and never straddle bytes. At depth 2,
                // index 5 starts at bit 10: byte 1, shift 8 - 2 - 2 = 4, mask 3.
                int bit = index * depth;
                int shift = 8 - depth - (bit & 7);
                return (raw[row + (bit >> 3)] >> shift) & ((1 << depth) - 1);
        }
    }

    private static string Ascii(ReadOnlySpan<byte> b) => System.Text.Encoding.ASCII.GetString(b);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// inside switch arms.
    /// </summary>
    private static FormatException Bad(string name, string why) => new($"\"{name}\" is not a readable PNG: {why}");
}
