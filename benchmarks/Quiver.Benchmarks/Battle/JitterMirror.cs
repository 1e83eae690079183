/*
 * Builds a second, bare physics world from a running game loop, so the cost of the engine alone
 * can be timed beside the game. The constructor copies bodies first, then static colliders, then
 * joints, because joints find their two copies through the map filled by the earlier passes. Each
 * copy carries an Info tag, which LayerFilter reads during the broad phase to decide whether a
 * pair may collide. The copy is taken once: later changes to the game's bodies do not reach it,
 * and Frame only steps the mirror's own world.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Quiver.Platform;

namespace Quiver.Benchmarks;

/// <summary>
/// A raw Jitter2 world holding copies of the battle's bodies: every enabled body of the layer's world with
/// its shapes, mass, pose, velocity and surface, every ragdoll joint (ball socket, swing cone, twist limit),
/// the layers' collision rules and the no-collision rule of jointed pairs. The zombies' kinematic bodies
/// move at their walking velocity, as the game moves them. One frame is one <c>World.Step(0.02)</c>.
/// </summary>
internal sealed class JitterMirror : IDisposable
{
    private sealed class Info
    {
        public int Layer;
        /// <summary>
        /// The parent this body hangs from, or null; set after both copies exist. It holds one
        /// parent, so a second joint on the same child would replace the first.
        /// </summary>
        public RigidBody? Jointed;
    }

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld mLayers;
        public LayerFilter(PhysicsWorld layers) => mLayers = layers;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // Pairs that are not two rigid body shapes, or whose bodies carry no Info, are let
            // through.
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (sa.RigidBody?.Tag is not Info ia || sb.RigidBody?.Tag is not Info ib) return true;
            // Checked both ways because only the child records the joint. Both bodies are non-null
            // here, so a null Jointed matches nothing.
            if (ia.Jointed == sb.RigidBody || ib.Jointed == sa.RigidBody) return false;
            // Asks the game's own world for each pair, so that world must stay usable while the
            // mirror steps.
            return mLayers.LayersCollide(ia.Layer, ib.Layer);
        }
    }

    public World World { get; } = new();
    public int Bodies { get; private set; }
    public int Joints { get; private set; }

    public JitterMirror(EngineLoop loop)
    {
        var layers = PhysicsWorld.Of(loop)!;
        World.BroadPhaseFilter = new LayerFilter(layers);
        // Sleeping and solver mode change how much work a step does, so they follow the game's
        // engine to keep the timings comparable.
        World.AllowDeactivation = layers.Engine.AllowDeactivation;
        World.SolveMode = layers.Engine.SolveMode;
        var map = new Dictionary<RigidBody, RigidBody>();
        foreach (var rb in loop.Scene.FindObjectsOfType<Rigidbody>())
        {
            if (!rb.isActiveAndEnabled || rb.Body is not { } src) continue;
            if (Copy(src, rb.gameObject.layer) is { } copy) map[src] = copy;
        }
        foreach (var c in loop.Scene.FindObjectsOfType<Collider>())
        {
            // static colliders (the ground, the aiming plane) ride on bodies of their own
            if (!c.isActiveAndEnabled || c.attachedRigidbody is not null) continue;
            // Finds the static body by looking for a shape that belongs to this collider. The map
            // check keeps a body with several colliders from being copied twice; it takes the
            // layer of the collider that found it first.
            foreach (var body in layers.Engine.RigidBodies)
                if (body.MotionType == MotionType.Static && !map.ContainsKey(body) && body.Shapes.Count > 0 && OwnedBy(body, c)
                    && Copy(body, c.gameObject.layer) is { } copy)
                    map[body] = copy;
        }
        Bodies = map.Count;
        foreach (var j in loop.Scene.FindObjectsOfType<CharacterJoint>())
        {
            if (!j.isActiveAndEnabled || j.GetComponent<Rigidbody>()?.Body is not { } child || j.connectedBody?.Body is not { } parent) continue;
            // A joint is left out when either body was not copied, for example because it had only
            // trigger shapes.
            if (!map.TryGetValue(child, out var c2) || !map.TryGetValue(parent, out var p2)) continue;
            Joint(j, c2, p2);
            ((Info)c2.Tag!).Jointed = p2;
            Joints++;
        }
    }

    private static bool OwnedBy(RigidBody body, Collider c)
    {
        foreach (var s in body.Shapes)
            if (PhysicsProxies.TryGetCollider(s, out var owner) && owner == c) return true;
        return false;
    }

    /// <summary>A copy of the body with its solid shapes (triggers never touch anything); null when it has none.</summary>
    private RigidBody? Copy(RigidBody src, int layer)
    {
        // Counted before creating anything, so a body with only triggers leaves no empty copy in
        // the world. A shape with no known collider counts as solid; the test must stay the same
        // as in the adding loop below.
        int solid = 0;
        foreach (var s in src.Shapes)
            if (!PhysicsProxies.TryGetCollider(s, out var c) || (!c.isTrigger && c.isActiveAndEnabled)) solid++;
        if (solid == 0) return null;
        var b = World.CreateRigidBody();
        // Preserve leaves the mass alone as shapes are added; a dynamic body then gets the
        // source's mass once all its shapes are attached.
        foreach (var s in src.Shapes)
            if (!PhysicsProxies.TryGetCollider(s, out var c) || (!c.isTrigger && c.isActiveAndEnabled)) b.AddShape(Clone(s), MassInertiaUpdateMode.Preserve);
        if (src.MotionType == MotionType.Dynamic) b.SetMassInertia(src.Mass);
        b.Position = src.Position;
        b.Orientation = src.Orientation;
        b.MotionType = src.MotionType;
        if (src.MotionType != MotionType.Static)
        {
            b.Velocity = src.Velocity;
            b.AngularVelocity = src.AngularVelocity;
        }
        b.Damping = src.Damping;
        b.Friction = src.Friction;
        b.Restitution = src.Restitution;
        b.AffectedByGravity = src.AffectedByGravity;
        b.Tag = new Info { Layer = layer };
        return b;
    }

    /// <summary>
    /// Makes new shapes because a Jitter2 shape can belong to only one body. A transformed shape
    /// clones its inner shape by recursion, and an unlisted type throws, which stops the mirror
    /// from being built.
    /// </summary>
    private static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape cap => new CapsuleShape(cap.Radius, cap.Length),
        CylinderShape cyl => new CylinderShape(cyl.Height, cyl.Radius),
        TransformedShape t => new TransformedShape(Clone(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException("no copy for the shape " + s.GetType().Name),
    };

    /// <summary>
    /// Joins the copies with three constraints set up in world space, taking anchor and axes from
    /// the joint's current transform.
    /// </summary>
    private void Joint(CharacterJoint j, RigidBody child, RigidBody parent)
    {
        var t = j.transform;
        var anchor = t.TransformPoint(j.anchor);
        var twist = Vector3.Normalize(t.TransformDirection(j.axis));
        var swing = Vector3.Normalize(t.TransformDirection(j.swingAxis));
        // Perpendicular to both axes: swing (0,1,0) and twist (1,0,0) give (0,0,-1). Parallel axes
        // give a zero vector, which cannot be normalised, so unit Z stands in.
        var reference = Vector3.Cross(swing, twist);
        reference = reference.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(reference);
        World.CreateConstraint<BallSocket>(parent, child).Initialize(J(anchor));
        // Each swing limit is at least one degree, so a limit of 0 becomes a cone of 1.
        World.CreateConstraint<EllipticalConeLimit>(parent, child).Initialize(J(twist), J(reference),
            AngularLimit.FromDegree(0f, MathF.Max(1f, j.swing1Limit.limit)), AngularLimit.FromDegree(0f, MathF.Max(1f, j.swing2Limit.limit)));
        // Sorted and clamped so low never exceeds high: limits 70 and -20 become -20 to 70, and
        // -200 becomes -179.
        float low = Math.Clamp(MathF.Min(j.lowTwistLimit.limit, j.highTwistLimit.limit), -179f, 179f);
        float high = Math.Clamp(MathF.Max(j.lowTwistLimit.limit, j.highTwistLimit.limit), -179f, 179f);
        World.CreateConstraint<TwistAngle>(parent, child).Initialize(J(twist), J(twist), AngularLimit.FromDegree(low, high));
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Stepped on the calling thread only, so the per-thread byte count in BattleWaveRun.Measure
    /// covers the whole step.
    /// </summary>
    public void Frame() => World.Step(0.02f, false);

    public void Dispose() => World.Dispose();
}
