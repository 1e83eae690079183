/*
 * Checks how a content store turns paths without extensions into assets, what it refuses, and when
 * it lets cached assets go. Each test writes small files through a shared content root and then
 * asks that root's store for them; xUnit makes a new instance per test, so the files and cache of
 * one test don't reach another. Failed loads are expected to return null, so the tests that care
 * about the reason swap the log sink, load, and put the old sink back in a finally block.
 */
using Quiver.Platform.Tests.Templates;

namespace Quiver.Platform.Tests.Content;

// swaps the global EngineLog sink, so it must not run beside other tests that do
[Collection(Animation.EngineLogCollection.Name)]
public sealed class ContentStoreTests : IDisposable
{
    private readonly ContentRoot mContent = new();

    public void Dispose() => mContent.Dispose();

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("dat/../dat/tTable")]
    [InlineData("dat\\tTable")]
    [InlineData("./dat/tTable")]
    [InlineData("dat//tTable")]
    [InlineData("dat/tTable/.")]
    [InlineData("")]
    [InlineData("dat/missing")]
    public void UnsafeOrMissingPathsGiveNull(string path)
    {
        // Several rows are other spellings of this file's path, so the file has to exist: null
        // then shows that the spelling was refused, not that nothing was there.
        mContent.Write("dat/tTable.bytes", new byte[] { 1 });
        Assert.Null(mContent.Store.Load(path));
        Assert.Null(mContent.Store.Load<TextAsset>(path));
        Assert.False(mContent.Store.Exists(path));
    }

    [Fact]
    public void TypedLoadsGiveNullForAnotherKind()
    {
        mContent.Write("dat/tTable.bytes", new byte[] { 1 });
        mContent.Write("prefabs/Empty.json", "{}");
        Assert.Null(mContent.Store.Load<Template>("dat/tTable"));
        Assert.Null(mContent.Store.Load<TextAsset>("prefabs/Empty"));
        Assert.IsType<Template>(mContent.Store.Load("prefabs/Empty"));
        Assert.IsType<TextAsset>(mContent.Store.Load("dat/tTable"));
    }

    [Fact]
    public void ABrokenTemplateLogsItsErrorAndGivesNull()
    {
        // The template has no child objects, so the reference "Body/Hed" can't resolve. The
        // expected log line gives the file and the JSON path down to the field.
        mContent.Write("prefabs/Zombie.json", "{ \"components\": [ { \"type\": \"Probe\", \"fields\": { \"head\": { \"ref\": \"Body/Hed\" } } } ] }");
        var lines = new List<string>();
        var old = EngineLog.Sink;
        EngineLog.Sink = (level, line) => { lock (lines) lines.Add($"{level} {line}"); };
        try
        {
            Assert.Null(mContent.Store.Load<Template>("prefabs/Zombie"));
            // Record.Exception returns null when nothing was thrown, so this checks that the
            // untyped load of the same broken file doesn't throw either.
            Assert.Null(Record.Exception(() => mContent.Store.Load("prefabs/Zombie")));
        }
        finally { EngineLog.Sink = old; }
        lock (lines)
            Assert.Contains("Error prefabs/Zombie.json: $.components[0].fields.head: no object \"Body/Hed\" in this template", lines);
    }

    [Fact]
    public void TheCacheSharesAssetsAndUnloadDropsOnlyUnusedOnes()
    {
        mContent.Write("dat/a.bytes", new byte[] { 1 });
        mContent.Write("dat/b.bytes", new byte[] { 2 });
        var store = mContent.Store;
        var a = store.Load<TextAsset>("dat/a")!;
        var b = store.Load<TextAsset>("dat/b")!;
        Assert.Same(a, store.Load<TextAsset>("dat/a"));
        // Loading alone doesn't count as a use. From here a has one use and b has none, so the
        // first sweep may take only b.
        a.AddUse();
        int unloadedB = 0;
        b.Unloaded += _ => unloadedB++;

        Assert.Equal(1, store.UnloadUnusedAssets());
        Assert.Equal(1, unloadedB);
        Assert.Equal(new Asset[] { a }, store.Cached);
        // Besides proving that b left the cache, this load puts a fresh b in it, which is why the
        // second sweep counts 2: a and the new b.
        Assert.NotSame(b, store.Load<TextAsset>("dat/b")); // loaded anew

        a.ReleaseUse();
        Assert.Equal(2, store.UnloadUnusedAssets());
        Assert.Empty(store.Cached);
    }

    [Fact]
    public void ATemplateHoldsItsAssetsUntilItIsUnloaded()
    {
        mContent.Write("dat/tTest.bytes", new byte[] { 1 });
        mContent.Write("arrows/Arrow.json", "{ \"components\": [ { \"type\": \"Probe\", \"fields\": { \"data\": { \"asset\": \"dat/tTest\" } } } ] }");
        mContent.Write("prefabs/Bow.json", "{ \"components\": [ { \"type\": \"Probe\", \"fields\": { \"spawn\": { \"asset\": \"arrows/Arrow\" } } } ] }");
        var store = mContent.Store;
        var bow = store.Load<Template>("prefabs/Bow")!;
        var arrow = store.Load<Template>("arrows/Arrow")!;
        var data = store.Load<TextAsset>("dat/tTest")!;
        // Each count of 1 comes from the template that refers to the asset: the bow uses the arrow
        // and the arrow uses the data. The three Load calls above add nothing.
        Assert.Equal((1, 1), (arrow.UseCount, data.UseCount));
        Assert.Equal(new Asset[] { arrow }, bow.Dependencies);

        bow.AddUse();
        // Only the bow is in use from outside, yet nothing goes, because each asset keeps the next
        // one in use.
        Assert.Equal(0, store.UnloadUnusedAssets());
        bow.ReleaseUse();
        // the bow goes, which frees the arrow, which frees its data
        Assert.Equal(3, store.UnloadUnusedAssets());
        Assert.Empty(store.Cached);
        Assert.Equal((0, 0), (arrow.UseCount, data.UseCount));
    }

    [Fact]
    public void MaterialsLoadTheirValuesAndRefuseUnknownKeysAndMissingTextures()
    {
        // Three colour numbers are enough: alpha is expected to become 1.
        mContent.Write("scene/Back.mat", "{ \"color\": [0.5, 0.25, 1], \"offset\": [0.1, 0.2], \"scale\": [2, 1], \"unlit\": true }");
        mContent.Write("scene/Bad.mat", "{ \"colour\": [1, 1, 1] }");
        mContent.Write("scene/NoTex.mat", "{ \"texture\": \"tex/Nothing\" }");
        var m = mContent.Store.Load<Material>("scene/Back")!;
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), m.color);
        Assert.Equal(new System.Numerics.Vector2(0.1f, 0.2f), m.mainTextureOffset);
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), m.mainTextureScale);
        Assert.True(m.unlit);
        var lines = new List<string>();
        var previous = EngineLog.Sink;
        EngineLog.Sink = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            Assert.Null(mContent.Store.Load<Material>("scene/Bad"));
            Assert.Null(mContent.Store.Load<Material>("scene/NoTex"));
        }
        finally { EngineLog.Sink = previous; }
        Assert.Contains(lines, l => l.Contains("unknown key \"colour\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("texture \"tex/Nothing\" is missing", StringComparison.Ordinal));
    }
}
