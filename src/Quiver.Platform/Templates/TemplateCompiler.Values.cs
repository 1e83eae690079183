/*
 * Turns one JSON field value into a ValueSource that fits the type of the member it is meant for.
 * CompileValue picks the case by that type and comes back to itself for array and list items
 * through Items, and for nested data objects through CompileObjectFields. Sources are made once,
 * at compile time, and read for each copy that Template builds; a ReferenceSource is made from an
 * object index rather than a live object, so it can resolve into whichever copy is being built. A
 * null result means there is no usable source, and the error list shared with the rest of the
 * class decides whether a plan comes out.
 */
using System.Numerics;

namespace Quiver.Platform;

internal sealed partial class TemplateCompiler
{
    /// <summary>Compiles one value for a member of type <paramref name="t"/>; reports and gives null when it does not fit.</summary>
    private ValueSource? CompileValue(JsonValue v, Type t, string path)
    {
        if (v.Kind == JsonKind.Null)
        {
            // A JSON null becomes an assignment of null, not a skipped field. Nullable value types
            // count as value types here, so they are refused as well.
            if (!t.IsValueType) return new ConstantSource(null);
            return Fail(v, path, $"{t.Name} cannot be null");
        }
        // References are recognised by their key before the member type is looked at, so a
        // reference on a float field gets the precise message from CompileReference instead of
        // "expected a number". Testing ref before asset matches the order in
        // TemplateDocument.CheckValueShape.
        if (v.Kind == JsonKind.Object && v["ref"] is not null) return CompileReference(v, t, path);
        if (v.Kind == JsonKind.Object && v["asset"] is not null) return CompileAsset(v, t, path);

        if (t == typeof(bool))
            return v.Kind is JsonKind.True or JsonKind.False ? new ConstantSource(v.Kind == JsonKind.True) : Expected(v, path, "a boolean");
        if (t == typeof(string))
            return v.Kind == JsonKind.String ? new ConstantSource(v.String) : Expected(v, path, "a string");
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.Kind != JsonKind.Number) return Expected(v, path, "a number");
            // The cast to object keeps the two branches apart: without it the conditional would
            // have type double, and a float member would be handed a boxed double.
            return new ConstantSource(t == typeof(float) ? (object)(float)v.Number : v.Number);
        }
        if (IsInteger(t)) return CompileInteger(v, t, path);
        if (t.IsEnum) return CompileEnum(v, t, path);
        if (t == typeof(Vector2)) return Numbers(v, path, 2, 2, "[x, y]") is { } a2 ? new ConstantSource(new Vector2(a2[0], a2[1])) : null;
        if (t == typeof(Vector3)) return Numbers(v, path, 3, 3, "[x, y, z]") is { } a3 ? new ConstantSource(new Vector3(a3[0], a3[1], a3[2])) : null;
        if (t == typeof(Vector4)) return Numbers(v, path, 4, 4, "[x, y, z, w]") is { } a4 ? new ConstantSource(new Vector4(a4[0], a4[1], a4[2], a4[3])) : null;
        // A rotation is written as three angles, like the transform's "euler" key, so an array of
        // four numbers is refused.
        if (t == typeof(Quaternion))
            return Numbers(v, path, 3, 3, "Euler angles [x, y, z] in degrees") is { } e ? new ConstantSource(MathEx.FromEuler(e[0], e[1], e[2])) : null;
        if (t == typeof(Color)) return CompileColor(v, path);

        // Element types go through CompileValue again, so an int[][] works as an array of arrays,
        // while an int[,] has rank 2 and ends at the last error below.
        if (t.IsArray && t.GetArrayRank() == 1)
            return Items(v, t.GetElementType()!, path) is { } items ? new ArraySource(t.GetElementType()!, items) : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Items(v, t.GetGenericArguments()[0], path) is { } litems ? new ListSource(t, litems) : null;

        // Well-formed asset and ref objects have returned by now, so a value that gets here for an
        // asset, object or component type has the wrong shape. IsPlainData refuses these types,
        // and these two cases give a message that shows the right form.
        if (typeof(Asset).IsAssignableFrom(t)) return Expected(v, path, $"a content reference {{\"asset\": \"path\"}} to a {t.Name}");
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t))
            return Expected(v, path, $"a reference {{\"ref\": \"path\"}} to {(t == typeof(GameObject) ? "an object" : "a " + t.Name)} of this template");
        if (IsPlainData(t))
        {
            if (v.Kind != JsonKind.Object) return Expected(v, path, $"an object with the fields of {t.Name}");
            // CompileFields leaves out a field that fails without saying so, and the error count
            // reveals it. A nested reference already reported by the document adds no new error,
            // so the object is still built without that field, but the earlier error keeps the
            // plan from being returned.
            int before = mErrors.Count;
            var fields = CompileObjectFields(t, v, path);
            return mErrors.Count == before ? new ObjectSource(t, fields) : null;
        }
        return Fail(v, path, $"fields of type {t.Name} cannot be set from a template");
    }

    private ValueSource? CompileReference(JsonValue v, Type t, string path)
    {
        // The document's shape check has already reported a "ref" that is no string or names no
        // object, hence the silent null below.
        var r = v["ref"]!;
        var target = r.Kind == JsonKind.String ? mDoc.FindByPath(r.String) : null;
        if (target is null) return null; // reported with the structure
        string? compName = v["component"]?.Kind == JsonKind.String ? v["component"]!.String : null;

        if (t == typeof(GameObject))
        {
            if (compName is not null) return Fail(v, path, "a GameObject field takes the object itself; drop \"component\"");
            return new ReferenceSource(target.Index, null);
        }
        if (!typeof(Component).IsAssignableFrom(t))
            return Fail(v, path, $"{t.Name} fields cannot hold object references");

        // Starts as the member's own type and narrows to the named component. For a Component
        // member with "component": "X", the object must then hold an X, not just some component.
        var wanted = t;
        if (compName is not null)
        {
            if (!mRegistry.TryGet(compName, out var ct)) return Fail(v["component"]!, path + ".component", $"unknown component type \"{compName}\"");
            if (!t.IsAssignableFrom(ct.Type)) return Fail(v["component"]!, path + ".component", $"a {compName} does not fit a {t.Name} field");
            wanted = ct.Type;
        }
        // A Transform is never listed among a node's components, because ResolveAddable turns down
        // types without a Create function, so searching mTypes for it would fail on each object.
        if (wanted != typeof(Transform) && !HasComponent(target.Index, wanted))
            return Fail(v, path, $"object \"{v["ref"]!.String}\" has no {wanted.Name}");
        return new ReferenceSource(target.Index, wanted);
    }

    /// <summary>
    /// Looks only at the types the file lists for the object and accepts derived types. Build must
    /// have filled mTypes for all nodes first, since the reference may point to a later object.
    /// </summary>
    private bool HasComponent(int node, Type wanted)
    {
        foreach (var ct in mTypes[node])
            if (ct is not null && wanted.IsAssignableFrom(ct.Type)) return true;
        // an unresolved type was reported already; do not add a second error for it
        foreach (var ct in mTypes[node])
            if (ct is null) return true;
        return false;
    }

    private ValueSource? CompileAsset(JsonValue v, Type t, string path)
    {
        if (!typeof(Asset).IsAssignableFrom(t)) return Fail(v, path, $"{t.Name} fields cannot hold content references");
        var p = v["asset"]!;
        if (p.Kind != JsonKind.String || !ContentStore.IsSafePath(p.String)) return null; // reported with the structure
        // Without a store the reference cannot be loaded, so the member is set to null and no
        // error is raised.
        if (mStore is null) return new ConstantSource(null);
        var asset = mStore.Load(p.String, t);
        if (asset is null)
        {
            // Template.Compile marks the file's own path as loading for the length of the compile,
            // so a template that nests itself, directly or through another one, fails to load and
            // is told apart here from missing or broken content.
            if (mStore.IsLoading(p.String)) return Fail(p, path, $"\"{p.String}\" is the template being loaded: a template cannot contain itself");
            return mStore.Exists(p.String)
                ? Fail(p, path, $"\"{p.String}\" did not load as a {t.Name} (another kind, or broken: see its own errors)")
                : Fail(p, path, $"no content at \"{p.String}\"");
        }
        // An asset held by several fields is listed once. Template adds one use per entry when
        // created and releases one per entry on unload, so both sides walk this same list.
        if (!mAssets.Contains(asset)) mAssets.Add(asset);
        return new ConstantSource(asset);
    }

    private ValueSource? CompileInteger(JsonValue v, Type t, string path)
    {
        if (v.Kind != JsonKind.Number || v.Integer is not { } n) return Expected(v, path, "a whole number");
        // ChangeType boxes the number as exactly the member's type and checks the range: 300 for a
        // byte overflows and becomes an error instead of wrapping to 44.
        try { return new ConstantSource(Convert.ChangeType(n, t, System.Globalization.CultureInfo.InvariantCulture)); }
        catch (OverflowException) { return Fail(v, path, $"{n} does not fit a {t.Name}"); }
    }

    private ValueSource? CompileEnum(JsonValue v, Type t, string path)
    {
        if (v.Kind != JsonKind.String) return Expected(v, path, $"a {t.Name} name");
        var names = Enum.GetNames(t);
        var parts = v.String.Split(',', StringSplitOptions.TrimEntries);
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (parts.Length > 1 && !flags) return Fail(v, path, $"{t.Name} takes one name, got \"{v.String}\"");
        // Each part must be a declared name, spelled in the same case. Enum.Parse alone would also
        // take digits such as "3", and this check keeps them out. An empty string yields one empty
        // part and fails here too.
        foreach (var part in parts)
            if (Array.IndexOf(names, part) < 0) return Fail(v, path, $"\"{part}\" is not a {t.Name} (one of {string.Join(", ", names)})");
        return new ConstantSource(Enum.Parse(t, v.String));
    }

    private ValueSource? CompileColor(JsonValue v, string path)
    {
        if (v.Kind == JsonKind.String)
            return Color.TryParseHtml(v.String, out var c) ? new ConstantSource(c) : Fail(v, path, $"\"{v.String}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        var n = Numbers(v, path, 3, 4, "a colour [r, g, b] or [r, g, b, a] or \"#RRGGBB\"");
        // With three numbers the alpha is 1, so [1, 0, 0] and [1, 0, 0, 1] give the same colour.
        return n is null ? null : new ConstantSource(new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f));
    }

    private ValueSource[]? Items(JsonValue v, Type element, string path)
    {
        if (v.Kind != JsonKind.Array)
        {
            Expected(v, path, $"an array of {element.Name}");
            return null;
        }
        var items = new ValueSource[v.Items.Count];
        // The loop goes on after a bad item so that one compile reports them all. Slots of failed
        // items stay null, which is why the array is given out only when every item compiled.
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            var s = CompileValue(v.Items[i], element, $"{path}[{i}]");
            if (s is null) ok = false;
            else items[i] = s;
        }
        return ok ? items : null;
    }

    private float[]? Numbers(JsonValue v, string path, int min, int max, string what)
    {
        // Kind and count are tested before the items are read. Numbers too large for a float are
        // not tested again: the document has already reported them, so the infinity such a cast
        // gives does not reach a returned plan.
        if (v.Kind != JsonKind.Array || v.Items.Count < min || v.Items.Count > max || !TemplateDocument.AllNumbers(v))
        {
            Error(v, path, $"expected {what}, got {TemplateDocument.Describe(v)}");
            return null;
        }
        var r = new float[v.Items.Count];
        for (int i = 0; i < r.Length; i++) r[i] = (float)v.Items[i].Number;
        return r;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>Plain data classes and structs of our own: concrete, constructible without arguments.</summary>
    private static bool IsPlainData(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.IsPrimitive || t.IsPointer || typeof(Delegate).IsAssignableFrom(t)) return false;
        // Library types in System namespaces are refused here; the few that are supported, such as
        // Vector3 and List, were handled by CompileValue earlier.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        if (t == typeof(GameObject) || typeof(EngineObject).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)) return false;
        // Structs pass without a constructor lookup, because reflection finds no parameterless
        // constructor on a struct that does not declare one.
        return t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null;
    }

    private ValueSource? Expected(JsonValue v, string path, string what) =>
        Fail(v, path, $"expected {what}, got {TemplateDocument.Describe(v)}");

    /// <summary>
    /// The result is null in every case; the return type lets callers report and return in one
    /// statement.
    /// </summary>
    private ValueSource? Fail(JsonValue v, string path, string message)
    {
        Error(v, path, message);
        return null;
    }
}
