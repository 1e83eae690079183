using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// An object template loaded from a ".json" file. Each <see cref="Instantiate(Transform?, bool)"/> builds a
/// detached copy, sets every field (internal references point into that copy), then attaches it, so
/// Awake and OnEnable see their fields set. Start runs later, before the copy's first update.
/// </summary>
public sealed class Template : Asset
{
    private readonly TemplatePlan mPlan;
    private readonly string mFile;

    private Template(TemplatePlan plan, string file)
    {
        mPlan = plan;
        mFile = file;
        foreach (var a in plan.Assets) a.AddUse();
    }

    /// <summary>How many objects one copy holds.</summary>
    public int ObjectCount => mPlan.Nodes.Length;

    /// <summary>The assets this template's fields hold; each keeps a use while the template is loaded.</summary>
    public IReadOnlyList<Asset> Dependencies => mPlan.Assets;

    /// <summary>
    /// Reads and checks a template. Content references resolve through <paramref name="store"/> (when null, they
    /// are checked for shape only and left null). Gives null and the errors when the file is broken.
    /// </summary>
    public static Template? Compile(string file, byte[] bytes, ComponentRegistry registry, ContentStore? store, out IReadOnlyList<TemplateError> errors)
    {
        var doc = TemplateDocument.Parse(file, bytes);
        // while compiling, the file's own path counts as loading, so a template nesting itself is caught
        string self = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^".json".Length] : file;
        bool marked = store?.BeginLoading(self) ?? false;
        try
        {
            var plan = TemplateCompiler.Compile(doc, registry, store, out errors);
            return plan is null ? null : new Template(plan, file);
        }
        finally
        {
            if (marked) store!.EndLoading(self);
        }
    }

    /// <summary>The ".json" loader every <see cref="ContentStore"/> has: logs each error and gives null for a broken file.
    /// Component types come from the store's <see cref="ContentStore.Components"/>.</summary>
    internal static Template? Load(ContentStore store, string path, byte[] bytes)
    {
        var t = Compile(path + ".json", bytes, store.Components, store, out var errors);
        foreach (var e in errors) EngineLog.Error(e.ToString());
        return t;
    }

    protected override void OnUnload()
    {
        foreach (var a in mPlan.Assets) a.ReleaseUse();
    }

    /// <summary>Builds a copy under <paramref name="parent"/> (a scene root when null).</summary>
    /// <param name="worldPositionStays">true: the template's pose is a world pose; false: it is local to the parent.</param>
    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        var loop = RequireLoop();
        var root = Build(loop);
        root.AttachBuilt(loop, parent, worldPositionStays);
        return root;
    }

    /// <summary>Builds a copy at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var loop = RequireLoop();
        var root = Build(loop);
        var t = root.transform;
        if (parent is null)
        {
            t.localPosition = position;
            t.localRotation = rotation;
        }
        else
        {
            t.localPosition = parent.InverseTransformPoint(position);
            t.localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * rotation);
        }
        root.AttachBuilt(loop, parent, worldPositionStays: false);
        return root;
    }

    private static EngineLoop RequireLoop() => EngineLoop.Current ??
        throw new InvalidOperationException("no EngineLoop is running: create one before instantiating templates");

    private GameObject Build(EngineLoop loop)
    {
        var nodes = mPlan.Nodes;
        var ctx = new BuildContext(nodes.Length);
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var go = GameObject.CreateDetached(n.Name, loop);
            go.layer = n.Layer;
            go.tag = n.Tag;
            go.SetActiveSelfRaw(n.Active);
            var t = go.transform;
            if (n.Parent >= 0) t.SetParentWithoutActivation(ctx.Objects[n.Parent].transform, worldPositionStays: false);
            t.localPosition = n.Position;
            t.localRotation = n.Rotation;
            t.localScale = n.Scale;
            foreach (var c in n.Components)
            {
                var comp = c.Type.Create!();
                comp.enabled = c.Enabled;
                go.AddComponentInternal(comp);
            }
            ctx.Objects[i] = go;
        }
        // every object and component exists now, so references can resolve into this copy
        for (int i = 0; i < nodes.Length; i++)
        {
            var comps = ctx.Objects[i].ComponentsRaw;
            var plans = nodes[i].Components;
            for (int j = 0; j < plans.Length; j++)
            {
                var comp = comps[j + 1]; // index 0 is the Transform
                foreach (var f in plans[j].Fields)
                {
                    // a property setter may refuse a value; the copy is still built and the rest is set
                    try { f.Member.Set(comp, f.Source.Get(ctx)); }
                    catch (Exception e)
                    {
                        EngineLog.Error($"{mFile}: {comp.GetType().Name}.{f.Member.Name} on \"{ctx.Objects[i].name}\" refused its value: {e.Message}");
                    }
                }
            }
        }
        return ctx.Objects[0];
    }
}
