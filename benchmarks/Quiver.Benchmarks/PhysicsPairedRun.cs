using System.Diagnostics;

namespace Quiver.Benchmarks;

/// <summary>
/// <c>physics-paired</c>: the 60 ragdolls of <see cref="PhysicsFrameBenchmarks"/> through the layer and stepped by
/// Jitter2 directly, both in this process, in alternating blocks (A B A B) so that the machine's load falls on
/// both sides alike. Each round rebuilds both scenes, settles them and measures the same frames of the same fall
/// on each side; a round reports the medians of its frames and their ratio. A first round runs uncounted, while
/// the JIT is still recompiling both sides' hot methods.
/// </summary>
public static class PhysicsPairedRun
{
    private const int Rounds = 5, Settle = 100, Block = 25, BlocksPerSide = 8;

    public static void Run(TextWriter output)
    {
        output.WriteLine($"60 ragdolls, {Rounds} rounds of {BlocksPerSide} blocks of {Block} frames a side, A B A B; load average {LoadNote.Text()}");
        var ratios = new double[Rounds];
        // round 0 is not counted: it runs while the JIT is still recompiling the hot methods of both sides
        for (int round = -1; round < Rounds; round++)
        {
            using var layer = new LayerRagdollScene();
            using var engine = new JitterRagdollScene();
            for (int i = 0; i < Settle; i++)
            {
                layer.Frame();
                engine.Frame();
            }
            var a = new double[Block * BlocksPerSide];
            var b = new double[Block * BlocksPerSide];
            for (int block = 0; block < BlocksPerSide; block++)
            {
                for (int i = 0; i < Block; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    engine.Frame();
                    a[block * Block + i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                }
                for (int i = 0; i < Block; i++)
                {
                    long t = Stopwatch.GetTimestamp();
                    layer.Frame();
                    b[block * Block + i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                }
            }
            double ma = Median(a), mb = Median(b);
            if (round < 0)
            {
                output.WriteLine($"warm-up round (not counted): Jitter2 directly {ma:0.000} ms, through the layer {mb:0.000} ms, ratio {mb / ma:0.000}");
                continue;
            }
            ratios[round] = mb / ma;
            output.WriteLine($"round {round + 1}: Jitter2 directly {ma:0.000} ms, through the layer {mb:0.000} ms, ratio {mb / ma:0.000}; load average {LoadNote.Text()}");
        }
        output.WriteLine($"median ratio {Median(ratios):0.000}");
    }

    private static double Median(double[] v)
    {
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
