using System.Buffers.Binary;
using System.Text;
using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>Bundles and manifests built to break the reader: a directory at odds with its end record, bombs, endless chains.</summary>
public sealed class HostileBundleTests : IDisposable
{
    private readonly BundleFixture F = new();
    private readonly long mOldCap = AssetBundle.MaxEntryBytes;

    public void Dispose()
    {
        AssetBundle.MaxEntryBytes = mOldCap;
        F.Dispose();
    }

    private static readonly byte[] Manifest = BundleFixture.Utf8("{ \"dependencies\": { \"ui\": [\"common\"] } }");

    private static byte[] GoodZip() => BundleFixture.Zip(("AssetBundleManifest.txt", Manifest), ("Note.txt", BundleFixture.Utf8(new string('n', 400))));

    /// <summary>Ways a zip goes bad: the end record's counts or offset disagree with the directory, or an entry's data is damaged.</summary>
    public static TheoryData<string> Damages => new() { "more entries stated", "fewer entries stated", "directory offset moved", "entry data damaged" };

    private static byte[] Damage(string damage)
    {
        var zip = GoodZip();
        int end = zip.Length - 22;
        Assert.Equal(0x06054b50u, BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end)));
        switch (damage)
        {
            case "more entries stated":
                BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 8), 3);
                BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 10), 3);
                break;
            case "fewer entries stated":
                BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 8), 1);
                BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 10), 1);
                break;
            case "directory offset moved":
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(end + 16), BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 16)) + 3);
                break;
            default:
                // the first entry's deflated bytes start after its 30-byte local header and name
                int data = 30 + BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(26)) + BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(28));
                for (int i = 0; i < 6; i++) zip[data + i] ^= 0xA5;
                break;
        }
        return zip;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedZipGivesNoAssetAndNoExceptionAlsoAsTheManifest(string damage)
    {
        F.Catalogue([BundleFixture.Bundle("manifest", type: "0"), BundleFixture.Bundle("ui")]);
        Directory.CreateDirectory(F.CacheFolder);
        File.WriteAllBytes(F.CacheFolder + "manifest", Damage(damage));

        var bundle = AssetBundle.LoadFromFile(F.CacheFolder + "manifest");
        Assert.Null(bundle?.LoadAsset<TextAsset>("AssetBundleManifest"));
        bundle?.Unload(false);

        AssetBundleManager.instance.InitManifest();
        Assert.True(F.Log.Errors > 0);
        // with no manifest, a bundle loads without its dependencies
        File.WriteAllBytes(F.CacheFolder + "ui", GoodZip());
        Assert.NotNull(AssetBundleManager.instance.GetAssetBundleByBundleName("ui", true));
        Assert.Null(AssetBundleManager.instance.GetAssetBundleByBundleName("common", false));
    }

    [Fact]
    public void AZipEntryBeyondTheCapIsRefusedWhetherItsSizeIsStatedOrNot()
    {
        AssetBundle.MaxEntryBytes = 1 << 20;
        var zip = BundleFixture.Zip(("Big.bytes", new byte[4 << 20]), ("Small.bytes", new byte[1 << 20]));
        Assert.True(zip.Length < 50_000);
        string path = Path.Combine(F.Dir, "bomb");
        File.WriteAllBytes(path, zip);
        using var bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Null(bundle.LoadAsset<TextAsset>("Big"));
        Assert.Contains("states 4194304 bytes, more than the 1048576 allowed", F.Log.All);
        Assert.Equal(1 << 20, bundle.LoadAsset<TextAsset>("Small")!.bytes.Length);

        // an entry whose directory understates its size never inflates past what it states
        var lying = (byte[])zip.Clone();
        int at = FindCentral(lying, "Big.bytes");
        BinaryPrimitives.WriteUInt32LittleEndian(lying.AsSpan(at + 24), 1000);
        File.WriteAllBytes(path + "2", lying);
        using var second = AssetBundle.LoadFromFile(path + "2");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var cut = second?.LoadAsset<TextAsset>("Big");
        Assert.True(cut is null || cut.bytes.Length <= 1000);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    private static int FindCentral(byte[] zip, string name)
    {
        var n = Encoding.ASCII.GetBytes(name);
        for (int i = 0; i + 46 < zip.Length; i++)
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x02014b50 && zip.AsSpan(i + 46, n.Length).SequenceEqual(n)) return i;
        throw new InvalidOperationException("no directory entry for " + name);
    }

    /// <summary>A manifest of (bundle, its needs) written as JSON.</summary>
    private static AssetBundleManifest ManifestOf(int count, Func<int, string> needs)
    {
        var sb = new StringBuilder("{\"dependencies\":{");
        for (int i = 0; i < count; i++) sb.Append(i == 0 ? "" : ",").Append("\"b").Append(i).Append("\":[").Append(needs(i)).Append(']');
        return AssetBundleManifest.Parse(sb.Append("}}").ToString());
    }

    [Fact]
    public void TheDependencyWalkEndsOnCyclesLongChainsAndWideFans()
    {
        // a chain of a million links: deepest first
        const int Chain = 1_000_000;
        var chain = ManifestOf(Chain, i => i + 1 < Chain ? $"\"b{i + 1}\"" : "").GetAllDependencies("b0");
        Assert.Equal(Chain - 1, chain.Length);
        Assert.Equal("b999999", chain[0]);
        Assert.Equal("b1", chain[^1]);

        // a cycle back to the start and a link to itself end, and the start is never its own need
        var cycle = ManifestOf(4, i => i == 2 ? "\"b3\",\"b2\"" : $"\"b{(i + 1) % 4}\"");
        Assert.Equal(["b3", "b2", "b1"], cycle.GetAllDependencies("b0"));

        // a fan of 100,000 needs, each once, in their order; a shared need is listed once, before what needs it
        const int Fan = 100_000;
        var fan = ManifestOf(Fan, i => i == 0 ? string.Join(",", Enumerable.Range(1, Fan - 1).Select(k => $"\"b{k}\"")) : i % 2 == 0 ? "\"b1\"" : "");
        var all = fan.GetAllDependencies("b0");
        Assert.Equal(Fan - 1, all.Length);
        Assert.Equal(all.Length, all.Distinct().Count());
        Assert.Equal(["b1", "b2", "b3"], all[..3]);
    }
}
