/*
 * Checks components that place, scale or hide objects: a carousel that spreads items on a circle,
 * a centre scaler, a depth-edge checker and a widget that follows a world object. Child builds the
 * small hierarchies. Most tests set up positions, let the component run through activation, a
 * direct call or an engine tick, and compare the result with coordinates worked out by hand. The
 * follower tests fix the window at 1280 x 720, where one pixel is one UI unit.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

public sealed class LayoutTests : LoopTest
{
    /// <summary>
    /// The false keeps local values unchanged, so a new child sits at its parent's origin.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void CarouselLaysItemsOutInWholeDegreeSteps()
    {
        var centre = new GameObject("centre");
        var carousel = new GameObject("carousel");
        carousel.SetActive(false);
        var keeper = carousel.AddComponent<RotateKeeper>();
        keeper.mMidTrans = centre.transform;
        for (int i = 0; i < 4; i++) keeper.mAllTrans.Add(Child(carousel, "item" + i).transform);
        // Activation lays the items out, so the list and the centre are filled in before it.
        carousel.SetActive(true);
        // Four items give steps of 90 degrees, and the first item sits one step round and not at
        // zero: (300 cos 90, 0, 300 sin 90) = (0, 0, 300).
        var expected = new[] { new Vector3(0, 0, 300), new Vector3(-300, 0, 0), new Vector3(0, 0, -300), new Vector3(300, 0, 0) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], keeper.mAllTrans[i].localPosition) < 1e-3f, "item " + i);

        for (int i = 4; i < 7; i++) keeper.mAllTrans.Add(Child(carousel, "item" + i).transform);
        // Items added after activation need a Reset to be placed.
        keeper.Reset();
        // 360 / 7 is 51.43, cut to 51 whole degrees.
        float a = 51f * MathF.PI / 180f;
        Assert.True(Vector3.Distance(new Vector3(300 * MathF.Cos(a), 0, 300 * MathF.Sin(a)), keeper.mAllTrans[0].localPosition) < 1e-3f);
    }

    [Fact]
    public void StoppingOutsideTheStopAnglesLaysOutAgainAndCallsBackAtOnce()
    {
        var carousel = new GameObject("carousel");
        var keeper = carousel.AddComponent<RotateKeeper>();
        keeper.mMidTrans = new GameObject("centre").transform;
        var item = Child(carousel, "item0");
        keeper.mAllTrans.Add(item.transform);
        keeper.stopIndexRotateY.Add(90f);
        keeper.Begin();
        // Moved off the circle on purpose: if it is away from zero afterwards, the stop has laid
        // the items out again.
        item.transform.localPosition = Vector3.Zero;
        int called = 0;
        // There is one stop angle, so index 1 lies outside the list. No turn is made, and the
        // callback runs inside the call.
        keeper.Stop(1, () => called++);
        Assert.Equal(1, called);
        Assert.False(keeper.mSwitchRotate);
        Assert.NotEqual(Vector3.Zero, item.transform.localPosition);

        var turn = carousel.AddComponent<TweenRotation>();
        turn.enabled = false;
        turn.duration = 0.1f;
        // A valid index turns the container through the TweenRotation on the same object, which
        // must exist by now. The callback is held back until EndContainerTween.
        keeper.Stop(0, () => called++);
        for (int i = 0; i < 30 && turn.enabled; i++) Frame();
        Assert.Equal(90f, carousel.transform.localEulerAngles.Y, 2);
        Assert.Equal(1, called); // only the tween's finish event may call it: EndContainerTween
        keeper.EndContainerTween();
        // The callback is used up by the first call, so the second one leaves the count at 2.
        keeper.EndContainerTween();
        Assert.Equal(2, called);
    }

    [Theory]
    [InlineData(5f, 1f, 1.2f, 1.2f)]
    [InlineData(105f, 1f, 1.2f, 1.1f)]
    [InlineData(300f, 1f, 1.2f, 1f)]
    [InlineData(105f, 0.8f, 1.2f, 1f)]
    public void ScaleCentreTable(float distance, float min, float max, float expected)
    {
        var c = new GameObject("list").AddComponent<UIScaleCenter>();
        c.minScale = min;
        c.maxScale = max;
        Assert.Equal(expected, c.ScaleAt(distance), 4);
    }

    [Fact]
    public void PositionCheckerShowsTheChildAtOrBelowTheEdgeAndLiftsDepths()
    {
        var go = new GameObject("checker");
        go.SetActive(false);
        var child = Child(go, "badge");
        var w = Child(child, "icon").AddComponent<UISprite>();
        w.depth = 3;
        var pc = go.AddComponent<PositionChecker>();
        pc.mChildName = "badge";
        // With this flag the child is hidden once z is greater than the edge; exactly on the edge,
        // as in the first frame, it still shows.
        pc.mGreaterThan = true;
        pc.mEdgeZ = 0f;
        pc.mGreaterThan2 = true;
        pc.mEdgeZ2 = 0.005f;
        go.SetActive(true);
        Frame();
        Assert.True(child.activeSelf);
        Assert.Equal(3, w.depth);
        go.transform.position = new Vector3(0, 0, 0.01f);
        Frame();
        Assert.False(child.activeSelf);
        // At z = 0.01 the second edge of 0.005 is passed as well, which adds 10 to the depth of 3.
        // The widget is reached although its parent has just been hidden.
        Assert.Equal(13, w.depth);
    }

    [Fact]
    public void FollowerWithDampingCoversAQuarterPerTwentiethAndJumpsOnLongFrames()
    {
        Screen.width = 1280;
        Screen.height = 720;
        var ui = new GameObject("UI Root");
        ui.AddComponent<UIRoot>();
        var uiCam = Child(ui, "Camera").AddComponent<UICamera>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var target = new GameObject("target");
        target.transform.position = new Vector3(2, 1, 0);
        var widget = Child(ui, "hint");
        var f = widget.AddComponent<UIFollowWorldObject>();
        f.followDamping = true;
        f.SetTarget(cam, target.transform);
        Engine.Tick(0f);
        // Starting from zero makes the next position a plain fraction of the goal: 0.05 s covers a
        // quarter of the way, while the 0.3 s tick lands on the goal itself.
        widget.transform.localPosition = Vector3.Zero;
        Engine.Tick(0.05f);
        var quarter = widget.transform.localPosition;
        Engine.Tick(0.3f);
        var goal = widget.transform.localPosition;
        // Guards the next check, which would pass with no movement at all if the goal were close
        // to zero.
        Assert.True(goal.Length() > 1f);
        Assert.True(Vector3.Distance(goal * 0.25f, quarter) < 1e-3f, quarter + " vs " + goal);
        // the goal is over the target as the scene camera sees it
        var seen = cam.WorldToScreenPoint(target.transform.position);
        var shown = uiCam.WorldToScreenPoint(widget.transform.position);
        Assert.True(MathF.Abs(seen.X - shown.X) < 0.01f && MathF.Abs(seen.Y - shown.Y) < 0.01f, seen + " vs " + shown);
    }

    /// <summary>The form the battle's first-day guide uses: no damping, an offset of 40 up, under a moved page.</summary>
    [Fact]
    public void FollowerWithoutDampingSitsOverTheTargetEveryFrameWithItsOffset()
    {
        Screen.width = 1280;
        Screen.height = 720;
        var ui = new GameObject("UI Root");
        ui.AddComponent<UIRoot>();
        Child(ui, "Camera").AddComponent<UICamera>();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var target = new GameObject("target");
        var page = Child(ui, "page");
        page.transform.localPosition = new Vector3(100, -50, 0);
        var hint = Child(page, "hint");
        var f = hint.AddComponent<UIFollowWorldObject>();
        // The page stands at (100, -50), so the screen's middle is (-100, 50) in its space; the
        // offset of 40 raises that to (-100, 90), set by SetTarget before another tick.
        f.widgetOffset = new Vector3(0, 40, 0);
        Engine.Tick(0f);
        f.SetTarget(cam, target.transform); // straight ahead: the middle of the screen, the root's origin
        Assert.True(Vector3.Distance(new Vector3(-100, 90, 0), hint.transform.localPosition) < 1e-3f, hint.transform.localPosition.ToString());

        target.transform.position = new Vector3(2, 1, 0); // right and up: the widget follows in the next frame, whole
        var seen = cam.WorldToScreenPoint(target.transform.position);
        Engine.Tick(1f / 60f);
        // The screen point is taken relative to the middle (640, 360), then the page's shift is
        // removed and the offset added.
        var expected = new Vector3(seen.X - 640f - 100f, seen.Y - 360f + 50f + 40f, 0f);
        // Makes sure that the target has really left the middle of the screen, so the comparison
        // below tests a move.
        Assert.True(seen.X > 700f && seen.Y > 400f, seen.ToString());
        Assert.True(Vector3.Distance(expected, hint.transform.localPosition) < 0.01f, expected + " vs " + hint.transform.localPosition);
    }
}
