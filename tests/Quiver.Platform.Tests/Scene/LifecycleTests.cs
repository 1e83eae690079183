/*
 * Checks when components receive their lifecycle callbacks as objects are created, activated,
 * disabled and destroyed, and as the application pauses or quits. Recorder components write label
 * and callback name to the static Log, and the tests compare it after ticks or direct calls.
 * Clearing the log between steps limits a comparison to what the last step caused. The final test
 * uses a Routine component instead, which keeps the frame numbers in which its coroutine ran.
 */
using System.Collections;
using Quiver.Platform;

namespace Quiver.Platform.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    /// <summary>
    /// Awake runs inside AddComponent, before a test could hand the component a list, so the list
    /// is static. The constructor clears it, because xUnit makes a new instance of the class for
    /// each test.
    /// </summary>
    private static readonly List<string> Log = new();

    public LifecycleTests() => Log.Clear();
    public void Dispose() => mLoop.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Stays "?" until a test sets it, so callbacks made inside AddComponent are logged under
        /// that name.
        /// </summary>
        public string Label = "?";
        /// <summary>
        /// Lets a test act in the middle of the update phase; it is called after the update has
        /// been logged.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        protected internal override void Awake() => Log.Add(Label + ".Awake");
        protected internal override void OnEnable() => Log.Add(Label + ".OnEnable");
        protected internal override void OnDisable() => Log.Add(Label + ".OnDisable");
        protected internal override void Start() => Log.Add(Label + ".Start");
        protected internal override void Update() { Log.Add(Label + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Log.Add(Label + ".LateUpdate");
        protected internal override void OnDestroy() => Log.Add(Label + ".OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Log.Add(Label + (paused ? ".Pause" : ".Resume"));
        protected internal override void OnApplicationQuit() => Log.Add(Label + ".Quit");
    }

    /// <summary>
    /// Adds a recorder and names it, correcting the two entries its creation logged. The object
    /// must be active: on an inactive one Awake and OnEnable would not have run, and the last two
    /// entries would belong to something else or not exist.
    /// </summary>
    private static Recorder Add(GameObject go, string label)
    {
        // the label is set after Awake ran, so record the creation by hand
        var r = go.AddComponent<Recorder>();
        Log[^2] = label + ".Awake";
        Log[^1] = label + ".OnEnable";
        r.Label = label;
        return r;
    }

    [Fact]
    public void StartIsDeferredAndRunsBeforeTheFirstUpdate()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Log);
        mLoop.Tick(0.016f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Log);
    }

    [Fact]
    public void ActivatingAnInactiveParentAwakensAndEnablesChildren()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // Under an inactive parent, adding the component runs no callback, so the label can be set
        // before Awake and the log shows the real name.
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        Assert.Empty(Log);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Log);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Log[^1]);
        // Deactivating the parent changes the child's state in the hierarchy, but not its own
        // flag.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void DestroyInsideUpdateIsDeferredToTheEndOfTheFrame()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var ra = Add(a, "a");
        Add(b, "b");
        // This tick uses up both Start calls, so the next one logs just updates and the
        // destruction.
        mLoop.Tick(0.016f);
        Log.Clear();
        // Component a updates before b, so the request comes while b's update in the same frame is
        // still due.
        ra.OnUpdate = _ => EngineObject.Destroy(b);

        mLoop.Tick(0.016f);
        Assert.False(EngineObject.Exists(b));
        Assert.True(b.IsDestroyed);
        // b is skipped after the request, then disabled and destroyed at the end of the frame
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "b.OnDisable", "b.OnDestroy" }, Log);
        Assert.Null(GameObject.Find("b"));
    }

    [Fact]
    public void ObjectMadeInsideUpdateStartsNextFrame()
    {
        var a = new GameObject("a");
        bool made = false;
        Add(a, "a").OnUpdate = _ =>
        {
            // The callback runs in both ticks; the flag keeps the second one from making another
            // object.
            if (made) return;
            made = true;
            var n = new GameObject("n");
            var r = n.AddComponent<Recorder>();
            r.Label = "n";
        };
        mLoop.Tick(0.016f);
        Assert.DoesNotContain("n.Start", Log);
        // The new recorder has its label by the end of the callback, but a Start called during
        // creation would have been logged under "?", so both names are checked.
        Assert.DoesNotContain("?.Start", Log);
        mLoop.Tick(0.016f);
        Assert.Contains("n.Start", Log);
        Assert.True(Log.IndexOf("n.Start") < Log.LastIndexOf("n.Update"));
    }

    [Fact]
    public void EnableAndDisableFollowEveryAncestorAndTheEnabledFlag()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        Add(leaf, "leaf");
        var off = Add(mid, "off");
        // Disabled before the first tick, this component has had Awake and OnEnable but not yet
        // Start, which matters for the last part of the test.
        off.enabled = false;
        var hidden = new GameObject("hidden");
        Add(hidden, "hid");
        hidden.transform.SetParent(mid.transform);
        hidden.SetActive(false);
        mLoop.Tick(0.016f);
        Log.Clear();

        // the grandparent goes off and on: the leaf follows, the disabled component and the hidden child stay silent
        root.SetActive(false);
        // Just the leaf reacts: the component on mid is disabled and the hidden object is inactive
        // by itself, so neither changes state with the root.
        Assert.Equal(new[] { "leaf.OnDisable" }, Log);
        Assert.False(leaf.activeInHierarchy);
        root.SetActive(true);
        Assert.Equal(new[] { "leaf.OnDisable", "leaf.OnEnable" }, Log);
        Log.Clear();
        mLoop.Tick(0.016f);
        Assert.Equal(new[] { "leaf.Update", "leaf.LateUpdate" }, Log); // no second Start

        // enabling under an inactive ancestor waits for the ancestor; its first Start comes on the next frame
        root.SetActive(false);
        Log.Clear();
        off.enabled = true;
        Assert.Empty(Log);
        root.SetActive(true);
        // Activation goes down the hierarchy, so the component on mid is enabled before the one on
        // its child.
        Assert.Equal(new[] { "off.OnEnable", "leaf.OnEnable" }, Log);
        Log.Clear();
        mLoop.Tick(0.016f);
        // The late Start comes ahead of the updates. In the updates leaf, which was added first,
        // precedes off, the reverse of the enabling order above.
        Assert.Equal(new[] { "off.Start", "leaf.Update", "off.Update", "leaf.LateUpdate", "off.LateUpdate" }, Log);

        Log.Clear();
        hidden.SetActive(true);
        // Awake already ran when the component was added, so activating the object again brings
        // just OnEnable.
        Assert.Equal(new[] { "hid.OnEnable" }, Log);
    }

    [Fact]
    public void PauseResumeAndQuitReachEveryLiveComponentOnce()
    {
        Add(new GameObject("a"), "a");
        Add(new GameObject("b"), "b");
        var asleep = new GameObject("c");
        Add(asleep, "c");
        // An inactive object receives none of the three messages, so c is missing from the
        // expected list, as is the destroyed d.
        asleep.SetActive(false);
        var gone = new GameObject("d");
        Add(gone, "d");
        mLoop.Tick(0.016f);
        EngineObject.Destroy(gone);
        // The destruction is completed during this tick, so d is gone before the messages are
        // raised.
        mLoop.Tick(0.016f);
        Log.Clear();

        // The messages are delivered inside these calls, without a tick, and one message reaches
        // both components before the next is raised.
        mLoop.RaisePause(true);
        mLoop.RaisePause(false);
        mLoop.RaiseQuit();
        Assert.Equal(new[] { "a.Pause", "b.Pause", "a.Resume", "b.Resume", "a.Quit", "b.Quit" }, Log);
    }

    /// <summary>
    /// Records the frame in which each of its three legs runs.
    /// </summary>
    private sealed class Routine : Component
    {
        public readonly List<int> Frames = new();
        public IEnumerator Run()
        {
            Frames.Add(Time.frameCount);
            yield return null;
            Frames.Add(Time.frameCount);
            yield return new WaitForSeconds(0.05f);
            Frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void CoroutineRunsFirstLegInsideTheCallThenNextFrameThenAfterSeconds()
    {
        var r = new GameObject("r").AddComponent<Routine>();
        r.StartCoroutine(r.Run());
        Assert.Equal(new[] { 0 }, r.Frames);
        // The second leg runs in frame 1 and starts the 0.05 s wait. Ticks of 0.02 s bring it to
        // 0.02, 0.04 and 0.06 s, so the last leg runs in frame 4. Frames 5 and 6 must add nothing.
        for (int i = 0; i < 6; i++) mLoop.Tick(0.02f);
        Assert.Equal(new[] { 0, 1, 4 }, r.Frames);
    }
}
