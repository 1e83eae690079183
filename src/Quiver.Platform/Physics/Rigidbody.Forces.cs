/*
 * Turns pushes on a dynamic body into velocity, either at once or at the next fixed step. Linear
 * Force and Acceleration pushes, and Force torques, add up in PendingForce and PendingTorque;
 * PhysicsWorld.Simulate has ApplyPendingForces spend those sums just before it steps the engine.
 * The other modes change the engine body immediately. Calls on a body that is kinematic or not
 * simulated, or with non-finite vectors, are dropped silently.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Quiver.Platform;

/// <summary>Forces, torques and the explosion push.</summary>
public sealed partial class Rigidbody
{
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // IsDynamicNow also guarantees that Body is not null, and a NaN let through here would
        // spoil the whole pending sum.
        if (!IsDynamicNow || !PhysicsMath.IsFinite(force)) return;
        var b = Body!;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                // The pending sum lives outside the engine, so the body is woken explicitly.
                b.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                // Scaling by mass cancels the later division by it: mass 2 and acceleration 3
                // store force 6, which over 0.02 s adds 0.06 to the velocity.
                PendingForce += force * mMass;
                b.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                b.ApplyImpulse(PhysicsMath.ToJ(force));
                break;
            default:
                b.ApplyImpulse(PhysicsMath.ToJ(force * mMass));
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Applies a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamicNow || !PhysicsMath.IsFinite(force) || !PhysicsMath.IsFinite(point)) return;
        var b = Body!;
        var p = PhysicsMath.ToJ(point);
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var f = mode == ForceMode.Force ? force : force * mMass;
                PendingForce += f;
                // The lever arm is taken from the body's position at the time of the call: a force
                // (0, 10, 0) one unit along +X adds torque (0, 0, 10).
                PendingTorque += Vector3.Cross(point - PhysicsMath.ToV(b.Position), f);
                b.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                b.ApplyImpulse(PhysicsMath.ToJ(force), p);
                break;
            default:
                b.ApplyImpulse(PhysicsMath.ToJ(force * mMass), p);
                break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamicNow || !PhysicsMath.IsFinite(torque)) return;
        var b = Body!;
        var t = PhysicsMath.ToJ(torque);
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                b.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                // The world inverse inertia converts an angular impulse into a change of spin, so
                // the result depends on the body's shape and orientation.
                var inv = b.Data.InverseInertiaWorld;
                b.AngularVelocity = PhysicsMath.ToJ(ClampAngular(PhysicsMath.ToV(b.AngularVelocity + JVector.Transform(t, inv))));
                break;
            case ForceMode.Acceleration:
                // Unlike Force, this adds one fixed step's worth of spin right away and ignores
                // inertia: 10 at a 0.02 s step adds 0.2 rad/s.
                b.AngularVelocity = PhysicsMath.ToJ(ClampAngular(PhysicsMath.ToV(b.AngularVelocity) + torque * Time.fixedDeltaTime));
                break;
            default:
                b.AngularVelocity = PhysicsMath.ToJ(ClampAngular(PhysicsMath.ToV(b.AngularVelocity) + torque));
                break;
        }
    }

    /// <summary>
    /// The usual explosion: a push away from <paramref name="explosionPosition"/> applied at the point of the
    /// body's colliders nearest to it, falling off linearly to nothing at <paramref name="explosionRadius"/>
    /// (0 = full force at any distance). <paramref name="upwardsModifier"/> lowers the explosion's centre for
    /// the direction only, so bodies are thrown upwards as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamicNow || !float.IsFinite(explosionForce) || !PhysicsMath.IsFinite(explosionPosition)) return;
        var com = position;
        // Starting from the body's position gives a body without active colliders a point to push;
        // a collider point replaces it only when strictly nearer.
        var nearest = com;
        float bestSq = Vector3.DistanceSquared(explosionPosition, com);
        foreach (var c in Colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var p = c.ClosestPoint(explosionPosition);
            float d = Vector3.DistanceSquared(explosionPosition, p);
            if (d < bestSq) { bestSq = d; nearest = p; }
        }
        float distance = MathF.Sqrt(bestSq);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            // With radius 10, a nearest point 4 away gets 0.6 of the force.
            scale = 1f - distance / explosionRadius;
        }
        var centre = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = nearest - centre;
        // If the nearest point coincides with the lowered centre, the direction comes from the
        // body's position, then straight up, because normalizing a zero vector would yield NaN.
        if (dir.LengthSquared() < 1e-10f) dir = com - centre;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * scale), nearest, mode);
    }

    /// <summary>Turns the forces gathered since the last step into velocity for the step about to run.</summary>
    internal void ApplyPendingForces(float dt)
    {
        var b = Body!;
        if (PendingForce != Vector3.Zero) b.ApplyImpulse(PhysicsMath.ToJ(PendingForce * dt));
        if (PendingTorque != Vector3.Zero)
        {
            var inv = b.Data.InverseInertiaWorld;
            var dw = JVector.Transform(PhysicsMath.ToJ(PendingTorque * dt), inv);
            b.AngularVelocity = PhysicsMath.ToJ(ClampAngular(PhysicsMath.ToV(b.AngularVelocity + dw)));
        }
        // Clearing the sums makes each push last one step, so a lasting force must be added again
        // every step.
        PendingForce = PendingTorque = Vector3.Zero;
    }
}
