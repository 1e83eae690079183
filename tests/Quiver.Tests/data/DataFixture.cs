using System.Globalization;
using System.Text;
using Quiver.Platform;

namespace Quiver.Tests;

/// <summary>Hand-made table and text files in the game's binary format.</summary>
public static class TableBytes
{
    /// <summary>A typed table: each column is (type name, cells); a cell is a string, sbyte, short, int, float or bool.</summary>
    public static byte[] Typed(params (string Type, object[] Cells)[] columns)
    {
        int rows = columns.Length == 0 ? 0 : columns[0].Cells.Length;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.Unicode);
        w.Write((byte)1);
        w.Write(rows);
        w.Write(columns.Length);
        foreach (var c in columns) w.Write(c.Type);
        foreach (var c in columns)
            foreach (var v in c.Cells)
                switch (c.Type)
                {
                    case "Useless": break;
                    case "Num8": w.Write(Convert.ToSByte(v, CultureInfo.InvariantCulture)); break;
                    case "Bool": w.Write(v is bool b ? (byte)(b ? 1 : 0) : (byte)Convert.ToSByte(v, CultureInfo.InvariantCulture)); break;
                    case "Num16": w.Write(Convert.ToInt16(v, CultureInfo.InvariantCulture)); break;
                    case "Num32": w.Write(Convert.ToInt32(v, CultureInfo.InvariantCulture)); break;
                    case "Float": w.Write(Convert.ToSingle(v, CultureInfo.InvariantCulture)); break;
                    default: w.Write((string)v); break;
                }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A table without a type row: every cell is a string, column by column.</summary>
    public static byte[] Untyped(int rows, int cols, params string[] cellsColumnMajor)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.Unicode);
        w.Write((byte)0);
        w.Write(rows);
        w.Write(cols);
        foreach (var s in cellsColumnMajor) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A language or header file: the row count, then the rows.</summary>
    public static byte[] Texts(params string[] rows)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.Unicode);
        w.Write(rows.Length);
        foreach (var s in rows) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    public static (string, object[]) Col(string type, params object[] cells) => (type, cells);
}

/// <summary>
/// A content root in a temp folder that the game's loaders read; puts the table cache, the load hook and
/// the content store back afterwards. Counts every load that goes through the resource loader.
/// </summary>
public sealed class DataFixture : IDisposable
{
    private readonly ContentStore mOldStore;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "quiver-data-tests", Guid.NewGuid().ToString("N"));
    public readonly List<string> Loads = new();
    public readonly LogCapture Log = new();

    public DataFixture()
    {
        Directory.CreateDirectory(Path.Combine(Root, "dat"));
        mOldStore = Resources.Store;
        Resources.Store = new ContentStore(Root);
        ResourceUtil.instance.ExtraLoadMethod = p =>
        {
            Loads.Add(p);
            // a fresh store per load, so a changed file is seen and every read really reads
            return new ContentStore(Root).Load(p);
        };
        TableDataManager.Reset();
    }

    public void Write(string path, byte[] bytes)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Table(string name, params (string Type, object[] Cells)[] columns) => Write($"dat/{name}.bytes", TableBytes.Typed(columns));

    public int LoadsOf(string path) => Loads.Count(l => l == path);

    public string[] Warnings => Log.Lines.Where(l => l.Level == EngineLogLevel.Warning).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        ResourceUtil.instance.ExtraLoadMethod = null;
        Resources.Store = mOldStore;
        TableDataManager.Reset();
        Log.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
