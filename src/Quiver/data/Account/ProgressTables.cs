namespace Quiver;

/// <summary>A level-up list of an arrow attribute: per level a value and the coins that level costs.</summary>
public sealed class LevelList
{
    public static readonly LevelList None = new(Array.Empty<float>(), null);

    public LevelList(IReadOnlyList<float> values, IReadOnlyList<int>? costs)
    {
        mValues = values;
        mCosts = costs;
    }

    public readonly IReadOnlyList<float> mValues;

    /// <summary>Null when the list's text was "NA" (no costs at all).</summary>
    public readonly IReadOnlyList<int>? mCosts;
}

/// <summary>What the progress rules read of one arrow kind's table row.</summary>
public sealed class ArrowRow
{
    public int mId;
    public int mUnlockCondition;
    public int mUnlockCost;
    public int mBasicDamage;
    public int mBasicBounce;
    public float mLaunchInterval;
    public float mBasicLifeTime;
    public LevelList mAdvDamageData = LevelList.None;
    public LevelList mAdvBounceData = LevelList.None;
    public LevelList mAdvLaunchIntervalData = LevelList.None;
    public LevelList mAdvLifeTime = LevelList.None;
}

/// <summary>The table lookups the player's progress depends on.</summary>
public interface IProgressTables
{
    /// <summary>Every arrow kind in file order.</summary>
    IReadOnlyList<ArrowRow> ArrowRows { get; }

    ArrowRow? FindArrowInfoById(int id);

    /// <summary>The coin price of each level record of the arrow, in file order; null when it has none.</summary>
    IReadOnlyList<int>? FindArrowLevelCosts(int id);

    /// <summary>The coin bounds of the first wave of the day; false when the day has no waves.</summary>
    bool FindFirstWaveCoins(int day, out int min, out int max);

    /// <summary>The largest day of the wave table (0 when it is empty).</summary>
    int MaxDay { get; }

    /// <summary>The value text of a config key, null when absent.</summary>
    string? FindConfigInfo(string key);
}

/// <summary>Unlock conditions of arrow kinds.</summary>
public static class ArrowUnlock
{
    public const int UnlockCondition_None = 0;
    public const int UnlockCondition_Coin = 1;
    public const int UnlockCondition_NewDay = 2;
    public const int UnlockCondition_KillTotal = 3;
    public const int UnlockCondition_Advertise = 4;
}

/// <summary>Stands in for the tables while none are loaded: no arrows, no waves, no config.</summary>
internal sealed class NoProgressTables : IProgressTables
{
    public static readonly NoProgressTables Instance = new();
    public IReadOnlyList<ArrowRow> ArrowRows => Array.Empty<ArrowRow>();
    public ArrowRow? FindArrowInfoById(int id) => null;
    public IReadOnlyList<int>? FindArrowLevelCosts(int id) => null;
    public bool FindFirstWaveCoins(int day, out int min, out int max) { min = max = 0; return false; }
    public int MaxDay => 0;
    public string? FindConfigInfo(string key) => null;
}

/// <summary>The tables the game's own account reads.</summary>
internal static class ProgressTablesLink
{
    public static IProgressTables Default => NoProgressTables.Instance;
}
