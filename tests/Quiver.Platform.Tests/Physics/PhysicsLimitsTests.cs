using System.Numerics;
using Quiver.Platform.Tests.Animation;

namespace Quiver.Platform.Tests.PhysicsLayer;

/// <summary>Sizes and positions the physics engine cannot take stay out of it, reported once by object path.</summary>
[Collection(EngineLogCollection.Name)]
public sealed class PhysicsLimitsTests : IDisposable
{
    private readonly List<string> mErrors = new();
    private readonly Action<EngineLogLevel, string> mOldSink = EngineLog.Sink;
    private readonly PhysicsScene mScene;

    public PhysicsLimitsTests()
    {
        EngineLog.Sink = (l, m) => { if (l == EngineLogLevel.Error) mErrors.Add(m); };
        mScene = new PhysicsScene();
    }

    public void Dispose()
    {
        mScene.Dispose();
        EngineLog.Sink = mOldSink;
    }

    public enum Fault { HugeRadius, HugeBox, FarPosition, FarAnchor, HugeSwingAxis, InfiniteScale, FarMove }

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
                go.transform.position = new Vector3(1e30f, 0f, 0f);
                go.AddComponent<SphereCollider>();
                go.AddComponent<Rigidbody>();
                break;
            case Fault.FarMove:
                go.AddComponent<SphereCollider>();
                var mover = go.AddComponent<Rigidbody>();
                mover.isKinematic = true;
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

        mScene.StepUntil(() => ball.transform.position.Y < 0.6f, 200, "the sane ball lands");
        mScene.Step(10);

        Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
        var errors = mErrors.Where(e => e.StartsWith("physics: ", StringComparison.Ordinal)).ToArray();
        // a far body also has its collider refused: one line each, never repeated
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.Equal(errors.Distinct(), errors);
        Assert.InRange(errors.Length, 1, 2);
        Assert.Equal(errors, mErrors);
    }

    [Fact]
    public void ARefusedColliderJoinsOnceItsSizeIsMended()
    {
        var wall = Under("Wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(1e8f, 1f, 1f);
        mScene.Step();
        Assert.False(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out _, 10f));

        wall.size = new Vector3(10f, 1f, 10f);
        mScene.Step();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit, 10f));
        Assert.Same(wall, hit.collider);
        Assert.Single(mErrors);
    }
}
