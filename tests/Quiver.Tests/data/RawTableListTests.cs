/*
 * Checks how RawTable turns the text of one cell into a list of numbers, strings or id and level
 * pairs. Each theory sends a text through Run, which returns the parsed list together with
 * everything logged, and compares both. Empty pieces are skipped, and text that yields no items
 * logs a warning unless it is one of the accepted empty forms. Pieces that are not numbers throw
 * instead.
 */
using System.Numerics;

namespace Quiver.Tests;

public sealed class RawTableListTests
{
    /// <summary>
    /// The capture is open only while f runs, so the log text belongs to that one parse; an
    /// expected "" therefore means that nothing was logged.
    /// </summary>
    private static (T Result, string Log) Run<T>(Func<T> f)
    {
        using var log = new LogCapture();
        var r = f();
        return (r, log.All);
    }

    /// <summary>
    /// Ranges include both ends, so 3-5 gives 3, 4, 5. A reversed range adds nothing, and as the
    /// only piece it leaves the list empty and warns. In "4,3-" the unfinished range is dropped
    /// quietly because 4 was still found.
    /// </summary>
    [Theory]
    [InlineData("1,3-5,9", new[] { 1, 3, 4, 5, 9 }, "")]
    [InlineData("2-2", new[] { 2 }, "")]
    [InlineData(",,7,,", new[] { 7 }, "")]
    [InlineData("NA", new int[0], "")]
    [InlineData("", new int[0], "")]
    [InlineData("5-3", new int[0], "[QUIVR_WARNING]Error when try ParseIntListWithRange 5-3")]
    [InlineData("-3", new int[0], "[QUIVR_WARNING]Error when try ParseIntListWithRange -3")]
    [InlineData("4,3-", new[] { 4 }, "")]
    public void IntListWithRange(string text, int[] expected, string log)
    {
        var (r, l) = Run(() => RawTable.ParseIntListWithRange(text));
        Assert.Equal(expected, r);
        Assert.Equal(log, l);
    }

    /// <summary>
    /// Spaces around a number are accepted. A text of separators only differs from "NA": it gives
    /// the same empty list but warns.
    /// </summary>
    [Theory]
    [InlineData("1;2;;3", ';', new[] { 1, 2, 3 }, "")]
    [InlineData(" 4 |-5", '|', new[] { 4, -5 }, "")]
    [InlineData("NA", ';', new int[0], "")]
    [InlineData(";;", ';', new int[0], "[QUIVR_WARNING]Error when try ParseIntList;;")]
    public void IntList(string text, char split, int[] expected, string log)
    {
        var (r, l) = Run(() => RawTable.ParseIntList(text, split));
        Assert.Equal(expected, r);
        Assert.Equal(log, l);
    }

    [Theory]
    [InlineData("1.5;-2;3e1", new[] { 1.5f, -2f, 30f }, "")]
    [InlineData("", new float[0], "")]
    [InlineData(";", new float[0], "[QUIVR_WARNING]Error when try ParseFloatList;")]
    public void FloatList(string text, float[] expected, string log)
    {
        var (r, l) = Run(() => RawTable.ParseFloatList(text, ';'));
        Assert.Equal(expected, r);
        Assert.Equal(log, l);
    }

    /// <summary>
    /// Here "NA" is an ordinary string and not a mark for an empty list, while empty and null text
    /// both warn.
    /// </summary>
    [Theory]
    [InlineData("a,b,,c", new[] { "a", "b", "c" }, "")]
    [InlineData("NA", new[] { "NA" }, "")]
    [InlineData("", new string[0], "[QUIVR_WARNING]Error when try ParseStringList")]
    [InlineData(null, new string[0], "[QUIVR_WARNING]Error when try ParseStringList")]
    public void StringList(string? text, string[] expected, string log)
    {
        var (r, l) = Run(() => RawTable.ParseStringList(text, ','));
        Assert.Equal(expected, r);
        Assert.Equal(log, l);
    }

    /// <summary>
    /// A third part such as the 7 in 5:6:7 is ignored, and a piece without a colon is dropped. "8"
    /// alone leaves no pairs and warns, but "0" is accepted as an empty list.
    /// </summary>
    [Theory]
    [InlineData("3:4;5:6:7;8", new[] { 3f, 4f, 5f, 6f }, "")]
    [InlineData("0", new float[0], "")]
    [InlineData("NA", new float[0], "")]
    [InlineData("8", new float[0], "[QUIVR_WARNING]Error when try ParseIntList8")]
    public void IdLevelPairs(string text, float[] flat, string log)
    {
        var (r, l) = Run(() => RawTable.ParseServerIdLevelList(text));
        // Flattens the vectors to x, y, x, y so that they can be compared with the plain array
        // from the attribute.
        Assert.Equal(flat, r.SelectMany(v => new[] { v.X, v.Y }).ToArray());
        Assert.Equal(log, l);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("1,2-y")]
    public void TextThatIsNotANumberFailsTheParse(string text)
    {
        // Both parsers must throw here: "2-y" has a bad range end for the first and is no integer
        // for the second.
        Assert.Throws<TableFormatException>(() => RawTable.ParseIntListWithRange(text));
        Assert.Throws<TableFormatException>(() => RawTable.ParseIntList(text, ','));
    }

    [Fact]
    public void PairsAreFloatVectors() => Assert.Equal(new Vector2(1, 2), RawTable.ParseServerIdLevelList("1:2")[0]);
}
