/*
 * Typed access to the cells of a grid stored column by column. The getters share one path: a cell
 * that Has rejects is logged and gives the type's default; a grid without declared column types
 * holds text, parsed on each call; otherwise the column's type label picks the array to read. A
 * column marked Lbl_UseLess gives the default silently, and a label the getter does not accept is
 * logged. Only the parsing of text raises an error, a TableFormatException; wrong positions and
 * wrong types never stop the caller.
 */
using System.Globalization;

namespace Quiver;

public sealed partial class RawTable
{
    private const string CodeRead = " . Code read Type : ";

    /// <summary>
    /// Needs _colType to be set, so the getters call it only after the _defineColType check.
    /// </summary>
    private string TypeOf(int column) => _colType![column];

    private string RowCol(int row, int column) => Inv(row) + " Columns: " + Inv(column) + ".";

    public string GetStr(int row, int column)
    {
        if (!Has(row, column))
        {
            DebugUtils.LogWarning("Error reading Row: " + RowCol(row, column));
            return "";
        }
        var col = _data![column];
        if (!_defineColType) return col.Str![row];
        string type = TypeOf(column);
        if (type == Lbl_UseLess) return "";
        if (type == Lbl_Str) return col.Str![row];
        DebugUtils.LogWarning("Wrong Type Set!" + RowCol(row, column) + " Excel Type: " + type + CodeRead + Lbl_Str);
        // a column of an unknown type was read as text and still hands its text out
        return col.Str is null ? "" : col.Str[row];
    }

    public int GetInt(int row, int column)
    {
        if (!Has(row, column))
        {
            DebugUtils.LogWarning("Error when try int.parse in Row: " + RowCol(row, column));
            return 0;
        }
        var col = _data![column];
        // Parsing ignores the machine's culture, so a file reads the same everywhere. "12" gives
        // 12, an empty cell 0, and "1,000" raises the error.
        if (!_defineColType) return ParseText(col.Str![row], row, column, "Num32", static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
        string type = TypeOf(column);
        if (type == Lbl_UseLess) return 0;
        // These four types share the Num array, so smaller ones widen to int with no warning. The
        // reverse is refused: GetShort on an int column logs and gives 0.
        if (type is Lbl_Int or Lbl_Short or Lbl_Byte or Lbl_Bool) return col.Num![row];
        DebugUtils.LogWarning("Error Format set Row : " + Inv(row) + " Column: " + Inv(column) + ". Excel Type: " + type + CodeRead + Lbl_Int);
        return 0;
    }

    public short GetShort(int row, int column)
    {
        if (!Has(row, column))
        {
            DebugUtils.LogWarning("Error when try short.parse in Row: " + RowCol(row, column));
            return 0;
        }
        var col = _data![column];
        if (!_defineColType) return ParseText(col.Str![row], row, column, "Num16", static s => short.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
        string type = TypeOf(column);
        if (type == Lbl_UseLess) return 0;
        if (type == Lbl_Short) return (short)col.Num![row];
        FormatWarning(row, column, type, Lbl_Short);
        return 0;
    }

    public sbyte GetSByte(int row, int column)
    {
        if (!Has(row, column))
        {
            DebugUtils.LogWarning("Error when try byte.parse in Row: " + RowCol(row, column));
            return 0;
        }
        var col = _data![column];
        // The byte is signed: "-128" to "127" parse, while "200" overflows and becomes a
        // TableFormatException.
        if (!_defineColType) return ParseText(col.Str![row], row, column, "Num8", static s => sbyte.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
        string type = TypeOf(column);
        if (type == Lbl_UseLess) return 0;
        if (type == Lbl_Byte) return (sbyte)col.Num![row];
        FormatWarning(row, column, type, Lbl_Byte);
        return 0;
    }

    public float GetFloat(int row, int column)
    {
        if (!Has(row, column))
        {
            DebugUtils.LogWarning("Error when try float.parse in Row: " + RowCol(row, column));
            return 0f;
        }
        var col = _data![column];
        // float.Parse accepts "NaN" and can return infinity, so both are turned into a
        // FormatException that ParseText reports like any other bad cell.
        if (!_defineColType) return ParseText(col.Str![row], row, column, "Float", static s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) is var f && float.IsFinite(f) ? f : throw new FormatException());
        string type = TypeOf(column);
        if (type == Lbl_UseLess) return 0f;
        if (type == Lbl_Float) return col.Flt![row];
        FormatWarning(row, column, type, Lbl_Float);
        return 0f;
    }

    public bool GetBool(int row, int column)
    {
        if (!Has(row, column))
        {
            DebugUtils.LogWarning("Error when try int.parse in Row: " + RowCol(row, column));
            return false;
        }
        var col = _data![column];
        // Only the number 1 is true here: "2" and an empty cell give false, and the word "true"
        // raises the error.
        if (!_defineColType) return ParseText(col.Str![row], row, column, "Bool", static s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)) == 1;
        string type = TypeOf(column);
        if (type == Lbl_UseLess) return false;
        // A bool column counts any nonzero number as true, but the integer columns below only 1,
        // so a stored 2 is true here and false there.
        if (type == Lbl_Bool) return col.Num![row] != 0;
        if (type is Lbl_Byte or Lbl_Short or Lbl_Int) return col.Num![row] == 1;
        FormatWarning(row, column, type, Lbl_Bool);
        return false;
    }

    private static void FormatWarning(int row, int column, string type, string wanted) =>
        DebugUtils.LogWarning("Error Format set: " + Inv(row) + " Columns: " + Inv(column) + ". Excel Type: " + type + CodeRead + wanted);

    /// <summary>
    /// Wraps a parser's format and overflow errors in one that names the cell; other exceptions
    /// pass through unchanged.
    /// </summary>
    private static T ParseText<T>(string text, int row, int column, string kind, Func<string, T> parse) where T : struct
    {
        // An empty cell means zero and is no error. A single space is not empty, so it reaches the
        // parser and fails.
        if (text.Length == 0) return default;
        try { return parse(text); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new TableFormatException($"row {Inv(row)}, column {Inv(column)}: \"{text}\" is not a {kind} value");
        }
    }
}
