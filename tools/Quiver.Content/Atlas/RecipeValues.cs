using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quiver.Content.Atlas;

/// <summary>
/// Reads a sprite recipe's values: numbers, pairs, strings, colours, and the paints, strokes, shadows and bevels
/// made of them. A value may be an "@name" of the recipe's (or its template's) "vars", a colour also a "$name" of
/// the palette. Errors name the JSON place.
/// </summary>
internal sealed class RecipeValues(RecipeReader reader)
{
    private static readonly string[] GradientKinds = { "linear", "radial", "conic" };
    private static readonly string[] StrokeKeys = { "width", "color", "align" };
    private static readonly string[] ShadowKeys = { "offset", "blur", "spread", "color" };
    private static readonly string[] BevelKeys = { "width", "light", "dark" };

    /// <summary>
    /// Values are kept as raw JSON and looked up when used, so a variable may refer to one that is
    /// added later. The elements belong to their JsonDocument, which must stay undisposed while
    /// this object reads.
    /// </summary>
    private readonly Dictionary<string, JsonElement> mVars = new(StringComparer.Ordinal);

    /// <summary>
    /// A later call overwrites equal names. SpriteBuilder adds the template's variables first and
    /// the sprite's own second, so the sprite's win.
    /// </summary>
    public void AddVars(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: an object of names to values");
        foreach (var p in v.EnumerateObject()) mVars[p.Name] = p.Value;
    }

    /// <summary>
    /// Rejects a key outside the allowed list, so that a misspelt key is an error and not silently
    /// ignored. An empty place stands for the sprite body itself.
    /// </summary>
    public static void Keys(JsonElement e, string at, string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{(at.Length == 0 ? "the sprite" : at)}: an object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new RecipeException($"{(at.Length == 0 ? "" : at + ": ")}unknown key \"{p.Name}\"");
    }

    public JsonElement Resolve(JsonElement e, string at)
    {
        for (int depth = 0; e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@'); depth++)
        {
            var key = e.GetString()![1..];
            if (depth > 8 || !mVars.TryGetValue(key, out var v)) throw new RecipeException($"{at}: no value for \"@{key}\" (set it in \"vars\")");
            e = v;
        }
        return e;
    }

    /// <summary>
    /// The finite check also refuses a number too large for a float, whether parsing reports
    /// failure or gives infinity.
    /// </summary>
    public float Num(JsonElement e, string at)
    {
        e = Resolve(e, at);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
            throw new RecipeException($"{at}: a number");
        return v;
    }

    public float[] Numbers(JsonElement e, string at)
    {
        e = Resolve(e, at);
        if (e.ValueKind == JsonValueKind.Number) return new[] { Num(e, at) };
        if (e.ValueKind != JsonValueKind.Array) throw new RecipeException($"{at}: a list of numbers");
        var list = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray()) { list[i] = Num(x, $"{at}[{i}]"); i++; }
        return list;
    }

    /// <summary>
    /// One number serves for both axes: 5 gives (5, 5).
    /// </summary>
    public Vector2 Pair(JsonElement e, string at)
    {
        var n = Numbers(e, at);
        return n.Length switch
        {
            1 => new Vector2(n[0]),
            2 => new Vector2(n[0], n[1]),
            _ => throw new RecipeException($"{at}: [x, y] or one number"),
        };
    }

    public string Str(JsonElement e, string at)
    {
        e = Resolve(e, at);
        if (e.ValueKind != JsonValueKind.String) throw new RecipeException($"{at}: a string");
        return e.GetString()!;
    }

    /// <summary>"#rgb", "#rgba", "#rrggbb", "#rrggbbaa", "$palette", "@var" or "none"; "*0.5" after it scales the alpha.</summary>
    public Vector4 Color(JsonElement e, string at)
    {
        var text = Str(e, at).Trim();
        // Premultiplying waits until here because ParseColor may still scale the alpha at several
        // levels; doing it earlier would leave the channels out of step with the alpha.
        return Premultiply(ParseColor(text, at, 0));
    }

    /// <summary>
    /// Returns straight alpha. Each level of reference applies its own "*" factor, so factors
    /// multiply: "$gold*0.5", with gold as "#ffcc00*0.5", ends with alpha 0.25.
    /// </summary>
    private Vector4 ParseColor(string text, string at, int depth)
    {
        float alpha = 1f;
        int star = text.IndexOf('*');
        if (star >= 0)
        {
            if (!float.TryParse(text.AsSpan(star + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out alpha) || alpha < 0 || alpha > 1)
                throw new RecipeException($"{at}: \"{text}\": the alpha after '*' is a number from 0 to 1");
            // The factor is cut off before the rest is looked up, so palette and variable names
            // are matched without it.
            text = text[..star].Trim();
        }
        Vector4 c;
        // Stops palette and variable entries that lead back to each other, which would otherwise
        // recurse without end.
        if (depth > 8) throw new RecipeException($"{at}: \"{text}\" refers to itself");
        if (text == "none") c = Vector4.Zero;
        else if (text.StartsWith('$'))
        {
            // The extended place, such as "fill ($gold)", shows in an error which reference led to
            // the bad text.
            var v = reader.PaletteColor(text[1..]) ?? throw new RecipeException($"{at}: no palette colour \"{text}\"");
            c = ParseColor(v, $"{at} ({text})", depth + 1);
        }
        else if (text.StartsWith('@'))
        {
            if (!mVars.TryGetValue(text[1..], out var v) || v.ValueKind != JsonValueKind.String) throw new RecipeException($"{at}: no colour for \"{text}\" (set it in \"vars\")");
            c = ParseColor(v.GetString()!, $"{at} ({text})", depth + 1);
        }
        else c = Hex(text, at);
        c.W *= alpha;
        return c;
    }

    private static Vector4 Hex(string text, string at)
    {
        var h = text.StartsWith('#') ? text[1..] : throw new RecipeException($"{at}: \"{text}\" is not a colour (\"#rrggbb\", \"$palette\" or \"@var\")");
        // Short forms double each digit, and six digits get full alpha: "#f80" becomes "ff8800",
        // then "ff8800ff", which reads as (1, 0.533, 0, 1).
        if (h.Length is 3 or 4) h = string.Concat(h.Select(ch => new string(ch, 2)));
        if (h.Length == 6) h += "ff";
        if (h.Length != 8 || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new RecipeException($"{at}: \"{text}\" is not a colour (\"#rrggbb\" or \"#rrggbbaa\")");
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    // ---- paints ----

    public Paint Paint(JsonElement e, string at, (Vector2 Min, Vector2 Max) bounds)
    {
        if (e.ValueKind == JsonValueKind.String) return Atlas.Paint.Solid(Color(e, at));
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: a colour string or a gradient object");
        var kinds = GradientKinds.Where(k => e.TryGetProperty(k, out _)).ToArray();
        if (kinds.Length != 1) throw new RecipeException($"{at}: a gradient has one of \"linear\", \"radial\" or \"conic\" (a list of colours)");
        var kind = kinds[0];
        // Only the kind that was found is allowed, next to the shared gradient keys.
        Keys(e, at, new[] { kind, "stops", "from", "to", "angle", "center", "radius", "start" });
        var colorsEl = e.GetProperty(kind);
        if (colorsEl.ValueKind != JsonValueKind.Array || colorsEl.GetArrayLength() < 2) throw new RecipeException($"{at}.{kind}: a list of two or more colours");
        var colors = new List<Vector4>();
        int ci = 0;
        foreach (var c in colorsEl.EnumerateArray()) colors.Add(Color(c, $"{at}.{kind}[{ci++}]"));
        float[] stops;
        if (e.TryGetProperty("stops", out var st))
        {
            stops = Numbers(st, at + ".stops");
            if (stops.Length != colors.Count) throw new RecipeException($"{at}.stops: one stop per colour ({colors.Count})");
            // Equal neighbours are allowed and make a hard edge: with stops 0, 0.5, 0.5, 1 the
            // colour jumps from the second to the third at 0.5. Without a list the stops are even,
            // so three colours sit at 0, 0.5 and 1.
            for (int i = 0; i < stops.Length; i++)
                if (stops[i] < 0 || stops[i] > 1 || (i > 0 && stops[i] < stops[i - 1])) throw new RecipeException($"{at}.stops: ascending, from 0 to 1");
        }
        else stops = Enumerable.Range(0, colors.Count).Select(i => i / (float)(colors.Count - 1)).ToArray();
        var p = new Paint { Colors = colors.ToArray(), Stops = stops };
        // The shape's bounds supply the geometry that the recipe leaves out.
        var center = (bounds.Min + bounds.Max) * 0.5f;
        var size = bounds.Max - bounds.Min;
        switch (kind)
        {
            case "linear":
            {
                p.Type = Atlas.Paint.Kind.Linear;
                bool hasFrom = e.TryGetProperty("from", out var f), hasTo = e.TryGetProperty("to", out var t);
                if (hasFrom != hasTo) throw new RecipeException($"{at}: give both \"from\" and \"to\", or neither");
                if (hasFrom)
                {
                    if (e.TryGetProperty("angle", out _)) throw new RecipeException($"{at}.angle: not with \"from\" and \"to\"");
                    p.From = Pair(f, at + ".from");
                    p.To = Pair(t, at + ".to");
                }
                else
                {
                    // 0 degrees runs to the right and 90, the default, runs down, since y grows
                    // downwards.
                    float a = e.TryGetProperty("angle", out var an) ? Num(an, at + ".angle") : 90f;
                    var dir = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
                    // This is the length of the bounds measured along the direction, so the end
                    // colours land on the outermost corners. A 40 x 20 box at 90 degrees gives 20:
                    // from the middle of the top edge to the middle of the bottom edge.
                    float ext = MathF.Abs(size.X * dir.X) + MathF.Abs(size.Y * dir.Y);
                    p.From = center - dir * ext * 0.5f;
                    p.To = center + dir * ext * 0.5f;
                }
                break;
            }
            case "radial":
                p.Type = Atlas.Paint.Kind.Radial;
                p.From = e.TryGetProperty("center", out var rc) ? Pair(rc, at + ".center") : center;
                // The default is half the longer side, so a 40 x 20 box gets radius 20. A box
                // without size would give 0, which the next check refuses.
                p.Radius = e.TryGetProperty("radius", out var rr) ? Num(rr, at + ".radius") : MathF.Max(size.X, size.Y) * 0.5f;
                if (p.Radius <= 0) throw new RecipeException($"{at}.radius: above 0");
                break;
            default:
                p.Type = Atlas.Paint.Kind.Conic;
                p.From = e.TryGetProperty("center", out var cc) ? Pair(cc, at + ".center") : center;
                p.StartAngle = e.TryGetProperty("start", out var sa) ? Num(sa, at + ".start") : 0f;
                break;
        }
        return p;
    }

    public Stroke StrokeOf(JsonElement e, string at, (Vector2, Vector2) bounds)
    {
        // The short form [width, colour] lies outside the shape; another alignment needs the
        // object form. The colour may be a gradient, which takes its default geometry from the
        // bounds.
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != 2) throw new RecipeException($"{at}: [width, colour] or an object");
            float w = Num(e[0], at + "[0]");
            if (w <= 0) throw new RecipeException($"{at}[0]: a width above 0");
            return new Stroke(w, Paint(e[1], at + "[1]", bounds), StrokeAlign.Outside);
        }
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: [width, colour] or {{\"width\", \"color\", \"align\"}}");
        Keys(e, at, StrokeKeys);
        float width = e.TryGetProperty("width", out var we) ? Num(we, at + ".width") : throw new RecipeException($"{at}.width: missing");
        if (width <= 0) throw new RecipeException($"{at}.width: above 0");
        var paint = e.TryGetProperty("color", out var ce) ? Paint(ce, at + ".color", bounds) : throw new RecipeException($"{at}.color: missing");
        var align = StrokeAlign.Outside;
        if (e.TryGetProperty("align", out var al))
            align = Str(al, at + ".align") switch
            {
                "outside" => StrokeAlign.Outside,
                "center" => StrokeAlign.Center,
                "inside" => StrokeAlign.Inside,
                var x => throw new RecipeException($"{at}.align: \"{x}\" is not outside, center or inside"),
            };
        return new Stroke(width, paint, align);
    }

    public Shadow ShadowOf(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: {{\"offset\", \"blur\", \"spread\", \"color\"}}");
        Keys(e, at, ShadowKeys);
        // Offset is a pair, so a single number moves the shadow on both axes. Left out, it falls 3
        // units straight down.
        var off = e.TryGetProperty("offset", out var o) ? Pair(o, at + ".offset") : new Vector2(0, 3);
        float blur = e.TryGetProperty("blur", out var b) ? Num(b, at + ".blur") : 3;
        if (blur < 0) throw new RecipeException($"{at}.blur: 0 or more");
        float spread = e.TryGetProperty("spread", out var s) ? Num(s, at + ".spread") : 0;
        // The default is given in straight alpha and must be premultiplied as Color does for
        // recipe colours: red 0.16 * 0.35 = 0.056.
        var color = e.TryGetProperty("color", out var c) ? Color(c, at + ".color") : Premultiply(new Vector4(0.16f, 0.08f, 0.02f, 0.35f));
        return new Shadow(off, blur, spread, color);
    }

    public Bevel BevelOf(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: {{\"width\", \"light\", \"dark\"}}");
        Keys(e, at, BevelKeys);
        float w = e.TryGetProperty("width", out var we) ? Num(we, at + ".width") : 4;
        if (w <= 0) throw new RecipeException($"{at}.width: above 0");
        // Premultiplied, the default light is 0.45 in all four channels.
        var light = e.TryGetProperty("light", out var l) ? Color(l, at + ".light") : Premultiply(new Vector4(1, 1, 1, 0.45f));
        var dark = e.TryGetProperty("dark", out var d) ? Color(d, at + ".dark") : Premultiply(new Vector4(0, 0, 0, 0.2f));
        return new Bevel(w, light, dark);
    }
}
