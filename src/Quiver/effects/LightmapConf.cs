using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Puts a renderer of a scene part back on its baked lightmap: the lightmap's index and where it sits in it.</summary>
[TemplateComponent]
public sealed class LightmapConf : Component
{
    public Renderer? lightmapRenderer;
    public int lightmapIndex;
    /// <summary>Scale x, scale y, offset x, offset y in the lightmap.</summary>
    public Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    protected override void Awake()
    {
        if (lightmapRenderer is null || !Exists(lightmapRenderer)) return;
        lightmapRenderer.lightmapIndex = lightmapIndex;
        lightmapRenderer.lightmapScaleOffset = lightmapScaleOffset;
    }
}
