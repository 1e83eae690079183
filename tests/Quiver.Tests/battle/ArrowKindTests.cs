/*
 * Exercises three arrow kinds in flight: a ball that bounces from target to target, fish that fan
 * out and pierce, and a dinosaur that hunts and wanders. Each test sets an arrow's numbers with
 * Carry, places motionless zombies with Stand, launches at a chosen point and steps frames until a
 * hit, a new target or the return to the pool. Zombie positions are picked so that distances fall
 * clearly inside, outside or exactly on a limit. The same bounce number means contacts for the
 * ball and fish per shot for the swordfish.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>The bouncing ball, the dinosaur and the swordfish fan on their shipped templates.</summary>
public sealed class ArrowKindTests : KindTest
{
    /// <summary>Where the bouncing ball's centre is when it meets the ground at <paramref name="x"/>, <paramref name="z"/>.</summary>
    private static Vector3 OnGround(float x, float z) => new(x, 0.4f, z);

    // --- bouncing ball ------------------------------------------------------------------------------

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ABallWithABudgetOfOneOrLessIsPooledAtItsFirstContact(int bounce)
    {
        Carry(2, bounce: bounce, effectScale: 6f);
        var near = Stand(new Vector3(2f, 0f, 10f));
        var ball = Launch<BounceBall>(2, OnGround(0f, 9f));
        Until(() => !ball.isActive, 60, "the ball reaches the ground");
        Assert.Equal(1, ball.mBouncedNum);
        Assert.Equal(1, Pooled(2));
        // The zombie is about 2.24 from the contact point, well inside the reach of 6, so it stays
        // unhurt because the budget is spent and not because it is far away.
        Assert.Equal(100f, near.hp);
    }

    [Fact]
    public void AGroundHitHomesOnTheNearestZombieStrictlyWithinReachAndCounts()
    {
        // The effect scale serves as the homing reach. From the ground point (0, 10) the zombies
        // are 4, 3 and 2.5 away, and 4 does not count as within 4.
        Carry(2, bounce: 3, effectScale: 4f);
        var edge = Stand(new Vector3(4f, 0f, 10f));  // exactly at the reach: out
        var far = Stand(new Vector3(-3f, 0f, 10f));
        var near = Stand(new Vector3(0f, 0f, 12.5f));
        var ball = Launch<BounceBall>(2, OnGround(0f, 10f));
        Until(() => ball.mBouncedNum == 1, 60, "the ball reaches the ground");
        Assert.Same(near, ball.mTarget);
        // While homing, the body is kinematic, so the physics step no longer steers the ball.
        Assert.True(ball.Body!.isKinematic);
        // it flies to the zombie, hits it, then takes the next one in reach of that point
        Until(() => ball.mBouncedNum == 2, 60, "the ball reaches the nearest zombie");
        Assert.True(near.hp < 100f);
        // Reach is now measured from the second contact near (0, 12.5): the far zombie is about
        // 3.9 away and the edge one about 4.7, so only the far one qualifies.
        Assert.Same(far, ball.mTarget);
        Assert.Equal(100f, edge.hp);
    }

    [Fact]
    public void TheBallNeverHomesOnTheZombieItJustHitAndIsPooledWhenNoOtherIsInReach()
    {
        // Only two of the five contacts are used, so the ball ends for want of a target and not
        // because its budget ran out.
        Carry(2, bounce: 5, effectScale: 4f);
        var only = Stand(new Vector3(0f, 0f, 10f));
        Stand(new Vector3(0f, 0f, 30f)); // far out of reach
        var ball = Launch<BounceBall>(2, OnGround(0f, 8f)); // down well before the zombie
        Until(() => ball.mBouncedNum == 2, 60, "the homing hit");
        Assert.Null(ball.mTarget);
        Assert.True(ball.isActive);
        // The hit leaves the ball active without a target; the next frame pools it.
        Frame();
        Assert.False(ball.isActive);
        Assert.True(only.hp < 100f);
    }

    // --- swordfish ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(5, new float[] { -20, -10, 0, 10, 20 })]
    [InlineData(2, new float[] { -5, 5 })]
    [InlineData(1, new float[] { 0 })]
    [InlineData(0, new float[] { 0 })]
    public void AFishShotFansOutByTenDegrees(int bounce, float[] yaws)
    {
        // For n fish, the yaw of fish i is (i - (n - 1) / 2) * 10 degrees off the aim: five give
        // -20 to 20, two give -5 and 5. A count of 0 still fires one.
        Carry(10, bounce: bounce);
        var target = LaunchPoint + new Vector3(6f, 0f, 10f);
        Launch<SwordFishArrow>(10, target);
        // Yaw is measured from +z towards +x, here about 31 degrees; subtracting it leaves the
        // fan's own angles.
        float aim = MathF.Atan2(6f, 10f) * 180f / MathF.PI;
        var got = Flying().OfType<SwordFishArrow>().Select(f => MathF.Atan2(f.direction.X, f.direction.Z) * 180f / MathF.PI - aim)
            .OrderBy(a => a).ToArray();
        Assert.Equal(yaws.Length, got.Length);
        for (int i = 0; i < yaws.Length; i++) Assert.Equal(yaws[i], got[i], 2);
    }

    [Fact]
    public void AFishPiercesAndHitsEachZombieOncePerFlight()
    {
        // A bounce of 1 makes a single fish, so each zombie can lose at most one hit of 5, from
        // 100 to 95.
        Carry(10, bounce: 1, damage: 5, lifeTime: 3f);
        var first = Stand(new Vector3(0f, 0f, 6f));
        var second = Stand(new Vector3(0f, 0f, 12f));
        var fish = Launch<SwordFishArrow>(10, LaunchPoint + new Vector3(0f, 0f, 10f));
        Until(() => second.hp < 100f, 120, "the fish passes through both zombies");
        Assert.Equal(95f, first.hp);
        Assert.Equal(95f, second.hp);
        Assert.True(fish.isActive, "a hit never stops a fish");
        // the first zombie in its way again: the same collider, not hit again
        first.transform.position = fish.GetPosition() + fish.direction * 2f + new Vector3(0f, -1.5f, 0f);
        first.SetTarget(first.transform.position - new Vector3(0f, 0f, 100f));
        Frames(20);
        Assert.Equal(95f, first.hp);
        // The fish remembers the colliders it has hit, one for each zombie, and that record keeps
        // the second pass from hurting.
        Assert.Equal(2, fish.HitColliders.Count);
    }

    // --- dinosaur -----------------------------------------------------------------------------------

    [Fact]
    public void ADinosaurBitesForItsDamagePerSecondOfBiting()
    {
        // The damage is a rate for this kind: 10 a second over 30 frames takes 5 from 100.
        Carry(9, damage: 10, lifeTime: 30f);
        var z = Stand(new Vector3(0f, 0f, 0.3f), hp: 100f);
        var d = Launch<DinosaurBall>(9, z.GetPosition());
        Assert.Same(z, d.mTarget);
        Frames(30); // half a second of biting
        Assert.InRange(z.hp, 94.99f, 95.01f);
    }

    [Fact]
    public void ADinosaurSkipsZombiesHiddenInABoxAndChasesTheNearestOther()
    {
        Carry(9, lifeTime: 30f);
        var hidden = Stand(new Vector3(0f, 0f, 3f));
        // The hidden zombie is the nearest and is also the aim point, so only its state can rule
        // it out.
        hidden.SetState(EnemyBase.eState.eHideInBox);
        var other = Stand(new Vector3(5f, 0f, 9f));
        var d = Launch<DinosaurBall>(9, hidden.GetPosition());
        Assert.Same(other, d.mTarget);
        // With both zombies hidden nothing can be hunted, and the target is dropped on the next
        // frame.
        other.SetState(EnemyBase.eState.eHideInBox);
        Frame();
        Assert.Null(d.mTarget);
    }

    [Fact]
    public void OnAnEmptyFieldTheDinosaurWalksToTheAimPointWandersInStepsOfEightAndRunsOffAlongX()
    {
        Carry(9, lifeTime: 12f);
        var aim = new Vector3(2f, 1.5f, 6f);
        var d = Launch<DinosaurBall>(9, aim);
        Assert.Equal(0f, d.GetPosition().Y);
        // The target position starts as the aim point put on the ground; its first change shows
        // that the dinosaur arrived and chose a wander point.
        Until(() => d.mTargetPosition != new Vector3(aim.X, 0f, aim.Z), 120, "the dinosaur reaches the aim point");
        Assert.Equal(new Vector3(aim.X, 0f, aim.Z), d.GetPosition());
        var points = new List<Vector3> { new(aim.X, 0f, aim.Z) };
        // Collects each new wander target until the lifetime runs out, starting from the aim
        // point.
        while (d.LauchedTime > 0f)
        {
            if (d.mTargetPosition != points[^1]) points.Add(d.mTargetPosition);
            Frame();
        }
        Assert.True(points.Count >= 4, "wander points: " + points.Count);
        // A step is measured as the x distance plus the z distance, which must come to 8. The last
        // recorded point is not checked.
        for (int i = 1; i < points.Count - 1; i++)
            Assert.Equal(8f, MathF.Abs(points[i].X - points[i - 1].X) + MathF.Abs(points[i].Z - points[i - 1].Z), 3);
        // the run-off: along +x for two seconds, then the pool
        var at = d.GetPosition();
        Frames(60);
        var moved = d.GetPosition() - at;
        Assert.True(moved.X > 5f && MathF.Abs(moved.Z) < 0.01f, "runs along +x: " + moved);
        // 60 frames of the run-off are already spent, so up to 70 more cover the rest of its two
        // seconds, 120 frames in all, with slack.
        Until(() => !d.isActive, 70, "the dinosaur is pooled two seconds after its lifetime");
        Assert.Equal(1, Pooled(9));
    }
}

