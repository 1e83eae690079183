/*
 * Moves the ball through two phases told apart by lauchedTime. While it is positive, physics flies
 * the ball and OnContact passes counted contacts to HitSomething, which applies the hit and looks
 * for a next zombie. Finding one makes the body kinematic and sets lauchedTime to -1, after which
 * Update steers the ball itself and calls HitSomething on arrival. OnInit must run before each
 * flight, since it resets the hit count and target.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A ball that flies under physics until its first counted contact, then homes from zombie to zombie as a
/// kinematic body until its hit budget is spent or nobody is within reach.
/// </summary>
[TemplateComponent]
public class BounceBall : ArrowDemo
{
    public int bounceCount = 5;
    public Vector3 angleVelocity = new(1f, 0f, 0f);
    public string hitEffect = "";

    [NotInTemplate] public int mBouncedNum;
    [NotInTemplate] public EnemyBase? mTarget;

    public override void OnInit(ArcherDemo.ArrowData arrowData)
    {
        base.OnInit(arrowData);
        mBouncedNum = 0;
        bounceCount = arrowData.bounce;
        mTarget = null;
    }

    public override void OnPool()
    {
        isActive = false;
        mTarget = null;
    }

    public override void Go(Vector3 targetPosition)
    {
        base.Go(targetPosition);
        var t = GetTransform();
        t.rotation = RandomRotation();
        if (rb is not null)
        {
            rb.angularDrag = 0f;
            rb.maxAngularVelocity = 100f;
            // The spin is given relative to the flight direction, so it is turned into world space
            // first; a zero velocity has no direction to look along and keeps the identity.
            var frame = velocity == Vector3.Zero ? Quaternion.Identity : MathEx.LookRotation(velocity, Vector3.UnitY);
            rb.AddTorque(Vector3.Transform(angleVelocity, frame), ForceMode.VelocityChange);
        }
        ResourceLibrary.PlaySfxById(Sound.SFX_LaunchBall);
    }

    private static Quaternion RandomRotation() =>
        MathEx.FromEuler(EngineRandom.Range(0f, 360f), EngineRandom.Range(0f, 360f), EngineRandom.Range(0f, 360f));

    protected override void OnCollisionEnter(Collision collision)
    {
        Vector3 point = collision.contactCount > 0 ? collision.GetContact(0).point : collision.transform.position;
        OnContact(collision.gameObject, point);
    }

    /// <summary>A contact of the physics flight: zombies, ground and props count; a homing hit ends the physics phase.</summary>
    public void OnContact(GameObject obj, Vector3 point)
    {
        // Contacts stop counting once the ball homes, as Update then reports the hits itself;
        // otherwise one arrival could be counted twice.
        if (lauchedTime <= 0f || mTarget is not null) return;
        int layer = obj.layer;
        if (layer != LayerMask.NameToLayer(UnitLayer) && layer != LayerMask.NameToLayer("Ground") && layer != LayerMask.NameToLayer("Unit2")) return;
        HitSomething(obj, point);
        if (mTarget is not null) lauchedTime = -1f;
    }

    /// <summary>Counts a hit at <paramref name="point"/>, then pools the ball or picks the next zombie.</summary>
    public void HitSomething(GameObject obj, Vector3 point)
    {
        mBouncedNum++;
        var enemy = obj.layer == LayerMask.NameToLayer(UnitLayer) ? obj.GetComponent<EnemyBase>() : null;
        if (enemy is not null)
        {
            enemy.BeHit(point, this, speed);
            ArcherObjPool.instance?.PlayEffect(hitEffect, point, 0f);
        }
        else if (obj.layer == LayerMask.NameToLayer("Ground")) ResourceLibrary.PlaySfxById(Sound.SFX_Hit_Scorpion_2);
        // The hit is counted before this test, so a budget of 3 ends with the third hit, and 0 or
        // 1 with the first.
        if (mBouncedNum >= bounceCount)
        {
            ArcherObjPool.instance?.PoolArrow(this);
            return;
        }
        var next = NextTarget(enemy, point);
        if (next is not null) BounceToNextEnemy(next);
    }

    private EnemyBase? NextTarget(EnemyBase? hit, Vector3 point)
    {
        var demo = ArcherDemo.instance;
        if (demo is null) return null;
        // Reach is effectScale in the ground plane: 4 accepts squared distances below 16. The
        // zombie just hit is passed over, or it would be its own nearest neighbour.
        return BattleMath.NearestZombie(demo.GetAllEnemies(), point, effectScale * effectScale, except: hit);
    }

    private void BounceToNextEnemy(EnemyBase next)
    {
        if (rb is not null) rb.isKinematic = true;
        mTarget = next;
    }

    protected override void Update()
    {
        if (Paused) return;
        float dt = GameTime.deltaTime;
        if (lauchedTime > 0f)
        {
            lauchedTime -= dt;
            if (lauchedTime <= 0f) ArcherObjPool.instance?.PoolArrow(this);
            return;
        }
        if (!isActive) return;
        var target = mTarget;
        if (target is null || !Exists(target) || !target.isActive)
        {
            ArcherObjPool.instance?.PoolArrow(this);
            return;
        }
        var t = GetTransform();
        float step = speed * dt;
        var own = t.position;
        float h = MathF.Max(own.Y, 0.1f);
        var tp = target.GetPosition();
        var d = new Vector2(tp.X - own.X, tp.Z - own.Z);
        // Arrival is tested against this frame's step so the ball can't overshoot: at speed 10 and
        // 0.02 s the step is 0.2, and a zombie 0.15 away is hit now.
        if (d.Length() <= step)
        {
            var at = new Vector3(tp.X, h, tp.Z);
            t.position = at;
            // Cleared before the hit so that, when HitSomething finds no next zombie, the next
            // Update sees no target and pools the ball instead of striking the same one again.
            mTarget = null;
            HitSomething(target.gameObject, at);
            return;
        }
        var dir = Vector2.Normalize(d) * step;
        t.position = new Vector3(own.X + dir.X, h, own.Z + dir.Y);
    }
}
