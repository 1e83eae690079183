using System.Diagnostics;

namespace Quiver.Platform;

/// <summary>The parts of a frame <see cref="FrameStats"/> times.</summary>
public enum FramePart { Simulation, Animation, CollectAndSort, GpuSubmit, Swap }

/// <summary>
/// Where a frame's time goes: the loop, the renderer and the window host add the time of each
/// <see cref="FramePart"/> while <see cref="Enabled"/>; every <see cref="ReportEvery"/> frames the means
/// are written to <see cref="Output"/> (or kept in <see cref="LastReport"/>). Off, it costs a few clock reads a frame.
/// </summary>
public sealed class FrameStats
{
    public const int PartCount = 5;
    private readonly long[] mTicks = new long[PartCount];
    private readonly char[] mLine = new char[256];
    private long mFrameStart, mFrameTicks, mAllocatedAtStart;
    private int mFrames, mIntervals, mLate;

    public bool Enabled { get; set; }
    public int ReportEvery { get; set; } = 120;
    public TextWriter? Output { get; set; }

    /// <summary>The frame rate the host paces to (0: unpaced); a paced frame over 1 ms longer than its interval counts as late.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>The share (0..1) of the latest reported window's frames that were late; 0 when unpaced.</summary>
    public double LastLateShare { get; private set; }

    /// <summary>Managed bytes the main thread allocated per frame over the latest reported window.</summary>
    public double LastBytesPerFrame { get; private set; }

    /// <summary>The latest report line, or empty before the first.</summary>
    public string LastReport { get; private set; } = "";

    /// <summary>Milliseconds per frame of each part over the latest reported window; <see cref="FramePart"/> order, then the whole frame.</summary>
    public double[] LastMeans { get; } = new double[PartCount + 1];

    public static long Now() => Stopwatch.GetTimestamp();

    public void Add(FramePart part, long since)
    {
        if (Enabled) mTicks[(int)part] += Stopwatch.GetTimestamp() - since;
    }

    internal long Ticks(FramePart part) => mTicks[(int)part];

    /// <summary>Adds the time since <paramref name="since"/> less what <paramref name="inner"/> gained since it read <paramref name="innerBefore"/>.</summary>
    internal void AddExcluding(FramePart part, long since, FramePart inner, long innerBefore)
    {
        if (Enabled) mTicks[(int)part] += Stopwatch.GetTimestamp() - since - (mTicks[(int)inner] - innerBefore);
    }

    /// <summary>Closes one frame: its wall time is the time since the previous call.</summary>
    public void EndFrame()
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        if (mFrameStart != 0)
        {
            long interval = now - mFrameStart;
            mFrameTicks += interval;
            mIntervals++;
            if (TargetFrameRate > 0 && interval > Stopwatch.Frequency / TargetFrameRate + Stopwatch.Frequency / 1000) mLate++;
        }
        mFrameStart = now;
        if (mFrames == 0) mAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        if (++mFrames < ReportEvery) return;
        // the first frame of a window only marks the count, so the window counts its other frames' bytes
        LastBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - mAllocatedAtStart) / (double)Math.Max(1, mFrames - 1);
        double scale = 1000.0 / Stopwatch.Frequency / mFrames;
        for (int i = 0; i < PartCount; i++) LastMeans[i] = mTicks[i] * scale;
        LastMeans[PartCount] = mFrameTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, mIntervals);
        LastLateShare = TargetFrameRate > 0 ? (double)mLate / Math.Max(1, mIntervals) : 0;
        Report();
        Array.Clear(mTicks);
        mFrameTicks = 0;
        mFrames = mIntervals = mLate = 0;
    }

    private void Report()
    {
        // formatted into one reused buffer: the report allocates only its final line
        var span = mLine.AsSpan();
        int n = 0;
        Append(ref span, ref n, "frame ");
        Number(ref span, ref n, LastMeans[PartCount]);
        Append(ref span, ref n, " ms (");
        Number(ref span, ref n, LastMeans[PartCount] > 0 ? 1000.0 / LastMeans[PartCount] : 0);
        Append(ref span, ref n, " fps): simulation ");
        Number(ref span, ref n, LastMeans[0]);
        Append(ref span, ref n, ", animation ");
        Number(ref span, ref n, LastMeans[1]);
        Append(ref span, ref n, ", collect and sort ");
        Number(ref span, ref n, LastMeans[2]);
        Append(ref span, ref n, ", GPU submit ");
        Number(ref span, ref n, LastMeans[3]);
        Append(ref span, ref n, ", swap ");
        Number(ref span, ref n, LastMeans[4]);
        Append(ref span, ref n, " ms");
        Append(ref span, ref n, "; ");
        Number(ref span, ref n, LastBytesPerFrame);
        Append(ref span, ref n, " bytes a frame, resident ");
        Number(ref span, ref n, Environment.WorkingSet / 1048576.0);
        Append(ref span, ref n, " MiB");
        if (TargetFrameRate > 0)
        {
            Append(ref span, ref n, "; late ");
            Number(ref span, ref n, LastLateShare * 100);
            Append(ref span, ref n, "%");
        }
        LastReport = new string(mLine, 0, n);
        Output?.WriteLine(LastReport);
    }

    private static void Append(ref Span<char> span, ref int n, string s)
    {
        s.AsSpan().CopyTo(span[n..]);
        n += s.Length;
    }

    private static void Number(ref Span<char> span, ref int n, double v)
    {
        v.TryFormat(span[n..], out int w, "0.00", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
    }
}
