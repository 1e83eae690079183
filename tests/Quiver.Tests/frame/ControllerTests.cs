using System.Globalization;
using System.Numerics;
using Quiver.Platform;

namespace Quiver.Tests.frame;

/// <summary>The pointer controller over a scripted mouse; frames last 0.1 s of scaled time.</summary>
public sealed class ControllerTests : FrameTest
{
    private readonly EngineLoop mLoop = new();
    private readonly ScriptedInput mInput = new();
    private readonly RuntimePlatform mPlatform = Application.platform;
    private readonly Controller mControl;

    public ControllerTests()
    {
        mLoop.Input.Source = mInput;
        Application.platform = RuntimePlatform.LinuxPlayer;
        Screen.width = 1280;
        Screen.height = 720;
        Controller.ResetForTests();
        mControl = Controller.instance;
    }

    public override void Dispose()
    {
        foreach (var root in mLoop.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        mLoop.Dispose();
        Application.platform = mPlatform;
        Controller.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Runs one frame per step and lists what the controller reported: D down, P pressed, G dragged,
    /// R released, C click, 2 double click, r right click, W wheel, u used. Steps: "down x,y", "hold x,y",
    /// "up", "idle", "wheel", "rdown", "rup", "widget x,y" (a press over a plain widget: the loop clears).
    /// </summary>
    private string Run(string script)
    {
        var frames = new List<string>();
        foreach (var step in script.Split("; "))
        {
            var w = step.Split(' ');
            if (w.Length > 1)
            {
                var xy = w[1].Split(',');
                mInput.MoveTo(new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
            }
            switch (w[0])
            {
                case "down": case "widget": mInput.Press(0); break;
                case "up": mInput.Release(0); break;
                case "rdown": mInput.Press(1); break;
                case "rup": mInput.Release(1); break;
                case "wheel": mInput.At(mLoop.Time.frameCount + 1, static i => i.Scroll(1f)); break;
            }
            mLoop.Tick(0.1f);
            if (w[0] == "widget") { mControl.Clear(); frames.Add("-"); continue; }
            bool used = mControl.UpdateControl();
            var f = (mControl.IsDown() ? "D" : "") + (mControl.IsPressed() ? "P" : "") + (mControl.IsDragged() ? "G" : "")
                + (mControl.IsReleased() ? "R" : "") + (mControl.IsClick() ? "C" : "") + (mControl.IsDoubleClick() ? "2" : "")
                + (mControl.IsRightClick() ? "r" : "") + (mControl.IsPinch() ? "W" : "") + (used ? "u" : "");
            frames.Add(f.Length == 0 ? "." : f);
        }
        return string.Join(" ", frames);
    }

    [Theory]
    // press, hold, release without moving: a click; the release frame is not used, so the widgets get it
    [InlineData("down 100,100; hold 110,100; up; idle", "Du Pu RC .")]
    // a second click within 0.35 s and MOVE_DELTA (25.6 px) of the first is a double click
    [InlineData("down 100,100; up; down 110,90; up", "Du RC Du RC2")]
    [InlineData("down 100,100; up; idle; idle; down 100,100; up", "Du RC . . Du RC")]
    [InlineData("down 100,100; up; down 130,100; up", "Du RC Du RC")]
    // more than MOVE_DELTA away on either axis, even coming back, is a drag: no click
    [InlineData("down 100,100; hold 100,127; hold 100,100; up", "Du PGu PGu R")]
    [InlineData("down 100,100; hold 125,100; up", "Du Pu RC")]
    // the wheel takes the frame: no press handling in it
    [InlineData("down 100,100; wheel 100,100; hold 100,100; up", "Du Wu Pu RC")]
    [InlineData("rdown 300,200; rup 300,200", ". r")]
    // a press that began over a plain widget is held and moved on the field but never becomes a click
    // (its down position is the last press's, here none, so it counts as moved away at once)
    [InlineData("widget 100,100; hold 100,100; hold 104,100; up", "- PGu PGu R")]
    public void DesktopPressTable(string script, string expected) => Assert.Equal(expected, Run(script));

    [Fact]
    public void PositionsDeltasAndClearFollowThePress()
    {
        Run("down 100,100; hold 90,130");
        Assert.Equal(new Vector3(100, 100, 0), mControl.GetDownPosition());
        Assert.Equal(new Vector3(90, 130, 0), mControl.GetCurrentPosition());
        Assert.Equal((10f, -30f), (mControl.GetDeltaX(), mControl.GetDeltaY()));
        var rec = mControl.GetTouches()[0];
        Assert.Equal((new Vector3(90, 130, 0), new Vector3(10, -30, 0), true), (rec.pos, rec.delta, rec.isMoved));

        mControl.Clear();
        Assert.Equal((false, Vector3.Zero, 0f), (mControl.IsPressed(), mControl.GetCurrentPosition(), mControl.GetDeltaX()));
        Assert.Empty(mControl.GetTouches());
        Assert.Equal(new Vector3(100, 100, 0), mControl.GetDownPosition()); // kept
        Assert.Equal("PGu R", Run("hold 90,130; up")); // a cleared press ends without a click

        Run("idle; down 10,10; up");
        Assert.Equal((new Vector3(10, 10, 0), new Vector3(10, 10, 0)), (mControl.GetReleasePosition(), mControl.lastClickPosition));
        Assert.Equal(0.7f, mControl.lastClickTime, 4); // scaled time of the seventh frame
        Assert.Equal(1280 * 0.02f, mControl.MOVE_DELTA);
    }

    [Fact]
    public void WheelDropsTheFingerRecordsAndReportsItsValue()
    {
        Run("down 100,100");
        Assert.Single(mControl.GetTouches());
        mInput.At(mLoop.Time.frameCount + 1, static i => i.Scroll(-2f));
        mLoop.Tick(0.1f);
        Assert.True(mControl.UpdateControl());
        Assert.Equal((true, -2f, false), (mControl.IsPinch(), mControl.GetPinchDelta(), mControl.IsPressed()));
        Assert.Empty(mControl.GetTouches());
    }

    private void Touch(params (int id, float x, float y, TouchPhase phase)[] touches)
    {
        foreach (var (id, x, y, phase) in touches)
            mInput.AddTouch(new Touch { fingerId = id, position = new Vector2(x, y), phase = phase });
        mLoop.Tick(0.1f);
    }

    [Fact]
    public void PhoneTouchesPressAndPinch()
    {
        Application.platform = RuntimePlatform.Android;
        Touch((1, 100, 100, TouchPhase.Began));
        Assert.Equal((true, true, false), (mControl.UpdateControl(), mControl.IsDown(), mControl.IsPressed()));
        Touch((1, 100, 100, TouchPhase.Stationary));
        Assert.Equal((false, true), (mControl.UpdateControl(), mControl.IsPressed())); // held but not used
        Touch((1, 100, 100, TouchPhase.Ended));
        Assert.False(mControl.UpdateControl());
        Assert.Equal((true, true), (mControl.IsReleased(), mControl.IsClick()));

        // two fingers: the first frame records the distance, later ones pinch past 5 px
        Touch((1, 0, 0, TouchPhase.Began), (2, 100, 0, TouchPhase.Began));
        Assert.Equal((true, false), (mControl.UpdateControl(), mControl.IsPinch()));
        Touch((1, 0, 0, TouchPhase.Moved), (2, 104, 0, TouchPhase.Moved));
        Assert.Equal((true, false), (mControl.UpdateControl(), mControl.IsPinch()));
        Touch((1, 0, 0, TouchPhase.Moved), (2, 110, 0, TouchPhase.Moved));
        mControl.UpdateControl();
        Assert.Equal((true, 10f), (mControl.IsPinch(), mControl.GetPinchDelta()));
        Touch((1, 0, 0, TouchPhase.Stationary), (2, 130, 0, TouchPhase.Stationary));
        Assert.Equal((true, false), (mControl.UpdateControl(), mControl.IsPinch())); // neither finger moved
        Assert.Equal(2, mControl.GetTouches().Count);
    }

    [Fact]
    public void PhonePinchDistanceSurvivesEmptyAndCrowdedFramesButNotOneFinger()
    {
        Application.platform = RuntimePlatform.IPhonePlayer;
        Touch((1, 0, 0, TouchPhase.Began), (2, 100, 0, TouchPhase.Began));
        mControl.UpdateControl(); // records 100
        Touch();
        Assert.False(mControl.UpdateControl()); // no finger: the distance stays
        Touch((1, 0, 0, TouchPhase.Moved), (2, 50, 0, TouchPhase.Moved), (3, 9, 9, TouchPhase.Began));
        Assert.Equal((false, false), (mControl.UpdateControl(), mControl.IsPinch())); // three fingers: not used, distance stays
        Touch((1, 0, 0, TouchPhase.Moved), (2, 108, 0, TouchPhase.Moved));
        mControl.UpdateControl();
        Assert.Equal((true, 8f), (mControl.IsPinch(), mControl.GetPinchDelta())); // against the old 100

        Touch((1, 0, 0, TouchPhase.Stationary));
        mControl.UpdateControl();
        Assert.Equal(0f, mControl.oldDistance_touch); // one finger forgets it
        Touch((1, 0, 0, TouchPhase.Moved), (2, 130, 0, TouchPhase.Moved));
        mControl.UpdateControl();
        Assert.Equal((false, 130f), (mControl.IsPinch(), mControl.oldDistance_touch)); // a fresh start only records

        Touch((1, 0, 0, TouchPhase.Moved), (2, 140, 0, TouchPhase.Moved));
        mControl.Clear();
        Touch((1, 0, 0, TouchPhase.Moved), (2, 150, 0, TouchPhase.Moved));
        mControl.UpdateControl();
        Assert.False(mControl.IsPinch()); // Clear forgot it too

        // a cancelled single touch is still pressed but gives no release
        Touch((5, 10, 10, TouchPhase.Began));
        mControl.UpdateControl();
        Touch((5, 10, 10, TouchPhase.Canceled));
        Assert.False(mControl.UpdateControl());
        Assert.Equal((true, false, false), (mControl.IsPressed(), mControl.IsReleased(), mControl.IsClick()));
        Assert.False(mControl.GetTouches().ContainsKey(5)); // its record is dropped
    }

    [Fact]
    public void PressesAndHoldsAllocateNothing()
    {
        long bytes = 0;
        for (int i = 0; i < 400; i++)
        {
            if (i % 4 == 0) mInput.Press(0);
            if (i % 4 == 3) mInput.Release(0);
            mInput.MoveTo(new Vector2(100 + i % 7, 100));
            mLoop.Tick(0.1f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            mControl.UpdateControl();
            if (i >= 8) bytes += GC.GetAllocatedBytesForCurrentThread() - before; // after the first presses made their records
        }
        Assert.Equal(0, bytes);
    }

    // --- ray casts ---------------------------------------------------------------------------------

    private const int Unit1 = 8;

    private Camera AddCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    private static GameObject AddBox(string name, float z, int layer = Unit1)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>();
        return go;
    }

    private void PointAt(float x, float y)
    {
        mInput.MoveTo(new Vector2(x, y));
        mInput.Press(0);
        mLoop.Tick(0.1f);
        mControl.UpdateControl();
    }

    [Fact]
    public void AHitIsCachedForTheFrameAndAMissIsNot()
    {
        var cam = AddCamera();
        var box = AddBox("zombie", 10);
        PointAt(640, 360);
        Assert.Equal("zombie", mControl.GetHitByCurrentPosition(cam, 1 << Unit1).collider?.name);
        box.SetActive(false);
        Assert.Equal("zombie", mControl.GetHitByCurrentPosition(1 << Unit1).collider?.name); // cached: no new cast
        Assert.Equal(new Vector3(0, 0, 9.5f), mControl.GetHitPositionByCurrentPosition(1 << Unit1));

        mLoop.Tick(0.1f);
        mControl.UpdateControl(); // the next frame empties the cache
        Assert.Null(mControl.GetHitByCurrentPosition(1 << Unit1).collider);
        box.SetActive(true);
        Assert.Equal("zombie", mControl.GetHitByCurrentPosition(1 << Unit1).collider?.name); // the miss was not kept
        box.SetActive(false);
        mControl.Clear(); // Clear empties the cache too
        Assert.Null(mControl.GetHitByCurrentPosition(cam, 1 << Unit1).collider);
    }

    [Fact]
    public void CastsNeedACameraAndAPointerInsideItsViewport()
    {
        AddBox("zombie", 10);
        PointAt(640, 360);
        Assert.Null(mControl.GetHitByCurrentPosition(1 << Unit1).collider); // no camera
        Assert.Null(mControl.GetHitsByCurrentPosition(1 << Unit1));
        var cam = AddCamera();
        mControl.currentPosition = new Vector3(-1, 360, 0);
        Assert.Null(mControl.GetHitByCurrentPosition(cam, 1 << Unit1).collider);
        mControl.currentPosition = new Vector3(640, 721, 0);
        Assert.Null(mControl.GetHitsByCurrentPosition(cam, 1 << Unit1));
        mControl.currentPosition = new Vector3(1280, 360, 0); // the edge is inside
        Assert.Null(mControl.GetHitByCurrentPosition(cam, 1 << Unit1).collider);
        mControl.currentPosition = new Vector3(640, 360, 0);
        Assert.Equal("zombie", mControl.GetHitByCurrentPositionBySingleLayer(Unit1 + 32).collider?.name);
        Assert.Null(mControl.GetHitByCurrentPosition(cam, 1 << 11).collider); // another layer
    }

    [Fact]
    public void TheAimingCastLooksAtTheMousePointerFortyPixelsAboveAFingerAndIsNeverCached()
    {
        AddCamera();
        var box = AddBox("zombie", 10); // about 31 px tall each way around the screen's centre
        PointAt(640, 360);
        Assert.False(mControl.isTouchPress);
        Assert.Equal("zombie", mControl.GetHitByCurrentPositionWithOffset(1 << Unit1).collider?.name);
        PointAt(640, 320); // below the box: the mouse misses, a finger there aims 40 px higher and hits
        Assert.Null(mControl.GetHitByCurrentPositionWithOffset(1 << Unit1).collider);
        mInput.Release(0);
        Application.platform = RuntimePlatform.Android;
        Touch((1, 640, 320, TouchPhase.Began));
        mControl.UpdateControl();
        Assert.True(mControl.isTouchPress);
        Assert.Equal("zombie", mControl.GetHitByCurrentPositionWithOffset(1 << Unit1).collider?.name);
        box.SetActive(false);
        Assert.Null(mControl.GetHitByCurrentPositionWithOffset(1 << Unit1).collider);
        mControl.currentPosition = new Vector3(640, 700, 0); // lifted out of the viewport
        box.SetActive(true);
        Assert.Null(mControl.GetHitByCurrentPositionWithOffset(1 << Unit1).collider);
    }

    [Fact]
    public void AllHitsComeNearestFirstAndAreCachedPerMask()
    {
        var cam = AddCamera();
        AddBox("near", 10);
        AddBox("far", 20);
        var beyond = AddBox("beyond", 120); // past the 100-unit cast
        PointAt(640, 360);
        var hits = mControl.GetHitsByCurrentPosition(cam, 1 << Unit1);
        Assert.Equal(new[] { "near", "far" }, hits!.Select(h => h.collider!.name));
        Assert.Same(hits, mControl.GetHitsByCurrentPosition(1 << Unit1));
        Assert.Null(mControl.GetHitsByCurrentPosition(1 << 11));
        Assert.NotNull(beyond);
    }
}

/// <summary>The controller as the game loop drives it: a click on the field reaches it through the loop's routing.</summary>
public sealed class ControllerInTheLoopTests : LoopTest
{
    [Fact]
    public void AClickOnTheFieldReachesTheControllerThroughTheLoop()
    {
        var platform = Application.platform;
        Application.platform = RuntimePlatform.LinuxPlayer;
        Controller.ResetForTests();
        try
        {
            var input = new ScriptedInput().ClickAt(3, new Vector2(320, 200));
            Engine.Input.Source = input;
            AddLoop();
            Assert.Same(Controller.instance, Gameloop.pointer); // the loop's default pointer controller
            var c = Controller.instance;
            Frame(); Frame();
            Assert.False(c.IsDown());
            Frame(); // press
            Assert.Equal((true, new Vector3(320, 200, 0)), (c.IsDown(), c.GetDownPosition()));
            Frame(); // release
            Assert.Equal((true, true, false), (c.IsReleased(), c.IsClick(), c.IsPressed()));
            Frame();
            Assert.False(c.IsReleased());
        }
        finally
        {
            Application.platform = platform;
            Controller.ResetForTests();
        }
    }
}
