using System.Buffers.Binary;
using System.Globalization;

namespace Quiver;

/// <summary>
/// Fetches one package at a time, unpacks it (an LZMA single-stream container around one bundle file) on a
/// worker thread under the bundle's digest, checks the MD5 and moves it to the bundle's name.
/// </summary>
public sealed class DownloadManager
{
    public enum EState
    {
        eDownload_Idel = 0,
        eDownload_Processing = 1,
        eDownload_Decompressing = 2,
        eDownload_DecompressingOK = 3,
        eDownload_Finish = 4,
        eDownload_Error = 5,
        eDownload_DiskFull = 6,
    }

    // the current game's (GameRoot), so two games in one process never share it

    private static DownloadManager? s_pInstance { get => GameRoot.Current.Get<DownloadManager>(); set => GameRoot.Current.Set(value); }
    public static DownloadManager instance => s_pInstance ??= new DownloadManager();

    private int mState = (int)EState.eDownload_Idel;
    private IWebRequest? mRequest;
    private Thread? mWorker;

    // the download under way: set on the main thread before the worker starts, read by the worker alone while it runs
    private string mOutputPath = "";
    private string mFileName = "";
    private string mCheckMd5 = "";
    private byte[]? mCompressedBuffer;
    private long sMaxBundleBytes;
    private float sSizeKB;
    private Func<string, Stream> mCreateTarget = CreateFile;

    private static FileStream CreateFile(string path) => new(path, FileMode.Create, FileAccess.Write);

    /// <summary>Opens the unpacked file; tests swap it to reach a full disk.</summary>
    internal static Func<string, Stream> sCreateTarget
    {
        get => instance.mCreateTarget;
        set => instance.mCreateTarget = value;
    }

    private DownloadManager() { }

    /// <summary>The worker's result is published with release ordering and read with acquire ordering.</summary>
    public EState state
    {
        get => (EState)Volatile.Read(ref mState);
        set => Volatile.Write(ref mState, (int)value);
    }

    /// <summary>
    /// Starts fetching <see cref="BundleSettings.ServerAddress"/> + <paramref name="_url"/>. The size (KB) caps the
    /// package and the unpacked bundle. A file name that is not a plain file name or a digest that is not 32
    /// lower-case hex digits is refused: the download ends in <see cref="EState.eDownload_Error"/> at once.
    /// </summary>
    public void StartDownload(string _url, string _outputPath, string _fileName, string _md5, float _size)
    {
        if (state != EState.eDownload_Idel)
        {
            DebugUtils.LogError("A download was started while another is under way; it is ignored: " + _fileName);
            return;
        }
        mOutputPath = _outputPath.EndsWith('/') ? _outputPath : _outputPath + "/";
        mFileName = _fileName;
        mCheckMd5 = _md5;
        if (!BundleNames.IsPlainFileName(_fileName) || !BundleNames.IsDigest(_md5))
        {
            DebugUtils.LogError("Refused the download of \"" + _fileName + "\" (" + _md5 + "): the name must be a plain file name and the md5 32 lower-case hex digits");
            state = EState.eDownload_Error;
            return;
        }
        sSizeKB = _size;
        sMaxBundleBytes = BundleSettings.MaxBundleBytes(_size);
        mRequest = BundleSettings.StartRequest(BundleSettings.ServerAddress + _url, BundleSettings.MaxPackageBytes(sMaxBundleBytes));
        state = EState.eDownload_Processing;
    }

    public float GetProgress() => mRequest?.progress ?? 1f;

    /// <summary>Once per frame while a download is under way.</summary>
    public void Update()
    {
        switch (state)
        {
            case EState.eDownload_Processing:
                if (mRequest is null || mRequest.error is not null)
                {
                    if (mRequest?.error is { } err) DebugUtils.LogNetwork("download of " + mFileName + " failed: " + err);
                    state = EState.eDownload_Error;
                    return;
                }
                if (!mRequest.isDone) return;
                mCompressedBuffer = mRequest.bytes;
                // set before the worker starts, so its result is never overwritten
                state = EState.eDownload_Decompressing;
                mWorker = new Thread(Decompress) { IsBackground = true, Name = "package unpack" };
                mWorker.Start();
                return;
            case EState.eDownload_DecompressingOK:
                MoveToFinalName();
                return;
        }
    }

    private void MoveToFinalName()
    {
        string from = mOutputPath + mCheckMd5;
        string to = mOutputPath + mFileName;
        if (!File.Exists(from))
        {
            DebugUtils.LogError("The unpacked bundle " + from + " is missing");
            state = EState.eDownload_Error;
            return;
        }
        try
        {
            if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
            File.Move(from, to, overwrite: true);
            state = EState.eDownload_Finish;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtils.LogError("Could not move " + from + " to " + to + ": " + e.Message);
            state = EState.eDownload_Error;
        }
    }

    /// <summary>Drops the request (on the main thread) and returns to idle; waits for a worker still unpacking.</summary>
    public void FinishDownload()
    {
        mWorker?.Join();
        mWorker = null;
        mRequest?.Dispose();
        mRequest = null;
        mOutputPath = "";
        mFileName = "";
        mCheckMd5 = "";
        mCompressedBuffer = null;
        state = EState.eDownload_Idel;
    }

    /// <summary>
    /// The worker: unpacks under the digest's name and checks the digest. Only running out of disk space is
    /// <see cref="EState.eDownload_DiskFull"/>; damaged or short data is an error for this bundle. A file that
    /// does not match its digest is deleted and the refusal logged.
    /// </summary>
    public static void DecompressDownloadPackage() => instance.Decompress();

    private void Decompress()
    {
        string target = mOutputPath + mCheckMd5;
        EState result;
        try
        {
            if (File.Exists(target)) File.Delete(target);
            var buffer = mCompressedBuffer ?? throw new InvalidDataException("no package bytes were received");
            long stated = StatedLength(buffer);
            if (stated > sMaxBundleBytes)
            {
                // a sound package whose catalogue entry is too small: say so rather than call it damaged
                DebugUtils.LogError("The package of " + mFileName + " unpacks to " + stated + " bytes, more than the " + sMaxBundleBytes +
                                    " its catalogue size of " + sSizeKB.ToString(CultureInfo.InvariantCulture) + " KB allows");
                state = EState.eDownload_Error;
                return;
            }
            try
            {
                using var file = mCreateTarget(target);
                LZMACompress.Decode(new MemoryStream(buffer, writable: false), file, sMaxBundleBytes);
                file.Flush();
            }
            catch (Exception e) when (!IsDiskFull(e))
            {
                DebugUtils.Log("The package of " + mFileName + " is damaged: " + e.Message);
                TryDelete(target);
                state = EState.eDownload_Error;
                return;
            }
            if (!File.Exists(target)) result = EState.eDownload_Error;
            else if (KX_Utils.GetMd5Hash(new AssetBundleFormat(target).GetData()) is var digest && digest == mCheckMd5)
                result = EState.eDownload_DecompressingOK;
            else
            {
                // a file that failed its check is never left where it could pass for the bundle
                DebugUtils.LogError("Refused the package of " + mFileName + ": its contents digest to " + digest + ", not " + mCheckMd5);
                TryDelete(target);
                result = EState.eDownload_Error;
            }
        }
        catch (Exception e)
        {
            DebugUtils.Log(e.Message);
            if (IsDiskFull(e)) TryDelete(target);
            result = IsDiskFull(e) ? EState.eDownload_DiskFull : EState.eDownload_Error;
        }
        state = result;
    }

    /// <summary>The unpacked length a package's header states; -1 when the header does not read as LZMA's (damaged data).</summary>
    private static long StatedLength(byte[] package)
    {
        if (package.Length < LZMACompress.HEADER_SIZE || package[0] >= 9 * 5 * 5) return -1;
        if (BinaryPrimitives.ReadUInt32LittleEndian(package.AsSpan(1, 4)) > 1u << 30) return -1;
        return BinaryPrimitives.ReadInt64LittleEndian(package.AsSpan(5, 8));
    }

    /// <summary>ENOSPC or EDQUOT on Unix, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    internal static bool IsDiskFull(Exception e)
    {
        if (e is not IOException io) return false;
        int h = io.HResult;
        if (OperatingSystem.IsWindows()) return h == unchecked((int)0x80070070) || h == unchecked((int)0x80070027);
        return h == 28 || h == 122 || h == 69;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Waits for the fetch or the worker, whichever is under way; for tools and tests.</summary>
    internal bool WaitForWork(TimeSpan timeout)
    {
        if (state == EState.eDownload_Decompressing) return mWorker?.Join(timeout) ?? true;
        return mRequest?.Wait(timeout) ?? true;
    }

    internal static void ResetForTests()
    {
        s_pInstance?.FinishDownload();
        s_pInstance = null;
    }
}
