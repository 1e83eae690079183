/*
 * Checks PNG decoding to RGBA bytes and the errors for damaged files. Two embedded images cover
 * the palette and 16-bit formats; the other inputs come from a small encoder here, which filters
 * rows, compresses them and wraps them in chunks. Encode drives FilterRows and Chunk, and decoding
 * its output must give back the pixels that went in. Damage is made by editing encoded bytes, and
 * FixCrcs then redoes the checksums when the fault should get past the checksum test.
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
        // Four bytes a pixel in the order R, G, B, A. Only the red entry is transparent; the other
        // three get alpha 255.
        Assert.Equal(new byte[] { 255, 0, 0, 0, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, p.Pixels);

        var g = PngReader.Read(Convert.FromBase64String(GreyAlpha16));
        // The grey value is repeated in R, G and B, and each 16-bit sample comes out as one byte.
        Assert.Equal(new byte[] { 255, 255, 255, 128, 0, 0, 0, 255, 15, 15, 15, 129, 0, 0, 0, 255 }, g.Pixels);
    }

    [Fact]
    public void EveryRowFilterRoundTrips()
    {
        var rng = new Random(7);
        // Five rows, because FilterRows picks the filter as y % 5, so each type is used once.
        var pixels = new byte[5 * 5 * 4];
        rng.NextBytes(pixels);
        var tex = PngReader.Read(Encode(5, 5, pixels));
        Assert.Equal(pixels, tex.Pixels);
    }

    [Fact]
    public void InterlacedImagesDecodeToTheSamePixels()
    {
        var rng = new Random(11);
        // The sizes reach different passes: 1 x 1 fills only the first, 3 x 2 leaves the second,
        // third and fifth empty, and 9 x 11 has pixels in all seven.
        foreach (var (w, h) in new[] { (1, 1), (3, 2), (9, 11) })
        {
            var pixels = new byte[w * h * 4];
            rng.NextBytes(pixels);
            Assert.Equal(pixels, PngReader.Read(Encode(w, h, pixels, interlaced: true)).Pixels);
        }
    }

    [Theory]
    [InlineData("signature", "not a PNG file")]
    [InlineData("checksum", "chunk IDAT is damaged (checksum)")]
    [InlineData("cut", "the file ends inside a chunk")]
    [InlineData("huge", "size 9000 x 4 is outside 1..8192")]
    [InlineData("short data", "image data is damaged")]
    public void ADamagedFileNamesItsFault(string damage, string message)
    {
        var good = Encode(6, 4, new byte[6 * 4 * 4]);
        var bad = (byte[])good.Clone();
        int idat = 33; // signature 8 + IHDR chunk 25
        switch (damage)
        {
            case "signature": bad[1] = (byte)'X'; break;
            // Changes a byte of the compressed data (the chunk's body starts at idat + 8) and
            // leaves the stored checksum alone, so the two disagree.
            case "checksum": bad[idat + 9] ^= 0x40; break;
            // The last chunk, IEND, is 12 bytes with an empty body, so dropping 6 ends the file in
            // the middle of its type.
            case "cut": bad = good[..(good.Length - 6)]; break;
            case "huge":
                // The width is at offset 16: signature 8, chunk length 4, type 4. Without new
                // checksums the reader would report IHDR as damaged before it judged the size.
                BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(16), 9000);
                FixCrcs(bad);
                break;
            case "short data":
                // The full rows take 4 * (1 + 24) = 100 bytes and 88 remain. The chunks and the
                // zlib stream are still valid, so the fault shows only when the rows are unpacked.
                bad = Encode(6, 4, new byte[6 * 4 * 4], cutData: 12);
                break;
        }
        var e = Assert.Throws<FormatException>(() => PngReader.Read(bad, "ui/x"));
        Assert.StartsWith("\"ui/x\" is not a readable PNG: " + message, e.Message);
    }

    [Fact]
    public void TheStoreLoadsPngAsTextureAndBrokenFilesAsNull()
    {
        using var content = new Templates.ContentRoot();
        content.Write("ui/ok.png", Convert.FromBase64String(Palette2Bit));
        content.Write("ui/bad.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        Assert.Equal(4, content.Store.Load<Texture2D>("ui/ok")!.width);
        var old = EngineLog.Sink;
        // Swallows the error that the broken file is expected to log; the finally block restores
        // the sink for later tests.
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
            // Even rounds redo the checksums so that damage can reach the decoder; odd rounds
            // leave them, which exercises the checksum test.
            var bytes = Mutate(good, rng, fixCrc: round % 2 == 0);
            // There is no assertion because both a decoded image and a FormatException are fine.
            // Any other exception escapes the catch and fails the test.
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
            // Starts at 8 to leave the signature alone, since a changed signature would end the
            // read before any chunk was looked at.
            int at = rng.Next(8, b.Length);
            b[at] = rng.Next(3) == 0 ? (byte)0xFF : (byte)rng.Next(256);
        }
        // One round in four is cut to between 0 and Length - 1 bytes, so empty input and a partial
        // signature can occur too.
        if (rng.Next(4) == 0) b = b[..rng.Next(b.Length)];
        if (fixCrc) FixCrcs(b);
        return b;
    }

    /// <summary>
    /// Walks the chunks from the end of the signature and rewrites each checksum in place. It stops
    /// at the first chunk whose stated length doesn't fit in the array, so later chunks keep their
    /// old checksums.
    /// </summary>
    private static void FixCrcs(byte[] b)
    {
        int pos = 8;
        while (pos + 12 <= b.Length)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(pos));
            // The loop condition keeps the right side from going negative, and a length that
            // passes fits in an int, so the casts below lose nothing.
            if (len > b.Length - pos - 12) return;
            // The checksum covers the type and the body but not the length, hence the start at pos
            // + 4.
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(pos + 8 + (int)len), Crc(b.AsSpan(pos + 4, 4 + (int)len)));
            pos += 12 + (int)len;
        }
    }

    /// <summary>
    /// An RGBA8 PNG whose rows cycle through the five filter types; <paramref name="interlaced"/> stores it in
    /// the seven Adam7 passes, <paramref name="cutData"/> drops that many bytes from the end of the filtered rows.
    /// </summary>
    private static byte[] Encode(int w, int h, byte[] rgba, bool interlaced = false, int cutData = 0)
    {
        var raw = new MemoryStream();
        if (!interlaced) FilterRows(raw, w, h, (x, y) => (y * w + x) * 4, rgba);
        else
            foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) })
            {
                // Rounds up, to count the pixels a pass has from its start in steps of dx and dy.
                // For w = 9 the second pass has (9 - 4 + 7) / 8 = 1 column; for w = 3 it has 6 / 8
                // = 0.
                int pw = (w - x0 + dx - 1) / dx, ph = (h - y0 + dy - 1) / dy;
                // An empty pass must write nothing at all, not even the filter bytes of its rows.
                if (pw > 0 && ph > 0) FilterRows(raw, pw, ph, (x, y) => ((y0 + y * dy) * w + x0 + x * dx) * 4, rgba);
            }
        // Cut before compression, so the zlib stream is whole and only its content is too short.
        var rows = raw.ToArray()[..(int)(raw.Length - cutData)];
        using var z = new MemoryStream();
        // The compressor has to be disposed before z is read, because that writes the last block
        // and the zlib checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(rows);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // Bit depth 8 and, in the next byte, colour type 6 for RGBA. Bytes 10 and 11 stay 0, the
        // only compression and filter methods PNG defines.
        ihdr[8] = 8;
        ihdr[9] = 6;
        ihdr[12] = interlaced ? (byte)1 : (byte)0;
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Writes a w x h image filtered row by row; <paramref name="at"/> gives a pixel's offset in <paramref name="rgba"/>.</summary>
    private static void FilterRows(Stream raw, int w, int h, Func<int, int, int> at, byte[] rgba)
    {
        // Neighbours left of or above the image count as 0, as PNG requires. Coordinates are those
        // of the pass, so in an interlaced image the neighbours are pixels of the same pass.
        int Px(int x, int y, int ch) => x < 0 || y < 0 ? 0 : rgba[at(x, y) + ch];
        for (int y = 0; y < h; y++)
        {
            int f = y % 5;
            raw.WriteByte((byte)f);
            for (int i = 0; i < w * 4; i++)
            {
                int x = i / 4, ch = i % 4;
                int a = Px(x - 1, y, ch), up = Px(x, y - 1, ch), c = Px(x - 1, y - 1, ch);
                int pred = f switch { 0 => 0, 1 => a, 2 => up, 3 => (a + up) >> 1, _ => Paeth(a, up, c) };
                // The difference is stored modulo 256: value 10 with prediction 20 gives -10,
                // stored as 246, and the reader gets 246 + 20 = 266, which wraps to 10.
                raw.WriteByte((byte)(Px(x, y, ch) - pred));
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties must go to a, then b, then c, or a decoder
    /// would predict differently. For a = 10, b = 20, c = 15 the estimate is 15, so c is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        // Length, type and checksum take 4 bytes each, around the body.
        var buf = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(buf, (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, buf.AsSpan(4));
        body.CopyTo(buf, 8);
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(8 + body.Length), Crc(buf.AsSpan(4, 4 + body.Length)));
        s.Write(buf);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the low bit first. It starts with all
    /// bits set and is inverted at the end.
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
