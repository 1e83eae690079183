using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quiver.Content.Atlas;

/// <summary>
/// Reads a sprite recipe's values: numbers, pairs, strings and colours, each possibly an "@name" of the
/// recipe's (or its template's) "vars", colours also a "$name" of the palette. Errors name the JSON place.
/// </summary>
internal sealed class RecipeValues(RecipeReader reader)
{
    private readonly Dictionary<string, JsonElement> mVars = new(StringComparer.Ordinal);

    public void AddVars(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new RecipeException($"{at}: an object of names to values");
        foreach (var p in v.EnumerateObject()) mVars[p.Name] = p.Value;
    }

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
        return Premultiply(ParseColor(text, at, 0));
    }

    private Vector4 ParseColor(string text, string at, int depth)
    {
        float alpha = 1f;
        int star = text.IndexOf('*');
        if (star >= 0)
        {
            if (!float.TryParse(text.AsSpan(star + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out alpha) || alpha < 0 || alpha > 1)
                throw new RecipeException($"{at}: \"{text}\": the alpha after '*' is a number from 0 to 1");
            text = text[..star].Trim();
        }
        Vector4 c;
        if (depth > 8) throw new RecipeException($"{at}: \"{text}\" refers to itself");
        if (text == "none") c = Vector4.Zero;
        else if (text.StartsWith('$'))
        {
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
        if (h.Length is 3 or 4) h = string.Concat(h.Select(ch => new string(ch, 2)));
        if (h.Length == 6) h += "ff";
        if (h.Length != 8 || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new RecipeException($"{at}: \"{text}\" is not a colour (\"#rrggbb\" or \"#rrggbbaa\")");
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
}
