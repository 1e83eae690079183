using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle screen: the head-up display (coins, kills, tool buttons, the day and its clock, drops and the
/// first-day hints) and its pages: pause menu, revive offer, day result and endless result. Coins picked up
/// are held in <see cref="mAddCoin"/> and banked once, when the battle ends or is left.
/// The screen holds the template's controls and the battle's state; each job is a class of its own:
/// <see cref="BattleHud"/>, <see cref="BattleDrops"/>, <see cref="BattleGuide"/>, <see cref="BattlePages"/>
/// and <see cref="BattleResults"/>.
/// </summary>
[TemplateComponent]
[ScreenTemplate("ui/Battle_Page")]
public sealed class BattlePageHandler : UIWidgetHandler, IBattlePage
{
    public const float COIN_HOLD = 3f, COIN_FLIGHT = 0.4f, TOOL_HOLD = 1f, TOOL_FLIGHT = 0.3f;
    public const int GUIDE_TOUCH_COUNT = 5, GUIDE_TOOL_COUNT = 1;
    public const float GUIDE_TOOL_TIME = 10f, GUIDE_TOUCH_MAX_Z = 4f;
    public const int GUIDE_TOOL_MIN_ENEMIES = 10;
    public const string COINS_TOPPED_UP_TEXT = "CoinsToppedUp";
    public const int BOARD_ENDLESS = 0, BOARD_DAY = 1;
    public const int INTERSTITIAL_FROM_DAY = 6;
    public const string WIN_SCENE = "winScene";
    /// <summary>Text keys: the given-up day's title, the revive offer's title once the revive is paid for.</summary>
    public const string DAY_LOST_TEXT = "DayLost", REVIVED_TEXT = "Revived", GAME_OVER_TEXT = "Gameover";

    // --- head-up display controls ---
    public GameObject? battlePage;
    public GameObject? btnPause;
    public GameObject? coinRoot;
    public UILabel? labelCoinNum;
    public GameObject? killRoot;
    public UILabel? labelKillNum;
    public UILabel? labelWave;
    public Transform? clockStick;
    public UIGrid? gridBalls;
    public GameObject[] btnBalls = Array.Empty<GameObject>();
    public GameObject[] btnTools = Array.Empty<GameObject>();
    public GameObject? btnSpeedUp, btnSpeedNormal;
    public GameObject? dropRoot;
    public Template? dropCoinPrefab;
    public Template[] dropToolsPrefab = Array.Empty<Template>();
    public UILabel? labelDebug;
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

    // --- head-up display state ---
    [NotInTemplate] public UISprite?[] toolMasks = Array.Empty<UISprite?>();
    [NotInTemplate] public UILabel?[] toolNumbers = Array.Empty<UILabel?>();
    [NotInTemplate] public GameObject?[] toolIcons = Array.Empty<GameObject?>();
    [NotInTemplate] public GameObject?[] toolSelIcons = Array.Empty<GameObject?>();
    [NotInTemplate] public float[] hideToolButtonTimer = Array.Empty<float>();
    [NotInTemplate] public GameObject? curBtnTool;
    public readonly Queue<GameObject> cachedCoin = new();
    public readonly List<GameObject> flyingCoin = new();
    public readonly List<GameObject> flyingTool = new();
    [NotInTemplate] public int mAddCoin;
    // --- first-day guide state ---
    [NotInTemplate] public GameObject? guideForTouch, guideForTool;
    [NotInTemplate] public int guideTouchCount, guideToolCount, guideToolButtonIndex = -1;
    [NotInTemplate] public float guideToolTime;
    [NotInTemplate] public EnemyBase? guideTouchEnemy;
    // --- pages' state ---
    [NotInTemplate] public int mExtraCoin;
    [NotInTemplate] public int mAddLifeTimes;
    [NotInTemplate] public GameObject? winScene;

    internal static ArcherDemo? Demo => ArcherDemo.instance;
    internal static AccountManager Account => AccountManager.instance;
    internal static bool Immediate => ArcherDemo.UseToolImmediately;
    internal static bool Endless => Demo?.isEndlessMode ?? false;
    internal static int Score => Demo?.Score ?? 0;

    internal readonly BattleHud Hud;
    internal readonly BattleDrops Drops;
    internal readonly BattleGuide Guide;
    internal readonly BattlePages Pages;
    internal readonly BattleResults Results;

    public BattlePageHandler()
    {
        Hud = new BattleHud(this);
        Drops = new BattleDrops(this);
        Guide = new BattleGuide(this);
        Pages = new BattlePages(this);
        Results = new BattleResults(this);
    }

    // --- screen lifecycle -----------------------------------------------------------------------------

    public override void OnInit()
    {
        ScreenUtil.Bind(btnSpeedNormal, btnSpeedNormal_on_click);
        ScreenUtil.Bind(btnSpeedUp, btnSpeedUp_on_click);
        if (Constants.ENABLE_CHEAT && ScreenUtil.Live(labelWave))
        {
            // a label takes no pointer by itself: the cheat makes the day label clickable
            UITools.MakeHitTarget(labelWave!.gameObject);
            ScreenUtil.Bind(labelWave.gameObject, labelWave_on_click);
        }
        ScreenUtil.Show(labelDebug, false);
    }

    public void Init()
    {
        Pages.ShowBattlePage();
        Hud.ResetToolButtons();
        Pages.ResetSpeedButtons();
        mAddLifeTimes = ScreenUtil.ConfigInt("iAddLifeTimes");
        Drops.DropFlights();
        Guide.Reset();
    }

    public override void OnUpdate()
    {
        Hud.Step();
        Guide.Step();
    }

    public override void OnClose() => guideTouchEnemy = null;

    private void labelWave_on_click(GameObject? go) => Demo?.WaveEnd();

    // --- head-up display ------------------------------------------------------------------------------

    public void UpdateCoin() => Hud.UpdateCoin();
    public void UpdateKill(int killNum) => Hud.UpdateKill(killNum);
    public void UpdateWave(int wave, bool playAnim) => Hud.UpdateWave(wave, playAnim);
    public void UpdateDayTime(float value) => Hud.UpdateDayTime(value);
    public void UpdateTool(IReadOnlyDictionary<int, ArcherDemo.ToolData> toolDatas, ArcherDemo.ToolData? curTool) => Hud.UpdateTool(toolDatas, curTool);

    // --- drops ----------------------------------------------------------------------------------------

    public void ShowDropCoin(int coinNum, EnemyBase enemy) => Drops.ShowDropCoin(coinNum, enemy);
    public bool ShowDropTool(int toolId, EnemyBase enemy) => Drops.ShowDropTool(toolId, enemy);
    public void FinishFlyObjects() => Drops.FinishFlyObjects();

    // --- first-day guide ------------------------------------------------------------------------------

    public bool isGuide => Guide.Running;
    public void UpdateGuideWhenWaveEnd() => Guide.UpdateWhenWaveEnd();

    // --- pause menu, speed, revive offer --------------------------------------------------------------

    /// <summary>An interstitial between battles: endless mode or from day 6 on, when the options and the ad manager allow.</summary>
    public static bool TryInterstitial() => BattlePages.TryInterstitial();

    public bool isPauseMenuShown => ScreenUtil.Shown(ingameMenu);

    public void btnPause_on_click(GameObject? go) => Pages.OpenPauseMenu();
    public void btnResume_on_click(GameObject? go) => Pages.Resume();
    public void btnSetting_on_click(GameObject? go) => Pages.OpenSettings();
    /// <summary>The settings page's back button: the pause menu again.</summary>
    public void ShowPauseMenuAgain() => ScreenUtil.Show(ingameMenu, true);
    public void btnMainmenu_on_click(GameObject? go) => Pages.LeaveToMenu();
    public void btnNextDay_on_click(GameObject? go) => Pages.NextDay();
    public void btnSpeedUp_on_click(GameObject? go) => Pages.SpeedUp();
    public void btnSpeedNormal_on_click(GameObject? go) => Pages.SpeedNormal();

    public void ShowAddLifeMenu() => Pages.ShowAddLifeMenu();
    public void btnSeeMovieAddLife_on_click(GameObject? go) =>
        ScreenUtil.ShowRewardVideo(this, AdsManager.RewardAdsType.eAddLife, OnShowRewardAds);
    /// <summary>The revive video paid: the offer turns into the resume button.</summary>
    public void OnShowRewardAds(bool earned) => Pages.OnReviveVideo(earned);
    public void btnResumeAfterAddLife_on_click(GameObject? go) => Pages.Revive();
    public void btnRetry2_on_click(GameObject? go) => Pages.GiveUp();
    public void btnCostDiamondAddLife_on_click(GameObject? go) => Pages.ReviveForDiamonds();
    /// <summary>The coins page's back button: the revive offer again.</summary>
    public void ShowAddLifePageAgain() => ScreenUtil.Show(addLifePage, true);

    // --- results --------------------------------------------------------------------------------------

    public void ShowWaveEnd(bool isWin) => Results.ShowWaveEnd(isWin);
    public void ShowGameOver() => Results.ShowGameOver();
    public void btnMainmenu2_on_click(GameObject? go) => Results.ToMenu();
    public void btnRetry3_on_click(GameObject? go) => Results.RetryDay();
    public void btnStart_on_click(GameObject? go) => Results.NextBattle();
    public void btnPrevDay_on_click(GameObject? go) => Results.PreviousDay();
    public void btnRetry_on_click(GameObject? go) => Results.NextBattle();
    public void btnShop_on_click(GameObject? go) => Results.OpenArrowScreen(true);
    public void btnUpgrade_on_click(GameObject? go) => Results.OpenArrowScreen(false);
    public void btnSeeMovieGetExtraBonus_on_click(GameObject? go) =>
        ScreenUtil.ShowRewardVideo(this, AdsManager.RewardAdsType.eWinExtra, OnExtraCoinReward);
    public void OnExtraCoinReward(bool earned) => Results.OnExtraCoinReward(earned);
    public void BackFromUpgrade() => Results.BackFromUpgrade();
}
