/*
 * Moves a thrown tool along a widening spiral and gathers nearby ragdolls and zombies into one
 * list until its lift height runs out. OnInit clears the state of the previous use, Go sets the
 * centre and the starting height, and Update then drives the rest without calling the base update.
 * Every checkTime seconds CheckEnemy offers what lies in range to the magnet, and AddRagdoll
 * accepts or refuses each ragdoll by the shared budget. Explode empties the list and pools the
 * object.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The magnet: circles its target point while its capture radius grows and its lift height rises; what it
/// captures floats after it as ragdolls, and at <see cref="explosionHeight"/> it throws them all away.
/// </summary>
[TemplateComponent]
public class MagnetArrow : ArrowDemo
{
    public const int maxRagdollNum = 30;
    public const int minRagdollNum = 3;

    /// <summary>This game's hold budget, stepped by the battle's frame-rate sample.</summary>
    public static int sRagdollNum
    {
        // Reads the battle's own budget, so the limit can change while a magnet is flying; without
        // a battle it is the maximum, and a write is dropped.
        get => ArcherDemo.instance?.Budget.magnetNum ?? maxRagdollNum;
        set { if (ArcherDemo.instance is { } d) d.Budget.magnetNum = value; }
    }

    public float checkTime = 0.1f;
    public float floatSpeed = 0.5f;
    public float floatAcc = 0.1f;
    public float explosionHeight = 10f;
    public float scaleTime = 1f;
    public float radiusIncreaseSpeed = 0.5f;
    public float maxRadius = 5f;
    public float radiusFlySpeed = 4f;

    [NotInTemplate] public float curSpeed;
    [NotInTemplate] public float checkTimer;
    [NotInTemplate] public float scaleTimer;
    [NotInTemplate] public float curScale;
    [NotInTemplate] public float curFlyRadius;
    [NotInTemplate] public Vector3 targetPosition;
    [NotInTemplate] public float flyHeight;
    protected readonly List<EnemyRagdoll> mRagdolls = new();

    public IReadOnlyList<EnemyRagdoll> Held => mRagdolls;

    public override void OnInit(ArcherDemo.ToolData toolData)
    {
        base.OnInit(toolData);
        StandStill();
        // A pooled magnet is used again, so all progress returns to zero. With checkTimer at zero,
        // the first update that has time to count already runs a check.
        flyHeight = curSpeed = checkTimer = scaleTimer = curScale = curFlyRadius = 0f;
        mRagdolls.Clear();
        lauchedTime = -1f;
    }

    public override void Go(Vector3 target)
    {
        // The target's Y becomes the starting lift height only; the magnet itself moves on the
        // plane Y = 0.
        flyHeight = target.Y;
        targetPosition = new Vector3(target.X, 0f, target.Z);
        GetTransform().position = targetPosition;
        AudioManager.instance?.PlayAmbience(ResourceLibrary.GetCommonSound(Sound.SFX_Wind), true, 1f);
    }

    protected override void Update()
    {
        if (Paused) return;
        if (!isActive) return;
        float dt = GameTime.deltaTime;
        // The lift eases in. With the defaults it takes 5 seconds to reach 0.5 units a second, and
        // a rise from 0 to 10 takes about 22.5 seconds in all.
        if (curSpeed < floatSpeed) curSpeed = MathF.Min(floatSpeed, curSpeed + floatAcc * dt);
        flyHeight += curSpeed * dt;
        if (flyHeight >= explosionHeight)
        {
            Explode();
            return;
        }
        checkTimer -= dt;
        if (checkTimer < 0f)
        {
            checkTimer = checkTime;
            CheckEnemy();
        }
        scaleTimer += dt;
        // The capture radius grows linearly to dmgScale: with a scaleTime of 1 it is half of it
        // after 0.5 seconds. A scaleTime of zero takes the second branch, so nothing is divided by
        // it.
        curScale = scaleTimer < scaleTime ? dmgScale * scaleTimer / scaleTime : dmgScale;
        var t = GetTransform();
        if (curFlyRadius < maxRadius)
        {
            curFlyRadius = MathF.Min(maxRadius, curFlyRadius + radiusIncreaseSpeed * dt);
            var away = t.position - targetPosition;
            away.Y = 0f;
            // On the first step the magnet sits exactly on its centre and has no direction to
            // normalize, so it leaves along +Z.
            var dir = away == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(away);
            t.position = targetPosition + dir * curFlyRadius;
        }
        // Turns the distance travelled into degrees, which keeps the speed along the circle
        // constant while the radius grows. At radius 2, speed 4 and 0.02 seconds, 0.08 units of a
        // 12.57 circumference give about 2.3 degrees. The radius must be above zero for the
        // division.
        if (curFlyRadius > 0f)
            t.RotateAround(targetPosition, Vector3.UnitY, radiusFlySpeed * dt * 360f / (2f * MathF.PI * curFlyRadius));
    }

    public void CheckEnemy()
    {
        var demo = ArcherDemo.instance;
        if (demo is null) return;
        var p = GetPosition();
        // Compares squared distances with a strict less-than, so the very first check, made while
        // curScale is still 0, captures nothing.
        float rSq = curScale * curScale;
        var rags = demo.GetAllRagdolls();
        for (int i = rags.Count - 1; i >= 0; i--)
        {
            // Capturing may take entries out of the list during the loop. Walking backwards and
            // testing the index again keeps it in range even if several disappear at once.
            if (i >= rags.Count) continue;
            if (rags[i].GetComponent<EnemyRagdoll>() is { state: EnemyRagdoll.eState.eNormal } r && Vector3.DistanceSquared(r.GetPosition(), p) < rSq)
                r.SetMagnet(this);
        }
        var list = demo.GetAllEnemies();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var e = list[i];
            if (Exists(e) && e.state != EnemyBase.eState.eGotoMagnet && Vector3.DistanceSquared(e.GetPosition(), p) < rSq) e.ChangeStateToMagnet(this);
        }
    }

    /// <summary>Takes a ragdoll into the magnet's hold; false beyond its budget.</summary>
    public virtual bool AddRagdoll(EnemyRagdoll ragdoll)
    {
        // The budget is tested only on entry: if it drops from 30 to 20 while 25 are held, those
        // 25 stay and new ones are refused.
        if (mRagdolls.Count >= sRagdollNum) return false;
        mRagdolls.Add(ragdoll);
        return true;
    }

    /// <summary>The height above the magnet that held ragdolls are pulled to.</summary>
    public virtual float GetFlyHeight() => flyHeight;

    /// <summary>Throws every held ragdoll away from the magnet and goes back to the pool.</summary>
    public void Explode()
    {
        var p = GetPosition();
        for (int i = 0; i < mRagdolls.Count; i++)
        {
            var r = mRagdolls[i];
            // A held ragdoll can be destroyed elsewhere in the meantime, so each one is tested
            // before it is pushed and released.
            if (!Exists(r)) continue;
            r.AddForce(p, speed, this);
            r.SetMagnet(null);
        }
        mRagdolls.Clear();
        ArcherObjPool.instance?.PoolArrow(this);
    }

    public override void OnPool()
    {
        base.OnPool();
        AudioManager.instance?.StopAmbience();
    }

    protected override void OnDestroy()
    {
        // At teardown the audio manager may be destroyed before the magnet, hence the extra
        // existence test that OnPool does without.
        if (AudioManager.instance is { } audio && Exists(audio)) audio.StopAmbience();
    }

    /// <summary>
    /// Left empty so that touching something does not trigger the base arrow's collision handling;
    /// only the lift height ends the flight.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) { }
}
