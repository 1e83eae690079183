using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quiver.Platform;

/// <summary>What the broad-phase filter needs of a collider, kept on its shape so the filter reads no further.</summary>
internal struct ShapeFilter
{
    /// <summary>The collider's layer as a bit.</summary>
    public uint Layer;
    /// <summary>The layers the collider pushes against; none for a trigger.</summary>
    public uint CollidesWith;
    /// <summary>The <see cref="Rigidbody.PairId"/> of the body the shape rides on; 0 for none.</summary>
    public int Host;
    /// <summary>Up to four bodies jointed to the host without collision (0 for none), the rest through <see cref="HostBody"/>.</summary>
    public int Jointed0, Jointed1, Jointed2, Jointed3;
    public bool MoreJointed;
    public Rigidbody? HostBody;

    public readonly bool JointedTo(in ShapeFilter other)
    {
        if (!MoreJointed) return (Jointed0 == other.Host) | (Jointed1 == other.Host) | (Jointed2 == other.Host) | (Jointed3 == other.Host);
        if (!other.MoreJointed) return other.JointedTo(in this);
        return HostBody!.IsJointedTo(other.HostBody!);
    }
}

/// <summary>An engine shape that knows the collider it was made for, so filters find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    ref ShapeFilter Filter { get; }

    /// <summary>Sets the box the broad phase reads, for the physics world's tree insertions.</summary>
    void SetWorldBoundingBox(in JBoundingBox box);
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, float x, float y, float z) : base(x, y, z) => Owner = owner;
    public Collider Owner { get; }
    public ShapeFilter PairFilter;
    ref ShapeFilter IColliderShape.Filter => ref PairFilter;
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
    public ShapeFilter PairFilter;
    ref ShapeFilter IColliderShape.Filter => ref PairFilter;
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
    public ShapeFilter PairFilter;
    ref ShapeFilter IColliderShape.Filter => ref PairFilter;
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}

/// <summary>A collider's shape placed off its body's origin (a centre, a capsule axis, a child object).</summary>
internal sealed class ColliderOffsetShape : TransformedShape, IColliderShape
{
    public ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transformation)
        : base(shape, translation, transformation) => Owner = owner;
    public Collider Owner { get; }
    public ShapeFilter PairFilter;
    ref ShapeFilter IColliderShape.Filter => ref PairFilter;
    public void SetWorldBoundingBox(in JBoundingBox box) => WorldBoundingBox = box;
}
