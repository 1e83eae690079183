/*
 * Steps the bundle download run and the copier of shipped bundles by hand, checking tips, states
 * and cache files after each step. StartRequest is replaced so that each fetch becomes a fake in a
 * list, which the test then completes or fails. Frame advances the download and then the run,
 * while CopyStep advances the copier and waits for its writer. The settings, texts and request
 * hook are shared by the process, so Dispose restores them.
 */
using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>The manager's download run and package copier, with requests the test answers by hand.</summary>
public sealed class DownloadRunTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly BundleFixture F = new();
    private readonly Constants.EEnviroment mOldEnv = Constants.NETWORK_ENV;
    private readonly string mOldVersion = AccountManager.instance.mExeVersion;
    private readonly List<(string Url, FakeRequest Request)> mRequests = new();

    public DownloadRunTests()
    {
        // Text i reads "T" plus i, so a tip shows which text numbers it was built from. 105 rows
        // cover 0 to 104, the highest one a test expects (T104).
        var rows = Enumerable.Range(0, 105).ToArray();
        F.Catalogue([]);
        Directory.CreateDirectory(Path.Combine(F.ContentRoot, "dat"));
        File.WriteAllBytes(Path.Combine(F.ContentRoot, "dat", "TEXT_HEAD.bytes"), TableBytes.Texts(rows.Select(i => "k" + i).ToArray()));
        File.WriteAllBytes(Path.Combine(F.ContentRoot, "dat", "EN.bytes"), TableBytes.Texts(rows.Select(i => "T" + i).ToArray()));
        TextManager.Instance.ResetForTests();
        Assert.True(TextManager.Instance.LoadLanguage(TextManager.LANGUAGE.EN));
        Constants.NETWORK_ENV = Constants.EEnviroment.eDist;
        AccountManager.instance.mExeVersion = "2.0";
        // Requests are kept in the order they start, so mRequests[1] is the second fetch, and the
        // count shows whether a step started one.
        BundleSettings.StartRequest = (url, _) =>
        {
            var r = new FakeRequest();
            mRequests.Add((url, r));
            return r;
        };
    }

    public void Dispose()
    {
        Constants.NETWORK_ENV = mOldEnv;
        AccountManager.instance.mExeVersion = mOldVersion;
        TextManager.Instance.ResetForTests();
        BundleSettings.StartRequest = BundleSettings.DefaultStartRequest;
        F.Dispose();
    }

    private sealed class FakeRequest : IWebRequest
    {
        public bool isDone { get; set; }
        public float progress { get; set; }
        public string? error { get; set; }
        public byte[]? bytes { get; set; }
        public bool Disposed;
        /// <summary>
        /// Returns at once instead of blocking: a fake finishes only when the test sets isDone.
        /// </summary>
        public bool Wait(TimeSpan timeout) => isDone;
        public void Dispose() => Disposed = true;
    }

    private static AssetBundleManager M => AssetBundleManager.instance;
    private static DownloadManager D => DownloadManager.instance;

    /// <summary>
    /// The run reads the download's state, so the download has to be updated first for the tip to
    /// match the same frame.
    /// </summary>
    private void Frame()
    {
        D.Update();
        M.UpdateDownload();
    }

    [Fact]
    public void ARunGoesThroughEveryStateWithItsTips()
    {
        var a = BundleFixture.Zip(("A.json", BundleFixture.Utf8("{ \"name\": \"A\" }")));
        F.Catalogue([BundleFixture.Bundle("a", a, sizeKB: 10), BundleFixture.Bundle("b"), BundleFixture.Bundle("c")]);
        Assert.Equal(3, M.CheckRemoteFiles());
        // Bundles found missing are not fetched until ReadyToDownload is called, so this frame
        // starts no request.
        Frame();
        Assert.Empty(mRequests);
        M.ReadyToDownload(true);
        Assert.Equal(3, M.TotalDownload);

        // the unpacking waits on the test, so its tip can be seen
        using var gate = new ManualResetEventSlim();
        DownloadManager.sCreateTarget = p =>
        {
            Assert.True(gate.Wait(Patience));
            return new FileStream(p, FileMode.Create, FileAccess.Write);
        };
        Frame();
        Assert.Equal("T93:1/3 T94", M.LastTip);
        Assert.Equal("dist/android/v2_0/" + KX_Utils.GetMd5Hash(a), mRequests.Single().Url);
        var first = mRequests[0].Request;
        // 0.55 of the catalogue's 10 KB is 5.5 KB, which the tip shows cut down to 5KB.
        first.progress = 0.55f;
        Frame();
        Assert.Equal("T93:1/3 5KB", M.LastTip);
        first.bytes = BundleFixture.Package(a);
        first.isDone = true;
        // This frame takes the finished response and hands it to the worker, which stops at the
        // closed gate. That holds the state at Decompressing long enough to check it.
        Frame();
        Assert.Equal(DownloadManager.EState.eDownload_Decompressing, D.state);
        Assert.Equal("T93:1/3 T95", M.LastTip);
        gate.Set();
        // The worker's result is only picked up by an update, so wait for it first and then step a
        // frame.
        Assert.True(D.WaitForWork(Patience));
        Frame();
        Assert.Equal("T93:1/3 T97", M.LastTip);
        Assert.True(first.Disposed);
        Assert.Equal(a, File.ReadAllBytes(F.CacheFolder + "a"));

        Frame();
        Assert.Equal("T93:2/3 T94", M.LastTip);
        // A failed fetch sets HasError but not DiskFull, and the run moves on to the next bundle.
        mRequests[1].Request.error = "connection refused";
        mRequests[1].Request.isDone = true;
        Frame();
        Assert.Equal("T93:2/3 T96", M.LastTip);
        Assert.True(M.HasError);
        Assert.False(M.DiskFull);

        // a bundle that arrived meanwhile is dropped without a download
        File.WriteAllText(F.CacheFolder + "c", "x");
        Frame();
        Assert.Equal(2, mRequests.Count);
        Assert.Equal(0, M.GetMissingCount());
        // The queue is already empty, but the run needs one more frame to report its end as -1.
        Frame();
        Assert.Equal(-1, M.TotalDownload);
    }

    [Fact]
    public void AFullDiskEndsTheRunAndABusyDownloadWaits()
    {
        F.Catalogue([BundleFixture.Bundle("a", [1, 2, 3]), BundleFixture.Bundle("b")]);
        M.CheckRemoteFiles();
        M.ReadyToDownload(true);
        // The state is set by hand to stand for a download still in use. The run then shows T104
        // and starts no request until FinishDownload brings the state back to idle.
        D.state = DownloadManager.EState.eDownload_Finish;
        M.UpdateDownload();
        Assert.Equal("T104", M.LastTip);
        Assert.Empty(mRequests);
        D.FinishDownload();

        if (!File.Exists("/dev/full")) return; // Linux gives ENOSPC on every write to it
        DownloadManager.sCreateTarget = _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        Frame();
        mRequests[0].Request.bytes = BundleFixture.Package([1, 2, 3]);
        mRequests[0].Request.isDone = true;
        Frame();
        Assert.True(D.WaitForWork(Patience));
        Frame();
        // A full disk empties the whole queue: the missing count is 0 although "b" never arrived.
        // The download itself is idle again.
        Assert.Equal((true, true, 0), (M.HasError, M.DiskFull, M.GetMissingCount()));
        Assert.Equal(DownloadManager.EState.eDownload_Idel, D.state);
    }

    /// <summary>
    /// Runs one copier step and waits until its file write is over. The returned number was taken
    /// before that wait, so a finished write only shows in the next step's result.
    /// </summary>
    private int CopyStep()
    {
        int left = M.UpdateDecompressAndroidLocalFile();
        Assert.True(SpinWait.SpinUntil(() => !AssetBundleManager.IsWritingFile, Patience), "the copy worker did not finish");
        return left;
    }

    [Fact]
    public void ShippedBundlesAreCopiedIntoTheCache()
    {
        // The copier reads the shipped file through a request as well, so this test needs the real
        // one back.
        BundleSettings.StartRequest = BundleSettings.DefaultStartRequest;
        var bundle = BundleFixture.Zip(("S.json", BundleFixture.Utf8("{ \"name\": \"S\" }")));
        File.WriteAllBytes(Path.Combine(F.Streaming, "AssetBundles_ANDROID", "s"), bundle);
        // Only "s" is marked local, so the check below counts 1 although "remote" is not in the
        // cache either.
        F.Catalogue([BundleFixture.Bundle("s", bundle, local: "1"), BundleFixture.Bundle("remote")]);
        Assert.Equal(1, M.CheckMissAndroidLocalFiles());
        M.InitDeconmpressAndroidFile();
        for (int i = 0; i < 50 && CopyStep() != 0; i++) Assert.True(AssetBundleManager.WaitForCopyRead(Patience), "the package read did not end");
        Assert.Equal(0, M.UpdateDecompressAndroidLocalFile());
        Assert.Equal(1, M.GetFinishedDeconmpressAndroidFile());
        Assert.Equal(bundle, File.ReadAllBytes(F.CacheFolder + "s"));
        // Once copied, the entry no longer counts as local, and its path resolves to the cache.
        Assert.False(AssetBundleConfig.Instance.GetBundleFileInfo("s")!.mLocal);
        Assert.Equal(F.CacheFolder + "s", AssetBundleManager.GetPath("s"));
        Assert.Contains("[QUIVR]Android copy: " + F.CacheFolder + "s finish!", F.Log.All);
    }

    [Fact]
    public void ReadFailuresAndShortWritesStopTheCopierAfterBoundedTries()
    {
        F.Catalogue([BundleFixture.Bundle("s", local: "1")]);
        Assert.Equal(1, M.CheckMissAndroidLocalFiles());
        var results = new List<int>();
        // Ten steps are more than the allowed tries, so the last ones show that the copier keeps
        // returning -1 and asks for nothing more.
        for (int i = 0; i < 10; i++)
        {
            results.Add(M.UpdateDecompressAndroidLocalFile());
            // Fails only a request that is still pending; steps that start no new one leave the
            // list as it is.
            if (mRequests.Count > 0 && !mRequests[^1].Request.isDone)
            {
                mRequests[^1].Request.error = "file not found";
                mRequests[^1].Request.isDone = true;
            }
        }
        Assert.Equal(AssetBundleManager.MAX_READ_TRIES, F.Log.Lines.Count(l => l.Text == "[QUIVR_ERROR]www error:file not found"));
        Assert.Equal(-1, results[^1]);
        Assert.Contains("3 tries", M.GetLastError());

        // Clears the copier's failed state so that the write case starts afresh.
        AssetBundleManager.ResetForTests();
        // Writes one byte too few: 3 bytes arrive and 2 reach the disk, so the size check deletes
        // the file.
        AssetBundleManager.sWriteCopy = (path, bytes) => File.WriteAllBytes(path, bytes[..^1]);
        Assert.Equal(1, M.CheckMissAndroidLocalFiles());
        M.UpdateDecompressAndroidLocalFile();
        mRequests[^1].Request.bytes = [1, 2, 3];
        mRequests[^1].Request.isDone = true;
        CopyStep();
        Assert.Equal(-1, M.UpdateDecompressAndroidLocalFile());
        Assert.Equal(-1, M.UpdateDecompressAndroidLocalFile());
        Assert.Equal(AssetBundleManager.MAX_WRITE_TRIES, F.Log.Lines.Count(l => l.Text == "[QUIVR]Size Different! Delete!"));
        Assert.False(File.Exists(F.CacheFolder + "s"));
        // With no copy in the cache, the entry has to stay local.
        Assert.True(AssetBundleConfig.Instance.GetBundleFileInfo("s")!.mLocal);
    }
}
