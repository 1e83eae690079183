/*
 * Sends cars across the field as the parts of a salvo. LaunchCar reuses an idle car or makes a new
 * one, and TrafficCar.Init puts it at a random start; the car then drives and strikes by itself,
 * reading speed and lifetime from its tool. hasExplode marks a car as finished: PartRunning reads
 * it, and an inactive car is free for the next launch.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>A row of cars: one starts every <see cref="carInterval"/> across the field; the tool is pooled when all have finished.</summary>
[TemplateComponent]
public class TrafficTool : SalvoTool
{
    public int carNumber = 10;
    public Template[] carPrefabs = Array.Empty<Template>();
    public string effectName = "";
    /// <summary>Start area in the tool's local x-z plane: (x min, z min, x max, z max).</summary>
    public Vector4 carRegion = new(-10f, -3f, -10f, 3f);
    public float carInterval = 0.2f;

    public IReadOnlyList<GameObject> Cars => mParts;

    protected override int SalvoCount => carNumber;
    protected override float SalvoInterval => carInterval;

    protected override void ResetParts()
    {
        for (int i = 0; i < mParts.Count; i++)
        {
            var c = mParts[i];
            if (!Exists(c)) continue;
            // Both marks are needed: inactive lets LaunchCar pick the car again, and hasExplode
            // keeps PartRunning from counting it.
            c.SetActive(false);
            if (c.GetComponent<TrafficCar>() is { } car) car.hasExplode = true;
        }
    }

    protected override bool PartRunning(GameObject part) => part.GetComponent<TrafficCar>() is { hasExplode: false };

    protected override void LaunchPart() => LaunchCar();

    private void LaunchCar()
    {
        GameObject? car = null;
        for (int i = 0; i < mParts.Count; i++)
        {
            // Cars still driving are active and passed over, so the list grows only when no idle
            // car is left.
            if (Exists(mParts[i]) && !mParts[i].activeSelf)
            {
                car = mParts[i];
                break;
            }
        }
        if (car is null)
        {
            if (carPrefabs.Length == 0) return;
            car = carPrefabs[EngineRandom.Range(0, carPrefabs.Length)].Instantiate(GetTransform(), false);
            car.AddAloneComponent<TrafficCar>();
            // Kept in the list for later launches; the car is a child of the tool, so its start
            // area moves and turns with the tool.
            mParts.Add(car);
        }
        car.SetActive(true);
        car.AddAloneComponent<TrafficCar>().Init(this);
    }

    /// <summary>The explosion step shared with the bomb rain; nothing calls it for cars.</summary>
    public void OnExplode(Vector3 c)
    {
        StrikeInRange(c, new Vector3(c.X, 0f, c.Z));
        ArcherObjPool.instance?.PlayEffect(effectName, c, 0f);
    }
}

/// <summary>One car of a car row: drives along its local x for the tool's lifetime, hitting each collider once.</summary>
[TemplateComponent]
public class TrafficCar : Component
{
    [NotInTemplate] public TrafficTool? arrow;
    [NotInTemplate] public bool hasExplode;
    [NotInTemplate] public float time;
    [NotInTemplate] public bool hasShaked;
    protected Transform? tt;
    protected Rigidbody? rb;
    protected readonly List<Collider> mCols = new();

    protected override void Awake()
    {
        tt = transform;
        rb = GetComponent<Rigidbody>();
    }

    /// <summary>
    /// Resets all that an earlier drive left behind, since cars are reused; Update and the trigger
    /// ignore the car until arrow is set and hasExplode is false.
    /// </summary>
    public void Init(TrafficTool tool)
    {
        arrow = tool;
        tt ??= transform;
        if (rb is not null)
        {
            // Update moves the car through its transform, so physics must not push it or pull it
            // down.
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        tt.localRotation = Quaternion.Identity;
        // With the default region x is -10 for each car and z lies between -3 and 3, so they start
        // on one line across the road.
        tt.localPosition = ToolPlacement.InRegion(tool.carRegion, 0f);
        time = 0f;
        mCols.Clear();
        hasExplode = false;
        hasShaked = false;
        ResourceLibrary.PlaySfxById(EngineRandom.value < 0.7f ? Sound.CAR_Drive_By_02_mono : Sound.CAR_Horn_Medium_5_Meters_Away_mono);
    }

    protected override void Update()
    {
        if (arrow is null || hasExplode) return;
        float dt = GameTime.deltaTime;
        time += dt;
        if (time >= arrow.lifeTime)
        {
            // Ends the drive: the tool stops counting this car as running and may launch it again.
            hasExplode = true;
            gameObject.SetActive(false);
            return;
        }
        var t = tt ??= transform;
        // At speed 5 and a lifetime of 4 s, a car starting at x -10 ends near x 10.
        t.position += t.right * arrow.speed * dt;
        // One shake per drive, halfway through: at 2 s for a lifetime of 4 s. Init clears the
        // flag.
        if (!hasShaked && time >= arrow.lifeTime * 0.5f)
        {
            hasShaked = true;
            ToolPlacement.ShakeCamera(0.3f, new Vector3(0.1f, 0.1f, 0f), 0.03f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (arrow is null || hasExplode) return;
        int layer = other.gameObject.layer;
        if (layer == LayerMask.NameToLayer(ArrowDemo.UnitLayer))
        {
            if (mCols.Contains(other) || other.GetComponent<EnemyBase>() is not { } enemy) return;
            mCols.Add(other);
            enemy.BeHit((tt ??= transform).position, arrow, arrow.speed);
        }
        else if (layer == LayerMask.NameToLayer("Unit2"))
        {
            // Only loose bodies are pushed; a kinematic one isn't noted, so it can still be pushed
            // at a later entry.
            if (mCols.Contains(other) || other.attachedRigidbody is not { isKinematic: false } body) return;
            mCols.Add(other);
            // The car has no local rotation, so the tool's right axis is also its driving
            // direction; a car without a body pushes with mass 0.
            body.AddForce(arrow.GetTransform().right * (rb?.mass ?? 0f) * arrow.speed, ForceMode.Impulse);
        }
    }
}
