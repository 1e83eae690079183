namespace Quiver;

// What the loop and the states use of the subsystems outside the frame. A game's GameServices starts with
// the stand-ins below (each does nothing on purpose and says so by implementing IAbsentService); the boot and
// the scene's subsystems put the real ones in.

/// <summary>Marks a stand-in that does nothing because its subsystem is absent (a test, a headless run, a scene without it).</summary>
public interface IAbsentService { }

/// <summary>The screen stack the UI roots own: emptying it, closing every screen, hiding one.</summary>
public interface IScreenStack
{
    /// <summary>Empties the screen registry, roots and masks (the loop goes).</summary>
    void ClearScreens();

    void CloseAllScreens();

    /// <summary>Hides a screen returned by one of the <see cref="IScreenNavigation"/> opens.</summary>
    void HideScreen(object screen);
}

/// <summary>The screens the states open.</summary>
public interface IScreenNavigation
{
    void OpenSplash();

    /// <summary>Opens the main menu; the screen, or null when it was not made.</summary>
    object? OpenMainMenu();

    void OpenGuide();

    /// <summary>Opens the battle screen; the screen, or null when it was not made.</summary>
    object? OpenBattlePage();

    /// <summary>Opens the offline-income popup on the top root with the income; false when it was not made.</summary>
    bool OpenOfflinePopup(long gain);

    /// <summary>Presses the open battle screen's pause button; nothing when it is not open.</summary>
    void PressBattlePause();

    /// <summary>Shows the compensation message box of an old record.</summary>
    void ShowCompensateBox(string title, string content);

    /// <summary>The options' interface volume reaches the button sounds.</summary>
    void SetInterfaceSoundVolume(float volume);
}

/// <summary>The screen fade the state switches and the message box use.</summary>
public interface IScreenFade
{
    /// <summary>Fades out and runs <paramref name="onBlack"/> once the screen is black (at once when the fade is refused).</summary>
    void FadeOut(Action onBlack);

    void FadeIn();

    /// <summary>True while the screen is dark or darkening.</summary>
    bool IsFadeOut { get; }

    /// <summary>A fade-in of <paramref name="seconds"/> with no callback.</summary>
    void FadeInByTime(float seconds);
}

/// <summary>The player's progress as the loop and the states need it.</summary>
public interface IAccountFlow
{
    /// <summary>Loads the player record and works out the offline income.</summary>
    void LoadPlayer();

    /// <summary>The application paused (true, also at quit) or resumed (false).</summary>
    void PauseOrQuit(bool paused);

    bool IsGuideFinish { get; }
    int HighestDay { get; }

    /// <summary>The pending offline income; the states pay it out when it is at least 1.</summary>
    long GetOfflineGain();

    void ClearOfflineGain();
}

/// <summary>Music by sound-table row.</summary>
public interface IMusicPlayer
{
    /// <summary>Plays a row as music (loop, volume; -1 takes the row's volume).</summary>
    void PlayMusicById(int id, bool loop, float volume);
}

/// <summary>The ad requests the boot makes.</summary>
public interface IAdRequests
{
    void RequestInterstitialAd();
    void RequestRewardAds();
}

/// <summary>The device's vibration motor.</summary>
public interface IVibration
{
    void Vibrate();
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

/// <summary>
/// The subsystems one game's loop and states use. Each slot holds a real subsystem or its stand-in, never
/// null; a subsystem that goes puts the stand-in back with <c>Release</c> (only when it is still the one held).
/// </summary>
public sealed class GameServices
{
    private IScreenStack mScreens = NoScreens.Instance;
    private IScreenNavigation mNavigation = NoScreens.Instance;
    private IScreenFade mFade = NoFade.Instance;
    private IAccountFlow mAccount = NoAccount.Instance;
    private IMusicPlayer mMusic = NoMusic.Instance;
    private IAdRequests mAds = NoAds.Instance;
    private IVibration mVibration = NoVibration.Instance;
    private IBattleFlow mBattle = NoBattle.Instance;

    public IScreenStack Screens { get => mScreens; set => mScreens = Given(value); }
    public IScreenNavigation Navigation { get => mNavigation; set => mNavigation = Given(value); }
    public IScreenFade Fade { get => mFade; set => mFade = Given(value); }
    public IAccountFlow Account { get => mAccount; set => mAccount = Given(value); }
    public IMusicPlayer Music { get => mMusic; set => mMusic = Given(value); }
    public IAdRequests Ads { get => mAds; set => mAds = Given(value); }
    public IVibration Vibration { get => mVibration; set => mVibration = Given(value); }
    public IBattleFlow Battle { get => mBattle; set => mBattle = Given(value); }

    public void Release(IScreenNavigation s) { if (ReferenceEquals(mNavigation, s)) mNavigation = NoScreens.Instance; }
    public void Release(IMusicPlayer s) { if (ReferenceEquals(mMusic, s)) mMusic = NoMusic.Instance; }
    public void Release(IAdRequests s) { if (ReferenceEquals(mAds, s)) mAds = NoAds.Instance; }
    public void Release(IBattleFlow s) { if (ReferenceEquals(mBattle, s)) mBattle = NoBattle.Instance; }

    /// <summary>Every slot back to its stand-in.</summary>
    public void Clear()
    {
        mScreens = NoScreens.Instance;
        mNavigation = NoScreens.Instance;
        mFade = NoFade.Instance;
        mAccount = NoAccount.Instance;
        mMusic = NoMusic.Instance;
        mAds = NoAds.Instance;
        mVibration = NoVibration.Instance;
        mBattle = NoBattle.Instance;
    }

    /// <summary>The slots and what each holds, in declaration order.</summary>
    public IEnumerable<(string slot, object service)> Slots()
    {
        yield return (nameof(Screens), mScreens);
        yield return (nameof(Navigation), mNavigation);
        yield return (nameof(Fade), mFade);
        yield return (nameof(Account), mAccount);
        yield return (nameof(Music), mMusic);
        yield return (nameof(Ads), mAds);
        yield return (nameof(Vibration), mVibration);
        yield return (nameof(Battle), mBattle);
    }

    private static T Given<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value), "a missing subsystem takes its stand-in, not null");
}

/// <summary>No UI roots: nothing opens, closes or hides.</summary>
public sealed class NoScreens : IScreenStack, IScreenNavigation, IAbsentService
{
    public static readonly NoScreens Instance = new();
    private NoScreens() { }
    public void ClearScreens() { }
    public void CloseAllScreens() { }
    public void HideScreen(object screen) { }
    public void OpenSplash() { }
    public object? OpenMainMenu() => null;
    public void OpenGuide() { }
    public object? OpenBattlePage() => null;
    public bool OpenOfflinePopup(long gain) => false;
    public void PressBattlePause() { }
    public void ShowCompensateBox(string title, string content) { }
    public void SetInterfaceSoundVolume(float volume) { }
}

/// <summary>No fade: a faded switch happens at once and the screen is never dark.</summary>
public sealed class NoFade : IScreenFade, IAbsentService
{
    public static readonly NoFade Instance = new();
    private NoFade() { }
    public void FadeOut(Action onBlack) => onBlack();
    public void FadeIn() { }
    public bool IsFadeOut => false;
    public void FadeInByTime(float seconds) { }
}

/// <summary>No player record: the guide counts as done, no day is reached and nothing is earned offline.</summary>
public sealed class NoAccount : IAccountFlow, IAbsentService
{
    public static readonly NoAccount Instance = new();
    private NoAccount() { }
    public void LoadPlayer() { }
    public void PauseOrQuit(bool paused) { }
    public bool IsGuideFinish => true;
    public int HighestDay => 0;
    public long GetOfflineGain() => 0;
    public void ClearOfflineGain() { }
}

/// <summary>No audio manager: no music.</summary>
public sealed class NoMusic : IMusicPlayer, IAbsentService
{
    public static readonly NoMusic Instance = new();
    private NoMusic() { }
    public void PlayMusicById(int id, bool loop, float volume) { }
}

/// <summary>No ads manager: nothing is requested.</summary>
public sealed class NoAds : IAdRequests, IAbsentService
{
    public static readonly NoAds Instance = new();
    private NoAds() { }
    public void RequestInterstitialAd() { }
    public void RequestRewardAds() { }
}

/// <summary>The desktop has no vibration motor: a request does nothing.</summary>
public sealed class NoVibration : IVibration, IAbsentService
{
    public static readonly NoVibration Instance = new();
    private NoVibration() { }
    public void Vibrate() { }
}

/// <summary>
/// No battle controller: no scenes to show, nothing to start or update, and nothing to pause (it reports
/// itself paused, so the pause button is never pressed for it).
/// </summary>
public sealed class NoBattle : IBattleFlow, IAbsentService
{
    public static readonly NoBattle Instance = new();
    private NoBattle() { }
    public bool isPause => true;
    public bool IsGameOver => false;
    public bool IsWaveEnd => false;
    public bool ShowMenuScene(bool show) => false;
    public void ShowBattleScene(bool show) { }
    public void StartRain() { }
    public void OnStart(object? page) { }
    public void OnUpdate() { }
}
