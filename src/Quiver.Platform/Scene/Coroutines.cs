using System.Collections;

namespace Quiver.Platform;

/// <summary>Something a coroutine can wait on; it resumes once <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled time.</summary>
public sealed class WaitForSeconds : CustomYieldInstruction
{
    private readonly float mSeconds;
    private float mEnd = float.NaN;

    public WaitForSeconds(float seconds) => mSeconds = seconds;

    public override bool keepWaiting
    {
        get
        {
            if (float.IsNaN(mEnd)) mEnd = Time.time + mSeconds;
            return Time.time < mEnd;
        }
    }
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private readonly float mSeconds;
    private float mEnd = float.NaN;

    public WaitForSecondsRealtime(float seconds) => mSeconds = seconds;

    public override bool keepWaiting
    {
        get
        {
            if (float.IsNaN(mEnd)) mEnd = Time.unscaledTime + mSeconds;
            return Time.unscaledTime < mEnd;
        }
    }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> mCondition;
    public WaitUntil(Func<bool> condition) => mCondition = condition;
    public override bool keepWaiting => !mCondition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> mCondition;
    public WaitWhile(Func<bool> condition) => mCondition = condition;
    public override bool keepWaiting => mCondition();
}

/// <summary>An operation that finishes later (a load, a request); coroutines can wait for it.</summary>
public class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; protected set; }
    public float progress { get; protected set; }
    public override bool keepWaiting => !isDone;

    public void Complete()
    {
        progress = 1f;
        isDone = true;
    }
}

/// <summary>A running coroutine; yield it from another to wait for its end.</summary>
public sealed class Coroutine : CustomYieldInstruction
{
    private readonly Stack<IEnumerator> mStack = new();
    private object? mWaiting;

    internal Component Owner { get; }
    internal int StartFrame { get; } = Time.frameCount;
    public bool IsRunning { get; private set; } = true;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        mStack.Push(routine);
    }

    public override bool keepWaiting => IsRunning;

    public void Stop() => IsRunning = false;

    /// <summary>Advances the coroutine when what it waits for is over; false once it has finished.</summary>
    internal bool Step()
    {
        if (!IsRunning) return false;
        if (mWaiting is CustomYieldInstruction y && y.keepWaiting) return true;
        mWaiting = null;
        while (mStack.Count > 0)
        {
            var top = mStack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Fault(e, Owner, "a coroutine");
                IsRunning = false;
                return false;
            }
            if (!more)
            {
                mStack.Pop();
                continue;
            }
            var cur = top.Current;
            if (cur is IEnumerator nested)
            {
                mStack.Push(nested);
                continue;
            }
            if (cur is CustomYieldInstruction ins)
            {
                if (!ins.keepWaiting) continue;
                mWaiting = ins;
            }
            return true;
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>Runs all coroutines of a loop after the update phase.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> mActive = new();

    public void Start(Coroutine co)
    {
        // the first leg runs inside the starting call
        if (co.Step()) mActive.Add(co);
    }

    public void StopAll(Component owner)
    {
        foreach (var c in mActive) if (c.Owner == owner) c.Stop();
    }

    /// <summary>Resumes coroutines started before this frame; ones started during it wait for the next.</summary>
    public void RunFrame()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < mActive.Count; i++)
        {
            var co = mActive[i];
            if (!co.IsRunning || co.Owner.IsDestroyed || co.Owner.IsDestroyPending) { co.Stop(); continue; }
            if (co.StartFrame >= frame) continue;
            co.Step();
        }
        mActive.RemoveAll(static c => !c.IsRunning);
    }

    public int Count => mActive.Count;
}
