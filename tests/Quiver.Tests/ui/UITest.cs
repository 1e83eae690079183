using System.Text;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>
/// A headless loop with the game's registry and the built content, plus templates made in the test; can
/// boot the shipped game scene with its UI roots.
/// </summary>
public abstract class UITest : LoopTest
{
    protected readonly ComponentRegistry Registry = new();
    protected readonly ContentStore Store;
    private readonly Dictionary<string, Template> mTemplates = new();
    private readonly ContentStore mOldStore;

    protected UITest()
    {
        GameComponents.RegisterAll(Registry);
        RegisterTestTypes(Registry);
        RegisterTestTypes(ComponentRegistry.Default);
        Store = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content")) { Components = Registry };
        RenderAssets.Register(Store);
        mOldStore = Resources.Store;
        Resources.Store = Store;
        ResourceUtil.instance.ExtraLoadMethod = p => mTemplates.TryGetValue(p, out var t) ? t : Store.Load(p);
        MenuManager.Instance.Clear();
    }

    private static void RegisterTestTypes(ComponentRegistry r)
    {
        r.Register<TestScreen>();
        r.Register<OtherScreen>();
        r.Register<RecordingTween>();
    }

    /// <summary>Makes <paramref name="json"/> loadable at <paramref name="path"/>.</summary>
    protected void AddTemplate(string path, string json)
    {
        var t = Template.Compile(path + ".json", Encoding.UTF8.GetBytes(json), Registry, Store, out var errors);
        Assert.True(t is not null, string.Join("\n", errors.Select(e => e.ToString())));
        t!.name = path[(path.LastIndexOf('/') + 1)..];
        mTemplates[path] = t;
    }

    /// <summary>The shipped game scene, instantiated (its UI roots boot the screen manager).</summary>
    protected GameObject BootGame()
    {
        var scene = Store.Load<Template>("scene/Game");
        Assert.NotNull(scene);
        var root = scene!.Instantiate();
        Frame();
        return root;
    }

    /// <summary>Bare UI roots without the game scene: each named object is a scene root.</summary>
    protected void MakeRoots(params string[] names)
    {
        foreach (var n in names) _ = new GameObject(n);
    }

    public override void Dispose()
    {
        GC.SuppressFinalize(this);
        MenuManager.Instance.Clear();
        ResourceUtil.instance.ExtraLoadMethod = null;
        Resources.Store = mOldStore;
        base.Dispose();
    }
}

/// <summary>A screen that records its calls.</summary>
public class TestScreen : UIWidgetHandler
{
    public readonly List<string> Calls = new();
    public string? config;
    public override void OnInit() => Calls.Add("init:" + (config ?? "-"));
    public override void OnUpdate() => Calls.Add("update");
    public override void OnClose() => Calls.Add("close:" + (MenuManager.Instance.FindMenu(GetType().Name) == this));
}

public sealed class OtherScreen : TestScreen
{
}
