using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The bomb rain: placed ahead of the camera, it drops one bomb per <see cref="bombInterval"/> from
/// <see cref="bombHeight"/> over <see cref="bombRegion"/> and goes back to the pool once every bomb exploded.
/// </summary>
[TemplateComponent]
public class ExplosionArrow : ArrowDemo
{
    /// <summary>A bomb this far below the ground has missed the field and counts as exploded.</summary>
    public const float LostBelow = -20f;

    public int bombNumber = 5;
    public Template[] bombPrefabs = Array.Empty<Template>();
    public string effectName = "";
    /// <summary>Drop area in the tool's local x-z plane: (x min, z min, x max, z max).</summary>
    public Vector4 bombRegion = new(-3f, -3f, 3f, 3f);
    public float bombHeight = 10f;
    public float bombInterval = 0.2f;
    public float distanceFromCamera = 8f;

    [NotInTemplate] public float timer;
    [NotInTemplate] public int mLaunchIndex;
    protected readonly List<GameObject> mBombs = new();

    public IReadOnlyList<GameObject> Bombs => mBombs;

    public override void OnInit(ArcherDemo.ToolData toolData)
    {
        base.OnInit(toolData);
        StandStill();
        lauchedTime = -1f;
        if (mBombs.Count == 0 && bombPrefabs.Length > 0)
        {
            var t = GetTransform();
            for (int i = 0; i < bombNumber; i++)
                mBombs.Add(bombPrefabs[EngineRandom.Range(0, bombPrefabs.Length)].Instantiate(t, false));
        }
        for (int i = 0; i < mBombs.Count; i++)
        {
            var b = mBombs[i];
            if (!Exists(b)) continue;
            b.SetActive(false);
            b.AddAloneComponent<ExplosionBomb>().hasExplode = false;
        }
        mLaunchIndex = 0;
        timer = bombInterval;
    }

    public override void Go(Vector3 targetPosition)
    {
        var t = GetTransform();
        // bombRegion is laid out in the frame that looks along the camera's flat forward axis
        ToolPlacement.PlaceAhead(t, distanceFromCamera, out _);
    }

    protected override void Update()
    {
        if (Paused) return;
        if (!isActive) return;
        if (mLaunchIndex < bombNumber)
        {
            timer += GameTime.deltaTime;
            if (timer >= bombInterval)
            {
                timer -= bombInterval;
                LaunchABomb();
                mLaunchIndex++;
            }
            return;
        }
        for (int i = 0; i < mBombs.Count; i++)
        {
            var b = mBombs[i];
            if (Exists(b) && b.GetComponent<ExplosionBomb>() is { hasExplode: false }) return;
        }
        ArcherObjPool.instance?.PoolArrow(this);
    }

    private void LaunchABomb()
    {
        if (mLaunchIndex >= mBombs.Count) return;
        var b = mBombs[mLaunchIndex];
        if (!Exists(b)) return;
        b.SetActive(true);
        b.AddAloneComponent<ExplosionBomb>().Init(this);
    }

    /// <summary>Pushes the ragdolls and hits the zombies in range of the contact point; shows the explosion.</summary>
    public void OnExplode(Vector3 c)
    {
        var g = new Vector3(c.X, 0f, c.Z);
        if (ArcherDemo.instance is { } demo)
        {
            var rags = demo.GetAllRagdolls();
            for (int i = rags.Count - 1; i >= 0; i--)
            {
                if (i >= rags.Count) continue;
                if (rags[i].GetComponent<EnemyRagdoll>() is { } r && ToolPlacement.InRange(r.GetPosition(), c, dmgScale)) r.AddForce(g, speed, this);
            }
            var list = demo.GetAllEnemies();
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                var e = list[i];
                if (Exists(e) && ToolPlacement.InRange(e.GetPosition(), c, dmgScale)) e.BeHit(c, this, speed);
            }
        }
        ArcherObjPool.instance?.PlayEffect(effectName, c, 0f);
    }

    protected override void OnCollisionEnter(Collision collision) { }

    protected override void OnDestroy()
    {
        for (int i = 0; i < mBombs.Count; i++)
            if (Exists(mBombs[i])) Destroy(mBombs[i]);
        mBombs.Clear();
    }
}

/// <summary>One bomb of a bomb rain: falls from its drop point and explodes at its first contact.</summary>
[TemplateComponent]
public class ExplosionBomb : Component
{
    [NotInTemplate] public bool hasExplode;
    [NotInTemplate] public ExplosionArrow? arrow;
    protected Transform? tt;
    protected Rigidbody? rb;

    protected override void Awake()
    {
        tt = transform;
        rb = GetComponent<Rigidbody>();
    }

    public void Init(ExplosionArrow tool)
    {
        arrow = tool;
        hasExplode = false;
        tt ??= transform;
        if (rb is not null) rb.isKinematic = true;
        tt.localPosition = ToolPlacement.InRegion(tool.bombRegion, tool.bombHeight);
        if (rb is null) return;
        rb.isKinematic = false;
        rb.useGravity = true;
        rb.velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0f, -10f, 0f), ForceMode.VelocityChange);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (hasExplode) return;
        hasExplode = true;
        var c = collision.contactCount > 0 ? collision.GetContact(0).point : (tt ??= transform).position;
        if (arrow is not null && Exists(arrow)) arrow.OnExplode(c);
        gameObject.SetActive(false);
        ToolPlacement.ShakeCamera(0.5f, new Vector3(0.1f, 0.1f, 0f), 0.01f);
    }

    protected override void Update()
    {
        // one that fell past the field never touches anything: it counts as exploded, so its tool is pooled
        if (hasExplode || (tt ??= transform).position.Y >= ExplosionArrow.LostBelow) return;
        hasExplode = true;
        gameObject.SetActive(false);
    }
}
