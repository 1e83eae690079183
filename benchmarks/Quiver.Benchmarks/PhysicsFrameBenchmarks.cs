using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Quiver.Benchmarks;

/// <summary>
/// A short job in three fresh processes (an in-process run favoured whichever side ran first): each
/// iteration rebuilds the scene, settles it for <see cref="SettleFrames"/> and then measures
/// <see cref="FramesPerIteration"/> frames, so both sides measure the same moments of the same simulation.
/// </summary>
public sealed class RagdollFrameConfig : ManualConfig
{
    public const int FramesPerIteration = 100;
    public const int SettleFrames = 100;

    public RagdollFrameConfig()
    {
        AddJob(Job.ShortRun
            .WithIterationCount(10)
            .WithInvocationCount(FramesPerIteration)
            .WithUnrollFactor(1)
            .WithLaunchCount(3)
            .WithId("Short"));
    }
}

/// <summary>
/// One frame of physics with 60 ten-body ragdolls (600 bodies, 540 joints) landing and lying on the
/// ground, kept awake: through the engine layer (loop tick, transform sync, step, pose write-back, contact
/// and trigger bookkeeping) against the same bodies and joints stepped by the engine directly.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RagdollFrameConfig))]
public class PhysicsFrameBenchmarks : IDisposable
{
    private LayerRagdollScene? mLayer;
    private JitterRagdollScene? mEngine;

    [IterationSetup(Target = nameof(ThroughLayer))]
    public void SetupLayer()
    {
        mLayer?.Dispose();
        mLayer = new LayerRagdollScene();
        for (int i = 0; i < RagdollFrameConfig.SettleFrames; i++) mLayer.Frame();
    }

    [IterationSetup(Target = nameof(EngineDirect))]
    public void SetupEngine()
    {
        mEngine?.Dispose();
        mEngine = new JitterRagdollScene();
        for (int i = 0; i < RagdollFrameConfig.SettleFrames; i++) mEngine.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        mLayer?.Dispose();
        mEngine?.Dispose();
        mLayer = null;
        mEngine = null;
    }

    [Benchmark(Baseline = true, Description = "Jitter2 directly")]
    public void EngineDirect() => mEngine!.Frame();

    [Benchmark(Description = "through the layer")]
    public void ThroughLayer() => mLayer!.Frame();
}
