using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The battle's reusable objects: projectiles (arrows and tools share one map, so their ids must not
/// overlap), zombies, ragdolls and short-lived effects. A getter reuses a queued object of its key or makes
/// one from its template; pooling deactivates and queues. The pool destroys nothing.
/// </summary>
public sealed class ArcherObjPool
{
    public const string ArrowFolder = "arrows/";
    public const string PrefabFolder = "prefabs/";
    public const string EffectFolder = "effects/";

    public static ArcherObjPool? instance { get => GameRoot.Current.Get<ArcherObjPool>(); internal set => GameRoot.Current.Set(value); }

    private Dictionary<int, Queue<ArrowDemo>> arrowPool = new();
    private Dictionary<int, Queue<GameObject>> enemyPool = new();
    private Dictionary<int, Queue<EnemyRagdoll>> ragdollPool = new();
    private Dictionary<string, Queue<GameObject>> effectPool = new(StringComparer.Ordinal);

    /// <summary>The battle's clock, handed to every projectile and zombie given out; null for a pool without a battle.</summary>
    public BattleClock? Clock { get; set; }

    // what was reported missing in this battle, so a held trigger logs one line, not one per shot
    private readonly HashSet<string> mReported = new(StringComparer.Ordinal);

    public static void Init()
    {
        instance ??= new ArcherObjPool();
        instance.arrowPool = new();
        instance.enemyPool = new();
        instance.ragdollPool = new();
        instance.effectPool = new(StringComparer.Ordinal);
        instance.mReported.Clear();
    }

    public static void Destroy() => instance = null;

    public void Clear()
    {
        enemyPool.Clear();
        arrowPool.Clear();
        ragdollPool.Clear();
    }

    public void ClearArrow() => arrowPool.Clear();

    internal int QueuedArrows(int id) => arrowPool.TryGetValue(id, out var q) ? q.Count : 0;
    internal int QueuedEnemies(int id) => enemyPool.TryGetValue(id, out var q) ? q.Count : 0;
    internal int QueuedEffects(string name) => effectPool.TryGetValue(name, out var q) ? q.Count : 0;

    // --- projectiles --------------------------------------------------------------------------

    public GameObject? GetNewArrow(int arrowId)
    {
        if (TakeArrow(arrowId) is { } reused) return reused;
        var row = TableDataManager.instance.FindArrowInfoById(arrowId);
        if (row is null) return Missing("arrow " + arrowId + " has no row in tArrow");
        string prefab = row.mPrefabs.Count > 0 ? row.mPrefabs[EngineRandom.Range(0, row.mPrefabs.Count)] : row.mPrefab;
        return HandOut(Load(ArrowFolder + prefab)) ?? Missing("arrow " + arrowId + ": template \"" + ArrowFolder + prefab + "\" is missing");
    }

    public GameObject? GetNewTool(int arrowId)
    {
        if (TakeArrow(arrowId) is { } reused) return reused;
        var row = TableDataManager.instance.FindToolInfoById(arrowId);
        if (row is null) return Missing("tool " + arrowId + " has no row in tTool");
        return HandOut(Load(ArrowFolder + row.mPrefab)) ?? Missing("tool " + arrowId + ": template \"" + ArrowFolder + row.mPrefab + "\" is missing");
    }

    private GameObject? TakeArrow(int id)
    {
        if (!arrowPool.TryGetValue(id, out var q)) return null;
        while (q.Count > 0)
        {
            var a = q.Dequeue();
            if (!EngineObject.Exists(a)) continue;
            a.gameObject.SetActive(true);
            a.clock = Clock;
            return a.gameObject;
        }
        return null;
    }

    /// <summary>A new projectile object gets the battle's clock.</summary>
    private GameObject? HandOut(GameObject? obj)
    {
        if (obj is not null && obj.GetComponent<ArrowDemo>() is { } a) a.clock = Clock;
        return obj;
    }

    /// <summary>Gives a projectile back; one that is already pooled (or gone) is left alone.</summary>
    public void PoolArrow(ArrowDemo? arrow)
    {
        if (arrow is null || !EngineObject.Exists(arrow) || !arrow.gameObject.activeSelf) return;
        arrow.OnPool();
        arrow.gameObject.SetActive(false);
        Queue(arrowPool, arrow.mId).Enqueue(arrow);
    }

    // --- zombies and ragdolls ---------------------------------------------------------------

    public GameObject? GetNewEnemy(int enemyId)
    {
        if (enemyPool.TryGetValue(enemyId, out var q))
        {
            while (q.Count > 0)
            {
                var e = q.Dequeue();
                if (!EngineObject.Exists(e)) continue;
                e.SetActive(true);
                return e;
            }
        }
        var row = TableDataManager.instance.FindZombieInfoById(enemyId);
        return row is null ? null : Load(PrefabFolder + row.mPrefab);
    }

    /// <summary>Gives a zombie back; one that is already pooled (or gone) is left alone.</summary>
    public void PoolEnemy(GameObject? enemy)
    {
        if (enemy is null || !EngineObject.Exists(enemy) || !enemy.activeSelf) return;
        var e = enemy.GetComponent<EnemyBase>();
        if (e is null) return;
        e.OnPool();
        enemy.SetActive(false);
        Queue(enemyPool, e.Id).Enqueue(enemy);
    }

    public GameObject? GetNewRagdoll(int enemyId)
    {
        if (ragdollPool.TryGetValue(enemyId, out var q))
        {
            while (q.Count > 0)
            {
                var r = q.Dequeue();
                if (!EngineObject.Exists(r)) continue;
                r.gameObject.SetActive(true);
                return r.gameObject;
            }
        }
        var row = TableDataManager.instance.FindZombieInfoById(enemyId);
        return row is null ? null : Load(PrefabFolder + row.mRagdoll);
    }

    /// <summary>Gives a ragdoll back; one that is already pooled (or gone, or not a ragdoll) is left alone.</summary>
    public void PoolRagdoll(GameObject? obj)
    {
        if (obj is null || !EngineObject.Exists(obj) || !obj.activeSelf) return;
        var r = obj.GetComponent<EnemyRagdoll>();
        if (r is null) return;
        r.OnPool();
        obj.SetActive(false);
        Queue(ragdollPool, r.Id).Enqueue(r);
    }

    // --- effects ------------------------------------------------------------------------------

    /// <summary>Shows the effect "effects/" + <paramref name="name"/> at <paramref name="position"/> for <paramref name="duration"/> seconds (0: its particle system's duration).</summary>
    public GameObject? PlayEffect(string? name, Vector3 position, float duration)
    {
        if (string.IsNullOrEmpty(name)) return null;
        GameObject? obj = null;
        if (effectPool.TryGetValue(name, out var q))
        {
            while (q.Count > 0 && obj is null)
            {
                var e = q.Dequeue();
                if (EngineObject.Exists(e)) obj = e;
            }
        }
        if (obj is not null) obj.SetActive(true);
        else
        {
            obj = Load(EffectFolder + name);
            if (obj is null) return null;
            obj.name = name;
            obj.transform.SetParent(ArcherDemo.instance?.arrowRoot, false);
        }
        if (obj.GetComponent<AudioSource>() is { } source)
        {
            source.enabled = false;
            if (source.clip is not null) AudioManager.instance?.PlaySfx(source.clip, source.volume);
        }
        var timer = obj.AddAloneComponent<PoolDestroyByTime>();
        timer.destroyTime = duration != 0f ? duration : obj.GetComponentInChildren<ParticleSystem>(true)?.duration ?? 0f;
        obj.transform.position = position;
        return obj;
    }

    public void PoolEffect(GameObject? obj)
    {
        if (obj is null || !EngineObject.Exists(obj) || !obj.activeSelf) return;
        obj.SetActive(false);
        Queue(effectPool, obj.name).Enqueue(obj);
    }

    // --- helpers ------------------------------------------------------------------------------

    private static Queue<T> Queue<TKey, T>(Dictionary<TKey, Queue<T>> map, TKey key) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var q)) map[key] = q = new Queue<T>();
        return q;
    }

    private static GameObject? Load(string path) => ResourceLibrary.instance.LoadObject(path);

    private GameObject? Missing(string what)
    {
        ReportMissing(what);
        return null;
    }

    /// <summary>One error line per missing thing and battle: a held trigger does not repeat it every shot.</summary>
    internal void ReportMissing(string what)
    {
        if (mReported.Add(what)) DebugUtils.LogError("battle: " + what + "; the shot produces nothing");
    }
}
