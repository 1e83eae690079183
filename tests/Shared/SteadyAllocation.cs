namespace Quiver.TestSupport;

/// <summary>
/// Bytes a steady piece of work allocates on the calling thread, as the least of a few windows of it. The
/// runtime's per-thread counter now and then jumps by up to one allocation buffer (1.4 to 7.6 KB seen, always
/// under 8 KB) across code that allocates nothing, with no collection in between: only while other tests run
/// beside this one, about one assembly run in ten under load. Allocation the work itself does shows in every window.
/// </summary>
internal static class SteadyAllocation
{
    public static long Least(Action window, int windows = 3) => Least(window, out _, windows);

    /// <param name="ran">how many windows ran (the first that allocated nothing ends the run), for checks that count what the work did</param>
    public static long Least(Action window, out int ran, int windows = 3)
    {
        long least = long.MaxValue;
        ran = 0;
        while (ran < windows && least != 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            ran++;
        }
        return least;
    }
}
