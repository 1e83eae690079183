/*
 * Checks that PairSet keeps ordered pairs of numbers through growth far past the 4 it is built
 * with, and that it can be refilled after Clear.
 */
namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class PairSetTests
{
    [Fact]
    public void PairsSurviveGrowthAndAreGoneAfterAClear()
    {
        var set = new PairSet(4);
        for (ulong i = 0; i < 1000; i++) Assert.True(set.Add(i, i * 7 + 1));
        // The loop added (10, 71) at i = 10, so this duplicate is turned down and Count stays at
        // 1000.
        Assert.False(set.Add(10, 71));
        Assert.Equal(1000, set.Count);
        for (ulong i = 0; i < 1000; i++)
        {
            Assert.True(set.Contains(i, i * 7 + 1));
            Assert.False(set.Contains(i * 7 + 1, i)); // ordered pairs
        }

        set.Clear();
        Assert.Equal(0, set.Count);
        Assert.False(set.Contains(10, 71));
        Assert.True(set.Add(10, 71));
        Assert.True(set.Contains(10, 71));
        // This pair was in the set before the clear, and refilling one pair must not bring it
        // back.
        Assert.False(set.Contains(11, 78));
    }
}
