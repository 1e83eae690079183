/*
 * Boots the game scene without a window and drives it frame by frame through a scripted pointer,
 * an ad SDK and a leaderboard that tests can command. The constructor swaps process-wide statics
 * and singletons for test versions, and Dispose resets them or puts saved values back, so tests
 * that share these statics must not run at the same time. A derived test starts with Boot,
 * BootToMenu or PlayDay, which build on each other, and then advances time with Frame, Frames,
 * Until or Click. Helpers such as Demo and Page rely on objects that exist only once the scene has
 * come that far.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.screens;

/// <summary>
/// The shipped game scene on the built content, booted headless with scripted input, the scripted ad
/// stand-in and a local leaderboard in a scratch folder. Buttons are clicked through the event camera.
/// </summary>
public abstract class ScreenTest : LoopTest
{
    private static readonly string RuntimeContent = Path.Combine(AppContext.BaseDirectory, "content");

    protected readonly ScriptedInput Input = new();
    protected readonly LocalAdSdk Sdk = LocalAdSdk.Scripted(AdSdkSettings.Shipped);
    protected readonly LocalLeaderboard Board;
    /// <summary>
    /// Field initializers run before the base constructor and this constructor's body, so the store
    /// and platform saved here are the ones in force before the test replaces them.
    /// </summary>
    private readonly ContentStore mOldStore = Resources.Store;
    private readonly RuntimePlatform mPlatform = Application.platform;
    private readonly GameSetting.OptionData mOptions = GameSetting.instance.option;
    private readonly bool mEnableAds;
    protected GameObject? Scene;

    protected ScreenTest()
    {
        Engine.Input.Source = Input;
        // A fixed seed makes the engine's random draws repeat from run to run.
        Engine.Random = new XorShiftRandom(20261226);
        Engine.AddSystem(new AudioSystem(new RecordingAudioBackend()));
        Application.platform = RuntimePlatform.LinuxPlayer;
        Screen.width = 1280;
        Screen.height = 720;
        Controller.ResetForTests();
        var r = ComponentRegistry.Default;
        GameComponents.RegisterAll(r);
        // The store shares the registry that RegisterAll has just filled, which it needs to turn
        // component names in the templates into types.
        var store = new ContentStore(RuntimeContent) { Components = r };
        RenderAssets.Register(store);
        Resources.Store = store;
        TableDataManager.Reset();
        AccountManager.instance.Reset();
        MenuManager.Instance.Clear();
        AdNetworkInterface.sdk = Sdk;
        AdNetworkInterface.settings = AdSdkSettings.Shipped;
        Board = new LocalLeaderboard(NewTempDir());
        GameCenterManager.service = Board;
        // Only the flag is saved, because mOptions refers to the live option object, whose later
        // changes would show through it.
        mEnableAds = mOptions.enableAds;
        EnemyBase.sUId = 0;
        Constants.ENABLE_CHEAT = false;
    }

    public override void Dispose()
    {
        GC.SuppressFinalize(this);
        base.Dispose();
        MenuManager.Instance.Clear();
        Resources.Store = mOldStore;
        TableDataManager.Reset();
        AccountManager.instance.Reset();
        Application.platform = mPlatform;
        Controller.ResetForTests();
        AdNetworkInterface.sdk = null!;
        AdNetworkInterface.settings = AdSdkSettings.Build;
        GameCenterManager.service = null!;
        mOptions.enableAds = mEnableAds;
        GameTime.gameSpeed = 1f;
        GameTime.timeScale = 1f;
    }

    protected static AccountManager Account => AccountManager.instance;
    protected static ArcherDemo Demo => ArcherDemo.instance!;
    protected static T? Open<T>() where T : UIWidgetHandler => MenuManager.Instance.FindMenu<T>();
    protected static BattlePageHandler Page => Open<BattlePageHandler>()!;
    /// <summary>
    /// Gives the best score as culture-independent text, or an empty string when the board has
    /// none. The index selects from scoreKeys, so the scene must already have created the
    /// GameCenterManager instance.
    /// </summary>
    protected string Best(int board) => Board.Best(GameCenterManager.instance!.scoreKeys[board])?.ToString(CultureInfo.InvariantCulture) ?? "";

    /// <summary>Boots the game scene into its boot state (the splash is open).</summary>
    protected void Boot()
    {
        // Set before the scene is instantiated, so its components find the account service from
        // their first call. Quit clears the services, so a second Boot in one test needs this
        // again.
        Services.Account = new GameDataFlow();
        var scene = Resources.Load<Template>("scene/Game");
        Assert.NotNull(scene);
        Scene = scene!.Instantiate();
        Frame();
        Assert.Equal(GameState.Init, GameState.CurrentStateName);
        Sdk.SetInterstitialReadiness(AdReadiness.Ready);
        Sdk.SetRewardVideoReadiness(AdReadiness.Ready);
    }

    /// <summary>The game closes (at quit the account stamps and saves) and every manager forgets its state.</summary>
    protected void Quit()
    {
        // Quit is raised while the scene's objects are alive, because the account saves then.
        // Resetting the managers first would leave it nothing to save.
        Engine.RaiseQuit();
        // ToArray takes a snapshot, since destroying a root changes the list being walked.
        foreach (var root in Engine.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        Frame();
        MenuManager.Instance.Clear();
        TableDataManager.Reset();
        AccountManager.instance.Reset();
        Services.Clear();
    }

    /// <summary>Boots to the main menu with the first-run guide already done.</summary>
    protected MainPageHandler BootToMenu()
    {
        Boot();
        // Set after Boot and before the frames in which the splash hands over, so the menu opens
        // with the guide already done.
        Account.isGuideFinish = true;
        Until(() => Open<MainPageHandler>() is { inited: true }, 300, "the splash hands over to the menu");
        return Open<MainPageHandler>()!;
    }

    /// <summary>
    /// Starts a battle on the given day. Both day values go onto the account after the menu is up
    /// and before the click on play, and the wait needs the battle state as well as an initialised
    /// page.
    /// </summary>
    protected BattlePageHandler PlayDay(int day, int highest)
    {
        var menu = BootToMenu();
        Account.mDay = day;
        Account.mHighestDay = highest;
        Click(menu.btnPlay);
        Until(() => GameState.CurrentStateName == GameState.Battle && Open<BattlePageHandler>() is { inited: true }, 10, "the battle starts");
        return Page;
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame. With
    /// maxFrames 10 it runs at most ten frames, and the closing assert checks once more after the
    /// tenth.
    /// </summary>
    protected void Until(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Frame();
        }
        Assert.True(done(), what + $" within {maxFrames} frames");
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Presses and releases the pointer on the middle of a shown button.</summary>
    protected void Click(GameObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.activeInHierarchy, button.name + " is not shown");
        // Move, press and release each get a frame of their own, so the UI sees the pointer
        // arrive, go down and come up as separate states.
        Input.MoveTo(ScreenPoint(button));
        Frame();
        Input.Press(0);
        Frame();
        Input.Release(0);
        Frame();
    }

    protected static Vector2 ScreenPoint(GameObject go)
    {
        var cam = UIHelper.MainUICamera();
        Assert.NotNull(cam);
        var p = cam!.WorldToScreenPoint(go.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Watches the open reward video to the award and lets the ad manager run the reward.</summary>
    protected void WatchVideo()
    {
        Assert.NotNull(Sdk.video);
        Sdk.Finish();
        // Finish only closes the video. The notification then queues the reward, and the frame
        // after it lets the manager's update run the callback.
        Sdk.DeliverNotifications();
        Frame();
    }

    /// <summary>
    /// False for null and also for an object that is active itself but sits under an inactive
    /// parent.
    /// </summary>
    protected static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;
    protected static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;
    /// <summary>
    /// The child may be a path with slashes, such as "frame_buy/num". A missing child or label
    /// throws instead of giving an empty text.
    /// </summary>
    protected static string LabelOf(GameObject? go, string child = "Label") => go!.transform.Find(child)!.GetComponent<UILabel>()!.text;
}
