/*
 * Feeds the physics world sizes, positions, anchors and axes it has to refuse, and checks that
 * each gives an error while the rest of the scene goes on. The constructor swaps the static
 * EngineLog.Sink for one that fills mErrors, and Dispose puts the former sink back. Break builds
 * one faulty object per Fault, whose report is then matched by text. The viewer test does the same
 * from content: it copies the content folder to a temporary one, damages one value in the scene's
 * JSON and loads that copy.
 */
using System.Numerics;
using Quiver.Platform.Tests.Animation;

namespace Quiver.Platform.Tests.PhysicsLayer;

/// <summary>Sizes and positions the physics engine cannot take stay out of it, reported once by object path.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class PhysicsLimitsTests : IDisposable
{
    private readonly List<string> mErrors = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the sink that was in
    /// place before the test put in its own.
    /// </summary>
    private readonly Action<EngineLogLevel, string> mOldSink = EngineLog.Sink;
    private readonly PhysicsScene mScene;

    public PhysicsLimitsTests()
    {
        // Set before the scene is made, so errors logged while the world starts count too. Lower
        // levels are dropped.
        EngineLog.Sink = (l, m) => { if (l == EngineLogLevel.Error) mErrors.Add(m); };
        mScene = new PhysicsScene();
    }

    public void Dispose()
    {
        // The scene goes first, so errors logged while it is torn down still land in this test's
        // list and not in the restored sink.
        mScene.Dispose();
        EngineLog.Sink = mOldSink;
    }

    public enum Fault { HugeRadius, HugeBox, FarPosition, FarAnchor, HugeSwingAxis, InfiniteScale, FarMove }

    /// <summary>
    /// The parent makes the object's path "Viewer/Broken", which the expected messages quote, so a
    /// report that gave only the bare name would fail.
    /// </summary>
    private static GameObject Under(string name)
    {
        var root = new GameObject("Viewer");
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go;
    }

    private static void Break(Fault fault)
    {
        var go = Under("Broken");
        go.transform.position = new Vector3(0f, 5f, 0f);
        switch (fault)
        {
            case Fault.HugeRadius:
                go.AddComponent<SphereCollider>().radius = 4294967296f;
                go.AddComponent<Rigidbody>();
                break;
            case Fault.HugeBox:
                go.AddComponent<BoxCollider>().size = new Vector3(1f, 3e7f, 1f);
                break;
            case Fault.FarPosition:
                // Moved before the components are added, so the body is out of range from the
                // moment it could first join.
                go.transform.position = new Vector3(1e30f, 0f, 0f);
                go.AddComponent<SphereCollider>();
                go.AddComponent<Rigidbody>();
                break;
            case Fault.FarMove:
                go.AddComponent<SphereCollider>();
                var mover = go.AddComponent<Rigidbody>();
                mover.isKinematic = true;
                // Both moves are asked for before the first step. The expected text quotes the
                // first target, so the NaN move after it must not hide that report.
                mover.MovePosition(new Vector3(0f, 0f, -2e6f));
                mover.MovePosition(new Vector3(0f, float.NaN, 0f));
                break;
            case Fault.InfiniteScale:
                go.transform.localScale = new Vector3(float.PositiveInfinity, 1f, 1f);
                go.AddComponent<CapsuleCollider>();
                break;
            case Fault.FarAnchor:
            case Fault.HugeSwingAxis:
                go.AddComponent<SphereCollider>();
                go.AddComponent<Rigidbody>();
                var j = go.AddComponent<CharacterJoint>();
                // The components of both vectors are finite floats, whose limit is about 3.4e38,
                // but squaring them overflows to infinity. A check that only looks for infinite or
                // NaN components would let them through.
                if (fault == Fault.FarAnchor) j.anchor = new Vector3(1.5e38f, 0f, 0f);
                else j.swingAxis = new Vector3(0f, -3e38f, 3e38f);
                break;
        }
    }

    [Theory]
    [InlineData(Fault.HugeRadius, "SphereCollider on \"Viewer/Broken\" is left out of the simulation: its half size")]
    [InlineData(Fault.HugeBox, "BoxCollider on \"Viewer/Broken\" is left out of the simulation: its half size")]
    [InlineData(Fault.InfiniteScale, "CapsuleCollider on \"Viewer/Broken\" is left out of the simulation: its half size")]
    [InlineData(Fault.FarPosition, "Rigidbody on \"Viewer/Broken\" is left out of the simulation: its position (1E+30, 0, 0)")]
    [InlineData(Fault.FarMove, "a move of Rigidbody on \"Viewer/Broken\" is left out of the simulation: the target position (0, 0, -2E+06)")]
    [InlineData(Fault.FarAnchor, "CharacterJoint on \"Viewer/Broken\" is left out of the simulation: its anchor")]
    [InlineData(Fault.HugeSwingAxis, "CharacterJoint on \"Viewer/Broken\" is left out of the simulation: its axis or swing axis")]
    public void RefusedObjectsAreReportedOnceAndTheRestSimulates(Fault fault, string expected)
    {
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball("Ball", new Vector3(3f, 2f, 0f));
        Break(fault);

        // The ball has a radius of 0.5 m and the ground's top is at 0, so its centre rests near
        // 0.5 and anything under 0.6 counts as landed.
        mScene.StepUntil(() => ball.transform.position.Y < 0.6f, 200, "the sane ball lands");
        // Ten more steps on top of the fall give a report that is made anew in each step the
        // chance to show up as a duplicate.
        mScene.Step(10);

        Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
        var errors = mErrors.Where(e => e.StartsWith("physics: ", StringComparison.Ordinal)).ToArray();
        // a far body also has its collider refused: one line each, never repeated
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.Equal(errors.Distinct(), errors);
        Assert.InRange(errors.Length, 1, 2);
        // The filtered list equals the whole list only if no error without the "physics: " prefix
        // was logged.
        Assert.Equal(errors, mErrors);
    }

    [Fact]
    public void ARefusedColliderJoinsOnceItsSizeIsMended()
    {
        var wall = Under("Wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(1e8f, 1f, 1f);
        mScene.Step();
        // The ray goes down from y = 5, and a wall 1 m high at the origin would be met after 4.5
        // m, so a miss within 10 m means the collider is not in the world.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out _, 10f));

        wall.size = new Vector3(10f, 1f, 10f);
        mScene.Step();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit, 10f));
        Assert.Same(wall, hit.collider);
        // The one error is the refusal before the size was mended; joining afterwards logs none.
        Assert.Single(mErrors);
    }

    private static string ContentRoot()
    {
        // Climbs from the folder of the test binaries to the one that holds the solution, so the
        // depth of the output folder doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quiver.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Quiver.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The shipped viewer scene with one value damaged, loaded and run headless as --scene viewer does.</summary>
    [Theory]
    [InlineData("\"radius\": 0.15", "\"radius\": 4294967296", true, "physics: SphereCollider on \"Viewer/Ragdoll/Chest/Head\" is left out of the simulation")]
    [InlineData("\"position\": [0, 4.5, -11]", "\"position\": [0, 1e39, -11]", false, "scene/viewer.json: $.children[0].transform.position[1]: the number 1E+39 is out of range for a float")]
    [InlineData("\"anchor\": [0, -0.25, 0]", "\"anchor\": [0, 1.5e308, 0]", false, ".fields.anchor[1]: the number 1.5E+308 is out of range for a float")]
    [InlineData("\"swingAxis\": [1, 0, 0]", "\"swingAxis\": [-1e39, 0, 0]", false, ".fields.swingAxis[0]: the number -1E+39 is out of range for a float")]
    public void ADamagedViewerSceneIsRefusedOrRunsOnWithoutTheBrokenPart(string good, string bad, bool loads, string expected)
    {
        var root = Directory.CreateTempSubdirectory("quiver-viewer").FullName;
        try
        {
            CopyFolder(ContentRoot(), root);
            var scene = Path.Combine(root, "scene", "viewer.json");
            var json = File.ReadAllText(scene);
            // Only the first match is damaged. If the scene has been edited and the text is gone,
            // the assert below says so, instead of the test running on an intact scene.
            int at = json.IndexOf(good, StringComparison.Ordinal);
            Assert.True(at >= 0, $"the viewer scene no longer holds {good}");
            File.WriteAllText(scene, json[..at] + bad + json[(at + good.Length)..]);

            using var host = new HeadlessHost();
            var store = new ContentStore(root);
            RenderAssets.Register(store);
            var template = store.Load<Template>("scene/viewer");
            // A number too large for a float fails the whole load, and Load gives null. The radius
            // 4294967296 does fit in a float, so that template loads and the refusal comes later,
            // from the physics.
            Assert.Equal(loads, template is not null);
            if (template is not null)
            {
                // The lock keeps out other code that locks the same type object while the template
                // is instantiated.
                lock (typeof(RenderSettings)) template.Instantiate();
                host.Step(60);
                Assert.True(GameObject.Find("Viewer/Ragdoll")!.transform.position.Y < 3f, "the ragdoll fell as usual");
            }
            Assert.Contains(mErrors, e => e.Contains(expected, StringComparison.Ordinal));
        }
        finally { Directory.Delete(root, true); }
    }

    private static void CopyFolder(string from, string to)
    {
        // All folders are made before the files are copied, because File.Copy doesn't create a
        // missing target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
