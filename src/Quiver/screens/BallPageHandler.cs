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
public sealed partial class BallPageHandler : UIWidgetHandler
{
    public static int sDinosaurId = ArrowAttributes.DINOSAUR_ID;
    public static int sFishId = ArrowAttributes.FISH_ID;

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

    private Camera? mShowcaseCamera;
    private CameraClearFlags mCameraClearFlags;
    private Color mCameraBackground;

    private static AccountManager Account => AccountManager.instance;

    /// <summary>The row shown now; null before the list is read or after closing.</summary>
    public TableArrowInfo.Data? shownRow =>
        mAllArrowInfos is { Count: > 0 } list && mArrowIndex >= 0 && mArrowIndex < list.Count ? list[mArrowIndex] : null;

    public bool isShown => gameObject.activeSelf;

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
        BindShowcase();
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
        BindShowcase();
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

    /// <summary>
    /// Points the showcase camera at the page's picture, cleared to transparent so the page shows around the
    /// model; <see cref="ReleaseShowcase"/> gives the camera back as it was.
    /// </summary>
    private void BindShowcase()
    {
        ReleaseShowcase();
        var camGo = ScreenUtil.Child(ballScene, "Camera");
        if (camGo?.GetComponent<Camera>() is not { } cam || !ScreenUtil.Live(showcase)) return;
        mShowcaseCamera = cam;
        mCameraClearFlags = cam.clearFlags;
        mCameraBackground = cam.backgroundColor;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        UISimpleUtility.BindCameraToUITexture(camGo, showcase!.gameObject, false, 1f);
    }

    private void ReleaseShowcase()
    {
        if (ScreenUtil.Live(showcase)) showcase!.texture = null;
        if (mShowcaseCamera is not { } cam) return;
        mShowcaseCamera = null;
        if (!ScreenUtil.Live(cam)) return;
        if (cam.targetTexture is { } rt)
        {
            cam.targetTexture = null;
            rt.Release();
        }
        cam.clearFlags = mCameraClearFlags;
        cam.backgroundColor = mCameraBackground;
    }

    private void WriteCounters()
    {
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(Account.mCoin));
        ScreenUtil.SetText(labelDiamond, ScreenUtil.Num(Account.mDiamond));
    }

    public override void OnUpdate()
    {
        if (!ScreenUtil.Live(bubble)) return;
        float dt = GameTime.deltaTime;
        if (bubbleIdleTimer > 0f)
        {
            bubbleIdleTimer -= dt;
            if (bubbleIdleTimer <= 0f) ShowBubble();
        }
        else if (bubbleShowTimer > 0f)
        {
            bubbleShowTimer -= dt;
            if (bubbleShowTimer <= 0f) ScreenUtil.Show(bubble, false);
        }
    }

    private void ShowBubble()
    {
        bubbleText = shownRow is { } r ? BubbleText(r.mId, ScreenUtil.IsCN) : null;
        if (bubbleText is null)
        {
            bubbleIdleTimer = bubbleIdleTime;
            return;
        }
        bubbleIdleTimer = -1f;
        bubbleShowTimer = bubbleShowTime;
        ScreenUtil.Show(bubble, true);
        var label = ScreenUtil.ChildLabel(bubble);
        if (label is null) return;
        label.text = bubbleText;
        if (bubble!.GetComponent<UIWidget>() is { } w)
        {
            var size = label.printedSize;
            w.width = (int)(size.X + 18f);
            w.height = (int)(size.Y + 56f);
        }
    }

    /// <summary>The first bubble line of the arrow, in Chinese for CN and in English otherwise; null when it has none.</summary>
    public static string? BubbleText(int arrowId, bool cn)
    {
        var table = ScreenUtil.Table(static t => t.FindArrowBubbleInfo());
        if (table is null || !table.mData.TryGetValue(arrowId, out var rows) || rows.Count == 0) return null;
        return cn ? rows[0].mText : rows[0].mTextEN;
    }

    public override void OnClose()
    {
        mAllArrowInfos = null;
        ReleaseShowcase();
        MenuManager.Instance.ShowMask(false);
    }
}
