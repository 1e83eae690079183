/*
 * Flies one or more kinematic trigger bodies in straight lines, moved by hand in Update until
 * their launch time runs out. Go aims this fish and, for a fan, takes the others from the pool, so
 * each fish keeps its own direction and its own list of struck colliders. That list is cleared on
 * both OnInit and OnPool, so a reused fish can hit again.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A fan of piercing fish: each flies straight through everything and hits each collider once.</summary>
[TemplateComponent]
public class SwordFishArrow : ArrowDemo
{
    public int multiCount = 3;
    public float multiAngle = 10f;
    public string hitEffect = "";

    [NotInTemplate] public Vector3 direction;
    protected readonly List<Collider> mCols = new();

    public IReadOnlyList<Collider> HitColliders => mCols;

    public override void OnInit(ArcherDemo.ArrowData arrowData)
    {
        base.OnInit(arrowData);
        if (rb is not null) rb.isKinematic = true;
        // The row's bounce value serves as the number of fish here; zero or less gives a single
        // fish.
        multiCount = arrowData.bounce > 0 ? arrowData.bounce : 1;
        if (GetComponent<Collider>() is { } c) c.isTrigger = true;
        mCols.Clear();
    }

    public override void OnPool()
    {
        base.OnPool();
        mCols.Clear();
    }

    public override void Go(Vector3 targetPosition)
    {
        var t = GetTransform();
        var d = targetPosition - t.position;
        if (multiCount < 2)
        {
            direction = BattleMath.Normalize(d);
            if (direction != Vector3.Zero) t.rotation = MathEx.LookRotation(direction, Vector3.UnitY);
        }
        else
        {
            var look = d == Vector3.Zero ? Quaternion.Identity : MathEx.LookRotation(d, Vector3.UnitY);
            var e = MathEx.ToEuler(look);
            // Leftmost yaw of a fan centred on the target: 3 fish at 10 degrees around yaw 0 start
            // at -10 and go on to 0 and 10.
            float yaw = e.Y - multiAngle * (multiCount - 1) / 2f;
            GoByMultiple(e.X, yaw, e.Z);
            var pool = ArcherObjPool.instance;
            var demo = ArcherDemo.instance;
            for (int i = 1; i < multiCount; i++)
            {
                // Advanced before the pool is asked, so a fish that can't be had leaves a gap and
                // the others keep their angles.
                yaw += multiAngle;
                var obj = pool?.GetNewArrow(mId);
                if (obj is null || obj.GetComponent<SwordFishArrow>() is not { } fish) continue;
                obj.transform.SetParent(demo?.arrowRoot, false);
                if (mArrowData is not null) fish.OnInit(mArrowData);
                // Calling Go here instead would make each extra fish open a fan of its own.
                fish.GoByMultiple(e.X, yaw, e.Z);
            }
        }
        ResourceLibrary.PlaySfxById(Sound.SFX_LaunchBall);
    }

    public void GoByMultiple(float ax, float ay, float az)
    {
        var t = GetTransform();
        // The rotation must be set first, because the flight direction is read back from it.
        t.rotation = MathEx.FromEuler(ax, ay, az);
        direction = t.forward;
    }

    protected override void Update()
    {
        if (Paused) return;
        if (lauchedTime <= 0f) return;
        float dt = GameTime.deltaTime;
        lauchedTime -= dt;
        if (lauchedTime <= 0f)
        {
            ArcherObjPool.instance?.PoolArrow(this);
            return;
        }
        GetTransform().position += direction * speed * dt;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || lauchedTime <= 0f) return;
        int layer = other.gameObject.layer;
        if (layer == LayerMask.NameToLayer(UnitLayer))
        {
            // The collider is noted only once an enemy is found on it; later entries by the same
            // collider then do nothing.
            if (mCols.Contains(other) || other.GetComponent<EnemyBase>() is not { } enemy) return;
            mCols.Add(other);
            var p = GetPosition();
            enemy.BeHit(p, this, speed);
            ArcherObjPool.instance?.PlayEffect(hitEffect, p, 0f);
        }
        else if (layer == LayerMask.NameToLayer("Unit2"))
        {
            if (mCols.Contains(other) || other.attachedRigidbody is not { isKinematic: false } body) return;
            mCols.Add(other);
            // The impulse is mass times speed along the flight; a fish without a body has mass 0
            // and pushes nothing.
            body.AddForce(direction * ToolPlacement.MassOf(this) * speed, ForceMode.Impulse);
        }
    }
}
