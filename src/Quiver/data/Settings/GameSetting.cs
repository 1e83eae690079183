namespace Quiver;

/// <summary>
/// The player's options and the only code that touches the two save files. Record texts are cached,
/// so each file is read at most once per start. Nothing here throws to the caller: unreadable files are
/// kept aside and reported, failed writes are reported and leave the previous file in place.
/// </summary>
public sealed partial class GameSetting
{
    public enum ESavingType { ePlayerData = 0, eOptions = 1, eCount = 2 }

    public static readonly string[] SaveFileNames = { "/player.bin", "/options.bin" };

    /// <summary>The fixed key of each file (a build setting, see <see cref="SaveFileKeys"/>).</summary>
    internal static string[] KeyForFile => SaveFileKeys.Keys;

    public sealed class OptionData
    {
        public bool enableMusic = true;
        public bool enableSfx = true;
        public bool enableVibrate = true;
        public bool enableAds = true;
        public TextManager.LANGUAGE curLanguage = TextManager.LANGUAGE.CN;
    }

    // the current game's (GameRoot), so two games in one process never share it

    private static GameSetting? sInstance { get => GameRoot.Current.Get<GameSetting>(); set => GameRoot.Current.Set(value); }
    public static GameSetting instance => sInstance ??= new GameSetting();

    private OptionData? mOptionData = new();
    private readonly bool[] mHasRecord = new bool[(int)ESavingType.eCount];
    private readonly Dictionary<string, string> mSavingData = new();

    private readonly string? mSaveFolder;
    private readonly Func<int, int, int> mRandomInt;
    private AccountManager? mAccount;

    /// <summary>The interface-sound volume the options last set.</summary>
    public float interfaceSoundVolume { get; private set; } = 1f;

    /// <summary>Interposes on the stream of every file write (tests simulate failures mid-write with it).</summary>
    internal Func<Stream, Stream>? WriteStreamWrap;
    /// <summary>The file steps of a save; null is the disk. Tests record or fail them.</summary>
    internal ISaveStorage? Storage;

    /// <param name="saveFolder">the folder of the two files; the platform's save folder when null</param>
    /// <param name="randomInt">the source of the per-save key characters, [min, max)</param>
    internal GameSetting(string? saveFolder = null, Func<int, int, int>? randomInt = null)
    {
        mSaveFolder = saveFolder;
        mRandomInt = randomInt ?? FrameLinks.RandomInt;
    }

    public OptionData option => mOptionData ??= new OptionData();

    /// <summary>The account whose version texts the options record carries.</summary>
    internal AccountManager Account
    {
        get => mAccount ??= AccountManager.instance;
        set => mAccount = value;
    }

    private string SaveFolder => mSaveFolder ?? FrameLinks.SavePath();

    private static bool IsType(ESavingType t) => t >= 0 && t < ESavingType.eCount;

    private string FilePath(ESavingType t, string? folder = null) => (folder ?? SaveFolder) + SaveFileNames[(int)t];

    private static string FileName(ESavingType t) => SaveFileNames[(int)t].TrimStart('/');

    public TextManager.LANGUAGE GetCurLanguage() => mOptionData?.curLanguage ?? TextManager.LANGUAGE.EN;

    public bool HasRecord(ESavingType eType) => IsType(eType) && mHasRecord[(int)eType];

    public string GetSavingData(ESavingType _eType)
    {
        if (!IsType(_eType)) return "";
        string name = SaveFileNames[(int)_eType];
        if (mSavingData.TryGetValue(name, out string? cached)) return cached;
        if (!mHasRecord[(int)_eType]) return "";
        string? text = LoadData(_eType);
        if (text is null) return "";
        mSavingData[name] = text;
        return text;
    }

    /// <summary>Caches the record text; writes the file when asked. False when the write failed.</summary>
    public bool SetSavingData(ESavingType _eType, string _data, bool _saveDisk)
    {
        if (!IsType(_eType)) return false;
        mSavingData[SaveFileNames[(int)_eType]] = _data;
        return !_saveDisk || SaveData(_eType, _data);
    }

    /// <summary>Writes the type's file with the record into <paramref name="_path"/> (the save folder when null).</summary>
    public bool SaveData(ESavingType _eType, string _data, string? _path = null) =>
        IsType(_eType) && Write(_eType, _data, FilePath(_eType, _path));

    public bool SaveDataWithFilePath(ESavingType _eType, string _data, string _filePath) =>
        IsType(_eType) && Write(_eType, _data, _filePath);

    private bool Write(ESavingType t, string record, string path)
    {
        try
        {
            Encrypt.IsCipherAvailable(out string problem);
            byte[]? bytes = problem.Length > 0 ? null : SaveFile.Compose(record ?? "", KeyForFile[(int)t], SaveFile.NewSaveKey(mRandomInt));
            if (bytes is null)
            {
                SaveLog.Error("Could not save " + FileName(t) + ": the record could not be enciphered. " + problem + " The previous file is kept.");
                return false;
            }
            SaveFile.WriteAtomic(path, bytes, WriteStreamWrap, Storage);
            return true;
        }
        catch (Exception e)
        {
            SaveLog.Error("Could not save " + FileName(t) + ": " + e.Message + " The previous file is kept.");
            return false;
        }
    }

    /// <summary>
    /// The deciphered record text of the type's file, or null when the file is missing or damaged (empty too), or
    /// when this machine has no DES cipher. A damaged file is kept aside (name + ".bad") and reported.
    /// A missing file is not created.
    /// </summary>
    public string? LoadData(ESavingType _eType, string? _path = null)
    {
        if (!IsType(_eType)) return null;
        string path = FilePath(_eType, _path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            // Kept aside as well: the next save must not replace a file that was only unreadable for now.
            KeepAside(_eType, "could not be read: " + e.Message, path);
            return null;
        }
        // Without the cipher nothing can be judged: the file stays as it is for a machine that has one.
        if (!Encrypt.IsCipherAvailable(out _)) return null;
        // the writer never leaves an empty file (it renames a whole one into place): an empty one is damage
        if (bytes.Length == 0)
        {
            KeepAside(_eType, "the file is empty", path);
            return null;
        }
        if (SaveFile.TryParse(bytes, KeyForFile[(int)_eType], out string record, out string reason)) return record;
        KeepAside(_eType, reason, path);
        return null;
    }

    /// <summary>
    /// Moves a damaged file out of the way (to its name + ".bad") so that the next save cannot destroy it,
    /// drops its cached text and reports it on the error line. The game then starts fresh for that file.
    /// </summary>
    internal void KeepAside(ESavingType t, string reason, string? path = null)
    {
        path ??= FilePath(t);
        mSavingData.Remove(SaveFileNames[(int)t]);
        try
        {
            string bad = FreeBadName(path);
            if (File.Exists(path)) File.Move(path, bad, overwrite: true);
            SaveLog.Error("Save file " + FileName(t) + " is damaged (" + reason + "); kept as " + Path.GetFileName(bad) + ", starting fresh.");
        }
        catch (Exception e)
        {
            SaveLog.Error("Save file " + FileName(t) + " is damaged (" + reason + ") and could not be kept aside (" + e.Message + "); starting fresh.");
        }
    }

    // "x.bad", or "x.bad.1" to "x.bad.9" when earlier damaged copies are kept already; the last is reused.
    private static string FreeBadName(string path)
    {
        string bad = path + SaveFile.BAD_SUFFIX;
        for (int i = 1; i <= 9 && File.Exists(bad); i++) bad = path + SaveFile.BAD_SUFFIX + "." + i;
        return bad;
    }

    public bool HasData(ESavingType _eType)
    {
        try { return IsType(_eType) && File.Exists(FilePath(_eType)); }
        catch (Exception e) { SaveLog.Error(e.Message); return false; }
    }

    public void DeleteData(ESavingType _eType)
    {
        if (!IsType(_eType)) return;
        try
        {
            string path = FilePath(_eType);
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            DebugUtils.Log(e.Message);
        }
    }

    /// <summary>Deletes both files, empties the cache and runs <see cref="Init"/> again. Progress in memory stays.</summary>
    public void ResetAllData()
    {
        try
        {
            for (var t = ESavingType.ePlayerData; t < ESavingType.eCount; t++)
            {
                string path = FilePath(t);
                if (File.Exists(path)) File.Delete(path);
            }
        }
        catch (Exception e)
        {
            DebugUtils.Log(e.Message);
        }
        mSavingData.Clear();
        Init();
    }
}
