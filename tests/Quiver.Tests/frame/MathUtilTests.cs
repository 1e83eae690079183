/*
 * Checks geometry, easing and square-root helpers of MathUtil, and the number generator
 * RandomUtil, against results worked out by hand. The flat tests use X and Z, and several points
 * carry a stray Y that must not change the answer. Borders matter most here: range and rectangle
 * checks include them, while the sector and ellipse checks are strict. The helpers are called
 * directly, and the square-root cache is the one piece of state that outlives a call.
 */
using System.Numerics;

namespace Quiver.Tests.frame;

public sealed class MathUtilTests
{
    /// <summary>
    /// The range bounds each axis and rangeSqr bounds the squared distance, and both must pass with
    /// borders included. Offset (3, 4) gives 25, which passes against 25 but not 24.9. Offset -5.01
    /// fails the box of 5 although 25.1 is below 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 4f, 5f, 25f, true)]
    [InlineData(0f, 0f, 3f, 4f, 5f, 24.9f, false)]
    [InlineData(0f, 0f, 3f, 4f, 3.9f, 25f, false)] // rejected by the box although the squared distance passes
    [InlineData(10f, 10f, 10f, 10f, 0f, 0f, true)]
    [InlineData(0f, 0f, -5f, 0f, 5f, 25f, true)]
    [InlineData(0f, 0f, -5.01f, 0f, 5f, 100f, false)]
    public void FastRangeTest(float x1, float z1, float x2, float z2, float range, float rangeSqr, bool inside)
    {
        Assert.Equal(inside, MathUtil.FastCheckInRange(x1, z1, x2, z2, range, rangeSqr));
    }

    [Fact]
    public void RangeVariantsWithDistanceOut()
    {
        // This overload ignores its plain range: 0 is passed and the point is still inside. The
        // out value is the squared distance, 25 and not 5.
        Assert.True(MathUtil.FastCheckInRange(0, 0, 3, 4, 0f, 25f, out float d));
        Assert.Equal(25f, d);
        // The second variant squares the range itself, 4.9 * 4.9 = 24.01, and fills the out value
        // even when it answers false.
        Assert.False(MathUtil.FastCheckInRange2(0, 0, 3, 4, 4.9f, out d));
        Assert.Equal(25f, d);
        Assert.True(MathUtil.FastCheckInRange2(0, 0, 3, 4, 5f));
        Assert.False(MathUtil.FastCheckInRange2(0, 0, 3, 4, 4.99f));
        Assert.Equal(25f, MathUtil.GetDistanceSqr(1, 1, 4, 5));
    }

    /// <summary>
    /// Arguments are the offset from the apex, the unit axis, the squared radius and the cosine of
    /// the half angle. Offset (1, 1) has cosine 0.707 to the axis, below 0.9, so it is outside. The
    /// sign must survive any squaring: (-1, 0.1) has cosine -0.995, whose square would wrongly beat
    /// 0.5 squared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 4f, 1f, false)]   // zero half angle: strict, so nothing is inside
    [InlineData(1f, 0.1f, 1f, 0f, 4f, 0.9f, true)]
    [InlineData(1f, 1f, 1f, 0f, 4f, 0.9f, false)] // 45 degrees off a ~26 degree half angle
    [InlineData(3f, 0f, 1f, 0f, 4f, 0.5f, false)] // out of radius
    [InlineData(-0.17f, 1f, 1f, 0f, 4f, -0.5f, true)] // a 120 degree half angle reaches behind the side
    [InlineData(-1f, 0f, 1f, 0f, 4f, -0.5f, false)]
    [InlineData(0f, 1f, 1f, 0f, 4f, -0.5f, true)]
    [InlineData(-1f, 0.1f, 1f, 0f, 4f, 0.5f, false)]
    public void CircularSector(float dx, float dy, float ux, float uy, float r2, float cos, bool inside)
    {
        Assert.Equal(inside, MathUtil.IsPointInCircularSector2(dx, dy, ux, uy, r2, cos));
    }

    [Fact]
    public void FansAndRectangles()
    {
        var self = new Vector3(1, 5, 1);
        var fwd = new Vector3(0, 0, 1);
        // The offset is (0.2, 2): squared distance 4.04 is within 9, and about 6 degrees is within
        // the half angle of 0.5 radians, about 29 degrees. The height difference of 5 plays no
        // part.
        Assert.True(MathUtil.IsTargetInFan(self, new Vector3(1.2f, 0, 3), fwd, 3, 9, MathF.Cos(0.5f)));
        Assert.False(MathUtil.IsTargetInFan(self, new Vector3(1, 0, -1), fwd, 3, 9, MathF.Cos(0.5f)));
        Assert.False(MathUtil.IsTargetInFan(self, new Vector3(1, 0, 4.5f), fwd, 3, 100, 0f)); // box
        // This variant takes the full angle in degrees. The target lies 45 degrees off the axis,
        // so 90.01 lets it in with a half of 45.005 and 89.9 does not.
        Assert.True(MathUtil.IsTargetInFan2(Vector3.Zero, new Vector3(1, 0, 1), fwd, 2, 90.01f));
        Assert.False(MathUtil.IsTargetInFan2(Vector3.Zero, new Vector3(1, 0, 1), fwd, 2, 89.9f));
        // The angle would pass, but the distance of 2.83 exceeds the radius 2.
        Assert.False(MathUtil.IsTargetInFan2(Vector3.Zero, new Vector3(2, 0, 2), fwd, 2, 180f));

        // a 4 long, 2 wide strip ahead of the origin; borders count
        Assert.True(MathUtil.IsTargetInRect(Vector3.Zero, new Vector3(0.5f, 7, 3), fwd, 4, 2));
        Assert.True(MathUtil.IsTargetInRect(Vector3.Zero, new Vector3(1f, 0, 4), fwd, 4, 2));
        Assert.False(MathUtil.IsTargetInRect(Vector3.Zero, new Vector3(1.1f, 0, 2), fwd, 4, 2));
        Assert.False(MathUtil.IsTargetInRect(Vector3.Zero, new Vector3(0, 0, -0.1f), fwd, 4, 2));
        // The strip runs between two given points here, and width 1 is the full width: 0.5 to
        // either side, so 0.6 is out.
        Assert.True(MathUtil.IsTargetInRect2(new Vector3(0, 0, 5), new Vector3(0, 3, 0), new Vector3(0, 0, 10), fwd, 1));
        Assert.False(MathUtil.IsTargetInRect2(new Vector3(0.6f, 0, 5), new Vector3(0, 3, 0), new Vector3(0, 0, 10), fwd, 1));

        // an obstacle 4 deep and 2 wide centred on (10, 0, 0), its forward unnormalised and tilted
        var obs = new Vector3(10, 0, 0);
        // The forward vector has to be flattened and normalised first. Projecting on a raw (0, 5)
        // would turn 1.9 into 9.5, far beyond the half depth of 2.
        Assert.True(MathUtil.IsTargetInObstacleRect(new Vector3(10.9f, 0, 1.9f), obs, new Vector3(0, 3, 5), 4, 2));
        Assert.False(MathUtil.IsTargetInObstacleRect(new Vector3(10, 0, 2.1f), obs, new Vector3(0, 3, 5), 4, 2));
    }

    [Fact]
    public void EllipseUsesItsFociAndFailsWhenShortExceedsLong()
    {
        var o = Vector3.Zero;
        var dir = Vector3.UnitX;
        // With half axes 3 and 1 the foci lie sqrt(9 - 1) = 2.83 from the centre, and the two
        // distances must add up to less than 6. Point (0, 0, 1.1) gives 6.07 and is out; the final
        // argument of 0.5 widens the ellipse enough for 1.4.
        Assert.True(MathUtil.IsTargetInObstacleEllipse(new Vector3(2.9f, 0, 0), o, dir, 3, 1, 0));
        Assert.False(MathUtil.IsTargetInObstacleEllipse(new Vector3(3f, 0, 0), o, dir, 3, 1, 0)); // strict
        Assert.False(MathUtil.IsTargetInObstacleEllipse(new Vector3(0, 0, 1.1f), o, dir, 3, 1, 0));
        Assert.True(MathUtil.IsTargetInObstacleEllipse(new Vector3(0, 0, 1.4f), o, dir, 3, 1, 0.5f));
        // 1 - 4 is negative, so there are no real foci and even the centre counts as outside.
        Assert.False(MathUtil.IsTargetInObstacleEllipse(Vector3.Zero, o, dir, 1, 2, 0));
    }

    [Fact]
    public void LineAndSegmentDistances()
    {
        // The first two points define the line and the third is measured. Here they coincide once
        // Y is dropped, and the result is the negated distance to that point.
        Assert.Equal(-2f, MathUtil.SignedDistancePointToLine(new Vector3(1, 0, 1), new Vector3(1, 5, 1), new Vector3(1, 0, 3)));
        // For a line along +X, the +Z side is positive and the -Z side negative.
        Assert.Equal(1f, MathUtil.SignedDistancePointToLine(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(1, 9, 1)));
        Assert.Equal(-1f, MathUtil.SignedDistancePointToLine(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(1, 0, -1)));

        // A segment of zero length acts as a point. The next two cases fall beyond an end and
        // measure to that end; the last measures at a right angle, 3 * 3 = 9.
        Assert.Equal(25f, MathUtil.PointToSegDist_Sqr(3, 4, 0, 0, 0, 0));
        Assert.Equal(1f, MathUtil.PointToSegDist_Sqr(-1, 0, 0, 0, 2, 0));
        Assert.Equal(4f, MathUtil.PointToSegDist_Sqr(4, 0, 0, 0, 2, 0));
        Assert.Equal(9f, MathUtil.PointToSegDist_Sqr(1, 3, 0, 0, 2, 0));
        Assert.Equal(2f, MathUtil.Multiply(new Vector3(1, 0, 0), new Vector3(0, 0, 2), Vector3.Zero));
    }

    [Theory]
    [InlineData("easeInOutQuad", 0f, 1f, 0.5f, 0.5f)]
    [InlineData("easeOutCubic", 0f, 1f, 1f, 1f)]
    [InlineData("easeInQuad", 2f, 4f, 0.5f, 2.5f)]
    [InlineData("easeOutQuad", 2f, 4f, 0.5f, 3.5f)]
    [InlineData("easeInOutQuad", 0f, 1f, 0.25f, 0.125f)]
    [InlineData("easeInOutQuad", 0f, 1f, 0.75f, 0.875f)]
    [InlineData("easeInCubic", 0f, 8f, 0.5f, 1f)]
    [InlineData("easeOutCubic", 0f, 8f, 0.5f, 7f)]
    [InlineData("easeInOutCubic", 0f, 1f, 0.25f, 0.0625f)]
    [InlineData("easeInOutCubic", 0f, 1f, 0.75f, 0.9375f)]
    [InlineData("easeInLiner", 1f, 3f, 0.25f, 1.5f)]
    [InlineData("easeOutLiner", 1f, 3f, 0.25f, 1.5f)]
    public void Easing(string curve, float start, float end, float value, float expected)
    {
        // The delegate type selects the float overloads, since easeInQuad also has a Vector3 form.
        // An unknown name falls through to easeOutLiner, so a new curve needs its own arm.
        Func<float, float, float, float> f = curve switch
        {
            "easeInQuad" => MathUtil.easeInQuad,
            "easeOutQuad" => MathUtil.easeOutQuad,
            "easeInOutQuad" => MathUtil.easeInOutQuad,
            "easeInCubic" => MathUtil.easeInCubic,
            "easeOutCubic" => MathUtil.easeOutCubic,
            "easeInOutCubic" => MathUtil.easeInOutCubic,
            "easeInLiner" => MathUtil.easeInLiner,
            _ => MathUtil.easeOutLiner,
        };
        Assert.Equal(expected, f(start, end, value), 5);
    }

    [Fact]
    public void VectorEasingWorksPerComponent() =>
        Assert.Equal(new Vector3(0.5f, 2.5f, -1f), MathUtil.easeInQuad(new Vector3(0, 2, 0), new Vector3(2, 4, -4), 0.5f));

    [Fact]
    public void SqrtIsCachedUpToItsCapacity()
    {
        Assert.Equal(3f, MathUtil.Sqrt(9));
        Assert.Equal(3f, MathUtil.Sqrt(9));
        // Offers more distinct keys than the cache holds, so it ends up full whatever was cached
        // earlier.
        for (int i = 0; i < MathUtil.MaxSqrtNum + 50; i++) MathUtil.Sqrt(i);
        Assert.Equal(MathUtil.MaxSqrtNum, MathUtil.SqrtCacheCount);
        Assert.Equal(MathF.Sqrt(123456), MathUtil.Sqrt(123456));
    }
}

public sealed class RandomUtilTests
{
    [Fact]
    public void RangesAndTheOffSwitch()
    {
        var r = new RandomUtil(1234);
        // The upper bound is exclusive, and an empty or reversed range returns the lower bound.
        Assert.Equal(3, r.Int(3, 3));
        Assert.Equal(5, r.Int(5, 2));
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int v = r.Int(0, 2);
            Assert.InRange(v, 0, 1);
            seen.Add(v);
            float f = r.Float(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(2, seen.Count);

        // Switched off, the generator returns the lower bound.
        r.random = false;
        Assert.Equal(7, r.Int(7, 100));
        Assert.Equal(0.5f, r.Float(0.5f, 9f));
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new RandomUtil(99);
        var b = new RandomUtil(99);
        // The calls alternate between the two instances, so state shared by them would break the
        // match.
        for (int i = 0; i < 20; i++) Assert.Equal(a.Float(0, 10), b.Float(0, 10));
    }
}
