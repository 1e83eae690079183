/*
 * Checks that the packer gives a sound page for several sets of sprite sizes and that blitting
 * repeats edge colours into the padding. SizesOf turns a case name into sizes, Pack places them
 * with a gap of 2, and AssertSound tests the placements pair by pair. Two further tests cover an
 * oversized sprite and the bytes Blit writes.
 */
using Quiver.Content.Atlas;

namespace Quiver.Content.Tests.Atlas;

public sealed class AtlasPackerTests
{
    /// <summary>Every rectangle grown by half the padding is disjoint from every other and inside the page with the full padding.</summary>
    private static void AssertSound(List<(int W, int H)> sizes, int width, int height, Placement[] places, int pad)
    {
        Assert.Equal(sizes.Count, places.Length);
        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{width} x {height} is not a power-of-two page");
        for (int i = 0; i < places.Length; i++)
        {
            var p = places[i];
            // Placement i must belong to size i with width and height unswapped, so callers can
            // match results to input by index.
            Assert.Equal(sizes[i], (p.W, p.H));
            Assert.True(p.X >= pad && p.Y >= pad && p.X + p.W + pad <= width && p.Y + p.H + pad <= height, $"sprite {i} at {p} leaves the {width} x {height} page or its margin");
            for (int j = 0; j < i; j++)
            {
                var q = places[j];
                // One axis with a full gap is enough. With pad 2, a sprite at X 2 and 10 wide lets
                // its right neighbour start at X 14 or later.
                bool apart = p.X + p.W + pad <= q.X || q.X + q.W + pad <= p.X || p.Y + p.H + pad <= q.Y || q.Y + q.H + pad <= p.Y;
                Assert.True(apart, $"sprites {j} {q} and {i} {p} are closer than {pad} px");
            }
        }
    }

    public static TheoryData<string> Cases() => new() { "one", "equal", "mixed", "tall", "wide", "many" };

    private static List<(int, int)> SizesOf(string name)
    {
        // A fixed seed per name makes the random sizes the same on each run, so a failure can be
        // repeated.
        var rng = new Random(name.Length * 7919);
        return name switch
        {
            "one" => new() { (1, 1) },
            "equal" => Enumerable.Repeat((96, 96), 40).ToList(),
            "mixed" => Enumerable.Range(0, 150).Select(_ => (rng.Next(1, 200), rng.Next(1, 200))).ToList(),
            "tall" => new() { (8, 1000), (8, 1000), (300, 20) },
            "wide" => new() { (1500, 10), (10, 10), (700, 30) },
            _ => Enumerable.Range(0, 600).Select(_ => (rng.Next(4, 64), rng.Next(4, 64))).ToList(),
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void SpritesNeverOverlapAndStayInside(string name)
    {
        var sizes = SizesOf(name);
        var (w, h, places) = AtlasPacker.Pack(sizes, 2);
        AssertSound(sizes, w, h, places, 2);
        // the page is not grossly larger than what it holds
        long area = sizes.Sum(s => (long)(s.Item1 + 2) * (s.Item2 + 2));
        // The longest side counts too, since one long sprite forces a big page. The 64 x 64 floor
        // covers "one", where the formula gives just 4 * 25 = 100.
        long side = Math.Max(sizes.Max(s => s.Item1), sizes.Max(s => s.Item2)) + 4;
        Assert.True((long)w * h <= Math.Max(4 * Math.Max(area, side * side), 64 * 64), $"{w} x {h} for {area} px of sprites");
    }

    [Fact]
    public void ASpriteTooLargeForThePageIsAClearError()
    {
        // 4095 plus a margin of 2 on both sides is 4099, just over the 4096 limit the message must
        // name.
        var e = Assert.Throws<RecipeException>(() => AtlasPacker.Pack(new[] { (4095, 10) }, 2));
        Assert.Contains("4096", e.Message);
    }

    [Fact]
    public void BlitRepeatsTheEdgeIntoThePaddingAndNoFurther()
    {
        // a 2 x 2 sprite of four colours at (2, 2) on an 8 x 8 page
        var sprite = new byte[] { 10, 0, 0, 255, 20, 0, 0, 255, 30, 0, 0, 255, 40, 0, 0, 255 };
        var page = new byte[8 * 8 * 4];
        AtlasPacker.Blit(page, 8, 8, sprite, new Placement(2, 2, 2, 2), 1);
        byte R(int x, int y) => page[(y * 8 + x) * 4];
        Assert.Equal(10, R(2, 2));
        Assert.Equal(40, R(3, 3));
        Assert.Equal(10, R(1, 1)); // corner
        Assert.Equal(20, R(4, 1));
        Assert.Equal(30, R(1, 3));
        Assert.Equal(40, R(4, 4));
        // Padding 1 around columns 2 and 3 reaches columns 1 and 4, so 0 and 5 must stay
        // untouched.
        Assert.Equal(0, R(0, 0));
        Assert.Equal(0, R(5, 2));
    }
}
