/*
 * Wraps an EngineLoop and the PhysicsWorld that belongs to it, so tests advance physics by hand
 * with Step or StepUntil and don't depend on real time. The static helpers build common objects:
 * Ground and Box are colliders without a Rigidbody, and Ball adds one. Disposing the scene
 * disposes the loop.
 */
using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

/// <summary>A headless loop with a physics world and helpers to build simple scenes.</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Seconds per tick, so 50 frames are one simulated second.
    /// </summary>
    public const float Frame = 0.02f;

    public EngineLoop Loop { get; } = new();
    public PhysicsWorld World { get; }

    public PhysicsScene() => World = PhysicsWorld.Of(Loop)!;

    public void Dispose() => Loop.Dispose();

    /// <summary>Steps frames of one fixed step each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Tick(Frame);
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails loudly after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> done, int maxFrames, string what)
    {
        // The condition is checked before each tick, so the result is the number of frames
        // stepped, and 0 if it held at the start. A state first reached by the very last tick is
        // not seen and counts as a failure.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Loop.Tick(Frame);
        }
        Assert.Fail($"{what}: not reached within {maxFrames} frames");
        // Assert.Fail throws, so this line only satisfies the compiler.
        return maxFrames;
    }

    public static GameObject Ground(float y = 0f)
    {
        var go = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
        // The box is 1 m thick, so its centre goes half a metre down to put the top face at y.
        go.transform.position = new Vector3(0f, y - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        return go;
    }

    public static BoxCollider Box(string name, Vector3 position, string layer = "Default", Vector3? size = null)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        if (size is { } s) box.size = s;
        return box;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, string layer = "Default")
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}
