/*
 * Checks that state reached through static members, such as Screen, Resources.Store and
 * AccountManager.instance, belongs to the current game and not to the whole process. PlayOneGame
 * starts a game on its thread, writes its values, waits until the other game has written too, and
 * reads everything back. Starting another game on the same thread replaces the current root and
 * its managers. The second class relies on this separation: it uses reflection to check that scene
 * test classes stay free to run in parallel.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class GameRootTests
{
    /// <summary>What one game leaves in its state, read back at the end.</summary>
    private static (int coins, bool cheat, float speed, bool fade, string? request, GameRoot root, string engine) PlayOneGame(int coins, bool cheat, float speed, Barrier both)
    {
        // Both Start calls come before the writes, so that the values below land in this thread's
        // own game and engine state.
        var root = GameRoot.Start();
        EngineState.Start();
        var store = new ContentStore(Path.Combine(Path.GetTempPath(), "store-" + coins));
        Resources.Store = store;
        Screen.width = coins;
        Application.platform = cheat ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer;
        RenderSettings.fog = cheat;
        BundleSettings.ServerAddress = "http://" + coins + "/";
        CompressUtils.Method = cheat ? CompressUtils.eMethod.LZMA : CompressUtils.eMethod.Zlib;
        AccountManager.instance.mCoin = coins;
        Constants.ENABLE_CHEAT = cheat;
        GameTime.gameSpeed = speed;
        XFadeInOut.EnableFade = cheat;
        root.Services.Battle = new FakeBattle(new List<string>());
        both.SignalAndWait(); // both games have written before either reads
        string? seenByWorker = null;
        // The worker never calls Start, so it reports "own" only if the new thread sees the root
        // and store of the thread that created it. The result is read after Join, when the worker
        // has finished writing it.
        var worker = new Thread(() => seenByWorker = ReferenceEquals(GameRoot.Current, root) && ReferenceEquals(Resources.Store, store) ? "own" : "other");
        worker.Start();
        worker.Join();
        string engine = FormattableString.Invariant($"{Screen.width} {Application.platform} {RenderSettings.fog} {BundleSettings.ServerAddress} {CompressUtils.Method} {ReferenceEquals(Resources.Store, store)}");
        // The worker's answer travels in the tuple element named request, which is why the
        // assertions compare a.request and b.request with "own".
        return (AccountManager.instance.mCoin, Constants.ENABLE_CHEAT, GameTime.gameSpeed, XFadeInOut.EnableFade, seenByWorker, GameRoot.Current, engine);
    }

    [Fact]
    public void TwoGamesOnTwoThreadsKeepTheirOwnStateAndTheirWorkersSeeTheirOwnGame()
    {
        using var both = new Barrier(2);
        (int coins, bool cheat, float speed, bool fade, string? request, GameRoot root, string engine) a = default, b = default;
        // The two games differ in each value they write, so a value leaking from one to the other
        // changes at least one of the compared results.
        var ta = new Thread(() => a = PlayOneGame(100, true, 2f, both));
        var tb = new Thread(() => b = PlayOneGame(7, false, 3f, both));
        ta.Start();
        tb.Start();
        // Each wait is limited, so a game stuck at the barrier fails the test instead of hanging
        // the run.
        Assert.True(ta.Join(TimeSpan.FromSeconds(30)) && tb.Join(TimeSpan.FromSeconds(30)), "both games end");
        Assert.Equal((100, true, 2f, true, "own"), (a.coins, a.cheat, a.speed, a.fade, a.request));
        Assert.Equal((7, false, 3f, false, "own"), (b.coins, b.cheat, b.speed, b.fade, b.request));
        Assert.Equal("100 Android True http://100/ LZMA True", a.engine);
        Assert.Equal("7 LinuxPlayer False http://7/ Zlib True", b.engine);
        Assert.NotSame(a.root, b.root);
        Assert.IsType<FakeBattle>(a.root!.Services.Battle);
    }

    [Fact]
    public void ANewGameStartsFromFreshManagersAndStandIns()
    {
        var first = GameRoot.Start();
        // A marker value: finding 55 again after the second Start would mean that the manager had
        // survived from the first game.
        AccountManager.instance.mCoin = 55;
        first.Services.Ads = new HookedServices();
        var second = GameRoot.Start();
        Assert.Same(second, GameRoot.Current);
        Assert.NotEqual(55, AccountManager.instance.mCoin);
        Assert.IsType<NoAds>(second.Services.Ads);
        Assert.IsType<GameDataFlow>(second.Services.Account); // the boot's own subsystem is made with the root
        // Null is refused at the assignment itself, not at some later use of the service.
        Assert.Throws<ArgumentNullException>(() => second.Services.Battle = null!);
    }
}

public sealed class ParallelCollectionTests
{
    /// <summary>
    /// The scene fixtures' games keep their engine state (content store, screen, platform, lighting) and their
    /// managers to themselves, so their test classes run in xunit's default collections, in parallel; a class
    /// that truly needs one of a kind (a window, an audio device) says so by its own collection.
    /// </summary>
    [Fact]
    public void TestClassesOnASceneFixtureRunInParallel()
    {
        // Only classes derived from these bases are checked. A new scene fixture has to be added
        // here, or its test classes go unexamined.
        Type[] fixtures =
        {
            typeof(Quiver.Tests.screens.ScreenTest), typeof(Quiver.Tests.ui.UITest), typeof(Quiver.Tests.battle.BattleTest),
            typeof(Quiver.Tests.battle.KindTest), typeof(Quiver.Tests.effects.EffectTest),
        };
        var assembly = typeof(GameRootTests).Assembly;
        var onFixtures = assembly.GetTypes().Where(t => !t.IsAbstract && fixtures.Any(f => f.IsAssignableFrom(t))).ToArray();
        // Guards the next assertion, which would also pass on an empty list if the search stopped
        // finding classes.
        Assert.True(onFixtures.Length > 30, "the scene fixtures' test classes are found: " + onFixtures.Length);
        // Selecting the full names makes a failure list the offending classes.
        Assert.Empty(onFixtures.Where(t => t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute))).Select(t => t.FullName));
        // One assembly-wide attribute could switch parallel runs off for all classes at once. Only
        // an explicit true fails; a missing or false setting passes.
        Assert.DoesNotContain(assembly.GetCustomAttributesData(), a => a.AttributeType == typeof(CollectionBehaviorAttribute)
            && a.NamedArguments.Any(n => n.MemberName == nameof(CollectionBehaviorAttribute.DisableTestParallelization) && (bool)n.TypedValue.Value!));
    }
}
