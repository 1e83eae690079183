/*
 * Handles the pause menu, the battle speed buttons and the revive offer, and holds the helpers
 * that move a battle's coins and kills to the account. Leaving from the pause menu pays the
 * account directly, while turning down a revive goes on to ShowWaveEnd or ShowGameOver, which pay
 * it there. The revive offer either returns to the same battle through RelifeFromGameover or ends
 * in one of those results. Each way out of a battle must bank once, before the demo is cleared or
 * restarted.
 */
using Quiver.Platform;

namespace Quiver;

public sealed partial class BattlePageHandler
{
    public const int BOARD_ENDLESS = 0, BOARD_DAY = 1;
    public const int INTERSTITIAL_FROM_DAY = 6;

    // --- pause menu ---
    public GameObject? ingameMenu;
    public GameObject? btnSetting, btnMainmenu, btnResume, btnNextDay;
    public UIGrid? ingameGrid;
    // --- revive offer ---
    public GameObject? addLifePage;
    public UIGrid? gridAddLifeButtons;
    public GameObject? btnRetry2, btnSeeMovieAddLife, btnCostDiamondAddLife, btnResumeAfterAddLife;
    public UILabel? labelCostDiamond;
    // --- endless result ---
    public GameObject? gameover;
    public GameObject? btnMainMenu1, btnRetry, btnUpgrade;
    public UITable? tableKillNow, tableHistory, tableNewRecord;
    public UILabel? labelKillNow, historyKilled, labelExtraBonus;
    public GameObject? effectNewRecord, btnSeeMovieGetExtraBonus;
    // --- day result ---
    public GameObject? waveEnd;
    public GameObject? btnMainmenu2, btnShop, btnStart, btnRetry3, btnPrevDay;
    public UIGrid? waveEndGrid;
    public UITable? tableWin;
    public UILabel? labelCongr, labelExtraBonus2, labelFail;
    public GameObject? btnSeeMovieGetExtraBonus2, effectNewRecord2;

    /// <summary>
    /// Bonus coins a reward video can still pay out; TakeExtraCoin sets them and OnExtraCoinReward
    /// clears them.
    /// </summary>
    [NotInTemplate] public int mExtraCoin;
    /// <summary>
    /// Revive videos left in this battle, refilled from the configuration by Init and ShowWaveEnd.
    /// </summary>
    [NotInTemplate] public int mAddLifeTimes;
    [NotInTemplate] public GameObject? winScene;

    private static bool Endless => Demo?.isEndlessMode ?? false;
    private static int Score => Demo?.Score ?? 0;

    // --- banking --------------------------------------------------------------------------------------

    /// <summary>Pays the coins held for this battle to the account (not saved here) and forgets them.</summary>
    private void BankCoins()
    {
        // The label keeps its value across the move: UpdateCoin showed 100 banked plus 20 held as
        // 120, and now 120 are banked. Clearing mAddCoin makes a repeated call pay nothing.
        if (mAddCoin > 0)
        {
            Account.AddCoin(mAddCoin, false);
            ScreenUtil.SetText(labelCoinNum, ScreenUtil.Num(Account.mCoin));
        }
        mAddCoin = 0;
    }

    /// <summary>
    /// Unlike BankCoins this clears nothing, so a second call in the same battle would count the
    /// kills twice. The buttons on the result pages therefore leave it out.
    /// </summary>
    private static void AddKills() => Account.AddTotalKillNum(Score, false);

    private static void ReportScore(int board, long score) => GameCenterManager.instance?.ReportScore(board, score);

    /// <summary>An interstitial between battles: endless mode or from day 6 on, when the options and the ad manager allow.</summary>
    public static bool TryInterstitial()
    {
        if (!Endless && Account.mDay < INTERSTITIAL_FROM_DAY) return false;
        if (!GameSetting.instance.option.enableAds || AdsManager.instance is not { } ads) return false;
        if (!ads.IsReadyForInterstitialAd(true)) return false;
        ads.ShowVideoAds();
        return true;
    }

    // --- pause menu -----------------------------------------------------------------------------------

    public void btnPause_on_click(GameObject? go)
    {
        Demo?.Pause();
        ScreenUtil.Show(ingameMenu, true);
        ScreenUtil.Show(btnPause, false);
        // Skipping ahead is offered just for days already reached: on day 3 with a highest day of
        // 5 the button reads day 4, on day 5 it is hidden.
        bool next = !Endless && Account.mDay < Account.mHighestDay;
        ScreenUtil.Show(btnNextDay, next);
        if (next)
        {
            ScreenUtil.SetText(ScreenUtil.ChildLabel(btnNextDay), ScreenUtil.Format(ScreenUtil.GetText(Text.DayNum), Account.mDay + 1));
            ScreenUtil.Bind(btnNextDay, btnNextDay_on_click);
        }
        if (ScreenUtil.Live(ingameGrid))
        {
            // The extra button needs narrower cells, and the width must be set before Reposition
            // lays the row out.
            ingameGrid!.cellWidth = next ? 200f : 300f;
            ingameGrid.Reposition();
        }
        ScreenUtil.Bind(btnSetting, btnSetting_on_click);
        ScreenUtil.Bind(btnMainmenu, btnMainmenu_on_click);
        ScreenUtil.Bind(btnResume, btnResume_on_click);
    }

    public bool isPauseMenuShown => ScreenUtil.Shown(ingameMenu);

    public void btnResume_on_click(GameObject? go)
    {
        ScreenUtil.Show(ingameMenu, false);
        ScreenUtil.Show(btnPause, true);
        Demo?.Resume();
    }

    public void btnSetting_on_click(GameObject? go)
    {
        // The battle stays paused behind the settings page, since Resume is not called;
        // ShowPauseMenuAgain brings the menu back.
        ScreenUtil.Show(ingameMenu, false);
        MenuManager.Instance.CreateMenu<SettingPageHandler>(false);
    }

    /// <summary>The settings page's back button: the pause menu again.</summary>
    public void ShowPauseMenuAgain() => ScreenUtil.Show(ingameMenu, true);

    public void btnMainmenu_on_click(GameObject? go)
    {
        // Coins and score come from the running battle, so they are paid and saved before
        // ClearGame.
        BankCoins();
        AddKills();
        // An equal score is no record. A score above the unsigned best is positive, so the cast
        // below cannot wrap.
        if (Endless && Score > Account.mScore)
        {
            Account.mScore = (uint)Score;
            ReportScore(BOARD_ENDLESS, Score);
        }
        Account.Save();
        Demo?.ClearGame();
        GameState.GotoState(GameState.Play);
        TryInterstitial();
    }

    public void btnNextDay_on_click(GameObject? go)
    {
        // The abandoned day still pays its coins and kills, and this must happen before OnStart
        // begins the next one. The day set here never passes mHighestDay, because
        // btnPause_on_click shows the button under that condition.
        BankCoins();
        AddKills();
        Account.SetDay(Account.mDay + 1);
        Demo?.OnStart(this);
    }

    // --- speed ----------------------------------------------------------------------------------------

    public void btnSpeedUp_on_click(GameObject? go)
    {
        // The two speed buttons replace each other, so the visible one names the change it will
        // make.
        GameTime.gameSpeed = ScreenUtil.ConfigFloat("fSpeedUp", 1f);
        ScreenUtil.Show(btnSpeedNormal, true);
        ScreenUtil.Show(btnSpeedUp, false);
    }

    public void btnSpeedNormal_on_click(GameObject? go)
    {
        GameTime.gameSpeed = 1f;
        ScreenUtil.Show(btnSpeedUp, true);
        ScreenUtil.Show(btnSpeedNormal, false);
    }

    // --- revive offer ---------------------------------------------------------------------------------

    public void ShowAddLifeMenu()
    {
        ScreenUtil.Show(addLifePage, true);
        ScreenUtil.Show(battlePage, false);
        ScreenUtil.Show(btnCostDiamondAddLife, false);
        // Tested before the count goes down. In endless mode a setting of 2 allows the video at
        // the first and second defeat and hides it at the third; a count below zero hides it too.
        // A day battle drops straight to 0, so it gets one offer at most. An offer is spent even
        // if no video was ready.
        ScreenUtil.Show(btnSeeMovieAddLife, mAddLifeTimes > 0 && ScreenUtil.RewardReady(AdsManager.RewardAdsType.eAddLife));
        mAddLifeTimes = Endless ? mAddLifeTimes - 1 : 0;
        // OnShowRewardAds hides these buttons and changes the title, so a second defeat in the
        // same battle has to restore both.
        ScreenUtil.Show(gridAddLifeButtons, true);
        ScreenUtil.Reposition(gridAddLifeButtons);
        ScreenUtil.Bind(btnRetry2, btnRetry2_on_click);
        ScreenUtil.Bind(btnSeeMovieAddLife, btnSeeMovieAddLife_on_click);
        ScreenUtil.Bind(btnCostDiamondAddLife, btnCostDiamondAddLife_on_click);
        ScreenUtil.SetText(labelCostDiamond, ScreenUtil.Config("iCostDiamondForLife"));
        ScreenUtil.Show(btnResumeAfterAddLife, false);
        ScreenUtil.SetText(AddLifeTitle, TextManager.Instance.GetText(GAME_OVER_TEXT));
    }

    // the offer's ribbon title: "Game over" until the revive is paid for
    private UILabel? AddLifeTitle => ScreenUtil.ChildLabel(addLifePage, "title");

    public bool isAddLifeShown => ScreenUtil.Shown(addLifePage);

    public void btnSeeMovieAddLife_on_click(GameObject? go) =>
        ScreenUtil.ShowRewardVideo(this, AdsManager.RewardAdsType.eAddLife, OnShowRewardAds);

    /// <summary>The revive video paid: the offer turns into the resume button.</summary>
    public void OnShowRewardAds(bool earned)
    {
        // An unfinished video leaves the offer as it was. A finished one does not revive yet: the
        // battle goes on when the player presses the resume button.
        if (!earned) return;
        ScreenUtil.Show(gridAddLifeButtons, false);
        ScreenUtil.SetText(AddLifeTitle, TextManager.Instance.GetText(REVIVED_TEXT));
        ScreenUtil.Show(btnResumeAfterAddLife, true);
        ScreenUtil.Bind(btnResumeAfterAddLife, btnResumeAfterAddLife_on_click);
    }

    public void btnResumeAfterAddLife_on_click(GameObject? go)
    {
        Demo?.RelifeFromGameover();
        ScreenUtil.Show(addLifePage, false);
        ScreenUtil.Show(battlePage, true);
    }

    /// <summary>
    /// Turns the revive down and moves to the result page, where the actual retry buttons are. The
    /// result has banked and saved everything before an interstitial can start.
    /// </summary>
    public void btnRetry2_on_click(GameObject? go)
    {
        if (Endless) ShowGameOver();
        else ShowWaveEnd(false);
        TryInterstitial();
    }

    public void btnCostDiamondAddLife_on_click(GameObject? go)
    {
        uint price = ScreenUtil.ConfigUInt("iCostDiamondForLife");
        // A balance equal to the price is enough: 10 diamonds at a price of 10 leave 0. With less,
        // the offer is hidden behind the coins page, and ShowAddLifePageAgain shows it again after
        // that page closes.
        if (Account.mDiamond < price)
        {
            ScreenUtil.Show(addLifePage, false);
            MenuManager.Instance.CreateMenu<CoinPageHandler>(false);
            return;
        }
        Account.mDiamond -= price;
        Account.Save();
        Demo?.RelifeFromGameover();
        ScreenUtil.Show(addLifePage, false);
        ScreenUtil.Show(battlePage, true);
    }

    /// <summary>The coins page's back button: the revive offer again.</summary>
    public void ShowAddLifePageAgain() => ScreenUtil.Show(addLifePage, true);
}
