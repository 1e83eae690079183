/*
 * Writes small tables into a fixture's content folder and reads them back through the table
 * manager, to pin down how rows become indexes and when files are read. A table is loaded at its
 * first request and the outcome, good or bad, is kept until Reset, so a test that rewrites a table
 * it has already requested must reset before it asks again. Load counts from the fixture prove the
 * caching. Broken content is expected to surface as a TableContentException, while a missing table
 * other than tConfig gives empty results and a log line.
 */
using Quiver.Tests.frame;
using static Quiver.Tests.TableBytes;

namespace Quiver.Tests;

public sealed class TableDataManagerTests : IDisposable
{
    private readonly DataFixture F = new();
    private static TableDataManager M => TableDataManager.instance;

    public void Dispose() => F.Dispose();

    private static readonly string[] ConfigKeys = TableConfigInfo.RequiredKeys;

    /// <summary>
    /// Writes a tConfig with the required keys except those in skip. Keys that start with f get
    /// "1.5" and the others "3", so a test can tell the expected value from the key alone.
    /// </summary>
    private void Config(params string[] skip)
    {
        var keys = ConfigKeys.Where(k => !skip.Contains(k)).ToArray();
        F.Table("tConfig", Col("String", keys), Col("String", keys.Select(k => (object)(k.StartsWith('f') ? "1.5" : "3")).ToArray()));
    }

    /// <summary>
    /// Writes a tArrow with one row per prefab and ids from 1 upwards; the other columns repeat one
    /// value in every row.
    /// </summary>
    private void Arrows(params object[] prefabs)
    {
        int n = prefabs.Length;
        object[] ints(int v) => Enumerable.Repeat((object)v, n).ToArray();
        object[] strs(string v) => Enumerable.Repeat((object)v, n).ToArray();
        object[] floats(float v) => Enumerable.Repeat((object)v, n).ToArray();
        // Columns carry a type and values but no name, so their order here must be the order the
        // reader expects.
        F.Table("tArrow", Col("Num32", Enumerable.Range(1, n).Cast<object>().ToArray()), Col("String", strs("ArrowName_1")), Col("String", strs("")),
            Col("String", prefabs), Col("String", strs("show")), Col("Num32", ints(0)), Col("Num32", ints(0)), Col("Float", floats(0.5f)),
            Col("String", strs("NA")), Col("Num32", ints(10)), Col("String", strs("100:1.5;200:2")), Col("Num32", ints(0)), Col("String", strs("NA")),
            Col("String", strs("")), Col("Float", floats(2f)), Col("String", strs("1:1;2:2;3:3;4:4;5:5;6:6;7:7;8:8;9:9;10:10")), Col("Float", floats(0f)));
    }

    [Fact]
    public void ATableIsReadOnceUntilTheNextReset()
    {
        Arrows("a");
        Assert.Equal(0, F.LoadsOf("dat/tArrow"));
        Assert.Equal("a", M.FindArrowInfoById(1)!.mPrefab);
        Assert.Null(M.FindArrowInfoById(2));
        Assert.Single(M.FindArrowInfo().mDataList);
        // A hit, a miss and a request for the whole table together cost one load.
        Assert.Equal(1, F.LoadsOf("dat/tArrow"));

        // The file on disk changes here, but lookups keep answering from the first read until the
        // reset.
        Arrows("b");
        Assert.Equal("a", M.FindArrowInfoById(1)!.mPrefab);
        TableDataManager.Reset();
        Assert.Equal("b", M.FindArrowInfoById(1)!.mPrefab);
        Assert.Equal(2, F.LoadsOf("dat/tArrow"));
        // Nothing asked for zombies, so their file was not touched: one table's request does not
        // load the rest.
        Assert.Equal(0, F.LoadsOf("dat/tZombie"));
    }

    [Fact]
    public void MissingTablesGiveEmptyIndexesAndAreNotReadAgain()
    {
        Assert.Null(M.FindZombieInfoById(1));
        Assert.Null(M.FindWaveInfo(1));
        Assert.Equal(0, M.FindWaveTable().mMaxDay);
        Assert.Empty(M.FindEndlessInfo());
        Assert.Null(M.FindArrowLevelInfoById(1));
        Assert.Empty(M.FindToolInfo().mToolIds);
        Assert.Null(M.FindDayInfo(1));
        Assert.Empty(M.FindArrowBubbleInfo().mData);
        Assert.Null(M.FindSoundInfo(1));
        // A second lookup after the failed one must not go back to the store; the empty result is
        // remembered.
        M.FindZombieInfoById(2);
        Assert.Equal(1, F.LoadsOf("dat/tZombie"));
        Assert.Contains("[QUIVR]Error reading table:tZombie", F.Log.All);
    }

    [Fact]
    public void AMissingConfigKeyIsAnErrorNamingTheKeyOnEveryRequest()
    {
        Config(skip: "iMaxToolNum");
        // The requested key is present, yet the call fails, because one missing required key
        // refuses the whole table.
        var e = Assert.Throws<TableContentException>(() => M.FindConfigInfo("fSpeedUp"));
        Assert.Contains("\"iMaxToolNum\"", e.Message);
        Assert.Contains("dat/tConfig", e.Message);
        Assert.Throws<TableContentException>(() => M.FindConfigInfo("fSpeedUp"));
        // The second request threw again without a second read, so the failure itself is kept.
        Assert.Equal(1, F.LoadsOf("dat/tConfig"));
        Assert.Contains("[QUIVR_ERROR]", F.Log.All);

        Config();
        TableDataManager.Reset();
        Assert.Equal("1.5", M.FindConfigInfo("fSpeedUp"));
        Assert.Equal("3", M.FindConfigInfo("iMaxToolNum"));
        // A key outside the required list is not an error; it gives null.
        Assert.Null(M.FindConfigInfo("iUnknown"));
    }

    [Fact]
    public void AMissingConfigFileNamesEveryKey()
    {
        // No tConfig was written, so every required key counts as missing and the message has to
        // list them all.
        var e = Assert.Throws<TableContentException>(() => M.FindConfigInfo("iMaxToolNum"));
        foreach (var k in ConfigKeys) Assert.Contains(k, e.Message);
    }

    [Fact]
    public void RepeatedIdsAndBadRangesAreContentErrors()
    {
        // Both rows use id 4. Rows count from zero, so the error names the second one as row 1.
        F.Table("tSound", Col("String", "a", "b"), Col("Num32", 4, 4), Col("String", "x", "y"), Col("Num32", 1, 1), Col("Float", 1f, 1f));
        var e = Assert.Throws<TableContentException>(() => M.FindSoundInfo(4));
        Assert.Contains("row 1", e.Message);
        Assert.Contains("id 4", e.Message);

        // The last column is a coin range and needs two numbers, such as "1,3". A lone "3" has no
        // comma, and the message quotes the separator it lacks.
        F.Table("tZombie", Col("Num32", 1), Col("String", "n"), Col("String", "d"), Col("String", "p"), Col("String", "r"), Col("Num32", 1),
            Col("Num32", 1), Col("Float", 10f), Col("Float", 1f), Col("Num32", 50), Col("String", "3"));
        Assert.Contains("\",\"", Assert.Throws<TableContentException>(() => M.FindZombieInfoById(1)).Message);
    }

    [Fact]
    public void ADamagedFileFailsItsTableWithTheFileNamed()
    {
        // Dropping the last three bytes leaves fewer cells than the header promises.
        F.Write("dat/tZombie.bytes", Typed(Col("Num32", 1, 2), Col("String", "a", "b"))[..^3]);
        var e = Assert.Throws<TableContentException>(() => M.FindZombieInfoById(1));
        Assert.Contains("dat/tZombie", e.Message);
        // The parser's own error stays inside as the cause, wrapped in the exception that callers
        // of the manager see.
        Assert.IsType<TableFormatException>(e.InnerException);
        Assert.Throws<TableContentException>(() => M.FindZombieInfo());
        Assert.Equal(1, F.LoadsOf("dat/tZombie"));
    }

    [Fact]
    public void ArrowPrefabListsAndLevelUpLists()
    {
        // A comma turns the prefab cell into a list: mPrefabs gets the pieces and mPrefab is left
        // empty.
        Arrows("SwordFish_Blue,SwordFish_Silver");
        var a = M.FindArrowInfoById(1)!;
        Assert.Equal("", a.mPrefab);
        Assert.Equal(new[] { "SwordFish_Blue", "SwordFish_Silver" }, a.mPrefabs);
        // "NA" means no level-ups, which gives a maximum level of 0 and null lists, so callers
        // must check before indexing.
        Assert.Equal(0, a.mAdvLaunchIntervalData.mMaxLevel);
        Assert.Null(a.mAdvLaunchIntervalData.mCosts);
        // Each piece is cost:value, so "100:1.5;200:2" gives costs 100 and 200 and values 1.5 and
        // 2.
        Assert.Equal(2, a.mAdvDamageData.mMaxLevel);
        Assert.Equal(new[] { 100, 200 }, a.mAdvDamageData.mCosts);
        Assert.Equal(new[] { 1.5f, 2f }, a.mAdvDamageData.mValues);
        // ten pieces: eight levels count, all ten costs and values are kept
        Assert.Equal(8, a.mAdvLifeTime.mMaxLevel);
        Assert.Equal(10, a.mAdvLifeTime.mCosts!.Count);
        // The trailing semicolon leaves an empty last piece, and that is refused, not skipped.
        Assert.Throws<TableFormatException>(() => TableArrowInfo.LevelUpData.ParseFromString("100:1;"));
    }

    [Fact]
    public void WavesByDayInFileOrderAndTheLargestDay()
    {
        object[] f(params float[] v) => v.Cast<object>().ToArray();
        object[] i(params int[] v) => v.Cast<object>().ToArray();
        // The first two columns are id and day. Day 2 gets ids 1, 2 and 3 and day 5 gets id 1, so
        // an id may repeat on different days.
        F.Table("tWave", Col("Num32", i(1, 2, 1, 3)), Col("Num32", i(2, 2, 5, 2)), Col("Num32", i(0, 10, 0, 20)), Col("Num32", i(30, 30, 30, 30)),
            Col("String", "1", "1;2", "3", "2:1"), Col("Num32", i(1, 1, 1, 1)), Col("Float", f(5, 5, 5, 5)), Col("Float", f(3, 3, 3, 3)),
            Col("Float", f(1, 1, 1, 1)), Col("Float", f(9, 9, 9, 9)), Col("Float", f(1, 1, 1, 1)), Col("Float", f(1, 1, 1, 1)), Col("Float", f(2, 2, 2, 2)),
            Col("Float", f(40, 40, 40, 40)), Col("Num32", i(1, 1, 1, 1)), Col("Num32", i(3, 3, 3, 3)), Col("Float", f(2, 2, 2, 2)), Col("Num32", i(-1, 1, 1, 2)));
        Assert.Null(M.FindWaveInfo(1));
        Assert.Equal(new[] { 1, 2, 3 }, M.FindWaveInfo(2)!.Select(w => w.mId));
        // The largest day stands in the third row, so taking the last row's day would give 2 and
        // fail.
        Assert.Equal(5, M.FindWaveTable().mMaxDay);
        var w = M.FindWaveInfo(2)![2];
        Assert.Equal(("2:1", 20, 3, 2), (w.mProb, w.mTime, w.mCoinDropMax, w.mToopDropMax));
    }

    [Fact]
    public void EndlessCoinRangeNAGivesZeroBounds()
    {
        object[] f(params float[] v) => v.Cast<object>().ToArray();
        object[] i(params int[] v) => v.Cast<object>().ToArray();
        // The first row's coin range is "NA" and the second's is "2,6". The -1 in the last column
        // must come through unchanged.
        F.Table("tEndless", Col("Num32", i(1, 2)), Col("Num32", i(1, 1)), Col("Num32", i(0, 60)), Col("Num32", i(60, -1)), Col("String", "1", "2"),
            Col("Num32", i(1, 1)), Col("Float", f(5, 5)), Col("Float", f(3, 3)), Col("Float", f(1, 1)), Col("Float", f(9, 9)), Col("Float", f(1, 1)),
            Col("Float", f(1, 1)), Col("Float", f(2, 2)), Col("Float", f(40, 40)), Col("String", "NA", "2,6"), Col("Float", f(3, 4)), Col("Num32", i(1, -1)));
        var list = M.FindEndlessInfo();
        Assert.Equal((0, 0), (list[0].mCoinDropMin, list[0].mCoinDropMax));
        Assert.Equal((2, 6, 4f, -1), (list[1].mCoinDropMin, list[1].mCoinDropMax, list[1].mToolDropProb, list[1].mToopDropMax));
    }

    [Fact]
    public void BubbleLinesAndWeightsByArrow()
    {
        F.Table("tArrowBubble", Col("Num32", 3, 3, 5), Col("Num32", 1, 2, 4), Col("String", "一", "二", "三"), Col("String", "one", "two", "three"));
        var b = M.FindArrowBubbleInfo();
        Assert.Equal(new[] { "one", "two" }, b.mData[3].Select(d => d.mTextEN));
        // The weight is the sum over an arrow's lines: 1 + 2 = 3 for arrow 3, and 4 for the single
        // line of arrow 5.
        Assert.Equal(3, b.mDataWeight[3]);
        Assert.Equal(4, b.mDataWeight[5]);
        Assert.Equal("三", b.mData[5][0].mText);
    }

    [Fact]
    public void ZombiesByIdAndGroupToolsInFileOrder()
    {
        object[] i(params int[] v) => v.Cast<object>().ToArray();
        // The seventh column is the group, with 1, 50 and 50. A later column holds 50 in all three
        // rows, so grouping by the wrong one would bring id 1 into group 50.
        F.Table("tZombie", Col("Num32", i(1, 20, 21)), Col("String", "a", "b", "c"), Col("String", "", "", ""), Col("String", "Z", "Cow", "Bull"),
            Col("String", "ZR", "CowR", "BullR"), Col("Num32", i(1, 1, 1)), Col("Num32", i(1, 50, 50)), Col("Float", 20f, 60f, 140f),
            Col("Float", 1.5f, 1.2f, 1f), Col("Num32", i(50, 50, 50)), Col("String", "1,3", "2,6", "4,9"));
        Assert.Equal(new[] { 20, 21 }, M.FindZombieInfo().mDataByGroup[50].Select(z => z.mId));
        var bull = M.FindZombieInfoById(21)!;
        Assert.Equal(("BullR", 140f, 4, 9), (bull.mRagdoll, bull.mHp, bull.mCoinDropMin, bull.mCoinDropMax));

        F.Table("tTool", Col("Num32", i(107, 101)), Col("String", "hat", "bombs"), Col("String", "", ""), Col("String", "Tool_Hat", "Tool_BombRain"),
            Col("Num32", i(0, 0)), Col("Num32", i(500, 200)), Col("Float", 20f, 8f), Col("Num32", i(0, 40)), Col("Float", 1f, 3f));
        // Ids keep the file's order, 107 before 101, and are not sorted.
        Assert.Equal(new[] { 107, 101 }, M.FindToolInfo().mToolIds);
        Assert.Equal(3f, M.FindToolInfoById(101)!.mBasicScale);
    }
}
