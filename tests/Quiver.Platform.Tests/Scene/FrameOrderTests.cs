/*
 * Checks the order of the phases inside one frame and the number of fixed steps a frame takes. An
 * input source, an engine system and two components all write to the one list mLog, so their calls
 * appear in the order the loop made them. The first test compares that list for two frames, and
 * the second counts its entries under several time scales.
 */
using System.Collections;

namespace Quiver.Platform.Tests.Scene;

public sealed class FrameOrderTests : IDisposable
{
    private readonly List<string> mLog = new();
    private readonly EngineLoop mLoop = new();

    public void Dispose() => mLoop.Dispose();

    /// <summary>
    /// Logs the poll and reports no touches and a default pointer sample.
    /// </summary>
    private sealed class LoggingInput(List<string> log) : IInputSource
    {
        public PointerSample Poll(int frame, List<Touch> touches)
        {
            log.Add("input");
            return default;
        }
    }

    private sealed class LoggingSystem(List<string> log) : EngineSystem
    {
        public override void BeginFrame() => log.Add("begin");
        public override void Simulate(float fixedDelta) => log.Add("simulate");
        public override void AfterFixedStep() => log.Add("contacts");
        public override void Animate(float deltaTime) => log.Add("animate");
        public override void EndFrame() => log.Add("end");
        public override void Render() => log.Add("render");
    }

    /// <summary>
    /// Logs its own callbacks and, when given a victim, uses its first update to request a
    /// destruction and start a coroutine, so that the frame shows where each takes effect.
    /// </summary>
    private sealed class Actor : Component
    {
        public List<string> Log = null!;
        public GameObject? Victim;
        protected internal override void Start() => Log.Add("start");
        /// <summary>
        /// The fixed time in the entry tells the steps of one frame apart; the invariant culture
        /// keeps the decimal point on any machine.
        /// </summary>
        protected internal override void FixedUpdate() => Log.Add("fixed " + Time.fixedTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        protected internal override void Update()
        {
            Log.Add("update");
            if (Victim is null) return;
            EngineObject.Destroy(Victim);
            // Clearing the field makes this happen once; later updates just log.
            Victim = null;
            StartCoroutine(Resume());
        }
        protected internal override void LateUpdate() => Log.Add("late");

        /// <summary>
        /// The first leg runs inside StartCoroutine and logs nothing, so the entry appears when the
        /// routine is resumed.
        /// </summary>
        private IEnumerator Resume()
        {
            yield return null;
            Log.Add("coroutine");
        }
    }

    private sealed class Victim : Component
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    private Actor MakeActor()
    {
        var a = new GameObject("actor").AddComponent<Actor>();
        // Assigning the list after AddComponent is early enough, because the callbacks that use it
        // first run during a tick.
        a.Log = mLog;
        return a;
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrderWithFixedStepsBeforeTheUpdate()
    {
        mLoop.Input.Source = new LoggingInput(mLog);
        mLoop.AddSystem(new LoggingSystem(mLog));
        var actor = MakeActor();
        var victim = new GameObject("victim");
        victim.AddComponent<Victim>().Log = mLog;
        actor.Victim = victim;

        // 0.04 s of scaled time: two fixed steps, each physics -> fixed-step calls -> queued contacts
        mLoop.Tick(0.04f);
        // The victim is destroyed after the late updates and before the end of the frame, although
        // its destruction was requested during the update.
        Assert.Equal(new[]
        {
            "input", "begin", "start",
            "simulate", "fixed 0.02", "contacts",
            "simulate", "fixed 0.04", "contacts",
            "update", "animate", "late", "destroyed", "end", "render",
        }, mLog);

        // the coroutine started in the update resumes after the next update, before the animation
        mLog.Clear();
        // A frame of 0.01 s is shorter than the 0.02 s step, so no fixed step runs, and the actor
        // is not started again.
        mLoop.Tick(0.01f);
        Assert.Equal(new[] { "input", "begin", "update", "coroutine", "animate", "late", "end", "render" }, mLog);
    }

    // time scale, frame length, frames -> fixed steps taken in all
    [Theory]
    [InlineData(1f, 0.02f, 5, 5)]
    [InlineData(1f, 1f / 60f, 60, 50)]    // steps carry over between frames
    [InlineData(0f, 0.02f, 50, 0)]        // scale 0 takes none
    [InlineData(0.1f, 0.02f, 20, 2)]      // slow motion
    [InlineData(2f, 0.02f, 3, 6)]
    [InlineData(1f, 1f, 1, 8)]            // one long frame is capped, not a spiral
    public void FixedStepsComeFromScaledTime(float scale, float frame, int frames, int steps)
    {
        var actor = MakeActor();
        mLoop.Time.timeScale = scale;
        // Scaled time adds up until it covers a step: at scale 0.1 a 0.02 s frame gives 0.002 s,
        // so 20 frames give 0.04 s and two steps. The single 1 s frame would owe 50 steps but
        // takes 8.
        for (int i = 0; i < frames; i++) mLoop.Tick(frame);

        // Fixed entries end in their time, so they are matched by prefix, unlike the plain update
        // entries.
        Assert.Equal(steps, mLog.Count(l => l.StartsWith("fixed", StringComparison.Ordinal)));
        Assert.Equal(frames, mLog.Count(l => l == "update")); // updates run at every scale
        // Unscaled time grows by the whole frame, even where the line below expects the scaled
        // delta to be capped.
        Assert.Equal(frames * frame, Time.unscaledTime, 3);
        Assert.Equal(MathF.Min(frame * scale, mLoop.Time.maximumDeltaTime), Time.deltaTime, 5);
        Assert.True(EngineObject.Exists(actor));
    }
}
