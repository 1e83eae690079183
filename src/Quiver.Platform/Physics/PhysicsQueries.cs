/*
 * Answers ray casts and capsule sweeps by handing the engine's tree a pair of callbacks: a
 * pre-filter that picks candidate colliders and a post-filter that judges each hit. Both ray
 * methods start in BeginRay, which stores the origin, direction, mask and trigger choice in
 * fields, because the callbacks receive only a proxy or a hit. MakeHit reads the same fields to
 * build the result. SweepCapsule keeps separate state and filters by the world's layer rules
 * instead of a mask. Starting a ray query from inside a callback would overwrite the settings of
 * the one still running.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quiver.Platform;

/// <summary>
/// The world's ray and sweep queries through the engine's tree: the filters are made once, and the query's
/// settings are held for them while one query runs (queries run on the main thread, one at a time).
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld mOwner;
    private readonly World mWorld;

    // longest ray the engine is asked for; "infinite" rays stop here
    private const float MaxRayLength = 1e6f;

    private readonly DynamicTree.RayCastFilterPre mPreFilter;
    private readonly DynamicTree.RayCastFilterPost mPostFilter;
    private readonly DynamicTree.RayCastFilterPost mAllPostFilter;
    private readonly List<RaycastHit> mAllHits = new();
    private readonly DynamicTree.SweepCastFilterPre mSweepPreFilter;
    private readonly DynamicTree.SweepCastFilterPost mSweepPostFilter;
    /// <summary>
    /// Set only while SweepCapsule runs; SweepPreFilter dereferences it, so it must be assigned
    /// before the engine is called.
    /// </summary>
    private Collider? mSweepSelf;
    private Vector3 mSweepDirection;
    private int mQueryMask;
    private bool mQueryTriggers;
    private Vector3 mQueryOrigin, mQueryDirection;

    public PhysicsQueries(PhysicsWorld owner, World world)
    {
        mOwner = owner;
        mWorld = world;
        mPreFilter = RayPreFilter;
        mPostFilter = RayPostFilter;
        mAllPostFilter = RayAllPostFilter;
        mSweepPreFilter = SweepPreFilter;
        mSweepPostFilter = SweepPostFilter;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!BeginRay(ray, maxDistance, layerMask, triggers, out float length)) return false;
        bool found = mWorld.DynamicTree.RayCast(PhysicsMath.ToJ(mQueryOrigin), PhysicsMath.ToJ(mQueryDirection), length,
            mPreFilter, mPostFilter, out var proxy, out var normal, out float lambda);
        if (!found || proxy is null || !PhysicsProxies.TryGetCollider(proxy, out var c)) return false;
        hit = MakeHit(c, normal, lambda);
        return true;
    }

    /// <summary>
    /// Fills the caller's list with hits, nearest first, and returns their count; the list is
    /// emptied even when the ray is rejected.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!BeginRay(ray, maxDistance, layerMask, triggers, out float length)) return 0;
        mAllHits.Clear();
        // The outputs are discarded because the post-filter stores each hit in mAllHits and then
        // turns it down.
        mWorld.DynamicTree.RayCast(PhysicsMath.ToJ(mQueryOrigin), PhysicsMath.ToJ(mQueryDirection), length,
            mPreFilter, mAllPostFilter, out _, out _, out _);
        mAllHits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        results.AddRange(mAllHits);
        mAllHits.Clear();
        return results.Count;
    }

    private bool BeginRay(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out float length)
    {
        length = 0f;
        // Written as a negated comparison so that a NaN distance is rejected along with zero and
        // negative ones.
        if (mOwner.IsDisposed || !(maxDistance > 0f) || !PhysicsMath.IsFinite(ray.origin)) return false;
        // Has to precede the tree query, so that the ray meets colliders at their transforms'
        // current poses.
        mOwner.SyncTransforms();
        length = MathF.Min(maxDistance, MaxRayLength);
        mQueryOrigin = ray.origin;
        mQueryDirection = ray.direction;
        mQueryMask = layerMask;
        mQueryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => mOwner.queriesHitTriggers,
        };
        return true;
    }

    /// <summary>
    /// Lambda counts multiples of the ray direction, so it equals a world distance only when that
    /// direction has unit length.
    /// </summary>
    private RaycastHit MakeHit(Collider c, in JVector normal, float lambda) => new()
    {
        collider = c,
        distance = lambda,
        point = mQueryOrigin + mQueryDirection * lambda,
        normal = PhysicsMath.ToV(normal),
        triangleIndex = -1,
    };

    /// <summary>
    /// The mask holds one bit per layer: layer 3 tests bit 8, so a mask of 12 accepts it and a mask
    /// of 4 does not.
    /// </summary>
    private bool Accepts(Collider c) =>
        ((1 << c.gameObject.layer) & mQueryMask) != 0 && (mQueryTriggers || !c.isTrigger);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => PhysicsProxies.TryGetCollider(proxy, out var c) && Accepts(c);

    // a ray starting inside a shape does not report that shape
    private static bool RayPostFilter(DynamicTree.RayCastResult r) => !(r.Lambda <= 0f && r.Normal.LengthSquared() == 0f);

    private bool RayAllPostFilter(DynamicTree.RayCastResult r)
    {
        if (RayPostFilter(r) && r.Entity is not null && PhysicsProxies.TryGetCollider(r.Entity, out var c)) mAllHits.Add(MakeHit(c, r.Normal, r.Lambda));
        return false; // keep looking: every hit is wanted
    }

    /// <summary>
    /// Sweeps an unrotated capsule along the whole motion vector with a limit of 1, so the fraction
    /// is a share of that motion: for a motion of length 2, a fraction of 0.25 means contact after
    /// 0.5 units. Without a hit the fraction stays 1 and the normal zero.
    /// </summary>
    public bool SweepCapsule(Collider self, float radius, float halfLength, Vector3 position, Vector3 motion,
        out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        mSweepSelf = self;
        mSweepDirection = motion;
        var orientation = JQuaternion.Identity;
        var pos = PhysicsMath.ToJ(position);
        var dir = PhysicsMath.ToJ(motion);
        bool hit = mWorld.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, pos, dir, 1f,
            mSweepPreFilter, mSweepPostFilter, out var proxy, out _, out _, out var n, out float lambda);
        mSweepSelf = null;
        if (!hit || proxy is null) return false;
        fraction = lambda;
        // Flipped so that the caller gets a normal pointing from the obstacle back towards the
        // capsule.
        normal = -PhysicsMath.ToV(n);
        return true;
    }

    private bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (!PhysicsProxies.TryGetCollider(proxy, out var c) || c == mSweepSelf || c.isTrigger) return false;
        return mOwner.LayersCollide(mSweepSelf!.gameObject.layer, c.gameObject.layer);
    }

    // the engine's normal points from the mover to the obstacle: keep only surfaces moved into
    private bool SweepPostFilter(DynamicTree.SweepCastResult r) =>
        Vector3.Dot(PhysicsMath.ToV(r.Normal), mSweepDirection) > 1e-6f;
}
