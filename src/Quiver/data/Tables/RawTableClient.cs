namespace Quiver;

/// <summary>An older reader of the table files that keeps every cell as text; files with a type row are misread.</summary>
public static class RawTableClient
{
    /// <summary>Row and column counts of the last file the current game read, shared by its calls.</summary>
    public static int _nRows { get => GameRoot.Current.Own<Counts>().rows; set => GameRoot.Current.Own<Counts>().rows = value; }
    public static int _nColumns { get => GameRoot.Current.Own<Counts>().columns; set => GameRoot.Current.Own<Counts>().columns = value; }

    private sealed class Counts
    {
        public int rows, columns;
    }

    /// <summary>All cells in file order (cell of row r, column c at c × rows + r); null when the file is missing.</summary>
    public static List<string>? readBinary(string tableName)
    {
        var asset = ResourceLibrary.instance.LoadAsset<Quiver.Platform.TextAsset>("dat/" + tableName);
        if (asset is null)
        {
            DebugUtils.Log("Error reading table:" + tableName);
            return null;
        }
        var r = new TableReader(asset.bytes, "dat/" + tableName);
        r.ReadByte("the type-row flag");
        _nRows = r.ReadInt32("the row count");
        _nColumns = r.ReadInt32("the column count");
        if (_nRows == 0 || _nColumns == 0)
            DebugUtils.Log("Error reading tablesize Rows is " + RawTable.Inv(_nRows) + " and _nColumns is " + RawTable.Inv(_nColumns) + ".");
        long cells = (long)_nRows * _nColumns;
        if (_nRows < 0 || _nColumns < 0 || cells > r.Remaining)
            throw r.Error($"{RawTable.Inv(_nRows)} rows of {RawTable.Inv(_nColumns)} columns cannot fit in the {RawTable.Inv(r.Remaining)} bytes left");
        var list = new List<string>((int)cells);
        for (long i = 0; i < cells; i++) list.Add(r.ReadString("a cell"));
        return list;
    }
}
