/*
 * Turns the JSON text of a sound recipe into a checked SoundRecipe. Parse opens the document,
 * wraps its root in a Reader and pulls out each known key with its default and range, passing each
 * entry of "layers" to ReadLayer and "music" to MusicPiece.Read. A Reader notes the keys it is
 * asked for, so RejectUnknown has to come after the last read of that object. Failed checks here
 * throw RecipeException, most with a path that grows from "$", such as $.layers[0].env.
 */
using System.Text.Json;
using Quiver.Platform;

namespace Quiver.Content.Audio;

/// <summary>A recipe file that does not describe a sound; the message names the JSON path.</summary>
public sealed class RecipeException(string message, int line = 0) : Exception(message)
{
    /// <summary>
    /// Counted from 1 for JSON syntax errors; 0 when no line is known and the message carries a
    /// path instead.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>How one clip is made: layered voices (effects) or a generated score (music), then mastering.</summary>
public sealed class SoundRecipe
{
    /// <summary>
    /// The initial values double as defaults: Parse passes them to the Reader, which returns them
    /// when the key is absent.
    /// </summary>
    public int Rate = 22050;
    public int Channels = 1;
    /// <summary>Peak level after normalising, 0 to 1.</summary>
    public float Peak = 0.85f;
    /// <summary>Looped clips fold their tail onto their start so the seam is seamless.</summary>
    public bool Loop;
    /// <summary>Length in seconds; 0 means until the last layer ends. Loops are exactly this long.</summary>
    public float Length;
    public int Seed = 1;
    /// <summary>
    /// After Parse, Layers has an entry or Music is set, and both may be.
    /// </summary>
    public List<VoiceLayer> Layers = new();
    public MusicPiece? Music;

    public static SoundRecipe Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, so its 4 is reported as 5; a missing number
            // becomes -1 + 1 = 0, the value for no line.
            throw new RecipeException(e.Message, (int)(e.LineNumber ?? -1) + 1);
        }
        // Elements can be read only until their document is disposed, so the whole recipe is built
        // inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (JsonText.FindBrokenText(root) is { } bad) throw new RecipeException($"{bad}: {JsonText.BrokenTextMessage}");
            // Property lookups throw InvalidOperationException on anything but an object, so the
            // kind is settled before a Reader wraps the root.
            if (root.ValueKind != JsonValueKind.Object) throw new RecipeException("a recipe is a JSON object");
            var r = new SoundRecipe();
            var rd = new Reader(root, "$");
            r.Rate = rd.Int("rate", r.Rate, 8000, 48000);
            r.Channels = rd.Int("channels", r.Channels, 1, 2);
            r.Peak = rd.Float("peak", r.Peak, 0.05f, 0.99f);
            r.Loop = rd.Bool("loop", false);
            r.Length = rd.Float("length", 0f, 0f, 600f);
            r.Seed = rd.Int("seed", 1, int.MinValue, int.MaxValue);
            // Has guards the call because Array throws on an absent key.
            if (rd.Has("layers"))
                foreach (var (el, path) in rd.Array("layers")) r.Layers.Add(ReadLayer(new Reader(el, path), instrument: false));
            if (rd.Has("music")) r.Music = MusicPiece.Read(rd.Object("music"));
            // Stays below the reads above, as a key still unread at this point is reported as
            // unknown.
            rd.RejectUnknown();
            // An empty "layers" list counts as no layers, so it fails here unless there is music.
            if (r.Layers.Count == 0 && r.Music is null) throw new RecipeException("$: a recipe needs \"layers\" or \"music\"");
            // Length 0 means "until the last layer ends", which gives a loop no exact length to
            // fold at; a recipe with music is exempt.
            if (r.Loop && r.Length <= 0f && r.Music is null) throw new RecipeException("$.length: a looped effect needs its length");
            return r;
        }
    }

    /// <summary>
    /// Reads one layer and then checks the keys that depend on each other. With instrument true,
    /// Freq and Env may stay null because the note supplies them; with false, an envelope is
    /// required, and a frequency too unless the wave is noise.
    /// </summary>
    internal static VoiceLayer ReadLayer(Reader rd, bool instrument)
    {
        var l = new VoiceLayer
        {
            Wave = rd.Enum("wave", Wave.Sine),
            Start = rd.Float("start", 0f, 0f, 600f),
            Ratio = rd.Float("ratio", 1f, 0.01f, 64f),
            Gain = rd.Float("gain", 1f, 0f, 8f),
            Duty = rd.Float("duty", 0.5f, 0.01f, 0.99f),
            Filter = rd.Enum("filter", FilterMode.None),
            Q = rd.Float("q", 0.7f, 0.05f, 40f),
            Drive = rd.Float("drive", 0f, 0f, 50f),
            Pan = rd.Float("pan", 0f, -1f, 1f),
            Unison = rd.Int("unison", 1, 1, 8),
            Detune = rd.Float("detune", 0f, 0f, 100f),
        };
        // Curves have no default: each stays null when its key is absent, and that null is what
        // the checks below and the note fallback look for.
        if (rd.Has("freq")) l.Freq = rd.Curve("freq", logarithmic: true, 0f, 20000f);
        if (rd.Has("env")) l.Env = rd.Curve("env", logarithmic: false, 0f, 1f);
        if (rd.Has("cutoff")) l.Cutoff = rd.Curve("cutoff", logarithmic: true, 20f, 20000f);
        (l.VibratoRate, l.VibratoDepth) = rd.Pair("vibrato", 0f, 0f);
        (l.FmRatio, l.FmIndex) = rd.Pair("fm", 0f, 0f);
        (l.TremoloRate, l.TremoloDepth) = rd.Pair("tremolo", 0f, 0f);
        // Runs before the checks below so that a misspelt "cutof" is named as an unknown key
        // rather than reported as a missing cutoff.
        rd.RejectUnknown();
        // Synth.Render reads Cutoff without a null test whenever a filter is on, and relies on
        // this check.
        if (l.Filter != FilterMode.None && l.Cutoff is null) throw new RecipeException($"{rd.Path}.cutoff: a filter needs its cutoff");
        if (!instrument && l.Env is null) throw new RecipeException($"{rd.Path}.env: an effect layer needs its envelope");
        if (!instrument && l.Freq is null && l.Wave != Wave.Noise) throw new RecipeException($"{rd.Path}.freq: a pitched layer needs its frequency");
        return l;
    }
}

/// <summary>Typed reads of one JSON object that remember which keys were used, for clear errors.</summary>
internal sealed class Reader(JsonElement el, string path)
{
    /// <summary>
    /// Ordinal, to match the case-sensitive property lookup: "Rate" does not count as "rate".
    /// </summary>
    private readonly HashSet<string> mUsed = new(StringComparer.Ordinal);
    public string Path => path;

    /// <summary>
    /// Does not mark the key as used; only a read does, so a key that is tested but not read is
    /// still rejected.
    /// </summary>
    public bool Has(string key) => el.TryGetProperty(key, out _);

    /// <summary>
    /// Marks the key even when it is absent, which does no harm because RejectUnknown walks the
    /// properties present. On a miss, v has kind Undefined, so methods that ignore the result fail
    /// their kind test.
    /// </summary>
    private bool TryGet(string key, out JsonElement v)
    {
        mUsed.Add(key);
        return el.TryGetProperty(key, out v);
    }

    public void RejectUnknown()
    {
        foreach (var p in el.EnumerateObject())
            if (!mUsed.Contains(p.Name)) throw new RecipeException($"{path}.{p.Name}: unknown key");
    }

    public float Float(string key, float def, float min, float max)
    {
        // The default is returned without a range check. A JSON null is a present key, so it fails
        // the number test instead.
        if (!TryGet(key, out var v)) return def;
        if (v.ValueKind != JsonValueKind.Number) throw new RecipeException($"{path}.{key}: expected a number");
        return Check(key, v.GetSingle(), min, max);
    }

    /// <summary>
    /// Both bounds are inclusive. A number too large for a float, such as 1e999, arrives as
    /// infinity and is refused.
    /// </summary>
    private float Check(string key, float f, float min, float max) =>
        float.IsFinite(f) && f >= min && f <= max ? f : throw new RecipeException($"{path}.{key}: {f} is outside {min} to {max}");

    public int Int(string key, int def, int min, int max)
    {
        if (!TryGet(key, out var v)) return def;
        // TryGetInt32 fails for 1.5 and for 3000000000, so fractions and overflow give the same
        // message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new RecipeException($"{path}.{key}: expected a whole number");
        return i >= min && i <= max ? i : throw new RecipeException($"{path}.{key}: {i} is outside {min} to {max}");
    }

    public bool Bool(string key, bool def)
    {
        if (!TryGet(key, out var v)) return def;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new RecipeException($"{path}.{key}: expected true or false"),
        };
    }

    public string String(string key, string def)
    {
        if (!TryGet(key, out var v)) return def;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new RecipeException($"{path}.{key}: expected text");
    }

    public T Enum<T>(string key, T def) where T : struct, System.Enum
    {
        if (!TryGet(key, out var v)) return def;
        // A value that is not text becomes "", which matches no name and ends in the error that
        // lists the choices.
        var s = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        // TryParse also takes digits, so "3" would select Saw; the first-character test refuses
        // it. Empty text fails TryParse first, so s[0] is not reached.
        if (System.Enum.TryParse<T>(s, ignoreCase: true, out var e) && !char.IsDigit(s[0])) return e;
        throw new RecipeException($"{path}.{key}: \"{s}\" is not one of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
    }

    /// <summary>A number, or breakpoints [[seconds, value], ...] with times that do not go back.</summary>
    public Curve Curve(string key, bool logarithmic, float min, float max)
    {
        // The key is required: when absent, v is Undefined and fails the array test below. Callers
        // with an optional curve ask Has first.
        TryGet(key, out var v);
        // Qualified as Audio.Curve because the plain name means this method here.
        if (v.ValueKind == JsonValueKind.Number) return Audio.Curve.Constant(Check(key, v.GetSingle(), min, max));
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
            throw new RecipeException($"{path}.{key}: expected a number or [[seconds, value], ...]");
        var pts = new List<(float, float)>();
        int i = 0;
        foreach (var p in v.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number)
                throw new RecipeException($"{path}.{key}[{i}]: expected [seconds, value]");
            float t = p[0].GetSingle();
            // Equal times pass, so [[0, 200], [0.1, 200], [0.1, 400]] is accepted with two values
            // at 0.1 seconds. This runs before the range check, so a negative time after the first
            // point is reported as going back.
            if (pts.Count > 0 && t < pts[^1].Item1) throw new RecipeException($"{path}.{key}[{i}]: time goes back");
            pts.Add((Check(key, t, 0f, 600f), Check(key, p[1].GetSingle(), min, max)));
            i++;
        }
        return new Audio.Curve(pts, logarithmic);
    }

    /// <summary>[a, b] or nothing.</summary>
    public (float, float) Pair(string key, float a, float b)
    {
        // ReadLayer splits the result into two fields: "vibrato": [5, 0.3] gives a rate of 5 Hz
        // and a depth of 0.3 semitones.
        if (!TryGet(key, out var v)) return (a, b);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new RecipeException($"{path}.{key}: expected [a, b]");
        return (v[0].GetSingle(), v[1].GetSingle());
    }

    /// <summary>A list of exactly as many numbers as <paramref name="def"/> holds.</summary>
    public float[] Floats(string key, float[] def, float min, float max)
    {
        // Hands back the caller's own def array, not a copy, so writing to the result would change
        // the default.
        if (!TryGet(key, out var v)) return def;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != def.Length)
            throw new RecipeException($"{path}.{key}: expected {def.Length} numbers");
        var r = new float[def.Length];
        for (int i = 0; i < r.Length; i++)
            r[i] = v[i].ValueKind == JsonValueKind.Number ? Check(key, v[i].GetSingle(), min, max) : throw new RecipeException($"{path}.{key}: expected {def.Length} numbers");
        return r;
    }

    /// <summary>
    /// The child Reader tracks its own keys, so its RejectUnknown must be called separately from
    /// the parent's.
    /// </summary>
    public Reader Object(string key)
    {
        TryGet(key, out var v);
        return v.ValueKind == JsonValueKind.Object ? new Reader(v, $"{path}.{key}") : throw new RecipeException($"{path}.{key}: expected an object");
    }

    /// <summary>
    /// An iterator: neither the key is marked nor an error thrown until the caller enumerates, so
    /// the loop has to run before RejectUnknown.
    /// </summary>
    public IEnumerable<(JsonElement, string)> Array(string key)
    {
        TryGet(key, out var v);
        if (v.ValueKind != JsonValueKind.Array) throw new RecipeException($"{path}.{key}: expected a list");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new RecipeException($"{path}.{key}[{i}]: expected an object");
            yield return (e, $"{path}.{key}[{i++}]");
        }
    }

    /// <summary>
    /// For objects whose key names are data. Each name is marked as it is yielded, so leaving the
    /// loop early leaves the rest unknown.
    /// </summary>
    public IEnumerable<(string, JsonElement)> Properties()
    {
        foreach (var p in el.EnumerateObject())
        {
            mUsed.Add(p.Name);
            yield return (p.Name, p.Value);
        }
    }

    /// <summary>
    /// An absent key and an empty list give the same empty result; one item that is not text fails
    /// the whole list.
    /// </summary>
    public List<string> Strings(string key)
    {
        var list = new List<string>();
        if (!TryGet(key, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw new RecipeException($"{path}.{key}: expected a list of texts");
        foreach (var s in v.EnumerateArray())
            list.Add(s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new RecipeException($"{path}.{key}: expected a list of texts"));
        return list;
    }
}
