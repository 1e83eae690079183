using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Surface settings for the lit shader: colour, main texture with offset and scale. Share one material
/// between many renderers, or take a renderer's own copy through <see cref="Renderer.material"/>.
/// </summary>
public sealed class Material : Asset
{
    private static int sNextId;

    public Material(Shader? shader = null)
    {
        this.shader = shader;
        name = "Material";
        Id = Interlocked.Increment(ref sNextId);
    }

    /// <summary>A copy with the same settings and a new identity.</summary>
    public Material(Material source) : this(source.shader)
    {
        name = source.name + " (Instance)";
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        renderQueue = source.renderQueue;
        unlit = source.unlit;
        hideFlags = source.hideFlags;
        foreach (var (k, v) in source.mFloats) mFloats[k] = v;
        foreach (var (k, v) in source.mVectors) mVectors[k] = v;
        foreach (var (k, v) in source.mTextures) mTextures[k] = v;
    }

    /// <summary>Unique per material; the renderer batches by it.</summary>
    public int Id { get; }

    /// <summary>The program to draw with; null is the built-in lit shader.</summary>
    public Shader? shader { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Draw order: lower queues draw first; 3000 and above draw blended, after the opaque ones.</summary>
    public int renderQueue { get; set; } = 2000;

    // named shader properties beyond colour and main texture ("_Exp", "_VignetteTex", ...)
    private readonly Dictionary<string, float> mFloats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> mVectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> mTextures = new(StringComparer.Ordinal);

    /// <summary>Bumped by every property change.</summary>
    public int Revision { get; private set; }

    /// <summary>Editor visibility and saving flags; the layer keeps them for the game and does not act on them.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>Draw without the light: colour times texture (particles, trails, overlays).</summary>
    public bool unlit { get; set; }

    public IReadOnlyDictionary<string, float> FloatProperties => mFloats;
    // the concrete dictionaries, whose enumerators do not allocate, for the renderer
    internal Dictionary<string, float> Floats => mFloats;
    internal Dictionary<string, Vector4> Vectors => mVectors;
    internal Dictionary<string, Texture?> Textures => mTextures;
    public IReadOnlyDictionary<string, Vector4> VectorProperties => mVectors;
    public IReadOnlyDictionary<string, Texture?> TextureProperties => mTextures;

    public void SetFloat(string property, float value)
    {
        mFloats[property] = value;
        Revision++;
    }

    public float GetFloat(string property) => mFloats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) => SetVector(property, value.ToVector4());
    public Color GetColor(string property) => mVectors.TryGetValue(property, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.clear;

    public void SetVector(string property, Vector4 value)
    {
        mVectors[property] = value;
        Revision++;
    }

    public Vector4 GetVector(string property) => mVectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public void SetTexture(string property, Texture? value)
    {
        mTextures[property] = value;
        Revision++;
    }

    public Texture? GetTexture(string property) => mTextures.TryGetValue(property, out var t) ? t : null;

    /// <summary>Whether the property was set on this material or is one of the built-in ones ("_Color", "_MainTex").</summary>
    public bool HasProperty(string property) =>
        property is "_Color" or "_MainTex" || mFloats.ContainsKey(property) || mVectors.ContainsKey(property) || mTextures.ContainsKey(property);
}
