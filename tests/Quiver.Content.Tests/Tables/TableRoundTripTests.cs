/*
 * Converts text cells to typed values, writes them with TableBinary and reads them back through
 * RawTable, to prove that writer and reader agree on the binary format. Types and Cells describe
 * the sample table, WriteAndRead carries it through both sides in memory, and the first test
 * compares what the getters return. The other tests pin the byte layout of strings and the cells
 * that TryConvert must refuse.
 */
using System.Globalization;
using Quiver.Content;
using Quiver.Platform;

namespace Quiver.Content.Tests;

/// <summary>
/// EngineLog.Sink is static and gets replaced below; xUnit does not run tests of one collection in
/// parallel, so the others in it cannot see the swap.
/// </summary>
[Collection(GameStaticsCollection.NAME)]
public sealed class TableRoundTripTests
{
    /// <summary>
    /// The index here is the column number and also the first index into Cells, so both arrays must
    /// keep the same order and length.
    /// </summary>
    private static readonly string[] Types = { "String", "Num8", "Num16", "Num32", "Float", "Bool", "Useless" };

    // three rows per column type, as the CSV would hold them
    private static readonly string[][] Cells =
    {
        new[] { "zombie", "", "箭, \"quoted\"\nline" },
        new[] { "-128", "127", "-1" },
        new[] { "-32768", "32767", "300" },
        new[] { "-2147483648", "2147483647", "42" },
        new[] { "1.5", "-0.25", "3e2" },
        new[] { "1", "false", "TRUE" },
        new[] { "", "anything", "x" },
    };

    private static RawTable WriteAndRead()
    {
        var rows = new List<object?[]>();
        for (int r = 0; r < 3; r++)
        {
            // Cells is stored by column but the writer takes rows, hence Cells[c][r] goes to
            // row[c]. A cell that fails to convert stops the test with the converter's own
            // message.
            var row = new object?[Types.Length];
            for (int c = 0; c < Types.Length; c++)
                Assert.True(TableBinary.TryConvert(Types[c], Cells[c][r], out row[c], out var err), err);
            rows.Add(row);
        }
        var t = new RawTable();
        t.Parse(TableBinary.Write(Types, rows), "dat/roundtrip");
        return t;
    }

    [Fact]
    public void EveryColumnTypeComesBackAsWritten()
    {
        var old = CultureInfo.CurrentCulture;
        // a culture with a decimal comma must change nothing, on either side
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            var t = WriteAndRead();
            // The row of column types is reported by HasTypeRow and not counted in RowCount, which
            // stays at the three data rows.
            Assert.Equal((3, 7, true), (t.RowCount, t.ColumnCount, t.HasTypeRow));
            for (int c = 0; c < Types.Length; c++) Assert.Equal(Types[c], t.ColumnType(c));
            // Collects whatever the getters log, so that a read which returns the right value but
            // complains about the type still fails at Assert.Empty.
            var log = new List<string>();
            var oldSink = EngineLog.Sink;
            EngineLog.Sink = (_, s) => log.Add(s);
            try
            {
                Assert.Equal(new[] { "zombie", "", "箭, \"quoted\"\nline" }, Enumerable.Range(0, 3).Select(r => t.GetStr(r, 0)));
                Assert.Equal(new sbyte[] { -128, 127, -1 }, Enumerable.Range(0, 3).Select(r => t.GetSByte(r, 1)));
                // Reading a Num8 column as int must keep the sign: the byte 0x80 has to give -128,
                // not 128.
                Assert.Equal(new[] { -128, 127, -1 }, Enumerable.Range(0, 3).Select(r => t.GetInt(r, 1)));
                Assert.Equal(new short[] { -32768, 32767, 300 }, Enumerable.Range(0, 3).Select(r => t.GetShort(r, 2)));
                Assert.Equal(new[] { int.MinValue, int.MaxValue, 42 }, Enumerable.Range(0, 3).Select(r => t.GetInt(r, 3)));
                Assert.Equal(new[] { 1.5f, -0.25f, 300f }, Enumerable.Range(0, 3).Select(r => t.GetFloat(r, 4)));
                Assert.Equal(new[] { true, false, true }, Enumerable.Range(0, 3).Select(r => t.GetBool(r, 5)));
                // The text in a Useless column is accepted but not kept: even "anything" reads
                // back as 0 or as an empty string.
                Assert.Equal(new[] { 0, 0, 0 }, Enumerable.Range(0, 3).Select(r => t.GetInt(r, 6)));
                Assert.Equal(new[] { "", "", "" }, Enumerable.Range(0, 3).Select(r => t.GetStr(r, 6)));
                Assert.Empty(log);
            }
            finally { EngineLog.Sink = oldSink; }
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void StringsCarryTheirByteCount()
    {
        var bytes = TableBinary.WriteStrings(new[] { "abc" });
        // Four bytes of row count, lowest first, then the length in bytes, not characters: "abc"
        // is 6 because each UTF-16 unit takes two bytes.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 6, (byte)'a', 0, (byte)'b', 0, (byte)'c', 0 }, bytes);
        var longText = new string('z', 100);
        // 100 characters make 200 bytes. The low seven bits are 72 (0x48), plus 0x80 for "more
        // follows" gives 0xC8; the remaining 200 >> 7 is 1. The length starts at index 4, after
        // the row count.
        var two = TableBinary.WriteStrings(new[] { longText });
        // 200 bytes need two length bytes, lowest seven bits first
        Assert.Equal(new byte[] { 0xC8, 0x01 }, two[4..6]);
        Assert.Equal(longText, TextManager.ParseTextFile(two, "dat/x")[0]);
    }

    /// <summary>
    /// Covers a value one past the range, a fraction in an integer column, decimal commas, a
    /// non-finite float and an unknown Boolean word. Each must return false with a helpful message
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Num8", "128", "from -128 to 127")]
    [InlineData("Num16", "1.5", "from -32768")]
    [InlineData("Num32", "1,5", "32-bit integer")]
    [InlineData("Float", "1,5", "decimal point")]
    [InlineData("Float", "NaN", "finite")]
    [InlineData("Bool", "yes", "0, 1, true or false")]
    public void CellsThatDoNotFitTheirTypeAreRefused(string type, string text, string words)
    {
        Assert.False(TableBinary.TryConvert(type, text, out _, out var err));
        Assert.Contains(words, err);
    }
}
