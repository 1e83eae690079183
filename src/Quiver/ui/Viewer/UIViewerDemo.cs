/*
 * Start hooks up the buttons and opens page 1; the lists stay empty until page 2 is first shown,
 * when ShowPage calls FillLists. The three lists share SetLabel, which numbers a row and remembers
 * where its label is. Update stands apart from the pages and only turns the progress value into a
 * lap text.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The UI viewer's second page: switches between the pages, fills the recycling lists (1,000 entries) and the big
/// list (100,000 entries) with numbered rows, runs the progress bar round and fades the screen out and in.
/// Writes "viewer: ..." lines so scripted runs can follow it.
/// </summary>
[TemplateComponent]
public sealed class UIViewerDemo : Component
{
    public GameObject[] pageOne = Array.Empty<GameObject>();
    public GameObject? pageTwo;
    public UIButton? moreButton;
    public UIButton? backButton;
    public LoopScrollViewTable? gridList;
    public LoopScrollViewTable? tableList;
    public int loopEntries = 1000;
    public BigListWrapper? bigList;
    public Template? bigListItem;
    public int bigEntries = 100000;
    public UILabel? bigListInfo;
    public UIButton? fadeButton;
    public float fadeHold = 1f;
    public TweenProgress? progress;
    public UILabel? turnsLabel;
    public UIScrollView? effectView;
    public float effectScroll = 40f;

    private static readonly string[] TurnTexts = { "Turn 1 / 3 · 第1圈", "Turn 2 / 3 · 第2圈", "Turn 3 / 3 · 第3圈" };

    private bool mListsReady;
    /// <summary>
    /// The turn last written to turnsLabel. It starts at -1 so that a progress of 0, which is turn
    /// 1, already counts as a change and gets its text.
    /// </summary>
    private int mTurn = -1;
    /// <summary>
    /// Row object to its label, so a row used again for another index is not searched again. A row
    /// without a label is kept as null and searched once too.
    /// </summary>
    private readonly Dictionary<GameObject, UILabel?> mLabels = new();

    protected override void Start()
    {
        moreButton?.onClick.Add(() => ShowPage(2));
        backButton?.onClick.Add(() => ShowPage(1));
        fadeButton?.onClick.Add(Fade);
        ShowPage(1);
        EngineLog.Info("viewer: ready");
    }

    /// <summary>Shows page 1 (the widgets) or page 2 (lists, motion and effects).</summary>
    public void ShowPage(int page)
    {
        foreach (var go in pageOne)
            if (go is not null) go.SetActive(page == 1);
        pageTwo?.SetActive(page == 2);
        // Comes after pageTwo was activated, so the lists are filled on the page being shown.
        if (page == 2 && !mListsReady) FillLists();
        EngineLog.Info("viewer: page " + (page == 2 ? "2" : "1"));
    }

    private void FillLists()
    {
        // Later visits to page 2 skip the fill, so the lists are not reset again and effectView is
        // not moved a second time.
        mListsReady = true;
        if (gridList is not null)
        {
            // Set before Reset, so that rows bound during that call can already be numbered.
            gridList.handler = item => SetLabel(item.gameObject, item.index);
            gridList.Reset(loopEntries, -1f);
        }
        if (tableList is not null)
        {
            tableList.handler = item => SetLabel(item.gameObject, item.index);
            tableList.Reset(loopEntries, -1f);
        }
        if (bigList is not null)
        {
            bigList.onItemRefresh = SetLabel;
            bigList.Init(bigListItem, bigEntries, 0f);
            if (bigListInfo is not null)
                bigListInfo.text = string.Create(CultureInfo.InvariantCulture, $"{bigEntries:N0} · {bigList.ItemSize} items");
        }
        effectView?.MoveRelative(new Vector3(0f, effectScroll, 0f));
    }

    private void SetLabel(GameObject item, int index)
    {
        if (!mLabels.TryGetValue(item, out var label))
        {
            label = item.GetComponentInChildren<UILabel>(true);
            mLabels[item] = label;
        }
        // Indices count from 0 and the rows from 1: index 0 reads "1", index 999 reads "1000".
        if (label is not null) label.text = (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void Fade()
    {
        // The inner callback runs when the fade-out ends; the screen then stays dark for fadeHold
        // before the fade-in starts. If FadeOut refuses (fades off or a message box showing), it
        // drops the callback, so neither line is logged and no fade-in follows.
        XFadeInOut.FadeOut(() =>
        {
            EngineLog.Info("viewer: faded out");
            Invoke(() => XFadeInOut.FadeIn(() => EngineLog.Info("viewer: faded in")), fadeHold);
        });
    }

    protected override void Update()
    {
        if (progress is null || turnsLabel is null || !progress.isActiveAndEnabled) return;
        // The whole part of the value is the number of laps done: 1.4 gives turn 2 and
        // TurnTexts[1]. At 3.0 the turn is 4, which the clamp below holds at the third text.
        int turn = (int)MathF.Floor(progress.value) + 1;
        if (turn == mTurn) return;
        mTurn = turn;
        turnsLabel.text = TurnTexts[Math.Clamp(turn, 1, 3) - 1];
    }
}
