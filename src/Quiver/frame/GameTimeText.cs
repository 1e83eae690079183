/*
 * Turns durations and Unix-second instants into display text. Durations are split by integer
 * division, and those with translated units fetch the unit words through Unit, from TextLookup
 * when it is set and otherwise from TextManager. Instants go through Utc, and through Local where
 * local time is wanted, before a DateTime is formatted or taken apart. The server correction is
 * not applied here, so a caller that wants server time passes in an already corrected value.
 */
using System.Globalization;
using System.Text;

namespace Quiver;

public static partial class GameTime
{
    /// <summary>Replaces the loaded language's row lookup for the unit texts; for tests.</summary>
    internal static Func<int, string>? TextLookup { get => GameRoot.Current.Own<Lookup>().rows; set => GameRoot.Current.Own<Lookup>().rows = value; }

    private sealed class Lookup
    {
        public Func<int, string>? rows;
    }

    /// <summary>
    /// The unit words are looked up at each use and not kept, so a changed lookup shows in the next
    /// text built.
    /// </summary>
    private static string D => Unit(Text.TimeDay);
    private static string H => Unit(Text.TimeHour);
    private static string M => Unit(Text.TimeMin);
    private static string S => Unit(Text.TimeSecond);

    private static string Unit(int row) => TextLookup is { } lookup ? lookup(row) : TextManager.Instance.GetText(row);

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Countdown clock: [hh:]mm:ss.</summary>
    public static string SecondToString2(int second)
    {
        var sb = new StringBuilder();
        int hours = second / 3600;
        // Hours appear only when there are some and do not roll over into days: 65 gives 01:05,
        // 3661 gives 01:01:01 and 360000 gives 100:00:00.
        if (hours != 0)
        {
            // 36000 seconds is ten hours; below that the hour has one digit and needs the leading
            // zero. The 600 below does the same for minutes.
            if (second < 36000) sb.Append('0');
            sb.Append(N(hours)).Append(':');
        }
        int r = second % 3600;
        if (r < 600) sb.Append('0');
        sb.Append(N(r / 60)).Append(':');
        int s = r % 60;
        if (s <= 9) sb.Append('0');
        sb.Append(N(s));
        return sb.ToString();
    }

    /// <summary>At most two units, the largest first.</summary>
    public static string SecondToString(int second)
    {
        // Zero needs its own answer, because the code below leaves out zero units and would return
        // an empty text.
        if (second == 0) return "0" + S;
        if (second >= DaySeconds)
        {
            string t = N(second / DaySeconds) + D;
            int h = second % DaySeconds / 3600;
            // Anything under an hour is dropped once there are days: 90000 gives 1 day 1 hour,
            // 86460 just 1 day.
            return h >= 1 ? t + N(h) + H : t;
        }
        if (second >= 3600)
        {
            string t = N(second / 3600) + H;
            int m = second % 3600 / 60;
            return m >= 1 ? t + N(m) + M : t;
        }
        string text = "";
        if (second / 60 >= 1) text += N(second / 60) + M;
        if (second % 60 > 0) text += N(second % 60) + S;
        return text;
    }

    /// <summary>The largest unit only.</summary>
    public static string SecondToString1(int second)
    {
        if (second == 0) return "0" + S;
        // Rounds down to the unit: 172799 seconds, one short of two days, still gives 1 day.
        if (second >= DaySeconds) return N(second / DaySeconds) + D;
        if (second >= 3600) return N(second / 3600) + H;
        if (second >= 60) return N(second / 60) + M;
        return N(second) + S;
    }

    /// <summary>Days, hours, minutes and seconds, zeros included.</summary>
    public static string SecondToString4(int second)
    {
        if (second == 0) return "0" + S;
        // Each remainder removes the larger units first: 90061 splits into 1 day, 1 hour, 1 minute
        // and 1 second.
        return N(second / DaySeconds) + D + N(second % DaySeconds / 3600) + H + N(second % 3600 / 60) + M + N(second % 60) + S;
    }

    /// <summary>Days, hours and minutes, zeros included.</summary>
    public static string SecondToString5(int second)
    {
        if (second == 0) return "0" + S;
        // Seconds are cut off, so 59 gives zero days, hours and minutes; only an exact 0 is shown
        // in seconds.
        return N(second / DaySeconds) + D + N(second % DaySeconds / 3600) + H + N(second % 3600 / 60) + M;
    }

    public static string MilSecToString(long _milSec)
    {
        long s = _milSec / 1000, f = _milSec % 1000;
        string text = s < 60 ? " " : N(s / 60) + "m";
        // Whole minutes end here, so 120000 gives 2m, while 61500 goes on to 1m 1.500s. Zero
        // returns the single space.
        if (s % 60 == 0 && f == 0) return text;
        return text + " " + N(s % 60) + "." + N(f) + "s";
    }

    /// <summary>
    /// Second 0 is 1970-01-01 00:00 UTC. The DateTime constructor throws when the tick count is
    /// outside its range.
    /// </summary>
    private static DateTime Utc(long second) => new(second * 10000000 + EPOCH_TICKS, DateTimeKind.Utc);
    private static DateTime Local(long second) => Utc(second).ToLocalTime();

    /// <summary>
    /// In these formats the slash and colon stand for the current culture's date and time
    /// separators, so the output may show other characters.
    /// </summary>
    public static string SecondToStringYMDLocal(uint second) => Local(second).ToString("yyyy/MM/dd HH:mm", CultureInfo.CurrentCulture);
    public static string SecondToStringYMDLocal1(uint second) => Local(second).ToString("MM-dd HH:mm", CultureInfo.CurrentCulture);
    /// <summary>
    /// Takes an instant, not a duration: 3600 reads 01:00 only where local time equals UTC.
    /// </summary>
    public static string SecondToStringHHMM(int second) => Local(second).ToString("HH:mm", CultureInfo.CurrentCulture);
    public static string SecondToStringFormat(int _second, string _format) => Local(_second).ToString(_format, CultureInfo.CurrentCulture);

    public static string CurrentTime_Client() =>
        new DateTime(NowTicks, DateTimeKind.Utc).ToLocalTime().ToString("HH:mm:ss", CultureInfo.CurrentCulture);

    /// <summary>The instant as a long or short date, not converted to local time.</summary>
    public static string SecondToDate(long second, bool bLongDate) =>
        bLongDate ? Utc(second).ToLongDateString() : Utc(second).ToShortDateString();

    /// <summary>A part of the instant, not converted: 1 month, 2 day, 3 hour, 4 minute, else second.</summary>
    public static int SecondToDate(long second, int _type) => Part(Utc(second), _type);

    public static int SecondToStringYMDLocalByType(uint second, int _type) => Part(Local(second), _type);

    /// <summary>0 Sunday to 6 Saturday, in local time.</summary>
    public static int SecondToDayOfWeek(long second) => (int)Local(second).DayOfWeek;

    /// <summary>
    /// Reads the fields as they stand in t, so the caller's choice of Utc or Local decides the
    /// zone.
    /// </summary>
    private static int Part(DateTime t, int type) => type switch
    {
        1 => t.Month,
        2 => t.Day,
        3 => t.Hour,
        4 => t.Minute,
        _ => t.Second,
    };
}
