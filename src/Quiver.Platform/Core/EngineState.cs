namespace Quiver.Platform;

/// <summary>
/// The engine-wide settings and facts of one game: the content store behind <see cref="Resources"/>, the
/// <see cref="Application"/> and <see cref="Screen"/> values, the scene's lighting (<see cref="RenderSettings"/>,
/// <see cref="LightmapSettings"/>), the temporary render textures and the few device switches. The static
/// facades read and write the current one, which follows the flow of control that started it (an async local):
/// the host's thread and every thread or task it starts see it, while two games started on two threads (two
/// tests at once) each see their own. Code that runs before any start gets a fresh one with the defaults.
/// </summary>
public sealed class EngineState
{
    private static readonly AsyncLocal<EngineState?> sCurrent = new();

    /// <summary>The state of the game this code runs in.</summary>
    public static EngineState Current => sCurrent.Value ?? Start();

    /// <summary>Makes a fresh state with the defaults current for this flow of control and returns it.</summary>
    public static EngineState Start()
    {
        var state = new EngineState();
        sCurrent.Value = state;
        return state;
    }

    private EngineState() { }

    // Resources
    internal ContentStore? Store;

    // Application
    internal RuntimePlatform Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    internal int TargetFrameRate = 60;
    internal string SystemLanguage = "English";
    internal bool IsPlaying;
    internal bool QuitRequested;

    // Screen
    internal int ScreenWidth = 1280;
    internal int ScreenHeight = 720;
    internal float Dpi = 96f;
    internal int SleepTimeout = -2;

    // RenderSettings
    internal Color AmbientLight = new(0.5f, 0.5f, 0.5f);
    internal bool Fog;
    internal Color FogColor = new(0.5f, 0.5f, 0.5f);
    internal FogMode FogMode = FogMode.Linear;
    internal float FogDensity = 0.01f;
    internal float FogStartDistance = 20f;
    internal float FogEndDistance = 40f;
    internal Material? Skybox;

    // LightmapSettings
    internal LightmapData[] Lightmaps = Array.Empty<LightmapData>();
    internal LightmapsMode LightmapsMode = LightmapsMode.NonDirectional;

    // the temporary render textures (RenderTexture.GetTemporary)
    internal readonly RenderTexture.TemporaryPool Temporaries = new();

    // devices
    internal bool SupportsImageEffects = true;
    internal bool MultiTouchEnabled;
    internal bool GyroEnabled;
    internal bool GizmoOverlay;
    internal float ListenerVolume = 1f;
}
