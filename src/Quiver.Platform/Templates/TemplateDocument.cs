/*
 * Turns the bytes of a template file into a tree of nodes, a flat list of the same nodes and a
 * list of errors, without looking up a component type. Parse builds the JSON tree, ReadNode walks
 * it recursively, and CheckValueShape goes over the field values last, when the object tree that
 * references are looked up in is complete. A problem is recorded as an error and reading goes on
 * where it can, so one pass can report many. Root stays null when the JSON cannot be parsed or is
 * not an object, and a document with errors may still hold a partly filled tree.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>One object of a template file: its own settings, components and children.</summary>
public sealed class TemplateNode
{
    public string Name = "GameObject";
    public bool Active = true;
    public int Layer;
    public string Tag = "Untagged";
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale = Vector3.One;
    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();
    public TemplateNode? Parent;
    /// <summary>Position in <see cref="TemplateDocument.Nodes"/> (parents before children).</summary>
    public int Index;
    /// <summary>
    /// The root is "$" and its first child "$.children[0]"; error paths are built by extending this
    /// form.
    /// </summary>
    public string JsonPath = "$";
}

/// <summary>A component entry: its type name, enabled flag and field values as written.</summary>
public sealed class TemplateComponent
{
    public string Type = "";
    public bool Enabled = true;
    public readonly List<TemplateField> Fields = new();
    public string JsonPath = "";
    /// <summary>
    /// The "type" entry as written, kept even when it is not a string, so ReadComponent can tell a
    /// missing type from a malformed one.
    /// </summary>
    public JsonValue? TypeValue;
}

/// <summary>
/// Value stays raw JSON because the member's type is not known at this stage.
/// </summary>
public sealed record TemplateField(string Name, JsonValue Value, string JsonPath);

/// <summary>A content reference found in a template: {"asset": "path"}.</summary>
public sealed record TemplateAssetRef(string Path, string JsonPath, JsonValue Value);

/// <summary>
/// The structure of a template file, checked without knowing any component type: JSON syntax, the keys
/// of objects, transforms and components, layers, the shape of references and that every internal
/// reference names an object of this template.
/// </summary>
public sealed class TemplateDocument
{
    /// <summary>
    /// Only feeds the list in the unknown-key message; the switch in ReadNode decides what is
    /// accepted, so a new key has to go into both.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new() { "name", "active", "layer", "tag", "transform", "components", "children" };
    /// <summary>
    /// Unlike the other two sets, this one does the filtering: ReadTransform rejects a key that is
    /// not in it.
    /// </summary>
    private static readonly HashSet<string> TransformKeys = new() { "position", "euler", "scale" };
    private static readonly HashSet<string> ComponentKeys = new() { "type", "enabled", "fields" };

    /// <summary>Most objects one template may hold; the largest shipped scene has a few hundred.</summary>
    public const int MAX_OBJECTS = 10_000;

    /// <summary>Deepest nesting of objects (the root is depth 1).</summary>
    public const int MAX_DEPTH = 24;

    /// <summary>
    /// Set by WithinLimits and not cleared again; it ends the child loops at every level as the
    /// recursion unwinds, so one oversized template gives one limit error.
    /// </summary>
    private bool mOverLimit;
    private readonly List<TemplateError> mErrors = new();
    private readonly List<TemplateNode> mNodes = new();
    private readonly List<TemplateAssetRef> mAssets = new();

    private TemplateDocument(string file, byte[] source)
    {
        File = file;
        Source = source;
    }

    public string File { get; }
    /// <summary>
    /// Kept after parsing because Error works out line and column from a value's offset in these
    /// bytes.
    /// </summary>
    public byte[] Source { get; }
    public TemplateNode? Root { get; private set; }
    public IReadOnlyList<TemplateNode> Nodes => mNodes;
    public IReadOnlyList<TemplateError> Errors => mErrors;
    /// <summary>
    /// Filled by CheckValueShape from component fields, one entry per occurrence, so a path used
    /// twice is listed twice.
    /// </summary>
    public IReadOnlyList<TemplateAssetRef> AssetRefs => mAssets;

    /// <summary>Reads a template; never throws. <paramref name="file"/> names the file in errors ("prefabs/Zombie.json").</summary>
    public static TemplateDocument Parse(string file, byte[] bytes)
    {
        var doc = new TemplateDocument(file, bytes);
        JsonValue root;
        try { root = JsonTree.Parse(bytes); }
        catch (JsonSyntaxError e)
        {
            // Added directly, not through Error, because no JsonValue exists yet; the exception
            // brings its own line and column.
            doc.mErrors.Add(new TemplateError(file, "$", e.Message, e.Line, e.Column));
            return doc;
        }
        if (root.Kind != JsonKind.Object)
        {
            doc.Error(root, "$", $"a template is an object, not {root.KindName}");
            return doc;
        }
        // Default name of the root: "prefabs/Zombie.json" gives "Zombie", which a "name" key in
        // the file replaces.
        var stem = Path.GetFileNameWithoutExtension(file);
        doc.Root = doc.ReadNode(root, "$", null, stem.Length > 0 ? stem : "GameObject", 1);
        // Has to follow the whole ReadNode walk, since a reference may name an object that stands
        // later in the file.
        foreach (var n in doc.mNodes)
            foreach (var c in n.Components)
                foreach (var f in c.Fields)
                    doc.CheckValueShape(f.Value, f.JsonPath);
        return doc;
    }

    /// <summary>Finds the object a reference names: "" or "." is the root, else child names joined by '/'.</summary>
    public TemplateNode? FindByPath(string path)
    {
        if (Root is null) return null;
        if (path.Length == 0 || path == ".") return Root;
        var node = Root;
        // The walk starts below the root, whose own name is not part of the path: "Arm/Hand" is
        // the child Hand of the root's child Arm.
        foreach (var part in path.Split('/'))
        {
            TemplateNode? next = null;
            // Names compare exactly, and the first of several equal siblings wins, so a later one
            // cannot be reached by path.
            foreach (var c in node.Children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    internal void Error(JsonValue at, string jsonPath, string message)
    {
        var (l, c) = JsonTree.LineAndColumn(Source, at.Offset);
        mErrors.Add(new TemplateError(File, jsonPath, message, l, c));
    }

    private TemplateNode ReadNode(JsonValue v, string path, TemplateNode? parent, string defaultName, int depth)
    {
        var node = new TemplateNode { Parent = parent, Index = mNodes.Count, JsonPath = path, Name = defaultName };
        // Added before its children are read, so Index matches the place in the list and a parent
        // precedes its children. The order is depth-first: root 0, first child 1, that child's
        // child 2, then the root's second child 3.
        mNodes.Add(node);
        foreach (var (key, val) in v.Properties)
        {
            string p = path + "." + key;
            switch (key)
            {
                case "name":
                    // A name of the wrong kind leaves the default in place, and the '/' check
                    // below then looks at that default.
                    if (Expect(val, JsonKind.String, p)) node.Name = val.String;
                    if (node.Name.Contains('/')) Error(val, p, "object names cannot hold '/' (it separates reference paths)");
                    break;
                case "active":
                    if (ExpectBool(val, p)) node.Active = val.Kind == JsonKind.True;
                    break;
                case "tag":
                    if (Expect(val, JsonKind.String, p)) node.Tag = val.String;
                    break;
                case "layer":
                    ReadLayer(node, val, p);
                    break;
                case "transform":
                    ReadTransform(node, val, p);
                    break;
                case "components":
                    if (!Expect(val, JsonKind.Array, p)) break;
                    for (int i = 0; i < val.Items.Count; i++) ReadComponent(node, val.Items[i], $"{p}[{i}]");
                    break;
                case "children":
                    if (!Expect(val, JsonKind.Array, p)) break;
                    for (int i = 0; i < val.Items.Count && !mOverLimit; i++)
                    {
                        var item = val.Items[i];
                        // A child that is not an object is reported and skipped while its siblings
                        // are still read, so places in Children can differ from the indexes in the
                        // JSON.
                        if (!Expect(item, JsonKind.Object, $"{p}[{i}]")) continue;
                        // Checked before the recursive call, which also bounds how deep ReadNode
                        // can call itself.
                        if (!WithinLimits(item, $"{p}[{i}]", depth + 1)) break;
                        node.Children.Add(ReadNode(item, $"{p}[{i}]", node, "GameObject", depth + 1));
                    }
                    break;
                default:
                    Error(val, p, $"unknown key \"{key}\" (an object has {string.Join(", ", NodeKeys)})");
                    break;
            }
        }
        return node;
    }

    // a template beyond the limits is one error, and nothing more of it is read
    private bool WithinLimits(JsonValue at, string path, int depth)
    {
        // The object in question is not in the list yet, so the 10,000th is accepted and the next
        // one refused; likewise depth 24 passes and 25 does not.
        if (mNodes.Count >= MAX_OBJECTS) Error(at, path, $"the template holds more than {MAX_OBJECTS} objects");
        else if (depth > MAX_DEPTH) Error(at, path, $"objects are nested deeper than {MAX_DEPTH} levels");
        else return true;
        mOverLimit = true;
        return false;
    }

    private void ReadLayer(TemplateNode node, JsonValue val, string p)
    {
        // The JSON kind decides: a quoted "5" is looked up as a layer name, a bare 5 is the
        // number. A number whose Integer is null fails the range pattern too and ends in the error
        // below.
        if (val.Kind == JsonKind.String)
        {
            int l = LayerMask.NameToLayer(val.String);
            if (l < 0) Error(val, p, $"no layer is named \"{val.String}\"");
            else node.Layer = l;
        }
        else if (val.Kind == JsonKind.Number && val.Integer is >= 0 and <= 31) node.Layer = (int)val.Integer.Value;
        else Error(val, p, $"a layer is a name or a number from 0 to 31, not {Describe(val)}");
    }

    private void ReadTransform(TemplateNode node, JsonValue val, string p)
    {
        if (!Expect(val, JsonKind.Object, p)) return;
        foreach (var (key, item) in val.Properties)
        {
            string q = p + "." + key;
            if (!TransformKeys.Contains(key))
            {
                Error(item, q, $"unknown key \"{key}\" (a transform has position, euler, scale)");
                continue;
            }
            // A bad vector has been reported by TryVector3; the node keeps its default for that
            // key and the other keys are still read.
            if (!TryVector3(item, q, out var vec)) continue;
            // The last branch can only be "scale" because TransformKeys let just three keys
            // through; a fourth key there needs its own branch here.
            if (key == "position") node.Position = vec;
            else if (key == "euler") node.Euler = vec;
            else node.Scale = vec;
        }
    }

    private void ReadComponent(TemplateNode node, JsonValue val, string p)
    {
        if (!Expect(val, JsonKind.Object, p)) return;
        var comp = new TemplateComponent { JsonPath = p };
        foreach (var (key, item) in val.Properties)
        {
            string q = p + "." + key;
            switch (key)
            {
                case "type":
                    // Stored before the kind check, so a type of the wrong kind gets one error
                    // here and not a second one about a missing type.
                    comp.TypeValue = item;
                    if (Expect(item, JsonKind.String, q)) comp.Type = item.String;
                    break;
                case "enabled":
                    if (ExpectBool(item, q)) comp.Enabled = item.Kind == JsonKind.True;
                    break;
                case "fields":
                    if (!Expect(item, JsonKind.Object, q)) break;
                    foreach (var (fname, fval) in item.Properties) comp.Fields.Add(new TemplateField(fname, fval, q + "." + fname));
                    break;
                default:
                    Error(item, q, $"unknown key \"{key}\" (a component has {string.Join(", ", ComponentKeys)})");
                    break;
            }
        }
        // Only a component with a type name joins the node, so the fields of a rejected one are
        // not checked by CheckValueShape.
        if (comp.TypeValue is null) Error(val, p, "a component needs a \"type\"");
        else if (comp.Type.Length > 0) node.Components.Add(comp);
    }

    /// <summary>Checks numbers and references inside a field value: {"ref": path, "component"?: type} and {"asset": path}.</summary>
    private void CheckValueShape(JsonValue v, string path)
    {
        // fields take floats (alone, in vectors and colours) or whole numbers: a number no float holds fits none
        if (v.Kind == JsonKind.Number && !FitsFloat(v.Number)) Error(v, path, OutOfFloatRange(v.Number));
        if (v.Kind == JsonKind.Array)
        {
            for (int i = 0; i < v.Items.Count; i++) CheckValueShape(v.Items[i], $"{path}[{i}]");
            return;
        }
        if (v.Kind != JsonKind.Object) return;
        // "ref" is tested before "asset", so an object holding both counts as a reference and its
        // "asset" is reported as an unknown key.
        if (v["ref"] is { } r)
        {
            foreach (var (key, item) in v.Properties)
                if (key != "ref" && key != "component") Error(item, path + "." + key, $"unknown key \"{key}\" in a reference (it has ref and component)");
            // Only the kind is checked here, not whether the named object has such a component.
            if (v["component"] is { } c && c.Kind != JsonKind.String) Error(c, path + ".component", $"expected a component type name, got {c.KindName}");
            if (r.Kind != JsonKind.String) Error(r, path + ".ref", $"expected an object path, got {r.KindName}");
            else if (FindByPath(r.String) is null) Error(r, path, $"no object \"{r.String}\" in this template");
            return;
        }
        if (v["asset"] is { } a)
        {
            foreach (var (key, item) in v.Properties)
                if (key != "asset") Error(item, path + "." + key, $"unknown key \"{key}\" in a content reference (it has asset)");
            if (a.Kind != JsonKind.String) Error(a, path + ".asset", $"expected a content path, got {a.KindName}");
            else if (!ContentStore.IsSafePath(a.String)) Error(a, path, $"\"{a.String}\" is not a content path (relative, '/' separated, no '.' or '..' parts)");
            else mAssets.Add(new TemplateAssetRef(a.String, path, a));
            return;
        }
        // A plain object is a nested value, so references and numbers are checked at any depth
        // inside it.
        foreach (var (key, item) in v.Properties) CheckValueShape(item, path + "." + key);
    }

    /// <summary>
    /// A false result has already been reported, so callers just skip the value; vec is then zero.
    /// </summary>
    internal bool TryVector3(JsonValue v, string path, out Vector3 vec)
    {
        vec = default;
        if (v.Kind != JsonKind.Array || v.Items.Count != 3 || !AllNumbers(v))
        {
            Error(v, path, $"expected [x, y, z], got {Describe(v)}");
            return false;
        }
        if (!FitFloats(v, path)) return false;
        vec = new Vector3((float)v.Items[0].Number, (float)v.Items[1].Number, (float)v.Items[2].Number);
        return true;
    }

    /// <summary>Reports each number of the array that a float cannot hold; true when all fit.</summary>
    internal bool FitFloats(JsonValue v, string path)
    {
        // Expects an array of numbers only, as AllNumbers confirms, and runs to the end so that
        // each number out of range gets its own error.
        bool ok = true;
        for (int i = 0; i < v.Items.Count; i++)
        {
            if (FitsFloat(v.Items[i].Number)) continue;
            Error(v.Items[i], $"{path}[{i}]", OutOfFloatRange(v.Items[i].Number));
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// The cast turns a double beyond the float range into infinity: 1e39 does not fit, while 1e-50
    /// rounds to 0 and does.
    /// </summary>
    internal static bool FitsFloat(double d) => float.IsFinite((float)d);

    /// <summary>
    /// The invariant culture keeps the decimal point the same in the message whatever the machine's
    /// locale.
    /// </summary>
    internal static string OutOfFloatRange(double d) =>
        $"the number {d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} is out of range for a float (at most {float.MaxValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} either way)";

    /// <summary>
    /// True for an empty array, so a caller that needs a certain length checks the count itself, as
    /// TryVector3 does.
    /// </summary>
    internal static bool AllNumbers(JsonValue v)
    {
        foreach (var i in v.Items)
            if (i.Kind != JsonKind.Number) return false;
        return true;
    }

    private bool Expect(JsonValue v, JsonKind kind, string path)
    {
        if (v.Kind == kind) return true;
        // The throwaway JsonValue exists only to get the wording for the expected kind.
        Error(v, path, $"expected {new JsonValue(kind, 0).KindName}, got {v.KindName}");
        return false;
    }

    /// <summary>
    /// JSON true and false are two separate kinds, so Expect, which takes one, cannot test for
    /// them. A true result means only that the value is a boolean; the caller reads which from its
    /// Kind.
    /// </summary>
    private bool ExpectBool(JsonValue v, string path)
    {
        if (v.Kind is JsonKind.True or JsonKind.False) return true;
        Error(v, path, $"expected a boolean, got {v.KindName}");
        return false;
    }

    /// <summary>
    /// Adds the size or content where that helps the reader of an error: [1, 2] given for a
    /// position reads "expected [x, y, z], got an array of 2".
    /// </summary>
    internal static string Describe(JsonValue v) => v.Kind switch
    {
        JsonKind.Array => $"an array of {v.Items.Count}",
        JsonKind.String => $"the string \"{v.String}\"",
        JsonKind.Number => $"the number {v.Number}",
        _ => v.KindName,
    };
}
