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

/// <summary>Scene-wide lighting, fog and sky the renderer reads every frame (the current game's, <see cref="EngineState"/>).</summary>
public static class RenderSettings
{
    public static Color ambientLight
    {
        get => EngineState.Current.AmbientLight;
        set => EngineState.Current.AmbientLight = value;
    }

    public static bool fog
    {
        get => EngineState.Current.Fog;
        set => EngineState.Current.Fog = value;
    }

    public static Color fogColor
    {
        get => EngineState.Current.FogColor;
        set => EngineState.Current.FogColor = value;
    }

    public static FogMode fogMode
    {
        get => EngineState.Current.FogMode;
        set => EngineState.Current.FogMode = value;
    }

    public static float fogDensity
    {
        get => EngineState.Current.FogDensity;
        set => EngineState.Current.FogDensity = value;
    }

    public static float fogStartDistance
    {
        get => EngineState.Current.FogStartDistance;
        set => EngineState.Current.FogStartDistance = value;
    }

    public static float fogEndDistance
    {
        get => EngineState.Current.FogEndDistance;
        set => EngineState.Current.FogEndDistance = value;
    }

    /// <summary>
    /// The sky drawn behind cameras that clear to the skybox; none clears to the camera's background colour.
    /// The sky shader blends "_GroundColor" below the horizon, "_HorizonColor" at it and the material's colour above.
    /// </summary>
    public static Material? skybox
    {
        get => EngineState.Current.Skybox;
        set => EngineState.Current.Skybox = value;
    }

    /// <summary>How far the fog lets a surface show through at a distance: 1 clear, 0 all fog.</summary>
    public static float FogFactor(float distance)
    {
        var s = EngineState.Current;
        if (!s.Fog) return 1f;
        float d = MathF.Max(0f, distance);
        float density = s.FogDensity, end = s.FogEndDistance;
        float f = s.FogMode switch
        {
            FogMode.Exponential => MathF.Exp(-density * d),
            FogMode.ExponentialSquared => MathF.Exp(-(density * d) * (density * d)),
            _ => end - s.FogStartDistance is var span && MathF.Abs(span) > 1e-6f ? (end - d) / span : (d < end ? 1f : 0f),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}
