/*
 * Checks the static number helpers of the UI: reading a number out of mixed text, formatting,
 * rounding down to int, and splitting a run between 0 and 1 into timed segments. Each test
 * compares return values only, with no engine or frames involved.
 */
using System.Globalization;

namespace Quiver.Tests.ui;

public sealed class NumberAndLapTests
{
    /// <summary>
    /// Signs, letters and commas are dropped and the rest is parsed, so "x1,200 coins" gives 1200.
    /// A rest that is no number, such as two points or nothing, gives 0, and one too large is held
    /// at the decimal maximum.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData("", "0")]
    [InlineData("+120", "120")]
    [InlineData("-12", "12")]
    [InlineData("x1,200 coins", "1200")]
    [InlineData("1.5.2", "0")]
    [InlineData("3.25", "3.25")]
    [InlineData(".", "0")]
    [InlineData("abc", "0")]
    [InlineData("\u0661\u0662\u0663", "0")] // Arabic-Indic digits are no digits here
    [InlineData("7\u0663", "7")]
    [InlineData("99999999999999999999999999999999999", "79228162514264337593543950335")]
    public void GetNumberKeepsAsciiDigitsAndOnePoint(string? text, string expected)
    {
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), UIAnimManager.GetNumber(text));
    }

    [Fact]
    public void NumbersIgnoreTheCurrentCulture()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German uses the point to group digits, so a parse bound to the culture would read
            // 3.25 as 325.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(3.25m, UIAnimManager.GetNumber("3.25"));
            CultureInfo.CurrentCulture = new CultureInfo("fa-IR");
            Assert.Equal("-5", UINumberText.Format(-5));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Theory]
    [InlineData("12.9", 12)]
    [InlineData("99999999999", int.MaxValue)]
    public void StartNumbersRoundDownAndClampToInt(string text, int expected)
    {
        Assert.Equal(expected, UINumberText.FloorToInt(UIAnimManager.GetNumber(text)));
    }

    /// <summary>
    /// The sign of over01 gives the direction and its size the number of wraps. In the first row
    /// the lengths 0.5, 1 and 0.25 add up to 1.75 over 3 seconds, so the first segment takes 0.5 /
    /// 1.75 * 3 = 0.857. With -1 the run goes down to 0 and continues from 1.
    /// </summary>
    public static TheoryData<float, float, int, float, float[]> Laps => new()
    {
        // from, to, over01, total: (start, end, time) per segment
        { 0.5f, 0.25f, 2, 3f, new[] { 0.5f, 1f, 0.857143f, 0f, 1f, 1.714286f, 0f, 0.25f, 0.428571f } },
        { 0.5f, 0.25f, 1, 0.75f, new[] { 0.5f, 1f, 0.5f, 0f, 0.25f, 0.25f } },
        { 0.5f, 0.75f, -1, 3f, new[] { 0.5f, 0f, 2f, 1f, 0.75f, 1f } },
        { 0.2f, 0.8f, 0, 2f, new[] { 0.2f, 0.8f, 2f } },
    };

    [Theory, MemberData(nameof(Laps))]
    public void LapSegmentsKeepOneSpeed(float from, float to, int over01, float total, float[] expected)
    {
        var segs = UILaps.Segments(from, to, over01, total);
        Assert.Equal(expected.Length / 3, segs.Count);
        for (int i = 0; i < segs.Count; i++)
        {
            Assert.Equal(expected[i * 3], segs[i].start, 4);
            Assert.Equal(expected[i * 3 + 1], segs[i].end, 4);
            Assert.Equal(expected[i * 3 + 2], segs[i].time, 4);
        }
    }
}
