/*
 * Runs account tests against a throwaway save folder, so what one boot saves the next can load. A
 * test may seed a record with WriteRecord, call Boot, then read the disk through StoredRecord. The
 * two helpers use GameSetting instances of their own and share just the folder with the booted
 * pair. Setting and Account stay null until Boot, and a second Boot replaces both, as a restart
 * would.
 */
using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>A save folder, fake tables and a fake clock, booted the way the game boots its data.</summary>
public abstract class AccountFixture : IDisposable
{
    protected readonly TempSaveFolder Folder = new();
    protected readonly FakeTables Tables = FakeTables.Standard();
    protected readonly ManualClock Clock = new(new DateTimeOffset(2026, 12, 26, 7, 0, 0, TimeSpan.Zero));
    protected GameSetting Setting = null!;
    protected AccountManager Account = null!;

    /// <summary>Options first (which makes the account), then the player record, as at boot.</summary>
    protected AccountManager Boot()
    {
        // Fixed seeds keep the random draws the same from run to run.
        Setting = new GameSetting(Folder.Path, new Random(5).Next);
        Account = AccountManager.Create(Setting, Tables, Clock, new XorShiftRandom(11));
        Setting.Init();
        Account.Init();
        return Account;
    }

    protected void WriteRecord(string json)
    {
        var writer = new GameSetting(Folder.Path);
        AccountManager.Create(writer, Tables);
        Assert.True(writer.SaveData(GameSetting.ESavingType.ePlayerData, json));
    }

    /// <summary>
    /// A new instance has no cached text, so this reads the file itself; null means there was no
    /// readable record.
    /// </summary>
    protected string? StoredRecord() => new GameSetting(Folder.Path).LoadData(GameSetting.ESavingType.ePlayerData);

    /// <summary>
    /// Values go in unescaped, and extra must be a complete member. The ball must be an id listed
    /// in arrow, or loading rejects the record.
    /// </summary>
    protected static string Record(string wave = "7", string? day = null, string coin = "100", string arrow = "1,1,0,0,0,1;4,3,0,0,0,1",
        string ball = "4", string tool = "", string? ads = null, string? extra = null)
    {
        var parts = new List<string> { $"\"wave\":\"{wave}\"" };
        if (day is not null) parts.Add($"\"day\":\"{day}\"");
        parts.Add($"\"coin\":\"{coin}\"");
        parts.Add("\"diamond\":\"2\",\"score\":\"30\"");
        parts.Add($"\"ball\":\"{ball}\"");
        parts.Add("\"totalKill\":\"55\",\"lastOfflineTime\":\"0\",\"guideFinish\":\"1\"");
        parts.Add($"\"arrow\":\"{arrow}\"");
        parts.Add($"\"tool\":\"{tool}\"");
        if (ads is not null) parts.Add($"\"ads\":\"{ads}\"");
        if (extra is not null) parts.Add(extra);
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Arrows 1 and 2 are the rows without an unlock condition in FakeTables.Standard, so this
    /// check depends on that table.
    /// </summary>
    protected void AssertFresh(AccountManager a)
    {
        Assert.Equal(1, a.mDay);
        Assert.Equal(1, a.mHighestDay);
        Assert.Equal(0, a.mCoin);
        Assert.Equal(0u, a.mTotalKilled);
        Assert.Equal(new[] { 1, 2 }, a.GetAllArrowData().Keys);
        Assert.Equal(1, a.CurrentArrowId);
        Assert.Empty(a.GetAllToolData());
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        Folder.Dispose();
    }
}
