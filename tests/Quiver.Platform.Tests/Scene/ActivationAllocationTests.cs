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

    [Fact]
    public void APooledTreeGoesOutAndComesBackWithoutAllocating()
    {
        // a pooled zombie's shape: a root with a few components and nested children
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
        mLoop.Tick(0.02f);
        for (int i = 0; i < 10; i++) { root.SetActive(false); root.SetActive(true); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { root.SetActive(false); root.SetActive(true); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(111, counter.Enables);
        Assert.All(leaves, l => Assert.Equal(111, l.Enables));
    }
}
