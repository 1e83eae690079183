/*
 * Turns a size and the scale passed in into a Jitter box shape, half extents and a closest point,
 * with each size change marking the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quiver.Platform;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, in the object's local space.</summary>
[TemplateComponent]
public sealed class BoxCollider : Collider
{
    private Vector3 mSize = Vector3.One;

    public Vector3 size
    {
        get => mSize;
        set { mSize = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = PhysicsMath.Abs(mSize) * scale;
        return new ColliderBoxShape(this, Positive(s.X, 1e-4f), Positive(s.Y, 1e-4f), Positive(s.Z, 1e-4f));
    }

    /// <summary>
    /// A size of (2, -4, 1) at scale 1 gives (1, 2, 0.5); Abs keeps a negative size from swapping
    /// the clamp bounds.
    /// </summary>
    internal override Vector3 LocalHalfExtents(Vector3 scale) => PhysicsMath.Abs(mSize) * scale * 0.5f;

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        var h = LocalHalfExtents(scale);
        return Vector3.Clamp(local, -h, h);
    }
}
