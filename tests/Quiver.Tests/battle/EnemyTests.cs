/*
 * Checks zombies on a built battle field by hitting, freezing or walking them and reading state,
 * hit points, score and ragdolls. xUnit creates a new instance for each case, so the constructor
 * gives every case its own field and waves, and the tests then call Spawn. A kill takes the zombie
 * off the enemy list, puts a ragdoll in its pose and queues the zombie in the pool, from which a
 * later Spawn takes it again. Time is counted in frames, 60 to the second.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>Zombies: hits with scripted random draws, the state table, the kinds' walks, the pools' mends.</summary>
public sealed class EnemyTests : BattleTest
{
    public EnemyTests()
    {
        BuildField();
        Waves();
    }

    /// <summary>
    /// One arrow hit on a fresh zombie: hit points, damage, chances, the stun time and the integer draws the
    /// hit is given (a death then draws its cry); what it leaves: hit points, state, the critical effect, and
    /// draws it did not use.
    /// </summary>
    [Theory]
    [InlineData(15f, 8, 10f, 0f, 0f, new[] { 10, 2 }, -1f, "eDead", true, 0)] // 10 <= 10: critical, 16 kills 15 (2: no death cry)
    [InlineData(15f, 8, 10f, 0f, 0f, new[] { 11 }, 7f, "eNormal", false, 0)]  // 11 > 10: plain hit
    [InlineData(15f, 8, 99f, 0f, 0f, new[] { 99, 2 }, -1f, "eDead", true, 0)] // 99 or more always hits
    [InlineData(15f, 8, 0f, 0f, 0f, new[] { 0 }, 7f, "eNormal", false, 1)]    // no chance: no roll
    [InlineData(20f, 5, 0f, 50f, 1.5f, new[] { 50 }, 15f, "eFrozen", false, 0)]
    [InlineData(20f, 5, 0f, 50f, 1.5f, new[] { 51 }, 15f, "eNormal", false, 0)]
    [InlineData(20f, 5, 0f, 50f, 0f, new[] { 0 }, 15f, "eNormal", false, 1)]  // no stun time: no stun roll
    [InlineData(20f, 5, 30f, 30f, 1.5f, new[] { 40, 2 }, 15f, "eFrozen", false, 0)]
    [InlineData(50f, 0, 50f, 0f, 0f, new[] { 2 }, 0f, "eDead", false, 0)]     // damage 0 kills outright: the one draw is the death cry's
    public void ArrowHitsRollCriticalThenStun(float hp, int damage, float critical, float stun, float stunTime,
        int[] draws, float hpAfter, string stateAfter, bool criticalEffect, int unused)
    {
        // The stun time is static and shared by all arrows, so each case sets it, even to 0,
        // rather than inherit the last value.
        ArrowDemo.stunTime = stunTime;
        var z = Spawn(hp: hp);
        var arrow = TestArrow(damage, critical, stun);
        // The hit takes these in order, critical before stun. With both chances at 30, the draws
        // 40 and 2 miss the critical and then stun, so 20 hit points lose the plain 5 and become
        // 15.
        Random.Ints(draws);
        bool killed = z.BeHit(z.GetPosition(), arrow, 30f);
        Assert.Equal(stateAfter == "eDead", killed);
        // Hit points are not clamped at zero: a critical 16 on 15 leaves -1.
        Assert.Equal(hpAfter, z.hp);
        Assert.Equal(stateAfter, z.state.ToString());
        Assert.Equal(criticalEffect ? 1 : 0, Demo.arrowRoot!.GetComponentsInChildren<PoolDestroyByTime>().Count(e => e.name == EnemyBase.CriticalEffect));
        // Draws left over prove that a roll was skipped, not merely lost: a chance of 0 leaves its
        // draw pending.
        Assert.Equal(unused, Random.PendingInts);
        if (stateAfter == "eFrozen") Assert.Equal(stunTime, z.StateTimer);
    }

    /// <summary>What a zombie in a state does with a request: the state after it and whether it is still on the field.</summary>
    [Theory]
    [InlineData("normal", "arrow", "eNormal")]
    [InlineData("box", "arrow", "eHideInBox")]
    [InlineData("box", "damage", "eHideInBox")]
    [InlineData("box", "kill arrow", "eDead")]
    [InlineData("box", "freeze", "eFrozen")]
    [InlineData("frozen", "freeze", "eFrozen")]
    [InlineData("frozen", "damage", "eFrozen")]
    [InlineData("dead", "arrow", "eDead")]
    [InlineData("dead", "freeze", "eDead")]
    [InlineData("dead", "kill arrow", "eDead")]
    [InlineData("pooled", "damage", "eDead")]
    [InlineData("pooled", "freeze", "eDead")]
    public void RequestsFollowTheStateTable(string start, string request, string after)
    {
        // Id 5 is the box kind, which has the hiding state; the other starts use the default
        // zombie.
        var z = start == "box" ? Spawn(id: 5, hp: 30f) : Spawn(hp: 30f);
        switch (start)
        {
            case "box": z.SetState(EnemyBase.eState.eHideInBox); break;
            case "frozen": z.ChangeStateToFrozen(2f); break;
            case "dead": z.BeHit(100f); break;
            // Differs from "dead" by the frame that runs after the kill, so requests are also
            // tried on a zombie that has been in the pool for a while.
            case "pooled": z.BeHit(100f); Frame(); break;
        }
        // Counted after the set-up, because the "dead" and "pooled" starts have already scored a
        // kill and left a ragdoll.
        int kills = Demo.Score;
        int ragdolls = Demo.GetAllRagdolls().Count;
        switch (request)
        {
            case "arrow": z.BeHit(z.GetPosition(), TestArrow(5), 30f); break;
            // An arrow of damage 0 kills outright, even through the box that shrugs off ordinary
            // hits.
            case "kill arrow": z.BeHit(z.GetPosition(), TestArrow(0), 30f); break;
            case "damage": z.BeHit(5f); break;
            case "freeze": z.ChangeStateToFrozen(4f); break;
        }
        Assert.Equal(after, z.state.ToString());
        bool gone = start is "dead" or "pooled";
        // Only a fresh kill adds one. A box zombie hit by the kill arrow takes the score from 0 to
        // 1; a dead one leaves it at 1.
        Assert.Equal(kills + (after == "eDead" && !gone ? 1 : 0), Demo.Score);
        Assert.Equal(ragdolls + (after == "eDead" && !gone ? 1 : 0), Demo.GetAllRagdolls().Count);
        // The new freeze replaces the remaining time: 2 s becomes 4 s, not 6.
        if (start == "frozen" && request == "freeze") Assert.Equal(4f, z.StateTimer);
        // A hiding zombie loses no hit points, whether the 5 damage comes from an arrow or
        // directly.
        if (start == "box" && request != "kill arrow") Assert.Equal(30f, z.hp);
    }

    [Fact]
    public void AFreezeEndsInTheStateBeforeItAndAFrozenBoxZombieHidesAgain()
    {
        var box = (BoxEnemy)Spawn(id: 5);
        box.SetState(EnemyBase.eState.eHideInBox);
        box.ChangeStateToFrozen(1f);
        Assert.Equal(1, Demo.arrowRoot!.GetComponentsInChildren<PoolDestroyByTime>().Count(e => e.name == EnemyBase.FrozenEffect));
        Assert.True(box.GetComponent<RagdollWrong>()!.enabled);
        box.ChangeStateToFrozen(1f); // a second freeze only renews the timer
        // One second is 60 frames; the extra one lets the timer run out. Had the second freeze
        // added its time, the zombie would still be frozen here.
        Frames(61);
        Assert.Equal(EnemyBase.eState.eHideInBox, box.state);
        Assert.False(box.GetComponent<RagdollWrong>()!.enabled);
        // The hide begins again at its full length after the freeze.
        Assert.Equal(3f, box.hideTime);
        // A hiding zombie sits 0.6 below its walking height, so the return to the state must also
        // restore the sunken position.
        Assert.Equal(-0.6f, box.transform.localPosition.Y, 3);
    }

    [Fact]
    public void AFrozenZombieHasABigHeadAndAHangingJawAndGetsItsOwnBackTwice()
    {
        var z = Spawn();
        var head = z.transform.FindDeep("Head")!;
        var jaw = z.transform.FindDeep("Jaw")!;
        // Taken before any freeze, as the values that both thaws must bring back.
        var (scale, jawAt) = (head.localScale, jaw.localPosition);
        // The second round catches a freeze that saves an already enlarged head as the normal
        // size, which would make it grow with each freeze.
        for (int i = 0; i < 2; i++)
        {
            z.ChangeStateToFrozen(0.5f);
            Frames(10);
            Assert.InRange(head.localScale.X, 1.8f, 2f);
            var pulse = head.GetComponent<TweenScale>()!; // the toolkit's scale tween, ping-pong and easing out
            Assert.Equal((new Vector3(1.8f), new Vector3(2f), 0.5f, UITweener.Style.PingPong, UITweener.Method.EaseOut),
                (pulse.from, pulse.to, pulse.duration, pulse.style, pulse.method));
            float was = head.localScale.X;
            Frames(2);
            Assert.NotEqual(was, head.localScale.X);
            Assert.NotEqual(jawAt, jaw.localPosition);
            // With the 12 frames above this makes 40, past the 30 that a freeze of 0.5 s lasts.
            Frames(28);
            Assert.Equal(EnemyBase.eState.eNormal, z.state);
            // A tween left behind would go on writing the head's scale after the thaw.
            Assert.Null(head.GetComponent<TweenScale>());
            Assert.Equal(scale, head.localScale);
            Assert.Equal(jawAt, jaw.localPosition);
        }
    }

    [Fact]
    public void ADyingZombieBecomesARagdollInItsPoseScoresDropsAndIsPooledOnce()
    {
        var z = Spawn();
        Frames(30);
        // Read after half a second of walking, so the ragdoll must match the current pose and not
        // the spawn point.
        var pose = z.transform.position;
        var arrow = TestArrow(100);
        // The hit lands 0.3 on the archer's side of the zombie, so its push goes towards greater
        // z, as checked at the end.
        Assert.True(z.BeHit(pose + new Vector3(0f, 1f, -0.3f), arrow, 30f));
        // A second hit on the same zombie reports no kill, which keeps the score at 1 below.
        Assert.False(z.BeHit(pose, arrow, 30f));
        Assert.False(z.gameObject.activeSelf);
        Assert.Empty(Demo.GetAllEnemies());
        Assert.Equal(1, Demo.Score);
        Assert.Equal(1, ArcherObjPool.instance!.QueuedEnemies(1));
        // Pooling the same object again must not queue it twice, or two later spawns would share
        // one zombie.
        ArcherObjPool.instance.PoolEnemy(z.gameObject);
        Assert.Equal(1, ArcherObjPool.instance.QueuedEnemies(1));

        var ragdoll = Assert.Single(Demo.GetAllRagdolls()).GetComponent<EnemyRagdoll>()!;
        Assert.Equal(z.Id, ragdoll.Id);
        Assert.Equal(pose, ragdoll.transform.position);
        Frames(30);
        Assert.True(ragdoll.GetPosition().Y < pose.Y + 0.9f, "falls: " + ragdoll.GetPosition());
        Assert.True(ragdoll.GetPosition().Z > pose.Z, "pushed away from the archer: " + ragdoll.GetPosition());
    }

    [Fact]
    public void APooledZombieComesBackAsNewWithItsColliderOn()
    {
        var z = Spawn(hp: 10f);
        // The zombie is spoiled before it dies, frozen and with its collider off, so that reuse
        // has something to undo.
        z.ChangeStateToFrozen(5f);
        z.GetComponent<CapsuleCollider>()!.enabled = false;
        z.BeHit(50f);
        Frame();
        var again = Spawn(hp: 25f);
        // The same object must return; a new copy would pass the checks below without testing the
        // reset.
        Assert.Same(z, again);
        Assert.True(again.gameObject.activeSelf);
        Assert.True(again.GetComponent<CapsuleCollider>()!.enabled);
        Assert.Equal(EnemyBase.eState.eNormal, again.state);
        Assert.Equal(25f, again.hp);
        Assert.False(again.GetComponent<RagdollWrong>()!.enabled);
        Assert.Single(Demo.GetAllEnemies());
        Assert.StartsWith("uid_1_id_1", again.name);
    }

    [Fact]
    public void TheFirstHitThatLeavesAZombieAliveShowsItsBarWhichFollowsIt()
    {
        var z = Spawn(hp: 40f);
        var untouched = Spawn(hp: 40f);
        z.BeHit(10f);
        var bar = z.Hud!;
        Assert.Same(Demo.hpBarRoot, bar.transform.parent);
        // 40 hit points less 10 leave 30, and 30/40 is 0.75; the arrow's 20 then leaves 10/40, or
        // 0.25.
        Assert.Equal(0.75f, bar.GetComponent<UIProgressBar>()!.value);
        z.BeHit(z.GetPosition(), TestArrow(20), 30f);
        Assert.Equal(0.25f, bar.GetComponent<UIProgressBar>()!.value);
        Frames(30);
        Assert.Equal(z.GetPosition() + new Vector3(0f, z.GetHeight(), 0f), bar.transform.position);
        // A bar is made on the first hit survived, so a zombie never hit has none.
        Assert.Null(untouched.Hud);
        z.BeHit(100f);
        Assert.False(bar.activeSelf);
    }

    [Fact]
    public void AKillByPlainDamageLiesDownWithoutAPush()
    {
        var z = Spawn();
        Frames(5);
        var pose = z.transform.position;
        // This overload takes neither a hit point nor an arrow, so the ragdoll gets no direction
        // to be pushed in and must stay within 0.05 of the pose on x and z.
        z.BeHit(100f);
        var ragdoll = Demo.GetAllRagdolls()[0].GetComponent<EnemyRagdoll>()!;
        Frames(20);
        var p = ragdoll.GetPosition();
        Assert.InRange(p.X - pose.X, -0.05f, 0.05f);
        Assert.InRange(p.Z - pose.Z, -0.05f, 0.05f);
    }

    /// <summary>A template on the clip-list player: walk cross-fades in, damage cross-fades over it, speed is the walk clip's.</summary>
    [Fact]
    public void TheAnimationDriverWorksTheClipListPlayerToo()
    {
        var go = new GameObject("figure");
        // Kept inactive until the clips and state names are set, so that the driver starts with
        // both in place.
        go.SetActive(false);
        var player = go.AddComponent<Animation>();
        player.playAutomatically = false;
        foreach (var name in new[] { "walk", "damage" })
        {
            var clip = new AnimationClip(name) { wrapMode = name == "walk" ? WrapMode.Loop : WrapMode.Once };
            // Walk raises the figure and damage lowers it, so its height shows which clip is
            // moving it.
            clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear((0f, 0f), (1f, name == "walk" ? 1f : -1f)));
            player.AddClip(clip, name);
        }
        var driver = go.AddComponent<EnemyAnimation>();
        driver.walkState = "walk";
        driver.damageState = "damage";
        go.SetActive(true);

        driver.OnBeginWalk();
        Frames(30);
        Assert.True(player.IsPlaying("walk"));
        Assert.False(player.IsPlaying("damage"));
        Assert.True(go.transform.localPosition.Y > 0.1f, "the walk clip moves the figure");
        driver.SetAnimationSpeed(2f);
        Assert.Equal(2f, player["walk"]!.speed);
        // The speed applies to the walk clip alone; a hit plays at its normal rate however fast
        // the zombie walks.
        Assert.Equal(1f, player["damage"]!.speed);

        driver.OnDamage();
        Frames(20);
        Assert.True(player.IsPlaying("damage"));
        Assert.True(player["damage"]!.weight > 0.5f, "the damage clip fades in");

        driver.damageState = ""; // no damage clip: a hit plays nothing new
        // Everything is stopped first, so that anything OnDamage started would show in isPlaying.
        player.Stop();
        driver.OnDamage();
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void ARabbitTakesTheZombiesPlaceWithoutAScoreOrADrop()
    {
        Waves(Row(time: 1000, coinProb: 100f, coinMin: 1, coinMax: 5)); // drops surely, spawns nothing yet
        var z = Spawn();
        Frames(10);
        var at = z.transform.position;
        z.ChangeStateToRabbit(0f);
        Assert.False(z.gameObject.activeSelf);
        // Exactly one enemy means that the rabbit was registered and the zombie removed in the
        // same call.
        var rabbit = Assert.Single(Demo.GetAllEnemies());
        Assert.IsType<StrollEnemy>(rabbit);
        Assert.Equal(100, rabbit.Id);
        Assert.Equal(at, rabbit.transform.position);
        Assert.Equal(2f, rabbit.transform.localScale.X);
        Assert.Equal(0, Demo.Score);
        // With a coin chance of 100 a counted kill would have dropped coins, so an empty list
        // shows that the change bypasses the kill path.
        Assert.Empty(Page.Coins);
        z.ChangeStateToRabbit(0f); // gone: nothing more
        Assert.Single(Demo.GetAllEnemies());
    }

    [Fact]
    public void ARowWithoutAKindSpawnsNothingAndLeavesNoCopyBehind()
    {
        // No kind belongs to behaviour 7, but the prefab is a real one, so a copy could be made
        // before the row is refused.
        var odd = new TableZombieInfo.Data { mId = 1, mBehavior = 7, mPrefab = "Zombie_Small", mSpeed = 1f };
        Assert.Null(EnemyBase.CreateByEnemyData(odd, 1f, 10f, Vector3.Zero, 1, 1f));
        // Gives a deferred destroy a frame to take effect. The search below includes inactive
        // objects, so a hidden leftover would be found.
        Frame();
        Assert.Empty(Demo.enemyRoot!.GetComponentsInChildren<CapsuleCollider>(true));
        Assert.DoesNotContain(Texts(), t => t.Contains("QUIVR_ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void TheControllerIsTheGamesBattleUntilItIsDestroyed()
    {
        Assert.Same(Demo, GameRoot.Current.Services.Battle);
        Assert.Same(Demo, ArcherDemo.instance);
        // Destroys at once, with no frame in between. The service then falls back to a NoBattle
        // object, while both static instances become null.
        EngineObject.DestroyImmediate(Field);
        Assert.IsType<NoBattle>(GameRoot.Current.Services.Battle);
        Assert.Null(ArcherDemo.instance);
        Assert.Null(ArcherObjPool.instance);
    }

    // --- the kinds' walks -----------------------------------------------------------------------

    private EnemyBase SpawnAt(int id, float z, float speedScale)
    {
        // Equal ends turn each random range into a fixed value, so the zombie starts at x 0 and
        // the given z.
        Demo.spawnRandomX = new Vector2(0f, 0f);
        Demo.spawnRandomZ = new Vector2(z, z);
        return Spawn(id: id, speedScale: speedScale);
    }

    [Fact]
    public void AWalkerTwentyUnitsAwayAtSpeedFourEndsTheGameAfterFiveSeconds()
    {
        // The scale divides out the kind's own speed of 1.6, leaving 4 units a second: 20 / 4 is 5
        // s, or 300 frames.
        var z = (CommonEnemy)SpawnAt(1, 20f, 4f / 1.6f);
        Assert.Equal(5f, z.ReachTime, 4);
        int frames = Until(() => Demo.IsGameOver, 400, "the zombie reaches the archer");
        Assert.InRange(frames, 299, 301);
        Assert.Equal(1, Page.Count("ShowAddLifeMenu"));
    }

    [Fact]
    public void ABoxZombieCreepsWhileHidingAndRestartsItsWalkForTheRest()
    {
        var box = (BoxEnemy)SpawnAt(5, 20f, 2f / 1.1f); // a 10-second walk
        // Just past the two seconds after which the zombie first hides.
        Frames(121);
        Assert.Equal(EnemyBase.eState.eHideInBox, box.state);
        // Puts the next hide 100 s away, so the rest of the walk runs without a break.
        box.nextInBoxTime = new Vector2(100f, 100f);
        Frames(181);
        Assert.Equal(EnemyBase.eState.eNormal, box.state);
        // hid after 2 s of its walk and crept 0.03 s of it in 3 s: 7.97 s of walk are left (a frame either way)
        Assert.InRange(box.ReachTime, 7.94f, 7.98f);
        int frames = Until(() => Demo.IsGameOver, 1000, "the box zombie arrives");
        // 302 is the 121 and 181 frames already run. The 10 s walk plus 3 s of hiding, less the
        // 0.03 s crept meanwhile, gives 12.97 s.
        Assert.InRange((302 + frames) / 60f, 12.95f, 13.01f);
    }

    [Fact]
    public void AZombieWithoutSpeedStandsStill()
    {
        // A speed of 0 has no finite arrival time, so ten seconds must bring neither movement nor
        // a game over.
        var z = SpawnAt(1, 10f, 0f);
        var at = z.transform.position;
        Frames(600);
        Assert.Equal(at, z.transform.position);
        Assert.False(Demo.IsGameOver);
        var stroller = Spawn(id: 100, speedScale: 0f);
        var sat = stroller.transform.position;
        Frames(30);
        Assert.Equal(sat, stroller.transform.position);
    }

    [Fact]
    public void AWandererFrozenLongerThanItsLifeDiesOnlyAfterTheRestOfItsLife()
    {
        var s = (StrollEnemy)Spawn(id: 100);
        s.lifeTime = 3f;
        Frame();
        s.ChangeStateToFrozen(5f);
        // The 5 s freeze outlasts the 3 s life; had the life run on meanwhile, the wanderer would
        // be dead here.
        Frames(300);
        Assert.Equal(EnemyBase.eState.eNormal, s.state);
        // One frame of the 180 was used before the freeze, so about 179 remain: alive after 175
        // more, dead after 185.
        Frames(175);
        Assert.Equal(EnemyBase.eState.eNormal, s.state);
        Frames(10);
        Assert.Equal(EnemyBase.eState.eDead, s.state);
        // Running out of life counts as a kill in the score.
        Assert.Equal(1, Demo.Score);
    }

    [Fact]
    public void AnArrowAimedAtItsOwnLaunchPointStaysStillInsteadOfTurningNaN()
    {
        var a = ArcherObjPool.instance!.GetNewArrow(1)!.GetComponent<ArrowDemo>()!;
        a.transform.SetParent(Demo.arrowRoot, false);
        a.OnInit(Demo.arrowDatas[1]);
        // The aim has zero length, and normalising it would divide 0 by 0; a NaN velocity would
        // then spread into the position.
        a.Go(a.GetPosition());
        Assert.Equal(Vector3.Zero, a.Velocity);
    }
}
