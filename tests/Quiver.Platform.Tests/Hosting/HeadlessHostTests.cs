/*
 * Checks that the windowless host runs the game loop in a repeatable way: scripted input, fixed
 * frame time, seeded random numbers, a clean quit and frame statistics. Small components record
 * what they see into lists that the tests own, and the tests step the host and compare those
 * lists. Each host is disposed at the end of its test or run, before the next one starts.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Hosting;

public sealed class HeadlessHostTests
{
    /// <summary>Writes one line per frame of what the game sees: time, steps, pointer and a random draw.</summary>
    private sealed class Recorder : Component
    {
        public List<string>? Lines;
        private int mFixedSteps;

        protected internal override void FixedUpdate() => mFixedSteps++;

        protected internal override void Update()
        {
            var p = Input.mousePosition;
            string buttons = (Input.GetMouseButtonDown(0) ? "down " : "") + (Input.GetMouseButton(0) ? "held " : "") +
                             (Input.GetMouseButtonUp(0) ? "up " : "");
            // Formatted with the invariant culture, so the decimal point, and with it the expected
            // text, is the same on every machine.
            Lines!.Add(FormattableString.Invariant(
                $"{Time.frameCount} t={Time.time:0.0000} fixed={mFixedSteps} at=({p.X},{p.Y}) {buttons}r={EngineRandom.Range(0, 1000)}"));
        }
    }

    private static List<string> RecordRun(int frames)
    {
        var lines = new List<string>();
        // A new host with the same seed for each run: a run that began from leftover time, input
        // or random state would give different lines.
        using var host = new HeadlessHost(random: new XorShiftRandom(1234));
        host.Script!.ClickAt(10, new Vector2(640, 360)).ClickAt(30, new Vector2(100, 50));
        // Lines is set after the component is added but before the first Step, which is when
        // Update first needs it.
        new GameObject("recorder").AddComponent<Recorder>().Lines = lines;
        host.Step(frames);
        return lines;
    }

    [Fact]
    public void TwoRunsWithTheSameScriptedClicksRecordTheSameFrames()
    {
        var first = RecordRun(40);
        var second = RecordRun(40);

        Assert.Equal(first, second);
        Assert.Equal(40, first.Count);
        // the click lands on its frame and lifts on the next, in game coordinates (origin bottom left)
        Assert.Contains("at=(640,360) down held ", first[9]);
        // Frames count from 1, so index 9 is frame 10, the frame of the first click, and index 10
        // is the release.
        Assert.Contains("at=(640,360) up ", first[10]);
        Assert.Contains("at=(100,50) down held ", first[29]);
        Assert.DoesNotContain("down", first[8]);
        // a fixed frame time: 40 frames of 1/60 s are 2/3 s and 33 fixed steps of 0.02 s
        Assert.StartsWith("40 t=0.6667 fixed=33 ", first[39]);
    }

    [Fact]
    public void StepUntilFailsLoudlyWhenTheConditionNeverHolds()
    {
        using var host = new HeadlessHost();
        // The condition is never true, so the host runs all 5 allowed frames and then throws. The
        // message must carry the caller's description, to show what was being waited for.
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, 5, "the zombie reaches the wall"));
        Assert.Contains("the zombie reaches the wall", e.Message);
        Assert.Equal(5, host.Frame);
    }

    [Fact]
    public void RunEndsWithTheApplicationQuit()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        new GameObject("probe").AddComponent<QuitProbe>().Seen = seen;
        host.Run(3);
        // The quit hook still sees the count of the last frame, so quitting doesn't start a fourth
        // one.
        Assert.Equal(new[] { "quit at 3" }, seen);
    }

    private sealed class QuitProbe : Component
    {
        public List<string>? Seen;
        protected internal override void OnApplicationQuit() => Seen!.Add($"quit at {Time.frameCount}");
    }

    /// <summary>
    /// NaN needs its own row because every comparison with it is false, so a plain test for
    /// frameTime &lt;= 0 would let it pass.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ABadFrameTimeIsRefused(float frameTime) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(frameTime));

    [Fact]
    public void FrameStatsReportEveryNFramesOnlyWhenEnabled()
    {
        using var host = new HeadlessHost();
        var text = new StringWriter();
        host.Loop.Stats.Output = text;
        host.Loop.Stats.ReportEvery = 5;
        // Output and interval are already set, so the empty text shows that Enabled alone holds
        // the reports back.
        for (int i = 0; i < 10; i++) host.Step();
        Assert.Equal("", text.ToString());

        host.Loop.Stats.Enabled = true;
        // Ten enabled frames at one report per five give the two lines checked below.
        for (int i = 0; i < 10; i++) host.Step();
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Sorting and swapping are expected to be exactly 0.00 without a window. The optional \r
        // is there because splitting at \n leaves it behind where lines end in \r\n.
        Assert.Matches(@"^frame \d+\.\d\d ms \(\d+\.\d\d fps\): simulation \d+\.\d\d, animation \d+\.\d\d, collect and sort 0\.00, GPU submit \d+\.\d\d, swap 0\.00 ms; \d+\.\d\d bytes a frame, resident \d+\.\d\d MiB\r?$", lines[0]);
        Assert.All(host.Loop.Stats.LastMeans, m => Assert.True(m >= 0));
    }
}
