using Quiver.Platform;

namespace Quiver;

/// <summary>A load hook: (path) -> asset or null.</summary>
public delegate Asset? ExtraLoadDelegate(string path);

/// <summary>A load hook for assets named by a project folder: (path, prefix, suffix) -> asset or null.</summary>
public delegate Asset? ExtraLoadDelegate2(string path, string path_prefix, string file_suffix);

/// <summary>What the asset-bundle path offers the loader: the catalogue test and loads from loaded bundles.</summary>
public interface IAssetBundleSource
{
    bool IsAssetbundleFile(string path);
    Asset? LoadFromAssetBundle(string nameWithPath);
    AsyncOperation? LoadAsyncFromAssetBundle(string nameWithPath);
}

/// <summary>
/// The single loading point: asks the content store for an asset of a type at a path, or the installed
/// hook when there is one. Paths that leave the content root are refused before anyone sees them.
/// </summary>
public sealed class ResourceUtil
{
    // the current game's (GameRoot), so two games in one process never share it
    private static ResourceUtil? sInstance { get => GameRoot.Current.Get<ResourceUtil>(); set => GameRoot.Current.Set(value); }
    public static ResourceUtil instance => sInstance ??= new ResourceUtil();

    public ExtraLoadDelegate? ExtraLoadMethod;
    public ExtraLoadDelegate2? ExtraEditorLoadMethod;

    /// <summary>The bundle catalogue and manager; set when the instance is made with bundles switched on.</summary>
    public static IAssetBundleSource? BundleSource
    {
        get => GameRoot.Current.Own<BundleSlot>().Source;
        set => GameRoot.Current.Own<BundleSlot>().Source = value;
    }

    // the current game's source (GameRoot)
    private sealed class BundleSlot
    {
        public IAssetBundleSource? Source;
    }

    private ResourceUtil()
    {
        if (Constants.USE_ASSETBUNDLE)
        {
            ExtraLoadMethod = DefaultExtraLoadMethod;
            ExtraEditorLoadMethod = DefaultExtraEditorLoadMethod;
            BundleSource ??= new AssetBundleSource();
        }
    }

    public T? Load<T>(string path) where T : Asset
    {
        if (!IsSafe(path)) return null;
        if (ExtraLoadMethod is null) return Resources.Load<T>(path);
        return ExtraLoadMethod(path) as T;
    }

    /// <summary>With no hook the prefix and suffix are ignored and the path is loaded as it is.</summary>
    public T? LoadInProjectPath<T>(string path, string path_prefix, string file_suffix) where T : Asset
    {
        if (!IsSafe(path)) return null;
        if (ExtraEditorLoadMethod is null) return Resources.Load<T>(path);
        return ExtraEditorLoadMethod(path, path_prefix, file_suffix) as T;
    }

    public Asset? DefaultExtraLoadMethod(string path)
    {
        if (BundleSource is { } b && b.IsAssetbundleFile(path)) return LoadFromAssetBundle(path);
        return Resources.Load(path);
    }

    public Asset? DefaultExtraEditorLoadMethod(string path, string path_prefix, string file_suffix)
    {
        if (BundleSource is { } b && b.IsAssetbundleFile(path)) return LoadFromAssetBundle(path);
        if (path_prefix.EndsWith("/Resources/", StringComparison.Ordinal)) return Resources.Load(path);
        DebugUtils.LogError("Cannot find the resource " + path + ": should be packaged in Assetbundle.");
        return null;
    }

    public Asset? LoadFromAssetBundle(string _nameWithPath) => BundleSource?.LoadFromAssetBundle(_nameWithPath);

    public AsyncOperation? LoadAsyncFromAssetBundle(string _nameWithPath) => BundleSource?.LoadAsyncFromAssetBundle(_nameWithPath);

    /// <summary>Drops the instance, so the next use makes it again under the current switches.</summary>
    internal static void ResetForTests()
    {
        sInstance = null;
        BundleSource = null;
    }

    private static bool IsSafe(string path)
    {
        if (ContentStore.IsSafePath(path)) return true;
        DebugUtils.LogWarning("Refused the resource path \"" + path + "\": it leaves the content root.");
        return false;
    }
}
