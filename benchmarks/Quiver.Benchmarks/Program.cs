using BenchmarkDotNet.Running;

namespace Quiver.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks (BenchmarkDotNet arguments, e.g. <c>--filter *Physics*</c>), or with
    /// <c>alloc</c> the steady-state allocation probes, which count the main thread's bytes per frame.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc")
        {
            AllocationProbes.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
