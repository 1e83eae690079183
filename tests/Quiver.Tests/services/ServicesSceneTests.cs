/*
 * Boots the built game scene from the content folder beside the test binaries and checks that its
 * root's ad and score components reach the SDK and a local leaderboard. The one test fills shared
 * statics (score service, content store, account), compiles and instantiates the scene, runs a
 * frame and reads the results. The statics are set before Instantiate, so that the components and
 * the boot state find them.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.services;

/// <summary>The shipped game scene booting with both services on its root.</summary>
public sealed class ServicesSceneTests : AdsFixture
{
    // the built content: the scene names generated assets (the interface atlas) besides authored ones
    private static string ContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void TheBootReachesTheSdkAndSignsInThroughTheScenesServices()
    {
        var board = new LocalLeaderboard(NewTempDir());
        GameCenterManager.service = board;
        // The store is static and outlives this test, so the old one is kept for the finally
        // block, which runs even when an assertion throws.
        var oldStore = Resources.Store;
        try
        {
            var registry = new ComponentRegistry();
            GameComponents.RegisterAll(registry);
            var store = new ContentStore(ContentRoot()) { Components = registry };
            RenderAssets.Register(store);
            Resources.Store = store; // the screens the boot opens load from it
            const string file = "scene/Game.json";
            var scene = Template.Compile(file, File.ReadAllBytes(Path.Combine(ContentRoot(), file)), registry, store, out var errors);
            Assert.Empty(errors.Select(e => e.ToString()));
            Services.Account = new GameDataFlow();
            var root = scene!.Instantiate();

            var ads = root.GetComponent<AdsManager>();
            var center = root.GetComponent<GameCenterManager>();
            Assert.NotNull(ads);
            Assert.NotNull(center);
            Assert.Same(ads, Services.Ads);
            Assert.Equal(2, center!.scoreKeys.Length);

            Frame(); // starts, then the boot state's requests in the loop's update
            Assert.Equal("StateInit", GameState.CurrentStateName);
            Assert.Same(ads, AdsManager.instance);
            Assert.Same(center, GameCenterManager.instance);
            Assert.Equal(Ids.applicationKey, Sdk.appKey);
            Assert.Equal(Ids.channelId, Sdk.channelId);
            Assert.True(center.GameCenterState);
            Sdk.DeliverNotifications();
            // Lines starting with a bracket are dropped; the two that remain must come in this
            // order, sign-in before preload.
            Assert.Equal(new[] { "*** HandleAuthenticated: success = True", "PreloadAdSuccessCallback : local" },
                Texts().Where(t => !t.StartsWith('[')).ToArray());

            // The first argument is an index into scoreKeys, so 1234 is filed on the board under
            // scoreKeys[0].
            center.ReportScore(0, 1234);
            Assert.Equal(1234, board.Best(center.scoreKeys[0]));
        }
        finally
        {
            Resources.Store = oldStore;
            GameCenterManager.service = null!;
        }
    }
}
