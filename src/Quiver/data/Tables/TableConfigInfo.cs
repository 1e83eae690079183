/*
 * Turns the rows of four data tables into lookups held in memory: config text by key, sounds by
 * id, days by number, and speech-bubble lines grouped by arrow id. TableDataManager creates a
 * table on its first request and calls ReadTable, then ParseData, which runs Parse over the grid,
 * then Validate, and drops the grid. Parse fills private dictionaries that the public properties
 * expose through read-only interfaces. A broken rule throws out of Parse or Validate, and the
 * manager keeps that error and raises it again for later callers.
 */
namespace Quiver;

/// <summary>"tConfig": tuning values by key, kept as text and parsed by each reader.</summary>
public sealed class TableConfigInfo : TableData
{
    /// <summary>The keys the game reads; all must be present.</summary>
    public static readonly string[] RequiredKeys =
    {
        "iAddMoreCoin", "iMaxToolNum", "iOfflineTimes", "iMaxOfflineHours", "iCompensateTimes", "iUnlockSpeedUp",
        "iAddLifeTimes", "fExtraCoin", "iCostDiamondForLife", "iAddLifeTool", "fFrozenTimeWhenAddLife", "fStunTime", "fSpeedUp",
    };

    /// <summary>
    /// Carries one row only while Parse runs; the index keeps the value text, not this record.
    /// </summary>
    public sealed class Data
    {
        public string mId { get; init; } = "";
        public string mValue { get; init; } = "";
    }

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive, so a key in the file must match its spelling
    /// in RequiredKeys exactly.
    /// </summary>
    private readonly Dictionary<string, string> mIndex = new(StringComparer.Ordinal);

    public TableConfigInfo() : base("tConfig") { }

    public IReadOnlyDictionary<string, string> mData => mIndex;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            var d = new Data
            {
                mId = t.GetStr(i, DataDefine.Config_Config_all_sId),
                mValue = t.GetStr(i, DataDefine.Config_Config_all_sValue),
            };
            // A repeated key throws and fails the whole table, so neither value silently wins over
            // the other.
            AddUnique(mIndex, d.mId, d.mValue, i);
        }
    }

    /// <summary>
    /// Runs even when the grid holds no data and Parse was skipped; the index is then empty and all
    /// thirteen keys are reported. Only presence is checked, so a value that is not a number passes
    /// here and fails in whoever parses it.
    /// </summary>
    protected override void Validate()
    {
        // Stays null until a key is missing. Collecting before throwing lets one message name them
        // all: without fStunTime and fSpeedUp it ends in: keys "fStunTime", "fSpeedUp".
        List<string>? missing = null;
        foreach (var key in RequiredKeys)
            if (!mIndex.ContainsKey(key)) (missing ??= new()).Add(key);
        if (missing is not null)
            throw new TableContentException($"\"dat/{sFilePath}\" misses the config key{(missing.Count > 1 ? "s" : "")} \"{string.Join("\", \"", missing)}\"");
    }
}

/// <summary>"tSound": file name, folder category and volume of every sound id.</summary>
public sealed class TableSoundInfo : TableData
{
    /// <summary>
    /// Numbering starts at 1, so an int left at its default 0 matches no category. Data.mCategory
    /// stores the plain number from the table, and Parse does not compare it with these members.
    /// </summary>
    public enum Category { Sfx_Common = 1, Sfx_UI = 2, Sfx_Level = 3, Sfx_Char = 4, Vox = 5, Music = 6, Music_Battle = 7 }

    public sealed class Data
    {
        public int mId { get; init; }
        public string mFileName { get; init; } = "";
        public int mCategory { get; init; }
        public float mVolume { get; init; }
    }

    private readonly Dictionary<int, Data> mIndex = new();

    public TableSoundInfo() : base("tSound") { }

    public IReadOnlyDictionary<int, Data> mData => mIndex;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            var d = new Data
            {
                mId = t.GetInt(i, DataDefine.Sound_Sound_client_Id),
                mFileName = t.GetStr(i, DataDefine.Sound_Sound_client_filename),
                mCategory = t.GetInt(i, DataDefine.Sound_Sound_client_Category),
                mVolume = t.GetFloat(i, DataDefine.Sound_Sound_client_Vol),
            };
            AddUnique(mIndex, d.mId, d, i);
        }
    }
}

/// <summary>"tDayInfo": the texts, music and win scene of a day.</summary>
public sealed class TableDayInfo : TableData
{
    public sealed class Data
    {
        public int mDay { get; init; }
        public string mWinText { get; init; } = "";
        public string mLoseText { get; init; } = "";
        public int mMusicId { get; init; }
        public int mCoin { get; init; }
        public int mWinSceneId { get; init; }
    }

    private readonly Dictionary<int, Data> mIndex = new();

    public TableDayInfo() : base("tDayInfo") { }

    public IReadOnlyDictionary<int, Data> mData => mIndex;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            var d = new Data
            {
                mDay = t.GetInt(i, DataDefine.DayText_DayText_all_iId),
                mWinText = t.GetStr(i, DataDefine.DayText_DayText_all_sWinText),
                mLoseText = t.GetStr(i, DataDefine.DayText_DayText_all_sLoseText),
                mMusicId = t.GetInt(i, DataDefine.DayText_DayText_all_iMusicId),
                mCoin = t.GetInt(i, DataDefine.DayText_DayText_all_iCoin),
                mWinSceneId = t.GetInt(i, DataDefine.DayText_DayText_all_iWinSceneId),
            };
            // The day number is the key, so a day can have only one row; a second one throws with
            // its row number.
            AddUnique(mIndex, d.mDay, d, i);
        }
    }
}

/// <summary>"tArrowBubble": weighted speech-bubble lines per arrow id.</summary>
public sealed class TableArrowBubbleInfo : TableData
{
    public sealed class Data
    {
        public int mPossible { get; init; }
        public string mText { get; init; } = "";
        public string mTextEN { get; init; } = "";
    }

    private readonly Dictionary<int, List<Data>> mIndex = new();
    /// <summary>
    /// Filled at the end of Parse with the same keys as mIndex, so an arrow id found in one is
    /// found in the other.
    /// </summary>
    private readonly Dictionary<int, int> mWeights = new();

    public TableArrowBubbleInfo() : base("tArrowBubble") { }

    public IReadOnlyDictionary<int, List<Data>> mData => mIndex;

    /// <summary>Per arrow id the sum of its lines' weights.</summary>
    public IReadOnlyDictionary<int, int> mDataWeight => mWeights;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            int key = t.GetInt(i, DataDefine.ArrowBubble_ArrowBuuble_all_iId);
            var d = new Data
            {
                mPossible = t.GetInt(i, DataDefine.ArrowBubble_ArrowBuuble_all_iPossible),
                mText = t.GetStr(i, DataDefine.ArrowBubble_ArrowBuuble_all_sText),
                mTextEN = t.GetStr(i, DataDefine.ArrowBubble_ArrowBuuble_all_sTextEN),
            };
            // Ids may repeat here, unlike in the tables that use AddUnique: the first row of an id
            // creates its list and later rows append to it in file order.
            if (!mIndex.TryGetValue(key, out var list)) mIndex[key] = list = new List<Data>();
            list.Add(d);
        }
        // Summing waits until all rows are read, because rows of one arrow id need not be
        // adjacent. Two lines with mPossible 30 and 70 give that id a weight of 100.
        foreach (var (key, list) in mIndex)
        {
            int sum = 0;
            foreach (var d in list) sum += d.mPossible;
            mWeights[key] = sum;
        }
    }
}
