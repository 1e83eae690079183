namespace Quiver;

// copies the bundles shipped inside the app package into the download cache, one file at a time on a worker
public sealed partial class AssetBundleManager
{
    /// <summary>Reads of a package file tried before the copier stops with the error.</summary>
    public const int MAX_READ_TRIES = 3;

    /// <summary>Writes of one copy tried while the written file is missing or of the wrong size.</summary>
    public const int MAX_WRITE_TRIES = 3;

    private static readonly object sCopierLock = new();
    private static readonly List<AssetBundleConfig.AssetInfo> mMissAndroidLocalFiles = new();
    private static readonly List<string> mMissAndroidBundles = new();
    private static IWebRequest? mLocalRequest;
    private static byte[]? mCompressedBuffer;
    private static string mCompressedPath = "";
    private static bool mWritingFile;
    private static int mFinishedAndroidFile;
    private static string mLastError = "";
    private static int sReadFailures;

    /// <summary>Writes the copy; tests swap it to make a write come out short.</summary>
    internal static Action<string, byte[]> sWriteCopy = File.WriteAllBytes;

    /// <summary>Lists the package bundles (local in the shipped catalogue) that the cache lacks; the count.</summary>
    public int CheckMissAndroidLocalFiles()
    {
        lock (sCopierLock)
        {
            mMissAndroidLocalFiles.Clear();
            mMissAndroidBundles.Clear();
            var doc = LoadFromXml();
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
        lock (sCopierLock)
        {
            if (mLastError.Length > 0) return -1;
            if (mMissAndroidLocalFiles.Count == 0) return 0;
            if (mWritingFile) return mMissAndroidLocalFiles.Count;
            var info = mMissAndroidLocalFiles[0];
            if (mLocalRequest is null)
            {
                mCompressedBuffer = null;
                mLocalRequest = BundleSettings.StartRequest(GetLocalCachePath(info.mName), BundleSettings.MaxBundleBytes(info.mLength));
                return mMissAndroidLocalFiles.Count;
            }
            if (mLocalRequest.error is { } error)
            {
                DebugUtils.LogError("www error:" + error);
                mLocalRequest.Dispose();
                mLocalRequest = null;
                mWritingFile = false;
                if (++sReadFailures >= MAX_READ_TRIES)
                    mLastError = "could not read " + GetLocalCachePath(info.mName) + " in " + MAX_READ_TRIES + " tries: " + error;
                return mLastError.Length > 0 ? -1 : mMissAndroidLocalFiles.Count;
            }
            if (!mLocalRequest.isDone) return mMissAndroidLocalFiles.Count;
            try
            {
                mCompressedBuffer = mLocalRequest.bytes;
                mCompressedPath = GetCachePath(info.mName);
                // the request is dropped here, on the main thread, once its bytes are held
                mLocalRequest.Dispose();
                mLocalRequest = null;
                sReadFailures = 0;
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
        lock (sCopierLock) mFinishedAndroidFile = 0;
    }

    public int GetFinishedDeconmpressAndroidFile()
    {
        lock (sCopierLock) return mFinishedAndroidFile;
    }

    public int GetUnfinishedDeconmpressAndroidFile()
    {
        lock (sCopierLock) return mMissAndroidLocalFiles.Count;
    }

    public string GetLastError()
    {
        lock (sCopierLock) return mLastError;
    }

    /// <summary>The copy worker: writes the held bytes to the cache, rewriting a bounded number of times while the size is wrong.</summary>
    public static void WriteFile()
    {
        byte[]? buffer;
        string target;
        lock (sCopierLock)
        {
            mLastError = "";
            buffer = mCompressedBuffer;
            target = mCompressedPath;
        }
        try
        {
            if (buffer is null) throw new InvalidDataException("no bytes were read for " + target);
            bool written = false;
            for (int i = 0; i < MAX_WRITE_TRIES && !written; i++)
            {
                if (File.Exists(target)) File.Delete(target);
                sWriteCopy(target, buffer);
                if (!File.Exists(target)) continue;
                if (new FileInfo(target).Length != buffer.Length)
                {
                    DebugUtils.Log("Size Different! Delete!");
                    File.Delete(target);
                    continue;
                }
                written = true;
            }
            if (!written) throw new IOException("the copy " + target + " did not come out whole in " + MAX_WRITE_TRIES + " writes");
            lock (sCopierLock)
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
            lock (sCopierLock) mLastError = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
        }
        finally
        {
            lock (sCopierLock) mWritingFile = false;
        }
    }

    /// <summary>Whether the copy worker is writing; for tests that wait for it.</summary>
    internal static bool IsWritingFile
    {
        get { lock (sCopierLock) return mWritingFile; }
    }

    /// <summary>Waits for the package read under way, if any; for tests.</summary>
    internal static bool WaitForCopyRead(TimeSpan timeout)
    {
        IWebRequest? r;
        lock (sCopierLock) r = mLocalRequest;
        return r?.Wait(timeout) ?? true;
    }

    private static void ResetCopierForTests()
    {
        lock (sCopierLock)
        {
            mMissAndroidLocalFiles.Clear();
            mMissAndroidBundles.Clear();
            mLocalRequest?.Dispose();
            mLocalRequest = null;
            mCompressedBuffer = null;
            mCompressedPath = "";
            mFinishedAndroidFile = 0;
            mLastError = "";
            sReadFailures = 0;
            sWriteCopy = File.WriteAllBytes;
        }
    }
}
