using System.Numerics;

namespace Quiver.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The keys the game reads; the pointer does the rest. F3 switches the debug overlay.</summary>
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
    /// <summary>Held state of the F3 key.</summary>
    public bool F3;
}

/// <summary>A device the loop polls once per frame.</summary>
public interface IInputSource
{
    /// <summary>The pointer state for the given frame, and any touches (empty on the desktop).</summary>
    PointerSample Poll(int frame, List<Touch> touches);
}

/// <summary>Per-frame input state of one loop, derived from what the source reports.</summary>
public sealed class InputState
{
    private readonly bool[] mHeld = new bool[3];
    private readonly bool[] mDown = new bool[3];
    private readonly bool[] mUp = new bool[3];
    private readonly bool[] mKeyHeld = new bool[2], mKeyDown = new bool[2], mKeyUp = new bool[2];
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
        Set(0, s.Left);
        Set(1, s.Right);
        Set(2, s.Middle);
        SetKey(KeyCode.Escape, s.Escape);
        SetKey(KeyCode.F3, s.F3);
    }

    private void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        mKeyDown[k] = held && !mKeyHeld[k];
        mKeyUp[k] = !held && mKeyHeld[k];
        mKeyHeld[k] = held;
    }

    private void Set(int b, bool held)
    {
        mDown[b] = held && !mHeld[b];
        mUp[b] = !held && mHeld[b];
        mHeld[b] = held;
    }

    public bool Down(int b) => (uint)b < 3 && mDown[b];
    public bool Held(int b) => (uint)b < 3 && mHeld[b];
    public bool Up(int b) => (uint)b < 3 && mUp[b];

    public bool KeyDown(KeyCode key) => (uint)key < 2 && mKeyDown[(int)key];
    public bool KeyHeld(KeyCode key) => (uint)key < 2 && mKeyHeld[(int)key];
    public bool KeyUp(KeyCode key) => (uint)key < 2 && mKeyUp[(int)key];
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
    public static bool GetKey(KeyCode key) => Current.KeyHeld(key);
    public static bool GetKeyUp(KeyCode key) => Current.KeyUp(key);
    public static int touchCount => Current.Touches.Count;
    public static Touch GetTouch(int index) => Current.Touches[index];
    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get; set; }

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
    public static bool gyroEnabled { get; set; }
}
