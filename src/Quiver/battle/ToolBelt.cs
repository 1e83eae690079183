namespace Quiver;

/// <summary>
/// The battle's tools: one record per tool kind (charges and cooldown), the tool selected for aimed use,
/// using a tool at once, pick-ups and the cooldowns. In day mode the charges are the account's.
/// </summary>
public sealed class ToolBelt
{
    private readonly ArcherDemo mBattle;

    internal Dictionary<int, ArcherDemo.ToolData> toolDatas = new();
    internal ArcherDemo.ToolData? curTool;

    public ToolBelt(ArcherDemo battle) => mBattle = battle;

    public IReadOnlyDictionary<int, ArcherDemo.ToolData> Tools => toolDatas;

    /// <summary>New records for a battle: one per tool record of the account in day mode, none in endless mode.</summary>
    public void Start(bool endless)
    {
        toolDatas = new Dictionary<int, ArcherDemo.ToolData>();
        curTool = null;
        if (endless) return;
        foreach (var id in AccountManager.instance.GetAllToolData().Keys)
        {
            var rec = new ArcherDemo.ToolData();
            rec.InitData(id);
            toolDatas[id] = rec;
        }
    }

    /// <summary>Shows the tool buttons on the battle screen, when there is one.</summary>
    public void Show() => mBattle.Page?.UpdateTool(toolDatas, curTool);

    /// <summary>Fires a tool at once (the tool button released over itself); nothing while it cools down or has no charge.</summary>
    public void UseTool(int id)
    {
        if (!toolDatas.TryGetValue(id, out var rec)) return;
        if (rec.remainNum <= 0 || rec.launchInterval > 0f) return;
        int remaining;
        if (mBattle.isEndlessMode) remaining = rec.remainNum - 1;
        else
        {
            var account = AccountManager.instance;
            if (!account.UseTool(id, 1)) return;
            remaining = account.GetToolDataById(id)?.num ?? 0;
        }
        rec.remainNum = remaining;
        if (remaining > 0) rec.launchInterval = rec.Cooldown;
        mBattle.Shooter.LaunchTool(rec);
        Show();
    }

    /// <summary>A tool pick-up that ended its flight: more charges, or a new record.</summary>
    public void AddTool(int id, int num)
    {
        if (toolDatas.TryGetValue(id, out var rec))
        {
            if (mBattle.isEndlessMode) rec.remainNum += num;
            else rec.remainNum = AccountManager.instance.GetToolDataById(id)?.num ?? 0;
        }
        else
        {
            rec = new ArcherDemo.ToolData();
            if (mBattle.isEndlessMode) rec.InitForEndless(id, num);
            else rec.InitData(id);
            toolDatas[id] = rec;
        }
        Show();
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
        mBattle.Shooter.pressedTimer = 0f;
        Show();
    }

    /// <summary>Every tool with a charge and a cooldown left loses <paramref name="dt"/> of it.</summary>
    public void CoolTools(float dt)
    {
        if (!ArcherDemo.UseToolImmediately) return;
        foreach (var t in toolDatas.Values)
        {
            if (t.remainNum < 1 || t.launchInterval <= 0f) continue;
            t.launchInterval = MathF.Max(0f, t.launchInterval - dt);
        }
    }
}
