/*
 * Builds the menu from the account's day, score, coins and current arrow, and leads to the battle
 * and the other pages. It owns a separately loaded showcase scene, which is hidden for the coin
 * and settings pages but lent to the arrow screen. Pages that return call BackFromOther, which
 * shows the menu again and refreshes coins, model and tips. OnUpdate drives the tips from three
 * countdowns that RefreshTips resets. StartGuide sets mGuide, which the handlers of the other
 * bound buttons check before acting.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The main menu: play with the day, endless with the best score, coins and their "+", settings, the arrow
/// screen, the showcase of the current arrow and its tips. In the guide form only play works.
/// </summary>
[TemplateComponent]
[ScreenTemplate("ui/Main_Page")]
public sealed partial class MainPageHandler : UIWidgetHandler
{
    public const int GUIDE_TWEEN_GROUP = 8;

    public GameObject? topBar;
    public GameObject? btnSetting, btnLeaderboard, btnSplit, btnAddCoin;
    public UILabel? labelCoin;
    public GameObject? title_ch, title_en;
    public GameObject? btnPlay, btnShop, btnBall, newBallTip, btnEndless;
    public GameObject? cheatContainer;
    public UIInput? labelStartWave;
    public GameObject? bubbleContainer;
    public GameObject[] bubbles = Array.Empty<GameObject>();
    public GameObject? bubbleLevelUp;
    public float bubbleShowTime = 20f, bubbleIdleTime = 10f, bubbleLevelUpTime = 3f;

    /// <summary>
    /// Seconds left, counted down in OnUpdate; -1 parks a countdown. The idle one runs while no
    /// bubble is up, the show one while a bubble is visible, and the level-up one holds back both.
    /// </summary>
    public float bubbleShowTimer, bubbleIdleTimer, bubbleLevelUpTimer;
    public string? bubbleText;
    public GameObject? ballScene;
    public GameObject? ballModel;
    public bool isShowTip;
    private bool mGuide;

    public bool isGuide => mGuide;

    private static AccountManager Account => AccountManager.instance;

    public override void OnInit()
    {
        bubbleShowTimer = bubbleShowTime;
        bubbleIdleTimer = bubbleIdleTime;
        bubbleLevelUpTimer = -1f;
        bool cn = ScreenUtil.IsCN;
        ScreenUtil.Show(title_ch, cn);
        ScreenUtil.Show(title_en, !cn);
        if (ScreenUtil.Live(btnPlay))
        {
            ScreenUtil.Bind(btnPlay, btnPlay_on_click);
            int day = Account.mDay;
            // A day without wave rows, or a wave table that fails to load, puts the error text on
            // the button in place of the day number.
            bool hasWaves = ScreenUtil.Table(t => t.FindWaveInfo(day)) is { Count: > 0 };
            ScreenUtil.SetText(ScreenUtil.ChildLabel(btnPlay),
                hasWaves ? ScreenUtil.Format(ScreenUtil.GetText(Text.DayNum), day) : ScreenUtil.GetText(Text.ExceptionCatched));
            ShowTitles(btnPlay, cn);
        }
        if (ScreenUtil.Live(btnEndless))
        {
            ScreenUtil.Bind(btnEndless, btnEndless_on_click);
            ShowTitles(btnEndless, cn);
            var num = ScreenUtil.ChildLabel(btnEndless, "num");
            ScreenUtil.SetText(num, ScreenUtil.Num(Account.mScore));
            // A best score of 0 hides the number, so a player without a score sees no "0".
            ScreenUtil.Show(num, Account.mScore != 0);
        }
        ScreenUtil.Bind(btnAddCoin, btnAddCoin_on_click);
        ScreenUtil.Bind(btnShop, btnShop_on_click);
        ScreenUtil.Bind(btnSetting, btnSetting_on_click);
        ScreenUtil.Bind(btnBall, btnBall_on_click);
        ScreenUtil.Show(btnLeaderboard, false);
        ScreenUtil.Show(btnSplit, false);
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(Account.mCoin));
        RefreshShowcase();
        RefreshTips();
        ScreenUtil.Show(cheatContainer, Constants.ENABLE_CHEAT);
        BindCheats();
        Account.CheckVersion();
    }

    private static void ShowTitles(GameObject? go, bool cn)
    {
        ScreenUtil.Show(ScreenUtil.Child(go, "title"), cn);
        ScreenUtil.Show(ScreenUtil.Child(go, "title_en"), !cn);
    }

    // --- showcase and tips --------------------------------------------------------------------------

    private void RefreshShowcase()
    {
        // The scene is loaded once and reused; later calls only reactivate it and swap the model
        // when the current arrow has changed.
        if (!ScreenUtil.Live(ballScene))
        {
            ballScene = ResourceLibrary.instance.LoadScene("ballScene");
            if (ballScene?.transform.Find("Camera")?.GetComponent<TweenPosition>() is { } tp)
                tp.transform.localPosition = tp.from;
        }
        if (!ScreenUtil.Live(ballScene)) return;
        ballScene!.SetActive(true);
        int id = Account.CurrentArrowId;
        if (ScreenUtil.Live(ballModel))
        {
            // The id stored on the model when it was built tells whether it still shows the
            // current arrow. If so, it is kept; otherwise it is destroyed before the new one
            // loads, and a missing row, holder or prefab leaves the showcase empty.
            if (UIListItem.GetListItem(ballModel)!.Id == id) return;
            Destroy(ballModel!);
        }
        ballModel = null;
        var row = ScreenUtil.Table(t => t.FindArrowInfoById(id));
        var holder = ballScene.transform.Find("t");
        if (row is null || holder is null) return;
        var model = ResourceLibrary.instance.LoadObject("arrows/" + row.mShowPrefab);
        if (model is null) return;
        model.transform.SetParent(holder, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        UIListItem.GetListItem(model)!.Id = id;
        // The model is for display here, so its own ArrowDemo behaviour is switched off.
        if (model.GetComponent<ArrowDemo>() is { } arrow) arrow.enabled = false;
        ballModel = model;
        if (!mGuide) return;
        UITweener.AddTweenPosition(holder.gameObject, new Vector3(-1f, 0f, 0f), Vector3.Zero, 0.2f, 0.3f, false, false, null);
        // Puts the holder at the slide's starting point at once, so the model is not seen at its
        // resting place before the tween moves it.
        holder.localPosition = new Vector3(-1f, 0f, 0f);
    }

    /// <summary>
    /// Chooses one tip by priority: a new arrow shows its marker and silences the rest, then a
    /// possible level-up shows for bubbleLevelUpTime, and otherwise the chat bubbles start after a
    /// full idle wait. Both bubble objects are hidden first, so a tip left from before the menu was
    /// covered does not linger.
    /// </summary>
    private void RefreshTips()
    {
        isShowTip = Account.HasNewArrow();
        ScreenUtil.Show(newBallTip, isShowTip);
        ScreenUtil.Show(bubbleContainer, false);
        bubbleIdleTimer = bubbleIdleTime;
        bubbleLevelUpTimer = -1f;
        ScreenUtil.Show(bubbleLevelUp, false);
        if (isShowTip || !Account.CurrentArrowCanLevelUp()) return;
        bubbleLevelUpTimer = bubbleLevelUpTime;
        ScreenUtil.Show(bubbleLevelUp, true);
    }

    /// <summary>
    /// With the default times and a level-up tip, that tip shows for 3 seconds, then 10 idle
    /// seconds pass, a bubble shows for 20, and idle and bubble alternate from there. While the
    /// new-arrow marker is up, nothing counts down.
    /// </summary>
    public override void OnUpdate()
    {
        if (isShowTip) return;
        float dt = GameTime.deltaTime;
        if (bubbleLevelUpTimer > 0f)
        {
            bubbleLevelUpTimer -= dt;
            if (bubbleLevelUpTimer <= 0f)
            {
                bubbleLevelUpTimer = -1f;
                ScreenUtil.Show(bubbleLevelUp, false);
            }
            return;
        }
        // An idle time at or below 0 means a bubble is up. When its time ends, the idle countdown
        // is refilled, which sends the next frame to the other branch.
        if (bubbleIdleTimer <= 0f && bubbleShowTimer > 0f)
        {
            bubbleShowTimer -= dt;
            if (bubbleShowTimer > 0f) return;
            ScreenUtil.Show(bubbleContainer, false);
            bubbleIdleTimer = bubbleIdleTime;
            bubbleShowTimer = -1f;
        }
        else if (bubbleIdleTimer > 0f)
        {
            bubbleIdleTimer -= dt;
            if (bubbleIdleTimer <= 0f) ShowBubble();
        }
    }

    private void ShowBubble() => ShowBubble(PickBubbleText(Account.CurrentArrowId, ScreenUtil.IsCN));

    /// <summary>Shows one of the bubbles, picked at random, with <paramref name="text"/>; none again later without a text.</summary>
    public void ShowBubble(string? text)
    {
        bubbleText = text;
        if (bubbleText is null || bubbles.Length == 0)
        {
            // With nothing to show, the idle wait starts over, so another pick is tried after
            // bubbleIdleTime instead of in each frame.
            bubbleIdleTimer = bubbleIdleTime;
            return;
        }
        bubbleIdleTimer = -1f;
        bubbleShowTimer = bubbleShowTime;
        ScreenUtil.Show(bubbleContainer, true);
        int pick = EngineRandom.Range(0, bubbles.Length);
        for (int i = 0; i < bubbles.Length; i++) ScreenUtil.Show(bubbles[i], i == pick);
        var bubble = bubbles[pick];
        var label = ScreenUtil.ChildLabel(bubble);
        if (label is null) return;
        label.text = bubbleText;
        if (bubble.GetComponent<UIWidget>() is { } w)
        {
            // The size is read after the text is set, so the bubble fits the new line plus a fixed
            // margin: a printed text of 100 by 20 gives a widget of 118 by 76.
            var size = label.printedSize;
            w.width = (int)(size.X + 18f);
            w.height = (int)(size.Y + 56f);
        }
    }

    /// <summary>A weighted pick among the arrow's bubble lines; null when it has none.</summary>
    public static string? PickBubbleText(int arrowId, bool cn)
    {
        var table = ScreenUtil.Table(static t => t.FindArrowBubbleInfo());
        if (table is null || !table.mData.TryGetValue(arrowId, out var rows)) return null;
        table.mDataWeight.TryGetValue(arrowId, out int total);
        if (total <= 0) return null;
        // Rows own consecutive slices of 0 to total - 1, as wide as their weight. With weights 2,
        // 3 and 5 the total is 10; a roll of 4 is not below 2 but is below 5, so the second row
        // wins. If the stored total exceeds the sum of the rows, a high roll falls through to
        // null.
        int r = EngineRandom.Range(0, total);
        int sum = 0;
        foreach (var row in rows)
        {
            sum += row.mPossible;
            if (r < sum) return cn ? row.mText : row.mTextEN;
        }
        return null;
    }

    // --- buttons ------------------------------------------------------------------------------------

    public void btnPlay_on_click(GameObject? go)
    {
        if (ArcherDemo.instance is { } battle) battle.isEndlessMode = false;
        // Pressing play is what completes the guide, so it is recorded before the state changes.
        if (mGuide) Account.IsGuideFinish = true;
        // The typed day counts only from 1 to the last day of the wave table. MaxDay gives 0 when
        // that table cannot be read, and then no value passes.
        if (Constants.ENABLE_CHEAT && CheatStartValue() is int v && v > 0 && v <= ScreenUtil.MaxDay()) Account.SetDay(v);
        GameState.GotoState(GameState.Battle);
    }

    public void btnEndless_on_click(GameObject? go)
    {
        if (mGuide) return;
        if (ArcherDemo.instance is { } battle) battle.isEndlessMode = true;
        // The typed wave counts from 1 and the index from 0: 5 becomes 4, and 0 or less becomes 0.
        // Text that is not a number leaves the index as it was.
        if (Constants.ENABLE_CHEAT && CheatStartValue() is int v) ArcherDemo.EndlessStartWaveIndex = Math.Max(1, v) - 1;
        GameState.GotoState(GameState.Battle);
    }

    private int? CheatStartValue() =>
        ScreenUtil.Live(labelStartWave) && int.TryParse(labelStartWave!.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    public void btnAddCoin_on_click(GameObject? go) => OpenCoinPage();

    public void btnShop_on_click(GameObject? go) => OpenCoinPage();

    private void OpenCoinPage()
    {
        // Checked here as well as by disabling the buttons, because SetEnabled does nothing on an
        // object without a UIButton.
        if (mGuide) return;
        HideWithShowcase();
        MenuManager.Instance.CreateMenu<CoinPageHandler>(false);
    }

    public void btnSetting_on_click(GameObject? go)
    {
        if (mGuide) return;
        HideWithShowcase();
        MenuManager.Instance.CreateMenu<SettingPageHandler>(false);
    }

    /// <summary>
    /// Opens the arrow screen and lends it the showcase, which stays visible behind it. Without a showcase
    /// scene the menu stays as it is, so the button never leads to a screen without its model.
    /// </summary>
    public void btnBall_on_click(GameObject? go)
    {
        if (mGuide || !ScreenUtil.Live(ballScene)) return;
        if (MenuManager.Instance.CreateMenu<BallPageHandler>(false) is not { } arrows) return;
        // The menu hides only once the arrow screen exists, and through OnShow alone:
        // HideWithShowcase would also switch off the scene that is being lent.
        OnShow(false);
        arrows.SetBallScene(ballScene, ballModel);
    }

    public void btnLeaderboard_on_click(GameObject? go) => GameCenterManager.instance?.ShowLeaderboard();

    private void HideWithShowcase()
    {
        OnShow(false);
        ScreenUtil.Show(ballScene, false);
    }

    // --- hand-over ----------------------------------------------------------------------------------

    public void BackFromOther()
    {
        OnShow(true);
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(Account.mCoin));
        RefreshShowcase();
        RefreshTips();
    }

    /// <summary>
    /// Replaces the reference only. The next RefreshShowcase compares the id on this model with the
    /// current arrow to decide whether to keep it.
    /// </summary>
    public void SetBallModel(GameObject? model) => ballModel = model;

    public void StartGuide()
    {
        mGuide = true;
        // only play works in the guide form: the other buttons look disabled, and only play pulses
        foreach (var b in new[] { btnSetting, btnAddCoin, btnShop, btnBall, btnEndless }) ScreenUtil.SetEnabled(b, false);
        foreach (var b in new[] { btnPlay })
        {
            if (!ScreenUtil.Live(b)) continue;
            // Only tweens of the guide group start; other tweens on the play button are left
            // alone.
            foreach (var tw in b!.GetComponents<UITweener>())
                if (tw.tweenGroup == GUIDE_TWEEN_GROUP) tw.Play(true, true);
        }
        var guide = ScreenUtil.Child(btnPlay, "guide");
        if (guide is null) return;
        guide.SetActive(true);
        ScreenUtil.SetText(ScreenUtil.ChildLabel(guide, "label"), ScreenUtil.GetText(Text.Guide3));
    }

    /// <summary>
    /// The scene goes away with the menu, including the model parented under it, and both
    /// references are cleared so that nothing later uses destroyed objects.
    /// </summary>
    public override void OnClose()
    {
        if (ScreenUtil.Live(ballScene)) DestroyImmediate(ballScene!);
        ballScene = null;
        ballModel = null;
    }
}
