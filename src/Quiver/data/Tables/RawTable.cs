using System.Globalization;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// One binary data table ("dat/" + name) read into a grid of typed cells. Getters log a warning and give
/// a default for a cell outside the table or of the wrong type; a damaged file fails the read with a
/// <see cref="TableFormatException"/>.
/// </summary>
public sealed partial class RawTable
{
    public const string Lbl_Str = "String";
    public const string Lbl_Byte = "Num8";
    public const string Lbl_Short = "Num16";
    public const string Lbl_Int = "Num32";
    public const string Lbl_Float = "Float";
    public const string Lbl_Bool = "Bool";
    public const string Lbl_UseLess = "Useless";

    /// <summary>One column of the grid: text cells, integer cells (Num8/16/32 and Bool, widened) or float cells.</summary>
    private sealed class Column
    {
        public string[]? Str;
        public int[]? Num;
        public float[]? Flt;
    }

    private Column[]? _data;
    private string[]? _colType;
    private int _nRows;
    private int _nColumns;
    private bool _defineColType;

    public int RowCount => _nRows;
    public int ColumnCount => _nColumns;
    public bool HasTypeRow => _defineColType;
    public bool HasData => _data is not null;

    /// <summary>The column's type name as read from the file; null without a type row.</summary>
    public string? ColumnType(int column) =>
        _colType is not null && column >= 0 && column < _colType.Length ? _colType[column] : null;

    public void readBinary(string tableName)
    {
        _data = null;
        string path = "dat/" + tableName;
        var asset = ResourceLibrary.instance.LoadAsset<TextAsset>(path);
        if (asset is null)
        {
            DebugUtils.Log("Error reading table:" + tableName);
            return;
        }
        Parse(asset.bytes, path);
    }

    /// <summary>Reads a table from bytes; the fields change only when the whole file reads.</summary>
    public void Parse(ReadOnlySpan<byte> bytes, string fileName)
    {
        _data = null;
        var r = new TableReader(bytes, fileName);
        bool typed = r.ReadByte("the type-row flag") != 0;
        int rows = r.ReadInt32("the row count");
        int cols = r.ReadInt32("the column count");
        if (rows < 0 || cols < 0) throw r.Error($"negative table size: {Inv(rows)} rows, {Inv(cols)} columns");
        if (rows == 0 || cols == 0)
            DebugUtils.Log("Error reading tablesize Rows is " + Inv(rows) + " and _nColumns is " + Inv(cols) + ".");

        string[]? types = null;
        if (typed)
        {
            // every type name takes at least one byte, so a count beyond the file is damage, not a big table
            if (cols > r.Remaining) throw r.Error($"{Inv(cols)} column types cannot fit in the {Inv(r.Remaining)} bytes left");
            types = new string[cols];
            for (int c = 0; c < cols; c++) types[c] = r.ReadString($"the type name of column {Inv(c)}");
        }

        Column[] grid;
        if (rows == 0) grid = Array.Empty<Column>();
        else
        {
            if (!typed && cols > r.Remaining) throw r.Error($"{Inv(cols)} columns cannot fit in the {Inv(r.Remaining)} bytes left");
            grid = new Column[cols];
            for (int c = 0; c < cols; c++) grid[c] = ReadColumn(ref r, types is null ? Lbl_Str : types[c], rows, c);
        }

        _colType = types;
        _defineColType = typed;
        _nRows = rows;
        _nColumns = cols;
        _data = grid;
    }

    private static Column ReadColumn(ref TableReader r, string type, int rows, int c)
    {
        var col = new Column();
        int width = type switch { Lbl_Byte or Lbl_Bool => 1, Lbl_Short => 2, Lbl_Int or Lbl_Float => 4, Lbl_UseLess => 0, _ => 1 };
        if (width > 0 && rows > r.Remaining / width)
            throw r.Error($"column {Inv(c)} needs {Inv(rows)} cells of {type} but only {Inv(r.Remaining)} bytes are left");
        switch (type)
        {
            case Lbl_UseLess:
                break;
            case Lbl_Byte:
            case Lbl_Bool:
                col.Num = new int[rows];
                for (int i = 0; i < rows; i++) col.Num[i] = (sbyte)r.ReadByte("a cell");
                break;
            case Lbl_Short:
                col.Num = new int[rows];
                for (int i = 0; i < rows; i++) col.Num[i] = r.ReadInt16("a cell");
                break;
            case Lbl_Int:
                col.Num = new int[rows];
                for (int i = 0; i < rows; i++) col.Num[i] = r.ReadInt32("a cell");
                break;
            case Lbl_Float:
                col.Flt = new float[rows];
                for (int i = 0; i < rows; i++)
                {
                    float f = r.ReadSingle("a cell");
                    // the content build writes only finite numbers; anything else is damage
                    if (!float.IsFinite(f)) throw r.Error($"the cell of row {Inv(i)}, column {Inv(c)} is {Inv(f)}, not a finite number");
                    col.Flt[i] = f;
                }
                break;
            default:
                col.Str = new string[rows];
                for (int i = 0; i < rows; i++) col.Str[i] = r.ReadString($"the cell of row {Inv(i)}, column {Inv(c)}");
                break;
        }
        return col;
    }

    public void ClearData() => _data = null;

    public bool Has(int row, int column) =>
        _data is not null && row >= 0 && row < _nRows && column >= 0 && column < _nColumns && column < _data.Length;

    internal static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Inv(float v) => v.ToString(CultureInfo.InvariantCulture);
}
