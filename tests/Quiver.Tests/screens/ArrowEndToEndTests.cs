using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>The arrow screen in a whole run: what a won day earns buys an upgrade the next day shoots with, kills open an arrow, the save keeps both.</summary>
public sealed class ArrowEndToEndTests : ScreenTest
{
    private static Vector2 AimAt(EnemyBase e)
    {
        var p = Camera.main!.WorldToScreenPoint(e.GetPosition() + new Vector3(0f, e.GetHeight() * 0.6f, 0f));
        return new Vector2(p.X, p.Y);
    }

    private static EnemyBase? Nearest()
    {
        EnemyBase? best = null;
        foreach (var e in Demo.GetAllEnemies())
            if (e.IsOnField && e.state != EnemyBase.eState.eHideInBox && (best is null || e.GetPosition().Z < best.GetPosition().Z)) best = e;
        return best;
    }

    private BallPageHandler Arrows()
    {
        var page = Open<BallPageHandler>();
        Assert.NotNull(page);
        Until(() => page!.inited, 5, "the arrow screen starts");
        return page!;
    }

    private void Show(BallPageHandler page, int id)
    {
        for (int i = 0; i < 5 && page.shownRow!.mId != id; i++) Click(page.btnRight);
        Assert.Equal(id, page.shownRow!.mId);
    }

    [Fact]
    public void CoinsOfAWonDayBuyAnUpgradeTheNextBattleShootsWithAndKillsOpenTheFriendshipArrow()
    {
        const int transfer = 3; // opens at 400 kills
        var menu = BootToMenu();
        // day 2: the first day's end would top 79 coins up to the upgrade's 80 whatever the day banked
        (Account.mDay, Account.mHighestDay, Account.mCoin, Account.mTotalKilled) = (2, 2, 79, 395);

        // before the day: the first upgrade costs 80 and the kills are short
        Click(menu.btnBall);
        var page = Arrows();
        Assert.True(Shown(page.btnUpgradeNo) && !Shown(page.btnUpgrade));
        Show(page, transfer);
        Assert.True(Shown(page.btnLock) && !Shown(page.btnUnlock));
        Assert.Equal("395/400", LabelOf(page.unlockByKill, "num"));
        Click(page.btnBack);
        Frame();

        // the day, played by clicking at the nearest zombie every third frame once it comes close
        Click(menu.btnPlay);
        Until(() => Open<BattlePageHandler>() is { inited: true }, 10, "the battle screen opens");
        var battle = Page;
        bool down = false;
        for (int frames = 0; !Demo.IsWaveEnd; frames++)
        {
            Assert.False(Demo.IsGameOver, $"a zombie reached the archer after {frames / 60f:0.0} s");
            Assert.True(frames < 200 * 60, "day 2 is not won after 200 s");
            if (down) { Input.Release(0); down = false; }
            else if (frames % 3 == 0 && Nearest() is { } target && target.GetPosition().Z < 4f)
            {
                Input.MoveTo(AimAt(target));
                Input.Press(0);
                down = true;
            }
            Frame();
        }
        if (down) Input.Release(0);
        Until(() => Shown(battle.waveEnd), 120, "the day result");
        Assert.True(Account.mCoin > 79, "coins after the day: " + Account.mCoin);
        Assert.True(Account.mTotalKilled >= 400, "kills after the day: " + Account.mTotalKilled);
        int coins = Account.mCoin;

        // the result's arrow button: upgrade the arrow in use, unlock the friendship arrow
        Click(battle.btnShop);
        page = Arrows();
        Assert.Equal(1, page.shownRow!.mId);
        Click(page.btnUpgrade);
        Assert.Equal((2, coins - 80), (Account.GetArrowLevel(1), Account.mCoin));
        Show(page, transfer);
        Assert.True(Shown(page.btnUnlock) && Shown(page.newTip));
        Click(page.btnUnlock);
        Assert.NotNull(Account.GetArrowDataById(transfer));
        Assert.Equal(1, Account.CurrentArrowId);
        Click(page.btnBack);
        Assert.True(Shown(battle.waveEnd));

        // the next day shoots with the level-2 damage
        Click(battle.btnStart);
        Until(() => Nearest() is { } e && e.GetPosition().Z < 6f, 30 * 60, "a zombie walks up");
        Assert.Equal(12, Demo.Arrows[1].damage);
        Input.MoveTo(AimAt(Nearest()!));
        Input.Press(0);
        Frame();
        Input.Release(0);
        var flying = Engine.Scene.AllActive().Select(go => go.GetComponent<ArrowDemo>()).OfType<ArrowDemo>().ToList();
        Assert.NotEmpty(flying);
        Assert.All(flying, a => Assert.Equal(12, a.damage));

        // a restart keeps the level, the new arrow and the coins
        int kept = Account.mCoin;
        Quit();
        Boot();
        Until(() => Open<MainPageHandler>() is { inited: true }, 300, "the menu after the splash");
        Assert.Equal((2, true, kept), (Account.GetArrowLevel(1), Account.GetArrowDataById(transfer) is not null, Account.mCoin));
    }
}
