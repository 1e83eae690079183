using System.IO.Compression;
using System.Text.Json;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A loaded bundle: a zip file or a folder of content files ("Box.json", "wood.png") read through the same
/// loaders as the content root. Assets are named by their file name without extension.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    private readonly ContentStore mStore;
    private readonly ZipArchive? mZip;
    private bool mUnloaded;

    private AssetBundle(string path, IContentFiles files, ZipArchive? zip)
    {
        mZip = zip;
        mStore = new ContentStore(path, files) { Components = Resources.Store.Components };
        name = Path.GetFileName(path);
    }

    public string name { get; }

    /// <summary>False once unloaded.</summary>
    public bool exists => !mUnloaded;

    /// <summary>Opens the bundle at the path (a folder or a zip file); null, logged, when there is none or it is damaged.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            if (Directory.Exists(path)) return new AssetBundle(path, new FolderContentFiles(path), null);
            if (!File.Exists(path)) return null;
            var zip = ZipFile.OpenRead(path);
            try
            {
                // the whole directory is read now, so one that disagrees with its end record is refused here
                _ = zip.Entries.Count;
            }
            catch
            {
                zip.Dispose();
                throw;
            }
            return new AssetBundle(path, new ZipContentFiles(zip), zip);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            DebugUtils.LogError("Cannot open the bundle " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The asset of that name and kind; null when missing, of another kind, damaged (logged), or unloaded.</summary>
    public Asset? LoadAsset(string assetName, Type type)
    {
        if (mUnloaded) return null;
        try
        {
            lock (mStore) return mStore.Load(assetName, type);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            DebugUtils.LogError("Cannot read \"" + assetName + "\" from the bundle " + name + ": " + e.Message);
            return null;
        }
    }

    public T? LoadAsset<T>(string assetName) where T : Asset => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>A finished load request for the asset (bundle reads are synchronous here).</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName, Type type) => new(LoadAsset(assetName, type));

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets taken from it that nothing holds are unloaded too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (mUnloaded) return;
        mUnloaded = true;
        if (unloadAllLoadedObjects)
            lock (mStore) mStore.UnloadUnusedAssets();
        mZip?.Dispose();
    }

    public void Dispose() => Unload(false);

    /// <summary>Largest file of a zip bundle that is read; a larger one (stated or inflated) is refused before it is held.</summary>
    public static long MaxEntryBytes
    {
        get => GameRoot.Current.Own<EntryCap>().Bytes;
        set => GameRoot.Current.Own<EntryCap>().Bytes = value;
    }

    // the current game's cap (GameRoot)
    private sealed class EntryCap
    {
        public long Bytes = DecodeLimits.DEFAULT_MAX_OUTPUT;
    }

    private sealed class ZipContentFiles(ZipArchive zip) : IContentFiles
    {
        public bool Exists(string file)
        {
            lock (zip) return zip.GetEntry(file) is not null;
        }

        public byte[] ReadAllBytes(string file)
        {
            lock (zip)
            {
                var e = zip.GetEntry(file) ?? throw new FileNotFoundException(file);
                long cap = MaxEntryBytes;
                if (e.Length > cap) throw new InvalidDataException($"{file} states {e.Length} bytes, more than the {cap} allowed");
                using var s = e.Open();
                var output = new CappedOutput(Math.Min(cap, e.Length));
                output.ReadAllFrom(s);
                return output.ToArray();
            }
        }
    }
}

/// <summary>An asset load from a bundle, already done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public AssetBundleRequest(Asset? asset)
    {
        this.asset = asset;
        Complete();
    }

    public Asset? asset { get; }
}

/// <summary>
/// Which bundles each bundle needs, read from the text asset "AssetBundleManifest" (JSON:
/// {"dependencies": {"ui": ["common"], ...}}) of the bundle "manifest".
/// </summary>
public sealed class AssetBundleManifest
{
    private readonly Dictionary<string, string[]> mDirect = new(StringComparer.Ordinal);

    public static AssetBundleManifest Parse(string json)
    {
        var m = new AssetBundleManifest();
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.TryGetProperty("dependencies", out var deps))
            foreach (var p in deps.EnumerateObject())
                m.mDirect[p.Name] = p.Value.EnumerateArray().Select(v => v.GetString() ?? "").ToArray();
        return m;
    }

    /// <summary>
    /// Every bundle <paramref name="bundle"/> needs, direct and indirect, deepest first; each once, never itself.
    /// The walk keeps its own stack, so a chain of any length or a cycle ends without deep recursion.
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        if (!mDirect.TryGetValue(bundle, out var first)) return [];
        // each entry: a bundle whose needs are being listed and the index of its next need
        var stack = new Stack<(string Name, string[] Direct, int Next)>();
        stack.Push((bundle, first, 0));
        while (stack.Count > 0)
        {
            var (name, direct, next) = stack.Pop();
            if (next == direct.Length)
            {
                if (stack.Count > 0) order.Add(name);
                continue;
            }
            stack.Push((name, direct, next + 1));
            string d = direct[next];
            if (!seen.Add(d)) continue;
            stack.Push((d, mDirect.TryGetValue(d, out var inner) ? inner : [], 0));
        }
        return order.ToArray();
    }
}
