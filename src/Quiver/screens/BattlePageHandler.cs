/*
 * Keeps the in-battle display current and turns presses on the tool buttons into tool use. Init
 * readies the page for a battle and must run before the tool buttons work, as it sizes the
 * per-slot arrays and hooks up the listeners. UpdateTool then shows, masks or retires buttons from
 * the tool data, while OnUpdate counts down the retiring ones and steps the first-day hints.
 * Arrays for tools share the index of btnTools, and each button's list item carries that slot as
 * Index and its tool as Id.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle screen: the head-up display (coins, kills, tool buttons, the day and its clock, drops and the
/// first-day hints) and its pages: pause menu, revive offer, day result and endless result. Coins picked up
/// are held in <see cref="mAddCoin"/> and banked once, when the battle ends or is left.
/// </summary>
[TemplateComponent]
public sealed partial class BattlePageHandler : UIWidgetHandler, IBattlePage
{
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

    // --- head-up display state ---
    [NotInTemplate] public UISprite?[] toolMasks = Array.Empty<UISprite?>();
    [NotInTemplate] public UILabel?[] toolNumbers = Array.Empty<UILabel?>();
    [NotInTemplate] public GameObject?[] toolIcons = Array.Empty<GameObject?>();
    [NotInTemplate] public GameObject?[] toolSelIcons = Array.Empty<GameObject?>();
    /// <summary>
    /// Seconds until a used-up button disappears, or exactly -1 when no hide is pending. UpdateTool
    /// starts it and OnUpdate runs it down.
    /// </summary>
    [NotInTemplate] public float[] hideToolButtonTimer = Array.Empty<float>();
    // the charge count each tool button prints, so the text is made only when it changes
    private int[] mShownToolCount = Array.Empty<int>();
    /// <summary>
    /// The button held down in immediate mode; null once it is released or dragged off.
    /// </summary>
    [NotInTemplate] public GameObject? curBtnTool;
    /// <summary>
    /// Inactive coin objects waiting for reuse; Init returns the coins still in flight to it.
    /// </summary>
    public readonly Queue<GameObject> cachedCoin = new();
    public readonly List<GameObject> flyingCoin = new();
    public readonly List<GameObject> flyingTool = new();
    [NotInTemplate] public int mAddCoin;

    private static ArcherDemo? Demo => ArcherDemo.instance;
    private static AccountManager Account => AccountManager.instance;
    private static bool Immediate => ArcherDemo.UseToolImmediately;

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

    /// <summary>
    /// Brings the page back to its state at the start of a battle, and can run again for each one.
    /// The account's day must be set beforehand, because ResetGuide reads it.
    /// </summary>
    public void Init()
    {
        ScreenUtil.Show(battlePage, true);
        ScreenUtil.Show(ingameMenu, false);
        ScreenUtil.Show(addLifePage, false);
        ScreenUtil.Show(waveEnd, false);
        ScreenUtil.Show(gameover, false);
        ScreenUtil.Show(labelWave, false);
        ScreenUtil.Show(btnPause, true);
        ScreenUtil.Bind(btnPause, btnPause_on_click);

        int n = btnTools.Length;
        toolMasks = new UISprite?[n];
        toolNumbers = new UILabel?[n];
        toolIcons = new GameObject?[n];
        toolSelIcons = new GameObject?[n];
        hideToolButtonTimer = new float[n];
        mShownToolCount = new int[n];
        // No real count equals this value, so the first ShowToolCount prints its text even for 0.
        Array.Fill(mShownToolCount, int.MinValue);
        for (int i = 0; i < n; i++)
        {
            var btn = btnTools[i];
            // A skipped slot keeps null parts and a timer of 0, which OnUpdate passes over.
            if (!ScreenUtil.Live(btn)) continue;
            UIListItem.GetListItem(btn)!.Index = i;
            var listener = UIEventListener.Get(btn);
            listener.onPress = OnToolPress;
            listener.onDragOut = OnToolDragOut;
            toolMasks[i] = ScreenUtil.Child(btn, "mask")?.GetComponent<UISprite>();
            toolNumbers[i] = ScreenUtil.ChildLabel(btn, "num");
            toolIcons[i] = ScreenUtil.Child(btn, "icon");
            toolSelIcons[i] = ScreenUtil.Child(btn, "sel");
            ScreenUtil.Show(toolIcons[i], true);
            ScreenUtil.Show(toolSelIcons[i], false);
            // Buttons start hidden; UpdateTool shows those whose tool has charges.
            btn.SetActive(false);
            hideToolButtonTimer[i] = -1f;
        }
        curBtnTool = null;

        ScreenUtil.Show(btnSpeedNormal, false);
        int unlockSpeed = ScreenUtil.ConfigInt("iUnlockSpeedUp");
        // A negative setting unlocks the speed button from the start, and testing it first keeps
        // it from being cast to a huge unsigned number. With 500, the button appears at 500 total
        // kills.
        ScreenUtil.Show(btnSpeedUp, unlockSpeed < 0 || Account.mTotalKilled >= (uint)unlockSpeed);
        mAddLifeTimes = ScreenUtil.ConfigInt("iAddLifeTimes");

        // Coins left in flight go back to the pool, while dropped tools are destroyed, as they
        // have no pool.
        foreach (var coin in flyingCoin)
        {
            if (!ScreenUtil.Live(coin)) continue;
            coin.SetActive(false);
            cachedCoin.Enqueue(coin);
        }
        flyingCoin.Clear();
        foreach (var tool in flyingTool)
            if (ScreenUtil.Live(tool)) Destroy(tool);
        flyingTool.Clear();
        ResetGuide();
    }

    // --- display operations ---------------------------------------------------------------------------

    public void UpdateCoin()
    {
        // Shows banked and held coins together, 100 and 20 as 120. The sum is made in long so that
        // it cannot overflow an int.
        ScreenUtil.SetText(labelCoinNum, ScreenUtil.Num((long)Account.mCoin + mAddCoin));
        // No held coins means nothing was picked up, so a plain refresh does not animate.
        if (mAddCoin > 0) UITweener.PlayAllTweener(coinRoot, true, true, false);
    }

    public void UpdateKill(int killNum)
    {
        ScreenUtil.SetText(labelKillNum, ScreenUtil.Num(killNum));
        if (killNum > 0) UITweener.PlayAllTweener(killRoot, true, true, false);
    }

    public void UpdateWave(int wave, bool playAnim)
    {
        if (!ScreenUtil.Live(labelWave)) return;
        labelWave!.gameObject.SetActive(true);
        labelWave.text = ScreenUtil.Format(ScreenUtil.GetText(Text.DayNum), wave);
        if (playAnim) UITweener.PlayAllTweener(labelWave.gameObject, true, true, false);
    }

    public void UpdateDayTime(float value)
    {
        // The value is a fraction of a full turn: 0.25 sets the hand to -90 degrees, and 1 brings
        // it round to where 0 had it.
        if (ScreenUtil.Live(clockStick)) clockStick!.eulerAngles = new Vector3(0f, 0f, value * -360f);
    }

    private void ShowToolCount(int i, int count)
    {
        if (mShownToolCount[i] == count) return;
        mShownToolCount[i] = count;
        ScreenUtil.SetText(toolNumbers[i], "x" + ScreenUtil.Num(count));
    }

    /// <summary>
    /// Matches each button to its tool's record by Id. A tool without a record loses its button at
    /// once, a used-up one fades out through the hide timer, and one with charges is shown and
    /// refreshed.
    /// </summary>
    public void UpdateTool(IReadOnlyDictionary<int, ArcherDemo.ToolData> toolDatas, ArcherDemo.ToolData? curTool)
    {
        bool changed = false;
        for (int i = 0; i < btnTools.Length && i < hideToolButtonTimer.Length; i++)
        {
            var btn = btnTools[i];
            if (!ScreenUtil.Live(btn)) continue;
            int id = UIListItem.GetListItem(btn)!.Id;
            bool shown = btn.activeSelf;
            if (!toolDatas.TryGetValue(id, out var rec))
            {
                if (shown)
                {
                    btn.SetActive(false);
                    changed = true;
                }
                continue;
            }
            if (rec.remainNum <= 0)
            {
                if (shown)
                {
                    ShowToolCount(i, rec.remainNum);
                    SetMask(i, 1f);
                    // Starts the one-second countdown just once; without the test, repeated calls
                    // would keep setting it back to 1 and the button would stay.
                    if (hideToolButtonTimer[i] == -1f) hideToolButtonTimer[i] = 1f;
                }
                else hideToolButtonTimer[i] = -1f;
                continue;
            }
            if (!shown)
            {
                btn.SetActive(true);
                changed = true;
            }
            ShowToolCount(i, rec.remainNum);
            if (!Immediate)
            {
                // In select mode the chosen tool swaps its icon for the selected one.
                ScreenUtil.Show(toolIcons[i], rec != curTool);
                ScreenUtil.Show(toolSelIcons[i], rec == curTool);
            }
            else
            {
                float full = rec.tableData?.mLauchInterval ?? 0f;
                // The mask shows the share of the interval: 1 of 4 seconds fills a quarter.
                // Without table data the full interval is 0, so the mask is hidden and nothing is
                // divided by zero.
                if (rec.launchInterval > 0f && full > 0f) SetMask(i, rec.launchInterval / full);
                else ScreenUtil.Show(toolMasks[i], false);
            }
            // A charge gained during the countdown cancels the hide.
            hideToolButtonTimer[i] = -1f;
        }
        // The row is laid out again just when a button came or went, not on each refresh.
        if (changed) ScreenUtil.Reposition(gridBalls);
    }

    private void SetMask(int slot, float fill)
    {
        var mask = toolMasks[slot];
        if (!ScreenUtil.Live(mask)) return;
        mask!.gameObject.SetActive(true);
        mask.fillAmount = fill;
    }

    public override void OnUpdate()
    {
        bool hid = false;
        for (int i = 0; i < hideToolButtonTimer.Length; i++)
        {
            if (hideToolButtonTimer[i] <= 0f) continue;
            hideToolButtonTimer[i] -= GameTime.deltaTime;
            if (hideToolButtonTimer[i] > 0f) continue;
            // Must be exactly -1, because UpdateTool and StepGuide compare with that value; a
            // small negative rest would block the next countdown.
            hideToolButtonTimer[i] = -1f;
            if (ScreenUtil.Live(btnTools[i])) btnTools[i].SetActive(false);
            hid = true;
        }
        if (hid) ScreenUtil.Reposition(gridBalls);
        if (Constants.ENABLE_CHEAT && ScreenUtil.Live(labelDebug) && Demo is { } demo)
            labelDebug!.text = "fps:" + demo.fps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "  num:" + ArcherDemo.sRagdollNum;
        // Runs after the timers, so a hint on a button hidden in this frame is taken down in the
        // same frame.
        StepGuide();
    }

    public override void OnClose() => guideTouchEnemy = null;

    private void labelWave_on_click(GameObject? go) => Demo?.WaveEnd();

    // --- tool buttons ---------------------------------------------------------------------------------

    private void OnToolPress(GameObject btn, bool down)
    {
        var tag = UIListItem.GetListItem(btn)!;
        int slot = tag.Index;
        if (down)
        {
            if (!Immediate)
            {
                Demo?.SelectTool(tag.Id);
                return;
            }
            SetHeld(slot, true);
            curBtnTool = btn;
            return;
        }
        // OnToolDragOut clears curBtnTool, so a release after dragging off ends here without using
        // the tool.
        if (!Immediate || curBtnTool != btn) return;
        SetHeld(slot, false);
        curBtnTool = null;
        // a drag onto the field sends no drag-out (the field takes the pointer), so the release place decides
        if (PointerOver(btn)) Demo?.UseTool(tag.Id);
    }

    private static bool PointerOver(GameObject btn)
    {
        var cam = UIHelper.MainUICamera();
        // Without a camera or widget the place cannot be checked, so the release counts as being
        // on the button.
        if (cam is null || btn.GetComponent<UIWidget>() is not { } w) return true;
        // Corners 0 and 2 lie diagonally opposite, which is enough for the screen rectangle;
        // taking minimum and maximum makes their order irrelevant.
        var corners = w.worldCorners;
        var a = cam.WorldToScreenPoint(corners[0]);
        var b = cam.WorldToScreenPoint(corners[2]);
        var p = Input.mousePosition;
        return p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
    }

    /// <summary>
    /// Leaving the button cancels the use: the icon returns to normal and the later release finds
    /// nothing held.
    /// </summary>
    private void OnToolDragOut(GameObject btn, GameObject? _)
    {
        if (!Immediate || curBtnTool != btn) return;
        SetHeld(UIListItem.GetListItem(btn)!.Index, false);
        curBtnTool = null;
    }

    private void SetHeld(int slot, bool held)
    {
        if (slot < 0 || slot >= toolIcons.Length) return;
        ScreenUtil.Show(toolIcons[slot], !held);
        ScreenUtil.Show(toolSelIcons[slot], held);
    }
}
