namespace Quiver;

/// <summary>What the message box asks of the screen fade; the fade sets these when it starts.</summary>
public static class ScreenFade
{
    /// <summary>True while the screen is dark or darkening.</summary>
    public static Func<bool>? IsFadeOut;

    /// <summary>Starts a fade-in of the given seconds with no callback.</summary>
    public static Action<float>? FadeInByTime;
}
