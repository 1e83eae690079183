using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle controller on the game scene: runs one day or one endless run per visit to the battle state.
/// It is the battle's one face to the states, the battle screen and the battle's objects, and hands the work
/// to its jobs: the clock (pause, bullet time, over and won), the tool belt, aiming and firing, the ragdoll
/// budget with its frame-rate sample, the drop dispatcher and the battle's course (start, the day's end,
/// game over, revive, the clears). It keeps the live-enemy list and the score itself.
/// </summary>
[TemplateComponent]
public sealed partial class ArcherDemo : Component, IBattleFlow
{
    public const int maxRagdollNum = 30;
    public const int minRagdollNum = 5;
    public const string AimPlaneTag = "Yuanpan";
    public const string ObstacleLayer = "Obstacle";
    public const float DAY_END_DELAY = 1.5f;
    public const float FAST_FPS = RagdollBudget.FAST_FPS;
    public const int RABBIT_ID = 100;
    public const string ADD_LIFE_TOOL_KEY = BattleCourse.ADD_LIFE_TOOL_KEY;
    public const string FROZEN_TIME_KEY = BattleCourse.FROZEN_TIME_KEY;

    // the current game's (GameRoot), so two games in one process never share it

    private static ArcherDemo? sInstance { get => GameRoot.Current.Get<ArcherDemo>(); set => GameRoot.Current.Set(value); }
    public static ArcherDemo? instance => sInstance;

    /// <summary>The aimed-tool mode is off in the game: tools fire when their button is released.</summary>
    public static bool UseToolImmediately { get; } = true;

    /// <summary>The ragdoll budget of this game, stepped by the frame-rate sample; kept from battle to battle.</summary>
    public static int sRagdollNum
    {
        get => sInstance?.mRagdolls.ragdollNum ?? maxRagdollNum;
        set { if (sInstance is { } d) d.mRagdolls.ragdollNum = value; }
    }

    /// <summary>Cheat: the endless row this game's next endless battle starts at.</summary>
    public static int EndlessStartWaveIndex
    {
        get => sInstance?.mCourse.endlessStartWaveIndex ?? 0;
        set { if (sInstance is { } d) d.mCourse.endlessStartWaveIndex = value; }
    }

    // --- scene fields ---------------------------------------------------------------------------

    public GameObject? battleScene;
    public Transform? arrowTip;
    public Transform? enemyRoot;
    public Transform? arrowRoot;
    public Transform? hpBarRoot;
    public Template? hpBarPrefab;
    public GameObject? failScene;
    public GameObject? winScene;
    public GameObject? mainmenuScene;
    public Renderer? sceneBGRenderer;
    public DayLightChange? dayLightChanger;
    public bool isEndlessMode;
    public Vector2 spawnRandomX = new(-10f, 10f);
    public Vector2 spawnRandomZ = new(6f, 10f);

    // --- the jobs --------------------------------------------------------------------------------

    private readonly BattleClock mClock = new();
    private readonly RagdollBudget mRagdolls = new();
    private readonly ToolBelt mBelt;
    private readonly AimAndFire mShooter;
    private readonly DropDispatcher mDrops;
    private readonly BattleCourse mCourse;

    public BattleClock Clock => mClock;
    public RagdollBudget Budget => mRagdolls;
    public ToolBelt Belt => mBelt;
    public AimAndFire Shooter => mShooter;

    public ArcherDemo()
    {
        mBelt = new ToolBelt(this);
        mShooter = new AimAndFire(this);
        mDrops = new DropDispatcher(this);
        mCourse = new BattleCourse(this);
    }

    // --- battle state ---------------------------------------------------------------------------

    internal IBattlePage? battlePage;
    internal int curScore;
    internal readonly List<EnemyBase> mAllEnemyList = new();
    internal int mNextZombieUid;

    internal float timeAfterAllDie => mCourse.timeAfterAllDie;
    internal WaveController? mWaveController { get => mCourse.mWaveController; set => mCourse.mWaveController = value; }
    internal float totalTimer => mCourse.totalTimer;

    [NotInTemplate] public bool isPause { get => mClock.isPause; set => mClock.isPause = value; }
    internal bool isGameOver { get => mClock.isGameOver; set => mClock.isGameOver = value; }
    internal bool isWaveEnd { get => mClock.isWaveEnd; set => mClock.isWaveEnd = value; }
    internal float bulletTime => mClock.bulletTime;
    internal Dictionary<int, ArrowData> arrowDatas => mShooter.arrowDatas;
    internal int curArrowId { get => mShooter.curArrowId; set => mShooter.curArrowId = value; }
    internal Vector3 arrowStartPosition => mShooter.arrowStartPosition;
    internal float pressedTimer => mShooter.pressedTimer;
    internal Dictionary<int, ToolData> toolDatas => mBelt.toolDatas;
    internal ToolData? curTool => mBelt.curTool;
    internal List<GameObject> mRagdollList => mRagdolls.mRagdollList;
    internal double lastInterval => mRagdolls.lastInterval;
    [NotInTemplate] public float fps { get => mRagdolls.fps; set => mRagdolls.fps = value; }

    public int Score => curScore;
    public float GetFps() => fps;
    public bool CheatTool { set => mCourse.isCheatAllTools = value; }
    public WaveController? Waves => mWaveController;
    public GameObject? CurArrow => mShooter.curArrow;
    public IReadOnlyDictionary<int, ToolData> Tools => mBelt.Tools;
    public IReadOnlyDictionary<int, ArrowData> Arrows => mShooter.Arrows;

    /// <summary>The backdrop drawn this battle (1 to 14), 0 before the first.</summary>
    public int Backdrop { get; internal set; }

    /// <summary>The battle screen while it exists.</summary>
    internal IBattlePage? Page => battlePage is EngineObject o && !Exists(o) ? null : battlePage;

    private GameServices? mGame;

    protected override void Awake()
    {
        if (sInstance is not null && sInstance != this && Exists(sInstance))
        {
            DebugUtils.LogError("Duplicated battle controller.");
            Destroy(this);
            return;
        }
        sInstance = this;
        mGame = GameRoot.Current.Services;
        mGame.Battle = this;
    }

    protected override void OnDestroy()
    {
        if (sInstance != this) return;
        sInstance = null;
        ArcherObjPool.instance = null;
        mGame?.Release(this);
    }

    // --- what the states ask ----------------------------------------------------------------------

    bool IBattleFlow.isPause => isPause;
    public bool IsGameOver => isGameOver;
    public bool IsWaveEnd => isWaveEnd;

    public bool ShowMenuScene(bool show)
    {
        if (!Exists(mainmenuScene)) return false;
        mainmenuScene!.SetActive(show);
        return true;
    }

    public void ShowBattleScene(bool show)
    {
        if (Exists(battleScene)) battleScene!.SetActive(show);
    }

    /// <summary>Brings the day light's next weather on within a tenth of a second, when there is a day light.</summary>
    public void StartRain()
    {
        if (Exists(dayLightChanger)) dayLightChanger!.StartRain();
    }

    void IBattleFlow.OnStart(object? page) => OnStart(page as IBattlePage);

    // --- the battle's course ------------------------------------------------------------------------

    /// <summary>Starts a battle: pools, a clean field, the waves, the records, the screen, backdrop and music.</summary>
    public void OnStart(IBattlePage? page) => mCourse.OnStart(page);

    /// <summary>The battle tick, once per frame after the pointer was read; nothing while paused, over or won.</summary>
    public void OnUpdate()
    {
        if (!mClock.Running) return;
        mRagdolls.CountFPS();
        float dt = GameTime.deltaTime;
        mCourse.totalTimer += dt;
        mShooter.UpdateBall(dt);
        mCourse.Tick(dt);
        mClock.UpdateTimeScale();
    }

    /// <summary>Shows day position <paramref name="v"/> (0 to 1) on the day light and the battle screen's clock.</summary>
    public void UpdateDayTime(float v)
    {
        if (Exists(dayLightChanger)) dayLightChanger!.OnUpdate(v);
        Page?.UpdateDayTime(v);
    }

    public void SetBulletTime(float scale, float duration, float delay) => mClock.SetBulletTime(scale, duration, delay);

    public void Pause() => mClock.Pause();

    public void Resume()
    {
        if (mClock.Resume()) mRagdolls.RestartSample();
    }

    public void GameOver() => mCourse.GameOver();
    public void RelifeFromGameover() => mCourse.RelifeFromGameover();
    public void WaveEnd() => mCourse.WaveEnd();
    public void ClearGame() => mCourse.ClearGame();
    public void ShowFailScene() => mCourse.ShowFailScene();

    // --- tools, drops --------------------------------------------------------------------------------

    public void UseTool(int id) => mBelt.UseTool(id);
    public void AddTool(int id, int num) => mBelt.AddTool(id, num);
    public void SelectTool(int id) => mBelt.SelectTool(id);
    public Vector3 GetNearestTargetPosition(ArrowDemo ad) => mShooter.GetNearestTargetPosition(ad);
    public void DropFromEnemy(EnemyBase e) => mDrops.DropFromEnemy(e);
    public void ShowDropTool(int toolId, EnemyBase enemy) => mDrops.ShowDropTool(toolId, enemy);
    public void ShowDropCoin(int coinNum, EnemyBase enemy) => mDrops.ShowDropCoin(coinNum, enemy);

    // --- enemies, ragdolls, score ------------------------------------------------------------------

    public void EnemyOnCreate(EnemyBase? e)
    {
        if (e is null || !Exists(e)) return;
        mAllEnemyList.Add(e);
    }

    public void EnemyOnDestroy(EnemyBase? e)
    {
        if (e is null) return;
        mAllEnemyList.Remove(e);
    }

    /// <summary>The live zombies; callers walk it (by index from the end when they may change it) and do not keep it.</summary>
    public List<EnemyBase> GetAllEnemies() => mAllEnemyList;

    public List<GameObject> GetAllRagdolls() => mRagdolls.Ragdolls;

    /// <summary>Adds a ragdoll; beyond the budget the oldest one goes back to the pool.</summary>
    public void AddRagdoll(GameObject obj) => mRagdolls.Add(obj);

    public void RemoveRagdoll(GameObject obj) => mRagdolls.Remove(obj);

    public void AddScore()
    {
        if (isGameOver) return;
        curScore++;
        Page?.UpdateKill(curScore);
    }

    public Vector3 GetEnemyTargetPosition() => arrowStartPosition;

    /// <summary>Puts a rabbit where <paramref name="src"/> stands, wearing its texture.</summary>
    public void SpawnRabbit(EnemyBase src)
    {
        var row = TableDataManager.instance.FindZombieInfoById(RABBIT_ID);
        if (row is null) return;
        var rabbit = EnemyBase.CreateByEnemyData(row, 1f, 1f, arrowStartPosition, src.WaveId, 2f);
        if (rabbit is null) return;
        EnemyOnCreate(rabbit);
        rabbit.transform.SetPositionAndRotation(src.transform.position, src.transform.rotation);
        if (rabbit is StrollEnemy && src.GetComponentInChildren<SkinnedMeshRenderer>(true) is { } skin)
            rabbit.AddEffect<TextureReplace>(null).SetTexture(skin.sharedMaterial?.mainTexture);
    }
}
