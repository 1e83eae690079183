using System.Diagnostics;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>battle</c>: the heaviest endless wave stepped headless through the game (loop tick: input, physics,
/// every zombie, arrow and ragdoll, animation of 150 zombies, the battle tick) beside a raw Jitter2 world with
/// the same bodies, in one process, in alternating blocks (A B A B ...). Reports the median time per frame,
/// the ratio, and the main thread's managed bytes per frame and collections over the steady run.
/// </summary>
public static class BattleWaveRun
{
    private const int Warmup = 300;
    private const int Blocks = 6;
    private const int FramesPerBlock = 200;

    public static void Run(TextWriter output)
    {
        using var battle = new BattleScene();
        using var raw = new JitterMirror(battle.Host.Loop);
        output.WriteLine($"battle: {battle.Demo.GetAllEnemies().Count} zombies, {CountRagdolls(battle)} ragdolls, " +
                         $"{CountArrows(battle)} arrows in flight; mirror: {raw.Bodies} bodies, {raw.Joints} joints");
        for (int i = 0; i < Warmup; i++) { battle.Frame(); raw.Frame(); }

        var a = new List<double>();
        var b = new List<double>();
        long bytesA = 0, bytesB = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int block = 0; block < Blocks; block++)
        {
            bytesA += Measure(battle.Frame, a);
            bytesB += Measure(raw.Frame, b);
        }
        int frames = Blocks * FramesPerBlock;
        double ma = Median(a), mb = Median(b);
        output.WriteLine($"through the game: median {ma:0.000} ms per frame, {bytesA / (double)frames:0.#} bytes per frame");
        output.WriteLine($"Jitter2 directly: median {mb:0.000} ms per frame, {bytesB / (double)frames:0.#} bytes per frame");
        output.WriteLine($"ratio {ma / mb:0.00}; collections during the run: gen0 {GC.CollectionCount(0) - gen0}, " +
                         $"gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}; " +
                         $"zombies still walking {battle.Demo.GetAllEnemies().Count}, game over {battle.Demo.IsGameOver}");
        output.WriteLine("block medians (game / raw, ms): " + string.Join("  ", Enumerable.Range(0, Blocks).Select(i =>
            $"{Median(a.GetRange(i * FramesPerBlock, FramesPerBlock)):0.00}/{Median(b.GetRange(i * FramesPerBlock, FramesPerBlock)):0.00}")));
    }

    /// <summary>Times <paramref name="n"/> frames into <paramref name="times"/>; the main thread's bytes allocated meanwhile.</summary>
    internal static long Measure(Action frame, List<double> times, int n = FramesPerBlock)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    internal static int CountRagdolls(BattleScene s) => s.Demo.enemyRoot!.GetComponentsInChildren<EnemyRagdoll>().Length;

    internal static int CountArrows(BattleScene s) => s.Demo.arrowRoot!.GetComponentsInChildren<ArrowDemo>().Count(x => x.isActive);
}
