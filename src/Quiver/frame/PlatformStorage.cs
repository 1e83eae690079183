namespace Quiver;

/// <summary>The engine's folders and device identifier, as the host platform reports them.</summary>
public interface IPlatformStorage
{
    /// <summary>The folder the platform keeps per-user app data in.</summary>
    string persistentDataPath { get; }

    /// <summary>The app's data folder; the desktop save folder is its "/Saves" subfolder.</summary>
    string dataPath { get; }

    /// <summary>The platform's own device identifier, or null when it has none (the desktop).</summary>
    string? deviceUniqueIdentifier { get; }
}

/// <summary>What the Android Java bridge gives about the current activity. Any answer may be missing.</summary>
public interface IAndroidBridge
{
    string? GetFilesDir();
    string? GetExternalStorageDirectory();
    string? GetPackageName();
}

/// <summary>The folder operations the save-folder probe needs.</summary>
public interface IFolderSystem
{
    bool Exists(string path);
    void Create(string path);
}

public sealed class RealFolderSystem : IFolderSystem
{
    public static readonly RealFolderSystem Instance = new();
    public bool Exists(string path) => Directory.Exists(path);
    public void Create(string path) => Directory.CreateDirectory(path);
}

/// <summary>
/// Desktop folders: "$XDG_DATA_HOME/Quiver", or "~/.local/share/Quiver" when that is unset or not
/// absolute. Both the data and the persistent folder are this one per-user, writable place.
/// </summary>
public sealed class DesktopStorage : IPlatformStorage
{
    public const string APP_FOLDER = "Quiver";

    public DesktopStorage() : this(Environment.GetEnvironmentVariable) { }

    public DesktopStorage(Func<string, string?> env)
    {
        string? xdg = env("XDG_DATA_HOME");
        string root;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) root = xdg;
        else
        {
            string? home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = Path.Combine(home, ".local", "share");
        }
        dataPath = Path.Combine(root, APP_FOLDER);
    }

    public string dataPath { get; }
    public string persistentDataPath => dataPath;
    public string? deviceUniqueIdentifier => null;
}

/// <summary>Fixed folders, for tests and tools.</summary>
public sealed class FixedStorage : IPlatformStorage
{
    public FixedStorage(string dataPath, string? persistentDataPath = null, string? deviceId = null)
    {
        this.dataPath = dataPath;
        this.persistentDataPath = persistentDataPath ?? dataPath;
        deviceUniqueIdentifier = deviceId;
    }

    public string dataPath { get; }
    public string persistentDataPath { get; }
    public string? deviceUniqueIdentifier { get; }
}
