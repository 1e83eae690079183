using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quiver.Platform;

/// <summary>Bodies and colliders joining and leaving the world, and colliders finding the body they ride on.</summary>
public sealed partial class PhysicsWorld
{
    // --- rigidbodies --------------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (mDisposed) return;
        if (rb.Simulated) return;
        rb.World = this;
        if (rb.Body is null)
        {
            rb.Body = mWorld.CreateRigidBody();
            rb.Body.Tag = rb;
            RefreshMass(rb);
        }
        rb.Simulated = true;
        rb.ApplyBodySettings();
        mBodies.Add(rb);
        mBodyOrderDirty = Joints.Dirty = true;
        PlaceBody(rb);
        mTopologyDirty = true;
    }

    /// <summary>Parks the body: out of the simulation, shapes taken off, kept for reuse.</summary>
    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (mDisposed) return;
        if (!rb.Simulated) return;
        rb.Simulated = false;
        mBodies.Remove(rb);
        mBodyOrderDirty = Joints.Dirty = true;
        for (int i = rb.Colliders.Count - 1; i >= 0; i--) DetachShape(rb.Colliders[i]);
        rb.Colliders.Clear();
        var b = rb.Body!;
        b.MotionType = MotionType.Static;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        mTopologyDirty = true;
        PhysicsJoints.OnBodyParked(rb);
    }

    internal void ForgetRigidbody(Rigidbody rb)
    {
        RemoveRigidbody(rb);
        Joints.Dirty = true;
        Joints.OnBodyForgotten(rb);
        if (rb.Body is not null && !mDisposed) mWorld.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
    }

    /// <summary>Puts a (re)joining body at its transform's pose, at rest, with its current motion type.</summary>
    private void PlaceBody(Rigidbody rb)
    {
        var b = rb.Body!;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        SyncBodyFromTransform(rb);
        b.Velocity = default;
        b.AngularVelocity = default;
        b.SetActivationState(true);
        RefreshMass(rb);
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (mDisposed) return;
        if (!rb.Simulated) return;
        PlaceBody(rb);
    }

    internal void SyncBodyFromTransform(Rigidbody rb)
    {
        if (mDisposed) return;
        if (rb.Body is null || !rb.Simulated) return;
        var t = rb.transform;
        var b = rb.Body;
        rb.SyncedVersion = t.Version;
        var position = t.position;
        var rotation = t.rotation;
        if (PhysicsLimits.CheckPose(position, rotation) is { } why)
        {
            if (!rb.Refused) PhysicsLimits.Report(rb, nameof(Rigidbody), why);
            rb.Refused = true;
            return;
        }
        rb.Refused = false;
        if (b.MotionType == MotionType.Kinematic)
        {
            MoveKinematic(b, PhysicsMath.ToJ(position), PhysicsMath.ToJ(rotation));
            return;
        }
        b.Position = PhysicsMath.ToJ(position);
        b.Orientation = PhysicsMath.ToJ(rotation);
    }

    /// <summary>
    /// Puts a kinematic body at a new pose. The engine's pose setters take each shape out of the broad-phase tree
    /// and put it back with a tight box, twice a move, so a body moved a little every frame (a walking zombie)
    /// paid four tree searches a step. Here a shape's tree entry is made again only when the shape left it, with
    /// room for the next few moves; contacts are dropped and the body woken as the setters do.
    /// </summary>
    private void MoveKinematic(JBody b, JVector position, JQuaternion orientation)
    {
        ref var data = ref b.Data;
        float moved = (position - data.Position).Length();
        data.Position = position;
        data.Orientation = orientation;
        b.ClearContactCache();
        b.SetActivationState(true);
        var tree = mWorld.DynamicTree;
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node < 0) continue;
            var box = shape.WorldBoundingBox;
            if (tree.Nodes[node].ExpandedBox.Contains(box)) continue;
            if (shape is not IColliderShape own)
            {
                tree.Update(shape);
                continue;
            }
            // the tree sizes a new entry by the shape's box: hand it a grown box for the insertion only. A jump
            // (a pooled zombie put at its spawn point) says nothing of the next moves, so it gets the bare margin.
            float room = moved > KinematicJump ? KinematicRoom : KinematicRoom + MathF.Min(KinematicRoomPerMove * moved, KinematicRoomMax);
            own.SetWorldBoundingBox(new JBoundingBox(box.Min - new JVector(room), box.Max + new JVector(room)));
            bool active = tree.IsActive(shape);
            tree.RemoveProxy(shape);
            tree.AddProxy(shape, active);
            own.SetWorldBoundingBox(box);
        }
    }

    // a tree entry's room around a moved kinematic shape: a margin, and a few times the last move
    private const float KinematicRoom = 0.1f, KinematicRoomPerMove = 4f, KinematicRoomMax = 2f;
    // a move longer than this in one step (25 m/s at the 0.02 s step) is a jump, not a walk
    private const float KinematicJump = KinematicRoomMax / KinematicRoomPerMove;

    internal void RefreshMass(Rigidbody rb)
    {
        if (mDisposed) return;
        var b = rb.Body!;
        try { b.SetMassInertia(rb.mass); }
        catch (ArgumentException) { b.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity, rb.mass); }
    }

    // --- colliders ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (mDisposed) return;
        if (c.WorldIndex >= 0) return;
        c.World = this;
        c.WorldIndex = mColliders.Count;
        mColliders.Add(c);
        if (c.isTrigger) mTriggerCount++;
        mTopologyDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (mDisposed) return;
        if (c.WorldIndex < 0) return;
        DetachShape(c);
        int i = c.WorldIndex;
        int last = mColliders.Count - 1;
        mColliders[i] = mColliders[last];
        mColliders[i].WorldIndex = i;
        mColliders.RemoveAt(last);
        c.WorldIndex = -1;
        if (c.isTrigger) mTriggerCount--;
    }

    internal void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        if (c.OwnBody is not null && !mDisposed) mWorld.Remove(c.OwnBody);
        c.OwnBody = null;
        c.Shape = null;
        c.World = null;
    }

    // enabled triggers in the world: with none, the trigger pass has nothing to look at
    private int mTriggerCount;

    internal int TriggerCount => mTriggerCount;

    internal void OnTriggerSwitched(Collider c)
    {
        if (mDisposed) return;
        if (c.WorldIndex >= 0) mTriggerCount += c.isTrigger ? 1 : -1;
        OnColliderFilterChanged(c);
    }

    /// <summary>The collider's layer or trigger flag changed: its pairs are filtered again from the next step.</summary>
    internal void OnColliderFilterChanged(Collider c)
    {
        if (mDisposed) return;
        RefreshFilter(c);
        c.HostBody?.ClearContactCache();
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (mDisposed) return;
        if (c.HostBody is not null) ApplyMaterial(c.HostBody, c.Host, c);
    }

    internal void ResolveTopologyIfDirty()
    {
        if (mTopologyDirty && !mDisposed) ResolveTopology();
    }

    /// <summary>Puts every enabled collider on the body it belongs to now.</summary>
    private void ResolveTopology()
    {
        mTopologyDirty = false;
        foreach (var c in mColliders)
        {
            var host = FindHost(c);
            if (c.Shape is not null && c.HostBody is not null && host == c.Host) continue;
            DetachShape(c);
            AttachShape(c, host);
        }
    }

    private Rigidbody? FindHost(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Simulated && rb.World == this) return rb;
        }
        return null;
    }

    /// <summary>False (reported once) while the collider is beyond what the engine takes.</summary>
    private static bool Admit(Collider c)
    {
        var why = PhysicsLimits.CheckCollider(c);
        if (why is null)
        {
            c.Refused = false;
            return true;
        }
        if (!c.Refused) PhysicsLimits.Report(c, c.GetType().Name, why);
        c.Refused = true;
        c.SyncedVersion = c.transform.Version;
        return false;
    }

    private void AttachShape(Collider c, Rigidbody? host)
    {
        if (!Admit(c)) return;
        JBody body;
        Transform frame;
        if (host is not null)
        {
            body = host.Body!;
            frame = host.transform;
        }
        else
        {
            if (c.OwnBody is null)
            {
                c.OwnBody = mWorld.CreateRigidBody();
                c.OwnBody.MotionType = MotionType.Static;
                c.OwnBody.Tag = c;
            }
            body = c.OwnBody;
            frame = c.transform;
            body.Position = PhysicsMath.ToJ(frame.position);
            body.Orientation = PhysicsMath.ToJ(frame.rotation);
        }
        c.ComputePlacement(frame, out var offset, out var rotation, out var scale);
        if (c.PlacementChanged(offset, rotation, scale)) c.Shape = c.BuildShape(offset, rotation, scale);
        var shape = c.Shape!;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        mByShape[shape.ShapeId] = c;
        c.Host = host;
        c.HostBody = body;
        RefreshFilter(c);
        c.SyncedVersion = c.transform.Version;
        if (host is not null)
        {
            host.Colliders.Add(c);
            RefreshMass(host);
        }
        ApplyMaterial(body, host, c);
    }

    private void DetachShape(Collider c)
    {
        var body = c.HostBody;
        var shape = c.Shape;
        if (body is not null && shape is not null && shape.RigidBody == body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            mByShape.Remove(shape.ShapeId);
        }
        if (c.Host is { } host)
        {
            host.Colliders.Remove(c);
            if (host.Body is not null && host.Simulated) RefreshMass(host);
        }
        c.Host = null;
        c.HostBody = null;
    }

    /// <summary>The engine keeps one surface per body: the first collider's material speaks for it.</summary>
    private static void ApplyMaterial(JBody body, Rigidbody? host, Collider c)
    {
        var source = host is not null && host.Colliders.Count > 0 ? host.Colliders[0] : c;
        var m = source.EffectiveMaterial;
        body.Friction = m.dynamicFriction;
        body.Restitution = m.bounciness;
    }

    private void SyncCollider(Collider c)
    {
        var t = c.transform;
        if (c.HostBody is null)
        {
            // a refused collider that moved or changed size is tried again at the next step
            if (c.Refused && (t.Version != c.SyncedVersion || c.ShapeDirty)) mTopologyDirty = true;
            return;
        }
        if (!c.ShapeDirty)
        {
            if (t.Version == c.SyncedVersion) return;
            if (c.SyncedVersion >= 0 && c.Host is { } rider && t.Version == rider.PoseVersion && rider.transform == t)
            {
                // on its body's own object, left there by the body's last step: the shape moved with the body
                c.SyncedVersion = t.Version;
                return;
            }
        }
        if (!Admit(c))
        {
            DetachShape(c);
            return;
        }
        var frame = c.Host?.transform ?? t;
        if (c.Host is null)
        {
            var b = c.HostBody;
            b.Position = PhysicsMath.ToJ(t.position);
            b.Orientation = PhysicsMath.ToJ(t.rotation);
        }
        c.ComputePlacement(frame, out var offset, out var rotation, out var scale);
        if (c.PlacementChanged(offset, rotation, scale))
        {
            if (c.TryMoveShape(offset, rotation, scale))
            {
                mWorld.DynamicTree.Update(c.Shape!);
                c.SyncedVersion = t.Version;
                return;
            }
            var host = c.Host;
            DetachShape(c);
            c.Shape = c.BuildShape(offset, rotation, scale);
            AttachShape(c, host);
        }
        c.SyncedVersion = t.Version;
    }
}
