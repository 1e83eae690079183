/*
 * Checks where saves go on each platform and how the device id is made and kept. PlatformUtils is
 * static and remembers its results, so each test first sets the platform and the storage, folder
 * system, Android bridge or id source it needs, and then asks for a path or an id. The constructor
 * resets those remembered results and Dispose restores the replaced parts. Android and iPhone
 * paths are tested on a folder tree in memory, desktop ones on real temporary folders.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class PlatformUtilsTests : FrameTest
{
    /// <summary>
    /// Read before the base constructor starts the test's own engine state, because field
    /// initialisers run first.
    /// </summary>
    private readonly RuntimePlatform mOldPlatform = Application.platform;

    public PlatformUtilsTests() => PlatformUtils.ResetForTests();

    public override void Dispose()
    {
        Application.platform = mOldPlatform;
        PlatformUtils.storage = new FixedStorage(TestSetup.SaveRoot);
        PlatformUtils.android = null;
        PlatformUtils.folders = RealFolderSystem.Instance;
        // Sixteen random bytes give an id of 32 hex digits.
        PlatformUtils.newDeviceIdBytes = static () => System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
        PlatformUtils.ResetForTests();
        base.Dispose();
    }

    /// <summary>A folder tree in memory that records what the probe asks.</summary>
    private sealed class FakeFolders : IFolderSystem
    {
        public readonly HashSet<string> Present = new();
        public readonly HashSet<string> Refuse = new();
        public readonly List<string> Asked = new();
        /// <summary>
        /// Records misses as well as hits, so Asked shows the full order of the search; Create is
        /// not recorded.
        /// </summary>
        public bool Exists(string path) { Asked.Add(path); return Present.Contains(path); }
        /// <summary>
        /// A refused folder fails silently, so the caller can notice only by asking Exists again.
        /// </summary>
        public void Create(string path) { if (!Refuse.Contains(path)) Present.Add(path); }
    }

    private sealed class FakeAndroid : IAndroidBridge
    {
        /// <summary>
        /// External is null unless a test sets it, which stands for a device without external
        /// storage.
        /// </summary>
        public string? Files = "/data/user/0/quiver/files", External, Package = "com.quiver";
        public string? GetFilesDir() => Files;
        public string? GetExternalStorageDirectory() => External;
        public string? GetPackageName() => Package;
    }

    /// <summary>
    /// XDG_DATA_HOME counts only if it is an absolute path; unset, empty or relative values fall
    /// back to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/u", "/xdg/Quiver")]
    [InlineData(null, "/home/u", "/home/u/.local/share/Quiver")]
    [InlineData("", "/home/u", "/home/u/.local/share/Quiver")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/Quiver")]
    public void DesktopDataFolderIsPerUser(string? xdg, string home, string expected)
    {
        var s = new DesktopStorage(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        // Separators are unified so the expected paths also hold where Path.Combine writes
        // backslashes.
        Assert.Equal(expected, s.dataPath.Replace('\\', '/'));
        Assert.Equal(s.dataPath, s.persistentDataPath);
    }

    [Fact]
    public void DesktopSaveFolderIsCreatedOnceAndKept()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        string root = NewTempDir();
        PlatformUtils.storage = new FixedStorage(root);
        string path = PlatformUtils.SAVE_PATH;
        Assert.Equal(root + "/Saves", path);
        Assert.True(Directory.Exists(path));

        // The path was fixed by the first read, so a later change of storage does not move the
        // saves.
        PlatformUtils.storage = new FixedStorage(NewTempDir());
        Assert.Equal(path, PlatformUtils.SAVE_PATH);
        Assert.Null(PlatformUtils.GetAndroidPath());
        Assert.DoesNotContain(Lines, l => l.line.StartsWith("[QUIVR]Android Path Try", StringComparison.Ordinal));
    }

    [Fact]
    public void DesktopCreationErrorIsLoggedNotThrown()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        string root = NewTempDir();
        // A plain file stands where the parent folder should be, so creating Saves below it must
        // fail. The path is still returned, and the failure shows only in the log.
        File.WriteAllText(Path.Combine(root, "blocked"), "");
        PlatformUtils.storage = new FixedStorage(Path.Combine(root, "blocked"));
        Assert.Equal(Path.Combine(root, "blocked") + "/Saves", PlatformUtils.SAVE_PATH);
        var error = Assert.Single(Lines);
        Assert.Equal(EngineLogLevel.Error, error.level);
        Assert.StartsWith("[QUIVR_ERROR]Save folder not created: " + Path.Combine(root, "blocked") + "/Saves: ", error.line);
    }

    [Fact]
    public void IPhoneUsesThePersistentFolderAsIs()
    {
        Application.platform = RuntimePlatform.IPhonePlayer;
        var folders = new FakeFolders();
        PlatformUtils.folders = folders;
        PlatformUtils.storage = new FixedStorage("/app/data", "/app/Documents");
        // The folder is used without a Saves subfolder and nothing is created.
        Assert.Equal("/app/Documents", PlatformUtils.SAVE_PATH);
        Assert.Null(PlatformUtils.GetAndroidPath());
        Assert.Empty(folders.Present);
        // The line ends at the colon because there is no Android path to print.
        Assert.Equal(new[] { "[QUIVR]Android Save Path :" }, Texts());
    }

    [Fact]
    public void AndroidWithAWorkingPersistentFolderLooksAtNoCandidate()
    {
        Application.platform = RuntimePlatform.Android;
        var folders = new FakeFolders();
        folders.Present.Add("/p");
        PlatformUtils.folders = folders;
        PlatformUtils.android = new FakeAndroid { External = "/ext" };
        PlatformUtils.storage = new FixedStorage("/data", "/p");

        Assert.Equal("/p/Saves", PlatformUtils.SAVE_PATH);
        // The base is found, Saves is missing and gets created, and the second question about
        // Saves confirms that it worked.
        Assert.Equal(new[] { "/p", "/p/Saves", "/p/Saves" }, folders.Asked);
        Assert.Equal(new[]
        {
            "[QUIVR]TOVNAR: INTERNAL PATH : /data/user/0/quiver/files",
            "[QUIVR]TOVNAR: EXTERNAL PATH : /ext",
            "[QUIVR]Android Path Try: SUC! :/p/Saves",
        }, Texts());

        Lines.Clear();
        // The Android path is the save path without Saves. The first call logs it; the second
        // answers from the kept value and logs nothing.
        Assert.Equal("/p", PlatformUtils.GetAndroidPath());
        Assert.Equal("[QUIVR]Android Save Path :/p", Texts()[^1]);
        Lines.Clear();
        Assert.Equal("/p", PlatformUtils.GetAndroidPath());
        Assert.Empty(Lines);
    }

    [Fact]
    public void AndroidTriesExternalStorageBeforeTheFixedRootsThenInternal()
    {
        Application.platform = RuntimePlatform.Android;
        var folders = new FakeFolders();
        folders.Present.Add("/ext/Android/data/com.quiver");
        folders.Present.Add("/mnt/sdcard/Android/data/com.quiver");
        // The external folder exists but its Saves cannot be created, so an existing base alone is
        // not enough and the search goes on.
        folders.Refuse.Add("/ext/Android/data/com.quiver/Saves");
        PlatformUtils.folders = folders;
        PlatformUtils.android = new FakeAndroid { External = "/ext" };
        PlatformUtils.storage = new FixedStorage("/data", "/missing");

        Assert.Equal("/mnt/sdcard/Android/data/com.quiver/Saves", PlatformUtils.SAVE_PATH);
        // Dropping the questions about Saves leaves the order of the bases. The search stops at
        // /mnt/sdcard, the first base where Saves could be made.
        var bases = folders.Asked.Where(p => !p.EndsWith("/Saves", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "/missing", "/ext/Android/data/com.quiver", "/storage/sdcard1/Android/data/com.quiver",
            "/storage/sdcard2/Android/data/com.quiver", "/storage/sdcard0/Android/data/com.quiver",
            "/mnt/sdcard/Android/data/com.quiver",
        }, bases);
        Assert.Contains("[QUIVR]Android Path Try: FAIL! :/ext/Android/data/com.quiver/Saves", Texts());
        Assert.Equal("/mnt/sdcard/Android/data/com.quiver", PlatformUtils.GetAndroidPath());
    }

    [Fact]
    public void AndroidFallsBackToInternalThenToThePersistentFolderUntested()
    {
        Application.platform = RuntimePlatform.Android;
        var folders = new FakeFolders();
        folders.Present.Add("/data/user/0/quiver/files");
        PlatformUtils.folders = folders;
        PlatformUtils.android = new FakeAndroid();
        PlatformUtils.storage = new FixedStorage("/data", "/p");
        // GetPath searches again on each call, so the emptied folder tree below changes its answer
        // without a reset. Here /p is absent and there is no external storage, which leaves the
        // internal folder.
        Assert.Equal("/data/user/0/quiver/files/Saves", PlatformUtils.GetPath());

        folders.Present.Clear();
        // With no usable candidate the persistent folder is returned unchecked, and nothing is
        // created for it.
        Assert.Equal("/p/Saves", PlatformUtils.GetPath());
        Assert.Equal("/p", PlatformUtils.GetAndroidPath());
        Assert.Empty(folders.Present);
    }

    [Fact]
    public void DesktopDeviceIdIsMadeOnceAndKeptInTheSaveFolder()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        string root = NewTempDir();
        PlatformUtils.storage = new FixedStorage(root);
        int made = 0;
        // The counter rises before the bytes are made, so the first id runs from 16 (hex 10) to 1f
        // and the second from 32 (hex 20) to 2f.
        PlatformUtils.newDeviceIdBytes = () => { made++; return Enumerable.Range(made * 16, 16).Select(i => (byte)i).ToArray(); };

        string id = PlatformUtils.GetUniqueIdentifier();
        Assert.Equal("101112131415161718191a1b1c1d1e1f", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(root, "Saves", PlatformUtils.DEVICE_ID_FILE)));
        Assert.Equal(KX_Utils.GetMd5Hash(id), PlatformUtils.GetAccountId());

        // The reset forgets the id in memory but leaves the file, so the same id comes back and
        // the source is not asked again.
        PlatformUtils.ResetForTests(); // a later run
        Assert.Equal(id, PlatformUtils.GetUniqueIdentifier());
        Assert.Equal(1, made);

        // Text that is not a valid id is replaced by a newly made one, with a warning in the log.
        File.WriteAllText(Path.Combine(root, "Saves", PlatformUtils.DEVICE_ID_FILE), "garbage");
        PlatformUtils.ResetForTests();
        Assert.Equal("202122232425262728292a2b2c2d2e2f", PlatformUtils.GetUniqueIdentifier());
        Assert.Contains(Lines, l => l.level == EngineLogLevel.Warning && l.line.StartsWith("[QUIVR_WARNING]Device id file is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void PhonesUseThePlatformsOwnDeviceId()
    {
        Application.platform = RuntimePlatform.IPhonePlayer;
        PlatformUtils.storage = new FixedStorage(NewTempDir(), deviceId: "ABC-123");
        Assert.Equal("ABC-123", PlatformUtils.GetUniqueIdentifier());
        Assert.Equal(0, PlatformUtils.GetPlatformType());
        // The platform is still the iPhone here, so the name follows from the argument and not
        // from the running device.
        Assert.Equal("android", PlatformUtils.GetDeviceNameByDeviceType(3));
    }
}
