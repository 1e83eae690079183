using static System.FormattableString;

namespace Quiver;

/// <summary>
/// Base of the typed tables: reads its file through a <see cref="RawTable"/>, turns the rows into records
/// and drops the raw grid. A table that failed keeps its error and hands it to every later caller.
/// </summary>
public abstract class TableData
{
    protected RawTable? mTableData;

    protected TableData(string filePath) => sFilePath = filePath;

    /// <summary>The table's file name under "dat/".</summary>
    public string sFilePath { get; }

    /// <summary>The error met while reading or parsing; null when the table loaded.</summary>
    public GameDataException? LoadError { get; internal set; }

    public void ReadTable()
    {
        mTableData ??= new RawTable();
        mTableData.readBinary(sFilePath);
    }

    /// <summary>Builds the indexes from the grid, then drops the grid.</summary>
    public void ParseData()
    {
        var t = mTableData ?? new RawTable();
        try
        {
            if (t.HasData) Parse(t);
            Validate();
        }
        finally { mTableData = null; }
    }

    protected abstract void Parse(RawTable t);

    /// <summary>Checks that span the whole table, run after parsing (also for a missing file).</summary>
    protected virtual void Validate() { }

    protected TableContentException Error(int row, string message) =>
        new($"\"dat/{sFilePath}\" row {RawTable.Inv(row)}: {message}");

    /// <summary>Adds a record under an id that must be new.</summary>
    protected void AddUnique<TKey, TValue>(Dictionary<TKey, TValue> index, TKey key, TValue value, int row) where TKey : notnull
    {
        if (!index.TryAdd(key, value)) throw Error(row, Invariant($"the id {key} is already used by an earlier row"));
    }

    /// <summary>"min,max" as two integers.</summary>
    protected (int min, int max) ParseRange(string text, int row, int column)
    {
        int comma = text.IndexOf(',');
        if (comma < 0) throw Error(row, $"column {RawTable.Inv(column)}: the range \"{text}\" needs two integers joined by \",\"");
        try
        {
            return (RawTable.ParseInt(text[..comma], text), RawTable.ParseInt(text[(comma + 1)..].Split(',')[0], text));
        }
        catch (TableFormatException e) { throw Error(row, $"column {RawTable.Inv(column)}: {e.Message}"); }
    }
}
