namespace Quiver;

// the copier's interface on the manager; the job itself is BundleCopier's
public sealed partial class AssetBundleManager
{
    /// <summary>Reads of a package file tried before the copier stops with the error.</summary>
    public const int MAX_READ_TRIES = 3;

    /// <summary>Writes of one copy tried while the written file is missing or of the wrong size.</summary>
    public const int MAX_WRITE_TRIES = 3;

    private readonly BundleCopier mCopier = new();

    /// <summary>Lists the package bundles (local in the shipped catalogue) that the cache lacks; the count.</summary>
    public int CheckMissAndroidLocalFiles() => mCopier.CheckMissAndroidLocalFiles();

    /// <summary>Once per frame: 0 when nothing is left, -1 once a copy failed for good, else the number left.</summary>
    public int UpdateDecompressAndroidLocalFile() => mCopier.UpdateDecompressAndroidLocalFile();

    public void InitDeconmpressAndroidFile() => mCopier.InitDeconmpressAndroidFile();

    public int GetFinishedDeconmpressAndroidFile() => mCopier.GetFinishedDeconmpressAndroidFile();

    public int GetUnfinishedDeconmpressAndroidFile() => mCopier.GetUnfinishedDeconmpressAndroidFile();

    public string GetLastError() => mCopier.GetLastError();

    /// <summary>The copy worker's body: writes the held bytes to the cache, rewriting a bounded number of times while the size is wrong.</summary>
    public static void WriteFile() => instance.mCopier.WriteFile();

    /// <summary>Writes the copy; tests swap it to make a write come out short.</summary>
    internal static Action<string, byte[]> sWriteCopy
    {
        get => instance.mCopier.WriteCopy;
        set => instance.mCopier.WriteCopy = value;
    }

    /// <summary>Whether the copy worker is writing; for tests that wait for it.</summary>
    internal static bool IsWritingFile => instance.mCopier.IsWritingFile;

    /// <summary>Waits for the package read under way, if any; for tests.</summary>
    internal static bool WaitForCopyRead(TimeSpan timeout) => instance.mCopier.WaitForCopyRead(timeout);
}
