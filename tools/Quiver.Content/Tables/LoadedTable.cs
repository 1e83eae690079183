/*
 * Reads one CSV table into memory and gives typed access to its cells by row index and column
 * name. Read checks the header against the schema, then converts each data row through
 * TableBinary.TryConvert and reports problems to the build context with file, line and column.
 * Lines, Texts and Values are parallel lists: index r means the same row in all three, so they
 * must grow together.
 */
namespace Quiver.Content;

/// <summary>A table read from its CSV: per row the source line, the cell texts and the typed values.</summary>
public sealed class LoadedTable
{
    public LoadedTable(TableSchema schema, string file)
    {
        Schema = schema;
        File = file;
    }

    public TableSchema Schema { get; }
    /// <summary>The CSV path, as errors name it.</summary>
    public string File { get; }
    public List<int> Lines { get; } = new();
    public List<string[]> Texts { get; } = new();
    public List<object?[]> Values { get; } = new();

    public int Count => Texts.Count;

    public string Text(int row, string column) => Texts[row][Schema.IndexOf(column)];

    /// <summary>
    /// A cell whose conversion failed holds null and reads as 0 here, as does a column of any type
    /// but Num32, because a boxed short or float does not match int.
    /// </summary>
    public int Int(int row, string column) => Values[row][Schema.IndexOf(column)] is int i ? i : 0;

    public float Float(int row, string column) => Values[row][Schema.IndexOf(column)] is float f ? f : 0f;

    /// <summary>The 1-based CSV column of a schema column, for error messages.</summary>
    public int Col(string column) => Schema.IndexOf(column) + 1;

    /// <summary>Reads and type-checks one CSV; returns null when the file is missing or its header is wrong.</summary>
    public static LoadedTable? Read(TableSchema schema, string path, ContentBuildContext ctx)
    {
        if (!System.IO.File.Exists(path))
        {
            ctx.Error(path, $"the table {schema.Name} is missing: expected a CSV with the columns {string.Join(",", Names(schema))}");
            return null;
        }
        // The count is compared again after the header checks, so CSV syntax errors and header
        // errors reject this table while errors from earlier tables do not.
        int before = ctx.Errors.Count;
        var records = Csv.Parse(System.IO.File.ReadAllText(path), (l, c, m) => ctx.Error(path, l, c, m));
        if (records.Count == 0)
        {
            ctx.Error(path, "the file is empty; the first line must be the header");
            return null;
        }
        var header = records[0];
        for (int c = 0; c < schema.Columns.Count; c++)
        {
            string got = c < header.Fields.Count ? header.Fields[c].Trim() : "(nothing)";
            if (got != schema.Columns[c].Name)
                ctx.Error(path, header.Line, c + 1, $"header column {c + 1} must be \"{schema.Columns[c].Name}\", found \"{got}\"");
        }
        if (header.Fields.Count > schema.Columns.Count)
            ctx.Error(path, header.Line, schema.Columns.Count + 1, $"{schema.Name} has {schema.Columns.Count} columns; remove the extra header fields");
        if (ctx.Errors.Count != before) return null;

        var table = new LoadedTable(schema, path);
        for (int r = 1; r < records.Count; r++)
        {
            var rec = records[r];
            if (rec.Fields.Count != schema.Columns.Count)
            {
                // Points at the first missing or first extra field: with 5 columns, a row of 3
                // fields gives column 4 and a row of 7 gives column 6. The row is then left out,
                // so a row index is not a CSV line number.
                ctx.Error(path, rec.Line, Math.Min(rec.Fields.Count, schema.Columns.Count) + 1,
                    $"the row has {rec.Fields.Count} fields, the table has {schema.Columns.Count} columns (quote fields that hold commas)");
                continue;
            }
            var texts = new string[schema.Columns.Count];
            var values = new object?[schema.Columns.Count];
            for (int c = 0; c < texts.Length; c++)
            {
                var col = schema.Columns[c];
                texts[c] = col.Type == TableBinary.String ? rec.Fields[c] : rec.Fields[c].Trim();
                // A bad cell is reported but its row stays, with null as the value, so the
                // remaining cells and the later rules are still checked in the same run.
                if (!TableBinary.TryConvert(col.Type, texts[c], out values[c], out var err))
                    ctx.Error(path, rec.Line, c + 1, $"{col.Name}: {err}");
            }
            table.Lines.Add(rec.Line);
            table.Texts.Add(texts);
            table.Values.Add(values);
        }
        return table;
    }

    private static IEnumerable<string> Names(TableSchema s)
    {
        foreach (var c in s.Columns) yield return c.Name;
    }
}
