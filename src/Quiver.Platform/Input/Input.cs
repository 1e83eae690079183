using System.Numerics;

namespace Quiver.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The keys the game reads; the pointer does the rest.</summary>
public enum KeyCode { Escape, F3 }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>What an input device reports for one frame.</summary>
public struct PointerSample
{
    /// <summary>Pointer position in pixels, origin at the bottom left of the window.</summary>
    public Vector2 Position;
    /// <summary>Held state of the left, right and middle buttons.</summary>
    public bool Left, Right, Middle;
    public float Wheel;
    /// <summary>Held state of the Escape key.</summary>
    public bool Escape;
    /// <summary>
    /// Presses that began since the last poll, however short: a press and its release between two polls leave
    /// the held state as it was and count here. 0 from a device that can only tell its held state.
    /// </summary>
    public int LeftPresses, RightPresses, MiddlePresses, EscapePresses;
    /// <summary>Held state of the F3 key (the debug overlay's switch) and its presses since the last poll.</summary>
    public bool F3;
    public int F3Presses;
}

/// <summary>A device the loop polls once per frame.</summary>
public interface IInputSource
{
    /// <summary>The pointer state for the given frame, and any touches (empty on the desktop).</summary>
    PointerSample Poll(int frame, List<Touch> touches);
}

/// <summary>
/// Per-frame input state of one loop, derived from what the source reports. Every press and every release
/// the source reports is seen in a frame of its own: a press and release between two polls come as a down
/// frame and an up frame, and changes that pile up wait for the following frames.
/// </summary>
public sealed class InputState
{
    private readonly Edges[] mButtons = { new(), new(), new() };
    private readonly Edges mEscape = new();
    private readonly Edges mF3 = new();
    private readonly List<Touch> mTouches = new();

    public IInputSource? Source { get; set; }
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float Wheel { get; private set; }
    public IReadOnlyList<Touch> Touches => mTouches;

    internal void Poll(int frame)
    {
        mTouches.Clear();
        var s = Source?.Poll(frame, mTouches) ?? new PointerSample { Position = MousePosition };
        MouseDelta = s.Position - MousePosition;
        MousePosition = s.Position;
        Wheel = s.Wheel;
        mButtons[0].Poll(s.Left, s.LeftPresses);
        mButtons[1].Poll(s.Right, s.RightPresses);
        mButtons[2].Poll(s.Middle, s.MiddlePresses);
        mEscape.Poll(s.Escape, s.EscapePresses);
        mF3.Poll(s.F3, s.F3Presses);
    }

    public bool Down(int b) => (uint)b < 3 && mButtons[b].Down;
    public bool Held(int b) => (uint)b < 3 && mButtons[b].Held;
    public bool Up(int b) => (uint)b < 3 && mButtons[b].Up;

    public bool KeyDown(KeyCode key) => Key(key)?.Down == true;
    public bool KeyHeld(KeyCode key) => Key(key)?.Held == true;
    public bool KeyUp(KeyCode key) => Key(key)?.Up == true;

    private Edges? Key(KeyCode key) => key switch { KeyCode.Escape => mEscape, KeyCode.F3 => mF3, _ => null };

    /// <summary>One button or key: the device's changes in order, handed out one per frame.</summary>
    private sealed class Edges
    {
        /// <summary>More waiting changes than this drop the oldest press and release pairs.</summary>
        private const int MaxWaiting = 8;

        private readonly Queue<bool> mWaiting = new();
        private bool mDevice;

        public bool Held, Down, Up;

        public void Poll(bool held, int presses)
        {
            if (presses <= 0)
            {
                if (held != mDevice) mWaiting.Enqueue(held);
            }
            else
            {
                if (mDevice) mWaiting.Enqueue(false);
                for (int i = 0; i < presses; i++)
                {
                    mWaiting.Enqueue(true);
                    if (i < presses - 1 || !held) mWaiting.Enqueue(false);
                }
            }
            mDevice = held;
            // each entry flips the state, so dropping two keeps the rest in step
            while (mWaiting.Count > MaxWaiting) { mWaiting.Dequeue(); mWaiting.Dequeue(); }
            Down = Up = false;
            if (!mWaiting.TryDequeue(out bool next)) return;
            Down = next && !Held;
            Up = !next && Held;
            Held = next;
        }
    }
}

/// <summary>Static access to the running loop's input, in the engine's usual vocabulary.</summary>
public static class Input
{
    private static readonly InputState Fallback = new();
    private static InputState Current => EngineLoop.Current?.Input ?? Fallback;

    public static Vector3 mousePosition => new(Current.MousePosition.X, Current.MousePosition.Y, 0f);
    public static Vector2 mouseScrollDelta => new(0f, Current.Wheel);
    public static bool GetMouseButtonDown(int button) => Current.Down(button);
    public static bool GetMouseButton(int button) => Current.Held(button);
    public static bool GetMouseButtonUp(int button) => Current.Up(button);
    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => Current.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => Current.KeyUp(key);
    public static int touchCount => Current.Touches.Count;
    public static Touch GetTouch(int index) => Current.Touches[index];
    public static bool touchSupported => false;
    public static bool multiTouchEnabled
    {
        get => EngineState.Current.MultiTouchEnabled;
        set => EngineState.Current.MultiTouchEnabled = value;
    }

    /// <summary>The mouse axes: "Mouse X" and "Mouse Y" in pixels moved this frame, "Mouse ScrollWheel" in notches.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => Current.MouseDelta.X,
        "Mouse Y" => Current.MouseDelta.Y,
        "Mouse ScrollWheel" => Current.Wheel,
        _ => 0f,
    };

    /// <summary>Device tilt; the desktop has none.</summary>
    public static Vector3 acceleration => Vector3.Zero;
    public static bool gyroEnabled
    {
        get => EngineState.Current.GyroEnabled;
        set => EngineState.Current.GyroEnabled = value;
    }
}
