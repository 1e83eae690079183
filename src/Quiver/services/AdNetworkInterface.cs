using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The channel that drives the advertising SDK. It holds the callback of the reward video being shown and
/// hands it to <see cref="AdsManager.OnSuccessReward"/> when that video closes with the award. Its
/// notification handlers may run on the SDK's thread: they only log and queue.
/// </summary>
public sealed class AdNetworkInterface : AdChannelInterface, IAdSdkListener, IDisposable
{
    // the SDK and ids of the current game (GameRoot)
    private sealed class Wiring
    {
        public IAdSdk? sdk;
        public AdSdkSettings settings = AdSdkSettings.Build;
    }

    /// <summary>The SDK the current game's channels drive; the local stand-in unless a host or a test sets another.</summary>
    public static IAdSdk sdk
    {
        get
        {
            var w = GameRoot.Current.Own<Wiring>();
            return w.sdk ??= new LocalAdSdk();
        }
        set => GameRoot.Current.Own<Wiring>().sdk = value;
    }

    /// <summary>The ids given to the SDK; the build's settings unless a test sets others.</summary>
    public static AdSdkSettings settings
    {
        get => GameRoot.Current.Own<Wiring>().settings;
        set => GameRoot.Current.Own<Wiring>().settings = value;
    }

    private Action<bool>? mRewardAdsCallback;
    private IAdSdk? mSdk;
    private readonly AdsManager? mManager;

    /// <summary>A channel reporting to <paramref name="manager"/> (none: the current game's manager at each notification).</summary>
    public AdNetworkInterface(AdsManager? manager = null) => mManager = manager;

    // notifications may come on the SDK's thread, so the manager is the one this channel was made for
    private AdsManager? Manager => mManager ?? AdsManager.instance;

    /// <summary>The callback of the reward video being shown, none when no shown video is pending.</summary>
    public Action<bool>? rewardAdsCallback => Volatile.Read(ref mRewardAdsCallback);

    private IAdSdk Sdk => mSdk ?? sdk;

    // the ids of the game this channel was initialised in, also on the SDK's thread
    private AdSdkSettings? mSettings;
    private AdSdkSettings Settings => mSettings ?? settings;

    public void initialize()
    {
        mSdk = sdk;
        mSettings = settings;
        mSdk.Initialize(Settings.applicationKey, Settings.channelId);
        mSdk.SetListener(this);
        mSdk.Preload();
    }

    public void RequestBanner() { }
    public void DestroyBanner() { }
    public void RequestInterstitial() { }
    public void RequestRewardBasedVideo(AdsManager.RewardAdsType _type) { }

    /// <summary>Asks the SDK to close the banner of <paramref name="sceneId"/>.</summary>
    public void DestroyBanner(string sceneId) => Sdk.CloseBanner(sceneId);

    public void ShowBanner()
    {
        string scene = Settings.bannerSceneId;
        DestroyBanner(scene);
        if (Sdk.CouldShow(scene)) Sdk.Show(scene);
    }

    public bool IsInterstitialAdReady() => Sdk.CouldShow(Settings.interstitialSceneId);

    public void ShowInterstitial()
    {
        if (Sdk.CouldShow(Settings.interstitialSceneId)) Sdk.Show(Settings.interstitialSceneId);
    }

    public bool IsRewardBasedVideoReady(AdsManager.RewardAdsType _type) => Sdk.CouldShow(Settings.rewardVideoSceneId);

    public void ShowRewardBasedVideo(Action<bool> cb, AdsManager.RewardAdsType _type)
    {
        string scene = Settings.rewardVideoSceneId;
        if (!Sdk.CouldShow(scene)) return;
        Volatile.Write(ref mRewardAdsCallback, cb);
        Sdk.Show(scene);
    }

    /// <summary>Stops this channel's notifications and drops the held callback (its manager is gone).</summary>
    public void Dispose()
    {
        mSdk?.RemoveListener(this);
        Volatile.Write(ref mRewardAdsCallback, null);
    }

    // --- notifications -------------------------------------------------------------------------

    public void PreloadAdSuccessCallback(string msg) => EngineLog.Info("PreloadAdSuccessCallback : " + msg);
    public void PreloadAdFailedCallback(string msg) => EngineLog.Info("PreloadAdFailedCallback : " + msg);
    public void InterstitialLoadedCallback(string msg) => EngineLog.Info("InterstitialLoadedCallback : " + msg);
    public void InterstitialVideoLoadedCallback(string msg) => EngineLog.Info("InterstitialVideoLoadedCallback : " + msg);
    public void AwardVideoLoadedCallback(string msg) => EngineLog.Info("AwardVideoLoadedCallback : " + msg);
    public void AdShowSuccessCallback(string scene, string msg) => EngineLog.Info("AdShow : " + scene + " SuccessCallback : " + msg);

    public void AdShowFailedCallback(string scene, string msg, string err)
    {
        EngineLog.Info("AdShow : " + scene + " FailedCallback : " + msg + ", " + err);
        // the video never played, so no later close may pay for it
        if (scene != Settings.rewardVideoSceneId) return;
        Interlocked.Exchange(ref mRewardAdsCallback, null);
        Manager?.OnRewardVideoEnded(false);
    }

    public void AdCloseCallback(string scene, string msg, bool award)
    {
        EngineLog.Info("AdClose : " + scene + " Callback : " + msg + " Award : " + (award ? "True" : "False"));
        // Only a close of the reward video pays, and any close of it ends the video the callback was held for.
        if (scene != Settings.rewardVideoSceneId) return;
        var cb = Interlocked.Exchange(ref mRewardAdsCallback, null);
        if (award && cb is not null) Manager?.OnSuccessReward(cb);
        // a video closed early says so, rather than leaving the player to guess
        Manager?.OnRewardVideoEnded(skipped: !award && cb is not null);
    }

    public void AdClickCallback(string scene, string msg) => EngineLog.Info("AdClick : " + scene + " Callback : " + msg);
}
