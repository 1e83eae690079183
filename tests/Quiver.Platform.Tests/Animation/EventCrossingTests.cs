namespace Quiver.Platform.Tests.Animation;

public sealed class EventCrossingTests
{
    /// <summary>Events at 0, 0.5 and 1 of a one-second clip, named by their times.</summary>
    private static readonly AnimationClip Clip = MakeClip();

    private static AnimationClip MakeClip()
    {
        var c = new AnimationClip("crossing");
        foreach (var t in new[] { "0", "0.5", "1" }) c.AddEvent(new AnimationEvent(float.Parse(t, System.Globalization.CultureInfo.InvariantCulture), t));
        return c;
    }

    [Theory]
    // mode, from, to, first step after a start, events met in order
    [InlineData(WrapMode.Loop, 0f, 0.5f, true, "0 0.5")]
    [InlineData(WrapMode.Loop, 0f, 0.5f, false, "0.5")]
    [InlineData(WrapMode.Loop, 0.5f, 1f, false, "1 0")]              // the end of one loop and the start of the next
    [InlineData(WrapMode.Loop, 0.6f, 2.6f, false, "1 0 0.5 1 0 0.5")] // one step over two loops
    [InlineData(WrapMode.Loop, 0.6f, -0.6f, false, "0.5 0 1 0.5")]    // playing backwards
    [InlineData(WrapMode.PingPong, 0.8f, 1.2f, false, "1")]           // the turn is one crossing
    [InlineData(WrapMode.PingPong, 1.2f, 2.1f, false, "0.5 0")]
    [InlineData(WrapMode.Once, 0.4f, 5f, false, "0.5 1")]
    [InlineData(WrapMode.ClampForever, 1f, 3f, false, "")]
    [InlineData(WrapMode.Loop, 0.3f, 0.3f, true, "")]                 // no time passed
    public void EventsMetByOneStep(WrapMode mode, float from, float to, bool fromStart, string expected)
    {
        var met = new List<PendingEvent>();
        AnimationEvents.Collect(Clip, mode, from, to, fromStart, met);
        Assert.Equal(expected, string.Join(" ", met.ConvertAll(e => e.Event.functionName)));
    }
}
