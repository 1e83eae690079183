namespace Quiver;

/// <summary>What the message box asks of the current game's screen fade (none: never dark, nothing to fade in).</summary>
public static class ScreenFade
{
    /// <summary>True while the screen is dark or darkening.</summary>
    public static bool IsFadeOut() => GameRoot.Current.Services.Fade.IsFadeOut;

    /// <summary>Starts a fade-in of the given seconds with no callback.</summary>
    public static void FadeInByTime(float seconds) => GameRoot.Current.Services.Fade.FadeInByTime(seconds);
}
