namespace Quiver;

/// <summary>
/// The asset-bundle manager's copier: copies the bundles shipped inside the app package into the download cache,
/// one file at a time on a worker thread. Its state is guarded by one lock, which the worker takes for its
/// bookkeeping and the main thread whenever it reads or changes that state.
/// </summary>
internal sealed class BundleCopier
{
    private readonly object mLock = new();
    private readonly List<AssetBundleConfig.AssetInfo> mMissAndroidLocalFiles = new();
    private readonly List<string> mMissAndroidBundles = new();
    private IWebRequest? mLocalRequest;
    private byte[]? mCompressedBuffer;
    private string mCompressedPath = "";
    private bool mWritingFile;
    private int mFinishedAndroidFile;
    private string mLastError = "";
    private int mReadFailures;

    /// <summary>Writes the copy; tests swap it to make a write come out short.</summary>
    internal Action<string, byte[]> WriteCopy { get; set; } = File.WriteAllBytes;

    /// <summary>Lists the package bundles (local in the shipped catalogue) that the cache lacks; the count.</summary>
    public int CheckMissAndroidLocalFiles()
    {
        lock (mLock)
        {
            mMissAndroidLocalFiles.Clear();
            mMissAndroidBundles.Clear();
            var doc = AssetBundleConfig.LoadDocument(out _);
            if (doc?.Root is null) return 0;
            var config = AssetBundleConfig.Instance;
            foreach (var list in doc.Root.Elements())
            {
                if (list.Name.LocalName != "bundlelist") continue;
                foreach (var e in list.Elements())
                {
                    if (e.Attribute("local")?.Value != "1") continue;
                    var info = new AssetBundleConfig.AssetInfo();
                    try { info.ParseFromSecurityElement(e); }
                    catch (AssetBundleConfigException x)
                    {
                        DebugUtils.LogError(x.Message);
                        continue;
                    }
                    if (config.IsBundleExistAtCache(info.mName)) continue;
                    mMissAndroidLocalFiles.Add(info);
                    mMissAndroidBundles.Add(info.mName);
                }
            }
            return mMissAndroidLocalFiles.Count;
        }
    }

    /// <summary>Once per frame: 0 when nothing is left, -1 once a copy failed for good, else the number left.</summary>
    public int UpdateDecompressAndroidLocalFile()
    {
        lock (mLock)
        {
            if (mLastError.Length > 0) return -1;
            if (mMissAndroidLocalFiles.Count == 0) return 0;
            if (mWritingFile) return mMissAndroidLocalFiles.Count;
            var info = mMissAndroidLocalFiles[0];
            if (mLocalRequest is null)
            {
                mCompressedBuffer = null;
                mLocalRequest = BundleSettings.StartRequest(AssetBundleManager.GetLocalCachePath(info.mName), BundleSettings.MaxBundleBytes(info.mLength));
                return mMissAndroidLocalFiles.Count;
            }
            if (mLocalRequest.error is { } error)
            {
                DebugUtils.LogError("www error:" + error);
                mLocalRequest.Dispose();
                mLocalRequest = null;
                mWritingFile = false;
                if (++mReadFailures >= AssetBundleManager.MAX_READ_TRIES)
                    mLastError = "could not read " + AssetBundleManager.GetLocalCachePath(info.mName) + " in " + AssetBundleManager.MAX_READ_TRIES + " tries: " + error;
                return mLastError.Length > 0 ? -1 : mMissAndroidLocalFiles.Count;
            }
            if (!mLocalRequest.isDone) return mMissAndroidLocalFiles.Count;
            try
            {
                mCompressedBuffer = mLocalRequest.bytes;
                mCompressedPath = AssetBundleManager.GetCachePath(info.mName);
                // the request is dropped here, on the main thread, once its bytes are held
                mLocalRequest.Dispose();
                mLocalRequest = null;
                mReadFailures = 0;
                mWritingFile = true;
                new Thread(WriteFile) { IsBackground = true, Name = "bundle copy" }.Start();
            }
            catch (Exception e)
            {
                mWritingFile = false;
                DebugUtils.LogError(e.Message);
            }
            return mMissAndroidLocalFiles.Count;
        }
    }

    public void InitDeconmpressAndroidFile()
    {
        lock (mLock) mFinishedAndroidFile = 0;
    }

    public int GetFinishedDeconmpressAndroidFile()
    {
        lock (mLock) return mFinishedAndroidFile;
    }

    public int GetUnfinishedDeconmpressAndroidFile()
    {
        lock (mLock) return mMissAndroidLocalFiles.Count;
    }

    public string GetLastError()
    {
        lock (mLock) return mLastError;
    }

    /// <summary>The copy worker: writes the held bytes to the cache, rewriting a bounded number of times while the size is wrong.</summary>
    public void WriteFile()
    {
        byte[]? buffer;
        string target;
        lock (mLock)
        {
            mLastError = "";
            buffer = mCompressedBuffer;
            target = mCompressedPath;
        }
        try
        {
            if (buffer is null) throw new InvalidDataException("no bytes were read for " + target);
            bool written = false;
            for (int i = 0; i < AssetBundleManager.MAX_WRITE_TRIES && !written; i++)
            {
                if (File.Exists(target)) File.Delete(target);
                WriteCopy(target, buffer);
                if (!File.Exists(target)) continue;
                if (new FileInfo(target).Length != buffer.Length)
                {
                    DebugUtils.Log("Size Different! Delete!");
                    File.Delete(target);
                    continue;
                }
                written = true;
            }
            if (!written) throw new IOException("the copy " + target + " did not come out whole in " + AssetBundleManager.MAX_WRITE_TRIES + " writes");
            lock (mLock)
            {
                var info = AssetBundleConfig.Instance.GetBundleFileInfo(mMissAndroidBundles[0]);
                if (info is not null) info.mLocal = false;
                DebugUtils.Log("Android copy: " + target + " finish!");
                mMissAndroidLocalFiles.RemoveAt(0);
                mMissAndroidBundles.RemoveAt(0);
                mFinishedAndroidFile++;
            }
        }
        catch (Exception e)
        {
            lock (mLock) mLastError = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
        }
        finally
        {
            lock (mLock) mWritingFile = false;
        }
    }

    /// <summary>Whether the copy worker is writing; for tests that wait for it.</summary>
    internal bool IsWritingFile
    {
        get { lock (mLock) return mWritingFile; }
    }

    /// <summary>Waits for the package read under way, if any; for tests.</summary>
    internal bool WaitForCopyRead(TimeSpan timeout)
    {
        IWebRequest? r;
        lock (mLock) r = mLocalRequest;
        return r?.Wait(timeout) ?? true;
    }

    /// <summary>Drops the package read under way; the manager's reset for tests calls it before the manager goes.</summary>
    internal void DropRequest()
    {
        lock (mLock)
        {
            mLocalRequest?.Dispose();
            mLocalRequest = null;
        }
    }
}
