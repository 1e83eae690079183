/*
 * Checks where layout components place, scale or show things: a carousel, a list that enlarges its
 * centre, a checker driven by its z position and a follower that tracks a world point on the UI.
 * Each test sets a component's fields and compares the resulting transforms, flags or depths.
 * Where start-up reads those fields, the host object is made inactive first and activated once
 * they are set. Time advances through Frame, or through Engine.Tick where the step length matters.
 */
using System.Numerics;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.ui;

public sealed class LayoutTests : LoopTest
{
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
        // Activation does the first layout, so the centre and the items must be in place before
        // it.
        carousel.SetActive(false);
        var keeper = carousel.AddComponent<RotateKeeper>();
        keeper.mMidTrans = centre.transform;
        for (int i = 0; i < 4; i++) keeper.mAllTrans.Add(Child(carousel, "item" + i).transform);
        carousel.SetActive(true);
        // Four items stand 90 degrees apart on a circle of radius 300, and the first is already
        // one step round: item 0 at 90 degrees, item 1 at 180.
        var expected = new[] { new Vector3(0, 0, 300), new Vector3(-300, 0, 0), new Vector3(0, 0, -300), new Vector3(300, 0, 0) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], keeper.mAllTrans[i].localPosition) < 1e-3f, "item " + i);

        for (int i = 4; i < 7; i++) keeper.mAllTrans.Add(Child(carousel, "item" + i).transform);
        keeper.Reset();
        // 360 / 7 is about 51.43, cut to 51 whole degrees. The uncut angle would put the item more
        // than 2 units away, far outside the tolerance.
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
        // Moves the item off its place so that a new layout by Stop can be noticed.
        item.transform.localPosition = Vector3.Zero;
        int called = 0;
        // Only index 0 has a stop angle, so index 1 gives nothing to turn to and the callback runs
        // inside the call.
        keeper.Stop(1, () => called++);
        Assert.Equal(1, called);
        Assert.False(keeper.mSwitchRotate);
        Assert.NotEqual(Vector3.Zero, item.transform.localPosition);

        var turn = carousel.AddComponent<TweenRotation>();
        turn.enabled = false;
        turn.duration = 0.1f;
        keeper.Stop(0, () => called++);
        for (int i = 0; i < 30 && turn.enabled; i++) Frame();
        Assert.Equal(90f, carousel.transform.localEulerAngles.Y, 2);
        Assert.Equal(1, called); // only the tween's finish event may call it: EndContainerTween
        // The first call runs the waiting callback and forgets it; the second finds none, so the
        // count ends at 2 and not 3.
        keeper.EndContainerTween();
        keeper.EndContainerTween();
        Assert.Equal(2, called);
    }

    /// <summary>
    /// Scale falls from max to min as distance grows, and is held at both ends. At 105 it is
    /// halfway: (1 + 1.2) / 2 = 1.1, and with a minimum of 0.8 it is 1.
    /// </summary>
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
        // The two edges work independently: beyond z 0 the child is hidden, and beyond 0.005 its
        // widgets gain 10 in depth. At 0.01 both apply, so the depth goes from 3 to 13 although
        // the child is hidden.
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
        // Starts the follower without letting time pass; the widget is then put at the origin so
        // that the next step is measured from there.
        Engine.Tick(0f);
        widget.transform.localPosition = Vector3.Zero;
        Engine.Tick(0.05f);
        var quarter = widget.transform.localPosition;
        Engine.Tick(0.3f);
        var goal = widget.transform.localPosition;
        // Guards the ratio check below, which would pass for nothing if the goal lay at the
        // origin.
        Assert.True(goal.Length() > 1f);
        Assert.True(Vector3.Distance(goal * 0.25f, quarter) < 1e-3f, quarter + " vs " + goal);
        Assert.NotNull(uiCam);
    }
}
