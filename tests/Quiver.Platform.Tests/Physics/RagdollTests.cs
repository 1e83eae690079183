/*
 * Builds a five-body ragdoll as a bone tree and checks that its character joints hold through
 * falls, late joining, pooling and a change of pose, then tests joint limits and projection on
 * single pairs of bodies. Part makes a bone with one collider and a Rigidbody, Joint ties it to
 * its parent, and Ragdoll assembles both. The tests step the scene, wait with StepUntil until
 * AtRest holds, and judge the result with AssertInOnePiece, which measures the gap at each joint
 * with Separation.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class RagdollTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    public void Dispose() => mScene.Dispose();

    /// <summary>Pelvis with chest, head and two legs, nested as a bone tree and held by character joints.</summary>
    private static (GameObject root, Rigidbody[] bodies, CharacterJoint[] joints) Ragdoll(Vector3 at)
    {
        // Parents come before children, as each part is placed in its parent's space. Only the
        // pelvis has no parent, so its position is in world space.
        var pelvis = Part("Pelvis", null, at, box: new Vector3(0.4f, 0.3f, 0.25f));
        var chest = Part("Chest", pelvis, new Vector3(0f, 0.45f, 0f), box: new Vector3(0.45f, 0.5f, 0.25f));
        var head = Part("Head", chest, new Vector3(0f, 0.42f, 0f), radius: 0.15f);
        var legL = Part("LegL", pelvis, new Vector3(-0.12f, -0.58f, 0f), capsule: true);
        var legR = Part("LegR", pelvis, new Vector3(0.12f, -0.58f, 0f), capsule: true);
        // Anchors are in the child's space and have to meet the parent's body: the chest sits 0.45
        // m above the pelvis and its anchor 0.25 m below its own centre, so that socket is 0.2 m
        // above the pelvis centre.
        var joints = new[]
        {
            Joint(chest, pelvis, new Vector3(0f, -0.25f, 0f)),
            Joint(head, chest, new Vector3(0f, -0.17f, 0f)),
            Joint(legL, pelvis, new Vector3(0f, 0.42f, 0f)),
            Joint(legR, pelvis, new Vector3(0f, 0.42f, 0f)),
        };
        // The tests index this array, so the order is fixed: 0 pelvis, 1 chest, 2 head, 3 left
        // leg, 4 right leg.
        var bodies = new[] { pelvis, chest, head, legL, legR }.Select(g => g.GetComponent<Rigidbody>()!).ToArray();
        return (pelvis, bodies, joints);
    }

    /// <summary>
    /// A box size wins over the capsule flag, and the radius is used only when neither is given.
    /// </summary>
    private static GameObject Part(string name, GameObject? parent, Vector3 local, Vector3? box = null, float radius = 0f, bool capsule = false)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Ragdoll") };
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        if (box is { } size) go.AddComponent<BoxCollider>().size = size;
        else if (capsule)
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.08f;
            c.height = 0.8f;
        }
        else go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Rigidbody>().mass = 2f;
        return go;
    }

    private static CharacterJoint Joint(GameObject child, GameObject parent, Vector3 anchor)
    {
        var j = child.AddComponent<CharacterJoint>();
        j.anchor = anchor;
        j.axis = Vector3.UnitY;
        j.swingAxis = Vector3.UnitX;
        j.enableProjection = true; // as the game's ragdolls switch it on
        j.connectedBody = parent.GetComponent<Rigidbody>();
        return j;
    }

    /// <summary>
    /// Gap in metres between the socket as the joint's own body sees it and as the connected body
    /// sees it, both in world space. The joint needs a connected body.
    /// </summary>
    private static float Separation(CharacterJoint j) =>
        Vector3.Distance(j.transform.TransformPoint(j.anchor), j.connectedBody!.transform.TransformPoint(j.connectedAnchor));

    private void AssertInOnePiece(Rigidbody[] bodies, CharacterJoint[] joints)
    {
        foreach (var j in joints) Assert.True(Separation(j) < 0.05f, $"{j.name} is {Separation(j):0.###} m off its socket");
        var pelvis = bodies[0].transform.position;
        foreach (var rb in bodies)
        {
            // Standing straight, the head is furthest from the pelvis at 0.45 + 0.42 = 0.87 m, so
            // 1.2 m leaves room for bending but not for a lost part.
            var p = rb.transform.position;
            Assert.True(p.Y > 0f, $"{rb.name} sank to {p}");
            Assert.True(Vector3.Distance(p, pelvis) < 1.2f, $"{rb.name} wandered to {p}");
        }
    }

    /// <summary>
    /// Looks at linear speed only, so a body turning on the spot counts as resting.
    /// </summary>
    private static bool AtRest(Rigidbody[] bodies) => bodies.All(b => b.velocity.Length() < 0.05f);

    [Fact]
    public void FiveBodyRagdollFallsToTheGroundInOnePiece()
    {
        PhysicsScene.Ground();
        var (_, bodies, joints) = Ragdoll(new Vector3(0f, 2.5f, 0f));
        mScene.Step();
        bodies[0].angularVelocity = new Vector3(2f, 0f, 1f);
        bodies[1].AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);

        mScene.Step(20);
        Assert.True(bodies[0].transform.position.Y < 2.2f, "the ragdoll falls");
        AssertInOnePiece(bodies, joints);
        mScene.StepUntil(() => AtRest(bodies), 400, "ragdoll comes to rest on the ground");
        AssertInOnePiece(bodies, joints);
        Assert.True(bodies[0].transform.position.Y < 0.6f, $"pelvis lies low at {bodies[0].transform.position}");
    }

    [Fact]
    public void JointsWaitingForABodyAreMadeWhenItJoins()
    {
        PhysicsScene.Ground();
        var (_, bodies, joints) = Ragdoll(new Vector3(0f, 2.5f, 0f));
        bodies[1].enabled = false; // the chest: its own joint and the head's wait for it
        mScene.Step(3);
        bodies[1].enabled = true;
        // After three frames without the chest, the parts get 30 frames, or 0.6 s, to be joined
        // before the gaps are measured.
        mScene.Step(30);
        AssertInOnePiece(bodies, joints);
        mScene.StepUntil(() => AtRest(bodies), 400, "the ragdoll comes to rest");
        AssertInOnePiece(bodies, joints);
    }

    [Fact]
    public void PooledRagdollIsReusedWithoutNewBodies()
    {
        PhysicsScene.Ground();
        var (root, bodies, joints) = Ragdoll(new Vector3(0f, 2f, 0f));
        mScene.Step(60);
        // Taken once the ragdoll is in the world, so it counts all five bodies and can be compared
        // after the reuse.
        int engineBodies = mScene.World.Engine.RigidBodies.Count;

        root.SetActive(false);
        mScene.Step(5);
        root.transform.position = new Vector3(5f, 3f, 0f);
        root.transform.rotation = Quaternion.Identity;
        // The fall has bent the bones, and moving the root carries that bend along. The children
        // go back to the offsets given in Ragdoll, which must be kept the same here, or the joints
        // would start out stretched.
        foreach (var rb in bodies.Skip(1)) rb.transform.localRotation = Quaternion.Identity;
        bodies[1].transform.localPosition = new Vector3(0f, 0.45f, 0f);
        bodies[2].transform.localPosition = new Vector3(0f, 0.42f, 0f);
        bodies[3].transform.localPosition = new Vector3(-0.12f, -0.58f, 0f);
        bodies[4].transform.localPosition = new Vector3(0.12f, -0.58f, 0f);
        root.SetActive(true);
        // Speed left from the first fall must not carry over into the reuse.
        Assert.Equal(Vector3.Zero, bodies[0].velocity);

        mScene.Step(10);
        Assert.InRange(bodies[0].transform.position.X, 4.5f, 5.5f);
        mScene.StepUntil(() => AtRest(bodies), 400, "reused ragdoll comes to rest");
        AssertInOnePiece(bodies, joints);
        Assert.Equal(engineBodies, mScene.World.Engine.RigidBodies.Count);
    }

    [Fact]
    public void PoseCopiedWhileKinematicIsWhereTheFallStarts()
    {
        PhysicsScene.Ground();
        var (root, bodies, joints) = Ragdoll(new Vector3(0f, 1.2f, 0f));
        mScene.Step(30);

        // the zombie hand-over: kinematic, copy the pose, dynamic again, all within one frame
        foreach (var rb in bodies) rb.isKinematic = true;
        // No step runs between the switch to kinematic and the switch back, so the pose written to
        // the transforms has to reach the bodies without one.
        root.transform.SetPositionAndRotation(new Vector3(-3f, 2f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        foreach (var rb in bodies.Skip(1)) rb.transform.localRotation = Quaternion.Identity;
        bodies[1].transform.localPosition = new Vector3(0f, 0.45f, 0f);
        bodies[2].transform.localPosition = new Vector3(0f, 0.42f, 0f);
        bodies[3].transform.localPosition = new Vector3(-0.12f, -0.58f, 0f);
        bodies[4].transform.localPosition = new Vector3(0.12f, -0.58f, 0f);
        // Turning the leg by 0.4 rad about its centre shifts its anchor, 0.42 m away, by 2 * 0.42
        // * sin(0.2), about 0.17 m. One step later AssertInOnePiece allows only 0.05 m.
        bodies[3].transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        foreach (var rb in bodies)
        {
            rb.isKinematic = false;
            rb.useGravity = true;
        }
        // The bodies were falling for 30 frames before, and neither that speed nor the jump to the
        // new pose may show up as velocity.
        Assert.All(bodies, rb => Assert.Equal(Vector3.Zero, rb.velocity));

        mScene.Step();
        // Free fall from rest over one 0.02 s step is a few millimetres, so 5 cm is enough to
        // catch a pelvis that went back to its old pose.
        Assert.True(Vector3.Distance(bodies[0].transform.position, new Vector3(-3f, 2f, 1f)) < 0.05f, $"pelvis at {bodies[0].transform.position}");
        AssertInOnePiece(bodies, joints);
        mScene.StepUntil(() => AtRest(bodies), 400, "re-posed ragdoll comes to rest");
        AssertInOnePiece(bodies, joints);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwingAndTwistStayWithinTheirLimits(bool twist)
    {
        var anchor = PhysicsScene.Ball("Anchor", new Vector3(0f, 5f, 0f));
        anchor.isKinematic = true;
        var arm = new GameObject("Arm");
        arm.transform.position = new Vector3(0f, 4f, 0f);
        var capsule = arm.AddComponent<CapsuleCollider>();
        capsule.radius = 0.1f;
        capsule.height = 1f;
        var rb = arm.AddComponent<Rigidbody>();
        // Without gravity and angular drag, only the joint can stop the turn given below.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        var j = arm.AddComponent<CharacterJoint>();
        // The upper end of the 1 m capsule, at y = 4.5 in the world.
        j.anchor = new Vector3(0f, 0.5f, 0f);
        j.axis = Vector3.UnitY;
        j.swingAxis = Vector3.UnitX;
        j.lowTwistLimit = new SoftJointLimit(-20f);
        j.highTwistLimit = new SoftJointLimit(20f);
        j.swing1Limit = new SoftJointLimit(30f);
        j.swing2Limit = new SoftJointLimit(30f);
        j.connectedBody = anchor;
        mScene.Step();

        // spin about the bone, or swing it sideways, far past the limits
        rb.angularVelocity = twist ? new Vector3(0f, 6f, 0f) : new Vector3(0f, 0f, 6f);
        // At 6 rad/s, 60 frames of 0.02 s would turn a free arm by 7.2 rad, more than a full
        // circle, so limits that don't hold show up clearly. The largest angle of all frames is
        // kept, not the last one.
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            mScene.Step();
            var r = arm.transform.rotation;
            // For a turn about y, Y and W are the sine and cosine of half the angle, hence the
            // doubling. The swing is the angle between the arm's up and the world's, clamped
            // because rounding past 1 would make Acos return NaN.
            float angle = twist
                ? MathF.Abs(2f * MathF.Atan2(r.Y, r.W)) * MathEx.Rad2Deg // rotation about y
                : MathF.Acos(Math.Clamp(Vector3.Dot(arm.transform.up, Vector3.UnitY), -1f, 1f)) * MathEx.Rad2Deg;
            // A quaternion and its negative are the same rotation, so a twist of 20 degrees can
            // also read as 340; folding brings it back to 20.
            worst = MathF.Max(worst, angle > 180f ? 360f - angle : angle);
        }
        // The lower bound proves that the arm really turned, and the upper one lets it overshoot
        // the 20 degree twist limit by 6 and the 30 degree swing limit by 7.
        Assert.InRange(worst, twist ? 10f : 15f, twist ? 26f : 37f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionPullsADriftedBodyBackOntoItsSocket(bool switchedOnOnceMade)
    {
        var anchorBody = PhysicsScene.Ball("Anchor", new Vector3(0f, 5f, 0f));
        anchorBody.isKinematic = true;
        var hanging = PhysicsScene.Ball("Hanging", new Vector3(0f, 4f, 0f), 0.2f);
        var j = hanging.gameObject.AddComponent<CharacterJoint>();
        // One metre above the ball at y = 4 is the centre of the anchor body at y = 5, so the
        // joint starts closed.
        j.anchor = new Vector3(0f, 1f, 0f);
        j.connectedBody = anchorBody;
        j.enableProjection = !switchedOnOnceMade;
        mScene.Step();
        if (switchedOnOnceMade)
        {
            // Switched on and off again with no step between, which must leave projection off for
            // the step below.
            j.enableProjection = true;
            j.enableProjection = false;
            hanging.position = new Vector3(3f, 4f, 0f);
            mScene.Step();
            Assert.True(Separation(j) > 1f, "no projection while it is off");
            j.enableProjection = true;
        }

        // Set again in both cases, so projection starts from the same 3 m gap whatever the earlier
        // step did to it.
        hanging.position = new Vector3(3f, 4f, 0f); // torn far away from the socket
        mScene.Step();
        Assert.True(Separation(j) < 0.11f, $"still {Separation(j):0.###} m off");
    }
}
