/*
 * Checks the PNG decoder against images built in memory, so the expected value of a pixel comes
 * from the same function that produced it. Encode lays out the rows, filters and compresses them,
 * and wraps the result in chunks; the tests decode that and compare RGBA bytes. The damage test
 * alters such an image and accepts either a decoded result or a FormatException. The last test
 * goes through files and a content store instead of calling the decoder directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quiver.Platform.Tests.Rendering;

public sealed class PngDecoderTests
{
    /// <summary>Writes a PNG of <paramref name="w"/> x <paramref name="h"/> whose samples come from <paramref name="sample"/>(x, y, channel).</summary>
    private static byte[] Encode(int w, int h, int colour, int depth, Func<int, int, int, int> sample, bool interlaced = false,
        byte[]? palette = null, byte[]? trns = null)
    {
        // Samples per pixel by PNG colour type: 0 is grey, 2 RGB, 3 a palette index, 4 grey with
        // alpha, and the rest RGBA.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        // Writes one image, or one interlace pass, of pw x ph pixels; the at function maps a
        // position in the pass to one in the full image.
        void Rows(int pw, int ph, Func<int, int, (int, int)> at)
        {
            // Rows start on a byte boundary, so the bit count is rounded up: 5 pixels of 4 bits
            // are 20 bits and take 3 bytes.
            int stride = (pw * channels * depth + 7) / 8;
            // The filters treat the row above the first one as zeros, and an interlace pass starts
            // over with such a row.
            var prev = new byte[stride];
            for (int y = 0; y < ph; y++)
            {
                var line = new byte[stride];
                int bit = 0;
                for (int x = 0; x < pw; x++)
                    for (int c = 0; c < channels; c++)
                    {
                        var (sx, sy) = at(x, y);
                        int v = sample(sx, sy, c);
                        // Sixteen-bit samples go high byte first. Samples under 8 bits fill a byte
                        // from its high end: at depth 4 the first is shifted by 4 and the second
                        // by 0.
                        if (depth == 16) { line[bit / 8] = (byte)(v >> 8); line[bit / 8 + 1] = (byte)v; }
                        else if (depth == 8) line[bit / 8] = (byte)v;
                        else line[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                        bit += depth;
                    }
                int filter = y % 5; // every filter kind in turn
                // Distance in bytes to the matching byte of the pixel on the left. Packed depths
                // would give 0, so they use the byte before: 1-bit grey gives 1, 16-bit RGB gives
                // 6.
                int bpp = Math.Max(1, channels * depth / 8);
                var outLine = new byte[stride];
                for (int i = 0; i < stride; i++)
                {
                    // Left, above and upper left are taken from the unfiltered rows, since the
                    // decoder predicts from bytes it has already restored.
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], cc = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - cc, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - cc);
                    // Filter 4 takes the neighbour nearest to a + b - cc, with ties going to a,
                    // then b. For a = 10, b = 20, cc = 12 the estimate is 18, the distances are 8,
                    // 2 and 6, and b is chosen.
                    int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : cc, _ => 0 };
                    // The cast wraps modulo 256, which the decoder undoes by adding: 3 - 10 is
                    // stored as 249.
                    outLine[i] = (byte)(line[i] - pred);
                }
                raw.WriteByte((byte)filter);
                raw.Write(outLine);
                prev = line;
            }
        }
        if (!interlaced) Rows(w, h, (x, y) => (x, y));
        else
        {
            // Start and spacing of the seven Adam7 passes, in x and in y.
            int[] sx = { 0, 4, 0, 2, 0, 1, 0 }, sy = { 0, 0, 4, 0, 2, 0, 1 }, dx = { 8, 8, 4, 4, 2, 2, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
            for (int p = 0; p < 7; p++)
            {
                // Rounds up the number of columns and rows a pass hits. For w = 13 the first pass
                // has (13 + 7) / 8 = 2 columns, at x = 0 and x = 8.
                int pw = (w - sx[p] + dx[p] - 1) / dx[p], ph = (h - sy[p] + dy[p] - 1) / dy[p];
                // A pass without pixels must write nothing, not even filter bytes; an image one
                // pixel wide has no second pass.
                if (pw <= 0 || ph <= 0) continue;
                int q = p;
                Rows(pw, ph, (x, y) => (sx[q] + x * dx[q], sy[q] + y * dy[q]));
            }
        }
        var z = new MemoryStream();
        // Disposing the compressor writes out its last block and checksum, so this has to end
        // before z is read. The true leaves z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The length counts the body alone, not the kind or the four CRC bytes.
        void Chunk(string kind, byte[] body)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
            png.Write(len);
            png.Write(Encoding.ASCII.GetBytes(kind));
            png.Write(body);
            png.Write(new byte[4]); // the decoder does not check CRCs
        }
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colour; ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk("IHDR", ihdr);
        // The palette has to come before its transparency, and both before the image data.
        if (palette is not null) Chunk("PLTE", palette);
        if (trns is not null) Chunk("tRNS", trns);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The channels follow different formulas, so swapped channels, rows or columns show up. Alpha
    /// stays within a byte for x up to 51.
    /// </summary>
    private static int Rgba(int x, int y, int c) => c switch { 0 => x * 17 % 256, 1 => y * 29 % 256, 2 => (x * y) % 256, _ => 255 - x * 5 };

    [Theory]
    [InlineData(6, false)]
    [InlineData(2, false)]
    [InlineData(6, true)]
    [InlineData(2, true)]
    public void TrueColourImagesDecodeTopRowFirst(int colour, bool interlaced)
    {
        // Neither 13 nor 11 is a multiple of 8, so the interlaced cases have passes that end part
        // way through a block.
        var tex = PngDecoder.Decode(Encode(13, 11, colour, 8, Rgba, interlaced));
        Assert.Equal(13, tex.width);
        Assert.Equal(11, tex.height);
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 13; x++)
            {
                int i = (y * 13 + x) * 4;
                Assert.Equal(Rgba(x, y, 0), tex.Pixels[i]);
                Assert.Equal(Rgba(x, y, 1), tex.Pixels[i + 1]);
                Assert.Equal(Rgba(x, y, 2), tex.Pixels[i + 2]);
                Assert.Equal(colour == 6 ? Rgba(x, y, 3) : 255, tex.Pixels[i + 3]);
            }
    }

    [Fact]
    public void PaletteGreyAndSixteenBitImagesDecode()
    {
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 };
        // The transparency list has a single entry, so index 0 gets alpha 128 and the later
        // indices stay opaque.
        var pal = PngDecoder.Decode(Encode(5, 3, 3, 4, (x, y, _) => (x + y) % 3, palette: palette, trns: new byte[] { 128 }));
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, pal.Pixels[..4]);       // index 0, half transparent
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, pal.Pixels[4..8]);      // index 1, opaque

        // One-bit grey spreads over the full range, 0 to 0 and 1 to 255. Nine pixels run over into
        // a second byte.
        var grey = PngDecoder.Decode(Encode(9, 2, 0, 1, (x, _, _) => x % 2));
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255, 255, 255, 255 }, grey.Pixels[..8]);

        // The high byte of a sample is what comes out: pixel 1 has red 80 << 8 | 0x7F = 20607 and
        // decodes to 80.
        var deep = PngDecoder.Decode(Encode(3, 3, 2, 16, (x, y, c) => (x * 80 + c) << 8 | 0x7F));
        Assert.Equal(new byte[] { 80, 81, 82, 255 }, deep.Pixels[4..8]);
    }

    [Fact]
    public void DamagedFilesGiveFormatErrorsAndNothingElse()
    {
        var good = Encode(16, 16, 6, 8, Rgba);
        // The fixed seed makes a failing round repeatable.
        var random = new Random(20241226);
        for (int round = 0; round < 400; round++)
        {
            var bytes = (byte[])good.Clone();
            // One round in four cuts the file to between 0 and Length - 1 bytes; the others
            // overwrite one to six bytes at random places.
            if (round % 4 == 0) bytes = bytes[..random.Next(bytes.Length)];
            else
                for (int k = 0; k < 1 + round % 6; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // Some damage still decodes, for instance in the unchecked CRC bytes, so an exception
            // is not required. One of another type escapes and fails the test.
            try { PngDecoder.Decode(bytes); }
            catch (FormatException) { }
        }
        Assert.Contains("not a PNG", Assert.Throws<FormatException>(() => PngDecoder.Decode(Array.Empty<byte>())).Message);
        // a header claiming a huge image over a few bytes of data fails without allocating the image
        var huge = (byte[])good.Clone();
        // Width sits at offset 16, after the 8-byte signature and the chunk's length and kind, and
        // height follows at 20. As RGBA this size would take 1,024,000,000 bytes.
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(16), 16000);
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(20), 16000);
        Assert.Contains("shorter", Assert.Throws<FormatException>(() => PngDecoder.Decode(huge)).Message);
    }

    [Fact]
    public void TheStoreLoadsPngTexturesAndGivesNullForBrokenOnes()
    {
        var dir = Directory.CreateTempSubdirectory("quiver-png-");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, "good.png"), Encode(4, 4, 6, 8, Rgba));
            // Seven bytes are too few even for the 8-byte signature; the store reports the failed
            // decode as null instead of throwing.
            File.WriteAllBytes(Path.Combine(dir.FullName, "bad.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
            var store = new ContentStore(dir.FullName);
            RenderAssets.Register(store);
            Assert.Equal(4, store.Load<Texture2D>("good")!.width);
            Assert.Null(store.Load<Texture2D>("bad"));
        }
        finally { dir.Delete(true); }
    }
}
