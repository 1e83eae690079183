using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quiver.Platform;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider's shape rides on the nearest enabled
/// <see cref="Rigidbody"/> up its hierarchy, or on a static body of its own when there is none.
/// Dimensions follow the object's lossy scale; a scale change rebuilds the shape.
/// </summary>
public abstract class Collider : Component
{
    private bool mIsTrigger;
    private PhysicMaterial? mMaterial;
    private Vector3 mCenter;

    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    /// <summary>The body carrying <see cref="Shape"/>: the host rigidbody's or <see cref="OwnBody"/>.</summary>
    internal JBody? HostBody;
    internal Rigidbody? Host;
    /// <summary>A static body of this collider's own, kept while disabled so it can be reused.</summary>
    internal JBody? OwnBody;
    internal int SyncedVersion = -1;
    internal bool ShapeDirty = true;
    internal int WorldIndex = -1;
    /// <summary>Set while the collider's size or position is beyond <see cref="PhysicsLimits"/> (reported once).</summary>
    internal bool Refused;

    // what the current shape was built from
    private Vector3 mBuiltScale;
    private Vector3 mBuiltOffset;
    private Quaternion mBuiltRotation = Quaternion.Identity;

    /// <summary>A trigger reports entries but pushes nothing; it may be switched at run time.</summary>
    public bool isTrigger
    {
        get => mIsTrigger;
        set
        {
            if (mIsTrigger == value) return;
            mIsTrigger = value;
            // contacts already made by the engine must go; the body is re-paired with the new flag
            World?.OnTriggerSwitched(this);
        }
    }

    /// <summary>The object's layer changed (the world re-pairs the collider under the new one).</summary>
    internal void OnLayerChanged() => World?.OnColliderFilterChanged(this);

    /// <summary>The centre of the shape in the object's local space (scaled with it).</summary>
    public Vector3 center
    {
        get => mCenter;
        set { mCenter = value; MarkShapeDirty(); }
    }

    /// <summary>Bounciness and friction; null uses the default material.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => mMaterial;
        set { mMaterial = value; World?.OnMaterialChanged(this); }
    }

    public PhysicMaterial? material
    {
        get => mMaterial;
        set => sharedMaterial = value;
    }

    internal PhysicMaterial EffectiveMaterial => mMaterial ?? PhysicMaterial.Default;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            World?.ResolveTopologyIfDirty();
            return Host;
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; a point inside is returned unchanged.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var scale = PhysicsMath.Abs(t.lossyScale);
        var rot = t.rotation * AxisRotation;
        var c = t.TransformPoint(mCenter);
        var local = Vector3.Transform(position - c, Quaternion.Inverse(rot));
        var closest = ClosestPointLocal(local, scale);
        return c + Vector3.Transform(closest, rot);
    }

    /// <summary>The world-space axis-aligned box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            var (min, max) = WorldBox();
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal (Vector3 min, Vector3 max) WorldBox()
    {
        var t = transform;
        var scale = PhysicsMath.Abs(t.lossyScale);
        var rot = t.rotation * AxisRotation;
        var c = t.TransformPoint(mCenter);
        var half = LocalHalfExtents(scale);
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (c - e, c + e);
    }

    // --- per-shape geometry ------------------------------------------------------------------

    /// <summary>Turns the shape's local frame (capsules point along y) to the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Builds the engine shape at the given absolute lossy scale, centred at its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Closest point in the shape's frame (origin at the centre, axis-rotated), scale applied.</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 local, Vector3 scale);

    internal abstract Vector3 LocalHalfExtents(Vector3 scale);

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        SyncedVersion = -1;
    }

    // --- lifecycle ---------------------------------------------------------------------------

    protected internal override void OnEnable() => PhysicsWorld.Of(Loop)?.AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    protected internal override void OnDestroy() => World?.ForgetCollider(this);

    // --- shape building (called by the world) -------------------------------------------------

    /// <summary>The shape's pose relative to the host body's frame, and the lossy scale to build it at.</summary>
    internal void ComputePlacement(Transform hostFrame, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var t = transform;
        scale = PhysicsMath.Abs(t.lossyScale);
        var worldCenter = t.TransformPoint(mCenter);
        var invHost = Quaternion.Inverse(hostFrame.rotation);
        offset = Vector3.Transform(worldCenter - hostFrame.position, invHost);
        rotation = Quaternion.Normalize(invHost * t.rotation * AxisRotation);
    }

    /// <summary>True when the shape must be rebuilt or moved for the given placement.</summary>
    internal bool PlacementChanged(Vector3 offset, Quaternion rotation, Vector3 scale) =>
        ShapeDirty || Shape is null || !Near(scale, mBuiltScale) || !Near(offset, mBuiltOffset) ||
        MathF.Abs(Quaternion.Dot(rotation, mBuiltRotation)) < 0.999999f;

    /// <summary>Makes a new engine shape for the placement (wrapped when it sits off the body's origin).</summary>
    internal RigidBodyShape BuildShape(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        mBuiltScale = scale;
        mBuiltOffset = offset;
        mBuiltRotation = rotation;
        ShapeDirty = false;
        var core = CreateShape(SafeScale(scale));
        bool identityRotation = MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)) > 0.999999f;
        if (offset.LengthSquared() < 1e-12f && identityRotation) return core;
        return new ColliderOffsetShape(this, core, PhysicsMath.ToJ(offset), PhysicsMath.RotationScale(rotation, Vector3.One));
    }

    /// <summary>
    /// Moves an offset shape to a new placement in place when only its offset changed (a child collider
    /// animated under its body), so no new shape is made; false when it must be rebuilt.
    /// </summary>
    internal bool TryMoveShape(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (ShapeDirty || Shape is not ColliderOffsetShape shape || !Near(scale, mBuiltScale)) return false;
        shape.Translation = PhysicsMath.ToJ(offset);
        shape.Transformation = PhysicsMath.RotationScale(rotation, Vector3.One);
        mBuiltOffset = offset;
        mBuiltRotation = rotation;
        return true;
    }

    private static Vector3 SafeScale(Vector3 s) => Vector3.Max(s, new Vector3(1e-4f));

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    internal static float Positive(float v, float fallback) => float.IsFinite(v) && v > 1e-4f ? v : fallback;
}
