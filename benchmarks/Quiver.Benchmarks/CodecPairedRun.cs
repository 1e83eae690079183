/*
 * Times two ways of restoring the same compressed bytes and prints their medians and every round.
 * Run builds one input and hands it to Pair once for zlib and once for gzip. Pair packs the input
 * with the codec, checks that both sides give it back exactly, then times them in turn through
 * Time. The compression type is a static setting shared with other code, so Pair changes it only
 * for its own duration.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;

namespace Quiver.Benchmarks;

/// <summary>
/// zlib and gzip restores of the same 32 MiB input: the framework's own stream read into a memory stream
/// (A) against the codec (B, trailer check and cap included), alternating A B A B in one process after
/// three uncounted rounds a side.
/// </summary>
public static class CodecPairedRun
{
    private const int SIZE = 32 << 20;
    private const int ROUNDS = 9;

    public static void Run(TextWriter o)
    {
        var source = Source();
        o.WriteLine($"codec-paired: {SIZE >> 20} MiB, {ROUNDS} rounds a side, A B A B; load {LoadNote.Text()}");
        Pair(o, "zlib", source, gzip: false);
        Pair(o, "gzip", source, gzip: true);
        o.WriteLine($"load after: {LoadNote.Text()}");
    }

    /// <summary>Text-like runs and incompressible stretches, as in a bundle of templates, tables and textures.</summary>
    private static byte[] Source()
    {
        var b = new byte[SIZE];
        // The fixed seed gives the same input on each run, so packed sizes can be compared between
        // runs.
        var rng = new Random(32);
        var words = "zombie arrow wave coins day night archer field tool bomb ragdoll { \"name\": [0, 1, 2] }\n"u8.ToArray();
        for (int at = 0; at < SIZE;)
        {
            // Stretches are 256 to 8191 bytes long; the last is cut to fit the array exactly.
            int n = Math.Min(SIZE - at, rng.Next(256, 8192));
            // About one stretch in four is random bytes; the others walk the word list in steps of
            // 7, starting at a place that depends on the offset.
            if (rng.Next(4) == 0) rng.NextBytes(b.AsSpan(at, n));
            else for (int i = 0; i < n; i++) b[at + i] = words[(i * 7 + at) % words.Length];
            at += n;
        }
        return b;
    }

    private static void Pair(TextWriter o, string name, byte[] source, bool gzip)
    {
        // Kept so the finally block can put the setting back even when the check below throws.
        var old = CompressUtils.sCompressType;
        CompressUtils.sCompressType = gzip ? CompressUtils.eCompressType.GZip : CompressUtils.eCompressType.ZLib;
        try
        {
            var codec = new ZlibGzipCompress();
            var packed = codec.CompressBytes(source)!;
            // Copying into a growing memory stream and then into an array is part of this side's
            // measured time.
            byte[] Framework()
            {
                using Stream z = gzip ? new GZipStream(new MemoryStream(packed), CompressionMode.Decompress) : new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
                var ms = new MemoryStream();
                z.CopyTo(ms);
                return ms.ToArray();
            }
            byte[] Ours() => codec.DecompressBytes(packed)!;
            // Checked before any timing, so a side that restores wrong data stops the run instead
            // of reporting a time.
            if (!Framework().AsSpan().SequenceEqual(source) || !Ours().AsSpan().SequenceEqual(source)) throw new InvalidOperationException(name + ": a side restored the wrong bytes");

            // uncounted rounds, so both sides run their final, optimised code
            for (int r = 0; r < 3; r++)
            {
                Time(Framework);
                Time(Ours);
            }
            var a = new List<double>();
            var b = new List<double>();
            for (int r = 0; r < ROUNDS; r++)
            {
                // Taking turns spreads slow drifts in machine load over both sides.
                a.Add(Time(Framework));
                b.Add(Time(Ours));
            }
            double ma = Median(a), mb = Median(b);
            // A ratio above 1 means the codec is slower: 20 ms against 25 ms prints 1.25.
            o.WriteLine($"{name}: packed {packed.Length} bytes; framework stream {ma:F1} ms, codec {mb:F1} ms (median); codec / framework {mb / ma:F2}");
            o.WriteLine($"  framework: {string.Join(" ", a.Select(x => x.ToString("F1", CultureInfo.InvariantCulture)))}");
            o.WriteLine($"  codec:     {string.Join(" ", b.Select(x => x.ToString("F1", CultureInfo.InvariantCulture)))}");
        }
        finally { CompressUtils.sCompressType = old; }
    }

    private static double Time(Func<byte[]> restore)
    {
        // Clears garbage left by earlier rounds, so its collection is less likely to fall inside
        // the timed call.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        var r = restore();
        sw.Stop();
        GC.KeepAlive(r);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        // With nine rounds this is the fifth smallest time; an even count averages the middle two.
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
