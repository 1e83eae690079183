/*
 * Checks that a content store keeps its promises while several threads use it: one asset per path,
 * and loaders that can be registered during a load. Files come from an in-memory set, and small
 * loaders registered by the tests count their calls or block on demand. Barriers and events force
 * the overlaps, so the tests don't depend on lucky timing. Waits on other threads have a
 * one-minute limit, which turns a deadlock into a failure.
 */
using System.Collections.Concurrent;

namespace Quiver.Platform.Tests.Content;

/// <summary>The store loaded from more than one thread: the app compiles its scene on a worker while the window opens.</summary>
public sealed class ContentStoreThreadTests
{
    private sealed class MemoryFiles(IEnumerable<string> files) : IContentFiles
    {
        /// <summary>
        /// The set is filled once and then only read, so threads can query it together without a
        /// lock.
        /// </summary>
        private readonly HashSet<string> mFiles = new(files, StringComparer.Ordinal);
        public bool Exists(string file) => mFiles.Contains(file);
        public byte[] ReadAllBytes(string file) => [1];
    }

    [Fact]
    public async Task ThreadsLoadingTheSamePathsMakeEachAssetOnceAndShareIt()
    {
        const int Paths = 200, Threads = 8;
        var store = new ContentStore("mem", new MemoryFiles(Enumerable.Range(0, Paths).Select(i => $"dat/t{i}.cnt")));
        var made = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        store.RegisterLoader<TextAsset>(".cnt", (_, path, bytes) =>
        {
            // A second run of the loader for a path would raise its count to 2, which the check on
            // made.Values would catch.
            made.AddOrUpdate(path, 1, (_, n) => n + 1);
            return new TextAsset(bytes);
        });
        var seen = new TextAsset?[Threads, Paths];
        // Holds the workers back until all eight have arrived, so that their loads overlap.
        using var go = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            go.SignalAndWait();
            // each thread walks the paths from a different place, so most are asked for by several at once
            for (int k = 0; k < Paths; k++)
            {
                // Thread t starts at path t * 37, wrapped at 200: thread 1 at 37, thread 7 at 259
                // - 200 = 59.
                int i = (k + t * 37) % Paths;
                seen[t, i] = store.Load<TextAsset>($"dat/t{i}");
            }
        })).ToArray();
        await Task.WhenAll(workers).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(Paths, made.Count);
        Assert.All(made.Values, n => Assert.Equal(1, n));
        // Thread 0's asset is the reference for each path. If it is null the test throws with the
        // path's name, since comparing null with null would pass.
        for (int i = 0; i < Paths; i++)
            for (int t = 0; t < Threads; t++)
                Assert.Same(seen[0, i] ?? throw new Xunit.Sdk.XunitException($"dat/t{i} did not load"), seen[t, i]);
        Assert.Equal(Paths, store.Cached.Count);
    }

    [Fact]
    public async Task ALoaderIsRegisteredWhileABackgroundLoadRuns()
    {
        var store = new ContentStore("mem", new MemoryFiles(["scene/Game.slow", "fonts/A.ttf2"]));
        // The loader sets entered once it is running and then blocks on release, which keeps the
        // load unfinished for as long as the test needs.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        store.RegisterLoader<TextAsset>(".slow", (_, _, bytes) =>
        {
            entered.Set();
            release.Wait();
            return new TextAsset(bytes);
        });
        var scene = store.LoadInBackground<TextAsset>("scene/Game");
        // The finally block sets release even when a check fails; otherwise the background load
        // would stay blocked in Wait.
        try
        {
            Assert.True(entered.Wait(TimeSpan.FromMinutes(1)));
            // the window's own set-up registers its kinds meanwhile: that must neither wait nor break the load
            var register = Task.Run(() => store.RegisterLoader<TextAsset>(".ttf2", static (_, _, b) => new TextAsset(b)));
            // The slow load is still blocked here, so a registration that waited for it would run
            // into the time limit.
            await register.WaitAsync(TimeSpan.FromMinutes(1));
            Assert.True(store.Exists("fonts/A"));
        }
        finally { release.Set(); }
        var loaded = await scene.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.NotNull(loaded);
        Assert.Same(loaded, store.Load<TextAsset>("scene/Game"));
        Assert.NotNull(store.Load<TextAsset>("fonts/A"));
    }

    [Fact]
    public void RegisteringTheSameLoaderAgainKeepsOneEntry()
    {
        var store = new ContentStore("mem", new MemoryFiles(["a/b.x"]));
        int calls = 0;
        Func<ContentStore, string, byte[], TextAsset?> first = (_, _, b) => { calls++; return new TextAsset(b); };
        // Gives null for any file, so if this loader still came first the load below would return
        // null and calls would stay 0.
        Func<ContentStore, string, byte[], TextAsset?> second = static (_, _, _) => null;
        store.RegisterLoader(".x", first);
        store.RegisterLoader(".x", second);
        // registered again, the first takes precedence once more: the later registration wins, as before
        store.RegisterLoader(".x", first);
        Assert.NotNull(store.Load<TextAsset>("a/b"));
        Assert.Equal(1, calls);
    }
}
