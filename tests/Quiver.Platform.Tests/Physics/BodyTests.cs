/*
 * Checks rigid bodies as game code sees them: falling, forces, drag, kinematic motion, sleeping,
 * constraints and compound colliders. Tests place bodies with the PhysicsScene helpers, advance
 * the scene by a number of steps and read poses and velocities back. At normal time scale a step
 * is 0.02 s, and the expected numbers build on that. The scene belongs to the test instance, which
 * xunit creates anew for each case and disposes afterwards.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class BodyTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    public void Dispose() => mScene.Dispose();

    [Fact]
    public void DynamicBallFallsAndRestsOnTheGround()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        mScene.Step(5);
        Assert.True(ball.transform.position.Y < 3f, "gravity pulls the ball down");
        Assert.True(ball.velocity.Y < 0f);
        mScene.Step(150);
        // The ball's centre rests one radius, 0.5, above the ground. Comparing to one decimal
        // leaves room for the small overlap or gap a solver settles at.
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
        Assert.True(ball.velocity.Length() < 0.05f);
    }

    [Fact]
    public void WithoutGravityABodyStaysPut()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        ball.useGravity = false;
        mScene.Step(20);
        Assert.Equal(new Vector3(0f, 3f, 0f), ball.transform.position);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² over one step
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float expected)
    {
        // A mass of 2 keeps the four modes apart. With a mass of 1, Force and Acceleration would
        // both give 0.2, and Impulse and VelocityChange both 10.
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, mass: 2f);
        ball.useGravity = false;
        // Gravity and drag are off so that the velocity read after the step comes from the force
        // alone.
        ball.drag = 0f;
        mScene.Step();
        ball.AddForce(new Vector3(10f, 0f, 0f), mode);
        mScene.Step();
        Assert.Equal(expected, ball.velocity.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void DragSlowsABodyByItsCoefficientPerSecond(float drag)
    {
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.useGravity = false;
        ball.drag = drag;
        ball.angularDrag = drag;
        ball.velocity = new Vector3(4f, 0f, 0f);
        ball.angularVelocity = new Vector3(0f, 2f, 0f);
        mScene.Step(50); // one second of 0.02 s steps, each keeping 1 / (1 + drag * 0.02) of the speed
        // For drag 1 this is (1 / 1.02)^50, about 0.37, so 4 m/s falls to about 1.49. For drag 5
        // it is about 0.0085, leaving 0.03 m/s, and for drag 0 it is exactly 1.
        float kept = MathF.Pow(1f / (1f + drag * 0.02f), 50);
        Assert.Equal(4f * kept, ball.velocity.X, 2);
        Assert.Equal(2f * kept, ball.angularVelocity.Y, 2);
    }

    [Fact]
    public void AngularVelocityIsCapped()
    {
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.useGravity = false;
        ball.angularDrag = 0f;
        ball.maxAngularVelocity = 3f;
        ball.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        // The cap holds as soon as the torque is added, before any step: a change of 100 rad/s
        // reads back as 3.
        Assert.Equal(3f, ball.angularVelocity.Length(), 3);
        mScene.Step(3);
        Assert.True(ball.angularVelocity.Length() <= 3.0001f);
        // The lower bound shows that the cap trims the spin and does not stop it.
        Assert.True(ball.angularVelocity.Length() > 2.5f);
    }

    [Fact]
    public void KinematicBodyKeepsItsMassAndSwitchesBackFromTheCurrentPoseAtRest()
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 5f, 0f), mass: 3f);
        mScene.Step(10);
        ball.isKinematic = true;
        Assert.Equal(3f, ball.mass);
        // Placed through the transform while kinematic: the following steps must neither pull it
        // down nor return it to where it was falling.
        ball.transform.position = new Vector3(4f, 6f, 0f);
        mScene.Step(10);
        Assert.Equal(new Vector3(4f, 6f, 0f), ball.transform.position);

        ball.isKinematic = false;
        Assert.Equal(Vector3.Zero, ball.velocity);
        mScene.Step();
        Assert.Equal(4f, ball.transform.position.X, 3);
        // One step of gravity from rest drops the ball about 0.004 m. Had the roughly 2 m/s from
        // its earlier fall survived the switch, it would have dropped 0.04 m and left this range.
        Assert.InRange(ball.transform.position.Y, 5.99f, 6f);
        ball.AddForce(Vector3.UnitX * 3f, ForceMode.Impulse);
        mScene.Step();
        Assert.Equal(1f, ball.velocity.X, 2); // 3 N s on 3 kg
    }

    [Fact]
    public void NestedDynamicBodiesWriteTheirWorldPoseParentFirst()
    {
        var parent = PhysicsScene.Ball("Parent", new Vector3(0f, 10f, 0f));
        var child = PhysicsScene.Ball("Child", new Vector3(3f, 10f, 0f));
        // Keeps the child's world position, so it still starts at x = 3. From here on, moving the
        // parent's transform also moves the child's, which is why the child's world pose has to be
        // written after the parent's.
        child.transform.SetParent(parent.transform);
        child.useGravity = false;
        mScene.Step(10);
        // the parent fell; the child floats where its own body is, not dragged down with the parent
        Assert.True(parent.transform.position.Y < 9.9f);
        Assert.Equal(10f, child.transform.position.Y, 3);
        Assert.Equal(3f, child.transform.position.X, 3);
    }

    [Fact]
    public void KinematicChildFollowsAMovingParent()
    {
        var root = new GameObject("Root");
        var ball = PhysicsScene.Ball("Kinematic", Vector3.Zero);
        ball.isKinematic = true;
        ball.transform.SetParent(root.transform);
        ball.transform.localPosition = new Vector3(0f, 0f, 1f);
        root.transform.position = new Vector3(5f, 0f, 0f);
        mScene.Step();
        // Reads the body's own position, not the transform: the parent's move to x = 5 plus the
        // local offset of 1 along z must have reached the physics side.
        Assert.Equal(new Vector3(5f, 0f, 1f), ball.position);
    }

    [Fact]
    public void KinematicMovePositionPushesADynamicBody()
    {
        var pusher = PhysicsScene.Ball("Pusher", new Vector3(-2f, 0f, 0f));
        pusher.isKinematic = true;
        var target = PhysicsScene.Ball("Target", new Vector3(0f, 0f, 0f));
        target.useGravity = false;
        for (int i = 0; i < 40; i++)
        {
            // 40 moves of 0.05 m take the pusher from -2 to 0. With two radii of 0.5 it meets the
            // target near x = -1, about halfway, and shoves it along for the rest.
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0f, 0f));
            mScene.Step();
        }
        Assert.Equal(0f, pusher.transform.position.X, 2);
        Assert.True(target.transform.position.X > 0.5f, $"target at {target.transform.position}");
    }

    [Fact]
    public void KinematicMoveRotationTurnsTheBodyWithinTheStep()
    {
        var door = PhysicsScene.Ball("Door", Vector3.Zero);
        door.isKinematic = true;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        door.MoveRotation(target);
        Assert.Equal(Quaternion.Identity, door.transform.rotation); // nothing before the step
        mScene.Step();
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(target, door.transform.rotation)) > 0.99999f);
        // The turn must not leave a spin behind once the target is reached.
        Assert.Equal(Vector3.Zero, door.angularVelocity);
    }

    [Fact]
    public void NoFixedStepAtTimeScaleZeroAndFewerInSlowMotion()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        mScene.Step();
        long steps = mScene.World.StepCount;
        var before = ball.transform.position;

        mScene.Loop.Time.timeScale = 0f;
        mScene.Step(20);
        // With time standing still, 20 frames add no fixed step and the ball hangs in mid-air.
        Assert.Equal(steps, mScene.World.StepCount);
        Assert.Equal(before, ball.transform.position);

        mScene.Loop.Time.timeScale = 0.1f;
        mScene.Step(20);
        // 20 frames at a tenth of the speed pass 20 * 0.02 * 0.1 = 0.04 s of game time, which is
        // two fixed steps.
        Assert.Equal(steps + 2, mScene.World.StepCount);
    }

    [Fact]
    public void SleepingBodiesHangUntilWokenOrPushed()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 5f, 0f));
        mScene.Step();
        ball.Sleep();
        mScene.Step(10);
        Assert.True(ball.IsSleeping());
        // The height is taken while asleep in mid-air; gravity alone must not wake the body, so it
        // has to match exactly ten steps later.
        float y = ball.transform.position.Y;
        mScene.Step(10);
        Assert.Equal(y, ball.transform.position.Y);

        ball.WakeUp();
        mScene.Step(5);
        Assert.False(ball.IsSleeping());
        Assert.True(ball.transform.position.Y < y);

        ball.Sleep();
        mScene.Step(2);
        // No WakeUp this time: the push itself has to wake the body.
        ball.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        mScene.Step(2);
        Assert.False(ball.IsSleeping());
    }

    [Fact]
    public void FrozenAxesStayPut()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 5f, 0f));
        ball.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        ball.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);
        ball.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        mScene.Step(20);
        Assert.Equal(5f, ball.transform.position.Y, 3);
        // The free axis still moves: 2 m/s over 0.4 s is 0.8 m, less whatever drag takes.
        Assert.True(ball.transform.position.X > 0.5f);
        Assert.Equal(Quaternion.Identity, ball.transform.rotation);
    }

    [Fact]
    public void ChildCollidersRideOnTheParentBody()
    {
        PhysicsScene.Ground();
        var root = new GameObject("Cart");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var wheel = PhysicsScene.Box("Wheel", Vector3.Zero, "Unit2");
        // Passing false keeps the local pose instead of the world pose; the next line then sets
        // the offset below the root.
        wheel.transform.SetParent(root.transform, false);
        wheel.transform.localPosition = new Vector3(0f, -1f, 0f);
        wheel.center = new Vector3(0f, -0.25f, 0f);
        // The bottom lies at -1 (child) - 0.25 (centre) - 0.25 (half height) = -1.5 from the root,
        // which gives the rest height checked below.
        wheel.size = new Vector3(1f, 0.5f, 1f);

        // The collider finds the body on its parent straight after the attach, with no step in
        // between.
        Assert.Same(body, wheel.attachedRigidbody);
        mScene.Step(150);
        // the child's box bottom (root - 1.5) rests on the ground
        Assert.Equal(1.5f, root.transform.position.Y, 1);
        Assert.Equal(-1f, wheel.transform.localPosition.Y, 3);
        var hit = FirstHit();
        Assert.Same(wheel, hit.collider);
        Assert.Same(body, hit.rigidbody);

        // The mask limits the ray to the wheel's layer, so the ground cannot be what it hits.
        static RaycastHit FirstHit()
        {
            Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var h, 20f, LayerMask.GetMask("Unit2")));
            return h;
        }
    }

    [Fact]
    public void MultithreadedStepsAreASetting()
    {
        mScene.World.Multithreaded = true;
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 2f, 0f));
        mScene.Step(120);
        // Only the resting height is compared, to one decimal; the test does not ask for the same
        // path as a single-threaded run.
        Assert.Equal(0.5f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void ObjectsOutliveADisposedLoopQuietly()
    {
        var scene = new PhysicsScene();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 2f, 0f));
        scene.Step();
        scene.Dispose();
        // The ball's world is gone by now. Changing its active state and body type must not throw,
        // and the object's own state must still update.
        ball.gameObject.SetActive(false);
        ball.isKinematic = true;
        Assert.False(ball.gameObject.activeSelf);
        // Makes the fixture's own loop current again after the inner scene, before Dispose tears
        // it down.
        mScene.Loop.MakeCurrent();
    }

    [Fact]
    public void RunsRepeatExactly()
    {
        static Vector3 Run()
        {
            using var scene = new PhysicsScene();
            PhysicsScene.Ground();
            var a = PhysicsScene.Ball("A", new Vector3(0f, 2f, 0f));
            // Offset a little so that it comes down on A off centre, which brings ball-to-ball
            // contact into the compared result.
            PhysicsScene.Ball("B", new Vector3(0.3f, 4f, 0.1f));
            scene.Step(120);
            return a.transform.position;
        }
        // Compared without tolerance: a difference in the last bit counts as a failure.
        Assert.Equal(Run(), Run());
    }
}
