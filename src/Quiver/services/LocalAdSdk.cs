namespace Quiver;

/// <summary>When a placement of the local ad stand-in has a video to show.</summary>
public readonly record struct AdReadiness(AdReadiness.Kind kind, float seconds)
{
    public enum Kind { Ready, Never, After }

    public static AdReadiness Ready => new(Kind.Ready, 0f);
    public static AdReadiness Never => new(Kind.Never, 0f);

    /// <summary>Loaded <paramref name="seconds"/> of unscaled time after it was set, and again after each show.</summary>
    public static AdReadiness After(float seconds) => new(Kind.After, Math.Max(0f, seconds));
}

/// <summary>
/// The local stand-in for the advertising SDK. Its placements are the banner, interstitial and reward video
/// scenes of the ids it was made with; each is ready, never ready or ready some seconds after loading,
/// switchable at any time. A shown interstitial or reward video opens a <see cref="LocalAdVideo"/> in
/// <see cref="view"/>. Notifications are queued in the order they happen and delivered at the end of the
/// frame, never inside a call of <see cref="IAdSdk"/>; in the scripted mode only by
/// <see cref="DeliverNotifications"/>, on whichever thread calls it.
/// </summary>
public sealed class LocalAdSdk : IAdSdk, ILocalService
{
    public const string MESSAGE = "local";

    private enum Placement { Banner, Interstitial, RewardVideo }

    private sealed class Slot
    {
        public Placement placement;
        public AdReadiness readiness;
        public double loadStart;
        public bool loadedReported;
    }

    private readonly object mGate = new();
    private readonly object mDeliveryGate = new();
    private readonly Queue<Action<IAdSdkListener>> mPending = new();
    private readonly Dictionary<string, Slot> mSlots = new(StringComparer.Ordinal);
    private readonly AdSdkSettings mIds;
    private IAdSdkListener? mListener;
    private LocalAdVideo? mVideo;
    private double mNow; // unscaled seconds of the frames seen
    private bool mInitialized;
    private bool mPreloaded;
    private bool mBannerShown;

    /// <param name="ids">Which scene ids are the banner, the interstitial and the reward video (the build's by default).</param>
    /// <param name="scripted">Every placement starts never ready, the view waits for the test's answer and
    /// notifications wait for <see cref="DeliverNotifications"/>. Otherwise every placement is ready and
    /// videos are drawn by an <see cref="AdVideoOverlay"/>, where the player chooses.</param>
    public LocalAdSdk(AdSdkSettings? ids = null, bool scripted = false)
    {
        mIds = ids ?? AdSdkSettings.Build;
        this.scripted = scripted;
        view = scripted ? new HeadlessAdVideoView(HeadlessAdVideoView.Answer.Wait) : new AdVideoOverlay();
        var start = scripted ? AdReadiness.Never : AdReadiness.Ready;
        mSlots[mIds.bannerSceneId] = new Slot { placement = Placement.Banner, readiness = start };
        mSlots[mIds.interstitialSceneId] = new Slot { placement = Placement.Interstitial, readiness = start };
        mSlots[mIds.rewardVideoSceneId] = new Slot { placement = Placement.RewardVideo, readiness = start };
    }

    /// <summary>A stand-in for tests: see the constructor's scripted mode.</summary>
    public static LocalAdSdk Scripted(AdSdkSettings? ids = null) => new(ids ?? AdSdkSettings.Shipped, scripted: true);

    public bool scripted { get; }

    /// <summary>Where videos are shown; a <see cref="HeadlessAdVideoView"/> answers by time instead of a player.</summary>
    public IAdVideoView view { get; set; }

    /// <summary>The countdown of a reward video, in unscaled seconds.</summary>
    public float rewardVideoSeconds { get; set; } = 5f;

    public float interstitialSeconds { get; set; } = 3f;

    public string? appKey { get; private set; }
    public string? channelId { get; private set; }

    /// <summary>The video being shown, if any.</summary>
    public LocalAdVideo? video
    {
        get { lock (mGate) return mVideo; }
    }

    public bool bannerShown
    {
        get { lock (mGate) return mBannerShown; }
    }

    // --- switches ------------------------------------------------------------------------------

    public void SetReadiness(string sceneId, AdReadiness readiness)
    {
        lock (mGate)
        {
            if (!mSlots.TryGetValue(sceneId, out var slot)) throw new ArgumentException("no placement has the scene id " + sceneId, nameof(sceneId));
            slot.readiness = readiness;
            slot.loadStart = mNow;
            slot.loadedReported = false;
        }
    }

    public void SetInterstitialReadiness(AdReadiness readiness) => SetReadiness(mIds.interstitialSceneId, readiness);
    public void SetRewardVideoReadiness(AdReadiness readiness) => SetReadiness(mIds.rewardVideoSceneId, readiness);
    public void SetBannerReadiness(AdReadiness readiness) => SetReadiness(mIds.bannerSceneId, readiness);

    // --- IAdSdk --------------------------------------------------------------------------------

    public void Initialize(string appKey, string channelId)
    {
        lock (mGate)
        {
            this.appKey = appKey;
            this.channelId = channelId;
            mInitialized = true;
        }
        LocalServicesSystem.Join(this);
    }

    public void SetListener(IAdSdkListener listener)
    {
        lock (mGate) mListener = listener;
    }

    public void RemoveListener(IAdSdkListener listener)
    {
        lock (mGate)
            if (mListener == listener) mListener = null;
    }

    public void Preload()
    {
        lock (mGate)
        {
            if (!mInitialized)
            {
                Post(static l => l.PreloadAdFailedCallback("not initialised"));
                return;
            }
            mPreloaded = true;
            foreach (var slot in mSlots.Values)
            {
                slot.loadStart = mNow;
                slot.loadedReported = false;
            }
            Post(static l => l.PreloadAdSuccessCallback(MESSAGE));
        }
        LocalServicesSystem.Join(this);
    }

    public bool CouldShow(string sceneId)
    {
        lock (mGate) return mVideo is null && mSlots.TryGetValue(sceneId, out var slot) && IsLoaded(slot);
    }

    public void Show(string sceneId)
    {
        LocalAdVideo? opened = null;
        lock (mGate)
        {
            if (!mSlots.TryGetValue(sceneId, out var slot))
            {
                Post(l => l.AdShowFailedCallback(sceneId, MESSAGE, "unknown scene"));
                return;
            }
            if (mVideo is not null || !IsLoaded(slot))
            {
                string err = mVideo is not null ? "another video is showing" : "not ready";
                Post(l => l.AdShowFailedCallback(sceneId, MESSAGE, err));
                return;
            }
            if (slot.placement == Placement.Banner)
            {
                mBannerShown = true;
            }
            else
            {
                bool rewarded = slot.placement == Placement.RewardVideo;
                mVideo = opened = new LocalAdVideo(sceneId, rewarded, rewarded ? rewardVideoSeconds : interstitialSeconds, OnVideoClosed, OnVideoClicked);
            }
            Post(l => l.AdShowSuccessCallback(sceneId, MESSAGE));
        }
        if (opened is not null) view.Open(opened);
        LocalServicesSystem.Join(this);
    }

    public void CloseBanner(string sceneId)
    {
        lock (mGate)
            if (sceneId == mIds.bannerSceneId) mBannerShown = false;
    }

    // --- scripted answers ----------------------------------------------------------------------

    /// <summary>Presses "Finish" on the open video at once, whatever its countdown says.</summary>
    public void Finish()
    {
        var v = video;
        if (v is null) return;
        v.EndCountdown();
        v.Finish();
    }

    /// <summary>Presses "Skip" on the open video.</summary>
    public void Skip() => video?.Skip();

    /// <summary>Queues a raw notification, as a misbehaving SDK might send it.</summary>
    public void Notify(Action<IAdSdkListener> notification)
    {
        lock (mGate) Post(notification);
    }

    public int pendingNotifications
    {
        get { lock (mGate) return mPending.Count; }
    }

    /// <summary>Delivers the queued notifications in order on the calling thread.</summary>
    public void DeliverNotifications()
    {
        lock (mDeliveryGate)
        {
            while (true)
            {
                Action<IAdSdkListener> next;
                IAdSdkListener? listener;
                lock (mGate)
                {
                    if (mPending.Count == 0) return;
                    next = mPending.Dequeue();
                    listener = mListener;
                }
                if (listener is not null) next(listener);
            }
        }
    }

    // --- frames --------------------------------------------------------------------------------

    void ILocalService.EndFrame(float unscaledDelta)
    {
        LocalAdVideo? open;
        lock (mGate)
        {
            mNow += unscaledDelta;
            foreach (var slot in mSlots.Values)
            {
                if (slot.loadedReported || !IsLoaded(slot)) continue;
                slot.loadedReported = true;
                if (slot.placement == Placement.Interstitial) Post(static l => l.InterstitialLoadedCallback(MESSAGE));
                else if (slot.placement == Placement.RewardVideo) Post(static l => l.AwardVideoLoadedCallback(MESSAGE));
            }
            open = mVideo;
            open?.Advance(unscaledDelta);
        }
        if (open is not null) view.Update(open);
        if (!scripted) DeliverNotifications();
    }

    private bool IsLoaded(Slot slot)
    {
        if (!mInitialized || !mPreloaded) return false;
        return slot.readiness.kind switch
        {
            AdReadiness.Kind.Ready => true,
            AdReadiness.Kind.After => mNow - slot.loadStart >= slot.readiness.seconds - 1e-6, // frame times do not add up exactly
            _ => false,
        };
    }

    private void OnVideoClosed(LocalAdVideo v, bool award)
    {
        lock (mGate)
        {
            if (mVideo != v) return;
            mVideo = null;
            var slot = mSlots[v.sceneId];
            slot.loadStart = mNow; // the placement loads its next video
            slot.loadedReported = false;
            Post(l => l.AdCloseCallback(v.sceneId, MESSAGE, award));
        }
        view.Close(v);
    }

    private void OnVideoClicked(LocalAdVideo v)
    {
        lock (mGate) Post(l => l.AdClickCallback(v.sceneId, MESSAGE));
    }

    // callers hold mGate
    private void Post(Action<IAdSdkListener> notification) => mPending.Enqueue(notification);
}
