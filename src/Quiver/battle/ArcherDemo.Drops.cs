using System.Numerics;

namespace Quiver;

public sealed partial class ArcherDemo
{
    /// <summary>World effects of a drop, shown over the zombie whether or not a battle screen flies it in.</summary>
    public const string CoinDropEffect = "3D_CoinDrop_01";
    public const string ToolDropEffect = "3D_ToolDrop_01";
    public const float DropEffectTime = 1f;

    /// <summary>A tool dropped by <paramref name="enemy"/>: the battle screen flies it to its button; without one it joins the battle at once.</summary>
    public void ShowDropTool(int toolId, EnemyBase enemy)
    {
        ArcherObjPool.instance?.PlayEffect(ToolDropEffect, DropPoint(enemy), DropEffectTime);
        if (Page is { } p) p.ShowDropTool(toolId, enemy);
        else AddTool(toolId, 1);
    }

    /// <summary>Coins dropped by <paramref name="enemy"/>: the battle screen flies them to its counter and counts them.</summary>
    public void ShowDropCoin(int coinNum, EnemyBase enemy)
    {
        ArcherObjPool.instance?.PlayEffect(CoinDropEffect, DropPoint(enemy), DropEffectTime);
        Page?.ShowDropCoin(coinNum, enemy);
    }

    private static Vector3 DropPoint(EnemyBase enemy) => enemy.GetPosition() + new Vector3(0f, enemy.GetHeight(), 0f);
}
