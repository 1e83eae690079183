using System.Numerics;
using Quiver.Platform;

namespace Quiver.App;

/// <summary>
/// A stand-in player for demonstrations and screenshots: takes over the pointer and clicks at the nearest
/// zombie every <see cref="interval"/> frames, through the same input path the mouse uses.
/// </summary>
internal sealed class AutoArcher : Component
{
    public int interval = 12;
    /// <summary>An arrow id the archer shoots, or a tool id it uses at <see cref="toolFrame"/> and every eight seconds after; 0 for neither.</summary>
    public int useId;
    public int toolFrame = 200;

    private readonly ScriptedInput mInput = new();
    private int mFrame;
    private int mTick;
    private bool mDown;

    protected override void Awake()
    {
        if (EngineLoop.Current is { } loop) loop.Input.Source = mInput;
    }

    protected override void Update()
    {
        UseChosen();
        if (mDown)
        {
            mInput.Release(0);
            mDown = false;
            return;
        }
        if (++mFrame % interval != 0) return;
        if (ArcherDemo.instance is not { } battle || Camera.main is not { } cam) return;
        EnemyBase? best = null;
        foreach (var e in battle.GetAllEnemies())
            if (e.IsOnField && (best is null || e.GetPosition().Z < best.GetPosition().Z)) best = e;
        if (best is null) return;
        var p = cam.WorldToScreenPoint(best.GetPosition() + new Vector3(0f, best.GetHeight() * 0.6f, 0f));
        mInput.MoveTo(new Vector2(p.X, p.Y));
        mInput.Press(0);
        mDown = true;
    }

    private void UseChosen()
    {
        if (useId == 0) return;
        mTick++;
        var tables = TableDataManager.instance;
        if (tables.FindArrowInfoById(useId) is not null)
        {
            // before the battle starts: the archer owns the arrow and carries it
            if (GameState.CurrentStateName != GameState.Init) return;
            var account = AccountManager.instance;
            account.UnlockAllArrows();
            account.mCurArrowId = useId;
            return;
        }
        if (ArcherDemo.instance is not { } battle || GameState.CurrentStateName != GameState.Battle) return;
        if (mTick < toolFrame || (mTick - toolFrame) % 480 != 0 || tables.FindToolInfoById(useId) is null) return;
        battle.AddTool(useId, 1);
        battle.UseTool(useId);
    }
}
