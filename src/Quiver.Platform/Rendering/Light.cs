using System.Numerics;

namespace Quiver.Platform;

public enum LightType { Directional }

/// <summary>A light; the renderer uses the brightest enabled directional one, shining along the transform's +z.</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;

    public Vector3 Direction => transform.forward;

    protected internal override void OnEnable() => RenderSystem.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}

/// <summary>Scene-wide lighting the renderer reads every frame.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.35f, 0.37f, 0.42f);
}
