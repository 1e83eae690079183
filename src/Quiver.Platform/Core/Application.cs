namespace Quiver.Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, LinuxEditor, WindowsEditor, OSXEditor }

/// <summary>Application-wide settings and facts that the host fills in.</summary>
public static class Application
{
    public static RuntimePlatform platform { get; set; } = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isEditor => platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    /// <summary>Frames per second the windowed host aims for; 0 or less means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>
    /// The system language as an English name ("English", "Chinese", ...). English until the host sets it;
    /// the game's executable takes it from the user's locale (<see cref="SystemLanguage.Detect()"/>).
    /// </summary>
    public static string systemLanguage { get; set; } = "English";

    public static bool isPlaying { get; internal set; }

    /// <summary>Set when the game asks to quit; the host closes after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;
    internal static void ResetQuit() => QuitRequested = false;
}

/// <summary>The window's size as the game sees it.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static int sleepTimeout { get; set; } = -2;
}
