/*
 * Clicks through the reward video and leaderboard overlays that the local SDK and board draw,
 * using a headless host and its scripted pointer. The constructor points the shared content store,
 * language tables and ad channel at test versions, and Dispose clears up the scene, the store and
 * the channel. ClickAt turns a point into pointer moves and host steps, and the tests then check
 * the overlay, the video and the paid rewards.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.services;

/// <summary>The drawn video and board overlays of the local stand-ins, clicked through the scripted pointer.</summary>
public sealed class ServiceOverlayTests : FrameTest
{
    private readonly HeadlessHost mHost = new();
    private readonly ContentStore mOldStore = Resources.Store;
    /// <summary>
    /// Two seconds leave enough steps to click the disabled finish button and then skip before the
    /// countdown ends.
    /// </summary>
    private readonly LocalAdSdk mSdk = new(AdSdkSettings.Shipped) { rewardVideoSeconds = 2f };
    private readonly List<string> mPaid = new();

    public ServiceOverlayTests()
    {
        var store = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content")) { Components = ComponentRegistry.Default };
        RenderAssets.Register(store);
        Resources.Store = store;
        // the overlay's texts come from the language tables, which an earlier test may or may not have read
        TextManager.Instance.ResetForTests();
        // Loaded after the store is replaced, since the tables come from it. The tests compare
        // English texts, so the language is fixed here.
        TextManager.Instance.LoadLanguage(TextManager.LANGUAGE.EN);
        AdNetworkInterface.sdk = mSdk;
        AdNetworkInterface.settings = AdSdkSettings.Shipped;
    }

    private ScriptedInput Pointer => mHost.Script!;

    private static Vector2 ScreenPoint(Component c)
    {
        // Each overlay is placed through the UIRoot above the component, so the point comes from
        // the root that actually draws it.
        var root = UITools.FindInParents<UIRoot>(c.gameObject)!;
        var p = root.WorldToScreenPoint(c.transform.position);
        return new Vector2(p.X, p.Y);
    }

    private void ClickAt(Vector2 at)
    {
        // The pointer moves, presses and releases in three separate steps, so a click costs three
        // steps of any running countdown.
        Pointer.MoveTo(at);
        mHost.Step();
        Pointer.Press();
        mHost.Step();
        Pointer.Release();
        mHost.Step();
    }

    [Fact]
    public void ThePlayerSkipsOrWatchesTheDrawnVideoToTheEnd()
    {
        new GameObject("Ads").AddComponent<AdsManager>();
        mHost.Step();
        var ads = AdsManager.instance!;
        var overlay = Assert.IsType<AdVideoOverlay>(mSdk.view);

        ads.ShowRewardAds(ok => mPaid.Add("first " + ok), AdsManager.RewardAdsType.eAddLife);
        mHost.Step();
        Assert.NotNull(overlay.root);
        Assert.NotNull(overlay.root!.GetComponentInChildren<UISprite>()); // drawn on the interface atlas
        Assert.False(overlay.finishButton!.isEnabled);

        Pointer.MoveTo(new Vector2(5, 5)); // a corner: the cover takes the pointer from the field
        mHost.Step();
        Assert.True(UICamera.isOverUI);

        ClickAt(ScreenPoint(overlay.finishButton)); // not yet: the countdown runs
        Assert.NotNull(mSdk.video);
        // Skipping closes the video without an award. The three steps that follow give the overlay
        // time to go and a wrong payment time to appear.
        ClickAt(ScreenPoint(overlay.skipButton!));
        Assert.Null(mSdk.video);
        mHost.Step(3);
        Assert.Null(overlay.root);
        Assert.Empty(mPaid);

        ads.ShowRewardAds(ok => mPaid.Add("second " + ok), AdsManager.RewardAdsType.eAddLife);
        // isEnabled turns true only when the countdown is over, so this wait has to come before
        // the click that earns the reward.
        mHost.StepUntil(() => overlay.finishButton is { isEnabled: true }, 130, "the countdown of two seconds ends");
        var label = overlay.root!.transform.Find("Video/Countdown")!.GetComponent<UILabel>()!;
        Assert.Equal("Your reward is ready", label.text);
        ClickAt(ScreenPoint(overlay.finishButton!));
        // The click closes the video with its award; this extra step lets the manager pay the
        // queued callback. Only "second True" may appear, as the skipped video paid nothing.
        mHost.Step();
        Assert.Equal(new[] { "second True" }, mPaid);
        Assert.Null(overlay.root);
    }

    [Fact]
    public void TheBoardOverlayListsTheBestScoresAndCloses()
    {
        var board = new LocalLeaderboard(NewTempDir());
        var overlay = Assert.IsType<LeaderboardOverlay>(board.view);
        board.ReportScore(321, "endless", _ => { });
        board.ReportScore(12, "day", _ => { });
        board.ShowLeaderboard();
        mHost.Step();

        var texts = overlay.root!.GetComponentsInChildren<UILabel>().Select(l => l.text).ToArray();
        // Compares the whole label sequence: the title, each board's name followed by its best
        // score, then the close button.
        Assert.Equal(new[] { "Leaderboard", "endless", "321", "day", "12", "Close" }, texts);
        ClickAt(ScreenPoint(overlay.root.transform.Find("Frame/Close")!));
        Assert.Null(overlay.root);
    }

    public override void Dispose()
    {
        // The roots are destroyed while the host's loop still exists, so this must come before the
        // host is disposed. ToArray is needed because the list shrinks during the walk.
        foreach (var go in mHost.Loop.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(go);
        mHost.Dispose();
        Resources.Store = mOldStore;
        AdNetworkInterface.sdk = null!;
        AdNetworkInterface.settings = AdSdkSettings.Build;
        GameRoot.Start();
        base.Dispose();
    }
}
