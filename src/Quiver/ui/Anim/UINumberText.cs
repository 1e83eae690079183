using System.Globalization;

namespace Quiver;

/// <summary>Reading and writing the numbers of animated labels: invariant culture, ASCII digits only.</summary>
public static class UINumberText
{
    /// <summary>
    /// The number in <paramref name="str"/> once every character but ASCII digits and points is dropped
    /// (so a minus sign, letters and separators go: "x1,200 coins" reads 1200); 0 when no number is left
    /// or the rest is not one (two points). Values beyond the decimal range are clamped.
    /// </summary>
    public static decimal GetNumber(string? str)
    {
        if (string.IsNullOrEmpty(str)) return 0m;
        var kept = new System.Text.StringBuilder(str.Length);
        int digits = 0, points = 0;
        foreach (char c in str)
        {
            if (c is >= '0' and <= '9') { kept.Append(c); digits++; }
            else if (c == '.') { kept.Append(c); points++; }
        }
        if (digits == 0 || points > 1) return 0m;
        string s = kept.ToString();
        if (decimal.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)) return v;
        // too many digits for a decimal: only the integer part's length can overflow
        return decimal.MaxValue;
    }

    /// <summary>The whole number part of <paramref name="value"/> rounded down, clamped to the 32-bit range.</summary>
    public static int FloorToInt(decimal value)
    {
        var f = decimal.Floor(value);
        if (f >= int.MaxValue) return int.MaxValue;
        if (f <= int.MinValue) return int.MinValue;
        return (int)f;
    }

    public static string Format(int n) => n.ToString(CultureInfo.InvariantCulture);
}
