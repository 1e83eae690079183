/*
 * Measures how battle frame time grows with crowd size, using one BattleScene that is resized
 * between blocks. Run warms the scene up, then each block trims to the small crowd, settles and
 * measures, and grows to the large crowd, settles and measures. BattleWaveRun.Measure does the
 * timing through a local Frame that also sums the engine's step timings into the array for the
 * current size. The closing pair census reads the world as the last block left it, so it must come
 * after the loop.
 */
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>battle-scale</c>: the heaviest endless wave headless with its usual 150 zombies and with four times as
/// many (60 ragdolls and 60 arrows both times), in one process: the crowd is grown to 600 and trimmed back to
/// 150 between blocks (A B A B), each block after a settling run. Reports the median frame of each size, the
/// ratio, the cost per extra zombie and the broad phase's pair count.
/// </summary>
public static class BattleScaleRun
{
    private const int Small = HeavyWave.Zombies, Large = HeavyWave.Zombies * 4;
    /// <summary>
    /// FramesPerBlock must equal the default frame count of BattleWaveRun.Measure, which is called
    /// without a count here; the per-frame averages and the block slices below rely on it.
    /// </summary>
    private const int Warmup = 300, Settle = 60, Blocks = 4, FramesPerBlock = 200;

    public static void Run(TextWriter output)
    {
        using var battle = new BattleScene();
        var demo = battle.Demo;
        var world = PhysicsWorld.Of(battle.Host.Loop)!;
        for (int i = 0; i < Warmup; i++) battle.Frame();
        var small = new List<double>();
        var large = new List<double>();
        var phasesSmall = new double[(int)Jitter2.World.Timings.Last];
        var phasesLarge = new double[(int)Jitter2.World.Timings.Last];
        // Points at the sums of the size being measured, and is switched before each Measure call.
        double[] phases = phasesSmall;
        long steps = world.StepCount;
        void Frame()
        {
            battle.Frame();
            // A frame without a new physics step would otherwise add the previous step's timings a
            // second time.
            if (world.StepCount == steps) return;
            steps = world.StepCount;
            var t = world.Engine.DebugTimings;
            for (int i = 0; i < phases.Length; i++) phases[i] += t[i];
        }
        long bytesSmall = 0, bytesLarge = 0;
        int pairsSmall = 0, pairsLarge = 0;
        for (int block = 0; block < Blocks; block++)
        {
            HeavyWave.TrimTo(demo, Small);
            for (int i = 0; i < Settle; i++) battle.Frame();
            phases = phasesSmall;
            bytesSmall += BattleWaveRun.Measure(Frame, small);
            // Overwritten in each block, so the report shows the last block's pairs, while bytes
            // add up over all blocks.
            pairsSmall = world.Engine.DynamicTree.HashSetInfo.Count;

            // Counts from the living crowd: with 150 present, 450 are added.
            HeavyWave.Spawn(demo, Large - demo.GetAllEnemies().Count);
            for (int i = 0; i < Settle; i++) battle.Frame();
            phases = phasesLarge;
            bytesLarge += BattleWaveRun.Measure(Frame, large);
            pairsLarge = world.Engine.DynamicTree.HashSetInfo.Count;
        }
        int frames = Blocks * FramesPerBlock;
        double ms = BattleWaveRun.Median(small), ml = BattleWaveRun.Median(large);
        output.WriteLine($"{Small} zombies: median {ms:0.000} ms per frame, {bytesSmall / (double)frames:0.#} bytes per frame, {pairsSmall} broad-phase pairs");
        output.WriteLine($"{Large} zombies: median {ml:0.000} ms per frame, {bytesLarge / (double)frames:0.#} bytes per frame, {pairsLarge} broad-phase pairs");
        // Medians of 2 ms and 11 ms would give ratio 5.50 and 9 * 1000 / 450 = 20.0 µs per extra
        // zombie.
        output.WriteLine($"ratio {ml / ms:0.00} for {Large / Small}x the zombies; {(ml - ms) * 1000 / (Large - Small):0.0} µs per extra zombie; " +
                         $"game over {demo.IsGameOver}");
        var kinds = new Dictionary<string, int>();
        world.Engine.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            string Name(Jitter2.Collision.IDynamicTreeProxy p) => p is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody: { } r }
                ? $"{(PhysicsProxies.TryGetCollider(p, out var c) ? LayerMask.LayerToName(c.gameObject.layer) + (c.isTrigger ? " trigger" : "") : "?")} {r.MotionType}" : "other";
            string na = Name(a), nb = Name(b);
            // Ordering the two names puts a pair under one key whichever proxy comes first.
            string key = string.CompareOrdinal(na, nb) < 0 ? na + " / " + nb : nb + " / " + na;
            kinds[key] = kinds.GetValueOrDefault(key) + 1;
        }, false);
        output.WriteLine("pairs at 600: " + string.Join("; ", kinds.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}")));
        output.WriteLine("engine step phases, ms per frame (150 / 600): " + string.Join(", ", Enumerable.Range(0, phasesSmall.Length)
            .Where(i => phasesLarge[i] / frames >= 0.01).Select(i => $"{(Jitter2.World.Timings)i} {phasesSmall[i] / frames:0.00}/{phasesLarge[i] / frames:0.00}")));
        // Each block appended 200 times, so block 1 is entries 200 to 399.
        output.WriteLine("block medians (150 / 600, ms): " + string.Join("  ", Enumerable.Range(0, Blocks).Select(i =>
            $"{BattleWaveRun.Median(small.GetRange(i * FramesPerBlock, FramesPerBlock)):0.00}/{BattleWaveRun.Median(large.GetRange(i * FramesPerBlock, FramesPerBlock)):0.00}")));
    }
}
