/*
 * Checks how the player record is written, read back and repaired. Most tests seed a record
 * through the fixture, boot an account and compare its members. Three outcomes are told apart: a
 * bad value is replaced or clamped, a bad list entry is skipped, and a record lacking an essential
 * member is set aside for a fresh account. The last test feeds mutated text to one account and
 * checks the rules that must hold whatever was loaded.
 */
namespace Quiver.Tests;

public class AccountRecordTests : AccountFixture
{
    [Fact]
    public void A_fresh_account_saves_its_free_arrows_and_empty_lists()
    {
        var a = Boot();
        Assert.True(a.Save());
        Assert.Equal("{\"wave\":\"1\",\"day\":\"1\",\"coin\":\"0\",\"diamond\":\"0\",\"score\":\"0\",\"ball\":\"1\",\"totalKill\":\"0\","
            + "\"lastOfflineTime\":\"0\",\"guideFinish\":\"0\",\"arrow\":\"1,1,0,0,0,1;2,1,0,0,0,1\",\"tool\":\"\",\"ads\":\"\"}", StoredRecord());
        Assert.Equal(10, a.GetMaxToolNum());
        Assert.Equal("v2_0", a.GetVersionString());
    }

    [Fact]
    public void A_record_round_trips_with_its_unsigned_and_64_bit_members()
    {
        var a = Boot();
        // Plain members are set first because the test never calls Save. The reload below finds
        // arrow 5 in use, so the CurrentArrowId assignment at the end of this block writes the
        // record by itself.
        a.mHighestDay = 12;
        a.mDay = 9;
        // Written as an unsigned number, -1 becomes 4294967295. That is too big for a coin count,
        // so it loads as 0.
        a.mCoin = -1;
        a.mDiamond = 3000000000;
        a.mScore = 4000000000;
        a.mTotalKilled = 4294967295;
        a.mLastOfflineTime = 1L << 35; // beyond 32 bits
        a.GainTool(3, 2);
        a.GainTool(5, 1);
        a.AddWatchAdCountById(6);
        a.AddWatchAdCountById(6);
        a.UnlockArrow(5);
        a.CurrentArrowId = 5;

        string text = StoredRecord()!;
        Assert.Contains("\"coin\":\"4294967295\"", text);
        Assert.Contains("\"lastOfflineTime\":\"34359738368\"", text);
        Assert.Contains("\"arrow\":\"1,1,0,0,0,1;2,1,0,0,0,1;5,1,0,0,0,1\",\"tool\":\"3,2;5,1\",\"ads\":\"6,2\"", text);

        // The stamp lies centuries after the fixture's 2026 clock, so the clock has to move past
        // it before the second boot.
        Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(1L << 35).AddMinutes(1);
        var b = Boot();
        Assert.Equal((12, 9, 0), (b.mHighestDay, b.mDay, b.mCoin));
        Assert.Equal((3000000000u, 4000000000u, 4294967295u), (b.mDiamond, b.mScore, b.mTotalKilled));
        Assert.Equal(5, b.CurrentArrowId);
        Assert.Equal(3, b.GetAllToolNum());
        Assert.Equal(2, b.GetWatchAdCountById(6));
        Assert.Equal(0, b.mLastOfflineTime); // worked out at Init: a minute away pays nothing
    }

    /// <summary>
    /// The highest day comes from wave and is capped by the table, so 50 becomes 40. The current
    /// day falls back to it when day is absent and cannot pass it, so 9 becomes 7. Zero, unreadable
    /// or out-of-range text gives 1.
    /// </summary>
    [Theory]
    [InlineData("7", null, 40, 7, 7)]
    [InlineData("50", null, 40, 40, 40)]
    [InlineData("7", "9", 40, 7, 7)]
    [InlineData("7", "3", 40, 7, 3)]
    [InlineData("7", "-4", 40, 7, 1)]
    [InlineData("7", "x", 40, 7, 1)]
    [InlineData("0", null, 40, 1, 1)]
    [InlineData("4294967295", null, 40, 1, 1)]
    [InlineData("seven", null, 40, 1, 1)]
    [InlineData("7", null, 0, 1, 1)] // an empty wave table: the clamp's upper bound is below its lower one
    public void Days_load_within_the_wave_table(string wave, string? day, int maxDay, int highest, int current)
    {
        // Changes just MaxDay, and has to come before Boot, where the clamping happens; the forty
        // coin rows made by Standard stay.
        Tables.Days = maxDay;
        WriteRecord(Record(wave: wave, day: day));
        var a = Boot();
        Assert.Equal(highest, a.mHighestDay);
        Assert.Equal(current, a.mDay);
        // Arrow 4 comes from the default record, so a bad day is repaired without throwing the
        // rest away.
        Assert.Equal(4, a.CurrentArrowId);
    }

    /// <summary>
    /// 2147483647 is the largest int and is kept; one more gives 0 and is not capped. An unreadable
    /// coin also gives 0, while a missing one breaks the record.
    /// </summary>
    [Theory]
    [InlineData("4294967295", 0)]
    [InlineData("2147483648", 0)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("12x", 0)]
    public void Coins_load_as_a_non_negative_count(string coin, int expected)
    {
        WriteRecord(Record(coin: coin));
        Assert.Equal(expected, Boot().mCoin);
    }

    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "{\"coin\":\"1\"}", "\"wave\" is missing or unreadable" },
        { Record().Replace("\"coin\":\"100\",", ""), "\"coin\" is missing or unreadable" },
        { Record().Replace("\"diamond\":\"2\",", ""), "\"diamond\" is missing or unreadable" },
        { Record().Replace("\"score\":\"30\",", ""), "\"score\" is missing or unreadable" },
        { Record().Replace("\"ball\":\"4\",", ""), "\"ball\" is missing or unreadable" },
        { Record().Replace("\"totalKill\":\"55\",", ""), "\"totalKill\" is missing or unreadable" },
        { Record().Replace("\"arrow\":\"1,1,0,0,0,1;4,3,0,0,0,1\",", ""), "no arrows" },
        { Record(arrow: ""), "no arrows" },
        { Record(ball: "9"), "the arrow in use is not owned" },
        { Record().Replace(",\"tool\":\"\"", ""), "\"tool\" is missing or unreadable" },
        { "{\"wave\":\"\\ud800\",\"coin\":\"1\"}", "the player record is not a JSON object" },
        { "{\"\\udc00\":\"7\",\"coin\":\"1\"}", "the player record is not a JSON object" },
        { Record().Replace("\"wave\":\"7\"", "\"wave\":[7]"), "\"wave\" is missing or unreadable" },
        { "[\"wave\"]", "the player record is not a JSON object" },
        { "{\"wave\":\"7\"", "the player record is not a JSON object" },
        { "\u00ff\u00fe garbage", "the player record is not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_record_starts_fresh_and_is_kept_aside(string record, string reason)
    {
        WriteRecord(record);
        // Opened after the record is written, so the single line expected below comes from Boot.
        using var log = new LogCapture(logEnable: false);
        var a = Boot();

        AssertFresh(a);
        Assert.True(File.Exists(Folder.File("player.bin.bad")));
        // A fresh start does not write a new player file during Boot.
        Assert.False(File.Exists(Folder.File("player.bin")));
        var error = Assert.Single(log.Lines);
        Assert.Equal($"[QUIVR_ERROR]Save file player.bin is damaged ({reason}); kept as player.bin.bad, starting fresh.", error.Text);
        // The kept copy still holds the old record.
        File.Move(Folder.File("player.bin.bad"), Folder.File("player.bin"));
        // Decoding still works after the rename, so the copy kept aside is the old file and not a
        // rewritten one.
        Assert.Equal(record, StoredRecord());
    }

    [Fact]
    public void Lists_load_tools_and_videos_and_skip_damaged_entries()
    {
        // For a repeated id the first entry wins: arrow 4 keeps its levels, tool 5 keeps 1 charge
        // (2 + 1 = 3 in total) and video 6 keeps 2. Entries that are too short or have an
        // unreadable id are dropped, and the file is not treated as damaged.
        WriteRecord(Record(arrow: "1,1,0,0,0,1;4,2,0,1,0,1;4,9,9,9,9,9;7,1;x,1,0,0,0,1", tool: "3,2;5,1;5,7;9", ads: "6,2;bad;6,5"));
        var a = Boot();

        ArrowData4(a);
        Assert.Equal(new[] { 1, 4 }, a.GetAllArrowData().Keys);
        Assert.Equal(new[] { 3, 5 }, a.GetAllToolData().Keys);
        Assert.Equal(3, a.GetAllToolNum());
        Assert.Equal(2, a.GetWatchAdCountById(6));
        Assert.True(File.Exists(Folder.File("player.bin")));
    }

    /// <summary>
    /// An entry is the id followed by five numbers, here starting with damage level 2, and ToString
    /// must give back the stored text.
    /// </summary>
    private static void ArrowData4(AccountManager a)
    {
        var arrow = a.GetArrowDataById(4)!;
        Assert.Equal((2, 0, 1, 0, 1), (arrow.damage_level, arrow.bounce_level, arrow.life_level, arrow.interval_level, arrow.has_shown));
        Assert.Equal("4,2,0,1,0,1", arrow.ToString());
    }

    /// <summary>
    /// The ads member is absent here while tool is present but empty. Leaving out tool as well
    /// would break the record.
    /// </summary>
    [Fact]
    public void A_record_without_videos_or_tools_loads_everything_else()
    {
        WriteRecord(Record(tool: ""));
        var a = Boot();
        Assert.Empty(a.GetAllToolData());
        Assert.Equal(0, a.GetAllToolNum());
        Assert.Equal(0, a.GetWatchAdCountById(6));
        Assert.Equal((100, 2u, 30u, 55u, true), (a.mCoin, a.mDiamond, a.mScore, a.mTotalKilled, a.IsGuideFinish));
    }

    /// <summary>
    /// Besides taking bare numbers, this record lacks day, ads, lastOfflineTime and guideFinish, so
    /// those members are optional.
    /// </summary>
    [Fact]
    public void Members_written_as_numbers_by_hand_still_load()
    {
        WriteRecord("{\"wave\":5,\"coin\":12,\"diamond\":0,\"score\":0,\"ball\":1,\"totalKill\":0,\"arrow\":\"1,1,0,0,0,1\",\"tool\":\"\"}");
        var a = Boot();
        Assert.Equal((5, 12), (a.mHighestDay, a.mCoin));
    }

    /// <summary>
    /// Added as plain ints, the two counts would wrap round to -2; the total has to stop at
    /// int.MaxValue.
    /// </summary>
    [Fact]
    public void Tool_charges_saturate_while_loading()
    {
        WriteRecord(Record(tool: "3,2147483647;5,2147483647"));
        Assert.Equal(int.MaxValue, Boot().GetAllToolNum());
    }

    [Fact]
    public void Any_record_text_leaves_a_consistent_account()
    {
        string good = Record(tool: "3,2;5,1", ads: "6,2");
        const string ALPHABET = "{}[]\",:;0123456789-xwave\\ud8";
        var rng = new Random(4242);
        // One boot creates the account that the rounds reload, so a round that left half-loaded
        // state behind would show up here. The fixed seed makes a failing round repeatable.
        Boot();
        using var log = new LogCapture(logEnable: false);
        for (int round = 0; round < 1500; round++)
        {
            Account.LoadDataFromDisk(TextMutator.Mutate(good, rng, ALPHABET));
            // This must hold for rejected text too, since that falls back to day 1 and the free
            // arrows.
            Assert.True(Account.mDay >= 1 && Account.mHighestDay >= 1 && Account.mDay <= Account.mHighestDay);
            Assert.True(Account.mCoin >= 0);
            Assert.Contains(Account.CurrentArrowId, Account.GetAllArrowData().Keys);
        }
    }
}
