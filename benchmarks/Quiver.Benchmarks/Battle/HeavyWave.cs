using System.Numerics;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// The heaviest endless wave, held still for measuring: 150 zombies of the last endless row's mix walking
/// slowly towards the archer (none arrives during a run), 60 ragdolls lying where their zombies fell and
/// 60 arrows in flight. The waves are emptied so the population stays as it is.
/// </summary>
internal static class HeavyWave
{
    public const int Zombies = 150, Ragdolls = 60, Arrows = 60;

    /// <summary>Walking speed factor: slow enough that no zombie reaches the archer in a few minutes.</summary>
    private const float SpeedScale = 0.02f;

    public static void Build(ArcherDemo demo)
    {
        Empty(demo);
        demo.spawnRandomX = new Vector2(-5f, 5f);
        demo.spawnRandomZ = new Vector2(8f, 30f);

        Spawn(demo, Zombies + Ragdolls);
        // the first 60 fall; they are kept off the budget list so the frame-rate budget cannot pool them
        var arrow = demo.arrowDatas[demo.curArrowId];
        var killer = ArcherObjPool.instance!.GetNewArrow(arrow.id)!.GetComponent<ArrowDemo>()!;
        killer.transform.SetParent(demo.arrowRoot, false);
        killer.OnInit(arrow);
        killer.damage = 0;
        var enemies = demo.GetAllEnemies();
        int budget = ArcherDemo.sRagdollNum;
        ArcherDemo.sRagdollNum = Ragdolls;
        for (int i = 0; i < Ragdolls; i++) enemies[0].BeHit(enemies[0].GetPosition() + new Vector3(0f, 1f, -0.3f), killer, killer.speed);
        demo.mRagdollList.Clear();
        ArcherDemo.sRagdollNum = budget;
        ArcherObjPool.instance.PoolArrow(killer);

        arrow.lifeTime = 1e6f;
        var rnd = new Random(7);
        for (int i = 0; i < Arrows; i++)
        {
            var obj = ArcherObjPool.instance.GetNewArrow(arrow.id)!;
            obj.transform.SetParent(demo.arrowRoot, false);
            var a = obj.GetComponent<ArrowDemo>()!;
            a.OnInit(arrow);
            // up and away over the field: in flight for the whole run, through nothing
            a.Go(a.GetPosition() + new Vector3((float)rnd.NextDouble() * 40f - 20f, 30f + (float)rnd.NextDouble() * 20f, 60f));
        }
    }

    /// <summary>The battle with no zombie and no wave to come: the field, the archer and the head-up display alone.</summary>
    public static void Empty(ArcherDemo demo)
    {
        // a zombie the endless wave made before this call goes back to its pool, so the count is exact
        TrimTo(demo, 0);
        demo.mWaveController = new WaveController(1, new List<WaveData>());
        demo.mWaveController.OnInit();
    }

    /// <summary>Adds <paramref name="count"/> walking zombies of the last endless row's mix.</summary>
    public static void Spawn(ArcherDemo demo, int count)
    {
        var tables = TableDataManager.instance;
        var endless = tables.FindEndlessInfo();
        var mix = new OneWaveData(endless[^1].mId, endless[^1]);
        mix.OnInit();
        var ids = mix.mWaveZombieIds.Where(id => tables.FindZombieInfoById(id) is { mBehavior: 1 or 3 }).ToList();
        for (int i = 0; i < count; i++)
        {
            var row = tables.FindZombieInfoById(ids[i % ids.Count])!;
            var z = EnemyBase.CreateByEnemyData(row, SpeedScale, 1000f, demo.GetEnemyTargetPosition(), 0, 1f)!;
            demo.EnemyOnCreate(z);
        }
    }

    /// <summary>Sends the newest zombies back to their pool until <paramref name="count"/> walk.</summary>
    public static void TrimTo(ArcherDemo demo, int count)
    {
        var present = demo.GetAllEnemies();
        while (present.Count > count)
        {
            var e = present[^1];
            demo.EnemyOnDestroy(e);
            ArcherObjPool.instance!.PoolEnemy(e.gameObject);
        }
    }
}
