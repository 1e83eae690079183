using System.Numerics;
using Raylib_cs;

namespace Quiver.Platform;

/// <summary>
/// The desktop mouse as the pointer (origin at the bottom left, left/right/middle buttons, wheel) and the Escape
/// key. No touches. Presses shorter than a frame still count: the Escape key's through raylib's queue of pressed
/// keys (nothing else reads that queue), the buttons' through the X server's raw events where there are any.
/// </summary>
public sealed class RaylibMouse : IInputSource, IDisposable
{
    private readonly X11RawButtons? mRaw = X11RawButtons.TryOpen();
    private readonly List<(int button, bool down)> mEdges = new();
    private readonly bool[] mHeld = new bool[3];
    private readonly bool[] mWindow = new bool[3];
    private readonly int[] mPresses = new int[3];
    private readonly bool[] mSeen = new bool[3];

    public PointerSample Poll(int frame, List<Touch> touches)
    {
        var p = Raylib.GetMousePosition();
        mWindow[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        mWindow[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        mWindow[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        Buttons();
        int escapes = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key == (int)KeyboardKey.Escape) escapes++;
        return new PointerSample
        {
            Position = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y),
            Left = mHeld[0],
            Right = mHeld[1],
            Middle = mHeld[2],
            LeftPresses = mPresses[0],
            RightPresses = mPresses[1],
            MiddlePresses = mPresses[2],
            Wheel = Raylib.GetMouseWheelMove(),
            Escape = Raylib.IsKeyDown(KeyboardKey.Escape),
            EscapePresses = escapes,
        };
    }

    /// <summary>
    /// The raw events give the order of presses and releases; the window's own state corrects a button whose
    /// events this connection did not get (they arrive on two connections, so one may lag the other by a frame).
    /// </summary>
    private void Buttons()
    {
        Array.Clear(mPresses);
        if (mRaw is null)
        {
            Array.Copy(mWindow, mHeld, 3);
            return;
        }
        Array.Clear(mSeen);
        mEdges.Clear();
        mRaw.Drain(mEdges);
        bool over = Raylib.IsCursorOnScreen();
        foreach (var (b, down) in mEdges)
        {
            mSeen[b] = true;
            if (down)
            {
                // a press elsewhere on the screen is not ours; a second press report of a held button is the lagging copy
                if (mHeld[b] || !over) continue;
                mHeld[b] = true;
                mPresses[b]++;
            }
            else mHeld[b] = false;
        }
        for (int b = 0; b < 3; b++)
            if (!mSeen[b] && mHeld[b] != mWindow[b]) mHeld[b] = mWindow[b];
    }

    public void Dispose() => mRaw?.Dispose();
}
