/*
 * Runs a ragdoll from hand-over to pool. ResetForHandOver clears the old holder, CopyFromTransform
 * poses the bodies and lets them fall, and then AddForce, SetMagnet or SetBlackHole may act on
 * them. The state decides what follows: FixedUpdate pulls a magnet's ragdoll, while Update ends
 * that hold or sinks a black hole's ragdoll through SinkStep, which finally pools it.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The physics body that takes a zombie's place when it dies or is taken away: it copies the zombie's pose,
/// is pushed by the killing hit, can be held by a magnet or swallowed by a black hole, and goes back to its
/// pool when the battle's ragdoll budget is done with it.
/// </summary>
[TemplateComponent]
public sealed partial class EnemyRagdoll : Component
{
    public enum eState { eNormal = 0, eMagnet = 1, eBlackHole = 2 }

    internal int mId;
    private Rigidbody[] rbs = Array.Empty<Rigidbody>();
    internal Transform? tt;
    [NotInTemplate] public eState state;
    internal MagnetArrow? mMagnet;
    internal BlackHoleArrow? mBlackHole;
    private readonly EnemyEffectList mEnemyEffects = new();
    internal float mTime;
    /// <summary>The battle's clock, from the zombie it replaced; none for a ragdoll without a battle.</summary>
    internal BattleClock? clock;

    public int Id => mId;
    internal Rigidbody[] Bodies => rbs;

    protected override void Awake()
    {
        rbs = GetComponentsInChildren<Rigidbody>(true);
        foreach (var rb in rbs)
            if (rb.GetComponent<CharacterJoint>() is { } cj) cj.enableProjection = true;
        tt = transform;
        state = eState.eNormal;
    }

    public void OnInit(int _id) => ResetForHandOver(_id);

    internal void ResetForHandOver(int id)
    {
        mId = id;
        state = eState.eNormal;
        // SetMagnet and SetBlackHole ignore a new arrow while one is held, so a reused ragdoll
        // must start with both empty.
        mMagnet = null;
        mBlackHole = null;
    }

    public void OnPool()
    {
        mMagnet = null;
        mBlackHole = null;
        mEnemyEffects.DisableAll();
    }

    /// <summary>
    /// Physics moves the bodies apart from the root, so the first body tells where the ragdoll is;
    /// the root serves only when there are none.
    /// </summary>
    public Vector3 GetPosition() => rbs.Length > 0 ? rbs[0].transform.position : (tt ??= transform).position;

    /// <summary>Takes the pose of <paramref name="t"/> and its bones (levels whose child counts differ are skipped), then falls.</summary>
    public void CopyFromTransform(Transform t)
    {
        // Bodies are kinematic while posed so that physics cannot move them. The last loop also
        // undoes the kinematic, gravity-free state that SinkStep leaves behind.
        foreach (var rb in rbs) rb.isKinematic = true;
        var own = tt ??= transform;
        own.SetPositionAndRotation(t.position, t.rotation);
        own.localScale = t.localScale;
        CopyChildren(t, own);
        foreach (var rb in rbs)
        {
            rb.isKinematic = false;
            rb.useGravity = true;
        }
    }

    private static void CopyChildren(Transform from, Transform to)
    {
        int n = from.childCount;
        // Bones are paired by child index, not by name. With 3 children against 2, this level and
        // all below it keep the ragdoll's own pose, while sibling branches are still copied.
        if (n != to.childCount) return;
        for (int i = 0; i < n; i++)
        {
            var a = from.GetChild(i);
            var b = to.GetChild(i);
            b.localRotation = a.localRotation;
            b.localPosition = a.localPosition;
            CopyChildren(a, b);
        }
    }

    /// <summary>Pushes every body away from <paramref name="position"/> with the arrow's mass times <paramref name="speed"/>.</summary>
    public void AddForce(Vector3 position, float speed, ArrowDemo arrow)
    {
        // An arrow of mass 0.5 at speed 20 gives each body an explosion force of 10; one without a
        // body gives 0.
        float mass = arrow.Body?.mass ?? 0f;
        foreach (var rb in rbs) rb.AddExplosionForce(mass * speed, position, arrow.explosionRadius, arrow.explosionOffset);
    }

    public void SetMagnet(MagnetArrow? arrow)
    {
        if (arrow is null || !Exists(arrow))
        {
            mMagnet = null;
            return;
        }
        if (mMagnet is not null) return;
        mMagnet = arrow;
        // A held ragdoll leaves the battle's list, and Update puts it back once the magnet is gone
        // or inactive. If the magnet refuses it, it stays listed and free for another.
        if (arrow.AddRagdoll(this))
        {
            ArcherDemo.instance?.RemoveRagdoll(gameObject);
            state = eState.eMagnet;
        }
        else mMagnet = null;
    }

    public void SetBlackHole(BlackHoleArrow? arrow)
    {
        if (arrow is null || !Exists(arrow))
        {
            mBlackHole = null;
            return;
        }
        if (mBlackHole is not null) return;
        mBlackHole = arrow;
        mTime = EngineRandom.Range(0.2f, 0.3f);
        // A single push, not a lasting pull; its size comes from the arrow's mass, not from the
        // distance.
        var f = BattleMath.Normalize(arrow.GetPosition() - GetPosition()) * (arrow.Body?.mass ?? 0f);
        foreach (var rb in rbs) rb.AddForce(f);
        state = eState.eBlackHole;
    }

    protected override void FixedUpdate()
    {
        if (state != eState.eMagnet || mMagnet is null || !Exists(mMagnet) || !mMagnet.isActive || rbs.Length == 0) return;
        var target = mMagnet.GetPosition() + new Vector3(0f, mMagnet.GetFlyHeight(), 0f);
        // The direction is taken from the first body and used for all, so the ragdoll is drawn as
        // one towards a point above the magnet.
        var f = BattleMath.Normalize(target - rbs[0].position) * (mMagnet.Body?.mass ?? 0f);
        foreach (var rb in rbs) rb.AddForce(f);
    }

    protected override void Update()
    {
        // Without a clock the ragdoll keeps running, whereas a zombie without one stands still.
        if (clock is { isPause: true }) return;
        switch (state)
        {
            case eState.eMagnet:
                if (mMagnet is not null && Exists(mMagnet) && mMagnet.isActive) return;
                mMagnet = null;
                state = eState.eNormal;
                ArcherDemo.instance?.AddRagdoll(gameObject);
                return;
            case eState.eBlackHole:
                SinkStep(GameTime.deltaTime);
                return;
        }
    }

    private void SinkStep(float dt)
    {
        mTime -= dt;
        // The first body's kinematic flag marks this step as done, so it runs once. With mTime
        // 0.25 and frames of 0.1 it comes in the third frame, at -0.05.
        if (mTime < 0f && rbs.Length > 0 && !rbs[0].isKinematic)
        {
            foreach (var rb in rbs)
            {
                rb.isKinematic = true;
                rb.useGravity = false;
            }
            AddEffect<RagdollWrong>(null);
        }
        // Sinking lasts as long as the black hole is active; then the ragdoll leaves the battle's
        // list before it is pooled.
        if (mBlackHole is null || !Exists(mBlackHole) || !mBlackHole.isActive)
        {
            ArcherDemo.instance?.RemoveRagdoll(gameObject);
            ArcherObjPool.instance?.PoolRagdoll(gameObject);
            return;
        }
        (tt ??= transform).position -= new Vector3(0f, mBlackHole.speed * dt, 0f);
    }

    // --- effects ----------------------------------------------------------------------------

    public T? GetEnemyEffect<T>() where T : EnemyEffect => EnemyEffectList.Get<T>(gameObject);

    public T GetOrCreateEnemyEffect<T>() where T : EnemyEffect, new() => mEnemyEffects.GetOrCreate<T>(gameObject);

    public T AddEffect<T>(EnemyEffect? src) where T : EnemyEffect, new() => mEnemyEffects.Add<T>(gameObject, src);
}
