/*
 * Checks the tool shop and the download page against the account and the tool table, clicking
 * their real buttons in the booted scene. The shop tests go through OpenShop, which boots to the
 * menu, lets the test prepare the account and only then creates the page. They find a tool's row
 * by its id and read its labels by their path in the template. Expected prices come from the
 * loaded table, except in the test that supplies a table of its own.
 */
using System.Globalization;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>The tool shop and the download page on the shipped templates, opened the way a tool would open them.</summary>
public sealed class ShopAndDownloadPageTests : ScreenTest
{
    /// <summary>
    /// Opens the shop over a hidden main menu and returns it once it is initialised. The before
    /// action runs after the boot, when the account exists, and before the page is created, so the
    /// rows are built from what it sets.
    /// </summary>
    private ShopPageHandler OpenShop(Action? before = null)
    {
        var menu = BootToMenu();
        before?.Invoke();
        menu.OnShow(false);
        var shop = MenuManager.Instance.CreateMenu<ShopPageHandler>(false);
        Assert.NotNull(shop);
        Frame();
        Assert.True(shop!.inited);
        return shop;
    }

    /// <summary>
    /// Single throws when no row or more than one carries the id, so a duplicated row fails the
    /// test too.
    /// </summary>
    private static GameObject Item(ShopPageHandler shop, int id) => shop.toolObjs.Single(o => UIListItem.GetListItem(o)!.Id == id);

    [Fact]
    public void EachToolShowsItsUnlockOfferOrItsOwnedCountAndTheChosenQuantitysPrice()
    {
        var shop = OpenShop(() =>
        {
            // Tool 101 is now owned four times and must show the buy frame, while 107 is not given
            // and must show the unlock frame.
            Account.GainTool(101, 4);
            Account.mCoin = 777;
        });
        Assert.Equal(7, shop.toolObjs.Length);
        Assert.Equal("777", shop.labelCoin!.text);
        Assert.False(shop.prefabLockedAttr!.activeSelf);
        // The list's panel sits one depth above the page, so the rows draw over its background.
        Assert.Equal(shop.depth + 1, shop.itemPanel!.depth);

        var bomb = Item(shop, 101);
        var row = TableDataManager.instance.FindToolInfoById(101)!;
        Assert.True(Shown(bomb.transform.Find("frame_buy")!.gameObject));
        Assert.False(Shown(bomb.transform.Find("frame_unlock")!.gameObject));
        Assert.Equal(row.mName, LabelOf(bomb, "name"));
        // Two numbers share the buy frame: numTable/num is the owned count, here 4, and num is the
        // quantity to buy, which starts at 1.
        Assert.Equal("4", LabelOf(bomb, "frame_buy/numTable/num"));
        Assert.Equal("1", LabelOf(bomb, "frame_buy/num"));
        Assert.Equal(row.mBuyCost.ToString(CultureInfo.InvariantCulture), LabelOf(bomb, "frame_buy/btn_buy/num"));

        var hat = Item(shop, 107);
        Assert.True(Shown(hat.transform.Find("frame_unlock")!.gameObject));
        Assert.False(Shown(hat.transform.Find("frame_buy")!.gameObject));
        Assert.Equal(TableDataManager.instance.FindToolInfoById(107)!.mUnlockCost.ToString(CultureInfo.InvariantCulture), LabelOf(hat, "frame_unlock/btn_unlock/num"));
        // unlocking is not wired to anything
        Click(hat.transform.Find("frame_unlock/btn_unlock")!.gameObject);
        // The click leaves no record for tool 107 and all 777 coins in place.
        Assert.Null(Account.GetToolDataById(107));
        Assert.Equal(777, Account.mCoin);
    }

    [Fact]
    public void MinusStopsAtOneAndTheBuyButtonShowsTheCostTimesTheQuantity()
    {
        var shop = OpenShop(() => Account.GainTool(101, 1));
        var bomb = Item(shop, 101);
        var minus = bomb.transform.Find("frame_buy/btn_minus")!.gameObject;
        var add = bomb.transform.Find("frame_buy/btn_add")!.gameObject;
        // The quantity is already 1, so this click must change nothing. The two clicks on add then
        // take it from 1 to 3, and the button shows three times the unit cost.
        Click(minus);
        Assert.Equal(1, shop.toolAddNums[101]);
        Assert.Equal("1", LabelOf(bomb, "frame_buy/num"));
        Click(add);
        Click(add);
        // toolAddNums is keyed by tool id, not by row position.
        Assert.Equal(3, shop.toolAddNums[101]);
        Assert.Equal("3", LabelOf(bomb, "frame_buy/num"));
        Assert.Equal((3 * TableDataManager.instance.FindToolInfoById(101)!.mBuyCost).ToString(CultureInfo.InvariantCulture), LabelOf(bomb, "frame_buy/btn_buy/num"));
        // buying is not wired to anything either
        int coins = Account.mCoin;
        Click(bomb.transform.Find("frame_buy/btn_buy")!.gameObject);
        // The quantity stands at 3 here, yet the owned count stays at the one given before the
        // shop opened.
        Assert.Equal(1, Account.GetToolDataById(101)!.num);
        Assert.Equal(coins, Account.mCoin);
        Click(shop.btnBack);
        Assert.Null(Open<ShopPageHandler>());
    }

    [Fact]
    public void QuantityThreeAtACostOfTwentyShowsSixty()
    {
        // a tool table of one row: the bomb at 20 coins
        var tools = TableBytes.Typed(("Num32", new object[] { 101 }), ("String", new object[] { "Bombs" }), ("String", new object[] { "" }),
            ("String", new object[] { "Tool_BombRain" }), ("Num32", new object[] { 0 }), ("Num32", new object[] { 20 }),
            ("Float", new object[] { 8f }), ("Num32", new object[] { 40 }), ("Float", new object[] { 3f }));
        // Only the tool table's path is answered with the made-up bytes; other paths still load
        // from the content store. The hook must be in place before OpenShop boots the game,
        // because the tables are read from then on.
        ResourceUtil.instance.ExtraLoadMethod = p => p == "dat/tTool" ? new TextAsset(tools) : Resources.Load(p);
        try
        {
            var shop = OpenShop(() => Account.GainTool(101, 1));
            var bomb = Item(shop, 101);
            Assert.Equal("Bombs", LabelOf(bomb, "name"));
            Assert.Equal("20", LabelOf(bomb, "frame_buy/btn_buy/num"));
            Click(bomb.transform.Find("frame_buy/btn_add")!.gameObject);
            Click(bomb.transform.Find("frame_buy/btn_add")!.gameObject);
            // Two clicks raise the quantity from 1 to 3, and 3 × 20 gives 60.
            Assert.Equal("60", LabelOf(bomb, "frame_buy/btn_buy/num"));
        }
        finally { ResourceUtil.instance.ExtraLoadMethod = null; }
    }

    [Fact]
    public void TheDownloadPageShowsItsTextAndBarAndItsBackButtonKeepsAnEarlierHandler()
    {
        BootToMenu();
        var page = MenuManager.Instance.CreateMenu<ResDownloadHandler>(ResDownloadHandler.TEMPLATE, false);
        Assert.NotNull(page);
        bool earlier = false;
        // Assigned before the page's first frame. The later click must both set the flag and close
        // the page, so the page has to add its own handler to this one instead of replacing it.
        UIEventListener.Get(page!.btn_back!).onClick = _ => earlier = true;
        Frame();
        page.UpdateContent("Downloading 40%");
        page.UpdateProgress(0.4f);
        Assert.Equal("Downloading 40%", page.label_content!.text);
        Assert.Equal(0.4f, page.pgb_downloadprogress!.value, 3);
        // Progress above the range is held at the full bar, so 7 reads back as 1.
        page.UpdateProgress(7f);
        Assert.Equal(1f, page.pgb_downloadprogress.value);
        Click(page.btn_back);
        Assert.True(earlier);
        Assert.Null(Open<ResDownloadHandler>());
    }
}
