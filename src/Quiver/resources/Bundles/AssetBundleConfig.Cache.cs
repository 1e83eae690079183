/*
 * Stores the catalogue's two tables in the cache file and reads them back, so that InitBundleTable
 * need not go through the XML document. It calls the loader on cleared tables and clears them
 * again when the result is false, since a failed load may leave them half filled; then it rebuilds
 * them and saves. Loader and saver must agree on the nesting: each table is JSON text inside the
 * root object, and each bundle record is JSON text inside its table.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quiver;

// "config.bin": one length-prefixed UTF-16LE string holding {"bundles": "<json>", "files": "<json>"}
public sealed partial class AssetBundleConfig
{
    /// <summary>Larger cache files are not read.</summary>
    private const int MAX_CACHE_BYTES = 16 * 1024 * 1024;

    /// <summary>
    /// Throws on broken surrogates instead of putting replacement characters into names.
    /// </summary>
    private static readonly UnicodeEncoding StrictUtf16 = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);

    /// <summary>Reads the tables from the cache; false (logged) when the file cannot be read or is damaged.</summary>
    private bool loadBundleFromFile(string path)
    {
        string text;
        try { text = ReadPrefixedString(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            DebugUtils.Log(e.Message);
            text = "";
        }
        if (text.Length == 0) return false;
        try
        {
            var root = JsonNode.Parse(text)!.AsObject();
            if (root["bundles"] is { } bundles)
            {
                foreach (var (name, record) in JsonNode.Parse(bundles.GetValue<string>())!.AsObject())
                {
                    var info = new AssetInfo();
                    var map = new Dictionary<string, string>(StringComparer.Ordinal);
                    foreach (var (k, v) in JsonNode.Parse(record!.GetValue<string>())!.AsObject()) map[k] = v!.GetValue<string>();
                    info.ParseFromDictionary(map);
                    // The key and the record's own name must agree, or a lookup by key would
                    // return another bundle's record.
                    if (info.mName != name) throw new AssetBundleConfigException("the record under \"" + name + "\" names \"" + info.mName + "\"");
                    mAssetBundleTable.Add(name, info);
                }
            }
            if (root["files"] is { } files)
            {
                foreach (var (file, bundle) in JsonNode.Parse(files.GetValue<string>())!.AsObject())
                {
                    string b = bundle!.GetValue<string>();
                    // BuildFrom skips a single entry with such a name; here it condemns the whole
                    // cache.
                    if (!BundleNames.IsPlainFileName(b)) throw new AssetBundleConfigException("the bundle \"" + b + "\" of \"" + file + "\" is not a plain file name");
                    mAllFilesTable[file] = b;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException
                                      or KeyNotFoundException or NullReferenceException or AssetBundleConfigException or ArgumentException)
        {
            // JSON nulls and values of the wrong kind also end here, as the exceptions thrown by
            // the unchecked accesses above.
            DebugUtils.LogError("The bundle cache " + path + " is damaged (" + e.Message + "); it is rebuilt from " + sConfigName);
            return false;
        }
    }

    private void saveBundleToFile(string path)
    {
        var bundles = new JsonObject();
        foreach (var (name, info) in mAssetBundleTable)
        {
            var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            info.ApplyToDictionary(map);
            var record = new JsonObject();
            foreach (var (k, v) in map) record[k] = v;
            // Stored as text, not as a nested object, because the loader reads it with
            // GetValue<string> and parses it again.
            bundles[name] = record.ToJsonString();
        }
        var files = new JsonObject();
        foreach (var (file, bundle) in mAllFilesTable) files[file] = bundle;
        var root = new JsonObject { ["bundles"] = bundles.ToJsonString(), ["files"] = files.ToJsonString() };

        var ms = new MemoryStream();
        // BinaryWriter puts the length in bytes, not characters, before the text, as
        // ReadPrefixedString expects.
        using (var w = new BinaryWriter(ms, Encoding.Unicode, leaveOpen: true)) w.Write(root.ToJsonString());
        try { SaveFile.WriteAtomic(path, ms.ToArray()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged, as the tables in memory stay usable without the
            // cache.
            DebugUtils.Log(e.Message);
        }
    }

    /// <summary>The first 7-bit-length-prefixed UTF-16LE string of the file; bytes after it are ignored.</summary>
    private static string ReadPrefixedString(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read);
        if (f.Length > MAX_CACHE_BYTES) throw new InvalidDataException("the file is larger than " + MAX_CACHE_BYTES + " bytes");
        int length = 0;
        // Each byte gives seven bits, lowest first, and a set high bit announces another: AC 02
        // gives 44 + (2 << 7) = 300.
        for (int shift = 0; ; shift += 7)
        {
            int b = f.ReadByte();
            if (b < 0) throw new InvalidDataException("the file ends inside the length of its text");
            // Shift 28 belongs to the fifth byte, the last a 32-bit length can need; a sixth is
            // refused.
            if (shift > 28) throw new InvalidDataException("the length of the text is malformed");
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // The fifth byte can set the sign bit, hence the negative test. Checking against the bytes
        // left comes before the allocation, and UTF-16 text has an even byte count.
        if (length < 0 || length > f.Length - f.Position || length % 2 != 0)
            throw new InvalidDataException("the stated text length " + length + " does not fit the file");
        var bytes = new byte[length];
        f.ReadExactly(bytes);
        // The decoder's ArgumentException is converted because the loader's catch around this call
        // does not cover it.
        try { return StrictUtf16.GetString(bytes); }
        catch (ArgumentException) { throw new InvalidDataException("the text is not valid UTF-16"); }
    }
}
