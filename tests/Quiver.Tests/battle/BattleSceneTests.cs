/*
 * Plays the shipped content through the frame loop with scripted input and checks what a battle
 * does to zombies, ragdolls, camera and screen. The constructor swaps the static engine state
 * (input, random source, platform, content store) before a test body runs, and Dispose puts the
 * store and platform back. A test calls EnterDayOne first, because it sets mDemo, which the other
 * helpers read. After that the tests advance the game with Frame and Frames, counting 60 frames to
 * the second. PageNavigation hands the game the recording page, so a test can look up screen calls
 * by their text.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The shipped game scene booted headless and driven into the battle through the game's own states.</summary>
public sealed class BattleSceneTests : LoopTest
{
    private static readonly string RuntimeContent = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly ScriptedInput mInput = new();
    private readonly RecordingAudioBackend mAudio = new();
    private readonly RecordingPage mPage = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and mPlatform hold the values
    /// from before the test replaces them.
    /// </summary>
    private readonly ContentStore mOldStore = Resources.Store;
    private readonly RuntimePlatform mPlatform = Application.platform;
    /// <summary>
    /// Null until EnterDayOne assigns it; Nearest, Walker and RunUntilGameOver use it without a
    /// check.
    /// </summary>
    private ArcherDemo mDemo = null!;

    public BattleSceneTests()
    {
        Engine.Input.Source = mInput;
        // The fixed seed makes the draws from the engine's source repeat from run to run, which
        // the spawn count and the narrow time window of the won day lean on.
        Engine.Random = new XorShiftRandom(20261226);
        Engine.AddSystem(new AudioSystem(mAudio));
        Application.platform = RuntimePlatform.LinuxPlayer;
        Screen.width = 1280;
        Screen.height = 720;
        Controller.ResetForTests();
        BattleTest.RegisterComponents();
        // The store is swapped before RenderAssets.Register reads Resources.Store; the other way
        // round, the render assets would go into the old store.
        Resources.Store = new ContentStore(RuntimeContent);
        RenderAssets.Register(Resources.Store);
        TableDataManager.Reset();
    }

    public override void Dispose()
    {
        // The base tears down while the test's store and platform are still in place. The table
        // reset follows the store's return, so it is the last thing done to the tables here.
        base.Dispose();
        Resources.Store = mOldStore;
        TableDataManager.Reset();
        AccountManager.instance.Reset();
        Application.platform = mPlatform;
        Controller.ResetForTests();
    }

    /// <summary>Boots "scene/Game" and enters the battle of day 1 with the recording screen.</summary>
    private void EnterDayOne()
    {
        // The account comes before Instantiate, so that code started by the scene already finds
        // it.
        Services.Account = new GameDataFlow();
        var scene = Resources.Load<Template>("scene/Game");
        Assert.NotNull(scene);
        scene!.Instantiate();
        // The argument is read before the assignment, so the wrapper holds the navigation left by
        // the scene. It has to be in place before the battle state is entered, or the first page
        // calls would miss mPage.
        Services.Navigation = new PageNavigation(Services.Navigation, mPage); // in place of the scene's battle screen
        Frame();
        Assert.Equal(GameState.Init, GameState.CurrentStateName);
        mDemo = ArcherDemo.instance!;
        Assert.Same(mDemo, Services.Battle);
        // The account manager is a shared instance; resetting it before the battle state starts
        // keeps another test's progress out of a battle that must be day 1.
        AccountManager.instance.Reset();
        GameState.GotoState(GameState.Battle);
        Frame();
        Assert.Equal(GameState.Battle, GameState.CurrentStateName);
        Assert.Contains("UpdateWave(1,False)", mPage.Calls);
    }

    /// <summary>
    /// Turns a world point into the pixel position the scripted mouse takes, dropping the depth
    /// that WorldToScreenPoint returns as Z. It needs a main camera, so the scene must be up.
    /// </summary>
    private static Vector2 AimAt(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private EnemyBase? Nearest()
    {
        // Nearest means the smallest Z among enemies still on the field: of two at Z 8 and Z 5,
        // the second wins. On a tie the first one found stays, and with nobody on the field the
        // result is null, which makes the clicking loop hold its press.
        EnemyBase? best = null;
        foreach (var e in mDemo.GetAllEnemies())
            if (e.IsOnField && (best is null || e.GetPosition().Z < best.GetPosition().Z)) best = e;
        return best;
    }

    /// <summary>
    /// Plays the whole day with a click at most every fifth frame, 12 a second, then checks the
    /// tally. A press at frame 0 is released at frame 1, and the next can come at frame 5. The two
    /// asserts at the top of the loop end it with a message if the archer is reached or if 12000
    /// frames pass without a win.
    /// </summary>
    [Fact]
    public void AScriptedArcherClickingAtTheNearestZombieWinsDayOne()
    {
        EnterDayOne();
        int spawned = 0, ragdolls = 0, frames = 0;
        var seen = new HashSet<int>();
        bool down = false;
        while (!mDemo.IsWaveEnd)
        {
            Assert.False(mDemo.IsGameOver, $"a zombie reached the archer after {frames / 60f:0.0} s");
            Assert.True(frames < 200 * 60, "day 1 is not won after 200 s");
            // click at the nearest zombie's chest every fifth frame: press one frame, release the next
            if (down) { mInput.Release(0); down = false; }
            else if (frames % 5 == 0 && Nearest() is { } target)
            {
                // Aims at 60 % of the zombie's height above its position: for one 2 units tall,
                // 1.2 units up. The point is computed anew for each press because the target
                // walks.
                mInput.MoveTo(AimAt(target.GetPosition() + new Vector3(0f, target.GetHeight() * 0.6f, 0f)));
                mInput.Press(0);
                down = true;
            }
            Frame();
            frames++;
            // Enemies leave the list again, so the uid set counts each one once across the frames.
            // One that came and went inside a single frame would not be seen, hence the comparison
            // with >= against the score below.
            foreach (var e in mDemo.GetAllEnemies()) if (seen.Add(e.uid)) spawned++;
            // Keeps the highest number lying at one time, since bodies may be gone by the end of
            // the day.
            ragdolls = Math.Max(ragdolls, mDemo.GetAllRagdolls().Count);
        }
        Assert.True(spawned >= 10, "zombies spawned: " + spawned);
        Assert.True(ragdolls >= 1, "no zombie fell as a ragdoll");
        Assert.True(mDemo.Score >= spawned, $"kills {mDemo.Score} of {spawned}");
        Assert.NotEmpty(mPage.Coins);
        Assert.Equal(1, mPage.Count("ShowWaveEnd(True)"));
        // Bounds the length of the day: 145 to 160 s is 8700 to 9600 frames. A change to the waves
        // or the walking speed can move it out of this window.
        Assert.InRange(frames / 60f, 145f, 160f);
    }

    [Fact]
    public void WhenNobodyShootsAZombieReachesTheArcherAndTheGameIsOver()
    {
        EnterDayOne();
        int frames = 0;
        while (!mDemo.IsGameOver)
        {
            // The limit is 3600 frames; without it a zombie that never arrives would leave the
            // loop running forever.
            Assert.True(frames++ < 60 * 60, "no zombie arrived within a minute");
            Frame();
        }
        Assert.Equal(1, mPage.Count("ShowAddLifeMenu"));
        Assert.Equal(0, mDemo.Score);
        // The position is taken right after the game is over and compared exactly one second
        // later, so even a small step would fail the test.
        var first = mDemo.GetAllEnemies()[0];
        var at = first.GetPosition();
        Frames(60);
        Assert.Equal(at, first.GetPosition()); // the field waits for the revive offer
    }

    [Fact]
    public void AWoundedZombieShowsTheScenesHitPointBarOverItsHead()
    {
        EnterDayOne();
        // day 1's waves give their zombies 1 hit point, so every arrow kills; a tougher one shows the bar
        var row = TableDataManager.instance.FindZombieInfoById(2)!;
        var z = EnemyBase.CreateByEnemyData(row, 1f, 100f, mDemo.GetEnemyTargetPosition(), 1, 1f)!;
        mDemo.EnemyOnCreate(z);
        // 25 of 100 hit points leave 75, which is the 0.75 expected on the bar. The two frames
        // after it let the bar update and follow the zombie before it is read.
        z.BeHit(25f);
        Frames(2);
        var bar = z.Hud!;
        Assert.True(bar.activeInHierarchy);
        Assert.Equal(0.75f, bar.GetComponent<UIProgressBar>()!.value);
        Assert.Equal(z.GetPosition().Y + z.GetHeight(), bar.transform.position.Y, 3);
    }

    /// <summary>
    /// Adds one more zombie to the running day, with enough hit points by default to outlive a 10
    /// point hit. EnemyOnCreate enters it into the battle, so GetAllEnemies and the frame loop know
    /// it.
    /// </summary>
    private EnemyBase Walker(float hp = 100f)
    {
        var row = TableDataManager.instance.FindZombieInfoById(2)!; // "Zombie_Normal": its walk shakes nothing
        var z = EnemyBase.CreateByEnemyData(row, 1f, hp, mDemo.GetEnemyTargetPosition(), 1, 1f)!;
        mDemo.EnemyOnCreate(z);
        return z;
    }

    [Fact]
    public void TheHatsRabbitWearsTheZombiesBodyTextureAndGivesItBackWhenPooled()
    {
        EnterDayOne();
        var z = Walker();
        Frames(2);
        // Read before the change to a rabbit, so that it is the zombie's own texture that the
        // rabbit is compared with.
        var zombieTexture = z.GetComponentInChildren<SkinnedMeshRenderer>(true)!.sharedMaterial!.mainTexture;
        Assert.NotNull(zombieTexture);
        z.ChangeStateToRabbit(0f);
        var rabbit = Assert.IsType<StrollEnemy>(mDemo.GetAllEnemies().Single(e => e.Id == ArcherDemo.RABBIT_ID));
        var body = rabbit.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        // A second, separate instance of the rabbit's prefab shows the texture it has without any
        // swap. It is destroyed at once so that it takes no part in the frames that follow.
        var plain = Resources.Load<Template>("prefabs/" + TableDataManager.instance.FindZombieInfoById(ArcherDemo.RABBIT_ID)!.mPrefab)!.Instantiate();
        var own = plain.GetComponentInChildren<SkinnedMeshRenderer>(true)!.sharedMaterial!.mainTexture;
        EngineObject.DestroyImmediate(plain);
        Frames(2);
        Assert.Same(zombieTexture, body.material!.mainTexture);
        Assert.NotSame(own, zombieTexture); // the rabbit's own hide differs, so the swap shows

        rabbit.BeHit(10f); // one hit point: it dies and goes back to the pool
        Frames(2);
        Assert.False(rabbit.gameObject.activeSelf);
        // The renderer was fetched while the rabbit was alive; keeping that reference allows a
        // look at the material after the object has been switched off.
        Assert.Same(own, body.material!.mainTexture);
    }

    [Fact]
    public void TheShippedZombieWalksTakesItsDamageOnTheBodyLayerAndItsHitShakesTheCamera()
    {
        EnterDayOne();
        var z = Walker();
        Frames(5);
        var animator = z.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk"));
        Assert.False(animator.applyRootMotion);
        Assert.Equal(1f, animator.speed); // a speed factor of 1 walks at the clip's own pace
        int body = animator.GetLayerIndex("Body Layer");
        Assert.True(body > 0);
        Assert.False(animator.GetCurrentAnimatorStateInfo(body).IsName("damage"));

        var cam = Camera.main!.transform;
        // The camera's resting place is the yardstick for three checks: no movement while walking,
        // movement after the hit, and the return to it.
        var rest = cam.position;
        Frames(20);
        Assert.Equal(rest, cam.position); // walking shakes nothing
        z.BeHit(10f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(body).IsName("damage"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("walk")); // the legs walk on
        bool shook = false;
        // The shake comes from an event inside the clip, not from BeHit itself, so it may take
        // some frames; ten are allowed and the loop stops at the first movement.
        for (int i = 0; i < 10 && !shook; i++)
        {
            Frame();
            shook = cam.position != rest;
        }
        Assert.True(shook, "the damage clip's OnShake event moves the camera");
        Frames(60);
        // A small tolerance instead of equality, because the camera comes back through float
        // arithmetic.
        Assert.True(Vector3.Distance(rest, cam.position) < 1e-3f, "the shake ends where it began");

        z.ChangeStateToFrozen(1f); // a frozen zombie stands: its animation stops
        Frame();
        Assert.Equal(0f, animator.speed);
    }

    /// <summary>Runs the day with nobody shooting until a zombie reaches the archer.</summary>
    private EnemyBase RunUntilGameOver()
    {
        int frames = 0;
        while (!mDemo.IsGameOver)
        {
            Assert.True(frames++ < 60 * 60, "no zombie arrived within a minute");
            Frame();
        }
        // Squared distances sort like distances, so no root is needed. Unlike Nearest, this
        // measures to the point the enemies walk to and does not ask for IsOnField.
        EnemyBase? nearest = null;
        foreach (var e in mDemo.GetAllEnemies())
            if (nearest is null || (e.GetPosition() - mDemo.GetEnemyTargetPosition()).LengthSquared() < (nearest.GetPosition() - mDemo.GetEnemyTargetPosition()).LengthSquared())
                nearest = e;
        return nearest!;
    }

    /// <summary>
    /// With 0 only the zombie that ended the run is there; with 50000 a second one is put on the
    /// same spot, so the revive has to hold without killing it. The loop then runs 300 frames, five
    /// seconds, and fails on the first that ends the game again.
    /// </summary>
    [Theory]
    [InlineData(0f)]      // the day's own zombie
    [InlineData(50000f)]  // one that no revive tool can kill
    public void AfterAReviveTheArcherStillStandsFiveSecondsLater(float toughness)
    {
        EnterDayOne();
        var arrived = RunUntilGameOver();
        if (toughness > 0f)
        {
            // a zombie the revive tool cannot kill stands at the archer too
            var row = TableDataManager.instance.FindZombieInfoById(2)!;
            var tough = EnemyBase.CreateByEnemyData(row, 1f, toughness, mDemo.GetEnemyTargetPosition(), 1, 1f)!;
            mDemo.EnemyOnCreate(tough);
            tough.transform.position = arrived.GetPosition();
            tough.SetTarget(mDemo.GetEnemyTargetPosition());
        }
        mDemo.RelifeFromGameover();
        for (int i = 0; i < 5 * 60; i++)
        {
            Frame();
            Assert.False(mDemo.IsGameOver, $"the run ended again {i / 60f:0.00} s after the revive");
        }
        // The one offer is from the first defeat; another defeat would have raised the count to 2.
        Assert.Equal(1, mPage.Count("ShowAddLifeMenu"));
    }

    /// <summary>
    /// Row ids for FindZombieInfoById; each becomes a test case of its own.
    /// </summary>
    public static TheoryData<int> HumanKinds => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(HumanKinds))]
    public void AMouseClickOnAStandingZombiesHeadChestOrFeetHitsIt(int kind)
    {
        EnterDayOne();
        var row = TableDataManager.instance.FindZombieInfoById(kind)!;
        // the field to this zombie alone: no waves, the day's first zombie gone
        mDemo.mWaveController = new WaveController(1, null);
        mDemo.mWaveController.OnInit();
        // ToArray takes a snapshot, so the loop does not walk the live collection while
        // EnemyOnDestroy takes enemies out of the battle.
        foreach (var e in mDemo.GetAllEnemies().ToArray()) { mDemo.EnemyOnDestroy(e); EngineObject.Destroy(e.gameObject); }
        // Misses are gathered instead of asserted on the spot, so one run reports every failing
        // body part of this kind.
        var misses = new List<string>();
        foreach (var part in new[] { "head", "chest", "feet" })
        {
            foreach (var r in mDemo.GetAllRagdolls().ToArray()) { mDemo.RemoveRagdoll(r); EngineObject.Destroy(r); } // the last one's body
            // a zombie standing 8 m out, in its walk pose; it never gets closer
            var z = EnemyBase.CreateByEnemyData(row, 0f, 1f, mDemo.GetEnemyTargetPosition(), 0, 1f)!;
            mDemo.EnemyOnCreate(z);
            z.transform.localPosition = new Vector3(0f, 0f, 8f);
            z.SetTarget(mDemo.GetEnemyTargetPosition());
            // The screen point is taken only after these frames, when the zombie is in its pose;
            // an earlier one could lie beside the moving body.
            Frames(20);
            var at = ZombieOnScreen.PartPoint(z, part);
            // the collider covers what the player sees there
            Physics.Raycast(Camera.main!.ScreenPointToRay(new Vector3(at, 0f)), out var under, 100f, LayerMask.GetMask("Unit1"));
            // When the ray hits nothing the collider is null, which also differs from the zombie,
            // so empty space and a wrong object both count as a miss.
            if (under.collider?.gameObject != z.gameObject) misses.Add($"{part}: no collider at {at.X:0},{at.Y:0}");
            mInput.MoveTo(at);
            mInput.Press(0);
            Frame();
            mInput.Release(0);
            // Gives the shot up to 120 frames, two seconds, to land.
            for (int i = 0; i < 120 && z.IsOnField; i++) Frame();
            if (z.IsOnField)
            {
                misses.Add($"{part} at {at.X:0},{at.Y:0}");
                // A zombie that was missed is cleared by hand, or it would stand in the way of the
                // next part's click. One that left the field must have died to get there.
                mDemo.EnemyOnDestroy(z);
                EngineObject.Destroy(z.gameObject);
            }
            else Assert.Equal(EnemyBase.eState.eDead, z.state);
        }
        Assert.True(misses.Count == 0, row.mPrefab + " missed: " + string.Join("; ", misses));
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }
}

/// <summary>The scene's navigation with the battle screen replaced by a given page.</summary>
internal sealed class PageNavigation(IScreenNavigation inner, object page) : IScreenNavigation
{
    public void OpenSplash() => inner.OpenSplash();
    public object? OpenMainMenu() => inner.OpenMainMenu();
    public void OpenGuide() => inner.OpenGuide();
    /// <summary>
    /// The one call that is not passed on to inner: whoever opens the battle page gets the same
    /// given object each time.
    /// </summary>
    public object? OpenBattlePage() => page;
    public bool OpenOfflinePopup(long gain) => inner.OpenOfflinePopup(gain);
    public void PressBattlePause() => inner.PressBattlePause();
    public void ShowCompensateBox(string title, string content) => inner.ShowCompensateBox(title, content);
    public void SetInterfaceSoundVolume(float volume) => inner.SetInterfaceSoundVolume(volume);
}
