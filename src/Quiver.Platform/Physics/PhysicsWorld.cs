using System.Numerics;
using Jitter2;
using Jitter2.Collision;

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

    public PhysicsWorld()
    {
        Array.Fill(mLayerCollisions, uint.MaxValue);
        mWorld.BroadPhaseFilter = new PairFilter(this);
        // the engine's regular solver takes contacts in the order of its pair hash set, whose hash is seeded
        // per process: the same scene would play out differently in every run of the program
        mWorld.SolveMode = SolveMode.Deterministic;
        mPreFilter = RayPreFilter;
        mPostFilter = RayPostFilter;
        mAllPostFilter = RayAllPostFilter;
        mSweepPreFilter = SweepPreFilter;
        mSweepPostFilter = SweepPostFilter;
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
            if (l == layer1 || l == layer2) c.HostBody?.ClearContactCache();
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
        SyncJoints();
        SortBodies();
        PrepareBodiesForStep(fixedDelta);
        mWorld.Step(fixedDelta, Multithreaded);
        StepCount++;
        // read the contacts before anything below moves a body (a move drops the engine's contact cache)
        CollectContacts();
        FinishBodies();
        ProjectJoints();
        WriteBack();
        CollectTriggers();
    }

    public override void AfterFixedStep() => DispatchEvents();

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
    }

    private void FinishBodies()
    {
        int batch = Transform.NewPoseBatch();
        foreach (var rb in mBodies)
        {
            var b = rb.Body!;
            if (rb.isKinematic)
            {
                // land exactly on the requested pose (when the step missed it) and stand still until asked again
                if (rb.HasMovePosition && Vector3.DistanceSquared(PhysicsMath.ToV(b.Position), rb.MoveTargetPosition) > 1e-8f)
                    b.Position = PhysicsMath.ToJ(rb.MoveTargetPosition);
                if (rb.HasMoveRotation && MathF.Abs(Quaternion.Dot(PhysicsMath.ToQ(b.Orientation), rb.MoveTargetRotation)) < 0.9999999f)
                    b.Orientation = PhysicsMath.ToJ(rb.MoveTargetRotation);
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    b.Velocity = default;
                    b.AngularVelocity = default;
                    var t = rb.transform;
                    t.SetWorldPose(PhysicsMath.ToV(b.Position), PhysicsMath.ToQ(b.Orientation), batch);
                    rb.SyncedVersion = t.Version;
                }
                rb.HasMovePosition = rb.HasMoveRotation = false;
            }
            else
            {
                var w = PhysicsMath.ToV(b.AngularVelocity);
                float max = rb.maxAngularVelocity;
                if (w.LengthSquared() > max * max) b.AngularVelocity = PhysicsMath.ToJ(rb.ClampAngular(w));
            }
        }
    }

    /// <summary>Dynamic poses go to the transforms, parents before children, so a child's own pose wins.</summary>
    private void WriteBack()
    {
        int batch = Transform.NewPoseBatch();
        foreach (var rb in mBodies)
        {
            if (rb.isKinematic || rb.Refused) continue;
            var b = rb.Body!;
            var t = rb.transform;
            // a sleeping body is written too when a parent written before it dragged its transform along
            if (b.IsActive || t.Version != rb.SyncedVersion)
                t.SetWorldPose(PhysicsMath.ToV(b.Position), PhysicsMath.ToQ(b.Orientation), batch);
            rb.SyncedVersion = t.Version;
        }
        // colliders riding on the same object moved with their body: nothing to rebuild
        foreach (var rb in mBodies)
        {
            var t = rb.transform;
            foreach (var c in rb.Colliders)
                if (c.transform == t && c.SyncedVersion >= 0 && !c.ShapeDirty) c.SyncedVersion = t.Version;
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

    /// <summary>Rejects pairs the layer matrix ignores, pairs with a trigger and pairs of jointed bodies.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld mOwner;
        public PairFilter(PhysicsWorld owner) => mOwner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!TryGetCollider(proxyA, out var a) || !TryGetCollider(proxyB, out var b)) return true;
            if (a.isTrigger || b.isTrigger) return false;
            if (!mOwner.LayersCollide(a.gameObject.layer, b.gameObject.layer)) return false;
            if (a.Host is not null && b.Host is not null && a.Host.IsJointedTo(b.Host)) return false;
            return true;
        }
    }

    public override void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        mWorld.Dispose();
    }
}
