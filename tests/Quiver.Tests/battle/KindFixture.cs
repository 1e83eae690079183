using System.Numerics;
using Quiver.Platform;

namespace Quiver.Tests.battle;

/// <summary>The battle fixture with the shipped arrow, tool, clip and effect templates in place of the stand-ins.</summary>
public abstract class KindTest : BattleTest
{
    protected KindTest(bool endless = false)
    {
        CopyContent("arrows", "anim", "effects");
        Resources.Store = new ContentStore(Root);
        BuildField(endless: endless);
        Waves(); // no zombies unless a test spawns them
    }

    /// <summary>Owns arrow <paramref name="id"/> with the record values given, and carries it.</summary>
    protected ArcherDemo.ArrowData Carry(int id, int bounce = -1, float effectScale = -1f, int damage = -1, float lifeTime = -1f)
    {
        if (!Demo.arrowDatas.TryGetValue(id, out var rec))
        {
            rec = new ArcherDemo.ArrowData();
            rec.InitData(id, false);
            Demo.arrowDatas[id] = rec;
        }
        if (bounce >= 0) rec.bounce = bounce;
        if (effectScale >= 0f) rec.effectScale = effectScale;
        if (damage >= 0) rec.damage = damage;
        if (lifeTime >= 0f) rec.lifeTime = lifeTime;
        Demo.curArrowId = id;
        return rec;
    }

    /// <summary>A projectile of arrow <paramref name="id"/> from the pool, initialised from its record and launched at <paramref name="target"/>.</summary>
    protected T Launch<T>(int id, Vector3 target) where T : ArrowDemo
    {
        var obj = ArcherObjPool.instance!.GetNewArrow(id)!;
        obj.transform.SetParent(Demo.arrowRoot, false);
        var a = obj.GetComponent<T>()!;
        a.OnInit(Demo.arrowDatas[id]);
        a.Go(target);
        return a;
    }

    /// <summary>Uses tool <paramref name="id"/> once with <paramref name="charges"/> in hand; the launched tool object.</summary>
    protected T Use<T>(int id, int charges = 1) where T : ArrowDemo
    {
        Demo.AddTool(id, charges);
        Demo.toolDatas[id].launchInterval = 0f;
        Demo.UseTool(id);
        return Demo.arrowRoot!.GetComponentsInChildren<T>().Single(t => t.isActive);
    }

    /// <summary>A zombie of row 1 standing at <paramref name="at"/>, still (its walk speed 0).</summary>
    protected EnemyBase Stand(Vector3 at, float hp = 100f)
    {
        var e = Spawn(1, hp, 0f);
        e.transform.position = at;
        e.speed = 0f;
        e.SetTarget(at - new Vector3(0f, 0f, 100f)); // walks from here and never gets anywhere
        return e;
    }

    /// <summary>A tool object of <paramref name="id"/> from the pool, set up by <paramref name="setup"/>, initialised and launched the way the controller does.</summary>
    protected T Tool<T>(int id, Action<T>? setup = null) where T : ArrowDemo
    {
        var obj = ArcherObjPool.instance!.GetNewTool(id)!;
        obj.transform.SetParent(Demo.arrowRoot, false);
        var t = obj.GetComponent<T>()!;
        setup?.Invoke(t);
        var rec = new ArcherDemo.ToolData();
        rec.InitForEndless(id, 1);
        t.OnInit(rec);
        t.Go(Demo.GetNearestTargetPosition(t));
        return t;
    }

    protected int Pooled(int id) => ArcherObjPool.instance!.QueuedArrows(id);
}
