/*
 * Pins down how binary tables are parsed into a RawTable and read through typed getters, and how
 * RawTableClient returns an untyped table as one flat text array. TableBytes builds the input in
 * memory, and DataFixture puts it in a folder where readBinary needs a file. In a typed table, a
 * getter that does not suit the column gives a default and a warning, as does a cell outside the
 * grid. In an untyped table the text is parsed on reading, and text that is no number throws
 * TableFormatException.
 */
using System.Globalization;
using Quiver.Platform;
using Quiver.Tests.frame;
using static Quiver.Tests.TableBytes;

namespace Quiver.Tests;

public sealed class RawTableTests
{
    // one row; columns 0..7: String, Num8, Num16, Num32, Float, Bool, Useless, an unknown type (read as text)
    private static RawTable AllTypes()
    {
        // The values tell conversions apart: -1 and -300 must keep their sign, 70000 does not fit
        // in 16 bits, and the Bool cell holds 2 to show that any nonzero value there, not just 1,
        // can be true.
        var t = new RawTable();
        t.Parse(Typed(Col("String", "abc"), Col("Num8", (sbyte)-1), Col("Num16", (short)-300), Col("Num32", 70000),
            Col("Float", 1.5f), Col("Bool", (sbyte)2), Col("Useless", 0), Col("Money", "12")), "dat/all");
        return t;
    }

    private static (object Value, string[] Warnings) Call(Func<RawTable, object> getter)
    {
        // The table is parsed before the capture starts, so only what the getter logs is counted.
        var t = AllTypes();
        using var log = new LogCapture();
        var v = getter(t);
        return (v, log.Lines.Where(l => l.Level == EngineLogLevel.Warning).Select(l => l.Text).ToArray());
    }

    /// <summary>
    /// Each row gives getter, column, expected value and warning, with null for silence; an "@"
    /// after the getter asks for row 1 of a one-row table. The casts matter because a boxed int 0
    /// does not equal a boxed short 0. GetStr on the unknown type returns the text and still warns,
    /// while the Useless column is silent.
    /// </summary>
    public static TheoryData<string, int, object, string?> GetterByType => new()
    {
        { "Str", 0, "abc", null },
        { "Str", 3, "", "[QUIVR_WARNING]Wrong Type Set!0 Columns: 3. Excel Type: Num32 . Code read Type : String" },
        { "Str", 6, "", null },
        { "Str", 7, "12", "[QUIVR_WARNING]Wrong Type Set!0 Columns: 7. Excel Type: Money . Code read Type : String" },
        { "Int", 3, 70000, null },
        { "Int", 2, -300, null },
        { "Int", 1, -1, null },
        { "Int", 5, 2, null },
        { "Int", 6, 0, null },
        { "Int", 4, 0, "[QUIVR_WARNING]Error Format set Row : 0 Column: 4. Excel Type: Float . Code read Type : Num32" },
        { "Int", 0, 0, "[QUIVR_WARNING]Error Format set Row : 0 Column: 0. Excel Type: String . Code read Type : Num32" },
        { "Short", 2, (short)-300, null },
        { "Short", 3, (short)0, "[QUIVR_WARNING]Error Format set: 0 Columns: 3. Excel Type: Num32 . Code read Type : Num16" },
        { "SByte", 1, (sbyte)-1, null },
        { "SByte", 2, (sbyte)0, "[QUIVR_WARNING]Error Format set: 0 Columns: 2. Excel Type: Num16 . Code read Type : Num8" },
        { "Float", 4, 1.5f, null },
        { "Float", 6, 0f, null },
        { "Float", 3, 0f, "[QUIVR_WARNING]Error Format set: 0 Columns: 3. Excel Type: Num32 . Code read Type : Float" },
        { "Bool", 5, true, null },
        { "Bool", 1, false, null },
        { "Bool", 3, false, null },
        { "Bool", 4, false, "[QUIVR_WARNING]Error Format set: 0 Columns: 4. Excel Type: Float . Code read Type : Bool" },
        { "Bool", 7, false, "[QUIVR_WARNING]Error Format set: 0 Columns: 7. Excel Type: Money . Code read Type : Bool" },
        // outside the table: row equal to the row count
        { "Str@", 0, "", "[QUIVR_WARNING]Error reading Row: 1 Columns: 0." },
        { "Int@", 0, 0, "[QUIVR_WARNING]Error when try int.parse in Row: 1 Columns: 0." },
        { "Short@", 0, (short)0, "[QUIVR_WARNING]Error when try short.parse in Row: 1 Columns: 0." },
        { "SByte@", 0, (sbyte)0, "[QUIVR_WARNING]Error when try byte.parse in Row: 1 Columns: 0." },
        { "Float@", 0, 0f, "[QUIVR_WARNING]Error when try float.parse in Row: 1 Columns: 0." },
        { "Bool@", 0, false, "[QUIVR_WARNING]Error when try int.parse in Row: 1 Columns: 0." },
    };

    [Theory]
    [MemberData(nameof(GetterByType))]
    public void GettersConvertByColumnTypeOrWarnAndGiveTheDefault(string getter, int column, object expected, string? warning)
    {
        bool outside = getter.EndsWith('@');
        int row = outside ? 1 : 0;
        Func<RawTable, object> call = getter.TrimEnd('@') switch
        {
            "Str" => t => t.GetStr(row, column),
            "Int" => t => t.GetInt(row, column),
            "Short" => t => t.GetShort(row, column),
            "SByte" => t => t.GetSByte(row, column),
            "Float" => t => t.GetFloat(row, column),
            _ => t => t.GetBool(row, column),
        };
        var (value, warnings) = Call(call);
        Assert.Equal(expected, value);
        // Null demands no warnings at all, and a text demands exactly that one.
        if (warning is null) Assert.Empty(warnings);
        else Assert.Equal(new[] { warning }, warnings);
    }

    [Fact]
    public void GetBoolOnIntegerColumnsIsTrueOnlyForOne()
    {
        var t = new RawTable();
        t.Parse(Typed(Col("Num32", 1, 2, 0), Col("Bool", (sbyte)1, (sbyte)-3, (sbyte)0)), "dat/b");
        // In a Num32 column 2 reads as false, but in a Bool column -3 reads as true: the column
        // type decides the rule, not the getter alone.
        Assert.Equal(new[] { true, false, false }, new[] { t.GetBool(0, 0), t.GetBool(1, 0), t.GetBool(2, 0) });
        Assert.Equal(new[] { true, true, false }, new[] { t.GetBool(0, 1), t.GetBool(1, 1), t.GetBool(2, 1) });
    }

    [Fact]
    public void UntypedTableHoldsTextAndParsesOnDemandWithTheInvariantCulture()
    {
        var t = new RawTable();
        // flag 0, 2 rows, 3 columns: six strings after the counts, column by column
        t.Parse(Untyped(2, 3, "42", "", " -7 ", "2.5", "1", "2"), "dat/u");
        // German uses a comma for decimals and a point for grouping, so parsing "2.5" by the
        // current culture would give 25. The culture is restored in the finally block because
        // later tests may run on the same thread.
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var log = new LogCapture();
            Assert.Equal(42, t.GetInt(0, 0));
            // An empty text reads as 0 without a warning, and spaces around a number are accepted.
            Assert.Equal(0, t.GetInt(1, 0));
            Assert.Equal(-7, t.GetInt(0, 1));
            Assert.Equal(2.5f, t.GetFloat(1, 1));
            Assert.True(t.GetBool(0, 2));
            Assert.False(t.GetBool(1, 2));
            Assert.Equal("2.5", t.GetStr(1, 1));
            Assert.Empty(log.Lines);
            // Comes after the check for an empty log, and shows that unlike a type mismatch this
            // is an exception, with the bad text quoted in it.
            var e = Assert.Throws<TableFormatException>(() => t.GetInt(1, 1));
            Assert.Contains("\"2.5\"", e.Message);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void UselessColumnTakesNoBytesAndReadsAsDefaultsWithoutWarnings()
    {
        // Names take a length byte and two bytes per character, and the Useless cells add nothing,
        // so the total is 35.
        var bytes = Typed(Col("Useless", 0, 0), Col("Num8", (sbyte)5, unchecked((sbyte)0xFF)));
        // header: flag, two counts, "Useless" (1 + 14 bytes), "Num8" (1 + 8 bytes); then only the two Num8 cells
        Assert.Equal(1 + 4 + 4 + 15 + 9 + 2, bytes.Length);
        var t = new RawTable();
        t.Parse(bytes, "dat/x");
        using var log = new LogCapture();
        Assert.Equal(0, t.GetInt(0, 0));
        Assert.Equal("", t.GetStr(1, 0));
        // Getting -1 in the second row proves that the reader did not skip bytes for the Useless
        // cells; if it had, the Num8 cells would be shifted.
        Assert.Equal(-1, t.GetInt(1, 1));
        Assert.Equal((sbyte)-1, t.GetSByte(1, 1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void MissingFileAndEmptyTableAreLoggedAndReadAsEmpty()
    {
        using var f = new DataFixture();
        var t = new RawTable();
        // A missing file is logged, not thrown, and leaves the table empty and ready for another
        // read.
        t.readBinary("tNothing");
        Assert.Contains("[QUIVR]Error reading table:tNothing", f.Log.All);
        Assert.False(t.HasData);
        Assert.Equal(0, t.RowCount);

        // Three columns without cells: the header is valid but has 0 rows, which is logged and
        // leaves nothing to read.
        f.Table("tEmpty", Col("Num32"), Col("String"), Col("Float"));
        t.readBinary("tEmpty");
        Assert.Contains("[QUIVR]Error reading tablesize Rows is 0 and _nColumns is 3.", f.Log.All);
        Assert.Equal(0, t.RowCount);
        Assert.False(t.Has(0, 0));
    }

    [Fact]
    public void ClearDataDropsTheGridButKeepsTheCounts()
    {
        var t = AllTypes();
        t.ClearData();
        Assert.Equal(1, t.RowCount);
        Assert.Equal(8, t.ColumnCount);
        // The counts still say 1 x 8 after clearing, so they do not prove that a cell can be read;
        // Has does.
        Assert.False(t.Has(0, 0));
        using var log = new LogCapture();
        Assert.Equal("", t.GetStr(0, 0));
        Assert.Single(log.Lines);
    }
}

public sealed class RawTableClientTests
{
    [Fact]
    public void TheOlderReaderGivesEveryCellAsTextInFileOrder()
    {
        using var f = new DataFixture();
        f.Write("dat/tOld.bytes", TableBytes.Untyped(2, 2, "a", "b", "c", "d"));
        Assert.Equal(new[] { "a", "b", "c", "d" }, RawTableClient.readBinary("tOld"));
        // The counts are static and describe the last read, so they are checked before the next
        // one.
        Assert.Equal((2, 2), (RawTableClient._nRows, RawTableClient._nColumns));
        // A missing file gives null, while a damaged one throws.
        Assert.Null(RawTableClient.readBinary("tNone"));
        // The header promises four strings, but only one follows and its last byte is cut off, so
        // reading must run out of data.
        f.Write("dat/tBad.bytes", TableBytes.Untyped(2, 2, "a")[..^1]);
        Assert.Throws<TableFormatException>(() => RawTableClient.readBinary("tBad"));
    }
}
