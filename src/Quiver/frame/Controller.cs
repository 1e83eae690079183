using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Turns the raw mouse and touch input into the per-frame facts the game reads: a press began, is held,
/// was released, clicked, double-clicked, right-clicked, dragged or pinched, and where; and casts rays from
/// the camera through the pointer into the field, caching each layer mask's result for the frame.
/// The loop updates it while the pointer is over the field and clears it otherwise.
/// </summary>
public sealed partial class Controller : IPointerController
{
    public sealed class MouseOrTouch
    {
        public Vector3 pos;
        public Vector3 lastPos;
        /// <summary>
        /// Previous position minus the new one, so a finger moving right gives a negative X.
        /// </summary>
        public Vector3 delta;
        /// <summary>The press began this frame.</summary>
        public bool isPressed;
        public bool isMoved;
    }

    public const float PINCH_DELTA = 5f;
    public const float DOUBLE_CLICK_TIME = 0.35f;
    /// <summary>A finger's aim point sits this many pixels above the touch, clear of the finger; a mouse aims at its pointer.</summary>
    public const float AIM_OFFSET_Y = 40f;

    // the current game's (GameRoot), so two games in one process never share it

    private static Controller? sInstance { get => GameRoot.Current.Get<Controller>(); set => GameRoot.Current.Set(value); }
    private readonly Dictionary<int, MouseOrTouch> mTouches = new();
    /// <summary>Dropped finger records, reused so that presses allocate nothing.</summary>
    private readonly Stack<MouseOrTouch> sSpareRecords = new();

    public Vector3 downPosition;
    public Vector3 releasePosition;
    public Vector3 currentPosition;
    /// <summary>Drag threshold in pixels: 2 % of the screen width when the controller is made.</summary>
    public float MOVE_DELTA = 20f;
    public float deltaX, deltaY, deltaPinch;
    public bool touchMoveAway;
    public bool isDown, isPressed, isReleased, isClicked, isDoubleClicked, isRightClicked, isPinch;
    public bool isPressedInController;
    /// <summary>The current or last primary press came from a finger, not the mouse.</summary>
    public bool isTouchPress;
    /// <summary>
    /// Zero in oldDistance_touch means that no pinch baseline has been taken yet.
    /// </summary>
    public float oldDistance_touch, newDistance_touch;
    public float lastClickTime;
    public Vector3 lastClickPosition;

    private readonly Dictionary<int, RaycastHit> mRaycastHits_CurretPosition = new();
    private readonly Dictionary<int, RaycastHit[]> mRaycastHits_CurretPositions = new();
    private static RaycastHit mUnhittedRay => default;

    public static Controller instance => sInstance ??= new Controller();

    private Controller() => MOVE_DELTA = Screen.width * 0.02f;

    public bool IsDown() => isDown;
    public bool IsPressed() => isPressed;
    public bool IsDragged() => isPressed && touchMoveAway;
    public bool IsReleased() => isReleased;
    public bool IsClick() => isClicked;
    public bool IsDoubleClick() => isDoubleClicked;
    public bool IsRightClick() => isRightClicked;
    public bool IsPinch() => isPinch;
    public float GetDeltaX() => deltaX;
    public float GetDeltaY() => deltaY;
    public float GetPinchDelta() => deltaPinch;
    public Vector3 GetDownPosition() => downPosition;
    public Vector3 GetCurrentPosition() => currentPosition;
    public Vector3 GetReleasePosition() => releasePosition;
    /// <summary>
    /// Hands out the live dictionary. Dropped records are reused for later presses, so don't keep
    /// one beyond its press.
    /// </summary>
    public Dictionary<int, MouseOrTouch> GetTouches() => mTouches;

    /// <summary>The current press can no longer become a click.</summary>
    public void ClearPressState() => isPressedInController = false;

    /// <summary>Forgets the current press without a release or a click; positions and the last click stay.</summary>
    public void Clear()
    {
        deltaX = deltaY = deltaPinch = 0f;
        // Without a baseline, the next two-finger frame only measures and reports no pinch.
        oldDistance_touch = newDistance_touch = 0f;
        ResetFlags();
        currentPosition = Vector3.Zero;
        touchMoveAway = false;
        isPressedInController = false;
        mRaycastHits_CurretPosition.Clear();
        mRaycastHits_CurretPositions.Clear();
        DropAllRecords();
    }

    private void ResetFlags() =>
        isPinch = isDoubleClicked = isRightClicked = isDown = isPressed = isReleased = isClicked = false;

    /// <summary>Reads this frame's input; true when the controller used it (the widgets then get no pointer).</summary>
    public bool UpdateControl()
    {
        deltaX = deltaY = deltaPinch = 0f;
        ResetFlags();
        mRaycastHits_CurretPosition.Clear();
        mRaycastHits_CurretPositions.Clear();
        bool used = false;

        // every desktop platform takes the mouse, Linux included
        if (!Application.isMobilePlatform) used = UpdateMouse();

        // Keeps the per-finger records up to date on every platform; the press flags are worked
        // out separately.
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            var rec = Record(t.fingerId);
            var p = new Vector3(t.position.X, t.position.Y, 0f);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    rec.pos = p;
                    rec.isPressed = true;
                    rec.isMoved = false;
                    break;
                case TouchPhase.Moved:
                    rec.lastPos = rec.pos;
                    rec.pos = p;
                    rec.delta = rec.lastPos - rec.pos;
                    rec.isPressed = false;
                    rec.isMoved = true;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    DropRecord(t.fingerId);
                    break;
            }
        }

        // Off mobile the mouse alone decides the flags and the result, and touches change only the
        // records.
        if (!Application.isMobilePlatform) return used;
        return UpdateTouches(used);
    }

    private bool UpdateMouse()
    {
        deltaPinch = Input.GetAxis("Mouse ScrollWheel");
        if (deltaPinch != 0f)
        {
            isPinch = true;
            DropAllRecords();
            return true;
        }
        var mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            var rec = Record(0);
            rec.pos = mouse;
            rec.isPressed = true;
            downPosition = currentPosition = mouse;
            touchMoveAway = false;
            isTouchPress = false;
            isDown = true;
            isPressedInController = true;
            return true;
        }
        if (Input.GetMouseButton(0))
        {
            var rec = Record(0);
            rec.lastPos = rec.pos;
            rec.pos = mouse;
            rec.delta = rec.lastPos - rec.pos;
            rec.isPressed = false;
            rec.isMoved = true;
            deltaX = currentPosition.X - mouse.X;
            deltaY = currentPosition.Y - mouse.Y;
            currentPosition = mouse;
            TestMoveAway();
            isPressed = true;
            return true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            DropRecord(0);
            isReleased = true;
            if (isPressedInController) isClicked = !touchMoveAway;
            releasePosition = currentPosition;
            touchMoveAway = false;
            isPressedInController = false;
            if (isClicked) ClickBookkeeping();
            return false;
        }
        DropAllRecords();
        currentPosition = Vector3.Zero;
        touchMoveAway = false;
        isPressedInController = false;
        if (Input.GetMouseButtonUp(1))
        {
            isRightClicked = true;
            currentPosition = mouse;
        }
        return false;
    }

    /// <summary>The record of a finger (0: the left mouse button), made when missing.</summary>
    private MouseOrTouch Record(int id)
    {
        if (mTouches.TryGetValue(id, out var rec)) return rec;
        if (sSpareRecords.TryPop(out rec))
        {
            rec.pos = rec.lastPos = rec.delta = Vector3.Zero;
            rec.isPressed = rec.isMoved = false;
        }
        else rec = new MouseOrTouch();
        mTouches[id] = rec;
        return rec;
    }

    private void DropRecord(int id)
    {
        if (mTouches.Remove(id, out var rec)) sSpareRecords.Push(rec);
    }

    private void DropAllRecords()
    {
        foreach (var rec in mTouches.Values) sSpareRecords.Push(rec);
        mTouches.Clear();
    }

    private bool UpdateTouches(bool used)
    {
        int count = Input.touchCount;
        if (count == 2)
        {
            currentPosition = Vector3.Zero;
            touchMoveAway = false;
            isPressedInController = false;
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            float distance = Vector2.Distance(t0.position, t1.position);
            if (oldDistance_touch == 0f)
            {
                oldDistance_touch = distance;
                return true;
            }
            if (t0.phase != TouchPhase.Moved && t1.phase != TouchPhase.Moved) return true;
            newDistance_touch = distance;
            if (MathF.Abs(newDistance_touch - oldDistance_touch) > PINCH_DELTA)
            {
                isPinch = true;
                deltaPinch = newDistance_touch - oldDistance_touch;
                oldDistance_touch = newDistance_touch;
            }
            return true;
        }
        if (count == 0)
        {
            DropAllRecords();
            isPressedInController = false;
            return used;
        }
        if (count >= 3)
        {
            currentPosition = Vector3.Zero;
            touchMoveAway = false;
            isPressedInController = false;
            return used;
        }

        isPressed = true;
        oldDistance_touch = 0f;
        var touch = Input.GetTouch(0);
        var pos = new Vector3(touch.position.X, touch.position.Y, 0f);
        if (touch.phase == TouchPhase.Began)
        {
            touchMoveAway = false;
            downPosition = currentPosition = pos;
            isTouchPress = true;
            isDown = true;
            isPressed = false;
            isPressedInController = true;
            used = true;
        }
        touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Moved)
        {
            deltaX = currentPosition.X - touch.position.X;
            deltaY = currentPosition.Y - touch.position.Y;
            currentPosition = new Vector3(touch.position.X, touch.position.Y, 0f);
            TestMoveAway();
            used = true;
        }
        touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Ended)
        {
            isReleased = true;
            if (isPressedInController) isClicked = !touchMoveAway;
            isPressed = false;
            isPressedInController = false;
            releasePosition = currentPosition = new Vector3(touch.position.X, touch.position.Y, 0f);
            if (isClicked) ClickBookkeeping();
        }
        return used;
    }

    /// <summary>Once the press has moved more than <see cref="MOVE_DELTA"/> on either axis it stays "moved away".</summary>
    private void TestMoveAway()
    {
        // Strictly more than the threshold: on a 1920 pixel wide screen it is 38.4, so 38 pixels
        // is still a click and 39 is a drag. Moving back does not undo it.
        if (MathF.Abs(downPosition.X - currentPosition.X) > MOVE_DELTA || MathF.Abs(downPosition.Y - currentPosition.Y) > MOVE_DELTA)
            touchMoveAway = true;
    }

    private void ClickBookkeeping()
    {
        float t = Time.time;
        // The second click must come within 0.35 seconds and within MOVE_DELTA of the last one on
        // both axes.
        if (DOUBLE_CLICK_TIME >= t - lastClickTime
            && MathF.Abs(lastClickPosition.X - currentPosition.X) <= MOVE_DELTA
            && MathF.Abs(lastClickPosition.Y - currentPosition.Y) <= MOVE_DELTA)
            isDoubleClicked = true;
        // Stored after a double click too, so quick clicks at 1.0, 1.3 and 1.6 seconds make both
        // the second and the third a double click.
        lastClickTime = t;
        lastClickPosition = currentPosition;
    }

    /// <summary>Drops the singleton so the next use makes a fresh one (tests).</summary>
    internal static void ResetForTests()
    {
        sInstance?.DropAllRecords();
        sInstance = null;
    }
}
