/*
 * Builds the ragdolls through the layer's scene objects, as the counterpart of JitterRagdollScene,
 * so that comparing the two shows what the layer adds. Build makes the object tree with colliders
 * and rigidbodies first and the joints second. The constructor ends with a tick of one fixed step,
 * so that no measured frame is the first one. World is obtained from Loop, and Loop is what gets
 * disposed.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>60 ten-body ragdolls built from scene objects, colliders, rigidbodies and character joints.</summary>
internal sealed class LayerRagdollScene : IDisposable
{
    public EngineLoop Loop { get; } = new();
    public PhysicsWorld World { get; }

    public LayerRagdollScene()
    {
        World = PhysicsWorld.Of(Loop)!;
        // both benchmarks keep every ragdoll awake, so each frame does the full work
        World.Engine.AllowDeactivation = false;
        var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < RagdollLayout.Ragdolls; i++) Build(i);
        Loop.Tick(RagdollLayout.FixedStep);
    }

    private void Build(int index)
    {
        var parts = RagdollLayout.Parts;
        var objects = new GameObject[parts.Length];
        var origin = RagdollLayout.Origin(index);
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            var go = new GameObject(part.Name) { layer = LayerMask.NameToLayer("Ragdoll") };
            // The root sits on the origin and its own Offset is not applied, whereas
            // JitterRagdollScene adds it; the two scenes line up only while the root's Offset is
            // zero.
            if (part.Parent < 0) go.transform.position = origin;
            else
            {
                go.transform.SetParent(objects[part.Parent].transform, false);
                // Offsets count from the ragdoll's origin but localPosition from the parent: a
                // part at height 1.4 under a parent at 1.0 gets 0.4.
                go.transform.localPosition = part.Offset - parts[part.Parent].Offset;
            }
            AddCollider(go, part);
            go.AddComponent<Rigidbody>().mass = part.Mass;
            objects[p] = go;
        }
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            if (part.Parent < 0) continue;
            var j = objects[p].AddComponent<CharacterJoint>();
            j.anchor = part.Anchor;
            j.axis = RagdollLayout.TwistAxis(part);
            j.swingAxis = RagdollLayout.SwingAxis(part);
            j.swing1Limit = new SoftJointLimit(RagdollLayout.Swing1);
            j.swing2Limit = new SoftJointLimit(RagdollLayout.Swing2);
            j.lowTwistLimit = new SoftJointLimit(RagdollLayout.LowTwist);
            j.highTwistLimit = new SoftJointLimit(RagdollLayout.HighTwist);
            j.connectedBody = objects[part.Parent].GetComponent<Rigidbody>();
        }
        // A tick of zero length runs the loop with the new objects in place but no time passing,
        // before the spin is set.
        Loop.Tick(0f);
        objects[0].GetComponent<Rigidbody>()!.angularVelocity = RagdollLayout.Spin(index);
    }

    private static void AddCollider(GameObject go, in RagdollPart part)
    {
        switch (part.Shape)
        {
            case PartShape.Box:
                go.AddComponent<BoxCollider>().size = part.Size;
                break;
            case PartShape.Sphere:
                go.AddComponent<SphereCollider>().radius = part.Size.X;
                break;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = part.Size.X;
                // The collider's height includes both round ends, while Size.Y is only the
                // straight part: radius 0.1 and length 0.3 make 0.5.
                c.height = part.Size.Y + 2f * part.Size.X;
                // Direction 0 lays the capsule along X, 1 stands it along Y, so no rotated shape
                // is needed here.
                c.direction = part.Shape == PartShape.CapsuleX ? 0 : 1;
                break;
        }
    }

    /// <summary>One frame: the loop's tick with its one fixed step of physics.</summary>
    public void Frame() => Loop.Tick(RagdollLayout.FixedStep);

    public void Dispose() => Loop.Dispose();
}
