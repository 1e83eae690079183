/*
 * Joints are only listed and marked when they come and go; Sync does the engine work, testing
 * readiness, dropping stale constraints, admitting the anchor and axes, then making and enabling
 * the three constraints. What was made is recorded on the joint and in the Joints and Jointed
 * collections of its bodies, and DropConstraints undoes that record from either side. Sync does
 * nothing unless Dirty is set, so a change that affects readiness must raise it. ProjectJoints
 * works from the body-local anchors stored when the constraints were made.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quiver.Platform;

/// <summary>
/// The world's character joints: each is made as the engine's ball socket, swing cone and twist limit once both
/// its bodies are in the world, suspended while they are not, and projected back onto its socket after a step.
/// </summary>
internal sealed class PhysicsJoints
{
    private readonly PhysicsWorld mOwner;
    private readonly World mWorld;
    private readonly List<CharacterJoint> mJoints = new();

    public PhysicsJoints(PhysicsWorld owner, World world)
    {
        mOwner = owner;
        mWorld = world;
    }

    /// <summary>Set by whatever can change a joint's readiness: joints and bodies coming and going, rebuilt constraints.</summary>
    public bool Dirty { get; set; } = true;

    private bool Disposed => mOwner.IsDisposed;

    public void AddJoint(CharacterJoint j)
    {
        if (Disposed) return;
        j.World = mOwner;
        Dirty = true;
        // Registered mirrors membership of mJoints, so adding a joint twice lists it once.
        if (!j.Registered)
        {
            j.Registered = true;
            mJoints.Add(j);
        }
    }

    public void SuspendJoint(CharacterJoint j)
    {
        if (Disposed) return;
        Dirty = true;
        // The constraints are disabled here because Sync no longer visits a joint once it leaves
        // the list. They are kept, so adding it again with the same bodies only enables them.
        SetJointEnabled(j, false);
        if (j.Registered)
        {
            j.Registered = false;
            mJoints.Remove(j);
        }
    }

    public void ForgetJoint(CharacterJoint j)
    {
        // After disposal SuspendJoint returns at once, but DropConstraints still clears the
        // references between joint and bodies.
        SuspendJoint(j);
        DropConstraints(j);
    }

    /// <summary>The bodies changed: the joint is made again at the next step.</summary>
    public void RebuildJoint(CharacterJoint j) => DropConstraints(j);

    /// <summary>
    /// Makes joints whose bodies are both in the world and suspends the others; again only after something that
    /// can change that happened, or while some joint is still waiting for its bodies or refused.
    /// </summary>
    public void Sync()
    {
        if (!Dirty) return;
        // Lowered before the loop so that a waiting or refused joint can raise it again.
        // DropConstraints raises it too, so a pass that makes a joint is followed by one more that
        // finds it in place.
        Dirty = false;
        for (int i = 0; i < mJoints.Count; i++)
        {
            var j = mJoints[i];
            var rb = j.Body is { } cached && EngineObject.Exists(cached) ? cached : j.Body = j.GetComponent<Rigidbody>();
            var other = j.connectedBody;
            // A null connected body is ready by itself, since the joint then hangs from the world.
            // A body connected to itself never counts as ready.
            bool ready = rb is { Simulated: true } && rb.World == mOwner && rb.Body is not null &&
                         (other is null || (other.Simulated && other.World == mOwner && other.Body is not null && other != rb));
            if (!ready)
            {
                SetJointEnabled(j, false);
                Dirty = true;
                continue;
            }
            // The socket stands for all three constraints, which are made and dropped together. A
            // changed rigidbody or connectedBody also forces a rebuild.
            if (j.Socket is not { IsValid: true } || j.MadeFor != rb || j.MadeWith != other)
            {
                DropConstraints(j);
                if (!AdmitJoint(j, rb!, other))
                {
                    SetJointEnabled(j, false);
                    Dirty = true;
                    continue;
                }
                MakeConstraints(j, rb!, other);
            }
            SetJointEnabled(j, true);
        }
    }

    /// <summary>False (reported once) while the joint's anchor or axes are beyond what the engine takes.</summary>
    private static bool AdmitJoint(CharacterJoint j, Rigidbody rb, Rigidbody? other)
    {
        var t = rb.transform;
        // Picks the same anchor as MakeConstraints, so the point checked is the point used.
        var anchorWorld = !j.autoConfigureConnectedAnchor && other is not null
            ? other.transform.TransformPoint(j.connectedAnchor)
            : t.TransformPoint(j.anchor);
        string? why = PhysicsLimits.CheckPose(anchorWorld, Quaternion.Identity)?.Replace("its position", "its anchor");
        if (why is null && (!IsDirection(t.TransformDirection(j.axis)) || !IsDirection(t.TransformDirection(j.swingAxis))))
            why = "its axis or swing axis is not a finite direction";
        if (why is null)
        {
            j.Refused = false;
            return true;
        }
        // Refused silences repeats while Sync retries; a successful admission resets it, so a
        // later failure is reported again.
        if (!j.Refused) PhysicsLimits.Report(j, nameof(CharacterJoint), why);
        j.Refused = true;
        return false;
    }

    private void MakeConstraints(CharacterJoint j, Rigidbody rb, Rigidbody? other)
    {
        var t = rb.transform;
        JBody child = rb.Body!;
        JBody parent = other?.Body ?? mWorld.NullBody;

        var anchorWorld = t.TransformPoint(j.anchor);
        // With a connected body and automatic configuration off, connectedAnchor alone places the
        // socket. Otherwise it is overwritten from the joint's own anchor, as a world point when
        // there is no connected body.
        if (!j.autoConfigureConnectedAnchor && other is not null) anchorWorld = other.transform.TransformPoint(j.connectedAnchor);
        else j.connectedAnchor = other is null ? anchorWorld : other.transform.InverseTransformPoint(anchorWorld);

        var twist = SafeDirection(t.TransformDirection(j.axis), Vector3.UnitX);
        var swing = SafeDirection(t.TransformDirection(j.swingAxis), Vector3.UnitY);
        // The cone needs a reference at right angles to the twist axis. Twist (1,0,0) and swing
        // (0,1,0) give (0,0,-1); parallel axes give a zero cross product, so another perpendicular
        // replaces the swing axis.
        var reference = Vector3.Cross(swing, twist);
        if (reference.LengthSquared() < 1e-8f) reference = Vector3.Cross(Perpendicular(twist), twist);
        reference = Vector3.Normalize(reference);

        var socket = mWorld.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(PhysicsMath.ToJ(anchorWorld));
        var cone = mWorld.CreateConstraint<EllipticalConeLimit>(parent, child);
        cone.Initialize(PhysicsMath.ToJ(twist), PhysicsMath.ToJ(reference), Cone(j.swing1Limit.limit), Cone(j.swing2Limit.limit));
        var twistLimit = mWorld.CreateConstraint<TwistAngle>(parent, child);
        // Limits given in the wrong order are sorted: low 30 and high -20 become -20 to 30.
        float low = Math.Clamp(MathF.Min(j.lowTwistLimit.limit, j.highTwistLimit.limit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(j.lowTwistLimit.limit, j.highTwistLimit.limit), -179f, 179f);
        twistLimit.Initialize(PhysicsMath.ToJ(twist), PhysicsMath.ToJ(twist), AngularLimit.FromDegree(low, high));

        j.Socket = socket;
        j.Swing = cone;
        j.Twist = twistLimit;
        j.MadeFor = rb;
        j.MadeWith = other;
        j.WorldAnchor = anchorWorld;
        j.LocalAnchorOnBody = BodyLocal(child, anchorWorld);
        j.LocalAnchorOnConnected = other is null ? anchorWorld : BodyLocal(parent, anchorWorld);
        // Both bodies list the joint, so parking or forgetting either one reaches it.
        rb.Joints.Add(j);
        other?.Joints.Add(j);
        if (other is not null && !j.enableCollision)
        {
            // The pair is recorded before the filters are refreshed, so that they pick up the new
            // exclusion.
            rb.Jointed.Add(other);
            other.Jointed.Add(rb);
            mOwner.RefreshFilters(rb);
            mOwner.RefreshFilters(other);
            child.ClearContactCache();
        }
    }

    /// <summary>
    /// The sign is ignored and the cone never closes fully: -40 gives 0 to 40 degrees, 0 gives 0 to
    /// 0.5.
    /// </summary>
    private static AngularLimit Cone(float degrees) =>
        AngularLimit.FromDegree(0f, Math.Clamp(MathF.Abs(degrees), 0.5f, 179f));

    /// <summary>
    /// NaN, infinity or a squared length that overflows fails. A zero vector passes and gets
    /// SafeDirection's fallback later.
    /// </summary>
    private static bool IsDirection(Vector3 v) => float.IsFinite(v.LengthSquared());

    private static Vector3 SafeDirection(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() < 1e-10f ? fallback : Vector3.Normalize(v);

    /// <summary>
    /// Expects a unit vector; the result is only a direction not parallel to it, and the caller's
    /// cross product makes it perpendicular.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 v) => MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;

    private static Vector3 BodyLocal(JBody body, Vector3 world) =>
        Vector3.Transform(world - PhysicsMath.ToV(body.Position), Quaternion.Inverse(PhysicsMath.ToQ(body.Orientation)));

    private static Vector3 BodyWorld(JBody body, Vector3 local) =>
        PhysicsMath.ToV(body.Position) + Vector3.Transform(local, PhysicsMath.ToQ(body.Orientation));

    private static void SetJointEnabled(CharacterJoint j, bool enabled)
    {
        if (j.Socket is { IsValid: true } s && s.IsEnabled != enabled) s.IsEnabled = enabled;
        if (j.Swing is { IsValid: true } c && c.IsEnabled != enabled) c.IsEnabled = enabled;
        if (j.Twist is { IsValid: true } t && t.IsEnabled != enabled) t.IsEnabled = enabled;
    }

    private void DropConstraints(CharacterJoint j)
    {
        Dirty = true;
        if (!Disposed)
        {
            if (j.Socket is { IsValid: true } s) mWorld.Remove(s);
            if (j.Swing is { IsValid: true } c) mWorld.Remove(c);
            if (j.Twist is { IsValid: true } t) mWorld.Remove(t);
        }
        // MadeFor and MadeWith name the bodies the joint was made with, which may differ from its
        // present ones, so they are cleared last.
        j.MadeFor?.Joints.Remove(j);
        j.MadeWith?.Joints.Remove(j);
        if (j.MadeFor is { } a && j.MadeWith is { } b)
        {
            a.Jointed.Remove(b);
            b.Jointed.Remove(a);
            mOwner.RefreshFilters(a);
            mOwner.RefreshFilters(b);
        }
        j.Socket = null;
        j.Swing = null;
        j.Twist = null;
        j.MadeFor = null;
        j.MadeWith = null;
    }

    /// <summary>Puts a body that drifted too far from its joints' sockets back on them (its parents were put back before it).</summary>
    public static void ProjectJoints(Rigidbody rb, JBody body)
    {
        var joints = rb.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // The list also holds joints where this body is the connected one; those move their
            // other body, not this one.
            if (j.MadeFor != rb || !j.enableProjection || j.Socket is not { IsEnabled: true }) continue;
            var onBody = BodyWorld(body, j.LocalAnchorOnBody);
            var onOther = j.MadeWith is { Body: { } ob } ? BodyWorld(ob, j.LocalAnchorOnConnected) : j.WorldAnchor;
            var drift = onOther - onBody;
            // Once past the limit the whole drift is removed, not just the excess: with a distance
            // of 0.1, a drift of 0.15 moves the body 0.15. The floor of 0.001 applies to zero or
            // negative distances.
            float limit = MathF.Max(0.001f, j.projectionDistance);
            if (drift.LengthSquared() <= limit * limit) continue;
            body.Position = PhysicsMath.ToJ(PhysicsMath.ToV(body.Position) + drift);
            if (j.MadeWith is { Body: { } parent } && parent.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
                body.Velocity = parent.Velocity; // drop the velocity that pulled it apart
        }
    }

    public static void OnBodyParked(Rigidbody rb)
    {
        // Constraints stay in place; Sync enables them again once both bodies are ready.
        for (int i = 0; i < rb.Joints.Count; i++) SetJointEnabled(rb.Joints[i], false);
    }

    /// <summary>The engine drops a removed body's constraints itself; forget them here.</summary>
    public void OnBodyForgotten(Rigidbody rb)
    {
        // Runs backwards because DropConstraints removes the joint from this same list.
        for (int i = rb.Joints.Count - 1; i >= 0; i--) DropConstraints(rb.Joints[i]);
    }
}
