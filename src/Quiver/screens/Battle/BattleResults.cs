/*
 * Closes a battle: it pays the held coins and the kills into the account, fills in the day or
 * endless result, and handles the buttons that lead away from it. State is shared through the
 * owner: mAddCoin is emptied into the account, mExtraCoin holds the video bonus, and winScene
 * lives from a won day until LeaveResult. Both results end the drop flights, take the coins, add
 * the kills and then save once. A won day moves the account on while the result is still being
 * shown, so the retry button remembers the day that was played.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle screen's results: banking the battle's coins and kills, the day result with its won-day scene,
/// the endless result, their buttons, the extra-coin video and the way back from the arrow screen.
/// </summary>
internal sealed class BattleResults
{
    private readonly BattlePageHandler o;

    public BattleResults(BattlePageHandler owner) => o = owner;

    private static ArcherDemo? Demo => BattlePageHandler.Demo;
    private static AccountManager Account => BattlePageHandler.Account;

    // --- banking --------------------------------------------------------------------------------------

    /// <summary>Pays the coins held for this battle to the account (not saved here) and forgets them.</summary>
    public void BankCoins()
    {
        if (o.mAddCoin > 0)
        {
            Account.AddCoin(o.mAddCoin, false);
            o.Hud.ShowAccountCoins();
        }
        // Clearing the held coins means a second call pays nothing.
        o.mAddCoin = 0;
    }

    /// <summary>
    /// Adds the battle's whole score and clears nothing, so it must run once per battle. Callers
    /// run it before ClearGame or OnStart; a second call would count the same kills again.
    /// </summary>
    public static void AddKills() => Account.AddTotalKillNum(BattlePageHandler.Score, false);

    public static void ReportScore(int board, long score) => GameCenterManager.instance?.ReportScore(board, score);

    private void TakeExtraCoin()
    {
        // Reset first, so a battle without coins cannot offer the bonus left by the one before.
        o.mExtraCoin = 0;
        if (o.mAddCoin <= 0) return;
        // Worked out before BankCoins empties mAddCoin. The cast drops the fraction: 55 coins at a
        // factor of 0.5 give 27, and a single coin gives 0, which means no offer.
        o.mExtraCoin = (int)(o.mAddCoin * ScreenUtil.ConfigFloat("fExtraCoin"));
        BankCoins();
    }

    private bool ExtraOffered => o.mExtraCoin > 0 && ScreenUtil.RewardReady(AdsManager.RewardAdsType.eWinExtra);

    // --- day result -----------------------------------------------------------------------------------

    public void ShowWaveEnd(bool isWin)
    {
        // Flights are finished before TakeExtraCoin counts the held coins below.
        o.FinishFlyObjects();
        ScreenUtil.Bind(o.btnMainmenu2, o.btnMainmenu2_on_click);
        ScreenUtil.Bind(o.btnShop, o.btnShop_on_click);
        ScreenUtil.Bind(o.btnRetry3, o.btnRetry3_on_click);
        ScreenUtil.Bind(o.btnStart, o.btnStart_on_click);
        ScreenUtil.Bind(o.btnPrevDay, o.btnPrevDay_on_click);
        // Taken before ShowWonDay moves the account on; the texts, the table row and the retry
        // button all need the day that was played.
        int d = Account.mDay;
        if (ScreenUtil.Live(o.btnRetry3)) UIListItem.GetListItem(o.btnRetry3!)!.Index = d;
        ScreenUtil.Show(o.battlePage, false);
        ScreenUtil.Show(o.addLifePage, false);
        ScreenUtil.Show(o.waveEnd, true);
        // Has to come before ShowWonDay, whose bonus button depends on mExtraCoin.
        TakeExtraCoin();
        var row = ScreenUtil.DayRow(d);
        if (isWin) ShowWonDay(d, row);
        else ShowLostDay(d, row);
        ScreenUtil.Reposition(o.waveEndGrid);
        // The revive chances are refilled once the day is decided, since the offer may have used
        // them up.
        o.mAddLifeTimes = ScreenUtil.ConfigInt("iAddLifeTimes");
        AddKills();
        // Saves the banked coins, the kills and any change of day together.
        Account.Save();
        Demo?.ShowFailScene();
        ScreenUtil.Show(ScreenUtil.Child(o.btnShop, "new"), Account.HasNewArrow());
        o.UpdateGuideWhenWaveEnd();
    }

    private void ShowWonDay(int d, TableDayInfo.Data? row)
    {
        var waveEnd = o.waveEnd;
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "winHead"), true);
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "failHead"), false);
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "bg"), false);
        // The pattern also fails for a missing row or a null text, so those cases get the general
        // congratulation.
        ScreenUtil.SetText(o.labelCongr, row is { mWinText.Length: > 0 }
            ? ScreenUtil.DayText(row.mWinText, d)
            : ScreenUtil.Format(ScreenUtil.GetText(Text.Congratulation), d));
        int next = d + 1;
        int max = ScreenUtil.MaxDay();
        // Past the last day the account stays on it and there is no start button. With 30 days,
        // winning day 30 gives 31, cut back to 30; winning day 29 offers day 30.
        if (next > max)
        {
            next = max;
            ScreenUtil.Show(o.btnStart, false);
        }
        else
        {
            ScreenUtil.Show(o.btnStart, true);
            ScreenUtil.SetText(ScreenUtil.ChildLabel(o.btnStart), ScreenUtil.Format(ScreenUtil.GetText(Text.DayNum), next));
            // Replaying an old day neither raises the highest day nor reports. Winning day 5 with
            // highest day 9 changes nothing here; with highest day 5 it stores and reports 6, the
            // day opened, not the day won.
            if (Account.mHighestDay < next)
            {
                Account.SetHighestDay(next);
                ReportScore(BattlePageHandler.BOARD_DAY, next);
            }
        }
        Account.SetDay(next);
        ScreenUtil.Show(o.btnPrevDay, false);
        ScreenUtil.Show(o.tableWin, true);
        ScreenUtil.Show(o.labelFail, false);
        OfferExtraCoins(o.btnSeeMovieGetExtraBonus2, o.labelExtraBonus2);
        ScreenUtil.Reposition(o.tableWin);
        ScreenUtil.Show(o.effectNewRecord2, false);
        // Loads a scene only when none is alive; LeaveResult removes it so that the next win can
        // load its own. A failed load is logged and the result goes on without a scene.
        if (!ScreenUtil.Live(o.winScene) && row is not null)
        {
            string scene = BattlePageHandler.WIN_SCENE + ScreenUtil.Num(row.mWinSceneId);
            o.winScene = ResourceLibrary.instance.LoadScene(scene);
            if (o.winScene is null) DebugUtils.LogError("The won day's scene \"" + ResourceLibrary.PATH_SCENE + scene + "\" is missing.");
        }
        // Stays on until LeaveResult or the arrow screen turns it off.
        MenuManager.Instance.ShowMask(true);
        ResourceLibrary.PlayMusicById(Sound.winbgm, false, -1f);
    }

    /// <summary>
    /// Unlike a win, this leaves the account's day alone, so retry plays the same day and
    /// PreviousDay can step back from it.
    /// </summary>
    private void ShowLostDay(int d, TableDayInfo.Data? row)
    {
        var waveEnd = o.waveEnd;
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "winHead"), false);
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "failHead"), true);
        ScreenUtil.Show(ScreenUtil.Child(waveEnd, "bg"), true);
        ScreenUtil.SetText(ScreenUtil.ChildLabel(ScreenUtil.Child(waveEnd, "failHead"), "title"),
            ScreenUtil.Format(TextManager.Instance.GetText(BattlePageHandler.DAY_LOST_TEXT), d));
        ScreenUtil.Show(o.btnStart, false);
        // Day 1 has no day before it, so the button appears from day 2 on.
        ScreenUtil.Show(o.btnPrevDay, d > 1);
        if (d > 1) ScreenUtil.SetText(ScreenUtil.ChildLabel(o.btnPrevDay), ScreenUtil.Format(ScreenUtil.GetText(Text.DayNum), d - 1));
        ScreenUtil.Show(o.tableWin, false);
        ScreenUtil.Show(o.labelFail, true);
        // The day's own text wins; a missing row or empty text falls back to a random line between
        // FailText1 and FailTextEnd.
        ScreenUtil.SetText(o.labelFail, row is { mLoseText.Length: > 0 }
            ? ScreenUtil.DayText(row.mLoseText, d)
            : ScreenUtil.GetText(EngineRandom.Range(Text.FailText1, Text.FailTextEnd + 1)));
        ScreenUtil.Show(o.effectNewRecord2, false);
        ResourceLibrary.PlayMusicById(Sound.losebgm, false, -1f);
    }

    // --- endless result -------------------------------------------------------------------------------

    public void ShowGameOver()
    {
        o.FinishFlyObjects();
        ScreenUtil.Show(o.addLifePage, false);
        ScreenUtil.Show(o.gameover, true);
        // Prepares the bonus for either outcome, but only the new-record table below offers it.
        TakeExtraCoin();
        ScreenUtil.Bind(o.btnMainMenu1, o.btnMainmenu2_on_click);
        ScreenUtil.Bind(o.btnRetry, o.btnRetry_on_click);
        ScreenUtil.Bind(o.btnUpgrade, o.btnUpgrade_on_click);
        int score = BattlePageHandler.Score;
        ScreenUtil.SetText(o.labelKillNow, ScreenUtil.Num(score));
        ScreenUtil.Reposition(o.tableKillNow);
        AddKills();
        // Matching the best score is not a record: with a best of 120, a score of 120 shows the
        // history and 121 the record. Math.Max keeps a negative score from turning into a huge
        // number in the uint cast.
        if (Account.mScore >= (uint)Math.Max(0, score))
        {
            ScreenUtil.Show(o.tableHistory, true);
            ScreenUtil.SetText(o.historyKilled, ScreenUtil.Num(Account.mScore));
            ScreenUtil.Reposition(o.tableHistory);
            ScreenUtil.Show(o.tableNewRecord, false);
            ScreenUtil.Show(o.effectNewRecord, false);
        }
        else
        {
            // Reached only with a score above the stored one, so it is positive and the cast keeps
            // its value.
            Account.mScore = (uint)score;
            ScreenUtil.Show(o.tableNewRecord, true);
            OfferExtraCoins(o.btnSeeMovieGetExtraBonus, o.labelExtraBonus);
            ScreenUtil.Reposition(o.tableNewRecord);
            ScreenUtil.Show(o.tableHistory, false);
            ScreenUtil.Show(o.effectNewRecord, true);
            ReportScore(BattlePageHandler.BOARD_ENDLESS, score);
            ResourceLibrary.PlayMusicById(Sound.winbgm, false, -1f);
        }
        Account.Save();
        Demo?.ShowFailScene();
        ScreenUtil.Show(ScreenUtil.Child(o.btnUpgrade, "new"), Account.HasNewArrow());
    }

    // --- result buttons -------------------------------------------------------------------------------

    private void LeaveResult()
    {
        if (ScreenUtil.Live(o.winScene)) EngineObject.Destroy(o.winScene!);
        o.winScene = null;
        MenuManager.Instance.ShowMask(false);
    }

    /// <summary>
    /// Banks nothing, because showing the result has already paid and saved the coins and kills.
    /// </summary>
    public void ToMenu()
    {
        LeaveResult();
        Demo?.ClearGame();
        GameState.GotoState(GameState.Play);
    }

    /// <summary>The day just played again: the result had already moved the account on to the next one.</summary>
    public void RetryDay()
    {
        LeaveResult();
        // Index was set by ShowWaveEnd. After winning day 4 the account is on day 5, and this puts
        // it back to 4; after a loss it sets the same day again.
        if (ScreenUtil.Live(o.btnRetry3)) Account.SetDay(UIListItem.GetListItem(o.btnRetry3!)!.Index);
        Demo?.OnStart(o);
    }

    /// <summary>
    /// Serves both the day's start button and the endless retry. No day is set here, since a win
    /// has already moved the account on.
    /// </summary>
    public void NextBattle()
    {
        LeaveResult();
        Demo?.OnStart(o);
    }

    public void PreviousDay()
    {
        LeaveResult();
        // The button is offered only after a loss, where mDay is still the day played; the lower
        // bound holds it at day 1.
        Account.SetDay(Math.Max(1, Account.mDay - 1));
        Demo?.OnStart(o);
    }

    /// <summary>The arrow screen over a result, with a showcase of its own; in the first-day guide it points at the upgrade.</summary>
    public void OpenArrowScreen(bool fromDayResult)
    {
        // If the screen cannot be created, the result is left untouched.
        if (MenuManager.Instance.CreateMenu<BallPageHandler>(false) is not { } arrows) return;
        o.OnShow(false);
        // Hidden, not destroyed, so that BackFromUpgrade can show the same scene again.
        ScreenUtil.Show(o.winScene, false);
        MenuManager.Instance.ShowMask(false);
        if (!fromDayResult || !o.isGuide) return;
        ScreenUtil.Show(ScreenUtil.Child(o.btnShop, "guide"), false);
        arrows.SetGuide();
    }

    /// <summary>
    /// Serves the video buttons of both results, which is why both are hidden after a reward.
    /// Clearing mExtraCoin means a repeated call pays nothing more.
    /// </summary>
    public void OnExtraCoinReward(bool earned)
    {
        if (!earned) return;
        if (o.mExtraCoin > 0)
        {
            Account.AddCoin(o.mExtraCoin, true);
            o.Hud.ShowAccountCoins();
            o.mExtraCoin = 0;
        }
        ScreenUtil.Show(o.btnSeeMovieGetExtraBonus, false);
        ScreenUtil.Show(o.btnSeeMovieGetExtraBonus2, false);
    }

    /// <summary>
    /// Undoes OpenArrowScreen. The mask returns only with a won day's scene, as the other results
    /// have none. Coins and the new-arrow marks are refreshed because they may have changed on the
    /// arrow screen.
    /// </summary>
    public void BackFromUpgrade()
    {
        o.OnShow(true);
        if (ScreenUtil.Live(o.winScene))
        {
            o.winScene!.SetActive(true);
            MenuManager.Instance.ShowMask(true);
        }
        o.Hud.ShowAccountCoins();
        bool fresh = Account.HasNewArrow();
        ScreenUtil.Show(ScreenUtil.Child(o.btnUpgrade, "new"), fresh);
        ScreenUtil.Show(ScreenUtil.Child(o.btnShop, "new"), fresh);
    }

    /// <summary>The extra-coin video's button on one result table: shown where a video is offered, with its amount.</summary>
    private void OfferExtraCoins(GameObject? button, UILabel? label)
    {
        // Relies on TakeExtraCoin having set the amount for this battle. A bonus of 0 or an
        // unready video hides the button.
        ScreenUtil.Show(button, ExtraOffered);
        ScreenUtil.SetText(label, "+" + ScreenUtil.Num(o.mExtraCoin));
        ScreenUtil.Bind(button, o.btnSeeMovieGetExtraBonus_on_click);
    }
}
