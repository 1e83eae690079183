/*
 * Measures how the readers cope with repeatable damage and prints one table row a reader. Run
 * prints what RunAll yields; RunAll holds one Env for the whole pass, and RunOne damages a good
 * sample with Mutate, reads it and sorts the outcome. Much of the code under test is reached
 * through process-wide statics, so Env and the compression helpers swap those and put them back;
 * nothing else in the process should rely on them during a run. Env.ExcludedBytes carries bytes
 * out of a read so that RunOne can leave them out of its count.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// Seeded mutations of small good inputs through every reader of outside bytes: zip bundles, the
/// dependency manifest, the bundle catalogue (document and cache), the LZMA, zlib and gzip decoders under
/// a cap, and the WAV reader. Each input is read, refused cleanly (the reader's own error or a null), or
/// is a fault: any other exception, a result beyond the cap, or more than twice the cap allocated on the
/// thread while reading it (<see cref="GC.GetAllocatedBytesForCurrentThread"/>).
/// </summary>
public static class ReaderFuzz
{
    /// <summary>The decoders' cap and the zip bundles' entry cap during the run.</summary>
    public const long CAP = 256 * 1024;

    /// <summary>
    /// Bound is 0 where no fixed limit applies, and FirstFault is null when Faults is 0. An input
    /// that was read or refused but allocated past its limit counts in Faults as well, so the three
    /// counts can add up to more than Inputs.
    /// </summary>
    public sealed record Result(string Reader, int Inputs, int Read, int Refused, int Faults, long MaxAllocated, long Bound, string? FirstFault);

    /// <summary>
    /// Each name selects an arm in RunOne and its position is added to the seed, so reordering the
    /// list changes the mutations a reader gets. The catalogue readers also share files, see
    /// RestoreCatalogue.
    /// </summary>
    public static readonly string[] Readers = ["zip bundle", "manifest", "catalogue xml", "catalogue cache", "lzma", "zlib", "gzip", "wav"];

    public static void Run(TextWriter o, int inputs)
    {
        o.WriteLine($"reader fuzz: {inputs} inputs a reader, seed 20260104, cap {CAP} bytes; load {LoadNote.Text()}");
        o.WriteLine($"{"reader",-16} {"inputs",7} {"read",7} {"refused",8} {"faults",7} {"max alloc",12} {"bound",10}");
        int faults = 0;
        // The sequence is lazy, so each row is printed as soon as its reader is done.
        foreach (var r in RunAll(inputs))
        {
            o.WriteLine($"{r.Reader,-16} {r.Inputs,7} {r.Read,7} {r.Refused,8} {r.Faults,7} {r.MaxAllocated,12} {(r.Bound > 0 ? r.Bound.ToString(System.Globalization.CultureInfo.InvariantCulture) : r.Reader == "wav" ? "2x input" : "-"),10}");
            if (r.FirstFault is not null) o.WriteLine("  first fault: " + r.FirstFault);
            faults += r.Faults;
        }
        o.WriteLine(faults == 0 ? "no faults" : $"{faults} faults");
    }

    /// <summary>
    /// An iterator: Env is built when enumeration starts and disposed when it ends or the
    /// enumerator is disposed. Between two rows the caller therefore still runs with the swapped
    /// statics.
    /// </summary>
    public static IEnumerable<Result> RunAll(int inputs)
    {
        using var env = new Env();
        foreach (var name in Readers) yield return RunOne(env, name, inputs);
    }

    private static Result RunOne(Env env, string reader, int inputs)
    {
        // one fixed seed a reader, so a run repeats exactly
        var rng = new Random(20260104 + Array.IndexOf(Readers, reader));
        // A bound of 0 means no fixed limit; 2 * CAP is 524288 bytes. The decoder arms make a new
        // decompressor for each input, so the instance carries nothing from one input to the next.
        // The default arm is the WAV reader.
        var (sample, read, bound) = reader switch
        {
            "zip bundle" => (Samples.Zip(), (Func<byte[], bool>)env.ReadZip, 2 * CAP),
            "manifest" => (Samples.Manifest(), Env.ReadManifest, 0L),
            "catalogue xml" => (Samples.Catalogue(), env.ReadCatalogue, 0L),
            "catalogue cache" => (env.CacheSample, env.ReadCache, 0L),
            "lzma" => (new LZMACompress().CompressBytes(Samples.Payload())!, b => Decode(new LZMACompress { MaxOutputBytes = CAP }, b), 2 * CAP),
            "zlib" => (new ZlibCompress().CompressBytes(Samples.Payload())!, b => Decode(new ZlibCompress { MaxOutputBytes = CAP }, b), 2 * CAP),
            "gzip" => (GzipSample(), b => Decode(new ZlibGzipCompress { MaxOutputBytes = CAP }, b, gzip: true), 2 * CAP),
            _ => (Samples.Wav(), Env.ReadWav, 0L),
        };
        // ReadCatalogue leaves its last damaged document in place, and ReadCache needs the good
        // one to rebuild from.
        if (reader == "catalogue cache") env.RestoreCatalogue();
        int ok = 0, refused = 0, faults = 0;
        long maxAlloc = 0;
        string? first = null;
        for (int i = 0; i < inputs; i++)
        {
            // Damaged before the count starts, so the mutation's own arrays are not charged to the
            // reader.
            var bytes = Mutate(sample, rng, reader);
            // The WAV limit follows the damaged input's length: the uncut 844-byte sample gets 2 *
            // 844 + 4096 = 5784 bytes.
            long wavBound = reader == "wav" ? 2L * bytes.Length + 4096 : 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            string? fault = null;
            try
            {
                if (read(bytes)) ok++;
                else refused++;
            }
            catch (Exception e) when (IsCleanRefusal(reader, e)) { refused++; }
            catch (Exception e) { fault = e.GetType().Name + ": " + e.Message; }
            // Taken after the catch blocks, so a read that threw is measured too, with the cost of
            // its exception. ExcludedBytes must be cleared straight after, or it would lower the
            // next input's figure.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before - env.ExcludedBytes;
            env.ExcludedBytes = 0;
            maxAlloc = Math.Max(maxAlloc, allocated);
            long limit = bound > 0 ? bound : wavBound;
            // An exception keeps its own message; the allocation check speaks up when the read
            // itself raised no fault.
            if (fault is null && limit > 0 && allocated > limit) fault = $"{allocated} bytes allocated, more than {limit}";
            if (fault is not null)
            {
                faults++;
                first ??= $"input {i} ({bytes.Length} bytes): {fault}";
            }
        }
        return new Result(reader, inputs, ok, refused, faults, maxAlloc, bound, first);
    }

    /// <summary>The errors each reader documents as its refusal; anything else escaping is a fault.</summary>
    private static bool IsCleanRefusal(string reader, Exception e) => reader switch
    {
        "manifest" => e is System.Text.Json.JsonException or InvalidOperationException,
        "catalogue xml" or "catalogue cache" => e is AssetBundleConfigException,
        "wav" => e is InvalidDataException,
        _ => false,
    };

    /// <summary>
    /// The sample is made with the static compression type set to GZip, as Decode sets it for
    /// reading; the finally puts the old type back even if compression throws.
    /// </summary>
    private static byte[] GzipSample()
    {
        var old = CompressUtils.sCompressType;
        CompressUtils.sCompressType = CompressUtils.eCompressType.GZip;
        try { return new ZlibGzipCompress().CompressBytes(Samples.Payload())!; }
        finally { CompressUtils.sCompressType = old; }
    }

    /// <summary>
    /// True for a result, false for a null. The exception for an oversized result is no clean
    /// refusal for the decoders, so RunOne records a fault; exactly CAP bytes still passes.
    /// </summary>
    private static bool Decode(ICompress c, byte[] bytes, bool gzip = false)
    {
        var old = CompressUtils.sCompressType;
        if (gzip) CompressUtils.sCompressType = CompressUtils.eCompressType.GZip;
        try
        {
            var r = c.DecompressBytes(bytes);
            if (r is not null && r.Length > CAP) throw new InvalidOperationException($"accepted {r.Length} bytes beyond the cap");
            return r is not null;
        }
        finally { CompressUtils.sCompressType = old; }
    }

    /// <summary>One of several kinds of damage: flipped bytes, a cut, a large or negative number written in, noise appended, or a zip's records.</summary>
    public static byte[] Mutate(byte[] source, Random rng, string reader)
    {
        // Work on a copy, since the same sample feeds every input. The source must not be empty,
        // and for "zip bundle" it must end in a zip end record.
        var b = (byte[])source.Clone();
        // The sixth kind needs a zip's layout, so other readers draw from the first five.
        int kind = rng.Next(reader == "zip bundle" ? 6 : 5);
        switch (kind)
        {
            case 0:
                // One to four bytes are overwritten; positions may repeat and a new value may
                // equal the old.
                for (int k = rng.Next(1, 5); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                return b;
            case 1:
                // Keeps from 0 to Length - 1 bytes, so an empty input is possible and the whole
                // sample is not.
                return b[..rng.Next(b.Length)];
            case 2:
            {
                int at = rng.Next(Math.Max(1, b.Length - 8));
                // The four choices are a value just under int.MaxValue, a small negative, 1 to
                // 524287 (around the cap), and 32 set bits shifted left by 0 to 29.
                long v = rng.Next(4) switch { 0 => int.MaxValue - rng.Next(100), 1 => -rng.Next(1, 1000), 2 => rng.Next(1, (int)CAP * 2), _ => (long)uint.MaxValue << rng.Next(0, 30) };
                var word = new byte[8];
                BinaryPrimitives.WriteInt64LittleEndian(word, v);
                // Four or eight bytes, to hit fields of either width; the Min keeps the copy
                // inside an input shorter than the word.
                word.AsSpan(0, Math.Min(rng.Next(2) == 0 ? 4 : 8, b.Length - at)).CopyTo(b.AsSpan(at));
                return b;
            }
            case 3:
            {
                var extra = new byte[rng.Next(1, 32)];
                rng.NextBytes(extra);
                return [.. b, .. extra];
            }
            case 4:
                // a bit flipped in the header, where the lengths and counts are
                b[rng.Next(Math.Min(b.Length, 32))] ^= (byte)(1 << rng.Next(8));
                return b;
            default:
            {
                // the end record and directory: counts, sizes and offsets
                int end = b.Length - 22;
                int central = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(end + 16));
                // Half the time a byte in the end record past its 4-byte signature and before the
                // comment length, otherwise any byte of the directory. The next byte may be
                // changed too, which damages both halves of a 16-bit field.
                int at = rng.Next(2) == 0 ? end + rng.Next(4, 20) : central + rng.Next(Math.Max(1, end - central));
                b[at] = (byte)rng.Next(256);
                if (rng.Next(2) == 0) b[Math.Min(b.Length - 1, at + 1)] = (byte)rng.Next(256);
                return b;
            }
        }
    }

    /// <summary>The folders and singletons the bundle readers use, set up once and put back afterwards.</summary>
    private sealed class Env : IDisposable
    {
        private readonly string mDir = Path.Combine(Path.GetTempPath(), "quiver-reader-fuzz", Guid.NewGuid().ToString("N"));
        /// <summary>
        /// The initialisers run before the constructor body, so these fields hold the statics as
        /// they were before the swap.
        /// </summary>
        private readonly ContentStore mOldStore = Resources.Store;
        private readonly IPlatformStorage mOldStorage = PlatformUtils.storage;
        private readonly Action<EngineLogLevel, string> mOldSink = EngineLog.Sink;
        private readonly long mOldEntryCap = AssetBundle.MaxEntryBytes;
        private readonly string mZip;
        private readonly string mCache;

        /// <summary>Bytes the harness itself allocated inside a read (writing the input to disk), left out of the count.</summary>
        public long ExcludedBytes;

        /// <summary>
        /// Order matters: the store, storage and entry cap are swapped before any reader runs, and
        /// the good document is on disk before the catalogue singleton is reset and loaded.
        /// </summary>
        public Env()
        {
            Directory.CreateDirectory(Path.Combine(mDir, "content"));
            Directory.CreateDirectory(Path.Combine(mDir, "data"));
            EngineLog.Sink = static (_, _) => { };
            Resources.Store = new ContentStore(Path.Combine(mDir, "content"));
            PlatformUtils.storage = new FixedStorage(Path.Combine(mDir, "data"));
            PlatformUtils.ResetForTests();
            AssetBundle.MaxEntryBytes = CAP;
            mZip = Path.Combine(mDir, "bundle");
            // Taken after the storage swap and reset, so that the path belongs to the run's own
            // storage.
            mCache = PlatformUtils.SAVE_PATH + "/" + AssetBundleConfig.sConfigSaveName;
            // the cache sample is the catalogue's own cache of the good document
            File.WriteAllBytes(Path.Combine(mDir, "content", "config.txt"), Samples.Catalogue());
            AssetBundleConfig.ResetForTests();
            _ = AssetBundleConfig.Instance;
            // Loading the singleton has written the cache by now; these bytes become the sample
            // that "catalogue cache" mutates.
            CacheSample = File.ReadAllBytes(mCache);
            // Three is the number of bundles in Samples.Catalogue. ReadCatalogue and ReadCache
            // test for the same count, so a change to the sample must change all three.
            if (AssetBundleConfig.Instance.GetAssetBundleTable().Count != 3) throw new InvalidOperationException("the catalogue sample did not read");
        }

        public byte[] CacheSample { get; }

        /// <summary>Puts the good document back, so a damaged cache is rebuilt from it.</summary>
        public void RestoreCatalogue()
        {
            File.WriteAllBytes(Path.Combine(mDir, "content", "config.txt"), Samples.Catalogue());
            Resources.Store = new ContentStore(Path.Combine(mDir, "content"));
        }

        private void WriteInput(string path, byte[] bytes)
        {
            // The file write is measured and excluded, leaving the reader's own allocation in
            // RunOne's count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            File.WriteAllBytes(path, bytes);
            ExcludedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        /// <summary>
        /// Reads as good when the bundle opens and all four assets load. Each asset is checked
        /// against 2 * CAP here and then excluded, which leaves mainly the opening of the bundle
        /// for RunOne's limit.
        /// </summary>
        public bool ReadZip(byte[] bytes)
        {
            WriteInput(mZip, bytes);
            using var bundle = AssetBundle.LoadFromFile(mZip);
            if (bundle is null) return false;
            bool all = true;
            foreach (var (name, type) in Samples.ZipAssets)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // The &= does not short-circuit, so the remaining assets are still tried after one
                // fails to load.
                all &= bundle.LoadAsset(name, type) is not null;
                long one = GC.GetAllocatedBytesForCurrentThread() - before;
                if (one > 2 * CAP) throw new InvalidOperationException($"{name}: {one} bytes allocated for one asset, more than {2 * CAP}");
                // each asset is bounded on its own; the bundle's total is not the cap's business
                ExcludedBytes += one;
            }
            return all;
        }

        public static bool ReadManifest(byte[] bytes)
        {
            // Decoding turns invalid UTF-8 into replacement characters instead of throwing, so
            // byte damage reaches the parser as text.
            var m = AssetBundleManifest.Parse(Encoding.UTF8.GetString(bytes));
            // The sample's "ui" and "fx" depend on each other, so this walks a cycle; "nobody" is
            // a name the sample does not have. Refusals come as exceptions, hence the constant
            // true.
            foreach (var b in new[] { "ui", "common", "fx", "nobody" }) m.GetAllDependencies(b);
            return true;
        }

        public bool ReadCatalogue(byte[] bytes)
        {
            WriteInput(Path.Combine(mDir, "content", "config.txt"), bytes);
            Resources.Store = new ContentStore(Path.Combine(mDir, "content"));
            // The old cache has to go and the singleton has to be reset, or the catalogue could be
            // answered without reading the damaged document.
            TryDelete(mCache);
            AssetBundleConfig.ResetForTests();
            return AssetBundleConfig.Instance.GetAssetBundleTable().Count == 3;
        }

        public bool ReadCache(byte[] bytes)
        {
            WriteInput(mCache, bytes);
            AssetBundleConfig.ResetForTests();
            // a damaged cache is rebuilt from the good document; whether it read is whether it stayed
            var table = AssetBundleConfig.Instance.GetAssetBundleTable();
            // A rebuild yields three bundles as well, so the count alone cannot tell; changed
            // bytes on disk show that the damaged cache was refused and replaced.
            return table.Count == 3 && File.ReadAllBytes(mCache).AsSpan().SequenceEqual(bytes);
        }

        public static bool ReadWav(byte[] bytes)
        {
            WavReader.Read(bytes, "fuzz.wav");
            return true;
        }

        /// <summary>
        /// A missing file is no error for File.Delete; the catch covers one that is in use.
        /// </summary>
        private static void TryDelete(string path)
        {
            try { File.Delete(path); }
            catch (IOException) { }
        }

        /// <summary>
        /// The old storage goes back before PlatformUtils is reset, the same order as in the
        /// constructor. Deleting the folder is best effort for IO errors.
        /// </summary>
        public void Dispose()
        {
            AssetBundleConfig.ResetForTests();
            AssetBundle.MaxEntryBytes = mOldEntryCap;
            Resources.Store = mOldStore;
            PlatformUtils.storage = mOldStorage;
            PlatformUtils.ResetForTests();
            EngineLog.Sink = mOldSink;
            try { Directory.Delete(mDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The good inputs the mutations start from.</summary>
    private static class Samples
    {
        /// <summary>
        /// Names are the entry names in Zip without their extensions, and the two lists must be
        /// kept in step.
        /// </summary>
        public static readonly (string Name, Type Type)[] ZipAssets =
            [("AssetBundleManifest", typeof(TextAsset)), ("Box", typeof(Template)), ("beep", typeof(AudioClip)), ("Data", typeof(TextAsset))];

        /// <summary>
        /// The first half repeats 13 letters (index 14 gives 'b') and compresses well; the second
        /// is seeded noise that hardly compresses, so the decoders meet both matches and literals.
        /// </summary>
        public static byte[] Payload()
        {
            var b = new byte[6000];
            new Random(6000).NextBytes(b.AsSpan(3000));
            for (int i = 0; i < 3000; i++) b[i] = (byte)(i % 13 + 'a');
            return b;
        }

        public static byte[] Manifest() => Encoding.UTF8.GetBytes(
            "{ \"dependencies\": { \"ui\": [\"common\", \"fx\"], \"common\": [\"base\"], \"fx\": [\"common\", \"ui\"], \"base\": [] } }");

        public static byte[] Catalogue() => Encoding.UTF8.GetBytes(
            "<config>\n<bundlelist>\n" +
            "<b name=\"ui\" md5=\"0123456789abcdef0123456789abcdef\" crc=\"7\" size=\"4.5\" local=\"0\" need=\"1\" update=\"0\" type=\"1\" />\n" +
            "<b name=\"common\" md5=\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\" crc=\"9\" size=\"12\" local=\"1\" need=\"1\" update=\"1\" type=\"4\" />\n" +
            "<b name=\"manifest\" md5=\"bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb\" crc=\"1\" size=\"1\" local=\"0\" need=\"1\" update=\"0\" type=\"0\" />\n" +
            "</bundlelist>\n<filelist>\n<f name=\"prefabs/Box\" bundle=\"ui\" />\n<f name=\"texture/wood\" bundle=\"common\" />\n</filelist>\n</config>\n");

        /// <summary>
        /// A 44-byte header and 400 mono 16-bit samples, 844 bytes in all. The sizes agree with
        /// each other: 836 after the RIFF size field, 44100 bytes a second from 22050 * 2, and 800
        /// bytes of data.
        /// </summary>
        public static byte[] Wav()
        {
            const int SAMPLES = 400;
            var b = new byte[44 + 2 * SAMPLES];
            "RIFF"u8.CopyTo(b);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
            "WAVEfmt "u8.CopyTo(b.AsSpan(8));
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 1);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 22050);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 44100);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 2);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
            "data"u8.CopyTo(b.AsSpan(36));
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 2 * SAMPLES);
            for (int i = 0; i < SAMPLES; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), (short)(Math.Sin(i / 5.0) * 9000));
            return b;
        }

        public static byte[] Zip()
        {
            var ms = new MemoryStream();
            // The archive writes its central directory when disposed, so the block must close
            // before ToArray.
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            {
                void Add(string name, byte[] bytes)
                {
                    // Create mode allows one open entry at a time, so each entry's stream is
                    // closed before the next is added.
                    using var s = zip.CreateEntry(name).Open();
                    s.Write(bytes);
                }
                Add("AssetBundleManifest.txt", Manifest());
                Add("Box.json", Encoding.UTF8.GetBytes("{ \"name\": \"Box\", \"children\": [ { \"name\": \"lid\", \"transform\": { \"position\": [0, 1, 0] } } ] }"));
                Add("beep.wav", Wav());
                Add("Data.bytes", Payload());
            }
            return ms.ToArray();
        }
    }
}
