using System.Diagnostics;
using Quiver.Platform;
using Quiver.Platform.RaylibBackend;
using Raylib_cs;

namespace Quiver.Benchmarks;

/// <summary>
/// The frame cost of each camera effect (<c>effects-cost</c>): the effects scene with the effect off (A)
/// and on (B) in one process, in alternating blocks A B A B, each side's frame time the median of all its
/// frames. A frame is <c>BeginDrawing</c>, one loop tick and <c>EndDrawing</c> (the swap waits for the
/// software rasteriser).
/// </summary>
public static class EffectCost
{
    public const int Rounds = 10;
    public const int FramesPerBlock = 15;

    private static readonly (string scene, Type effect)[] Effects =
    {
        ("effects_glow", typeof(Quiver.DefineGlow)),
        ("effects_hdrglow", typeof(Quiver.HDRGlow)),
        ("effects_bloom", typeof(Quiver.Bloom5X5)),
        ("effects_bloomhdr", typeof(Quiver.Bloom5X5_HDRGlow)),
        ("effects_vignette", typeof(Quiver.SimpleVignette)),
        ("effects_distortion", typeof(Quiver.Distortion)),
        ("effects_mobileblur", typeof(Quiver.MobileBlur)),
    };

    public static void Run(TextWriter output)
    {
        BenchWindow.Open();
        try
        {
            var store = new ContentStore(BenchWindow.ContentRoot());
            RenderAssets.Register(store);
            var registry = new ComponentRegistry();
            GameComponents.RegisterAll(registry);
            store.Components = registry;
            Resources.Store = store;
            output.WriteLine("| effect | frame without | frame with | cost |");
            output.WriteLine("|---|---:|---:|---:|");
            foreach (var (scene, type) in Effects) Measure(output, store, scene, type);
        }
        finally { BenchWindow.Close(); }
    }

    private static void Measure(TextWriter output, ContentStore store, string scene, Type type)
    {
        using var loop = new EngineLoop();
        loop.AddSystem(new RenderSystem(new RaylibRenderer(store)));
        var template = store.Load<Template>("scene/" + scene) ?? throw new InvalidOperationException("missing scene/" + scene);
        template.Instantiate();
        var effect = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent(type)
                     ?? throw new InvalidOperationException($"scene/{scene} has no {type.Name} on its main camera");
        for (int i = 0; i < 30; i++) Frame(loop);

        var off = new List<double>();
        var on = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            Block(loop, effect, false, off);
            Block(loop, effect, true, on);
        }
        double a = Median(off), b = Median(on);
        output.WriteLine($"| {type.Name} | {a:0.00} ms | {b:0.00} ms | {b - a:+0.00;-0.00} ms |");
    }

    private static void Block(EngineLoop loop, Component effect, bool enabled, List<double> into)
    {
        effect.enabled = enabled;
        Frame(loop); // the switch settles (the glow camera comes or goes) outside the timing
        for (int i = 0; i < FramesPerBlock; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(loop);
            into.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    private static void Frame(EngineLoop loop)
    {
        Raylib.BeginDrawing();
        loop.Tick(1f / 60f);
        Raylib.EndDrawing();
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        int n = v.Count;
        return n % 2 == 1 ? v[n / 2] : (v[n / 2 - 1] + v[n / 2]) / 2;
    }
}
