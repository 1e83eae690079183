/*
 * Drives waves by calling OnUpdate with chosen time steps, so timing does not depend on the frame
 * loop. A text of ids and groups becomes the mix, a growing range limits which of its entries can
 * be drawn, and a shrinking interval sets the pace. The drop tests skip the timing: they spawn a
 * zombie, script the random draws and call DropFromEnemy, which uses the chances and caps of the
 * zombie's wave.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.battle;

/// <summary>Waves over the shipped zombie table: the mix, the timing and the drop rolls.</summary>
public sealed class WaveTests : BattleTest
{
    public WaveTests() => BuildField();

    /// <summary>
    /// The defaults give one wave of zombie 1 that starts at once, lasts 100 s and has no growth
    /// times; each test names only what it varies.
    /// </summary>
    private static WaveData Timed(string prob = "1", int beginNum = 1, float increase = 0f, float max = 3f, float min = 1f,
        float change = 0f, int time = 0, int duration = 100, int id = 1) => new()
        {
            mId = id, mTime = time, mDuration = duration, mProb = prob, mBeginNum = beginNum, fIncreaseTime = increase,
            fSpawnIntervalMax = max, fSpawnIntervalMin = min, fSpawnIntervalChangeTime = change, fSpeedScale = 1f, fScale = 1f, fHp = 1f,
        };

    /// <summary>
    /// A single wave without a controller, for tests that look only at its mix, range or interval.
    /// OnInit has to run first, as it prepares the wave from the row.
    /// </summary>
    private static OneWaveData Wave(WaveData row)
    {
        var w = new OneWaveData(row.mId, row);
        w.OnInit();
        return w;
    }

    [Theory]
    [InlineData("3;5;5", new int[0], new[] { 3, 5, 5 })]
    [InlineData("2:0", new int[0], new[] { 3, 4 })]         // group 2 in table order
    [InlineData("2:9", new int[0], new[] { 3, 4 })]
    [InlineData("1:1", new[] { 1 }, new[] { 2 })]           // draw index 1 of (1, 2)
    [InlineData("50:2", new[] { 0, 0 }, new[] { 20, 22 })]  // take 20, 22 moves to its place, take it
    [InlineData("7:2", new int[0], new int[0])]             // no group 7
    [InlineData("1;50:3;4", new int[0], new[] { 1, 20, 21, 22, 4 })]
    public void TheMixIsBuiltFromTheProbabilityText(string prob, int[] draws, int[] ids)
    {
        // Entries are split by semicolons. A bare number is a zombie id and may repeat;
        // "group:count" takes that many different members of a group. A count of 0, or one that
        // reaches the group's size, takes the whole group in table order and uses no draw.
        Random.Ints(draws);
        Assert.Equal(ids, Wave(Timed(prob)).mWaveZombieIds);
    }

    [Fact]
    public void RepeatedIdsWeighTheDraw()
    {
        // An interval of 0 spawns on every update, and without an increase time the whole mix is
        // open at once although beginNum is 1. Id 5 fills two of three places, so about 0.67 of
        // the draws should give it.
        var w = Waves(Timed("3;5;5", max: 0f, min: 0f));
        var counts = new Dictionary<int, int> { [3] = 0, [5] = 0 };
        for (int i = 0; i < 300; i++)
        {
            w.OnUpdate(0.01f);
            foreach (var z in Demo.GetAllEnemies()) counts[z.Id]++;
            // Killed before the next update, so each zombie is counted once. The copy is needed
            // because a death can change the list being walked.
            foreach (var z in Demo.GetAllEnemies().ToArray()) z.BeHit(100f);
        }
        Assert.Equal(300, counts[3] + counts[5]);
        Assert.InRange(counts[5] / 300f, 0.58f, 0.75f);
    }

    [Fact]
    public void TheRangeGrowsOverTheIncreaseTimeAndEachChangeIsLogged()
    {
        // Four steps from 1 to 5 over 10 s make one every 2.5 s, or 20 updates. The loop runs on
        // to 12.5 s to show that the range stops at the length of the mix.
        var w = Wave(Timed("1;2;3;4;5", beginNum: 1, increase: 10f, max: 1000f, min: 1000f));
        var seen = new List<(float t, int range)>();
        for (int i = 1; i <= 100; i++)
        {
            int before = w.zombieGenRange;
            w.OnUpdate(0.125f); // exact in binary, so the steps land on the boundaries
            if (w.zombieGenRange != before) seen.Add((i * 0.125f, w.zombieGenRange));
        }
        Assert.Equal(new[] { (2.5f, 2), (5f, 3), (7.5f, 4), (10f, 5) }, seen);
        Assert.Equal(4, Texts().Count(t => t.Contains("zombieGenRange:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(20f, 10f, 2f)]
    [InlineData(20f, 20f, 1f)]
    [InlineData(20f, 30f, 1f)]
    [InlineData(0f, 0.01f, 1f)] // no change time: the shortest interval from the first frame
    public void TheIntervalShrinksOverItsChangeTime(float change, float at, float interval)
    {
        // The interval falls in a straight line: after 10 of 20 s it is 3 - 2 * 10 / 20 = 2. From
        // 20 s on it stays at the minimum.
        var w = Wave(Timed(max: 3f, min: 1f, change: change));
        // The margin keeps rounding in the summed steps from adding one update too many.
        for (float t = 0f; t < at - 0.001f; t += 0.01f) w.OnUpdate(0.01f);
        Assert.Equal(interval, w.curInterval, 2);
    }

    [Fact]
    public void TheFirstZombieComesAtOnceAndALongFrameStillSpawnsOne()
    {
        var w = Waves(Timed(max: 3f, min: 3f));
        w.OnUpdate(0.01f);
        Assert.Single(Demo.GetAllEnemies());
        // Ten seconds hold three intervals of 3 s, yet one update spawns at most one zombie. The
        // time left over makes the next short update spawn again.
        w.OnUpdate(10f);
        Assert.Equal(2, Demo.GetAllEnemies().Count);
        w.OnUpdate(0.01f);
        Assert.Equal(3, Demo.GetAllEnemies().Count); // the remainder carried over
    }

    [Fact]
    public void RowsStartInListOrderAndTheDayFinishesWithItsLastWave()
    {
        // Row 3 is due at 3 s but stands behind row 2, which is due at 8 s, so it has to wait for
        // it. The day lasts until the latest end, 8 + 4 = 12 s.
        var w = Waves(Timed(time: 0, duration: 5, id: 1), Timed(time: 8, duration: 4, id: 2), Timed(time: 3, duration: 2, id: 3));
        Assert.Equal(12f, w.DayTime);
        for (int i = 0; i < 70; i++) w.OnUpdate(0.1f);
        Assert.Equal(new[] { "Start Endless Wave ID:1" }, Texts().Where(t => t.Contains("Start Endless")).Select(t => t.Replace("[QUIVR]", "")));
        // This reaches 8.2 s, past the start of row 2, which lets the overdue row 3 start as well.
        for (int i = 0; i < 12; i++) w.OnUpdate(0.1f);
        Assert.Equal(2, Texts().Count(t => t.Contains("Start Endless Wave ID:3")) + Texts().Count(t => t.Contains("Start Endless Wave ID:2")));
        Assert.False(w.IsFinished());
        // Now 12.2 s have passed, just over the day's length.
        for (int i = 0; i < 40; i++) w.OnUpdate(0.1f);
        Assert.True(w.IsFinished());
        Assert.Equal(1f, w.GetProgress());
    }

    [Fact]
    public void AWaveWithoutEndOrAnEmptyListNeverFinishes()
    {
        // The endless second row keeps the day open however long it runs.
        var forever = Waves(Timed(duration: 2), Timed(duration: -1, id: 2));
        for (int i = 0; i < 100; i++) forever.OnUpdate(1f);
        Assert.False(forever.IsFinished());
        var none = new WaveController(1, null);
        none.OnInit();
        none.OnUpdate(100f);
        Assert.False(none.IsFinished());
        Assert.Equal(1f, none.DayTime);
    }

    // --- drops ----------------------------------------------------------------------------------

    /// <summary>Float draws: the tool roll (when rolled), then the coin roll; integer draws: the tool id index, the coin count.</summary>
    [Theory]
    [InlineData(50f, 1, 3, new[] { 49.9f }, new[] { 1 }, 1)]
    [InlineData(50f, 1, 3, new[] { 49.9f }, new[] { 2 }, 2)]  // the upper end is never drawn: 1 or 2
    [InlineData(50f, 1, 3, new[] { 50f }, new int[0], 0)]
    [InlineData(50f, 2, 2, new[] { 0f }, new int[0], 2)]      // equal ends give that number
    [InlineData(50f, 0, 1, new[] { 0f }, new[] { 0 }, 0)]     // 0 coins shows nothing
    public void CoinsDropByChanceAndRange(float prob, int min, int max, float[] floats, int[] ints, int coins)
    {
        Waves(Row(coinProb: prob, coinMin: min, coinMax: max));
        var z = Spawn();
        // A roll must lie below the chance: 49.9 drops at 50, and 50 does not. The number of coins
        // is drawn only after a successful roll and only when the two ends differ, so the other
        // rows script no integer.
        Random.Floats(floats);
        Random.Ints(ints);
        Demo.DropFromEnemy(z);
        Assert.Equal(coins == 0 ? Array.Empty<int>() : new[] { coins }, Page.Coins.Select(c => c.coins));
    }

    [Fact]
    public void AWaveDropsAtMostItsToolCapAndBooksTheToolsToTheAccountInDayMode()
    {
        Waves(Row(toolProb: 100f, toolMax: 2));
        var account = AccountManager.instance;
        // All four rolls succeed at a chance of 100, so the cap alone stops the third and fourth
        // drop.
        for (int i = 0; i < 4; i++) Demo.DropFromEnemy(Spawn());
        Assert.Equal(2, Page.DroppedTools.Count);
        Assert.Equal(2, account.GetAllToolNum());
        Assert.Empty(Demo.arrowRoot!.GetComponentsInChildren<PoolDestroyByTime>()); // a drop plays no effect of its own
    }

    [Fact]
    public void WithoutABattleScreenADayModeToolDropKeepsEveryCharge()
    {
        // With no page there is no screen to carry the drop into the battle, so the charge has to
        // reach the record directly.
        Demo.OnStart(null);
        Waves(Row(toolProb: 100f));
        int tool = TableDataManager.instance.FindToolInfo().mToolIds[0];
        var account = AccountManager.instance;
        for (int i = 1; i <= 2; i++)
        {
            // Index 0 picks the first tool id, so both rounds raise the same tool.
            Random.Ints(0);
            Demo.DropFromEnemy(Spawn());
            Assert.Equal(i, account.GetToolDataById(tool)!.num);
            // Reading the account before the booking would leave this count one behind.
            Assert.Equal(i, Demo.toolDatas[tool].remainNum); // the battle reads the account after the wave booked the drop
        }
    }

    [Theory]
    [InlineData(0, 0)]   // a cap of 0 never drops
    [InlineData(-1, 5)]  // -1 never caps
    public void TheToolCapOfAWave(int cap, int drops)
    {
        Waves(Row(toolProb: 100f, toolMax: cap));
        for (int i = 0; i < 5; i++) Demo.DropFromEnemy(Spawn());
        Assert.Equal(drops, Page.DroppedTools.Count);
    }

    [Fact]
    public void NoToolDropsInDayModeWhileTheAccountIsFullButEndlessModeIgnoresTheCap()
    {
        // One tool held with room for one makes the account full before the first drop.
        AccountManager.instance.mMaxToolNum = 1;
        AccountManager.instance.GainTool(101, 1);
        Waves(Row(toolProb: 100f));
        Demo.DropFromEnemy(Spawn());
        Assert.Empty(Page.DroppedTools);

        Demo.isEndlessMode = true;
        Demo.DropFromEnemy(Spawn());
        Assert.Single(Page.DroppedTools);
        // The endless drop is shown but not booked, so the account still holds its single tool.
        Assert.Equal(1, AccountManager.instance.GetAllToolNum());
    }

    [Fact]
    public void AZombieOfNoWaveDropsNothing()
    {
        // Both chances are 100, so only the lack of a matching wave can hold the drops back.
        Waves(Row(coinProb: 100f, coinMin: 1, coinMax: 5, toolProb: 100f));
        Demo.DropFromEnemy(Spawn(waveId: 0));
        Assert.DoesNotContain(Page.Calls, c => c.StartsWith("ShowDrop", StringComparison.Ordinal));
    }
}
