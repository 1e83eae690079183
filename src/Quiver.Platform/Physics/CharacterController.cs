using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quiver.Platform;

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by <see cref="Move"/> and <see cref="SimpleMove"/>: it slides along what it
/// meets instead of passing through, and stands on ground no steeper than <see cref="slopeLimit"/>.
/// It is not pushed by bodies; others collide with it as with a static capsule.
/// </summary>
[TemplateComponent]
public sealed class CharacterController : Collider
{
    private float mHeight = 2f;
    private float mRadius = 0.5f;
    private float mFallSpeed;

    public float height
    {
        get => mHeight;
        set { mHeight = value; MarkShapeDirty(); }
    }

    public float radius
    {
        get => mRadius;
        set { mRadius = value; MarkShapeDirty(); }
    }

    /// <summary>Steepest ground, in degrees, the controller still stands on.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth { get; set; } = 0.08f;

    public float stepOffset { get; set; } = 0.3f;

    public float minMoveDistance { get; set; } = 0.001f;

    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The speed of the last move.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along obstacles; gravity is the caller's business.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var flags = CollisionFlags.None;
        var world = PhysicsWorld.Of(Loop);
        var t = transform;
        var start = t.position;
        if (!PhysicsMath.IsFinite(motion) || world is null || !isActiveAndEnabled) return flags;
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance && motion.Y >= 0f) return collisionFlags = flags;

        world.SyncTransformsOncePerFrame();
        Dimensions(out float r, out float half);
        var offset = t.TransformVector(center);
        var pos = start;
        var remaining = motion;
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathEx.Deg2Rad);
        for (int i = 0; i < 4; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!world.SweepCapsule(this, r, half, pos + offset, remaining, out float fraction, out var normal))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, fraction * len - skinWidth);
            pos += dir * travel;
            if (normal.Y >= cosSlope) flags |= CollisionFlags.Below;
            else if (normal.Y < -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            var rest = remaining - dir * travel;
            float into = Vector3.Dot(rest, normal);
            if (into < 0f) rest -= normal * into;
            remaining = rest;
        }
        t.position = pos;
        world.SyncColliderNow(this); // later moves this frame see where this one went
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        collisionFlags = flags;
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (its y is ignored) for this frame, with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        if (isGrounded) mFallSpeed = 0f;
        mFallSpeed += Physics.gravity.Y * dt;
        Move(new Vector3(speed.X * dt, mFallSpeed * dt, speed.Z * dt));
        return isGrounded;
    }

    private void Dimensions(out float r, out float halfLength)
    {
        var s = PhysicsMath.Abs(transform.lossyScale);
        r = Positive(MathF.Abs(mRadius) * MathF.Max(s.X, s.Z), 1e-4f);
        halfLength = MathF.Max(0f, MathF.Abs(mHeight) * s.Y * 0.5f - r);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Dimensions(out float r, out float half);
        return new ColliderCapsuleShape(this, r, half * 2f);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        Dimensions(out float r, out float half);
        return new Vector3(r, r + half, r);
    }

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        Dimensions(out float r, out float half);
        var axis = new Vector3(0f, Math.Clamp(local.Y, -half, half), 0f);
        var d = local - axis;
        float len = d.Length();
        return len <= r ? local : axis + d * (r / len);
    }
}
