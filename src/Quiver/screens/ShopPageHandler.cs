using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The tool shop: a row per tool kind, either its unlock offer or the owned count with a quantity chooser
/// and the price of that quantity. Unlocking and buying are not wired to anything; nothing in the game opens
/// the page.
/// </summary>
[TemplateComponent]
[ScreenTemplate("ui/Shop_Page")]
public sealed class ShopPageHandler : UIWidgetHandler
{
    public GameObject? btnBack;
    public UILabel? labelCoin;
    public GameObject? prefabLockedAttr, prefabUpAttr;
    public UIPanel? itemPanel;
    public GameObject? arrowObjs;
    public GameObject[] toolObjs = Array.Empty<GameObject>();

    /// <summary>The quantity to buy per tool id; 1 at start.</summary>
    public readonly Dictionary<int, int> toolAddNums = new();

    public override void OnInit()
    {
        ScreenUtil.Bind(btnBack, btnBack_on_click);
        if (ScreenUtil.Live(itemPanel)) itemPanel!.depth = depth + 1;
        ScreenUtil.Show(prefabLockedAttr, false);
        ScreenUtil.Show(prefabUpAttr, false);
        foreach (var item in toolObjs)
            if (UIListItem.GetListItem(item) is { } tag) toolAddNums[tag.Id] = 1;
        Refresh();
    }

    public void Refresh()
    {
        ScreenUtil.SetText(labelCoin, ScreenUtil.Num(AccountManager.instance.mCoin));
        foreach (var item in toolObjs)
            if (UIListItem.GetListItem(item) is { } tag) RefreshItem(item, tag.Id);
    }

    /// <summary>The quantity chosen for a tool; 1 for one the page does not list.</summary>
    public int Quantity(int toolId) => toolAddNums.TryGetValue(toolId, out int q) ? q : 1;

    private void RefreshItem(GameObject item, int id)
    {
        var row = ScreenUtil.Table(t => t.FindToolInfoById(id));
        var record = AccountManager.instance.GetToolDataById(id);
        var unlock = ScreenUtil.Child(item, "frame_unlock");
        var buy = ScreenUtil.Child(item, "frame_buy");
        ScreenUtil.SetText(ScreenUtil.ChildLabel(item, "name"), row?.mName ?? "");
        if (record is null)
        {
            ScreenUtil.Show(buy, false);
            ScreenUtil.Show(unlock, true);
            var btn = ScreenUtil.Child(item, "frame_unlock/btn_unlock");
            BindTagged(btn, btnUnlock_on_click, id);
            ScreenUtil.SetText(ScreenUtil.ChildLabel(btn, "num"), ScreenUtil.Num(row?.mUnlockCost ?? 0));
            return;
        }
        ScreenUtil.Show(unlock, false);
        ScreenUtil.SetText(ScreenUtil.ChildLabel(item, "frame_buy/numTable/num"), ScreenUtil.Num(record.num));
        ScreenUtil.Reposition(ScreenUtil.Child(item, "frame_buy/numTable")?.GetComponent<UITable>());
        ScreenUtil.Show(buy, true);
        int q = Quantity(id);
        ScreenUtil.SetText(ScreenUtil.ChildLabel(item, "frame_buy/num"), ScreenUtil.Num(q));
        var buyBtn = ScreenUtil.Child(item, "frame_buy/btn_buy");
        BindTagged(buyBtn, btnBuy_on_click, id);
        // the price of the chosen quantity, in 64 bits so a large price times a large quantity cannot wrap
        ScreenUtil.SetText(ScreenUtil.ChildLabel(buyBtn, "num"), ScreenUtil.Num((long)(row?.mBuyCost ?? 0) * q));
        BindTagged(ScreenUtil.Child(item, "frame_buy/btn_add"), btnAdd_on_click, id);
        BindTagged(ScreenUtil.Child(item, "frame_buy/btn_minus"), btnMinus_on_click, id);
    }

    private static void BindTagged(GameObject? btn, Action<GameObject> handler, int id)
    {
        if (!ScreenUtil.Live(btn)) return;
        ScreenUtil.Bind(btn, handler);
        UIListItem.GetListItem(btn)!.Id = id;
    }

    public void btnAdd_on_click(GameObject? go)
    {
        if (UIListItem.GetListItem(go) is not { } tag) return;
        int q = Quantity(tag.Id);
        toolAddNums[tag.Id] = q == int.MaxValue ? q : q + 1;
        RefreshItem(tag.Id);
    }

    public void btnMinus_on_click(GameObject? go)
    {
        if (UIListItem.GetListItem(go) is not { } tag) return;
        int q = Quantity(tag.Id) - 1;
        toolAddNums[tag.Id] = q <= 0 ? 1 : q;
        RefreshItem(tag.Id);
    }

    /// <summary>Refreshes the first item whose tag carries <paramref name="id"/>.</summary>
    private void RefreshItem(int id)
    {
        foreach (var item in toolObjs)
        {
            if (UIListItem.GetListItem(item) is not { } tag || tag.Id != id) continue;
            RefreshItem(item, id);
            return;
        }
    }

    public void btnUnlock_on_click(GameObject? go) { }

    public void btnBuy_on_click(GameObject? go) { }

    public void btnUpgrade_on_click(GameObject? go) { }

    public void btnBack_on_click(GameObject? go) => Close();
}
