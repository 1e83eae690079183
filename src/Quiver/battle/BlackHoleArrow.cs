using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The black hole: ahead of the camera for its lifetime, swallowing zombies and loose ragdolls near it.</summary>
[TemplateComponent]
public class BlackHoleArrow : ArrowDemo
{
    public float checkTime = 0.1f;
    public float distanceFromCamera = 8f;
    public string effectName = "";

    [NotInTemplate] public float checkTimer;

    public override void OnInit(ArcherDemo.ToolData toolData)
    {
        base.OnInit(toolData);
        StandStill();
        checkTimer = 0f;
    }

    public override void Go(Vector3 targetPosition)
    {
        var t = GetTransform();
        if (!ToolPlacement.PlaceAhead(t, distanceFromCamera, out _)) return;
        ArcherObjPool.instance?.PlayEffect(effectName, t.position, lifeTime);
    }

    protected override void Update()
    {
        if (Paused) return;
        if (!isActive) return;
        float dt = GameTime.deltaTime;
        lauchedTime -= dt;
        if (lauchedTime <= 0f)
        {
            ArcherObjPool.instance?.PoolArrow(this);
            return;
        }
        checkTimer -= dt;
        if (checkTimer >= 0f) return;
        checkTimer = checkTime;
        CheckEnemy();
    }

    public void CheckEnemy()
    {
        var demo = ArcherDemo.instance;
        if (demo is null) return;
        var p = GetPosition();
        float rSq = dmgScale * dmgScale;
        var rags = demo.GetAllRagdolls();
        for (int i = rags.Count - 1; i >= 0; i--)
        {
            if (i >= rags.Count) continue;
            if (rags[i].GetComponent<EnemyRagdoll>() is { state: EnemyRagdoll.eState.eNormal } r && Vector3.DistanceSquared(r.GetPosition(), p) < rSq)
                r.SetBlackHole(this);
        }
        var list = demo.GetAllEnemies();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var e = list[i];
            if (Exists(e) && e.state != EnemyBase.eState.eBug && Vector3.DistanceSquared(e.GetPosition(), p) < rSq) e.ChangeStateToBug(this);
        }
    }

    protected override void OnCollisionEnter(Collision collision) { }
}
