/*
 * Turns the bytes of a JSON clip file into an AnimationClip. AnimationClipJson.Parse opens the
 * document, checks the root's keys, then reads the curves, the events and the explicit length in
 * turn, handing each array entry to ReadCurve or ReadEvent. Those two pull values through the
 * stateless Json readers, which check kind and range as they go. The JSON path is built up as a
 * string and passed down each call, so a rejected value surfaces as an InvalidDataException naming
 * its place. Numbers and strings are copied into the clip, which lets the document be disposed on
 * return.
 */
using System.Globalization;
using System.Text.Json;

namespace Quiver.Platform;

/// <summary>Small readers over <see cref="JsonElement"/> that fail with the JSON path of the bad value.</summary>
internal static class Json
{
    /// <summary>
    /// The caller owns the returned document and must dispose it. The bytes are wrapped rather than
    /// copied, so the array must stay unchanged while the document is in use.
    /// </summary>
    public static JsonDocument Parse(byte[] bytes)
    {
        // editors may start the file with a UTF-8 byte order mark, which the reader does not skip
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        // the reader checks UTF-8 only when a string is read, and then throws something other than a format error
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) throw new InvalidDataException("not valid UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }
        if (JsonText.FindBrokenText(doc.RootElement) is { } bad)
        {
            // No caller receives the document on this path, so it has to be disposed before
            // throwing.
            doc.Dispose();
            throw Error(bad, JsonText.BrokenTextMessage);
        }
        return doc;
    }

    public static InvalidDataException Error(string path, string message) => new($"{path}: {message}");

    /// <summary>
    /// Names are compared exactly, so a misspelt optional key such as "lenght" fails here instead
    /// of silently leaving its default in force. Running this first also guarantees an object,
    /// which TryGetProperty in the readers below requires.
    /// </summary>
    public static void Object(JsonElement e, string path, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object");
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0) throw Error($"{path}.{p.Name}", $"unknown key; expected one of {string.Join(", ", known)}");
    }

    /// <summary>
    /// Treats an explicit null like an absent key, so "frameRate": null gives the fallback.
    /// </summary>
    public static JsonElement? Opt(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    public static float Float(JsonElement e, string path)
    {
        // The range is tested on the double, before narrowing: 1e39 is finite as a double but
        // would become infinity as a float.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw Error(path, "expected a finite number");
        return (float)d;
    }

    public static float Float(JsonElement obj, string key, string path, float fallback) =>
        Opt(obj, key) is { } v ? Float(v, $"{path}.{key}") : fallback;

    /// <summary>
    /// Rejects fractions and values outside 32 bits: 1.5 and 3000000000 both fail rather than being
    /// rounded or wrapped.
    /// </summary>
    public static int Int(JsonElement obj, string key, string path, int fallback)
    {
        if (Opt(obj, key) is not { } v) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Error($"{path}.{key}", "expected a whole number");
        return i;
    }

    /// <summary>
    /// Returns null for an absent key, leaving the caller to supply a default or throw "missing".
    /// </summary>
    public static string? String(JsonElement obj, string key, string path)
    {
        if (Opt(obj, key) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.String) throw Error($"{path}.{key}", "expected text");
        return v.GetString();
    }

    public static bool Bool(JsonElement obj, string key, string path, bool fallback)
    {
        if (Opt(obj, key) is not { } v) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"{path}.{key}", "expected true or false");
        return v.GetBoolean();
    }

    /// <summary>
    /// Unlike the readers built on Opt, this fails on an absent or null key. Callers with an
    /// optional array test it with Opt first.
    /// </summary>
    public static JsonElement Array(JsonElement obj, string key, string path)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) throw Error($"{path}.{key}", "expected an array");
        return v;
    }

    /// <summary>
    /// Keeps at most three decimals and a point as separator whatever the machine's culture:
    /// 0.12345 gives "0.123", 2 gives "2".
    /// </summary>
    public static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// Reads ".anim" clip files (JSON):
/// <code>
/// {
///   "name": "walk",                // optional; the file name otherwise
///   "length": 1.0,                 // optional; the last key or event otherwise
///   "frameRate": 30,               // optional
///   "wrapMode": "Loop",            // Default, Once, Loop, PingPong, ClampForever
///   "curves": [
///     { "path": "Body/ArmL", "property": "localEulerAngles", "interp": "smooth",
///       "keys": [[0, [30, 0, 0]], [0.5, [-30, 0, 0]], [1, [30, 0, 0]]] },
///     { "path": "Body", "property": "localPosition.y", "keys": [[0, 1], [0.25, 1.05, 0, 0]] },
///     { "path": "Body", "type": "MeshRenderer", "property": "material.color", "keys": [[0, [1, 1, 1, 1]]] }
///   ],
///   "events": [ { "time": 0.5, "function": "OnShake", "float": 0.2, "int": 0, "string": "" } ]
/// }
/// </code>
/// "type" is the component's class name (Transform when absent). A key is [time, value] or
/// [time, value, inTangent, outTangent]; a value is a number, or an array of numbers when the property
/// names a whole vector, rotation or colour. "interp" is "linear" (default) or "smooth"; explicit tangents
/// win over it.
/// </summary>
public static class AnimationClipJson
{
    /// <summary>
    /// Suffix for each channel index; its four entries are why ReadCurve refuses wider values.
    /// </summary>
    private static readonly string[] Xyzw = { "x", "y", "z", "w" };

    public static AnimationClip Parse(byte[] bytes, string name)
    {
        using var doc = Json.Parse(bytes);
        var root = doc.RootElement;
        Json.Object(root, "$", "name", "length", "frameRate", "wrapMode", "curves", "events");
        var clip = new AnimationClip(Json.String(root, "name", "$") ?? name)
        {
            frameRate = Json.Float(root, "frameRate", "$", 30f),
        };
        // The clip's setter takes any number, so the range has to be enforced here.
        if (clip.frameRate <= 0f) throw Json.Error("$.frameRate", "must be above 0");
        if (Json.String(root, "wrapMode", "$") is { } wrap)
        {
            // TryParse also accepts numeric text, so "3" would pass as an undefined mode without
            // the IsDefined test.
            if (!Enum.TryParse<WrapMode>(wrap, ignoreCase: false, out var mode) || !Enum.IsDefined(mode))
                throw Json.Error("$.wrapMode", $"\"{wrap}\" is not one of Default, Once, Loop, PingPong, ClampForever");
            clip.wrapMode = mode;
        }
        if (Json.Opt(root, "curves") is not null)
        {
            int i = 0;
            foreach (var c in Json.Array(root, "curves", "$").EnumerateArray()) ReadCurve(clip, c, $"$.curves[{i++}]");
        }
        if (Json.Opt(root, "events") is not null)
        {
            int i = 0;
            foreach (var e in Json.Array(root, "events", "$").EnumerateArray()) ReadEvent(clip, e, $"$.events[{i++}]");
        }
        // An explicit length overrides the computed one, even when shorter: with a last key at 1.5
        // and "length": 1 the clip reports 1. Zero counts as explicit too.
        if (Json.Opt(root, "length") is { } len)
        {
            float l = Json.Float(len, "$.length");
            if (l < 0f) throw Json.Error("$.length", "must be 0 or more");
            clip.length = l;
        }
        return clip;
    }

    /// <summary>
    /// Works in two passes: the keys are first read into arrays indexed by key, then one scalar
    /// curve is built per channel. A "localPosition" with three-number values becomes
    /// localPosition.x, .y and .z.
    /// </summary>
    private static void ReadCurve(AnimationClip clip, JsonElement c, string path)
    {
        Json.Object(c, path, "path", "type", "property", "interp", "keys");
        string target = Json.String(c, "path", path) ?? "";
        string type = Json.String(c, "type", path) ?? nameof(Transform);
        string property = Json.String(c, "property", path) ?? throw Json.Error(path + ".property", "missing");
        string interp = Json.String(c, "interp", path) ?? "linear";
        if (interp is not ("linear" or "smooth")) throw Json.Error(path + ".interp", $"\"{interp}\" is not linear or smooth");
        var keys = Json.Array(c, "keys", path);
        int n = keys.GetArrayLength();
        if (n == 0) throw Json.Error(path + ".keys", "a curve needs at least one key");

        // -1 means no value has been read yet; Vector replaces it with 0 for plain numbers or with
        // the array length.
        int channels = -1;
        var times = new float[n];
        float[][] values = new float[n][], ins = new float[n][], outs = new float[n][];
        bool[] explicitTangents = new bool[n];
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            string kp = $"{path}.keys[{k}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 4))
                throw Json.Error(kp, "a key is [time, value] or [time, value, inTangent, outTangent]");
            times[k] = Json.Float(key[0], kp + "[0]");
            // Equal times are allowed and make a step: keys [0,0], [1,0], [1,5], [2,5] hold 0
            // until time 1 and give 5 from there.
            if (k > 0 && times[k] < times[k - 1]) throw Json.Error(kp, "keys must be in time order");
            values[k] = Vector(key[1], kp + "[1]", ref channels);
            if (key.GetArrayLength() == 4)
            {
                // Tangents share the shape check, so a three-channel value needs three-channel
                // tangents.
                ins[k] = Vector(key[2], kp + "[2]", ref channels);
                outs[k] = Vector(key[3], kp + "[3]", ref channels);
                explicitTangents[k] = true;
            }
            k++;
        }

        // A one-element array still counts as whole: [5] on "offset" sets offset.x, while a plain
        // 5 sets "offset" itself.
        bool whole = channels > 0;
        int count = whole ? channels : 1;
        if (whole && count > 4) throw Json.Error(path + ".keys", "values have at most 4 channels");
        for (int ch = 0; ch < count; ch++)
        {
            var frames = new Keyframe[n];
            for (int i = 0; i < n; i++) frames[i] = new Keyframe(times[i], values[i][ch]);
            var curve = new AnimationCurve(frames);
            // Tangents are computed for all keys first, then explicit ones overwrite their own key
            // only. With linear keys [0, 1] and [0.25, 1.05, 0, 0], the first key leaves at slope
            // 0.05 / 0.25 = 0.2 and the second arrives flat.
            if (interp == "smooth") curve.SetSmoothTangents(); else curve.SetLinearTangents();
            // The getter returns a copy, so the edits take effect only once assigned back below.
            var withTangents = curve.keys;
            for (int i = 0; i < n; i++)
            {
                if (!explicitTangents[i]) continue;
                withTangents[i].inTangent = ins[i][ch];
                withTangents[i].outTangent = outs[i][ch];
            }
            curve.keys = withTangents;
            string prop = whole ? $"{property}.{Xyzw[ch]}" : property;
            // SetCurve replaces a curve with the same path, type and property, so a later entry
            // wins: "localPosition.y" after "localPosition" changes y alone.
            try { clip.SetCurve(target, type, prop, curve); }
            catch (ArgumentException e) { throw Json.Error(path + ".property", e.Message); }
        }
    }

    /// <summary>A number (channels stays 0) or an array of numbers; every value of a curve has the same shape.</summary>
    private static float[] Vector(JsonElement e, string path, ref int channels)
    {
        float[] v;
        int shape;
        if (e.ValueKind == JsonValueKind.Array)
        {
            v = new float[e.GetArrayLength()];
            if (v.Length == 0) throw Json.Error(path, "an empty array is no value");
            int i = 0;
            foreach (var x in e.EnumerateArray()) { v[i] = Json.Float(x, $"{path}[{i}]"); i++; }
            shape = v.Length;
        }
        else
        {
            v = new[] { Json.Float(e, path) };
            shape = 0;
        }
        // Shape 0 differs from shape 1, so a curve that starts with 5 cannot continue with [5].
        if (channels >= 0 && channels != shape) throw Json.Error(path, "every value of a curve must have the same number of channels");
        channels = shape;
        return v;
    }

    /// <summary>
    /// Only time and function are required. Entries may come in any order, since AddEvent inserts
    /// by time and keeps file order among equal times.
    /// </summary>
    private static void ReadEvent(AnimationClip clip, JsonElement e, string path)
    {
        Json.Object(e, path, "time", "function", "float", "int", "string");
        var ev = new AnimationEvent
        {
            time = Json.Opt(e, "time") is { } t ? Json.Float(t, path + ".time") : throw Json.Error(path + ".time", "missing"),
            functionName = Json.String(e, "function", path) ?? throw Json.Error(path + ".function", "missing"),
            floatParameter = Json.Float(e, "float", path, 0f),
            intParameter = Json.Int(e, "int", path, 0),
            stringParameter = Json.String(e, "string", path) ?? "",
        };
        // AddEvent refuses a negative time or an empty function name; its error is rethrown with
        // the event's path.
        try { clip.AddEvent(ev); }
        catch (ArgumentException x) { throw Json.Error(path, x.Message); }
    }
}
