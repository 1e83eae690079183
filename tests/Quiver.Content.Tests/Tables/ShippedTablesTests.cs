/*
 * Builds the repository's real tables with TableCompiler, loads them through the game's
 * TableDataManager, and checks both the loading and the balance of the numbers. The constructor
 * builds into a temp folder and redirects the static store there; each test then reads through M,
 * and Dispose puts the store back. Some tests pin exact rows and must change together with the
 * tables. Others check relations, such as days that never get easier, so the numbers may move
 * within those limits. SpawnTimes replays the spawn interval rule for the first-day and endless
 * estimates.
 */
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
    /// <summary>
    /// Looked up on each use, so no reference is held across the cache reset in UseOutput.
    /// </summary>
    private static TableDataManager M => TableDataManager.instance;

    public ShippedTablesTests(ITestOutputHelper output)
    {
        mOut = output;
        var ctx = mFx.Build(new TableCompiler());
        // Checked before UseOutput, so a failed build throws while the static store is still
        // untouched.
        Assert.Empty(ctx.Errors);
        mUse = mFx.UseOutput();
    }

    public void Dispose()
    {
        // Goes first, so the store no longer points at the folder when the fixture deletes it.
        mUse.Dispose();
        mFx.Dispose();
    }

    [Fact]
    public void EveryColumnTheGameReadsIsTheToolsColumnOfThatName()
    {
        // DataDefine names a column as book_sheet_variant_column; the tool's schema names the same column
        var tables = new Dictionary<string, TableSchema>
        {
            ["Config_Config_all_"] = TableSchema.Config, ["Sound_Sound_client_"] = TableSchema.Sound,
            ["Zombie_Zombie_all_"] = TableSchema.Zombie, ["Zombie_Wave_all_"] = TableSchema.Wave,
            ["Zombie_Endless_all_"] = TableSchema.Endless, ["Zombie_Arrow_all_"] = TableSchema.Arrow,
            ["ArrowLevel_ArrowLevel_all_"] = TableSchema.ArrowLevel, ["Zombie_Tool_all_"] = TableSchema.Tool,
            ["DayText_DayText_all_"] = TableSchema.DayInfo, ["ArrowBubble_ArrowBuuble_all_"] = TableSchema.ArrowBubble,
        };
        // GetRawConstantValue below works on constants only, so a public static field of another
        // kind in DataDefine would make this test throw.
        var fields = typeof(DataDefine).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        foreach (var f in fields)
        {
            // Single throws when a name fits no prefix or more than one, so a constant for a new
            // sheet needs an entry in the dictionary. What follows the prefix is the column name,
            // and the constant's value must be that column's index.
            var (prefix, schema) = tables.Single(t => f.Name.StartsWith(t.Key, StringComparison.Ordinal));
            Assert.True(schema.IndexOf(f.Name[prefix.Length..]) == (int)f.GetRawConstantValue()!, $"{f.Name} is not column {f.GetRawConstantValue()} of {schema.Name}");
        }
        // The loop proves that each constant has a column; equal totals prove the reverse, that no
        // column lacks a constant.
        Assert.Equal(tables.Values.Sum(s => s.Columns.Count), fields.Length);
    }

    [Fact]
    public void ShippedTablesLoadWithoutAWarningIntoTheRecordsOfTheirRows()
    {
        var log = new List<string>();
        var oldSink = Platform.EngineLog.Sink;
        Platform.EngineLog.Sink = (_, s) => log.Add(s);
        try
        {
            // The constructor has just emptied the table cache, so these calls, one for each of
            // the ten tables, do the loading while the list is catching the log.
            M.FindConfigInfo("fSpeedUp");
            M.FindSoundInfo(1);
            M.FindZombieInfo();
            M.FindWaveInfo(1);
            M.FindEndlessInfo();
            M.FindArrowInfo();
            M.FindArrowLevelInfoById(1);
            M.FindToolInfo();
            M.FindDayInfo(1);
            M.FindArrowBubbleInfo();
        }
        finally { Platform.EngineLog.Sink = oldSink; }
        // a getter of the wrong type for its column logs a warning and hands out a default
        Assert.Empty(log);

        // rows of content/tables, field by field
        var w = M.FindWaveInfo(1)![0];
        // Floats are compared without a tolerance here and below, so a value has to load as
        // exactly the float that the literal gives.
        Assert.Equal((1, 1, 0, 60, "1;1;2", 1), (w.mId, w.mDay, w.mTime, w.mDuration, w.mProb, w.mBeginNum));
        Assert.Equal((36f, 6f, 3f, 48f), (w.fIncreaseTime, w.fSpawnIntervalMax, w.fSpawnIntervalMin, w.fSpawnIntervalChangeTime));
        Assert.Equal((1f, 1f, 1f, 90f, 2, 5, 4f, 1), (w.fSpeedScale, w.fScale, w.fHp, w.mCoinDropProb, w.mCoinDropMin, w.mCoinDropMax, w.mToolDropProb, w.mToopDropMax));
        // The list is zero-based while ids start at 1, so index 1 is the row with id 2.
        var e = M.FindEndlessInfo()[1];
        Assert.Equal((2, 60, 120, "1;2;4", 2.94f, 1.44f, 1.2f, 51f, 2, 6, 2f, 1),
            (e.mId, e.mTime, e.mDuration, e.mProb, e.fSpawnIntervalMax, e.fSpawnIntervalMin, e.fHp, e.mCoinDropProb, e.mCoinDropMin, e.mCoinDropMax, e.mToolDropProb, e.mToopDropMax));
        var a = M.FindArrowInfoById(9)!;
        Assert.Equal(("ArrowName_9", "ArrowDesc_9", "Dinosaur", "Dinosaur_Show", 2, 8), (a.mName, a.mDesc, a.mPrefab, a.mShowPrefab, a.mUnlockCondition, a.mUnlockCost));
        Assert.Equal((1.5f, 20, 0, "bounce", 6f, 0f), (a.mLaunchInterval, a.mBasicDamage, a.mBasicBounce, a.mBounceName, a.mBasicLifeTime, a.mEffectScale));
        Assert.Equal((7, 150, 1.45f), (a.mAdvDamageData.mMaxLevel, a.mAdvLaunchIntervalData.mCosts![0], a.mAdvLaunchIntervalData.mValues![0]));
        // An upgrade that arrow 9 does not have loads with a maximum level of 0; index 6 is the
        // seventh and last step of its life time values.
        Assert.Equal((0, 10f), (a.mAdvBounceData.mMaxLevel, a.mAdvLifeTime.mValues![6]));
        // Index 3 holds level 4, because levels count from 1.
        var l = M.FindArrowLevelInfoById(10)![3];
        Assert.Equal((10, 4, 650, 0.82f, 19f, 4f, 2.5f, 5, 2), (l.mId, l.mLevel, l.mCost, l.mLauchInterval, l.mDamage, l.mBounce, l.mLifeTime, l.mCritical, l.mStun));
        var t = M.FindToolInfoById(104)!;
        Assert.Equal(("Magnet", "Tool_Magnet", 0, 300, 12f, 0, 6f), (t.mName, t.mPrefab, t.mUnlockCost, t.mBuyCost, t.mLauchInterval, t.mBasicDamage, t.mBasicScale));
        var z = M.FindZombieInfoById(5)!;
        Assert.Equal(("Zombie_Box", "Zombie_Box_Ragdoll", 3, 3, 50f, 1.1f, 60, 2, 5), (z.mPrefab, z.mRagdoll, z.mBehavior, z.mGroup, z.mHp, z.mSpeed, z.mCoinDropProb, z.mCoinDropMin, z.mCoinDropMax));
        var s = M.FindSoundInfo(11)!;
        Assert.Equal((11, "CAR_Horn_Medium_5_Meters_Away_mono", 1, 0.8f), (s.mId, s.mFileName, s.mCategory, s.mVolume));
        var d = M.FindDayInfo(7)!;
        Assert.Equal((7, "WinText1", "FailText21", 24, 350, 1), (d.mDay, d.mWinText, d.mLoseText, d.mMusicId, d.mCoin, d.mWinSceneId));
        var b = M.FindArrowBubbleInfo();
        // mDataWeight is held per arrow id, 9 here, while the first bubble row of that arrow has a
        // mPossible of only 4.
        Assert.Equal((4, "Rawr! Who called me?", 9), (b.mData[9][0].mPossible, b.mData[9][0].mTextEN, b.mDataWeight[9]));
        // Config values are handed out as text; the reader does the parsing.
        Assert.Equal("2", M.FindConfigInfo("fSpeedUp"));
    }

    [Fact]
    public void ConfigHoldsEveryKeyInTheFormItsReaderParses()
    {
        var inv = CultureInfo.InvariantCulture;
        // the tool refuses a build without the very keys the game requires at load
        Assert.Equal(TableConfigInfo.RequiredKeys.Order(), TableRules.ConfigKeys.Select(k => k.Key).Order());
        // The invariant culture keeps the decimal point independent of the machine. The integer
        // styles refuse "2.0", and the uint check also refuses "-1". Any kind other than "float"
        // or "uint" is checked as an int.
        foreach (var (key, kind) in TableRules.ConfigKeys)
        {
            string v = M.FindConfigInfo(key)!;
            if (kind == "float") Assert.True(float.TryParse(v, NumberStyles.Float, inv, out _), key);
            else if (kind == "uint") Assert.True(uint.TryParse(v, NumberStyles.Integer, inv, out _), key);
            else Assert.True(int.TryParse(v, NumberStyles.Integer, inv, out _), key);
        }
        // This value is the id of a tool, so a number that parses is not enough: the tool must
        // exist.
        Assert.NotNull(M.FindToolInfoById(int.Parse(M.FindConfigInfo("iAddLifeTool")!, inv)));
        Assert.True(float.Parse(M.FindConfigInfo("fSpeedUp")!, inv) > 1f);
    }

    [Fact]
    public void SoundIdsOneToTwentySixCarryTheNamesTheCodeUses()
    {
        // ToDictionary throws on a repeated key, so two sound constants with the same id fail here
        // already.
        var names = typeof(Sound).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .ToDictionary(f => (int)f.GetRawConstantValue()!, f => f.Name);
        Assert.Equal(Enumerable.Range(1, 26), names.Keys.OrderBy(k => k));
        for (int id = 1; id <= 26; id++)
        {
            var s = M.FindSoundInfo(id)!;
            Assert.Equal(names[id], s.mFileName);
            // The lower bound catches a sound that was left silent by a zero volume.
            Assert.InRange(s.mVolume, 0.05f, 1f);
            // Works in both directions: a "bgm" name must be in the Music category, and nothing
            // else may be.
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
        // Group 50 is left out so that its members cannot supply the variety asked of the ordinary
        // walkers.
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
            // Waves may overlap, so a day lasts until its latest wave ends, not for the sum of the
            // durations. A wave that starts at 0 and runs for 60 ends at 60.
            int length = list.Max(w => w.mTime + w.mDuration);
            Assert.InRange(length, 120, 360);
            // A negative duration means a wave without end, which only the endless mode may have;
            // in a day it would also spoil the length and the pressure.
            Assert.All(list, w => Assert.True(w.mDuration > 0, $"day {day} wave {w.mId} must end"));
            // pressure: zombies per second at the final interval, times their hit points and speed
            double pressure = list.Sum(w => w.mDuration / w.fSpawnIntervalMin * w.fHp * w.fSpeedScale);
            // The first wave of day 1 adds 60 / 3 * 1 * 1 = 20 to that day's pressure. Equal
            // pressure on two days is allowed, only a drop fails.
            Assert.True(pressure >= previous, $"day {day} is easier than day {day - 1}");
            previous = pressure;
            Assert.NotNull(M.FindDayInfo(day));
        }
    }

    [Fact]
    public void TheFirstDayIsEasyForTheFreeArrowAndPaysItsFirstUpgrade()
    {
        // The first arrow without an unlock condition is the one a new player holds.
        var free = M.FindArrowInfo().mDataList.First(a => a.mUnlockCondition == TableArrowInfo.UnlockCondition_None);
        var level1 = M.FindArrowLevelInfoById(free.mId)![0];
        var day1 = M.FindWaveInfo(1)!;
        int length = day1.Max(w => w.mTime + w.mDuration);
        double arrows = 0, coins = 0;
        foreach (var w in day1)
        {
            // every zombie of the wave drawn from its whole mix (the heaviest case), spawned as the wave's interval rule says
            var kinds = w.mProb.Split(';').SelectMany(e => e.Contains(':')
                ? (IEnumerable<TableZombieInfo.Data>)M.FindZombieInfo().mDataByGroup[int.Parse(e.Split(':')[0], CultureInfo.InvariantCulture)]
                : new[] { M.FindZombieInfoById(int.Parse(e, CultureInfo.InvariantCulture))! }).ToList();
            // Rounded up for each kind before averaging, since a zombie with a little health left
            // still costs a whole arrow: 50 hit points against 19 damage take 3 arrows, not 2.6. A
            // kind listed twice in mProb, such as 1 in "1;1;2", counts twice, while a group entry
            // brings in all of its members and its number after the colon is ignored.
            double hits = kinds.Average(z => Math.Ceiling(z.mHp * w.fHp / level1.mDamage));
            int spawns = Spawns(w);
            arrows += spawns * hits;
            // The upper coin bound is treated as exclusive. For a 90 percent chance with bounds 2
            // and 5, a spawn gives 0.9 * (2 + 4) / 2 = 2.7 coins on average. The inner Max keeps
            // equal bounds from averaging below the minimum.
            coins += spawns * w.mCoinDropProb / 100 * (w.mCoinDropMin + Math.Max(w.mCoinDropMin, w.mCoinDropMax - 1)) / 2.0;
        }
        // Arrows needed per second times seconds per shot gives the used share of the firing rate:
        // 0.5 arrows per second with a launch interval of 1 second is 50 percent.
        double share = arrows / length * level1.mLauchInterval;
        mOut.WriteLine($"day 1 needs {share:P0} of the free arrow's shots with perfect aim and drops about {coins:F0} coins");
        Assert.True(share <= 0.5, $"day 1 needs {share:P0} of every shot the free arrow can fire");
        Assert.True(coins >= level1.mCost, $"day 1 drops about {coins:F0} coins; the first upgrade costs {level1.mCost}");
    }

    private static int Spawns(WaveData w) => SpawnTimes(w, w.mDuration).Count;

    // seconds after its start at which a wave spawns: the interval runs from its first to its final value over the change time
    private static List<float> SpawnTimes(WaveData w, float until)
    {
        const float dt = 0.02f;
        // Starting with a full interval on the timer makes a wave spawn at its first step instead
        // of after a wait.
        float timer = w.fSpawnIntervalMax;
        var times = new List<float>();
        for (float t = dt; t <= until; t += dt)
        {
            // With a maximum of 6, a minimum of 3 and a change time of 48, the interval is 4.5 at
            // 24 seconds and stays 3 from 48 seconds on. A change time of 0 skips the division and
            // uses the final value at once.
            float interval = w.fSpawnIntervalChangeTime > 0 && t < w.fSpawnIntervalChangeTime
                ? w.fSpawnIntervalMax + (w.fSpawnIntervalMin - w.fSpawnIntervalMax) * t / w.fSpawnIntervalChangeTime
                : w.fSpawnIntervalMin;
            timer += dt;
            if (timer < interval) continue;
            // The remainder is carried over rather than cleared, so the 0.02 second steps do not
            // slow the spawn rate down.
            timer -= interval;
            times.Add(t);
        }
        return times;
    }

    [Fact]
    public void EndlessPressureDoesNotCollapseWhenTheWavesThatRunForEverTakeOver()
    {
        const int minutes = 30;
        var perMinute = new int[minutes];
        // A wave without end is cut at the 30 minute horizon, counted from its own start. A spawn
        // 30 seconds into a wave that starts at 60 falls in minute (60 + 30) / 60 = 1. The check
        // against the horizon also keeps the index inside the array when a finite wave runs past
        // it.
        foreach (var w in M.FindEndlessInfo())
            foreach (float t in SpawnTimes(w, w.mDuration < 0 ? minutes * 60 - w.mTime : w.mDuration))
                if (w.mTime + t < minutes * 60) perMinute[(int)((w.mTime + t) / 60)]++;
        mOut.WriteLine("zombies per minute: " + string.Join(" ", perMinute));
        // Starts at 2, so the rise from minute 0 to minute 1 is not judged. A fall of up to a
        // fifth is accepted: after 50 zombies the next minute needs at least 40.
        for (int m = 2; m < minutes; m++)
            Assert.True(perMinute[m] >= 0.8 * perMinute[m - 1], $"minute {m} spawns {perMinute[m]} zombies after {perMinute[m - 1]}");
        Assert.True(perMinute[^1] > perMinute[5], "the last waves keep growing");
    }

    [Fact]
    public void EndlessWavesGrowAndTheLastRunsForEver()
    {
        var list = M.FindEndlessInfo();
        Assert.True(list.Count >= 5);
        // A negative duration marks a wave that never ends.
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
        // Compared in table order, so moving a row fails as well as adding or removing one.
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
            // Starts at 1 because each level is compared with the one before it. A shorter launch
            // interval counts as stronger. The cost may fall only on the last row: a row's cost
            // pays for the step to the next level, as in the first-day test, and the last row has
            // none.
            for (int k = 1; k < levels.Count; k++)
            {
                Assert.True(levels[k].mDamage >= levels[k - 1].mDamage);
                Assert.True(levels[k].mLauchInterval <= levels[k - 1].mLauchInterval);
                Assert.True(levels[k].mCost >= levels[k - 1].mCost || k == levels.Count - 1);
            }
            // The comparisons bind tighter than the exclusive or, so an arrow must name either a
            // single prefab or a list, never both and never neither.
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
        // Looks each tool id up among the arrows and expects null, so the two tables may not share
        // an id.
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
            // The subfolder in the path goes into the directory and only the last part into the
            // search pattern, so "Zombie_Box" matches that file name with any extension.
            string dir = Path.Combine(ContentFixture.RepoContent, folder, Path.GetDirectoryName(path)!);
            // EnumerateFiles throws on a folder that does not exist, so the folder is tested
            // first.
            return Directory.Exists(dir) && Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*").Any();
        }
        void Need(string path)
        {
            if (!Has("", path) && !Has("sounds", path)) missing.Add(path);
        }
        // Names come from the loaded tables, but the files are looked for in the repository
        // itself, because the temp copy holds only tables and text.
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
            // The category picks the folder: sound 11 has category 1, so it is looked for as
            // sfx/common/CAR_Horn_Medium_5_Meters_Away_mono.
            Need((s.mCategory switch { 6 => "music/", 2 => "sfx/ui/", _ => "sfx/common/" }) + s.mFileName);
        }
        for (int day = 1; day <= M.FindWaveTable().mMaxDay; day++) Need("scene/winScene" + M.FindDayInfo(day)!.mWinSceneId);
        var distinct = missing.Distinct().OrderBy(p => p, StringComparer.Ordinal).ToList();
        mOut.WriteLine(distinct.Count == 0 ? "every named template, sound and scene exists" : $"{distinct.Count} named content files do not exist yet:");
        foreach (var p in distinct) mOut.WriteLine("  " + p);
        // Missing files are only listed in the test output. The test fails on names with "..",
        // which would lead out of the content folder.
        Assert.All(distinct, p => Assert.DoesNotContain("..", p));
    }
}
