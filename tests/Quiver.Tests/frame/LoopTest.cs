/*
 * Gives loop tests a private engine, clock, save folder and game, and puts the shared static
 * settings back afterwards. A test may set hooks or a battle, then calls AddLoop and advances with
 * Frame; During returns what one step recorded. The loop's trace, the hooks and FakeBattle all
 * write to Calls, so one list shows their order. HookedServices fills six service slots with a
 * single object, and the battle slot is left to the test.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

/// <summary>
/// An engine loop with a fixed clock in a game of its own whose services start as the stand-ins; a test
/// records calls with <see cref="Hooks"/> and <see cref="Calls"/>.
/// </summary>
public abstract class LoopTest : FrameTest
{
    protected static readonly DateTimeOffset Now = new(2025, 6, 1, 8, 30, 0, TimeSpan.Zero);
    protected readonly ManualClock Clock;
    protected readonly EngineLoop Engine;
    protected readonly List<string> Calls = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// switch to eDebug, and Dispose can restore it.
    /// </summary>
    private readonly Constants.EEnviroment mEnv = Constants.NETWORK_ENV;

    protected LoopTest() : this(Now) { }

    protected LoopTest(DateTimeOffset now)
    {
        GameRoot.Start().Services.Clear();
        PlatformUtils.storage = new FixedStorage(NewTempDir()); // saves of one test never reach another
        // PlatformUtils keeps the save path it first worked out, so without this reset the new
        // storage would have no effect.
        PlatformUtils.ResetForTests();
        Clock = new ManualClock(now);
        Engine = new EngineLoop(Clock);
        Gameloop.Trace = Calls.Add;
        Constants.NETWORK_ENV = Constants.EEnviroment.eDebug;
    }

    /// <summary>The services of this test's game.</summary>
    protected static GameServices Services => GameRoot.Current.Services;

    /// <summary>
    /// Stays null until a test touches Hooks, so other tests run with the services the game started
    /// with. The first use overwrites six slots, so a service placed in one of them by hand must be
    /// set after it.
    /// </summary>
    private HookedServices? mHooks;

    /// <summary>Recording services put into every slot but the battle's on first use; an unset hook does what the stand-in does.</summary>
    protected HookedServices Hooks => mHooks ??= HookedServices.InstallIn(Services);

    /// <summary>
    /// The loop is set up during AddComponent and is already Gameloop.instance on return, but the
    /// first state is entered only by the next Frame.
    /// </summary>
    protected Gameloop AddLoop(string name = "Game") => new GameObject(name).AddComponent<Gameloop>();

    protected void Frame() => Engine.Tick(1f / 60f);

    /// <summary>The calls recorded by <paramref name="step"/>.</summary>
    protected string[] During(Action step)
    {
        // Clearing first limits the result to this step, and also discards whatever an enclosing
        // During had recorded. The returned array is a copy, so later steps do not change it.
        Calls.Clear();
        step();
        return Calls.ToArray();
    }

    protected void Hook(string name) => Calls.Add(name);

    public override void Dispose()
    {
        GC.SuppressFinalize(this);
        // Copied because destroying a root changes the list being walked. This comes before the
        // new game is started, since a dying loop still calls the screen service of this one.
        foreach (var root in Engine.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        Engine.Dispose();
        Gameloop.Trace = null;
        Gameloop.pointer = null;
        Gameloop.widgets = null;
        GameRoot.Start();
        GameLogFile.Close();
        PlatformUtils.storage = new FixedStorage(TestSetup.SaveRoot);
        PlatformUtils.ResetForTests();
        Constants.NETWORK_ENV = mEnv;
        // These two are set to fixed values rather than to what they were before the test.
        Constants.ENABLE_CHEAT = true;
        Constants.ENABLE_UI_LOGIC = false;
        // Runs last so that lines logged during the teardown still go to this test's capture.
        base.Dispose();
    }
}

/// <summary>A battle controller that records what the states ask of it.</summary>
internal sealed class FakeBattle : IBattleFlow
{
    private readonly List<string> mCalls;
    public FakeBattle(List<string> calls) => mCalls = calls;
    public bool isPause { get; set; }
    public bool IsGameOver { get; set; }
    public bool IsWaveEnd { get; set; }
    /// <summary>
    /// Returns true, where IdleBattle returns false.
    /// </summary>
    public bool ShowMenuScene(bool show) { mCalls.Add("MenuScene(" + show + ")"); return true; }
    public void ShowBattleScene(bool show) => mCalls.Add("BattleScene(" + show + ")");
    public void StartRain() => mCalls.Add("StartRain");
    /// <summary>
    /// A null page is recorded as a dash, matching how the state trace writes a missing value.
    /// </summary>
    public void OnStart(object? page) => mCalls.Add("OnStart(" + (page ?? "-") + ")");
    public void OnUpdate() => mCalls.Add("OnUpdate");
}

/// <summary>Services whose every call is a settable hook; an unset hook does what the stand-in does.</summary>
public sealed class HookedServices : IScreenStack, IScreenNavigation, IScreenFade, IAccountFlow, IMusicPlayer, IAdRequests
{
    /// <summary>
    /// A field left null makes its call do nothing or return a neutral default.
    /// </summary>
    public Action? LoadPlayer, ClearOfflineGain, ClearScreens, CloseAllScreens, OpenSplash, OpenGuide, PressBattlePause;
    public Action? FadeIn, RequestInterstitialAd, RequestRewardAds;
    public Action<bool>? AccountPauseOrQuit;
    public Func<bool>? IsGuideFinish;
    public Func<int>? HighestDay;
    public Func<long>? GetOfflineGain;
    public Action<int, bool, float>? PlayMusicById;
    public Func<object?>? OpenMainMenu, OpenBattlePage;
    public Action<object>? HideScreen;
    public Func<long, bool>? OpenOfflinePopup;
    public Action<Action>? FadeOut;
    public Action<string, string>? ShowCompensateBox;
    public Action<float>? InterfaceSoundVolume;

    public static HookedServices InstallIn(GameServices game)
    {
        var h = new HookedServices();
        game.Screens = h;
        game.Navigation = h;
        game.Fade = h;
        game.Account = h;
        game.Music = h;
        game.Ads = h;
        return h;
    }

    /// <summary>
    /// The interfaces are implemented explicitly because the fields already use the method names;
    /// inside these bodies the plain name means the field.
    /// </summary>
    void IScreenStack.ClearScreens() => ClearScreens?.Invoke();
    void IScreenStack.CloseAllScreens() => CloseAllScreens?.Invoke();
    void IScreenStack.HideScreen(object screen) => HideScreen?.Invoke(screen);
    void IScreenNavigation.OpenSplash() => OpenSplash?.Invoke();
    object? IScreenNavigation.OpenMainMenu() => OpenMainMenu?.Invoke();
    void IScreenNavigation.OpenGuide() => OpenGuide?.Invoke();
    object? IScreenNavigation.OpenBattlePage() => OpenBattlePage?.Invoke();
    bool IScreenNavigation.OpenOfflinePopup(long gain) => OpenOfflinePopup?.Invoke(gain) ?? false;
    void IScreenNavigation.PressBattlePause() => PressBattlePause?.Invoke();
    void IScreenNavigation.ShowCompensateBox(string title, string content) => ShowCompensateBox?.Invoke(title, content);
    void IScreenNavigation.SetInterfaceSoundVolume(float volume) => InterfaceSoundVolume?.Invoke(volume);

    /// <summary>
    /// Without a hook the callback runs at once, so a switch that waits for black still goes ahead.
    /// A hook that is set takes over that duty: if it never calls onBlack, the switch is never
    /// requested.
    /// </summary>
    void IScreenFade.FadeOut(Action onBlack)
    {
        if (FadeOut is { } f) f(onBlack);
        else onBlack();
    }

    void IScreenFade.FadeIn() => FadeIn?.Invoke();
    bool IScreenFade.IsFadeOut => false;
    void IScreenFade.FadeInByTime(float seconds) { }

    void IAccountFlow.LoadPlayer() => LoadPlayer?.Invoke();
    void IAccountFlow.PauseOrQuit(bool paused) => AccountPauseOrQuit?.Invoke(paused);
    /// <summary>
    /// Defaults to a finished guide, while the day and the offline gain default to 0.
    /// </summary>
    bool IAccountFlow.IsGuideFinish => IsGuideFinish?.Invoke() ?? true;
    int IAccountFlow.HighestDay => HighestDay?.Invoke() ?? 0;
    long IAccountFlow.GetOfflineGain() => GetOfflineGain?.Invoke() ?? 0;
    void IAccountFlow.ClearOfflineGain() => ClearOfflineGain?.Invoke();

    void IMusicPlayer.PlayMusicById(int id, bool loop, float volume) => PlayMusicById?.Invoke(id, loop, volume);
    void IAdRequests.RequestInterstitialAd() => RequestInterstitialAd?.Invoke();
    void IAdRequests.RequestRewardAds() => RequestRewardAds?.Invoke();
}
