using System.Numerics;

namespace Quiver.Platform.Tests.PhysicsLayer;

public sealed class BroadPhaseTests : IDisposable
{
    private readonly PhysicsScene mScene = new();
    public void Dispose() => mScene.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Contacts = new();
        protected internal override void OnCollisionEnter(Collision collision) => Contacts.Add(collision.gameObject.name);
    }

    private int PairCount => mScene.World.Engine.DynamicTree.HashSetInfo.Count;

    [Fact]
    public void KinematicBodiesKeepNoPairsAmongThemselvesYetTouchOnceDynamic()
    {
        PhysicsScene.Ground();
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 16; i++)
        {
            var rb = PhysicsScene.Ball("Zombie" + i, new Vector3(i % 4 * 0.8f, 0.5f, i / 4 * 0.8f));
            rb.isKinematic = true;
            crowd.Add(rb);
        }
        var held = PhysicsScene.Ball("Held", new Vector3(10f, 0.6f, 0f));
        held.isKinematic = true;
        // the crowd walks: every ball overlaps its neighbours' tree entries and the ground's
        for (int step = 0; step < 20; step++)
        {
            foreach (var rb in crowd) rb.transform.position += new Vector3(0f, 0f, 0.02f);
            mScene.Step();
        }
        Assert.Equal(0, PairCount);

        // let go: its pair with the static ground is found again
        var heldLog = held.gameObject.AddComponent<Recorder>();
        held.isKinematic = false;
        mScene.StepUntil(() => heldLog.Contacts.Contains("Ground"), 100, "the released ball lands");

        // one of the crowd falls as a ragdoll would: its pairs with the kinematic crowd come back
        var fallen = crowd[5];
        var log = fallen.gameObject.AddComponent<Recorder>();
        fallen.useGravity = false; // still: only the pairs found again can push it
        fallen.isKinematic = false;
        mScene.StepUntil(() => log.Contacts.Exists(n => n.StartsWith("Zombie", StringComparison.Ordinal)), 100, "the fallen ball touches the crowd");
    }

    [Fact]
    public void AJumpGivesTheTreeEntryTheBareMarginAndAWalkItsRoom()
    {
        var zombie = PhysicsScene.Box("Zombie", new Vector3(0f, 1f, 0f), "Unit1");
        zombie.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        mScene.Step();
        float Room()
        {
            var shape = zombie.Shape!;
            var tree = mScene.World.Engine.DynamicTree;
            var entry = tree.Nodes[((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            return entry.Max.X - shape.WorldBoundingBox.Max.X;
        }

        zombie.transform.position = new Vector3(30f, 1f, 0f); // from the pool to the spawn point
        mScene.Step();
        Assert.InRange(Room(), 0.05f, 0.15f);

        float x = 30f;
        for (int i = 0; i < 10; i++)
        {
            x += 0.1f;
            zombie.transform.position = new Vector3(x, 1f, 0f);
            mScene.Step();
        }
        Assert.True(Room() > 0.3f, $"room {Room()} after walking");
    }
}
