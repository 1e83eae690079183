/*
 * Checks the push of AddExplosionForce by reading velocities straight after the call and poses
 * after further steps. Crate makes gravity-free balls of radius 0.5 m on the x axis, so the blast
 * alone sets them moving. Each test gets its own scene, since xUnit makes a new instance of the
 * class per test.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class ExplosionTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    public void Dispose() => mScene.Dispose();

    private Rigidbody Crate(float x)
    {
        var rb = PhysicsScene.Ball("Crate" + x, new Vector3(x, 0f, 0f));
        rb.useGravity = false;
        return rb;
    }

    [Fact]
    public void PushesBodiesInsideTheRadiusAwayWithFalloff()
    {
        var near = Crate(2f);   // surface 1.5 m from the blast
        var mid = Crate(-4f);   // surface 3.5 m from the blast
        var far = Crate(12f);   // beyond the 5 m radius
        mScene.Step();
        foreach (var rb in new[] { near, mid, far }) rb.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);

        Assert.True(near.velocity.X > 0f, "pushed away along +x");
        Assert.True(mid.velocity.X < 0f, "pushed away along -x");
        // The push fades linearly with the distance to the ball's surface, not its centre: 2 - 0.5
        // = 1.5 m out of 5 m leaves 70 of 100, and an impulse of 70 on a mass of 1 is 70 m/s.
        Assert.Equal(100f * (1f - 1.5f / 5f), near.velocity.X, 2);
        Assert.Equal(-100f * (1f - 3.5f / 5f), mid.velocity.X, 2);
        Assert.Equal(Vector3.Zero, far.velocity);

        mScene.Step(5);
        Assert.True(near.transform.position.X > 2f);
        Assert.Equal(12f, far.transform.position.X);
    }

    [Fact]
    public void ZeroRadiusPushesAtAnyDistanceAndTheUpwardModifierLifts()
    {
        var far = Crate(50f);
        // A radius of zero switches the falloff off, so the full 10 m/s arrives 50 m away.
        far.AddExplosionForce(10f, Vector3.Zero, 0f, 0f, ForceMode.VelocityChange);
        Assert.Equal(10f, far.velocity.X, 3);

        var lifted = Crate(3f);
        lifted.AddExplosionForce(10f, Vector3.Zero, 10f, 2f, ForceMode.VelocityChange);
        Assert.True(lifted.velocity.Y > 0f);
        Assert.True(lifted.velocity.X > 0f);
    }

    [Fact]
    public void KinematicBodiesIgnoreExplosions()
    {
        var rb = Crate(1f);
        rb.isKinematic = true;
        rb.AddExplosionForce(100f, Vector3.Zero, 5f);
        mScene.Step(3);
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.transform.position);
    }
}
