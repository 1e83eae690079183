/*
 * Builds a ground slab and a set of ragdolls in a bare engine world, then steps it once so that no
 * measured frame is the very first step. Build makes a ragdoll in two passes, bodies and then
 * joints, from the RagdollLayout values that LayerRagdollScene reads too, so a change there
 * reaches both scenes. A Part in each ragdoll body's Tag tells JointFilter which pairs are
 * jointed.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Quiver.Benchmarks;

/// <summary>The same ragdolls, shapes, masses and joints made and stepped with the engine directly.</summary>
internal sealed class JitterRagdollScene : IDisposable
{
    private sealed class Part
    {
        public RigidBody? Parent;
    }

    /// <summary>Jointed parts do not collide, as in the layer.</summary>
    private sealed class JointFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            // The pair can come in either order, so each side is asked whether the other is its
            // parent. The ground carries no Part and collides with every ragdoll part.
            if (ba?.Tag is Part pa && pa.Parent == bb) return false;
            if (bb?.Tag is Part pb && pb.Parent == ba) return false;
            return true;
        }
    }

    public World World { get; } = new();

    public JitterRagdollScene()
    {
        World.AllowDeactivation = false;
        World.SolveMode = SolveMode.Deterministic; // as the layer's world solves
        World.BroadPhaseFilter = new JointFilter();
        var ground = World.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        // Half the slab's height of 1 below zero, so its top face lies at y = 0.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        Surface(ground);
        for (int i = 0; i < RagdollLayout.Ragdolls; i++) Build(i);
        World.Step(RagdollLayout.FixedStep, false);
    }

    private void Build(int index)
    {
        var parts = RagdollLayout.Parts;
        var bodies = new RigidBody[parts.Length];
        var origin = RagdollLayout.Origin(index);
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            var b = World.CreateRigidBody();
            b.AddShape(Shape(part), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(part.Mass);
            // Offset is measured from the ragdoll's origin, not from the parent part.
            b.Position = J(origin + part.Offset);
            // the layer's default drag: none linear, 0.05 angular, per 0.02 s step
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * RagdollLayout.FixedStep));
            Surface(b);
            // Parents must come before their children in the parts table, or the entry read here
            // would still be null.
            b.Tag = new Part { Parent = part.Parent < 0 ? null : bodies[part.Parent] };
            bodies[p] = b;
        }
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            if (part.Parent < 0) continue;
            var parent = bodies[part.Parent];
            var child = bodies[p];
            var twist = RagdollLayout.TwistAxis(part);
            // The same cross product as in JitterMirror but with no fallback, so the swing and
            // twist axes must not be parallel.
            var reference = Vector3.Normalize(Vector3.Cross(RagdollLayout.SwingAxis(part), twist));
            var socket = World.CreateConstraint<BallSocket>(parent, child);
            socket.Initialize(J(origin + part.Offset + part.Anchor));
            var cone = World.CreateConstraint<EllipticalConeLimit>(parent, child);
            cone.Initialize(J(twist), J(reference), AngularLimit.FromDegree(0f, RagdollLayout.Swing1), AngularLimit.FromDegree(0f, RagdollLayout.Swing2));
            var t = World.CreateConstraint<TwistAngle>(parent, child);
            // Both axes are the same, so the pose at building counts as zero twist.
            t.Initialize(J(twist), J(twist), AngularLimit.FromDegree(RagdollLayout.LowTwist, RagdollLayout.HighTwist));
        }
        // Parents come first, so part 0 is the root; it alone gets a starting spin.
        bodies[0].AngularVelocity = J(RagdollLayout.Spin(index));
    }

    /// <summary>
    /// For a sphere Size.X is the radius; for a capsule X is the radius and Y the straight length
    /// without the round ends. The engine's capsule stands along Y, and the turn of -90 degrees
    /// about Z takes (0, 1, 0) to (1, 0, 0).
    /// </summary>
    private static RigidBodyShape Shape(in RagdollPart part) => part.Shape switch
    {
        PartShape.Box => new BoxShape(part.Size.X, part.Size.Y, part.Size.Z),
        PartShape.Sphere => new SphereShape(part.Size.X),
        PartShape.CapsuleY => new CapsuleShape(part.Size.X, part.Size.Y),
        _ => new TransformedShape(new CapsuleShape(part.Size.X, part.Size.Y), JMatrix.CreateRotationZ(-MathF.PI / 2f)),
    };

    private static void Surface(RigidBody b)
    {
        b.Friction = 0.6f;
        b.Restitution = 0f;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    public void Frame() => World.Step(RagdollLayout.FixedStep, false);

    public void Dispose() => World.Dispose();
}
