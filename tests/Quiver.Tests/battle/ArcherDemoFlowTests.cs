/*
 * Drives a whole battle frame by frame and checks the rules that span it: when the day is won, how
 * bullet time and pauses act on the clock, how the ragdoll budgets follow the frame rate, and what
 * game over and revival change. Most tests build the field and then swap in their own waves, often
 * none, so that only the zombies they spawn exist. Time is counted in frames of 1/60 s, and limits
 * are probed a frame or so to either side. The ragdoll budgets are static and shared between
 * battles, which is why some tests set them by hand after the field is built.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The battle's flow: the day's end, bullet time and pause, the ragdoll budget, game over and revive.</summary>
public sealed class ArcherDemoFlowTests : BattleTest
{
    [Fact]
    public void TheDayEndsOneAndAHalfSecondsAfterTheLastZombieWithTheRoosterOnce()
    {
        BuildField();
        // One zombie appears at once, and with the default interval of 100 s no second one follows
        // within the 1 s wave.
        Waves(Row(duration: 1));
        Frame();
        var zombie = Assert.Single(Demo.GetAllEnemies());
        Frames(70); // the wave is over after 1 s; the zombie still walks
        // A value of -1 means the wait for the day's end is not running; a living zombie holds it
        // there even though the wave is over.
        Assert.Equal(-1f, Demo.timeAfterAllDie);
        Assert.Equal(0, Plays(Sound.Voice_Cock));

        zombie.BeHit(100f);
        Frame();
        Assert.Equal(1, Plays(Sound.Voice_Cock));
        // a zombie made during the wait puts the wait back
        var late = Spawn();
        Frame();
        Assert.Equal(-1f, Demo.timeAfterAllDie);
        late.BeHit(100f);

        // The wait is 1.5 s, or 90 frames, with one frame of slack on either side. It counts from
        // the second death, not from the first.
        int waited = Until(() => Demo.IsWaveEnd, 200, "the day is won");
        Assert.InRange(waited, 89, 91);
        Assert.Equal(2, Plays(Sound.Voice_Cock));
        Assert.Equal(1, Page.Count("ShowWaveEnd(True)"));
        // Further frames after the win must not announce it or crow again.
        Frames(10);
        Assert.Equal(1, Page.Count("ShowWaveEnd(True)"));
        Assert.Equal(2, Plays(Sound.Voice_Cock));
    }

    [Fact]
    public void BulletTimeStandsStillDuringAPauseAndTheScaleReturnsToOne()
    {
        BuildField();
        Waves(Row(duration: -1, interval: 1000f));
        Demo.SetBulletTime(0.2f, 1f, 0f);
        Assert.Equal(0.2f, GameTime.timeScale);
        // Half of the one-second bullet time passes here. Its timer runs on unscaled time: at
        // scale 0.2 a scaled timer would have lost only 0.1 s.
        Frames(30);
        Demo.Pause();
        Demo.Pause(); // a second pause keeps the saved scale
        Assert.Equal(0f, GameTime.timeScale);
        Frames(120);
        Assert.InRange(Demo.bulletTime, 0.49f, 0.51f);
        // Had the second pause saved the current scale, it would have stored 0 and this resume
        // would leave the game frozen.
        Demo.Resume();
        Assert.Equal(0.2f, GameTime.timeScale);
        // 30 frames before the pause and 29 after make 59, just short of one second; two more pass
        // it and the scale returns to 1.
        Frames(29);
        Assert.Equal(0.2f, GameTime.timeScale);
        Frames(2);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.Equal(0f, Demo.bulletTime);
    }

    [Fact]
    public void ADelayedBulletTimeBeginsAfterItsDelay()
    {
        BuildField();
        Waves();
        Demo.SetBulletTime(0.5f, 1f, 0.25f);
        Assert.Equal(1f, GameTime.timeScale);
        // 14 frames are 0.233 s, still inside the 0.25 s delay; 16 frames are 0.267 s, past it.
        Frames(14);
        Assert.Equal(1f, GameTime.timeScale);
        Frames(2);
        Assert.Equal(0.5f, GameTime.timeScale);
    }

    /// <summary>From the starting budgets, one 0.5 s sample per rate: the budgets after each.</summary>
    [Theory]
    [InlineData(30, 30, new[] { 30f, 30f, 30f }, new[] { 29, 28, 27 }, new[] { 20, 10, 3 })]
    [InlineData(28, 28, new[] { 45f, 45f, 45f }, new[] { 29, 30, 30 }, new[] { 29, 30, 30 })] // both rise by one, capped at 30
    [InlineData(30, 30, new[] { 30f, 40f }, new[] { 29, 30 }, new[] { 20, 21 })]             // 40 counts as fast
    public void TheRagdollBudgetFollowsTheFrameRate(int budget, int magnetBudget, float[] rates, int[] budgets, int[] magnet)
    {
        BuildField();
        Waves();
        Frame();
        // Set after the start, which fills both budgets, and after a first frame, so the samples
        // begin from the given numbers.
        ArcherDemo.sRagdollNum = budget;
        MagnetArrow.sRagdollNum = magnetBudget;
        for (int s = 0; s < rates.Length; s++)
        {
            // A change in lastInterval marks a new sample. At 30 fps each sample takes one from
            // the general budget, 30 to 29, and ten from the magnet budget, 30 to 20 to 10, where
            // the next stops at the floor of 3.
            double sampled = Demo.lastInterval;
            for (int i = 0; i < 100 && Demo.lastInterval == sampled; i++) Engine.Tick(1f / rates[s]);
            Assert.NotEqual(sampled, Demo.lastInterval); // a sample was taken at this rate
            Assert.InRange(Demo.fps, rates[s] * 0.9f, rates[s] * 1.1f);
            Assert.Equal(budgets[s], ArcherDemo.sRagdollNum);
            Assert.Equal(magnet[s], MagnetArrow.sRagdollNum);
        }
    }

    [Fact]
    public void TheBudgetFloorsAtFiveAndALoweredBudgetPoolsTheOldestRagdolls()
    {
        BuildField();
        Waves();
        ArcherDemo.sRagdollNum = 8;
        Spawn().BeHit(100f);
        Assert.True(Demo.GetAllRagdolls().Count == 1, string.Join("\n", Texts()));
        // A new ragdoll is appended to the list, so the last entry after each kill is the one just
        // made; together with the first one inserted below, this gives all eight from oldest to
        // newest.
        var ragdolls = Enumerable.Range(0, 7).Select(_ => Spawn()).Select(z => { z.BeHit(100f); return Demo.GetAllRagdolls()[^1]; }).ToList();
        ragdolls.Insert(0, Demo.GetAllRagdolls()[0]);
        Assert.Equal(8, Demo.GetAllRagdolls().Count);
        // The first three samples lower the budget from 8 to 5 and the other three leave it at the
        // floor. Eight ragdolls against a budget of five means the three oldest are pooled.
        for (int i = 0; i < 60; i++) Engine.Tick(1f / 20f); // 3 s at 20 fps: six slow samples
        Assert.Equal(ArcherDemo.minRagdollNum, ArcherDemo.sRagdollNum);
        Assert.Equal(ragdolls.Skip(3), Demo.GetAllRagdolls());
        Assert.All(ragdolls.Take(3), r => Assert.False(r.activeSelf));
        Assert.Equal(3, MagnetArrow.sRagdollNum);
    }

    [Fact]
    public void ThePauseReachesZombiesAndArrowsThroughTheBattleClockEvenAtFullTimeScale()
    {
        BuildField();
        Waves();
        var zombie = Spawn();
        Demo.arrowDatas[1].lifeTime = 5f;
        Input.MoveTo(AimAt(new Vector3(0f, 6f, 29.5f)));
        Input.Press(0);
        Frame();
        Input.Release(0);
        var arrow = Assert.Single(Flying());
        Frames(10);

        Demo.isPause = true; // the flag alone: the time scale stays at 1
        var at = zombie.GetPosition();
        // The arrow's remaining flight time: it counts down while the battle runs and must hold
        // still under the pause flag.
        float left = arrow.LauchedTime;
        Frames(30);
        Assert.Equal(at, zombie.GetPosition());
        Assert.Equal(left, arrow.LauchedTime);

        Demo.isPause = false;
        Frames(5);
        Assert.NotEqual(at, zombie.GetPosition());
        Assert.True(arrow.LauchedTime < left);
    }

    [Fact]
    public void ANewGameStartsWithFullBudgetsAndItsOwnSpawnNumbers()
    {
        BuildField();
        Waves();
        // These statics outlive the field, so lowered values would carry into the next battle if
        // its start did not refill them.
        ArcherDemo.sRagdollNum = 7;
        MagnetArrow.sRagdollNum = 4;
        Assert.StartsWith("uid_0_", Spawn().name);
        Assert.StartsWith("uid_1_", Spawn().name);
        EngineObject.Destroy(Field);
        Frame();

        BuildField(); // the next game's controller
        Waves();
        Assert.Equal(ArcherDemo.maxRagdollNum, ArcherDemo.sRagdollNum);
        Assert.Equal(MagnetArrow.maxRagdollNum, MagnetArrow.sRagdollNum);
        // The spawn number restarts at 0 with the new controller rather than carrying on at 2.
        Assert.StartsWith("uid_0_", Spawn().name);
    }

    [Fact]
    public void APauseOrARevivalStartsAFreshFrameRateSample()
    {
        BuildField();
        Waves();
        Frames(40);
        Demo.Pause();
        Frames(600); // ten seconds in the pause menu
        Demo.Resume();
        // 40 frames are 0.667 s, long enough for one half-second sample after the resume. A sample
        // taken as slow would have lowered the budget to 29.
        Frames(40);
        Assert.Equal(30, ArcherDemo.sRagdollNum);
        Assert.InRange(Demo.fps, 59f, 61f);

        Demo.GameOver();
        Frames(600); // ten seconds at the revive offer
        // Tool 0 selects the revival that fires no tool, so no arrow template is needed here.
        Config(("iAddLifeTool", "0"));
        Demo.RelifeFromGameover();
        Frames(40);
        Assert.Equal(30, ArcherDemo.sRagdollNum);
    }

    [Fact]
    public void GameOverActsOnceAndARevivalWithoutOneDoesNothing()
    {
        BuildField();
        Waves();
        // No game over has happened yet, so this call must leave the battle as it is.
        Demo.RelifeFromGameover();
        Assert.False(Demo.IsGameOver);
        Input.MoveTo(AimAt(new Vector3(0f, 6f, 29.5f)));
        Input.Press(0);
        Frame();
        Assert.Single(Flying());
        // Five seconds of slow motion are still running when the game ends, so a time scale of 1
        // below shows that game over cancels it.
        Demo.SetBulletTime(0.3f, 5f, 0f);

        Demo.GameOver();
        // The second call must not offer the revival again.
        Demo.GameOver();
        Assert.Equal(1, Page.Count("ShowAddLifeMenu"));
        Assert.True(Demo.IsGameOver);
        Assert.Equal(1f, GameTime.timeScale);
        Assert.False(Demo.arrowTip!.gameObject.activeSelf);
        Assert.False(Controller.instance.IsPressed());
        Frame();
        // The argument true includes inactive objects, so hidden arrows would be found too; the
        // frame before it lets the removal take effect.
        Assert.Empty(Demo.arrowRoot!.GetComponentsInChildren<ArrowDemo>(true));
    }

    [Fact]
    public void ARevivalWithoutAReviveToolFreezesEveryLiveZombieForItsTime()
    {
        // With tool 0 the revival freezes the zombies directly, for the 5 s set here.
        Config(("iAddLifeTool", "0"), ("fFrozenTimeWhenAddLife", "5"));
        BuildField();
        Waves();
        var zombies = new[] { Spawn(), Spawn(), Spawn(id: 3) };
        Frames(5);
        Demo.GameOver();
        Demo.RelifeFromGameover();
        Assert.False(Demo.IsGameOver);
        Assert.True(Demo.arrowTip!.gameObject.activeSelf);
        Assert.All(zombies, z => Assert.Equal(EnemyBase.eState.eFrozen, z.state));
        Assert.All(zombies, z => Assert.Equal(5f, z.StateTimer));
        // 299 frames are 4.98 s, so the zombies are still frozen; two more pass the 5 s mark.
        Frames(299);
        Assert.All(zombies, z => Assert.Equal(EnemyBase.eState.eFrozen, z.state));
        Frames(2);
        Assert.All(zombies, z => Assert.Equal(EnemyBase.eState.eNormal, z.state));
    }

    [Fact]
    public void AReviveToolWithoutATemplateFiresNothingAndSaysWhatIsMissingOnce()
    {
        BuildField(); // the shipped revive tool 106 has no template here
        Waves();
        var zombie = Spawn();
        Demo.GameOver();
        Demo.RelifeFromGameover();
        // A second round of game over and revival, to show that the missing template is reported
        // once and not at each revival.
        Demo.GameOver();
        Demo.RelifeFromGameover();
        Frames(3);
        // A missing tool does not fall back to the freeze: the zombie walks on.
        Assert.Equal(EnemyBase.eState.eNormal, zombie.state);
        Assert.Empty(Demo.arrowRoot!.GetComponentsInChildren<ArrowDemo>(true));
        var errors = Texts().Where(t => t.StartsWith("[QUIVR_ERROR]", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(errors);
        Assert.Contains("tool 106", line);
        Assert.Contains("arrows/", line);
    }

    [Fact]
    public void AKillScoresAndTellsTheScreenButNotAfterGameOver()
    {
        BuildField();
        Waves();
        Spawn().BeHit(100f);
        Assert.Equal(1, Demo.Score);
        Assert.Contains("UpdateKill(1)", Page.Calls);
        // Made before the game over and killed after it, so only the time of the kill can keep the
        // score at 1.
        var z = Spawn();
        Demo.GameOver();
        z.BeHit(100f);
        Assert.Equal(1, Demo.Score);
    }

    [Fact]
    public void StartShowsTheScreenAndBuildsTheRecordsOfTheDay()
    {
        BuildField();
        // The exact order matters: the page is initialised before any of its values are filled in.
        Assert.Equal(new[] { "Init", "UpdateCoin", "UpdateKill(0)", "UpdateTool", "UpdateWave(1,False)" }, Page.Calls);
        // The battle keeps one arrow record for each arrow the account knows, under the same ids.
        Assert.Equal(AccountManager.instance.GetAllArrowData().Keys, Demo.Arrows.Keys);
        Assert.Equal(1, Demo.Waves!.id);
        Assert.Equal(LaunchPoint, Demo.GetEnemyTargetPosition());
        Assert.Equal(145f, Demo.Waves.DayTime);
    }

    /// <summary>The backdrop drawn at the start (the day's rows draw nothing before it) and what it brings.</summary>
    [Theory]
    [InlineData(6, 1, -3f, -1.48f, "battlebgm3")]
    [InlineData(1, 1, -10f, 10f, "battlebgm")]
    [InlineData(14, 1, -6f, 4f, "battlebgm1")]
    [InlineData(6, 7, -3f, -1.48f, "battlebgm_boss")] // day 7's own music wins
    public void EachStartDrawsABackdropWithItsSpawnRangeAndMusic(int drawn, int day, float xMin, float xMax, string music)
    {
        CopyContent("scene", "textures", "music");
        // Not started yet: the renderer, the day and the scripted draw must be in place first,
        // because OnStart reads them.
        BuildField(start: false);
        var backdrop = new GameObject("Backdrop");
        backdrop.AddComponent<MeshFilter>();
        Demo.sceneBGRenderer = backdrop.AddComponent<MeshRenderer>();
        AccountManager.instance.mDay = day;
        // The script is consumed in call order, so the backdrop has to be the first whole-number
        // draw that OnStart makes.
        Random.Ints(drawn); // the draw from 1 to 14
        Demo.OnStart(Page);
        Assert.Equal(drawn, Demo.Backdrop);
        Assert.Equal("SceneBG" + drawn, Demo.sceneBGRenderer.sharedMaterial!.name);
        Assert.Equal(new Vector2(xMin, xMax), Demo.spawnRandomX);
        Assert.Equal(new Vector2(6f, 10f), Demo.spawnRandomZ);
        // Music is recorded as a "clip" event, unlike sound effects, which are recorded as
        // "oneshot".
        Assert.Contains(Audio.Events, e => e.Kind == "clip" && e.Clip == music);
    }

    [Theory]
    [InlineData(6, -3f, -1.48f, Sound.battlebgm3)]
    [InlineData(1, -10f, 10f, Sound.battlebgm)]
    [InlineData(2, -5.6f, 2.2f, Sound.battlebgm1)]
    public void TheBackdropPicksTheSpawnRangeAndTheMusic(int backdrop, float xMin, float xMax, int music)
    {
        // The lookup alone, without a battle: a backdrop number gives its range in x and its music
        // id, and no day's own music comes into play.
        var (x, m) = BattleBackdrop.BackdropInfo(backdrop);
        Assert.Equal(new Vector2(xMin, xMax), x);
        Assert.Equal(music, m);
    }
}
