/*
 * Takes one use of each non-null asset in five arrays when the component awakes, and gives it back
 * when the component is destroyed. Both passes go through the same walk.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Holds assets set in the scene so they stay loaded with it; no code reads the arrays.</summary>
[TemplateComponent]
public sealed class ResourceLinker : Component
{
    public Texture2D[] textures = Array.Empty<Texture2D>();
    public AudioClip[] audios = Array.Empty<AudioClip>();
    public Asset[] materials = Array.Empty<Asset>();
    public Shader[] shaders = Array.Empty<Shader>();
    public Asset[] prefabs = Array.Empty<Asset>();

    protected override void Awake() => ForEach(static a => a.AddUse());

    protected override void OnDestroy() => ForEach(static a => a.ReleaseUse());

    /// <summary>
    /// An asset listed twice is counted twice, so the arrays must hold the same entries at both
    /// passes.
    /// </summary>
    private void ForEach(Action<Asset> act)
    {
        foreach (var a in textures) if (a is not null) act(a);
        foreach (var a in audios) if (a is not null) act(a);
        foreach (var a in materials) if (a is not null) act(a);
        foreach (var a in shaders) if (a is not null) act(a);
        foreach (var a in prefabs) if (a is not null) act(a);
    }
}
