using BenchmarkDotNet.Running;
using Quiver.Platform;

namespace Quiver.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks (BenchmarkDotNet arguments, e.g. <c>--filter *Physics*</c>), or with
    /// <c>alloc</c> the steady-state allocation probes, which count the main thread's bytes per frame, or with
    /// <c>render-stats [DIR]</c> the rendering sides' draw calls and bytes per frame (screenshots into DIR; needs a display),
    /// or with <c>battle</c> the heaviest endless wave headless beside raw Jitter2, or with <c>battle-scale</c> that wave
    /// with 150 and 600 zombies in turn, or with <c>first-frame [DIR]</c> a cold start's first splash frame against a bare raylib window (and that of the published copy in DIR), or with <c>battle-tools</c> that wave with the tools in play,
    /// or with <c>physics-paired</c> the ragdolls through the layer and directly in one process, A B A B, or with <c>battle-window</c> its
    /// frames per second in the window (<c>battle-window [auto|on|off] [threads|sky|600]</c>: the multisampling setting; B side
    /// physics on the main thread, an empty battle with the sky drawn first, or 600 zombies, instead of every object lit per pixel), or with <c>effects-cost</c> the
    /// frame cost of each camera effect (needs a display), or with <c>png-decode</c> the boot's atlas decode by the
    /// former PNG reader and by StbImageSharp, A B A B, or with <c>geometry-cost</c> the GL driver's cost of a crowd of
    /// boxes drawn four ways in raw raylib (needs a display).
    /// </summary>
    public static void Main(string[] args)
    {
        // ui-stats [DIR]: the UI viewer scene's widgets, draw calls and bytes per frame in a window
        if (args.Length > 0 && args[0] == "ui-stats")
        {
            UIStats.Run(Console.Out, args.Length > 1 ? args[1] : null);
            return;
        }
        // ui-biglist: the UI viewer's 100,000-entry list scrolled end to end headless, bytes per frame and object count
        if (args.Length > 0 && args[0] == "ui-biglist")
        {
            BigListRun.Run(Console.Out);
            return;
        }
        // fuzz-readers [N]: N mutated inputs (20,000 by default) through each reader of outside bytes
        if (args.Length > 0 && args[0] == "fuzz-readers")
        {
            ReaderFuzz.Run(Console.Out, args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000);
            return;
        }
        // codec-paired: zlib and gzip restores of 32 MiB, the framework's streams against the codecs, A B A B
        if (args.Length > 0 && args[0] == "codec-paired")
        {
            CodecPairedRun.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc")
        {
            AllocationProbes.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "battle")
        {
            BattleWaveRun.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "first-frame")
        {
            if (args.Length > 1 && args[1] is "bare" or "game") FirstFrameRun.Start(args[1]);
            else FirstFrameRun.Run(Console.Out, args.Length > 1 ? args[1] : null);
            return;
        }
        if (args.Length > 0 && args[0] == "battle-scale")
        {
            BattleScaleRun.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "battle-tools")
        {
            BattleToolsRun.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "physics-paired")
        {
            PhysicsPairedRun.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "battle-window")
        {
            var msaa = args.Length > 1 && Enum.TryParse<Multisampling>(args[1], true, out var m) ? m : Multisampling.Auto;
            var pairing = args.Contains("threads") ? BattleWindowRun.Pairing.Threads
                : args.Contains("sky") ? BattleWindowRun.Pairing.Sky
                : args.Contains("600") ? BattleWindowRun.Pairing.Crowd : BattleWindowRun.Pairing.Lighting;
            BattleWindowRun.Run(Console.Out, msaa, pairing);
            return;
        }
        if (args.Length > 0 && args[0] == "render-stats")
        {
            RenderStats.Run(Console.Out, args.Length > 1 ? args[1] : null);
            return;
        }
        if (args.Length > 0 && args[0] == "geometry-cost")
        {
            GeometryCost.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "png-decode")
        {
            PngDecodeRun.Run(Console.Out);
            return;
        }
        if (args.Length > 0 && args[0] == "effects-cost")
        {
            EffectCost.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
