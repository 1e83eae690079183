using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Quiver.Platform;

/// <summary>An angular limit in degrees.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit) : this() => this.limit = limit;
}

/// <summary>
/// A ball socket between this object's <see cref="Rigidbody"/> and <see cref="connectedBody"/> (the
/// world when null), with a twist limit about <see cref="axis"/> and swing limits about
/// <see cref="swingAxis"/> and the axis perpendicular to both. The joint is made when both bodies are
/// simulated, kept while its object is pooled, and suspended while either body is out of the world.
/// With <see cref="enableProjection"/>, a body that drifts further than <see cref="projectionDistance"/>
/// from its socket is put back on it.
/// </summary>
[TemplateComponent]
public sealed class CharacterJoint : Component
{
    private Rigidbody? mConnected;

    internal Rigidbody? Body;
    internal Rigidbody? MadeFor;
    internal Rigidbody? MadeWith;
    internal BallSocket? Socket;
    internal EllipticalConeLimit? Swing;
    internal TwistAngle? Twist;
    internal Vector3 LocalAnchorOnBody;
    internal Vector3 LocalAnchorOnConnected;
    internal Vector3 WorldAnchor;
    internal bool Registered;
    /// <summary>Set while the anchor or the axes are beyond <see cref="PhysicsLimits"/> (reported once).</summary>
    internal bool Refused;
    internal PhysicsWorld? World;

    /// <summary>The body this one hangs on; null ties it to a fixed point in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => mConnected;
        set
        {
            if (mConnected == value) return;
            mConnected = value;
            World?.Joints.RebuildJoint(this);
        }
    }

    /// <summary>The socket in this object's local space.</summary>
    public Vector3 anchor = Vector3.Zero;

    /// <summary>The socket in the connected body's local space; worked out from the pose when the joint is made.</summary>
    public Vector3 connectedAnchor;

    public bool autoConfigureConnectedAnchor = true;

    /// <summary>The twist axis in local space.</summary>
    public Vector3 axis = Vector3.UnitX;

    public Vector3 swingAxis = Vector3.UnitY;

    public SoftJointLimit lowTwistLimit = new(-20f);
    public SoftJointLimit highTwistLimit = new(70f);
    public SoftJointLimit swing1Limit = new(40f);
    public SoftJointLimit swing2Limit = new(40f);

    /// <summary>Puts a body that has drifted too far from its socket back on it (off unless asked for).</summary>
    public bool enableProjection;

    public float projectionDistance = 0.1f;
    public float projectionAngle = 180f;

    /// <summary>Whether the two jointed bodies collide with each other.</summary>
    public bool enableCollision;

    protected internal override void OnEnable() => PhysicsWorld.Of(Loop)?.Joints.AddJoint(this);

    protected internal override void OnDisable() => World?.Joints.SuspendJoint(this);

    protected internal override void OnDestroy() => World?.Joints.ForgetJoint(this);
}
