/*
 * Checks PngReader against embedded images, PNGs written here and thousands of damaged copies.
 * Encode, with Chunk, Crc and Paeth, is a small RGBA8 writer that shares no code with the reader,
 * so a round trip tests the decoder against separate arithmetic. Mutate damages an encoded image
 * and can repair its checksums through FixCrcs. The random seeds are fixed, so a failing case
 * comes back on the next run.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quiver.Platform.Tests.Content;

// swaps the global EngineLog sink, so it must not run beside other tests that do
[Collection(Animation.EngineLogCollection.Name)]
public sealed class PngReaderTests
{
    // 4 x 1, palette, 2 bits a pixel: red (transparent through tRNS), green, blue, white
    private const string Palette2Bit = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAABAgMAAACEUudeAAAADFBMVEX/AAAA/wAAAP/////7AGD2AAAAAXRSTlMAQObYZgAAAApJREFUeJxjkAYAAB0AHI709SEAAAAASUVORK5CYII=";
    // 2 x 2, 16-bit grey and alpha, second row "up" filtered
    private const string GreyAlpha16 = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACEAQAAACILxnsAAAAGElEQVR4nGP4/7+BgYHh/38mAQZGBhAAAD30BJCcm8l1AAAAAElFTkSuQmCC";

    [Fact]
    public void PaletteAndSixteenBitImagesDecode()
    {
        var p = PngReader.Read(Convert.FromBase64String(Palette2Bit));
        Assert.Equal((4, 1), (p.width, p.height));
        // Whatever the source format, Pixels holds four bytes a pixel in RGBA order. Only red has
        // alpha 0; the other palette colours come out opaque.
        Assert.Equal(new byte[] { 255, 0, 0, 0, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, p.Pixels);

        var g = PngReader.Read(Convert.FromBase64String(GreyAlpha16));
        // Sixteen-bit samples are reduced to eight, and the grey value is repeated in red, green
        // and blue.
        Assert.Equal(new byte[] { 255, 255, 255, 128, 0, 0, 0, 255, 15, 15, 15, 129, 0, 0, 0, 255 }, g.Pixels);
    }

    [Fact]
    public void EveryRowFilterRoundTrips()
    {
        // Five rows use each of the five filters once, and random bytes make the filter arithmetic
        // wrap around.
        var rng = new Random(7);
        var pixels = new byte[5 * 5 * 4];
        rng.NextBytes(pixels);
        var tex = PngReader.Read(Encode(5, 5, pixels));
        Assert.Equal(pixels, tex.Pixels);
    }

    [Fact]
    public void TheStoreLoadsPngAsTextureAndBrokenFilesAsNull()
    {
        using var content = new Templates.ContentRoot();
        content.Write("ui/ok.png", Convert.FromBase64String(Palette2Bit));
        // Only the first four bytes of the eight-byte PNG signature.
        content.Write("ui/bad.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        Assert.Equal(4, content.Store.Load<Texture2D>("ui/ok")!.width);
        var old = EngineLog.Sink;
        EngineLog.Sink = (_, _) => { };
        try { Assert.Null(content.Store.Load<Texture2D>("ui/bad")); }
        finally { EngineLog.Sink = old; }
    }

    [Fact]
    public void DamagedBytesGiveAFormatErrorNeverAnotherException()
    {
        var good = Encode(6, 4, new byte[6 * 4 * 4]);
        var rng = new Random(12345);
        for (int round = 0; round < 3000; round++)
        {
            var bytes = Mutate(good, rng, fixCrc: round % 2 == 0);
            // Decoding without an error is accepted too, since some damage leaves a readable
            // image. Any exception other than FormatException escapes and fails the test.
            try { PngReader.Read(bytes); }
            catch (FormatException) { }
        }
    }

    /// <summary>Flips, truncates or overwrites bytes; with <paramref name="fixCrc"/> the chunk checksums are redone so the damage reaches the decoder.</summary>
    private static byte[] Mutate(byte[] good, Random rng, bool fixCrc)
    {
        var b = (byte[])good.Clone();
        int edits = rng.Next(1, 4);
        for (int i = 0; i < edits; i++)
        {
            // Starting at 8 spares the signature, so the overwritten bytes lie in the chunks.
            int at = rng.Next(8, b.Length);
            b[at] = rng.Next(3) == 0 ? (byte)0xFF : (byte)rng.Next(256);
        }
        // One time in four the file is also cut, to anything from no bytes to one less than its
        // length.
        if (rng.Next(4) == 0) b = b[..rng.Next(b.Length)];
        if (fixCrc) FixCrcs(b);
        return b;
    }

    /// <summary>
    /// Walks the chunks from behind the signature and rewrites each checksum in place. A chunk
    /// takes 12 bytes plus its body: length, type, body, checksum.
    /// </summary>
    private static void FixCrcs(byte[] b)
    {
        int pos = 8;
        while (pos + 12 <= b.Length)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(pos));
            // A damaged length may point past the end. The loop condition keeps the right side at
            // zero or more, and a length that passes the check also fits the int casts below.
            if (len > b.Length - pos - 12) return;
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(pos + 8 + (int)len), Crc(b.AsSpan(pos + 4, 4 + (int)len)));
            pos += 12 + (int)len;
        }
    }

    /// <summary>An RGBA8 PNG whose rows cycle through the five filter types.</summary>
    private static byte[] Encode(int w, int h, byte[] rgba)
    {
        int stride = w * 4;
        // Each row is preceded by one filter byte: a 5 x 5 image has a stride of 20 and takes (20
        // + 1) * 5 = 105 bytes.
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int f = y % 5;
            raw[y * (stride + 1)] = (byte)f;
            for (int x = 0; x < stride; x++)
            {
                int v = rgba[y * stride + x];
                // The neighbours are the same channel one pixel to the left, above, and above
                // left. Outside the image they count as 0, as the PNG filters require.
                int a = x >= 4 ? rgba[y * stride + x - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? rgba[(y - 1) * stride + x - 4] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => up, 3 => (a + up) >> 1, _ => Paeth(a, up, c) };
                // The cast wraps modulo 256, and the decoder's addition wraps back: 10 - 20 is
                // stored as 246, and 246 + 20 gives 10 again.
                raw[y * (stride + 1) + 1 + x] = (byte)(v - pred);
            }
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, because that writes the last block and
        // the checksum; leaveOpen keeps z itself usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // Bit depth 8 and colour type 6, which is RGBA. The three bytes left at 0 select the
        // standard compression and filtering, without interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var buf = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(buf, (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, buf.AsSpan(4));
        body.CopyTo(buf, 8);
        // The checksum covers the type and the body but not the length, hence the start at 4.
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(8 + body.Length), Crc(buf.AsSpan(4, 4 + body.Length)));
        s.Write(buf);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: the register starts with all bits set, takes each byte lowest
    /// bit first, and is inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in bytes)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
