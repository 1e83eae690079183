/*
 * Reads the wave rows of two tables into one shared record type, so code that runs waves can treat
 * day mode and endless mode alike. The day table groups its records by day and tracks the largest
 * day, while the endless table keeps one flat list. Their Parse methods differ mainly in the coin
 * columns: day waves have separate minimum and maximum columns, endless waves pack both into one
 * range cell. Neither table sorts its rows or checks mId for repeats, so row order in the file
 * carries through to callers.
 */
namespace Quiver;

/// <summary>One wave row of "tWave" or "tEndless".</summary>
public sealed class WaveData
{
    /// <summary>
    /// Copied from the row but not used as a key by either table.
    /// </summary>
    public int mId { get; init; }
    /// <summary>
    /// Groups the waves in the day table; the endless table only stores it.
    /// </summary>
    public int mDay { get; init; }
    /// <summary>Start second within the day.</summary>
    public int mTime { get; init; }
    /// <summary>Seconds the wave spawns; negative never ends.</summary>
    public int mDuration { get; init; }
    /// <summary>The zombie mix: ids and group:count entries joined by ";".</summary>
    public string mProb { get; init; } = "";
    /// <summary>
    /// Read as an integer although its column constant starts with f, so the cell must hold a whole
    /// number.
    /// </summary>
    public int mBeginNum { get; init; }
    public float fIncreaseTime { get; init; }
    public float fSpawnIntervalMax { get; init; }
    public float fSpawnIntervalMin { get; init; }
    public float fSpawnIntervalChangeTime { get; init; }
    public float fSpeedScale { get; init; }
    public float fScale { get; init; }
    public float fHp { get; init; }
    /// <summary>Coin drop chance in percent.</summary>
    public float mCoinDropProb { get; init; }
    /// <summary>
    /// Lower bound of the coins per drop; 0 when an endless row has "NA" in its coin cell.
    /// </summary>
    public int mCoinDropMin { get; init; }
    /// <summary>Upper bound of the coins per drop, exclusive.</summary>
    public int mCoinDropMax { get; init; }
    /// <summary>Tool drop chance in percent.</summary>
    public float mToolDropProb { get; init; }
    /// <summary>Most tools the wave drops; -1 for no cap.</summary>
    public int mToopDropMax { get; init; }
}

/// <summary>"tWave": the waves of every day.</summary>
public sealed class TableWaveInfo : TableData
{
    /// <summary>
    /// Maps a day to its waves in file order, which need not be the order of mTime.
    /// </summary>
    private readonly Dictionary<int, List<WaveData>> mIndex = new();

    public TableWaveInfo() : base("tWave") { }

    public IReadOnlyDictionary<int, List<WaveData>> mData => mIndex;

    /// <summary>The largest day with waves; 0 for an empty table.</summary>
    public int mMaxDay { get; private set; }

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            var d = new WaveData
            {
                mId = t.GetInt(i, DataDefine.Zombie_Wave_all_iId),
                mDay = t.GetInt(i, DataDefine.Zombie_Wave_all_iDay),
                mTime = t.GetInt(i, DataDefine.Zombie_Wave_all_iTime),
                mDuration = t.GetInt(i, DataDefine.Zombie_Wave_all_iDuration),
                mProb = t.GetStr(i, DataDefine.Zombie_Wave_all_sProb),
                mBeginNum = t.GetInt(i, DataDefine.Zombie_Wave_all_fBeginNum),
                fIncreaseTime = t.GetFloat(i, DataDefine.Zombie_Wave_all_fIncreaseTime),
                fSpawnIntervalMax = t.GetFloat(i, DataDefine.Zombie_Wave_all_fSpawnIntervalMax),
                fSpawnIntervalMin = t.GetFloat(i, DataDefine.Zombie_Wave_all_fSpawnIntervalMin),
                fSpawnIntervalChangeTime = t.GetFloat(i, DataDefine.Zombie_Wave_all_fSpawnIntervalChangeTime),
                fSpeedScale = t.GetFloat(i, DataDefine.Zombie_Wave_all_fSpeedScale),
                fScale = t.GetFloat(i, DataDefine.Zombie_Wave_all_fScale),
                fHp = t.GetFloat(i, DataDefine.Zombie_Wave_all_fHp),
                mCoinDropProb = t.GetFloat(i, DataDefine.Zombie_Wave_all_fCoinDropProb),
                mCoinDropMin = t.GetInt(i, DataDefine.Zombie_Wave_all_iCoinDropMin),
                mCoinDropMax = t.GetInt(i, DataDefine.Zombie_Wave_all_iCoinDropMax),
                mToolDropProb = t.GetFloat(i, DataDefine.Zombie_Wave_all_fToolDropProb),
                mToopDropMax = t.GetInt(i, DataDefine.Zombie_Wave_all_iToolDropNum),
            };
            // The first row of a day creates its list, and only then can the maximum change, since
            // later rows repeat a day already compared. Rows for days 1, 1, 3, 2 leave mMaxDay at
            // 3.
            if (!mIndex.TryGetValue(d.mDay, out var list))
            {
                mIndex[d.mDay] = list = new List<WaveData>();
                // The comparison starts from the property's default 0, so only days above 0 can
                // raise it.
                if (d.mDay > mMaxDay) mMaxDay = d.mDay;
            }
            // Several waves a day are expected, so rows are appended without a uniqueness check.
            list.Add(d);
        }
    }
}

/// <summary>"tEndless": the endless-mode waves in file order.</summary>
public sealed class TableEndlessInfo : TableData
{
    private readonly List<WaveData> mList = new();

    public TableEndlessInfo() : base("tEndless") { }

    /// <summary>
    /// Hands out the stored list itself, not a copy. Sorting or editing it would change what later
    /// callers get until the manager is reset, so treat it as read-only.
    /// </summary>
    public List<WaveData> mData => mList;

    protected override void Parse(RawTable t)
    {
        for (int i = 0; i < t.RowCount; i++)
        {
            string coins = t.GetStr(i, DataDefine.Zombie_Endless_all_iCoinDropNum);
            // An exact, case-sensitive "NA" means no coin range and becomes 0 and 0; without this
            // case ParseRange would throw because there is no comma. Other text must be a range:
            // "2,5" gives min 2 and max 5.
            var (min, max) = coins == "NA" ? (0, 0) : ParseRange(coins, i, DataDefine.Zombie_Endless_all_iCoinDropNum);
            // Position in the list follows the row number, with no grouping by mDay, so moving
            // rows in the file changes the sequence callers see.
            mList.Add(new WaveData
            {
                mId = t.GetInt(i, DataDefine.Zombie_Endless_all_iId),
                mDay = t.GetInt(i, DataDefine.Zombie_Endless_all_iDay),
                mTime = t.GetInt(i, DataDefine.Zombie_Endless_all_iTime),
                mDuration = t.GetInt(i, DataDefine.Zombie_Endless_all_iDuration),
                mProb = t.GetStr(i, DataDefine.Zombie_Endless_all_sProb),
                mBeginNum = t.GetInt(i, DataDefine.Zombie_Endless_all_fBeginNum),
                fIncreaseTime = t.GetFloat(i, DataDefine.Zombie_Endless_all_fIncreaseTime),
                fSpawnIntervalMax = t.GetFloat(i, DataDefine.Zombie_Endless_all_fSpawnIntervalMax),
                fSpawnIntervalMin = t.GetFloat(i, DataDefine.Zombie_Endless_all_fSpawnIntervalMin),
                fSpawnIntervalChangeTime = t.GetFloat(i, DataDefine.Zombie_Endless_all_fSpawnIntervalChangeTime),
                fSpeedScale = t.GetFloat(i, DataDefine.Zombie_Endless_all_fSpeedScale),
                fScale = t.GetFloat(i, DataDefine.Zombie_Endless_all_fScale),
                fHp = t.GetFloat(i, DataDefine.Zombie_Endless_all_fHp),
                mCoinDropProb = t.GetFloat(i, DataDefine.Zombie_Endless_all_fCoinDropProb),
                mCoinDropMin = min,
                mCoinDropMax = max,
                mToolDropProb = t.GetFloat(i, DataDefine.Zombie_Endless_all_fToolDropProb),
                mToopDropMax = t.GetInt(i, DataDefine.Zombie_Endless_all_iToolDropNum),
            });
        }
    }
}
