using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.services;

/// <summary>A loop with the scripted ad stand-in behind the channel, and helpers to drive a video.</summary>
public abstract class AdsFixture : LoopTest
{
    protected static readonly AdSdkSettings Ids = AdSdkSettings.Shipped;
    protected readonly LocalAdSdk Sdk = LocalAdSdk.Scripted(Ids);

    protected AdsFixture()
    {
        AdNetworkInterface.sdk = Sdk;
        AdNetworkInterface.settings = Ids;
    }

    /// <summary>A manager on a scene object, started.</summary>
    protected AdsManager StartManager()
    {
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        Frame();
        Assert.Same(ads, AdsManager.instance);
        return ads;
    }

    /// <summary>A reward callback that records its name and argument.</summary>
    protected Action<bool> Reward(string name) => ok => Calls.Add(name + "(" + ok + ")");

    /// <summary>Watches the open reward video to the end and lets the SDK report it.</summary>
    protected void WatchToTheAward()
    {
        Assert.NotNull(Sdk.video);
        Sdk.Finish();
        Sdk.DeliverNotifications();
    }

    public override void Dispose()
    {
        GC.SuppressFinalize(this);
        AdNetworkInterface.sdk = null!; // the next use makes a fresh stand-in
        AdNetworkInterface.settings = AdSdkSettings.Build;
        base.Dispose();
    }
}
