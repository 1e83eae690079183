using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quiver.Platform;

/// <summary>
/// The world's contact and trigger entries: after each step it queues the pairs that started touching (from
/// the engine's contacts) and the triggers newly entered (by overlap tests of its own), and after the fixed
/// step delivers them to the receivers' components.
/// </summary>
internal sealed class PhysicsEvents
{
    private readonly World mWorld;
    private readonly PhysicsWorld mOwner;
    private readonly Dictionary<ulong, Collider> mByShape;
    private readonly List<Collider> mColliders;

    public PhysicsEvents(PhysicsWorld owner, World world, Dictionary<ulong, Collider> byShape, List<Collider> colliders)
    {
        mOwner = owner;
        mWorld = world;
        mByShape = byShape;
        mColliders = colliders;
    }

    private struct PendingEvent
    {
        public Collider Receiver;
        public Collider Other;
        public bool Trigger;
        public Vector3 RelativeVelocity;
        public int FirstContact;
        public int ContactCount;
    }

    // sized for a busy battle up front, so a steady scene does not grow them step by step
    private PairSet mTouching = new(2048);
    private PairSet mTouchingNext = new(2048);
    private PairSet mInside = new(256);
    private PairSet mInsideNext = new(256);
    private readonly List<PendingEvent> mEvents = new(256);
    private readonly List<ContactPoint> mEventContacts = new(512);
    private readonly List<IDynamicTreeProxy> mCandidates = new(64);
    private readonly List<Component> mReceivers = new();
    private readonly Collision mCollision = new();

    /// <summary>Entries queued by the last step and not yet delivered.</summary>
    public int PendingEventCount => mEvents.Count;

    /// <summary>
    /// Contact pairs that started touching in this step are queued for both colliders. A pair touches
    /// while it holds a valid contact, or one that pushed the bodies apart in the step's solve and broke
    /// as they moved (a bounce, or a body pushed back out of a fresh contact within the step).
    /// </summary>
    public void CollectContacts()
    {
        mTouchingNext.Clear();
        var contacts = mWorld.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = TouchingSlots(ref cd);
            if (used == 0) continue;
            ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
            mTouchingNext.Add(k1, k2);
            if (mTouching.Contains(k1, k2)) continue;
            if (!mByShape.TryGetValue(k1, out var a) || !mByShape.TryGetValue(k2, out var b)) continue;
            if (a.HostBody is null || b.HostBody is null) continue;
            QueueContact(ref cd, used, a, b);
        }
        (mTouching, mTouchingNext) = (mTouchingNext, mTouching);
    }

    /// <summary>The contact slots of <paramref name="cd"/> that touch: valid now, or solved with a push and broken since.</summary>
    private static uint TouchingSlots(ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        uint used = mask & ContactData.MaskContactAll;
        uint broken = (mask >> 4) & ContactData.MaskContactAll & ~used;
        for (int k = 0; broken != 0; k++, broken >>= 1)
        {
            if ((broken & 1u) != 0 && ContactAt(ref cd, k).Impulse > 0f) used |= 1u << k;
        }
        return used;
    }

    private void QueueContact(ref ContactData cd, uint slots, Collider a, Collider b)
    {
        // the offsets are those of the solve: taken from a body that stood still they give the point where
        // it was, also when the other body bounced away within the step
        bool fromB = !StoodStill(a) && StoodStill(b);
        var origin = PhysicsMath.ToV((fromB ? b : a).HostBody!.Position);
        int first = mEventContacts.Count;
        for (int k = 0; k < 4; k++)
        {
            if ((slots & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            mEventContacts.Add(new ContactPoint
            {
                point = origin + PhysicsMath.ToV(fromB ? c.RelativePosition2 : c.RelativePosition1),
                normal = -PhysicsMath.ToV(c.Normal), // the engine's normal points from the first body to the second
                thisCollider = a,
                otherCollider = b,
            });
        }
        int count = mEventContacts.Count - first;
        var va = VelocityBefore(a);
        var vb = VelocityBefore(b);
        mEvents.Add(new PendingEvent { Receiver = a, Other = b, RelativeVelocity = va - vb, FirstContact = first, ContactCount = count });
        mEvents.Add(new PendingEvent { Receiver = b, Other = a, RelativeVelocity = vb - va, FirstContact = -first - 1, ContactCount = count });
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static bool StoodStill(Collider c) => c.Host is not { } rb || rb.isKinematic && rb.PreStepVelocity == Vector3.Zero;

    private static Vector3 VelocityBefore(Collider c) => c.Host is { } rb ? rb.PreStepVelocity : Vector3.Zero;

    /// <summary>
    /// Triggers are found by overlap tests of our own, so kinematic and static pairs report too; an
    /// entry is queued once per pair until the two separate.
    /// </summary>
    public void CollectTriggers()
    {
        if (mOwner.TriggerCount == 0)
        {
            mInside.Clear();
            return;
        }
        mInsideNext.Clear();
        for (int i = 0; i < mColliders.Count; i++)
        {
            var t = mColliders[i];
            if (!t.isTrigger || t.Shape is null || t.HostBody is null) continue;
            mCandidates.Clear();
            var box = t.Shape.WorldBoundingBox;
            mWorld.DynamicTree.Query(mCandidates, box);
            for (int j = 0; j < mCandidates.Count; j++)
            {
                if (!PhysicsProxies.TryGetCollider(mCandidates[j], out var o) || o == t || o.HostBody is null || o.Shape is null) continue;
                if (o.HostBody == t.HostBody) continue;
                if (o.isTrigger && o.Shape.ShapeId < t.Shape.ShapeId) continue; // the other trigger's pass handles it
                if (t.Host is null && o.Host is null && t is not CharacterController && o is not CharacterController)
                    continue; // two static colliders never meet; a character controller counts as moving
                if (!mOwner.LayersCollide(t.gameObject.layer, o.gameObject.layer)) continue;
                if (!Overlaps(t, o)) continue;
                ulong ti = t.Shape.ShapeId, oi = o.Shape.ShapeId;
                ulong lo = Math.Min(ti, oi), hi = Math.Max(ti, oi);
                if (!mInsideNext.Add(lo, hi)) continue;
                if (mInside.Contains(lo, hi)) continue;
                mEvents.Add(new PendingEvent { Receiver = t, Other = o, Trigger = true });
                mEvents.Add(new PendingEvent { Receiver = o, Other = t, Trigger = true });
            }
        }
        mCandidates.Clear();
        (mInside, mInsideNext) = (mInsideNext, mInside);
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        var ba = a.HostBody!;
        var bb = b.HostBody!;
        var sa = a.Shape!;
        var sb = b.Shape!;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }

    /// <summary>Delivers the queued entries; receivers deactivated or destroyed since the step get none.</summary>
    public void DispatchEvents()
    {
        for (int i = 0; i < mEvents.Count; i++)
        {
            var e = mEvents[i];
            var receiver = e.Receiver;
            if (!EngineObject.Exists(receiver) || !receiver.isActiveAndEnabled) continue;
            Deliver(receiver.gameObject, in e);
            var host = receiver.Host;
            if (host is not null && host.gameObject != receiver.gameObject && EngineObject.Exists(host) && host.isActiveAndEnabled)
                Deliver(host.gameObject, in e);
        }
        mEvents.Clear();
        mEventContacts.Clear();
    }

    private void Deliver(GameObject target, in PendingEvent e)
    {
        if (!e.Trigger) FillCollision(in e);
        mReceivers.Clear();
        var comps = target.ComponentsRaw;
        for (int i = 0; i < comps.Count; i++) mReceivers.Add(comps[i]);
        for (int i = 0; i < mReceivers.Count; i++)
        {
            var c = mReceivers[i];
            if (c is Transform || !c.isActiveAndEnabled) continue;
            try
            {
                if (e.Trigger) c.OnTriggerEnter(e.Other);
                else c.OnCollisionEnter(mCollision);
            }
            catch (Exception ex) { EngineLog.Fault(ex, c, e.Trigger ? nameof(Component.OnTriggerEnter) : nameof(Component.OnCollisionEnter)); }
        }
        mReceivers.Clear();
    }

    private void FillCollision(in PendingEvent e)
    {
        var col = mCollision;
        col.collider = e.Other;
        col.relativeVelocity = e.RelativeVelocity;
        // the second receiver of a pair reads the same points with the normal turned round
        bool flipped = e.FirstContact < 0;
        int first = flipped ? -e.FirstContact - 1 : e.FirstContact;
        col.contactCount = e.ContactCount;
        for (int k = 0; k < e.ContactCount; k++)
        {
            var p = mEventContacts[first + k];
            if (flipped) p = new ContactPoint { point = p.point, normal = -p.normal, thisCollider = p.otherCollider, otherCollider = p.thisCollider };
            col.SetContact(k, p);
        }
    }
}
