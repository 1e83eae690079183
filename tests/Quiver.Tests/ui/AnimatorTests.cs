/*
 * Checks the timed label, progress bar and text animations by ticking the engine with chosen time
 * steps. UIAnimManager and MenuManager attach controller components to the label or bar, each tick
 * moves them on, and a finished controller removes itself. The tests therefore read both the shown
 * value and whether a controller is still present.
 */
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

public sealed class AnimatorTests : LoopTest
{
    private static UILabel NewLabel(string text = "")
    {
        var l = new GameObject("label").AddComponent<UILabel>();
        l.text = text;
        return l;
    }

    private static UIProgressBar NewBar() => new GameObject("bar").AddComponent<UIProgressBar>();

    /// <summary>
    /// Records the text after each tick and adds " gone" once the controller has been removed, so
    /// one string shows both the values and the moment of removal.
    /// </summary>
    private List<string> Run(UILabel label, float dt, int frames)
    {
        var shown = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(dt);
            shown.Add(label.text + (label.GetComponent<UILabelAnimController>() is null ? " gone" : ""));
        }
        return shown;
    }

    /// <summary>
    /// In the first row 0.3 s steps give 2.1, 4.2 and 6.3, cut to 2, 4 and 6. The fourth step
    /// passes 1 s and shows 7, and the controller is gone one tick later.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 1f, 0.3f, "2,4,6,7,7 gone")]
    [InlineData(10, 0, 1f, 0.25f, "7,5,2,0,0,0 gone")] // 7.5 shows 7, 2.5 shows 2; the end needs a step past the time
    [InlineData(3, 9, 0f, 0.1f, "9,9 gone")] // no time: the end at once
    [InlineData(3, 9, -2f, 0.1f, "9,9 gone")]
    public void CountingTable(int from, int to, float time, float dt, string expected)
    {
        var label = NewLabel();
        UIAnimManager.AddUILabelTextAnim(label, from, to, time, "", "");
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        var frames = expected.Split(',');
        Assert.Equal(frames, Run(label, dt, frames.Length));
    }

    [Fact]
    public void FromCurrentReadsTheLabelAndEqualEndsWriteAtOnce()
    {
        // The text "+120" is read as the number 120, so half way to 130 shows 125.
        var label = NewLabel("+120");
        UIAnimManager.AddUILabelTextAnimFromCurrent(label, 130, 1f, "x", " coins");
        Assert.Equal("x120 coins", label.text);
        Engine.Tick(0.5f);
        Assert.Equal("x125 coins", label.text);

        UIAnimManager.AddUILabelTextAnim(label, 40, 40, 1f, "", "!");
        Assert.Equal("40!", label.text);
        // Equal ends also remove the count that was still running, at once, so the next tick
        // cannot overwrite "40!".
        Assert.Null(label.GetComponent<UILabelAnimController>());
        Engine.Tick(0.5f);
        Assert.Equal("40!", label.text);

        // A label without text counts as 0, and a null label is accepted without an exception.
        var empty = NewLabel();
        UIAnimManager.AddUILabelTextAnimFromCurrent(empty, 5, 1f, null, null);
        Assert.Equal("0", empty.text);
        UIAnimManager.AddUILabelTextAnimFromCurrent(null, 5, 1f, null, null);
    }

    [Fact]
    public void ABarThatIsMovingOnlyTakesTheNewTarget()
    {
        var bar = NewBar();
        UIAnimManager.AddUIProgressBarAnim(bar, 0f, 1f, 1f, 0f, false);
        Engine.Tick(0.25f);
        Assert.Equal(0.25f, bar.value, 4);
        // The running controller keeps its start of 0, its 1 s and its elapsed time; the 0.9 and
        // the 9 s given here are ignored.
        UIAnimManager.AddUIProgressBarAnim(bar, 0.9f, 0.5f, 9f, 0f, false);
        Assert.Single(bar.GetComponents<UIPBAnimController>());
        Engine.Tick(0.25f);
        Assert.Equal(0.25f, bar.value, 4); // 0 + (0.5 - 0) x 0.5
        // The total is now 1.1 s, past the end. The two short ticks after it leave time for the
        // controller to be removed.
        Engine.Tick(0.6f);
        Engine.Tick(0.1f);
        Engine.Tick(0.1f);
        Assert.Equal(0.5f, bar.value, 4);
        Assert.Empty(bar.GetComponents<UIPBAnimController>());
    }

    [Fact]
    public void LapsOfABarEachWaitForTheirDelayAndTheLevelStepsAtEachLap()
    {
        var bar = NewBar();
        var level = NewLabel();
        // The bar runs 0.5 to 1, 0 to 1 and 0 to 0.25, a distance of 1.75 in 3 s. The laps
        // therefore end at 0.5 / 1.75 x 3 = 0.857 s and 1.5 / 1.75 x 3 = 2.571 s.
        MenuManager.Instance.AddProgressBarAnim(bar, 0.5f, 0.25f, 2, 3f, 0f);
        MenuManager.Instance.AddLevelNumAnim(level, 4, 0.5f, 0.25f, 2, 3f, 0f);
        Assert.Equal(3, bar.GetComponents<UIPBAnimController>().Length);
        Assert.Equal(0f, bar.value); // the last segment's start
        Assert.Equal("4", level.text);
        var levels = new List<(float t, string text)>();
        float t = 0f;
        for (int i = 0; i < 40; i++)
        {
            Engine.Tick(0.1f);
            t += 0.1f;
            // Only changes are stored, so each entry holds the time of the first frame with a new
            // level.
            if (levels.Count == 0 || levels[^1].text != level.text) levels.Add((t, level.text));
        }
        Assert.Equal(new[] { "4", "5", "6" }, levels.Select(l => l.text));
        Assert.Equal(0.9f, levels[1].t, 3); // first frame past 0.857 s
        Assert.Equal(2.6f, levels[2].t, 3); // first frame past 2.571 s
        Assert.Equal(0.25f, bar.value, 4);
        Assert.Empty(bar.GetComponents<UIPBAnimController>());
    }

    [Fact]
    public void ATextTimerWritesAfterItsDelay()
    {
        var label = NewLabel("before");
        UIAnimManager.AddUITextTimer(label, "after", 0.5f, false);
        // 0.3 s is short of the 0.5 s delay and 0.6 s is past it; a delay of zero writes without
        // any tick.
        Engine.Tick(0.3f);
        Assert.Equal("before", label.text);
        Engine.Tick(0.3f);
        Assert.Equal("after", label.text);
        UIAnimManager.AddUITextTimer(label, "now", 0f, false);
        Assert.Equal("now", label.text);
    }
}
