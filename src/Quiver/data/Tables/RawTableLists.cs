/*
 * Turns delimited cell text into lists, independent of any loaded grid. Each parser splits its
 * text, drops empty pieces and converts the rest, with numbers going through ParseInt or
 * ParseFloat. One bad number abandons the whole list with a TableFormatException, whereas text
 * that yields no entries is only logged and gives an empty list. Callers get a new list each time
 * and never null.
 */
using System.Globalization;
using System.Numerics;

namespace Quiver;

public sealed partial class RawTable
{
    private const string NA = "NA";

    public static List<float> ParseFloatList(string? text, char splitChar)
    {
        var list = new List<float>();
        // Null, empty and "NA" all mean an intended empty list, so they return before the warning.
        // Text such as ",," with splitChar ',' holds only separators and does reach it.
        if (string.IsNullOrEmpty(text) || text == NA) return list;
        foreach (var piece in text.Split(splitChar, StringSplitOptions.RemoveEmptyEntries))
            list.Add(ParseFloat(piece, text));
        if (list.Count == 0) DebugUtils.LogWarning("Error when try ParseFloatList" + text);
        return list;
    }

    public static List<int> ParseIntList(string? text, char splitChar)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text) || text == NA) return list;
        foreach (var piece in text.Split(splitChar, StringSplitOptions.RemoveEmptyEntries))
            list.Add(ParseInt(piece, text));
        if (list.Count == 0) DebugUtils.LogWarning("Error when try ParseIntList" + text);
        return list;
    }

    public static List<string> ParseStringList(string? text, char splitChar)
    {
        var list = new List<string>();
        text ??= "";
        // "NA" has no special meaning here and becomes an ordinary entry; null and empty text are
        // logged.
        foreach (var piece in text.Split(splitChar, StringSplitOptions.RemoveEmptyEntries)) list.Add(piece);
        if (list.Count == 0) DebugUtils.LogWarning("Error when try ParseStringList" + text);
        return list;
    }

    /// <summary>"a:b;c:d" as pairs (a, b), (c, d); pieces without ":" are skipped.</summary>
    public static List<Vector2> ParseServerIdLevelList(string? text)
    {
        var list = new List<Vector2>();
        // Only "0" and "NA" are quiet empties; null or "" runs on to the warning.
        if (text is "0" or NA) return list;
        text ??= "";
        foreach (var piece in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(':', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) continue;
            // Parts after the second are ignored, so "1:2:3" gives (1, 2).
            list.Add(new Vector2(ParseInt(parts[0], text), ParseInt(parts[1], text)));
        }
        if (list.Count == 0) DebugUtils.LogWarning("Error when try ParseIntList" + text);
        return list;
    }

    /// <summary>"1,3-5,9" as 1, 3, 4, 5, 9; a range whose start is above its end adds nothing.</summary>
    public static List<int> ParseIntListWithRange(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text) || text == NA) return list;
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!piece.Contains('-'))
            {
                list.Add(ParseInt(piece, text));
                continue;
            }
            var parts = piece.Split('-');
            // A piece with an empty side is skipped without an error, so "-5" and "5-" add
            // nothing. Only the first two parts count: "3-5-9" reads as 3 to 5.
            if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0) continue;
            int from = ParseInt(parts[0], text), to = ParseInt(parts[1], text);
            // The counter is a long so that a range ending at int.MaxValue stops; an int would
            // wrap round and never pass the end.
            for (long v = from; v <= to; v++) list.Add((int)v);
        }
        if (list.Count == 0) DebugUtils.LogWarning("Error when try ParseIntListWithRange " + text);
        return list;
    }

    internal static int ParseInt(string piece, string whole)
    {
        if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw new TableFormatException($"\"{piece}\" in \"{whole}\" is not an integer");
    }

    internal static float ParseFloat(string piece, string whole)
    {
        // TryParse can succeed with NaN or infinity, hence the separate finite check.
        if (float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new TableFormatException($"\"{piece}\" in \"{whole}\" is not a finite number");
    }
}
