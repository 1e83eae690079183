/*
 * Checks what an account is paid for time spent away. A test fixes a leave time, by pausing or by
 * writing mLastOfflineTime, then resumes or boots a second account and reads GetOfflineGain.
 * Expected incomes are a rate times whole hours, up to a cap, times the coins of the day's first
 * wave. Once the income is settled, the leave time in memory is back at 0.
 */
namespace Quiver.Tests;

public class OfflineIncomeTests : AccountFixture
{
    private AccountManager OnDay(int day)
    {
        var a = Boot();
        a.mHighestDay = day;
        a.SetDay(day);
        return a;
    }

    [Theory]
    [InlineData(3599, 5, 0)]       // 59 minutes 59 seconds
    [InlineData(3600, 5, 6)]       // one hour: 2 x 1 x 3
    [InlineData(36000, 5, 48)]     // ten hours, capped at 8: 2 x 8 x 3
    [InlineData(36000, 1, 0)]      // never on day 1
    [InlineData(-7200, 5, 0)]      // the clock went back
    public void Pause_then_resume_pays_by_whole_hours_away(int secondsAway, int day, int income)
    {
        var a = OnDay(day);
        a.OnApplicationPauseOrQuit(true);
        Assert.Equal(Clock.UtcNow.ToUnixTimeSeconds(), a.mLastOfflineTime);
        Assert.Contains($"\"lastOfflineTime\":\"{a.mLastOfflineTime}\"", StoredRecord());

        // The pause must come before the clock moves, since the income is the gap between the two
        // readings; a negative step makes that gap negative and pays 0.
        Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        a.OnApplicationPauseOrQuit(false);

        Assert.Equal(income, a.GetOfflineGain());
        Assert.Equal(0, a.mLastOfflineTime);
        a.ClearOfflineGain();
        Assert.Equal(0, a.GetOfflineGain());
    }

    [Fact]
    public void The_first_leave_counts_and_quit_after_pause_keeps_it()
    {
        var a = OnDay(5);
        a.OnApplicationPauseOrQuit(true);
        long first = a.mLastOfflineTime;
        Clock.Advance(TimeSpan.FromHours(2));
        a.OnApplicationPauseOrQuit(true); // quit counts as a pause
        Assert.Equal(first, a.mLastOfflineTime);
        Clock.Advance(TimeSpan.FromHours(1));
        a.OnApplicationPauseOrQuit(false);
        // Three hours count from the first pause; if the second had replaced it, one hour would
        // give 2 x 1 x 3 = 6.
        Assert.Equal(2 * 3 * 3, a.GetOfflineGain());
    }

    [Fact]
    public void Income_is_worked_out_at_start_from_the_saved_leave_time()
    {
        var a = OnDay(5);
        a.OnApplicationPauseOrQuit(true);
        Clock.Advance(TimeSpan.FromHours(10));

        var b = Boot();

        Assert.Equal(48, b.GetOfflineGain());
        Assert.Equal(0, b.mLastOfflineTime);
        // Only memory is reset at start: the stored record still holds the leave time from ten
        // hours ago.
        Assert.Contains("\"lastOfflineTime\":\"" + (Clock.UtcNow.ToUnixTimeSeconds() - 36000) + "\"", StoredRecord());
    }

    [Fact]
    public void The_next_day_to_play_picks_the_wave_and_a_day_without_waves_pays_nothing()
    {
        Tables.FirstWaveCoins[5] = (10, 20);
        Tables.FirstWaveCoins.Remove(6);
        var a = OnDay(5);
        a.mLastOfflineTime = Clock.UtcNow.ToUnixTimeSeconds() - 3 * 3600;
        a.OnApplicationPauseOrQuit(false);
        // The top of the coin range is exclusive, so 10 to 19 coins give 60 to 114.
        Assert.InRange(a.GetOfflineGain(), 2 * 3 * 10, 2 * 3 * 19);

        // Without this, the first income of at least 60 could still be there and hide that day 6
        // adds nothing.
        a.ClearOfflineGain();
        a.SetDay(6);
        a.mLastOfflineTime = Clock.UtcNow.ToUnixTimeSeconds() - 3 * 3600;
        a.OnApplicationPauseOrQuit(false);
        Assert.Equal(0, a.GetOfflineGain());
        Assert.Equal(0, a.mLastOfflineTime);
    }

    [Fact]
    public void Income_from_huge_values_saturates_instead_of_wrapping()
    {
        Tables.Config["iOfflineTimes"] = "2147483647";
        Tables.Config["iMaxOfflineHours"] = "2147483647";
        Tables.FirstWaveCoins[5] = (2147483646, 2147483647);
        var a = OnDay(5);
        a.mLastOfflineTime = 1; // 1970: decades away, more than 2^31 seconds
        a.OnApplicationPauseOrQuit(false);
        Assert.Equal(int.MaxValue, a.GetOfflineGain());
        // Starts from a full gain, so that adding a further income would wrap to a negative number
        // if it were not clamped.
        a.mOfflineGain = int.MaxValue;
        a.mLastOfflineTime = 1;
        a.OnApplicationPauseOrQuit(false);
        Assert.Equal(int.MaxValue, a.GetOfflineGain());
    }

    [Fact]
    public void Missing_config_pays_nothing_and_says_so()
    {
        Tables.Config.Remove("iOfflineTimes");
        using var log = new LogCapture();
        var a = OnDay(5);
        a.mLastOfflineTime = Clock.UtcNow.ToUnixTimeSeconds() - 7200;
        a.OnApplicationPauseOrQuit(false);
        Assert.Equal(0, a.GetOfflineGain());
        Assert.Contains("[QUIVR_ERROR]Config \"iOfflineTimes\" is missing in tConfig; using 0.", log.All);
    }
}
