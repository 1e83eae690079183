namespace Quiver;

/// <summary>An arrow attribute's value: a whole number (damage, bounces) or a float (interval, life time).</summary>
public readonly record struct ArrowValue(bool isFloat, int intValue, float floatValue)
{
    public static ArrowValue Int(int v) => new(false, v, v);
    public static ArrowValue Float(float v) => new(true, (int)v, v);
}

public sealed partial class AccountManager
{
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
    public int GetArrowLevel(int _id, int _index) => ArrowLevels.GetArrowLevel(this, _id, _index);

    /// <summary>The attribute's value at the arrow's level; -1 when not owned, unknown to the table, or for an index other than 1 to 4.</summary>
    public ArrowValue GetArrowValue(int _id, int _index) => ArrowLevels.GetArrowValue(this, _id, _index);

    /// <summary>Raises the arrow one level for the price of the level it leaves. Coins paid, or -1 when refused.</summary>
    public int UpgradeArrow(int _id) => ArrowLevels.UpgradeArrow(this, _id);

    public bool CurrentArrowCanLevelUp() => ArrowLevels.CurrentArrowCanLevelUp(this);

    /// <summary>The older per-attribute rule over the level-up lists of the arrow's row. Coins paid, or -1.</summary>
    public int UpgradeArrow(int _id, int _index) => ArrowLevels.UpgradeArrow(this, _id, _index);
}
