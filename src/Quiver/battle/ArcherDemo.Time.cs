using Quiver.Platform;

namespace Quiver;

public sealed partial class ArcherDemo
{
    // --- bullet time and pause ------------------------------------------------------------------

    public void SetBulletTime(float scale, float duration, float delay)
    {
        bulletTimeScale = scale;
        bulletTimeDelay = delay;
        if (delay == 0f) GameTime.timeScale = scale;
        bulletTime = duration;
    }

    /// <summary>Runs bullet time on unscaled time; at its end the scale returns to 1.</summary>
    private void UpdateTimeScale()
    {
        float real = GameTime.realDeltaTime;
        if (bulletTimeDelay > 0f)
        {
            bulletTimeDelay -= real;
            if (bulletTimeDelay > 0f) return;
            GameTime.timeScale = bulletTimeScale;
        }
        if (bulletTime <= 0f) return;
        bulletTime -= real;
        if (bulletTime > 0f) return;
        bulletTime = 0f;
        GameTime.timeScale = 1f;
    }

    private void CancelBulletTime()
    {
        bulletTime = 0f;
        bulletTimeDelay = 0f;
        GameTime.timeScale = 1f;
        GameTime.gameSpeed = 1f;
    }

    /// <summary>Stops the battle; a second pause keeps the time scale saved by the first.</summary>
    public void Pause()
    {
        if (!isPause) timescaleBeforePause = GameTime.timeScale;
        isPause = true;
        GameTime.timeScale = 0f;
    }

    public void Resume()
    {
        if (!isPause) return;
        isPause = false;
        GameTime.timeScale = timescaleBeforePause;
        RestartFpsSample();
    }

    // --- game over, revive, the won day ---------------------------------------------------------

    public const string ADD_LIFE_TOOL_KEY = "iAddLifeTool";
    public const string FROZEN_TIME_KEY = "fFrozenTimeWhenAddLife";

    /// <summary>A zombie reached the archer; acts once per fall.</summary>
    public void GameOver()
    {
        if (isGameOver) return;
        isGameOver = true;
        Controller.instance.Clear();
        if (arrowTip is not null) arrowTip.gameObject.SetActive(false);
        DestroyChildren(arrowRoot);
        ArcherObjPool.instance?.ClearArrow();
        CancelBulletTime();
        Page?.ShowAddLifeMenu();
    }

    /// <summary>
    /// The revive: every zombie that has come past the spawn line is thrown back onto it, so none is left
    /// standing at the archer; then the revive tool fires at once, or every live zombie freezes.
    /// </summary>
    public void RelifeFromGameover()
    {
        if (!isGameOver) return;
        isGameOver = false;
        if (arrowTip is not null) arrowTip.gameObject.SetActive(true);
        RestartFpsSample();
        ThrowBackToSpawnLine();
        var tables = TableDataManager.instance;
        int tool = ConfigInt(tables.FindConfigInfo(ADD_LIFE_TOOL_KEY));
        if (tool > 0)
        {
            var rec = new ToolData();
            rec.InitForEndless(tool, 1);
            LaunchTool(rec);
            return;
        }
        float t = ConfigFloat(tables.FindConfigInfo(FROZEN_TIME_KEY));
        // freezing may change the list (a frozen zombie never leaves it, but keep the walk safe)
        for (int i = mAllEnemyList.Count - 1; i >= 0; i--)
        {
            if (i >= mAllEnemyList.Count) continue;
            var e = mAllEnemyList[i];
            if (Exists(e)) e.ChangeStateToFrozen(t);
        }
    }

    /// <summary>Walking zombies nearer to the archer than the near edge of the spawn band go back onto it and walk again from there.</summary>
    private void ThrowBackToSpawnLine()
    {
        if (enemyRoot is null) return;
        for (int i = mAllEnemyList.Count - 1; i >= 0; i--)
        {
            if (i >= mAllEnemyList.Count) continue;
            if (mAllEnemyList[i] is CommonEnemy e && Exists(e) && e.IsOnField) e.ThrowBack(enemyRoot, spawnRandomZ.X, arrowStartPosition);
        }
    }

    /// <summary>The day is won; acts once.</summary>
    public void WaveEnd()
    {
        if (isWaveEnd) return;
        isWaveEnd = true;
        Controller.instance.Clear();
        ClearWave();
        if (arrowTip is not null) arrowTip.gameObject.SetActive(false);
        CancelBulletTime();
        Page?.ShowWaveEnd(true);
    }

    private void ClearWave()
    {
        curTool = null;
        DestroyChildren(enemyRoot);
        DestroyChildren(arrowRoot);
        mAllEnemyList.Clear();
        mRagdollList.Clear();
        ArcherObjPool.instance?.Clear();
        HideEndScenes();
    }

    private static int ConfigInt(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static float ConfigFloat(string? text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : 0f;
}
