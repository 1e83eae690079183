namespace Quiver.Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor, WindowsEditor, OSXEditor }

/// <summary>Application-wide settings and facts that the host fills in (the current game's, <see cref="EngineState"/>).</summary>
public static class Application
{
    public static RuntimePlatform platform
    {
        get => EngineState.Current.Platform;
        set => EngineState.Current.Platform = value;
    }

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isEditor => platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    /// <summary>Frames per second the windowed host aims for; 0 or less means as fast as possible.</summary>
    public static int targetFrameRate
    {
        get => EngineState.Current.TargetFrameRate;
        set => EngineState.Current.TargetFrameRate = value;
    }

    /// <summary>
    /// The system language as an English name ("English", "Chinese", ...). English until the host sets it;
    /// the game's executable takes it from the user's locale (<see cref="SystemLanguage.Detect()"/>).
    /// </summary>
    public static string systemLanguage
    {
        get => EngineState.Current.SystemLanguage;
        set => EngineState.Current.SystemLanguage = value;
    }

    public static bool isPlaying
    {
        get => EngineState.Current.IsPlaying;
        internal set => EngineState.Current.IsPlaying = value;
    }

    /// <summary>Set when the game asks to quit; the host closes after the current frame.</summary>
    public static bool QuitRequested => EngineState.Current.QuitRequested;

    public static void Quit() => EngineState.Current.QuitRequested = true;
    internal static void ResetQuit() => EngineState.Current.QuitRequested = false;
}

/// <summary>The window's size as the game sees it (the current game's, <see cref="EngineState"/>).</summary>
public static class Screen
{
    public const int NeverSleep = -1;

    public static int width
    {
        get => EngineState.Current.ScreenWidth;
        set => EngineState.Current.ScreenWidth = value;
    }

    public static int height
    {
        get => EngineState.Current.ScreenHeight;
        set => EngineState.Current.ScreenHeight = value;
    }

    public static float dpi
    {
        get => EngineState.Current.Dpi;
        set => EngineState.Current.Dpi = value;
    }

    public static int sleepTimeout
    {
        get => EngineState.Current.SleepTimeout;
        set => EngineState.Current.SleepTimeout = value;
    }
}
