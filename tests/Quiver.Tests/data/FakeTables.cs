namespace Quiver.Tests;

/// <summary>Table rows fed by the test: arrows in file order, level prices, first-wave coins, config.</summary>
public sealed class FakeTables : IProgressTables
{
    public readonly List<ArrowRow> Arrows = new();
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
        t.Arrow(1, ArrowUnlock.UnlockCondition_None, 0);
        t.Arrow(2, ArrowUnlock.UnlockCondition_None, 0);
        t.Arrow(3, ArrowUnlock.UnlockCondition_Coin, 500);
        t.Arrow(4, ArrowUnlock.UnlockCondition_NewDay, 10);
        t.Arrow(5, ArrowUnlock.UnlockCondition_KillTotal, -1);
        t.Arrow(6, ArrowUnlock.UnlockCondition_Advertise, 3);
        for (int day = 1; day <= t.Days; day++) t.FirstWaveCoins[day] = (3, 3);
        return t;
    }

    public ArrowRow Arrow(int id, int condition, int cost)
    {
        var row = new ArrowRow { mId = id, mUnlockCondition = condition, mUnlockCost = cost, mBasicDamage = 4, mBasicBounce = 1, mLaunchInterval = 0.5f, mBasicLifeTime = 2f };
        Arrows.Add(row);
        return row;
    }

    public static LevelList List(params (int Cost, float Value)[] levels) =>
        new(levels.Select(l => l.Value).ToArray(), levels.Select(l => l.Cost).ToArray());

    public IReadOnlyList<ArrowRow> ArrowRows => Arrows;
    public ArrowRow? FindArrowInfoById(int id) => Arrows.FirstOrDefault(a => a.mId == id);
    public IReadOnlyList<int>? FindArrowLevelCosts(int id) => LevelCosts.TryGetValue(id, out var c) ? c : null;

    public bool FindFirstWaveCoins(int day, out int min, out int max)
    {
        bool found = FirstWaveCoins.TryGetValue(day, out var c);
        (min, max) = c;
        return found;
    }

    public int MaxDay => Days;
    public string? FindConfigInfo(string key) => Config.TryGetValue(key, out var v) ? v : null;
}
