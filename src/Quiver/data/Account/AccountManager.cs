using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The player's progress in memory: days, coins, diamonds, best score, kills, owned arrows with their
/// levels, tool charges, watched reward videos, the leave time and the guide flag. Saved as the player
/// record through <see cref="GameSetting"/>; the rules that change it live in the other parts of this class.
/// </summary>
public sealed partial class AccountManager : BaseDataManager
{
    // the current game's (GameRoot), so two games in one process never share it
    private static AccountManager? sInstance { get => GameRoot.Current.Get<AccountManager>(); set => GameRoot.Current.Set(value); }
    public static AccountManager instance => sInstance ??= new AccountManager();

    // What an account is wired to. Read by field initialisers, which run before the base constructor
    // calls Reset, so Reset already sees them; set only for the duration of Create.
    private sealed record Links(GameSetting Setting, IProgressTables Tables, IClock? Clock, IRandomSource? Random);
    [ThreadStatic] private static Links? tLinks;

    private readonly GameSetting? mSetting = tLinks?.Setting;
    private readonly IProgressTables? mTables = tLinks?.Tables;
    private readonly IClock? mClock = tLinks?.Clock;
    private readonly IRandomSource? mRandom = tLinks?.Random;

    /// <summary>Executable version of the stored data; kept in the options record.</summary>
    public string mExeVersion = "";
    /// <summary>Resource version of the stored data; kept in the options record.</summary>
    public string mResVersion = "";
    public int mDay;
    public int mHighestDay;
    public int mCoin;
    public uint mDiamond;
    public uint mScore;
    public int mCurArrowId;
    public uint mTotalKilled;
    /// <summary>Unix seconds at which the game was last left; 0 when none is pending.</summary>
    public long mLastOfflineTime;
    public bool isGuideFinish;
    public int mTotalToolNum;
    public int mMaxToolNum;
    public int mOfflineGain;
    internal OrderedDictionary<int, ArrowData> mArrowsData = new();
    internal OrderedDictionary<int, ToolData> mToolsData = new();
    internal OrderedDictionary<int, int> mWatchAdCount = new();

    private AccountManager() { }

    /// <summary>An account wired to its own options, tables, clock and random source (tests, tools).</summary>
    internal static AccountManager Create(GameSetting setting, IProgressTables tables, IClock? clock = null, IRandomSource? random = null)
    {
        tLinks = new Links(setting, tables, clock, random);
        try
        {
            var account = new AccountManager();
            setting.Account = account;
            return account;
        }
        finally
        {
            tLinks = null;
        }
    }

    internal GameSetting Setting => mSetting ?? GameSetting.instance;
    internal IProgressTables Tables => mTables ?? GameProgressTables.Instance;
    internal IRandomSource? Random => mRandom;
    internal long NowSeconds => mClock is null ? GameTime.GetSecTime() : mClock.UtcNow.ToUnixTimeSeconds();

    /// <summary>The fresh state: day 1, nothing earned, only the arrows that are owned from the start.</summary>
    public override void Reset()
    {
        mDay = 1;
        mHighestDay = 1;
        mCoin = 0;
        mDiamond = 0;
        mScore = 0;
        mCurArrowId = 0;
        mTotalKilled = 0;
        mLastOfflineTime = 0;
        mOfflineGain = 0;
        isGuideFinish = false;
        mArrowsData = new OrderedDictionary<int, ArrowData>();
        foreach (TableArrowInfo.Data row in Tables.ArrowRows)
        {
            if (row.mUnlockCondition != TableArrowInfo.UnlockCondition_None || mArrowsData.ContainsKey(row.mId)) continue;
            mArrowsData.Add(row.mId, NewArrow(row.mId, hasShown: 1));
            if (mCurArrowId == 0) mCurArrowId = row.mId;
        }
        mToolsData = new OrderedDictionary<int, ToolData>();
        mTotalToolNum = 0;
        mWatchAdCount = new OrderedDictionary<int, int>();
    }

    private static ArrowData NewArrow(int id, int hasShown) => new() { id = id, has_shown = hasShown, damage_level = 1 };

    /// <summary>Loads the record or starts fresh, reads the tool cap and works out offline income.</summary>
    public void Init()
    {
        if (Setting.HasRecord(GameSetting.ESavingType.ePlayerData))
            LoadDataFromDisk(Setting.GetSavingData(GameSetting.ESavingType.ePlayerData));
        else
            Reset();
        mMaxToolNum = ConfigInt("iMaxToolNum");
        CalculateOfflineGain();
    }

    /// <summary>Writes the whole record. False when the file could not be written (the record stays cached).</summary>
    public bool Save() => Setting.SetSavingData(GameSetting.ESavingType.ePlayerData, RecordText(), true);

    internal int ConfigInt(string key)
    {
        string? text = Tables.FindConfigInfo(key);
        if (text is not null && TryInt(text, out int v)) return v;
        DebugUtils.LogError("Config \"" + key + "\" is " + (text is null ? "missing" : "not a whole number") + " in tConfig; using 0.");
        return 0;
    }

    public OrderedDictionary<int, ArrowData> GetAllArrowData() => mArrowsData;

    public ArrowData? GetArrowDataById(int _id) => mArrowsData.TryGetValue(_id, out var a) ? a : null;

    public OrderedDictionary<int, ToolData> GetAllToolData() => mToolsData;

    public ToolData? GetToolDataById(int _id) => mToolsData.TryGetValue(_id, out var t) ? t : null;

    /// <summary>"v" and the executable version with "." as "_" (v2_0).</summary>
    public string GetVersionString() => "v" + mExeVersion.Replace(".", "_");

    public int GetOfflineGain() => mOfflineGain;

    public void ClearOfflineGain() => mOfflineGain = 0;

    public void ShowReviewWindow() { }
}
