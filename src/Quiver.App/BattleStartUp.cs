using Quiver.Platform;

namespace Quiver.App;

/// <summary>
/// Enters "StateBattle" as soon as the boot state runs, for a start without the menus: the day's battle or
/// endless mode. Removes itself once it has asked.
/// </summary>
internal sealed class BattleStartUp : Component
{
    public bool endless;

    protected override void Update()
    {
        if (GameState.CurrentStateName != GameState.Init) return;
        if (ArcherDemo.instance is { } battle) battle.isEndlessMode = endless;
        GameState.GotoState(GameState.Battle, null, false);
        Destroy(this);
    }
}
