using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// An input source driven by a script of per-frame actions, for tests and headless runs.
/// State persists between frames: a press holds until released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<int, List<Action<ScriptedInput>>> mSteps = new();
    private readonly List<Touch> mNextTouches = new();
    private PointerSample mState;

    public Vector2 Position => mState.Position;

    /// <summary>Queues an action to run when the given frame is polled.</summary>
    public ScriptedInput At(int frame, Action<ScriptedInput> action)
    {
        if (!mSteps.TryGetValue(frame, out var list)) mSteps[frame] = list = new List<Action<ScriptedInput>>();
        list.Add(action);
        return this;
    }

    /// <summary>A press at one frame and a release at the next, at the given position.</summary>
    public ScriptedInput ClickAt(int frame, Vector2 position, int button = 0) =>
        At(frame, s => { s.MoveTo(position); s.Press(button); }).At(frame + 1, s => s.Release(button));

    /// <summary>A press and its release both before the given frame's poll, as a quick click or a touchpad tap arrives.</summary>
    public ScriptedInput TapAt(int frame, Vector2 position, int button = 0) =>
        At(frame, s => { s.MoveTo(position); s.Press(button); s.Release(button); });

    public void MoveTo(Vector2 position) => mState.Position = position;

    public void Press(int button = 0) => SetButton(button, true);
    public void Release(int button = 0) => SetButton(button, false);
    /// <summary>Holds (true) or lets go of (false) the Escape key.</summary>
    public void SetEscape(bool held)
    {
        if (held && !mState.Escape) mState.EscapePresses++;
        mState.Escape = held;
    }

    /// <summary>Holds (true) or lets go of (false) the F3 key.</summary>
    public void SetF3(bool held) => mState.F3 = held;

    /// <summary>Escape pressed and let go both before the given frame's poll.</summary>
    public ScriptedInput EscapeTapAt(int frame) => At(frame, s => { s.SetEscape(true); s.SetEscape(false); });

    public void Scroll(float notches) => mState.Wheel += notches;
    public void AddTouch(Touch t) => mNextTouches.Add(t);

    private void SetButton(int button, bool held)
    {
        // a press counts when the button was up, so a press and release before one poll still arrive
        switch (button)
        {
            case 0: if (held && !mState.Left) mState.LeftPresses++; mState.Left = held; break;
            case 1: if (held && !mState.Right) mState.RightPresses++; mState.Right = held; break;
            case 2: if (held && !mState.Middle) mState.MiddlePresses++; mState.Middle = held; break;
            default: throw new ArgumentOutOfRangeException(nameof(button), "buttons are 0 (left), 1 (right) and 2 (middle)");
        }
    }

    public PointerSample Poll(int frame, List<Touch> touches)
    {
        if (mSteps.Remove(frame, out var actions))
            foreach (var a in actions) a(this);
        touches.AddRange(mNextTouches);
        mNextTouches.Clear();
        // the wheel and the presses count for one frame: those made since the last poll, scripted or direct
        var sample = mState;
        mState.Wheel = 0f;
        mState.LeftPresses = mState.RightPresses = mState.MiddlePresses = mState.EscapePresses = 0;
        return sample;
    }
}
