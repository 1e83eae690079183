using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Quiver.Benchmarks;

/// <summary>In-process (the window lives in this process), 100 frames per iteration.</summary>
public sealed class RenderFrameConfig : ManualConfig
{
    public const int FramesPerIteration = 100;

    public RenderFrameConfig()
    {
        AddJob(Job.ShortRun
            .WithIterationCount(10)
            .WithInvocationCount(FramesPerIteration)
            .WithUnrollFactor(1)
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithId("ShortInProcess"));
    }
}

/// <summary>
/// One frame of 150 swinging six-part figures (900 objects): through the engine layer (loop tick with the
/// limbs' updates, transforms, batching into the renderer's instance buffer, lit shader) against the same
/// meshes drawn by raylib directly with <c>DrawMeshInstanced</c>. Both include the buffer swap. Needs a
/// display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RenderFrameConfig))]
public class RenderFrameBenchmarks : IDisposable
{
    private LayerFigureScene? mLayer;
    private DirectFigureScene? mDirect;

    [GlobalSetup(Target = nameof(ThroughRenderer))]
    public void SetupLayer()
    {
        BenchWindow.Open();
        mLayer = new LayerFigureScene();
        for (int i = 0; i < 30; i++) mLayer.Frame();
    }

    [GlobalSetup(Target = nameof(RaylibInstanced))]
    public void SetupDirect()
    {
        BenchWindow.Open();
        mDirect = new DirectFigureScene();
        for (int i = 0; i < 30; i++) mDirect.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Dispose();
        BenchWindow.Close();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        mLayer?.Dispose();
        mDirect?.Dispose();
        mLayer = null;
        mDirect = null;
    }

    [Benchmark(Baseline = true)]
    public void RaylibInstanced() => mDirect!.Frame();

    [Benchmark]
    public void ThroughRenderer() => mLayer!.Frame();
}
