using Quiver.Platform;
using Xunit;

namespace Quiver.Platform.Tests.Hosting;

public class FramePacerTests
{
    // a clock of 1000 ticks a second at 50 fps: an interval is 20 ticks
    private const long Frequency = 1000;
    private const int Fps = 50;

    [Theory]
    // frame work in ticks, then the wait expected after each frame
    // the first frame starts the grid where it ends
    [InlineData(new long[] { 5, 5, 5 }, new long[] { 0, 15, 15 })]
    // an overshoot of 5 is made up by the next frame, which ends on the original grid
    [InlineData(new long[] { 5, 5, 25, 5 }, new long[] { 0, 15, 0, 10 })]
    // a frame over a whole interval late starts the grid again from its end
    [InlineData(new long[] { 5, 5, 50, 5 }, new long[] { 0, 15, 0, 15 })]
    public void WaitsToAbsoluteDeadlines(long[] work, long[] expectedWaits)
    {
        var pacer = new FramePacer();
        long now = 0;
        var waits = new long[work.Length];
        for (int i = 0; i < work.Length; i++)
        {
            now += work[i];
            waits[i] = pacer.NextWait(now, Fps, Frequency);
            now += waits[i];
        }
        Assert.Equal(expectedWaits, waits);
    }

    [Fact]
    public void NoTargetMeansNoWaitAndAFreshGridAfterwards()
    {
        var pacer = new FramePacer();
        Assert.Equal(0, pacer.NextWait(5, Fps, Frequency));
        Assert.Equal(15, pacer.NextWait(10, Fps, Frequency));
        Assert.Equal(0, pacer.NextWait(100, 0, Frequency));
        Assert.Equal(0, pacer.NextWait(100, Fps, Frequency));
        Assert.Equal(15, pacer.NextWait(105, Fps, Frequency));
    }
}
