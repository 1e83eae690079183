/*
 * Draws long runs from the seeded generator and checks which values come out. Integer draws are
 * gathered in a set and float draws reduced to their smallest and largest, so the tests judge
 * range and spread but not how evenly values fall. Fixed seeds make a failure repeat on the next
 * run.
 */
namespace Quiver.Platform.Tests.Core;

public sealed class RandomSourceTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void IntegerRangesReachTheLowerEndAndNeverTheUpper(int min, int max)
    {
        var r = new XorShiftRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        // Set equality checks both directions: for (-2, 2) the draws must be exactly -2, -1, 0 and
        // 1, so a 2 or a missing value fails.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsLowerEnd() => Assert.Equal(5, new XorShiftRandom(1).Range(5, 5));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 3f)]
    [InlineData(2f, 2f)]
    [InlineData(4f, 1f)] // reversed ends read as the same range
    public void FloatRangesStayInsideBothEnds(float a, float b)
    {
        var r = new XorShiftRandom(7);
        // The extremes start reversed so that the first draw replaces both.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b), min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // spread over the whole range, not stuck near one end
        Assert.True(hi - lo == 0f || (min - lo < (hi - lo) * 0.01f && hi - max < (hi - lo) * 0.01f), $"{min}..{max}");
    }

    [Fact]
    public void TheSameSeedRepeatsTheSameDrawsAndInitStateRestarts()
    {
        var a = new XorShiftRandom(99);
        var b = new XorShiftRandom(99);
        var first = new int[20];
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = a.Range(0, 1_000_000);
            Assert.Equal(first[i], b.Range(0, 1_000_000));
        }
        // By now 20 draws have moved the state on; setting the seed again must bring back the
        // first one.
        a.InitState(99);
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], a.Range(0, 1_000_000));
        Assert.NotEqual(first[0], new XorShiftRandom(100).Range(0, 1_000_000));
    }
}
