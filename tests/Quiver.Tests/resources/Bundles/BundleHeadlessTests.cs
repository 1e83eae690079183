/*
 * Plays one download from start to finish in the headless game: two bundles are catalogued and
 * served, fetched into the cache by a component stepped once per frame, then read back as a
 * template and a texture. The constructor replaces process-wide settings, and Dispose puts the
 * environment and version back before it closes the server and the fixture.
 */
using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>The game headless with bundles switched on: content comes from bundles fetched from a local server.</summary>
public sealed class BundleHeadlessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly BundleFixture F = new();
    private readonly PackageServer mServer = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the version below hold the
    /// values from before the test changes them.
    /// </summary>
    private readonly Constants.EEnviroment mOldEnv = Constants.NETWORK_ENV;
    private readonly string mOldVersion = AccountManager.instance.mExeVersion;

    public BundleHeadlessTests()
    {
        // The environment and version end up in the request path: eDist with "2.0" gives the
        // "dist/android/v2_0/" prefix the packages are served under below.
        Constants.NETWORK_ENV = Constants.EEnviroment.eDist;
        AccountManager.instance.mExeVersion = "2.0";
        BundleSettings.ServerAddress = mServer.Address;
    }

    public void Dispose()
    {
        Constants.NETWORK_ENV = mOldEnv;
        AccountManager.instance.mExeVersion = mOldVersion;
        mServer.Dispose();
        F.Dispose();
    }

    /// <summary>The owner of the download: steps the package download and the run once per frame.</summary>
    private sealed class DownloadDriver : Component
    {
        protected override void Update()
        {
            // The download is stepped first, so the run reacts in the same frame to the state it
            // has just reached.
            DownloadManager.instance.Update();
            AssetBundleManager.instance.UpdateDownload();
        }
    }

    [Fact]
    public void ATemplateAndATextureLoadFromBundlesDownloadedIntoTheCache()
    {
        var crates = BundleFixture.Zip(("Crate.json", BundleFixture.Utf8("{ \"name\": \"Crate\", \"children\": [ { \"name\": \"lid\" } ] }")));
        var textures = BundleFixture.Zip(("crate.png", BundleFixture.Png()));
        F.Catalogue([BundleFixture.Bundle("crates", crates, type: "1"), BundleFixture.Bundle("textures", textures, type: "4")],
            ("prefabs/Crate", "crates"), ("texture/crate", "textures"));
        // a decoy in the content root: listed paths are read from bundles only
        Directory.CreateDirectory(Path.Combine(F.ContentRoot, "prefabs"));
        File.WriteAllText(Path.Combine(F.ContentRoot, "prefabs", "Crate.json"), "{ \"name\": \"Decoy\" }");
        foreach (var b in new[] { crates, textures })
            mServer.Add("dist/android/v2_0/" + KX_Utils.GetMd5Hash(b), BundleFixture.Package(b));

        // a build with bundles on: the loader is made again under the switch
        Constants.USE_ASSETBUNDLE = true;
        ResourceUtil.ResetForTests();
        using var host = new HeadlessHost();
        new GameObject("Downloads").AddComponent<DownloadDriver>();
        // Nothing is downloaded yet, so the listed path gives null even though the decoy file
        // exists.
        Assert.Null(ResourceLibrary.instance.LoadObject("prefabs/Crate"));

        var manager = AssetBundleManager.instance;
        Assert.Equal(2, manager.CheckRemoteFiles());
        manager.ReadyToDownload(true);
        // TotalDownload becomes -1 when the run ends. WaitForWork blocks between frames until
        // there is progress, so the 200 frames bound the steps, not the network time.
        for (int frame = 0; frame < 200 && manager.TotalDownload != -1; frame++)
        {
            host.Step();
            Assert.True(DownloadManager.instance.WaitForWork(Patience), "the download made no progress at frame " + frame);
        }
        Assert.Equal(-1, manager.TotalDownload);
        Assert.False(manager.HasError, F.Log.All);

        // The exact listing also proves that no intermediate file is left beside the two bundles.
        Assert.Equal(["crates", "textures"], Directory.GetFileSystemEntries(F.CacheFolder).Select(Path.GetFileName).Order());
        Assert.Equal(crates, File.ReadAllBytes(F.CacheFolder + "crates"));
        Assert.Equal(2, mServer.Requests.Count);

        var crate = ResourceLibrary.instance.LoadObject("prefabs/Crate");
        Assert.NotNull(crate);
        // The prefix is enough to tell the bundle's template from the one named Decoy.
        Assert.StartsWith("Crate", crate!.name);
        Assert.NotNull(crate.transform.Find("lid"));
        var tex = ResourceLibrary.instance.LoadAsset<Texture2D>("texture/crate");
        Assert.Equal((2, 1), (tex!.width, tex.height));
        host.Step(3);
        Assert.True(crate.activeInHierarchy);
    }
}
