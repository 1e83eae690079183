/*
 * Supplies what the template tests share: components and value types covering the kinds of field a
 * template can set, and a throwaway content folder to load from. ContentRoot registers Probe and
 * Marker, then compiles JSON given in memory or writes files for its store to load. Probe notes
 * field values inside its hooks, which lets a test tell whether they were set before Awake and
 * OnEnable ran.
 */
using System.Numerics;
using System.Text;

namespace Quiver.Platform.Tests.Templates;

public enum Gait { eWalker, eRunner, eCrawler }

[Flags]
public enum Marks { None = 0, Red = 1, Blue = 2 }

public sealed class Stats
{
    public int hp;
    public float armour;
    public Vector2 size;
}

public struct Range
{
    public float min, max;
}

/// <summary>Records what it saw when its creation hooks ran.</summary>
public sealed class Probe : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string label = "";
    public Gait gait;
    public Marks marks;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int[] ids = Array.Empty<int>();
    public List<Vector3> points = new();
    public Stats? stats;
    public Range range;
    public Stats[] waves = Array.Empty<Stats>();
    public Transform? head;
    public GameObject? body;
    public Probe? partner;
    public List<Transform> bones = new();
    public TextAsset? data;
    public Template? spawn;
    public float Speed2 { get; set; }
    /// <summary>
    /// Private, yet a template may set it because of the attribute; the field below lacks the
    /// attribute and is refused as unknown.
    /// </summary>
    [SerializeField] private int mSecret = 0;
#pragma warning disable CS0649 // never assigned on purpose: only a template could set it, and the tests check that none does
    private int mPrivateNotSerialized;
#pragma warning restore CS0649

    /// <summary>
    /// Reads both private fields, so a value that leaked into the unserialized one would change the
    /// sum.
    /// </summary>
    public int Secret => mSecret + mPrivateNotSerialized;
    /// <summary>
    /// Starting at -1 keeps "the hook never ran" apart from "the hook saw a speed of 0".
    /// </summary>
    public float SpeedInAwake = -1, SpeedInEnable = -1;
    public Transform? HeadInAwake;
    public int Awakes, Enables, Starts;

    protected internal override void Awake()
    {
        Awakes++;
        SpeedInAwake = speed;
        HeadInAwake = head;
    }

    protected internal override void OnEnable()
    {
        Enables++;
        SpeedInEnable = speed;
    }

    protected internal override void Start() => Starts++;
}

public sealed class Marker : Component
{
    private float mPositive;
    public string note = "";

    public float positive
    {
        get => mPositive;
        // Zero is accepted; a negative value or NaN throws before mPositive is assigned, so the
        // old value stays.
        set => mPositive = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }
}

/// <summary>A temporary content root with the test components registered.</summary>
public sealed class ContentRoot : IDisposable
{
    public ContentRoot()
    {
        // A fresh GUID per instance keeps tests that run at the same time out of each other's
        // folders.
        Dir = Path.Combine(Path.GetTempPath(), "quiver-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Store = new ContentStore(Dir);
        // The default registry outlives this object, so every new ContentRoot registers the same
        // two types again and relies on that being allowed.
        Registry = ComponentRegistry.Default;
        Registry.Register<Probe>();
        Registry.Register<Marker>();
    }

    public string Dir { get; }
    public ContentStore Store { get; }
    public ComponentRegistry Registry { get; }

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Compiles JSON in memory against the store; single quotes stand for double quotes.</summary>
    public Template? Compile(string json, out IReadOnlyList<TemplateError> errors, string file = "prefabs/Test.json") =>
        Template.Compile(file, Encoding.UTF8.GetBytes(json.Replace('\'', '"')), Registry, Store, out errors);

    public Template CompileOk(string json)
    {
        // Failing here prints the compile errors, which a later null reference would hide.
        var t = Compile(json, out var errors);
        Assert.True(t is not null, string.Join("\n", errors));
        return t!;
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}
