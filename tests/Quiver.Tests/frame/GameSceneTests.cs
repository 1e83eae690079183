/*
 * Compiles the game scene from the content directory beside the test binaries, instantiates it,
 * and checks what the boot leaves behind. LoadScene returns a template, not a live scene, so a
 * test can instantiate the same one twice. Instantiating creates the objects and sets
 * Gameloop.instance; the first Frame then brings the game into StateInit.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

/// <summary>The shipped game scene, loaded from the authored content and booted headless.</summary>
public sealed class GameSceneTests : LoopTest
{
    // the built content: the scene names generated assets (the interface atlas) besides authored ones
    private static string ContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The registry is filled before the store and the compiler use it to resolve components.
    /// Compile errors are asserted empty as text, so a failure shows them, and only then is the
    /// template taken as non-null.
    /// </summary>
    private static Template LoadScene()
    {
        var registry = new ComponentRegistry();
        GameComponents.RegisterAll(registry);
        var store = new ContentStore(ContentRoot()) { Components = registry };
        RenderAssets.Register(store);
        string file = "scene/Game.json";
        var t = Template.Compile(file, File.ReadAllBytes(Path.Combine(ContentRoot(), file)), registry, store, out var errors);
        Assert.Empty(errors.Select(e => e.ToString()));
        return t!;
    }

    [Fact]
    public void SceneHoldsTheLoopAndBootsIntoStateInit()
    {
        var scene = LoadScene();
        var root = scene.Instantiate();
        var loop = root.GetComponentInChildren<Gameloop>();
        Assert.NotNull(loop);
        Assert.Same(loop, Gameloop.instance);
        Assert.NotNull(ResourceUnload.instance);
        Assert.NotNull(root.GetComponentInChildren<Camera>());
        Assert.NotNull(root.GetComponentInChildren<Light>());
        Assert.Equal(LayerMask.NameToLayer("Ground"), root.transform.Find("Field")!.gameObject.layer);
        Frame();
        Assert.Equal("StateInit", GameState.CurrentStateName);
        // The frame that enters a state runs its Enter and LateUpdate but no Update.
        Assert.Equal(new[] { "StateInit.Enter(-,-)", "StateInit.LateUpdate" }, Calls);
    }

    [Fact]
    public void SceneWithTheGamesLinksLoadsOptionsAndPlayerAndStampsTheLeaveTime()
    {
        Services.Account = new GameDataFlow();
        LoadScene().Instantiate();
        Frame();
        Assert.Equal("StateInit", GameState.CurrentStateName);
        Assert.True(File.Exists(PlatformUtils.SAVE_PATH + "/options.bin"));

        // Zero after the boot shows that the leave time is stamped by the pause below and not by
        // loading. The stamp is in whole Unix seconds.
        Assert.Equal(0, AccountManager.instance.mLastOfflineTime);
        Engine.RaisePause(true);
        Assert.Equal(Now.ToUnixTimeSeconds(), AccountManager.instance.mLastOfflineTime);
        Assert.True(File.Exists(PlatformUtils.SAVE_PATH + "/player.bin"));
    }

    [Fact]
    public void SecondCopyOfTheSceneIsRefused()
    {
        var scene = LoadScene();
        scene.Instantiate();
        scene.Instantiate();
        // The refusals are logged while the second copy is being instantiated, before any frame
        // runs. The survivors are counted one frame later.
        Assert.Equal(new[] { "[QUIVR_ERROR]Duplicated gameloop.", "[QUIVR_ERROR]Duplicated battle controller." }, Texts());
        Frame();
        Assert.Single(Engine.Scene.FindObjectsOfType<Gameloop>());
        Assert.Single(Engine.Scene.FindObjectsOfType<ArcherDemo>());
    }
}
