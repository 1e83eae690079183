using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle controller on the game scene: runs one day or one endless run per visit to the battle state.
/// It owns the arrow and tool records, the live-enemy and ragdoll lists, aiming and firing, bullet time,
/// pause, game over, revive and the end of a day. The battle's objects reach it through <see cref="instance"/>.
/// </summary>
[TemplateComponent]
public sealed partial class ArcherDemo : Component, IBattleFlow
{
    public const int maxRagdollNum = 30;
    public const int minRagdollNum = 5;
    public const string AimPlaneTag = "Yuanpan";
    public const string ObstacleLayer = "Obstacle";

    /// <summary>The current ragdoll budget, stepped by the frame-rate sampler; kept from battle to battle.</summary>
    public static int sRagdollNum = 30;
    public static bool UseToolImmediately = true;
    public static int EndlessStartWaveIndex;

    private static ArcherDemo? sInstance;
    public static ArcherDemo? instance => sInstance;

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

    // --- battle state ---------------------------------------------------------------------------

    [NotInTemplate] public bool isPause;
    internal bool isGameOver;
    internal bool isWaveEnd;
    internal float timeAfterAllDie = -1f;
    internal WaveController? mWaveController;
    private IBattlePage? battlePage;
    internal float totalTimer;
    internal Dictionary<int, ArrowData> arrowDatas = new();
    internal int curArrowId;
    internal Vector3 arrowStartPosition;
    internal Dictionary<int, ToolData> toolDatas = new();
    internal ToolData? curTool;
    internal GameObject? curArrow;
    internal float pressedTimer;
    internal int curScore;
    private int mUnitLayerMask;
    private int mObstacleLayerMask;
    internal readonly List<GameObject> mRagdollList = new();
    internal readonly List<EnemyBase> mAllEnemyList = new();
    internal float bulletTime;
    internal float bulletTimeScale;
    internal float bulletTimeDelay;
    internal float timescaleBeforePause = 1f;
    private bool isCheatAllTools;
    internal float updateInterval = 0.5f;
    internal double lastInterval;
    internal int frames;
    [NotInTemplate] public float fps;

    public int Score => curScore;
    public float GetFps() => fps;
    public bool CheatTool { set => isCheatAllTools = value; }
    public IBattlePage? BattlePage => Page;
    public WaveController? Waves => mWaveController;
    public GameObject? CurArrow => curArrow;
    public IReadOnlyDictionary<int, ToolData> Tools => toolDatas;
    public IReadOnlyDictionary<int, ArrowData> Arrows => arrowDatas;

    /// <summary>The battle screen while it exists.</summary>
    private IBattlePage? Page => battlePage is EngineObject o && !Exists(o) ? null : battlePage;

    protected override void Awake()
    {
        if (sInstance is not null && sInstance != this && Exists(sInstance))
        {
            DebugUtils.LogError("Duplicated battle controller.");
            Destroy(this);
            return;
        }
        sInstance = this;
        mUnitLayerMask = LayerMask.GetMask(ArrowDemo.UnitLayer);
        mObstacleLayerMask = LayerMask.GetMask(ObstacleLayer);
        GameFlow.Battle = this;
    }

    protected override void OnDestroy()
    {
        if (sInstance != this) return;
        sInstance = null;
        ArcherObjPool.instance = null;
        if (ReferenceEquals(GameFlow.Battle, this)) GameFlow.Battle = null;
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

    public List<GameObject> GetAllRagdolls() => mRagdollList;

    /// <summary>Adds a ragdoll; beyond the budget the oldest one goes back to the pool.</summary>
    public void AddRagdoll(GameObject obj)
    {
        mRagdollList.Add(obj);
        if (mRagdollList.Count <= sRagdollNum) return;
        var oldest = mRagdollList[0];
        mRagdollList.RemoveAt(0);
        if (Exists(oldest)) ArcherObjPool.instance?.PoolRagdoll(oldest);
    }

    public void RemoveRagdoll(GameObject obj) => mRagdollList.Remove(obj);

    public void AddScore()
    {
        if (isGameOver) return;
        curScore++;
        Page?.UpdateKill(curScore);
    }

    public void DropFromEnemy(EnemyBase e) => mWaveController?.DropFromEnemy(e);

    public Vector3 GetEnemyTargetPosition() => arrowStartPosition;

    public const int RABBIT_ID = 100;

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
