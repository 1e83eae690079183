using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The arrow screen: browse every arrow kind with its showcase model, see its attributes now and at the next
/// level, upgrade owned arrows for coins, unlock the others by their condition and choose the arrow in use.
/// Opened from the menu it borrows the menu's showcase and hands the model back; opened from a result it
/// loads a showcase of its own and destroys it on the way back.
/// </summary>
[TemplateComponent]
[ScreenTemplate("ui/Ball_Page")]
public sealed class BallPageHandler : UIWidgetHandler
{
    public const float COST_FLY_UP = 50f;

    // the two arrows whose attribute rows differ from the others' (the rows themselves are ArrowAttributes')
    public static readonly int sDinosaurId = ArrowAttributes.DINOSAUR_ID;
    public static readonly int sFishId = ArrowAttributes.FISH_ID;

    public GameObject? btnBack;
    public GameObject? btnAddCoin;
    public UILabel? labelCoin;
    public GameObject? btnAddDiamond;
    public UILabel? labelDiamond;
    public GameObject? usingFlag, btnUse, newTip, bubble, framebg;
    /// <summary>The picture on the page the showcase camera draws into, so the model shows over the mask.</summary>
    public UITexture? showcase;
    public GameObject? btnLeft, btnRight;
    public UILabel? labelName;
    public GameObject[] attrs = Array.Empty<GameObject>();
    public GameObject? btnUpgrade, btnUpgradeNo, upgradeMax;
    public UILabel? labelCurLevel, labelNextLevel;
    public GameObject? costObj;
    public GameObject? lockContainer, btnLock, btnUnlock, btnUnlockByCoin, btnUnlockByDiamond, btnUnlockByAds;
    public GameObject? unlockByKill, unlockByMoney;
    public float bubbleShowTime = 60f, bubbleIdleTime = 8f;

    public List<TableArrowInfo.Data>? mAllArrowInfos;
    public int mArrowIndex;
    public GameObject? ballScene;
    public GameObject? ballModel;
    public float bubbleIdleTimer, bubbleShowTimer;
    public string? bubbleText;

    internal readonly ArrowDetails Details;
    internal readonly ArrowShowcase Showcase;
    internal readonly ArrowBubble Bubble;

    public BallPageHandler()
    {
        Details = new ArrowDetails(this);
        Showcase = new ArrowShowcase(this);
        Bubble = new ArrowBubble(this);
    }

    internal static AccountManager Account => AccountManager.instance;

    /// <summary>The row shown now; null before the list is read or after closing.</summary>
    public TableArrowInfo.Data? shownRow =>
        mAllArrowInfos is { Count: > 0 } list && mArrowIndex >= 0 && mArrowIndex < list.Count ? list[mArrowIndex] : null;

    public bool isShown => gameObject.activeSelf;

    /// <summary>Writes the shown arrow: its name, its level block or its unlock block, and its model.</summary>
    public void Refresh() => Details.Refresh();

    // --- hand-over ----------------------------------------------------------------------------------

    public void SetBallScene(GameObject? scene, GameObject? arrow)
    {
        ballScene = scene;
        ballModel = arrow;
        if (ScreenUtil.Child(ballScene, "Camera") is { } cam) UITweener.PlayAllTweener(cam, true, true, false);
    }

    public void SetGuide()
    {
        if (ScreenUtil.Child(btnUpgrade, "guide") is { } guide) guide.SetActive(true);
    }

    public void BackFromOther()
    {
        OnShow(true);
        ScreenUtil.Show(ballScene, true);
        Showcase.Bind();
        WriteCounters();
        Refresh();
    }

    // --- life -----------------------------------------------------------------------------------------

    public override void OnInit()
    {
        bubbleShowTimer = bubbleShowTime;
        bubbleIdleTimer = bubbleIdleTime;
        ScreenUtil.Show(bubble, false);
        ScreenUtil.Bind(btnBack, btnBack_on_click);
        ScreenUtil.Bind(btnAddCoin, btnAddCoin_on_click);
        ScreenUtil.Bind(btnAddDiamond, btnAddCoin_on_click);
        ScreenUtil.Bind(btnUse, btnUse_on_click);
        WriteCounters();
        ScreenUtil.Show(btnAddDiamond, false);
        ScreenUtil.Bind(btnUpgrade, btnUpgrade_on_click);
        ScreenUtil.Bind(btnUpgradeNo, btnUpgradeNo_on_click);
        ScreenUtil.Bind(btnUnlock, btnUnlock_on_click);
        ScreenUtil.Bind(btnUnlockByCoin, btnUnlockByCoin_on_click);
        ScreenUtil.Bind(btnUnlockByDiamond, btnUnlockByDiamond_on_click);
        ScreenUtil.Bind(btnUnlockByAds, btnUnlockByAds_on_click);
        if (!ScreenUtil.Live(ballScene)) ballScene = ResourceLibrary.instance.LoadScene("ballScene");
        Showcase.Bind();
        mAllArrowInfos = new List<TableArrowInfo.Data>(ScreenUtil.Table(static t => t.FindArrowInfo())?.mDataList ?? new());
        mArrowIndex = Math.Max(0, mAllArrowInfos.FindIndex(r => r.mId == Account.CurrentArrowId));
        bool browse = mAllArrowInfos.Count > 1;
        ScreenUtil.Show(btnLeft, browse);
        ScreenUtil.Show(btnRight, browse);
        if (browse)
        {
            ScreenUtil.Bind(btnLeft, btnLeft_on_click);
            ScreenUtil.Bind(btnRight, btnRight_on_click);
        }
        if (mAllArrowInfos.Count > 0) Refresh();
        MenuManager.Instance.ShowMask(true);
    }

    private void WriteCounters()
    {
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(Account.mCoin));
        ScreenUtil.SetText(labelDiamond, ScreenUtil.Num(Account.mDiamond));
    }

    public override void OnUpdate() => Bubble.Step();

    /// <summary>The first bubble line of the arrow, in Chinese for CN and in English otherwise; null when it has none.</summary>
    public static string? BubbleText(int arrowId, bool cn) => ArrowBubble.BubbleText(arrowId, cn);

    public override void OnClose()
    {
        mAllArrowInfos = null;
        Showcase.Release();
        MenuManager.Instance.ShowMask(false);
    }

    // --- buttons ------------------------------------------------------------------------------------

    private void Browse(int step)
    {
        if (mAllArrowInfos is not { Count: > 0 } list) return;
        mArrowIndex = ((mArrowIndex + step) % list.Count + list.Count) % list.Count;
        Refresh();
        Bubble.Restart();
    }

    public void btnLeft_on_click(GameObject? go) => Browse(-1);

    public void btnRight_on_click(GameObject? go) => Browse(1);

    public void btnUse_on_click(GameObject? go)
    {
        if (shownRow is not { } r) return;
        Account.CurrentArrowId = r.mId;
        Refresh();
        ResourceLibrary.PlaySfxById(Sound.SFX_PickTool);
    }

    public void btnUnlock_on_click(GameObject? go)
    {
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
        UIAnimManager.AddUILabelTextAnimFromCurrent(labelDiamond, (int)Math.Min(Account.mDiamond, int.MaxValue), 0.5f, "", "");
        Refresh();
        FlyCost(r.mUnlockCost, go);
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
    }

    public void btnUpgrade_on_click(GameObject? go)
    {
        if (!ScreenUtil.Live(btnUpgrade)) return;
        int paid = Account.UpgradeArrow(UIListItem.GetListItem(btnUpgrade)!.Id);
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
        Refresh();
    }

    public void btnAddCoin_on_click(GameObject? go)
    {
        OnShow(false);
        Showcase.Release();
        ScreenUtil.Show(ballScene, false);
        MenuManager.Instance.CreateMenu<CoinPageHandler>(false);
    }

    /// <summary>The price paid flies up from the pressed button.</summary>
    private void FlyCost(int amount, GameObject? from)
    {
        if (!ScreenUtil.Live(costObj)) return;
        ScreenUtil.SetText(ScreenUtil.ChildLabel(costObj, "num"), "-" + ScreenUtil.Num(amount));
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
                if (ScreenUtil.Child(ballScene, "Camera") is { } cam) UITweener.PlayAllTweener(cam, false, true, false);
                menu.SetBallModel(ballModel);
            }
            menu.BackFromOther();
        }
        else if (mm.FindMenu<BattlePageHandler>() is { } battle)
        {
            battle.BackFromUpgrade();
            if (ScreenUtil.Live(ballScene)) DestroyImmediate(ballScene!);
            ballScene = null;
            ballModel = null;
        }
    }
}
