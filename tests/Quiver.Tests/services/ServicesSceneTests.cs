using Quiver.Platform;

namespace Quiver.Tests.services;

/// <summary>The shipped game scene booting with both services on its root.</summary>
public sealed class ServicesSceneTests : AdsFixture
{
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quiver.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Quiver.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheBootReachesTheSdkAndSignsInThroughTheScenesServices()
    {
        var board = new LocalLeaderboard(NewTempDir());
        GameCenterManager.service = board;
        try
        {
            var registry = new ComponentRegistry();
            RenderComponents.RegisterAll(registry);
            GameComponents.RegisterAll(registry);
            var store = new ContentStore(ContentRoot()) { Components = registry };
            const string file = "scene/Game.json";
            var scene = Template.Compile(file, File.ReadAllBytes(Path.Combine(ContentRoot(), file)), registry, store, out var errors);
            Assert.Empty(errors.Select(e => e.ToString()));
            GameFlow.InstallDefaults();
            var root = scene!.Instantiate();

            var ads = root.GetComponent<AdsManager>();
            var center = root.GetComponent<GameCenterManager>();
            Assert.NotNull(ads);
            Assert.NotNull(center);
            Assert.Same(ads, GameFlow.RequestInterstitialAd?.Target);
            Assert.Same(ads, GameFlow.RequestRewardAds?.Target);
            Assert.Equal(2, center!.scoreKeys.Length);

            Frame(); // starts, then the boot state's requests in the loop's update
            Assert.Equal("StateInit", GameState.CurrentStateName);
            Assert.Same(ads, AdsManager.instance);
            Assert.Same(center, GameCenterManager.instance);
            Assert.Equal(Ids.applicationKey, Sdk.appKey);
            Assert.Equal(Ids.channelId, Sdk.channelId);
            Assert.True(center.GameCenterState);
            Sdk.DeliverNotifications();
            Assert.Equal(new[] { "*** HandleAuthenticated: success = True", "PreloadAdSuccessCallback : local" },
                Texts().Where(t => !t.StartsWith('[')).ToArray());

            center.ReportScore(0, 1234);
            Assert.Equal(1234, board.Best(center.scoreKeys[0]));
        }
        finally
        {
            GameCenterManager.service = null!;
        }
    }
}
