/*
 * Checks the battle screen's bookkeeping in the running game. Helpers start a day or an endless
 * battle, and the tests then trigger events directly with calls such as ShowDropCoin, Demo.WaveEnd
 * and Demo.GameOver. A dropped coin passes three stages: it flies in flyingCoin, is added to
 * mAddCoin when it lands, and reaches Account.mCoin when a result or a change of day banks it.
 * Time moves only as frames are stepped, about 60 to the second. Account and Demo are shared with
 * the game, so values are set after booting and before the step that reads them.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>The battle screen's rules on the booted game: tool buttons, coin flights, banking, days, revives, records.</summary>
public sealed class BattleScreenTests : ScreenTest
{
    /// <summary>
    /// Goes through the menu's endless button and checks the mode, so that a test for endless rules
    /// can't run on a day battle unnoticed.
    /// </summary>
    private BattlePageHandler PlayEndless()
    {
        var menu = BootToMenu();
        Click(menu.btnEndless);
        Until(() => Open<BattlePageHandler>() is { inited: true }, 10, "the endless battle starts");
        Assert.True(Demo.isEndlessMode);
        return Page;
    }

    /// <summary>
    /// Finds the button by its list item's id, not by its place in btnTools; First throws if no
    /// button carries the id.
    /// </summary>
    private static GameObject ToolButton(BattlePageHandler page, int id) =>
        page.btnTools.First(b => UIListItem.GetListItem(b)!.Id == id);

    /// <summary>
    /// A coin flight needs an enemy to start from. The wait covers up to 30 seconds of frames, as
    /// no zombie need be there at the start.
    /// </summary>
    private EnemyBase FirstZombie()
    {
        Until(() => Demo.GetAllEnemies().Count > 0, 30 * 60, "a zombie comes");
        return Demo.GetAllEnemies()[0];
    }

    private BattlePageHandler PlayDayWithTool(int id, int charges)
    {
        Boot();
        // Must be set before the splash ends, or a first start would lead to the guide. The tools
        // are given here too, so that they are in the account before the battle starts.
        Account.isGuideFinish = true;
        Account.mMaxToolNum = 20;
        Account.GainTool(id, charges);
        Until(() => Open<MainPageHandler>() is { inited: true }, 300, "the menu");
        Account.mDay = Account.mHighestDay = 3;
        Click(Open<MainPageHandler>()!.btnPlay);
        Until(() => Open<BattlePageHandler>() is { inited: true }, 10, "the battle");
        return Page;
    }

    [Fact]
    public void AnEmptiedToolKeepsItsCoveredButtonForOneSecondOfBattleTimeUnlessAPickUpComes()
    {
        var page = PlayDayWithTool(101, 2);
        var bomb = ToolButton(page, 101);
        var rec = Demo.Tools[101];
        Assert.True(Shown(bomb));
        Assert.Equal("x2", LabelOf(bomb, "num"));
        Assert.False(Shown(bomb.transform.Find("mask")!.gameObject), "no cooldown, no cover");

        // Emptied directly instead of by firing, which leaves no cooldown to mix with the
        // countdown; the next frame lets the page notice.
        rec.remainNum = 0;
        Frame();
        var mask = bomb.transform.Find("mask")!.GetComponent<UISprite>()!;
        Assert.Equal(("x0", 1f), (LabelOf(bomb, "num"), mask.fillAmount));
        Assert.True(Shown(mask));
        Demo.Pause();
        // 120 frames are twice the countdown, so a timer running through the pause would have
        // hidden the button.
        Frames(120);
        Assert.True(Shown(bomb), "the countdown stands still while paused");
        Demo.Resume();
        // 50 frames stay just inside the second. With the charge back, the following 90 go well
        // past the point where the button would have vanished.
        Frames(50);
        rec.remainNum = 1; // a pick-up within the second
        Frames(90);
        Assert.True(Shown(bomb));

        rec.remainNum = 0;
        // The countdown starts afresh: the button still shows after 50 frames and is gone after
        // 65. Had the earlier 50 been carried over, it would already be hidden here.
        Frames(50);
        Assert.True(Shown(bomb));
        Frames(15);
        Assert.False(Shown(bomb));
        // -1 marks a countdown that isn't running. The array is indexed by the button's list index
        // and not by the tool id.
        Assert.Equal(-1f, page.hideToolButtonTimer[UIListItem.GetListItem(bomb)!.Index]);
    }

    [Fact]
    public void PressedAndReleasedOnTheButtonAToolFiresOnceDraggedOffItFiresNone()
    {
        var page = PlayDayWithTool(104, 3);
        var magnet = ToolButton(page, 104);
        Assert.True(Shown(magnet));

        // press, slide well off the button, release: no tool
        Input.MoveTo(ScreenPoint(magnet));
        // Hover, press, drag and release each get a frame of their own, so that the screen meets
        // them as separate steps.
        Frame();
        Input.Press(0);
        Frame();
        Assert.True(Shown(magnet.transform.Find("sel")!.gameObject));
        Input.MoveTo(ScreenPoint(magnet) + new Vector2(0f, 300f));
        Frame();
        Input.Release(0);
        Frame();
        Assert.Equal(3, Demo.Tools[104].remainNum);
        // The release must clear the held button even though the pointer is no longer over it.
        Assert.Null(page.curBtnTool);
        Assert.True(Shown(magnet.transform.Find("icon")!.gameObject));

        Click(magnet);
        Assert.Equal(2, Demo.Tools[104].remainNum);
        Assert.Equal("x2", LabelOf(magnet, "num"));
    }

    [Fact]
    public void CoinsFlyToTheCounterAndTheResultBanksThemOnceWithTheExtraCoinsOfItsVideo()
    {
        var page = PlayDay(3, 3);
        int start = Account.mCoin;
        var zombie = FirstZombie();
        page.ShowDropCoin(4, zombie);
        page.ShowDropCoin(6, zombie);
        Assert.Equal(2, page.flyingCoin.Count);
        // Two coins in the air at once need two objects; a coin can be reused only after it has
        // landed.
        Assert.NotSame(page.flyingCoin[0], page.flyingCoin[1]);
        // 220 frames outlast both the hold and the flight.
        Frames(60 * 3 + 40);
        Assert.Empty(page.flyingCoin);
        Assert.Equal(10, page.mAddCoin);
        // Landed coins are only promised: the counter already shows them on top, while the account
        // waits for the result.
        Assert.Equal(start, Account.mCoin);
        Assert.Equal(ScreenUtil.Num(start + 10), page.labelCoinNum!.text);

        page.ShowDropCoin(5, zombie); // still in the air when the day is won: it counts
        Demo.WaveEnd();
        // 10 landed and 5 in the air make 15, all banked at once, and mAddCoin returns to 0 so
        // that they can't be banked again.
        Assert.Equal((0, start + 15), (page.mAddCoin, Account.mCoin));
        Assert.Equal("+15", page.labelExtraBonus2!.text); // "fExtraCoin" is 1
        Click(page.btnSeeMovieGetExtraBonus2);
        WatchVideo();
        // The extra coins are 15 times 1, so the account ends at 15 + 15 = 30 above the start.
        Assert.Equal(start + 30, Account.mCoin);
        Assert.False(Shown(page.btnSeeMovieGetExtraBonus2));
        page.OnExtraCoinReward(true); // a second delivery pays nothing
        Assert.Equal(start + 30, Account.mCoin);
    }

    [Fact]
    public void AReusedCoinsHoldAndFlightAllocateNothing()
    {
        var page = PlayDay(3, 3);
        var zombie = FirstZombie();
        for (int i = 0; i < 2; i++)
        {
            // the first flights make the coin, its tweens and their finish lists
            page.ShowDropCoin(1, zombie);
            Frames(60 * 3 + 40);
        }
        // One coin in the cache after two flights shows that the second flight reused the first
        // one's object.
        var coin = Assert.Single(page.cachedCoin);
        Assert.Equal(2, page.mAddCoin);

        page.ShowDropCoin(2, zombie);
        var hold = coin.GetComponent<TweenAlpha>()!;
        hold.duration = 0f; // the hold ends at once, and the flight starts
        // Play is the only call between the two readings. With a duration of zero it finishes the
        // hold by itself, so no frame is needed, whose other work could allocate as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        hold.Play(true, false);
        long handOver = GC.GetAllocatedBytesForCurrentThread() - before;
        var flight = coin.GetComponent<TweenPosition>()!;
        Assert.True(flight.enabled, "the coin flies");
        Assert.Equal(0, handOver);

        flight.duration = 0f;
        flight.Play(true, false);
        // The 2 coins from the warm-up and these 2 make 4, and the landed coin goes back to the
        // cache.
        Assert.Equal((4, 0), (page.mAddCoin, page.flyingCoin.Count));
        Assert.Same(coin, Assert.Single(page.cachedCoin));
    }

    /// <summary>
    /// A won first day with the plain arrow at level 1 tops the coins up to its first upgrade (80) and points
    /// at the arrows; richer players, later days and an upgraded arrow get nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 30, 5, 80)]   // 30 + 5 banked, short of 80: topped up
    [InlineData(1, 1, 70, 15, 85)]  // the day's coins reach it: nothing added
    [InlineData(2, 1, 30, 5, 35)]   // not the first day
    [InlineData(1, 2, 30, 5, 35)]   // the first upgrade is bought already
    public void TheFirstWonDayTopsTheCoinsUpToTheFirstUpgrade(int day, int arrowLevel, int coins, int banked, int after)
    {
        var page = PlayDay(day, day);
        Account.GetArrowDataById(1)!.damage_level = arrowLevel;
        Account.mCoin = coins;
        // Stands for coins that have already landed, without flying them.
        page.mAddCoin = banked;
        Demo.WaveEnd();
        Assert.Equal(after, Account.mCoin);
        // The pointer depends on the day and the arrow's level, not on the top-up: with 70 + 15 =
        // 85 coins nothing is added, yet it still shows.
        Assert.Equal(day == 1 && arrowLevel == 1, Shown(page.btnShop!.transform.Find("guide")!.gameObject));
    }

    [Fact]
    public void CoinsLandingAfterAFallAreLostAndTheNextDayDropsTheCoinsInTheAir()
    {
        // Day 3 with highest day 5, so the pause menu has a next day to offer.
        var page = PlayDay(3, 5);
        var zombie = FirstZombie();
        page.ShowDropCoin(5, zombie);
        Frames(60 * 3 + 40);
        page.ShowDropCoin(7, zombie);
        Click(page.btnPause);
        Assert.True(Shown(page.btnNextDay) && Shown(page.ingameMenu) && !Shown(page.btnPause));
        Assert.Equal("Day 4", LabelOf(page.btnNextDay));
        // At this point 5 coins have landed and 7 are in the air. Changing the day banks the 5 and
        // drops the 7, whereas a won day counts both.
        int start = Account.mCoin;
        Click(page.btnNextDay);
        Assert.Equal((4, start + 5, 0), (Account.mDay, Account.mCoin, page.mAddCoin));
        Assert.Empty(page.flyingCoin);
        Assert.Equal("Day 4", page.labelWave!.text);

        zombie = FirstZombie();
        page.ShowDropCoin(9, zombie);
        Demo.GameOver();
        Frames(60 * 3 + 40);
        // The 9 coins had time to land after the fall, but nothing is added once the game is over.
        Assert.Equal(0, page.mAddCoin);
        Click(page.btnRetry2);
        Assert.Equal(start + 5, Account.mCoin);
        Assert.True(Shown(page.btnPrevDay) && !Shown(page.btnStart));
        Assert.Equal("Day 3", LabelOf(page.btnPrevDay));
        Click(page.btnPrevDay);
        Assert.Equal(3, Account.mDay);
        Assert.Equal("Day 3", page.labelWave!.text);
    }

    [Fact]
    public void WinningTheHighestDayRaisesAndReportsItAndRetryPlaysTheSameDayAgain()
    {
        var page = PlayDay(3, 3);
        Demo.WaveEnd();
        // The win raises the day and the highest day at once and reports the new highest day as
        // text to the board.
        Assert.Equal((4, 4, "4"), (Account.mDay, Account.mHighestDay, Best(BattlePageHandler.BOARD_DAY)));
        Click(page.btnRetry3);
        // The win had already moved the account on to day 4, so retry has to step it back.
        Assert.Equal(3, Account.mDay);
        Assert.True(Shown(page.battlePage) && !Shown(page.waveEnd));
        Demo.WaveEnd(); // an earlier day than the highest: nothing rises
        Assert.Equal((4, 4), (Account.mDay, Account.mHighestDay));
        Click(page.btnStart);
        Assert.Equal("Day 4", page.labelWave!.text);
    }

    [Theory]
    [InlineData(false, 5, true, false)]
    [InlineData(false, 6, true, true)]
    [InlineData(false, 6, false, false)]
    [InlineData(true, 1, true, true)]
    public void LeavingThroughThePauseMenuShowsAnInterstitialInEndlessModeOrFromDaySix(bool endless, int day, bool adsOn, bool shown)
    {
        var page = endless ? PlayEndless() : PlayDay(day, day);
        GameSetting.instance.option.enableAds = adsOn;
        // With a frequency of 1 a single exit is enough to show a video, which leaves the mode,
        // the day and the ads option to decide.
        AdsManager.instance!.showVideoAdsFrequency = 1;
        Click(page.btnPause);
        Click(page.btnMainmenu);
        Assert.Equal(shown, Sdk.video is not null);
        Frame();
        // The game must get back to the Play state whether or not a video came up.
        Assert.Equal(GameState.Play, GameState.CurrentStateName);
    }

    [Theory]
    [InlineData(false, new[] { true, false, false })]
    [InlineData(true, new[] { true, true, false })] // "iAddLifeTimes" is 2
    public void TheVideoReviveIsOfferedOncePerDayAndTwicePerEndlessRun(bool endless, bool[] offers)
    {
        var page = endless ? PlayEndless() : PlayDay(3, 3);
        foreach (bool offered in offers)
        {
            // Opening the menu is what uses up an offer: no video is watched here, and still the
            // next opening counts it.
            page.ShowAddLifeMenu();
            Assert.Equal(offered, Shown(page.btnSeeMovieAddLife));
        }
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void TheEndlessResultKeepsTheBestScoreAndReportsANewRecordOnly(int score, bool record)
    {
        var page = PlayEndless();
        // The best score to beat. An equal 40 is no record; 41 is.
        Account.mScore = 40;
        Demo.curScore = score;
        Demo.GameOver();
        Click(page.btnRetry2);
        Assert.True(Shown(page.gameover));
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), page.labelKillNow!.text);
        Assert.Equal(record, Shown(page.tableNewRecord));
        Assert.Equal(!record, Shown(page.tableHistory));
        Assert.Equal(record ? 41u : 40u, Account.mScore);
        Assert.Equal(record ? "41" : "", Best(BattlePageHandler.BOARD_ENDLESS));
        // Kills are added to the total whether or not the run is a record.
        Assert.Equal((uint)score, Account.mTotalKilled);
    }

    [Fact]
    public void ASpeedUpDoublesTheGameSpeedUntilSwitchedBack()
    {
        Boot();
        Account.isGuideFinish = true;
        Account.mTotalKilled = 150; // "iUnlockSpeedUp"
        Until(() => Open<MainPageHandler>() is { inited: true }, 300, "the menu");
        Click(Open<MainPageHandler>()!.btnPlay);
        Until(() => Open<BattlePageHandler>() is { inited: true }, 10, "the battle");
        var page = Page;
        Click(page.btnSpeedUp);
        Assert.Equal(2f, GameTime.gameSpeed);
        // The two buttons take turns, so the one on show leads back to the other speed.
        Assert.True(Shown(page.btnSpeedNormal) && !Shown(page.btnSpeedUp));
        Click(page.btnSpeedNormal);
        Assert.Equal(1f, GameTime.gameSpeed);
    }
}
