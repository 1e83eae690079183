/*
 * Checks how pointer input becomes hits and events. Some tests lay out widgets and ask
 * f.UI.Raycast which one a point reaches; others script mouse frames, step the host and compare a
 * log of event names. The log comes from Listen, which hooks an event listener's delegates, or
 * from Receiver, a component that implements the handler interfaces. The hovered and pressed
 * objects and the switch for pointer events are static on UICamera, so a test that turns the
 * switch off turns it on again before it ends.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.UI;

/// <summary>The event camera driven through scripted mouse input (origin bottom left, 1280 x 720).</summary>
[Collection(UICollection.Name)]
public sealed class UIEventCameraTests
{
    /// <summary>
    /// Takes an offset from the window's centre, so the numbers match a widget's local position
    /// under the root: Screen(-60, 0) is (580, 360).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(640 + x, 360 + y);

    /// <summary>
    /// Each entry is the object's name plus the event, added as it arrives, so one list comparison
    /// checks both which events came and their order.
    /// </summary>
    private static List<string> Listen(GameObject go)
    {
        var log = new List<string>();
        var l = UIEventListener.Get(go);
        l.onPress = (g, down) => log.Add(g.name + (down ? " press" : " release"));
        l.onClick = g => log.Add(g.name + " click");
        l.onHover = (g, over) => log.Add(g.name + (over ? " hover" : " unhover"));
        l.onDragStart = g => log.Add(g.name + " drag start");
        l.onDragOut = (g, d) => log.Add(g.name + " drag out");
        l.onDragOver = (g, d) => log.Add(g.name + " drag over");
        l.onDragEnd = g => log.Add(g.name + " drag end");
        return log;
    }

    [Fact]
    public void TheTopmostWidgetByPanelThenWidgetDepthTakesTheHit()
    {
        using var f = new UIFixture();
        // Along x, low covers -120 to 120, high -50 to 150 and in panel -200 to -100. So 20 lies
        // on low and high, -60 on low alone, and -110 on low and in panel.
        var low = f.Add<UIWidget>(f.Root.gameObject, "low", 240, 200, Vector3.Zero, depth: 50);
        var high = f.Add<UIWidget>(f.Root.gameObject, "high", 200, 200, new Vector3(50, 0, 0), depth: 60);
        var panelGo = UITools.AddChild(f.Root.gameObject, "over panel");
        panelGo.AddComponent<UIPanel>().depth = 5;
        var inPanel = f.Add<UIWidget>(panelGo, "in panel", 100, 100, new Vector3(-150, 0, 0), depth: 0);
        foreach (var w in new[] { low, high, inPanel }) w.raycastTarget = true;
        // Covers the first three points probed below and has the greatest depth, so each of those
        // hits also shows that it is passed over.
        var ignored = f.Add<UIWidget>(f.Root.gameObject, "no events", 400, 400, Vector3.Zero, depth: 99);
        f.Host.Step();

        Assert.Equal(high, f.UI.Raycast(Screen(20, 0)));     // both root widgets: the deeper one
        Assert.Equal(low, f.UI.Raycast(Screen(-60, 0)));     // only the lower one reaches here
        Assert.Equal(inPanel, f.UI.Raycast(Screen(-110, 0))); // a panel of higher depth beats any widget depth below it
        Assert.Null(f.UI.Raycast(Screen(300, 300)));         // a widget without events is no hit
        _ = ignored;

        // No step is needed after a depth change: 10 is now below low's 50, and the next raycast
        // already follows it.
        high.depth = 10;
        Assert.Equal(low, f.UI.Raycast(Screen(20, 0)));
        panelGo.GetComponent<UIPanel>()!.depth = -1;
        Assert.Equal(low, f.UI.Raycast(Screen(-110, 0)));
    }

    [Fact]
    public void PanelsOfEqualDepthTakeHitsInTheOrderTheyDraw()
    {
        using var f = new UIFixture();
        // Gives each widget a panel of its own at depth 3, so panel depth cannot settle which of
        // them is on top.
        UIWidget InPanel(string name, int widgetDepth)
        {
            var go = UITools.AddChild(f.Root.gameObject, name);
            go.AddComponent<UIPanel>().depth = 3;
            var w = f.Add<UISprite>(go, name + " sprite", 200, 200, Vector3.Zero, widgetDepth);
            w.raycastTarget = true;
            return w;
        }
        // the first panel's widget is deeper, but the second panel draws over the first
        var first = InPanel("first", 40);
        var second = InPanel("second", 0);
        f.Host.Step();

        // The last draw call is painted over the others, so its widget is the one the raycast has
        // to return.
        var calls = f.UI.DrawCalls;
        var drawnOnTop = calls[^1].widgets[0];
        Assert.Same(second, drawnOnTop);
        Assert.Same(drawnOnTop, f.UI.Raycast(Screen(0, 0)));
        _ = first;
    }

    [Fact]
    public void ARootsCameraIsKeptOverTheWindowAndHitsFollowItsMoves()
    {
        using var f = new UIFixture();
        var cam = f.Camera.gameObject.AddComponent<Camera>();
        var w = f.Add<UISprite>(f.Root.gameObject, "w", 100, 100, Vector3.Zero);
        w.raycastTarget = true;
        f.Host.Step();
        Assert.Same(cam, f.Root.uiCamera);
        Assert.True(cam.orthographic);
        Assert.Equal(360f, cam.orthographicSize);   // one world unit a window pixel
        // the camera's projection puts the root's centre at the window's centre
        Assert.True(Vector3.Distance(new Vector3(640, 360, 0), cam.WorldToScreenPoint(f.Root.transform.position)) < 0.01f);

        // moved (as a shake moves it) 200 pixels right: the picture and the hits move 200 pixels left
        cam.transform.localPosition = new Vector3(200, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(440, 360, 0), cam.WorldToScreenPoint(f.Root.transform.position)) < 0.01f);
        // The sprite now spans 390 to 490 on screen, so the window's centre at 640 misses it and
        // 440 hits it, with no step since the camera moved.
        Assert.Null(f.UI.Raycast(Screen(0, 0)));
        Assert.Same(w, f.UI.Raycast(Screen(-200, 0)));

        cam.enabled = false;   // no camera: drawn over the window again, around the root
        f.Host.Step();
        Assert.Null(f.Root.uiCamera);
        Assert.Same(w, f.UI.Raycast(Screen(0, 0)));
    }

    [Fact]
    public void PressReleaseClickAndDragOutArriveInOrder()
    {
        using var f = new UIFixture();
        var button = f.Add<UISprite>(f.Root.gameObject, "Button", 200, 80, Vector3.Zero);
        button.gameObject.AddComponent<UIButton>();
        var log = Listen(button.gameObject);
        int clicks = 0;
        button.GetComponent<UIButton>()!.onClick.Add(() => clicks++);
        var s = f.Input;

        // a click: move over, press, release
        s.At(2, i => i.MoveTo(Screen(10, 5))).At(3, i => i.Press()).At(4, i => i.Release());
        f.Host.Step(6);
        Assert.Equal(new[] { "Button hover", "Button press", "Button release", "Button click" }, log);
        Assert.Equal(1, clicks);
        Assert.Equal(button.gameObject, UICamera.hoveredObject);

        // press, drag off the button, release outside: no click
        log.Clear();
        // The button reaches 100 right and 40 up from the centre. The move to (30, 10) stays on it
        // and starts the drag; the one to (400, 200) leaves it. The release still goes to the
        // pressed button, and the unhover waits until the drag has ended.
        s.At(7, i => i.Press()).At(8, i => i.MoveTo(Screen(30, 10))).At(9, i => i.MoveTo(Screen(400, 200))).At(10, i => i.Release());
        f.Host.Step(6);
        Assert.Equal(new[] { "Button press", "Button drag start", "Button drag out", "Button release", "Button drag end", "Button unhover" }, log);
        Assert.Equal(1, clicks);
        Assert.Null(UICamera.pressedObject);
    }

    [Fact]
    public void TheSwitchStopsEventsButNotTheOverWidgetTest()
    {
        using var f = new UIFixture();
        var button = f.Add<UISprite>(f.Root.gameObject, "Button", 200, 80, Vector3.Zero);
        var log = Listen(button.gameObject);
        f.Input.MoveTo(Screen(0, 0));
        f.Input.Press();
        // Switched off before the first step, so the press is never sent, though the widget under
        // the pointer is still looked up.
        UICamera.processPointerEvents = false;
        f.Host.Step(2);
        Assert.True(UICamera.isOverUI);
        Assert.Empty(log);
        Assert.Null(UICamera.pressedObject);

        // Let go while still switched off, so the click that follows starts with the mouse button
        // up.
        f.Input.Release();
        f.Host.Step();
        UICamera.processPointerEvents = true;
        f.Input.ClickAt(f.Host.Frame + 1, Screen(0, 0));
        f.Host.Step(3);
        Assert.Contains("Button click", log);
        f.Input.MoveTo(Screen(500, 300));
        f.Host.Step();
        Assert.False(UICamera.isOverUI);
    }

    [Fact]
    public void ADisabledButtonShowsItsColourAndLetsTheClickThrough()
    {
        using var f = new UIFixture();
        var back = f.Add<UISprite>(f.Root.gameObject, "Back", 400, 400, Vector3.Zero, depth: 0);
        var backLog = Listen(back.gameObject);
        var sprite = f.Add<UISprite>(f.Root.gameObject, "Button", 200, 80, Vector3.Zero, depth: 5);
        var button = sprite.gameObject.AddComponent<UIButton>();
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        button.isEnabled = false;
        f.Host.Step(20); // the colour blends over the button's duration
        Assert.Equal(button.disabledColor, sprite.color);
        // The button lies in front at depth 5 but takes no hits while disabled, so the click lands
        // on Back at depth 0.
        f.Input.ClickAt(f.Host.Frame + 1, Screen(0, 0));
        f.Host.Step(3);
        Assert.Equal(0, clicks);
        Assert.Contains("Back click", backLog);
    }

    [Fact]
    public void AReleaseMissedWhileSwitchedOffLetsThePressedObjectGo()
    {
        using var f = new UIFixture();
        var button = f.Add<UISprite>(f.Root.gameObject, "Button", 200, 80, Vector3.Zero);
        var log = Listen(button.gameObject);
        f.Input.MoveTo(Screen(0, 0));
        f.Host.Step();
        f.Input.Press();
        f.Host.Step();
        Assert.Equal(button.gameObject, UICamera.pressedObject);
        // the pointer leaves for the field, which takes the input, and is let go there
        UICamera.processPointerEvents = false;
        f.Input.MoveTo(Screen(500, 300));
        f.Input.Release();
        f.Host.Step();
        // The next step finds the mouse button up with an object still pressed, and sends that
        // object a release and an unhover but no click.
        UICamera.processPointerEvents = true;
        f.Host.Step();
        Assert.Null(UICamera.pressedObject);
        Assert.Equal(new[] { "Button hover", "Button press", "Button release", "Button unhover" }, log);
    }

    /// <summary>Logs the events of the interfaces it implements, and has a same-named method of one it does not.</summary>
    private sealed class Receiver : Component, IUIClickHandler, IUIDoubleClickHandler, IUIDropHandler, IUIScrollHandler, IUIDragHandler
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Makes the click handler fail after it has logged, so the failing receiver's log can
        /// still be compared in full.
        /// </summary>
        public bool Throw;
        void IUIClickHandler.OnClick()
        {
            Log.Add("click");
            if (Throw) throw new InvalidOperationException("handler fault");
        }
        void IUIDoubleClickHandler.OnDoubleClick() => Log.Add("double click");
        void IUIDropHandler.OnDrop(GameObject? dragged) => Log.Add("drop " + dragged?.name);
        void IUIScrollHandler.OnScroll(float delta) => Log.Add("scroll " + delta);
        void IUIDragHandler.OnDrag(Vector2 delta) => Log.Add("drag");
        public void OnPress(bool down) => Log.Add("press by name");
    }

    [Fact]
    public void EventsReachOnlyEnabledComponentsImplementingTheirInterface()
    {
        using var f = new UIFixture();
        var target = f.Add<UISprite>(f.Root.gameObject, "Target", 200, 80, Vector3.Zero);
        target.raycastTarget = true;
        var first = target.gameObject.AddComponent<Receiver>();
        first.Throw = true;
        var second = target.gameObject.AddComponent<Receiver>();
        var off = target.gameObject.AddComponent<Receiver>();
        off.enabled = false;
        var source = f.Add<UISprite>(f.Root.gameObject, "Source", 100, 80, new Vector3(300, 0, 0));
        source.raycastTarget = true;
        f.Host.Step();

        // two quick clicks, the wheel, then a drag from the source dropped on the target
        var s = f.Input;
        // The offsets are worked out before any step, so they share one starting frame. The wheel
        // turns with the pointer still over the target. The drag goes from x = 300 through 150,
        // which is over neither sprite, to 0, where the release drops Source on Target.
        s.ClickAt(f.Host.Frame + 1, Screen(0, 0)).ClickAt(f.Host.Frame + 3, Screen(0, 0))
         .At(f.Host.Frame + 5, i => i.Scroll(2))
         .At(f.Host.Frame + 6, i => { i.MoveTo(Screen(300, 0)); i.Press(); })
         .At(f.Host.Frame + 7, i => i.MoveTo(Screen(150, 0)))
         .At(f.Host.Frame + 8, i => i.MoveTo(Screen(0, 0)))
         .At(f.Host.Frame + 9, i => i.Release());
        f.Host.Step(11);

        // The second click logs its click first and the double click after it. No drag entry
        // appears, because drag events go to the source, which has no receiver.
        var expected = new[] { "click", "click", "double click", "scroll 2", "drop Source" };
        Assert.Equal(expected, second.Log); // a throwing handler before it does not stop it
        Assert.Equal(expected, first.Log);
        Assert.Empty(off.Log);
        Assert.DoesNotContain("press by name", second.Log); // a method of the event's name without its interface gets nothing
    }

    [Fact]
    public void SendingEventsAllocatesNothing()
    {
        using var f = new UIFixture();
        var sprite = f.Add<UISprite>(f.Root.gameObject, "Button", 200, 80, Vector3.Zero);
        var button = sprite.gameObject.AddComponent<UIButton>();
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        sprite.gameObject.AddComponent<UIPlayTween>();
        var go = sprite.gameObject;
        // Ends with the release, click and unhover, so each round starts from the same state and
        // repeats the same work.
        void Round()
        {
            UIEvents.Hover(go, true);
            UIEvents.Press(go, true);
            UIEvents.Drag(go, new Vector2(1, 0));
            UIEvents.Press(go, false);
            UIEvents.Click(go);
            UIEvents.Scroll(go, 1f);
            UIEvents.Hover(go, false);
        }
        // One round outside the measurement lets first-use work allocate before counting starts.
        Round();
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 50; i++) Round();
        }, out int windows));
        // The warm-up round plus 50 for each measured window, so 3 windows would give 151. This
        // shows that the measured clicks were really delivered.
        Assert.Equal(1 + 50 * windows, clicks);
    }

    [Fact]
    public void AScreenPointMapsToTheRootsWorldAndBack()
    {
        // A window half the designed size, with world units in window pixels around its centre:
        // (640 - 320, 360 - 180) is (320, 180).
        using var f = new UIFixture(640, 360);
        f.Host.Step();
        var world = f.Camera.ScreenToWorldPoint(new Vector3(640, 360, 0));
        Assert.Equal(new Vector3(320, 180, 0), world);
        Assert.Equal(new Vector3(640, 360, 0), f.Camera.WorldToScreenPoint(world));
        // a widget at the designed top-right corner sits at the window's top-right corner
        var w = f.Add<UIWidget>(f.Root.gameObject, "corner", 10, 10, new Vector3(640, 360, 0));
        w.raycastTarget = true;
        f.Host.Step();
        // At half scale the widget is 5 pixels wide around (640, 360), so it starts at (637.5,
        // 357.5) and this point is just inside.
        Assert.Equal(w, f.UI.Raycast(new Vector2(638, 358)));
    }
}
