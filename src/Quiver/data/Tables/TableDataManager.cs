namespace Quiver;

/// <summary>
/// Owns the ten data tables. A table is read on the first request for it and kept until the next reset.
/// A table whose file is damaged or whose content breaks a rule raises its error on every request.
/// </summary>
public sealed class TableDataManager
{
    // the current game's (GameRoot), so two games in one process never share it
    private static TableDataManager? sInstance { get => GameRoot.Current.Get<TableDataManager>(); set => GameRoot.Current.Set(value); }
    public static TableDataManager instance => sInstance ??= new TableDataManager();

    private TableConfigInfo? m_TableConfigData;
    private TableSoundInfo? m_TableSoundData;
    private TableZombieInfo? m_TableZombieInfo;
    private TableWaveInfo? m_TableWaveInfo;
    private TableArrowInfo? m_TableArrowInfo;
    private TableToolInfo? m_TableToolInfo;
    private TableEndlessInfo? m_TableEndlessInfo;
    private TableArrowLevelInfo? m_TableArrowLevelInfo;
    private TableDayInfo? m_TableDayInfo;
    private TableArrowBubbleInfo? m_TableArrowBubbleInfo;
    private static bool sInited;

    private TableDataManager() { }

    /// <summary>Empties every slot; each table is read again on its next request.</summary>
    public static void Reset() => instance.Init();

    public void Init()
    {
        sInited = true;
        m_TableConfigData = null;
        m_TableSoundData = null;
        m_TableZombieInfo = null;
        m_TableWaveInfo = null;
        m_TableArrowInfo = null;
        m_TableToolInfo = null;
        m_TableEndlessInfo = null;
        m_TableArrowLevelInfo = null;
        m_TableDayInfo = null;
        m_TableArrowBubbleInfo = null;
    }

    internal static bool Inited => sInited;

    private static T Get<T>(ref T? slot) where T : TableData, new()
    {
        if (slot is null)
        {
            // the slot is filled before reading, so a failed read is not retried until the next reset
            var table = slot = new T();
            try
            {
                table.ReadTable();
                table.ParseData();
            }
            catch (GameDataException e) { table.LoadError = e; }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
            {
                table.LoadError = new TableContentException($"\"dat/{table.sFilePath}\": {e.Message}", e);
            }
            if (table.LoadError is not null) DebugUtils.LogError(table.LoadError.Message);
        }
        if (slot.LoadError is { } err) throw new TableContentException(err.Message, err);
        return slot;
    }

    public string? FindConfigInfo(string _id) =>
        Get(ref m_TableConfigData).mData.TryGetValue(_id, out var v) ? v : null;

    public TableSoundInfo.Data? FindSoundInfo(int _sfxId) =>
        Get(ref m_TableSoundData).mData.TryGetValue(_sfxId, out var v) ? v : null;

    public TableArrowInfo FindArrowInfo() => Get(ref m_TableArrowInfo);

    public TableArrowInfo.Data? FindArrowInfoById(int _id) =>
        Get(ref m_TableArrowInfo).mData.TryGetValue(_id, out var v) ? v : null;

    public List<TableArrowLevelInfo.Data>? FindArrowLevelInfoById(int _id) =>
        Get(ref m_TableArrowLevelInfo).mData.TryGetValue(_id, out var v) ? v : null;

    public TableToolInfo FindToolInfo() => Get(ref m_TableToolInfo);

    public TableToolInfo.Data? FindToolInfoById(int _id) =>
        Get(ref m_TableToolInfo).mData.TryGetValue(_id, out var v) ? v : null;

    public TableZombieInfo FindZombieInfo() => Get(ref m_TableZombieInfo);

    public TableZombieInfo.Data? FindZombieInfoById(int _id) =>
        Get(ref m_TableZombieInfo).mData.TryGetValue(_id, out var v) ? v : null;

    public List<WaveData>? FindWaveInfo(int _id) =>
        Get(ref m_TableWaveInfo).mData.TryGetValue(_id, out var v) ? v : null;

    /// <summary>The day-wave table itself, for its largest day <see cref="TableWaveInfo.mMaxDay"/>.</summary>
    public TableWaveInfo FindWaveTable() => Get(ref m_TableWaveInfo);

    public List<WaveData> FindEndlessInfo() => Get(ref m_TableEndlessInfo).mData;

    public TableDayInfo.Data? FindDayInfo(int _id) =>
        Get(ref m_TableDayInfo).mData.TryGetValue(_id, out var v) ? v : null;

    public TableArrowBubbleInfo FindArrowBubbleInfo() => Get(ref m_TableArrowBubbleInfo);
}
