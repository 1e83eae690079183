namespace Quiver;

public sealed partial class ArcherDemo
{
    /// <summary>A tool dropped by <paramref name="enemy"/>: the battle screen flies it to its button; without one it joins the battle at once.</summary>
    public void ShowDropTool(int toolId, EnemyBase enemy)
    {
        if (Page is { } p) p.ShowDropTool(toolId, enemy);
        else AddTool(toolId, 1);
    }

    /// <summary>Coins dropped by <paramref name="enemy"/>: the battle screen flies them to its counter and counts them.</summary>
    public void ShowDropCoin(int coinNum, EnemyBase enemy) => Page?.ShowDropCoin(coinNum, enemy);
}
