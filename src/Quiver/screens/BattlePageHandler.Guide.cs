/*
 * Runs the first-day hints: a marker that follows a near enemy, one on a tool button and, on the
 * day result, one on the shop button. ResetGuide, called from Init, decides through mGuide whether
 * they run. StepGuide advances them on each OnUpdate, and UpdateGuideWhenWaveEnd takes the battle
 * markers down as the last step of ShowWaveEnd. The tool hint has precedence: while it is up, no
 * touch hint starts.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class BattlePageHandler
{
    public const int GUIDE_TOUCH_COUNT = 5, GUIDE_TOOL_COUNT = 1;
    public const float GUIDE_TOOL_TIME = 10f, GUIDE_TOUCH_MAX_Z = 4f;
    public const int GUIDE_TOOL_MIN_ENEMIES = 10;
    public const string COINS_TOPPED_UP_TEXT = "CoinsToppedUp";

    /// <summary>
    /// Stays set after a won day 1 has moved mDay on to 2, so the result page and OpenArrowScreen
    /// can still guide the player.
    /// </summary>
    private bool mGuide;
    [NotInTemplate] public GameObject? guideForTouch, guideForTool;
    [NotInTemplate] public int guideTouchCount, guideToolCount, guideToolButtonIndex = -1;
    [NotInTemplate] public float guideToolTime;
    [NotInTemplate] public EnemyBase? guideTouchEnemy;

    public bool isGuide => mGuide;

    private void ResetGuide()
    {
        mGuide = false;
        if (Demo is { isEndlessMode: true } || Account.mDay != 1) return;
        mGuide = true;
        guideForTouch ??= ScreenUtil.Child(battlePage, "guideTouch");
        // Found once and kept: StepGuide moves this object under a tool button, where a second
        // search by this path would miss it.
        guideForTool ??= ScreenUtil.Child(battlePage, "bottom/guideTool");
        ScreenUtil.Show(guideForTouch, false);
        ScreenUtil.Show(guideForTool, false);
        guideTouchCount = GUIDE_TOUCH_COUNT;
        guideToolCount = GUIDE_TOOL_COUNT;
        guideToolTime = GUIDE_TOOL_TIME;
        guideToolButtonIndex = -1;
        guideTouchEnemy = null;
    }

    private void StepGuide()
    {
        if (!mGuide || Demo is not { } demo || demo.isPause || demo.IsGameOver || demo.IsWaveEnd) return;
        if (ScreenUtil.Shown(guideForTool))
        {
            guideToolTime -= GameTime.deltaTime;
            int slot = guideToolButtonIndex;
            // A hide timer of zero or more means the button's charges ran out and it is about to
            // vanish, so the hint ends before its time is up.
            bool buttonStays = slot >= 0 && slot < btnTools.Length && ScreenUtil.Shown(btnTools[slot]) && hideToolButtonTimer[slot] < 0f;
            if (guideToolTime > 0f && buttonStays) return;
            ScreenUtil.Show(guideForTool, false);
        }
        var enemies = demo.mAllEnemyList;
        // The limit itself is not enough: 10 enemies give no hint, 11 do. The first visible button
        // with no hide pending gets it.
        if (guideToolCount > 0 && enemies.Count > GUIDE_TOOL_MIN_ENEMIES)
        {
            for (int i = 0; i < btnTools.Length; i++)
            {
                if (!ScreenUtil.Shown(btnTools[i]) || hideToolButtonTimer[i] != -1f) continue;
                ScreenUtil.Show(guideForTouch, false);
                guideToolCount--;
                guideToolTime = GUIDE_TOOL_TIME;
                guideToolButtonIndex = i;
                if (guideForTool is not null)
                {
                    guideForTool.transform.SetParent(btnTools[i].transform, false);
                    guideForTool.SetActive(true);
                }
                return;
            }
        }
        if (!ScreenUtil.Shown(guideForTouch) && guideTouchCount > 0 && guideForTouch is not null)
        {
            EnemyBase? nearest = null;
            // The smallest Z counts as nearest, and on a tie the earlier list entry stays. A Z of
            // exactly 4 still earns the hint.
            foreach (var e in enemies)
                if (ScreenUtil.Live(e) && e.isActive && (nearest is null || e.GetPosition().Z < nearest.GetPosition().Z)) nearest = e;
            if (nearest is not null && nearest.GetPosition().Z <= GUIDE_TOUCH_MAX_Z)
            {
                guideForTouch.SetActive(true);
                guideTouchEnemy = nearest;
                guideTouchCount--;
                var follow = guideForTouch.AddAloneComponent<UIFollowWorldObject>();
                follow.widgetOffset = new Vector3(0f, 40f, 0f);
                follow.SetTarget(Camera.main, nearest.transform);
            }
        }
        // Runs after the choice above, so when a target dies the next enemy is marked on a later
        // frame.
        if (ScreenUtil.Shown(guideForTouch) && (!ScreenUtil.Live(guideTouchEnemy) || !guideTouchEnemy!.isActive))
        {
            guideTouchEnemy = null;
            ScreenUtil.Show(guideForTouch, false);
        }
    }

    public void UpdateGuideWhenWaveEnd()
    {
        var shopGuide = ScreenUtil.Child(btnShop, "guide");
        ScreenUtil.Show(shopGuide, false);
        if (!mGuide) return;
        guideTouchEnemy = null;
        ScreenUtil.Show(guideForTouch, false);
        ScreenUtil.Show(guideForTool, false);
        // A different arrow, or arrow 1 past level 1, means the player has already found the arrow
        // screen, so the guide ends for good here.
        if (Account.CurrentArrowId != 1 || Account.GetArrowLevel(1) != 1)
        {
            mGuide = false;
            return;
        }
        if (shopGuide is null) return;
        shopGuide.SetActive(true);
        var levels = ScreenUtil.Table(static t => t.FindArrowLevelInfoById(1));
        if (levels is not { Count: > 0 }) return;
        int cost = levels[0].mCost;
        // Coins are raised to the price, not increased by it: 30 coins and a cost of 100 give 100.
        // ShowWaveEnd has saved before this call, hence another Save.
        if (Account.mCoin >= cost) return;
        Account.mCoin = cost;
        Account.Save();
        // the result says so, and its coin count follows
        ScreenUtil.SetText(labelCoinNum, ScreenUtil.Num(Account.mCoin));
        var note = ScreenUtil.Format(TextManager.Instance.GetText(COINS_TOPPED_UP_TEXT), cost);
        // Whether tableWin is active tells a win from a loss. ShowWaveEnd must have set it, and
        // the label's text, before the note is appended.
        var result = ScreenUtil.Live(tableWin) && tableWin!.gameObject.activeSelf ? labelCongr : labelFail;
        if (ScreenUtil.Live(result)) result!.text = result.text + "\n" + note;
    }
}
