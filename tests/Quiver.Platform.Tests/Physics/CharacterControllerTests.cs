/*
 * Checks the character controller by walking it over ground, into walls, triggers, other
 * controllers and under a falling ball. A Walker component on the same object calls SimpleMove
 * each frame with a speed the test sets, and keeps the returned grounded state and a count of
 * trigger entries. Tests change the speed, step the scene, then read the position from the
 * controller.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class CharacterControllerTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    public void Dispose() => mScene.Dispose();

    private sealed class Walker : Component
    {
        public Vector3 Speed;
        public bool Grounded;
        public int Entered;
        protected internal override void OnTriggerEnter(Collider other) => Entered++;
        /// <summary>
        /// Runs even when Speed is zero, since SimpleMove also brings the fall: the landing test
        /// relies on that to reach the ground without walking.
        /// </summary>
        protected internal override void Update() => Grounded = GetComponent<CharacterController>()!.SimpleMove(Speed);
    }

    /// <summary>
    /// Places the object before adding the controller, so the controller starts out at the given
    /// position.
    /// </summary>
    private static (CharacterController cc, Walker walker) Character(Vector3 at)
    {
        var go = new GameObject("Character");
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        return (cc, go.AddComponent<Walker>());
    }

    [Fact]
    public void SimpleMoveFallsOntoTheGroundAndWalksOnIt()
    {
        PhysicsScene.Ground();
        var (cc, walker) = Character(new Vector3(0f, 4f, 0f));
        mScene.StepUntil(() => walker.Grounded, 100, "character lands");
        Assert.InRange(cc.transform.position.Y, 1f, 1.1f); // half its height above the ground plus the skin

        walker.Speed = new Vector3(2f, 5f, 0f); // y is ignored
        mScene.Step(50);
        Assert.True(walker.Grounded);
        // 50 steps of 0.02 s at 2 m/s make 2 m.
        Assert.Equal(2f, cc.transform.position.X, 1);
        Assert.InRange(cc.transform.position.Y, 1f, 1.1f);
        Assert.Equal(2f, cc.velocity.X, 1);
    }

    [Fact]
    public void WallsStopAndDeflectTheMove()
    {
        PhysicsScene.Ground();
        PhysicsScene.Box("Wall", new Vector3(3f, 1f, 0f), size: new Vector3(1f, 2f, 20f));
        var (cc, walker) = Character(new Vector3(0f, 1.05f, 0f));
        walker.Speed = new Vector3(3f, 0f, 3f);
        mScene.Step(100);
        var p = cc.transform.position;
        Assert.InRange(p.X, 1.8f, 2f + 1e-3f); // wall face at 2.5, radius 0.5
        // Unhindered, 3 m/s along z for 2 s makes 6 m. Asking for more than 5 means the wall takes
        // the x part of the move and leaves z nearly whole.
        Assert.True(p.Z > 5f, $"slid along the wall to {p}");
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void WalkingIntoAStaticTriggerReportsItOnce()
    {
        PhysicsScene.Ground();
        var zone = PhysicsScene.Box("Zone", new Vector3(3f, 1f, 0f), size: new Vector3(2f, 2f, 2f));
        zone.isTrigger = true;
        var (cc, walker) = Character(new Vector3(0f, 1.05f, 0f));
        walker.Speed = new Vector3(2f, 0f, 0f);
        mScene.Step(100);
        Assert.True(cc.transform.position.X > 3.5f, "triggers do not block");
        // The zone spans x from 2 to 4, so the character stays in touch with it for many steps,
        // yet the entry counts once.
        Assert.Equal(1, walker.Entered);
    }

    [Fact]
    public void ControllersWalkingAtEachOtherStopAtTouch()
    {
        PhysicsScene.Ground();
        var (a, wa) = Character(new Vector3(0f, 1.05f, 0f));
        var (b, wb) = Character(new Vector3(4f, 1.05f, 0f));
        wa.Speed = new Vector3(2f, 0f, 0f);
        wb.Speed = new Vector3(-2f, 0f, 0f);
        // Each could cover 4 m in 2 s, enough to swap places if they did not block each other.
        mScene.Step(100);
        float gap = b.transform.position.X - a.transform.position.X;
        Assert.InRange(gap, 0.99f, 1.3f); // two radii apart, give or take the skins
    }

    [Fact]
    public void OtherBodiesCollideWithTheController()
    {
        var (cc, _) = Character(new Vector3(0f, 1f, 0f));
        // There is no ground in this scene. With the walker off, SimpleMove is not called and the
        // character stays at y = 1 as an obstacle.
        cc.GetComponent<Walker>()!.enabled = false;
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 4f, 0f), 0.3f);
        mScene.Step(120);
        // The capsule's top is at 1 + 1 = 2 and the ball's radius is 0.3, so its centre rests near
        // 2.3.
        Assert.InRange(ball.transform.position.Y, 2.2f, 2.4f); // resting on the capsule's top
        Assert.True(Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(cc, hit.collider);
    }
}
