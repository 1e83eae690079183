/*
 * Supplies frame times, a server-corrected wall clock and the two factors behind the engine's time
 * scale. The state sits in a Clocks object owned by the current game. Writing timeScale or
 * gameSpeed pushes their product to the engine. SetServerTimeMilSec and SetServerTimeSec store a
 * server stamp, from which ApplyServerTime works out how far the device clock is ahead;
 * GetMilSecTime and GetSecTime subtract that lead. Until a server time is set the lead is zero and
 * they return device time.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The game's time service. The engine runs at <see cref="timeScale"/> × <see cref="gameSpeed"/>: the
/// logical scale (pause, bullet time) and the speed-up factor are set by different owners.
/// </summary>
public static partial class GameTime
{
    public const int DaySeconds = 86400;

    /// <summary>Ticks of 100 ns from 0001-01-01 to the Unix epoch.</summary>
    public const long EPOCH_TICKS = 621355968000000000L;

    // the current game's factors and server correction (GameRoot)
    private sealed class Clocks
    {
        public float gameSpeed = 1f;
        public float timeScale = 1f;
        public long serverMilTime;
        public int serverDayStartTime;
        public long deltaSecFromServerTime;
        public long deltaMilSecFromServerTime;
    }

    /// <summary>
    /// Looked up at each access instead of being cached in a static, so the values follow a change
    /// of GameRoot.Current.
    /// </summary>
    private static Clocks Game => GameRoot.Current.Own<Clocks>();

    private static float mGameSpeed { get => Game.gameSpeed; set => Game.gameSpeed = value; }
    private static float mTimeScale { get => Game.timeScale; set => Game.timeScale = value; }

    public static long serverMilTime { get => Game.serverMilTime; set => Game.serverMilTime = value; }
    public static int serverDayStartTime { get => Game.serverDayStartTime; set => Game.serverDayStartTime = value; }
    public static long deltaSecFromServerTime { get => Game.deltaSecFromServerTime; set => Game.deltaSecFromServerTime = value; }
    public static long deltaMilSecFromServerTime { get => Game.deltaMilSecFromServerTime; set => Game.deltaMilSecFromServerTime = value; }

    public static float time => Time.time;
    public static float deltaTime => Time.deltaTime;
    public static float realTime => Time.unscaledTime;
    /// <summary>
    /// Ignores timeScale but keeps the speed-up, so it still advances while timeScale is 0: a 0.02
    /// s frame at speed 2 gives 0.04.
    /// </summary>
    public static float realDeltaTime => Time.unscaledDeltaTime * mGameSpeed;
    public static float realDeltaTimeWithoutSpeedUp => Time.unscaledDeltaTime;

    public static float timeScale
    {
        get => mTimeScale;
        set
        {
            mTimeScale = value;
            Time.timeScale = mTimeScale * mGameSpeed;
        }
    }

    public static float gameSpeed
    {
        get => mGameSpeed;
        set
        {
            mGameSpeed = value;
            // Assigning the unchanged logical scale reruns the timeScale setter, which sends the
            // new product to the engine: scale 0.5 at speed 2 gives 1.
            timeScale = mTimeScale;
        }
    }

    /// <summary>The device's UTC clock (the running loop's clock, so tests can fix it).</summary>
    private static long NowTicks => (EngineLoop.Current?.Clock ?? SystemClock.Instance).UtcNow.UtcTicks;

    public static long GetMilSecTime() => (NowTicks - EPOCH_TICKS) / 10000 - deltaMilSecFromServerTime;

    public static long GetSecTime() => (NowTicks - EPOCH_TICKS) / 10000000 - deltaSecFromServerTime;

    public static long GetEscapedTime(long oldTime_MilSec) => GetMilSecTime() - oldTime_MilSec;

    /// <summary>
    /// The division drops the fraction, so 1999 ms counts as 1; a stamp later than now gives zero
    /// or a negative count.
    /// </summary>
    public static int GetEscapedTimeSec(long oldTime_MilSec) => unchecked((int)(GetEscapedTime(oldTime_MilSec) / 1000));

    /// <summary>Whole seconds since a Unix-seconds stamp, measured in milliseconds.</summary>
    public static int GetEscapedTimeSecBySecond(long oldTime_Sec) =>
        unchecked((int)(GetEscapedTime(SecondToMilSec(oldTime_Sec)) / 1000));

    public static long SecondToMilSec(long _sec) => _sec * 1000;

    public static long NANOSECOND_GetTimeSinceStart() => (long)(Time.realtimeSinceStartup * 1000000000f);

    public static long NANOSECOND_GetEscapeTime(long oldTime) => NANOSECOND_GetTimeSinceStart() - oldTime;

    /// <summary>
    /// Reads the device clock in the local zone, without the server correction.
    /// </summary>
    public static int NowHour() => new DateTime(NowTicks, DateTimeKind.Utc).ToLocalTime().Hour;

    public static void SetServerTimeMilSec(ulong _milsec)
    {
        serverMilTime = unchecked((long)_milsec + 30);
        ApplyServerTime();
    }

    public static void SetServerTimeSec(uint sec)
    {
        // Widened before multiplying, because a uint product would wrap above 4294967 seconds.
        serverMilTime = (long)sec * 1000;
        ApplyServerTime();
    }

    private static void ApplyServerTime()
    {
        // Needs serverMilTime stored first. With the device at 5000 ms and the server at 3000 the
        // lead is 2000; a device that runs behind gives a negative lead.
        deltaMilSecFromServerTime = (NowTicks - EPOCH_TICKS) / 10000 - serverMilTime;
        deltaSecFromServerTime = deltaMilSecFromServerTime / 1000;
    }

    public static void SetServerDayStartTime(int _sec) => serverDayStartTime = _sec;
    public static int GetServerDayStartTime() => serverDayStartTime;
    public static long GetServerDayStartTimeMilSec() => SecondToMilSec(serverDayStartTime);

    /// <summary>Both factors and the server correction back to their start values (engine scale 1).</summary>
    internal static void ResetForTests()
    {
        mGameSpeed = 1f;
        mTimeScale = 1f;
        serverMilTime = 0;
        serverDayStartTime = 0;
        deltaSecFromServerTime = 0;
        deltaMilSecFromServerTime = 0;
        // The private setters used above only store the factors, so the engine's scale has to be
        // reset separately.
        Time.timeScale = 1f;
    }
}
