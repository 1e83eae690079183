/*
 * Checks that a whole headless scene, with particle systems, a moving trail and many plain
 * renderers together, allocates nothing per frame once warmed up. The 300 frames stepped first
 * last five seconds, so that buffer growth falls outside the measured run of equal length.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.Rendering;

public sealed class RenderAllocationTests
{
    /// <summary>
    /// Shifts its object about 0.054 units a frame, so that the trail keeps gaining and losing
    /// points while allocation is measured.
    /// </summary>
    private sealed class Mover : Component
    {
        protected internal override void Update() => transform.position += new Vector3(0.05f, 0f, 0.02f);
    }

    [Fact]
    public void SteadyFramesWithParticlesTrailsAndRenderersAllocateNothing()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        for (int i = 0; i < 3; i++)
        {
            var fx = new GameObject("fx").AddComponent<ParticleSystem>();
            fx.rateOverTime = 50f;
            fx.bursts = new[] { new ParticleBurst { time = 0f, count = 20 } };
            fx.maxParticles = 200;
        }
        var arrow = new GameObject("arrow");
        arrow.AddComponent<Mover>();
        arrow.AddComponent<TrailRenderer>().time = 0.5f;
        for (int i = 0; i < 50; i++)
        {
            var box = new GameObject("box");
            box.AddComponent<MeshFilter>().SetPrimitive(PrimitiveType.Cube);
            box.AddComponent<MeshRenderer>().color = Color.red;
        }
        host.Step(300); // particle and trail buffers reach their steady size

        Assert.Equal(0, SteadyAllocation.Least(() => host.Step(300)));
    }
}
