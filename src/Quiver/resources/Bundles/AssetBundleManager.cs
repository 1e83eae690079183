using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Finds bundle files (in the app package or the download cache), loads bundles with their dependencies and
/// keeps them, and downloads missing ones one at a time while reporting progress.
/// </summary>
public sealed partial class AssetBundleManager
{
    /// <summary>
    /// Each fragment begins and ends with a slash, because it is joined directly between a base
    /// folder and a bundle name.
    /// </summary>
    public static readonly string sCachePath_ANDROID = "/Caches/AssetBundles/";
    public static readonly string sLocalCachePath_ANDROID = "/AssetBundles_ANDROID/";
    public static readonly string sCachePath_PC = "/../AssetBundles_PC/Caches/";
    public static readonly string sLocalCachePath_PC = "/../AssetBundles_PC/";
    public static readonly string sCachePath_iOS = "/AssetBundles/";
    public static readonly string sLocalCachePath_iOS = "/AssetBundles_iOS/";
    public static readonly string sCachePath_ANDROID_EDITOR = "/../AssetBundles_ANDROID/Caches/";
    public static readonly string sLocalCachePath_ANDROID_EDITOR = "/../AssetBundles_ANDROID/";
    public static readonly string sManifestName = "manifest";
    public const string MANIFEST_ASSET = "AssetBundleManifest";

    // the current game's (GameRoot), so two games in one process never share it

    private static AssetBundleManager? sInstance { get => GameRoot.Current.Get<AssetBundleManager>(); set => GameRoot.Current.Set(value); }
    public static AssetBundleManager instance => sInstance ??= new AssetBundleManager();

    /// <summary>
    /// Keyed by bundle name, case-sensitive. An entry can outlive its bundle, so readers test
    /// exists before using it.
    /// </summary>
    private readonly Dictionary<string, AssetBundle> m_CachedBundle = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until InitManifest has parsed one; a later failed read leaves the earlier manifest in
    /// place.
    /// </summary>
    private AssetBundleManifest? mManifest;
    private readonly List<AssetBundleConfig.AssetInfo> mMissRemoteFiles = new();
    /// <summary>
    /// True from the call to StartDownload until UpdateDownload has handled its result.
    /// </summary>
    private bool mIsDownloading;
    /// <summary>
    /// -1 means no run is wanted; otherwise the number of bundles missing when the run began.
    /// </summary>
    private int mTotalDownload = -1;
    private bool mHasError;
    private bool mDiskFull;

    private AssetBundleManager()
    {
        // An empty name yields the cache folder itself. A failure is only logged, so the manager
        // still comes up and can serve bundles from the package.
        string cache = GetCachePath("");
        try { Directory.CreateDirectory(cache); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtils.LogError("The bundle cache folder " + cache + " could not be made: " + e.Message);
        }
    }

    public static string GetCachePath(string _BundleName) => BundleSettings.CacheBase + sCachePath_ANDROID + _BundleName;

    public static string GetLocalCachePath(string _BundleName) => BundleSettings.StreamingAssets + sLocalCachePath_ANDROID + _BundleName;

    /// <summary>The package path for an unknown or local bundle, else the cache path.</summary>
    public static string GetPath(string _bundleName)
    {
        var info = AssetBundleConfig.Instance.GetBundleFileInfo(_bundleName);
        return info is null || info.mLocal ? GetLocalCachePath(_bundleName) : GetCachePath(_bundleName);
    }

    /// <summary>Reads the dependency manifest from the bundle "manifest"; that bundle itself is not kept.</summary>
    public void InitManifest()
    {
        if (AssetBundleConfig.Instance.GetAssetBundleTable().Count == 0) return;
        var bundle = AssetBundle.LoadFromFile(GetPath(sManifestName));
        if (bundle is null) return;
        try
        {
            var text = bundle.LoadAsset<TextAsset>(MANIFEST_ASSET);
            if (text is null) DebugUtils.LogError("The bundle \"" + sManifestName + "\" holds no " + MANIFEST_ASSET);
            else mManifest = AssetBundleManifest.Parse(text.text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or InvalidDataException or IOException)
        {
            DebugUtils.LogError("The bundle manifest is damaged: " + e.Message);
        }
        finally { bundle.Unload(false); }
    }

    /// <summary>
    /// Loads the bundles marked mLoadAtInitial, without consulting the manifest for their
    /// dependencies. One that fails to load is passed over and is tried again when somebody asks
    /// for it.
    /// </summary>
    public void InitialLoadDependencyBundles()
    {
        foreach (var (name, info) in AssetBundleConfig.Instance.GetAssetBundleTable())
        {
            if (!info.mLoadAtInitial || m_CachedBundle.ContainsKey(name) || !BundleNames.IsPlainFileName(name)) continue;
            if (AssetBundle.LoadFromFile(GetPath(name)) is { } b) m_CachedBundle[name] = b;
        }
    }

    /// <summary>The loaded bundle that holds the resource path; null for a path the catalogue does not list.</summary>
    public AssetBundle? GetAssetBundle(string _fileNameWithPath) =>
        GetAssetBundleByBundleName(AssetBundleConfig.Instance.GetBundleName(_fileNameWithPath), true);

    /// <summary>A kept bundle, or loads it (its dependencies first, when asked) and keeps it; null when it cannot be loaded.</summary>
    public AssetBundle? GetAssetBundleByBundleName(string bundleName, bool checkDependency)
    {
        // A bundle unloaded elsewhere still has its entry here; it falls through, is loaded afresh
        // and replaces the old entry.
        if (m_CachedBundle.TryGetValue(bundleName, out var kept) && kept.exists) return kept;
        // the empty name would make the cache folder itself a path
        if (!BundleNames.IsPlainFileName(bundleName)) return null;
        // Passing false keeps this one level deep, so a cycle in the manifest cannot recurse
        // forever; indirect dependencies are loaded only if GetAllDependencies lists them. A
        // dependency that fails to load does not stop the bundle itself.
        if (checkDependency && mManifest is not null)
            foreach (var dep in mManifest.GetAllDependencies(bundleName))
                GetAssetBundleByBundleName(dep, false);
        var bundle = AssetBundle.LoadFromFile(GetPath(bundleName));
        if (bundle is null) return null;
        // Only successes are stored, so a failed load is attempted again on the next request.
        m_CachedBundle[bundleName] = bundle;
        return bundle;
    }

    public Type GetAssetBundleType(string _nameWithPath) => AssetBundleConfig.Instance.GetBundleSystemType(_nameWithPath);

    /// <summary>
    /// The argument goes straight to Unload: true also destroys the assets already loaded from the
    /// bundles, false leaves them alive. Clearing the map makes the next request read the file
    /// again.
    /// </summary>
    public void ReleaseAllBundle(bool _unloadAllLoadedObjects)
    {
        foreach (var b in m_CachedBundle.Values)
            if (b.exists) b.Unload(_unloadAllLoadedObjects);
        m_CachedBundle.Clear();
    }

    /// <summary>
    /// Releases the bundles together with their assets before the catalogue they came from is
    /// dropped and rebuilt. A catalogue that cannot be read is logged, not thrown. mManifest is not
    /// touched here.
    /// </summary>
    public void ResetAllBundle()
    {
        ReleaseAllBundle(true);
        AssetBundleConfig.DelBundlConfig();
        try { AssetBundleConfig.Instance.InitBundleTable(false); }
        catch (AssetBundleConfigException e) { DebugUtils.LogError(e.Message); }
    }

    /// <summary>Deletes cached bundles the shipped catalogue no longer vouches for (another digest, gone, or marked for update).</summary>
    public void ResetCachedAssetbundle()
    {
        var doc = LoadFromXml();
        if (doc?.Root is null)
        {
            DebugUtils.LogError("Invalid Config file!");
            return;
        }
        // Name to digest as the shipped document has them, to be compared with the table currently
        // in use.
        var shipped = new Dictionary<string, string>(StringComparer.Ordinal);
        var config = AssetBundleConfig.Instance;
        foreach (var list in doc.Root.Elements())
        {
            if (list.Name.LocalName != "bundlelist") continue;
            foreach (var e in list.Elements())
            {
                // A missing attribute reads as empty: DeleteCached refuses an empty name, and an
                // empty md5 differs from a valid digest, so the cached file goes.
                string name = e.Attribute("name")?.Value ?? "";
                string md5 = e.Attribute("md5")?.Value ?? "";
                shipped[name] = md5;
                // Deletes when the table does not know the bundle, or when it is not local and the
                // digests differ. Local bundles are exempt because they load from the package.
                var info = config.GetBundleFileInfo(name);
                if (info is null) DeleteCached(name);
                else if (!info.mLocal && info.mMd5 != md5) DeleteCached(name);
            }
        }
        // The second pass goes the other way, catching table entries that the shipped document no
        // longer lists. mUpdate deletes the cached file even if the digests agree.
        foreach (var (name, info) in config.GetAssetBundleTable())
            if (info.mUpdate || (!info.mLocal && !shipped.ContainsKey(name))) DeleteCached(name);
    }

    private static void DeleteCached(string name)
    {
        // Names from the document arrive here unparsed. An empty one would point the recursive
        // delete at the whole cache folder, and one with ".." and separators could point outside
        // it.
        if (!BundleNames.IsPlainFileName(name)) return;
        string path = GetCachePath(name);
        try
        {
            // The path may hold a folder instead of a file, and File.Delete cannot remove that.
            if (File.Exists(path)) File.Delete(path);
            else if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtils.LogError("Could not delete the cached bundle " + path + ": " + e.Message);
        }
    }

    /// <summary>The shipped catalogue document, or null when it is missing or not XML.</summary>
    public System.Xml.Linq.XDocument? LoadFromXml() => AssetBundleConfig.LoadDocument(out _);

    internal static void ResetForTests()
    {
        sInstance?.ReleaseAllBundle(false);
        sInstance?.mCopier.DropRequest();
        sInstance = null;
    }
}
