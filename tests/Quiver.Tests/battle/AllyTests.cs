/*
 * Covers what happens to a zombie that converting arrows turn into an ally: the damage it takes to
 * turn it, its choice of target, the mutual biting, its death and its departure. Stand places a
 * motionless zombie, Convert turns one into an ally without a flight, and the tests then step
 * frames and read state from the zombies, the battle controller and the object pool. The other
 * zombies must stand before Convert runs, because the ally's target is checked straight after the
 * conversion.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The converting arrow and the allies it makes.</summary>
public sealed class AllyTests : KindTest
{
    /// <summary>A zombie of <paramref name="hp"/> at <paramref name="at"/> converted by a converting arrow of damage 0.</summary>
    private InversionEnemy Convert(Vector3 at, float hp)
    {
        var z = Stand(at, hp);
        // With damage 0 one BeInvert call is enough to turn the zombie, whereas the 12-damage
        // arrow in the test below needs two hits against 20 hit points.
        Carry(3, damage: 0);
        var arrow = Launch<TransferArrow>(3, at);
        Assert.True(z.BeInvert(arrow));
        var ally = z.GetComponent<InversionEnemy>()!;
        ally.speed = 3f; // the stand-in stood still
        return ally;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheConvertingArrowAddsItsDamageUntilTheZombieTurnsAndIsPooledAtItsFirstZombie(bool walking)
    {
        EnemyBase z;
        if (walking)
        {
            z = Spawn(1, 20f);
            z.transform.position = new Vector3(0f, 0f, 6f);
            z.SetTarget(Vector3.Zero); // walking at the archer
        }
        else z = Stand(new Vector3(0f, 0f, 6f), 20f);
        Stand(new Vector3(0f, 0f, 9f)); // someone to fight
        // Two hits are needed: the first brings the transfer total to 12, below the 20 hit points,
        // and the second would bring it to 24, past them.
        Carry(3, damage: 12, lifeTime: 3f);
        var first = Launch<TransferArrow>(3, z.GetPosition() + new Vector3(0f, 1.5f, 0f));
        Until(() => !first.isActive, 60, "the arrow reaches the zombie");
        Assert.Equal(12f, z.tranferHp);
        Assert.Equal(EnemyBase.eState.eNormal, z.state);
        Assert.Equal(1, Pooled(3));
        var second = Launch<TransferArrow>(3, z.GetPosition() + new Vector3(0f, 1.5f, 0f));
        Until(() => !second.isActive, 60, "the second arrow reaches the zombie");
        Assert.Equal(EnemyBase.eState.eInversion, z.state);
        Assert.NotNull(z.GetComponent<InversionEnemy>());
        // A converted zombie leaves the enemy list and scores like a kill, although it is still on
        // the field.
        Assert.DoesNotContain(z, Demo.GetAllEnemies());
        Assert.Equal(1, Demo.Score);
    }

    [Fact]
    public void AllyAndZombieBiteEachOtherForAQuarterOfTheirHitPointsEveryHalfSecondOnlyWithinReach()
    {
        var foe = Stand(new Vector3(3f, 0f, 8f), hp: 20f);
        var ally = Convert(new Vector3(0f, 0f, 8f), hp: 20f);
        Assert.Same(foe, ally.Target);
        Assert.Equal(EnemyBase.eState.eGotoInversion, foe.state);
        // they walk together until their x-z distance is the ally's radius plus the zombie's scaled one
        float reach = ally.GetRadius() + foe.GetRadius();
        Until(() => Vector3.Distance(ally.transform.position, foe.GetPosition()) <= reach + 0.01f, 120, "they meet");
        // Meeting alone costs nothing; the first bite lands only after half a second in reach.
        Assert.Equal(20f, foe.hp);
        // 31 frames are 0.517 s, enough for one bite but not two. A bite takes a quarter of 20, so
        // both sides go from 20 to 15.
        Frames(31); // just over half a second of biting
        Assert.Equal(15f, foe.hp);
        Assert.Equal(15f, ally.hp);
    }

    [Fact]
    public void AnAllyDiesOnceIntoOneRagdollAndDropsItsWavesLoot()
    {
        Stand(new Vector3(3f, 0f, 8f), hp: 1000f);
        var ally = Convert(new Vector3(0f, 0f, 8f), hp: 20f);
        // Keep the object now: the ally component is gone from it a frame later, and the object
        // itself goes back to the pool.
        var obj = ally.gameObject;
        int ragdolls = Demo.GetAllRagdolls().Count;
        Assert.True(ally.BeHit(25f));
        Assert.False(ally.BeHit(25f)); // a second bite in the same frame
        Assert.Equal(ragdolls + 1, Demo.GetAllRagdolls().Count);
        Assert.False(obj.activeSelf);
        Assert.Equal(1, ArcherObjPool.instance!.QueuedEnemies(1));
        Frame();
        Assert.Null(obj.GetComponent<InversionEnemy>());
        // Still one entry after the component's removal, so the death and the clean-up do not both
        // queue the object.
        Assert.Equal(1, ArcherObjPool.instance!.QueuedEnemies(1));
    }

    [Fact]
    public void AnAllyPicksTheNearestZombieUnfreezesItIntoTheFightAndLeavesWhenTheFieldIsEmpty()
    {
        var far = Stand(new Vector3(6f, 0f, 8f));
        var near = Stand(new Vector3(-2f, 0f, 9f));
        near.ChangeStateToFrozen(10f);
        var ally = Convert(new Vector3(0f, 0f, 8f), hp: 20f);
        // The ally stands at (0, 8) in x-z: the near zombie is about 2.24 away, the far one 6.
        Assert.Same(near, ally.Target);
        Assert.Equal(EnemyBase.eState.eGotoInversion, near.state);
        Assert.Equal(EnemyBase.eState.eNormal, far.state);
        // With both zombies dead the ally has no target left, and it leaves on the next frame.
        far.BeHit(1000f);
        near.BeHit(1000f);
        var obj = ally.gameObject;
        Frame();
        Assert.False(obj.activeSelf);
        Assert.Null(obj.GetComponent<InversionEnemy>());
        Assert.Equal(2, Demo.GetAllRagdolls().Count); // the two zombies; the ally left without one
    }

    [Fact]
    public void ABarTheAllyHadToMakeGoesWithItWhenItLeaves()
    {
        var foe = Stand(new Vector3(3f, 0f, 8f));
        var ally = Convert(new Vector3(0f, 0f, 8f), hp: 20f); // converted at once: the zombie had no bar yet
        // Counted after the conversion, so the total includes the ally's own bar; one fewer at the
        // end means that bar was removed.
        int bars = Demo.hpBarRoot!.childCount;
        Assert.True(bars >= 1);
        foe.BeHit(1000f);
        Frames(2);
        Assert.False(ally.gameObject.activeSelf);
        Assert.Equal(bars - 1, Demo.hpBarRoot.childCount);
    }
}
