/*
 * Plays account progress on the content folder that is copied beside the test binaries, so a
 * change to the shipped rows is checked against the unlock, upgrade and offline income rules. The
 * constructor points the process-wide resource store at that folder, resets the table manager, and
 * then builds the settings and the account with a hand-moved clock and seeded random numbers.
 * Expected values are read from the same tables, not written into the tests. Dispose puts the
 * store back and resets the tables again for whatever runs next.
 */
using System.Globalization;
using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>The progress rules against the shipped tables, read through the game's own table manager.</summary>
public sealed class ShippedTablesAccountTests : IDisposable
{
    private readonly ContentStore mOldStore = Resources.Store;
    private readonly TempSaveFolder mFolder = new();
    private readonly ManualClock mClock = new(new DateTimeOffset(2026, 12, 26, 8, 0, 0, TimeSpan.Zero));
    private readonly AccountManager mAccount;
    private static TableDataManager Tables => TableDataManager.instance;

    public ShippedTablesAccountTests()
    {
        Resources.Store = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
        // The manager keeps tables until it is reset, so rows cached from another store would
        // otherwise be used here.
        TableDataManager.Reset();
        var setting = new GameSetting(mFolder.Path, new Random(1).Next);
        mAccount = AccountManager.Create(setting, GameProgressTables.Instance, mClock, new XorShiftRandom(2));
        setting.Init();
        mAccount.Init();
    }

    public void Dispose()
    {
        Resources.Store = mOldStore;
        TableDataManager.Reset();
        mFolder.Dispose();
    }

    [Fact]
    public void A_fresh_account_owns_the_free_arrows_and_reads_the_tool_cap()
    {
        var free = Tables.FindArrowInfo().mDataList.Where(a => a.mUnlockCondition == TableArrowInfo.UnlockCondition_None).Select(a => a.mId).ToArray();
        Assert.NotEmpty(free);
        // The comparison includes the order: the owned arrows follow the file, and the first free
        // row is the current arrow.
        Assert.Equal(free, mAccount.GetAllArrowData().Keys);
        Assert.Equal(free[0], mAccount.CurrentArrowId);
        Assert.Equal(int.Parse(Tables.FindConfigInfo("iMaxToolNum")!, CultureInfo.InvariantCulture), mAccount.GetMaxToolNum());
    }

    [Fact]
    public void Upgrades_charge_the_level_records_of_tArrowLevel()
    {
        int id = mAccount.CurrentArrowId;
        var levels = Tables.FindArrowLevelInfoById(id)!;
        mAccount.AddCoin(1000000, false);
        // The record at index level - 1 holds the price of leaving that level. With three records
        // the loop pays records 0 and 1 and ends at level 3, where a further upgrade returns -1.
        for (int level = 1; level < levels.Count; level++)
        {
            Assert.Equal(levels[level - 1].mCost, mAccount.UpgradeArrow(id));
            Assert.Equal(level + 1, mAccount.GetArrowLevel(id));
        }
        Assert.Equal(-1, mAccount.UpgradeArrow(id));
        Assert.False(mAccount.CurrentArrowCanLevelUp());
    }

    [Fact]
    public void Every_shipped_unlock_condition_behaves_as_its_row_says()
    {
        foreach (var row in Tables.FindArrowInfo().mDataList)
        {
            if (mAccount.GetArrowDataById(row.mId) is not null) continue;
            int cost = row.mUnlockCost;
            switch (row.mUnlockCondition)
            {
                case TableArrowInfo.UnlockCondition_NewDay:
                    // The highest day must pass the cost, not just reach it: with a cost of 5, day
                    // 5 is refused and day 6 unlocks.
                    mAccount.mHighestDay = cost;
                    Assert.False(mAccount.UnlockArrow(row.mId));
                    mAccount.mHighestDay = cost + 1;
                    Assert.True(mAccount.UnlockArrow(row.mId));
                    break;
                case TableArrowInfo.UnlockCondition_KillTotal:
                    // The counter is unsigned, so cost - 1 is held at zero or above. A cost of
                    // zero or less already unlocks at the first call, which is why the second call
                    // may then return false.
                    mAccount.mTotalKilled = (uint)Math.Max(0, cost - 1);
                    Assert.Equal(cost <= 0, mAccount.UnlockArrow(row.mId));
                    mAccount.mTotalKilled = (uint)Math.Max(0, cost);
                    Assert.True(mAccount.UnlockArrow(row.mId) || cost <= 0);
                    break;
                case TableArrowInfo.UnlockCondition_Advertise:
                    for (int i = 0; i < cost; i++)
                    {
                        Assert.False(mAccount.UnlockArrow(row.mId));
                        mAccount.AddWatchAdCountById(row.mId);
                    }
                    Assert.True(mAccount.UnlockArrow(row.mId));
                    break;
                case TableArrowInfo.UnlockCondition_Coin:
                    // UnlockArrow refuses a coin arrow; UnlockArrowByCoin spends the price, here
                    // down to exactly 0, and makes the arrow the current one.
                    Assert.False(mAccount.UnlockArrow(row.mId));
                    mAccount.mCoin = cost;
                    Assert.True(mAccount.UnlockArrowByCoin(row.mId));
                    Assert.Equal((0, row.mId), (mAccount.mCoin, mAccount.CurrentArrowId));
                    break;
            }
            Assert.NotNull(mAccount.GetArrowDataById(row.mId));
        }
        Assert.False(mAccount.HasNewArrow());
    }

    [Fact]
    public void Offline_income_uses_the_first_wave_of_the_next_day()
    {
        var wave = Tables.FindWaveInfo(2)![0];
        mAccount.SetDay(2);
        mAccount.OnApplicationPauseOrQuit(true);
        // The expected income below is built from iMaxOfflineHours, not from these 30 hours, so
        // the absence has to be at least as long as that cap.
        mClock.Advance(TimeSpan.FromHours(30));
        mAccount.OnApplicationPauseOrQuit(false);

        long factor = long.Parse(Tables.FindConfigInfo("iOfflineTimes")!, CultureInfo.InvariantCulture) * long.Parse(Tables.FindConfigInfo("iMaxOfflineHours")!, CultureInfo.InvariantCulture);
        // The upper coin bound is exclusive: 3 to 6 gives 3, 4 or 5 per unit. The Math.Max keeps
        // the range valid when both bounds are equal.
        Assert.InRange(mAccount.GetOfflineGain(), factor * wave.mCoinDropMin, factor * Math.Max(wave.mCoinDropMin, wave.mCoinDropMax - 1));
        Assert.True(mAccount.GetOfflineGain() > 0);
    }
}
