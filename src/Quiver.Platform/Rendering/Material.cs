using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// Surface settings for the lit shader: colour, main texture with offset and scale. Share one material
/// between many renderers, or take a renderer's own copy through <see cref="Renderer.material"/>.
/// </summary>
public sealed class Material
{
    private static int sNextId;

    public Material(Shader? shader = null)
    {
        this.shader = shader;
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
    }

    /// <summary>Unique per material; the renderer batches by it.</summary>
    public int Id { get; }
    public string name { get; set; } = "Material";

    /// <summary>The program to draw with; null is the built-in lit shader.</summary>
    public Shader? shader { get; set; }
    public Color color { get; set; } = Color.white;
    public Texture2D? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Draw order: lower queues draw first; 3000 and above draw blended, after the opaque ones.</summary>
    public int renderQueue { get; set; } = 2000;
}
