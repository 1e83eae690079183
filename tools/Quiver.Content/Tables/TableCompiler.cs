namespace Quiver.Content;

/// <summary>Turns content/tables/*.csv into the binary tables "dat/&lt;name&gt;.bytes" after checking them.</summary>
public sealed class TableCompiler : IContentCompiler
{
    public string Name => "tables";

    public void Compile(ContentBuildContext ctx)
    {
        // a content folder without tables builds none, as with every other kind of content
        if (!Directory.Exists(Path.Combine(ctx.SourceRoot, "tables"))) return;
        using var culture = InvariantCulture.Begin();
        var tables = Load(ctx, out bool readOk);
        int before = ctx.Errors.Count;
        new TableRules(ctx, tables, TextSource.ReadKeySet(ctx.SourceRoot)).Check();
        if (!readOk || ctx.Errors.Count != before) return;
        foreach (var t in tables.Values) ctx.Write($"dat/{t.Schema.Name}.bytes", ToBinary(t));
    }

    /// <summary>Reads every table of the schema; <paramref name="ok"/> is false when any had an error.</summary>
    public static Dictionary<string, LoadedTable> Load(ContentBuildContext ctx, out bool ok)
    {
        int before = ctx.Errors.Count;
        var tables = new Dictionary<string, LoadedTable>(StringComparer.Ordinal);
        foreach (var schema in TableSchema.All)
        {
            var t = LoadedTable.Read(schema, Path.Combine(ctx.SourceRoot, "tables", schema.Name + ".csv"), ctx);
            if (t is not null) tables[schema.Name] = t;
        }
        ok = ctx.Errors.Count == before;
        return tables;
    }

    public static byte[] ToBinary(LoadedTable t)
    {
        var types = new string[t.Schema.Columns.Count];
        for (int i = 0; i < types.Length; i++) types[i] = t.Schema.Columns[i].Type;
        return TableBinary.Write(types, t.Values);
    }
}
