using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A zombie turned ally: it draws the nearest zombie into a fight, bites it every half second and dies into
/// a ragdoll, dropping its wave's loot; with no zombie left it simply leaves.
/// </summary>
[TemplateComponent]
public class InversionEnemy : Component
{
    public const float AttackInterval = BiteFight.AttackInterval;

    protected Transform? tt;
    [NotInTemplate] public TableZombieInfo.Data? data;
    protected GameObject? mHud;
    [NotInTemplate] public float maxHp;
    [NotInTemplate] public float hp;
    [NotInTemplate] public float speed;
    protected float mAttackTimer;
    protected EnemyBase? mTargetEnemy;
    private CapsuleCollider? mCapsule;
    private EnemyBase? mSelf;
    private bool mGone;
    private bool mOwnHud; // the bar was made here, not taken over from the zombie
    private BattleClock? mClock;

    public EnemyBase? Target => mTargetEnemy;

    public virtual void InitFromEnemyBase(EnemyBase enemy, GameObject? hud)
    {
        tt = transform;
        mSelf = enemy;
        mClock = enemy.clock;
        mCapsule = GetComponent<CapsuleCollider>();
        if (mCapsule is not null) mCapsule.enabled = false;
        data = enemy.data;
        hp = enemy.hp;
        maxHp = enemy.maxHp;
        speed = enemy.speed;
        mHud = hud;
        mOwnHud = false;
        mGone = false;
        UpdateHpBar();
        FindNearestEnemy();
    }

    public Vector3 GetPosition() => (tt ??= transform).position;

    /// <summary>The capsule's own radius, not scaled.</summary>
    public virtual float GetRadius() => (mCapsule ??= GetComponent<CapsuleCollider>())?.radius ?? 0f;

    protected void FindNearestEnemy()
    {
        mTargetEnemy = ArcherDemo.instance is { } demo ? BattleMath.NearestZombie(demo.GetAllEnemies(), GetPosition(), firstOnTie: true) : null;
        if (mTargetEnemy is { } found && found.state != EnemyBase.eState.eBug) found.ChangeStateToInversion(this);
        mAttackTimer = 0f;
    }

    protected void UpdateHpBar()
    {
        if (mHud is null || !Exists(mHud))
        {
            mHud = HpBar.Make(tt ??= transform, (mCapsule ??= GetComponent<CapsuleCollider>())?.height ?? 0f);
            if (mHud is null) return;
            mOwnHud = true;
        }
        // the ally's life shows on the transfer bar, over an empty main bar
        HpBar.Show(mHud, 0f, maxHp > 0f ? hp / maxHp : 0f);
    }

    /// <summary>A bite of the zombie it fights; true when it killed the ally. A dead ally ignores further bites.</summary>
    public virtual bool BeHit(float _damage)
    {
        if (mGone) return false;
        hp -= _damage;
        if (hp > 0f)
        {
            UpdateHpBar();
            return false;
        }
        mGone = true;
        var demo = ArcherDemo.instance;
        int id = data?.mId ?? mSelf?.Id ?? 0;
        if (ZombieFactory.TakeRagdoll(id, tt ??= transform, mClock) is { } ragdoll) demo?.AddRagdoll(ragdoll.gameObject);
        ZombieFactory.PlayDeathSound(false);
        Leave();
        if (mSelf is not null && Exists(mSelf)) demo?.DropFromEnemy(mSelf);
        ArcherObjPool.instance?.PoolEnemy(gameObject);
        return true;
    }

    /// <summary>
    /// Removes only this component, not the game object, which callers pool afterwards for reuse as
    /// a zombie.
    /// </summary>
    private void Leave()
    {
        mGone = true;
        mTargetEnemy = null;
        if (mHud is not null && Exists(mHud))
        {
            // a bar of its own would be left behind hidden for every such ally: it goes with the ally
            if (mOwnHud) Destroy(mHud);
            else mHud.SetActive(false);
        }
        Destroy(this);
    }

    protected override void Update()
    {
        if (mGone || mClock is not { Running: true }) return;
        var target = mTargetEnemy;
        if (target is not null && Exists(target) && target.isActive)
        {
            float dt = GameTime.deltaTime;
            var t = tt ??= transform;
            if (BiteFight.InReach(t.position, target.GetPosition(), GetRadius() + target.GetRadius(), out var v))
            {
                if (BiteFight.BiteDue(ref mAttackTimer, dt) && target.BeHit(maxHp * BiteFight.BiteShare)) mTargetEnemy = null;
                return;
            }
            t.LookAt(t.position + v);
            mAttackTimer = 0f;
            t.position += BattleMath.Normalize(v) * dt * speed;
            return;
        }
        FindNearestEnemy();
        if (mTargetEnemy is not null) return;
        Leave();
        ArcherObjPool.instance?.PoolEnemy(gameObject);
    }
}
