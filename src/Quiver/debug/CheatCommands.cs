using System.Globalization;

namespace Quiver;

/// <summary>
/// The developer command texts of the cheat page, built from the texts typed in its fields. Each gives null
/// (nothing to write) when a field does not hold a 32-bit integer. Negative amounts are turned round in 64
/// bits, so the smallest integer negates without wrapping.
/// </summary>
public static class CheatCommands
{
    /// <summary>The integer in <paramref name="text"/> (signs and surrounding spaces allowed), as 64 bits; false for anything else.</summary>
    public static bool TryInt(string? text, out long value)
    {
        bool ok = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v);
        value = v;
        return ok;
    }

    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>"add_X n" for a positive amount, else "sub_X -n" (gold, diamonds, energy, vitality).</summary>
    public static string? Amount(string what, string? n) =>
        TryInt(n, out long v) ? (v > 0 ? "add_" + what + " " + N(v) : "sub_" + what + " " + N(-v)) : null;

    public static string? Item(string? id, string? n) =>
        TryInt(id, out long i) && TryInt(n, out long v) ? (v > 0 ? $"add_item {N(i)} {N(v)}" : $"sub_item {N(i)} {N(-v)}") : null;

    public static string? ClearItems(string? any) => TryInt(any, out _) ? "clear_item" : null;

    /// <summary>A hero or unit ("hero", "unit"): removed for a count of 0 or less, added with its level above 1, else added.</summary>
    public static string? Member(string what, string? id, string? n, string? lv)
    {
        if (!TryInt(id, out long i) || !TryInt(n, out long v) || !TryInt(lv, out long l)) return null;
        if (v <= 0) return $"sub_{what} {N(i)} {N(-v)}";
        return l > 1 ? $"add_{what}_level {N(i)} {N(v)} {N(l)}" : $"add_{what} {N(i)} {N(v)}";
    }

    /// <summary>"PREFIX n", the integer as typed (negative ones too).</summary>
    public static string? Set(string prefix, string? n) => TryInt(n, out long v) ? prefix + N(v) : null;

    /// <summary>"reset_user_map c m" for a chapter and a map both above 0.</summary>
    public static string? ResetMap(string? chapter, string? map) =>
        TryInt(chapter, out long c) && TryInt(map, out long m) && c > 0 && m > 0 ? $"reset_user_map {N(c)} {N(m)}" : null;
}
