using System.Numerics;
using System.Text;

namespace Quiver.Platform.Tests.PhysicsLayer;

/// <summary>The same scene stepped the same way ends in the same poses, bit for bit, in any run of the program.</summary>
public sealed class DeterminismTests
{
    /// <summary>
    /// A heap of balls and tilted boxes dropped onto the ground and onto each other, every pose of every frame
    /// written down. <paramref name="bystanders"/> static boxes far off come first: they touch nothing, but
    /// they move the heap's entries in the engine's broad-phase tables, as a different process's hash seed
    /// does, so a result that hangs on the order of those tables changes with them.
    /// </summary>
    private static string Fall(int bystanders, bool multithreaded = false)
    {
        using var scene = new PhysicsScene();
        scene.World.Multithreaded = multithreaded;
        for (int i = 0; i < bystanders; i++) PhysicsScene.Box("Far" + i, new Vector3(500f + 3f * i, 0f, 500f));
        PhysicsScene.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 36; i++)
        {
            var at = new Vector3(i % 4 * 0.3f - 0.45f, 0.6f + i * 0.35f, i / 4 % 3 * 0.3f - 0.3f);
            if (i % 2 == 0)
            {
                bodies.Add(PhysicsScene.Ball("Ball" + i, at, radius: 0.25f));
                continue;
            }
            var box = PhysicsScene.Box("Box" + i, at, size: new Vector3(0.5f, 0.3f, 0.4f));
            box.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 0.5f);
            bodies.Add(box.gameObject.AddComponent<Rigidbody>());
        }
        var poses = new StringBuilder();
        for (int f = 0; f < 240; f++)
        {
            scene.Step();
            foreach (var rb in bodies) poses.Append(rb.transform.position).Append(rb.transform.rotation).Append(';');
        }
        return poses.ToString();
    }

    [Fact]
    public void AHeapFallsTheSameWayWhateverElseTheWorldHolds()
    {
        string first = Fall(0);
        foreach (int bystanders in new[] { 13, 26, 39, 52, 65 })
            Assert.True(first == Fall(bystanders), $"with {bystanders} bodies far off the heap fell differently");
    }

    [Fact]
    public void AHeapFallsTheSameWayOnWorkerThreads()
    {
        Assert.True(Fall(0) == Fall(0, multithreaded: true), "stepped on worker threads the heap fell differently");
    }
}
