namespace Quiver;

/// <summary>
/// What the battle shows on the battle screen: coins, kills, tool buttons, the day, the day clock, the
/// drops, the day's result and the revive offer. The battle screen implements it; a battle without one
/// runs on and skips these calls.
/// </summary>
public interface IBattlePage
{
    void Init();
    void UpdateCoin();
    void UpdateKill(int kills);
    void UpdateTool(IReadOnlyDictionary<int, ArcherDemo.ToolData> tools, ArcherDemo.ToolData? selected);
    void UpdateWave(int day, bool animate);
    void UpdateDayTime(float progress);
    void ShowWaveEnd(bool won);
    void ShowAddLifeMenu();

    /// <summary>Shows a dropped tool over the zombie; it flies to its button and then calls <see cref="ArcherDemo.AddTool"/>.</summary>
    bool ShowDropTool(int toolId, EnemyBase enemy);

    /// <summary>Shows dropped coins over the zombie; they fly to the coin counter and are counted.</summary>
    void ShowDropCoin(int coinNum, EnemyBase enemy);
}
