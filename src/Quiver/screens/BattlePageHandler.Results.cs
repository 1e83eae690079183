/*
 * Fills the two result pages, one for a day and one for endless mode, and handles their buttons.
 * Opening a result settles the battle: held coins are banked, kills added, the day or best score
 * updated, and the account saved once all that is done. The buttons therefore only tidy up through
 * LeaveResult and choose what starts next. The arrow screen is the exception: it hides the result,
 * and BackFromUpgrade restores it.
 */
using Quiver.Platform;

namespace Quiver;

public sealed partial class BattlePageHandler
{
    public const string WIN_SCENE = "winScene";
    /// <summary>Text keys: the given-up day's title, the revive offer's title once the revive is paid for.</summary>
    public const string DAY_LOST_TEXT = "DayLost", REVIVED_TEXT = "Revived", GAME_OVER_TEXT = "Gameover";

    private void TakeExtraCoin()
    {
        // The bonus is worked out from mAddCoin, so it must come before BankCoins clears that.
        // With 25 coins and a factor of 0.5 it is 12, as the cast drops the fraction. A battle
        // without coins has no bonus.
        mExtraCoin = 0;
        if (mAddCoin <= 0) return;
        mExtraCoin = (int)(mAddCoin * ScreenUtil.ConfigFloat("fExtraCoin"));
        BankCoins();
    }

    private bool ExtraOffered => mExtraCoin > 0 && ScreenUtil.RewardReady(AdsManager.RewardAdsType.eWinExtra);

    /// <summary>
    /// Shows the result of a day and settles it. TakeExtraCoin, SetDay and AddKills run before the
    /// one Save, since banking leaves saving to its caller.
    /// </summary>
    public void ShowWaveEnd(bool isWin)
    {
        FinishFlyObjects();
        ScreenUtil.Bind(btnMainmenu2, btnMainmenu2_on_click);
        ScreenUtil.Bind(btnShop, btnShop_on_click);
        ScreenUtil.Bind(btnRetry3, btnRetry3_on_click);
        ScreenUtil.Bind(btnStart, btnStart_on_click);
        ScreenUtil.Bind(btnPrevDay, btnPrevDay_on_click);
        // The day just played, kept because a win moves mDay on further down. The retry button
        // stores it as its Index, so btnRetry3_on_click can go back to it.
        int d = Account.mDay;
        if (ScreenUtil.Live(btnRetry3)) UIListItem.GetListItem(btnRetry3)!.Index = d;
        ScreenUtil.Show(battlePage, false);
        ScreenUtil.Show(addLifePage, false);
        ScreenUtil.Show(waveEnd, true);
        TakeExtraCoin();
        var row = ScreenUtil.DayRow(d);
        string dayNum = ScreenUtil.GetText(Text.DayNum);
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "winHead"), isWin);
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "failHead"), !isWin);
        if (isWin)
        {
            ScreenUtil.Show(ScreenUtil.Child(waveEnd, "bg"), false);
            // A missing day row or an empty text falls back to the general congratulation.
            ScreenUtil.SetText(labelCongr, row is { mWinText.Length: > 0 }
                ? ScreenUtil.DayText(row.mWinText, d)
                : ScreenUtil.Format(ScreenUtil.GetText(Text.Congratulation), d));
            int next = d + 1;
            int max = ScreenUtil.MaxDay();
            // After the last day there is nowhere to go: with 30 days, winning day 30 gives 31,
            // which is put back to 30, and the start button is hidden.
            if (next > max)
            {
                next = max;
                ScreenUtil.Show(btnStart, false);
            }
            else
            {
                ScreenUtil.Show(btnStart, true);
                ScreenUtil.SetText(ScreenUtil.ChildLabel(btnStart), ScreenUtil.Format(dayNum, next));
                // Replaying an old day changes no record: winning day 3 with a highest day of 8
                // leaves 8 and reports nothing.
                if (Account.mHighestDay < next)
                {
                    Account.SetHighestDay(next);
                    ReportScore(BOARD_DAY, next);
                }
            }
            // Moves the account on already, so btnStart_on_click has no day to set.
            Account.SetDay(next);
            ScreenUtil.Show(btnPrevDay, false);
            ScreenUtil.Show(tableWin, true);
            ScreenUtil.Show(labelFail, false);
            ScreenUtil.Show(btnSeeMovieGetExtraBonus2, ExtraOffered);
            ScreenUtil.SetText(labelExtraBonus2, "+" + ScreenUtil.Num(mExtraCoin));
            ScreenUtil.Bind(btnSeeMovieGetExtraBonus2, btnSeeMovieGetExtraBonus_on_click);
            ScreenUtil.Reposition(tableWin);
            ScreenUtil.Show(effectNewRecord2, false);
            // LeaveResult clears winScene, so each new win loads its own scene. If loading fails,
            // the error is logged and the page still opens.
            if (!ScreenUtil.Live(winScene) && row is not null)
            {
                string scene = WIN_SCENE + ScreenUtil.Num(row.mWinSceneId);
                winScene = ResourceLibrary.instance.LoadScene(scene);
                if (winScene is null) DebugUtils.LogError("The won day's scene \"" + ResourceLibrary.PATH_SCENE + scene + "\" is missing.");
            }
            MenuManager.Instance.ShowMask(true);
            ResourceLibrary.PlayMusicById(Sound.winbgm, false, -1f);
        }
        else
        {
            ScreenUtil.Show(ScreenUtil.Child(waveEnd, "bg"), true);
            ScreenUtil.SetText(ScreenUtil.ChildLabel(ScreenUtil.Child(waveEnd, "failHead"), "title"),
                ScreenUtil.Format(TextManager.Instance.GetText(DAY_LOST_TEXT), d));
            ScreenUtil.Show(btnStart, false);
            // A loss leaves mDay alone, so the earlier day is d - 1, and day 1 has none.
            ScreenUtil.Show(btnPrevDay, d > 1);
            if (d > 1) ScreenUtil.SetText(ScreenUtil.ChildLabel(btnPrevDay), ScreenUtil.Format(dayNum, d - 1));
            ScreenUtil.Show(tableWin, false);
            ScreenUtil.Show(labelFail, true);
            // Without a text of its own the day gets a random one; the fail texts must keep
            // consecutive keys from FailText1 to FailTextEnd.
            ScreenUtil.SetText(labelFail, row is { mLoseText.Length: > 0 }
                ? ScreenUtil.DayText(row.mLoseText, d)
                : ScreenUtil.GetText(EngineRandom.Range(Text.FailText1, Text.FailTextEnd + 1)));
            ScreenUtil.Show(effectNewRecord2, false);
            ResourceLibrary.PlayMusicById(Sound.losebgm, false, -1f);
        }
        ScreenUtil.Reposition(waveEndGrid);
        mAddLifeTimes = ScreenUtil.ConfigInt("iAddLifeTimes");
        AddKills();
        Account.Save();
        Demo?.ShowFailScene();
        ScreenUtil.Show(ScreenUtil.Child(btnShop, "new"), Account.HasNewArrow());
        // Comes last because it reads the banked coins and the visible win table, and may add a
        // line to the label filled above.
        UpdateGuideWhenWaveEnd();
    }

    /// <summary>
    /// Shows the endless result and settles it. It does not hide battlePage; on the way through the
    /// revive offer ShowAddLifeMenu has done that.
    /// </summary>
    public void ShowGameOver()
    {
        FinishFlyObjects();
        ScreenUtil.Show(addLifePage, false);
        ScreenUtil.Show(gameover, true);
        TakeExtraCoin();
        ScreenUtil.Bind(btnMainMenu1, btnMainmenu2_on_click);
        ScreenUtil.Bind(btnRetry, btnRetry_on_click);
        ScreenUtil.Bind(btnUpgrade, btnUpgrade_on_click);
        int score = Score;
        ScreenUtil.SetText(labelKillNow, ScreenUtil.Num(score));
        ScreenUtil.Reposition(tableKillNow);
        AddKills();
        // Matching the best score counts as history, not as a record. Math.Max keeps a negative
        // score from turning into a huge unsigned number, so the other branch is reached with a
        // positive score.
        if (Account.mScore >= (uint)Math.Max(0, score))
        {
            ScreenUtil.Show(tableHistory, true);
            ScreenUtil.SetText(historyKilled, ScreenUtil.Num(Account.mScore));
            ScreenUtil.Reposition(tableHistory);
            ScreenUtil.Show(tableNewRecord, false);
            ScreenUtil.Show(effectNewRecord, false);
        }
        else
        {
            Account.mScore = (uint)score;
            ScreenUtil.Show(tableNewRecord, true);
            // In endless mode the bonus video is offered with a new record, not with the history
            // table.
            ScreenUtil.Show(btnSeeMovieGetExtraBonus, ExtraOffered);
            ScreenUtil.SetText(labelExtraBonus, "+" + ScreenUtil.Num(mExtraCoin));
            ScreenUtil.Bind(btnSeeMovieGetExtraBonus, btnSeeMovieGetExtraBonus_on_click);
            ScreenUtil.Reposition(tableNewRecord);
            ScreenUtil.Show(tableHistory, false);
            ScreenUtil.Show(effectNewRecord, true);
            ReportScore(BOARD_ENDLESS, score);
            ResourceLibrary.PlayMusicById(Sound.winbgm, false, -1f);
        }
        Account.Save();
        Demo?.ShowFailScene();
        ScreenUtil.Show(ScreenUtil.Child(btnUpgrade, "new"), Account.HasNewArrow());
    }

    // --- result buttons -------------------------------------------------------------------------------

    private void LeaveResult()
    {
        if (ScreenUtil.Live(winScene)) Destroy(winScene!);
        winScene = null;
        MenuManager.Instance.ShowMask(false);
    }

    /// <summary>
    /// Pays nothing: the result page has already banked, and another AddKills would count the kills
    /// twice.
    /// </summary>
    public void btnMainmenu2_on_click(GameObject? go)
    {
        LeaveResult();
        Demo?.ClearGame();
        GameState.GotoState(GameState.Play);
    }

    public void btnRetry3_on_click(GameObject? go)
    {
        LeaveResult();
        // After winning day 3 mDay is 4, and the stored Index takes it back to 3.
        if (ScreenUtil.Live(btnRetry3)) Account.SetDay(UIListItem.GetListItem(btnRetry3)!.Index);
        Demo?.OnStart(this);
    }

    public void btnStart_on_click(GameObject? go)
    {
        LeaveResult();
        Demo?.OnStart(this);
    }

    public void btnPrevDay_on_click(GameObject? go)
    {
        LeaveResult();
        // Offered after a loss, when mDay is still the lost day: 5 becomes 4. The limit keeps the
        // day at 1 or above.
        Account.SetDay(Math.Max(1, Account.mDay - 1));
        Demo?.OnStart(this);
    }

    public void btnRetry_on_click(GameObject? go)
    {
        LeaveResult();
        Demo?.OnStart(this);
    }

    public void btnShop_on_click(GameObject? go) => OpenArrowScreen(true);

    public void btnUpgrade_on_click(GameObject? go) => OpenArrowScreen(false);

    /// <summary>The arrow screen over a result, with a showcase of its own; in the first-day guide it points at the upgrade.</summary>
    private void OpenArrowScreen(bool fromDayResult)
    {
        // The screen is created first, so if that yields nothing the result stays visible and
        // usable.
        if (MenuManager.Instance.CreateMenu<BallPageHandler>(false) is not { } arrows) return;
        OnShow(false);
        // Hidden, not destroyed, because BackFromUpgrade shows the same scene again.
        ScreenUtil.Show(winScene, false);
        MenuManager.Instance.ShowMask(false);
        if (!fromDayResult || !mGuide) return;
        ScreenUtil.Show(ScreenUtil.Child(btnShop, "guide"), false);
        arrows.SetGuide();
    }

    public void btnSeeMovieGetExtraBonus_on_click(GameObject? go) =>
        ScreenUtil.ShowRewardVideo(this, AdsManager.RewardAdsType.eWinExtra, OnExtraCoinReward);

    public void OnExtraCoinReward(bool earned)
    {
        if (!earned) return;
        if (mExtraCoin > 0)
        {
            // Passes true where BankCoins passes false, as no Save follows here. Clearing
            // mExtraCoin stops the bonus from being paid twice.
            Account.AddCoin(mExtraCoin, true);
            ScreenUtil.SetText(labelCoinNum, ScreenUtil.Num(Account.mCoin));
            mExtraCoin = 0;
        }
        // Both results share this handler, so both buttons are hidden whichever page is open.
        ScreenUtil.Show(btnSeeMovieGetExtraBonus, false);
        ScreenUtil.Show(btnSeeMovieGetExtraBonus2, false);
    }

    public void BackFromUpgrade()
    {
        OnShow(true);
        // The mask belongs to a won day's scene; after a loss or an endless battle there is none
        // to restore.
        if (ScreenUtil.Live(winScene))
        {
            winScene!.SetActive(true);
            MenuManager.Instance.ShowMask(true);
        }
        // The arrow screen can change the balance and the owned arrows, so the coin label and both
        // "new" marks are read afresh.
        ScreenUtil.SetText(labelCoinNum, ScreenUtil.Num(Account.mCoin));
        bool fresh = Account.HasNewArrow();
        ScreenUtil.Show(ScreenUtil.Child(btnUpgrade, "new"), fresh);
        ScreenUtil.Show(ScreenUtil.Child(btnShop, "new"), fresh);
    }
}
