using Quiver.Platform;

namespace Quiver;

/// <summary>The loader's way into bundles: the catalogue says which paths they hold, the manager loads them.</summary>
public sealed class AssetBundleSource : IAssetBundleSource
{
    public bool IsAssetbundleFile(string path) => AssetBundleConfig.Instance.IsAssetbundleFile(path);

    /// <summary>The asset named by the path's last part, of its bundle's kind, from the loaded bundle that holds the path.</summary>
    public Asset? LoadFromAssetBundle(string nameWithPath)
    {
        var bundle = AssetBundleManager.instance.GetAssetBundle(nameWithPath);
        if (bundle is null) return null;
        return bundle.LoadAsset(AssetName(nameWithPath), AssetBundleManager.instance.GetAssetBundleType(nameWithPath));
    }

    public AsyncOperation? LoadAsyncFromAssetBundle(string nameWithPath)
    {
        var bundle = AssetBundleManager.instance.GetAssetBundle(nameWithPath);
        if (bundle is null) return null;
        return bundle.LoadAssetAsync(AssetName(nameWithPath), AssetBundleManager.instance.GetAssetBundleType(nameWithPath));
    }

    private static string AssetName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
