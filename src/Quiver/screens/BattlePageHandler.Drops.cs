/*
 * Shows the coins and tools that enemies drop and carries them to the display. A coin rests, flies
 * to the coin counter and adds its value to mAddCoin; a tool rests, flies to its button and is
 * handed to Demo. Each step is started by the finish callback of the tween before it:
 * ShowDropCoin, FlyCoin, CoinArrived, and likewise for tools. The lists flyingCoin and flyingTool
 * say which drops are still under way, and a callback for a drop no longer listed does nothing.
 * Coins are pooled in cachedCoin, while tools are created and destroyed.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class BattlePageHandler
{
    /// <summary>
    /// Hold and flight run one after the other, so a coin arrives after 3 + 0.4 = 3.4 and a tool
    /// after 1 + 0.3 = 1.3.
    /// </summary>
    public const float COIN_HOLD = 3f, COIN_FLIGHT = 0.4f, TOOL_HOLD = 1f, TOOL_FLIGHT = 0.3f;

    private Dictionary<Template, int>? mDropToolIds;

    /// <summary>Arrivals count only while the battle is neither over nor won.</summary>
    private static bool Counting => Demo is not { } d || (!d.IsGameOver && !d.IsWaveEnd);

    public void ShowDropCoin(int coinNum, EnemyBase enemy)
    {
        GameObject? coin = null;
        while (cachedCoin.Count > 0 && coin is null)
        {
            var c = cachedCoin.Dequeue();
            if (ScreenUtil.Live(c)) coin = c;
        }
        if (coin is null && ScreenUtil.Live(dropRoot) && dropCoinPrefab is not null) coin = UITools.AddChild(dropRoot!, dropCoinPrefab);
        if (coin is null) return;
        coin.SetActive(true);
        flyingCoin.Add(coin);
        PlaceOver(coin, enemy);
        // A pooled coin can still carry the position tween of its last flight, which could pull it
        // off the enemy or fire an old callback.
        if (coin.GetComponent<TweenPosition>() is { } old)
        {
            old.enabled = false;
            old.ClearOnFinished();
        }
        UIListItem.GetListItem(coin)!.Value = coinNum;
        // Alpha runs from 1 to 1, so nothing changes on screen and the tween serves only as a
        // timer for FlyCoin.
        var hold = UITweener.AddTweenAlpha(coin, 1f, 1f, COIN_HOLD, 0f, true, false);
        hold.ClearOnFinished();
        var flying = coin;
        hold.SetOnFinished(() => FlyCoin(flying));
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
    }

    private void FlyCoin(GameObject coin)
    {
        if (!ScreenUtil.Live(coin) || !flyingCoin.Contains(coin)) return;
        coin.GetComponent<TweenAlpha>()?.ClearOnFinished();
        // Without a live coinRoot the coin flies to its own place, so the tween still ends and
        // leads to CoinArrived.
        var target = ScreenUtil.Live(coinRoot) ? coinRoot!.transform.position : coin.transform.position;
        var tp = coin.GetComponent<TweenPosition>();
        tp?.ClearOnFinished();
        UITweener.AddTweenPosition(coin, coin.transform.position, target, COIN_FLIGHT, 0f, true, false, () => CoinArrived(coin));
    }

    private void CoinArrived(GameObject coin)
    {
        // Remove both tests and takes the coin, so a second call stops here and no coin is paid or
        // pooled twice.
        if (!ScreenUtil.Live(coin) || !flyingCoin.Remove(coin)) return;
        coin.GetComponent<TweenPosition>()?.ClearOnFinished();
        coin.SetActive(false);
        cachedCoin.Enqueue(coin);
        if (!Counting) return;
        mAddCoin = Saturating.Add(mAddCoin, UIListItem.GetListItem(coin)!.Value);
        UpdateCoin();
    }

    public bool ShowDropTool(int toolId, EnemyBase enemy)
    {
        if (ScreenUtil.Table(t => t.FindToolInfoById(toolId)) is null) return false;
        Template? template = null;
        foreach (var t in dropToolsPrefab)
            if (t is not null && DropToolId(t) == toolId)
            {
                template = t;
                break;
            }
        if (template is null || !ScreenUtil.Live(dropRoot)) return false;
        var tool = UITools.AddChild(dropRoot!, template);
        if (tool is null) return false;
        tool.SetActive(true);
        flyingTool.Add(tool);
        PlaceOver(tool, enemy);
        var hold = UITweener.AddTweenAlpha(tool, 1f, 1f, TOOL_HOLD, 0f, true, false);
        hold.ClearOnFinished();
        hold.SetOnFinished(() => FlyTool(tool));
        ResourceLibrary.PlaySfxById(Sound.SFX_PickTool);
        return true;
    }

    /// <summary>The tool id on a drop template's list-item tag, read once per template from a throw-away copy.</summary>
    private int DropToolId(Template t)
    {
        mDropToolIds ??= new Dictionary<Template, int>();
        if (mDropToolIds.TryGetValue(t, out int id)) return id;
        var probe = t.Instantiate();
        // A template without a UIListItem is cached under id 0, so it is not instantiated again
        // either.
        id = probe.GetComponent<UIListItem>()?.Id ?? 0;
        DestroyImmediate(probe);
        mDropToolIds[t] = id;
        return id;
    }

    private void FlyTool(GameObject tool)
    {
        if (!ScreenUtil.Live(tool) || !flyingTool.Contains(tool)) return;
        int id = UIListItem.GetListItem(tool)!.Id;
        // The target is the button with this tool's id, even an inactive one; failing that the
        // button grid, failing that the tool's own place.
        Vector3 target = ScreenUtil.Live(gridBalls) ? gridBalls!.transform.position : tool.transform.position;
        foreach (var btn in btnTools)
            if (ScreenUtil.Live(btn) && UIListItem.GetListItem(btn)!.Id == id)
            {
                target = btn.transform.position;
                break;
            }
        UITweener.AddTweenPosition(tool, tool.transform.position, target, TOOL_FLIGHT, 0f, true, false, () => ToolArrived(tool));
    }

    private void ToolArrived(GameObject tool)
    {
        if (!ScreenUtil.Live(tool) || !flyingTool.Remove(tool)) return;
        tool.GetComponent<TweenPosition>()?.ClearOnFinished();
        if (Counting) Demo?.AddTool(UIListItem.GetListItem(tool)!.Id, 1);
        Destroy(tool);
    }

    /// <summary>Puts a drop over the zombie: its screen point through the main camera, back through the UI camera.</summary>
    private static void PlaceOver(GameObject go, EnemyBase enemy)
    {
        var ui = UIHelper.MainUICamera();
        var main = Camera.main;
        if (ui is null || main is null || !ScreenUtil.Live(enemy)) return;
        var screen = main.WorldToScreenPoint(enemy.GetPosition());
        var world = ui.ScreenToWorldPoint(screen);
        go.transform.position = new Vector3(world.X, world.Y, 0f);
    }

    /// <summary>Ends every flight at once: coins in the air count, tools in the air give nothing.</summary>
    public void FinishFlyObjects()
    {
        // Counting is not checked, because the result pages call this when the battle is over, a
        // state in which CoinArrived adds nothing. With 5 held and coins of 2 and 3 in the air,
        // mAddCoin becomes 10.
        foreach (var coin in flyingCoin)
        {
            if (!ScreenUtil.Live(coin)) continue;
            mAddCoin = Saturating.Add(mAddCoin, UIListItem.GetListItem(coin)!.Value);
            coin.GetComponent<TweenAlpha>()?.ClearOnFinished();
            coin.GetComponent<TweenPosition>()?.ClearOnFinished();
            coin.SetActive(false);
            cachedCoin.Enqueue(coin);
        }
        flyingCoin.Clear();
        foreach (var tool in flyingTool)
            if (ScreenUtil.Live(tool)) Destroy(tool);
        flyingTool.Clear();
    }
}
