/*
 * Exercises the stepping core of UITweener: how time becomes tweenFactor, how direction and style
 * steer it, and how the easing turns it into the value handed to OnUpdate. RecordingTween keeps
 * each of those values with its finished flag. Some tests drive time with Engine.Tick, some set
 * tweenFactor by hand to begin close to an edge, and some call Sample directly with no time
 * involved. A fresh tween runs a start step in its first tick, so the tests that place the factor
 * near an edge tick with zero first.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>A tween that records every sample it is handed.</summary>
public sealed class RecordingTween : UITweener
{
    public readonly List<(float v, bool done)> Samples = new();
    /// <summary>
    /// NaN before the first sample makes a comparison with any expected number fail, so a tween
    /// that was never sampled can't pass.
    /// </summary>
    public float Last => Samples.Count == 0 ? float.NaN : Samples[^1].v;
    protected override void OnUpdate(float factor, bool isFinished) => Samples.Add((factor, isFinished));
}

public sealed class TweenerTests : LoopTest
{
    private RecordingTween NewTween(float duration = 1f, UITweener.Style style = UITweener.Style.Once)
    {
        var t = new GameObject("tween").AddComponent<RecordingTween>();
        t.duration = duration;
        t.style = style;
        return t;
    }

    [Fact]
    public void UnscaledStepIsCappedAtATenthScaledStepIsNot()
    {
        // Raised so that the 2 s tick isn't cut by the engine's own limit, which would hide the
        // cap of the tween itself.
        Engine.Time.maximumDeltaTime = 10f;
        Time.timeScale = 0.5f;
        var real = NewTween();
        var scaled = NewTween();
        scaled.ignoreTimeScale = false;
        // the start step runs the per-frame step, then the update runs it again
        Engine.Tick(2f);
        // Two steps capped at 0.1 s make 0.2 of the 1 s duration. The scaled tween gets 2 * 0.5 =
        // 1 s from a single step and is done.
        Assert.Equal(0.2f, real.tweenFactor, 5);
        Assert.True(real.enabled);
        Assert.Equal(1f, scaled.tweenFactor);
        Assert.False(scaled.enabled);
        Assert.True(scaled.Samples[^1].done);
        // The time scale is static and would otherwise carry over into later tests.
        Time.timeScale = 1f;
    }

    [Fact]
    public void PlayWithResetRestartsAFinishedTweenAfterItsDelay()
    {
        var t = NewTween(0.1f);
        Engine.Tick(0.2f);
        Assert.False(t.enabled);
        t.delay = 0.5f;
        t.Samples.Clear();
        t.Play(true, true);
        // The reset samples the start value within Play, so the object already shows it while the
        // delay runs.
        Assert.Equal(0f, t.Samples[0].v);
        Assert.Equal(0f, t.tweenFactor);
        Engine.Tick(0.1f);
        Engine.Tick(0.1f);
        Assert.Equal(0f, t.tweenFactor);
        Engine.Tick(0.1f);
        Engine.Tick(0.1f);
        Engine.Tick(0.1f);
        // Five ticks of 0.1 s only just use up the 0.5 s delay; this one takes the clock clearly
        // past it, whatever the rounding of the sum.
        Engine.Tick(0.05f);
        Assert.True(t.tweenFactor > 0f);
    }

    [Fact]
    public void PlayReverseRunsFromOneToZero()
    {
        var t = NewTween(0.2f);
        t.enabled = false;
        // The reset goes by direction: a reverse play starts from factor 1 and counts as finished
        // at 0.
        t.PlayReverse(true);
        Assert.Equal(1f, t.Samples[0].v);
        Assert.Equal(-1, t.direction);
        for (int i = 0; i < 5 && t.enabled; i++) Engine.Tick(0.1f);
        Assert.False(t.enabled);
        Assert.Equal((0f, true), t.Samples[^1]);
    }

    [Fact]
    public void ToggleAtZeroGoesForwardAndMidwayTurnsRound()
    {
        var t = NewTween();
        t.enabled = false;
        t.Toggle();
        Assert.Equal(1, t.direction);
        Assert.True(t.enabled);
        t.tweenFactor = 0.5f;
        // Away from zero, Toggle only turns the direction round and keeps the factor, so the
        // motion doesn't jump.
        t.Toggle();
        Assert.Equal(-1, t.direction);
        Assert.Equal(0.5f, t.tweenFactor);
    }

    [Fact]
    public void PingPongThatOvershootsComesBack()
    {
        var t = NewTween(1f, UITweener.Style.PingPong);
        Engine.Tick(0f); // start step fixes the start
        // Three steps of 0.1 lead from 0.9 up to 1, over the end and back to 0.9, then down to
        // 0.8. Rounding may turn it a step earlier, with the same result.
        t.tweenFactor = 0.9f;
        Engine.Tick(0.1f);
        Engine.Tick(0.1f);
        Engine.Tick(0.1f);
        Assert.Equal(0.8f, t.tweenFactor, 4);
        Assert.Equal(-1, t.direction);
        Assert.True(t.enabled);
    }

    [Fact]
    public void LoopWrapsAndZeroDurationFinishesInItsFirstStep()
    {
        var loop = NewTween(1f, UITweener.Style.Loop);
        Engine.Tick(0f);
        // A step of 0.1 from here gives 1.05, and the loop keeps the 0.05 left over instead of
        // starting again at 0.
        loop.tweenFactor = 0.95f;
        Engine.Tick(0.1f);
        Assert.Equal(0.05f, loop.tweenFactor, 4);

        // no time to run lands on the end, even in a frame of no time
        var zero = NewTween(0f);
        Engine.Tick(0f);
        Assert.False(zero.enabled);
        Assert.Equal((1f, true), zero.Samples[^1]);
        // A negative duration acts like zero: the reverse play ends at once, on 0 and not on 1.
        var negative = NewTween(-1f);
        negative.enabled = false;
        negative.PlayReverse(true);
        Assert.Equal((0f, true), negative.Samples[^1]);
    }

    /// <summary>
    /// Each row holds the method, the steeper flag, the factor and the expected value. The steeper
    /// EaseIn squares the factor, 0.5 * 0.5 = 0.25, and EaseOut mirrors it, 1 - 0.25 = 0.75.
    /// BounceOut at 0.8 is likewise 1 minus BounceIn at 0.2, or 1 - 0.3025 = 0.6975.
    /// </summary>
    public static TheoryData<UITweener.Method, bool, float, float> Easings => new()
    {
        { UITweener.Method.Linear, false, 0.25f, 0.25f },
        { UITweener.Method.EaseIn, false, 0.5f, 1f - MathF.Sin(1.5707964f * 0.5f) },
        { UITweener.Method.EaseIn, true, 0.5f, 0.25f },
        { UITweener.Method.EaseOut, false, 0.5f, MathF.Sin(1.5707964f * 0.5f) },
        { UITweener.Method.EaseOut, true, 0.5f, 0.75f },
        { UITweener.Method.EaseInOut, false, 0.25f, 0.25f - 1f / 6.2831855f },
        { UITweener.Method.EaseInOut, true, 0.25f, 0.125f },
        { UITweener.Method.EaseInOut, true, 0.75f, 0.875f },
        { UITweener.Method.EaseInOut, true, 0.5f, 0.5f },
        { UITweener.Method.BounceIn, false, 0.2f, 7.5625f * 0.04f },
        { UITweener.Method.BounceIn, false, 1f, 1f },
        { UITweener.Method.BounceOut, false, 0.8f, 1f - 7.5625f * 0.04f },
        { UITweener.Method.BounceOut, false, 0f, 0f },
    };

    [Theory, MemberData(nameof(Easings))]
    public void EasingTable(UITweener.Method method, bool steeper, float v, float expected)
    {
        var t = NewTween();
        t.method = method;
        t.steeperCurves = steeper;
        // The tween still has its default curve, which leaves values unchanged, so what is
        // recorded is the easing alone.
        t.Sample(v, false);
        Assert.Equal(expected, t.Last, 4);
    }

    [Fact]
    public void BounceIsContinuousAtItsJoins()
    {
        // Compares the value just below each join with the value at it; a wrong constant in one
        // piece of the curve would show as a jump.
        foreach (float at in new[] { 0.363636f, 0.727272f, 0.90909f })
            Assert.Equal(UITweener.Bounce(at - 1e-6f), UITweener.Bounce(at), 3);
        Assert.Equal(1f, UITweener.Bounce(0.363636f), 3);
    }

    [Fact]
    public void DefaultCurveIsTheIdentityAndOutOfRangeFactorsAreClamped()
    {
        var t = NewTween();
        foreach (float v in new[] { 0f, 0.1f, 0.5f, 0.9f, 1f })
        {
            t.Sample(v, false);
            Assert.Equal(v, t.Last, 5);
        }
        t.Sample(1.7f, false);
        Assert.Equal(1f, t.Last, 5);
        t.Sample(-3f, false);
        Assert.Equal(0f, t.Last, 5);
    }

    [Fact]
    public void PlayingAndResettingATweenGroupAllocatesNothing()
    {
        // a hit-point bar's or a coin's group: tweens on an object and on a child, played again on every hit
        var root = new GameObject("bar");
        root.AddComponent<TweenScale>().duration = 0.2f;
        var child = new GameObject("fill");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<TweenScale>().duration = 0.3f;
        Engine.Tick(0.02f);
        // A few full rounds, engine tick included, let one-time work happen before the
        // measurement.
        for (int i = 0; i < 5; i++)
        {
            UITweener.PlayAllTweener(root, true, true, true);
            UITweener.ResetAllToBegining(root, false);
            Engine.Tick(0.02f);
        }

        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                UITweener.PlayAllTweener(root, true, true, true);
                UITweener.ResetAllToBegining(root, false);
            }
        }));
        // Without this check, a group play that skipped the child would also pass as free of
        // allocation.
        Assert.True(child.GetComponent<TweenScale>()!.enabled, "the child's tween plays too");
    }
}
