using System.Diagnostics;

namespace Quiver.Platform;

/// <summary>
/// Holds a window to a target frame rate by absolute deadlines: each frame ends at the previous deadline
/// plus one interval, so a frame that ran a little long is made up by the next one instead of shifting
/// every later frame. A frame more than a whole interval late starts the deadlines again from now, so a
/// stall is not followed by a burst of unpaced frames.
/// </summary>
public sealed class FramePacer
{
    private long mDeadline;

    /// <summary>
    /// Moves the deadline on by one interval of <paramref name="fps"/> and returns the timestamp ticks to
    /// wait from <paramref name="now"/> until it (0: do not wait). An fps of 0 or less disables pacing.
    /// </summary>
    public long NextWait(long now, int fps, long frequency)
    {
        if (fps <= 0)
        {
            mDeadline = 0;
            return 0;
        }
        long interval = frequency / fps;
        if (mDeadline == 0)
        {
            // the first paced frame starts the grid where it ends
            mDeadline = now;
            return 0;
        }
        mDeadline += interval;
        if (now - mDeadline > interval)
        {
            mDeadline = now;
            return 0;
        }
        return Math.Max(0, mDeadline - now);
    }

    /// <summary>Waits until the next deadline: sleeps while more than a couple of milliseconds remain, then spins.</summary>
    public void Wait(int fps)
    {
        long now = Stopwatch.GetTimestamp();
        long wait = NextWait(now, fps, Stopwatch.Frequency);
        if (wait == 0) return;
        long end = now + wait;
        long sleepMargin = Stopwatch.Frequency / 500; // 2 ms: the scheduler's usual oversleep
        while (true)
        {
            long left = end - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > sleepMargin) Thread.Sleep(Math.Max(1, (int)((left - sleepMargin) * 1000 / Stopwatch.Frequency)));
            else Thread.SpinWait(64);
        }
    }
}
