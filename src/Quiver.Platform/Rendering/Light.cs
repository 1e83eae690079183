using System.Numerics;

namespace Quiver.Platform;

public enum LightType { Directional }

/// <summary>A light; the renderer uses the brightest enabled directional one, shining along the transform's +z.</summary>
[TemplateComponent]
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;

    public Vector3 Direction => transform.forward;

    protected internal override void OnEnable() => RenderSystem.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderSystem.Of(this)?.Remove(this);
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide lighting, fog and sky the renderer reads every frame.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public static FogMode fogMode { get; set; } = FogMode.Linear;
    public static float fogDensity { get; set; } = 0.01f;
    public static float fogStartDistance { get; set; } = 20f;
    public static float fogEndDistance { get; set; } = 40f;

    /// <summary>
    /// The sky drawn behind cameras that clear to the skybox; none clears to the camera's background colour.
    /// The sky shader blends "_GroundColor" below the horizon, "_HorizonColor" at it and the material's colour above.
    /// </summary>
    public static Material? skybox { get; set; }

    /// <summary>How far the fog lets a surface show through at a distance: 1 clear, 0 all fog.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 1f;
        float d = MathF.Max(0f, distance);
        float f = fogMode switch
        {
            FogMode.Exponential => MathF.Exp(-fogDensity * d),
            FogMode.ExponentialSquared => MathF.Exp(-(fogDensity * d) * (fogDensity * d)),
            _ => fogEndDistance - fogStartDistance is var span && MathF.Abs(span) > 1e-6f ? (fogEndDistance - d) / span : (d < fogEndDistance ? 1f : 0f),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}
