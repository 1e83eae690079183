/*
 * Strikes the whole field in one Step and then pools itself. DamageAll pushes the ragdolls, hits
 * the zombies and starts the bullet time; without an ArcherDemo instance it does nothing, yet the
 * buzz and effect still follow.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The sun: in its first frame it strikes every zombie and ragdoll on the field, flashes and starts bullet time.</summary>
[TemplateComponent]
public class SunArrow : GroundTool
{
    public string effectName = "";

    protected override void Step(float dt)
    {
        DamageAll();
        ToolPlacement.Vibrate();
        ArcherObjPool.instance?.PlayEffect(effectName, GetPosition(), 0f);
        ArcherObjPool.instance?.PoolArrow(this);
    }

    public void DamageAll()
    {
        var demo = ArcherDemo.instance;
        if (demo is null) return;
        var rags = demo.GetAllRagdolls();
        for (int i = rags.Count - 1; i >= 0; i--)
        {
            // A hit may shorten the list. If 5 entries drop to 2 while i is 4, then 3 and 2 are
            // skipped and the walk goes on at 1.
            if (i >= rags.Count) continue;
            if (rags[i].GetComponent<EnemyRagdoll>() is { } r) r.AddForce(r.GetPosition() + Jitter(), speed, this);
        }
        var list = demo.GetAllEnemies();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var e = list[i];
            if (Exists(e)) e.BeHit(e.GetPosition() + Jitter(), this, speed);
        }
        demo.SetBulletTime(0.1f, 1f, 0.2f);
    }

    private static Vector3 Jitter() => new(EngineRandom.Range(-0.5f, 0.5f), 0f, EngineRandom.Range(-0.5f, 0.5f));
}
