using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The bomb rain: placed ahead of the camera, it drops one bomb per <see cref="bombInterval"/> from
/// <see cref="bombHeight"/> over <see cref="bombRegion"/> and goes back to the pool once every bomb exploded.
/// </summary>
[TemplateComponent]
public class ExplosionArrow : SalvoTool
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

    public IReadOnlyList<GameObject> Bombs => mParts;

    protected override int SalvoCount => bombNumber;
    protected override float SalvoInterval => bombInterval;

    protected override void ResetParts()
    {
        if (mParts.Count == 0 && bombPrefabs.Length > 0)
        {
            var t = GetTransform();
            for (int i = 0; i < bombNumber; i++)
                mParts.Add(bombPrefabs[EngineRandom.Range(0, bombPrefabs.Length)].Instantiate(t, false));
        }
        for (int i = 0; i < mParts.Count; i++)
        {
            var b = mParts[i];
            if (!Exists(b)) continue;
            b.SetActive(false);
            b.AddAloneComponent<ExplosionBomb>().hasExplode = false;
        }
    }

    protected override bool PartRunning(GameObject part) => part.GetComponent<ExplosionBomb>() is { hasExplode: false };

    protected override void LaunchPart() => LaunchABomb();

    private void LaunchABomb()
    {
        if (mLaunchIndex >= mParts.Count) return;
        var b = mParts[mLaunchIndex];
        if (!Exists(b)) return;
        b.SetActive(true);
        b.AddAloneComponent<ExplosionBomb>().Init(this);
    }

    /// <summary>Pushes the ragdolls and hits the zombies in range of the contact point; shows the explosion.</summary>
    public void OnExplode(Vector3 c)
    {
        StrikeInRange(c, new Vector3(c.X, 0f, c.Z));
        ArcherObjPool.instance?.PlayEffect(effectName, c, 0f);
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
