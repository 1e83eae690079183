/*
 * Checks that switching an object tree off and on through SetActive allocates no memory on the
 * calling thread, first by itself and then while four other threads toggle trees under loops of
 * their own. Both tests build the tree with PooledTree, tick the loop once and toggle ten times
 * before measuring. The OnEnable counts then prove that the measured toggles really reached the
 * components.
 */
namespace Quiver.Platform.Tests.Scene;

public sealed class ActivationAllocationTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    public void Dispose() => mLoop.Dispose();

    private sealed class Counter : Component
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    // a pooled zombie's shape: a root with a few components and nested children
    private static (GameObject root, Counter counter, List<Counter> leaves) PooledTree()
    {
        var root = new GameObject("Pooled");
        var counter = root.AddComponent<Counter>();
        root.AddComponent<BoxCollider>();
        var leaves = new List<Counter>();
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("Bone" + i);
            child.transform.SetParent(root.transform, false);
            var grandchild = new GameObject("Mesh" + i);
            grandchild.transform.SetParent(child.transform, false);
            leaves.Add(grandchild.AddComponent<Counter>());
        }
        return (root, counter, leaves);
    }

    [Fact]
    public void APooledTreeGoesOutAndComesBackWithoutAllocating()
    {
        var (root, counter, leaves) = PooledTree();
        mLoop.Tick(0.02f);
        // Ten unmeasured rounds come first, so that whatever the first toggles set up once is not
        // counted.
        for (int i = 0; i < 10; i++) { root.SetActive(false); root.SetActive(true); }

        long bytes = SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 100; i++) { root.SetActive(false); root.SetActive(true); }
        }, out int windows);

        Assert.Equal(0, bytes);
        // One enable at creation, ten from the warm-up and 100 per window that was run: 3 windows
        // give 11 + 300 = 311.
        Assert.Equal(11 + 100 * windows, counter.Enables);
        Assert.All(leaves, l => Assert.Equal(11 + 100 * windows, l.Enables));
    }

    [Fact]
    public void ATreeGoesOutAndComesBackWithoutAllocatingWhileOtherLoopsDoTheSame()
    {
        var (root, counter, _) = PooledTree();
        mLoop.Tick(0.02f);
        for (int i = 0; i < 10; i++) { root.SetActive(false); root.SetActive(true); }

        // other games on other threads walk their trees at the same time
        using var stop = new CancellationTokenSource();
        var others = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            using var loop = new EngineLoop();
            var (tree, _, _) = PooledTree();
            loop.Tick(0.02f);
            while (!stop.IsCancellationRequested) { tree.SetActive(false); tree.SetActive(true); }
        })).ToArray();
        foreach (var t in others) t.Start();
        long bytes;
        try
        {
            Thread.Sleep(20);
            // This counter covers the current thread only, so allocations by the four others do
            // not show in it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2000; i++) { root.SetActive(false); root.SetActive(true); }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // Runs even when the measurement throws, since the other threads loop until they are
            // cancelled.
            stop.Cancel();
            foreach (var t in others) t.Join();
        }

        Assert.Equal(0, bytes);
        // 1 at creation + 10 in the warm-up + 2000 measured.
        Assert.Equal(2011, counter.Enables);
    }
}
