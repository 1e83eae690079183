/*
 * Writes a one-room scene into a temporary content folder, points the resource store at it, and
 * checks loading by name. Open builds the scene at once and returns its root, whereas LoadScene
 * only takes effect when the loop ticks. Dispose shuts the loop down first, then restores the
 * shared store and deletes the folder.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.debug;

/// <summary>The engine's scene loading by name, which the cheat page's restart uses.</summary>

public sealed class SceneManagerTests : FrameTest
{
    private readonly EngineLoop mLoop = new();
    private readonly ContentStore mOldStore = Resources.Store;
    /// <summary>
    /// The random suffix gives each test instance its own folder, so deleting one can't remove
    /// another's scenes.
    /// </summary>
    private readonly string mDir = Path.Combine(Path.GetTempPath(), "quiver-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(mDir, "scene"));
        File.WriteAllText(Path.Combine(mDir, "scene", "room.json"), "{\"name\": \"Room\", \"children\": [{\"name\": \"Lamp\"}]}");
        Resources.Store = new ContentStore(mDir);
    }

    public override void Dispose()
    {
        mLoop.Dispose();
        Resources.Store = mOldStore;
        Directory.Delete(mDir, true);
        base.Dispose();
    }

    private string[] Errors() => Lines.Where(l => l.level >= EngineLogLevel.Error).Select(l => l.line).ToArray();

    [Fact]
    public void LoadingTheRunningSceneAgainReplacesEveryRootAtTheEndOfTheFrame()
    {
        var first = SceneManager.Open("scene/room");
        Assert.NotNull(first);
        Assert.Equal("scene/room", SceneManager.activeSceneName);
        // This object doesn't come from the scene file, so its disappearance shows that a load
        // clears all roots and not just those the scene created.
        var stray = new GameObject("Stray");
        SceneManager.LoadScene(SceneManager.activeSceneName);
        Assert.True(EngineObject.Exists(first));        // not before the frame ends
        mLoop.Tick(0.02f);
        Assert.False(EngineObject.Exists(first));
        Assert.False(EngineObject.Exists(stray));
        var root = Assert.Single(mLoop.Scene.Roots);
        Assert.Equal("Room", root.name);
        Assert.NotNull(root.transform.Find("Lamp"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void AMissingSceneIsReportedAndTheRunningOneStays()
    {
        var first = SceneManager.Open("scene/room");
        SceneManager.LoadScene("scene/cellar");
        mLoop.Tick(0.02f);
        Assert.True(EngineObject.Exists(first));
        // The active name must stay with the scene still running, since a restart passes that name
        // back to LoadScene.
        Assert.Equal("scene/room", SceneManager.activeSceneName);
        Assert.Contains(Errors(), e => e.Contains("scene/cellar", StringComparison.Ordinal));
        Assert.Null(SceneManager.Open("scene/cellar"));
    }
}
