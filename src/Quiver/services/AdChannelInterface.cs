namespace Quiver;

/// <summary>One advertising channel behind <see cref="AdsManager"/>.</summary>
public interface AdChannelInterface
{
    void initialize();
    void RequestBanner();
    void DestroyBanner();
    void ShowBanner();
    void RequestInterstitial();
    bool IsInterstitialAdReady();
    void ShowInterstitial();
    void RequestRewardBasedVideo(AdsManager.RewardAdsType _type);
    bool IsRewardBasedVideoReady(AdsManager.RewardAdsType _type);

    /// <summary>Shows a reward video; <paramref name="cb"/> goes to <see cref="AdsManager.OnSuccessReward"/> once it was watched to the award.</summary>
    void ShowRewardBasedVideo(Action<bool> cb, AdsManager.RewardAdsType _type);
}
