/*
 * Exercises effects that change a widget's look over time: the progress bar tween, the
 * added-colour tween with the button and animated component that use that colour, and the
 * full-screen fade. The tests build bare objects, start an effect, advance the engine through Step
 * in slices of Dt, and compare the result with values worked out by hand. The fade tests work on
 * the static XFadeInOut.sInstance, which Mask reads, so a fade must have been started, with a
 * UIRoot in the scene, before Mask is used.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

/// <summary>The tint and progress tweens, the button's additive mode and the screen fade.</summary>
public sealed class TintProgressFadeTests : UITest
{
    /// <summary>
    /// At 0.05 s a step, a 0.5 s fade needs one idle frame and ten advancing steps. The step counts
    /// in the fade tests rest on this, so they must change along with it.
    /// </summary>
    private const float Dt = 0.05f;

    private void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Tick(Dt);
    }

    private static UIProgressBar Bar(out UISprite fg)
    {
        var go = new GameObject("bar");
        fg = UITools.AddChild<UISprite>(go, "fg");
        var bar = go.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fg;
        return bar;
    }

    [Fact]
    public void TrimmedProgressRunsTheBarRoundAndReportsTheWholeValue()
    {
        var bar = Bar(out _);
        var t = bar.gameObject.AddComponent<TweenProgress>();
        t.trimValue = true;
        t.from = 0.4f;
        t.to = 2.7f;
        float[] factors = { 0f, 0.2f, 0.5f, 0.8f, 1f };
        // The bar shows the fraction of from + factor * (to - from): at 0.5 that is 0.4 + 0.5 *
        // 2.3 = 1.55, shown as 0.55, and at 0.8 it is 2.24, shown as 0.24.
        float[] shown = { 0.4f, 0.86f, 0.55f, 0.24f, 0.7f };
        for (int i = 0; i < factors.Length; i++)
        {
            t.Sample(factors[i], factors[i] == 1f);
            Assert.Equal(shown[i], bar.value, 3);
        }
        Assert.Equal(2.7f, t.value, 4);
        Assert.Equal(2.7f, t.formattedValue, 4);

        // a whole number shows an empty bar
        TweenProgress.Begin(bar.gameObject, 0f, 3f);
        Assert.Equal(0f, bar.value);
        Assert.Equal(3f, t.value);
    }

    [Fact]
    public void ProgressBeginStartsFromWhereTheLastRunGotTo()
    {
        var bar = Bar(out _);
        var t = TweenProgress.Begin(bar.gameObject, 1f, 0.5f)!;
        Assert.Equal(0f, t.from);
        Step(5); // the start step does not advance; four steps of 0.05 s later: 0.2 of the way
        float reached = t.value;
        Assert.InRange(reached, 0.05f, 0.2f);
        // Begin takes the value reached so far as the new from, so a restarted bar goes on without
        // jumping back to zero.
        var again = TweenProgress.Begin(bar.gameObject, 1f, 0.5f)!;
        Assert.Same(t, again);
        Assert.Equal(reached, again.from);
        // without a bar the value is still kept
        var lone = TweenProgress.Begin(new GameObject("no bar"), 0f, 0.25f)!;
        Assert.Equal(0.25f, lone.value);
    }

    [Fact]
    public void AddColorBeginWithNoTimeTintsAtOnceAndReusesOnlyGroupZero()
    {
        var w = new GameObject("w").AddComponent<UISprite>();
        var c = new Color(0.2f, 0.3f, 0.4f, 0f);
        var t = TweenAddColor.Begin(w.gameObject, 0f, c)!;
        // With zero duration the colour is written inside Begin, before any engine step.
        Assert.Equal(c, w.addColor);
        Assert.False(t.enabled);

        // Moving the first tween to group 3 hides it from Begin, which then adds a second
        // component instead of taking over one that belongs to another group.
        t.tweenGroup = 3;
        var second = TweenAddColor.Begin(w.gameObject, 1f, Color.white)!;
        Assert.NotSame(t, second);
        Assert.Equal(0, second.tweenGroup);
        Assert.Equal(2, w.gameObject.GetComponents<TweenAddColor>().Length);

        // no widget or panel: reads black, writes nothing
        var bare = new GameObject("bare").AddComponent<TweenAddColor>();
        bare.value = Color.white;
        Assert.Equal(Color.black, bare.value);
    }

    [Fact]
    public void AdditiveButtonTintsThroughTheTweenAndBackToNormal()
    {
        var go = new GameObject("button");
        go.SetActive(false); // as a template would, the fields are set before the button wakes
        var sprite = go.AddComponent<UISprite>();
        var button = go.AddComponent<UIButton>();
        button.additive = true;
        button.hover = new Color(0.3f, 0.3f, 0.2f, 0f);
        button.duration = 0.2f;
        go.SetActive(true);
        Step();
        // False asks for a tweened change; the call with true further down writes the colour at
        // once.
        button.SetState(UIButtonColor.State.Hover, false);
        var tween = go.GetComponent<TweenAddColor>();
        Assert.NotNull(tween);
        Assert.Equal(Color.white, sprite.color);
        // Eight steps make 0.4 s, twice the button's duration, so the tween has ended whatever its
        // start step does.
        Step(8);
        Assert.Equal(button.hover, sprite.addColor);
        Assert.Equal(Color.white, sprite.color);

        button.SetState(UIButtonColor.State.Normal, true);
        Assert.Equal(Color.clear, sprite.addColor);
        // The tween has to be stopped as well, or a later step could write over the clear colour.
        Assert.False(tween!.enabled);
    }

    [Fact]
    public void AnimatedAddColorCopiesItsColourIntoWidgetAndPanel()
    {
        var go = new GameObject("both");
        var panel = go.AddComponent<UIPanel>();
        var sprite = go.AddComponent<UISprite>();
        var a = go.AddComponent<AnimatedAddColor>();
        Assert.Equal(Color.white, sprite.addColor);
        Assert.Equal(Color.white, panel.addColor);
        a.color = new Color(0.1f, 0f, 0f, 0f);
        Step();
        Assert.Equal(a.color, sprite.addColor);
        Assert.Equal(a.color, panel.addColor);
    }

    // --- the screen fade -------------------------------------------------------------------------

    private UISprite Mask => XFadeInOut.sInstance!.sprite!;

    /// <summary>
    /// The root has to exist before a fade starts; without one uiObj stays null and there is no
    /// mask to read.
    /// </summary>
    private void FadeScene()
    {
        Screen.width = 1280;
        Screen.height = 720;
        new GameObject("root").AddComponent<UIRoot>();
        Step();
    }

    [Fact]
    public void FadeOutRisesAlongUTimesTwoMinusUAndStaysDark()
    {
        FadeScene();
        int called = 0;
        Assert.True(XFadeInOut.FadeOut(() => called++));
        Assert.Equal("fade_mask", XFadeInOut.sInstance!.uiObj!.name);
        Assert.Equal(0f, Mask.alpha);
        Step(); // the first frame after the start leaves the mask alone
        Assert.Equal(0f, Mask.alpha);
        for (int i = 1; i < 10; i++)
        {
            Step();
            // u is the share of the 0.5 s fade that has passed: at i = 5 it is 0.25 / 0.5 = 0.5,
            // which gives an alpha of 0.5 * 1.5 = 0.75.
            float u = i * Dt / 0.5f;
            Assert.Equal(u * (2f - u), Mask.alpha, 3);
        }
        Assert.Equal(0, called);
        Step();
        Assert.Equal(1, called);
        Assert.Equal(1f, Mask.alpha);
        Step(10);
        Assert.Equal(1, called);
        Assert.True(XFadeInOut.IsFadeOut());
        Assert.True(XFadeInOut.sInstance!.uiObj!.activeSelf);
    }

    [Fact]
    public void FadeInFromClearStartsCoveredAndFallsAlongOneMinusUSquared()
    {
        FadeScene();
        XFadeInOut.FadeIn(null);
        Assert.Equal(1f, Mask.alpha);
        Step();
        Assert.Equal(1f, Mask.alpha);
        for (int i = 1; i < 10; i++)
        {
            Step();
            float u = i * Dt / 0.5f;
            Assert.Equal(1f - u * u, Mask.alpha, 3);
        }
        Step();
        Assert.False(XFadeInOut.sInstance!.uiObj!.activeSelf);
        Assert.False(XFadeInOut.IsFading());
    }

    [Fact]
    public void FadeInDuringAFadeOutStartsFromTheDarknessReachedInItsColour()
    {
        FadeScene();
        var red = new Color(1f, 0f, 0f, 1f);
        XFadeInOut.FadeOutByTime(red, 0.5f, 1f, null);
        Step(6);
        float reached = Mask.alpha;
        Assert.InRange(reached, 0.5f, 0.9f);
        XFadeInOut.FadeInByTime(0.1f, null);
        Assert.Equal(reached, XFadeInOut.sInstance!.fadeValue);
        Assert.Equal(red, XFadeInOut.sInstance.GetFadeColor());
        // One idle step, then 0.05 s of the 0.1 s fade, so u = 0.5 and the mask holds 1 - 0.5 *
        // 0.5 = 0.75 of the darkness it started from.
        Step(2);
        Assert.Equal(reached * (1f - 0.25f), Mask.alpha, 3);
    }

    [Fact]
    public void FadeOutAndInRunsTheFirstCallbackOnBlackAndTheSecondWhenClear()
    {
        FadeScene();
        var seen = new List<string>();
        // The values are put into the text unrounded, so the comparisons below need exactly 1 and
        // exactly 0.
        XFadeInOut.FadeOutAndIn(() => seen.Add("black " + XFadeInOut.sInstance!.alphaFadeValue),
            () => seen.Add("clear " + XFadeInOut.sInstance!.alphaFadeValue));
        // Eleven steps cover the whole fade out, and the fade in has already taken over when the
        // two states are read.
        Step(11);
        Assert.Equal(new[] { "black 1" }, seen);
        Assert.True(XFadeInOut.IsFading());
        Assert.False(XFadeInOut.IsFadeOut());
        Step(11);
        Assert.Equal(new[] { "black 1", "clear 0" }, seen);
    }

    [Fact]
    public void AFadeWithoutAMaskTemplateStillRunsItsTimeAndCallbacks()
    {
        // no root in the scene: nothing is shown, the callback still comes
        int called = 0;
        XFadeInOut.FadeOut(() => called++);
        Assert.Null(XFadeInOut.sInstance!.uiObj);
        Step(12);
        Assert.Equal(1, called);
    }
}
