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
    /// <summary>The lit shader's per-vertex form for small objects.</summary>
    public const string VertexLitShaderPath = "shaders/lit_vertex";
    public const string FontPath = "fonts/DejaVuSans";
    public const string FallbackFontPath = "fonts/DroidSansFallbackFull";
    /// <summary>The Hangul font, after the two above in the widget toolkit's fallback order.</summary>
    public const string HangulFontPath = "fonts/NanumGothic";

    public static void Register(ContentStore store)
    {
        store.RegisterLoader<Shader>(".glsl", static (_, path, bytes) => ParseShader(path, System.Text.Encoding.UTF8.GetString(bytes)));
        store.RegisterLoader<FontAsset>(".ttf", static (_, _, bytes) => new FontAsset(bytes));
        UIAtlas.Register(store);
    }

    /// <summary>
    /// The vertex stage of a full-screen pass: the quad's corners as they are, its texture coordinates as "uv".
    /// </summary>
    public const string FullScreenVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        out vec2 uv;

        void main()
        {
            uv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// A ".glsl" file holds both programs: the lines after "[vertex]" and the lines after "[fragment]". A file with
    /// a "[fragment]" section alone is a full-screen pass and takes <see cref="FullScreenVertex"/>.
    /// </summary>
    public static Shader ParseShader(string path, string source)
    {
        const string V = "[vertex]", F = "[fragment]";
        int v = source.IndexOf(V, StringComparison.Ordinal);
        int f = source.IndexOf(F, StringComparison.Ordinal);
        if (f < 0 || f < v)
            throw new FormatException($"shader \"{path}\" needs a \"{F}\" section, after its \"{V}\" section when it has one");
        string vs = v < 0 ? FullScreenVertex : source[(v + V.Length)..f].Trim();
        string fs = source[(f + F.Length)..].Trim();
        return new Shader(vs, fs);
    }
}
