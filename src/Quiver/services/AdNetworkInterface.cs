using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The channel that drives the advertising SDK. It holds the callback of the reward video being shown and
/// hands it to <see cref="AdsManager.OnSuccessReward"/> when that video closes with the award. Its
/// notification handlers may run on the SDK's thread: they only log and queue.
/// </summary>
public sealed class AdNetworkInterface : AdChannelInterface, IAdSdkListener, IDisposable
{
    private static IAdSdk? sSdk;

    /// <summary>The SDK every channel drives; the local stand-in unless a host or a test sets another.</summary>
    public static IAdSdk sdk
    {
        get => sSdk ??= new LocalAdSdk();
        set => sSdk = value;
    }

    /// <summary>The ids given to the SDK; the build's settings unless a test sets others.</summary>
    public static AdSdkSettings settings { get; set; } = AdSdkSettings.Build;

    private Action<bool>? mRewardAdsCallback;
    private IAdSdk? mSdk;

    /// <summary>The callback of the reward video being shown, none when no shown video is pending.</summary>
    public Action<bool>? rewardAdsCallback => Volatile.Read(ref mRewardAdsCallback);

    private IAdSdk Sdk => mSdk ?? sdk;

    public void initialize()
    {
        mSdk = sdk;
        mSdk.Initialize(settings.applicationKey, settings.channelId);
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
        string scene = settings.bannerSceneId;
        DestroyBanner(scene);
        if (Sdk.CouldShow(scene)) Sdk.Show(scene);
    }

    public bool IsInterstitialAdReady() => Sdk.CouldShow(settings.interstitialSceneId);

    public void ShowInterstitial()
    {
        if (Sdk.CouldShow(settings.interstitialSceneId)) Sdk.Show(settings.interstitialSceneId);
    }

    public bool IsRewardBasedVideoReady(AdsManager.RewardAdsType _type) => Sdk.CouldShow(settings.rewardVideoSceneId);

    public void ShowRewardBasedVideo(Action<bool> cb, AdsManager.RewardAdsType _type)
    {
        string scene = settings.rewardVideoSceneId;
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
        if (scene != settings.rewardVideoSceneId) return;
        Interlocked.Exchange(ref mRewardAdsCallback, null);
        AdsManager.instance?.OnRewardVideoEnded(false);
    }

    public void AdCloseCallback(string scene, string msg, bool award)
    {
        EngineLog.Info("AdClose : " + scene + " Callback : " + msg + " Award : " + (award ? "True" : "False"));
        // Only a close of the reward video pays, and any close of it ends the video the callback was held for.
        if (scene != settings.rewardVideoSceneId) return;
        var cb = Interlocked.Exchange(ref mRewardAdsCallback, null);
        if (award && cb is not null) AdsManager.instance?.OnSuccessReward(cb);
        // a video closed early says so, rather than leaving the player to guess
        AdsManager.instance?.OnRewardVideoEnded(skipped: !award && cb is not null);
    }

    public void AdClickCallback(string scene, string msg) => EngineLog.Info("AdClick : " + scene + " Callback : " + msg);
}
