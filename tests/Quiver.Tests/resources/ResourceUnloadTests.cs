/*
 * Tests that ResourceUnload merges requests into one release run and reports when it is over. The
 * constructor replaces the static StartRelease with a fake that records each operation and leaves
 * it open, so a test decides when the engine is done. Time moves only through mLoop.Tick, and
 * Dispose puts the real release back.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests;

public sealed class ResourceUnloadTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real release and not
    /// the fake.
    /// </summary>
    private readonly Func<AsyncOperation> mOldRelease = ResourceUnload.StartRelease;
    private readonly List<AsyncOperation> mStarted = new();

    public ResourceUnloadTests() =>
        ResourceUnload.StartRelease = () =>
        {
            var op = new AsyncOperation();
            mStarted.Add(op);
            return op;
        };

    public void Dispose()
    {
        ResourceUnload.StartRelease = mOldRelease;
        mLoop.Dispose();
    }

    [Fact]
    public void OneRunPerRequestReleasingFromTheNextFrameUntilTheEngineIsDone()
    {
        var u = new GameObject("unload").AddComponent<ResourceUnload>();
        Assert.Same(u, ResourceUnload.instance);
        Assert.True(u.IsDone());

        u.ReleaseUnusedResource();
        u.ReleaseUnusedResource();
        Assert.False(u.IsDone());
        // A request only marks the run as pending; the release itself starts in the next tick.
        Assert.Empty(mStarted);

        mLoop.Tick(0.016f);
        Assert.Single(mStarted);
        Assert.False(u.IsDone());

        mLoop.Tick(0.016f);
        // Another frame is not enough: the run lasts until the operation completes and a later
        // tick has passed.
        Assert.False(u.IsDone());
        mStarted[0].Complete();
        mLoop.Tick(0.016f);
        Assert.True(u.IsDone());

        u.ReleaseUnusedResource();
        mLoop.Tick(0.016f);
        Assert.Equal(2, mStarted.Count);
    }

    [Fact]
    public void TheEngineReleaseUnloadsAssetsNobodyHolds()
    {
        // Undoes the constructor's fake for this test, which needs a real unload.
        ResourceUnload.StartRelease = mOldRelease;
        var root = Path.Combine(Path.GetTempPath(), "quiver-unload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "dat"));
        File.WriteAllBytes(Path.Combine(root, "dat", "a.bytes"), new byte[] { 1 });
        var old = Resources.Store;
        Resources.Store = new ContentStore(root);
        try
        {
            // The loaded asset is not kept in a variable, so only the store's cache still refers
            // to it.
            Assert.NotNull(Resources.Load<TextAsset>("dat/a"));
            Assert.Single(Resources.Store.Cached);
            var u = new GameObject("unload").AddComponent<ResourceUnload>();
            u.ReleaseUnusedResource();
            mLoop.Tick(0.016f);
            Assert.True(u.IsDone());
            Assert.Empty(Resources.Store.Cached);
        }
        finally
        {
            // The old store returns before the folder of the temporary one is deleted.
            Resources.Store = old;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void DestroyingTheComponentClearsTheInstance()
    {
        var go = new GameObject("unload");
        go.AddComponent<ResourceUnload>();
        EngineObject.Destroy(go);
        mLoop.Tick(0.016f);
        Assert.Null(ResourceUnload.instance);
    }
}
