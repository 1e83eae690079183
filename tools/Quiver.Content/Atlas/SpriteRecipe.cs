/*
 * Reads sprite recipes from JSON into SpriteRecipe objects with their layers, ready to be drawn.
 * RecipeReader.Add is called for each file and gathers palette, templates and sprite bodies; Read
 * then builds each sprite with its own SpriteBuilder and links "use" layers to the sprites they
 * name. Reading comes after adding because a sprite may use palette entries, templates and sprites
 * from another file. Faults inside a sprite travel as RecipeException and end up in the reader's
 * error list, so one bad sprite does not stop the others. The JSON documents live until Read has
 * finished.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Quiver.Content.Atlas;

/// <summary>A fault in a sprite recipe; the message names where in the sprite it is.</summary>
internal sealed class RecipeException(string message) : Exception(message);

/// <summary>One sprite of the atlas: its pixel size, the view units its layers are drawn in, its 9-slice border.</summary>
internal sealed class SpriteRecipe
{
    public required string Name;
    public required string File;
    /// <summary>
    /// Whole pixels from 1 to 2048; SpriteBuilder.Build enforces the range.
    /// </summary>
    public int Width, Height;
    /// <summary>The view box the layers are drawn in: its top-left corner and size, in view units.</summary>
    public Vector2 ViewOrigin, View;
    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public int[] Border = new int[4];
    /// <summary>
    /// Drawing order, with the template's layers before the sprite's own. After linking, a "use"
    /// layer in another sprite may hold this same list as its children, so a change here shows
    /// there too.
    /// </summary>
    public List<Layer> Layers = new();

    /// <summary>
    /// The smaller ratio keeps the whole view inside the sprite without stretching it: 128 x 64
    /// pixels with a 100 x 100 view gives min(1.28, 0.64) = 0.64. Build makes sure that neither
    /// side of the view is 0.
    /// </summary>
    public float PixelsPerUnit => MathF.Min(Width / View.X, Height / View.Y);
}

/// <summary>
/// Reads the recipe files: each is a JSON object with an optional "palette" (shared by every file), optional
/// "templates" (sprite bodies whose "@name" colours are filled in by the sprites that use them) and "sprites".
/// content/ui/atlas/README.md describes the vocabulary.
/// </summary>
internal sealed class RecipeReader
{
    private readonly Dictionary<string, string> mPalette = new(StringComparer.Ordinal);
    /// <summary>
    /// The file is kept next to the raw body; the body is only read when a sprite names the
    /// template, once for each such sprite.
    /// </summary>
    private readonly Dictionary<string, (JsonElement Body, string File)> mTemplates = new(StringComparer.Ordinal);
    private readonly List<(string Name, JsonElement Body, string File)> mSprites = new();
    /// <summary>
    /// Templates and sprite bodies are views into these documents, so disposing one before the
    /// sprites are built would make their elements throw.
    /// </summary>
    private readonly List<JsonDocument> mDocs = new();
    /// <summary>
    /// Line and column are 0 where no position is known; only JSON syntax faults carry one.
    /// </summary>
    private readonly List<(string File, int Line, int Column, string Message)> mErrors = new();

    /// <summary>
    /// The same list that Add and Read append to, so it is complete only after Read has returned.
    /// </summary>
    public IReadOnlyList<(string File, int Line, int Column, string Message)> Errors => mErrors;

    /// <summary>
    /// The second argument makes invalid bytes throw instead of turning into replacement
    /// characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// AtlasCompiler puts sprite names into its JSON list without escaping, so a wider pattern
    /// would need escaping there.
    /// </summary>
    public static readonly System.Text.RegularExpressions.Regex NamePattern = new("^[a-z0-9_]+$");

    /// <summary>Adds one recipe file's palette, templates and sprites; syntax faults are recorded.</summary>
    public void Add(string file, byte[] bytes)
    {
        // The count itself is not used; the call is there to make the strict decoder check the
        // bytes before the parser sees them.
        try { StrictUtf8.GetCharCount(bytes); }
        catch (DecoderFallbackException)
        {
            mErrors.Add((file, 0, 0, "not UTF-8 text"));
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, Options); }
        catch (JsonException e)
        {
            mErrors.Add((file, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? -1) + 1, "not valid JSON: " + FirstSentence(e.Message)));
            return;
        }
        // Stored before the root is checked, so that Read disposes this document even when the
        // file turns out not to be an object.
        mDocs.Add(doc);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { mErrors.Add((file, 0, 0, "a recipe file is a JSON object")); return; }
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "palette":
                    foreach (var (name, value) in Members(prop.Value, file, "palette"))
                    {
                        if (value.ValueKind != JsonValueKind.String) { mErrors.Add((file, 0, 0, $"palette \"{name}\": a colour is a string like \"#ffcc00\"")); continue; }
                        // The first definition stays when a name is repeated, in this file or in
                        // another. The colour text is not checked here; a bad one shows up in the
                        // sprite that uses it.
                        if (!mPalette.TryAdd(name, value.GetString()!)) mErrors.Add((file, 0, 0, $"palette \"{name}\" is defined twice"));
                    }
                    break;
                case "templates":
                    foreach (var (name, value) in Members(prop.Value, file, "templates"))
                        if (!mTemplates.TryAdd(name, (value, file))) mErrors.Add((file, 0, 0, $"template \"{name}\" is defined twice"));
                    break;
                case "sprites":
                    foreach (var (name, value) in Members(prop.Value, file, "sprites"))
                    {
                        if (!NamePattern.IsMatch(name)) { mErrors.Add((file, 0, 0, $"sprite \"{name}\": names are lower-case letters, digits and '_'")); continue; }
                        mSprites.Add((name, value, file));
                    }
                    break;
                default:
                    mErrors.Add((file, 0, 0, $"unknown key \"{prop.Name}\" (expected palette, templates, sprites)"));
                    break;
            }
        }
    }

    /// <summary>
    /// Runs as the caller's loop pulls from it: a section that is not an object records one error
    /// and yields nothing, so the loop body is skipped and the next section is read.
    /// </summary>
    private IEnumerable<(string, JsonElement)> Members(JsonElement e, string file, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            mErrors.Add((file, 0, 0, $"\"{what}\" is an object"));
            yield break;
        }
        foreach (var p in e.EnumerateObject()) yield return (p.Name, p.Value);
    }

    /// <summary>Every sprite, read and linked; faulty sprites are left out and their faults recorded.</summary>
    public List<SpriteRecipe> Read()
    {
        // Holds the sprites that were built without a fault. Link looks up "use" names here, so a
        // sprite that failed to build counts as missing for the others.
        var byName = new Dictionary<string, SpriteRecipe>(StringComparer.Ordinal);
        var list = new List<SpriteRecipe>();
        foreach (var (name, body, file) in mSprites)
        {
            if (byName.ContainsKey(name)) { mErrors.Add((file, 0, 0, $"sprite \"{name}\" is defined twice")); continue; }
            try
            {
                // A new builder for each sprite keeps the variables of one out of the next. "use"
                // names stay unresolved here, as the named sprite may come later in the list.
                var s = new SpriteBuilder(this, name, file).Build(body);
                byName[name] = s;
                list.Add(s);
            }
            catch (Exception e) when (e is RecipeException or InvalidOperationException or ArgumentException or FormatException)
            {
                // The first fault ends the reading of this sprite, so a recipe with several faults
                // reports them one run at a time. JsonElement throws InvalidOperationException
                // when it is asked for the wrong kind of value, which is why that is caught as
                // well.
                mErrors.Add((file, 0, 0, $"sprite \"{name}\": {e.Message}"));
            }
        }
        // link "use" layers; a sprite that uses a faulty or missing one, or itself, is faulty too
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        // Linking needs the complete byName map, so it runs as a second pass. Sprites already
        // linked through another one return at once from their stored state.
        foreach (var s in list) Link(s, byName, state, new List<string>());
        // Each sprite in the list has a final state by now, Linked or Faulty, so the lookup cannot
        // miss.
        list.RemoveAll(s => state[s.Name] == Faulty);
        // the recipes are read into the sprites; the documents are no longer needed
        foreach (var d in mDocs) d.Dispose();
        mDocs.Clear();
        // These two hold elements of the documents just disposed and must not be read again. The
        // palette holds plain strings and is kept.
        mSprites.Clear();
        mTemplates.Clear();
        return list;
    }

    /// <summary>
    /// The states of a sprite while linking; one without an entry has not been reached yet.
    /// Visiting means that its own layers are being walked further up the call stack.
    /// </summary>
    private const int Visiting = 1, Linked = 2, Faulty = 3;

    /// <summary>
    /// Carries the text of a cycle from the inner Link call to the Walk that made it, which turns
    /// it into a fault of that sprite.
    /// </summary>
    private sealed class CycleException(string message) : Exception(message);

    /// <summary>Points each "use" layer at the used sprite's layers, fitted to its box; false when the sprite is faulty (recorded).</summary>
    private bool Link(SpriteRecipe s, Dictionary<string, SpriteRecipe> byName, Dictionary<string, int> state, List<string> chain)
    {
        if (state.TryGetValue(s.Name, out var st))
        {
            // Meeting a sprite that is still being visited means the chain has closed. SkipWhile
            // drops the lead-in: with the chain c, a, b and a reached again, the text is "a -> b
            // -> a".
            if (st == Visiting) throw new CycleException($"uses itself through {string.Join(" -> ", chain.SkipWhile(n => n != s.Name).Append(s.Name))}");
            // The stored answer also makes sure that a sprite's layers are fitted only once; a
            // second pass would add to Translate again.
            return st == Linked;
        }
        state[s.Name] = Visiting;
        chain.Add(s.Name);
        // Only the first fault of a sprite is reported, hence the ??= below. The walk still goes
        // on to the remaining layers.
        string? fault = null;
        void Walk(List<Layer> layers, string at)
        {
            for (int i = 0; i < layers.Count; i++)
            {
                var l = layers[i];
                // Tested before Children, because a linked "use" layer has both, and its children
                // belong to the used sprite, which its own Link call handles.
                if (l.UseName is { } u)
                {
                    if (!byName.TryGetValue(u, out var used))
                    {
                        fault ??= $"{at}[{i}].use: no sprite \"{u}\"";
                        continue;
                    }
                    bool ok;
                    // The used sprite is linked first, so its faults are known before its layers
                    // are borrowed. When a uses b and b uses a, b records the cycle and a records
                    // that b has faults; both are left out.
                    try { ok = Link(used, byName, state, chain); }
                    catch (CycleException c)
                    {
                        fault ??= c.Message;
                        continue;
                    }
                    if (!ok)
                    {
                        fault ??= $"{at}[{i}].use: sprite \"{u}\" has faults";
                        continue;
                    }
                    // the used sprite's view, centred and scaled to fit the layer's box
                    var b = l.UseBox!;
                    // The list is shared, not copied.
                    l.Children = used.Layers;
                    // The smaller ratio keeps the used sprite's proportions. A view of 80 x 80 in
                    // the box [10, 10, 40, 20] gives min(0.5, 0.25) = 0.25, so it is drawn 20 x 20
                    // in the middle of the box.
                    l.Scale = MathF.Min(b[2] / used.View.X, b[3] / used.View.Y);
                    l.Pivot = used.ViewOrigin + used.View * 0.5f;
                    // Moves the view's centre onto the box's centre. With box centre (30, 20) and
                    // pivot (40, 40) this adds (-10, -20), and Layer.ToChild maps (30, 20) back to
                    // the pivot. It is added, not assigned, so that the recipe's own "translate"
                    // still counts.
                    l.Translate += new Vector2(b[0] + b[2] * 0.5f, b[1] + b[3] * 0.5f) - l.Pivot;
                }
                else if (l.Children is not null) Walk(l.Children, $"{at}[{i}].group");
            }
        }
        Walk(s.Layers, "layers");
        chain.RemoveAt(chain.Count - 1);
        // The chain is already popped here, so both outcomes leave it as the caller passed it.
        if (fault is not null)
        {
            state[s.Name] = Faulty;
            mErrors.Add((s.File, 0, 0, $"sprite \"{s.Name}\": {fault}"));
            return false;
        }
        state[s.Name] = Linked;
        return true;
    }

    /// <summary>
    /// Returns the raw text, which may itself be a reference; RecipeValues.ParseColor follows it.
    /// Null means there is no such name, and the caller words the error.
    /// </summary>
    internal string? PaletteColor(string name) => mPalette.TryGetValue(name, out var v) ? v : null;
    internal (JsonElement Body, string File)? Template(string name) => mTemplates.TryGetValue(name, out var t) ? t : null;

    private static string FirstSentence(string m)
    {
        // Cuts the message before " Path:" when that part is present; otherwise the whole message
        // is kept.
        int i = m.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }
}

/// <summary>Reads one sprite body (and its template's) into a recipe.</summary>
internal sealed class SpriteBuilder(RecipeReader reader, string name, string file)
{
    /// <summary>
    /// Holds this sprite's variables, so a builder serves one sprite only.
    /// </summary>
    private readonly RecipeValues mValues = new(reader);

    /// <summary>
    /// The same keys are allowed in a template body, since a template is a sprite body too.
    /// </summary>
    private static readonly string[] BodyKeys = { "template", "vars", "size", "view", "border", "layers" };

    /// <summary>
    /// The order matters: template first, then variables, then the values that may refer to them.
    /// Size comes before view and border because the view defaults to it and the border is checked
    /// against it.
    /// </summary>
    public SpriteRecipe Build(JsonElement body)
    {
        var s = new SpriteRecipe { Name = name, File = file };
        RecipeValues.Keys(body, "", BodyKeys);
        JsonElement? templ = null;
        if (body.TryGetProperty("template", out var t))
        {
            // No variables are loaded yet at this point, so the template is given by its plain
            // name.
            var tn = mValues.Str(t, "template");
            var found = reader.Template(tn) ?? throw new RecipeException($"template: no template \"{tn}\"");
            templ = found.Body;
            RecipeValues.Keys(found.Body, $"template \"{tn}\"", BodyKeys);
            // Inheritance is one level deep, which also rules out templates that name each other
            // in a circle.
            if (found.Body.TryGetProperty("template", out _)) throw new RecipeException($"template \"{tn}\" names a template itself");
            if (found.Body.TryGetProperty("vars", out var tv)) mValues.AddVars(tv, $"template \"{tn}\".vars");
        }
        // Added after the template's variables so that the sprite's values replace them. This is
        // how a single template body yields differently coloured sprites.
        if (body.TryGetProperty("vars", out var v)) mValues.AddVars(v, "vars");

        // The sprite's own value wins over the template's, and null means that neither gives one.
        // Layers do not go through here, because they are joined and not replaced.
        JsonElement? Prop(string key) =>
            body.TryGetProperty(key, out var own) ? own : templ is { } te && te.TryGetProperty(key, out var inherited) ? inherited : null;

        var size = Prop("size") ?? throw new RecipeException("size: missing (pixels, [w, h] or one number)");
        var sz = mValues.Pair(size, "size");
        // The cast drops the fraction and the comparison below notices it: 32.5 becomes 32, which
        // differs, so the size is refused. The limit of 2048 leaves room for padding in
        // AtlasPacker's largest page of 4096.
        s.Width = (int)sz.X;
        s.Height = (int)sz.Y;
        if (s.Width != sz.X || s.Height != sz.Y || s.Width < 1 || s.Height < 1 || s.Width > 2048 || s.Height > 2048)
            throw new RecipeException($"size: {sz.X} x {sz.Y} is not a whole size from 1 to 2048");
        // Without a "view", one unit is one pixel and the origin is the top-left corner.
        s.View = new Vector2(s.Width, s.Height);
        if (Prop("view") is { } view)
        {
            var vb = mValues.Numbers(view, "view");
            (s.ViewOrigin, s.View) = vb.Length switch
            {
                1 => (Vector2.Zero, new Vector2(vb[0])),
                2 => (Vector2.Zero, new Vector2(vb[0], vb[1])),
                4 => (new Vector2(vb[0], vb[1]), new Vector2(vb[2], vb[3])),
                _ => throw new RecipeException("view: a size, [w, h] or [x, y, w, h]"),
            };
        }
        // Later divisions by the view's sides, in PixelsPerUnit and in Link, rely on this check.
        if (s.View.X <= 0 || s.View.Y <= 0) throw new RecipeException("view: must be above 0");
        if (Prop("border") is { } border)
        {
            var b = mValues.Numbers(border, "border");
            // A single number applies to all four sides.
            if (b.Length == 1) b = new[] { b[0], b[0], b[0], b[0] };
            if (b.Length != 4) throw new RecipeException("border: one number or [left, bottom, right, top]");
            for (int i = 0; i < 4; i++)
            {
                if (b[i] < 0 || b[i] != MathF.Floor(b[i])) throw new RecipeException("border: whole pixels, 0 or more");
                s.Border[i] = (int)b[i];
            }
            // Indexes 0 and 2 are left and right, 1 and 3 are bottom and top. Opposite sides may
            // meet but not overlap: on a width of 20, 10 and 10 pass, while 12 and 10 do not.
            if (s.Border[0] + s.Border[2] > s.Width || s.Border[1] + s.Border[3] > s.Height)
                throw new RecipeException($"border: [{string.Join(", ", s.Border)}] is larger than the {s.Width} x {s.Height} sprite");
        }
        // The template's layers are read anew for each sprite, with that sprite's variables, so
        // sprites from one template do not share layer objects. They come first, and the sprite's
        // own layers are drawn after them.
        if (templ is { } tb && tb.TryGetProperty("layers", out var tl)) s.Layers.AddRange(Layers(tl, "layers"));
        if (body.TryGetProperty("layers", out var l)) s.Layers.AddRange(Layers(l, "layers"));
        if (s.Layers.Count == 0) throw new RecipeException("layers: the sprite draws nothing");
        return s;
    }

    /// <summary>
    /// Also reads the children of a "group", so groups can nest. The index in the place text counts
    /// from 0.
    /// </summary>
    private List<Layer> Layers(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new RecipeException($"{at}: a list of layers");
        var list = new List<Layer>();
        int i = 0;
        foreach (var item in e.EnumerateArray()) list.Add(Layer(item, $"{at}[{i++}]"));
        return list;
    }

    /// <summary>
    /// A shape must have exactly one of these keys. A kind added here also needs a case in Shape,
    /// or it ends in that switch's default error.
    /// </summary>
    private static readonly string[] ShapeKinds = { "rect", "circle", "ellipse", "poly", "line", "path", "arc", "star", "ngon" };
    private static readonly string[] ShapeKeys = { "radius", "width", "rotate", "pivot", "repeat", "around", "mirror", "grow", "ring" };
    /// <summary>
    /// Keys that belong to the layer. A layer may also carry one inline shape, so the keys of a
    /// shape are allowed beside these.
    /// </summary>
    private static readonly string[] PaintKeys = { "shapes", "cut", "fill", "stroke", "shadow", "bevel", "soft", "clip", "opacity" };
    /// <summary>
    /// "rotate" and "pivot" are shape keys as well: here they turn the whole group, on a painted
    /// layer they turn only the shape that carries them.
    /// </summary>
    private static readonly string[] GroupKeys = { "group", "use", "at", "translate", "rotate", "scale", "pivot", "clip", "opacity" };

    /// <summary>
    /// Reads either a group ("group" or "use"), which only places other layers, or a painted layer
    /// with shapes. The two have different key lists, so a group with a "fill", for example, is
    /// refused.
    /// </summary>
    private Layer Layer(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: a layer is an object");
        var layer = new Layer();
        bool group = e.TryGetProperty("group", out var g);
        bool use = e.TryGetProperty("use", out var u);
        if (group || use)
        {
            if (group && use) throw new RecipeException($"{at}: a layer has \"group\" or \"use\", not both");
            RecipeValues.Keys(e, at, GroupKeys);
            if (group) layer.Children = Layers(g, at + ".group");
            else
            {
                // Only the name and box are stored; RecipeReader.Link fills in the children, scale
                // and pivot once all sprites are built.
                layer.UseName = mValues.Str(u, at + ".use");
                if (!e.TryGetProperty("at", out var box)) throw new RecipeException($"{at}.at: missing ([x, y, w, h] to draw \"{layer.UseName}\" into)");
                var b = mValues.Numbers(box, at + ".at");
                // A size above 0 keeps the scale that Link derives from the box above 0, and
                // Layer.ToChild divides by that scale.
                if (b.Length != 4 || b[2] <= 0 || b[3] <= 0) throw new RecipeException($"{at}.at: [x, y, w, h] with a size above 0");
                layer.UseBox = b;
            }
            if (e.TryGetProperty("translate", out var tr)) layer.Translate += mValues.Pair(tr, at + ".translate");
            if (e.TryGetProperty("rotate", out var ro)) layer.Rotate = mValues.Num(ro, at + ".rotate");
            if (e.TryGetProperty("scale", out var sc))
            {
                // Link assigns Scale and Pivot of a "use" layer, so values given here would be
                // lost; they are refused instead.
                if (use) throw new RecipeException($"{at}.scale: a \"use\" layer is sized by \"at\"");
                layer.Scale = mValues.Num(sc, at + ".scale");
                if (layer.Scale <= 0) throw new RecipeException($"{at}.scale: must be above 0");
            }
            if (e.TryGetProperty("pivot", out var pv))
            {
                if (use) throw new RecipeException($"{at}.pivot: a \"use\" layer turns about its box's centre");
                layer.Pivot = mValues.Pair(pv, at + ".pivot");
            }
            ReadCommon(layer, e, at);
            return layer;
        }

        var allowed = PaintKeys.Concat(ShapeKinds).Concat(ShapeKeys).ToArray();
        RecipeValues.Keys(e, at, allowed);
        // The layer object itself is the inline shape here. It is read without the strict key
        // check, because it also holds paint keys that a shape does not know.
        if (ShapeKinds.Any(k => e.TryGetProperty(k, out _))) layer.Shapes.Add(Shape(e, at));
        if (e.TryGetProperty("shapes", out var shapes))
        {
            if (shapes.ValueKind != JsonValueKind.Array) throw new RecipeException($"{at}.shapes: a list of shapes");
            int i = 0;
            // Entries of a list are pure shapes, so strict reading rejects paint keys inside them.
            // They join the inline shape, if there is one, in a single union.
            foreach (var s in shapes.EnumerateArray()) layer.Shapes.Add(Shape(s, $"{at}.shapes[{i++}]", strict: true));
        }
        if (layer.Shapes.Count == 0) throw new RecipeException($"{at}: no shape (one of {string.Join(", ", ShapeKinds)}, or \"shapes\")");
        if (e.TryGetProperty("cut", out var cut))
        {
            // A cut may be a single shape or a list; Layer.Distance takes each of them out of the
            // union.
            if (cut.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var s in cut.EnumerateArray()) layer.Cuts.Add(Shape(s, $"{at}.cut[{i++}]", strict: true));
            }
            else layer.Cuts.Add(Shape(cut, at + ".cut", strict: true));
        }
        // Must come after the shapes are read and before the paints, whose gradients take their
        // default geometry from it. Cuts do not shrink these bounds.
        var bounds = layer.Bounds();
        if (e.TryGetProperty("fill", out var fill)) layer.Fill = Paint(fill, at + ".fill", bounds);
        if (e.TryGetProperty("stroke", out var stroke)) layer.Stroke = StrokeOf(stroke, at + ".stroke", bounds);
        if (e.TryGetProperty("shadow", out var shadow)) layer.Shadow = ShadowOf(shadow, at + ".shadow");
        if (e.TryGetProperty("bevel", out var bevel)) layer.Bevel = BevelOf(bevel, at + ".bevel");
        if (e.TryGetProperty("soft", out var soft))
        {
            layer.Soft = mValues.Num(soft, at + ".soft");
            if (layer.Soft < 1) throw new RecipeException($"{at}.soft: 1 or more (pixels of edge)");
        }
        // A bevel alone is not enough; it needs one of the other three beside it.
        if (layer.Fill is null && layer.Stroke is null && layer.Shadow is null)
            throw new RecipeException($"{at}: draws nothing (give \"fill\", \"stroke\" or \"shadow\")");
        ReadCommon(layer, e, at);
        return layer;
    }

    /// <summary>
    /// Reads the two settings that groups and painted layers share. "clip" must be a literal true
    /// or false, while "opacity" may also come from a variable.
    /// </summary>
    private void ReadCommon(Layer layer, JsonElement e, string at)
    {
        if (e.TryGetProperty("clip", out var clip))
        {
            if (clip.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new RecipeException($"{at}.clip: true or false");
            layer.Clip = clip.GetBoolean();
        }
        if (e.TryGetProperty("opacity", out var op))
        {
            layer.Opacity = mValues.Num(op, at + ".opacity");
            if (layer.Opacity < 0 || layer.Opacity > 1) throw new RecipeException($"{at}.opacity: from 0 to 1");
        }
    }

    /// <summary>
    /// Builds the basic shape for the one kind given, then wraps it in a ModifiedShape when a
    /// modifier is present. A place text for the kind and one for the shape are kept apart, so
    /// errors point at the right key.
    /// </summary>
    private Shape Shape(JsonElement e, string at, bool strict = false)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: a shape is an object");
        if (strict) RecipeValues.Keys(e, at, ShapeKinds.Concat(ShapeKeys).ToArray());
        var kinds = ShapeKinds.Where(k => e.TryGetProperty(k, out _)).ToArray();
        if (kinds.Length != 1) throw new RecipeException($"{at}: one shape kind per shape ({(kinds.Length == 0 ? "none" : string.Join(", ", kinds))} given)");
        var kind = kinds[0];
        var v = e.GetProperty(kind);
        string kat = at + "." + kind;
        // Read before the switch since lines, arcs and paths depend on it. 0 stands for no width;
        // the check near the end refuses the key on kinds that have none.
        float width = e.TryGetProperty("width", out var wEl) ? mValues.Num(wEl, at + ".width") : 0;
        if (width < 0) throw new RecipeException($"{at}.width: 0 or more");
        Shape shape;
        switch (kind)
        {
            case "rect":
            {
                var r = mValues.Numbers(v, kat);
                if (r.Length != 4 || r[2] <= 0 || r[3] <= 0) throw new RecipeException($"{kat}: [x, y, w, h] with a size above 0");
                var radii = Vector4.Zero;
                if (e.TryGetProperty("radius", out var rad))
                {
                    var rr = mValues.Numbers(rad, at + ".radius");
                    // One radius for all corners, or four going clockwise from the top left.
                    radii = rr.Length switch
                    {
                        1 => new Vector4(rr[0]),
                        4 => new Vector4(rr[0], rr[1], rr[2], rr[3]),
                        _ => throw new RecipeException($"{at}.radius: one number or [top-left, top-right, bottom-right, bottom-left]"),
                    };
                }
                // The recipe gives a corner and a size, the shape takes two corners: [4, 6, 10,
                // 20] becomes (4, 6) to (14, 26).
                shape = new RoundRectShape(new Vector2(r[0], r[1]), new Vector2(r[0] + r[2], r[1] + r[3]), radii);
                break;
            }
            case "circle":
            {
                var c = mValues.Numbers(v, kat);
                if (c.Length != 3 || c[2] <= 0) throw new RecipeException($"{kat}: [cx, cy, r] with r above 0");
                shape = new EllipseShape(new Vector2(c[0], c[1]), new Vector2(c[2]));
                break;
            }
            case "ellipse":
            {
                var c = mValues.Numbers(v, kat);
                if (c.Length != 4 || c[2] <= 0 || c[3] <= 0) throw new RecipeException($"{kat}: [cx, cy, rx, ry] with radii above 0");
                shape = new EllipseShape(new Vector2(c[0], c[1]), new Vector2(c[2], c[3]));
                break;
            }
            case "poly":
            case "line":
            {
                var c = mValues.Numbers(v, kat);
                int min = kind == "poly" ? 3 : 2;
                if (c.Length % 2 != 0 || c.Length < 2 * min) throw new RecipeException($"{kat}: [x, y, x, y, ...] with at least {min} points");
                if (kind == "line" && width <= 0) throw new RecipeException($"{at}.width: a line needs a width above 0");
                var pts = new Vector2[c.Length / 2];
                for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(c[2 * i], c[2 * i + 1]);
                shape = new PolyShape(new[] { pts }, kind == "poly", width);
                break;
            }
            case "path":
            {
                var d = mValues.Str(v, kat);
                List<Vector2[]> contours;
                // PathData does not know where the text stands in the recipe, so its message is
                // thrown again with the place in front.
                try { contours = PathData.Parse(d); }
                catch (RecipeException x) { throw new RecipeException($"{kat}: {x.Message}"); }
                if (width <= 0 && contours.Any(c => c.Length < 3)) throw new RecipeException($"{kat}: a filled path needs 3 points per outline (or give a \"width\" to stroke it)");
                // A path without a width is closed and filled; one with a width is passed on as an
                // open stroke of that width.
                shape = new PolyShape(contours, width <= 0, width);
                break;
            }
            case "arc":
            {
                var c = mValues.Numbers(v, kat);
                if (c.Length != 5 || c[2] <= 0) throw new RecipeException($"{kat}: [cx, cy, r, from, to] (degrees clockwise from 12 o'clock)");
                if (width <= 0) throw new RecipeException($"{at}.width: an arc needs a width above 0");
                // The arc becomes straight pieces of about 3 degrees: a sweep of 90 gives 30
                // pieces and 31 points. The lower limit gives even a tiny sweep 2 pieces, and the
                // upper limit is reached at 720 degrees.
                int n = Math.Clamp((int)(MathF.Abs(c[4] - c[3]) / 3f), 2, 240);
                var pts = new Vector2[n + 1];
                for (int i = 0; i <= n; i++)
                {
                    float a = (c[3] + (c[4] - c[3]) * i / n) * MathF.PI / 180f;
                    // Sine for x and minus cosine for y make 0 degrees point up and angles grow
                    // clockwise. Around (0, 0) with radius 10, an arc from 0 to 90 runs from (0,
                    // -10) to (10, 0).
                    pts[i] = new Vector2(c[0] + c[2] * MathF.Sin(a), c[1] - c[2] * MathF.Cos(a));
                }
                shape = new PolyShape(new[] { pts }, false, width);
                break;
            }
            case "star":
            case "ngon":
            {
                var c = mValues.Numbers(v, kat);
                bool star = kind == "star";
                if (c.Length != (star ? 5 : 4) || c[2] <= 0) throw new RecipeException(star ? $"{kat}: [cx, cy, outer r, inner r, points]" : $"{kat}: [cx, cy, r, sides]");
                // The count is the last number in both forms, after the inner radius in a star and
                // after the only radius in an ngon.
                int n = (int)c[^1];
                if (n != c[^1] || n < (star ? 2 : 3) || n > 64) throw new RecipeException($"{kat}: the count of {(star ? "points" : "sides")} is a whole number from {(star ? 2 : 3)} to 64");
                // A star alternates outer and inner points, so 5 points make 10 corners, 36
                // degrees apart.
                int count = star ? 2 * n : n;
                var pts = new Vector2[count];
                for (int i = 0; i < count; i++)
                {
                    float r = star && i % 2 == 1 ? c[3] : c[2];
                    // The first corner points straight up, so an ngon with 4 sides stands on its
                    // tip; use "rotate" to 45 for a square lying flat.
                    float a = i * 2 * MathF.PI / count;
                    pts[i] = new Vector2(c[0] + r * MathF.Sin(a), c[1] - r * MathF.Cos(a));
                }
                shape = new PolyShape(new[] { pts }, true, 0);
                break;
            }
            default:
                throw new RecipeException($"{at}: unknown shape");
        }

        var m = new ModifiedShape(shape);
        var (bmin, bmax) = shape.Bounds();
        // Rotation turns about the centre of the unmodified shape unless "pivot" names another
        // point.
        m.Pivot = (bmin + bmax) * 0.5f;
        bool modified = false;
        if (e.TryGetProperty("rotate", out var rot)) { m.Rotate = mValues.Num(rot, at + ".rotate"); modified = true; }
        if (e.TryGetProperty("pivot", out var piv)) { m.Pivot = mValues.Pair(piv, at + ".pivot"); modified = true; }
        if (e.TryGetProperty("repeat", out var rep))
        {
            float n = mValues.Num(rep, at + ".repeat");
            if (n != MathF.Floor(n) || n < 1 || n > 64) throw new RecipeException($"{at}.repeat: a whole number from 1 to 64");
            m.Repeat = (int)n;
            // The copies need a centre to turn about, and there is no default for it. In return,
            // "around" without "repeat" is an error below, so it cannot be given without effect.
            if (!e.TryGetProperty("around", out var ar)) throw new RecipeException($"{at}.around: missing ([x, y] the copies turn about)");
            m.RepeatPivot = mValues.Pair(ar, at + ".around");
            modified = true;
        }
        else if (e.TryGetProperty("around", out _)) throw new RecipeException($"{at}.around: only with \"repeat\"");
        if (e.TryGetProperty("mirror", out var mir)) { m.MirrorX = mValues.Num(mir, at + ".mirror"); modified = true; }
        if (e.TryGetProperty("grow", out var grow)) { m.Grow = mValues.Num(grow, at + ".grow"); modified = true; }
        if (e.TryGetProperty("ring", out var ring))
        {
            m.Ring = mValues.Num(ring, at + ".ring");
            if (m.Ring <= 0) throw new RecipeException($"{at}.ring: a width above 0");
            modified = true;
        }
        // The empty branch is the permitted case; its else refuses "width" elsewhere. That
        // includes a path with "width": 0, which counts as filled.
        if (kind is "line" or "arc" || (kind == "path" && width > 0)) { } // width already applied
        else if (e.TryGetProperty("width", out _)) throw new RecipeException($"{at}.width: only lines, arcs and stroked paths have a width");
        // A shape without modifiers is returned bare, which spares the wrapper on each distance
        // query.
        return modified ? m : shape;
    }

    /// <summary>
    /// Reads the fill of a layer and, through StrokeOf, the colour of a stroke. A string gives a
    /// solid colour and an object one gradient; bounds are those of the layer's shapes and fill in
    /// what the gradient leaves out.
    /// </summary>
    private Paint Paint(JsonElement e, string at, (Vector2 Min, Vector2 Max) bounds)
    {
        if (e.ValueKind == JsonValueKind.String) return Atlas.Paint.Solid(mValues.Color(e, at));
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: a colour string or a gradient object");
        var kinds = new[] { "linear", "radial", "conic" }.Where(k => e.TryGetProperty(k, out _)).ToArray();
        if (kinds.Length != 1) throw new RecipeException($"{at}: a gradient has one of \"linear\", \"radial\" or \"conic\" (a list of colours)");
        var kind = kinds[0];
        RecipeValues.Keys(e, at, new[] { kind, "stops", "from", "to", "angle", "center", "radius", "start" });
        var colorsEl = e.GetProperty(kind);
        if (colorsEl.ValueKind != JsonValueKind.Array || colorsEl.GetArrayLength() < 2) throw new RecipeException($"{at}.{kind}: a list of two or more colours");
        var colors = new List<Vector4>();
        int ci = 0;
        foreach (var c in colorsEl.EnumerateArray()) colors.Add(mValues.Color(c, $"{at}.{kind}[{ci++}]"));
        float[] stops;
        if (e.TryGetProperty("stops", out var st))
        {
            stops = mValues.Numbers(st, at + ".stops");
            if (stops.Length != colors.Count) throw new RecipeException($"{at}.stops: one stop per colour ({colors.Count})");
            // Paint.At searches the stops from the front and relies on this order.
            for (int i = 0; i < stops.Length; i++)
                if (stops[i] < 0 || stops[i] > 1 || (i > 0 && stops[i] < stops[i - 1])) throw new RecipeException($"{at}.stops: ascending, from 0 to 1");
        }
        else stops = Enumerable.Range(0, colors.Count).Select(i => i / (float)(colors.Count - 1)).ToArray();
        var p = new Paint { Colors = colors.ToArray(), Stops = stops };
        var center = (bounds.Min + bounds.Max) * 0.5f;
        var size = bounds.Max - bounds.Min;
        switch (kind)
        {
            case "linear":
            {
                p.Type = Atlas.Paint.Kind.Linear;
                // With "from" and "to" the line is given in view units and the bounds play no
                // part, so "angle" beside them would contradict it and is refused.
                bool hasFrom = e.TryGetProperty("from", out var f), hasTo = e.TryGetProperty("to", out var t);
                if (hasFrom != hasTo) throw new RecipeException($"{at}: give both \"from\" and \"to\", or neither");
                if (hasFrom)
                {
                    if (e.TryGetProperty("angle", out _)) throw new RecipeException($"{at}.angle: not with \"from\" and \"to\"");
                    p.From = mValues.Pair(f, at + ".from");
                    p.To = mValues.Pair(t, at + ".to");
                }
                else
                {
                    float a = e.TryGetProperty("angle", out var an) ? mValues.Num(an, at + ".angle") : 90f;
                    var dir = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
                    // Projects the bounds onto the direction so that the gradient just spans them.
                    // For a 30 x 10 box at 0 degrees this is 30, from the middle of the left edge
                    // to the middle of the right one.
                    float ext = MathF.Abs(size.X * dir.X) + MathF.Abs(size.Y * dir.Y);
                    p.From = center - dir * ext * 0.5f;
                    p.To = center + dir * ext * 0.5f;
                }
                break;
            }
            case "radial":
                p.Type = Atlas.Paint.Kind.Radial;
                p.From = e.TryGetProperty("center", out var rc) ? mValues.Pair(rc, at + ".center") : center;
                p.Radius = e.TryGetProperty("radius", out var rr) ? mValues.Num(rr, at + ".radius") : MathF.Max(size.X, size.Y) * 0.5f;
                if (p.Radius <= 0) throw new RecipeException($"{at}.radius: above 0");
                break;
            default:
                p.Type = Atlas.Paint.Kind.Conic;
                // The centre defaults to the middle of the bounds, and the colours begin at
                // "start" degrees clockwise from the top.
                p.From = e.TryGetProperty("center", out var cc) ? mValues.Pair(cc, at + ".center") : center;
                p.StartAngle = e.TryGetProperty("start", out var sa) ? mValues.Num(sa, at + ".start") : 0f;
                break;
        }
        return p;
    }

    /// <summary>
    /// Accepts [width, colour], which always lies outside, or an object that can also set "align".
    /// Width and colour have no default in either form, and the width must be above 0.
    /// </summary>
    private Stroke StrokeOf(JsonElement e, string at, (Vector2, Vector2) bounds)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != 2) throw new RecipeException($"{at}: [width, colour] or an object");
            float w = mValues.Num(e[0], at + "[0]");
            if (w <= 0) throw new RecipeException($"{at}[0]: a width above 0");
            return new Stroke(w, Paint(e[1], at + "[1]", bounds), StrokeAlign.Outside);
        }
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: [width, colour] or {{\"width\", \"color\", \"align\"}}");
        RecipeValues.Keys(e, at, new[] { "width", "color", "align" });
        float width = e.TryGetProperty("width", out var we) ? mValues.Num(we, at + ".width") : throw new RecipeException($"{at}.width: missing");
        if (width <= 0) throw new RecipeException($"{at}.width: above 0");
        var paint = e.TryGetProperty("color", out var ce) ? Paint(ce, at + ".color", bounds) : throw new RecipeException($"{at}.color: missing");
        var align = StrokeAlign.Outside;
        if (e.TryGetProperty("align", out var al))
            align = mValues.Str(al, at + ".align") switch
            {
                "outside" => StrokeAlign.Outside,
                "center" => StrokeAlign.Center,
                "inside" => StrokeAlign.Inside,
                var x => throw new RecipeException($"{at}.align: \"{x}\" is not outside, center or inside"),
            };
        return new Stroke(width, paint, align);
    }

    /// <summary>
    /// Each key may be left out, so an empty object gives a soft dark shadow 3 units below the
    /// shape. Only a negative blur is refused; spread and offset may have either sign.
    /// </summary>
    private Shadow ShadowOf(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: {{\"offset\", \"blur\", \"spread\", \"color\"}}");
        RecipeValues.Keys(e, at, new[] { "offset", "blur", "spread", "color" });
        var off = e.TryGetProperty("offset", out var o) ? mValues.Pair(o, at + ".offset") : new Vector2(0, 3);
        float blur = e.TryGetProperty("blur", out var b) ? mValues.Num(b, at + ".blur") : 3;
        if (blur < 0) throw new RecipeException($"{at}.blur: 0 or more");
        float spread = e.TryGetProperty("spread", out var s) ? mValues.Num(s, at + ".spread") : 0;
        var color = e.TryGetProperty("color", out var c) ? mValues.Color(c, at + ".color") : RecipeValues.Premultiply(new Vector4(0.16f, 0.08f, 0.02f, 0.35f));
        return new Shadow(off, blur, spread, color);
    }

    /// <summary>
    /// An empty object gives a bevel 4 units wide with a white light at alpha 0.45 and a black
    /// shade at 0.2. The defaults are premultiplied like colours read from the recipe, so both
    /// sources can be blended alike.
    /// </summary>
    private Bevel BevelOf(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: {{\"width\", \"light\", \"dark\"}}");
        RecipeValues.Keys(e, at, new[] { "width", "light", "dark" });
        float w = e.TryGetProperty("width", out var we) ? mValues.Num(we, at + ".width") : 4;
        if (w <= 0) throw new RecipeException($"{at}.width: above 0");
        var light = e.TryGetProperty("light", out var l) ? mValues.Color(l, at + ".light") : RecipeValues.Premultiply(new Vector4(1, 1, 1, 0.45f));
        var dark = e.TryGetProperty("dark", out var d) ? mValues.Color(d, at + ".dark") : RecipeValues.Premultiply(new Vector4(0, 0, 0, 0.2f));
        return new Bevel(w, light, dark);
    }
}
