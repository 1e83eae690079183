/*
 * Exercises what happens when a UITweener ends: its callbacks, the message sent by name to a
 * receiver, the destruction of objects, and how Begin and the Add builders set a tween up.
 * NewTween puts a tween on an object of its own, and RunToEnd steps frames until the tween
 * disables itself, which marks the finish. A tween of zero duration finishes inside Play, with no
 * frame needed. The static UITweener.current names the tween whose callbacks are running; a nested
 * finish has to put it back, and it is null once they are over.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>Receives the finish message sent by name.</summary>
public sealed class FinishReceiver : Component
{
    public readonly List<string> Got = new();
    /// <summary>
    /// Also notes whether current is this tween when the message arrives, so one entry proves both
    /// the delivery and the state around it.
    /// </summary>
    public void OnTweenDone(UITweener t) => Got.Add("message:" + t.name + ":" + (UITweener.current == t));
}

/// <summary>Counts the finish messages it answers, by name with the tween and without.</summary>
public sealed class CountingReceiver : Component
{
    public int WithTween, Bare;
    /// <summary>
    /// Reached through the text "OnDone" although it is private, so renaming it means changing that
    /// text too; the compiler won't notice a mismatch.
    /// </summary>
    private void OnDone(UITweener t) => WithTween++;
    public void OnBare() => Bare++;
}

public sealed class TweenFinishTests : LoopTest
{
    private static RecordingTween NewTween(string name = "tween", float duration = 0.1f)
    {
        var t = new GameObject(name).AddComponent<RecordingTween>();
        t.duration = duration;
        return t;
    }

    private void RunToEnd(UITweener t)
    {
        // The limit of 50 frames makes a tween that doesn't end fail the assertion instead of
        // hanging the run.
        for (int i = 0; i < 50 && t.enabled; i++) Frame();
        Assert.False(t.enabled);
    }

    [Fact]
    public void CallbacksRunInOrderOneShotsGoAndAddedOnesComeFirstNextTime()
    {
        var t = NewTween();
        var log = new List<string>();
        var receiver = new GameObject("receiver").AddComponent<FinishReceiver>();
        t.eventReceiver = receiver.gameObject;
        t.callWhenFinished = nameof(FinishReceiver.OnTweenDone);
        Action late = () => log.Add("late");
        t.AddOnFinished(() => log.Add("a:" + (UITweener.current == t)));
        t.AddOnFinished(new EventDelegate(() => log.Add("once"), oneShot: true));
        t.AddOnFinished(() =>
        {
            log.Add("b");
            // Added while the callbacks are running, so it waits for the next finish. The second
            // run offers the same delegate again, and the list stays at three: late, a and b.
            t.AddOnFinished(late);
        });
        RunToEnd(t);
        Assert.Equal(new[] { "a:True", "once", "b" }, log);
        Assert.Equal(new[] { "message:tween:True" }, receiver.Got);
        Assert.Null(UITweener.current);

        log.Clear();
        t.Play(true, true);
        RunToEnd(t);
        Assert.Equal(new[] { "late", "a:True", "b" }, log);
        Assert.Equal(3, t.onFinished.Count); // late is not added twice
    }

    [Fact]
    public void ClearOnFinishedInsideACallbackStopsTheRestAndKeepsNothing()
    {
        var t = NewTween();
        var log = new List<string>();
        t.AddOnFinished(() => { log.Add("first"); t.ClearOnFinished(); });
        t.AddOnFinished(() => log.Add("second"));
        RunToEnd(t);
        Assert.Equal(new[] { "first" }, log);
        Assert.Empty(t.onFinished);
    }

    [Fact]
    public void AFinishInsideItsOwnCallbackRunsNoCallbacksAndRestoresCurrent()
    {
        var outer = NewTween("outer");
        var inner = NewTween("inner", 0f);
        // Disabled so that no frame can finish it before the outer callback plays it.
        inner.enabled = false;
        var seen = new List<string>();
        inner.AddOnFinished(() => seen.Add("inner sees " + UITweener.current!.name));
        outer.AddOnFinished(() =>
        {
            inner.Play(true, true); // finishes at once: its callbacks run nested
            seen.Add("outer sees " + UITweener.current!.name);
            outer.Play(true, true);
            // With no duration the next Play finishes on the spot, inside this very callback. If
            // that finish ran the callbacks again, they would call themselves without end.
            outer.duration = 0f;
            outer.Play(true, true); // its own finish while its callbacks run: none of them again
        });
        RunToEnd(outer);
        Assert.Equal(new[] { "inner sees inner", "outer sees outer" }, seen);
        Assert.Null(UITweener.current);
    }

    [Fact]
    public void KeyTweenIsTheLongestWithTiesToTheLater()
    {
        var a = NewTween("a", 1f);
        var b = NewTween("b", 0.5f);
        // The delay counts towards the length: b is 0.5 + 0.5 = 1, level with a, and wins as the
        // later of the two, while c is only 0.8.
        b.delay = 0.5f;
        var c = NewTween("c", 0.8f);
        Assert.Same(b, UITweener.GetKeyUITweener(new UITweener[] { a, b, c }));
        Assert.Null(UITweener.GetKeyUITweener(Array.Empty<UITweener>()));
        Assert.Null(UITweener.GetKeyUITweener(null));
    }

    [Fact]
    public void DestroyOnFinishedTakesTheTweensObjectWhenGivenNone()
    {
        var t = NewTween();
        var other = new GameObject("other");
        // Null stands for the tween's own object. The two requests add up, so the second doesn't
        // replace the first.
        t.DestroyOnFinished(null);
        t.DestroyOnFinished(other);
        RunToEnd(t);
        Assert.False(EngineObject.Exists(t.gameObject));
        Assert.False(EngineObject.Exists(other));
    }

    [Fact]
    public void AutomaticDestroyPlaysChildrenAndGoesWithTheLongest()
    {
        var root = new GameObject("popup");
        var shortT = root.AddComponent<RecordingTween>();
        shortT.duration = 0.1f;
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var longT = child.AddComponent<RecordingTween>();
        longT.duration = 0.3f;
        var ran = new List<string>();
        UITweener.PlayAllTweenerAutomaticDestory(root, new List<Action> { () => ran.Add("1"), () => ran.Add("2") });
        // The root's short tween must not trigger the end by itself; callbacks and destruction
        // wait for the child's 0.3 s tween.
        for (int i = 0; i < 8; i++) Frame();
        Assert.True(EngineObject.Exists(root));
        Assert.Empty(ran);
        for (int i = 0; i < 30 && EngineObject.Exists(root); i++) Frame();
        Assert.False(EngineObject.Exists(root));
        Assert.Equal(new[] { "1", "2" }, ran);

        // With no tween there is no finish to tie the destruction to, so the object stays.
        var bare = new GameObject("bare");
        UITweener.PlayAllTweenerAutomaticDestory(bare, null);
        Frame();
        Assert.True(EngineObject.Exists(bare));
    }

    [Fact]
    public void BeginReusesOnlyGroupZeroAndRestarts()
    {
        var go = new GameObject("g");
        var grouped = go.AddComponent<TweenScale>();
        grouped.tweenGroup = 2;
        var free = go.AddComponent<TweenScale>();
        free.delay = 0.3f;
        free.style = UITweener.Style.Loop;
        free.tweenFactor = 0.6f;
        // Begin passes over the tween in group 2, then resets the style and progress of the free
        // one but leaves its delay alone. amountPerDelta is the progress per second, here 1 / 0.5
        // = 2.
        var got = TweenScale.Begin(go, 0.5f, new System.Numerics.Vector3(2, 2, 2));
        Assert.Same(free, got);
        Assert.Equal(UITweener.Style.Once, got!.style);
        Assert.Equal(0f, got.tweenFactor);
        Assert.Equal(0.3f, got.delay);
        Assert.Equal(2f, got.amountPerDelta);
    }

    [Fact]
    public void BuildersAttachCallbacksAroundTheirPlayAsDocumented()
    {
        // position: callbacks go on before playing, so an instant tween still runs and removes itself
        var mover = new GameObject("mover");
        var arrived = new List<string>();
        UITweener.AddTweenPosition(mover, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(5, 0, 0), 0f, 0f, false, true,
            () => arrived.Add("arrived"));
        // The callback has already run when the builder returns, but the component is only checked
        // as gone after a frame.
        Assert.Equal(new[] { "arrived" }, arrived);
        Assert.Equal(5f, mover.transform.localPosition.X);
        Frame();
        Assert.Null(mover.GetComponent<TweenPosition>());

        // alpha: played first, so an instant tween finishes before its self-removal is attached
        var fader = new GameObject("fader");
        fader.AddComponent<UIWidget>();
        var ta = UITweener.AddTweenAlpha(fader, 1f, 0f, 0f, 0f, true, true);
        Frame();
        Assert.True(EngineObject.Exists(ta));
        Assert.Equal(0f, fader.GetComponent<UIWidget>()!.alpha);
        // The removal was attached after the first finish, so it acts on this second one.
        ta.Play(true, true);
        Frame();
        Assert.False(EngineObject.Exists(ta));
    }

    [Fact]
    public void AFinishWithCallbacksAndAMessageAllocatesNothing()
    {
        // A TweenScale is used because RecordingTween adds to a list on each sample, and the
        // growing list would allocate.
        var t = new GameObject("tween").AddComponent<TweenScale>();
        t.duration = 0f; // each play finishes at once
        var receiver = new GameObject("receiver").AddComponent<CountingReceiver>();
        t.eventReceiver = receiver.gameObject;
        t.callWhenFinished = "OnDone";
        int calls = 0;
        t.AddOnFinished(() => calls++);
        // These plays get one-time work out of the way before anything is measured.
        for (int i = 0; i < 5; i++) t.Play(true, true);

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 50; i++) t.Play(true, true);
        }, out int windows));
        // Least may run up to three windows, so the expected count follows the number it ran: 5 +
        // 50 * 1 = 55 if the first window allocates nothing.
        Assert.Equal(5 + 50 * windows, calls);
        Assert.Equal(5 + 50 * windows, receiver.WithTween);

        // a message taking nothing answers too; an unknown name reaches nobody
        t.callWhenFinished = "OnBare";
        t.Play(true, true);
        t.callWhenFinished = "NoSuchMethod";
        t.Play(true, true);
        Assert.Equal((55, 1, 57), (receiver.WithTween, receiver.Bare, calls));
    }
}
