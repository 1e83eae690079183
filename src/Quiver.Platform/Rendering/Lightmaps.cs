using System.Numerics;

namespace Quiver.Platform;

/// <summary>How the lightmaps are read: colour alone, or colour shaded by a dominant-direction texture.</summary>
public enum LightmapsMode { NonDirectional = 0, CombinedDirectional = 1 }

/// <summary>One baked lightmap: the light's colour and, in the directional mode, its dominant direction.</summary>
public sealed class LightmapData
{
    /// <summary>The baked light (ambient and sun together) that replaces the live light on the surfaces that use it.</summary>
    public Texture? lightmapColor;
    /// <summary>The dominant direction of the baked light (rgb = direction * 0.5 + 0.5, a = its share); may be absent.</summary>
    public Texture? lightmapDir;
}

/// <summary>
/// The lightmaps the renderer uses. A renderer with a <see cref="Renderer.lightmapIndex"/> inside
/// <see cref="lightmaps"/> is lit by that lightmap in place of the ambient and the sun's light.
/// </summary>
public static class LightmapSettings
{
    /// <summary>The lightmaps by index (the current game's, <see cref="EngineState"/>); set to none or an empty array to clear them.</summary>
    public static LightmapData[] lightmaps
    {
        get => EngineState.Current.Lightmaps;
        set => EngineState.Current.Lightmaps = value ?? Array.Empty<LightmapData>();
    }

    public static LightmapsMode lightmapsMode
    {
        get => EngineState.Current.LightmapsMode;
        set => EngineState.Current.LightmapsMode = value;
    }

    /// <summary>The lightmap at <paramref name="index"/> when it has a colour texture; else none.</summary>
    public static LightmapData? Get(int index) =>
        EngineState.Current.Lightmaps is var maps && (uint)index < (uint)maps.Length && maps[index] is { lightmapColor: not null } d ? d : null;
}
