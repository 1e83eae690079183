using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The menu scene's falling ragdolls and the timed return of pooled effects.</summary>
public sealed class OpenSceneTests : BattleTest
{
    private readonly ScriptedRandom mDraws = new();

    /// <summary>The decoration with its defaults, one slot, ids 1 and 2, the plain arrow as the push (when wanted).</summary>
    private OpenScene Decoration(bool arrow = true, int[]? ids = null)
    {
        var go = new GameObject("MainMenuScene");
        go.SetActive(false);
        var d = go.AddComponent<OpenScene>();
        d.random = mDraws;
        d.randomNum = 1;
        d.randomZombieIds = ids ?? new[] { 1, 2 };
        d.spawnRect = new Vector4(-2f, 4f, 4f, 6f);
        d.spawnHeight = 30f; // still falling when it is knocked
        if (!arrow) return d;
        d.sunArrow = TestArrow(10);
        d.sunArrow.Body!.mass = 100f;
        return d;
    }

    private static float Upward(EnemyRagdoll r) => r.GetComponentsInChildren<Rigidbody>().Max(b => b.velocity.Y);

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no push without a sun-arrow; the slot keeps its times
    public void ASlotDropsKnocksAndRemovesOnTheDefaultTimeline(bool arrow)
    {
        var d = Decoration(arrow);
        Assert.Equal((10f, 2f, 6f, 2f, 1f), (d.beginTime, d.spawnTimeMin, d.spawnTimeMax, d.flyTime, d.dropTime));
        // the first wait 10 + 2; the second id; the drop point (x, z) and the rotation; the push's offset; the next wait
        mDraws.Floats(2f, 1f, 7f, 0.3f, 0.6f, 0.9f);
        if (arrow) mDraws.Floats(0f, 0f);
        mDraws.Floats(5f);
        mDraws.Ints(1);
        d.gameObject.SetActive(true);
        float t = 0f;
        void Step() { Frame(); t += 1f / 60f; }

        while (d.ragdolls[0] is null && t < 13f) Step();
        Assert.InRange(t, 11.98f, 12.04f);
        var rag = d.ragdolls[0]!;
        Assert.Same(d.transform, rag.transform.parent);
        Assert.Equal(new Vector3(1f, 30f, 7f), rag.transform.localPosition);
        Assert.True(d.zombieIsDropping[0]);
        Assert.Contains("Ragdoll", rag.name);

        while (d.zombieIsDropping[0] && t < 14f) Step();
        Assert.InRange(t, 12.98f, 13.04f);
        Step();
        if (arrow) Assert.True(Upward(rag) > 0.5f, "the push lifts it");
        else Assert.True(Upward(rag) < 0f, "nothing pushes it");

        while (d.ragdolls[0] is not null && t < 16f) Step();
        Assert.InRange(t, 14.98f, 15.07f); // each step starts its wait afresh: up to a frame late each
        Step();
        Assert.False(EngineObject.Exists(rag));
        Assert.Equal(5f - 1f / 60f, d.zombieTimes[0], 3);
        Assert.Equal(0, mDraws.PendingInts);
    }

    [Fact]
    public void HidingTheSceneRemovesItsRagdollsAndShowingItRestartsTheWaits()
    {
        var d = Decoration();
        mDraws.Floats(2f, 0f, 5f, 0.1f, 0.2f, 0.3f);
        mDraws.Ints(0);
        d.gameObject.SetActive(true);
        Until(() => d.ragdolls[0] is not null, 13 * 60, "the first ragdoll");
        var rag = d.ragdolls[0]!;
        d.gameObject.SetActive(false);
        Frame();
        Assert.False(EngineObject.Exists(rag));
        Assert.Null(d.ragdolls[0]);
        mDraws.Floats(4f);
        d.gameObject.SetActive(true);
        Assert.Equal(14f, d.zombieTimes[0]);
        Assert.False(d.zombieIsDropping[0]);
    }

    public static TheoryData<int[]> NothingToDrop => new()
    {
        Array.Empty<int>(), // no ids
        new[] { 999 },      // no row
        new[] { 1 },        // a row without its ragdoll template (removed below)
    };

    [Theory]
    [MemberData(nameof(NothingToDrop))]
    public void WithoutIdsRowsOrTemplatesTheSlotsStayEmpty(int[] ids)
    {
        File.Delete(Path.Combine(Root, "prefabs", TableDataManager.instance.FindZombieInfoById(1)!.mRagdoll + ".json"));
        var d = Decoration(ids: ids);
        d.randomNum = 4;
        d.beginTime = 0.5f;
        d.gameObject.SetActive(true);
        Frames(20 * 60);
        Assert.All(d.ragdolls, Assert.Null);
        Assert.Empty(d.GetComponentsInChildren<EnemyRagdoll>());
        Assert.All(d.zombieTimes, z => Assert.True(z <= 0f, "the slots stay due"));
    }

    [Fact]
    public void AnEffectReturnsToItsPoolAfterHalfASecondOfScaledTimeAndAPauseKeepsIt()
    {
        BuildField();
        var pool = ArcherObjPool.instance!;
        var stopped = pool.PlayEffect(EnemyBase.CriticalEffect, Vector3.Zero, 0.5f)!;
        GameTime.timeScale = 0f;
        Frames(120);
        Assert.True(stopped.activeSelf, "a paused game keeps it");
        GameTime.timeScale = 1f;
        int frames = Until(() => !stopped.activeSelf, 60, "back in the pool");
        Assert.InRange(frames, 30, 31);
        Assert.Equal(1, pool.QueuedEffects(EnemyBase.CriticalEffect));
    }
}
