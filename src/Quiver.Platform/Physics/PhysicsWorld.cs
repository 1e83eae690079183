using System.Numerics;
using Jitter2;

namespace Quiver.Platform;

/// <summary>
/// The physics engine of one loop. Each fixed step it takes the transforms of kinematic bodies and
/// colliders, steps the simulation, writes dynamic poses back (parents before children) and queues
/// contact and trigger entries, which <see cref="AfterFixedStep"/> delivers.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World mWorld = new();
    private readonly List<Rigidbody> mBodies = new();
    private readonly List<Collider> mColliders = new();
    private readonly Dictionary<ulong, Collider> mByShape = new();
    private readonly uint[] mLayerCollisions = new uint[32];
    private bool mTopologyDirty;
    private bool mDisposed;
    private float mDampingStep;
    private int mSyncedFrame = -1;
    private readonly PhysicsQueries mQueries;
    private readonly PhysicsEvents mEvents;

    /// <summary>Entries queued by the last step and not yet delivered.</summary>
    internal int PendingEventCount => mEvents.PendingEventCount;

    /// <summary>The world's character joints.</summary>
    internal PhysicsJoints Joints { get; }

    public PhysicsWorld()
    {
        Array.Fill(mLayerCollisions, uint.MaxValue);
        mWorld.BroadPhaseFilter = new PhysicsProxies.PairFilter();
        mWorld.DynamicTree.Filter = PhysicsProxies.TreePairFilter;
        // the engine's regular solver takes contacts in the order of its pair hash set, whose hash is seeded
        // per process: the same scene would play out differently in every run of the program
        mWorld.SolveMode = SolveMode.Deterministic;
        mQueries = new PhysicsQueries(this, mWorld);
        Joints = new PhysicsJoints(this, mWorld);
        mEvents = new PhysicsEvents(this, mWorld, mByShape, mColliders);
    }

    /// <summary>The physics world of <paramref name="loop"/>, made on first use.</summary>
    public static PhysicsWorld? Of(EngineLoop? loop)
    {
        if (loop is null) return null;
        return loop.GetSystem<PhysicsWorld>() ?? loop.AddSystem(new PhysicsWorld());
    }

    /// <summary>Steps on the engine's worker threads when set; either way a scene repeats exactly, from run to run.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    public Vector3 gravity
    {
        get => PhysicsMath.ToV(mWorld.Gravity);
        set { if (PhysicsMath.IsFinite(value)) mWorld.Gravity = PhysicsMath.ToJ(value); }
    }

    /// <summary>Whether queries that do not say otherwise report triggers.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    public int BodyCount => mBodies.Count;

    /// <summary>The engine world, for benchmarks and diagnostics.</summary>
    internal World Engine => mWorld;

    internal bool IsDisposed => mDisposed;

    // --- queries (PhysicsQueries) ---------------------------------------------------------------

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        mQueries.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        mQueries.RaycastAll(ray, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps an upright capsule by <paramref name="motion"/>; the hit's fraction of the motion and the
    /// surface normal facing the capsule. Triggers, the mover itself and ignored layers are passed through,
    /// as are surfaces it already overlaps or moves away from.
    /// </summary>
    internal bool SweepCapsule(Collider self, float radius, float halfLength, Vector3 position, Vector3 motion,
        out float fraction, out Vector3 normal) =>
        mQueries.SweepCapsule(self, radius, halfLength, position, motion, out fraction, out normal);

    // --- layer matrix -------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers run from 0 to 31");
        if (ignore)
        {
            mLayerCollisions[layer1] &= ~(1u << layer2);
            mLayerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            mLayerCollisions[layer1] |= 1u << layer2;
            mLayerCollisions[layer2] |= 1u << layer1;
        }
        // pairs already touching must be re-tested with the new rule
        foreach (var c in mColliders)
        {
            int l = c.gameObject.layer;
            if (l != layer1 && l != layer2) continue;
            RefreshFilter(c);
            c.HostBody?.ClearContactCache();
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (mLayerCollisions[layer1] & (1u << layer2)) == 0;

    internal bool LayersCollide(int a, int b) => (mLayerCollisions[a] & (1u << b)) != 0;

    // --- the step -----------------------------------------------------------------------------

    public override void Simulate(float fixedDelta)
    {
        if (mDisposed || fixedDelta <= 0f) return;
        if (fixedDelta != mDampingStep)
        {
            // drag is turned into per-step damping: a new step length needs new factors
            mDampingStep = fixedDelta;
            foreach (var rb in mBodies) rb.ApplyDamping();
        }
        SyncTransforms();
        Joints.Sync();
        SortBodies();
        PrepareBodiesForStep(fixedDelta);
        mWorld.Step(fixedDelta, Multithreaded);
        StepCount++;
        // read the contacts before anything below moves a body (a move drops the engine's contact cache)
        mEvents.CollectContacts();
        if (mKinematicMoves) LandKinematicBodies();
        FinishDynamicBodies();
        mEvents.CollectTriggers();
    }

    public override void AfterFixedStep() => mEvents.DispatchEvents();

    /// <summary>Brings bodies and colliders up to date with transforms changed since the last step.</summary>
    public void SyncTransforms()
    {
        if (mTopologyDirty) ResolveTopology();
        foreach (var rb in mBodies)
        {
            if (rb.transform.Version != rb.SyncedVersion) SyncBodyFromTransform(rb);
        }
        foreach (var c in mColliders) SyncCollider(c);
    }

    /// <summary>
    /// <see cref="SyncTransforms"/> at most once a frame, for the many small queries of character
    /// controllers: they see other objects as they were at the frame's first such query.
    /// </summary>
    internal void SyncTransformsOncePerFrame()
    {
        int frame = Loop?.Time.frameCount ?? 0;
        if (!mTopologyDirty && mSyncedFrame == frame) return;
        mSyncedFrame = frame;
        SyncTransforms();
    }

    /// <summary>Puts a collider's own static body where its transform is now (a character controller that just moved).</summary>
    internal void SyncColliderNow(Collider c)
    {
        if (!mDisposed && c.WorldIndex >= 0) SyncCollider(c);
    }

    private void PrepareBodiesForStep(float dt)
    {
        bool kinematicMoves = false;
        foreach (var rb in mBodies)
        {
            var b = rb.Body!;
            if (rb.isKinematic)
            {
                var v = Vector3.Zero;
                var w = Vector3.Zero;
                if (rb.HasMovePosition) v = (rb.MoveTargetPosition - PhysicsMath.ToV(b.Position)) / dt;
                if (rb.HasMoveRotation)
                {
                    var delta = rb.MoveTargetRotation * Quaternion.Inverse(PhysicsMath.ToQ(b.Orientation));
                    if (delta.W < 0f) delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                    if (s > 1e-6f) w = new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
                }
                kinematicMoves |= rb.HasMovePosition | rb.HasMoveRotation;
                b.Velocity = PhysicsMath.ToJ(v);
                b.AngularVelocity = PhysicsMath.ToJ(w);
                rb.PreStepVelocity = v;
                rb.PendingForce = rb.PendingTorque = Vector3.Zero;
            }
            else
            {
                if (rb.HasMovePosition) { b.Position = PhysicsMath.ToJ(rb.MoveTargetPosition); rb.HasMovePosition = false; }
                if (rb.HasMoveRotation) { b.Orientation = PhysicsMath.ToJ(rb.MoveTargetRotation); rb.HasMoveRotation = false; }
                rb.ApplyPendingForces(dt);
                rb.PreStepVelocity = PhysicsMath.ToV(b.Velocity);
            }
        }
        mKinematicMoves = kinematicMoves;
    }

    // set by the step's preparation when some kinematic body was asked to move
    private bool mKinematicMoves;

    /// <summary>Kinematic bodies asked to move land exactly on the requested pose and stand still until asked again.</summary>
    private void LandKinematicBodies()
    {
        mKinematicMoves = false;
        int batch = Transform.NewPoseBatch();
        foreach (var rb in mBodies)
        {
            if (!rb.isKinematic || !(rb.HasMovePosition || rb.HasMoveRotation)) continue;
            var b = rb.Body!;
            // the step may have missed the target by rounding
            if (rb.HasMovePosition && Vector3.DistanceSquared(PhysicsMath.ToV(b.Position), rb.MoveTargetPosition) > 1e-8f)
                b.Position = PhysicsMath.ToJ(rb.MoveTargetPosition);
            if (rb.HasMoveRotation && MathF.Abs(Quaternion.Dot(PhysicsMath.ToQ(b.Orientation), rb.MoveTargetRotation)) < 0.9999999f)
                b.Orientation = PhysicsMath.ToJ(rb.MoveTargetRotation);
            b.Velocity = default;
            b.AngularVelocity = default;
            var t = rb.transform;
            t.SetWorldPose(PhysicsMath.ToV(b.Position), PhysicsMath.ToQ(b.Orientation), batch);
            rb.SyncedVersion = t.Version;
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }
    }

    /// <summary>
    /// One pass over the bodies, parents before children: dynamic ones have their spin capped, are put back on
    /// their joints' sockets and write their poses to the transforms, so a child's own pose wins. Each body notes
    /// the version its transform is left at, so colliders on its own object know they moved with it.
    /// </summary>
    private void FinishDynamicBodies()
    {
        int batch = Transform.NewPoseBatch();
        foreach (var rb in mBodies)
        {
            var t = rb.transform;
            if (!rb.isKinematic)
            {
                var b = rb.Body!;
                var w = PhysicsMath.ToV(b.AngularVelocity);
                float max = rb.maxAngularVelocity;
                if (w.LengthSquared() > max * max) b.AngularVelocity = PhysicsMath.ToJ(rb.ClampAngular(w));
                if (rb.Joints.Count > 0) PhysicsJoints.ProjectJoints(rb, b);
                if (!rb.Refused)
                {
                    // a sleeping body is written too when a parent written before it dragged its transform along
                    if (b.IsActive || t.Version != rb.SyncedVersion)
                        t.SetWorldPose(PhysicsMath.ToV(b.Position), PhysicsMath.ToQ(b.Orientation), batch);
                    rb.SyncedVersion = t.Version;
                }
            }
            rb.PoseVersion = t.Version;
        }
    }

    /// <summary>Keeps bodies ordered by hierarchy depth, again only after bodies came or went or a parent changed.</summary>
    private void SortBodies()
    {
        int hierarchy = Transform.HierarchyVersion;
        if (!mBodyOrderDirty && hierarchy == mSortedHierarchy) return;
        mBodyOrderDirty = false;
        mSortedHierarchy = hierarchy;
        // insertion sort: the order rarely changes
        for (int i = 0; i < mBodies.Count; i++) mBodies[i].Depth = DepthOf(mBodies[i].transform);
        for (int i = 1; i < mBodies.Count; i++)
        {
            var rb = mBodies[i];
            int j = i - 1;
            while (j >= 0 && mBodies[j].Depth > rb.Depth)
            {
                mBodies[j + 1] = mBodies[j];
                j--;
            }
            mBodies[j + 1] = rb;
        }
    }

    private bool mBodyOrderDirty = true;
    private int mSortedHierarchy;

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    /// <summary>Puts the collider's layer, trigger flag, host and the host's jointed bodies on its shape for the pair filter.</summary>
    internal void RefreshFilter(Collider c)
    {
        if (c.Shape is not IColliderShape shape) return;
        ref var f = ref shape.Filter;
        int layer = c.gameObject.layer;
        f.Layer = 1u << layer;
        f.CollidesWith = c.isTrigger ? 0u : mLayerCollisions[layer];
        var host = c.Host;
        f.HostBody = host;
        f.Host = host?.PairId ?? 0;
        var jointed = host?.Jointed;
        int n = jointed?.Count ?? 0;
        f.Jointed0 = n > 0 ? jointed![0].PairId : 0;
        f.Jointed1 = n > 1 ? jointed![1].PairId : 0;
        f.Jointed2 = n > 2 ? jointed![2].PairId : 0;
        f.Jointed3 = n > 3 ? jointed![3].PairId : 0;
        f.MoreJointed = n > 4;
    }

    /// <summary>The bodies jointed to <paramref name="rb"/> changed: its shapes' filter data follows.</summary>
    internal void RefreshFilters(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++) RefreshFilter(colliders[i]);
    }

    public override void Dispose()
    {
        if (!mDisposed)
        {
            mDisposed = true;
            mWorld.Dispose();
        }
        base.Dispose();
    }
}
