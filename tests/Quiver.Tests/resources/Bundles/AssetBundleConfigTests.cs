/*
 * Tests the bundle catalogue from single record to whole file: parsing attributes, building the
 * tables from the document, caching them, changing them in game and reading the binary format.
 * Most tests first write a document through the fixture and then read `Instance`, because that
 * read builds the catalogue and, on success, leaves a cache file. `ResetForTests` discards the
 * built catalogue, so the next read of `Instance` builds again, this time with the cache present.
 * `Snapshot` turns a catalogue into text so that the state before and after such a rebuild can be
 * compared.
 */
using System.Globalization;
using System.Text;
using static Quiver.AssetBundleConfig;

namespace Quiver.Tests;

public sealed class AssetBundleConfigTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so each one starts with
    /// its own fixture, and `Dispose` ends it even when the case fails.
    /// </summary>
    private readonly BundleFixture F = new();

    public void Dispose() => F.Dispose();

    /// <summary>
    /// Wraps the attributes in one empty element, so they must be well-formed XML with no name
    /// repeated; otherwise the XML parser throws before `ParseFromSecurityElement` is reached.
    /// </summary>
    private static AssetInfo Parse(string attributes)
    {
        var info = new AssetInfo();
        info.ParseFromSecurityElement(System.Xml.Linq.XElement.Parse("<b " + attributes + " />"));
        return info;
    }

    /// <summary>
    /// A digest of the accepted form, 32 lower-case hex digits. The upper-case and 16-digit
    /// variants further down are refused.
    /// </summary>
    private const string Md5 = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The flags do not treat odd text alike: `local="2"` is simply off here, while `local="yes"`
    /// ends the build in the next test. The two optional flags read as off for "true" and "01", and
    /// also when absent, since the defaults below leave them out.
    /// </summary>
    [Theory]
    [InlineData("local=\"1\"", "local")]
    [InlineData("local=\"2\"", "")]
    [InlineData("need=\"1\" update=\"1\"", "need update")]
    [InlineData("downloadInGame=\"1\" loadAtInitial=\"1\"", "downloadInGame loadAtInitial")]
    [InlineData("downloadInGame=\"true\" loadAtInitial=\"01\"", "")]
    public void FlagsAreTrueOnlyForOne(string flags, string expected)
    {
        // The crc is the largest unsigned 32-bit value, which a signed parse would reject, and
        // 12.5 is exact in a float, so it can be compared for equality.
        string a = $"name=\"ui\" md5=\"{Md5}\" crc=\"4294967295\" size=\"12.5\" local=\"0\" need=\"0\" update=\"0\" type=\"4\" ";
        // a later attribute of the same name is not allowed in XML, so the flags replace the defaults
        foreach (var f in flags.Split(' ', StringSplitOptions.RemoveEmptyEntries)) a = a.Replace(f.Split('=')[0] + "=\"0\"", "");
        var info = Parse(a + flags);
        // The names come out in the order of this array, so an expected string with two flags must
        // list them in that order.
        var on = new[] { (info.mLocal, "local"), (info.mNeed, "need"), (info.mUpdate, "update"), (info.mDownloadInGame, "downloadInGame"), (info.mLoadAtInitial, "loadAtInitial") }
            .Where(x => x.Item1).Select(x => x.Item2);
        Assert.Equal(expected, string.Join(" ", on));
        Assert.Equal(("ui", Md5, 4294967295u, 12.5f, SuffixType.eImage), (info.mName, info.mMd5, info.mCRC, info.mLength, info.mType));
    }

    /// <summary>
    /// Each row breaks one attribute: `type` is absent, the crc is negative, the size has a decimal
    /// comma, and a flag is not a number. The expected fragment makes sure the message points at
    /// the culprit.
    /// </summary>
    [Theory]
    [InlineData("crc=\"7\" size=\"1\" local=\"0\" need=\"0\" update=\"0\"", "lacks the attribute \"type\"")]
    [InlineData("crc=\"-1\" size=\"1\" local=\"0\" need=\"0\" update=\"0\" type=\"1\"", "crc=\"-1\"")]
    [InlineData("crc=\"7\" size=\"1,5\" local=\"0\" need=\"0\" update=\"0\" type=\"1\"", "size=\"1,5\"")]
    [InlineData("crc=\"7\" size=\"1\" local=\"yes\" need=\"0\" update=\"0\" type=\"1\"", "local=\"yes\"")]
    public void MissingOrMalformedAttributesEndTheBuild(string rest, string message)
    {
        var e = Assert.Throws<AssetBundleConfigException>(() => Parse($"name=\"ui\" md5=\"{Md5}\" " + rest));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// One bad record costs the whole catalogue, not just itself. The names cover parent folders,
    /// separators and empty text; the digests cover wrong case, wrong length and path characters.
    /// </summary>
    [Theory]
    [InlineData("../evil", Md5)]
    [InlineData("a/b", Md5)]
    [InlineData("", Md5)]
    [InlineData("..", Md5)]
    [InlineData("ui", "0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("ui", "0123456789abcdef")]
    [InlineData("ui", "../../../../../../../../tmp/x0000")]
    public void UnsafeNamesAndDigestsEndTheBuildAndLeaveTheCatalogueEmpty(string name, string md5)
    {
        // The valid "good" comes first, so the test also shows that a record already parsed is
        // dropped when a later one fails.
        F.Catalogue([BundleFixture.Bundle("good"), $"name=\"{name}\" md5=\"{md5}\" crc=\"1\" size=\"1\" local=\"0\" need=\"1\" update=\"0\" type=\"1\""],
            ("prefabs/A", "good"));
        // Reading `Instance` logs the failure and returns an empty catalogue, whereas the direct
        // call to `InitBundleTable` at the end lets the exception out.
        var c = Instance;
        Assert.Empty(c.GetAssetBundleTable());
        Assert.False(c.IsAssetbundleFile("prefabs/A"));
        Assert.Equal(1, F.Log.Errors);
        // A failed build must not leave a cache, or the next start would load the empty result
        // instead of reading the document.
        Assert.False(File.Exists(F.CacheFile));
        Assert.Throws<AssetBundleConfigException>(() => c.InitBundleTable(true));
    }

    [Fact]
    public void TheDocumentBuildsBothTablesKeepsTheFirstOfARepeatedPathAndIsCached()
    {
        // "prefabs/Box" is listed for two bundles and "prefabs/Bad" names a bundle that is not in
        // the list. Both are faults of a path, which cost that entry alone, unlike a bad bundle
        // record.
        F.Catalogue([BundleFixture.Bundle("ui", type: "1"), BundleFixture.Bundle("tex", type: "4")],
            ("prefabs/Box", "ui"), ("texture/wood", "tex"), ("prefabs/Box", "tex"), ("prefabs/Bad", "../x"));
        var c = Instance;
        Assert.Equal(["ui", "tex"], c.GetAssetBundleTable().Keys);
        Assert.Equal("ui", c.GetBundleName("prefabs/Box"));
        Assert.Equal(typeof(Quiver.Platform.Texture2D), c.GetBundleSystemType("texture/wood"));
        // An unknown path gives an empty name rather than null, and its type falls back to
        // `Template`.
        Assert.Equal("", c.GetBundleName("prefabs/Nobody"));
        Assert.Equal(typeof(Quiver.Platform.Template), c.GetBundleSystemType("prefabs/Nobody"));
        Assert.False(c.IsAssetbundleFile("prefabs/Bad"));
        Assert.Equal(["[QUIVR_ERROR]Duplicated name in ab config file: prefabs/Box"], F.Log.Lines.Where(l => l.Text.Contains("Duplicated")).Select(l => l.Text));
        Assert.True(File.Exists(F.CacheFile));
    }

    /// <summary>
    /// A repeated bundle is treated more strictly than a repeated path: neither copy is kept and
    /// the tables stay empty.
    /// </summary>
    [Fact]
    public void ARepeatedBundleNameEndsTheBuild()
    {
        F.Catalogue([BundleFixture.Bundle("ui"), BundleFixture.Bundle("ui")]);
        Assert.Empty(Instance.GetAssetBundleTable());
        Assert.Contains("\"ui\" is listed twice", F.Log.All);
    }

    /// <summary>
    /// No document is written here, so the build finds neither document nor cache; reading
    /// `Instance` still returns a usable, empty catalogue.
    /// </summary>
    [Fact]
    public void AMissingDocumentIsLoggedAndLeavesBothTablesEmpty()
    {
        Assert.Empty(Instance.GetAssetBundleTable());
        Assert.Contains("[QUIVR_ERROR]Miss Config File!", F.Log.All);
    }

    /// <summary>
    /// German writes 1234.5 with a comma, so a cache written or read with the current culture would
    /// change the number or fail to parse.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void TheCacheRoundTripsInAnyCultureAndIsReadInsteadOfTheDocument(string culture)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // The two records differ in their flags, type and size, so a field lost or swapped on
            // the way through the cache shows up in the snapshot.
            F.Catalogue([BundleFixture.Bundle("ui", sizeKB: 1234.5f, local: "1", extra: "downloadInGame=\"1\""), BundleFixture.Bundle("tex", type: "4", need: "0", update: "1", extra: "loadAtInitial=\"1\"")],
                ("prefabs/Box", "ui"), ("texture/wood", "tex"));
            var before = Snapshot(Instance);
            // The file starts with a length prefix, which takes two bytes for a text of 128 to
            // 16383 bytes. That keeps the UTF-16 characters aligned; a prefix of one or three
            // bytes would garble the text and the search would fail.
            string cached = Encoding.Unicode.GetString(File.ReadAllBytes(F.CacheFile));
            Assert.Contains("1234.5", cached);
            Assert.DoesNotContain("1234,5", cached);

            // the document is gone: a rebuild that is not forced reads the cache alone
            File.Delete(Path.Combine(F.ContentRoot, "config.txt"));
            ResetForTests();
            Assert.Equal(before, Snapshot(Instance));
            Assert.DoesNotContain("Miss Config File!", F.Log.All);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// Guards against old bytes staying behind the new text when the file shrinks. Equality also
    /// proves that the cache was read, since the document still lists "tex" and would bring it
    /// back.
    /// </summary>
    [Fact]
    public void AShorterCacheWrittenOverALongerOneReadsBack()
    {
        F.Catalogue([BundleFixture.Bundle("ui"), BundleFixture.Bundle("tex")], ("prefabs/Box", "ui"), ("texture/wood", "tex"));
        var c = Instance;
        long longer = new FileInfo(F.CacheFile).Length;
        // The getters hand out the live tables, so removing entries here changes what
        // `SaveBundleConfig` writes.
        c.GetAssetBundleTable().Remove("tex");
        c.GetAllFilesTable().Remove("texture/wood");
        c.SaveBundleConfig();
        Assert.True(new FileInfo(F.CacheFile).Length < longer);
        var after = Snapshot(c);
        ResetForTests();
        Assert.Equal(after, Snapshot(Instance));
    }

    /// <summary>A damaged cache is logged and rebuilt from the document; the mutations come from the good file.</summary>
    [Fact]
    public void DamagedCachesAreRebuiltFromTheDocument()
    {
        F.Catalogue([BundleFixture.Bundle("ui"), BundleFixture.Bundle("tex")], ("prefabs/Box", "ui"));
        _ = Instance;
        var good = File.ReadAllBytes(F.CacheFile);
        var expected = Snapshot(Instance);
        // The fixed seed repeats the same damage on each run, so a failing case can be reproduced.
        var rng = new Random(11);
        // In order: an empty file; a length prefix whose high bit promises another byte that never
        // comes; a prefix that decodes to -1; and a file cut in half, whose prefix asks for more
        // than is left.
        var cases = new List<byte[]> { Array.Empty<byte>(), new byte[] { 0x80 }, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, good[..(good.Length / 2)] };
        // Skips the two-byte length prefix; `Prefixed` puts a correct one back, so the next two
        // cases fail on their content and not on their length.
        string text = Encoding.Unicode.GetString(good.AsSpan(2));
        cases.Add(Prefixed(text.Replace("0", "Z")));
        // Valid JSON of the wrong shape: "bundles" normally holds a string, not a number.
        cases.Add(Prefixed("{\"bundles\": 5}"));
        for (int i = 0; i < 40; i++)
        {
            var b = (byte[])good.Clone();
            // Overwrites one to three bytes at random places; the same place may be hit twice or
            // get its old value back.
            for (int k = rng.Next(1, 4); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
            cases.Add(b);
        }
        foreach (var bad in cases)
        {
            File.WriteAllBytes(F.CacheFile, bad);
            ResetForTests();
            var got = Snapshot(Instance);
            // a byte flip inside a value can leave a cache that still parses; it must still be a whole catalogue
            if (got != expected) Assert.Equal(2, Instance.GetAssetBundleTable().Count);
            foreach (var name in Instance.GetAssetBundleTable().Keys) Assert.True(BundleNames.IsPlainFileName(name), name);
        }
    }

    /// <summary>
    /// Caches that parse but name an unsafe bundle, made by rewriting the good cache's records (the writer escapes
    /// quotes, so the text itself is not searched): each is logged and the catalogue is the document's again.
    /// </summary>
    [Theory]
    [InlineData("bundle", "../ui")]
    [InlineData("bundle", "a/b")]
    [InlineData("file", "../ui")]
    public void ACacheThatNamesAnUnsafeBundleIsLoggedAndRebuilt(string where, string unsafeName)
    {
        F.Catalogue([BundleFixture.Bundle("ui"), BundleFixture.Bundle("tex")], ("prefabs/Box", "ui"));
        _ = Instance;
        var good = File.ReadAllBytes(F.CacheFile);
        var expected = Snapshot(Instance);

        // The cache nests JSON as text: "bundles" and "files" are strings holding objects, and
        // each bundle record is a string again, so each level is parsed by itself.
        var root = System.Text.Json.Nodes.JsonNode.Parse(ReadPrefixed(good))!.AsObject();
        var bundles = System.Text.Json.Nodes.JsonNode.Parse(root["bundles"]!.GetValue<string>())!.AsObject();
        var files = System.Text.Json.Nodes.JsonNode.Parse(root["files"]!.GetValue<string>())!.AsObject();
        if (where == "bundle")
        {
            var record = System.Text.Json.Nodes.JsonNode.Parse(bundles["ui"]!.GetValue<string>())!.AsObject();
            record["name"] = unsafeName;
            // The key and the name inside the record change together, so the refusal cannot come
            // from a mismatch between them.
            bundles.Remove("ui");
            bundles[unsafeName] = record.ToJsonString();
        }
        else files["prefabs/Box"] = unsafeName;
        // The parsed nodes are copies, so the edits reach the file only once they are stored back
        // as text, from the inside out.
        root["bundles"] = bundles.ToJsonString();
        root["files"] = files.ToJsonString();
        var bad = Prefixed(root.ToJsonString());
        Assert.NotEqual(good, bad);

        File.WriteAllBytes(F.CacheFile, bad);
        ResetForTests();
        Assert.Equal(expected, Snapshot(Instance));
        Assert.Contains(F.Log.Lines, l => l.Level == Platform.EngineLogLevel.Error && l.Text.Contains("is damaged") && l.Text.Contains(unsafeName));
        Assert.Equal(good, File.ReadAllBytes(F.CacheFile)); // written again from the document
    }

    private static string ReadPrefixed(byte[] file)
    {
        using var r = new BinaryReader(new MemoryStream(file), Encoding.Unicode);
        return r.ReadString();
    }

    /// <summary>
    /// Writes the form `ReadPrefixed` reads: the byte count in groups of seven bits, then UTF-16
    /// text. "ab" becomes 04 61 00 62 00.
    /// </summary>
    private static byte[] Prefixed(string s)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.Unicode, leaveOpen: true)) w.Write(s);
        return ms.ToArray();
    }

    /// <summary>
    /// Lists the records and then the paths in table order, so two catalogues with equal entries in
    /// another order differ. The invariant culture and the R format keep the text the same under
    /// each test culture.
    /// </summary>
    private static string Snapshot(AssetBundleConfig c)
    {
        var sb = new StringBuilder();
        foreach (var (n, i) in c.GetAssetBundleTable())
            sb.Append(CultureInfo.InvariantCulture, $"{n}|{i.mName}|{i.mMd5}|{i.mCRC}|{i.mLength:R}|{i.mLocal}|{i.mNeed}|{i.mUpdate}|{i.mType}|{i.mDownloadInGame}|{i.mLoadAtInitial};");
        foreach (var (p, b) in c.GetAllFilesTable()) sb.Append(p).Append("->").Append(b).Append(';');
        return sb.ToString();
    }

    [Fact]
    public void InGameUpdatesChangeTheRecordsAndPathsButRefuseUnsafeOnes()
    {
        F.Catalogue([BundleFixture.Bundle("ui")], ("prefabs/Box", "ui"));
        var c = Instance;
        var own = c.GetBundleFileInfo("ui")!;
        var changed = new AssetInfo { mName = "ui", mMd5 = Md5, mCRC = 9, mLength = 2, mNeed = true, mType = SuffixType.eBytes };
        // The values are copied into the record already in the table, so code that holds that
        // record sees the update.
        c.UpdateExistAssetBundleTableInGame(changed);
        Assert.Same(own, c.GetBundleFileInfo("ui"));
        Assert.Equal((Md5, 9u, SuffixType.eBytes), (own.mMd5, own.mCRC, own.mType));

        // An in-game update takes over a path that already has a bundle, unlike the document
        // build, where the first entry wins.
        c.UpdateAssetBundleTableInGame(new AssetInfo { mName = "extra", mMd5 = Md5, mDownloadInGame = true }, ["prefabs/Box", "prefabs/New"]);
        Assert.Equal("extra", c.GetBundleName("prefabs/Box"));
        Assert.True(c.GetBundleFileInfo("extra")!.mDownloadInGame);
        // Without a list of paths the bundle is not added, even though its name is acceptable.
        c.UpdateAssetBundleTable_Initial("x", Md5, 0, 0, false, false, false, false, false, SuffixType.ePrefab, null);
        Assert.Null(c.GetBundleFileInfo("x"));
        c.UpdateAssetBundleTable_Initial("../x", Md5, 0, 0, false, false, false, false, false, SuffixType.ePrefab, ["p"]);
        Assert.False(c.IsAssetbundleFile("p"));
    }

    /// <summary>
    /// The image kind lists several suffixes joined by a bar, so a caller has to split the result.
    /// Kind 9 gets the same suffix as kind 1.
    /// </summary>
    [Theory]
    [InlineData(0, ".bytes")]
    [InlineData(1, ".prefab")]
    [InlineData(2, ".mat")]
    [InlineData(3, ".mp3")]
    [InlineData(4, ".png|.jpg|.tga|.exr")]
    [InlineData(5, ".lua")]
    [InlineData(9, ".prefab")]
    public void SuffixesByKind(int kind, string suffix) => Assert.Equal(suffix, GetSuffix((SuffixType)kind));

    [Fact]
    public void TheFormatReaderReadsWholeFilesBigEndianIntsAndZeroEndedText()
    {
        string file = Path.Combine(F.Dir, "f.bin");
        // The reads below share one stream, so they must follow this layout: 0 0 1 2 is 1 * 256 +
        // 2 = 258, then 1 for true, then "ab" with its closing zero.
        File.WriteAllBytes(file, [0, 0, 1, 2, 1, (byte)'a', (byte)'b', 0]);
        var fmt = new AssetBundleFormat(file);
        Assert.Equal(8, fmt.GetLength());
        using var s = new MemoryStream(fmt.GetData());
        Assert.Equal(258, AssetBundleFormat.readInt32(s));
        Assert.True(AssetBundleFormat.readBool(s));
        Assert.Equal("ab", AssetBundleFormat.readStringNull(s));
        // Text without a closing zero must throw instead of returning what was read so far.
        Assert.Throws<InvalidDataException>(() => AssetBundleFormat.readStringNull(new MemoryStream(new byte[200].Select(_ => (byte)'x').ToArray())));
        // A missing file yields a single zero byte, neither null nor an exception.
        Assert.Equal([0], new AssetBundleFormat(file + ".missing").GetData());
    }
}
