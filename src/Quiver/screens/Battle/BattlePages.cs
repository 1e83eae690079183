/*
 * Runs what can interrupt a battle, working on the controls and counters held by the owning
 * BattlePageHandler and keeping no state of its own. Buttons are bound to the owner's click
 * handlers, which call back into the methods here. Pausing leads to resume, settings, the menu or
 * the next day, and the last two bank coins and kills before the battle is cleared or restarted.
 * The revive offer ends in Revive, or in GiveUp, which passes on to the day or endless result.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>The battle screen's pages during a battle: the pause menu, the speed switch and the revive offer.</summary>
internal sealed class BattlePages
{
    private readonly BattlePageHandler o;

    public BattlePages(BattlePageHandler owner) => o = owner;

    private static ArcherDemo? Demo => BattlePageHandler.Demo;
    private static AccountManager Account => BattlePageHandler.Account;
    private static bool Endless => BattlePageHandler.Endless;

    /// <summary>A battle starts on the head-up display, every other page hidden.</summary>
    public void ShowBattlePage()
    {
        ScreenUtil.Show(o.battlePage, true);
        ScreenUtil.Show(o.ingameMenu, false);
        ScreenUtil.Show(o.addLifePage, false);
        ScreenUtil.Show(o.waveEnd, false);
        ScreenUtil.Show(o.gameover, false);
        ScreenUtil.Show(o.labelWave, false);
        ScreenUtil.Show(o.btnPause, true);
        ScreenUtil.Bind(o.btnPause, o.btnPause_on_click);
    }

    /// <summary>
    /// Returns true only when an ad was requested. Outside endless mode the account's day must be
    /// at least 6, so day 5 is refused and day 6 goes on to the option and readiness checks.
    /// </summary>
    public static bool TryInterstitial()
    {
        if (!Endless && Account.mDay < BattlePageHandler.INTERSTITIAL_FROM_DAY) return false;
        if (!GameSetting.instance.option.enableAds || AdsManager.instance is not { } ads) return false;
        if (!ads.IsReadyForInterstitialAd(true)) return false;
        ads.ShowVideoAds();
        return true;
    }

    // --- pause menu -----------------------------------------------------------------------------------

    public void OpenPauseMenu()
    {
        Demo?.Pause();
        ScreenUtil.Show(o.ingameMenu, true);
        ScreenUtil.Show(o.btnPause, false);
        // Only a day already opened can be skipped to: on day 3 with highest day 5 the button
        // offers day 4, while on day 5 it is hidden.
        bool next = !Endless && Account.mDay < Account.mHighestDay;
        ScreenUtil.Show(o.btnNextDay, next);
        if (next)
        {
            ScreenUtil.SetText(ScreenUtil.ChildLabel(o.btnNextDay), ScreenUtil.Format(ScreenUtil.GetText(Text.DayNum), Account.mDay + 1));
            ScreenUtil.Bind(o.btnNextDay, o.btnNextDay_on_click);
        }
        if (ScreenUtil.Live(o.ingameGrid))
        {
            // Narrower cells make room for the next-day button when it joins the others.
            o.ingameGrid!.cellWidth = next ? 200f : 300f;
            o.ingameGrid.Reposition();
        }
        ScreenUtil.Bind(o.btnSetting, o.btnSetting_on_click);
        ScreenUtil.Bind(o.btnMainmenu, o.btnMainmenu_on_click);
        ScreenUtil.Bind(o.btnResume, o.btnResume_on_click);
    }

    public void Resume()
    {
        ScreenUtil.Show(o.ingameMenu, false);
        ScreenUtil.Show(o.btnPause, true);
        Demo?.Resume();
    }

    /// <summary>
    /// The battle stays paused, since Demo.Resume is not called; the settings page's back button
    /// brings the menu back through ShowPauseMenuAgain.
    /// </summary>
    public void OpenSettings()
    {
        ScreenUtil.Show(o.ingameMenu, false);
        MenuManager.Instance.CreateMenu<SettingPageHandler>(false);
    }

    /// <summary>
    /// Coins, kills and a better endless score all go into the account first, so the one Save
    /// covers them. The score is read before ClearGame ends the battle it belongs to.
    /// </summary>
    public void LeaveToMenu()
    {
        o.Results.BankCoins();
        BattleResults.AddKills();
        int score = BattlePageHandler.Score;
        if (Endless && score > Account.mScore)
        {
            Account.mScore = (uint)score;
            BattleResults.ReportScore(BattlePageHandler.BOARD_ENDLESS, score);
        }
        Account.Save();
        Demo?.ClearGame();
        GameState.GotoState(GameState.Play);
        TryInterstitial();
    }

    public void NextDay()
    {
        o.Results.BankCoins();
        BattleResults.AddKills();
        // The day moves before OnStart, so the new battle begins with the account already on it.
        // The button shows only below the highest day, which keeps this step within the opened
        // days.
        Account.SetDay(Account.mDay + 1);
        Demo?.OnStart(o);
    }

    // --- speed ----------------------------------------------------------------------------------------

    /// <summary>Normal speed at the start of a battle; the speed-up is offered once the account has killed enough.</summary>
    public void ResetSpeedButtons()
    {
        ScreenUtil.Show(o.btnSpeedNormal, false);
        int unlockSpeed = ScreenUtil.ConfigInt("iUnlockSpeedUp");
        // A negative threshold unlocks the button for everyone, and testing it first keeps
        // negative values away from the uint cast. With a threshold of 500, 499 kills hide the
        // button and 500 show it.
        ScreenUtil.Show(o.btnSpeedUp, unlockSpeed < 0 || Account.mTotalKilled >= (uint)unlockSpeed);
    }

    public void SpeedUp()
    {
        GameTime.gameSpeed = ScreenUtil.ConfigFloat("fSpeedUp", 1f);
        ScreenUtil.Show(o.btnSpeedNormal, true);
        ScreenUtil.Show(o.btnSpeedUp, false);
    }

    public void SpeedNormal()
    {
        GameTime.gameSpeed = 1f;
        ScreenUtil.Show(o.btnSpeedUp, true);
        ScreenUtil.Show(o.btnSpeedNormal, false);
    }

    // --- revive offer ---------------------------------------------------------------------------------

    public void ShowAddLifeMenu()
    {
        ScreenUtil.Show(o.addLifePage, true);
        ScreenUtil.Show(o.battlePage, false);
        ScreenUtil.Show(o.btnCostDiamondAddLife, false);
        // Tested before the count drops on the next line, so a count of 1 still gives one video
        // offer.
        ScreenUtil.Show(o.btnSeeMovieAddLife, o.mAddLifeTimes > 0 && ScreenUtil.RewardReady(AdsManager.RewardAdsType.eAddLife));
        // Showing the offer uses up a chance, whether or not the video is watched. Starting from
        // 2, endless mode offers the video twice; a day offers it once, as the count goes straight
        // to 0.
        o.mAddLifeTimes = Endless ? o.mAddLifeTimes - 1 : 0;
        ScreenUtil.Show(o.gridAddLifeButtons, true);
        ScreenUtil.Reposition(o.gridAddLifeButtons);
        ScreenUtil.Bind(o.btnRetry2, o.btnRetry2_on_click);
        ScreenUtil.Bind(o.btnSeeMovieAddLife, o.btnSeeMovieAddLife_on_click);
        ScreenUtil.Bind(o.btnCostDiamondAddLife, o.btnCostDiamondAddLife_on_click);
        ScreenUtil.SetText(o.labelCostDiamond, ScreenUtil.Config("iCostDiamondForLife"));
        // An earlier paid revive leaves this button visible and the title changed, so both are put
        // back for a new offer.
        ScreenUtil.Show(o.btnResumeAfterAddLife, false);
        ScreenUtil.SetText(AddLifeTitle, TextManager.Instance.GetText(BattlePageHandler.GAME_OVER_TEXT));
    }

    // the offer's ribbon title: "Game over" until the revive is paid for
    private UILabel? AddLifeTitle => ScreenUtil.ChildLabel(o.addLifePage, "title");

    /// <summary>
    /// Without a reward the offer stays as it was. With one, the battle still waits until the
    /// player presses the resume button, which calls Revive.
    /// </summary>
    public void OnReviveVideo(bool earned)
    {
        if (!earned) return;
        ScreenUtil.Show(o.gridAddLifeButtons, false);
        ScreenUtil.SetText(AddLifeTitle, TextManager.Instance.GetText(BattlePageHandler.REVIVED_TEXT));
        ScreenUtil.Show(o.btnResumeAfterAddLife, true);
        ScreenUtil.Bind(o.btnResumeAfterAddLife, o.btnResumeAfterAddLife_on_click);
    }

    public void Revive()
    {
        Demo?.RelifeFromGameover();
        ScreenUtil.Show(o.addLifePage, false);
        ScreenUtil.Show(o.battlePage, true);
    }

    /// <summary>
    /// The result comes first because it banks and saves. A lost day leaves the account's day
    /// alone, so the interstitial check sees the day just lost.
    /// </summary>
    public void GiveUp()
    {
        if (Endless) o.ShowGameOver();
        else o.ShowWaveEnd(false);
        TryInterstitial();
    }

    public void ReviveForDiamonds()
    {
        uint price = ScreenUtil.ConfigUInt("iCostDiamondForLife");
        // Too few diamonds opens the coins page and charges nothing; its back button shows the
        // offer again. A balance equal to the price is enough and leaves 0, so the subtraction
        // below cannot go under zero.
        if (Account.mDiamond < price)
        {
            ScreenUtil.Show(o.addLifePage, false);
            MenuManager.Instance.CreateMenu<CoinPageHandler>(false);
            return;
        }
        Account.mDiamond -= price;
        // The payment is saved before the battle resumes.
        Account.Save();
        Revive();
    }
}
