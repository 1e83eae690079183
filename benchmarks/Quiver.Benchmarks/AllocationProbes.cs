/*
 * Runs two ragdoll scenes one after the other, disposing the first before the second is built, and
 * prints the average bytes each frame allocates on the calling thread.
 */
namespace Quiver.Benchmarks;

/// <summary>Counts the main thread's managed allocations per frame once the scenes are warm.</summary>
public static class AllocationProbes
{
    private const int Warmup = 600;
    private const int Frames = 600;

    public static void Run(TextWriter output)
    {
        using (var layer = new LayerRagdollScene())
            output.WriteLine($"physics, 60 ragdolls, through the layer: {BytesPerFrame(layer.Frame):0.#} bytes/frame");
        using (var engine = new JitterRagdollScene())
            output.WriteLine($"physics, 60 ragdolls, Jitter2 directly:  {BytesPerFrame(engine.Frame):0.#} bytes/frame");
    }

    private static double BytesPerFrame(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) frame();
        // Dividing by a double keeps the fraction: 900 bytes over 600 frames gives 1.5, not 1.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }
}
