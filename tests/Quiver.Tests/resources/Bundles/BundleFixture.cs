/*
 * Gives a bundle test its own folder tree and points the static stores, settings and singletons at
 * it. Construction redirects the paths first and resets the singletons last; Dispose undoes this.
 * Catalogue writes the document from attribute text made by Bundle, while Zip, Png and Package
 * build the bytes that a cache folder or a server would hold. Since the redirected state is
 * static, two fixtures must not be alive at the same time.
 */
using System.IO.Compression;
using System.Text;
using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>
/// A content root holding the catalogue "config", its own save, cache and streaming folders, and fresh
/// catalogue, manager and download singletons; everything is put back afterwards.
/// </summary>
public sealed class BundleFixture : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "quiver-bundle-tests", Guid.NewGuid().ToString("N"));
    public readonly LogCapture Log = new();
    /// <summary>
    /// These field initialisers run before the constructor body, so they capture the values from
    /// before the redirection.
    /// </summary>
    private readonly ContentStore mOldStore = Resources.Store;
    private readonly IPlatformStorage mOldStorage = PlatformUtils.storage;
    private readonly bool mOldSwitch = Constants.USE_ASSETBUNDLE;

    public BundleFixture()
    {
        Directory.CreateDirectory(ContentRoot);
        Directory.CreateDirectory(Streaming + "/AssetBundles_ANDROID");
        Resources.Store = new ContentStore(ContentRoot);
        PlatformUtils.storage = new FixedStorage(Path.Combine(Dir, "data"));
        PlatformUtils.ResetForTests();
        BundleSettings.CacheBaseFolder = Path.Combine(Dir, "base");
        BundleSettings.StreamingAssetsFolder = Streaming;
        // Comes last, so that singletons created from here on see the redirected folders and
        // stores.
        ResetSingletons();
    }

    public string ContentRoot => Path.Combine(Dir, "content");
    public string Streaming => Path.Combine(Dir, "streaming");
    /// <summary>
    /// Ends with a separator, so tests append a bundle name directly. The constructor does not
    /// create this folder; a test that places files in it must do so.
    /// </summary>
    public string CacheFolder => AssetBundleManager.GetCachePath("");
    public string CacheFile => PlatformUtils.SAVE_PATH + "/config.bin";

    /// <summary>Writes the shipped catalogue: bundle elements (attribute text) and file entries (path, bundle).</summary>
    public void Catalogue(string[] bundles, params (string Path, string Bundle)[] files)
    {
        // The text is inserted without escaping, so callers must pass valid XML attribute text.
        // The "other" section holds an element that must not be taken for a bundle or a file.
        var sb = new StringBuilder("<config>\n<bundlelist>\n");
        foreach (var b in bundles) sb.Append("<b ").Append(b).Append(" />\n");
        sb.Append("</bundlelist>\n<other><x name=\"ignored\" /></other>\n<filelist>\n");
        foreach (var (p, b) in files) sb.Append("<f name=\"").Append(p).Append("\" bundle=\"").Append(b).Append("\" />\n");
        sb.Append("</filelist>\n</config>\n");
        File.WriteAllText(Path.Combine(ContentRoot, "config.txt"), sb.ToString());
        // a fresh store, so a rewritten catalogue is read again
        Resources.Store = new ContentStore(ContentRoot);
    }

    /// <summary>The attributes of one bundle element; the digest is that of <paramref name="content"/> when given.</summary>
    public static string Bundle(string name, byte[]? content = null, string? md5 = null, float sizeKB = 4, string local = "0",
        string need = "1", string update = "0", string type = "1", string extra = "") =>
        $"name=\"{name}\" md5=\"{md5 ?? (content is null ? new string('a', 32) : KX_Utils.GetMd5Hash(content))}\" crc=\"7\" " +
        $"size=\"{sizeKB.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" local=\"{local}\" need=\"{need}\" update=\"{update}\" type=\"{type}\" {extra}";

    /// <summary>A zip bundle of (file name, bytes).</summary>
    public static byte[] Zip(params (string Name, byte[] Bytes)[] files)
    {
        var ms = new MemoryStream();
        // The archive has to be disposed before ToArray, because the zip directory is written only
        // then; leaveOpen keeps the memory stream usable.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (n, b) in files)
            {
                // Closed on each pass, since an archive in create mode allows only one open entry
                // at a time.
                using var s = zip.CreateEntry(n).Open();
                s.Write(b);
            }
        return ms.ToArray();
    }

    public static byte[] Package(byte[] bundle) => new LZMACompress().CompressBytes(bundle)!;

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A 2 x 1 RGBA PNG.</summary>
    public static byte[] Png()
    {
        static byte[] Chunk(string type, byte[] data)
        {
            // The 12 extra bytes are the length, the type and the checksum, four each. The length
            // counts the data alone, while the checksum covers type and data.
            var c = new byte[12 + data.Length];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(c, data.Length);
            Encoding.ASCII.GetBytes(type).CopyTo(c, 4);
            data.CopyTo(c, 8);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8 + data.Length), System.IO.Hashing.Crc32.HashToUInt32(c.AsSpan(4, 4 + data.Length)));
            return c;
        }
        // Width 2, height 1, 8 bits per channel and colour type 6 (RGBA); the last three bytes
        // stay zero for the default compression and filter methods and no interlacing.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 1);
        ihdr[8] = 8;
        ihdr[9] = 6;
        // The leading 0 is the row's filter type (none), followed by one red and one blue opaque
        // pixel.
        var raw = new byte[] { 0, 255, 0, 0, 255, 0, 0, 255, 255 };
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        return [137, 80, 78, 71, 13, 10, 26, 10, .. Chunk("IHDR", ihdr), .. Chunk("IDAT", z.ToArray()), .. Chunk("IEND", [])];
    }

    public static void ResetSingletons()
    {
        DownloadManager.ResetForTests();
        AssetBundleManager.ResetForTests();
        AssetBundleConfig.ResetForTests();
        ResourceUtil.ResetForTests();
    }

    public void Dispose()
    {
        // The singletons are dropped first, while the folders and stores they were using are still
        // in place.
        ResetSingletons();
        BundleSettings.ResetForTests();
        Constants.USE_ASSETBUNDLE = mOldSwitch;
        Resources.Store = mOldStore;
        PlatformUtils.storage = mOldStorage;
        PlatformUtils.ResetForTests();
        Log.Dispose();
        // A file still in use only leaves a temporary folder behind and does not fail the test.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
