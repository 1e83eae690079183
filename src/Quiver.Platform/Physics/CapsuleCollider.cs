/*
 * Computes a capsule standing along Y whatever the direction, with AxisRotation giving the turn
 * onto the chosen axis. Dimensions reduces the fields and the scale to a radius and a half length,
 * which the shape, the extents and the closest point share, so the three agree. The setters mark
 * the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quiver.Platform;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) along <see cref="direction"/>
/// (0 = x, 1 = y, 2 = z); the radius follows the larger of the two other scale axes.
/// </summary>
[TemplateComponent]
public sealed class CapsuleCollider : Collider
{
    private float mRadius = 0.5f;
    private float mHeight = 2f;
    private int mDirection = 1;

    public float radius
    {
        get => mRadius;
        set { mRadius = value; MarkShapeDirty(); }
    }

    public float height
    {
        get => mHeight;
        set { mHeight = value; MarkShapeDirty(); }
    }

    public int direction
    {
        get => mDirection;
        set { mDirection = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    /// <summary>
    /// Turns +Y onto +X for 0 and onto +Z for 2.
    /// </summary>
    internal override Quaternion AxisRotation => mDirection switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Radius and half the straight part, both scaled.</summary>
    internal void Dimensions(Vector3 scale, out float r, out float halfLength)
    {
        float axisScale, sideScale;
        switch (mDirection)
        {
            case 0: axisScale = scale.X; sideScale = MathF.Max(scale.Y, scale.Z); break;
            case 2: axisScale = scale.Z; sideScale = MathF.Max(scale.X, scale.Y); break;
            default: axisScale = scale.Y; sideScale = MathF.Max(scale.X, scale.Z); break;
        }
        r = Positive(MathF.Abs(mRadius) * sideScale, 1e-4f);
        float h = MathF.Abs(mHeight) * axisScale;
        // Height includes both caps: at scale 1, height 2 and radius 0.5 leave 0.5 here, a
        // straight part of 1. A height under the diameter stops at 0, which makes a sphere.
        halfLength = MathF.Max(0f, h * 0.5f - r);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Dimensions(scale, out float r, out float half);
        return new ColliderCapsuleShape(this, r, half * 2f);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        Dimensions(scale, out float r, out float half);
        return new Vector3(r, r + half, r);
    }

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        Dimensions(scale, out float r, out float half);
        // The nearest point on the core segment; an offset longer than r is cut to r, and a
        // shorter one means the point is inside and returned unchanged.
        var axis = new Vector3(0f, Math.Clamp(local.Y, -half, half), 0f);
        var d = local - axis;
        float len = d.Length();
        return len <= r ? local : axis + d * (r / len);
    }
}
