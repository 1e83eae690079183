/*
 * Checks when coroutines resume and what ends them. Most routines write to mLog through Mark,
 * which adds the frame number, so an expected list states both the order and the frame of each
 * step. Frames advances the loop by ticks of 0.1 s. A routine's first leg runs inside
 * StartCoroutine, before a tick, and later legs run during ticks.
 */
using System.Collections;

namespace Quiver.Platform.Tests.Scene;

public sealed class CoroutineTests : IDisposable
{
    private readonly EngineLoop mLoop = new();
    private readonly List<string> mLog = new();
    private readonly Host mHost;

    /// <summary>
    /// The loop's field initialiser has already run here, so the host object is made while a loop
    /// exists.
    /// </summary>
    public CoroutineTests() => mHost = new GameObject("host").AddComponent<Host>();
    public void Dispose() => mLoop.Dispose();

    private sealed class Host : Component { }

    private void Mark(string what) => mLog.Add($"{what}@{Time.frameCount}");

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) mLoop.Tick(0.1f);
    }

    private IEnumerator Inner()
    {
        Mark("inner");
        yield return null;
        Mark("inner done");
    }

    /// <summary>
    /// Goes through four kinds of wait in turn, with a mark after each, so a wait that ends early
    /// or late shows as a wrong frame.
    /// </summary>
    private IEnumerator WaitsOnEverything(AsyncOperation op, Func<bool> flag)
    {
        yield return new WaitUntil(flag);
        Mark("flag");
        yield return Inner();                                  // a nested routine runs in place
        Mark("after inner");
        yield return mHost.StartCoroutine(Inner());           // another coroutine, waited for to its end
        Mark("after coroutine");
        yield return op;
        Mark("op");
    }

    [Fact]
    public void WaitsForConditionsNestedRoutinesOtherCoroutinesAndOperations()
    {
        var op = new AsyncOperation();
        bool flag = false;
        mHost.StartCoroutine(WaitsOnEverything(op, () => flag));
        Frames(2);
        Assert.Empty(mLog);

        flag = true;
        Frames(1); // frame 3
        Assert.Equal(new[] { "flag@3", "inner@3" }, mLog);
        Frames(1);
        Assert.Equal(new[] { "flag@3", "inner@3", "inner done@4", "after inner@4", "inner@4" }, mLog);
        // The started coroutine ends in frame 5, but the routine waiting for it goes on in frame
        // 6. Frame 7 then passes with the operation still open.
        Frames(3);
        Assert.Equal(new[] { "flag@3", "inner@3", "inner done@4", "after inner@4", "inner@4", "inner done@5", "after coroutine@6" }, mLog);

        op.Complete();
        Frames(1);
        Assert.Equal("op@8", mLog[^1]);
    }

    private IEnumerator Waits(float seconds, bool realtime)
    {
        yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        Mark(realtime ? "real" : "scaled");
    }

    /// <summary>
    /// The real-time wait of 0.25 s ends on the third tick, at 0.3 s. The scaled one makes no
    /// progress while the scale is 0, then needs three ticks of its own, frames 6 to 8.
    /// </summary>
    [Fact]
    public void ScaledWaitsStopWithTimeAndRealtimeWaitsDoNot()
    {
        mLoop.Time.timeScale = 0f;
        mHost.StartCoroutine(Waits(0.25f, realtime: false));
        mHost.StartCoroutine(Waits(0.25f, realtime: true));
        Frames(5);
        Assert.Equal(new[] { "real@3" }, mLog);
        mLoop.Time.timeScale = 1f;
        Frames(3);
        Assert.Equal(new[] { "real@3", "scaled@8" }, mLog);
    }

    /// <summary>
    /// Never ends by itself, so silence in the log means that something stopped it.
    /// </summary>
    private IEnumerator Ticker(string name)
    {
        while (true)
        {
            Mark(name);
            yield return null;
        }
    }

    [Fact]
    public void StoppingDeactivatingAndDestroyingEndCoroutines()
    {
        var other = new GameObject("other").AddComponent<Host>();
        var doomed = new GameObject("doomed").AddComponent<Host>();
        var a = mHost.StartCoroutine(Ticker("a"));
        mHost.StartCoroutine(Ticker("b"));
        other.StartCoroutine(Ticker("c"));
        doomed.StartCoroutine(Ticker("d"));
        // Drops the marks of the first legs, which ran inside the StartCoroutine calls in frame 0.
        mLog.Clear();

        // Three ways to end a coroutine, on three routines: stopping it by its handle,
        // deactivating its object and destroying its object. Ticker b shares its host with a and
        // must keep running.
        mHost.StopCoroutine(a);
        other.gameObject.SetActive(false);
        EngineObject.Destroy(doomed.gameObject);
        Frames(2);
        Assert.Equal(new[] { "b@1", "b@2" }, mLog);
        Assert.False(a.IsRunning);

        // Ticker c must not resume with its object, and stopping the host's coroutines ends b, so
        // the log stays empty.
        other.gameObject.SetActive(true); // a stopped coroutine stays stopped
        mHost.StopAllCoroutines();
        mLog.Clear();
        Frames(2);
        Assert.Empty(mLog);
    }
}
