namespace Quiver;

/// <summary>The arrows' levels: the level rule over the level records, and the older per-attribute rule with its values.</summary>
internal static class ArrowLevels
{
    private const int AttrIndexDamage = TableArrowInfo.AttrIndexDamage;
    private const int AttrIndexBounce = TableArrowInfo.AttrIndexBounce;
    private const int AttrIndexInterval = TableArrowInfo.AttrIndexInterval;
    private const int AttrIndexLifeTime = TableArrowInfo.AttrIndexLifeTime;

    /// <summary>The attribute's level of the older rule; -1 when not owned or no such attribute.</summary>
    public static int GetArrowLevel(AccountManager a, int _id, int _index)
    {
        if (!a.mArrowsData.TryGetValue(_id, out var arrow)) return -1;
        return _index switch
        {
            AttrIndexDamage => arrow.damage_level,
            AttrIndexBounce => arrow.bounce_level,
            AttrIndexInterval => arrow.interval_level,
            AttrIndexLifeTime => arrow.life_level,
            _ => -1,
        };
    }

    /// <summary>
    /// The attribute's value at the arrow's level: the base value at level 0, value L-1 of the level-up
    /// list at level L, and the list's last value (or the base when the list is empty) beyond its end.
    /// -1 when not owned, unknown to the table, or for an index other than 1 to 4.
    /// </summary>
    public static ArrowValue GetArrowValue(AccountManager a, int _id, int _index)
    {
        int level = GetArrowLevel(a, _id, _index);
        TableArrowInfo.Data? row = level < 0 ? null : a.Tables.FindArrowInfoById(_id);
        if (row is null) return ArrowValue.Int(-1);
        return _index switch
        {
            AttrIndexDamage => ArrowValue.Int(LevelValue(row.mAdvDamageData, level) is float d ? (int)d : row.mBasicDamage),
            AttrIndexBounce => ArrowValue.Int(LevelValue(row.mAdvBounceData, level) is float b ? (int)b : row.mBasicBounce),
            AttrIndexInterval => ArrowValue.Float(LevelValue(row.mAdvLaunchIntervalData, level) ?? row.mLaunchInterval),
            _ => ArrowValue.Float(LevelValue(row.mAdvLifeTime, level) ?? row.mBasicLifeTime),
        };
    }

    private static float? LevelValue(TableArrowInfo.LevelUpData list, int level)
    {
        if (level <= 0 || list.mValues is not { Count: > 0 } values) return null;
        return values[Math.Min(level, values.Count) - 1];
    }

    /// <summary>
    /// The level rule over the arrow's level records: leaving level L costs record L's price; level 0 goes
    /// to 1 for free; the top level is the number of records. Coins paid, or -1 when refused.
    /// </summary>
    public static int UpgradeArrow(AccountManager a, int _id)
    {
        if (!a.mArrowsData.TryGetValue(_id, out var arrow)) return -1;
        int level = arrow.damage_level;
        IReadOnlyList<TableArrowLevelInfo.Data>? levels = a.Tables.FindArrowLevelInfoById(_id);
        int n = levels?.Count ?? 0;
        if (level == 0)
        {
            arrow.damage_level = 1;
            a.Save();
            return 0;
        }
        if (level < 0 || level >= n) return -1;
        int cost = levels![level - 1].mCost;
        if (a.mCoin < cost) return -1;
        a.mCoin = Saturating.Add(a.mCoin, -(long)cost);
        arrow.damage_level = level + 1;
        a.Save();
        return cost;
    }

    public static bool CurrentArrowCanLevelUp(AccountManager a)
    {
        if (!a.mArrowsData.TryGetValue(a.mCurArrowId, out var arrow)) return false;
        int level = arrow.damage_level;
        if (level == 0) return true;
        IReadOnlyList<TableArrowLevelInfo.Data>? levels = a.Tables.FindArrowLevelInfoById(a.mCurArrowId);
        int n = levels?.Count ?? 0;
        if (level < 0 || level >= n) return false;
        return a.mCoin >= levels![level - 1].mCost;
    }

    /// <summary>The older per-attribute rule over the level-up lists of the arrow's row. Coins paid, or -1.</summary>
    public static int UpgradeArrow(AccountManager a, int _id, int _index)
    {
        if (!a.mArrowsData.TryGetValue(_id, out var arrow)) return -1;
        int level = GetArrowLevel(a, _id, _index);
        TableArrowInfo.Data? row = a.Tables.FindArrowInfoById(_id);
        TableArrowInfo.LevelUpData? list = row is null ? null : ListOf(row, _index);
        if (list?.mCosts is not { } costs || level < 0 || level >= costs.Count) return -1;
        int cost = costs[level];
        if (a.mCoin < cost) return -1;
        a.mCoin = Saturating.Add(a.mCoin, -(long)cost);
        switch (_index)
        {
            case AttrIndexDamage: arrow.damage_level++; break;
            case AttrIndexBounce: arrow.bounce_level++; break;
            case AttrIndexInterval: arrow.interval_level++; break;
            default: arrow.life_level++; break;
        }
        a.Save();
        return cost;
    }

    private static TableArrowInfo.LevelUpData? ListOf(TableArrowInfo.Data row, int index) => index switch
    {
        AttrIndexDamage => row.mAdvDamageData,
        AttrIndexBounce => row.mAdvBounceData,
        AttrIndexInterval => row.mAdvLaunchIntervalData,
        AttrIndexLifeTime => row.mAdvLifeTime,
        _ => null,
    };
}
