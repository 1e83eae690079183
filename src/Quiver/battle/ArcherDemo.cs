using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle controller on the game scene: runs one day or one endless run per visit to the battle state.
/// It owns the arrow and tool records, the live-enemy and ragdoll lists, aiming and firing, bullet time,
/// pause, game over, revive and the end of a day. The battle's objects reach it through <see cref="instance"/>.
/// </summary>
public sealed partial class ArcherDemo : Component, IBattleFlow
{
    public const int maxRagdollNum = 30;
    public const int minRagdollNum = 5;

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
    public bool isEndlessMode;
    public Vector2 spawnRandomX = new(-10f, 10f);
    public Vector2 spawnRandomZ = new(6f, 10f);

    // --- battle state ---------------------------------------------------------------------------

    [NotInTemplate] public bool isPause;
    internal bool isGameOver;
    internal bool isWaveEnd;

    protected override void Awake()
    {
        if (sInstance is not null && sInstance != this && Exists(sInstance))
        {
            DebugUtils.LogError("Duplicated battle controller.");
            Destroy(this);
            return;
        }
        sInstance = this;
        GameFlow.Battle = this;
    }

    protected override void OnDestroy()
    {
        if (sInstance != this) return;
        sInstance = null;
        ArcherObjPool.instance = null;
        if (ReferenceEquals(GameFlow.Battle, this)) GameFlow.Battle = null;
    }

    // --- IBattleFlow ----------------------------------------------------------------------------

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

    /// <summary>Rain belongs to the day light, which this scene does not carry yet.</summary>
    public void StartRain() { }

    public void OnStart(object? page) { }

    public void OnUpdate() { }
}
