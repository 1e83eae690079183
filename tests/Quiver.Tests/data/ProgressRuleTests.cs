/*
 * Pins down the rules by which an account gains, spends and grows: unlocking and buying arrows,
 * levelling them, using tools, raising counters and migrating old records. A test changes the fake
 * tables first where it needs to, boots an account on them, sets fields such as mCoin directly,
 * then calls a rule. It compares the returned value with the fields left behind and often with the
 * text in StoredRecord. Upgrade calls return the price paid, so 0 is a free success and -1 a
 * refusal.
 */
namespace Quiver.Tests;

public class ProgressRuleTests : AccountFixture
{
    [Theory]
    [InlineData(3, 10, 0, false)]  // coin arrows never unlock by condition
    [InlineData(4, 10, 0, false)]  // day arrow, cost 10, highest day 10
    [InlineData(4, 11, 0, true)]   // ... highest day 11
    [InlineData(5, 1, 0, true)]    // kill arrow with cost -1, no kills
    [InlineData(6, 1, 2, false)]   // video arrow, cost 3, two watched
    [InlineData(6, 1, 3, true)]
    [InlineData(1, 1, 0, false)]   // already owned
    [InlineData(99, 50, 0, false)] // not in the table
    public void Unlocking_by_condition(int id, int highestDay, int videos, bool unlocks)
    {
        var a = Boot();
        a.mHighestDay = highestDay;
        for (int i = 0; i < videos; i++) a.AddWatchAdCountById(id);

        Assert.Equal(unlocks, a.UnlockArrow(id));
        // Arrow 1 is owned from the start, so its unlock answers false while its data is still
        // there.
        Assert.Equal(unlocks || id == 1, a.GetArrowDataById(id) is not null);
        // Unlocking by condition leaves the arrow in use alone, whereas buying one switches to it.
        Assert.Equal(1, a.CurrentArrowId);
        // After the id comes the damage level, and the last number is has_shown: a normal unlock
        // stores level 1 and shown 1.
        if (unlocks) Assert.Contains($"{id},1,0,0,0,1", StoredRecord());
    }

    [Fact]
    public void A_kill_arrow_with_a_positive_cost_needs_that_many_kills()
    {
        Tables.Arrows.Add(FakeTables.Row(7, TableArrowInfo.UnlockCondition_KillTotal, 100));
        var a = Boot();
        a.AddTotalKillNum(99, false);
        Assert.False(a.UnlockArrow(7));
        // 99 + 1 reaches the cost of 100 exactly, so the limit itself is enough; the day arrow
        // differs, as day 10 does not meet a cost of 10.
        a.AddTotalKillNum(1, true);
        Assert.True(a.UnlockArrow(7));
    }

    [Fact]
    public void Buying_arrows_with_coins_and_diamonds()
    {
        Tables.Arrows.Add(FakeTables.Row(8, TableArrowInfo.UnlockCondition_Coin, 0));
        Tables.Arrows.Add(FakeTables.Row(9, TableArrowInfo.UnlockCondition_Coin, -50));
        var a = Boot();
        a.AddCoin(499, false);
        Assert.False(a.UnlockArrowByCoin(3));
        a.AddCoin(1, false);
        Assert.True(a.UnlockArrowByCoin(3));
        // 499 + 1 coins meet the price of 500 and leave 0, and the bought arrow becomes the
        // current one.
        Assert.Equal((0, 3), (a.mCoin, a.CurrentArrowId));
        Assert.False(a.UnlockArrowByCoin(3));
        a.AddCoin(1000, false);
        // With 1000 coins in hand the refusal can only come from the price, not from a lack of
        // money.
        Assert.False(a.UnlockArrowByCoin(8)); // a price of 0 is never sold
        Assert.True(a.UnlockArrowByCoin(9));  // a negative price pays out
        Assert.Equal(1050, a.mCoin);

        a.mDiamond = 9;
        Assert.False(a.UnlockArrowByDiamond(4));
        a.mDiamond = 10;
        // Arrow 4 normally unlocks by day, yet its cost of 10 also serves as its diamond price.
        Assert.True(a.UnlockArrowByDiamond(4));
        Assert.Equal((0u, 4), (a.mDiamond, a.CurrentArrowId));
        Assert.Contains("\"ball\":\"4\"", StoredRecord());
    }

    /// <summary>
    /// Arrows 3 (coins) and 6 (videos) stay locked throughout, so each false answer shows that they
    /// are not counted. Arrow 5 qualifies at once, and arrow 4 only when the highest day passes 10;
    /// unlocking either takes it out of the answer.
    /// </summary>
    [Fact]
    public void New_arrows_count_days_and_kills_but_not_coins_or_videos()
    {
        var a = Boot();
        Assert.True(a.HasNewArrow()); // the kill arrow with cost -1
        a.UnlockArrow(5);
        Assert.False(a.HasNewArrow());
        a.mHighestDay = 11;
        Assert.True(a.HasNewArrow());
        a.UnlockArrow(4);
        Assert.False(a.HasNewArrow());
    }

    [Fact]
    public void Cheats_unlock_every_arrow_unshown_and_level_them_to_20()
    {
        var a = Boot();
        a.UnlockAllArrows();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, a.GetAllArrowData().Keys);
        // Arrows given by the cheat keep has_shown at 0, while arrow 1, owned before, keeps its 1.
        Assert.Equal(0, a.GetArrowDataById(3)!.has_shown);
        Assert.Equal(1, a.GetArrowDataById(1)!.has_shown);
        Assert.Equal(1, a.CurrentArrowId);
        a.LevelUpAllArrows();
        Assert.All(a.GetAllArrowData().Values, x => Assert.Equal(20, x.damage_level));
        Assert.Contains("3,20,0,0,0,0", StoredRecord());
    }

    [Fact]
    public void Choosing_an_arrow_that_is_not_owned_changes_and_writes_nothing()
    {
        var a = Boot();
        a.CurrentArrowId = 3;
        Assert.Equal(1, a.CurrentArrowId);
        // Neither booting nor the refused choice has saved anything yet; the accepted choice below
        // is what creates the record.
        Assert.False(File.Exists(Folder.File("player.bin")));
        a.CurrentArrowId = 2;
        Assert.Contains("\"ball\":\"2\"", StoredRecord());
    }

    // Level records of arrow 1: five records priced 10, 20, 30, 40, 50.
    [Theory]
    [InlineData(0, 0, 0, 1)]      // level 0 goes to 1 for nothing
    [InlineData(1, 10, 10, 2)]
    [InlineData(2, 100, 20, 3)]   // leaving level 2 costs record 2
    [InlineData(2, 19, -1, 2)]    // too few coins
    [InlineData(4, 100, 40, 5)]
    [InlineData(5, 1000, -1, 5)]  // the top level is the number of records
    [InlineData(-1, 1000, -1, -1)]
    public void The_level_rule(int level, int coins, int paid, int levelAfter)
    {
        // Record n is the price of leaving level n, so level 4 pays the fourth entry, 40. At level
        // 5 there is no next level to reach, although a fifth price exists.
        Tables.LevelCosts[1] = new[] { 10, 20, 30, 40, 50 };
        var a = Boot();
        a.GetArrowDataById(1)!.damage_level = level;
        a.mCoin = coins;

        // Asked before the upgrade, which changes both level and coins: level 1 with 10 coins can
        // rise, but afterwards it is level 2 with 0 coins and cannot.
        Assert.Equal(paid >= 0 && (level == 0 || coins >= paid), a.CurrentArrowCanLevelUp());
        Assert.Equal(paid, a.UpgradeArrow(1));
        Assert.Equal(levelAfter, a.GetArrowLevel(1));
        // A refusal returns -1, which must not be subtracted or the expected balance would be one
        // coin too high.
        Assert.Equal(paid > 0 ? coins - paid : coins, a.mCoin);
    }

    [Fact]
    public void Arrows_without_level_records_or_not_owned_refuse_upgrades()
    {
        var a = Boot();
        a.mCoin = 1000;
        // arrow 2 is owned, in use, past level 0 and rich in coins, but has no level records
        a.CurrentArrowId = 2;
        // The setter ignores arrows that are not owned, so this proves that the next checks look
        // at arrow 2 and not still at arrow 1.
        Assert.Equal(2, a.CurrentArrowId);
        Assert.Equal(1, a.GetArrowLevel(2));
        Assert.False(a.CurrentArrowCanLevelUp());
        Assert.Equal(-1, a.UpgradeArrow(2));
        Assert.Equal(-1, a.UpgradeArrow(3));
        Assert.Equal(0, a.GetArrowLevel(3));
        // For an arrow that is not owned, the plain level is 0 but the level of a single attribute
        // is -1.
        Assert.Equal(-1, a.GetArrowLevel(3, 1));
    }

    [Fact]
    public void Attribute_values_follow_the_level_up_lists()
    {
        // List entries are price:value, and level n reads entry n, so damage level 1 gives 5.9,
        // cut to the integer 5. Level 0 comes before the list and gives the base value, 4 for
        // damage.
        Tables.Arrows[0] = FakeTables.Row(1, TableArrowInfo.UnlockCondition_None, 0,
            damage: FakeTables.List("100:5.9;200:7.9"), interval: FakeTables.List("50:0.4"), life: FakeTables.List("NA"));
        var a = Boot();
        // This is the account's own object, so levels set on it are seen by the next GetArrowValue
        // call.
        var arrow = a.GetArrowDataById(1)!;

        Assert.Equal(ArrowValue.Int(5), a.GetArrowValue(1, 1));
        arrow.damage_level = 2;
        Assert.Equal(ArrowValue.Int(7), a.GetArrowValue(1, 1));
        arrow.damage_level = 9; // beyond the list: its last value
        Assert.Equal(ArrowValue.Int(7), a.GetArrowValue(1, 1));
        arrow.damage_level = 0;
        Assert.Equal(ArrowValue.Int(4), a.GetArrowValue(1, 1));
        Assert.Equal(ArrowValue.Int(1), a.GetArrowValue(1, 2));
        Assert.Equal(ArrowValue.Float(0.5f), a.GetArrowValue(1, 3));
        arrow.interval_level = 1;
        Assert.Equal(ArrowValue.Float(0.4f), a.GetArrowValue(1, 3));
        arrow.life_level = 3; // a list with no levels ("NA"): the base value
        Assert.Equal(ArrowValue.Float(2f), a.GetArrowValue(1, 4));
        // -1 answers both an attribute number with no value and an arrow that is not owned.
        Assert.Equal(ArrowValue.Int(-1), a.GetArrowValue(1, 5));
        Assert.Equal(ArrowValue.Int(-1), a.GetArrowValue(3, 1));
    }

    [Fact]
    public void The_older_attribute_rule()
    {
        Tables.Arrows[0] = FakeTables.Row(1, TableArrowInfo.UnlockCondition_None, 0, bounce: FakeTables.List("100:2;200:3"));
        var a = Boot();
        a.mCoin = 250;
        // The current level picks the price: level 0 pays 100, level 1 pays 200. Here 250 - 100
        // leaves 150, too little for the second step.
        Assert.Equal(100, a.UpgradeArrow(1, 2));
        Assert.Equal(-1, a.UpgradeArrow(1, 2)); // 200 wanted, 150 left
        a.mCoin = 1000;
        Assert.Equal(200, a.UpgradeArrow(1, 2));
        Assert.Equal(-1, a.UpgradeArrow(1, 2)); // list exhausted
        Assert.Equal(2, a.GetArrowLevel(1, 2));
        Assert.Equal(-1, a.UpgradeArrow(1, 4)); // "NA" list
        Assert.Equal(-1, a.UpgradeArrow(1, 7));
        // Only the one successful step of 200 was charged; the three refusals after it cost
        // nothing.
        Assert.Equal(800, a.mCoin);
    }

    [Fact]
    public void Tools_count_charges_and_saturate()
    {
        var a = Boot();
        Assert.Equal(3, a.GainTool(7, 3).num);
        // Asking for 4 when 3 are held is refused as a whole; the next successful use of 3 shows
        // that none were taken.
        Assert.False(a.UseTool(7, 4));
        Assert.False(a.UseTool(8, 1));
        Assert.True(a.UseTool(7, 3));
        // A used-up tool stays in the list with a count of 0, and is stored that way too.
        Assert.Equal(0, a.GetToolDataById(7)!.num);
        Assert.Equal(0, a.GetAllToolNum());
        Assert.Contains("\"tool\":\"7,0\"", StoredRecord());
        a.GainTool(7, int.MaxValue);
        // Plain int addition of the two gains would wrap to -2.
        a.GainTool(7, int.MaxValue);
        Assert.Equal(int.MaxValue, a.GetToolDataById(7)!.num);
        Assert.Equal(int.MaxValue, a.GetAllToolNum());
    }

    [Fact]
    public void Counters_saturate_and_only_rise_where_they_should()
    {
        var a = Boot();
        a.AddCoin(int.MaxValue, false);
        a.AddCoin(1, true);
        Assert.Equal(int.MaxValue, a.mCoin);
        a.AddCoin(int.MinValue, false);
        // The balance is -1 after the first subtraction, so this one would overflow and is held at
        // int.MinValue. A negative balance is allowed.
        a.AddCoin(int.MinValue, false);
        Assert.Equal(int.MinValue, a.mCoin);
        a.AddTotalKillNum(int.MaxValue, false);
        a.AddTotalKillNum(int.MaxValue, false);
        // Two additions give 4294967294, one short of uint.MaxValue, so it takes the third to go
        // past the limit.
        a.AddTotalKillNum(int.MaxValue, false);
        Assert.Equal(uint.MaxValue, a.mTotalKilled);
        // A negative amount leaves the kill count unchanged.
        a.AddTotalKillNum(-5, false);
        Assert.Equal(uint.MaxValue, a.mTotalKilled);
        a.UpdateNewScore(10, false);
        a.UpdateNewScore(4, false);
        Assert.Equal(10u, a.mScore);
        for (int i = 0; i < 3; i++) a.AddWatchAdCountById(6);
        Assert.Equal(3, a.GetWatchAdCountById(6));
        a.IsGuideFinish = true;
        a.SetHighestDay(4);
        a.SetDay(3);
        // The highest day is stored under "wave" and the current day under "day".
        Assert.Contains("\"wave\":\"4\",\"day\":\"3\"", StoredRecord());
        Assert.Contains("\"guideFinish\":\"1\"", StoredRecord());
    }

    [Fact]
    public void A_first_version_record_is_refunded_and_compensated_once()
    {
        Tables.Arrows[0] = FakeTables.Row(1, TableArrowInfo.UnlockCondition_None, 0, damage: FakeTables.List("100:5;200:6"));
        Tables.Arrows[1] = FakeTables.Row(2, TableArrowInfo.UnlockCondition_None, 0, bounce: FakeTables.List("7:1"));
        var a = Boot();
        a.mExeVersion = "1.0";
        a.mCoin = 500;
        a.mScore = 77;
        a.GetArrowDataById(1)!.damage_level = 2;
        (string Title, string Content)? box = null;
        // Row 140 supplies the title; the text for other rows has two slots, filled with the total
        // and with the whole multiplication.
        a.TextLookup = row => row == 140 ? "Sorry" : "You had {0}: {1}";
        var game = GameRoot.Current.Services;
        var screens = game.Navigation;
        // Navigation belongs to the shared GameRoot, so the old value must be put back in the
        // finally block or later tests would call this hook.
        game.Navigation = new Quiver.Tests.frame.HookedServices { ShowCompensateBox = (t, c) => box = (t, c) };
        try
        {
            a.CheckVersion();
            // The first call stamps version 2.0, which makes this one do nothing; a repeat would
            // triple the 2400 again.
            a.CheckVersion();
        }
        finally
        {
            game.Navigation = screens;
        }

        // 500 coins plus 100 and 200 refunded for damage level 2 make 800, then times 3. Arrow 2's
        // price of 7 does not enter the sum.
        Assert.Equal(("Sorry", "You had 800: 800x3=2400"), box);
        Assert.Equal(2400, a.mCoin);
        Assert.Equal(0u, a.mScore);
        Assert.Equal(1, a.GetArrowLevel(1));
        Assert.Equal(("2.0", "0"), (a.mExeVersion, a.mResVersion));
        Assert.Contains("\"exe\":\"2.0\"", new GameSetting(Folder.Path).LoadData(GameSetting.ESavingType.eOptions));
        Assert.Contains("\"coin\":\"2400\"", StoredRecord());
    }

    [Theory]
    [InlineData("1.0", 20000000, 20000000)] // rich and nothing bought: coins stay, no box
    [InlineData("1.5", 500, 500)]           // another old version is only stamped
    [InlineData("2.0", 500, 500)]
    public void Other_migrations_leave_the_coins(string version, int coins, int after)
    {
        var a = Boot();
        a.mExeVersion = version;
        a.mCoin = coins;
        bool shown = false;
        var game = GameRoot.Current.Services;
        var screens = game.Navigation;
        game.Navigation = new Quiver.Tests.frame.HookedServices { ShowCompensateBox = (_, _) => shown = true };
        try { a.CheckVersion(); }
        finally { game.Navigation = screens; }
        Assert.False(shown);
        Assert.Equal(after, a.mCoin);
        Assert.Equal("2.0", a.mExeVersion);
        // The record is saved only when the version changes, so an account already at 2.0 leaves
        // no file.
        Assert.Equal(version != "2.0", File.Exists(Folder.File("player.bin")));
    }
}
