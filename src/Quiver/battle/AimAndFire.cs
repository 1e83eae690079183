using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Aiming and firing: the records of the owned arrow kinds, the shot decision while the pointer is held
/// (the first frame of a press and then once per launch interval), the aim marker, and the launch of
/// arrows and tools from the launch point.
/// </summary>
public sealed class AimAndFire
{
    private readonly ArcherDemo mBattle;
    private readonly int mUnitLayerMask;
    private readonly int mObstacleLayerMask;

    internal Dictionary<int, ArcherDemo.ArrowData> arrowDatas = new();
    internal int curArrowId;
    internal Vector3 arrowStartPosition;
    internal GameObject? curArrow;
    internal float pressedTimer;
    /// <summary>The stun time of this game's arrows (<see cref="ArrowDemo.stunTime"/>).</summary>
    internal float stunTime;

    public AimAndFire(ArcherDemo battle)
    {
        mBattle = battle;
        mUnitLayerMask = LayerMask.GetMask(ArrowDemo.UnitLayer);
        mObstacleLayerMask = LayerMask.GetMask(ArcherDemo.ObstacleLayer);
    }

    public IReadOnlyDictionary<int, ArcherDemo.ArrowData> Arrows => arrowDatas;

    /// <summary>A battle's arrows: the account's current one, one record per owned kind, the launch point; the marker hidden.</summary>
    public void Start()
    {
        var account = AccountManager.instance;
        curArrowId = account.CurrentArrowId;
        var root = mBattle.arrowRoot;
        arrowStartPosition = root is not null ? root.position : Vector3.Zero;
        ShowTip(false);
        arrowDatas = new Dictionary<int, ArcherDemo.ArrowData>();
        foreach (var id in account.GetAllArrowData().Keys)
        {
            var rec = new ArcherDemo.ArrowData();
            rec.InitData(id, false);
            arrowDatas[id] = rec;
        }
    }

    public void ShowTip(bool show)
    {
        if (mBattle.arrowTip is { } tip) tip.gameObject.SetActive(show);
    }

    /// <summary>The shot decision, aim and fire of one tick, then the tool cooldowns and the tool buttons.</summary>
    public void UpdateBall(float dt)
    {
        var control = Controller.instance;
        var belt = mBattle.Belt;
        arrowDatas.TryGetValue(curArrowId, out var rec);
        bool shoot = false;
        bool pressing = false;
        var tool = belt.curTool;
        if (tool is null)
        {
            float interval = rec?.launchInterval ?? 0f;
            if (control.IsDown())
            {
                pressedTimer = 0f;
                shoot = pressing = true;
            }
            else if (control.IsPressed())
            {
                pressing = true;
                pressedTimer += dt;
                if (pressedTimer >= interval)
                {
                    pressedTimer -= interval;
                    shoot = true;
                }
            }
        }
        else
        {
            float interval = tool.Cooldown;
            if (tool.remainNum > 0 && control.IsDown())
            {
                pressedTimer = 0f;
                shoot = pressing = true;
            }
            else if (tool.remainNum > 0 && control.IsPressed())
            {
                pressing = true;
                pressedTimer += dt;
                if (pressedTimer >= interval)
                {
                    pressedTimer -= interval;
                    shoot = true;
                }
            }
            else if (tool.remainNum == 0) belt.curTool = null;
        }

        if (pressing) Aim(control, shoot, rec);
        belt.CoolTools(dt);
        belt.Show();
    }

    private void Aim(Controller control, bool shoot, ArcherDemo.ArrowData? rec)
    {
        var hit = control.GetHitByCurrentPositionWithOffset(mUnitLayerMask);
        if (hit.collider is null) hit = control.GetHitByCurrentPositionWithOffset(mObstacleLayerMask);
        if (hit.collider is null) return;
        bool onPlane = hit.collider.CompareTag(ArcherDemo.AimPlaneTag);
        var p = hit.point;
        if (onPlane) p.Y = arrowStartPosition.Y;
        if (mBattle.arrowTip is { } tip)
        {
            tip.gameObject.SetActive(true);
            if (p != tip.position) tip.LookAt(p);
        }
        if (!shoot) return;
        Fire(hit.point, onPlane, rec);
    }

    private void Fire(Vector3 target, bool level, ArcherDemo.ArrowData? rec)
    {
        var belt = mBattle.Belt;
        var tool = belt.curTool;
        var pool = ArcherObjPool.instance;
        GameObject? obj;
        if (tool is not null)
        {
            tool.remainNum--;
            obj = pool?.GetNewTool(tool.id);
        }
        else
        {
            if (rec is null)
            {
                pool?.ReportMissing("the current arrow " + curArrowId + " is not owned");
                return;
            }
            obj = pool?.GetNewArrow(rec.id);
        }
        curArrow = obj;
        if (obj is not null && obj.GetComponent<ArrowDemo>() is { } arrow)
        {
            obj.transform.SetParent(mBattle.arrowRoot, false);
            if (tool is not null) arrow.OnInit(tool);
            else arrow.OnInit(rec!);
            if (level) target.Y = arrow.GetPosition().Y;
            arrow.Go(target);
        }
        if (tool is not null && (tool.remainNum <= 0 || tool.launchInterval == 0f)) belt.curTool = null;
    }

    /// <summary>Launches a tool from the launch point at the nearest zombie; a spent charge without an object launches nothing.</summary>
    public void LaunchTool(ArcherDemo.ToolData rec)
    {
        var obj = ArcherObjPool.instance?.GetNewTool(rec.id);
        if (obj is null || obj.GetComponent<ArrowDemo>() is not { } arrow) return;
        curArrow = obj;
        obj.transform.SetParent(mBattle.arrowRoot, false);
        arrow.OnInit(rec);
        arrow.Go(GetNearestTargetPosition(arrow));
    }

    /// <summary>The nearest live zombie in the ground plane at the projectile's height; its own position without one.</summary>
    public Vector3 GetNearestTargetPosition(ArrowDemo ad)
    {
        var from = ad.GetPosition();
        var best = BattleMath.NearestZombie(mBattle.mAllEnemyList, from);
        if (best is null) return from;
        var b = best.GetPosition();
        return new Vector3(b.X, from.Y, b.Z);
    }
}
