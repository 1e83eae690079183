using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Decorates the menu scene while it is shown: in <see cref="randomNum"/> independent slots, zombie ragdolls
/// drop into <see cref="spawnRect"/>, are knocked away by the push of <see cref="sunArrow"/> and vanish, over
/// and over. Touches none of the battle's pools or lists, and draws from a random source of its own, so the
/// time spent in the menu never shifts the battle's random sequence.
/// </summary>
[TemplateComponent]
public sealed class OpenScene : Component
{
    public float beginTime = 10f;
    public float spawnTimeMin = 2f;
    public float spawnTimeMax = 6f;
    public float flyTime = 2f;
    public float dropTime = 1f;
    public int randomNum = 4;
    public int[] randomZombieIds = Array.Empty<int>();
    /// <summary>x min, y min, width, height: the local x range and (as its y extent) the local z range of the drop points.</summary>
    public Vector4 spawnRect;
    public float spawnHeight = 8f;
    /// <summary>Only the source of the push: its body's mass, speed, explosion radius and offset.</summary>
    public ArrowDemo? sunArrow;
    /// <summary>The decoration's draws; seeded from the clock when first needed unless a test gives one.</summary>
    [NotInTemplate] public IRandomSource? random;

    [NotInTemplate] public float[] zombieTimes = Array.Empty<float>();
    [NotInTemplate] public bool[] zombieIsDropping = Array.Empty<bool>();
    [NotInTemplate] public EnemyRagdoll?[] ragdolls = Array.Empty<EnemyRagdoll?>();

    protected override void OnEnable()
    {
        if (ragdolls.Length == 0 && randomNum > 0)
        {
            zombieTimes = new float[randomNum];
            zombieIsDropping = new bool[randomNum];
            ragdolls = new EnemyRagdoll?[randomNum];
        }
        for (int i = 0; i < ragdolls.Length; i++)
        {
            zombieTimes[i] = beginTime + Rand.Range(spawnTimeMin, spawnTimeMax);
            Empty(i);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < ragdolls.Length; i++) Empty(i);
    }

    protected override void Update()
    {
        float dt = GameTime.deltaTime;
        for (int i = 0; i < ragdolls.Length; i++)
        {
            zombieTimes[i] -= dt;
            if (zombieTimes[i] > 0f) continue;
            var rag = ragdolls[i];
            if (rag is not null && !Exists(rag))
            {
                ragdolls[i] = rag = null; // destroyed from outside: the slot starts over
                zombieIsDropping[i] = false;
            }
            if (rag is null) Spawn(i);
            else if (zombieIsDropping[i]) Knock(i, rag);
            else
            {
                Empty(i);
                zombieTimes[i] = Rand.Range(spawnTimeMin, spawnTimeMax);
            }
        }
    }

    private IRandomSource Rand => random ??= RandomUtil.FromClock(7);

    private void Knock(int i, EnemyRagdoll rag)
    {
        if (sunArrow is not null && Exists(sunArrow))
        {
            var p = rag.GetPosition() + new Vector3(Rand.Range(-0.5f, 0.5f), 0f, Rand.Range(-0.5f, 0.5f));
            rag.AddForce(p, sunArrow.speed, sunArrow);
        }
        zombieTimes[i] = flyTime;
        zombieIsDropping[i] = false;
    }

    /// <summary>A new ragdoll in slot <paramref name="i"/>; without ids, a row or a template the slot stays due.</summary>
    private void Spawn(int i)
    {
        if (randomZombieIds.Length == 0) return;
        int id = randomZombieIds[Rand.Range(0, randomZombieIds.Length)];
        var row = TableDataManager.instance.FindZombieInfoById(id);
        if (row is null || string.IsNullOrEmpty(row.mRagdoll)) return;
        var copy = ResourceLibrary.instance.LoadObject("prefabs/" + row.mRagdoll);
        if (copy is null) return;
        var rag = copy.AddAloneComponent<EnemyRagdoll>();
        ragdolls[i] = rag;
        var t = copy.transform;
        t.SetParent(transform, false);
        float x = Rand.Range(spawnRect.X, spawnRect.X + spawnRect.Z);
        float z = Rand.Range(spawnRect.Y, spawnRect.Y + spawnRect.W);
        t.localPosition = new Vector3(x, spawnHeight, z);
        t.localRotation = RandomRotation();
        zombieIsDropping[i] = true;
        zombieTimes[i] = dropTime;
    }

    private void Empty(int i)
    {
        if (ragdolls[i] is { } rag && Exists(rag)) Destroy(rag.gameObject);
        ragdolls[i] = null;
        zombieIsDropping[i] = false;
    }

    /// <summary>A rotation drawn uniformly over all orientations (three uniform draws).</summary>
    private Quaternion RandomRotation()
    {
        float u1 = Rand.Value, u2 = Rand.Value * MathF.Tau, u3 = Rand.Value * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
