/*
 * Follows a reward from the show call to its callback, and checks when interstitials are allowed,
 * what the channel logs and how the SDK ids are read. A shown reward video leaves its callback
 * with the channel; an awarded close moves it into the manager's queue, and the manager's next
 * update on the main thread runs it. Tests therefore finish the video, deliver the SDK's
 * notifications and then run a frame, checking Calls between these steps. The base fixture
 * installs a scripted SDK, which a test may replace before it starts the manager.
 */
using Quiver.Platform;

namespace Quiver.Tests.services;

/// <summary>Reward videos from the show to the paid callback, through the manager, its channel and the SDK stand-in.</summary>
public sealed class AdsManagerTests : AdsFixture
{
    /// <summary>
    /// Covers the timing and order of payment. A shows that the callback waits for a frame, B and C
    /// that two closes can share one update, and D that a reward can be queued from inside another.
    /// </summary>
    [Fact]
    public void AwardedVideosPayTheirOwnCallbacksOnceInOrderFromTheNextUpdate()
    {
        var ads = StartManager();
        Sdk.SetRewardVideoReadiness(AdReadiness.Ready);

        ads.ShowRewardAds(Reward("A"), AdsManager.RewardAdsType.eAddLife);
        WatchToTheAward();
        Assert.Empty(Calls); // queued, not run by the notification
        Frame();
        Assert.Equal(new[] { "A(True)" }, Calls);

        // two closes before one update: both paid in that update, in the order of their closes
        ads.ShowRewardAds(Reward("B"), AdsManager.RewardAdsType.eWinExtra);
        WatchToTheAward();
        // C's callback queues D while the manager is emptying its queue. The single frame below
        // must pay both, so the drain also takes entries added while it runs.
        ads.ShowRewardAds(ok => { Calls.Add("C(" + ok + ")"); ads.OnSuccessReward(Reward("D")); }, AdsManager.RewardAdsType.eDefault);
        WatchToTheAward();
        Frame();
        Assert.Equal(new[] { "A(True)", "B(True)", "C(True)", "D(True)" }, Calls);

        // A further frame must pay nothing again: still four calls and an empty queue.
        Frame();
        Assert.Equal(4, Calls.Count);
        Assert.Equal(0, ads.pendingRewards);
    }

    [Fact]
    public void TheHeadlessVideoPaysAfterItsCountdownAndNeverInsideTheShow()
    {
        // Replaces the fixture's scripted SDK with one that counts down by itself, and must do so
        // before the manager starts.
        var sdk = new LocalAdSdk(Ids) { rewardVideoSeconds = 0.5f, view = new HeadlessAdVideoView() };
        AdNetworkInterface.sdk = sdk;
        var ads = StartManager();
        Frame();
        Assert.True(ads.IsReadyForRewardAds(AdsManager.RewardAdsType.eDefault));

        ads.ShowRewardAds(Reward("revive"), AdsManager.RewardAdsType.eAddLife);
        Assert.Empty(Calls);
        Assert.NotNull(sdk.video);
        Assert.False(ads.IsReadyForRewardAds(AdsManager.RewardAdsType.eDefault)); // one video at a time

        // The count goes up only while the video is open, so it ends as the number of frames run.
        // If the video stays open the loop gives up after 120 frames with a count of 121, which
        // fails the range check.
        int frames = 0;
        while (sdk.video is not null && frames++ < 120) Frame();
        // At sixty frames a second, half a second is 30 frames; 31 allows for rounding in the
        // summed frame times.
        Assert.InRange(frames, 30, 31); // half a second of frames; the close is at the end of the last one
        // The close arrives after the manager's update of that frame, so payment waits for the
        // next one.
        Assert.Empty(Calls);
        Frame();
        Assert.Equal(new[] { "revive(True)" }, Calls);
        Assert.Contains("AdClose : " + Ids.rewardVideoSceneId + " Callback : local Award : True", Texts());
    }

    /// <summary>
    /// Each text is both the name of the test case and the key of the switch below. A text that
    /// matches no case would run no notifications and pass with zero calls, so change both places
    /// together.
    /// </summary>
    public static TheoryData<string> StaleCases => new()
    {
        "closed without award, then an awarded close",
        "skipped in the view, then an awarded close",
        "an awarded close of the interstitial",
        "show failed, then an awarded close",
        "not ready, then an awarded close",
        "awarded close twice",
    };

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void OnlyTheCloseOfTheShownRewardVideoPaysAndOnlyOnce(string scenario)
    {
        var ads = StartManager();
        // Only the "not ready" scenario makes the show fail to open a video; the others start with
        // one showing and the callback held.
        Sdk.SetRewardVideoReadiness(scenario.StartsWith("not ready", StringComparison.Ordinal) ? AdReadiness.Never : AdReadiness.Ready);
        Sdk.SetInterstitialReadiness(AdReadiness.Ready);
        ads.ShowRewardAds(Reward("held"), AdsManager.RewardAdsType.eDefault);
        string reward = Ids.rewardVideoSceneId;
        int expected = 0;
        switch (scenario)
        {
            case "closed without award, then an awarded close":
                // The close without award must drop the held callback, so the awarded close after
                // it finds nothing to pay.
                Sdk.Notify(l => l.AdCloseCallback(reward, "x", false));
                Sdk.Notify(l => l.AdCloseCallback(reward, "x", true));
                break;
            case "skipped in the view, then an awarded close":
                Sdk.Skip();
                Sdk.Notify(l => l.AdCloseCallback(reward, "x", true));
                break;
            case "an awarded close of the interstitial":
                // The award carries the interstitial's scene id, which does not match the shown
                // reward video, so the callback stays unpaid.
                Sdk.Notify(l => l.AdCloseCallback(Ids.interstitialSceneId, "x", true));
                break;
            case "show failed, then an awarded close":
                Sdk.Notify(l => l.AdShowFailedCallback(reward, "x", "no fill"));
                Sdk.Notify(l => l.AdCloseCallback(reward, "x", true));
                break;
            case "not ready, then an awarded close":
                Assert.Null(Sdk.video);
                Sdk.Notify(l => l.AdCloseCallback(reward, "x", true));
                break;
            case "awarded close twice":
                // The genuine award comes from Finish and uses up the callback; the repeated close
                // must add no second payment, hence one expected call.
                Sdk.Finish();
                Sdk.Notify(l => l.AdCloseCallback(reward, "x", true));
                expected = 1;
                break;
        }
        Sdk.DeliverNotifications();
        Frame();
        // The second frame would expose a payment that came late or was made twice.
        Frame();
        Assert.Equal(expected, Calls.Count);
        Assert.All(Calls, c => Assert.Equal("held(True)", c));
    }

    [Fact]
    public void ADestroyedManagerDropsItsQueueAndItsChannelsHeldCallback()
    {
        var first = StartManager();
        Sdk.SetRewardVideoReadiness(AdReadiness.Ready);
        // Leaves one callback in each place that can hold it: "queued" in the manager's queue and,
        // after the next show, "showing" in the channel.
        first.ShowRewardAds(Reward("queued"), AdsManager.RewardAdsType.eDefault);
        WatchToTheAward();
        Assert.Equal(1, first.pendingRewards);
        first.ShowRewardAds(Reward("showing"), AdsManager.RewardAdsType.eDefault);

        EngineObject.Destroy(first.gameObject);
        // Destroy takes effect during this frame, which must remove the manager without paying its
        // queue. Calls is checked further down, after the second manager has run as well.
        Frame();
        Assert.Null(AdsManager.instance);
        Assert.IsType<NoAds>(Services.Ads);

        // the scene comes back; the video that was showing for the old one closes with the award
        var second = StartManager();
        // The video outlived its manager, so it can still be finished. Its award reaches a channel
        // that holds no callback, and neither old reward may be paid.
        WatchToTheAward();
        Frame();
        Frame();
        Assert.Empty(Calls);

        // A new show must still pay normally, which proves that the late close left nothing
        // behind.
        second.ShowRewardAds(Reward("new"), AdsManager.RewardAdsType.eDefault);
        WatchToTheAward();
        Frame();
        Assert.Equal(new[] { "new(True)" }, Calls);
    }

    /// <summary>
    /// Checks the handover between threads: rewards may be queued from any thread, but their
    /// callbacks run only in the manager's update.
    /// </summary>
    [Fact]
    public void RewardsHandedOverFromOtherThreadsRunOnTheMainThreadExactlyOnce()
    {
        var ads = StartManager();
        Sdk.SetRewardVideoReadiness(AdReadiness.Ready);
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<int>();
        var wrongThread = 0;
        // Builds a callback that records its id. The list needs no lock because only the main
        // thread should add to it; the counter uses Interlocked because it goes up exactly when
        // that rule is broken.
        Action<bool> Counted(int id) => _ =>
        {
            if (Environment.CurrentManagedThreadId != main) Interlocked.Increment(ref wrongThread);
            ran.Add(id);
        };

        // the SDK reports the close on a thread of its own
        ads.ShowRewardAds(Counted(-1), AdsManager.RewardAdsType.eDefault);
        Sdk.Finish();
        var sdkThread = new Thread(Sdk.DeliverNotifications);
        sdkThread.Start();
        // Joining first means the close has been fully reported when the list is checked, so an
        // empty list shows the reward was queued and not run on the SDK's thread.
        sdkThread.Join();
        Assert.Empty(ran);

        // many rewards queued from several threads while the frames run
        const int threads = 4, each = 2000;
        // ToArray creates the threads once; without it, each pass over the query would build new
        // ones. The ids do not overlap: thread 2 with i = 5 gives 2 × 2000 + 5 = 4005.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < each; i++) ads.OnSuccessReward(Counted(t * each + i));
        })).ToArray();
        foreach (var w in workers) w.Start();
        while (workers.Any(w => w.IsAlive)) Frame();
        foreach (var w in workers) w.Join();
        // Rewards may arrive after the last update in the loop, so one more frame empties the
        // queue once the workers have ended.
        Frame();

        Assert.Equal(0, wrongThread);
        // Four threads with 2000 rewards each, plus the one from the SDK thread, make 8001. Equal
        // total and distinct counts rule out a reward run twice.
        Assert.Equal(threads * each + 1, ran.Count);
        Assert.Equal(ran.Count, ran.Distinct().Count());
        Assert.Equal(-1, ran[0]);
        for (int t = 0; t < threads; t++)
        {
            // Threads may interleave freely, so each one's ids are picked out by range, for
            // example 2000 to 3999 for thread 1, and compared in order.
            var mine = ran.Where(id => id >= t * each && id < (t + 1) * each).ToList();
            Assert.Equal(Enumerable.Range(t * each, each), mine); // each thread's rewards in its own order
        }
    }

    // Each step: "R" or "N" (an interstitial ready or not), "+" with the frequency check, "-" without.
    [Theory]
    [InlineData("R+ R+ R+", "FFT", 0)]
    [InlineData("R+ R+ R+ R+ R+ R+", "FFTFFT", 0)]
    [InlineData("R+ R+ N+", "FFF", 3)]
    [InlineData("R+ R+ N+ N+ R+", "FFFFT", 0)]
    [InlineData("N+ N+ N+ N+", "FFFF", 4)]
    [InlineData("R- R- R- R- R+", "TTTTF", 1)]
    [InlineData("R+ R+ N- R- R+", "FFFTT", 0)]
    public void InterstitialsAreAllowedOnEveryThirdCheck(string steps, string answers, int countAfter)
    {
        // A call with the check raises the counter even when no ad is ready, and is allowed once
        // the counter has reached three and an ad is ready, which sets it back to zero. In "R+ R+
        // N+ N+ R+" the counter goes 1, 2, 3, 4, and the fifth call is allowed. A call without the
        // check answers readiness alone and leaves the counter as it is, so "R- R- R- R- R+" ends
        // at 1.
        var ads = StartManager();
        var got = new System.Text.StringBuilder();
        foreach (string step in steps.Split(' '))
        {
            Sdk.SetInterstitialReadiness(step[0] == 'R' ? AdReadiness.Ready : AdReadiness.Never);
            got.Append(ads.IsReadyForInterstitialAd(step[1] == '+') ? 'T' : 'F');
        }
        Assert.Equal(answers, got.ToString());
        Assert.Equal(countAfter, ads.checkInterstitialTimes);
    }

    [Fact]
    public void PlacementReadinessSwitchesAtRunTimeAndReloadsAfterAShow()
    {
        var ads = StartManager();
        // Asks without the frequency check, so the answers depend on loading alone.
        bool Interstitial() => ads.IsReadyForInterstitialAd(false);

        Assert.False(Interstitial());
        Sdk.SetInterstitialReadiness(AdReadiness.After(1f));
        // Loading takes one second, which is 60 frames: not ready after 59, ready after the next.
        Frame(59);
        Assert.False(Interstitial());
        Frame();
        Assert.True(Interstitial());

        ads.ShowVideoAds();
        Assert.NotNull(Sdk.video);
        Assert.False(Sdk.video!.rewarded);
        Sdk.Finish();
        Assert.False(Interstitial()); // the next one loads for another second
        Frame(59);
        Assert.False(Interstitial());
        Frame();
        Assert.True(Interstitial());

        Sdk.SetInterstitialReadiness(AdReadiness.Never);
        // Two seconds pass, longer than the earlier load time, to show that Never does not become
        // ready. The show after it opens no video.
        Frame(120);
        Assert.False(Interstitial());
        ads.ShowVideoAds();
        Assert.Null(Sdk.video);

        // Delivers what is still waiting before the log is compared. The list has one load before
        // the show and one after the close, and nothing from the refused show.
        Sdk.DeliverNotifications();
        string id = Ids.interstitialSceneId;
        Assert.Equal(new[]
        {
            "PreloadAdSuccessCallback : local",
            "InterstitialLoadedCallback : local",
            "AdShow : " + id + " SuccessCallback : local",
            "AdClose : " + id + " Callback : local Award : False",
            "InterstitialLoadedCallback : local",
        }, Texts());
    }

    [Fact]
    public void TheChannelsNotificationLinesAreWrittenEvenWithTheTaggedLogOff()
    {
        // The channel's callbacks are called directly, with no manager or video, so the log holds
        // exactly one line per call in call order.
        var channel = new AdNetworkInterface();
        DebugUtils.LOG_ENABLE = false;
        channel.PreloadAdSuccessCallback("m1");
        channel.PreloadAdFailedCallback("m2");
        channel.InterstitialLoadedCallback("m3");
        channel.InterstitialVideoLoadedCallback("m4");
        channel.AwardVideoLoadedCallback("m5");
        channel.AdShowSuccessCallback("S", "m6");
        channel.AdShowFailedCallback("S", "m7", "e");
        channel.AdCloseCallback("S", "m8", true);
        channel.AdCloseCallback("S", "m9", false);
        channel.AdClickCallback("S", "m10");
        Assert.Equal(new[]
        {
            "PreloadAdSuccessCallback : m1",
            "PreloadAdFailedCallback : m2",
            "InterstitialLoadedCallback : m3",
            "InterstitialVideoLoadedCallback : m4",
            "AwardVideoLoadedCallback : m5",
            "AdShow : S SuccessCallback : m6",
            "AdShow : S FailedCallback : m7, e",
            "AdClose : S Callback : m8 Award : True",
            "AdClose : S Callback : m9 Award : False",
            "AdClick : S Callback : m10",
        }, Texts());
        // Failures are logged at the same Info level as successes.
        Assert.All(Lines, l => Assert.Equal(EngineLogLevel.Info, l.level));
    }

    /// <summary>
    /// A key of twenty letters and digits is accepted. One that is a character short, or has a sign
    /// among its twenty, is reported and replaced by the built-in key, while an unset key is
    /// replaced without a report.
    /// </summary>
    [Theory]
    [InlineData(null, "Pw4aZi4FiC0wQg8Kp1Cj", false)]
    [InlineData("Ab67Iq53Fq68Pg11Sq20", "Ab67Iq53Fq68Pg11Sq20", false)]
    [InlineData("Ab12Cd34Ef56Gh78Ij9", "Pw4aZi4FiC0wQg8Kp1Cj", true)]
    [InlineData("Ab12Cd34Ef56Gh78Ij9!", "Pw4aZi4FiC0wQg8Kp1Cj", true)]
    public void TheSdkIdsAreBuildSettingsCheckedByTheirForm(string? configured, string used, bool reported)
    {
        // The lookup gives a malformed channel id in each case, so its error is expected in all of
        // them and the key's error has to be told apart by name. Other settings read as null and
        // keep their shipped values.
        var s = AdSdkSettings.Read(name => name == AdSdkSettings.APPLICATION_KEY ? configured : name == AdSdkSettings.CHANNEL_ID ? "1234x" : null);
        Assert.Equal(used, s.applicationKey);
        Assert.Equal("72946", s.channelId); // malformed
        Assert.Equal(AdSdkSettings.Shipped.rewardVideoSceneId, s.rewardVideoSceneId);
        var errors = Texts();
        Assert.Contains(errors, e => e.Contains(AdSdkSettings.CHANNEL_ID));
        Assert.Equal(reported, errors.Any(e => e.Contains(AdSdkSettings.APPLICATION_KEY)));
        // An error may name the setting but must not print the configured value. The unset case is
        // left out because there is no text to search for.
        if (configured is not null) Assert.DoesNotContain(errors, e => e.Contains(configured));
    }

    private void Frame(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }
}
