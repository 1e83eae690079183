using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A projectile: the plain arrow itself, and the base of every arrow and tool kind. It flies straight at
/// <see cref="speed"/> without gravity, hits zombies on contact (and flies on) and returns to the pool when
/// its lifetime has run out. A fast arrow crosses a thin zombie within a step or two, where the physics
/// contact may never form, so kinds that hit on contact also check the path flown in each step; a zombie
/// is hit once per flight either way.
/// </summary>
[TemplateComponent]
public class ArrowDemo : Component
{
    public const string UnitLayer = "Unit1";

    /// <summary>Stun seconds applied by zombies in this game; read once from "fStunTime" (0 until found, and without a battle).</summary>
    public static float stunTime
    {
        get => ArcherDemo.instance?.Shooter.stunTime ?? 0f;
        set { if (ArcherDemo.instance is { } d) d.Shooter.stunTime = value; }
    }

    public float speed = 10f;
    public float lifeTime = 2f;
    public int damage = 1;
    public float explosionRadius = 1f;
    public float explosionOffset;

    [NotInTemplate] public bool isActive;
    [NotInTemplate] public float dmgScale;
    [NotInTemplate] public float effectScale;
    [NotInTemplate] public float stunPossible;
    [NotInTemplate] public float criticalPossible;

    protected Vector3 startPosition;
    protected Vector3 velocity;
    protected float lauchedTime;
    protected Transform? tt;
    protected Rigidbody? rb;
    internal int mId;
    /// <summary>The battle's clock, given by the pool; none for a projectile made without a battle.</summary>
    internal BattleClock? clock;
    protected ArcherDemo.ArrowData? mArrowData;

    private readonly HashSet<EnemyBase> mHitThisFlight = new();
    private Vector3 mPathStart;
    /// <summary>How far ahead of its origin the arrow reaches along its flight (the tip of its collider).</summary>
    private float mReach;
    private readonly List<RaycastHit> mPathHits = new();
    private int mUnitMask;
    // whether a kind keeps the plain contact hit: a fact of the type, the same for every game
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> sHitsOnContact = new();

    public int Id => mId;
    /// <summary>True while the battle that launched it is paused.</summary>
    protected bool Paused => clock is { isPause: true };
    public float LauchedTime => lauchedTime;
    public Vector3 Velocity => velocity;
    public Rigidbody? Body => rb;

    protected override void Awake()
    {
        tt = transform;
        rb = GetComponent<Rigidbody>();
        mUnitMask = LayerMask.GetMask(UnitLayer);
        if (GetComponent<CapsuleCollider>() is { direction: 2 } capsule) mReach = capsule.center.Z + capsule.height * 0.5f;
        else if (GetComponent<SphereCollider>() is { } sphere) mReach = sphere.radius;
    }

    public Vector3 GetPosition() => (tt ??= transform).position;

    public Transform GetTransform() => tt ??= transform;

    public virtual void OnInit(ArcherDemo.ArrowData arrowData)
    {
        mArrowData = arrowData;
        mId = arrowData.id;
        damage = arrowData.damage;
        lifeTime = arrowData.lifeTime;
        effectScale = arrowData.effectScale;
        Launch();
        stunPossible = arrowData.stun;
        criticalPossible = arrowData.critical;
        if (stunTime == 0f && TableDataManager.instance.FindConfigInfo("fStunTime") is { } text
            && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
            stunTime = v;
    }

    public virtual void OnInit(ArcherDemo.ToolData toolData)
    {
        mId = toolData.id;
        damage = toolData.damage;
        dmgScale = toolData.dmgScale;
        Launch();
    }

    /// <summary>A tool placed on the field stands where it is put: its body kinematic and at rest.</summary>
    protected void StandStill()
    {
        if (rb is null) return;
        rb.isKinematic = true;
        rb.velocity = Vector3.Zero;
    }

    private void Launch()
    {
        lauchedTime = lifeTime;
        (tt ??= transform).localPosition = Vector3.Zero;
        if (rb is not null) rb.isKinematic = false;
        isActive = true;
        mHitThisFlight.Clear();
        mPathStart = tt.position;
        GetComponentInChildren<TrailRenderer>(true)?.Clear();
    }

    public virtual void OnPool() => isActive = false;

    public virtual void Go(Vector3 targetPosition)
    {
        startPosition = mPathStart = GetPosition();
        velocity = GetSpeed(targetPosition);
        if (rb is null) return;
        rb.useGravity = false;
        rb.velocity = velocity;
    }

    /// <summary>The launch velocity towards <paramref name="targetPosition"/>; zero when the target is the launch point.</summary>
    protected Vector3 GetSpeed(Vector3 targetPosition) => BattleMath.Normalize(targetPosition - startPosition) * speed;

    protected override void Update()
    {
        if (Paused) return;
        if (lauchedTime <= 0f) return;
        lauchedTime -= GameTime.deltaTime;
        if (lauchedTime <= 0f) ArcherObjPool.instance?.PoolArrow(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (lauchedTime <= 0f) return;
        if (collision.gameObject.layer != LayerMask.NameToLayer(UnitLayer)) return;
        var enemy = collision.gameObject.GetComponent<EnemyBase>();
        if (enemy is null) return;
        Vector3 point = collision.contactCount > 0 ? collision.GetContact(0).point : collision.transform.position;
        HitZombie(enemy, point);
    }

    /// <summary>The contact hit: once per zombie and flight, whether the contact or the path check found it.</summary>
    private void HitZombie(EnemyBase enemy, Vector3 point)
    {
        if (!mHitThisFlight.Add(enemy)) return;
        enemy.BeHit(point, this, speed);
    }

    /// <summary>After each physics step: the zombies on the path from the last step's position to the tip now.</summary>
    protected override void FixedUpdate()
    {
        var now = GetPosition();
        var from = mPathStart;
        mPathStart = now;
        if (!isActive || lauchedTime <= 0f || rb is null || rb.isKinematic || !HitsOnContact(GetType())) return;
        if (Paused) return;
        var path = now - from;
        float length = path.Length();
        if (length < 1e-4f) return;
        var dir = path / length;
        int n = Physics.RaycastAll(new Ray(from, dir), mPathHits, length + mReach, mUnitMask);
        for (int i = 0; i < n && isActive; i++)
        {
            var hit = mPathHits[i];
            var go = hit.collider?.attachedRigidbody?.gameObject ?? hit.collider?.gameObject;
            if (go?.GetComponent<EnemyBase>() is { } enemy) HitZombie(enemy, hit.point);
        }
        mPathHits.Clear();
    }

    /// <summary>Whether a kind keeps the plain contact hit (kinds with their own contact rule do not check paths).</summary>
    private static bool HitsOnContact(Type type)
    {
        if (sHitsOnContact.TryGetValue(type, out bool plain)) return plain;
        var m = type.GetMethod(nameof(OnCollisionEnter), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        plain = m?.DeclaringType == typeof(ArrowDemo);
        sHitsOnContact[type] = plain;
        return plain;
    }
}
