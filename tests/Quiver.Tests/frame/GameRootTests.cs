namespace Quiver.Tests.frame;

public sealed class GameRootTests
{
    /// <summary>What one game leaves in its state, read back at the end.</summary>
    private static (int coins, bool cheat, float speed, bool fade, string? request, GameRoot root) PlayOneGame(int coins, bool cheat, float speed, Barrier both)
    {
        var root = GameRoot.Start();
        AccountManager.instance.mCoin = coins;
        Constants.ENABLE_CHEAT = cheat;
        GameTime.gameSpeed = speed;
        XFadeInOut.EnableFade = cheat;
        root.Services.Battle = new FakeBattle(new List<string>());
        both.SignalAndWait(); // both games have written before either reads
        string? seenByWorker = null;
        var worker = new Thread(() => seenByWorker = ReferenceEquals(GameRoot.Current, root) ? "own" : "other");
        worker.Start();
        worker.Join();
        return (AccountManager.instance.mCoin, Constants.ENABLE_CHEAT, GameTime.gameSpeed, XFadeInOut.EnableFade, seenByWorker, GameRoot.Current);
    }

    [Fact]
    public void TwoGamesOnTwoThreadsKeepTheirOwnStateAndTheirWorkersSeeTheirOwnGame()
    {
        using var both = new Barrier(2);
        (int coins, bool cheat, float speed, bool fade, string? request, GameRoot root) a = default, b = default;
        var ta = new Thread(() => a = PlayOneGame(100, true, 2f, both));
        var tb = new Thread(() => b = PlayOneGame(7, false, 3f, both));
        ta.Start();
        tb.Start();
        Assert.True(ta.Join(TimeSpan.FromSeconds(30)) && tb.Join(TimeSpan.FromSeconds(30)), "both games end");
        Assert.Equal((100, true, 2f, true, "own"), (a.coins, a.cheat, a.speed, a.fade, a.request));
        Assert.Equal((7, false, 3f, false, "own"), (b.coins, b.cheat, b.speed, b.fade, b.request));
        Assert.NotSame(a.root, b.root);
        Assert.IsType<FakeBattle>(a.root!.Services.Battle);
    }

    [Fact]
    public void ANewGameStartsFromFreshManagersAndStandIns()
    {
        var first = GameRoot.Start();
        AccountManager.instance.mCoin = 55;
        first.Services.Ads = new HookedServices();
        var second = GameRoot.Start();
        Assert.Same(second, GameRoot.Current);
        Assert.NotEqual(55, AccountManager.instance.mCoin);
        Assert.IsType<NoAds>(second.Services.Ads);
        Assert.IsType<GameDataFlow>(second.Services.Account); // the boot's own subsystem is made with the root
        Assert.Throws<ArgumentNullException>(() => second.Services.Battle = null!);
    }
}

public sealed class EngineGlobalsCollectionTests
{
    /// <summary>
    /// The scene fixtures set the engine layer's process-wide state (content store, platform, screen size,
    /// registry); a test class built on one that runs outside the collection would race the others.
    /// </summary>
    [Fact]
    public void EveryTestClassOnASceneFixtureIsInTheEngineGlobalsCollection()
    {
        Type[] fixtures =
        {
            typeof(Quiver.Tests.screens.ScreenTest), typeof(Quiver.Tests.ui.UITest), typeof(Quiver.Tests.battle.BattleTest),
            typeof(Quiver.Tests.battle.KindTest), typeof(Quiver.Tests.effects.EffectTest),
        };
        var onFixtures = typeof(GameRootTests).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && fixtures.Any(f => f.IsAssignableFrom(t))).ToArray();
        Assert.True(onFixtures.Length > 30, "the scene fixtures' test classes are found: " + onFixtures.Length);
        var outside = onFixtures
            .Where(t => t.GetCustomAttributesData().All(a => a.AttributeType != typeof(CollectionAttribute)
                || (string?)a.ConstructorArguments[0].Value != EngineGlobalsCollection.NAME))
            .Select(t => t.FullName).ToArray();
        Assert.Empty(outside);
    }
}
