using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Keeps the render settings of the active scene roots as a stack, oldest first, and applies the top entry
/// (the most recently shown scene still active) to <see cref="RenderSettings"/> and <see cref="LightmapSettings"/>.
/// </summary>
public sealed class RenderSettingManager : BaseDataManager
{
    /// <summary>One scene's ambient light, fog, sky and lightmaps, copied when the scene is shown (the texture arrays are shared).</summary>
    public sealed class RenderData
    {
        public bool changeRenderSetting = true;
        public Color ambientLight = new(0.5f, 0.5f, 0.5f);
        public bool enableFog;
        public Color fogColor = new(0.5f, 0.5f, 0.5f);
        public FogMode fogMode = FogMode.Linear;
        public float fogDesity = 0.01f;
        public float fogStart = 20f;
        public float fogEnd = 40f;
        public Material? skybox;
        public bool changeLightMap = true;
        public LightmapsMode lightmapMode = LightmapsMode.NonDirectional;
        public Texture?[]? lightmapFar;
        public Texture?[]? lightmapNear;
    }

    // the current game's (GameRoot), so two games in one process never share it

    private static RenderSettingManager? sInstance { get => GameRoot.Current.Get<RenderSettingManager>(); set => GameRoot.Current.Set(value); }
    public static RenderSettingManager instance => sInstance ??= new RenderSettingManager();

    /// <summary>Every entry not yet destroyed.</summary>
    public readonly List<RenderData> allRenderData = new();
    /// <summary>The entries of the active scenes, oldest first; the last one applies.</summary>
    public readonly List<RenderData> activedRenderData = new();

    private RenderSettingManager() { }

    /// <summary>Empties both lists; the engine's settings keep their values.</summary>
    public override void Reset()
    {
        allRenderData.Clear();
        activedRenderData.Clear();
    }

    /// <summary>A new entry copying <paramref name="se"/>'s settings, pushed on top.</summary>
    public RenderData ActiveRenderBySceneEntity(SceneEntity se)
    {
        var rd = new RenderData
        {
            changeRenderSetting = se.changeRenderSetting,
            ambientLight = se.ambientLight,
            enableFog = se.enableFog,
            fogColor = se.fogColor,
            fogMode = se.fogMode,
            fogDesity = se.fogDesity,
            fogStart = se.fogStart,
            fogEnd = se.fogEnd,
            skybox = se.skybox,
            changeLightMap = se.changeLightMap,
            lightmapMode = se.lightmapMode,
            lightmapFar = se.lightmapFar,
            lightmapNear = se.lightmapNear,
        };
        PushRenderData(rd);
        return rd;
    }

    public void PushRenderData(RenderData rd)
    {
        allRenderData.Add(rd);
        activedRenderData.Add(rd);
        OnRenderDataChanged();
    }

    /// <summary>Takes <paramref name="rd"/> off the stack wherever it is and re-applies the top.</summary>
    public void DisableRenderData(RenderData? rd)
    {
        if (rd is null) return;
        activedRenderData.Remove(rd);
        OnRenderDataChanged();
    }

    /// <summary>Forgets <paramref name="rd"/> and re-applies the top.</summary>
    public void DestroyRenderData(RenderData? rd)
    {
        if (rd is null) return;
        allRenderData.Remove(rd);
        activedRenderData.Remove(rd);
        OnRenderDataChanged();
    }

    /// <summary>Forgets <paramref name="rd"/> without applying anything (a scene shown again replaces its old entry).</summary>
    internal void Forget(RenderData? rd)
    {
        if (rd is null) return;
        allRenderData.Remove(rd);
        activedRenderData.Remove(rd);
    }

    /// <summary>
    /// Applies the top entry: its ambient light, fog and sky (unless its <c>changeRenderSetting</c> is off) and its
    /// lightmaps (unless its <c>changeLightMap</c> is off). With no entry the lightmaps go and the rest stays.
    /// </summary>
    public void OnRenderDataChanged()
    {
        if (activedRenderData.Count == 0)
        {
            LightmapSettings.lightmaps = Array.Empty<LightmapData>();
            return;
        }
        var rd = activedRenderData[^1];
        if (rd.changeRenderSetting)
        {
            RenderSettings.ambientLight = rd.ambientLight;
            RenderSettings.fog = rd.enableFog;
            RenderSettings.fogColor = rd.fogColor;
            RenderSettings.fogMode = rd.fogMode;
            RenderSettings.fogDensity = rd.fogDesity;
            RenderSettings.fogStartDistance = rd.fogStart;
            RenderSettings.fogEndDistance = rd.fogEnd;
            RenderSettings.skybox = rd.skybox;
        }
        if (rd.changeLightMap) ApplyLightmaps(rd);
    }

    private static void ApplyLightmaps(RenderData rd)
    {
        LightmapSettings.lightmapsMode = rd.lightmapMode;
        var far = rd.lightmapFar;
        if (far is null || far.Length == 0)
        {
            LightmapSettings.lightmaps = Array.Empty<LightmapData>();
            return;
        }
        var near = rd.lightmapNear;
        var maps = new LightmapData[far.Length];
        for (int i = 0; i < far.Length; i++)
            maps[i] = new LightmapData { lightmapColor = far[i], lightmapDir = near is not null && i < near.Length ? near[i] : null };
        LightmapSettings.lightmaps = maps;
    }
}
