using System.Globalization;
using Quiver.Content;
using Xunit.Abstractions;

namespace Quiver.Content.Tests;

/// <summary>The shipped tables, built by the tool and read by the game, hold the game the battle and the screens play.</summary>
[Collection(GameStaticsCollection.NAME)]
public sealed class ShippedTablesTests : IDisposable
{
    private readonly ContentFixture mFx = new("tables", "text");
    private readonly IDisposable mUse;
    private readonly ITestOutputHelper mOut;
    private static TableDataManager M => TableDataManager.instance;

    public ShippedTablesTests(ITestOutputHelper output)
    {
        mOut = output;
        var ctx = mFx.Build(new TableCompiler());
        Assert.Empty(ctx.Errors);
        mUse = mFx.UseOutput();
    }

    public void Dispose()
    {
        mUse.Dispose();
        mFx.Dispose();
    }

    [Fact]
    public void ConfigHoldsEveryKeyInTheFormItsReaderParses()
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var (key, kind) in TableRules.ConfigKeys)
        {
            string v = M.FindConfigInfo(key)!;
            if (kind == "float") Assert.True(float.TryParse(v, NumberStyles.Float, inv, out _), key);
            else if (kind == "uint") Assert.True(uint.TryParse(v, NumberStyles.Integer, inv, out _), key);
            else Assert.True(int.TryParse(v, NumberStyles.Integer, inv, out _), key);
        }
        Assert.NotNull(M.FindToolInfoById(int.Parse(M.FindConfigInfo("iAddLifeTool")!, inv)));
        Assert.True(float.Parse(M.FindConfigInfo("fSpeedUp")!, inv) > 1f);
    }

    [Fact]
    public void SoundIdsOneToTwentySixCarryTheNamesTheCodeUses()
    {
        var names = typeof(Sound).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .ToDictionary(f => (int)f.GetRawConstantValue()!, f => f.Name);
        Assert.Equal(Enumerable.Range(1, 26), names.Keys.OrderBy(k => k));
        for (int id = 1; id <= 26; id++)
        {
            var s = M.FindSoundInfo(id)!;
            Assert.Equal(names[id], s.mFileName);
            Assert.InRange(s.mVolume, 0.05f, 1f);
            Assert.Equal(s.mFileName.Contains("bgm"), s.mCategory == (int)TableSoundInfo.Category.Music);
        }
    }

    [Fact]
    public void ZombieKindsIncludeTheRabbitAndTheCows()
    {
        var z = M.FindZombieInfo();
        Assert.True(z.mData.Count >= 6);
        var rabbit = M.FindZombieInfoById(100)!;
        Assert.Equal(2, rabbit.mBehavior);
        Assert.True(z.mDataByGroup[50].Count >= 2);
        Assert.Contains(z.mData.Values, d => d.mBehavior == 3);
        var walkers = z.mData.Values.Where(d => d.mBehavior == 1 && d.mGroup != 50).ToList();
        Assert.True(walkers.Select(d => d.mSpeed).Distinct().Count() >= 3, "walkers of several speeds");
        Assert.True(walkers.Select(d => d.mHp).Distinct().Count() >= 3, "walkers of several sizes");
        foreach (var d in z.mData.Values) Assert.True(d.mPrefab.Length > 0 && d.mRagdoll.Length > 0, d.mName);
    }

    [Fact]
    public void DaysGetHarderAndLastAFewMinutes()
    {
        var waves = M.FindWaveTable();
        Assert.True(waves.mMaxDay >= 20);
        double previous = 0;
        for (int day = 1; day <= waves.mMaxDay; day++)
        {
            var list = M.FindWaveInfo(day)!;
            int length = list.Max(w => w.mTime + w.mDuration);
            Assert.InRange(length, 120, 360);
            Assert.All(list, w => Assert.True(w.mDuration > 0, $"day {day} wave {w.mId} must end"));
            // pressure: zombies per second at the final interval, times their hit points and speed
            double pressure = list.Sum(w => w.mDuration / w.fSpawnIntervalMin * w.fHp * w.fSpeedScale);
            Assert.True(pressure >= previous, $"day {day} is easier than day {day - 1}");
            previous = pressure;
            Assert.NotNull(M.FindDayInfo(day));
        }
    }

    [Fact]
    public void EndlessWavesGrowAndTheLastRunsForEver()
    {
        var list = M.FindEndlessInfo();
        Assert.True(list.Count >= 5);
        Assert.True(list[^1].mDuration < 0);
        for (int i = 1; i < list.Count; i++)
        {
            Assert.True(list[i].mTime >= list[i - 1].mTime);
            Assert.True(list[i].fHp >= list[i - 1].fHp);
        }
        Assert.True(list[^1].fSpawnIntervalChangeTime >= 600, "the last wave keeps tightening for a long run");
    }

    [Fact]
    public void FiveArrowsWithEveryUnlockConditionAndTheirLevels()
    {
        var arrows = M.FindArrowInfo().mDataList;
        Assert.Equal(new[] { 1, 2, 3, 9, 10 }, arrows.Select(a => a.mId));
        Assert.Equal(TableArrowInfo.UnlockCondition_None, M.FindArrowInfoById(1)!.mUnlockCondition);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, arrows.Select(a => a.mUnlockCondition).Distinct().OrderBy(c => c));
        foreach (var a in arrows)
        {
            var levels = M.FindArrowLevelInfoById(a.mId)!;
            Assert.True(levels.Count >= 5, $"arrow {a.mId}");
            // level 1 is what the arrow row says, and every level is at least as strong as the one before
            Assert.Equal(a.mBasicDamage, (int)levels[0].mDamage);
            Assert.Equal(a.mLaunchInterval, levels[0].mLauchInterval);
            for (int k = 1; k < levels.Count; k++)
            {
                Assert.True(levels[k].mDamage >= levels[k - 1].mDamage);
                Assert.True(levels[k].mLauchInterval <= levels[k - 1].mLauchInterval);
                Assert.True(levels[k].mCost >= levels[k - 1].mCost || k == levels.Count - 1);
            }
            Assert.True(a.mPrefab.Length > 0 ^ a.mPrefabs.Count > 0);
            Assert.NotEmpty(M.FindArrowBubbleInfo().mData[a.mId]);
        }
        Assert.Equal(2, M.FindArrowInfoById(10)!.mPrefabs.Count);
    }

    [Fact]
    public void SevenToolsWhoseIdsNoArrowUses()
    {
        var tools = M.FindToolInfo();
        Assert.Equal(7, tools.mToolIds.Count);
        foreach (int id in tools.mToolIds) Assert.Null(M.FindArrowInfoById(id));
        Assert.All(tools.mData.Values, t => Assert.True(t.mLauchInterval > 0));
    }

    [Fact]
    public void NamesOfContentStillMissingAreListed()
    {
        var missing = new List<string>();
        // authored as a file of its own, or (sounds) as a recipe under content/sounds
        bool Has(string folder, string path)
        {
            string dir = Path.Combine(ContentFixture.RepoContent, folder, Path.GetDirectoryName(path)!);
            return Directory.Exists(dir) && Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*").Any();
        }
        void Need(string path)
        {
            if (!Has("", path) && !Has("sounds", path)) missing.Add(path);
        }
        foreach (var z in M.FindZombieInfo().mData.Values) { Need("prefabs/" + z.mPrefab); Need("prefabs/" + z.mRagdoll); }
        foreach (var a in M.FindArrowInfo().mDataList)
        {
            if (a.mPrefab.Length > 0) Need("arrows/" + a.mPrefab);
            foreach (var p in a.mPrefabs) Need("arrows/" + p);
            Need("arrows/" + a.mShowPrefab);
        }
        foreach (var t in M.FindToolInfo().mData.Values) Need("arrows/" + t.mPrefab);
        for (int id = 1; id <= 26; id++)
        {
            var s = M.FindSoundInfo(id)!;
            Need((s.mCategory switch { 6 => "music/", 2 => "sfx/ui/", _ => "sfx/common/" }) + s.mFileName);
        }
        for (int day = 1; day <= M.FindWaveTable().mMaxDay; day++) Need("scene/winScene" + M.FindDayInfo(day)!.mWinSceneId);
        var distinct = missing.Distinct().OrderBy(p => p, StringComparer.Ordinal).ToList();
        mOut.WriteLine(distinct.Count == 0 ? "every named template, sound and scene exists" : $"{distinct.Count} named content files do not exist yet:");
        foreach (var p in distinct) mOut.WriteLine("  " + p);
        Assert.All(distinct, p => Assert.DoesNotContain("..", p));
    }
}
