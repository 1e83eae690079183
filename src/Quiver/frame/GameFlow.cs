namespace Quiver;

/// <summary>
/// The calls the loop and the states make into subsystems that live outside the frame. Each subsystem
/// sets its hooks when it starts (or the state calls it directly once it exists); a hook left unset is
/// skipped, so the states run with whatever subsystems the build has. Tests set them to record the flow.
/// </summary>
public static partial class GameFlow
{
    // --- player ----------------------------------------------------------------------------------

    /// <summary>Loads the player record and works out the offline income.</summary>
    public static Action? LoadPlayer;

    // --- account ---------------------------------------------------------------------------------

    /// <summary>The application paused (true, also at quit) or resumed (false).</summary>
    public static Action<bool>? AccountPauseOrQuit;

    public static Func<bool>? IsGuideFinish;
    public static Func<int>? HighestDay;

    /// <summary>The pending offline income; the states pay it out when it is at least 1.</summary>
    public static Func<long>? GetOfflineGain;
    public static Action? ClearOfflineGain;

    // --- audio -----------------------------------------------------------------------------------

    /// <summary>Plays a sound-table row as music (id, loop, volume; -1 takes the row's volume).</summary>
    public static Action<int, bool, float>? PlayMusicById;

    // --- screens ---------------------------------------------------------------------------------

    /// <summary>Empties the screen registry, roots and masks (loop destruction).</summary>
    public static Action? ClearScreens;

    public static Action? CloseAllScreens;
    public static Action? OpenSplash;

    /// <summary>Opens the main menu and returns its scene object, or null when it was not made.</summary>
    public static Func<object?>? OpenMainMenu;

    /// <summary>Hides the object of a screen returned by an open hook.</summary>
    public static Action<object>? HideScreen;

    public static Action? OpenGuide;

    /// <summary>Opens the battle screen; null when it was not made.</summary>
    public static Func<object?>? OpenBattlePage;

    /// <summary>Opens the offline-income popup on the top root and hands it the income; false when not made.</summary>
    public static Func<long, bool>? OpenOfflinePopup;

    /// <summary>Presses the open battle screen's pause button; does nothing when it is not open.</summary>
    public static Action? PressBattlePause;

    /// <summary>Runs <c>onBlack</c> once the screen has faded out; the fade-in has no callback.</summary>
    public static Action<Action>? FadeOut;
    public static Action? FadeIn;

    // --- advertising -----------------------------------------------------------------------------

    public static Action? RequestInterstitialAd;
    public static Action? RequestRewardAds;

    // --- battle ----------------------------------------------------------------------------------

    /// <summary>The scene's battle controller, when it exists.</summary>
    public static IBattleFlow? Battle;

    /// <summary>Puts every hook back to unset.</summary>
    public static void Reset()
    {
        LoadPlayer = ClearOfflineGain = null;
        ClearScreens = CloseAllScreens = OpenSplash = OpenGuide = PressBattlePause = null;
        FadeIn = RequestInterstitialAd = RequestRewardAds = null;
        IsGuideFinish = null;
        AccountPauseOrQuit = null;
        HighestDay = null;
        GetOfflineGain = null;
        PlayMusicById = null;
        OpenMainMenu = OpenBattlePage = null;
        HideScreen = null;
        OpenOfflinePopup = null;
        FadeOut = null;
        Battle = null;
    }
}

/// <summary>What the states need of the battle controller.</summary>
public interface IBattleFlow
{
    bool isPause { get; }
    bool IsGameOver { get; }
    bool IsWaveEnd { get; }

    /// <summary>Shows or hides the menu-scene object; false when there is none.</summary>
    bool ShowMenuScene(bool show);

    void ShowBattleScene(bool show);

    /// <summary>Starts rain on the day-light object, when there is one.</summary>
    void StartRain();

    void OnStart(object? page);
    void OnUpdate();
}
