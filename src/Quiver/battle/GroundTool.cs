using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// A tool that acts on the ground ahead of the archer rather than at the aimed zombie: it stands still where
/// <see cref="Go"/> puts it (<see cref="distanceFromCamera"/> ahead of the main camera), ignores contacts and
/// runs its own step while the battle runs. The kinds: the salvos (<see cref="SalvoTool"/>), the ones that
/// check their range for a lifetime (<see cref="RangeCheckTool"/>), the sun and the hat.
/// </summary>
public abstract class GroundTool : ArrowDemo
{
    public float distanceFromCamera = 8f;

    public override void OnInit(ArcherDemo.ToolData toolData)
    {
        base.OnInit(toolData);
        StandStill();
    }

    /// <summary>Places the tool ahead of the camera; the target point plays no part.</summary>
    public override void Go(Vector3 targetPosition) => PlaceAhead(out _);

    /// <summary>Puts the tool on the ground ahead of the main camera, facing along its flat forward axis; false without a camera.</summary>
    protected bool PlaceAhead(out Vector3 forward) => ToolPlacement.PlaceAhead(GetTransform(), distanceFromCamera, out forward);

    protected sealed override void Update()
    {
        if (Paused) return;
        if (!isActive) return;
        Step(GameTime.deltaTime);
    }

    /// <summary>One frame of the tool while the battle runs and the tool is out.</summary>
    protected abstract void Step(float dt);

    protected sealed override void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// The ground tools' strike around <paramref name="center"/>: every ragdoll in range gets the push at
    /// <paramref name="pushAt"/> and every zombie in range the hit at <paramref name="center"/>, with the tool's
    /// speed (both lists walked from the end).
    /// </summary>
    protected void StrikeInRange(Vector3 center, Vector3 pushAt)
    {
        if (ArcherDemo.instance is not { } demo) return;
        var rags = demo.GetAllRagdolls();
        for (int i = rags.Count - 1; i >= 0; i--)
        {
            if (i >= rags.Count) continue;
            if (rags[i].GetComponent<EnemyRagdoll>() is { } r && ToolPlacement.InRange(r.GetPosition(), center, dmgScale)) r.AddForce(pushAt, speed, this);
        }
        var list = demo.GetAllEnemies();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var e = list[i];
            if (Exists(e) && ToolPlacement.InRange(e.GetPosition(), center, dmgScale)) e.BeHit(center, this, speed);
        }
    }
}

/// <summary>
/// A ground tool that sends out its parts (bombs, cars) one every interval, the first at once, then waits
/// until every part has finished and goes back to the pool. The parts are children made on the first use and
/// reused.
/// </summary>
public abstract class SalvoTool : GroundTool
{
    [NotInTemplate] public float timer;
    [NotInTemplate] public int mLaunchIndex;
    protected readonly List<GameObject> mParts = new();

    /// <summary>How many parts one use sends out.</summary>
    protected abstract int SalvoCount { get; }

    /// <summary>Seconds between two parts.</summary>
    protected abstract float SalvoInterval { get; }

    /// <summary>Sends out the next part.</summary>
    protected abstract void LaunchPart();

    /// <summary>Whether <paramref name="part"/> is still on its way.</summary>
    protected abstract bool PartRunning(GameObject part);

    /// <summary>Makes the parts on the first use and puts every part back, unlaunched.</summary>
    protected abstract void ResetParts();

    public override void OnInit(ArcherDemo.ToolData toolData)
    {
        base.OnInit(toolData);
        lauchedTime = -1f;
        ResetParts();
        mLaunchIndex = 0;
        timer = SalvoInterval;
    }

    protected override void Step(float dt)
    {
        if (mLaunchIndex < SalvoCount)
        {
            float interval = SalvoInterval;
            timer += dt;
            if (timer >= interval)
            {
                timer -= interval;
                LaunchPart();
                mLaunchIndex++;
            }
            return;
        }
        for (int i = 0; i < mParts.Count; i++)
        {
            var p = mParts[i];
            if (Exists(p) && PartRunning(p)) return;
        }
        ArcherObjPool.instance?.PoolArrow(this);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < mParts.Count; i++)
            if (Exists(mParts[i])) Destroy(mParts[i]);
        mParts.Clear();
    }
}

/// <summary>
/// A ground tool out for its lifetime that checks its range every <see cref="checkTime"/> seconds (the first
/// check in its first frame) and then goes back to the pool.
/// </summary>
public abstract class RangeCheckTool : GroundTool
{
    public float checkTime = 0.1f;

    [NotInTemplate] public float checkTimer;

    public override void OnInit(ArcherDemo.ToolData toolData)
    {
        base.OnInit(toolData);
        checkTimer = 0f;
    }

    /// <summary>The range check.</summary>
    public abstract void CheckEnemy();

    /// <summary>What the tool does every frame after the check.</summary>
    protected virtual void Move(float dt) { }

    protected override void Step(float dt)
    {
        lauchedTime -= dt;
        if (lauchedTime <= 0f)
        {
            ArcherObjPool.instance?.PoolArrow(this);
            return;
        }
        checkTimer -= dt;
        if (checkTimer < 0f)
        {
            checkTimer = checkTime;
            CheckEnemy();
        }
        Move(dt);
    }
}
