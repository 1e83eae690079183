/*
 * Fills the arrow screen's widgets from the row the page handler has selected. Refresh is the
 * entry point: it picks the owned or the locked block by whether the account has data for the
 * arrow, then hands the row to the showcase. The object keeps no state but its owner, so it can
 * run again after a browse, purchase or unlock. Each block hides the other's container. Level and
 * unlock rules come from ArrowLevelView and ArrowUnlockView; this code turns their results into
 * text and visibility.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>The arrow screen's details of the shown arrow: its name, and its level block or its unlock block.</summary>
internal sealed class ArrowDetails
{
    private readonly BallPageHandler o;

    public ArrowDetails(BallPageHandler owner) => o = owner;

    private static AccountManager Account => BallPageHandler.Account;

    /// <summary>Writes the shown arrow: its name, its level block or its unlock block, and its model.</summary>
    public void Refresh()
    {
        if (o.shownRow is not { } r) return;
        string name = TextManager.Instance.GetText(r.mName);
        ScreenUtil.SetText(o.labelName, name);
        // Hidden first because the owned path never touches the marker; the locked path may show
        // it again.
        ScreenUtil.Show(o.newTip, false);
        if (Account.GetArrowDataById(r.mId) is { } owned) ShowOwned(r, owned.damage_level, name);
        else ShowLocked(r);
        o.Showcase.ShowModel(r);
    }

    private static string Lv(int level) => ScreenUtil.Format(ScreenUtil.GetText(Text.Lv), level);

    private void ShowOwned(TableArrowInfo.Data r, int level, string name)
    {
        ScreenUtil.Show(o.framebg, true);
        ScreenUtil.SetText(o.labelName, name + " " + Lv(level));
        ScreenUtil.SetText(o.labelCurLevel, Lv(level));
        var rows = ScreenUtil.Table(t => t.FindArrowLevelInfoById(r.mId));
        int n = rows?.Count ?? 0;
        // Levels count from 1 and the list from 0, hence k - 1. At level 3 of 5 the price is
        // rows[2].mCost and row 4 is next. The cost is asked for only when 1 <= level < n, so a
        // null list is never indexed. Level 0 is free, shows row 1 and names no next level.
        var view = ArrowLevelView.For(level, n, k => rows![k - 1].mCost, Account.mCoin);
        ScreenUtil.SetText(o.labelNextLevel, view.nextLevel > 0 ? Lv(view.nextLevel) : "");
        ScreenUtil.Show(ScreenUtil.Child(o.framebg, "arrow"), view.nextLevel > 0);
        // an arrow without level rows has nothing to show: its rows stay hidden
        var attrRows = view.hasRows ? ArrowAttributes.Rows(r.mId, rows![view.nowRow - 1], rows[view.nextRow - 1], ScreenUtil.GetText) : null;
        // Walks all slots, not just the filled ones, so rows left by the previous arrow disappear;
        // attribute rows beyond the last slot are dropped.
        for (int i = 0; i < o.attrs.Length; i++)
        {
            bool shown = attrRows is not null && i < attrRows.Count;
            ScreenUtil.Show(o.attrs[i], shown);
            if (shown) WriteAttr(o.attrs[i], attrRows![i]);
        }
        bool max = view.offer == ArrowLevelView.Offer.Max;
        ScreenUtil.Show(o.upgradeMax, max);
        ScreenUtil.Show(o.btnUpgrade, !max && view.offer != ArrowLevelView.Offer.Short);
        ScreenUtil.Show(o.btnUpgradeNo, view.offer == ArrowLevelView.Offer.Short);
        if (!max)
        {
            var shown = view.offer == ArrowLevelView.Offer.Short ? o.btnUpgradeNo : o.btnUpgrade;
            // The click handler upgrades the arrow whose id is stored on the button, so it must be
            // rewritten whenever the shown arrow changes.
            if (ScreenUtil.Live(o.btnUpgrade) && view.offer != ArrowLevelView.Offer.Short) UIListItem.GetListItem(o.btnUpgrade)!.Id = r.mId;
            ScreenUtil.SetText(ScreenUtil.ChildLabel(shown, "Table/num"), ScreenUtil.Num(view.price));
            if (ScreenUtil.Child(shown, "Table")?.GetComponent<UITable>() is { } table) table.Reposition();
        }
        bool inUse = r.mId == Account.CurrentArrowId;
        ScreenUtil.Show(o.btnUse, !inUse);
        ScreenUtil.Show(o.usingFlag, inUse);
        ScreenUtil.Show(o.lockContainer, false);
    }

    private static void WriteAttr(GameObject slot, ArrowAttributeRow row)
    {
        ScreenUtil.SetText(ScreenUtil.ChildLabel(slot, "name"), ScreenUtil.GetText(row.nameText));
        ScreenUtil.SetText(ScreenUtil.ChildLabel(slot, "value1"), row.value1);
        var next = ScreenUtil.ChildLabel(slot, "value2");
        // A null value2 means both levels print the same text, so the label is hidden and keeps
        // its old text.
        ScreenUtil.Show(next, row.value2 is not null);
        if (row.value2 is not null) ScreenUtil.SetText(next, row.value2);
    }

    private void ShowLocked(TableArrowInfo.Data r)
    {
        ScreenUtil.Show(o.framebg, false);
        ScreenUtil.Show(o.lockContainer, true);
        // For a day condition of 5, highest day 5 gives 4/5, a bar at 0.8 and the lock; day 6
        // gives 5/5 and the free unlock button.
        var v = ArrowUnlockView.For(r, Account.mHighestDay, Account.mTotalKilled, Account.GetWatchAdCountById(r.mId));
        ScreenUtil.Show(o.btnUnlockByAds, v.showByAds);
        ScreenUtil.Show(o.btnLock, v.showLock);
        ScreenUtil.Show(o.btnUnlock, v.showUnlock);
        ScreenUtil.Show(o.btnUnlockByCoin, v.showByCoin);
        ScreenUtil.Show(o.btnUnlockByDiamond, false);
        ScreenUtil.Show(o.unlockByKill, v.showProgress);
        ScreenUtil.Show(o.unlockByMoney, v.showMoney);
        if (v.showByCoin) ScreenUtil.SetText(ScreenUtil.ChildLabel(o.btnUnlockByCoin, "num"), ScreenUtil.Num(v.cost));
        // with too few coins the buy button looks disabled
        ScreenUtil.SetEnabled(o.btnUnlockByCoin, !v.showByCoin || Account.mCoin >= v.cost);
        if (v.showMoney) ScreenUtil.SetText(ScreenUtil.ChildLabel(o.unlockByMoney), TextManager.Instance.GetText(r.mDesc));
        if (v.showProgress)
        {
            ScreenUtil.SetText(ScreenUtil.ChildLabel(o.unlockByKill, "kill"), ScreenUtil.Format(ScreenUtil.GetText(v.conditionText), v.cost));
            ScreenUtil.SetText(ScreenUtil.ChildLabel(o.unlockByKill, "num"), v.progressText);
            if (ScreenUtil.Child(o.unlockByKill, "slider")?.GetComponent<UIProgressBar>() is { } bar) bar.value = v.fraction;
        }
        ScreenUtil.Show(o.newTip, v.showNewTip);
    }
}
