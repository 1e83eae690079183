using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Where zombies come from and what they leave: a zombie of a row from the pool (or its template, with the
/// kind its row's behaviour names) under the enemy root, and the ragdoll that takes the place of a zombie or
/// an ally that leaves the field, with its death cry.
/// </summary>
public static class ZombieFactory
{
    /// <summary>A zombie object of <paramref name="data"/> from the pool, scaled, with its kind; null when it cannot be made.</summary>
    internal static EnemyBase? Take(TableZombieInfo.Data data, float scale, out BattleClock? clock)
    {
        clock = null;
        var pool = ArcherObjPool.instance;
        var obj = pool?.GetNewEnemy(data.mId);
        if (obj is null) return null;
        clock = pool!.Clock;
        if (ArcherDemo.instance is { } demo) obj.transform.SetParent(demo.enemyRoot, false);
        var anim = obj.GetComponent<EnemyAnimation>();
        obj.transform.localScale = new Vector3(scale * (anim?.originalScale ?? 1f));
        var e = obj.GetComponent<EnemyBase>();
        if (e is not null) return e;
        switch (data.mBehavior)
        {
            case 1: return obj.AddComponent<CommonEnemy>();
            case 2: return obj.AddComponent<StrollEnemy>();
            case 3: return obj.AddComponent<BoxEnemy>();
            default:
                // no kind for this row: the copy would stand at the origin for ever, so it goes
                EngineObject.Destroy(obj);
                return null;
        }
    }

    /// <summary>
    /// A ragdoll of zombie <paramref name="id"/> in the pose of <paramref name="from"/> under the enemy root,
    /// on the battle's clock; not yet on the ragdoll list. None without a ragdoll template.
    /// </summary>
    internal static EnemyRagdoll? TakeRagdoll(int id, Transform from, BattleClock? clock)
    {
        var obj = ArcherObjPool.instance?.GetNewRagdoll(id);
        if (obj is null) return null;
        var ragdoll = obj.AddAloneComponent<EnemyRagdoll>();
        ragdoll.clock = clock;
        if (ArcherDemo.instance is { } demo) obj.transform.SetParent(demo.enemyRoot, false);
        ragdoll.CopyFromTransform(from);
        ragdoll.ResetForHandOver(id);
        return ragdoll;
    }

    /// <summary>The cry of one that dies: a cow's moo, else one time in two one of the two zombie cries.</summary>
    internal static void PlayDeathSound(bool cow)
    {
        if (cow)
        {
            ResourceLibrary.PlaySfxById(Sound.Voice_Cow);
            return;
        }
        switch (EngineRandom.Range(0, 4))
        {
            case 0: ResourceLibrary.PlaySfxById(Sound.Voice_Zombie_Die); break;
            case 1: ResourceLibrary.PlaySfxById(Sound.Voice_Hit_Down_Hero_01); break;
        }
    }
}
