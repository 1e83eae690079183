using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Quiver.Platform;

/// <summary>
/// The engine's tree proxies seen as ours: the collider and the pair-filter data of a proxy, and the two filters
/// the engine asks about each pair (the broad phase's and the tree's). Called for every pair in every step, so
/// each lookup is a chain of sealed-type tests, not an interface cast.
/// </summary>
internal static class PhysicsProxies
{
    /// <summary>The collider of a proxy in the tree; false for proxies that are not ours.</summary>
    internal static bool TryGetCollider(IDynamicTreeProxy proxy, out Collider collider)
    {
        // tests for the sealed shape classes are one type-handle compare each, cheaper than an interface cast
        collider = proxy switch
        {
            ColliderOffsetShape o => o.Owner,
            ColliderBoxShape b => b.Owner,
            ColliderCapsuleShape c => c.Owner,
            ColliderSphereShape s => s.Owner,
            _ => null!,
        };
        return collider is not null;
    }

    /// <summary>The filter data of a proxy in the tree; a null reference for proxies that are not ours.</summary>
    internal static ref ShapeFilter FilterOf(IDynamicTreeProxy proxy)
    {
        // tests for the sealed shape classes are one type-handle compare each, cheaper than an interface cast
        switch (proxy)
        {
            case ColliderBoxShape b: return ref b.PairFilter;
            case ColliderOffsetShape o: return ref o.PairFilter;
            case ColliderCapsuleShape c: return ref c.PairFilter;
            case ColliderSphereShape s: return ref s.PairFilter;
            default: return ref Unsafe.NullRef<ShapeFilter>();
        }
    }

    /// <summary>
    /// Keeps pairs out of the broad phase's pair set when neither body is dynamic: the engine makes no contact
    /// between two kinematic or static bodies, and triggers are found by overlap tests of our own, so such a
    /// pair (two walking zombies) could only fill the set. The engine looks for a body's pairs again when it
    /// turns dynamic, so a zombie turned ragdoll meets the crowd and the ground.
    /// </summary>
    internal static bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not Jitter2.Collision.Shapes.RigidBodyShape { RigidBody: { } a }
            || proxyB is not Jitter2.Collision.Shapes.RigidBodyShape { RigidBody: { } b }) return true;
        if (a == b) return false;
        return a.MotionType == Jitter2.Dynamics.MotionType.Dynamic || b.MotionType == Jitter2.Dynamics.MotionType.Dynamic;
    }

    /// <summary>Rejects pairs the layer matrix ignores, pairs with a trigger and pairs of jointed bodies.</summary>
    internal sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            ref var a = ref FilterOf(proxyA);
            if (Unsafe.IsNullRef(ref a)) return true;
            ref var b = ref FilterOf(proxyB);
            if (Unsafe.IsNullRef(ref b)) return true;
            // a trigger collides with no layer, so either side's mask rules it out
            if ((a.CollidesWith & b.Layer) == 0 || (b.CollidesWith & a.Layer) == 0) return false;
            return a.Host == 0 || b.Host == 0 || !a.JointedTo(in b);
        }
    }
}
