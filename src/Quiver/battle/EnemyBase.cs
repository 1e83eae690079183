using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A zombie on the battle field. One state machine runs it; the entry actions of its states are the one
/// place where a zombie scores, drops loot, becomes a ragdoll and returns to its pool.
/// </summary>
[TemplateComponent]
public partial class EnemyBase : Component
{
    public enum eState
    {
        eNone = 0,
        eNormal = 1,
        eGotoInversion = 2,
        eGotoMagnet = 3,
        eDead = 4,
        eInversion = 5,
        eRabbit = 6,
        eFrozen = 7,
        eBug = 8,
        eHideInBox = 9,
    }

    /// <summary>The killing arrow hit: where, by what and how fast.</summary>
    public sealed class DieReasons
    {
        public Vector3 hitPoint;
        public ArrowDemo? arrow;
        public float arrowVelocity;
    }

    public const string CriticalEffect = "3D_Critical_01";
    public const string FrozenEffect = "3D_Recovery_04";

    /// <summary>The next spawn number of this game; counts on across its battles (0 without a battle).</summary>
    public static int sUId
    {
        get => ArcherDemo.instance?.mNextZombieUid ?? 0;
        set { if (ArcherDemo.instance is { } d) d.mNextZombieUid = value; }
    }

    [NotInTemplate] public int uid;
    [NotInTemplate] public TableZombieInfo.Data? data;
    [NotInTemplate] public float speed = 5f;
    [NotInTemplate] public float hp;
    [NotInTemplate] public float maxHp;
    [NotInTemplate] public float tranferHp;
    [NotInTemplate] public eState state;
    [NotInTemplate] public bool isActive;

    protected int mId;
    protected int mWaveId;
    protected Transform? tt;
    protected CapsuleCollider? mCollider;
    protected Rigidbody? mRigidbody;
    protected CharacterController? mCharacterController;
    protected EnemyAnimation? mAnimation;
    protected InversionEnemy? mTransferOne;
    protected float mAttackTimer;
    protected MagnetArrow? mMagnet;
    protected BlackHoleArrow? mBlackHole;
    protected GameObject? mHud;
    protected DieReasons? mDieReason;
    private DieReasons? mDieReasonRecord;
    protected eState mStateBeforeFrozen;
    protected float mStateTimer;
    protected readonly EnemyEffectList mEnemyEffects = new();
    /// <summary>The battle's clock, given at spawn and passed on to the ragdoll and the ally; none without a battle.</summary>
    internal BattleClock? clock;

    public int Id => mId;
    public int WaveId => mWaveId;
    public float StateTimer => mStateTimer;
    public GameObject? Hud => mHud;

    /// <summary>Makes (or takes from the pool) a zombie of <paramref name="data"/>; null when it cannot be made.</summary>
    public static EnemyBase? CreateByEnemyData(TableZombieInfo.Data data, float speedScale, float hp, Vector3 targetPosition, int waveId, float scale)
    {
        var e = ZombieFactory.Take(data, scale, out var clock);
        if (e is null) return null;
        e.clock = clock;
        e.uid = sUId++;
        e.gameObject.name = "uid_" + e.uid + "_id_" + data.mId;
        e.mId = data.mId;
        e.data = data;
        e.speed = data.mSpeed * speedScale;
        e.hp = e.maxHp = hp;
        e.mWaveId = waveId;
        e.OnInit(speedScale);
        e.SetTarget(targetPosition);
        return e;
    }

    protected override void Awake()
    {
        tt = transform;
        mCollider = GetComponent<CapsuleCollider>();
        mRigidbody = GetComponent<Rigidbody>();
        mCharacterController = GetComponent<CharacterController>();
        mAnimation = GetComponent<EnemyAnimation>();
    }

    public virtual void OnInit(float speedScale)
    {
        state = eState.eNormal;
        tranferHp = 0f;
        mDieReason = null;
        mTransferOne = null;
        mMagnet = null;
        mBlackHole = null;
        mAttackTimer = 0f;
        isActive = true;
        // a zombie frozen when it was pooled comes back with its capsule on
        if (mCollider is not null) mCollider.enabled = true;
        if (mAnimation is not null)
        {
            mAnimation.OnBeginWalk();
            // Half the speed scale but never below normal pace: a scale of 1.5 plays at 1, a scale
            // of 3 at 1.5.
            mAnimation.SetAnimationSpeed(MathF.Max(1f, speedScale * 0.5f));
        }
    }

    public virtual void OnPool()
    {
        if (mHud is not null && Exists(mHud)) mHud.SetActive(false);
        mEnemyEffects.DisableAll();
        isActive = false;
    }

    public virtual void SetTarget(Vector3 target) { }

    protected virtual void OnUpdateAI() { }

    protected override void OnDestroy()
    {
        if (mHud is not null) Destroy(mHud);
    }

    public Vector3 GetPosition() => (tt ??= transform).position;

    /// <summary>
    /// The capsule wins over the character controller, and only the X scale counts: radius 0.4 at
    /// scale 1.5 gives 0.6. With neither collider the result is 0, and reach then depends on the
    /// other fighter alone.
    /// </summary>
    public float GetRadius()
    {
        var s = (tt ??= transform).localScale;
        if (mCollider is not null) return mCollider.radius * s.X;
        if (mCharacterController is not null) return mCharacterController.radius * s.X;
        return 0f;
    }

    public float GetHeight()
    {
        var s = (tt ??= transform).localScale;
        if (mCollider is not null) return mCollider.height * s.Y;
        if (mCharacterController is not null) return mCharacterController.height * s.Y;
        return 0f;
    }

    protected float DeltaTime => GameTime.deltaTime;

    protected override void Update()
    {
        if (clock is not { Running: true } || !isActive) return;
        float dt = DeltaTime;
        switch (state)
        {
            case eState.eFrozen:
                mStateTimer -= dt;
                if (mStateTimer > 0f) return;
                mAnimation?.SetAnimationSpeed(1f);
                var wrong = GetComponent<RagdollWrong>();
                if (wrong is not null) wrong.enabled = false;
                SwitchState(mStateBeforeFrozen);
                return;
            case eState.eGotoInversion:
                if (mTransferOne is not null && Exists(mTransferOne)) ChaseStep(dt);
                else SwitchState(eState.eNormal);
                return;
            default:
                OnUpdateAI();
                return;
        }
    }

    /// <summary>Walks to the ally that drew it and bites it.</summary>
    private void ChaseStep(float dt)
    {
        var ally = mTransferOne!;
        if (BiteFight.InReach(GetPosition(), ally.transform.position, GetRadius() + ally.GetRadius(), out var v))
        {
            if (BiteFight.BiteDue(ref mAttackTimer, dt) && ally.BeHit(maxHp * BiteFight.BiteShare)) mTransferOne = null;
            return;
        }
        var dir = BattleMath.Normalize(v);
        if (mRigidbody is not null)
        {
            tt!.LookAt(GetPosition() + v);
            tt.position += dir * dt * speed;
        }
        else mCharacterController?.SimpleMove(dir * speed);
        mAttackTimer = 0f;
    }
}
