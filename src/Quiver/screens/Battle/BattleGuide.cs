/*
 * Leads the player through day one with a touch hint, a tool hint and finally a pointer to the
 * shop. Reset arms it for each battle, Step runs the hints during play, and UpdateWhenWaveEnd
 * removes them and opens the way to the first upgrade. Only mRunning is kept here; counters,
 * timers and hint objects live on the BattlePageHandler. The tool hint takes precedence: showing
 * it hides the touch hint, and Step returns early while it stays up.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The first-day guide on the battle screen: the touch and tool hints, and the push to the upgrade at the day's end.</summary>
internal sealed class BattleGuide
{
    private readonly BattlePageHandler o;
    private bool mRunning;

    public BattleGuide(BattlePageHandler owner) => o = owner;

    public bool Running => mRunning;

    private static AccountManager Account => BattlePageHandler.Account;

    public void Reset()
    {
        // Cleared before the test, so a battle on a later day or in endless mode switches off a
        // guide left running.
        mRunning = false;
        if (BattlePageHandler.Demo is { isEndlessMode: true } || Account.mDay != 1) return;
        mRunning = true;
        o.guideForTouch ??= ScreenUtil.Child(o.battlePage, "guideTouch");
        o.guideForTool ??= ScreenUtil.Child(o.battlePage, "bottom/guideTool");
        ScreenUtil.Show(o.guideForTouch, false);
        ScreenUtil.Show(o.guideForTool, false);
        o.guideTouchCount = BattlePageHandler.GUIDE_TOUCH_COUNT;
        o.guideToolCount = BattlePageHandler.GUIDE_TOOL_COUNT;
        o.guideToolTime = BattlePageHandler.GUIDE_TOOL_TIME;
        // -1 means no button yet, which the range check in Step rejects.
        o.guideToolButtonIndex = -1;
        o.guideTouchEnemy = null;
    }

    public void Step()
    {
        if (!mRunning || BattlePageHandler.Demo is not { } demo || demo.isPause || demo.IsGameOver || demo.IsWaveEnd) return;
        var btnTools = o.btnTools;
        var timers = o.hideToolButtonTimer;
        if (ScreenUtil.Shown(o.guideForTool))
        {
            o.guideToolTime -= GameTime.deltaTime;
            int slot = o.guideToolButtonIndex;
            // The hint ends early if its button is hidden or has run out of charges; BattleHud
            // sets the timer above zero when that happens.
            bool buttonStays = slot >= 0 && slot < btnTools.Length && ScreenUtil.Shown(btnTools[slot]) && timers[slot] < 0f;
            if (o.guideToolTime > 0f && buttonStays) return;
            ScreenUtil.Show(o.guideForTool, false);
        }
        var enemies = demo.mAllEnemyList;
        if (o.guideToolCount > 0 && enemies.Count > BattlePageHandler.GUIDE_TOOL_MIN_ENEMIES)
        {
            for (int i = 0; i < btnTools.Length; i++)
            {
                // Comparing exactly with -1 works because BattleHud assigns that very value to an
                // idle slot.
                if (!ScreenUtil.Shown(btnTools[i]) || timers[i] != -1f) continue;
                ScreenUtil.Show(o.guideForTouch, false);
                o.guideToolCount--;
                o.guideToolTime = BattlePageHandler.GUIDE_TOOL_TIME;
                o.guideToolButtonIndex = i;
                if (o.guideForTool is { } hint)
                {
                    hint.transform.SetParent(btnTools[i].transform, false);
                    hint.SetActive(true);
                }
                return;
            }
        }
        if (!ScreenUtil.Shown(o.guideForTouch) && o.guideTouchCount > 0 && o.guideForTouch is { } touch)
        {
            EnemyBase? nearest = null;
            // The smallest Z wins: of active enemies at 12 and 7 the one at 7 is taken, and it
            // gets the hint only if it is within GUIDE_TOUCH_MAX_Z.
            foreach (var e in enemies)
                if (ScreenUtil.Live(e) && e.isActive && (nearest is null || e.GetPosition().Z < nearest.GetPosition().Z)) nearest = e;
            if (nearest is not null && nearest.GetPosition().Z <= BattlePageHandler.GUIDE_TOUCH_MAX_Z)
            {
                touch.SetActive(true);
                o.guideTouchEnemy = nearest;
                o.guideTouchCount--;
                var follow = touch.AddAloneComponent<UIFollowWorldObject>();
                follow.widgetOffset = new Vector3(0f, 40f, 0f);
                follow.SetTarget(Camera.main, nearest.transform);
            }
        }
        // Once the marked enemy is gone or inactive the hint is withdrawn, and a later Step may
        // mark another while the count lasts.
        if (ScreenUtil.Shown(o.guideForTouch) && (!ScreenUtil.Live(o.guideTouchEnemy) || !o.guideTouchEnemy!.isActive))
        {
            o.guideTouchEnemy = null;
            ScreenUtil.Show(o.guideForTouch, false);
        }
    }

    public void UpdateWhenWaveEnd()
    {
        var shopGuide = ScreenUtil.Child(o.btnShop, "guide");
        ScreenUtil.Show(shopGuide, false);
        if (!mRunning) return;
        o.guideTouchEnemy = null;
        ScreenUtil.Show(o.guideForTouch, false);
        ScreenUtil.Show(o.guideForTool, false);
        // The upgrade push is only for a player still using arrow 1 at level 1; anyone else is
        // done with the guide.
        if (Account.CurrentArrowId != 1 || Account.GetArrowLevel(1) != 1)
        {
            mRunning = false;
            return;
        }
        if (shopGuide is null) return;
        shopGuide.SetActive(true);
        var levels = ScreenUtil.Table(static t => t.FindArrowLevelInfoById(1));
        if (levels is not { Count: > 0 }) return;
        int cost = levels[0].mCost;
        // Raises the balance to the price and adds nothing beyond it: with a price of 100, 70
        // coins become 100 and 130 stay 130.
        if (Account.mCoin >= cost) return;
        Account.mCoin = cost;
        Account.Save();
        // the result says so, and its coin count follows
        o.Hud.ShowAccountCoins();
        var note = ScreenUtil.Format(TextManager.Instance.GetText(BattlePageHandler.COINS_TOPPED_UP_TEXT), cost);
        var result = ScreenUtil.Live(o.tableWin) && o.tableWin!.gameObject.activeSelf ? o.labelCongr : o.labelFail;
        // Appends to the label, so the result text must be written before this method runs.
        if (ScreenUtil.Live(result)) result!.text = result.text + "\n" + note;
    }
}
