/*
 * Places the tool ahead of the camera with an effect lasting its lifetime; CheckEnemy then hands
 * over to the black hole the normal-state ragdolls and the zombies that lie within dmgScale of it.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>The black hole: ahead of the camera for its lifetime, swallowing zombies and loose ragdolls near it.</summary>
[TemplateComponent]
public class BlackHoleArrow : RangeCheckTool
{
    public string effectName = "";

    public override void Go(Vector3 targetPosition)
    {
        if (!PlaceAhead(out _)) return;
        ArcherObjPool.instance?.PlayEffect(effectName, GetTransform().position, lifeTime);
    }

    public override void CheckEnemy()
    {
        var demo = ArcherDemo.instance;
        if (demo is null) return;
        var p = GetPosition();
        float rSq = dmgScale * dmgScale;
        var rags = demo.GetAllRagdolls();
        // Both walks run from the end and test the index again, because a swallowed entry may
        // leave the list during the loop and a shrunken list would otherwise be indexed past its
        // end.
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
}
