/*
 * Raises the engine's pause and quit events on a running loop and checks the account and its save
 * file after them. The constructor hands the loop a ready-made account through Services.Account,
 * which has to happen before the first frame boots the data. Time moves by explicit Advance calls,
 * so offline stamps can be predicted to the second.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests;

/// <summary>The real loop booting the data and carrying pause, resume and quit to the account.</summary>
public class AccountFlowTests : LoopTest
{
    private readonly TempSaveFolder mFolder = new();
    private readonly GameSetting mSetting;
    private readonly AccountManager mAccount;
    private readonly FakeTables mTables = FakeTables.Standard();

    public AccountFlowTests()
    {
        mSetting = new GameSetting(mFolder.Path, new Random(3).Next);
        mAccount = AccountManager.Create(mSetting, mTables, Clock, new XorShiftRandom(1));
        Services.Account = new GameDataFlow(() => mAccount);
    }

    private string? Stored() => new GameSetting(mFolder.Path).LoadData(GameSetting.ESavingType.ePlayerData);

    [Fact]
    public void Boot_pause_resume_and_quit_reach_the_account()
    {
        AddLoop();
        Frame(); // StateInit: options, then player
        Assert.Equal(10, mAccount.GetMaxToolNum());
        mAccount.SetDay(4);

        Engine.RaisePause(true); // focus lost or minimised
        long stamp = Clock.UtcNow.ToUnixTimeSeconds();
        Assert.Equal(stamp, mAccount.mLastOfflineTime);
        Assert.Contains($"\"lastOfflineTime\":\"{stamp}\"", Stored());

        Clock.Advance(TimeSpan.FromHours(2));
        Engine.RaisePause(false); // restored
        // Two hours away is below the iMaxOfflineHours of 8 in the fake tables, so the gain of 12
        // is not cut.
        Assert.Equal(2 * 2 * 3, Services.Account.GetOfflineGain());
        Assert.Equal(0, mAccount.mLastOfflineTime);

        Clock.Advance(TimeSpan.FromMinutes(5));
        Engine.RaiseQuit(); // the window closes
        // Two hours and five minutes after the first stamp: 7200 + 300 = 7500 seconds.
        Assert.Contains($"\"lastOfflineTime\":\"{stamp + 7500}\"", Stored());
    }

    public override void Dispose()
    {
        GC.SuppressFinalize(this);
        base.Dispose();
        mFolder.Dispose();
    }
}
