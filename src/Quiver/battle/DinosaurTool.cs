using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The dinosaur charge: runs straight ahead from the camera, hitting and pushing what is in range at each check.</summary>
[TemplateComponent]
public class DinosaurTool : ArrowDemo
{
    public float checkTime = 0.1f;
    public float distanceFromCamera = 8f;

    [NotInTemplate] public Vector3 direction;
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
        if (!ToolPlacement.PlaceAhead(t, distanceFromCamera, out var f)) return;
        direction = f;
        ResourceLibrary.PlaySfxById(Sound.SFX_LaunchDinosaurTool);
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
        if (checkTimer < 0f)
        {
            checkTimer = checkTime;
            CheckEnemy();
        }
        GetTransform().position += direction * speed * dt;
    }

    public void CheckEnemy()
    {
        var demo = ArcherDemo.instance;
        if (demo is null) return;
        var p = GetPosition();
        var rags = demo.GetAllRagdolls();
        for (int i = rags.Count - 1; i >= 0; i--)
        {
            if (i >= rags.Count) continue;
            if (rags[i].GetComponent<EnemyRagdoll>() is { } r && ToolPlacement.InRange(r.GetPosition(), p, dmgScale)) r.AddForce(p, speed, this);
        }
        var list = demo.GetAllEnemies();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var e = list[i];
            if (!Exists(e) || e.state == EnemyBase.eState.eBug) continue;
            if (ToolPlacement.InRange(e.GetPosition(), p, dmgScale)) e.BeHit(p, this, speed);
        }
    }

    /// <summary>Animation event of the stomping clip.</summary>
    public void OnShake(float value) => ToolPlacement.ShakeCamera(0.5f, new Vector3(0f, value, 0f), 0.01f);

    protected override void OnCollisionEnter(Collision collision) { }
}
