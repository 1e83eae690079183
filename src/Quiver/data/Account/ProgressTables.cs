namespace Quiver;

/// <summary>The table lookups the player's progress depends on (the game's tables, or rows a test feeds).</summary>
public interface IProgressTables
{
    /// <summary>Every arrow kind of tArrow in file order.</summary>
    IReadOnlyList<TableArrowInfo.Data> ArrowRows { get; }

    TableArrowInfo.Data? FindArrowInfoById(int id);

    /// <summary>The arrow's level records of tArrowLevel in file order; null when it has none.</summary>
    IReadOnlyList<TableArrowLevelInfo.Data>? FindArrowLevelInfoById(int id);

    /// <summary>The waves of a day in file order; null when the day has none.</summary>
    IReadOnlyList<WaveData>? FindWaveInfo(int day);

    /// <summary>The largest day of tWave (0 when it is empty).</summary>
    int MaxDay { get; }

    /// <summary>The value text of a tConfig key, null when absent.</summary>
    string? FindConfigInfo(string key);
}

/// <summary>
/// The game's tables. A table whose file is broken has already reported its error when it was read; here
/// it reads as empty, so the account falls back to the fresh state instead of throwing to the loop.
/// </summary>
internal sealed class GameProgressTables : IProgressTables
{
    public static readonly GameProgressTables Instance = new();

    private static TableDataManager Tables => TableDataManager.instance;

    public IReadOnlyList<TableArrowInfo.Data> ArrowRows
    {
        get
        {
            try { return Tables.FindArrowInfo().mDataList; }
            catch (GameDataException) { return Array.Empty<TableArrowInfo.Data>(); }
        }
    }

    public TableArrowInfo.Data? FindArrowInfoById(int id)
    {
        try { return Tables.FindArrowInfoById(id); }
        catch (GameDataException) { return null; }
    }

    public IReadOnlyList<TableArrowLevelInfo.Data>? FindArrowLevelInfoById(int id)
    {
        try { return Tables.FindArrowLevelInfoById(id); }
        catch (GameDataException) { return null; }
    }

    public IReadOnlyList<WaveData>? FindWaveInfo(int day)
    {
        try { return Tables.FindWaveInfo(day); }
        catch (GameDataException) { return null; }
    }

    public int MaxDay
    {
        get
        {
            try { return Tables.FindWaveTable().mMaxDay; }
            catch (GameDataException) { return 0; }
        }
    }

    public string? FindConfigInfo(string key)
    {
        try { return Tables.FindConfigInfo(key); }
        catch (GameDataException) { return null; }
    }
}
