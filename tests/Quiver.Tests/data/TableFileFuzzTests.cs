/*
 * Feeds damaged bytes to the table parser and the text parser and accepts two outcomes: a normal
 * read or a TableFormatException. Hand-made damage checks the wording of the errors, cutting a
 * good file at every length checks truncation, and thousands of seeded random changes look for any
 * other exception. The random part starts from two valid samples, one for each reader, and Mutate
 * changes a copy of them.
 */
using Quiver.Tests.frame;
using static Quiver.Tests.TableBytes;

namespace Quiver.Tests;

/// <summary>The table and text readers take any bytes: they read them or fail with a clear error, never anything else.</summary>
public sealed class TableFileFuzzTests
{
    /// <summary>
    /// Mixes the cell types, with an empty string, a non-ASCII string and negative numbers, so cuts
    /// and mutations land in different kinds of cell.
    /// </summary>
    private static readonly byte[] Sample = Typed(Col("Num32", 1, 2, 3), Col("String", "zombie", "", "箭"), Col("Float", 1f, 2.5f, -3f),
        Col("Num8", (sbyte)1, (sbyte)-2, (sbyte)3), Col("Num16", (short)7, (short)8, (short)9), Col("Bool", true, false, true), Col("Useless", 0, 0, 0));

    private static readonly byte[] SampleText = Texts("GAME_NAME", "Lv.{0}", "第{0}天");

    /// <summary>
    /// The third item is a piece of the expected message. It ties each damage to its own check, so
    /// a file refused for another reason fails the test.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", Array.Empty<byte>(), "the type-row flag" },
        { "only the flag", new byte[] { 1 }, "the row count" },
        { "negative rows", new byte[] { 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0 }, "negative table size" },
        { "huge rows", new byte[] { 0, 0xFF, 0xFF, 0xFF, 0x7F, 1, 0, 0, 0, 0 }, "bytes are left" },
        { "huge columns", new byte[] { 1, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F }, "column types cannot fit" },
        { "length over five bytes", new byte[] { 1, 1, 0, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, "the length of" },
        { "length over the file", new byte[] { 1, 1, 0, 0, 0, 1, 0, 0, 0, 0xFE, 0xFF, 0xFF, 0xFF, 0x07 }, "claims" },
        { "odd byte count", new byte[] { 1, 1, 0, 0, 0, 1, 0, 0, 0, 3, 0x41, 0, 0x42 }, "odd byte count" },
        { "truncated cells", Sample[..^3], "left" },
        // the content build writes only finite numbers; a NaN wave time once made a day that spawned nothing
        { "NaN cell", Typed(Col("Float", 1f, float.NaN)), "row 1, column 0 is NaN, not a finite number" },
        { "infinite cell", Typed(Col("Num32", 4), Col("Float", float.NegativeInfinity)), "row 0, column 1 is -Infinity" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedTablesFailWithAClearError(string name, byte[] bytes, string words)
    {
        var e = Assert.Throws<TableFormatException>(() => new RawTable().Parse(bytes, "dat/t"));
        Assert.Contains(words, e.Message);
        Assert.Contains("dat/t", e.Message);
        Assert.NotNull(name);
    }

    [Fact]
    public void AFailedReadLeavesNoGrid()
    {
        var t = new RawTable();
        // The good read comes first on the same object, so a grid left over from it would show in
        // HasData after the failure.
        t.Parse(Sample, "dat/t");
        Assert.Throws<TableFormatException>(() => t.Parse(Sample.AsSpan()[..20], "dat/t"));
        Assert.False(t.HasData);
    }

    [Fact]
    public void EveryTruncationOfATableOrTextFileFailsCleanly()
    {
        // The loop stops one short of the full length, so every proper prefix is tried, the empty
        // one included, and none may pass as a shorter valid file.
        for (int n = 0; n < Sample.Length; n++) Assert.Throws<TableFormatException>(() => new RawTable().Parse(Sample.AsSpan(0, n), "dat/t"));
        for (int n = 0; n < SampleText.Length; n++) Assert.Throws<TableFormatException>(() => TextManager.ParseTextFile(SampleText.AsSpan(0, n), "dat/EN"));
    }

    [Fact]
    public void SeededMutationsNeverEscapeAsAnythingButAFormatError()
    {
        // The fixed seed repeats the same 4000 inputs on every run, so a failure can be
        // reproduced. Even turns go to the table reader, odd turns to the text reader.
        var rng = new Random(20261226);
        int read = 0, refused = 0;
        for (int i = 0; i < 4000; i++)
        {
            var source = i % 2 == 0 ? Sample : SampleText;
            var bytes = Mutate(source, rng);
            try
            {
                if (i % 2 == 0)
                {
                    var t = new RawTable();
                    using (new LogCapture()) t.Parse(bytes, "dat/m");
                    // whatever was read answers every getter without throwing
                    using (new LogCapture())
                        for (int r = -1; r <= t.RowCount && r < 8; r++)
                            for (int c = -1; c <= t.ColumnCount && c < 9; c++)
                            {
                                // Indexes run from -1 to one past the end and ignore the cell
                                // type, so bad positions and wrong getters must answer too. The
                                // limits of 8 and 9 keep a mutated row count from making the loops
                                // huge.
                                t.GetStr(r, c); t.GetInt(r, c); t.GetFloat(r, c); t.GetBool(r, c); t.GetShort(r, c); t.GetSByte(r, c);
                            }
                }
                else TextManager.ParseTextFile(bytes, "dat/m");
                read++;
            }
            catch (TableFormatException) { refused++; }
        }
        // Guards against an empty proof: if nearly all inputs were read, or nearly all refused,
        // one side would go untested.
        Assert.True(read > 100 && refused > 100, $"read {read}, refused {refused}");
    }

    private static byte[] Mutate(byte[] source, Random rng)
    {
        // The samples are shared static arrays, so the changes go into a copy.
        var b = (byte[])source.Clone();
        switch (rng.Next(4))
        {
            case 0:
                for (int k = rng.Next(1, 4); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                return b;
            case 1:
                return b[..rng.Next(b.Length)];
            case 2:
                // Overwrites four bytes with a number near int.MaxValue or between -999 and -1,
                // the sort that breaks size checks when it lands on a count or length. The start
                // stays low enough for four bytes to fit.
                int at = rng.Next(b.Length - 4);
                BitConverter.GetBytes(rng.Next(2) == 0 ? int.MaxValue - rng.Next(100) : -rng.Next(1, 1000)).CopyTo(b, at);
                return b;
            default:
                var extra = new byte[rng.Next(1, 16)];
                rng.NextBytes(extra);
                return b.Concat(extra).ToArray();
        }
    }
}
