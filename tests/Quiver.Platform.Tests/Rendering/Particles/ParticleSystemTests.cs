/*
 * Checks a particle system's emission, timing, playback states, mesh output, randomness and
 * allocation by driving it inside a headless loop. xUnit builds a new instance of the class for
 * each test case, so each one gets its own scene and disposes it afterwards. A test usually takes
 * a stopped system without emission from the scene, sets it up, starts it with Play or Emit, steps
 * a fixed number of frames and then reads counters, state flags or the mesh. Expected counts
 * therefore follow from frame arithmetic at 60 frames a second.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Rendering.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EffectScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// One frame passes the burst at 0 s. Another 24 frames reach about 0.42 s, short of the second
    /// burst, and 12 more reach about 0.62 s, past it. The ten-second lifetime set by NewSystem
    /// keeps the first 30 alive, so the total is 50.
    /// </summary>
    [Fact]
    public void BurstsFireWhenTheCyclePassesThem()
    {
        var ps = mScene.NewSystem();
        ps.bursts = new[] { new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 20) };
        ps.Play();
        mScene.Step();
        Assert.Equal(30, ps.particleCount);
        mScene.Run(0.4f);
        Assert.Equal(30, ps.particleCount);
        mScene.Run(0.2f);
        Assert.Equal(50, ps.particleCount);
    }

    /// <summary>
    /// The tolerance of one particle allows for a fraction still pending at the last frame: 7 a
    /// second for 2 s gives 14, so 13 to 15 pass.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(60f, 0.5f, 30)]
    [InlineData(7f, 2f, 14)]
    public void RateOverTimeEmitsThatManyPerSecond(float rate, float seconds, int expected)
    {
        var ps = mScene.NewSystem();
        ps.rateOverTime = rate;
        ps.Play();
        mScene.Run(seconds);
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    /// <summary>
    /// Bursts of 5 fall at the start of each one-second cycle and live 1.5 s. At 1.2 s a loop holds
    /// those from 0 s and 1 s, while a one-shot has only the first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALoopStartsOverAfterItsDurationAndAOneShotStopsEmitting(bool loop)
    {
        var ps = mScene.NewSystem();
        ps.duration = 1f;
        ps.loop = loop;
        ps.startLifetime = 1.5f;
        ps.bursts = new[] { new ParticleBurst(0f, 5) };
        ps.Play();
        mScene.Run(1.2f); // first batch alive, second cycle begun when looping
        Assert.Equal(loop ? 10 : 5, ps.particleCount);
        Assert.Equal(loop, ps.isEmitting);
        Assert.True(ps.isPlaying, "a one-shot keeps playing while its particles live");

        mScene.Run(2f);
        if (loop)
        {
            Assert.True(ps.isPlaying);
            // The time counts within the cycle, so 3.2 s of playing reads as about 0.2.
            Assert.InRange(ps.time, 0.1f, 0.3f);
            Assert.Equal(10, ps.particleCount); // bursts at 2 s and 3 s alive, the earlier ones gone
        }
        else
        {
            // The only batch died at 1.5 s, and with the cycle over nothing is left to keep the
            // system playing.
            Assert.Equal(0, ps.particleCount);
            Assert.False(ps.isPlaying);
            Assert.True(ps.isStopped);
        }
    }

    /// <summary>
    /// Emit works on a system that was not played, and its particles still age. The lifetime is 30
    /// frames: 27 leave all five alive, 33 leave none.
    /// </summary>
    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        var ps = mScene.NewSystem();
        ps.startLifetime = 0.5f;
        ps.Emit(5);
        mScene.Run(0.45f);
        Assert.Equal(5, ps.particleCount);
        mScene.Run(0.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.renderer!.enabled, "an empty system draws nothing");
    }

    [Fact]
    public void TimeScaleZeroFreezesTheSystemAndATenthSlowsIt()
    {
        var ps = mScene.NewSystem();
        ps.rateOverTime = 20f;
        ps.startSpeed = 2f;
        ps.Play();
        mScene.Run(0.5f);
        int count = ps.particleCount;
        float time = ps.time;
        // Cloned so that the later comparison uses a snapshot, even if the mesh hands out the same
        // array again.
        var verts = (Vector3[])ps.mesh!.vertices.Clone();

        // Run counts unscaled frames, so 60 frames are still stepped here although no scaled time
        // passes.
        Time.timeScale = 0f;
        mScene.Run(1f);
        Assert.Equal(count, ps.particleCount);
        Assert.Equal(time, ps.time);
        Assert.Equal(verts, ps.mesh.vertices);

        Time.timeScale = 0.1f;
        mScene.Run(1f);
        // Sixty frames at a tenth of the speed add 0.1 s, in which 20 a second emits about two
        // particles.
        Assert.Equal(time + 0.1f, ps.time, 3);
        Assert.InRange(ps.particleCount, count + 1, count + 3);
    }

    /// <summary>
    /// About 30 particles exist after the first second. Clear removes them at once but leaves
    /// emission running, so half a second later about 15 new ones are there.
    /// </summary>
    [Fact]
    public void ClearEmptiesAPlayingSystemThatGoesOnEmitting()
    {
        var ps = mScene.NewSystem();
        ps.rateOverTime = 30f;
        ps.Play();
        mScene.Run(1f);
        Assert.True(ps.particleCount > 20);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isEmitting);
        mScene.Run(0.5f);
        Assert.InRange(ps.particleCount, 14, 16);
    }

    /// <summary>
    /// The burst alone overfills the cap of 20, and with ten-second lifetimes no room comes free
    /// during the run, so neither the rate nor Emit can add any.
    /// </summary>
    [Fact]
    public void MaxParticlesCapsBurstsEmitAndRate()
    {
        var ps = mScene.NewSystem();
        ps.maxParticles = 20;
        ps.rateOverTime = 100f;
        ps.bursts = new[] { new ParticleBurst(0f, 50) };
        ps.Play();
        mScene.Run(0.5f);
        Assert.Equal(20, ps.particleCount);
        ps.Emit(10);
        Assert.Equal(20, ps.particleCount);
        // WorldTriangles leaves out triangles without area, so this counts the quads that show,
        // not the length of the index array.
        Assert.Equal(40, EffectScene.WorldTriangles(ps.mesh!, ps.renderer!).Count); // two triangles a particle
    }

    [Fact]
    public void StopLetsParticlesLiveOnPauseFreezesThemAndPlayResumes()
    {
        var ps = mScene.NewSystem();
        ps.rateOverTime = 10f;
        ps.Play();
        mScene.Run(1f);
        int count = ps.particleCount;

        ps.Pause();
        Assert.True(ps.isPaused);
        Assert.False(ps.isPlaying);
        float time = ps.time;
        mScene.Run(1f);
        Assert.Equal(time, ps.time);
        Assert.Equal(count, ps.particleCount);

        // Play after Pause goes on from the paused time instead of starting again at 0.
        ps.Play();
        mScene.Run(1f);
        Assert.Equal(time + 1f, ps.time, 3);
        Assert.InRange(ps.particleCount, count + 9, count + 11);

        // An explicit Stop ends isPlaying even while particles live, unlike a one-shot that merely
        // runs out its duration. The count holds because the oldest particle has lived only about
        // 3 s of its 10.
        ps.Stop();
        count = ps.particleCount;
        mScene.Run(1f);
        Assert.False(ps.isPlaying);
        Assert.Equal(count, ps.particleCount);

        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void AnEffectPlaysOnAwakeAgainEachTimeItIsReactivated()
    {
        var go = new GameObject("Pooled");
        // Inactive during setup, so that the first activation already sees the burst and the short
        // duration. NewSystem would not do here, since it turns playOnAwake off.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 8) };
        go.SetActive(true);
        mScene.Step();
        Assert.Equal(8, ps.particleCount);

        // Deactivating drops the particles at once. The inactive second is longer than the 0.5 s
        // duration, so the 8 seen after reactivation show that the cycle starts again from 0.
        go.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        mScene.Run(1f);
        go.SetActive(true);
        mScene.Step();
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    /// <summary>
    /// A single still particle at the origin, where the off-axis camera looks, makes the quad's
    /// size, direction and colour predictable.
    /// </summary>
    [Fact]
    public void QuadsFaceTheCameraAtTheParticleSizeWithLifetimeSizeAndColour()
    {
        mScene.Camera.transform.position = new Vector3(3f, 4f, -8f);
        mScene.Camera.transform.LookAt(Vector3.Zero);
        var ps = mScene.NewSystem();
        ps.startSpeed = 0f;
        ps.shapeRadius = 0f;
        ps.startSize = 2f;
        ps.startLifetime = 1f;
        ps.sizeOverLifetime = true;
        ps.sizeOverLifetimeStart = 1f;
        ps.sizeOverLifetimeEnd = 0.5f;
        ps.colorOverLifetime = true;
        ps.startColor = new Color(1f, 0.5f, 0f, 1f);
        ps.Emit(1);
        mScene.Run(0.5f);

        var tris = EffectScene.WorldTriangles(ps.mesh!, ps.renderer!);
        Assert.Equal(2, tris.Count);
        var eye = mScene.Camera.transform.position;
        Assert.All(tris, t => Assert.True(EffectScene.FacesViewer(t, eye), "a quad turned away from the camera is culled"));
        var (a, b, _) = tris[0];
        // Half way between the size factors 1 and 0.5 is 0.75, so the edge is 1.5 long.
        Assert.Equal(2f * 0.75f, Vector3.Distance(a, b), 2); // half way through its life
        var right = mScene.Camera.transform.right;
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(b - a), right), 3); // not mirrored
        var c = ps.mesh!.colors[0];
        Assert.Equal(0.5f, c.g, 2);
        Assert.Equal(0.5f, c.a, 2); // the default colour over lifetime fades out
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    public void WorldSpaceParticlesStayBehindAndLocalOnesFollowTheObject(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = mScene.NewSystem();
        ps.simulationSpace = space;
        ps.startSpeed = 0f;
        ps.shapeRadius = 0f;
        ps.startSize = 0.2f;
        ps.Emit(1);
        // The particle is simulated once at the origin before the object moves, so the second
        // frame shows whether it was carried along.
        mScene.Step();
        ps.transform.position = new Vector3(5f, 0f, 0f);
        mScene.Step();

        var tris = EffectScene.WorldTriangles(ps.mesh!, ps.renderer!);
        // Corners a and c lie diagonally opposite, so their midpoint is the centre of the quad.
        var centre = (tris[0].a + tris[0].c) * 0.5f;
        Assert.Equal(expectedX, centre.X, 3);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Sphere)]
    public void ShapesEmitFromTheirVolumeInTheirDirections(ParticleSystemShapeType shape)
    {
        var ps = mScene.NewSystem();
        ps.shape = shape;
        ps.shapeRadius = 0.5f;
        ps.shapeAngle = 10f;
        ps.startSpeed = 10f;
        // Small enough not to blur the distances, yet a triangle's squared cross product, about
        // 1e-8, stays above the 1e-10 at which WorldTriangles drops it.
        ps.startSize = 0.01f;
        ps.transform.eulerAngles = new Vector3(-90f, 0f, 0f); // forward is up
        ps.Emit(200);
        mScene.Step(6); // 0.1 s: 1 unit out
        var tris = EffectScene.WorldTriangles(ps.mesh!, ps.renderer!);
        Assert.Equal(400, tris.Count);
        float minY = float.MaxValue, maxR = 0f;
        for (int i = 0; i < tris.Count; i += 2) // the first triangle of a quad spans its diagonal
        {
            var t = tris[i];
            var p = (t.a + t.c) * 0.5f;
            minY = MathF.Min(minY, p.Y);
            maxR = MathF.Max(maxR, p.Length());
        }
        // At the cone's edge one unit of flight rises cos 10°, about 0.985, so 0.95 leaves a
        // margin. From the sphere the farthest reach is the radius 0.5 plus that unit.
        if (shape == ParticleSystemShapeType.Cone)
            Assert.True(minY > 0.95f, $"cone particles fly up within 10 degrees, lowest at {minY}");
        else
        {
            Assert.True(minY < -0.9f, "sphere particles fly every way");
            Assert.True(maxR <= 1.5f + 1e-3f, $"none starts outside the sphere, farthest at {maxR}");
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesWithoutUsingUpTheGamesRandomNumbers()
    {
        (Vector3[] verts, float nextGameValue) Run(int loopSeed, int systemSeed)
        {
            using var scene = new EffectScene(loopSeed);
            var ps = scene.NewSystem();
            // With seed 0 the system takes its seed from the loop's generator, so loops 7 and 8
            // give different particles; seed 5 is used by itself.
            ps.randomSeed = systemSeed;
            ps.rateOverTime = 30f;
            ps.startColor = Color.red;
            ps.startColor2 = Color.blue;
            ps.randomStartColor = true;
            ps.Play();
            scene.Run(1f);
            return ((Vector3[])ps.mesh!.vertices.Clone(), EngineRandom.value);
        }
        var first = Run(7, 0);
        Assert.Equal(first.verts, Run(7, 0).verts);
        Assert.NotEqual(first.verts, Run(8, 0).verts);
        Assert.Equal(Run(1, 5).verts, Run(2, 5).verts); // a seed of its own does not depend on the loop's

        // thirty particles took one number from the game's sequence: the seed of the system's own
        var game = new XorShiftRandom(7);
        // Repeats the seed draw on a generator that starts in the same state, so the values that
        // follow must agree.
        game.Range(1, int.MaxValue);
        Assert.Equal(game.Value, first.nextGameValue);
        // Run built other hosts, so this test's own loop is made current again before its scene is
        // disposed.
        mScene.Host.Loop.MakeCurrent();
    }

    /// <summary>
    /// With g near 9.81 the exact fall is 4.905. Sixty discrete steps give about 4.82 or 4.99,
    /// depending on whether position or velocity is updated first, and the range admits both.
    /// </summary>
    [Fact]
    public void GravityPullsParticlesDown()
    {
        var ps = mScene.NewSystem();
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.gravityModifier = 1f;
        ps.startSpeed = 0f;
        ps.shapeRadius = 0f;
        ps.Emit(1);
        mScene.Run(1f);
        var tris = EffectScene.WorldTriangles(ps.mesh!, ps.renderer!);
        Assert.InRange(((tris[0].a + tris[0].c) * 0.5f).Y, -5.1f, -4.7f); // about g t^2 / 2
    }

    /// <summary>
    /// The first second brings births and deaths into balance at 100 × 0.5 = 50 particles, so
    /// growing buffers are not measured.
    /// </summary>
    [Fact]
    public void ASteadySystemAllocatesNothingPerFrame()
    {
        var ps = mScene.NewSystem();
        ps.rateOverTime = 100f;
        ps.startLifetime = 0.5f;
        ps.Play();
        mScene.Run(1f);
        Assert.Equal(0, SteadyAllocation.Least(() => mScene.Run(1f)));
        Assert.InRange(ps.particleCount, 48, 52);
    }
}
