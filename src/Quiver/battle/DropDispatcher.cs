namespace Quiver;

/// <summary>
/// Where a dead zombie's loot goes: the wave rolls it; the battle screen flies tools to their buttons and
/// coins to the counter, and without a battle screen a tool joins the battle at once.
/// </summary>
public sealed class DropDispatcher
{
    private readonly ArcherDemo mBattle;

    public DropDispatcher(ArcherDemo battle) => mBattle = battle;

    /// <summary>The wave of <paramref name="e"/> rolls its drops.</summary>
    public void DropFromEnemy(EnemyBase e) => mBattle.mWaveController?.DropFromEnemy(e);

    /// <summary>A tool dropped by <paramref name="enemy"/>: the battle screen flies it to its button; without one it joins the battle at once.</summary>
    public void ShowDropTool(int toolId, EnemyBase enemy)
    {
        if (mBattle.Page is { } p) p.ShowDropTool(toolId, enemy);
        else mBattle.Belt.AddTool(toolId, 1);
    }

    /// <summary>Coins dropped by <paramref name="enemy"/>: the battle screen flies them to its counter and counts them.</summary>
    public void ShowDropCoin(int coinNum, EnemyBase enemy) => mBattle.Page?.ShowDropCoin(coinNum, enemy);
}
