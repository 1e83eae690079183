namespace Quiver;

/// <summary>An arrow attribute's value: a whole number (damage, bounces) or a float (interval, life time).</summary>
public readonly record struct ArrowValue(bool isFloat, int intValue, float floatValue)
{
    public static ArrowValue Int(int v) => new(false, v, v);
    public static ArrowValue Float(float v) => new(true, (int)v, v);
    public float AsFloat => isFloat ? floatValue : intValue;
}

public sealed partial class AccountManager
{
    private const int AttrIndexDamage = TableArrowInfo.AttrIndexDamage;
    private const int AttrIndexBounce = TableArrowInfo.AttrIndexBounce;
    private const int AttrIndexInterval = TableArrowInfo.AttrIndexInterval;
    private const int AttrIndexLifeTime = TableArrowInfo.AttrIndexLifeTime;

    private void AddArrow(int id, int hasShown) => mArrowsData.Add(id, NewArrow(id, hasShown));

    /// <summary>Buys an arrow for coins and puts it in use. The row's unlock condition is not looked at.</summary>
    public bool UnlockArrowByCoin(int _id)
    {
        if (mArrowsData.ContainsKey(_id)) return false;
        TableArrowInfo.Data? row = Tables.FindArrowInfoById(_id);
        if (row is null || row.mUnlockCost == 0 || mCoin < row.mUnlockCost) return false;
        mCoin = Saturating.Add(mCoin, -(long)row.mUnlockCost);
        AddArrow(_id, 1);
        mCurArrowId = _id;
        Save();
        return true;
    }

    /// <summary>Buys an arrow for diamonds and puts it in use.</summary>
    public bool UnlockArrowByDiamond(int _id)
    {
        if (mArrowsData.ContainsKey(_id)) return false;
        TableArrowInfo.Data? row = Tables.FindArrowInfoById(_id);
        if (row is null || row.mUnlockCost == 0 || (long)mDiamond < row.mUnlockCost) return false;
        mDiamond = unchecked(mDiamond - (uint)row.mUnlockCost);
        AddArrow(_id, 1);
        mCurArrowId = _id;
        Save();
        return true;
    }

    /// <summary>Unlocks an arrow whose condition is met (days, kills, watched videos, or none); the arrow in use stays.</summary>
    public bool UnlockArrow(int _id)
    {
        if (mArrowsData.ContainsKey(_id)) return false;
        TableArrowInfo.Data? row = Tables.FindArrowInfoById(_id);
        if (row is null) return false;
        int cost = row.mUnlockCost;
        bool met = row.mUnlockCondition switch
        {
            TableArrowInfo.UnlockCondition_None => true,
            TableArrowInfo.UnlockCondition_NewDay => mHighestDay > cost,
            TableArrowInfo.UnlockCondition_KillTotal => cost < 0 || mTotalKilled >= cost,
            TableArrowInfo.UnlockCondition_Advertise => GetWatchAdCountById(_id) >= cost,
            _ => false,
        };
        if (!met) return false;
        AddArrow(_id, 1);
        Save();
        return true;
    }

    /// <summary>True when some arrow that is not owned could be unlocked now by days or kills (or is free).</summary>
    public bool HasNewArrow()
    {
        foreach (TableArrowInfo.Data row in Tables.ArrowRows)
        {
            if (mArrowsData.ContainsKey(row.mId)) continue;
            int cost = row.mUnlockCost;
            switch (row.mUnlockCondition)
            {
                case TableArrowInfo.UnlockCondition_None: return true;
                case TableArrowInfo.UnlockCondition_NewDay when cost < mHighestDay: return true;
                case TableArrowInfo.UnlockCondition_KillTotal when cost < 0 || mTotalKilled >= cost: return true;
            }
        }
        return false;
    }

    /// <summary>Cheat: owns every arrow kind (the new ones marked not shown); saves once.</summary>
    public void UnlockAllArrows()
    {
        foreach (TableArrowInfo.Data row in Tables.ArrowRows)
            if (!mArrowsData.ContainsKey(row.mId)) AddArrow(row.mId, 0);
        Save();
    }

    /// <summary>Cheat: every owned arrow to level 20; saves.</summary>
    public void LevelUpAllArrows()
    {
        foreach (ArrowData a in mArrowsData.Values) a.damage_level = 20;
        Save();
    }

    /// <summary>The arrow's level, 0 when not owned.</summary>
    public int GetArrowLevel(int _id) => mArrowsData.TryGetValue(_id, out var a) ? a.damage_level : 0;

    /// <summary>The attribute's level of the older rule; -1 when not owned or no such attribute.</summary>
    public int GetArrowLevel(int _id, int _index)
    {
        if (!mArrowsData.TryGetValue(_id, out var a)) return -1;
        return _index switch
        {
            AttrIndexDamage => a.damage_level,
            AttrIndexBounce => a.bounce_level,
            AttrIndexInterval => a.interval_level,
            AttrIndexLifeTime => a.life_level,
            _ => -1,
        };
    }

    /// <summary>
    /// The attribute's value at the arrow's level: the base value at level 0, value L-1 of the level-up
    /// list at level L, and the list's last value (or the base when the list is empty) beyond its end.
    /// -1 when not owned, unknown to the table, or for an index other than 1 to 4.
    /// </summary>
    public ArrowValue GetArrowValue(int _id, int _index)
    {
        int level = GetArrowLevel(_id, _index);
        TableArrowInfo.Data? row = level < 0 ? null : Tables.FindArrowInfoById(_id);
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
    public int UpgradeArrow(int _id)
    {
        if (!mArrowsData.TryGetValue(_id, out var a)) return -1;
        int level = a.damage_level;
        IReadOnlyList<TableArrowLevelInfo.Data>? levels = Tables.FindArrowLevelInfoById(_id);
        int n = levels?.Count ?? 0;
        if (level == 0)
        {
            a.damage_level = 1;
            Save();
            return 0;
        }
        if (level < 0 || level >= n) return -1;
        int cost = levels![level - 1].mCost;
        if (mCoin < cost) return -1;
        mCoin = Saturating.Add(mCoin, -(long)cost);
        a.damage_level = level + 1;
        Save();
        return cost;
    }

    public bool CurrentArrowCanLevelUp()
    {
        if (!mArrowsData.TryGetValue(mCurArrowId, out var a)) return false;
        int level = a.damage_level;
        if (level == 0) return true;
        IReadOnlyList<TableArrowLevelInfo.Data>? levels = Tables.FindArrowLevelInfoById(mCurArrowId);
        int n = levels?.Count ?? 0;
        if (level < 0 || level >= n) return false;
        return mCoin >= levels![level - 1].mCost;
    }

    /// <summary>The older per-attribute rule over the level-up lists of the arrow's row. Coins paid, or -1.</summary>
    public int UpgradeArrow(int _id, int _index)
    {
        if (!mArrowsData.TryGetValue(_id, out var a)) return -1;
        int level = GetArrowLevel(_id, _index);
        TableArrowInfo.Data? row = Tables.FindArrowInfoById(_id);
        TableArrowInfo.LevelUpData? list = row is null ? null : ListOf(row, _index);
        if (list?.mCosts is not { } costs || level < 0 || level >= costs.Count) return -1;
        int cost = costs[level];
        if (mCoin < cost) return -1;
        mCoin = Saturating.Add(mCoin, -(long)cost);
        switch (_index)
        {
            case AttrIndexDamage: a.damage_level++; break;
            case AttrIndexBounce: a.bounce_level++; break;
            case AttrIndexInterval: a.interval_level++; break;
            default: a.life_level++; break;
        }
        Save();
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
