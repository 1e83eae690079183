/*
 * Tests how bundles are found, loaded, kept, unloaded, counted for download and cleared from the
 * cache, and how their remote path is built. Each test writes a document and bundle files through
 * the fixture and then drives the shared manager, which looks records up in the catalogue built
 * from that document. The manager, the account and the constants are process-wide, so a test sets
 * them before use and `Dispose` puts the environment and version back.
 */
using Quiver.Platform;

namespace Quiver.Tests;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly BundleFixture F = new();
    private readonly Constants.EEnviroment mOldEnv = Constants.NETWORK_ENV;
    /// <summary>
    /// Initialisers run from top to bottom, so the fixture is already in place when the account is
    /// first read here.
    /// </summary>
    private readonly string mOldVersion = AccountManager.instance.mExeVersion;

    public void Dispose()
    {
        Constants.NETWORK_ENV = mOldEnv;
        AccountManager.instance.mExeVersion = mOldVersion;
        F.Dispose();
    }

    /// <summary>
    /// Looked up at each use instead of stored, so no test holds a manager from before a reset.
    /// </summary>
    private static AssetBundleManager M => AssetBundleManager.instance;

    /// <summary>
    /// The child "lid" is what the tests search for to prove that the template was really built
    /// from the bundle.
    /// </summary>
    private static readonly byte[] BoxTemplate = BundleFixture.Utf8("{ \"name\": \"Box\", \"children\": [ { \"name\": \"lid\" } ] }");

    [Fact]
    public void BundlesLoadWithTheirDependenciesFirstAndAreKept()
    {
        // "gone" is in the catalogue but gets no file, and "shipped" is marked local, so it is
        // looked for in the streaming folder instead of the cache.
        F.Catalogue([BundleFixture.Bundle("ui"), BundleFixture.Bundle("common", type: "4"), BundleFixture.Bundle("manifest", type: "0"),
                     BundleFixture.Bundle("gone"), BundleFixture.Bundle("shipped", local: "1")],
            ("prefabs/Box", "ui"), ("texture/wood", "common"), ("prefabs/Shipped", "shipped"), ("prefabs/Lost", "gone"));
        Directory.CreateDirectory(F.CacheFolder);
        File.WriteAllBytes(F.CacheFolder + "ui", BundleFixture.Zip(("Box.json", BoxTemplate)));
        // This bundle is a plain folder while "ui" is a zip; both forms must load.
        Directory.CreateDirectory(F.CacheFolder + "common");
        File.WriteAllBytes(F.CacheFolder + "common/wood.png", BundleFixture.Png());
        // "ui" lists the failing "gone" before "common", and "common" points back to "ui". Loading
        // must carry on past the failure and must not go round the circle for ever.
        File.WriteAllBytes(F.CacheFolder + "manifest", BundleFixture.Zip(("AssetBundleManifest.txt",
            BundleFixture.Utf8("{ \"dependencies\": { \"ui\": [\"gone\", \"common\"], \"common\": [\"ui\"] } }"))));
        File.WriteAllBytes(Path.Combine(F.Streaming, "AssetBundles_ANDROID", "shipped"), BundleFixture.Zip(("Shipped.json", BundleFixture.Utf8("{ \"name\": \"S\" }"))));

        // A name missing from the catalogue resolves to the streaming folder, as a local bundle
        // does; a remote one resolves to the cache folder.
        Assert.Equal(F.Streaming + "/AssetBundles_ANDROID/nobody", AssetBundleManager.GetPath("nobody"));
        Assert.Equal(F.Streaming + "/AssetBundles_ANDROID/shipped", AssetBundleManager.GetPath("shipped"));
        Assert.Equal(F.CacheFolder + "ui", AssetBundleManager.GetPath("ui"));

        using var loop = new EngineLoop();
        Constants.USE_ASSETBUNDLE = true;
        ResourceUtil.ResetForTests(); // made again under the switch (reading the account above made one without bundles)
        // The dependencies come from the manifest bundle, so it is read before the first load.
        M.InitManifest();
        var box = ResourceLibrary.instance.LoadObject("prefabs/Box");
        Assert.NotNull(box);
        Assert.NotNull(box!.transform.Find("lid"));
        // the dependency that failed did not stop the bundle; the one that loaded is kept
        var common = M.GetAssetBundleByBundleName("common", false);
        Assert.NotNull(common);
        Assert.Null(M.GetAssetBundleByBundleName("gone", false));
        Assert.Equal(2, ResourceLibrary.instance.LoadAsset<Texture2D>("texture/wood")!.width);
        Assert.NotNull(ResourceLibrary.instance.LoadObject("prefabs/Shipped"));
        Assert.Null(ResourceLibrary.instance.LoadObject("prefabs/Lost"));
        // a texture bundle answers only for its kind
        Assert.Null(ResourceLibrary.instance.LoadAsset<TextAsset>("texture/wood"));

        // kept bundles are not read again
        var ui = M.GetAssetBundle("prefabs/Box");
        // With the files gone, just a bundle kept in memory can still answer.
        File.Delete(F.CacheFolder + "ui");
        Directory.Delete(F.CacheFolder + "common", recursive: true);
        Assert.Same(ui, M.GetAssetBundle("prefabs/Box"));
        Assert.Same(common, M.GetAssetBundleByBundleName("common", true));

        // nothing names the cache folder itself
        Assert.Null(M.GetAssetBundle("prefabs/Nobody"));
        Assert.Null(M.GetAssetBundleByBundleName("", false));

        M.ReleaseAllBundle(true);
        Assert.False(ui!.exists);
        // The files were deleted above, so null shows that the released bundle is no longer kept.
        Assert.Null(M.GetAssetBundle("prefabs/Box"));
    }

    /// <summary>
    /// Unloading a bundle with its objects drops what nobody holds and keeps a held asset whole; unloading it alone
    /// drops nothing, and what was loaded before still works once the bundle's file is closed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeldAssetOutlivesItsBundlesUnload(bool unloadAllLoadedObjects)
    {
        Directory.CreateDirectory(F.CacheFolder);
        string path = F.CacheFolder + "ui";
        // "wood" and "Box" will be held and "stone" will not, which separates what an unload may
        // drop from what it must keep.
        File.WriteAllBytes(path, BundleFixture.Zip(("wood.png", BundleFixture.Png()), ("stone.png", BundleFixture.Png()), ("Box.json", BoxTemplate)));
        using var loop = new EngineLoop();
        var bundle = AssetBundle.LoadFromFile(path)!;
        var held = bundle.LoadAsset<Texture2D>("wood")!;
        var loose = bundle.LoadAsset<Texture2D>("stone")!;
        var box = bundle.LoadAsset<Template>("Box")!;
        held.AddUse();
        box.AddUse();
        // Copied before the unload, so the later comparison is not an array against itself.
        var pixels = held.Pixels.ToArray();
        var unloaded = new List<string>();
        held.Unloaded += a => unloaded.Add(a.name);
        loose.Unloaded += a => unloaded.Add(a.name);
        box.Unloaded += a => unloaded.Add(a.name);

        bundle.Unload(unloadAllLoadedObjects);
        Assert.False(bundle.exists);
        Assert.Equal(unloadAllLoadedObjects ? ["stone"] : [], unloaded);
        // The count stays at 1: unloading the bundle does not take away the holder's use.
        Assert.Equal((2, 1, 1), (held.width, held.height, held.UseCount));
        Assert.Equal(pixels, held.Pixels);
        Assert.NotNull(box.Instantiate().transform.Find("lid")); // the file is closed; the loaded template still builds
        // The closed bundle hands out nothing, not even an asset of its own that is still alive.
        Assert.Null(bundle.LoadAsset<Texture2D>("wood"));
        bundle.Unload(true); // a second unload does nothing
        Assert.Equal(unloadAllLoadedObjects ? ["stone"] : [], unloaded);
    }

    [Fact]
    public void TheBundlesToFetchAreTheMissingNeededRemoteOnes()
    {
        // Of the five, "local" is shipped, "optional" is not needed and "here" gets a file below,
        // which leaves "a" and "b" to fetch.
        F.Catalogue([BundleFixture.Bundle("a"), BundleFixture.Bundle("local", local: "1"), BundleFixture.Bundle("optional", need: "0", update: "1", extra: "downloadInGame=\"1\""),
                     BundleFixture.Bundle("here"), BundleFixture.Bundle("b", update: "1")]);
        Directory.CreateDirectory(F.CacheFolder);
        File.WriteAllText(F.CacheFolder + "here", "x");
        Assert.Equal(2, M.CheckRemoteFiles());
        Assert.False(M.CheckUpdateFilesOk());
        // This alone turns the check true, although "a" is still absent and "optional" is marked
        // for update: "b" was the one both needed and marked.
        File.WriteAllText(F.CacheFolder + "b", "x");
        Assert.True(M.CheckUpdateFilesOk());
        var a = AssetBundleConfig.Instance.GetBundleFileInfo("a")!;
        // "a" was already found missing, so adding it again leaves the count at 2.
        M.AddMissRemoteFile(a);
        Assert.Equal(2, M.GetMissingCount());
    }

    [Fact]
    public void ResettingTheCacheDeletesStaleAndUpdatedBundlesOnly()
    {
        F.Catalogue([BundleFixture.Bundle("keep"), BundleFixture.Bundle("stale"), BundleFixture.Bundle("upd", update: "1"), BundleFixture.Bundle("dropped")]);
        var config = AssetBundleConfig.Instance;
        Directory.CreateDirectory(F.CacheFolder);
        foreach (var n in new[] { "keep", "stale", "upd", "dropped", "orphan" }) File.WriteAllText(F.CacheFolder + n, n);
        // the shipped catalogue changed: "stale" has a new digest, "dropped" is gone, "orphan" appeared
        config.GetBundleFileInfo("stale")!.mMd5 = new string('b', 32);
        // Replaces the document alone; `config` still holds the old records, and the reset works
        // from the difference between the two.
        F.Catalogue([BundleFixture.Bundle("keep"), BundleFixture.Bundle("stale"), BundleFixture.Bundle("upd", update: "1"), BundleFixture.Bundle("orphan")]);
        M.ResetCachedAssetbundle();
        // "keep" survives because both catalogues list it with the same digest and it is not
        // marked for update. "orphan" goes although the new document lists it, since the old
        // catalogue does not.
        Assert.Equal(["keep"], Directory.GetFiles(F.CacheFolder).Select(Path.GetFileName).Order());

        File.Delete(Path.Combine(F.ContentRoot, "config.txt"));
        // A new store is set after the deletion, so nothing read earlier can stand in for the
        // document. The reset then logs the error instead of throwing.
        Resources.Store = new ContentStore(F.ContentRoot);
        M.ResetCachedAssetbundle();
        Assert.Contains("[QUIVR_ERROR]Invalid Config file!", F.Log.All);
    }

    [Fact]
    public void TheRemotePathJoinsEnvironmentPlatformVersionAndFile()
    {
        Constants.NETWORK_ENV = Constants.EEnviroment.eDist;
        AccountManager.instance.mExeVersion = "2.0";
        // The dot of version "2.0" becomes an underscore, giving the folder "v2_0".
        Assert.Equal("dist/android/v2_0/0123", M.GetRemoteFileUrl("0123"));
        Assert.Equal("release", AssetBundleManager.GetEnvriomentString(Constants.EEnviroment.eRelease));
        // The debug environment maps to "dev", so the folder name cannot be derived from the enum
        // name.
        Assert.Equal("dev", AssetBundleManager.GetEnvriomentString(Constants.EEnviroment.eDebug));
    }
}
