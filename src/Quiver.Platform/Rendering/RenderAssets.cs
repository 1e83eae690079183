namespace Quiver.Platform;

/// <summary>TrueType font bytes; the renderer builds glyph atlases from them.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(byte[] bytes) => Bytes = bytes;
    public byte[] Bytes { get; }
}

/// <summary>Content kinds the renderer reads beyond the store's own: shaders (".glsl") and fonts (".ttf").</summary>
public static class RenderAssets
{
    public const string LitShaderPath = "shaders/lit";
    public const string FontPath = "fonts/DejaVuSans";
    public const string FallbackFontPath = "fonts/DroidSansFallbackFull";

    public static void Register(ContentStore store)
    {
        store.RegisterLoader<Shader>(".glsl", static (_, path, bytes) => ParseShader(path, System.Text.Encoding.UTF8.GetString(bytes)));
        store.RegisterLoader<FontAsset>(".ttf", static (_, _, bytes) => new FontAsset(bytes));
        store.RegisterLoader<Material>(".mat", static (s, path, bytes) => ParseMaterial(s, path, bytes));
    }

    /// <summary>
    /// A ".mat" file is JSON: {"shader": "NAME"} with the shader found by name (<see cref="Shader.Find"/>) in the
    /// same store, and optionally "color": [r, g, b, a].
    /// </summary>
    public static Material ParseMaterial(ContentStore store, string path, byte[] bytes)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object || !root.TryGetProperty("shader", out var sh) ||
            sh.ValueKind != System.Text.Json.JsonValueKind.String)
            throw new FormatException($"material \"{path}\" needs an object with a \"shader\" name");
        string name = sh.GetString()!;
        var shader = store.Load<Shader>(Shader.Folder + name)
                     ?? throw new FormatException($"material \"{path}\" names the shader \"{name}\", which is not in the content");
        var m = new Material(shader) { name = Path.GetFileName(path) };
        if (root.TryGetProperty("color", out var c))
        {
            if (c.ValueKind != System.Text.Json.JsonValueKind.Array || c.GetArrayLength() != 4)
                throw new FormatException($"material \"{path}\": \"color\" is [r, g, b, a]");
            m.color = new Color(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c[3].GetSingle());
        }
        return m;
    }

    /// <summary>
    /// A ".glsl" file holds both programs: the lines after "[vertex]" and the lines after "[fragment]".
    /// </summary>
    public static Shader ParseShader(string path, string source)
    {
        const string V = "[vertex]", F = "[fragment]";
        int v = source.IndexOf(V, StringComparison.Ordinal);
        int f = source.IndexOf(F, StringComparison.Ordinal);
        if (v < 0 || f < 0 || f < v)
            throw new FormatException($"shader \"{path}\" needs a \"{V}\" section followed by a \"{F}\" section");
        string vs = source[(v + V.Length)..f].Trim();
        string fs = source[(f + F.Length)..].Trim();
        return new Shader(vs, fs);
    }
}
