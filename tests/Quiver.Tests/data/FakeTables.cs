namespace Quiver.Tests;

/// <summary>Table rows fed by the test: arrows in file order, level prices, first-wave coins, config.</summary>
public sealed class FakeTables : IProgressTables
{
    public readonly List<TableArrowInfo.Data> Arrows = new();
    public readonly Dictionary<int, int[]> LevelCosts = new();
    public readonly Dictionary<int, (int Min, int Max)> FirstWaveCoins = new();
    public readonly Dictionary<string, string> Config = new()
    {
        ["iMaxToolNum"] = "10", ["iOfflineTimes"] = "2", ["iMaxOfflineHours"] = "8", ["iCompensateTimes"] = "3",
    };
    public int Days = 40;

    /// <summary>Free arrows 1 and 2, a coin arrow 3 (cost 500), a day arrow 4 (10), a kill arrow 5 (-1), a video arrow 6 (3).</summary>
    public static FakeTables Standard()
    {
        var t = new FakeTables();
        t.Arrows.Add(Row(1, TableArrowInfo.UnlockCondition_None, 0));
        t.Arrows.Add(Row(2, TableArrowInfo.UnlockCondition_None, 0));
        t.Arrows.Add(Row(3, TableArrowInfo.UnlockCondition_Coin, 500));
        t.Arrows.Add(Row(4, TableArrowInfo.UnlockCondition_NewDay, 10));
        t.Arrows.Add(Row(5, TableArrowInfo.UnlockCondition_KillTotal, -1));
        t.Arrows.Add(Row(6, TableArrowInfo.UnlockCondition_Advertise, 3));
        for (int day = 1; day <= t.Days; day++) t.FirstWaveCoins[day] = (3, 3);
        return t;
    }

    /// <summary>An arrow row with base damage 4, bounce 1, interval 0.5 and life time 2; level-up lists "NA" unless given.</summary>
    public static TableArrowInfo.Data Row(int id, int condition, int cost, TableArrowInfo.LevelUpData? damage = null,
        TableArrowInfo.LevelUpData? bounce = null, TableArrowInfo.LevelUpData? interval = null, TableArrowInfo.LevelUpData? life = null) => new()
        {
            mId = id, mUnlockCondition = condition, mUnlockCost = cost,
            mBasicDamage = 4, mBasicBounce = 1, mLaunchInterval = 0.5f, mBasicLifeTime = 2f,
            mAdvDamageData = damage ?? new(), mAdvBounceData = bounce ?? new(),
            mAdvLaunchIntervalData = interval ?? new(), mAdvLifeTime = life ?? new(),
        };

    /// <summary>A level-up list in the table's own text form ("cost:value;..." or "NA").</summary>
    public static TableArrowInfo.LevelUpData List(string text) => TableArrowInfo.LevelUpData.ParseFromString(text);

    public IReadOnlyList<TableArrowInfo.Data> ArrowRows => Arrows;
    public TableArrowInfo.Data? FindArrowInfoById(int id) => Arrows.FirstOrDefault(a => a.mId == id);

    public IReadOnlyList<TableArrowLevelInfo.Data>? FindArrowLevelInfoById(int id) =>
        LevelCosts.TryGetValue(id, out var costs) ? costs.Select((c, i) => new TableArrowLevelInfo.Data { mId = id, mLevel = i + 1, mCost = c }).ToList() : null;

    public IReadOnlyList<WaveData>? FindWaveInfo(int day) =>
        FirstWaveCoins.TryGetValue(day, out var c)
            ? new List<WaveData> { new() { mDay = day, mCoinDropMin = c.Min, mCoinDropMax = c.Max }, new() { mDay = day, mCoinDropMin = 1000, mCoinDropMax = 1000 } }
            : null;

    public int MaxDay => Days;
    public string? FindConfigInfo(string key) => Config.TryGetValue(key, out var v) ? v : null;
}
