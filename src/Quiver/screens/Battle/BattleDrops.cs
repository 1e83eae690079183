using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle screen's drops: a coin or tool shown over the zombie, held, then flown to its counter or button.
/// A coin's finish callbacks are made once and find their coin as the tween that finished, so a coin's flight
/// allocates nothing; coin objects are reused through <see cref="BattlePageHandler.cachedCoin"/>.
/// </summary>
internal sealed class BattleDrops
{
    private readonly BattlePageHandler o;
    private readonly EventDelegate mCoinHoldEnd, mCoinArrived, mToolHoldEnd, mToolArrived;
    private Dictionary<Template, int>? mDropToolIds;

    public BattleDrops(BattlePageHandler owner)
    {
        o = owner;
        mCoinHoldEnd = new EventDelegate(OnCoinHoldEnd);
        mCoinArrived = new EventDelegate(OnCoinArrived);
        mToolHoldEnd = new EventDelegate(OnToolHoldEnd);
        mToolArrived = new EventDelegate(OnToolArrived);
    }

    /// <summary>Arrivals count only while the battle is neither over nor won.</summary>
    private static bool Counting => BattlePageHandler.Demo is not { } d || (!d.IsGameOver && !d.IsWaveEnd);

    /// <summary>The object of the tween whose finish is running.</summary>
    private static GameObject? Finished => UITweener.current is { } t && ScreenUtil.Live(t) ? t.gameObject : null;

    /// <summary>A new battle: coins in the air go back to the cache and tools in the air go, neither counted.</summary>
    public void DropFlights() => EndFlights(countCoins: false);

    public void ShowDropCoin(int coinNum, EnemyBase enemy)
    {
        GameObject? coin = null;
        while (o.cachedCoin.Count > 0 && coin is null)
        {
            var c = o.cachedCoin.Dequeue();
            if (ScreenUtil.Live(c)) coin = c;
        }
        if (coin is null && ScreenUtil.Live(o.dropRoot) && o.dropCoinPrefab is not null) coin = UITools.AddChild(o.dropRoot!, o.dropCoinPrefab);
        if (coin is null) return;
        coin.SetActive(true);
        o.flyingCoin.Add(coin);
        PlaceOver(coin, enemy);
        if (coin.GetComponent<TweenPosition>() is { } old)
        {
            old.enabled = false;
            old.ClearOnFinished();
        }
        UIListItem.GetListItem(coin)!.Value = coinNum;
        var hold = UITweener.AddTweenAlpha(coin, 1f, 1f, BattlePageHandler.COIN_HOLD, 0f, true, false);
        hold.ClearOnFinished();
        hold.SetOnFinished(mCoinHoldEnd);
        ResourceLibrary.PlaySfxById(Sound.SFX_PickCoin);
    }

    private void OnCoinHoldEnd()
    {
        var coin = Finished;
        if (coin is null || !o.flyingCoin.Contains(coin)) return;
        coin.GetComponent<TweenAlpha>()?.ClearOnFinished();
        var target = ScreenUtil.Live(o.coinRoot) ? o.coinRoot!.transform.position : coin.transform.position;
        FlyTo(coin, target, BattlePageHandler.COIN_FLIGHT, mCoinArrived);
    }

    private void OnCoinArrived()
    {
        var coin = Finished;
        if (coin is null || !o.flyingCoin.Remove(coin)) return;
        coin.GetComponent<TweenPosition>()?.ClearOnFinished();
        coin.SetActive(false);
        o.cachedCoin.Enqueue(coin);
        if (!Counting) return;
        o.mAddCoin = Saturating.Add(o.mAddCoin, UIListItem.GetListItem(coin)!.Value);
        o.UpdateCoin();
    }

    /// <summary>A world-space flight from where the object is, whose only finish callback is <paramref name="arrival"/>.</summary>
    private static void FlyTo(GameObject go, Vector3 target, float duration, EventDelegate arrival)
    {
        // the callback goes in before the tween plays, as the tween may end within its first step
        go.AddAloneComponent<TweenPosition>().SetOnFinished(arrival);
        UITweener.AddTweenPosition(go, go.transform.position, target, duration, 0f, true, false, null);
    }

    public bool ShowDropTool(int toolId, EnemyBase enemy)
    {
        if (ScreenUtil.Table(t => t.FindToolInfoById(toolId)) is null) return false;
        Template? template = null;
        foreach (var t in o.dropToolsPrefab)
            if (t is not null && DropToolId(t) == toolId)
            {
                template = t;
                break;
            }
        if (template is null || !ScreenUtil.Live(o.dropRoot)) return false;
        var tool = UITools.AddChild(o.dropRoot!, template);
        if (tool is null) return false;
        tool.SetActive(true);
        o.flyingTool.Add(tool);
        PlaceOver(tool, enemy);
        var hold = UITweener.AddTweenAlpha(tool, 1f, 1f, BattlePageHandler.TOOL_HOLD, 0f, true, false);
        hold.ClearOnFinished();
        hold.SetOnFinished(mToolHoldEnd);
        ResourceLibrary.PlaySfxById(Sound.SFX_PickTool);
        return true;
    }

    /// <summary>The tool id on a drop template's list-item tag, read once per template from a throw-away copy.</summary>
    private int DropToolId(Template t)
    {
        mDropToolIds ??= new Dictionary<Template, int>();
        if (mDropToolIds.TryGetValue(t, out int id)) return id;
        var probe = t.Instantiate();
        id = probe.GetComponent<UIListItem>()?.Id ?? 0;
        EngineObject.DestroyImmediate(probe);
        mDropToolIds[t] = id;
        return id;
    }

    private void OnToolHoldEnd()
    {
        var tool = Finished;
        if (tool is null || !o.flyingTool.Contains(tool)) return;
        int id = UIListItem.GetListItem(tool)!.Id;
        Vector3 target = ScreenUtil.Live(o.gridBalls) ? o.gridBalls!.transform.position : tool.transform.position;
        foreach (var btn in o.btnTools)
            if (ScreenUtil.Live(btn) && UIListItem.GetListItem(btn)!.Id == id)
            {
                target = btn.transform.position;
                break;
            }
        FlyTo(tool, target, BattlePageHandler.TOOL_FLIGHT, mToolArrived);
    }

    private void OnToolArrived()
    {
        var tool = Finished;
        if (tool is null || !o.flyingTool.Remove(tool)) return;
        tool.GetComponent<TweenPosition>()?.ClearOnFinished();
        if (Counting) BattlePageHandler.Demo?.AddTool(UIListItem.GetListItem(tool)!.Id, 1);
        EngineObject.Destroy(tool);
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
    public void FinishFlyObjects() => EndFlights(countCoins: true);

    private void EndFlights(bool countCoins)
    {
        foreach (var coin in o.flyingCoin)
        {
            if (!ScreenUtil.Live(coin)) continue;
            if (countCoins)
            {
                o.mAddCoin = Saturating.Add(o.mAddCoin, UIListItem.GetListItem(coin)!.Value);
                coin.GetComponent<TweenAlpha>()?.ClearOnFinished();
                coin.GetComponent<TweenPosition>()?.ClearOnFinished();
            }
            coin.SetActive(false);
            o.cachedCoin.Enqueue(coin);
        }
        o.flyingCoin.Clear();
        foreach (var tool in o.flyingTool)
            if (ScreenUtil.Live(tool)) EngineObject.Destroy(tool);
        o.flyingTool.Clear();
    }
}
