using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The course of one battle: its start (pools, a clean field, the waves, the records, the screen, the
/// backdrop), the day's end after the last zombie, game over and the revive, the won day and the clears.
/// </summary>
public sealed class BattleCourse
{
    public const string ADD_LIFE_TOOL_KEY = "iAddLifeTool";
    public const string FROZEN_TIME_KEY = "fFrozenTimeWhenAddLife";

    private readonly ArcherDemo mBattle;

    internal float timeAfterAllDie = -1f;
    internal WaveController? mWaveController;
    internal float totalTimer;
    internal bool isCheatAllTools;
    internal int endlessStartWaveIndex;

    public BattleCourse(ArcherDemo battle) => mBattle = battle;

    private BattleClock Clock => mBattle.Clock;

    /// <summary>Starts a battle: pools, a clean field, the waves, the records, the screen, backdrop and music.</summary>
    public void OnStart(IBattlePage? page)
    {
        var b = mBattle;
        ArcherObjPool.Init();
        ArcherObjPool.instance!.Clock = Clock;
        ClearGame();
        int day = 0;
        if (b.isEndlessMode) InitEndlessMode();
        else day = InitDayWave();

        b.Shooter.Start();
        b.Belt.Start(b.isEndlessMode);
        b.battlePage = page;
        if (b.Page is { } p)
        {
            p.Init();
            p.UpdateCoin();
            p.UpdateKill(b.curScore);
            b.Belt.Show();
            if (!b.isEndlessMode) p.UpdateWave(day, false);
            else if (Constants.ENABLE_CHEAT && isCheatAllTools)
            {
                isCheatAllTools = false;
                foreach (var id in TableDataManager.instance.FindToolInfo().mToolIds) b.Belt.AddTool(id, 5);
            }
        }

        if (b.sceneBGRenderer is { } bg && EngineObject.Exists(bg)) b.Backdrop = BattleBackdrop.Change(b, bg, day);
        b.Budget.RestartSample();
    }

    private void InitEndlessMode()
    {
        var list = TableDataManager.instance.FindEndlessInfo();
        mWaveController = new WaveController(1, list);
        mWaveController.OnInit();
        int index = endlessStartWaveIndex;
        if (Constants.ENABLE_CHEAT && index >= 0 && index < list.Count)
        {
            totalTimer = list[index].mTime;
            mWaveController.SetCurWave(index - 1);
            mWaveController.SetTimer(totalTimer);
        }
    }

    /// <summary>The day's waves; the day is the account's, at most the last day of the wave table.</summary>
    private int InitDayWave()
    {
        var tables = TableDataManager.instance;
        int day = Math.Min(AccountManager.instance.mDay, tables.FindWaveTable().mMaxDay);
        mWaveController = new WaveController(day, tables.FindWaveInfo(day));
        mWaveController.OnInit();
        return day;
    }

    /// <summary>The waves' tick and, in day mode, the day clock and the day's end 1.5 s after the last zombie.</summary>
    public void Tick(float dt)
    {
        mWaveController?.OnUpdate(dt);
        if (!mBattle.isEndlessMode && mWaveController is not null) UpdateDay(dt);
    }

    private void UpdateDay(float dt)
    {
        var b = mBattle;
        if (!mWaveController!.IsFinished() || b.mAllEnemyList.Count > 0)
        {
            timeAfterAllDie = -1f;
            b.UpdateDayTime(mWaveController.GetProgress());
            return;
        }
        if (timeAfterAllDie < 0f)
        {
            timeAfterAllDie = 0f;
            ResourceLibrary.PlaySfxById(Sound.Voice_Cock);
        }
        if (EngineObject.Exists(b.dayLightChanger)) b.dayLightChanger!.RecoverDaytime(timeAfterAllDie);
        timeAfterAllDie += dt;
        if (timeAfterAllDie >= ArcherDemo.DAY_END_DELAY) WaveEnd();
    }

    /// <summary>A zombie reached the archer; acts once per fall.</summary>
    public void GameOver()
    {
        var clock = Clock;
        if (clock.isGameOver) return;
        clock.isGameOver = true;
        Controller.instance.Clear();
        mBattle.Shooter.ShowTip(false);
        DestroyChildren(mBattle.arrowRoot);
        ArcherObjPool.instance?.ClearArrow();
        clock.CancelBulletTime();
        mBattle.Page?.ShowAddLifeMenu();
    }

    /// <summary>
    /// The revive: every zombie that has come past the spawn line is thrown back onto it, so none is left
    /// standing at the archer; then the revive tool fires at once, or every live zombie freezes.
    /// </summary>
    public void RelifeFromGameover()
    {
        if (!Clock.isGameOver) return;
        Clock.isGameOver = false;
        mBattle.Shooter.ShowTip(true);
        mBattle.Budget.RestartSample();
        ThrowBackToSpawnLine();
        var tables = TableDataManager.instance;
        int tool = ConfigInt(tables.FindConfigInfo(ADD_LIFE_TOOL_KEY));
        if (tool > 0)
        {
            var rec = new ArcherDemo.ToolData();
            rec.InitForEndless(tool, 1);
            mBattle.Shooter.LaunchTool(rec);
            return;
        }
        float t = ConfigFloat(tables.FindConfigInfo(FROZEN_TIME_KEY));
        // freezing may change the list (a frozen zombie never leaves it, but keep the walk safe)
        var list = mBattle.mAllEnemyList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var e = list[i];
            if (EngineObject.Exists(e)) e.ChangeStateToFrozen(t);
        }
    }

    /// <summary>Walking zombies nearer to the archer than the near edge of the spawn band go back onto it and walk again from there.</summary>
    private void ThrowBackToSpawnLine()
    {
        var b = mBattle;
        if (b.enemyRoot is null) return;
        var list = b.mAllEnemyList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            if (list[i] is CommonEnemy e && EngineObject.Exists(e) && e.IsOnField) e.ThrowBack(b.enemyRoot, b.spawnRandomZ.X, b.arrowStartPosition);
        }
    }

    /// <summary>The day is won; acts once.</summary>
    public void WaveEnd()
    {
        var clock = Clock;
        if (clock.isWaveEnd) return;
        clock.isWaveEnd = true;
        Controller.instance.Clear();
        mBattle.Belt.curTool = null;
        DestroyChildren(mBattle.enemyRoot);
        DestroyChildren(mBattle.arrowRoot);
        ClearField();
        HideEndScenes();
        mBattle.Shooter.ShowTip(false);
        clock.CancelBulletTime();
        mBattle.Page?.ShowWaveEnd(true);
    }

    /// <summary>Full reset: flags, timers, score, field, lists, screen, bullet time, pools, end scenes; unused assets go.</summary>
    public void ClearGame()
    {
        var b = mBattle;
        var clock = Clock;
        clock.isPause = clock.isGameOver = clock.isWaveEnd = false;
        b.Belt.curTool = null;
        totalTimer = b.Shooter.pressedTimer = 0f;
        timeAfterAllDie = -1f;
        b.curScore = 0;
        DestroyChildren(b.enemyRoot);
        DestroyChildren(b.arrowRoot);
        b.mAllEnemyList.Clear();
        b.Budget.Clear();
        b.battlePage = null;
        clock.CancelBulletTime();
        ArcherObjPool.instance?.Clear();
        HideEndScenes();
        ResourceUnload.instance?.ReleaseUnusedResource();
    }

    /// <summary>Shows the failure scene and clears the field (the screen's result pages call it).</summary>
    public void ShowFailScene()
    {
        if (EngineObject.Exists(mBattle.failScene)) mBattle.failScene!.SetActive(true);
        DestroyChildren(mBattle.enemyRoot);
        ClearField();
    }

    /// <summary>Both lists emptied and the pools cleared.</summary>
    private void ClearField()
    {
        mBattle.mAllEnemyList.Clear();
        mBattle.Budget.Clear();
        ArcherObjPool.instance?.Clear();
    }

    /// <summary>Hides the end scenes and puts the daylight back.</summary>
    private void HideEndScenes()
    {
        var b = mBattle;
        if (EngineObject.Exists(b.failScene)) b.failScene!.SetActive(false);
        if (EngineObject.Exists(b.winScene)) b.winScene!.SetActive(false);
        if (EngineObject.Exists(b.dayLightChanger)) b.dayLightChanger!.Reset();
    }

    private static void DestroyChildren(Transform? root)
    {
        if (root is null || !EngineObject.Exists(root)) return;
        for (int i = root.childCount - 1; i >= 0; i--) EngineObject.Destroy(root.GetChild(i).gameObject);
    }

    private static int ConfigInt(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static float ConfigFloat(string? text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : 0f;
}
