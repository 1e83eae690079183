/*
 * Writes the battle's read-outs and runs the tool buttons, whose widgets and per-slot arrays live
 * on the BattlePageHandler. ResetToolButtons has to come first, as it sizes those arrays and tags
 * each button with its slot. UpdateTool applies the tool records to the buttons; a visible button
 * that runs out gets a one-second timer, which Step counts down before hiding it.
 * BattlePageHandler.Immediate splits the input: when it is off a press selects the tool, and when
 * it is on the press holds the button and the release uses the tool. BattleGuide reads the same
 * timers, with -1 meaning idle.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The battle screen's head-up display: coin, kill and day read-outs, the day clock and the tool buttons.</summary>
internal sealed class BattleHud
{
    private readonly BattlePageHandler o;
    // the charge count each tool button prints, so the text is made only when it changes
    private int[] mShownToolCount = Array.Empty<int>();

    public BattleHud(BattlePageHandler owner) => o = owner;

    private static AccountManager Account => BattlePageHandler.Account;

    /// <summary>Finds each tool button's children, binds its press and drag-out, and hides it until the battle's records show it.</summary>
    public void ResetToolButtons()
    {
        int n = o.btnTools.Length;
        o.toolMasks = new UISprite?[n];
        o.toolNumbers = new UILabel?[n];
        o.toolIcons = new GameObject?[n];
        o.toolSelIcons = new GameObject?[n];
        o.hideToolButtonTimer = new float[n];
        mShownToolCount = new int[n];
        // No real count equals int.MinValue, so the first ShowToolCount writes its label even when
        // the count is 0.
        Array.Fill(mShownToolCount, int.MinValue);
        for (int i = 0; i < n; i++)
        {
            var btn = o.btnTools[i];
            if (!ScreenUtil.Live(btn)) continue;
            UIListItem.GetListItem(btn)!.Index = i;
            var listener = UIEventListener.Get(btn);
            // Assigned, not added, so another reset does not stack a second handler on the button.
            listener.onPress = OnToolPress;
            listener.onDragOut = OnToolDragOut;
            o.toolMasks[i] = ScreenUtil.Child(btn, "mask")?.GetComponent<UISprite>();
            o.toolNumbers[i] = ScreenUtil.ChildLabel(btn, "num");
            o.toolIcons[i] = ScreenUtil.Child(btn, "icon");
            o.toolSelIcons[i] = ScreenUtil.Child(btn, "sel");
            ScreenUtil.Show(o.toolIcons[i], true);
            ScreenUtil.Show(o.toolSelIcons[i], false);
            btn.SetActive(false);
            o.hideToolButtonTimer[i] = -1f;
        }
        o.curBtnTool = null;
    }

    // --- display operations ---------------------------------------------------------------------------

    public void UpdateCoin()
    {
        // Widened to long before adding, since two int amounts such as 2,000,000,000 and
        // 500,000,000 would overflow.
        ScreenUtil.SetText(o.labelCoinNum, ScreenUtil.Num((long)Account.mCoin + o.mAddCoin));
        // Without coins from this battle the number is written with no animation, as when the
        // display is first set to zero gains.
        if (o.mAddCoin > 0) UITweener.PlayAllTweener(o.coinRoot, true, true, false);
    }

    /// <summary>The account's coins alone, once the battle's coins are banked or the account changed.</summary>
    public void ShowAccountCoins() => ScreenUtil.SetText(o.labelCoinNum, ScreenUtil.Num(Account.mCoin));

    public void UpdateKill(int killNum)
    {
        ScreenUtil.SetText(o.labelKillNum, ScreenUtil.Num(killNum));
        if (killNum > 0) UITweener.PlayAllTweener(o.killRoot, true, true, false);
    }

    public void UpdateWave(int wave, bool playAnim)
    {
        var label = o.labelWave;
        if (!ScreenUtil.Live(label)) return;
        label!.gameObject.SetActive(true);
        label.text = ScreenUtil.Format(ScreenUtil.GetText(Text.DayNum), wave);
        if (playAnim) UITweener.PlayAllTweener(label.gameObject, true, true, false);
    }

    public void UpdateDayTime(float value)
    {
        // The value is a fraction of a full turn: 0.25 puts the stick at -90 degrees, a quarter
        // turn clockwise, and 1 brings it round.
        if (ScreenUtil.Live(o.clockStick)) o.clockStick!.eulerAngles = new Vector3(0f, 0f, value * -360f);
    }

    private void ShowToolCount(int i, int count)
    {
        if (mShownToolCount[i] == count) return;
        mShownToolCount[i] = count;
        ScreenUtil.SetText(o.toolNumbers[i], "x" + ScreenUtil.Num(count));
    }

    public void UpdateTool(IReadOnlyDictionary<int, ArcherDemo.ToolData> toolDatas, ArcherDemo.ToolData? curTool)
    {
        bool changed = false;
        var btnTools = o.btnTools;
        var timers = o.hideToolButtonTimer;
        // Bounded by both lengths, so buttons without a timer slot are skipped.
        for (int i = 0; i < btnTools.Length && i < timers.Length; i++)
        {
            var btn = btnTools[i];
            if (!ScreenUtil.Live(btn)) continue;
            int id = UIListItem.GetListItem(btn)!.Id;
            bool shown = btn.activeSelf;
            // A tool without a record disappears at once, whereas one with a record and no charges
            // lingers for a second.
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
                    // Started only from idle; this method may run again during the countdown and
                    // would otherwise keep restarting it, so the button would stay.
                    if (timers[i] == -1f) timers[i] = 1f;
                }
                else timers[i] = -1f;
                continue;
            }
            if (!shown)
            {
                btn.SetActive(true);
                changed = true;
            }
            ShowToolCount(i, rec.remainNum);
            if (!BattlePageHandler.Immediate)
            {
                // Here the swapped icon marks the selected tool; in immediate mode there is no
                // selection to mark, and the mask shows the recharge instead.
                ScreenUtil.Show(o.toolIcons[i], rec != curTool);
                ScreenUtil.Show(o.toolSelIcons[i], rec == curTool);
            }
            else
            {
                float full = rec.tableData?.mLauchInterval ?? 0f;
                // The mask covers the share of the interval still to wait: 1.5 of 6 seconds fills
                // 0.25. The check on full also avoids dividing by zero when table data is missing.
                if (rec.launchInterval > 0f && full > 0f) SetMask(i, rec.launchInterval / full);
                else ScreenUtil.Show(o.toolMasks[i], false);
            }
            // Charges are back, so a pending hide is cancelled.
            timers[i] = -1f;
        }
        if (changed) ScreenUtil.Reposition(o.gridBalls);
    }

    private void SetMask(int slot, float fill)
    {
        var mask = o.toolMasks[slot];
        if (!ScreenUtil.Live(mask)) return;
        mask!.gameObject.SetActive(true);
        mask.fillAmount = fill;
    }

    /// <summary>The frame's step: emptied buttons hide when their second is up; the cheats' read-out.</summary>
    public void Step()
    {
        bool hid = false;
        var timers = o.hideToolButtonTimer;
        for (int i = 0; i < timers.Length; i++)
        {
            // Idle slots hold -1 and slots without a live button hold 0, so both are passed over.
            if (timers[i] <= 0f) continue;
            timers[i] -= GameTime.deltaTime;
            if (timers[i] > 0f) continue;
            // Put back to exactly -1, because the countdown may end at something like -0.01 and
            // both UpdateTool and BattleGuide test for equality.
            timers[i] = -1f;
            if (ScreenUtil.Live(o.btnTools[i])) o.btnTools[i].SetActive(false);
            hid = true;
        }
        // One layout pass after the loop closes the gaps, however many buttons were hidden in this
        // frame.
        if (hid) ScreenUtil.Reposition(o.gridBalls);
        if (Constants.ENABLE_CHEAT && ScreenUtil.Live(o.labelDebug) && BattlePageHandler.Demo is { } demo)
            o.labelDebug!.text = "fps:" + demo.fps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "  num:" + ArcherDemo.sRagdollNum;
    }

    // --- tool buttons ---------------------------------------------------------------------------------

    private void OnToolPress(GameObject btn, bool down)
    {
        var tag = UIListItem.GetListItem(btn)!;
        int slot = tag.Index;
        var demo = BattlePageHandler.Demo;
        if (down)
        {
            if (!BattlePageHandler.Immediate)
            {
                demo?.SelectTool(tag.Id);
                return;
            }
            SetHeld(slot, true);
            o.curBtnTool = btn;
            return;
        }
        // A release counts only for the button being held. OnToolDragOut clears curBtnTool, so a
        // release after dragging off uses nothing.
        if (!BattlePageHandler.Immediate || o.curBtnTool != btn) return;
        SetHeld(slot, false);
        o.curBtnTool = null;
        // a drag onto the field sends no drag-out (the field takes the pointer), so the release place decides
        if (PointerOver(btn)) demo?.UseTool(tag.Id);
    }

    private static bool PointerOver(GameObject btn)
    {
        var cam = UIHelper.MainUICamera();
        // Without a UI camera or a widget to measure, the release is taken as being on the button.
        if (cam is null || btn.GetComponent<UIWidget>() is not { } w) return true;
        var corners = w.worldCorners;
        // Corners 0 and 2 lie diagonally opposite, which is enough for the rectangle. They are
        // converted to screen points to match the mouse position, and Min and Max make their order
        // irrelevant.
        var a = cam.WorldToScreenPoint(corners[0]);
        var b = cam.WorldToScreenPoint(corners[2]);
        var p = Input.mousePosition;
        return p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
    }

    private void OnToolDragOut(GameObject btn, GameObject? _)
    {
        if (!BattlePageHandler.Immediate || o.curBtnTool != btn) return;
        SetHeld(UIListItem.GetListItem(btn)!.Index, false);
        o.curBtnTool = null;
    }

    private void SetHeld(int slot, bool held)
    {
        // The slot comes from the button's tag, so an index outside the arrays is ignored instead
        // of throwing.
        if (slot < 0 || slot >= o.toolIcons.Length) return;
        ScreenUtil.Show(o.toolIcons[slot], !held);
        ScreenUtil.Show(o.toolSelIcons[slot], held);
    }
}
