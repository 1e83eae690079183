/*
 * Draws the arrow page for the row at mArrowIndex and handles its buttons. Refresh takes either
 * the owned or the locked branch, which show and hide opposite blocks, and then swaps the showcase
 * model. The handlers change the account or the index first and call Refresh afterwards, so what
 * is on screen follows from that state. Refresh does not write the coin and diamond counters, so a
 * handler that spends has to animate them itself. ballScene and ballModel are shared with the
 * menu, and leaving the page either hands the model over or destroys the scene.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class BallPageHandler
{
    public const float COST_FLY_UP = 50f;

    /// <summary>Writes the shown arrow: its name, its level block or its unlock block, and its model.</summary>
    public void Refresh()
    {
        // With no list, an empty list or an index out of range the page stays as it was.
        if (shownRow is not { } r) return;
        string name = TextManager.Instance.GetText(r.mName);
        ScreenUtil.SetText(labelName, name);
        // Hidden first because only ShowLocked turns the tip on again; an owned arrow would
        // otherwise keep the tip of the row shown before it.
        ScreenUtil.Show(newTip, false);
        if (Account.GetArrowDataById(r.mId) is { } owned) ShowOwned(r, owned.damage_level, name);
        else ShowLocked(r);
        RefreshModel(r);
    }

    private static string Lv(int level) => ScreenUtil.Format(ScreenUtil.GetText(Text.Lv), level);

    private void ShowOwned(TableArrowInfo.Data r, int level, string name)
    {
        ScreenUtil.Show(framebg, true);
        ScreenUtil.SetText(labelName, name + " " + Lv(level));
        ScreenUtil.SetText(labelCurLevel, Lv(level));
        var rows = ScreenUtil.Table(t => t.FindArrowLevelInfoById(r.mId));
        int n = rows?.Count ?? 0;
        // Levels count from 1 and list indexes from 0, so the cost of row 3 is read at index 2. A
        // missing table gives n = 0.
        var view = ArrowLevelView.For(level, n, k => rows![k - 1].mCost, Account.mCoin);
        ScreenUtil.SetText(labelNextLevel, view.nextLevel > 0 ? Lv(view.nextLevel) : "");
        ScreenUtil.Show(ScreenUtil.Child(framebg, "arrow"), view.nextLevel > 0);
        // an arrow without level rows has nothing to show: its rows stay hidden
        var attrRows = view.hasRows ? ArrowAttributes.Rows(r.mId, rows![view.nowRow - 1], rows[view.nextRow - 1], ScreenUtil.GetText) : null;
        // Loops over the slots, not the rows, so spare slots are cleared of the previous arrow: 3
        // rows in 5 slots fill slots 0 to 2 and hide 3 and 4. Without rows every slot is hidden.
        for (int i = 0; i < attrs.Length; i++)
        {
            bool shown = attrRows is not null && i < attrRows.Count;
            ScreenUtil.Show(attrs[i], shown);
            if (shown) WriteAttr(attrs[i], attrRows![i]);
        }
        // One of three widgets is visible: upgradeMax for Max, btnUpgradeNo for Short, and
        // btnUpgrade for any other offer.
        bool max = view.offer == ArrowLevelView.Offer.Max;
        ScreenUtil.Show(upgradeMax, max);
        ScreenUtil.Show(btnUpgrade, !max && view.offer != ArrowLevelView.Offer.Short);
        ScreenUtil.Show(btnUpgradeNo, view.offer == ArrowLevelView.Offer.Short);
        if (!max)
        {
            var shown = view.offer == ArrowLevelView.Offer.Short ? btnUpgradeNo : btnUpgrade;
            // btnUpgrade_on_click upgrades the arrow named by this tag, so it must be rewritten
            // whenever the button is offered for another row.
            if (ScreenUtil.Live(btnUpgrade) && view.offer != ArrowLevelView.Offer.Short) UIListItem.GetListItem(btnUpgrade)!.Id = r.mId;
            ScreenUtil.SetText(ScreenUtil.ChildLabel(shown, "Table/num"), ScreenUtil.Num(view.price));
            // The table places its children by their size, so it is laid out again once the price
            // text has changed.
            if (ScreenUtil.Child(shown, "Table")?.GetComponent<UITable>() is { } table) table.Reposition();
        }
        bool inUse = r.mId == Account.CurrentArrowId;
        ScreenUtil.Show(btnUse, !inUse);
        ScreenUtil.Show(usingFlag, inUse);
        ScreenUtil.Show(lockContainer, false);
    }

    private static void WriteAttr(GameObject slot, ArrowAttributeRow row)
    {
        ScreenUtil.SetText(ScreenUtil.ChildLabel(slot, "name"), ScreenUtil.GetText(row.nameText));
        ScreenUtil.SetText(ScreenUtil.ChildLabel(slot, "value1"), row.value1);
        var next = ScreenUtil.ChildLabel(slot, "value2");
        ScreenUtil.Show(next, row.value2 is not null);
        if (row.value2 is not null) ScreenUtil.SetText(next, row.value2);
    }

    private void ShowLocked(TableArrowInfo.Data r)
    {
        ScreenUtil.Show(framebg, false);
        ScreenUtil.Show(lockContainer, true);
        // The account's progress goes in and display flags come out, so the unlock rules are
        // decided in ArrowUnlockView and this method only applies them.
        var v = ArrowUnlockView.For(r, Account.mHighestDay, Account.mTotalKilled, Account.GetWatchAdCountById(r.mId));
        ScreenUtil.Show(btnUnlockByAds, v.showByAds);
        ScreenUtil.Show(btnLock, v.showLock);
        ScreenUtil.Show(btnUnlock, v.showUnlock);
        ScreenUtil.Show(btnUnlockByCoin, v.showByCoin);
        ScreenUtil.Show(btnUnlockByDiamond, false);
        ScreenUtil.Show(unlockByKill, v.showProgress);
        ScreenUtil.Show(unlockByMoney, v.showMoney);
        if (v.showByCoin) ScreenUtil.SetText(ScreenUtil.ChildLabel(btnUnlockByCoin, "num"), ScreenUtil.Num(v.cost));
        // with too few coins the buy button looks disabled
        ScreenUtil.SetEnabled(btnUnlockByCoin, !v.showByCoin || Account.mCoin >= v.cost);
        if (v.showMoney) ScreenUtil.SetText(ScreenUtil.ChildLabel(unlockByMoney), TextManager.Instance.GetText(r.mDesc));
        if (v.showProgress)
        {
            // v.cost serves as the target number in the condition text here, while the coin button
            // above prints it as a price.
            ScreenUtil.SetText(ScreenUtil.ChildLabel(unlockByKill, "kill"), ScreenUtil.Format(ScreenUtil.GetText(v.conditionText), v.cost));
            ScreenUtil.SetText(ScreenUtil.ChildLabel(unlockByKill, "num"), v.progressText);
            if (ScreenUtil.Child(unlockByKill, "slider")?.GetComponent<UIProgressBar>() is { } bar) bar.value = v.fraction;
        }
        ScreenUtil.Show(newTip, v.showNewTip);
    }

    /// <summary>
    /// Keeps the model when its id tag already matches the row, so a Refresh after an upgrade or a
    /// change of use does not load it again.
    /// </summary>
    private void RefreshModel(TableArrowInfo.Data r)
    {
        if (!ScreenUtil.Live(ballScene)) return;
        if (ScreenUtil.Live(ballModel))
        {
            if (UIListItem.GetListItem(ballModel)!.Id == r.mId) return;
            Destroy(ballModel!);
        }
        // Cleared before loading, so a failed load leaves null instead of a destroyed object, and
        // the next Refresh tries again.
        ballModel = null;
        var holder = ballScene!.transform.Find("t");
        var model = ResourceLibrary.instance.LoadObject("arrows/" + r.mShowPrefab);
        if (model is null || holder is null) return;
        model.transform.SetParent(holder, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        // This tag is what the early return above compares on the next call.
        UIListItem.GetListItem(model)!.Id = r.mId;
        if (model.GetComponent<ArrowDemo>() is { } arrow) arrow.enabled = false;
        ballModel = model;
    }

    // --- buttons ------------------------------------------------------------------------------------

    private void Browse(int step)
    {
        if (mAllArrowInfos is not { Count: > 0 } list) return;
        // In C# the remainder keeps the sign of the dividend, hence the added Count. With 5
        // arrows, stepping -1 from index 0 gives (-1 + 5) % 5 = 4, and stepping 1 from index 4
        // gives 0.
        mArrowIndex = ((mArrowIndex + step) % list.Count + list.Count) % list.Count;
        Refresh();
        if (!ScreenUtil.Live(bubble)) return;
        ScreenUtil.Show(bubble, false);
        // Restarting the idle time makes OnUpdate wait the full span again before it shows a
        // bubble for the new arrow.
        bubbleIdleTimer = bubbleIdleTime;
    }

    public void btnLeft_on_click(GameObject? go) => Browse(-1);

    public void btnRight_on_click(GameObject? go) => Browse(1);

    public void btnUse_on_click(GameObject? go)
    {
        if (shownRow is not { } r) return;
        // Set before Refresh, because ShowOwned compares this id to choose between the use button
        // and the in-use flag.
        Account.CurrentArrowId = r.mId;
        Refresh();
        ResourceLibrary.PlaySfxById(Sound.SFX_PickTool);
    }

    public void btnUnlock_on_click(GameObject? go)
    {
        // A refused unlock returns false and leaves the page untouched, with no sound.
        if (shownRow is not { } r || !Account.UnlockArrow(r.mId)) return;
        Refresh();
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
    }

    public void btnUnlockByCoin_on_click(GameObject? go)
    {
        if (shownRow is not { } r || !Account.UnlockArrowByCoin(r.mId)) return;
        ScreenUtil.RollCoins(labelCoin);
        Refresh();
        FlyCost(r.mUnlockCost, go);
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
    }

    public void btnUnlockByDiamond_on_click(GameObject? go)
    {
        if (shownRow is not { } r || !Account.UnlockArrowByDiamond(r.mId)) return;
        // The animation takes an int, so a larger total is capped before the cast; 5,000,000,000
        // diamonds would run up to 2,147,483,647 instead of wrapping.
        UIAnimManager.AddUILabelTextAnimFromCurrent(labelDiamond, (int)Math.Min(Account.mDiamond, int.MaxValue), 0.5f, "", "");
        Refresh();
        FlyCost(r.mUnlockCost, go);
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
    }

    public void btnUpgrade_on_click(GameObject? go)
    {
        if (!ScreenUtil.Live(btnUpgrade)) return;
        int paid = Account.UpgradeArrow(UIListItem.GetListItem(btnUpgrade)!.Id);
        // A negative result means nothing was bought, while 0 still counts as an upgrade. The
        // returned amount is what flies up, since Refresh has by then replaced the button's price
        // with that of the following level.
        if (paid < 0) return;
        ScreenUtil.RollCoins(labelCoin);
        Refresh();
        FlyCost(paid, go);
    }

    public void btnUpgradeNo_on_click(GameObject? go) => MenuManager.Instance.ShowMessagePopup(ScreenUtil.GetText(Text.NotEnoughCoin));

    /// <summary>A video towards the unlock of the arrow shown now; the reward counts that arrow even when the player browsed on meanwhile.</summary>
    public void btnUnlockByAds_on_click(GameObject? go)
    {
        if (shownRow is not { } r) return;
        int id = r.mId;
        ScreenUtil.ShowRewardVideo(this, AdsManager.RewardAdsType.eUnlockBall, earned => OnShowRewardAds(earned, id));
    }

    public void OnShowRewardAds(bool earned, int arrowId)
    {
        if (!earned || mAllArrowInfos is null) return;
        Account.AddWatchAdCountById(arrowId);
        // Redraws the row on screen, which need not be arrowId.
        Refresh();
    }

    public void btnAddCoin_on_click(GameObject? go)
    {
        // The page is hidden, not closed, and the camera's texture is released while the coin page
        // is open. BackFromOther shows the page again, binds the camera anew and rewrites the
        // counters.
        OnShow(false);
        ReleaseShowcase();
        ScreenUtil.Show(ballScene, false);
        MenuManager.Instance.CreateMenu<CoinPageHandler>(false);
    }

    /// <summary>The price paid flies up from the pressed button.</summary>
    private void FlyCost(int amount, GameObject? from)
    {
        if (!ScreenUtil.Live(costObj)) return;
        ScreenUtil.SetText(ScreenUtil.ChildLabel(costObj, "num"), "-" + ScreenUtil.Num(amount));
        // World position first, then a lift in local units. Starting from the button keeps
        // repeated presses from adding up: a local Y of 120 there always becomes 170.
        if (ScreenUtil.Live(from)) costObj!.transform.position = from!.transform.position;
        var p = costObj!.transform.localPosition;
        costObj.transform.localPosition = new Vector3(p.X, p.Y + COST_FLY_UP, p.Z);
        costObj.SetActive(true);
        UITweener.PlayAllTweener(costObj, true, true, false);
    }

    public void btnBack_on_click(GameObject? go)
    {
        Close();
        var mm = MenuManager.Instance;
        if (mm.FindMenu<MainPageHandler>() is { } menu)
        {
            if (ScreenUtil.Live(ballScene))
            {
                // Plays the camera tweens with the opposite flag to the one SetBallScene passes on
                // the way in.
                if (ScreenUtil.Child(ballScene, "Camera") is { } cam) UITweener.PlayAllTweener(cam, false, true, false);
                // Browsing may have destroyed the model the menu handed in, so the menu must be
                // given the current one.
                menu.SetBallModel(ballModel);
            }
            menu.BackFromOther();
        }
        else if (mm.FindMenu<BattlePageHandler>() is { } battle)
        {
            battle.BackFromUpgrade();
            // The model hangs under the scene's holder and goes with it, so both references are
            // cleared.
            if (ScreenUtil.Live(ballScene)) DestroyImmediate(ballScene!);
            ballScene = null;
            ballModel = null;
        }
    }
}
