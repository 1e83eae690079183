namespace Quiver.Platform;

/// <summary>Editor visibility and saving flags. There is no editor: objects and materials keep them, nothing reads them.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}

/// <summary>Pixel formats a render texture may ask for. The raylib backend stores every one as 8-bit RGBA.</summary>
public enum RenderTextureFormat { Default, ARGB32, RGB565 }

/// <summary>What the graphics device offers, as the game asks it.</summary>
public static class SystemInfo
{
    /// <summary>Camera image effects run (true on every device this layer drives; tests may switch it off).</summary>
    public static bool supportsImageEffects
    {
        get => EngineState.Current.SupportsImageEffects;
        set => EngineState.Current.SupportsImageEffects = value;
    }

    /// <summary>Whether targets of that format can be made: 8-bit RGBA only, so RGB565 is not offered.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => format != RenderTextureFormat.RGB565;
}

/// <summary>A component on a camera's object that is called before that camera renders each frame.</summary>
public interface ICameraPreRender
{
    void OnPreRender();
}
