/*
 * Compiles a parsed template into a TemplatePlan that Template can replay for each copy without
 * reading JSON again. Compile runs Build, which first resolves the component types of all objects
 * and then compiles their fields, because a field may refer to a component on a later object.
 * CompileFields matches JSON names to members and passes each value to CompileValue, which calls
 * back through CompileObjectFields for nested data. Errors gather in one list that starts with the
 * document's own, and a single entry is enough to withhold the plan.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>A template turned into a build plan: per object its settings and per component its field setters.</summary>
internal sealed class TemplatePlan
{
    /// <summary>
    /// Same order as the document's nodes: the root is at 0 and a parent comes before its children.
    /// Template.Build relies on this to find the parent already built, and references use the same
    /// indexes.
    /// </summary>
    public required NodePlan[] Nodes { get; init; }
    /// <summary>Assets the template's fields hold (nested templates included).</summary>
    public required Asset[] Assets { get; init; }
}

internal sealed class NodePlan
{
    public required string Name;
    public bool Active;
    public int Layer;
    public required string Tag;
    /// <summary>
    /// -1 marks the root; for other nodes it is an index smaller than the node's own.
    /// </summary>
    public int Parent = -1;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    /// <summary>
    /// In file order and without the Transform. Template.Build pairs entry j with component j + 1
    /// of the built object, so the order must be kept.
    /// </summary>
    public required ComponentPlan[] Components;
}

internal sealed class ComponentPlan
{
    /// <summary>
    /// ResolveAddable lets through only types whose Create is set, and Template.Build calls Create
    /// without a check.
    /// </summary>
    public required ComponentType Type;
    public bool Enabled;
    public required FieldAssignment[] Fields;
}

/// <summary>
/// Checks a <see cref="TemplateDocument"/> against a component registry (and, when given, a content store for
/// content references) and compiles it into a <see cref="TemplatePlan"/>. Every problem becomes a
/// <see cref="TemplateError"/> with the JSON path; the plan is null when there is any.
/// </summary>
internal sealed partial class TemplateCompiler
{
    private readonly TemplateDocument mDoc;
    private readonly ComponentRegistry mRegistry;
    private readonly ContentStore? mStore;
    private readonly List<TemplateError> mErrors = new();
    private readonly List<Asset> mAssets = new();
    /// <summary>
    /// Indexed by node, then by position in that node's component list; null marks a type that
    /// failed to resolve.
    /// </summary>
    private ComponentType?[][] mTypes = Array.Empty<ComponentType?[]>();

    private TemplateCompiler(TemplateDocument doc, ComponentRegistry registry, ContentStore? store)
    {
        mDoc = doc;
        mRegistry = registry;
        mStore = store;
        mErrors.AddRange(doc.Errors);
    }

    public static TemplatePlan? Compile(TemplateDocument doc, ComponentRegistry registry, ContentStore? store, out IReadOnlyList<TemplateError> errors)
    {
        var c = new TemplateCompiler(doc, registry, store);
        // Build runs even when the document has structure errors, so one attempt reports both
        // kinds. Only a file without a root, through bad syntax or a top value that is no object,
        // has nothing to build.
        var plan = doc.Root is null ? null : c.Build();
        errors = c.mErrors;
        return c.mErrors.Count == 0 ? plan : null;
    }

    private TemplatePlan Build()
    {
        var nodes = mDoc.Nodes;
        // resolve every component type first: references may name components of later objects
        mTypes = new ComponentType?[nodes.Count][];
        for (int i = 0; i < nodes.Count; i++)
        {
            var comps = nodes[i].Components;
            mTypes[i] = new ComponentType?[comps.Count];
            for (int j = 0; j < comps.Count; j++) mTypes[i][j] = ResolveAddable(comps[j]);
        }

        var plans = new NodePlan[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var comps = new List<ComponentPlan>();
            for (int j = 0; j < n.Components.Count; j++)
            {
                var type = mTypes[i][j];
                // Skipping shifts the later components of this node, but the unresolved type was
                // recorded as an error, so the shifted plan is not returned.
                if (type is null) continue;
                var fields = CompileFields(type.Type, n.Components[j].Fields);
                comps.Add(new ComponentPlan { Type = type, Enabled = n.Components[j].Enabled, Fields = fields });
            }
            plans[i] = new NodePlan
            {
                Name = n.Name, Active = n.Active, Layer = n.Layer, Tag = n.Tag, Parent = n.Parent?.Index ?? -1,
                Position = n.Position, Rotation = MathEx.FromEuler(n.Euler), Scale = n.Scale, Components = comps.ToArray(),
            };
        }
        // mAssets is filled as a side effect of compiling the fields, so it must be copied after
        // the loop.
        return new TemplatePlan { Nodes = plans, Assets = mAssets.ToArray() };
    }

    private ComponentType? ResolveAddable(TemplateComponent c)
    {
        if (!mRegistry.TryGet(c.Type, out var t))
        {
            // TypeValue is set here because the document keeps only components that have a type
            // name.
            Error(c.TypeValue!, c.JsonPath + ".type", $"unknown component type \"{c.Type}\" (not in the component registry)");
            return null;
        }
        if (t.Create is null)
        {
            Error(c.TypeValue!, c.JsonPath + ".type", $"every object has a {c.Type}; set it with \"transform\"");
            return null;
        }
        return t;
    }

    private FieldAssignment[] CompileFields(Type owner, List<TemplateField> fields)
    {
        var members = FieldMembers.Of(owner);
        var list = new List<FieldAssignment>(fields.Count);
        foreach (var f in fields)
        {
            if (!members.TryGetValue(f.Name, out var m))
            {
                // Unknown names are reported and the loop goes on, so several misspelt fields show
                // up together.
                Error(f.Value, f.JsonPath, $"unknown field \"{f.Name}\" on {owner.Name}");
                continue;
            }
            var src = CompileValue(f.Value, m.Type, f.JsonPath);
            if (src is not null) list.Add(new FieldAssignment(m, src));
        }
        return list.ToArray();
    }

    private FieldAssignment[] CompileObjectFields(Type owner, JsonValue v, string path)
    {
        var fields = new List<TemplateField>(v.Properties.Count);
        // Extends the JSON path by the key: "$.components[0].fields.stats" and "hp" give
        // "$.components[0].fields.stats.hp".
        foreach (var (k, item) in v.Properties) fields.Add(new TemplateField(k, item, path + "." + k));
        return CompileFields(owner, fields);
    }

    private void Error(JsonValue at, string path, string message)
    {
        // The offset counts into the bytes the document was parsed from, so the position is worked
        // out from that same buffer.
        var (l, c) = JsonTree.LineAndColumn(mDoc.Source, at.Offset);
        mErrors.Add(new TemplateError(mDoc.File, path, message, l, c));
    }
}
