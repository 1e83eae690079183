/*
 * Wires the menu's cheat buttons to direct calls on Account and the running battle. BindCheats
 * attaches the handlers, and each one acts at once when its button is clicked.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>The main menu's cheat buttons: bound only when cheats are on (their container is hidden otherwise).</summary>
public sealed partial class MainPageHandler
{
    public GameObject? cheatBtnAllUnlock, cheatBtnAllLevelup, cheatBtnAddCoin, cheatBtnHaveTool, cheatReset;

    private void BindCheats()
    {
        if (!Constants.ENABLE_CHEAT) return;
        ScreenUtil.Bind(cheatBtnAllUnlock, cheatBtnAllUnlock_on_click);
        ScreenUtil.Bind(cheatBtnAllLevelup, cheatBtnAllLevelup_on_click);
        ScreenUtil.Bind(cheatBtnAddCoin, cheatBtnAddCoin_on_click);
        ScreenUtil.Bind(cheatBtnHaveTool, cheatBtnHaveTool_on_click);
        ScreenUtil.Bind(cheatReset, cheatReset_on_click);
    }

    public void cheatBtnAllUnlock_on_click(GameObject? go) => Account.UnlockAllArrows();

    public void cheatBtnAllLevelup_on_click(GameObject? go) => Account.LevelUpAllArrows();

    /// <summary>
    /// The coin label is rewritten from the account's total after the coins are added, so it shows
    /// the new sum.
    /// </summary>
    public void cheatBtnAddCoin_on_click(GameObject? go)
    {
        Account.AddCoin(10000, true);
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(Account.mCoin));
    }

    /// <summary>The next endless start gives every tool 5 charges.</summary>
    public void cheatBtnHaveTool_on_click(GameObject? go)
    {
        // The flag lives on the current ArcherDemo instance; without one the click does nothing.
        if (ArcherDemo.instance is { } battle) battle.CheatTool = true;
    }

    public void cheatReset_on_click(GameObject? go)
    {
        // Reset comes before Save so that the cleared account is what gets saved.
        Account.Reset();
        Account.Save();
    }
}
