/*
 * Checks that an exception in game code stays where it happened: it is logged, and the other
 * components, coroutines and systems keep running. The constructor sends the global log into a
 * list and starts a headless host; tests then set up a faulty part, often beside a healthy
 * Counter, step some frames and compare the counts and the error lines. Dispose undoes both. The
 * last test checks that fault-free frames allocate nothing.
 */
using System.Collections;
using Quiver.Platform.Tests.Animation;

namespace Quiver.Platform.Tests.Core;

/// <summary>A component, coroutine or system that throws is logged once with where it was, and the frame goes on.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class FaultIsolationTests : IDisposable
{
    private readonly List<(EngineLogLevel level, string text)> mLog = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink from before the
    /// swap.
    /// </summary>
    private readonly Action<EngineLogLevel, string> mOldSink = EngineLog.Sink;
    private readonly HeadlessHost mHost;

    public FaultIsolationTests()
    {
        // Swapped before the host is made, so that anything logged while it starts is caught too.
        EngineLog.Sink = (l, m) => mLog.Add((l, m));
        mHost = new HeadlessHost();
    }

    public void Dispose()
    {
        // The host goes first, so that what it logs while closing still lands in mLog and not in
        // the restored sink.
        mHost.Dispose();
        EngineLog.Sink = mOldSink;
    }

    private sealed class Counter : Component
    {
        public int Updates, LateUpdates, FixedUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Names the one hook that throws. Tests change it between steps to move the fault.
        /// </summary>
        public string ThrowIn = "";
        public int Updates;

        private void Fail(string hook)
        {
            if (ThrowIn == hook) throw new InvalidOperationException("broken " + hook);
        }

        protected internal override void Awake() => Fail(nameof(Awake));
        protected internal override void OnEnable() => Fail(nameof(OnEnable));
        protected internal override void Start() => Fail(nameof(Start));
        /// <summary>
        /// Counts before it fails, so a throwing Update still shows that it was called.
        /// </summary>
        protected internal override void Update() { Updates++; Fail(nameof(Update)); }
        protected internal override void LateUpdate() => Fail(nameof(LateUpdate));
        protected internal override void FixedUpdate() => Fail(nameof(FixedUpdate));
        protected internal override void OnDisable() => Fail(nameof(OnDisable));
        protected internal override void OnDestroy() => Fail(nameof(OnDestroy));
    }

    private sealed class ThrowingSystem : EngineSystem
    {
        public override void Simulate(float fixedDelta) => throw new ArgumentOutOfRangeException(null, "box too large");
    }

    /// <summary>
    /// Returns the leaf, not the root. The two parents are there so that log lines have a full path
    /// to show, such as "Root/Arm/Hand".
    /// </summary>
    private static GameObject Nested(string leaf)
    {
        var root = new GameObject("Root");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform, false);
        var go = new GameObject(leaf);
        go.transform.SetParent(arm.transform, false);
        return go;
    }

    private string[] Errors() => mLog.Where(l => l.level == EngineLogLevel.Error).Select(l => l.text).ToArray();

    [Theory]
    [InlineData(nameof(Component.Update))]
    [InlineData(nameof(Component.LateUpdate))]
    [InlineData(nameof(Component.FixedUpdate))]
    [InlineData(nameof(Component.Start))]
    [InlineData(nameof(Component.OnEnable))]
    public void AThrowingHookIsLoggedOnceWithItsPathAndTheOthersRunOn(string hook)
    {
        var counter = new GameObject("Other").AddComponent<Counter>();
        var go = Nested("Hand");
        // Inactive while the component is added, so that OnEnable first runs after ThrowIn is set;
        // otherwise the OnEnable row would never throw.
        go.SetActive(false);
        var faulty = go.AddComponent<Faulty>();
        faulty.ThrowIn = hook;
        go.SetActive(true);

        mHost.Step(10);

        Assert.Equal(10, counter.Updates);
        Assert.Equal(10, counter.LateUpdates);
        Assert.True(counter.FixedUpdates > 0);
        // Start and OnEnable fail before updates; the component still updates afterwards
        Assert.Equal(10, faulty.Updates);
        // A faulty Update throws in all ten frames, yet only one line may appear.
        var e = Assert.Single(Errors());
        Assert.StartsWith($"InvalidOperationException in {hook} of Faulty on \"Root/Arm/Hand\": broken {hook}", e);
    }

    [Fact]
    public void ThrowsOnDisableAndDestroyLeaveTheObjectGone()
    {
        var go = Nested("Hand");
        var faulty = go.AddComponent<Faulty>();
        mHost.Step();
        // Set after a clean first step and changed again before Destroy, so each of the two hooks
        // fails in its own phase and gives one line, in that order.
        faulty.ThrowIn = nameof(Component.OnDisable);
        go.SetActive(false);
        go.SetActive(true);
        faulty.ThrowIn = nameof(Component.OnDestroy);
        EngineObject.Destroy(go);
        mHost.Step();

        Assert.False(EngineObject.Exists(go));
        // Each message is cut from "in" up to " on ", which drops the exception type and the
        // object path and leaves the hook and the component.
        Assert.Equal(new[] { "in OnDisable of Faulty", "in OnDestroy of Faulty" },
            Errors().Select(e => e[(e.IndexOf(" in ", StringComparison.Ordinal) + 1)..(e.IndexOf(" on ", StringComparison.Ordinal))]));
    }

    private static IEnumerator Failing(List<int> seen)
    {
        seen.Add(1);
        yield return null;
        seen.Add(2);
        throw new FormatException("bad step");
    }

    private static IEnumerator Ticking(List<int> seen)
    {
        for (int i = 0; ; i++)
        {
            seen.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void AThrowingCoroutineEndsAloneAndIsLoggedWithItsOwner()
    {
        var owner = Nested("Hand").AddComponent<Counter>();
        var failing = new List<int>();
        var ticking = new List<int>();
        owner.StartCoroutine(Failing(failing));
        owner.StartCoroutine(Ticking(ticking));

        mHost.Step(5);

        Assert.Equal(new[] { 1, 2 }, failing);
        // Six entries for five frames: the coroutine runs to its first yield when it is started,
        // then once a frame.
        Assert.Equal(6, ticking.Count);
        Assert.Equal(5, owner.Updates);
        Assert.StartsWith("FormatException in a coroutine of Counter on \"Root/Arm/Hand\": bad step", Assert.Single(Errors()));
    }

    [Fact]
    public void AThrowingSystemIsLoggedOnceAndTheFrameGoesOn()
    {
        mHost.Loop.AddSystem(new ThrowingSystem());
        var counter = new GameObject("Other").AddComponent<Counter>();

        mHost.Step(20);

        Assert.Equal(20, counter.Updates);
        // Twenty frames of 1/60 s are a third of a second, about 16 steps of 0.02 s, so the bound
        // leaves a little room for rounding. It shows that fixed steps go on after Simulate
        // throws.
        Assert.True(counter.FixedUpdates >= 15);
        Assert.StartsWith("ArgumentOutOfRangeException in Simulate of ThrowingSystem: box too large", Assert.Single(Errors()));
    }

    [Fact]
    public void ADifferentFailureOfTheSameHookIsLoggedAgain()
    {
        var faulty = Nested("Hand").AddComponent<Faulty>();
        faulty.ThrowIn = nameof(Component.Update);
        // Three throws from Update make one line; the later ones from LateUpdate make a second,
        // because the same component now fails in another hook.
        mHost.Step(3);
        faulty.ThrowIn = nameof(Component.LateUpdate);
        mHost.Step(3);
        Assert.Equal(2, Errors().Length);
    }

    [Fact]
    public void TheHappyPathAllocatesNothingPerFrame()
    {
        for (int i = 0; i < 20; i++) new GameObject("C" + i).AddComponent<Counter>();
        mHost.Loop.AddSystem(new NoOpSystem());
        // Warms up first, so that one-time work such as the Start calls isn't counted in the
        // measured frames.
        mHost.Step(10);
        Assert.Equal(0, SteadyAllocation.Least(() => mHost.Step(100)));
    }

    private sealed class NoOpSystem : EngineSystem { }
}
