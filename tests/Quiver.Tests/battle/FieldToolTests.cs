/*
 * Runs four field tools from their templates against zombies and ragdolls at chosen places. Stand
 * places a zombie, LooseRagdoll adds a motionless ragdoll to the battle's list, and Tool starts a
 * tool by its id; the tests then advance frames and read states, positions and pool counts.
 * Targets are mostly placed before the tool starts or before its first frame, since that is when
 * several tools pick what they act on. A ragdoll's state records what holds it, and the black hole
 * leaves alone one that a magnet has.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The magnet, the black hole, the sun and the hat on their shipped templates.</summary>
public sealed class FieldToolTests : KindTest
{
    private EnemyRagdoll LooseRagdoll(Vector3 at)
    {
        var obj = ArcherObjPool.instance!.GetNewRagdoll(1)!;
        var r = obj.AddAloneComponent<EnemyRagdoll>();
        // Parenting with false keeps the local values, so the world position must be set
        // afterwards or the parent would shift it.
        obj.transform.SetParent(Demo.enemyRoot, false);
        obj.transform.position = at;
        r.ResetForHandOver(1);
        foreach (var rb in r.Bodies) rb.isKinematic = true; // lies still where it was put
        // Listing it with the battle lets the tools that go through all ragdolls find this one.
        Demo.AddRagdoll(obj);
        return r;
    }

    // --- magnet -----------------------------------------------------------------------------------

    [Fact]
    public void AMagnetGrowsItsCaptureRadiusFromNothingAndOrbitsFromThePositiveZSide()
    {
        var z = Stand(new Vector3(0f, 0f, 10f));
        var magnet = Tool<MagnetArrow>(104);
        Assert.Equal(new Vector3(0f, 0f, 10f), magnet.targetPosition);
        Assert.Equal(LaunchPoint.Y, magnet.GetFlyHeight());
        Frame();
        Assert.Equal(EnemyBase.eState.eNormal, z.state); // the first capture has a radius of 0
        var p = magnet.GetPosition() - magnet.targetPosition;
        // placed on the +z side at the grown radius, then turned along the circle by one frame's run
        float r = magnet.curFlyRadius, turn = magnet.radiusFlySpeed / 60f / r; // radians
        // The radius grows by 0.5 a second, so one frame gives 0.5 / 60, about 0.0083.
        Assert.Equal(0.5f / 60f, r, 5);
        // The angle is measured from the +z axis, so x takes the sine and z the cosine.
        Assert.Equal(r * MathF.Sin(turn), p.X, 4);
        Assert.Equal(r * MathF.Cos(turn), p.Z, 4);
        Assert.Equal(0f, p.Y);
        Until(() => magnet.scaleTimer >= magnet.scaleTime, 120, "the capture radius grows");
        Assert.Equal(magnet.dmgScale, magnet.curScale);
        Assert.Equal(EnemyBase.eState.eGotoMagnet, z.state);
        Assert.Single(magnet.Held);
        // A captured ragdoll leaves the battle's list and is then held by the magnet alone.
        Assert.DoesNotContain(magnet.Held[0].gameObject, Demo.GetAllRagdolls());
    }

    [Fact]
    public void AMagnetHoldsAtMostItsBudgetAndTheFrameRateSamplerShrinksIt()
    {
        var magnet = Tool<MagnetArrow>(104);
        var loose = Enumerable.Range(0, 31).Select(_ => LooseRagdoll(new Vector3(0f, 0f, 30f))).ToList();
        // Count calls AddRagdoll on each item, so counting is also what fills the magnet. The 31st
        // ragdoll is the first above the budget of 30.
        Assert.Equal(30, loose.Take(30).Count(magnet.AddRagdoll));
        Assert.False(magnet.AddRagdoll(loose[30]));
        // the frame-rate sampler (tested with the controller) may have cut the budget down to its least
        MagnetArrow.sRagdollNum = 3;
        var slow = Tool<MagnetArrow>(104);
        Assert.Equal(3, loose.Take(5).Count(slow.AddRagdoll));
    }

    [Fact]
    public void AtItsTopHeightTheMagnetThrowsEverythingAwayAndGoesBackToThePool()
    {
        Stand(new Vector3(0f, 0f, 10f));
        // The height is lowered to 2 so that the magnet reaches it within the 600 frames allowed.
        var magnet = Tool<MagnetArrow>(104, m => m.explosionHeight = 2f);
        Until(() => !magnet.isActive, 600, "the magnet rises to its explosion height");
        Assert.Empty(magnet.Held);
        Assert.Equal(1, Pooled(104));
        Assert.All(Demo.GetAllRagdolls(), r => Assert.Equal(EnemyRagdoll.eState.eNormal, r.GetComponent<EnemyRagdoll>()!.state));
    }

    // --- black hole --------------------------------------------------------------------------------

    [Fact]
    public void ABlackHoleSwallowsWhatIsStrictlyWithinItsRadiusButNotWhatAMagnetHolds()
    {
        var hole = Tool<BlackHoleArrow>(105);
        var c = hole.GetPosition();
        float r = hole.dmgScale;
        // Half a unit inside the radius, while the next zombie stands 0.01 beyond it and must
        // survive.
        var inside = Stand(c + new Vector3(r - 0.5f, 0f, 0f));
        var edge = Stand(c + new Vector3(0f, 0f, r + 0.01f));
        var rag = LooseRagdoll(c + new Vector3(0f, 0f, 1f));
        var held = LooseRagdoll(c + new Vector3(1f, 0f, 0f));
        var magnet = Tool<MagnetArrow>(104); // captures nothing in its first frame
        // Marked as held before the hole's first frame; otherwise it would be swallowed like the
        // loose one beside it.
        held.SetMagnet(magnet);
        Frame();
        Assert.Equal(EnemyBase.eState.eNormal, edge.state);
        Assert.False(inside.IsOnField);
        Assert.Equal(EnemyRagdoll.eState.eBlackHole, rag.state);
        Assert.Equal(EnemyRagdoll.eState.eMagnet, held.state);
        // With the loose ragdoll left out, the single match must come from the zombie that was
        // killed inside the radius.
        var swallowed = Demo.GetAllRagdolls().Select(o => o.GetComponent<EnemyRagdoll>()!).Where(x => x != rag && x.state == EnemyRagdoll.eState.eBlackHole);
        Assert.Single(swallowed); // the zombie's own ragdoll
        // The lifetime in seconds is turned into frames, with 5 to spare for rounding.
        Until(() => !hole.isActive, (int)(hole.lifeTime * 60f) + 5, "the hole closes after its lifetime");
        Frame();
        Assert.DoesNotContain(rag.gameObject, Demo.GetAllRagdolls());
        Assert.False(rag.gameObject.activeSelf);
    }

    // --- sun and hat --------------------------------------------------------------------------------

    [Fact]
    public void TheSunStrikesEveryZombieOnceWhereverItIsAndSlowsTimeAfterAFifthOfASecond()
    {
        // 1000 hit points let both zombies survive, so the damage can be read from what is left.
        var near = Stand(new Vector3(0f, 0f, 3f), hp: 1000f);
        var far = Stand(new Vector3(40f, 0f, 80f), hp: 1000f);
        var sun = Tool<SunArrow>(106);
        Frame();
        Assert.False(sun.isActive);
        Assert.Equal(1000f - sun.damage, near.hp);
        Assert.Equal(1000f - sun.damage, far.hp);
        Assert.Equal(1f, GameTime.timeScale);
        Frames(13); // 0.2 s of real time
        Assert.Equal(0.1f, GameTime.timeScale);
        // Still slow 68 frames after the strike and normal again at 75, so the slow time ends
        // between 1.13 and 1.25 s, counted in real time and not in the slowed time.
        Frames(55);
        Assert.Equal(0.1f, GameTime.timeScale);
        Frames(7);
        Assert.Equal(1f, GameTime.timeScale);
        // Checked again after the slow time: a second strike would have taken the damage twice.
        Assert.Equal(1000f - sun.damage, far.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHatTurnsEachZombieIntoExactlyOneRabbitWithOrWithoutACamera(bool camera)
    {
        // With its object inactive there is no main camera, and the change to rabbits must work
        // all the same.
        if (!camera) Camera.main!.gameObject.SetActive(false);
        var zombies = Enumerable.Range(0, 4).Select(i => Stand(new Vector3(i * 2f, 0f, 8f))).ToList();
        Tool<MJHatArrow>(107);
        Assert.All(zombies, z => Assert.False(z.isActive));
        var live = Demo.GetAllEnemies();
        // Four in all means one rabbit for each zombie and no zombie left in the list.
        Assert.Equal(4, live.Count);
        Assert.All(live, e => Assert.Equal(ArcherDemo.RABBIT_ID, e.Id));
        // Each change shows two effects when there is a camera, 4 x 2 = 8, and none without one.
        Assert.Equal(camera ? 8 : 0, Demo.arrowRoot!.GetComponentsInChildren<PoolDestroyByTime>().Length);
    }
}
