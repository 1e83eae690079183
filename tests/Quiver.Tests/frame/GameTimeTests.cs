/*
 * Checks the time arithmetic of GameTime against an engine loop whose clock is moved by hand. The
 * constructor makes the loop over that clock, which the second and millisecond getters then read,
 * and Dispose shuts it down. The tests cover the two speed factors, elapsed time, the offset to a
 * server clock, and the texts for durations and dates.
 */
using Quiver.Platform;

namespace Quiver.Tests.frame;

public sealed class GameTimeTests : FrameTest
{
    /// <summary>
    /// The extra 500 ms make it visible whether a result is cut to whole seconds or rounded.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2024, 3, 1, 12, 0, 0, 500, TimeSpan.Zero);
    private readonly ManualClock mClock = new(Start);
    private readonly EngineLoop mLoop;

    public GameTimeTests() => mLoop = new EngineLoop(mClock);

    public override void Dispose()
    {
        mLoop.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The engine runs at scale times speed, while realDeltaTime leaves out the scale. With scale
    /// 0.5, speed 2 and a 0.1 s tick, deltaTime is 0.1 * 1 = 0.1 and realDeltaTime is 0.1 * 2 =
    /// 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 2f, 1f, 0.1f, 0.2f)]
    [InlineData(0f, 2f, 0f, 0f, 0.2f)]
    [InlineData(0.25f, 1f, 0.25f, 0.025f, 0.1f)]
    [InlineData(1f, 3f, 3f, 0.3f, 0.3f)]
    public void EngineRunsAtTheProductOfScaleAndSpeed(float scale, float speed, float engine, float delta, float realDelta)
    {
        GameTime.timeScale = scale;
        GameTime.gameSpeed = speed;
        mLoop.Tick(0.1f);

        Assert.Equal(engine, Time.timeScale, 5);
        Assert.Equal(delta, GameTime.deltaTime, 5);
        Assert.Equal(realDelta, GameTime.realDeltaTime, 5);
        Assert.Equal(0.1f, GameTime.realDeltaTimeWithoutSpeedUp, 5);
        Assert.Equal(scale, GameTime.timeScale);
        Assert.Equal(speed, GameTime.gameSpeed);
    }

    [Fact]
    public void EachSetterKeepsTheOtherFactor()
    {
        GameTime.gameSpeed = 2f;
        // The product is 0 now, so the speed of 2 cannot be worked out from the engine's scale and
        // must be kept by itself.
        GameTime.timeScale = 0f;
        Assert.Equal(2f, GameTime.gameSpeed);
        GameTime.timeScale = 0.5f;
        Assert.Equal(1f, Time.timeScale);
        GameTime.gameSpeed = 4f;
        Assert.Equal(0.5f, GameTime.timeScale);
        Assert.Equal(2f, Time.timeScale);
    }

    [Fact]
    public void ClockReadsTheLoopsUtcClock()
    {
        long unix = Start.ToUnixTimeSeconds();
        Assert.Equal(unix, GameTime.GetSecTime());
        Assert.Equal(Start.ToUnixTimeMilliseconds(), GameTime.GetMilSecTime());
        Assert.Equal(GameTime.GetSecTime(), GameTime.GetMilSecTime() / 1000);

        long now = GameTime.GetMilSecTime();
        Assert.Equal(1, GameTime.GetEscapedTimeSec(now - 1999));
        Assert.Equal(2, GameTime.GetEscapedTimeSec(now - 2000));
        Assert.Equal(2500, GameTime.GetEscapedTime(now - 2500));
        // a seconds stamp is measured against the millisecond clock: 0.5 s past the whole second
        Assert.Equal(90, GameTime.GetEscapedTimeSecBySecond(unix - 90));
        // 90.5 s plus 499 ms is 90.999 s and still counts as 90; one more millisecond completes
        // the 91st second.
        mClock.Advance(TimeSpan.FromMilliseconds(499));
        Assert.Equal(90, GameTime.GetEscapedTimeSecBySecond(unix - 90));
        mClock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(91, GameTime.GetEscapedTimeSecBySecond(unix - 90));
    }

    [Fact]
    public void ServerClockFiveSecondsBehindShiftsTheClockByFourSeconds()
    {
        long device = GameTime.GetSecTime();
        GameTime.SetServerTimeMilSec((ulong)(Start.ToUnixTimeMilliseconds() - 5000));
        Assert.Equal(4970, GameTime.deltaMilSecFromServerTime);
        Assert.Equal(4, GameTime.deltaSecFromServerTime);
        // GetSecTime takes off the truncated 4 s and not the 4970 ms: from a start at half a
        // second, 4.97 s would land five whole seconds back.
        Assert.Equal(device - 4, GameTime.GetSecTime());

        GameTime.SetServerTimeSec((uint)(Start.ToUnixTimeSeconds() - 10));
        // The stamp has no milliseconds, so the clock's own 500 ms add to the 10 s. The new offset
        // replaces the earlier one and is measured from the unshifted clock.
        Assert.Equal(10500, GameTime.deltaMilSecFromServerTime);
        Assert.Equal(10, GameTime.deltaSecFromServerTime);
    }

    /// <summary>
    /// Hours appear from 3600 s on and are not wrapped into days, so 360000 s gives 100 hours.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(125, "02:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(0, "00:00")]
    public void CountdownClock(int seconds, string text) => Assert.Equal(text, GameTime.SecondToString2(seconds));

    /// <summary>
    /// 90061 s is one day, hour, minute and second. Form 1 keeps the largest unit; form 2 adds the
    /// next one down and drops it when zero, so 86400 + 3599 is just 1d. Form 4 writes all four
    /// units and form 5 all but the seconds, with leading zeros kept, except that 0 gives 0s in
    /// both.
    /// </summary>
    [Theory]
    [InlineData(2, 90061, "1d1h")]
    [InlineData(2, 86400, "1d")]
    [InlineData(2, 86400 + 3599, "1d")]
    [InlineData(2, 3725, "1h2m")]
    [InlineData(2, 3600, "1h")]
    [InlineData(2, 125, "2m5s")]
    [InlineData(2, 60, "1m")]
    [InlineData(2, 5, "5s")]
    [InlineData(2, 0, "0s")]
    [InlineData(1, 0, "0s")]
    [InlineData(1, 90061, "1d")]
    [InlineData(1, 3725, "1h")]
    [InlineData(1, 125, "2m")]
    [InlineData(1, 59, "59s")]
    [InlineData(4, 0, "0s")]
    [InlineData(4, 3725, "0d1h2m5s")]
    [InlineData(4, 90061, "1d1h1m1s")]
    [InlineData(5, 0, "0s")]
    [InlineData(5, 3725, "0d1h2m")]
    [InlineData(5, 59, "0d0h0m")]
    public void DurationTexts(int form, int seconds, string text)
    {
        // Fixed letters keep the expected texts independent of the language; the question mark
        // exposes a wrong row.
        GameTime.TextLookup = static row => row switch { 28 => "d", 29 => "h", 30 => "m", 31 => "s", _ => "?" };
        string got = form switch
        {
            1 => GameTime.SecondToString1(seconds),
            2 => GameTime.SecondToString(seconds),
            4 => GameTime.SecondToString4(seconds),
            _ => GameTime.SecondToString5(seconds),
        };
        Assert.Equal(text, got);
    }

    [Fact]
    public void UnitTextsComeFromTheLoadedLanguage() =>
        Assert.Equal("1" + TextManager.Instance.GetText(Text.TimeHour) + "2" + TextManager.Instance.GetText(Text.TimeMin),
            GameTime.SecondToString(3725));

    [Theory]
    [InlineData(61500, "1m 1.500s")]
    [InlineData(61005, "1m 1.5s")]
    [InlineData(1500, "  1.500s")]
    [InlineData(999, "  0.999s")]
    [InlineData(60000, "1m")]
    [InlineData(0, " ")]
    public void MillisecondTexts(long ms, string text) => Assert.Equal(text, GameTime.MilSecToString(ms));

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 4)]
    [InlineData(3, 22)]
    [InlineData(4, 5)]
    [InlineData(9, 6)]
    public void DatePartsAreTakenUnconverted(int type, int value)
    {
        // The five parts have different values, so a mixed-up part shows. The hour stays 22 in
        // whatever time zone the test runs.
        long second = new DateTimeOffset(2023, 7, 4, 22, 5, 6, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(value, GameTime.SecondToDate(second, type));
    }
}
