/*
 * Runs a hunt timed by lauchedTime. While that is positive, Update chases and bites mTarget, and
 * falls back to SeekNearestEnemy when the target is gone, inactive or hidden; the search sets a
 * new target or takes a wandering step towards mTargetPosition. Once the time is up the dinosaur
 * runs off and is pooled at -2. The body is kinematic, so this code moves it through its
 * transform, and OnInit has to set the bite radius before the hunt.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A dinosaur that runs along the ground to the nearest zombie and bites it (damage per second of biting),
/// wanders when the field is empty, and runs off along +x when its lifetime ends.
/// </summary>
[TemplateComponent]
public class DinosaurBall : ArrowDemo
{
    public const string RunClip = "run";
    public const string BiteClip = "bite";

    [NotInTemplate] public EnemyBase? mTarget;
    [NotInTemplate] public Vector3 mTargetPosition;
    [NotInTemplate] public float radiusSqr;
    protected SphereCollider? sc;
    protected Animation? mAnimation;

    protected override void Awake()
    {
        base.Awake();
        sc = GetComponent<SphereCollider>();
        mAnimation = GetComponentInChildren<Animation>(true);
    }

    public override void OnInit(ArcherDemo.ArrowData arrowData)
    {
        base.OnInit(arrowData);
        if (rb is not null) rb.isKinematic = true;
        // The bite radius is the collider's, scaled: radius 0.5 at scale 2 gives 1. Without a
        // collider it is 0, and the dinosaur bites only when standing on the target's ground
        // position.
        float r = (sc?.radius ?? 0f) * GetTransform().localScale.X;
        radiusSqr = r * r;
        mTarget = null;
    }

    public override void OnPool()
    {
        base.OnPool();
        mTarget = null;
    }

    public override void Go(Vector3 targetPosition)
    {
        var t = GetTransform();
        var p = t.position;
        t.position = new Vector3(p.X, 0f, p.Z);
        mTargetPosition = new Vector3(targetPosition.X, 0f, targetPosition.Z);
        SeekNearestEnemy(targetPosition, 0f);
        ResourceLibrary.PlaySfxById(Sound.SFX_LaunchDinosaur);
    }

    /// <summary>Picks the nearest zombie not hidden in a box; without one, wanders a step.</summary>
    public void SeekNearestEnemy(Vector3 point, float dt)
    {
        var t = GetTransform();
        mTarget = ArcherDemo.instance is { } demo ? BattleMath.NearestZombie(demo.GetAllEnemies(), point, skipHidden: true) : null;
        Play(RunClip, 1f);
        if (mTarget is not null)
        {
            FaceFlat(mTarget.GetPosition());
            return;
        }
        float step = speed * dt;
        var own = t.position;
        if (Vector3.Distance(own, mTargetPosition) <= step)
        {
            t.position = mTargetPosition;
            float r = EngineRandom.Range(-1f, 1f);
            float s = EngineRandom.Range(-1f, 1f) < 0f ? -1f : 1f;
            // The x and z parts of the offset add up to 8 in size: r = 0.25 with s = -1 gives (2,
            // 0, -6), so the new goal lies on a diamond around the last one.
            mTargetPosition += new Vector3(8f * r, 0f, 8f * (1f - MathF.Abs(r)) * s);
        }
        else t.position = MathEx.MoveTowards(own, mTargetPosition, step);
        FaceFlat(mTargetPosition);
    }

    private void FaceFlat(Vector3 p)
    {
        var t = GetTransform();
        var own = t.position;
        var at = new Vector3(p.X, own.Y, p.Z);
        if (at != own) t.LookAt(at);
    }

    private void Play(string clip, float speedFactor)
    {
        if (mAnimation is null) return;
        mAnimation.Play(clip);
        if (mAnimation[clip] is { } s) s.speed = speedFactor;
    }

    protected override void Update()
    {
        if (Paused) return;
        if (!isActive) return;
        float dt = GameTime.deltaTime;
        var t = GetTransform();
        if (lauchedTime <= 0f)
        {
            lauchedTime -= dt;
            t.position += Vector3.UnitX * speed * dt;
            // Counting on below zero gives about two seconds of running off, some 10 units at
            // speed 5, before pooling.
            if (lauchedTime <= -2f) ArcherObjPool.instance?.PoolArrow(this);
            return;
        }
        lauchedTime -= dt;
        if (lauchedTime <= 0f)
        {
            Play(RunClip, 1f);
            mTargetPosition = t.position + Vector3.UnitX;
            FaceFlat(mTargetPosition);
            return;
        }
        var target = mTarget;
        // A target that hid in its box is dropped, since BeHit would refuse the damage and the
        // dinosaur would bite on without effect.
        if (target is not null && Exists(target) && target.isActive && target.state != EnemyBase.eState.eHideInBox)
        {
            var own = t.position;
            var tp = target.GetPosition();
            if (MathUtil.GetDistanceSqr(own.X, own.Z, tp.X, tp.Z) > radiusSqr)
            {
                var flat = new Vector3(tp.X, own.Y, tp.Z);
                float step = speed * dt;
                if (Vector3.Distance(own, flat) <= step) t.position = flat;
                else
                {
                    t.position = MathEx.MoveTowards(own, flat, step);
                    t.LookAt(flat);
                }
                // Read again so that a step that brings the zombie into reach is followed by a
                // bite in the same frame.
                own = t.position;
            }
            if (MathUtil.GetDistanceSqr(own.X, own.Z, tp.X, tp.Z) <= radiusSqr)
            {
                Play(BiteClip, 2f);
                if (target.BeHit(dt * damage))
                {
                    // With its goal at its own feet, a dinosaur that finds no other zombie picks a
                    // fresh wander point from here rather than heading for an old one.
                    mTargetPosition = own;
                    SeekNearestEnemy(own, dt);
                }
            }
            return;
        }
        SeekNearestEnemy(t.position, dt);
    }
}
