/*
 * Works through the bundles missing on disk, one package at a time, and shows a tip at each step.
 * A scan fills mMissRemoteFiles, ReadyToDownload fixes the total, and UpdateDownload then handles
 * the entry at index 0 on each frame until the list is empty. It only reads the state of
 * DownloadManager, whose own Update must also run each frame for that state to move on. The
 * outcome stays in HasError and DiskFull until the next CheckRemoteFiles clears them.
 */
using System.Globalization;

namespace Quiver;

// the download run: which bundles are missing, and one package at a time through DownloadManager
public sealed partial class AssetBundleManager
{
    /// <summary>
    /// These are row numbers for TextManager.GetText, not the messages themselves.
    /// </summary>
    public const int TEXT_DOWNLOADING = 93;
    public const int TEXT_STARTING = 94;
    public const int TEXT_UNPACKING = 95;
    public const int TEXT_FAILED = 96;
    public const int TEXT_DONE = 97;
    public const int TEXT_WAIT = 104;

    public int TotalDownload => mTotalDownload;
    public bool HasError => mHasError;
    public bool DiskFull => mDiskFull;

    /// <summary>The last progress tip, whether or not the login state was there to show it.</summary>
    internal string? LastTip { get; private set; }

    /// <summary>Lists every missing, non-local bundle that must be there before play; the count.</summary>
    public int CheckRemoteFiles()
    {
        // The flags and the list belong to one scan. The loop below adds without a duplicate
        // check, so an uncleared list would hold bundles twice.
        mHasError = false;
        mDiskFull = false;
        mMissRemoteFiles.Clear();
        var config = AssetBundleConfig.Instance;
        foreach (var (name, info) in config.GetAssetBundleTable())
            if (!config.IsBundleExist(name) && !info.mLocal && info.mNeed) mMissRemoteFiles.Add(info);
        return mMissRemoteFiles.Count;
    }

    /// <summary>False when a bundle marked for update is missing and may not wait for play.</summary>
    public bool CheckUpdateFilesOk()
    {
        var config = AssetBundleConfig.Instance;
        // Unlike CheckRemoteFiles, this looks at neither mLocal nor mNeed, and it leaves the
        // missing list alone.
        foreach (var (name, info) in config.GetAssetBundleTable())
            if (!config.IsBundleExist(name) && info.mUpdate && !info.mDownloadInGame) return false;
        return true;
    }

    /// <summary>
    /// Contains compares references here, as AssetInfo defines no equality of its own. Add entries
    /// before ReadyToDownload, which takes the total from the list's count.
    /// </summary>
    public void AddMissRemoteFile(AssetBundleConfig.AssetInfo _info)
    {
        if (!mMissRemoteFiles.Contains(_info)) mMissRemoteFiles.Add(_info);
    }

    public int GetMissingCount() => mMissRemoteFiles.Count;

    /// <summary>
    /// True starts a run by freezing the total; with an empty list that is 0, and the next
    /// UpdateDownload sets it back to -1. False only stops the following: a package already started
    /// stays with DownloadManager.
    /// </summary>
    public void ReadyToDownload(bool _ready) => mTotalDownload = _ready ? mMissRemoteFiles.Count : -1;

    /// <summary>The environment word, "android", the player's version text and the file, joined by "/".</summary>
    public string GetRemoteFileUrl(string fileName) =>
        GetEnvriomentString(Constants.NETWORK_ENV) + "/" + GetPlatformString() + "/" + AccountManager.instance.GetVersionString() + "/" + fileName;

    public static string GetEnvriomentString(Constants.EEnviroment _env) => _env switch
    {
        Constants.EEnviroment.eDist => "dist",
        Constants.EEnviroment.eRelease => "release",
        _ => "dev",
    };

    public static string GetPlatformString() => "android";

    /// <summary>Once per frame while a run is wanted: starts, follows and ends one package download at a time.</summary>
    public void UpdateDownload()
    {
        if (mTotalDownload == -1) return;
        if (mMissRemoteFiles.Count == 0)
        {
            mTotalDownload = -1;
            return;
        }
        var dm = DownloadManager.instance;
        // The 1-based position of the current entry: with a total of 5 and 5 left it is 5 + 1 - 5
        // = 1, and with 3 left it is 3.
        int done = mTotalDownload + 1 - mMissRemoteFiles.Count;
        var info = mMissRemoteFiles[0];
        if (!mIsDownloading)
        {
            // StartDownload ignores a call unless the state is idle, so starting now would make
            // this run follow somebody else's download.
            if (dm.state != DownloadManager.EState.eDownload_Idel)
            {
                ShowTips(Text(TEXT_WAIT));
                return;
            }
            // The file may have arrived since the scan. Skipping it uses up this frame, and the
            // next one looks at the new head of the list.
            if (AssetBundleConfig.BundleFileExists(GetCachePath(info.mName)))
            {
                mMissRemoteFiles.RemoveAt(0);
                return;
            }
            // The package is requested under its digest but saved under the bundle's name; the
            // digest is passed again for the check after unpacking.
            dm.StartDownload(GetRemoteFileUrl(info.mMd5), GetCachePath(""), info.mName, info.mMd5, info.mLength);
            ShowTips(Progress(done) + Text(TEXT_STARTING));
            // Set even if StartDownload refused the name or digest: the state is then already
            // eDownload_Error, and the next frame cleans up through that case.
            mIsDownloading = true;
            return;
        }
        switch (dm.state)
        {
            case DownloadManager.EState.eDownload_Processing:
                // Progress times size in KB, with the fraction cut off: 0.5 of 301 KB shows as
                // 150KB.
                ShowTips(Progress(done) + ((int)(dm.GetProgress() * info.mLength)).ToString(CultureInfo.InvariantCulture) + "KB");
                break;
            case DownloadManager.EState.eDownload_Decompressing:
                ShowTips(Progress(done) + Text(TEXT_UNPACKING));
                break;
            // A failed bundle is dropped and the run goes on with the next; mHasError remembers
            // the failure. FinishDownload brings the state back to idle, without which no further
            // download could start.
            case DownloadManager.EState.eDownload_Error:
                ShowTips(Progress(done) + Text(TEXT_FAILED));
                mMissRemoteFiles.RemoveAt(0);
                dm.FinishDownload();
                mHasError = true;
                mIsDownloading = false;
                break;
            case DownloadManager.EState.eDownload_Finish:
                ShowTips(Progress(done) + Text(TEXT_DONE));
                mMissRemoteFiles.RemoveAt(0);
                dm.FinishDownload();
                mIsDownloading = false;
                break;
            // The remaining packages would need space too, so the whole list is dropped and the
            // next frame ends the run.
            case DownloadManager.EState.eDownload_DiskFull:
                mMissRemoteFiles.Clear();
                dm.FinishDownload();
                mIsDownloading = false;
                mHasError = true;
                mDiskFull = true;
                break;
        }
    }

    private string Progress(int done) =>
        Text(TEXT_DOWNLOADING) + ":" + done.ToString(CultureInfo.InvariantCulture) + "/" + mTotalDownload.ToString(CultureInfo.InvariantCulture) + " ";

    private static string Text(int row) => TextManager.Instance.GetText(row);

    private void ShowTips(string tip)
    {
        LastTip = tip;
        if (Gameloop.instance is { } loop && loop.state == "StateLogin" && loop.gameState is StateLogin login) login.ShowTips(tip);
    }
}
