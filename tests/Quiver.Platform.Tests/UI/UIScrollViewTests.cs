/*
 * Drives a clipped UIScrollView with scripted pointer and wheel input and watches the panel's clip
 * offset. List builds the rows, Drag schedules a press, moves and a release and steps the host
 * through them, and Offset reads the result. The offset is 0 at the top and falls to -300 at the
 * last row; ConstrainOffset gives the correction still needed to bring the content back inside the
 * view.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

[Collection(UICollection.Name)]
public sealed class UIScrollViewTests
{
    /// <summary>A vertical list of ten 50-unit rows in a 300 x 200 clipped view at the screen's centre.</summary>
    private static UIScrollView List(UIFixture f)
    {
        var go = UITools.AddChild(f.Root.gameObject, "list");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 300, 200);
        panel.clipSoftness = Vector2.Zero;
        var view = go.AddComponent<UIScrollView>();
        var grid = UITools.AddChild<UIGrid>(go, "grid");
        grid.maxPerLine = 1;
        grid.cellHeight = 50;
        // The first row is centred at 75 and 50 high, so its top meets the view's top edge at 100.
        // The tenth ends at -400, 300 below the view's bottom edge.
        grid.transform.localPosition = new Vector3(0, 75, 0);
        for (int i = 0; i < 10; i++)
        {
            var item = f.Add<UISprite>(grid.gameObject, "item " + i, 280, 50, Vector3.Zero);
            item.gameObject.AddComponent<UIDragScrollView>();
        }
        return view;
    }

    private static float Offset(UIScrollView v) => v.panel!.clipOffset.Y;

    private static void Drag(UIFixture f, float dy, int frames)
    {
        var s = f.Input;
        // Input is scheduled by frame number, beginning with the next frame: press, then one move
        // a frame, then release, which makes frames + 2 steps in all.
        int at = f.Host.Frame + 1;
        s.At(at, i => { i.MoveTo(new Vector2(640, 360)); i.Press(); });
        for (int k = 1; k <= frames; k++)
        {
            // Declared inside the loop so that each scheduled lambda keeps its own height; a drag
            // of 100 over 5 frames moves through 380, 400 and so on to 460.
            float y = 360 + dy * k / frames;
            s.At(at + k, i => i.MoveTo(new Vector2(640, y)));
        }
        s.At(at + frames + 1, i => i.Release());
        f.Host.Step(frames + 2);
    }

    [Fact]
    public void ADraggedListCoastsOnItsMomentumThenStops()
    {
        using var f = new UIFixture();
        var view = List(f);
        // Lets the grid place its rows before the drag starts.
        f.Host.Step(2);
        Assert.Equal(0f, Offset(view));
        Drag(f, 100, 5);   // upwards: later rows come into view
        float atRelease = Offset(view);
        // Inside the content the view follows the pointer one to one, so about -100, with slack
        // for the first and last frames.
        Assert.InRange(atRelease, -125f, -60f);
        f.Host.Step(10);
        float coasting = Offset(view);
        Assert.True(coasting < atRelease - 5f, $"kept moving after the release ({atRelease} then {coasting})");
        f.Host.Step(180);
        float rest = Offset(view);
        f.Host.Step(5);
        // Compared exactly: by now the momentum has to be gone, not just small.
        Assert.Equal(rest, Offset(view));
        Assert.Equal(Vector3.Zero, view.ConstrainOffset());
    }

    [Fact]
    public void AListPulledPastItsEdgeSpringsBack()
    {
        using var f = new UIFixture();
        var view = List(f);
        f.Host.Step(2);
        // 150 units at half speed is about 75, hence the bound of 60 below.
        Drag(f, -150, 10);  // downwards, past the first row
        Assert.True(view.ConstrainOffset().Y > 20f, "the content was dragged out of the view");
        Assert.True(Offset(view) > 60f, "past the edge the content follows at half the drag");
        f.Host.Step(120);
        Assert.Equal(0f, view.ConstrainOffset().Y, 1);
        Assert.Equal(0f, Offset(view), 1);

        // and at the far end too
        view.SetDragAmount(0f, 1f, false);
        f.Host.Step();
        float bottom = Offset(view);
        Assert.Equal(-300f, bottom, 1);     // 500 units of rows in a 200-unit view
        // An upward drag at the last row pulls past the far edge, so the list must return to where
        // it was.
        Drag(f, 120, 6);
        f.Host.Step(150);
        Assert.Equal(bottom, Offset(view), 1);
    }

    [Fact]
    public void TheWheelScrollsAndResetGoesBackToTheTop()
    {
        using var f = new UIFixture();
        var view = List(f);
        f.Input.MoveTo(new Vector2(640, 360));
        f.Host.Step(2);
        // A negative scroll moves towards later rows, so the offset goes below zero.
        f.Input.Scroll(-2);
        f.Host.Step(30);
        Assert.True(Offset(view) < -20f);
        view.ResetPosition();
        Assert.Equal(0f, Offset(view), 1);
    }
}
