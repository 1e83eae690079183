/*
 * Checks which collision and trigger entries the physics layer reports, when it delivers them and
 * what they carry, together with layers, joints, bounce and friction. Tests build bodies through
 * PhysicsScene, attach a Recorder to those they watch, and advance with Step or StepUntil.
 * Recorder logs fixed steps and entries in one list, so their order can be checked, and keeps the
 * contact data apart. Spoiler removes a receiver between the detection of an entry and its
 * delivery. The distances and step counts fit a fixed step of 0.02 s, so 50 steps are one second.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class ContactTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    public void Dispose() => mScene.Dispose();

    /// <summary>Records fixed steps, contact and trigger entries in order.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// The values are taken out of the Collision while the callback runs, so the tests can
        /// compare them many steps later without holding on to the Collision itself.
        /// </summary>
        public readonly List<(Vector3 point, Vector3 normal, Vector3 relative, Collider other, int layer, string tag)> Contacts = new();
        public readonly List<Collider> Triggers = new();

        protected internal override void FixedUpdate() => Log.Add("fixed");

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Log.Add("contact " + collision.gameObject.name);
            var c = collision.GetContact(0);
            Contacts.Add((c.point, c.normal, collision.relativeVelocity, collision.collider, collision.gameObject.layer, collision.gameObject.tag));
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Log.Add("trigger " + other.name);
            Triggers.Add(other);
        }
    }

    /// <summary>Deactivates or destroys its target in the fixed step that has entries waiting.</summary>
    private sealed class Spoiler : Component
    {
        public GameObject? Target;
        public bool Kill;
        protected internal override void FixedUpdate()
        {
            // The fixed-step call comes before delivery, so a nonzero count here means an entry
            // has been found but its receiver has not been told yet. Acting any earlier would stop
            // the contact from happening at all.
            if (Target is null || PhysicsWorld.Of(EngineLoop.Current)!.PendingEventCount == 0) return;
            if (Kill) EngineObject.Destroy(Target);
            else Target.SetActive(false);
            // Clearing the target makes this act once, and gives the test proof that it acted.
            Target = null;
        }
    }

    [Fact]
    public void ContactEntryIsDeliveredAfterTheStepOncePerPair()
    {
        var ground = PhysicsScene.Ground();
        ground.tag = "Floor";
        var groundLog = ground.AddComponent<Recorder>();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        var ballLog = ball.gameObject.AddComponent<Recorder>();

        mScene.StepUntil(() => ballLog.Contacts.Count > 0, 100, "ball lands");
        mScene.Step(60); // resting on the ground: no further entries

        Assert.Single(ballLog.Contacts);
        Assert.Single(groundLog.Contacts);
        int at = ballLog.Log.IndexOf("contact Ground");
        // The log line just before the contact must be the ball's own fixed-step call. A contact
        // reported ahead of that call would have something else, or nothing, in front of it.
        Assert.Equal("fixed", ballLog.Log[at - 1]); // delivered after the step's fixed-step calls

        var hit = ballLog.Contacts[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.other);
        Assert.Equal(LayerMask.NameToLayer("Ground"), hit.layer);
        Assert.Equal("Floor", hit.tag);
        // The normal points from the other collider to the receiver, so the ball gets an upward
        // one and the ground, further down, the same direction reversed.
        Assert.True(hit.normal.Y > 0.9f, $"normal {hit.normal} points from the ground to the ball");
        Assert.InRange(hit.point.Y, -0.1f, 0.1f);
        // The ball's centre falls from 1.5 to 0.5, and one metre of free fall gives about 4.4 m/s.
        // The speed must be the one before the solver stopped the ball, or it would be close to
        // zero here.
        Assert.True(hit.relative.Y < -2f, $"ball was falling at {hit.relative}");
        Assert.True(groundLog.Contacts[0].normal.Y < -0.9f);
        Assert.Same(ball.GetComponent<SphereCollider>(), groundLog.Contacts[0].other);

        // lifted off and dropped again: a new entry
        ball.transform.position = new Vector3(0f, 2f, 0f);
        // These steps run with the ball well clear of the ground, so the pair is seen as parted.
        // If it still counted as touching, the second landing would bring no entry.
        mScene.Step(2);
        mScene.StepUntil(() => ballLog.Contacts.Count == 2, 100, "ball lands again");
    }

    [Fact]
    public void KinematicBodiesKeepTheirContactsWhenMovedByTransformOrMovePosition()
    {
        // The top of the platform is at 0.25, so the ball, with a radius of 0.5, comes to rest at
        // 0.75 after a drop of 0.05.
        var platform = PhysicsScene.Box("Platform", Vector3.Zero, size: new Vector3(4f, 0.5f, 4f));
        platform.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 0.8f, 0f));
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        mScene.Step(50);
        // The platform travels 50 × 0.01 = 0.5 m in all and reaches 2 m to each side, so the ball
        // stays above it even if it is not carried along. A second entry could then only come from
        // the move having broken the contact.
        for (int i = 0; i < 50; i++)
        {
            platform.transform.position += new Vector3(0.01f, 0f, 0f);
            mScene.Step();
        }
        Assert.Single(ballLog.Contacts);

        var pusher = PhysicsScene.Ball("Pusher", new Vector3(-2f, 5f, 0f));
        pusher.isKinematic = true;
        var target = PhysicsScene.Ball("Target", new Vector3(0f, 5f, 0f));
        target.useGravity = false;
        var targetLog = target.gameObject.AddComponent<Recorder>();
        // The surfaces start 1 m apart and meet after about 20 of these moves; the other 20 keep
        // pushing and must not add an entry.
        for (int i = 0; i < 40; i++)
        {
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0f, 0f));
            mScene.Step();
        }
        Assert.Single(targetLog.Contacts);
        // Relative velocity is the receiver's own less the other's. Moving 0.05 m in 0.02 s makes
        // the pusher 2.5 m/s fast and the target starts at rest, so the target sees about -2.5. A
        // kinematic body moved by position must therefore still report a speed.
        Assert.True(targetLog.Contacts[0].relative.X < -2f, $"pushed at {targetLog.Contacts[0].relative}");
    }

    public enum Approach { SlidesOntoGround, BouncesOffStaticWall, BouncesOffStandingKinematicBox }

    /// <summary>
    /// Contacts the solver resolves and breaks within one step (a body pushed back out of a fresh
    /// contact, a bounce) report in that step, once.
    /// </summary>
    [Theory]
    [InlineData(Approach.SlidesOntoGround)]
    [InlineData(Approach.BouncesOffStaticWall)]
    [InlineData(Approach.BouncesOffStandingKinematicBox)]
    public void AContactResolvedWithinOneStepIsReportedInThatStep(Approach approach)
    {
        var bouncy = new PhysicMaterial { bounciness = 1f };
        BoxCollider other;
        Rigidbody ball;
        Vector3 toward; // the ball's direction of approach
        if (approach == Approach.SlidesOntoGround)
        {
            other = PhysicsScene.Ground().GetComponent<BoxCollider>()!;
            // With a radius of 0.5 the ball starts 0.02 above the ground, and at 0.5 m/s it comes
            // down 0.01 a step before gravity adds to that, so it touches within the first few
            // steps.
            ball = PhysicsScene.Ball("Ball", new Vector3(0f, 0.52f, 0f));
            ball.velocity = new Vector3(3f, -0.5f, 0f);
            toward = -Vector3.UnitY;
        }
        else
        {
            ball = PhysicsScene.Ball("Ball", new Vector3(0.5f, 5f, 0f), 0.3f); // made first: the engine's first body of the pair
            // The near face is at x = 2 - 0.5 = 1.5 and the ball's surface starts at 0.8. At 30
            // m/s it covers 0.6 m a step, so it arrives and is thrown back within one step.
            other = PhysicsScene.Box("Wall", new Vector3(2f, 5f, 0f), size: new Vector3(1f, 4f, 4f));
            if (approach == Approach.BouncesOffStandingKinematicBox) other.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            ball.useGravity = false;
            ball.velocity = new Vector3(30f, 0f, 0f);
            toward = Vector3.UnitX;
        }
        // The sliding case keeps the default material: it only has to lose its downward speed, not
        // fly back. In the others both sides are fully bouncy, so the result does not hang on how
        // two materials are combined.
        if (approach != Approach.SlidesOntoGround)
        {
            ball.GetComponent<SphereCollider>()!.sharedMaterial = bouncy;
            other.sharedMaterial = bouncy;
        }
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        var otherLog = other.gameObject.AddComponent<Recorder>();

        // The wait ends in the first step that has taken away the speed of approach. The entry
        // must be there already, so nothing may be stepped between this and the next check.
        mScene.StepUntil(() => Vector3.Dot(ball.velocity, toward) <= 0.01f, 20, "the ball is pushed back");
        Assert.Single(ballLog.Contacts); // in the step that pushed it back
        if (approach != Approach.SlidesOntoGround)
            Assert.True(Vector3.Dot(ball.velocity, toward) < -0.3f, $"bounced off at {ball.velocity}");
        // Further steps give a late or doubled entry time to turn up on either side.
        mScene.Step(30);
        Assert.Single(ballLog.Contacts);
        Assert.Single(otherLog.Contacts);
        var hit = ballLog.Contacts[0];
        Assert.Same(other, hit.other);
        Assert.True(Vector3.Dot(hit.normal, -toward) > 0.9f, $"normal {hit.normal} points from the {other.name} to the ball");
        // The reported speed is still the one of approach although the body has already been
        // turned round by the time of delivery.
        Assert.True(Vector3.Dot(hit.relative, toward) > 0.4f, $"approaching at {hit.relative}");
        Assert.True(Vector3.Dot(otherLog.Contacts[0].normal, toward) > 0.9f);
        if (approach != Approach.SlidesOntoGround)
            Assert.Equal(1.5f, hit.point.X, 0.05f); // on the wall's face, not where the ball flew back to
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReceiversDeactivatedOrDestroyedBeforeDeliveryGetNothing(bool destroy)
    {
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        var spoiler = new GameObject("Spoiler").AddComponent<Spoiler>();
        spoiler.Target = ball.gameObject;
        spoiler.Kill = destroy;

        // The ground's half of the pair must still arrive when the ball is gone. It also marks the
        // moment at which the ball's half would have been delivered.
        mScene.StepUntil(() => groundLog.Contacts.Count > 0, 100, "ground reports the ball");
        Assert.Empty(ballLog.Contacts);
        // Shows that the spoiler did act; without this an empty log could just mean that nothing
        // was ever waiting.
        Assert.Null(spoiler.Target);
    }

    [Fact]
    public void TriggerEntryFiresOncePerPairForKinematicBodiesUntilTheySeparate()
    {
        var zombie = PhysicsScene.Box("Zombie", new Vector3(0f, 1f, 5f), "Unit1");
        zombie.gameObject.tag = "Enemy";
        zombie.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        var zombieLog = zombie.gameObject.AddComponent<Recorder>();
        var arrow = PhysicsScene.Ball("Arrow", new Vector3(0f, 1f, 0f), 0.1f);
        arrow.isKinematic = true;
        arrow.GetComponent<SphereCollider>()!.isTrigger = true;
        var arrowLog = arrow.gameObject.AddComponent<Recorder>();

        for (int i = 0; i < 40; i++)
        {
            arrow.transform.position += new Vector3(0f, 0f, 0.25f); // through the zombie and beyond
            mScene.Step();
            // After 21 moves the arrow is at z = 5.25, inside the zombie at z = 5, and has
            // overlapped it for several steps, yet only one entry may exist.
            if (i == 20) Assert.Single(arrowLog.Triggers);
        }
        Assert.Single(arrowLog.Triggers);
        Assert.Same(zombie, arrowLog.Triggers[0]);
        Assert.Equal("Enemy", arrowLog.Triggers[0].tag);
        Assert.Single(zombieLog.Triggers);
        // A pair with a trigger in it reports as a trigger to both sides and never as a contact to
        // the solid one.
        Assert.Empty(zombieLog.Contacts);

        arrow.transform.position = zombie.transform.position; // back inside after separating
        // The arrow had gone on to z = 10, so the pair was parted; a single step back inside is
        // enough for a new entry.
        mScene.Step();
        Assert.Equal(2, arrowLog.Triggers.Count);
    }

    [Fact]
    public void StaticCollidersAndIgnoredLayersMakeNoTriggerEntries()
    {
        var wall = PhysicsScene.Box("Wall", Vector3.Zero);
        var wallLog = wall.gameObject.AddComponent<Recorder>();
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, "Unit2");
        zone.isTrigger = true;
        mScene.Step(3);
        Assert.Empty(wallLog.Triggers); // neither has a rigidbody

        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Unit2"), 0);
        // With a rigidbody on one side the pair could now report, so from here only the ignored
        // layers keep it silent. Both changes come before the next step, or the overlap would be
        // reported at once.
        zone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        mScene.Step(3);
        Assert.Empty(wallLog.Triggers);

        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Unit2"), 0, false);
        // Neither body has moved: lifting the rule alone must bring the existing overlap to light.
        mScene.Step();
        Assert.Single(wallLog.Triggers);
    }

    [Fact]
    public void IgnoredLayersFallThroughAndARunTimeTriggerLetsBodiesPass()
    {
        PhysicsScene.Ground();
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Unit1"), LayerMask.NameToLayer("Ground"));
        // The layers are asked for in the opposite order to show that the rule holds both ways.
        Assert.True(Physics.GetIgnoreLayerCollision(LayerMask.NameToLayer("Ground"), LayerMask.NameToLayer("Unit1")));
        var ghost = PhysicsScene.Ball("Ghost", new Vector3(0f, 1f, 0f), layer: "Unit1");
        var solid = PhysicsScene.Ball("Solid", new Vector3(3f, 1f, 0f), layer: "Unit2");
        mScene.Step(80);
        Assert.True(ghost.transform.position.Y < -2f);
        Assert.Equal(0.5f, solid.transform.position.Y, 1);

        var plate = PhysicsScene.Box("Plate", new Vector3(3f, 2f, 0f), size: new Vector3(2f, 0.2f, 2f));
        var ball = PhysicsScene.Ball("Ball", new Vector3(3f, 3f, 0f), 0.3f);
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        mScene.Step(60);
        // The plate's top is at 2.1 and the ball's radius is 0.3, which makes 2.4.
        Assert.Equal(2.4f, ball.transform.position.Y, 1); // resting on the plate
        // The ball is resting here, so the change has to drop a live contact and report the same
        // pair as a trigger entry.
        plate.isTrigger = true;
        mScene.Step(40);
        // Solid lies right below with its top at 1.0, so the ball is caught at about 1.3 and does
        // not reach the ground. The limit only has to be under the plate.
        Assert.True(ball.transform.position.Y < 2f, "falls through the plate once it is a trigger");
        Assert.Contains("trigger Plate", ballLog.Log);
    }

    [Fact]
    public void ALayerChangedAtRunTimeRepairsTheCollider()
    {
        PhysicsScene.Ground();
        Physics.IgnoreLayerCollision(LayerMask.NameToLayer("Unit1"), LayerMask.NameToLayer("Ground"));
        var resting = PhysicsScene.Ball("Resting", new Vector3(0f, 0.5f, 0f));
        var falling = PhysicsScene.Ball("Falling", new Vector3(3f, 6f, 0f), layer: "Unit1");
        mScene.Step(20);
        Assert.Equal(0.5f, resting.transform.position.Y, 1);
        // In 0.4 s the ball drops less than a metre from 6, so it has not met the ground when its
        // layer changes. The two balls then test opposite cases: a pair that must go and a pair
        // that must come to exist.
        Assert.True(falling.transform.position.Y > 0.6f, "still above the ground");

        resting.gameObject.layer = LayerMask.NameToLayer("Unit1"); // its contact with the ground must go
        falling.gameObject.layer = 0;
        mScene.Step(60);
        Assert.True(resting.transform.position.Y < -2f, $"falls through the ground, at {resting.transform.position.Y}");
        Assert.Equal(0.5f, falling.transform.position.Y, 1);
    }

    [Fact]
    public void JointedBodiesNeverCollideUntilTheJointGoes()
    {
        // two overlapping hubs, jointed to each other and to four overlapping spokes each: five partners a hub
        static Rigidbody Body(string name, Vector3 at)
        {
            // The radii add up to 0.8 while jointed centres are 0.5 apart, so every jointed pair
            // overlaps and would report at once if the joint did not keep it from colliding.
            var rb = PhysicsScene.Ball(name, at, 0.4f);
            rb.useGravity = false;
            return rb;
        }
        static CharacterJoint Join(Rigidbody child, Rigidbody parent)
        {
            var j = child.gameObject.AddComponent<CharacterJoint>();
            j.connectedBody = parent;
            return j;
        }
        var a = Body("A", Vector3.Zero);
        var b = Body("B", new Vector3(0.5f, 0f, 0f));
        var hubJoint = Join(b, a);
        var dirs = new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        for (int i = 0; i < dirs.Length; i++)
        {
            Join(Body("a" + i, a.transform.position + dirs[i] * 0.5f), a);
            Join(Body("b" + i, b.transform.position + dirs[i] * 0.5f), b);
        }
        var aLog = a.gameObject.AddComponent<Recorder>();
        var bLog = b.gameObject.AddComponent<Recorder>();
        mScene.Step(10);
        // Only jointed partners are ruled out. A hub also overlaps spokes of the other hub, about
        // 0.71 away, and may touch those. The case of the letter matters: "A" is a hub, "a0" its
        // spoke.
        Assert.DoesNotContain(aLog.Log, e => e == "contact B" || e.StartsWith("contact a", StringComparison.Ordinal));
        Assert.DoesNotContain(bLog.Log, e => e == "contact A" || e.StartsWith("contact b", StringComparison.Ordinal));

        EngineObject.Destroy(hubJoint);
        // The hubs still overlap, held by nothing but their spokes, so the pair has to be picked
        // up again without either body being moved by the test.
        mScene.Step(3);
        Assert.Contains("contact B", aLog.Log);
    }

    [Theory]
    [InlineData(0f, 0.7f)]
    [InlineData(1f, 2.5f)]
    public void BouncinessSetsTheRebound(float bounciness, float minPeak)
    {
        var ground = PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 4f, 0f));
        var mat = new PhysicMaterial { bounciness = bounciness };
        ball.GetComponent<SphereCollider>()!.sharedMaterial = mat;
        ground.GetComponent<BoxCollider>()!.sharedMaterial = mat;
        // Two ways to have landed: moving upward after a bounce, or lying near the ground with
        // hardly any downward speed left, which is how a ball without bounce ends up.
        mScene.StepUntil(() => ball.velocity.Y > 0f || ball.transform.position.Y < 0.6f && ball.velocity.Y > -0.01f, 200, "ball hits the ground");
        float peak = 0f;
        // A full rebound from a fall of 3.5 m takes about 0.85 s, or 42 steps, to reach its top,
        // so 60 steps take in the peak.
        for (int i = 0; i < 60; i++)
        {
            mScene.Step();
            peak = MathF.Max(peak, ball.transform.position.Y);
        }
        // The bound changes its meaning with the case: a floor for the bouncy ball, a ceiling for
        // the dead one, which must stay near its resting height of 0.5.
        if (bounciness > 0f) Assert.True(peak > minPeak, $"peak {peak}");
        else Assert.True(peak < minPeak, $"peak {peak}");
    }
    [Theory]
    [InlineData(0f, 4.5f, 6f)]   // slides on at nearly its start speed
    [InlineData(1f, 0.5f, 2f)]   // stops within v² / (2 µ g) = 1.3 m
    public void FrictionSetsHowFarABoxSlides(float friction, float minDistance, float maxDistance)
    {
        var ground = PhysicsScene.Box("Floor", new Vector3(0f, -0.5f, 0f), "Ground", new Vector3(100f, 1f, 100f));
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f));
        var rb = crate.gameObject.AddComponent<Rigidbody>();
        // Without drag only friction can slow the crate, so the distance measures friction alone.
        rb.drag = 0f;
        var mat = new PhysicMaterial { dynamicFriction = friction, staticFriction = friction };
        crate.sharedMaterial = mat;
        ground.sharedMaterial = mat;
        mScene.Step(10); // settle on the floor
        rb.velocity = new Vector3(5f, 0f, 0f);
        // One second at 5 m/s is 5 m without friction. With a friction of 1 the crate stops after
        // about half of that time.
        mScene.Step(50);
        float x = crate.transform.position.X;
        Assert.InRange(x, minDistance, maxDistance);
    }
}
