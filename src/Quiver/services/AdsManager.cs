using System.Collections.Concurrent;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The game's one front to advertising: reward videos and interstitials through a list of channels.
/// A channel reports a watched reward video with <see cref="OnSuccessReward"/>, possibly from the SDK's own
/// thread; the callback is only queued there and runs from this component's update on the main thread.
/// </summary>
[TemplateComponent]
public sealed class AdsManager : Component, IAdRequests
{
    /// <summary>What a reward video is watched for.</summary>
    public enum RewardAdsType { eDefault = 0, eOfflineReward = 1, eAddLife = 2, eWinExtra = 3, eUnlockBall = 4 }

    // the current game's (GameRoot), so two games in one process never share it

    private static AdsManager? sInstance { get => GameRoot.Current.Get<AdsManager>(); set => GameRoot.Current.Set(value); }
    /// <summary>The scene's manager from its start until it is destroyed.</summary>
    public static AdsManager? instance => sInstance;

    /// <summary>An interstitial is allowed on every this many frequency checks.</summary>
    public int showVideoAdsFrequency = 3;

    /// <summary>Frequency checks since the last allowed interstitial.</summary>
    public int checkInterstitialTimes;

    /// <summary>The callback handed to the last <see cref="ShowRewardAds"/>.</summary>
    [NotInTemplate] public Action<bool>? rewardAdsCallback;

    private List<AdChannelInterface> mAdChannels = new();

    // The one point where SDK notifications meet game state; written from any thread, read on the main one.
    private readonly ConcurrentQueue<Action<bool>> callbackQueue = new();

    public IReadOnlyList<AdChannelInterface> adChannels => mAdChannels;

    /// <summary>Rewards waiting for the next update.</summary>
    public int pendingRewards => callbackQueue.Count;

    private GameServices? mGame;

    protected override void Awake()
    {
        mGame = GameRoot.Current.Services;
        mGame.Ads = this;
    }

    protected override void Start()
    {
        sInstance = this;
        mAdChannels = new List<AdChannelInterface> { new AdNetworkInterface(this) };
        foreach (var channel in mAdChannels) channel.initialize();
    }

    protected override void Update()
    {
        // callbacks queued by a running callback are run in this update too
        while (callbackQueue.TryDequeue(out var cb)) cb(true);
        if (Interlocked.Exchange(ref mSkipped, 0) != 0) MenuManager.Instance.ShowMessagePopup(TextManager.Instance.GetText(SKIPPED_TEXT));
    }

    /// <summary>The text key of the notice that a reward video was closed before its reward.</summary>
    public const string SKIPPED_TEXT = "MovieSkipped";

    private int mSkipped, mShowingReward;

    /// <summary>A reward video was asked for and has not closed yet.</summary>
    public bool isShowingRewardVideo => Volatile.Read(ref mShowingReward) != 0;

    /// <summary>
    /// The reward video closed (or failed to show); one closed without its reward while a screen waited for it
    /// is announced by the next update. Safe from any thread.
    /// </summary>
    public void OnRewardVideoEnded(bool skipped)
    {
        Interlocked.Exchange(ref mShowingReward, 0);
        if (skipped) Interlocked.Exchange(ref mSkipped, 1);
    }

    protected override void OnDestroy()
    {
        if (sInstance == this) sInstance = null;
        rewardAdsCallback = null;
        callbackQueue.Clear();
        mSkipped = mShowingReward = 0;
        foreach (var channel in mAdChannels) (channel as IDisposable)?.Dispose();
        mGame?.Release(this);
    }

    void IAdRequests.RequestRewardAds() => RequestRewardAds(RewardAdsType.eDefault);

    public void RequestRewardAds(RewardAdsType _type)
    {
        foreach (var channel in mAdChannels) channel.RequestRewardBasedVideo(_type);
    }

    public bool IsReadyForRewardAds(RewardAdsType _type)
    {
        foreach (var channel in mAdChannels)
            if (channel.IsRewardBasedVideoReady(_type)) return true;
        return false;
    }

    /// <summary>
    /// Shows a reward video on the first ready channel. <paramref name="cb"/> is called with true from a later
    /// update once the video was watched to the award, and never otherwise (never with false).
    /// </summary>
    public void ShowRewardAds(Action<bool> cb, RewardAdsType _type)
    {
        rewardAdsCallback = cb;
        foreach (var channel in mAdChannels)
        {
            if (!channel.IsRewardBasedVideoReady(_type)) continue;
            Interlocked.Exchange(ref mShowingReward, 1);
            channel.ShowRewardBasedVideo(rewardAdsCallback, _type);
            return;
        }
    }

    /// <summary>Queues a reward for the next update. Safe from any thread.</summary>
    public void OnSuccessReward(Action<bool>? cb)
    {
        if (cb is not null) callbackQueue.Enqueue(cb);
    }

    public void RequestInterstitialAd()
    {
        foreach (var channel in mAdChannels) channel.RequestInterstitial();
    }

    /// <summary>
    /// Whether an interstitial is ready. With <paramref name="chekFrequency"/> every call counts, and only a
    /// call at or past the frequency that finds one ready answers true (and starts the count again).
    /// </summary>
    public bool IsReadyForInterstitialAd(bool chekFrequency)
    {
        bool ready = false;
        foreach (var channel in mAdChannels)
        {
            if (!channel.IsInterstitialAdReady()) continue;
            ready = true;
            break;
        }
        if (!chekFrequency) return ready;
        checkInterstitialTimes++;
        if (checkInterstitialTimes >= showVideoAdsFrequency && ready)
        {
            checkInterstitialTimes = 0;
            return true;
        }
        return false;
    }

    public void ShowVideoAds()
    {
        foreach (var channel in mAdChannels)
        {
            if (!channel.IsInterstitialAdReady()) continue;
            channel.ShowInterstitial();
            return;
        }
    }

    public bool IsReadyForBannerAds() => false;

    public void ShowBannerAds() { }
}
