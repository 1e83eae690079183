/*
 * Checks the LZMA, zlib and gzip-capable codecs, both directly and through the static
 * CompressUtils front. It covers round trips, output formats, damaged input, output caps and the
 * Adler-32 checksum. The compression type and method are static, so tests that need gzip output
 * set sCompressType before compressing, and Dispose resets the settings. xUnit builds a new
 * instance for each case, so mLog starts empty and error counts can be exact.
 */
using System.Buffers.Binary;

namespace Quiver.Tests;

public sealed class CompressTests : IDisposable
{
    private readonly LogCapture mLog = new();

    /// <summary>
    /// The static settings are reset while the log is still captured; the log sink is restored
    /// last.
    /// </summary>
    public void Dispose()
    {
        CompressUtils.ResetForTests();
        mLog.Dispose();
    }

    public static TheoryData<int> Sizes => new() { 0, 1, 13, 4096, 4097, 70000 };

    /// <summary>
    /// Gives the same bytes for the same n, since n is also the seed; tests rely on this when they
    /// build the expected data a second time. The first half repeats 0 to 6 and packs well, the
    /// rest is random and hardly packs. For n = 13 the pattern covers the first 6 bytes.
    /// </summary>
    private static byte[] Sample(int n)
    {
        var b = new byte[n];
        new Random(n).NextBytes(b);
        for (int i = 0; i < n / 2; i++) b[i] = (byte)(i % 7);
        return b;
    }

    /// <summary>
    /// Names other than "lzma" and "zlib" give the codec whose format follows sCompressType, so
    /// "gzip" yields gzip data only if the caller has set that type first.
    /// </summary>
    private static ICompress Codec(string name) => name switch
    {
        "lzma" => new LZMACompress(),
        "zlib" => new ZlibCompress(),
        _ => new ZlibGzipCompress(),
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void LzmaWritesTheFixedHeaderAndRoundTrips(int size)
    {
        var src = Sample(size);
        var packed = new LZMACompress().CompressBytes(src)!;
        // The first byte packs the LZMA settings as (pb * 5 + lp) * 9 + lc: 0x5D is 93, so pb 2,
        // lp 0, lc 3. The next four are the dictionary size in little-endian order, 0x00200000 or
        // 2 MiB.
        Assert.Equal(new byte[] { 0x5D, 0x00, 0x00, 0x20, 0x00 }, packed[..5]);
        Assert.Equal(size, BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5, 8)));
        // Holds for size 0 too: even an empty input leaves coder bytes after the 13-byte header.
        Assert.True(packed.Length > LZMACompress.HEADER_SIZE);
        Assert.Equal(src, new LZMACompress().DecompressBytes(packed));
    }

    [Theory]
    [InlineData(CompressUtils.eMethod.LZMA)]
    [InlineData(CompressUtils.eMethod.Zlib)]
    [InlineData(CompressUtils.eMethod.ZlibGzip)]
    public void StringsAndStreamsRoundTripThroughEveryMethod(CompressUtils.eMethod method)
    {
        foreach (var type in new[] { CompressUtils.eCompressType.ZLib, CompressUtils.eCompressType.GZip })
        {
            CompressUtils.sCompressType = type;
            CompressUtils.Method = method;
            foreach (var s in new[] { "", "x", "Zombies at dawn: ünïcødé 僵尸 " + new string('a', 5000) })
                Assert.Equal(s, CompressUtils.DecompressString(CompressUtils.CompressString(s)!));

            var src = Sample(9000);
            var packed = CompressUtils.CompressStream(new MemoryStream(src))!;
            // left at its end: nothing to read without rewinding
            Assert.Equal(0, packed.Read(new byte[16]));
            packed.Position = 0;
            var restored = (MemoryStream)CompressUtils.DecompressStream(packed)!;
            // ToArray returns the whole buffer whatever the position, so this does not check where
            // the restored stream is left.
            Assert.Equal(src, restored.ToArray());
        }
    }

    [Fact]
    public void MethodKeepsItsCodecUntilChangedAndNoneOrSpareGiveNull()
    {
        CompressUtils.Method = CompressUtils.eMethod.Zlib;
        var first = CompressUtils.Current;
        CompressUtils.Method = CompressUtils.eMethod.Zlib;
        // Setting the same method again must keep the codec object; going away and back, as below,
        // must build a new one.
        Assert.Same(first, CompressUtils.Current);
        CompressUtils.Method = CompressUtils.eMethod.LZMA;
        CompressUtils.Method = CompressUtils.eMethod.Zlib;
        Assert.NotSame(first, CompressUtils.Current);

        foreach (var m in new[] { CompressUtils.eMethod.None, CompressUtils.eMethod.Spare })
        {
            CompressUtils.Method = m;
            Assert.Null(CompressUtils.CompressBytes([1, 2]));
            Assert.Null(CompressUtils.DecompressBytes([1, 2]));
            Assert.Null(CompressUtils.CompressStream(new MemoryStream()));
            Assert.Null(CompressUtils.DecompressStream(new MemoryStream()));
            Assert.Null(CompressUtils.CompressString("a"));
        }
    }

    [Fact]
    public void TheGzipCodecWrapsInGzipOnlyWhenAsked()
    {
        var src = Sample(100);
        var zlib = new ZlibGzipCompress().CompressBytes(src)!;
        // 0x78 opens a zlib stream with a 32 KiB window. This first call relies on sCompressType
        // not being GZip at the start, which the reset in Dispose provides.
        Assert.Equal(0x78, zlib[0]);
        CompressUtils.sCompressType = CompressUtils.eCompressType.GZip;
        var gzip = new ZlibGzipCompress().CompressBytes(src)!;
        Assert.Equal(new byte[] { 0x1F, 0x8B }, gzip[..2]);
        // The plain zlib codec ignores sCompressType, which is still GZip here.
        Assert.Equal(0x78, new ZlibCompress().CompressBytes(src)![0]);
    }

    /// <summary>Each way a packed input goes bad, for every codec: (codec, case).</summary>
    public static TheoryData<string, string> Failures()
    {
        var t = new TheoryData<string, string>();
        foreach (var c in new[] { "lzma", "zlib", "gzip" })
            foreach (var f in new[] { "empty", "header only", "truncated", "last byte gone", "damaged trailer", "noise" })
                t.Add(c, f);
        // These cases overwrite fields of the 13-byte LZMA header, so they make sense for that
        // codec only.
        foreach (var f in new[] { "negative length", "length too long", "length beyond the cap", "bad properties", "bad dictionary", "literal bits beyond 4" })
            t.Add("lzma", f);
        return t;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void DamagedInputGivesNullAndOneErrorLine(string codec, string damage)
    {
        // Must come before CompressBytes below, or the case would damage zlib data instead of gzip
        // data.
        if (codec == "gzip") CompressUtils.sCompressType = CompressUtils.eCompressType.GZip;
        var c = Codec(codec);
        var good = c.CompressBytes(Sample(3000))!;
        byte[] bad = (byte[])good.Clone();
        switch (damage)
        {
            case "empty": bad = []; break;
            // 13 bytes are the whole LZMA header; 2 bytes are a zlib header or just the gzip
            // signature.
            case "header only": bad = good[..(codec == "lzma" ? 13 : 2)]; break;
            case "truncated": bad = good[..(good.Length / 2)]; break;
            case "last byte gone": bad = good[..^1]; break;
            case "damaged trailer": bad[^1] ^= 0x55; break; // LZMA has no checksum, but this sample's last byte breaks its range coder
            // Keeps the right first byte so that the noise is not turned away on that byte alone.
            case "noise": new Random(3).NextBytes(bad); bad[0] = good[0]; break;
            case "negative length": BinaryPrimitives.WriteInt64LittleEndian(bad.AsSpan(5), -1); break;
            // One more than the 3000 bytes packed, so the data ends before the stated length is
            // reached.
            case "length too long": BinaryPrimitives.WriteInt64LittleEndian(bad.AsSpan(5), 3001); break;
            case "length beyond the cap": BinaryPrimitives.WriteInt64LittleEndian(bad.AsSpan(5), long.MaxValue); break;
            // 0xE1 is 225, the first value out of range: the largest valid settings give (4 * 5 +
            // 4) * 9 + 8 = 224.
            case "bad properties": bad[0] = 0xE1; break;
            // Sets the top byte of the little-endian dictionary size, making it 0x80200000, which
            // is negative as a signed 32-bit number.
            case "bad dictionary": bad[4] = 0x80; break;
            // lc 8, lp 4: a literal table of 2^12 times 0x300 entries for a few bytes of input
            case "literal bits beyond 4": bad[0] = 4 * 9 + 8; break;
        }
        Assert.Null(c.DecompressBytes(bad));
        Assert.Equal(1, mLog.Errors);
        Assert.StartsWith("[QUIVR_ERROR]Exception: ", mLog.Lines.Single().Text);
        Assert.Null(c.DecompressStream(new MemoryStream(bad)));
        // Still 1: the stream call returns null without adding an error line of its own.
        Assert.Equal(1, mLog.Errors);
    }

    [Theory]
    [InlineData("lzma")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void NullInputLogsTwoErrors(string codec)
    {
        Assert.Null(Codec(codec).DecompressBytes(null!));
        Assert.Equal(new[] { "[QUIVR_ERROR]DecompressBytes null!" }, mLog.Lines.Take(1).Select(l => l.Text));
        // Both errors come from the single DecompressBytes call; compressing null below adds none.
        Assert.Equal(2, mLog.Errors);
        Assert.Null(Codec(codec).CompressBytes(null!));
        Assert.Equal(2, mLog.Errors);
    }

    [Fact]
    public void AStatedLengthOfZeroIsAnsweredWithoutDecoding()
    {
        // the coded data after the header is garbage and never read
        byte[] packed = [0x5D, 0, 0, 0x20, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF];
        Assert.Equal(Array.Empty<byte>(), new LZMACompress().DecompressBytes(packed)!);
    }
    /// <summary>Inflates far beyond its size: (codec, packed bytes of 8 MiB of zeros).</summary>
    private static byte[] Bomb(ICompress c) => c.CompressBytes(new byte[8 << 20])!;

    [Theory]
    [InlineData("lzma")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void EveryDecoderRefusesAResultBeyondItsCapWithoutHoldingIt(string codec)
    {
        if (codec == "gzip") CompressUtils.sCompressType = CompressUtils.eCompressType.GZip;
        const long Cap = 1 << 20;
        var c = Codec(codec);
        var bomb = Bomb(c);
        // Keeps the packed input small against the cap, so the allocation measured below reflects
        // the output.
        Assert.True(bomb.Length < 100_000);
        switch (c)
        {
            // Matches both the zlib and the gzip codec, which share this base type.
            case ZlibCodec z: z.MaxOutputBytes = Cap; break;
            case LZMACompress l: l.MaxOutputBytes = Cap; break;
        }
        foreach (var restore in new Func<object?>[] { () => c.DecompressBytes(bomb), () => c.DecompressStream(new MemoryStream(bomb)) })
        {
            // This counter only grows, whatever the collector frees, so short-lived buffers count
            // too. It sees the current thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(restore());
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Twice the cap leaves room for a growing buffer but not for the 8 MiB result.
            Assert.True(allocated < 2 * Cap, $"{allocated} bytes allocated for a cap of {Cap}");
        }
        Assert.Contains(codec == "lzma" ? "outside 0..1048576" : "longer than the 1048576 bytes allowed", mLog.Lines[0].Text);

        // a result exactly at the cap is still restored
        var fits = c.CompressBytes(Sample((int)Cap))!;
        Assert.Equal(Sample((int)Cap), c.DecompressBytes(fits));
    }

    [Fact]
    public void AnLzmaHeaderStatingAHugeResultAllocatesOnlyWhatArrives()
    {
        // 17 bytes: a 1 GiB dictionary and 60 MB stated, then almost no data
        byte[] packed = [0x5D, 0, 0, 0, 0x40, .. BitConverter.GetBytes(60_000_000L), 0, 1, 2, 3];
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(new LZMACompress().DecompressBytes(packed));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // the coder's window is the stated length at most; the output grows with the data, of which there is none
        Assert.True(allocated < 2 * 60_000_000L, $"{allocated} bytes allocated");
        Assert.Single(mLog.Lines);
    }

    /// <summary>
    /// 31 and 32 lie on either side of a 32-byte vector. 5553 is one more than the longest run
    /// whose sums are sure to fit in 32 bits without a reduction.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(5553)]
    [InlineData(100_003)]
    public void TheVectorAdlerMatchesTheDefinition(int n)
    {
        var data = Sample(n);
        // High bytes push the sums up, so a reduction that comes too late is more likely to show.
        for (int i = 0; i < n; i += 3) data[i] = 0xFF;
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        // For n = 0 the loop does not run and the expected checksum is 1.
        Assert.Equal((b << 16) | a, ZlibCodec.Adler32(data));
    }
}
