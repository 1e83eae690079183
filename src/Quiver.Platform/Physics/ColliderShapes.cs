using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quiver.Platform;

/// <summary>An engine shape that knows the collider it was made for, so filters find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>Sets the box the broad phase reads, for the physics world's tree insertions.</summary>
    void SetWorldBoundingBox(in JBoundingBox box);
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, float x, float y, float z) : base(x, y, z) => Owner = owner;
    public Collider Owner { get; }
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}

/// <summary>A collider's shape placed off its body's origin (a centre, a capsule axis, a child object).</summary>
internal sealed class ColliderOffsetShape : TransformedShape, IColliderShape
{
    public ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transformation)
        : base(shape, translation, transformation) => Owner = owner;
    public Collider Owner { get; }
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}
