using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class ArcherDemo
{
    /// <summary>Fires a tool at once (the tool button released over itself); nothing while it cools down or has no charge.</summary>
    public void UseTool(int id)
    {
        if (!toolDatas.TryGetValue(id, out var rec)) return;
        if (rec.remainNum <= 0 || rec.launchInterval > 0f) return;
        int remaining;
        if (isEndlessMode) remaining = rec.remainNum - 1;
        else
        {
            var account = AccountManager.instance;
            if (!account.UseTool(id, 1)) return;
            remaining = account.GetToolDataById(id)?.num ?? 0;
        }
        rec.remainNum = remaining;
        if (remaining > 0) rec.launchInterval = rec.Cooldown;
        LaunchTool(rec);
        Page?.UpdateTool(toolDatas, curTool);
    }

    private void LaunchTool(ToolData rec)
    {
        var obj = ArcherObjPool.instance?.GetNewTool(rec.id);
        if (obj is null || obj.GetComponent<ArrowDemo>() is not { } arrow) return;
        curArrow = obj;
        obj.transform.SetParent(arrowRoot, false);
        arrow.OnInit(rec);
        arrow.Go(GetNearestTargetPosition(arrow));
    }

    /// <summary>The nearest live zombie in the ground plane at the projectile's height; its own position without one.</summary>
    public Vector3 GetNearestTargetPosition(ArrowDemo ad)
    {
        var from = ad.GetPosition();
        EnemyBase? best = null;
        float bestSq = float.MaxValue;
        for (int i = mAllEnemyList.Count - 1; i >= 0; i--)
        {
            var e = mAllEnemyList[i];
            if (!Exists(e)) continue;
            var p = e.GetPosition();
            float d = MathUtil.GetDistanceSqr(from.X, from.Z, p.X, p.Z);
            if (d < bestSq)
            {
                bestSq = d;
                best = e;
            }
        }
        if (best is null) return from;
        var b = best.GetPosition();
        return new Vector3(b.X, from.Y, b.Z);
    }

    /// <summary>A tool pick-up that ended its flight: more charges, or a new record.</summary>
    public void AddTool(int id, int num)
    {
        if (toolDatas.TryGetValue(id, out var rec))
        {
            if (isEndlessMode) rec.remainNum += num;
            else rec.remainNum = AccountManager.instance.GetToolDataById(id)?.num ?? 0;
        }
        else
        {
            rec = new ToolData();
            if (isEndlessMode) rec.InitForEndless(id, num);
            else rec.InitData(id);
            toolDatas[id] = rec;
        }
        Page?.UpdateTool(toolDatas, curTool);
    }

    /// <summary>Aimed-tool mode only: toggles the selected tool.</summary>
    public void SelectTool(int id)
    {
        toolDatas.TryGetValue(id, out var rec);
        if (curTool is not null)
        {
            if (rec is null || rec == curTool || rec.remainNum <= 0) curTool = null;
            else curTool = rec;
        }
        else if (rec is { remainNum: > 0 }) curTool = rec;
        pressedTimer = 0f;
        Page?.UpdateTool(toolDatas, curTool);
    }
}
