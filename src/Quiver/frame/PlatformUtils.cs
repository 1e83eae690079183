using System.Security.Cryptography;
using Quiver.Platform;

namespace Quiver;

/// <summary>Finds the save folder (once per process) and answers questions about the device.</summary>
public static class PlatformUtils
{
    public const string SAVES = "/Saves";
    public const string DEVICE_ID_FILE = "device.id";

    public static readonly string[] customSDcardPath =
    {
        "/storage/sdcard1", "/storage/sdcard2", "/storage/sdcard0", "/mnt/sdcard", "/mnt/sdcard2", "/sdcard",
    };

    // the current game's folders and what was found in them (GameRoot)
    private sealed class Found
    {
        public IPlatformStorage? storage;
        public IAndroidBridge? android;
        public IFolderSystem folders = RealFolderSystem.Instance;
        public Func<byte[]> newDeviceIdBytes = static () => RandomNumberGenerator.GetBytes(16);
        public string? savePath, androidPath, deviceId;
        public bool androidPathInited;
    }

    private static Found Game => GameRoot.Current.Own<Found>();

    private static string? sSavePath { get => Game.savePath; set => Game.savePath = value; }
    private static bool mAndroidPathInied { get => Game.androidPathInited; set => Game.androidPathInited = value; }
    private static string? mAndroidPath { get => Game.androidPath; set => Game.androidPath = value; }
    private static string? sDeviceId { get => Game.deviceId; set => Game.deviceId = value; }

    /// <summary>The folders every game starts with: the desktop ones unless the process sets others (a test run's scratch folder).</summary>
    public static IPlatformStorage defaultStorage { get; set; } = new DesktopStorage();

    /// <summary>The current game's folders; <see cref="defaultStorage"/> unless a host or a test sets others.</summary>
    public static IPlatformStorage storage { get => Game.storage ?? defaultStorage; set => Game.storage = value; }

    /// <summary>The Android Java bridge; only read on Android.</summary>
    public static IAndroidBridge? android { get => Game.android; set => Game.android = value; }

    public static IFolderSystem folders { get => Game.folders; set => Game.folders = value; }

    /// <summary>Makes the random bytes of a new desktop device id.</summary>
    public static Func<byte[]> newDeviceIdBytes { get => Game.newDeviceIdBytes; set => Game.newDeviceIdBytes = value; }

    public static string SAVE_PATH => sSavePath ??= GetPath();

    /// <summary>Probes for a save folder; every call probes again.</summary>
    public static string GetPath()
    {
        switch (Application.platform)
        {
            case RuntimePlatform.IPhonePlayer:
                return storage.persistentDataPath;
            case RuntimePlatform.Android:
                return GetAndroidSavePath();
            default:
                string s = storage.dataPath + SAVES;
                if (!string.IsNullOrEmpty(s) && !folders.Exists(s))
                {
                    try { folders.Create(s); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        DebugUtils.LogError("Save folder not created: " + s + ": " + e.Message);
                    }
                }
                return s;
        }
    }

    private static string GetAndroidSavePath()
    {
        string p = storage.persistentDataPath;
        string? internalPath = android?.GetFilesDir();
        DebugUtils.Log("TOVNAR: INTERNAL PATH : " + internalPath);
        string? external = android?.GetExternalStorageDirectory();
        DebugUtils.Log("TOVNAR: EXTERNAL PATH : " + external);
        string? package = android?.GetPackageName();

        if (TryBase(p, out var found)) return found;
        if (!string.IsNullOrEmpty(external) && TryBase(external + "/Android/data/" + package, out found)) return found;
        foreach (var root in customSDcardPath)
            if (TryBase(root + "/Android/data/" + package, out found)) return found;
        if (TryBase(internalPath, out found)) return found;

        mAndroidPath = p;
        return p + SAVES;
    }

    /// <summary>A base folder that exists and has, or can be given, a "/Saves" subfolder.</summary>
    private static bool TryBase(string? basePath, out string savePath)
    {
        savePath = "";
        if (string.IsNullOrEmpty(basePath) || !folders.Exists(basePath)) return false;
        string s = basePath + SAVES;
        if (!folders.Exists(s) && !TryCreatePath(s)) return false;
        mAndroidPath = basePath;
        savePath = s;
        return true;
    }

    /// <summary>On Android the chosen base folder (the save folder without "/Saves"); null elsewhere.</summary>
    public static string? GetAndroidPath()
    {
        if (!mAndroidPathInied)
        {
            GetPath();
            mAndroidPathInied = true;
            DebugUtils.Log("Android Save Path :" + mAndroidPath);
        }
        return mAndroidPath;
    }

    /// <summary>Creates the folder and any missing parents; true when it exists afterwards.</summary>
    public static bool TryCreatePath(string path)
    {
        try
        {
            folders.Create(path);
            bool ok = folders.Exists(path);
            DebugUtils.Log("Android Path Try: " + (ok ? "SUC" : "FAIL") + "! :" + path);
            return ok;
        }
        catch (Exception e)
        {
            DebugUtils.Log(e.Message);
            return false;
        }
    }

    /// <summary>
    /// The device's identifier: the platform's own on phones; on the desktop a random id made on the first
    /// run and kept in the save folder.
    /// </summary>
    public static string GetUniqueIdentifier()
    {
        if (sDeviceId is not null) return sDeviceId;
        string? own = Application.isMobilePlatform ? storage.deviceUniqueIdentifier : null;
        sDeviceId = !string.IsNullOrEmpty(own) ? own : DeviceIdFile.LoadOrCreate(SAVE_PATH + "/" + DEVICE_ID_FILE, newDeviceIdBytes);
        return sDeviceId;
    }

    public static string GetAccountId() => KX_Utils.GetMd5Hash(GetUniqueIdentifier());

    public static int GetPlatformType() => 0;

    public static string GetDeviceNameByDeviceType(int dtype) => "android";

    /// <summary>Forgets the probed folders and the device id, so the next use works them out again.</summary>
    internal static void ResetForTests()
    {
        sSavePath = null;
        mAndroidPathInied = false;
        mAndroidPath = null;
        sDeviceId = null;
    }
}
