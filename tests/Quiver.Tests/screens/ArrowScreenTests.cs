/*
 * Drives the arrow screen in the running game with clicks and reads back what is shown and what
 * the account holds. Much of it is about who owns the 3D showcase: opened from the menu, the page
 * borrows the menu's scene and model and must hand them back, while from a battle result it shows
 * its own scene and destroys it on leaving. The showcase camera draws into a texture while the
 * page has it and into the window again once the page gives it up. The other tests follow
 * upgrades, purchases and unlocks by video. A page's fields are read only after it reports inited.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>The arrow screen on the shipped game: opened from the menu and from a result, clicked through the event camera.</summary>
public sealed class ArrowScreenTests : ScreenTest
{
    /// <summary>
    /// Searched in two steps, because Unity's GameObject.Find skips inactive objects while
    /// Transform.Find reaches an inactive child, and the mask is also asked for while it is hidden.
    /// </summary>
    private static GameObject? SceneMask => GameObject.Find("Mask Root")?.transform.Find("MASK")?.gameObject;

    /// <summary>
    /// Clicks the menu's arrow button and waits until the page has started. Opening alone is not
    /// enough, since the row, model and showcase are read straight afterwards.
    /// </summary>
    private BallPageHandler OpenFromMenu(MainPageHandler menu)
    {
        Click(menu.btnBall);
        var page = Open<BallPageHandler>();
        Assert.NotNull(page);
        Until(() => page!.inited, 5, "the arrow screen starts");
        return page!;
    }

    /// <summary>
    /// The id of the arrow being browsed, which need not be the one in use. It needs a started
    /// page, as shownRow must not be null.
    /// </summary>
    private static int ShownId(BallPageHandler page) => page.shownRow!.mId;

    /// <summary>
    /// Takes the scene and not the page, so the camera can still be checked after the page has
    /// closed and the menu has the scene back.
    /// </summary>
    private static Camera ShowcaseCamera(GameObject? scene) => scene!.transform.Find("Camera")!.GetComponent<Camera>()!;

    /// <summary>The showcase camera draws into the page's picture, cleared to transparent around the model.</summary>
    private static void AssertDrawsIntoPage(BallPageHandler page)
    {
        var cam = ShowcaseCamera(page.ballScene);
        Assert.NotNull(cam.targetTexture);
        // Camera and picture must hold the very same texture, or the page would show an image that
        // this camera doesn't draw.
        Assert.Same(cam.targetTexture, page.showcase!.texture);
        Assert.Equal(CameraClearFlags.SolidColor, cam.clearFlags);
        Assert.Equal(0f, cam.backgroundColor.a);
    }

    /// <summary>The showcase camera draws straight into the window again, as the menu set it.</summary>
    private static void AssertDrawsIntoWindow(GameObject? scene, CameraClearFlags clear)
    {
        var cam = ShowcaseCamera(scene);
        Assert.Null(cam.targetTexture);
        Assert.Equal(clear, cam.clearFlags);
    }

    /// <summary>
    /// The upgrade price sits below "Table" in its button, unlike the labels that LabelOf reads by
    /// "num" alone.
    /// </summary>
    private static string Num(GameObject? button) => button!.transform.Find("Table/num")!.GetComponent<UILabel>()!.text;

    [Fact]
    public void FromTheMenuItBorrowsTheShowcaseBrowsesRoundAndHandsTheModelBack()
    {
        var menu = BootToMenu();
        var scene = menu.ballScene;
        Assert.NotNull(scene);
        // Taken before the page opens, because the page switches the camera to a solid colour and
        // must restore exactly this value later.
        var menuClear = ShowcaseCamera(scene).clearFlags;
        var page = OpenFromMenu(menu);
        Assert.False(Shown(menu.gameObject));
        // The same object and not a copy: the menu's scene itself is on show.
        Assert.Same(scene, page.ballScene);
        Assert.True(Shown(scene) && Shown(SceneMask));
        Assert.Equal(1, ShownId(page));
        // Arrow 1 is in use and shown first, so the menu's model can be taken over as it is.
        Assert.Same(menu.ballModel, page.ballModel);
        AssertDrawsIntoPage(page);

        // left from the first shows the last, right from the last the first; the model follows
        var ids = new List<int>();
        // The ids have gaps, so browsing follows the table's rows and not id arithmetic: 1, 10, 9,
        // 3, 2 and back to 1 is one full round in five clicks.
        for (int i = 0; i < 5; i++)
        {
            Click(page.btnLeft);
            ids.Add(ShownId(page));
            Assert.Equal(ShownId(page), UIListItem.GetListItem(page.ballModel)!.Id);
            Assert.Same(scene!.transform.Find("t"), page.ballModel!.transform.parent);
        }
        Assert.Equal(new[] { 10, 9, 3, 2, 1 }, ids);
        Click(page.btnRight);
        Click(page.btnLeft);
        Assert.Equal(1, ShownId(page));
        // Wraps from arrow 1 to arrow 10, so the page is left with a model that isn't the current
        // arrow's, and the menu has to replace it.
        Click(page.btnLeft);
        var fish = page.ballModel;
        Assert.Null(fish!.GetComponent<Rigidbody>()); // a model to look at, nothing of the battle's

        Click(page.btnBack);
        // One frame passes before the checks, since Unity removes destroyed objects at the end of
        // a frame and the fish model must be gone below.
        Frame();
        Assert.Null(Open<BallPageHandler>());
        Assert.True(Shown(menu.gameObject) && !Shown(SceneMask));
        Assert.Same(scene, menu.ballScene);
        Assert.True(Shown(scene));
        AssertDrawsIntoWindow(scene, menuClear);
        Assert.Null(page.showcase!.texture);
        // the menu takes the model back and puts the current arrow in its place
        Assert.Equal(1, UIListItem.GetListItem(menu.ballModel)!.Id);
        // The variable still refers to the old model, so a null check would say nothing; Exists
        // asks whether the engine object is still alive.
        Assert.False(EngineObject.Exists(fish));
    }

    [Fact]
    public void AnOwnedArrowUpgradesFromFreeLevelZeroToTheTopAndIsChosen()
    {
        var menu = BootToMenu();
        // Set before the page opens so that it starts at level 0. The 200 coins are chosen for the
        // steps below: the free upgrade leaves 200, the next costs 80 and leaves 120, which is
        // short of the 150 after that.
        Account.GetArrowDataById(1)!.damage_level = 0;
        Account.mCoin = 200;
        var page = OpenFromMenu(menu);
        Assert.True(Shown(page.framebg) && !Shown(page.lockContainer) && Shown(page.usingFlag) && !Shown(page.btnUse));
        Assert.Equal("Lv.0", page.labelCurLevel!.text);
        Assert.Equal("", page.labelNextLevel!.text);
        Assert.True(Shown(page.btnUpgrade) && !Shown(page.btnUpgradeNo));
        Assert.Equal("0", Num(page.btnUpgrade));
        // At level 0 both columns read level row 1, so no value changes and the second column
        // stays hidden in each visible row.
        Assert.All(page.attrs.Where(Shown), a => Assert.False(Shown(a.transform.Find("value2")!.gameObject)));
        Assert.Equal(new[] { "Damage", "Bounces", "Shot interval" },
            page.attrs.Where(Shown).Select(a => a.transform.Find("name")!.GetComponent<UILabel>()!.text));

        Click(page.btnUpgrade); // free
        Assert.Equal((1, 200), (Account.GetArrowLevel(1), Account.mCoin));
        Assert.Equal(("Lv.1", "Lv.2", "80"), (page.labelCurLevel.text, page.labelNextLevel.text, Num(page.btnUpgrade)));
        Assert.Equal("10pts", page.attrs[0].transform.Find("value1")!.GetComponent<UILabel>()!.text);
        Assert.Equal("12pts", page.attrs[0].transform.Find("value2")!.GetComponent<UILabel>()!.text);
        Click(page.btnUpgrade);
        Assert.Equal((2, 120), (Account.GetArrowLevel(1), Account.mCoin));
        Assert.True(Shown(page.costObj));
        // After a paid upgrade the cost object shows the price just taken, with a minus sign.
        Assert.Equal("-80", page.costObj!.transform.Find("num")!.GetComponent<UILabel>()!.text);
        Assert.True(!Shown(page.btnUpgrade) && Shown(page.btnUpgradeNo), "150 coins needed, 120 held");
        // The button for too few coins can be clicked but must not buy, so the level stays at 2.
        Click(page.btnUpgradeNo);
        Assert.Equal(2, Account.GetArrowLevel(1));

        Account.GetArrowDataById(1)!.damage_level = 8;
        // The level was changed behind the page's back, and the page needs a Refresh to show it.
        page.Refresh();
        Assert.True(Shown(page.upgradeMax) && !Shown(page.btnUpgrade) && !Shown(page.btnUpgradeNo));
        Assert.Equal(("Lv.8", ""), (page.labelCurLevel.text, page.labelNextLevel.text));

        // a second arrow, bought for coins, becomes the one in use; choosing the first again goes back to it
        Account.mCoin = 1000;
        Click(page.btnRight);
        Assert.True(Shown(page.lockContainer) && Shown(page.btnUnlockByCoin) && Shown(page.unlockByMoney) && !Shown(page.unlockByKill));
        Assert.Equal("800", LabelOf(page.btnUnlockByCoin, "num"));
        Click(page.btnUnlockByCoin);
        // 1000 less the price of 800 leaves 200, and the purchase alone switches the arrow in use,
        // with no click on the use button.
        Assert.Equal((2, 200), (Account.CurrentArrowId, Account.mCoin));
        Assert.True(Shown(page.framebg) && Shown(page.usingFlag));
        Click(page.btnLeft);
        Click(page.btnUse);
        Assert.Equal(1, Account.CurrentArrowId);
        Assert.True(Shown(page.usingFlag) && !Shown(page.btnUse));
    }

    [Fact]
    public void AVideoCountsForTheArrowShownWhenItStartedAndTheCountOpensTheUnlock()
    {
        var menu = BootToMenu();
        var page = OpenFromMenu(menu);
        Click(page.btnLeft); // the swordfish: three videos
        Assert.Equal(10, ShownId(page));
        Assert.True(Shown(page.btnUnlockByAds) && !Shown(page.btnUnlock) && !Shown(page.newTip));
        Assert.Equal("0/3", LabelOf(page.unlockByKill, "num"));
        Click(page.btnUnlockByAds);
        // Right from the last arrow wraps to arrow 1, so a reward booked to whichever arrow is on
        // show would land there.
        Click(page.btnRight); // browsed on while the video plays
        WatchVideo();
        // The first number is the swordfish's count and the second that of the arrow now on show,
        // which must stay 0.
        Assert.Equal((1, 0), (Account.GetWatchAdCountById(10), Account.GetWatchAdCountById(1)));
        Click(page.btnLeft);
        Assert.Equal("1/3", LabelOf(page.unlockByKill, "num"));
        // Two more videos bring the count from 1 to the 3 needed.
        for (int i = 0; i < 2; i++)
        {
            Click(page.btnUnlockByAds);
            WatchVideo();
        }
        Assert.True(Shown(page.btnUnlock) && Shown(page.newTip) && !Shown(page.btnUnlockByAds));
        Assert.Null(Account.GetArrowDataById(10)); // the player still presses unlock
        Click(page.btnUnlock);
        Assert.NotNull(Account.GetArrowDataById(10));
        // An unlock earned by videos leaves the arrow in use alone, while a purchase with coins
        // switches to the new one.
        Assert.Equal(1, Account.CurrentArrowId);
        Assert.True(Shown(page.framebg));
        Assert.Equal(new[] { "Damage", "Fish per shot", "Shot interval" },
            page.attrs.Where(Shown).Select(a => a.transform.Find("name")!.GetComponent<UILabel>()!.text));

        // the dinosaur waits for the days: locked at highest day 3, two of eight days done
        Click(page.btnLeft);
        // Highest day 3 means two days done, so the text reads 2/8 and the slider stands at 2 / 8
        // = 0.25.
        Account.mHighestDay = 3;
        page.Refresh();
        Assert.True(Shown(page.btnLock) && !Shown(page.btnUnlock));
        Assert.Equal("2/8", LabelOf(page.unlockByKill, "num"));
        Assert.Equal(0.25f, page.unlockByKill!.transform.Find("slider")!.GetComponent<UIProgressBar>()!.value, 3);
    }

    [Fact]
    public void EscapeGoesBackFromTheArrowScreenToTheMenu()
    {
        var menu = BootToMenu();
        OpenFromMenu(menu);
        // True says that a screen took the key.
        Assert.True(ScreenKeys.Escape());
        Frame();
        Assert.Null(Open<BallPageHandler>());
        Assert.True(Shown(menu.gameObject));
    }

    [Fact]
    public void FromAResultItShowsItsOwnShowcaseAndDestroysItOnTheWayBack()
    {
        var battle = PlayDay(3, 3);
        // Puts up the result directly, so that the day needn't be played to its end.
        battle.ShowWaveEnd(false);
        Click(battle.btnShop);
        var page = Open<BallPageHandler>()!;
        Until(() => page.inited, 5, "the arrow screen starts");
        Assert.False(Shown(battle.gameObject));
        // Kept from before going back, because the test must then ask whether this very scene
        // still exists.
        var scene = page.ballScene;
        Assert.True(Shown(scene) && Shown(SceneMask));
        Assert.NotNull(page.ballModel);
        AssertDrawsIntoPage(page);
        Click(page.btnBack);
        Assert.True(Shown(battle.gameObject) && Shown(battle.waveEnd));
        // This scene belongs to the page, so leaving destroys it; the menu's borrowed scene has to
        // survive the same click.
        Assert.False(EngineObject.Exists(scene));
        Assert.Null(Open<BallPageHandler>());
    }

    [Fact]
    public void TheCoinsPageTakesTheShowcaseAwayAndGoingBackPutsItOnThePageAgain()
    {
        var menu = BootToMenu();
        var menuClear = ShowcaseCamera(menu.ballScene).clearFlags;
        var page = OpenFromMenu(menu);
        var scene = page.ballScene;
        // Remembered so that the last check can tell a new texture from the old one.
        var first = page.showcase!.texture;
        Click(page.btnAddCoin);
        var coins = Open<CoinPageHandler>()!;
        Frame();
        // The coins page covers the arrow page without closing it, yet the showcase has to be
        // given up meanwhile: scene hidden, camera back on the window.
        Assert.False(Shown(scene));
        AssertDrawsIntoWindow(scene, menuClear);
        Click(coins.btnBack);
        Frame();
        Assert.True(Shown(page.gameObject) && Shown(scene));
        AssertDrawsIntoPage(page);
        // Coming back makes a new texture, so nothing may hold on to the old one across the coins
        // page.
        Assert.NotSame(first, page.showcase.texture);
    }
}
