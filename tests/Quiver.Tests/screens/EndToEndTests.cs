/*
 * Plays the game as a player would, from screen to screen, with simulated clicks and presses. The
 * first test runs through the splash, the guide and a day won by a scripted archer, then restarts
 * the game and compares the account with values noted before. The second lets the archer fall
 * twice to walk through the revive offer and the final result. Each step builds on the screen that
 * the step before left open, so the order can't be changed freely. Waits and the play loop have
 * frame limits, so a hang becomes a failed test.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>Whole runs through the real input path: clicks on the screens, presses on the field.</summary>
public sealed class EndToEndTests : ScreenTest
{
    /// <summary>
    /// Lifts the enemy's position by 0.6 of its height, so the press lands on the body: at height 2
    /// the aim is 1.2 above the position. The screen point's depth is dropped, as a pointer needs
    /// only X and Y.
    /// </summary>
    private static Vector2 AimAt(EnemyBase e)
    {
        var p = Camera.main!.WorldToScreenPoint(e.GetPosition() + new Vector3(0f, e.GetHeight() * 0.6f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The nearest enemy is the one with the smallest Z, since zombies walk that way towards the
    /// archer. Those not yet on the field are skipped, and the result is null when none is left.
    /// </summary>
    private static EnemyBase? Nearest()
    {
        EnemyBase? best = null;
        foreach (var e in Demo.GetAllEnemies())
            if (e.IsOnField && (best is null || e.GetPosition().Z < best.GetPosition().Z)) best = e;
        return best;
    }

    [Fact]
    public void TheFirstStartPlaysTheSplashAndTheGuideThenAWonDayPaysAndIsStillThereAfterARestart()
    {
        Boot();
        Assert.NotNull(Open<SplashHandler>());
        Until(() => GameState.CurrentStateName == GameState.Play, 4 * 60, "the splash hands over after 3 seconds");

        // the first start: the story, then the menu's guide form
        var guide = Open<GuidePageHandler>();
        Assert.NotNull(guide);
        var menu = Open<MainPageHandler>()!;
        // The menu is already open beneath the story but stays hidden until the story ends.
        Assert.False(Shown(menu.gameObject));
        Frame();
        Click(guide!.mask); // the first text shows whole
        Assert.Equal(1, guide.mStep);
        // Four clicks take the story to its end: mStep reads 1 and 2 after the first two, and the
        // fourth closes the page.
        Click(guide.mask);
        Assert.Equal(2, guide.mStep);
        Click(guide.mask);
        Click(guide.mask);
        Assert.Null(Open<GuidePageHandler>());
        Frame();
        Assert.True(menu.isGuide && Shown(menu.gameObject));
        Assert.True(Shown(menu.btnPlay!.transform.Find("guide")!.gameObject));
        Assert.False(Shown(menu.btnEndless!.transform.Find("num")!.gameObject), "no best score yet, no number");
        Click(menu.btnEndless); // only play works in the guide form
        Click(menu.btnSetting);
        // The state is still Play, so the click on endless started no battle.
        Assert.Equal(GameState.Play, GameState.CurrentStateName);
        Assert.Null(Open<SettingPageHandler>());
        // coins from before, above the first upgrade's 80, so the day's end tops nothing up and shows the banking
        const int before = 100;
        Account.mCoin = before;
        Click(menu.btnPlay);
        Until(() => Open<BattlePageHandler>() is { inited: true }, 10, "the battle screen opens");
        // The guide counts as finished once the battle has started, before the day is won.
        Assert.True(Account.IsGuideFinish);
        Assert.Equal("Day 1", Page.labelWave!.text);

        // a scripted player clicks at the nearest zombie every fifth frame, the first one once the hint points at it
        var page = Page;
        bool down = false, touchHint = false;
        int frames = 0;
        while (!Demo.IsWaveEnd)
        {
            // Checked in every round, so the loop ends with a clear message when the archer falls
            // and can't run on for ever.
            Assert.False(Demo.IsGameOver, $"a zombie reached the archer after {frames / 60f:0.0} s");
            Assert.True(frames < 200 * 60, "day 1 is not won after 200 s");
            // A press lasts one frame and is released in the next, so the presses never overlap.
            // Before the touch hint has shown, only a zombie closer than Z 2.5 is shot at, which
            // gives the hint time to appear.
            if (down) { Input.Release(0); down = false; }
            else if (frames % 5 == 0 && Nearest() is { } target && (touchHint || target.GetPosition().Z < 2.5f))
            {
                Input.MoveTo(AimAt(target));
                Input.Press(0);
                down = true;
            }
            Frame();
            frames++;
            // Stays true once set, because the hint itself may disappear again.
            touchHint |= Shown(page.guideForTouch);
        }
        // The day can end between a press and its release; a button still held would disturb the
        // clicks that follow.
        if (down) Input.Release(0);
        Assert.True(touchHint, "the first day points at a zombie");
        // Noted for the comparison with the account's total kills, now and after the restart.
        int kills = Demo.Score;
        Assert.True(kills >= 10, "kills " + kills);

        // the day result pays the coins, moves to day 2 and saves
        Assert.True(Shown(page.waveEnd) && Shown(page.btnStart) && !Shown(page.btnPrevDay));
        Assert.Equal("Day 2", LabelOf(page.btnStart));
        Assert.Equal(0, page.mAddCoin);
        int coins = Account.mCoin;
        Assert.True(coins > before, "the day's coins are banked: " + coins);
        Assert.Equal((2, 2, (uint)kills), (Account.mDay, Account.mHighestDay, Account.mTotalKilled));
        Assert.Equal("2", Best(BattlePageHandler.BOARD_DAY));
        Assert.True(Shown(page.btnShop!.transform.Find("guide")!.gameObject), "the day's end points at the arrows");
        Click(page.btnMainmenu2);
        Until(() => Open<MainPageHandler>() is { inited: true }, 10, "back to the menu");
        Assert.Equal(ScreenUtil.Num(coins), Open<MainPageHandler>()!.labelCoin!.text);

        // the game restarts: the save is there and the guide does not come back
        Quit();
        Boot();
        Until(() => Open<MainPageHandler>() is { inited: true }, 300, "the menu after the splash");
        Assert.Null(Open<GuidePageHandler>());
        var again = Open<MainPageHandler>()!;
        // The expected values were taken before the game was quit, so they can only match through
        // the save.
        Assert.Equal((2, 2, coins, (uint)kills), (Account.mDay, Account.mHighestDay, Account.mCoin, Account.mTotalKilled));
        Assert.Equal("Day 2", LabelOf(again.btnPlay));
        Assert.Equal(ScreenUtil.Num(coins), again.labelCoin!.text);
    }

    [Fact]
    public void AFallenRunWatchesTheReviveVideoFallsAgainAndGivesUp()
    {
        var page = PlayDay(1, 1);
        // Nobody shoots in this test, so a zombie is bound to get through; up to 3600 frames are
        // allowed for it.
        Until(() => Demo.IsGameOver, 60 * 60, "a zombie reaches the archer");
        Assert.True(Shown(page.addLifePage) && !Shown(page.battlePage));
        Assert.True(Shown(page.btnSeeMovieAddLife) && Shown(page.btnRetry2) && !Shown(page.btnCostDiamondAddLife));
        Click(page.btnSeeMovieAddLife);
        Assert.False(Shown(page.btnResumeAfterAddLife), "nothing is paid before the video ends");
        WatchVideo();
        Assert.True(Shown(page.btnResumeAfterAddLife) && !Shown(page.gridAddLifeButtons));
        Click(page.btnResumeAfterAddLife);
        // The same battle goes on after the revive, and with the archer still idle the second fall
        // follows.
        Assert.False(Demo.IsGameOver);
        Assert.True(Shown(page.battlePage) && !Shown(page.addLifePage));

        Until(() => Demo.IsGameOver, 60 * 60, "the archer falls again");
        Assert.False(Shown(page.btnSeeMovieAddLife), "a day offers the video revive once");
        // With the video used up, giving up is the way on, and it leads to the result in its lost
        // form.
        Click(page.btnRetry2);
        Assert.True(Shown(page.waveEnd) && Shown(page.labelFail) && !Shown(page.tableWin));
        Assert.False(Shown(page.btnStart) || Shown(page.btnPrevDay), "day 1 has neither a next nor a previous day");
        Assert.Equal(1, Account.mDay);
        Assert.Null(Sdk.video); // day 1 shows no interstitial
        Click(page.btnMainmenu2);
        Until(() => GameState.CurrentStateName == GameState.Play, 10, "back to the menu");
    }
}
