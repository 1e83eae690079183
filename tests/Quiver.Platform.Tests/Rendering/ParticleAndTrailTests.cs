/*
 * Runs particle systems and trails in a headless loop and compares their counts and positions with
 * values worked out by hand. The fixed frame of 0.05 s makes 20 steps one second, which the
 * numbers in the tests rest on. The first step after creating a component only starts it, so the
 * tests that count exactly take that step separately.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Rendering;

public sealed class ParticleAndTrailTests : IDisposable
{
    private readonly HeadlessHost mHost = new(frameTime: 0.05f);
    public void Dispose() => mHost.Dispose();

    /// <summary>
    /// Builds a system with a one-second cycle, an adjustable burst at its start and a fixed burst
    /// of 3 half way. The default lifetime of 10 s outlasts the tests, so counts only grow unless a
    /// test shortens it or clears the system.
    /// </summary>
    private static ParticleSystem System(bool loop, float rate, int burst, float lifetime = 10f)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.duration = 1f;
        ps.loop = loop;
        ps.rateOverTime = rate;
        ps.startLifetime = lifetime;
        ps.bursts = new[] { new ParticleBurst { time = 0f, count = burst }, new ParticleBurst { time = 0.5f, count = 3 } };
        return ps;
    }

    [Fact]
    public void AOneShotCycleEmitsItsBurstsAndRateThenStopsWhenEveryParticleDied()
    {
        var ps = System(loop: false, rate: 10f, burst: 5, lifetime: 0.5f);
        mHost.Step(); // start: plays on awake; this frame's particles come with the next step
        mHost.StepUntil(() => !ps.isEmitting, 40, "the cycle ends");
        Assert.Equal(1f, ps.time, 3);
        mHost.StepUntil(() => ps.isStopped, 40, "the last particle dies");
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void ParticleCountsFollowBurstsRateAndLoops()
    {
        var once = System(loop: false, rate: 10f, burst: 5);
        var looped = System(loop: true, rate: 0f, burst: 5);
        mHost.Step();
        mHost.Step(20); // one second
        Assert.Equal(5 + 3 + 10, once.particleCount);
        mHost.Step(20);
        Assert.Equal(18, once.particleCount); // no more after the cycle
        Assert.Equal(3 * 5 + 2 * 3, looped.particleCount); // bursts at 0 s of three cycles, 0.5 s of two

        looped.Clear();
        Assert.Equal(0, looped.particleCount);
        looped.Stop();
        // Two seconds would bring two more cycles of bursts. Clear alone only removes the live
        // particles; Stop is what keeps the count at 0.
        mHost.Step(40);
        Assert.Equal(0, looped.particleCount);
    }

    [Fact]
    public void TimeScaleZeroFreezesParticlesAndTheSeedFixesTheirPaths()
    {
        var a = System(loop: true, rate: 20f, burst: 4);
        var b = System(loop: true, rate: 20f, burst: 4);
        mHost.Step(10);
        int count = a.particleCount;
        var before = a.Live[0].Position;
        Time.timeScale = 0f;
        mHost.Step(10);
        Assert.Equal(count, a.particleCount);
        Assert.Equal(before, a.Live[0].Position);
        Time.timeScale = 1f;
        for (int i = 0; i < a.particleCount; i++) Assert.Equal(a.Live[i].Position, b.Live[i].Position);
        // The cap is set to the current count while the system runs. None die within 10 s, so
        // without it the next half second would add ten particles from the rate alone.
        a.maxParticles = count;
        mHost.Step(10);
        Assert.True(a.particleCount <= count, "maxParticles caps the live count");
    }

    [Fact]
    public void TrailsKeepPointsForTheirTimeAndClearDropsThem()
    {
        var go = new GameObject("arrow");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        mHost.Step();
        for (int i = 0; i < 5; i++)
        {
            go.transform.position += new Vector3(0, 0, 1f);
            mHost.Step();
        }
        // One point from the first step plus five moves of 1 unit, each beyond the 0.5 minimum.
        // The oldest is about 0.25 s old, still within the trail's 0.5 s.
        Assert.Equal(6, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 5), trail.GetPosition(5));

        go.transform.position += new Vector3(0, 0, 0.1f); // closer than minVertexDistance: no new point
        mHost.Step();
        Assert.Equal(6, trail.positionCount);

        trail.emitting = false;
        mHost.Step(20);
        Assert.Equal(0, trail.positionCount); // every point aged away

        trail.emitting = true;
        mHost.Step(3);
        // The object stands still, so the first point is laid and the next two frames are too
        // close to it to add another.
        Assert.Equal(1, trail.positionCount);
        go.transform.position = new Vector3(100, 0, 0);
        // Clearing has to come after the jump and before the step, or the point at the old place
        // would still be number 0.
        trail.Clear();
        mHost.Step();
        Assert.Equal(new Vector3(100, 0, 0), trail.GetPosition(0)); // no streak back to the old place
    }
}
