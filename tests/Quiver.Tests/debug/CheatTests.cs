/*
 * Tests the cheat tools at two levels. The first class checks the pure functions that turn typed
 * text into a command, or into null when the text is not acceptable. The second boots the game
 * scene, clicks the real buttons and reads the effect from the account, the battle or the cheat
 * page. The switches for cheats and network are static and are set before the menu or page is
 * opened, because they decide which controls are shown and which buttons act.
 */
using System.Globalization;
using Quiver.Platform;
using Quiver.Tests.frame;
using Quiver.Tests.screens;

namespace Quiver.Tests.debug;

/// <summary>The command texts of the cheat page, worked out from what was typed.</summary>
public sealed class CheatCommandTests
{
    /// <summary>
    /// The sign picks the verb and the number is written without it: above zero gives add, zero or
    /// below gives sub. Spaces and a leading plus are accepted.
    /// </summary>
    [Theory]
    [InlineData("-50", "sub_coin 50")]
    [InlineData("0", "sub_coin 0")]
    [InlineData("12", "add_coin 12")]
    [InlineData(" +7 ", "add_coin 7")]
    [InlineData("-2147483648", "sub_coin 2147483648")]   // the smallest integer turns round without wrapping
    [InlineData("2147483648", null)]                     // not a 32-bit integer
    [InlineData("abc", null)]
    [InlineData("1.5", null)]
    [InlineData("", null)]
    public void GoldTurnsNegativeAmountsRound(string typed, string? text) => Assert.Equal(text, CheatCommands.Amount("coin", typed));

    /// <summary>
    /// Level 1 uses the short form and another level adds the level at the end. A count of zero or
    /// less gives the sub form, which leaves the level out: 3, -2, 4 becomes "sub_hero 3 2". A
    /// level that is not a number refuses the command.
    /// </summary>
    [Theory]
    [InlineData("3", "2", "1", "add_hero 3 2")]
    [InlineData("3", "2", "4", "add_hero_level 3 2 4")]
    [InlineData("3", "-2", "4", "sub_hero 3 2")]
    [InlineData("3", "0", "1", "sub_hero 3 0")]
    [InlineData("3", "2", "x", null)]
    public void TheHeroButtonsThreeForms(string id, string n, string lv, string? text) =>
        Assert.Equal(text, CheatCommands.Member("hero", id, n, lv));

    [Fact]
    public void TheOtherCommandForms()
    {
        Assert.Equal("sub_item 4 5", CheatCommands.Item("4", "-5"));
        Assert.Equal("add_unit_level 1 1 2", CheatCommands.Member("unit", "1", "1", "2"));
        // Set keeps the minus sign, unlike the add and sub forms, and joins the two parts as they
        // are, so the prefix must bring its own space.
        Assert.Equal("set_level -3", CheatCommands.Set("set_level ", "-3"));
        // The number is checked but not written: "9" gives the bare command, while "nine" gives
        // null.
        Assert.Equal("clear_item", CheatCommands.ClearItems("9"));
        Assert.Null(CheatCommands.ClearItems("nine"));
        Assert.Equal("reset_user_map 2 3", CheatCommands.ResetMap("2", "3"));
        // A chapter of 0 or a negative map gives no command at all.
        Assert.Null(CheatCommands.ResetMap("0", "3"));
        Assert.Null(CheatCommands.ResetMap("2", "-1"));
    }
}

/// <summary>The cheats on the shipped game scene: the menu's buttons and start field, the battle hooks, the cheat page.</summary>
public sealed class CheatScreenTests : ScreenTest
{
    private readonly bool mNetwork = Constants.ENABLE_NETWORK;

    public override void Dispose()
    {
        // The switch is static and would carry over into later tests, so the value read when the
        // test was built is put back.
        Constants.ENABLE_NETWORK = mNetwork;
        base.Dispose();
    }

    private MainPageHandler MenuWithCheats()
    {
        // Set before the boot, so the menu comes up with its cheat container showing.
        Constants.ENABLE_CHEAT = true;
        return BootToMenu();
    }

    [Fact]
    public void WithCheatsOffTheContainerIsHiddenAndTheStartFieldAndTheBattleHooksDoNothing()
    {
        var menu = BootToMenu();
        Assert.False(Shown(menu.cheatContainer));
        // Day 5 lies below the highest day of 6, so if the field were read with cheats off, the
        // day would change from 2.
        menu.labelStartWave!.value = "5";
        Account.mDay = 2;
        Account.mHighestDay = 6;
        Click(menu.btnPlay);
        Until(() => Open<BattlePageHandler>() is { inited: true } && Demo.GetAllEnemies().Count > 0, 400, "the battle starts");
        Assert.Equal(2, Account.mDay);
        // Without a raycast target the day label cannot be clicked, so a player cannot end the day
        // through it.
        Assert.False(Page.labelWave!.raycastTarget);
        Demo.fps = 30f;
        Frame();
        Assert.Equal("", Page.labelDebug!.text);
        Assert.False(Demo.IsWaveEnd);
    }

    [Fact]
    public void TheMenuCheatButtonsActOnTheProgress()
    {
        var menu = MenuWithCheats();
        Assert.True(Shown(menu.cheatContainer));
        int coins = Account.mCoin;
        Click(menu.cheatBtnAddCoin);
        Assert.Equal(coins + 10000, Account.mCoin);
        // The label must follow in the same click; no frame is run in between.
        Assert.Equal((coins + 10000).ToString(CultureInfo.InvariantCulture), menu.labelCoin!.text);
        Click(menu.cheatBtnAllUnlock);
        foreach (var row in TableDataManager.instance.FindArrowInfo().mDataList) Assert.NotNull(Account.GetArrowDataById(row.mId));
        Click(menu.cheatBtnAllLevelup);
        Assert.Equal(20, Account.GetArrowLevel(1));
        Account.mDay = 5;
        Click(menu.cheatReset);
        Assert.Equal(1, Account.mDay);
        // The reset takes back unlocked arrows as well as the day, so arrow 2 from the unlock
        // button is gone.
        Assert.Null(Account.GetArrowDataById(2));
    }

    [Theory]
    [InlineData("4", 4)]
    [InlineData("0", 2)]        // not a day: unchanged
    [InlineData("9999", 2)]     // beyond the day table: unchanged
    [InlineData("two", 2)]
    public void TheStartFieldSetsTheDayWithinTheTable(string typed, int day)
    {
        var menu = MenuWithCheats();
        Account.mDay = 2;
        // The highest day is 2, yet a typed 4 is accepted: the cheat is limited by the day table
        // and not by progress.
        Account.mHighestDay = 2;
        menu.labelStartWave!.value = typed;
        Click(menu.btnPlay);
        Assert.Equal(day, Account.mDay);
    }

    /// <summary>
    /// The typed row counts from one and the stored index from zero, so "3" gives 2. Anything below
    /// the first row is held at index 0.
    /// </summary>
    [Theory]
    [InlineData("3", 2)]
    [InlineData("0", 0)]        // counted as the first row
    [InlineData("-4", 0)]
    public void TheStartFieldPicksTheEndlessRow(string typed, int index)
    {
        var menu = MenuWithCheats();
        // 7 is none of the expected results, so a click that leaves the index alone fails the
        // test.
        ArcherDemo.EndlessStartWaveIndex = 7;
        menu.labelStartWave!.value = typed;
        Click(menu.btnEndless);
        Assert.Equal(index, ArcherDemo.EndlessStartWaveIndex);
        // The index is static, so it is put back to 0 for the battles of later tests.
        ArcherDemo.EndlessStartWaveIndex = 0;
    }

    [Fact]
    public void WithCheatsTheDayLabelEndsTheDayAndTheDebugLabelReadsTheFrameRateAndRagdolls()
    {
        Constants.ENABLE_CHEAT = true;
        var page = PlayDay(2, 2);
        Until(() => Shown(page.labelWave), 60, "the day label shows");
        Demo.fps = 29.96f;
        Frame();
        // The rate is rounded to one decimal, so 29.96 reads 30.0. The text is kept up to date
        // even though the label is hidden, as the next check shows.
        Assert.Equal("fps:30.0  num:" + ArcherDemo.sRagdollNum, page.labelDebug!.text);
        Assert.False(Shown(page.labelDebug));
        Click(page.labelWave!.gameObject);
        Assert.True(Demo.IsWaveEnd);
    }

    [Fact]
    public void TheEndlessToolCheatGivesEveryToolFiveCharges()
    {
        var menu = MenuWithCheats();
        // Clicked before the battle exists, so the choice has to be remembered until the endless
        // battle sets up its tools.
        Click(menu.cheatBtnHaveTool);
        Click(menu.btnEndless);
        Until(() => Open<BattlePageHandler>() is { inited: true }, 30, "the endless battle starts");
        foreach (int id in TableDataManager.instance.FindToolInfo().mToolIds) Assert.Equal(5, Demo.Tools[id].remainNum);
    }

    /// <summary>
    /// Boots to the menu, hides it and opens the cheat page over it. The frame after creation is
    /// needed before the page is checked for being initialised.
    /// </summary>
    private CheatWidgetHandler OpenCheatPage()
    {
        var menu = BootToMenu();
        menu.OnShow(false);
        var page = MenuManager.Instance.CreateMenu<CheatWidgetHandler>(CheatWidgetHandler.TEMPLATE, false);
        Assert.NotNull(page);
        Frame();
        Assert.True(page!.inited);
        return page;
    }

    [Fact]
    public void WithTheNetworkSwitchTheButtonsWriteTheirTextsAndTheAccountIdIsShownButNotLogged()
    {
        Constants.ENABLE_NETWORK = true;
        var page = OpenCheatPage();
        Assert.Equal(32, page.prevAccountId.Length);
        Assert.Equal(page.prevAccountId, page.input_playerID!.value);
        // The account id may be seen in the input field, but no captured log line may contain it.
        Assert.DoesNotContain(Texts(), l => l.Contains(page.prevAccountId, StringComparison.Ordinal));

        page.input_gold!.value = "-50";
        Click(page.button_gold);
        Assert.Equal("sub_coin 50", page.commandText);
        page.input_gold.value = "fifty";
        Click(page.button_gold);
        Assert.Equal("sub_coin 50", page.commandText);       // nothing written
        page.input_oneHero!.value = "3";
        page.input_heroNum!.value = "2";
        page.input_heroLevel!.value = "4";
        Click(page.btn_unlockHero);
        Assert.Equal("add_hero_level 3 2 4", page.commandText);
        Click(page.btn_clearGuide);
        Assert.Equal("//guide=", page.commandText);
        Click(page.btn_reset);
        Assert.Equal("delete_user", page.commandText);
        Assert.Equal("Account", LabelOf(page.btn_switchAccount));
        // The button's label depends on whether the typed id still equals the one the page opened
        // with, and it is updated in the next frame, not at the moment of typing.
        page.input_playerID.value = "someone else";
        Frame();
        Assert.Equal(CheatWidgetHandler.SWITCH_ACCOUNT, LabelOf(page.btn_switchAccount));
    }

    [Fact]
    public void WithoutTheNetworkSwitchOnlyTheMapResetWritesAndTheResetDeletesTheSaves()
    {
        var page = OpenCheatPage();
        Assert.False(Shown(page.input_GMCommand));
        Assert.False(Shown(page.input_playerID));
        Assert.False(Shown(page.btn_switchAccount));
        page.input_gold!.value = "-50";
        // With the network off these clicks do nothing, so the command text is still empty when
        // the map reset below writes its own.
        Click(page.button_gold);
        Click(page.btn_clearGuide);
        Assert.Equal("", page.commandText);
        page.input_oneChapter!.value = "2";
        page.input_oneMap!.value = "3";
        Click(page.btn_resetOneChapter);
        Assert.Equal("reset_user_map 2 3", page.commandText);

        Account.mCoin = 4321;
        // The save comes first so that player.bin exists; without it the later check for a deleted
        // file would prove nothing.
        Assert.True(Account.Save());
        string player = Path.Combine(PlatformUtils.SAVE_PATH, "player.bin");
        Assert.True(File.Exists(player));
        Click(page.btn_reset);
        Assert.False(File.Exists(player));
        Assert.Equal(4321, Account.mCoin);   // the progress in memory stays until the game loads again
    }

    [Fact]
    public void RestartAsksFirstAndOkLoadsTheSceneAgainKeepingTheProcesssState()
    {
        Engine.Scene.name = "scene/Game";
        var page = OpenCheatPage();
        var oldLoop = Gameloop.instance;
        var menus = MenuManager.Instance;
        Account.mCoin = 999;
        Assert.True(Account.Save());
        Click(page.btn_launch);
        Assert.True(MenuManager.Instance.IsShowingMessageBox());
        Assert.Equal(TextManager.Instance.GetText(Text.Update_Reboot), MessageBoxText("content"));
        Assert.Equal(TextManager.Instance.GetText(Text.Msg_title_hint), MessageBoxText("title"));
        MenuManager.Instance.MessageBoxOnCancel(null);
        // Twenty frames give a delayed reload time to show itself; after a cancel the same game
        // loop must still be running.
        Frames(20);
        Assert.Same(oldLoop, Gameloop.instance);

        Click(page.btn_launch);
        // Hands the OK result straight to the page's handler instead of clicking the message box;
        // the new scene is there after one frame.
        page.OnLaunchConfirmed(MessageBox.Result.OK);
        Frame();
        Assert.NotNull(Gameloop.instance);
        Assert.NotSame(oldLoop, Gameloop.instance);
        Assert.Equal("scene/Game", SceneManager.activeSceneName);
        Until(() => Open<MainPageHandler>() is { inited: true }, 400, "the reloaded scene boots to the menu");
        Assert.Same(menus, MenuManager.Instance);
        Assert.Equal(999, Account.mCoin);
        // The old scene's game loop must be gone from the roots, or two loops would run side by
        // side.
        Assert.Single(Engine.Scene.Roots, r => r.GetComponent<Gameloop>() is not null);
    }

    /// <summary>
    /// Finds the box through the object named Container and reads one of its labels, so it throws
    /// when no such object or child exists.
    /// </summary>
    private static string MessageBoxText(string child) =>
        GameObject.Find("Container")!.transform.Find(child)!.GetComponent<UILabel>()!.text;
}
