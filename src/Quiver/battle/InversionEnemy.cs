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
    public const float AttackInterval = 0.5f;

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
    public bool IsGone => mGone;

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
        mTargetEnemy = null;
        if (ArcherDemo.instance is { } demo)
        {
            var own = GetPosition();
            var list = demo.GetAllEnemies();
            float bestSq = float.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!Exists(e)) continue;
                var p = e.GetPosition();
                float d = MathUtil.GetDistanceSqr(own.X, own.Z, p.X, p.Z);
                if (d < bestSq)
                {
                    bestSq = d;
                    mTargetEnemy = e;
                }
            }
        }
        if (mTargetEnemy is { } found && found.state != EnemyBase.eState.eBug) found.ChangeStateToInversion(this);
        mAttackTimer = 0f;
    }

    protected void UpdateHpBar()
    {
        var demo = ArcherDemo.instance;
        if (mHud is null || !Exists(mHud))
        {
            mHud = null;
            if (demo is null || demo.hpBarPrefab is null || !Exists(demo.hpBarRoot)) return;
            mHud = Instantiate(demo.hpBarPrefab, demo.hpBarRoot);
            if (mHud is null) return;
            mOwnHud = true;
            mHud.SetActive(true);
            float h = (mCapsule ??= GetComponent<CapsuleCollider>())?.height ?? 0f;
            mHud.AddAloneComponent<AlwaysFollow>().SetTarget(tt ??= transform, new Vector3(0f, h, 0f));
        }
        HpBar.SetValue(mHud, 0f);
        if (mHud.transform.FindDeep(EnemyBase.HudTransferChild) is { } transfer)
            HpBar.SetValue(transfer.gameObject, maxHp > 0f ? hp / maxHp : 0f);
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
        if (ArcherObjPool.instance?.GetNewRagdoll(id) is { } obj)
        {
            var ragdoll = obj.AddAloneComponent<EnemyRagdoll>();
            ragdoll.clock = mClock;
            if (demo is not null) obj.transform.SetParent(demo.enemyRoot, false);
            ragdoll.CopyFromTransform(tt ??= transform);
            ragdoll.ResetForHandOver(id);
            demo?.AddRagdoll(obj);
        }
        switch (EngineRandom.Range(0, 4))
        {
            case 0: ResourceLibrary.PlaySfxById(Sound.Voice_Zombie_Die); break;
            case 1: ResourceLibrary.PlaySfxById(Sound.Voice_Hit_Down_Hero_01); break;
        }
        Leave();
        if (mSelf is not null && Exists(mSelf)) demo?.DropFromEnemy(mSelf);
        ArcherObjPool.instance?.PoolEnemy(gameObject);
        return true;
    }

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
            var v = target.GetPosition() - t.position;
            v.Y = 0f;
            float reach = GetRadius() + target.GetRadius();
            if (v.LengthSquared() <= reach * reach)
            {
                mAttackTimer += dt;
                if (mAttackTimer > AttackInterval)
                {
                    mAttackTimer = 0f;
                    if (target.BeHit(maxHp * 0.25f)) mTargetEnemy = null;
                }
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
