/*
 * Derives the physics shape, half extents and closest point from one scaled radius, recomputed
 * from the scale passed to each call.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quiver.Platform;

/// <summary>A sphere; its radius grows with the largest axis of the object's lossy scale.</summary>
[TemplateComponent]
public sealed class SphereCollider : Collider
{
    private float mRadius = 0.5f;

    public float radius
    {
        get => mRadius;
        set { mRadius = value; MarkShapeDirty(); }
    }

    private float ScaledRadius(Vector3 scale) => MathF.Abs(mRadius) * PhysicsMath.MaxComponent(scale);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderSphereShape(this, Positive(ScaledRadius(scale), 1e-4f));

    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(ScaledRadius(scale));

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        float d = local.Length();
        // A point inside comes back unchanged, so the centre (d = 0) is not divided by; outside, r
        // = 0.5 and d = 2 scale local by 0.25, onto the surface.
        return d <= r ? local : local * (r / d);
    }
}
