/*
 * Turns the rows of the arrow, arrow level and tool tables into objects whose properties can be
 * set only at creation, and indexes them by id. Each table class passes its table name to the
 * TableData base and overrides Parse, which walks the rows in file order, reads each field through
 * a RawTable getter with a DataDefine column, and stores the result. Arrows and tools have one
 * entry per id and also keep file order in a list; arrow levels gather several rows under one id.
 * Parse only adds to these collections, so it counts on finding them empty.
 */
namespace Quiver;

/// <summary>"tArrow": every arrow kind with its unlock condition, base stats and level-up lists.</summary>
public sealed class TableArrowInfo : TableData
{
    /// <summary>
    /// These numbers are compared with what the UnlockCondition column holds, so they must agree
    /// with the table file. Parse stores the cell as it is and doesn't check that it is one of
    /// them.
    /// </summary>
    public const int UnlockCondition_None = 0;
    public const int UnlockCondition_Coin = 1;
    public const int UnlockCondition_NewDay = 2;
    public const int UnlockCondition_KillTotal = 3;
    public const int UnlockCondition_Advertise = 4;

    public const int AttrMaxLevel = 8;

    /// <summary>
    /// These numbers start at 1 and aren't column indexes, nor do they follow the column order of
    /// tArrowLevel: there interval, damage and bounce are columns 3, 4 and 5, while here damage is
    /// 1, bounce 2 and interval 3.
    /// </summary>
    public const int AttrIndexDamage = 1;
    public const int AttrIndexBounce = 2;
    public const int AttrIndexInterval = 3;
    public const int AttrIndexLifeTime = 4;
    public const int AttrIndexCritical = 5;
    public const int AttrIndexStun = 6;

    /// <summary>A level-up list "cost:value;cost:value": at most <see cref="AttrMaxLevel"/> levels count.</summary>
    public sealed class LevelUpData
    {
        /// <summary>
        /// Zero for "NA". Check it before using the lists, which are null in that case.
        /// </summary>
        public int mMaxLevel { get; init; }
        public List<float>? mValues { get; init; }
        public List<int>? mCosts { get; init; }

        /// <summary>
        /// Reads "100:5;200:7.5" as costs 100 and 200, values 5 and 7.5, and a maximum level of 2,
        /// so entry 0 of both lists belongs to the first level-up. "NA" is the only way to write an
        /// arrow without levels.
        /// </summary>
        public static LevelUpData ParseFromString(string text)
        {
            if (text == "NA") return new LevelUpData();
            var values = new List<float>();
            var costs = new List<int>();
            // Empty pieces are kept here, so an empty cell or a trailing ";" gives a piece without
            // ":" and throws below.
            var pieces = text.Split(';');
            foreach (var piece in pieces)
            {
                var parts = piece.Split(':');
                if (parts.Length < 2)
                    throw new TableFormatException($"the level-up piece \"{piece}\" of \"{text}\" needs a cost and a value joined by \":\"");
                // Value and cost are added together, which keeps the two lists the same length and
                // their indexes paired.
                values.Add(RawTable.ParseFloat(parts[1], text));
                costs.Add(RawTable.ParseInt(parts[0], text));
            }
            // Only the maximum is capped: ten pieces give a maximum of 8 while both lists hold ten
            // entries. Loop to mMaxLevel, not to the list's count.
            return new LevelUpData { mMaxLevel = Math.Min(pieces.Length, AttrMaxLevel), mValues = values, mCosts = costs };
        }
    }

    public sealed class Data
    {
        public int mId { get; init; }
        public string mName { get; init; } = "";
        public string mDesc { get; init; } = "";
        /// <summary>Projectile template under "arrows/"; empty when <see cref="mPrefabs"/> holds several.</summary>
        public string mPrefab { get; init; } = "";
        /// <summary>
        /// Filled only when the prefab cell has a comma; otherwise empty, with the single name in
        /// mPrefab. Exactly one of the two is in use for a nonempty cell.
        /// </summary>
        public List<string> mPrefabs { get; init; } = new();
        public string mShowPrefab { get; init; } = "";
        public int mUnlockCost { get; init; }
        public int mUnlockCondition { get; init; }
        public string mBounceName { get; init; } = "";
        public float mLaunchInterval { get; init; }
        public LevelUpData mAdvLaunchIntervalData { get; init; } = new();
        public int mBasicBounce { get; init; }
        public LevelUpData mAdvBounceData { get; init; } = new();
        public float mEffectScale { get; init; }
        public int mBasicDamage { get; init; }
        public LevelUpData mAdvDamageData { get; init; } = new();
        public float mBasicLifeTime { get; init; }
        public LevelUpData mAdvLifeTime { get; init; } = new();
    }

    /// <summary>
    /// Holds the same Data objects as mList: this one is for lookup by id, the list for going
    /// through the arrows in file order.
    /// </summary>
    private readonly Dictionary<int, Data> mIndex = new();
    private readonly List<Data> mList = new();

    public TableArrowInfo() : base("tArrow") { }

    public IReadOnlyDictionary<int, Data> mData => mIndex;
    /// <summary>
    /// Hands out the list itself, not a copy, so sorting or changing it changes the table for all
    /// its users.
    /// </summary>
    public List<Data> mDataList => mList;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            string prefab = t.GetStr(i, DataDefine.Zombie_Arrow_all_sPrefab);
            // "a,b" becomes an empty mPrefab with mPrefabs a and b; "a" becomes mPrefab a with an
            // empty list. Names aren't trimmed, so a space after the comma would become part of
            // the next name.
            bool several = prefab.Contains(',');
            var d = new Data
            {
                mId = t.GetInt(i, DataDefine.Zombie_Arrow_all_iId),
                mName = t.GetStr(i, DataDefine.Zombie_Arrow_all_sName),
                mDesc = t.GetStr(i, DataDefine.Zombie_Arrow_all_sDesc),
                mPrefab = several ? "" : prefab,
                mPrefabs = several ? new List<string>(prefab.Split(',')) : new List<string>(),
                mShowPrefab = t.GetStr(i, DataDefine.Zombie_Arrow_all_sShowPrefab),
                mUnlockCondition = t.GetInt(i, DataDefine.Zombie_Arrow_all_UnlockCondition),
                mUnlockCost = t.GetInt(i, DataDefine.Zombie_Arrow_all_UnlockCost),
                mLaunchInterval = t.GetFloat(i, DataDefine.Zombie_Arrow_all_LaunchInterval),
                mAdvLaunchIntervalData = Levels(t, i, DataDefine.Zombie_Arrow_all_AdvInterval),
                mBasicDamage = t.GetInt(i, DataDefine.Zombie_Arrow_all_BasicDamage),
                mAdvDamageData = Levels(t, i, DataDefine.Zombie_Arrow_all_AdvDamage),
                mBasicBounce = t.GetInt(i, DataDefine.Zombie_Arrow_all_BasicBounce),
                mAdvBounceData = Levels(t, i, DataDefine.Zombie_Arrow_all_AdvBounce),
                mBounceName = t.GetStr(i, DataDefine.Zombie_Arrow_all_BounceName),
                mBasicLifeTime = t.GetFloat(i, DataDefine.Zombie_Arrow_all_BasicLifeTime),
                mAdvLifeTime = Levels(t, i, DataDefine.Zombie_Arrow_all_AdvLifeTime),
                mEffectScale = t.GetFloat(i, DataDefine.Zombie_Arrow_all_EffectScale),
            };
            AddUnique(mIndex, d.mId, d, i);
            mList.Add(d);
        }
    }

    /// <summary>
    /// Parses one level-up cell and, when it fails, throws again with the row and column added,
    /// because ParseFromString knows only the text. A cell that GetStr can't supply arrives as
    /// empty text and so fails here too, after GetStr's warning if there was one.
    /// </summary>
    private LevelUpData Levels(RawTable t, int row, int column)
    {
        try { return LevelUpData.ParseFromString(t.GetStr(row, column)); }
        catch (TableFormatException e) { throw Error(row, $"column {RawTable.Inv(column)}: {e.Message}"); }
    }
}

/// <summary>"tArrowLevel": per arrow id its stats at level 1, 2, ... in file order.</summary>
public sealed class TableArrowLevelInfo : TableData
{
    /// <summary>
    /// One row of an arrow's level list. Damage and bounce are floats here, though the base values
    /// in the arrow table are integers.
    /// </summary>
    public sealed class Data
    {
        public int mId { get; init; }
        public int mLevel { get; init; }
        /// <summary>Coins for going from this level to the next.</summary>
        public int mCost { get; init; }
        public float mLauchInterval { get; init; }
        public float mDamage { get; init; }
        public float mBounce { get; init; }
        public float mLifeTime { get; init; }
        /// <summary>Critical-hit chance in percent.</summary>
        public int mCritical { get; init; }
        /// <summary>Stun chance in percent.</summary>
        public int mStun { get; init; }
    }

    /// <summary>
    /// Rows are neither sorted nor checked by mLevel, so list entry 0 is level 1 only if the file
    /// gives an arrow's levels in ascending order from 1.
    /// </summary>
    private readonly Dictionary<int, List<Data>> mIndex = new();

    public TableArrowLevelInfo() : base("tArrowLevel") { }

    public IReadOnlyDictionary<int, List<Data>> mData => mIndex;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            var d = new Data
            {
                mId = t.GetInt(i, DataDefine.ArrowLevel_ArrowLevel_all_iId),
                mLevel = t.GetInt(i, DataDefine.ArrowLevel_ArrowLevel_all_iLevel),
                mCost = t.GetInt(i, DataDefine.ArrowLevel_ArrowLevel_all_iCost),
                mLauchInterval = t.GetFloat(i, DataDefine.ArrowLevel_ArrowLevel_all_LaunchInterval),
                mDamage = t.GetFloat(i, DataDefine.ArrowLevel_ArrowLevel_all_Damage),
                mBounce = t.GetFloat(i, DataDefine.ArrowLevel_ArrowLevel_all_Bounce),
                mLifeTime = t.GetFloat(i, DataDefine.ArrowLevel_ArrowLevel_all_LifeTime),
                mCritical = t.GetInt(i, DataDefine.ArrowLevel_ArrowLevel_all_Critical),
                mStun = t.GetInt(i, DataDefine.ArrowLevel_ArrowLevel_all_Stun),
            };
            // The first row of an id creates its list and later rows join it, so the rows of one
            // arrow needn't be next to each other. An id without rows has no entry, so look it up
            // with TryGetValue.
            if (!mIndex.TryGetValue(d.mId, out var list)) mIndex[d.mId] = list = new List<Data>();
            list.Add(d);
        }
    }
}

/// <summary>"tTool": every tool kind with its prices, cooldown, damage and effect size.</summary>
public sealed class TableToolInfo : TableData
{
    public sealed class Data
    {
        public int mId { get; init; }
        public string mName { get; init; } = "";
        public string mDesc { get; init; } = "";
        /// <summary>Projectile template under "arrows/".</summary>
        public string mPrefab { get; init; } = "";
        public int mUnlockCost { get; init; }
        public int mBuyCost { get; init; }
        /// <summary>Cooldown in seconds.</summary>
        public float mLauchInterval { get; init; }
        public int mBasicDamage { get; init; }
        /// <summary>Reach, radius or scale of the tool's effect.</summary>
        public float mBasicScale { get; init; }
    }

    private readonly Dictionary<int, Data> mIndex = new();
    /// <summary>
    /// Keeps the tool ids in file order, an order that a Dictionary doesn't promise. Each id here
    /// is also a key of mIndex.
    /// </summary>
    private readonly List<int> mIds = new();

    public TableToolInfo() : base("tTool") { }

    public IReadOnlyDictionary<int, Data> mData => mIndex;
    /// <summary>
    /// Returns the live list, as mDataList does for arrows, so callers should treat it as
    /// read-only.
    /// </summary>
    public List<int> mToolIds => mIds;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            var d = new Data
            {
                mId = t.GetInt(i, DataDefine.Zombie_Tool_all_iId),
                mName = t.GetStr(i, DataDefine.Zombie_Tool_all_sName),
                mDesc = t.GetStr(i, DataDefine.Zombie_Tool_all_sDesc),
                mPrefab = t.GetStr(i, DataDefine.Zombie_Tool_all_sPrefab),
                mUnlockCost = t.GetInt(i, DataDefine.Zombie_Tool_all_UnlockCost),
                mBuyCost = t.GetInt(i, DataDefine.Zombie_Tool_all_BuyCost),
                mLauchInterval = t.GetFloat(i, DataDefine.Zombie_Tool_all_LauchInterval),
                mBasicDamage = t.GetInt(i, DataDefine.Zombie_Tool_all_Damage),
                mBasicScale = t.GetFloat(i, DataDefine.Zombie_Tool_all_DmgScale),
            };
            AddUnique(mIndex, d.mId, d, i);
            mIds.Add(d.mId);
        }
    }
}
