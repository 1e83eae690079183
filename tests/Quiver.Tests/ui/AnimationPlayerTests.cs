/*
 * Checks the animation components by building small objects in code, stepping the engine loop and
 * comparing what was played with exact lists. Clip and Player make the clips and the plain
 * Animation that the tested components drive; Driven adds an event log to that. Frame gives an
 * ordinary short step, while Engine.Tick gives a chosen length where the timing has to be exact.
 * Several tests keep the object inactive until its fields are set, so that the components wake up
 * with their final settings.
 */
using Quiver.Platform;
using Quiver.Tests.frame;
using Animation = Quiver.Platform.Animation;

namespace Quiver.Tests.ui;

/// <summary>The unscaled-time players, the queue, the random start, the sprite frame queue and the depth toggle.</summary>
public sealed class AnimationPlayerTests : LoopTest
{
    /// <summary>
    /// The curve runs from (0, 0) to (length, length), so the clip lasts length seconds and the
    /// animated x equals the seconds played.
    /// </summary>
    private static AnimationClip Clip(string name, float length, WrapMode wrap = WrapMode.Once)
    {
        var c = new AnimationClip(name) { wrapMode = wrap };
        c.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear((0f, 0f), (length, length)));
        return c;
    }

    /// <summary>
    /// The first clip becomes the default, or null when there are none. Automatic play is off, so
    /// that nothing starts before the tested component asks for it.
    /// </summary>
    private static Animation Player(GameObject go, params AnimationClip[] clips)
    {
        var a = go.AddComponent<Animation>();
        a.playAutomatically = false;
        foreach (var c in clips) a.AddClip(c, c.name);
        a.clip = clips.Length > 0 ? clips[0] : null;
        return a;
    }

    /// <summary>
    /// Returns the player and a live list. Each callback appends its kind and the clip that is
    /// current at that moment, so a test can check the order of events as well as their number.
    /// </summary>
    private (TimescaleIndependentAnimation t, List<string> events) Driven(params AnimationClip[] clips)
    {
        var go = new GameObject("anim");
        Player(go, clips);
        var t = go.AddComponent<TimescaleIndependentAnimation>();
        var events = new List<string>();
        t.onBegin = a => events.Add("begin " + a.currentClip);
        t.onStop = a => events.Add("stop " + a.currentClip);
        t.onFinish = a => events.Add("finish " + a.currentClip);
        t.onLoop = a => events.Add("loop " + a.currentClip);
        return (t, events);
    }

    [Fact]
    public void AOnceClipRunsOnUnscaledTimeAndFinishesOneStepAfterItsEnd()
    {
        var (t, events) = Driven(Clip("a", 1f));
        Time.timeScale = 0f; // paused game: the animation plays on
        t.Play("a");
        Frame();
        // The first frame after Play leaves the clip at time 0; progress starts with the second.
        Assert.Equal(0f, t.currentState!.normalizedTime);
        int frames = 1;
        while (t.currentState.normalizedTime < 1f && frames < 100)
        {
            Frame();
            frames++;
        }
        // One starting frame plus sixty steps of a sixtieth of a second make 61; the range leaves
        // a frame either way for float rounding.
        Assert.InRange(frames, 60, 62);
        // Reaching the end does not finish the clip in the same frame: it still counts as playing,
        // and the finish event comes with the next one.
        Assert.True(t.isPlaying);
        Assert.Equal(new[] { "begin a" }, events);
        Frame();
        Assert.False(t.isPlaying);
        Assert.Equal(new[] { "begin a", "finish a" }, events);
        Assert.Equal(0f, t.currentState.speed);
        // The time scale is static, so the pause is undone before other tests run.
        Time.timeScale = 1f;
    }

    [Fact]
    public void ALongFrameAdvancesATenthAndALoopRaisesItsEventOncePerWrap()
    {
        var (t, events) = Driven(Clip("loop", 1f, WrapMode.Loop));
        t.Play("loop");
        Engine.Tick(0.02f);
        // A step of 0.5 s is cut to 0.1 s, so a hitch cannot skip most of the clip: normalized
        // time is 0.1 and not 0.5.
        Engine.Tick(0.5f);
        Assert.Equal(0.1f, t.currentState!.normalizedTime, 4);
        // With the 0.1 s already played this makes 2.6 s of a 1 s clip, which wraps at 1 s and at
        // 2 s and so gives two loop events.
        for (int i = 0; i < 25; i++) Engine.Tick(0.1f); // 2.6 s played
        Assert.Equal(new[] { "begin loop", "loop loop", "loop loop" }, events);
        Assert.True(t.isPlaying);
    }

    [Fact]
    public void PlayResumesAPausedStateAndStopsAnotherFirst()
    {
        var (t, events) = Driven(Clip("a", 1f), Clip("b", 1f));
        t.Play("a");
        // One starting frame and thirty steps of a sixtieth bring the 1 s clip to about 0.5.
        for (int i = 0; i < 31; i++) Frame();
        t.Pause();
        float half = t.currentState!.normalizedTime;
        Assert.InRange(half, 0.45f, 0.55f);
        Frame();
        // Playing the paused clip again continues from the kept time and raises no second begin
        // event.
        t.Play("a");
        Assert.Equal(half, t.currentState.normalizedTime);
        Assert.Equal(new[] { "begin a" }, events);
        Frame();
        Assert.True(t.currentState.normalizedTime > half);

        // Switching clips stops the running one before the new one begins, and also disables its
        // state on the underlying Animation.
        t.Play("b");
        Assert.Equal(new[] { "begin a", "stop a", "begin b" }, events);
        Assert.False(t.GetComponent<Animation>()!["a"]!.enabled);
        // An unknown name leaves no current state, so callers must expect null after such a Play.
        t.Play("missing");
        Assert.Null(t.currentState);
    }

    /// <summary>
    /// The clip holds red at 1 and raises green, blue and alpha from 0 to 1 over one second; the
    /// starting tint matches its first key. The object is activated last, once the sprite, the clip
    /// and the flag are in place.
    /// </summary>
    private static WidgetAnimation FadingWidget(bool animatedColor, out UISprite sprite)
    {
        var go = new GameObject("w");
        go.SetActive(false);
        sprite = go.AddComponent<UISprite>();
        var clip = new AnimationClip("fade");
        foreach (var ch in new[] { "r", "g", "b", "a" })
            clip.SetCurve("", typeof(WidgetAnimation), "colorTint." + ch, AnimationCurve.Linear((0f, ch == "r" ? 1f : 0f), (1f, 1f)));
        Player(go, clip);
        var w = go.AddComponent<WidgetAnimation>();
        w.colorTint = new Color(1f, 0f, 0f, 0f);
        w.animatedColor = animatedColor;
        go.SetActive(true);
        return w;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWidgetAnimationFadesItsWidgetInThroughItsTint(bool animatedColor)
    {
        var w = FadingWidget(animatedColor, out var sprite);
        Frame();
        Assert.True(w.isPlaying);
        Assert.Equal(0f, sprite.alpha);
        for (int i = 0; i < 40; i++) Frame();
        // Forty steps of a sixtieth are about 0.67 s, so alpha is near 0.67.
        Assert.InRange(sprite.alpha, 0.5f, 0.8f);
        // With animatedColor the sprite's green follows the same curve as its alpha; without it
        // just the alpha changes and green stays at 1.
        if (animatedColor) Assert.Equal(sprite.alpha, sprite.color.g, 2);
        else Assert.Equal(1f, sprite.color.g);
        for (int i = 0; i < 40; i++) Frame();
        Assert.False(w.isPlaying);

        // without a widget the component switches itself off
        var bare = new GameObject("bare").AddComponent<WidgetAnimation>();
        Assert.False(bare.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AQueuePlaysEachEntryForItsDuration(bool loop)
    {
        var go = new GameObject("queue");
        go.SetActive(false);
        // Both clips loop and last 5 s, so neither can end by itself within the test; the changes
        // seen come from the queue's durations.
        var anim = Player(go, Clip("one", 5f, WrapMode.Loop), Clip("two", 5f, WrapMode.Loop));
        var q = go.AddComponent<AnimationQueue>();
        q.loop = loop;
        // The speed of 2 changes how fast the clip runs and not how long its entry lasts: "two"
        // still holds for 2 s, from 1 s to 3 s.
        q.animationQueue = new[] { new AnimationQueue.QueueData { clip = "one", duration = 1f }, new AnimationQueue.QueueData { clip = "two", duration = 2f, speed = 2f } };
        go.SetActive(true);
        string Playing() => anim.IsPlaying("one") ? "one" : anim.IsPlaying("two") ? "two" : "-";
        var seen = new List<string>();
        for (int i = 1; i <= 80; i++)
        {
            Engine.Tick(0.05f);
            // Sampling halfway between half seconds keeps clear of the switches at 1 s and 3 s,
            // where rounding could tip the result. The "!" marks a finished queue, which goes on
            // playing its last clip when it does not loop.
            if (i % 10 == 5) seen.Add(Playing() + (q.hasFinished ? "!" : ""));
        }
        // sampled at 0.25, 0.75, ... 3.75 s
        var expected = loop
            ? new[] { "one", "one", "two", "two", "two", "two", "one", "one" }
            : new[] { "one", "one", "two", "two", "two", "two", "two!", "two!" };
        Assert.Equal(expected, seen);
        Assert.Equal(2f, anim["two"]!.speed);

        // Without entries the component turns itself off when it is added.
        var empty = new GameObject("empty").AddComponent<AnimationQueue>();
        Assert.False(empty.enabled);
    }

    [Fact]
    public void ExAnimationCallsBackWhenItsClipEndsAndOnAStopOnlyWhenAlwaysAsked()
    {
        var go = new GameObject("ex");
        Player(go, Clip("a", 0.2f));
        var ex = go.AddComponent<ExAnimationComponent>();
        int calls = 0;
        // The last argument asks for the callback on an early stop too. With false it comes at the
        // clip's natural end, here after 0.2 s, well inside the twenty frames.
        Assert.True(ex.Play("a", WrapMode.Once, () => calls++, false));
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(1, calls);
        Assert.False(ex.IsPlaying);

        // A looping clip has no natural end, so Stop is what ends it: the count stays at 1 here
        // and rises to 2 below, where the flag is true.
        Assert.True(ExAnimationComponent.Play(go, "a", WrapMode.Loop, () => calls++, false));
        Frame();
        ex.Stop();
        Assert.Equal(1, calls);
        Assert.True(ex.PlayCrossFade("a", 0.1f, WrapMode.Loop, () => calls++, true));
        Frame();
        ex.Stop();
        Assert.Equal(2, calls);

        // Play reports failure by returning false and logging, for an unknown clip name as well as
        // for an object without an Animation.
        Assert.False(ex.Play("nope", WrapMode.Once, null, false));
        Assert.False(new GameObject("none").AddComponent<ExAnimationComponent>().Play("a", WrapMode.Once, null, false));
        Assert.Contains(Texts(), l => l.Contains("找不到指定动作: nope"));
        Assert.Contains(Texts(), l => l.Contains("没有动作动作"));
    }

    [Fact]
    public void RandomAnimationStartsAListedClipAndTheDefaultClipAtARandomTime()
    {
        var go = new GameObject("r");
        go.SetActive(false);
        var anim = Player(go, Clip("idle", 2f, WrapMode.Loop), Clip("wave", 2f, WrapMode.Loop));
        var r = go.AddComponent<RandomAnimation>();
        // A list of one name makes the random pick certain. "idle" is the default clip, so its not
        // playing shows that the list comes first.
        r.randomClipNames = new[] { "wave" };
        r.playRandomTime = true;
        go.SetActive(true);
        Frame();
        Assert.True(anim.IsPlaying("wave"));
        Assert.False(anim.IsPlaying("idle"));
    }

    [Fact]
    public void ASpriteQueueGivesItsFirstFrameItsOwnTimeAndTheOthersTheFrameRate()
    {
        var go = new GameObject("s");
        go.SetActive(false);
        var sprite = go.AddComponent<UISprite>();
        var q = go.AddComponent<UISpriteAnimationQueue>();
        q.spriteNames = new[] { "f1", "f2", "f3" };
        // The times list is shorter than the names list; the missing entries get 1 /
        // framesPerSecond = 0.1 s.
        q.spriteTimes = new[] { 0.5f };
        q.framesPerSecond = 10;
        q.loop = false;
        q.snap = false;
        go.SetActive(true);
        Frame();
        Assert.Equal(new[] { 0.5f, 0.1f, 0.1f }, q.durations);
        var seen = new List<string>();
        for (int i = 0; i < 9; i++)
        {
            Engine.Tick(0.1f);
            seen.Add(sprite.spriteName);
        }
        // f1 lasts four samples, the fifth tick passes its 0.5 s and shows f2, the sixth shows f3,
        // and without a loop the last sprite stays.
        Assert.Equal(new[] { "f1", "f1", "f1", "f1", "f2", "f3", "f3", "f3", "f3" }, seen);
        Assert.False(q.isPlaying);
    }

    [Fact]
    public void DepthAnimationTogglesTheDepthAfterItsDelayThenEveryRepeat()
    {
        var go = new GameObject("d");
        go.SetActive(false);
        var w = go.AddComponent<UISprite>();
        w.depth = 10;
        var d = go.AddComponent<DepthAnimation>();
        d.time = 2;
        d.repeatRate = 1f;
        d.value = 5;
        go.SetActive(true);
        var seen = new List<int>();
        for (int i = 1; i <= 90; i++)
        {
            Engine.Tick(0.05f);
            if (i % 10 == 0) seen.Add(w.depth);
        }
        // at 0.5, 1.0, ... 4.5 s
        Assert.Equal(new[] { 10, 10, 10, 5, 5, 10, 10, 5, 5 }, seen);
    }
}
