using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// The event camera. Once per frame it finds the topmost widget under the pointer (by root order, panel
/// depth and widget depth, among widgets that take events) and sends hover, press, release, click, double
/// click, drag and scroll events to the components of that widget's object that implement the event's interface (see <see cref="UIEvents"/>).
/// While <see cref="processPointerEvents"/> is off it sends nothing, but <see cref="isOverUI"/> still answers.
/// It also converts between window points and the world space of its root.
/// </summary>
[TemplateComponent]
public sealed class UICamera : Component
{
    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public float mouseDragThreshold = 4f;
    /// <summary>A release further than this from the press (after a drag) is no click.</summary>
    public float mouseClickThreshold = 10f;
    /// <summary>Two clicks on one object within this many seconds make a double click.</summary>
    public float doubleClickTime = 0.25f;

    /// <summary>The enabled event cameras of the running loop.</summary>
    public static IReadOnlyList<UICamera> list => State is { } s ? s.Cameras : Array.Empty<UICamera>();

    /// <summary>The main UI camera: the first enabled event camera.</summary>
    public static UICamera? main => State is { Cameras.Count: > 0 } s ? s.Cameras[0] : null;

    /// <summary>The event camera sending the current event.</summary>
    public static UICamera? current => State?.Current;

    private static UIPointerState? State => EngineLoop.Current is { } loop ? UISystem.For(loop).Pointer : null;

    /// <summary>The object under the pointer that takes events (hover), as of the last processed frame.</summary>
    public static GameObject? hoveredObject => State?.Hovered is { } h && Exists(h) ? h : null;

    /// <summary>The object the pointer pressed and still holds.</summary>
    public static GameObject? pressedObject => State?.Pressed is { } p && Exists(p) ? p : null;

    /// <summary>Whether the pointer is over a widget that takes events, now.</summary>
    public static bool isOverUI => EngineLoop.Current is { } loop && UISystem.For(loop).Raycast(Current2(Input.mousePosition)) is not null;

    /// <summary>The per-frame switch: off stops press, release, click, drag and hover processing.</summary>
    public static bool processPointerEvents
    {
        get => State?.Process ?? true;
        set { if (State is { } s) s.Process = value; }
    }

    /// <summary>The window point of the event being sent (pixels, origin bottom left).</summary>
    public static Vector2 lastEventPosition => State?.LastPosition ?? Vector2.Zero;

    /// <summary>The root this camera belongs to (its parent's, normally "UI Root").</summary>
    public UIRoot? root => UITools.FindInParents<UIRoot>(gameObject);

    /// <summary>The world point under a window point (pixels, origin bottom left) on this camera's root.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        root is { } r ? r.ScreenToWorldPoint(screen) : new Vector3(screen.X - Screen.width * 0.5f, screen.Y - Screen.height * 0.5f, 0);

    /// <summary>The window point of a world point on this camera's root.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        root is { } r ? r.WorldToScreenPoint(world) : new Vector3(world.X + Screen.width * 0.5f, world.Y + Screen.height * 0.5f, 0);

    private static Vector2 Current2(Vector3 v) => new(v.X, v.Y);

    protected internal override void OnEnable() { if (State is { } s && !s.Cameras.Contains(this)) s.Cameras.Add(this); }
    protected internal override void OnDisable() => State?.Cameras.Remove(this);

    protected internal override void LateUpdate()
    {
        var s = State;
        if (s is null || s.Cameras.Count == 0 || s.Cameras[0] != this) return;
        s.Current = this;
        try { Process(s, UISystem.For(Loop!)); }
        finally { s.Current = null; }
    }

    private void Process(UIPointerState s, UISystem ui)
    {
        var pos = Current2(Input.mousePosition);
        var delta = pos - s.LastPosition;
        s.LastPosition = pos;
        var hit = ui.Raycast(pos)?.gameObject;
        if (s.Pressed is { } pr && !Exists(pr)) s.Pressed = null;
        if (s.Hovered is { } hv && !Exists(hv)) s.Hovered = null;
        if (!s.Process) return;

        bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);

        // a release made while events were switched off: let the pressed object go, without a click
        if (!held && !up && s.Pressed is { } missed)
        {
            s.Pressed = null;
            UIEvents.Press(missed, false);
            if (s.Dragging) UIEvents.DragEnd(missed);
            s.Dragging = false;
            s.Over = null;
        }

        if (down)
        {
            if (s.Hovered != hit)
            {
                UIEvents.Hover(s.Hovered, false);
                s.Hovered = hit;
                UIEvents.Hover(hit, true);
            }
            s.Pressed = hit;
            s.Over = hit;
            s.PressPosition = pos;
            s.TotalDelta = Vector2.Zero;
            s.Dragging = false;
            if (s.Selected != hit)
            {
                UIEvents.Select(s.Selected, false);
                s.Selected = hit;
                UIEvents.Select(hit, true);
            }
            UIEvents.Press(hit, true);
        }
        else if (held && s.Pressed is not null)
        {
            s.TotalDelta += delta;
            if (!s.Dragging && s.TotalDelta.Length() > mouseDragThreshold)
            {
                s.Dragging = true;
                UIEvents.DragStart(s.Pressed);
                if (s.Pressed is not null) UIEvents.Drag(s.Pressed, s.TotalDelta);
            }
            else if (s.Dragging && delta != Vector2.Zero) UIEvents.Drag(s.Pressed, delta);
            if (hit != s.Over)
            {
                UIEvents.DragOut(s.Over, s.Pressed);
                s.Over = hit;
                UIEvents.DragOver(hit, s.Pressed);
            }
        }

        if (up)
        {
            var pressed = s.Pressed;
            s.Pressed = null;
            if (pressed is not null)
            {
                UIEvents.Press(pressed, false);
                if (s.Dragging)
                {
                    UIEvents.DragEnd(pressed);
                    if (hit is not null && hit != pressed) UIEvents.Drop(hit, pressed);
                }
                bool click = hit == pressed && (!s.Dragging || (pos - s.PressPosition).Length() < mouseClickThreshold);
                if (click)
                {
                    float now = Time.unscaledTime;
                    bool dbl = s.LastClicked == pressed && now - s.LastClickTime < doubleClickTime;
                    s.LastClicked = pressed;
                    s.LastClickTime = now;
                    UIEvents.Click(pressed);
                    if (dbl) UIEvents.DoubleClick(pressed);
                }
            }
            s.Dragging = false;
            s.Over = null;
        }

        if (!held && !up && s.Hovered != hit)
        {
            UIEvents.Hover(s.Hovered, false);
            s.Hovered = hit;
            UIEvents.Hover(hit, true);
        }
        else if (up && s.Hovered != hit)
        {
            UIEvents.Hover(s.Hovered, false);
            s.Hovered = hit;
            UIEvents.Hover(hit, true);
        }

        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && hit is not null) UIEvents.Scroll(hit, wheel);
    }
}

/// <summary>The event camera's pointer state, one per loop.</summary>
internal sealed class UIPointerState
{
    public readonly List<UICamera> Cameras = new();
    /// <summary>The event camera sending events, while it does.</summary>
    public UICamera? Current;
    public GameObject? Hovered, Pressed, Selected, Over, LastClicked;
    public Vector2 LastPosition, PressPosition, TotalDelta;
    public bool Dragging, Process = true;
    public float LastClickTime = -10f;
}
