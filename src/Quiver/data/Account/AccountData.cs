using System.Globalization;

namespace Quiver;

public sealed partial class AccountManager
{
    /// <summary>An owned arrow kind with its upgrade levels, as saved.</summary>
    public sealed class ArrowData
    {
        public int id;
        /// <summary>1 for arrows gained in play, 0 for arrows given by the unlock-all cheat.</summary>
        public int has_shown;
        public int damage_level = 1;
        public int bounce_level;
        public int life_level;
        public int interval_level;

        /// <summary>id, damage, bounce, life, interval levels and has_shown, joined by ",".</summary>
        public override string ToString() => string.Join(",", Num(id), Num(damage_level), Num(bounce_level), Num(life_level), Num(interval_level), Num(has_shown));

        /// <summary>Reads the text form; null when it has fewer than six whole numbers.</summary>
        public static ArrowData? ParseFromString(string text)
        {
            string[] p = text.Split(',');
            if (p.Length < 6) return null;
            if (!TryInt(p[0], out int id) || !TryInt(p[1], out int dmg) || !TryInt(p[2], out int bounce)
                || !TryInt(p[3], out int life) || !TryInt(p[4], out int interval) || !TryInt(p[5], out int shown))
                return null;
            return new ArrowData { id = id, damage_level = dmg, bounce_level = bounce, life_level = life, interval_level = interval, has_shown = shown };
        }
    }

    /// <summary>An owned tool kind with its charges, as saved.</summary>
    public sealed class ToolData
    {
        public int id;
        public int num;

        public override string ToString() => Num(id) + "," + Num(num);

        public static ToolData? ParseFromString(string text)
        {
            string[] p = text.Split(',');
            if (p.Length < 2 || !TryInt(p[0], out int id) || !TryInt(p[1], out int num)) return null;
            return new ToolData { id = id, num = num };
        }
    }

    internal static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    internal static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out v);

    internal static uint UIntOrZero(string? s) => uint.TryParse(s, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out uint v) ? v : 0;

    internal static int IntOrZero(string? s) => s is not null && TryInt(s, out int v) ? v : 0;

    internal static long LongOrZero(string? s) => long.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out long v) ? v : 0;
}
