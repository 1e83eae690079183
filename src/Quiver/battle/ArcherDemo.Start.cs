/*
 * Sets a battle up and takes it down again. OnStart empties the field through ClearGame, builds
 * the wave controller for the day or endless mode, copies the account's arrows and tools into
 * battle records, then hands the first values to the screen and picks a backdrop. The flags,
 * timers, lists and records set here are what OnUpdate reads on later frames. ClearGame has to
 * come first, because it also wipes the timer and the page that later steps of OnStart assign.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

public sealed partial class ArcherDemo
{
    public const string BackdropPath = "scene/SceneBG";
    public const int BackdropCount = 14;

    /// <summary>Starts a battle: pools, a clean field, the waves, the records, the screen, backdrop and music.</summary>
    public void OnStart(IBattlePage? page)
    {
        ArcherObjPool.Init();
        // Must precede the wave setup and the page assignment: it zeroes totalTimer, which
        // InitEndlessMode may set, and drops battlePage.
        ClearGame();
        var account = AccountManager.instance;
        var tables = TableDataManager.instance;
        int day = 0;
        if (isEndlessMode) InitEndlessMode();
        else day = InitDayWave();

        curArrowId = account.CurrentArrowId;
        arrowStartPosition = arrowRoot is not null ? arrowRoot.position : Vector3.Zero;
        // The aiming arrow stays hidden until Aim gets its first hit and switches it on.
        if (arrowTip is not null) arrowTip.gameObject.SetActive(false);

        arrowDatas = new Dictionary<int, ArrowData>();
        foreach (var id in account.GetAllArrowData().Keys)
        {
            var rec = new ArrowData();
            rec.InitData(id, false);
            arrowDatas[id] = rec;
        }
        toolDatas = new Dictionary<int, ToolData>();
        // Only day mode loads tools from the account. An endless battle starts with an empty
        // dictionary and gains its tools through AddTool.
        if (!isEndlessMode)
        {
            foreach (var id in account.GetAllToolData().Keys)
            {
                var rec = new ToolData();
                rec.InitData(id);
                toolDatas[id] = rec;
            }
        }

        curTool = null;
        battlePage = page;
        if (Page is { } p)
        {
            p.Init();
            p.UpdateCoin();
            p.UpdateKill(curScore);
            p.UpdateTool(toolDatas, curTool);
            if (!isEndlessMode) p.UpdateWave(day, false);
            else if (Constants.ENABLE_CHEAT && isCheatAllTools)
            {
                // The flag is cleared on use, so the five charges per tool are given for one
                // battle only.
                isCheatAllTools = false;
                foreach (var id in tables.FindToolInfo().mToolIds) AddTool(id, 5);
            }
        }

        // Without a renderer the whole step is skipped, so spawn ranges, music and Backdrop keep
        // their earlier values too.
        if (sceneBGRenderer is not null && Exists(sceneBGRenderer)) ChangeBackdrop(day);
        // The frame-rate sample starts after the setup work, so loading time does not lower the
        // first reading and shrink the ragdoll budget.
        lastInterval = Time.realtimeSinceStartup;
        frames = 0;
    }

    private void InitEndlessMode()
    {
        var list = TableDataManager.instance.FindEndlessInfo();
        mWaveController = new WaveController(1, list);
        mWaveController.OnInit();
        int index = EndlessStartWaveIndex;
        // An index outside the list leaves the normal start with the timer at 0. Index 3 sets the
        // clock to the time of list[3] and the current wave to 2, one before it.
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
        // With a last day of 30, an account on day 45 replays day 30. The capped day is returned,
        // so the wave display and the day's music use it as well.
        int day = Math.Min(AccountManager.instance.mDay, tables.FindWaveTable().mMaxDay);
        mWaveController = new WaveController(day, tables.FindWaveInfo(day));
        mWaveController.OnInit();
        return day;
    }

    /// <summary>Spawn x range and music of each backdrop (index 1 to 14).</summary>
    internal static (Vector2 spawnX, int music) BackdropInfo(int n) => n switch
    {
        2 => (new Vector2(-5.6f, 2.2f), Sound.battlebgm1),
        3 or 5 => (new Vector2(-8f, 10f), Sound.battlebgm2),
        6 => (new Vector2(-3f, -1.48f), Sound.battlebgm3),
        8 => (new Vector2(-6.35f, 9.15f), Sound.battlebgm2),
        9 => (new Vector2(-4f, 5f), Sound.battlebgm1),
        10 => (new Vector2(-2.3f, 6.5f), Sound.battlebgm2),
        12 or 13 => (new Vector2(-2f, 2f), Sound.battlebgm3),
        14 => (new Vector2(-6f, 4f), Sound.battlebgm1),
        _ => (new Vector2(-10f, 10f), Sound.battlebgm),
    };

    private void ChangeBackdrop(int day)
    {
        int n = EngineRandom.Range(1, BackdropCount + 1);
        // If the material fails to load, the old one stays, but spawn range, music and Backdrop
        // still follow n.
        if (ResourceLibrary.instance.LoadAsset<Material>(BackdropPath + n) is { } mat)
            sceneBGRenderer!.sharedMaterial = mat;
        var (spawnX, music) = BackdropInfo(n);
        spawnRandomX = spawnX;
        spawnRandomZ = new Vector2(6f, 10f);
        // A day row overrides the backdrop's music only when its id is above 0; endless mode keeps
        // the backdrop's own track.
        if (!isEndlessMode && TableDataManager.instance.FindDayInfo(day) is { mMusicId: > 0 } row) music = row.mMusicId;
        ResourceLibrary.PlayMusicById(music, true, -1f);
        Backdrop = n;
    }

    /// <summary>The backdrop drawn this battle (1 to 14), 0 before the first.</summary>
    public int Backdrop { get; private set; }

    /// <summary>Full reset: flags, timers, score, field, lists, screen, bullet time, pools, end scenes; unused assets go.</summary>
    public void ClearGame()
    {
        isPause = isGameOver = isWaveEnd = false;
        curTool = null;
        totalTimer = pressedTimer = 0f;
        // A negative value means the end-of-day wait has not begun; UpdateDay relies on this to
        // play its sound once.
        timeAfterAllDie = -1f;
        curScore = 0;
        DestroyChildren(enemyRoot);
        DestroyChildren(arrowRoot);
        mAllEnemyList.Clear();
        mRagdollList.Clear();
        battlePage = null;
        CancelBulletTime();
        ArcherObjPool.instance?.Clear();
        HideEndScenes();
        ResourceUnload.instance?.ReleaseUnusedResource();
    }

    /// <summary>Hides the end scenes and puts the daylight back.</summary>
    private void HideEndScenes()
    {
        if (Exists(failScene)) failScene!.SetActive(false);
        if (Exists(winScene)) winScene!.SetActive(false);
        if (Exists(dayLightChanger)) dayLightChanger!.Reset();
    }

    private static void DestroyChildren(Transform? root)
    {
        if (root is null || !Exists(root)) return;
        // Counting down keeps the remaining indices valid even if a child leaves the list as it is
        // destroyed.
        for (int i = root.childCount - 1; i >= 0; i--) Destroy(root.GetChild(i).gameObject);
    }

    /// <summary>Shows the failure scene and clears the field (the screen's result pages call it).</summary>
    public void ShowFailScene()
    {
        // The scene stays up until ClearGame hides it. Score, flags and the objects under
        // arrowRoot are left alone here.
        if (Exists(failScene)) failScene!.SetActive(true);
        DestroyChildren(enemyRoot);
        mAllEnemyList.Clear();
        mRagdollList.Clear();
        ArcherObjPool.instance?.Clear();
    }
}
