namespace Quiver.Tests;

public sealed class DownloadManagerTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly BundleFixture F = new();
    private readonly PackageServer mServer = new();
    /// <summary>
    /// The bundle as it must stand on disk after unpacking. The server sends it wrapped by
    /// BundleFixture.Package, so the bytes on the wire differ from these.
    /// </summary>
    private readonly byte[] mBundle = BundleFixture.Zip(("Crate.json", BundleFixture.Utf8("{ \"name\": \"Crate\" }")));

    public DownloadManagerTests()
    {
        BundleSettings.ServerAddress = mServer.Address;
        Directory.CreateDirectory(Out);
    }

    public void Dispose()
    {
        mServer.Dispose();
        F.Dispose();
    }

    /// <summary>
    /// The tests append file names by plain concatenation; without the trailing slash they would
    /// look beside the folder instead of inside it.
    /// </summary>
    private string Out => Path.Combine(F.Dir, "out") + "/";
    /// <summary>
    /// Taken over the unpacked bundle, not over the package, because the digest is checked against
    /// the unpacked result.
    /// </summary>
    private string Md5 => KX_Utils.GetMd5Hash(mBundle);
    private static DownloadManager D => DownloadManager.instance;

    /// <summary>Updates until the download leaves fetching and unpacking, waiting on the request or the worker in between.</summary>
    private DownloadManager.EState Run()
    {
        // The bound turns a manager stuck in a working state into a test failure instead of an
        // endless loop.
        for (int i = 0; i < 100; i++)
        {
            D.Update();
            var s = D.state;
            if (s is not (DownloadManager.EState.eDownload_Processing or DownloadManager.EState.eDownload_Decompressing or DownloadManager.EState.eDownload_DecompressingOK))
                return s;
            Assert.True(D.WaitForWork(Patience), "the download made no progress within " + Patience);
        }
        throw new Xunit.Sdk.XunitException("the download did not end in 100 updates");
    }

    /// <summary>
    /// Leaving out md5 gives the true digest, so a test that wants a mismatch must pass its own.
    /// </summary>
    private void Start(string path, string? md5 = null, float sizeKB = 4) =>
        D.StartDownload(path, Out, "crate", md5 ?? Md5, sizeKB);

    /// <summary>
    /// Progress reads 1 while the manager is idle, both before and after the download. The finished
    /// state stays until FinishDownload is called, which is what returns the manager to idle.
    /// </summary>
    [Fact]
    public void AGoodPackageEndsUnderItsFinalNameReplacingTheOldFile()
    {
        Assert.Equal(1f, D.GetProgress());
        File.WriteAllText(Out + "crate", "an older copy");
        mServer.Add("dist/" + Md5, BundleFixture.Package(mBundle));
        Start("dist/" + Md5);
        Assert.Equal(DownloadManager.EState.eDownload_Processing, D.state);
        Assert.Equal(DownloadManager.EState.eDownload_Finish, Run());
        Assert.Equal(mBundle, File.ReadAllBytes(Out + "crate"));
        // Unpacking writes under the digest first; the file takes its final name after the digest
        // has matched, so nothing may remain here.
        Assert.False(File.Exists(Out + Md5));
        Assert.Equal(["dist/" + Md5], mServer.Requests);

        D.FinishDownload();
        Assert.Equal(DownloadManager.EState.eDownload_Idel, D.state);
        Assert.Equal(1f, D.GetProgress());
    }

    [Fact]
    public void ADigestMismatchIsAnErrorThatRemovesTheFileAndIsLogged()
    {
        string other = new string('0', 32);
        mServer.Add("p", BundleFixture.Package(mBundle));
        Start("p", other);
        Assert.Equal(DownloadManager.EState.eDownload_Error, Run());
        Assert.False(File.Exists(Out + other));
        Assert.False(File.Exists(Out + "crate"));
        Assert.Contains("Refused the package of crate: its contents digest to " + Md5 + ", not " + other, F.Log.All);
    }

    /// <summary>Fetch failures end in an error without unpacking anything.</summary>
    [Theory]
    [InlineData(PackageServer.Mode.Missing)]
    [InlineData(PackageServer.Mode.Truncated)]
    public void FailedFetchesAreErrorsWithoutAWorker(PackageServer.Mode mode)
    {
        // Missing answers 404, while Truncated states the full length and drops the connection
        // after half the body.
        mServer.Add("p", BundleFixture.Package(mBundle), mode);
        Start("p");
        Assert.Equal(DownloadManager.EState.eDownload_Error, Run());
        Assert.Empty(Directory.GetFiles(Out));
    }

    [Fact]
    public void WithNoServerTheFetchFails()
    {
        BundleSettings.ServerAddress = "";
        Start("p");
        Assert.Equal(DownloadManager.EState.eDownload_Error, Run());
    }

    /// <summary>Bad packages are an error for this bundle: damaged data, data that is not a package.</summary>
    [Theory]
    [InlineData("cut package")]
    [InlineData("not LZMA")]
    public void DamagedPackagesAreErrorsNotDiskFull(string damage)
    {
        var package = BundleFixture.Package(mBundle);
        package = damage == "cut package" ? package[..(package.Length - 20)] : BundleFixture.Utf8("<html>not found</html>");
        mServer.Add("p", package);
        Start("p");
        Assert.Equal(DownloadManager.EState.eDownload_Error, Run());
        Assert.Empty(Directory.GetFiles(Out));
        Assert.Contains("[QUIVR]The package of crate is damaged: ", F.Log.All);
    }

    /// <summary>
    /// The catalogue's size caps what a package may unpack to (the size in KB rounded up, plus 1 KB), so a
    /// package that unpacks to more (small on the wire, large once unpacked) is refused before it is unpacked,
    /// and the error line says the catalogue's size is the reason.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]    // 5000 bytes against at most 2048
    [InlineData(3.9f, false)] // rounded up to 4, plus 1: at most 5120
    public void ACatalogueSizeBelowTheBundlesRefusesTheDownloadAndSaysWhy(float sizeKB, bool refused)
    {
        mServer.Add("p", BundleFixture.Package(new byte[5000]));
        Start("p", sizeKB: sizeKB);
        Assert.Equal(DownloadManager.EState.eDownload_Error, Run()); // the digest is the small bundle's either way
        const string why = "[QUIVR_ERROR]The package of crate unpacks to 5000 bytes, more than the 2048 its catalogue size of 1 KB allows";
        if (refused)
        {
            Assert.Contains(why, F.Log.All);
            Assert.Empty(Directory.GetFiles(Out));
            Assert.DoesNotContain("is damaged", F.Log.All);
        }
        else
        {
            Assert.DoesNotContain("unpacks to", F.Log.All);
            Assert.Contains("[QUIVR_ERROR]Refused the package of crate: its contents digest to ", F.Log.All); // unpacked, then refused by its digest
        }
    }

    [Fact]
    public void ARunOutOfDiskSpaceIsDiskFull()
    {
        if (!File.Exists("/dev/full")) return; // Linux gives ENOSPC on every write to it
        DownloadManager.sCreateTarget = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        mServer.Add("p", BundleFixture.Package(mBundle));
        Start("p");
        Assert.Equal(DownloadManager.EState.eDownload_DiskFull, Run());
    }

    /// <summary>
    /// A null digest stands for the correct one, so in those rows the name alone causes the
    /// refusal. The state is read without an Update, which shows that StartDownload itself refuses.
    /// </summary>
    [Theory]
    [InlineData("crate", "0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("../crate", null)]
    [InlineData("", null)]
    [InlineData("a/b", null)]
    public void UnsafeNamesAndUpperCaseDigestsAreRefusedBeforeAnyFetch(string name, string? md5)
    {
        D.StartDownload("p", Out, name, md5 ?? Md5, 4);
        Assert.Equal(DownloadManager.EState.eDownload_Error, D.state);
        Assert.Empty(mServer.Requests);
    }

    [Fact]
    public void ASlowResponseReportsProgressWhileItIsHeld()
    {
        var package = BundleFixture.Package(BundleFixture.Zip(("Big.bytes", new byte[200_000].Select((_, i) => (byte)(i * 7919 >> 3)).ToArray())));
        mServer.Add("p", package, PackageServer.Mode.Held);
        // This digest does not match the bundle, so the run ends in an error even once the whole
        // body has arrived.
        D.StartDownload("p", Out, "crate", new string('0', 32), 400);
        Assert.True(mServer.HalfSent.Wait(Patience), "the server never sent the first half");
        // the client may not have read all of the first half yet; it cannot have read more
        for (int i = 0; i < 1000 && D.GetProgress() < 0.25f; i++) D.WaitForWork(TimeSpan.FromMilliseconds(10));
        D.Update();
        Assert.Equal(DownloadManager.EState.eDownload_Processing, D.state);
        // The server holds back everything after the first half, so progress cannot pass 0.5, and
        // the loop above has waited for at least 0.25.
        Assert.InRange(D.GetProgress(), 0.25f, 0.5f);
        mServer.Release.Set();
        Assert.Equal(DownloadManager.EState.eDownload_Error, Run());
    }
}
