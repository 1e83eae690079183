/*
 * Checks raycasts and collider geometry in a live physics scene, with expected distances worked
 * out from box positions and sizes. xUnit builds a new instance for each test case, so mScene
 * exists before the test body runs and is disposed after it; a collider left over from another
 * case could block a ray and change the result. Tests place objects through static PhysicsScene
 * helpers and query through Physics, while mScene itself is used only to step and dispose. Some
 * queries follow a transform change directly and others follow a Step, so both routes have to give
 * current positions.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Starts at z 0 and runs level at height 1, so the hit distance equals the z of the face it
    /// meets: a unit box centred at z 3 is hit at 2.5.
    /// </summary>
    private static readonly Ray Forward = new(new Vector3(0f, 1f, 0f), Vector3.UnitZ);

    [Fact]
    public void MasksPickTheLayerAndTheNearestHitWins()
    {
        PhysicsScene.Ground();
        var prop = PhysicsScene.Box("Prop", new Vector3(0f, 1f, 3f), "Unit2");
        var zombie = PhysicsScene.Box("Zombie", new Vector3(0f, 1f, 6f), "Unit1");
        var body = zombie.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;

        // The prop stands in front of the zombie but is not in the mask, so the ray must pass
        // through it. The zombie's near face is at 6 - 0.5 = 5.5, and its normal points back at
        // the ray, hence -1 in z.
        Assert.True(Physics.Raycast(Forward, out var hit, 100f, LayerMask.GetMask("Unit1")));
        Assert.Same(zombie, hit.collider);
        Assert.Same(body, hit.rigidbody);
        Assert.Same(zombie.transform, hit.transform);
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 1f, 5.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);

        Assert.True(Physics.Raycast(Forward, out hit, 100f, LayerMask.GetMask("Unit1", "Unit2")));
        Assert.Same(prop, hit.collider);
        Assert.Equal(2.5f, hit.distance, 3);

        Assert.False(Physics.Raycast(Forward, out _, 100f, LayerMask.GetMask("Ground")), "the ground is not on the ray");
        Assert.False(Physics.Raycast(Forward, out _, 5f, LayerMask.GetMask("Unit1")), "the zombie is beyond 5 m");

        // The comparison is ordered, so hits must come back nearest first here. The ground is
        // absent because the ray runs level above it.
        var all = Physics.RaycastAll(Forward, 100f, Physics.AllLayers);
        Assert.Equal(new[] { "Prop", "Zombie" }, all.Select(h => h.collider!.name));
    }

    [Fact]
    public void CameraRayThroughTheScreenCentreHitsTheZombie()
    {
        PhysicsScene.Ground();
        var zombie = PhysicsScene.Box("Zombie", new Vector3(0f, 1f, 6f), "Unit1");
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1f, -4f);
        // The unrotated camera looks along +z, so the centre ray runs level at height 1. From z -4
        // to the near face at 5.5 is 9.5, which holds only if the ray starts at the camera's
        // position and not at its near plane.
        var ray = cam.ScreenPointToRay(new Vector3(cam.pixelWidth * 0.5f, cam.pixelHeight * 0.5f, 0f));
        Assert.True(Physics.Raycast(ray, out var hit, 100f, LayerMask.GetMask("Unit1")));
        Assert.Same(zombie, hit.collider);
        Assert.Equal(9.5f, hit.distance, 2);
    }

    [Theory]
    [InlineData("box", 2f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 3f, 1f)]
    public void BoundsAndClosestPointFollowTheShapeAndScale(string kind, float sx, float sy, float sz)
    {
        var go = new GameObject(kind);
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.localScale = new Vector3(sx, sy, sz);
        Collider c = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        var b = c.bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.center);
        // Expected size is the shape's default size times the scale. The default capsule is 1 wide
        // and 2 high, so a y scale of 3 gives 6.
        var expected = kind switch
        {
            "box" => new Vector3(2f, 1f, 1f),
            "sphere" => new Vector3(1f, 1f, 1f),
            _ => new Vector3(1f, 6f, 1f),
        };
        Assert.True(Vector3.Distance(expected, b.size) < 1e-4f, $"size {b.size}");

        var outside = new Vector3(1f, 2f, 3f) + new Vector3(0f, 0f, -10f);
        // All three cases are 1 deep in z, so a point straight out along -z lands on the surface
        // at 3 - 0.5 = 2.5 whatever the shape.
        Assert.Equal(2.5f, c.ClosestPoint(outside).Z, 3);
        Assert.Equal(new Vector3(1.1f, 2f, 3f), c.ClosestPoint(new Vector3(1.1f, 2f, 3f))); // inside stays put
    }

    [Fact]
    public void DownwardRayFindsTheGroundNormal()
    {
        PhysicsScene.Ground();
        Assert.True(Physics.Raycast(new Vector3(2f, 10f, 3f), Vector3.UnitY * -1f, out var hit, 50f, LayerMask.GetMask("Ground")));
        // A fall from y 10 measuring 10 puts the ground surface at y 0.
        Assert.Equal(10f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
    }

    [Fact]
    public void TriggersAreOptionalAndDisabledCollidersAreSkipped()
    {
        var trigger = PhysicsScene.Box("Zone", new Vector3(0f, 1f, 2f));
        trigger.isTrigger = true;
        var wall = PhysicsScene.Box("Wall", new Vector3(0f, 1f, 4f));

        // Without a trigger argument the query reports the trigger at z 2; with Ignore it goes on
        // to the wall at z 4.
        Assert.True(Physics.Raycast(Forward, out var hit));
        Assert.Same(trigger, hit.collider);
        Assert.True(Physics.Raycast(Forward, out hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hit.collider);

        // Two ways of leaving the queries are covered, a disabled component and an inactive
        // object. No Step runs in between, so both must take effect at once. The trigger stays
        // disabled, which is why the last ray reaches the wall.
        trigger.enabled = false;
        wall.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Forward, out _));
        wall.gameObject.SetActive(true);
        Assert.True(Physics.Raycast(Forward, out hit));
        Assert.Same(wall, hit.collider);
    }

    [Fact]
    public void ShapesFollowTheLossyScaleAndMovingParents()
    {
        var parent = new GameObject("Parent");
        var box = PhysicsScene.Box("Box", Vector3.Zero);
        box.transform.SetParent(parent.transform);
        box.transform.localPosition = new Vector3(0f, 1f, 5f);
        box.gameObject.AddComponent<Rigidbody>().isKinematic = true;

        Assert.True(Physics.Raycast(Forward, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);

        parent.transform.localScale = new Vector3(1f, 1f, 2f); // box now spans z 9..11
        Assert.True(Physics.Raycast(Forward, out hit));
        // The parent's scale stretches the local offset as well as the box: the centre goes from z
        // 5 to 10 and the half depth from 0.5 to 1.
        Assert.Equal(9f, hit.distance, 3);

        parent.transform.position = new Vector3(0f, 0f, -4f); // kinematic body follows the parent
        mScene.Step();
        Assert.True(Physics.Raycast(Forward, out hit));
        // The parent moved 4 back, so the near face goes from 9 to 5.
        Assert.Equal(5f, hit.distance, 3);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransformIsFoundWhereItIsAfterEveryMove()
    {
        PhysicsScene.Ground();
        // The props stand at x -8 to 7 along z 4, clear of the downward rays at z 0. They keep the
        // zombie from being alone in the scene's lookup.
        for (int i = 0; i < 6; i++) PhysicsScene.Box("Prop" + i, new Vector3(i * 3f - 8f, 1f, 4f));
        var zombie = PhysicsScene.Box("Zombie", new Vector3(0f, 1f, 0f), "Unit1");
        zombie.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        mScene.Step();
        int mask = LayerMask.GetMask("Unit1");
        bool HitsDownAt(float x) => Physics.Raycast(new Ray(new Vector3(x, 5f, 0f), -Vector3.UnitY), out var h, 10f, mask) && h.collider == zombie;

        // small steps (a walk, each inside the room left around the last tree entry or past it), then a jump
        float x = 0f;
        for (int i = 0; i < 41; i++)
        {
            float step = i < 40 ? 0.03f : 20f;
            x += step;
            zombie.transform.position = new Vector3(x, 1f, 0f);
            // The edge is at x + 0.5, so this probe is only 0.01 inside it and fails if the
            // collider lags by even one 0.03 step.
            Assert.True(HitsDownAt(x + 0.49f), $"leading edge after move {i} to {x}");
            // On a small step this probe is 0.015 behind the trailing edge, in the strip the box
            // has just left, so a stale position would still be hit.
            Assert.False(HitsDownAt(x - 0.5f - step * 0.5f), $"vacated ground after move {i} to {x}");
            // Stepping on every third move only means the checks above also run after several
            // moves with no step between them.
            if (i % 3 == 0) mScene.Step();
        }
    }

    [Fact]
    public void AnimatedChildColliderMovesWithoutNewShapes()
    {
        var root = new GameObject("Zombie") { layer = LayerMask.NameToLayer("Unit1") };
        root.AddComponent<Rigidbody>().isKinematic = true;
        var head = PhysicsScene.Box("Head", Vector3.Zero, "Unit1", new Vector3(0.4f, 0.4f, 0.4f));
        head.transform.SetParent(root.transform, false);
        var down = new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        var sideways = new Ray(new Vector3(0f, 1.5f, -5f), Vector3.UnitZ);

        head.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        mScene.Step();
        // Taken once the head is in place, then compared by reference after the loop: moving a
        // child under the body must reuse the shape and not rebuild it.
        var shape = head.Shape;
        for (int i = 0; i < 5; i++)
        {
            head.transform.localPosition = new Vector3(0f, 1.5f, 0.5f * i); // swaying forwards
            mScene.Step();
            Assert.True(Physics.Raycast(sideways, out var hit, 20f));
            // The head is 0.4 deep, so its near face starts at z -0.2, which is 4.8 from the ray's
            // start at -5, and recedes 0.5 per pass.
            Assert.Equal(4.8f + 0.5f * i, hit.distance, 3);
        }
        Assert.Same(shape, head.Shape);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 10f, 2f), -Vector3.UnitY), out var top, 20f));
        // The last pass leaves the head at z 2 with its top at 1.5 + 0.2 = 1.7, hence 10 - 1.7 =
        // 8.3. The ray at z 0 must then find nothing.
        Assert.Equal(8.3f, top.distance, 3);
        Assert.False(Physics.Raycast(down, 20f));
    }

    [Fact]
    public void RayStartingInsideAColliderSkipsIt()
    {
        // Spans -1 to 1 in z and so encloses the ray's start. Its far wall at z 1 must not be
        // reported either.
        PhysicsScene.Box("Around", new Vector3(0f, 1f, 0f), size: new Vector3(2f, 2f, 2f));
        var far = PhysicsScene.Box("Far", new Vector3(0f, 1f, 8f));
        Assert.True(Physics.Raycast(Forward, out var hit));
        Assert.Same(far, hit.collider);
    }
}
