using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quiver.Platform;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons applied over the next fixed step (mass matters).</summary>
    Force = 0,
    /// <summary>An acceleration applied over the next fixed step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>An instant impulse (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
}

/// <summary>Axes a body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>
/// A simulated body. Dynamic bodies write their world pose back to the transform after each step;
/// kinematic bodies follow their transform (also when a parent moves) and push dynamic ones.
/// </summary>
[TemplateComponent]
public sealed partial class Rigidbody : Component
{
    private float mMass = 1f;
    private float mDrag;
    private float mAngularDrag = 0.05f;
    private bool mUseGravity = true;
    private bool mIsKinematic;
    private float mMaxAngularVelocity = 7f;
    private RigidbodyConstraints mConstraints;
    private Vector3 mKinematicVelocity;
    private Vector3 mKinematicAngularVelocity;

    internal PhysicsWorld? World;
    internal JBody? Body;
    internal int SyncedVersion = -1;
    private static int sNextPairId;
    /// <summary>Tells this body apart in the pair filter's data (never 0).</summary>
    internal readonly int PairId = Interlocked.Increment(ref sNextPairId);
    /// <summary>The transform's version as the last step left it (after the pose write-back).</summary>
    internal int PoseVersion = -1;
    internal int Depth;
    internal bool Simulated;
    /// <summary>Set while the transform's pose is beyond <see cref="PhysicsLimits"/> (reported once); the body is not moved there.</summary>
    internal bool Refused;
    internal readonly List<Collider> Colliders = new(2);
    internal readonly List<Rigidbody> Jointed = new(2);
    /// <summary>Joints made with this body on either side.</summary>
    internal readonly List<CharacterJoint> Joints = new(2);
    internal Vector3 PreStepVelocity;
    // forces and torques of the Force and Acceleration modes, applied over the next step
    internal Vector3 PendingForce, PendingTorque;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    public float mass
    {
        get => mMass;
        set
        {
            mMass = float.IsFinite(value) && value > 1e-7f ? value : 1e-7f;
            if (Body is not null) World!.RefreshMass(this);
        }
    }

    public float drag
    {
        get => mDrag;
        set { mDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); ApplyDamping(); }
    }

    public float angularDrag
    {
        get => mAngularDrag;
        set { mAngularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); ApplyDamping(); }
    }

    public bool useGravity
    {
        get => mUseGravity;
        set
        {
            mUseGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body follows its transform and ignores forces; its mass is kept. Switching back to
    /// dynamic starts from the current pose with the velocities cleared.
    /// </summary>
    public bool isKinematic
    {
        get => mIsKinematic;
        set
        {
            if (mIsKinematic == value) return;
            mIsKinematic = value;
            mKinematicVelocity = mKinematicAngularVelocity = Vector3.Zero;
            World?.OnKinematicChanged(this);
        }
    }

    /// <summary>Cap on the angular speed in radians per second.</summary>
    public float maxAngularVelocity
    {
        get => mMaxAngularVelocity;
        set => mMaxAngularVelocity = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    public RigidbodyConstraints constraints
    {
        get => mConstraints;
        set
        {
            mConstraints = value;
            if (Body is not null) Body.AllowedMotion = AllowedMotion(value);
        }
    }

    internal bool IsDynamicNow => Body is not null && Simulated && !mIsKinematic;

    public Vector3 velocity
    {
        get => IsDynamicNow ? PhysicsMath.ToV(Body!.Velocity) : mKinematicVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (IsDynamicNow) Body!.Velocity = PhysicsMath.ToJ(value);
            else mKinematicVelocity = value;
        }
    }

    public Vector3 angularVelocity
    {
        get => IsDynamicNow ? PhysicsMath.ToV(Body!.AngularVelocity) : mKinematicAngularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) return;
            if (IsDynamicNow) Body!.AngularVelocity = PhysicsMath.ToJ(ClampAngular(value));
            else mKinematicAngularVelocity = value;
        }
    }

    /// <summary>The body's world position (the transform's while not simulated).</summary>
    public Vector3 position
    {
        get => Body is not null && Simulated ? PhysicsMath.ToV(Body.Position) : transform.position;
        set
        {
            transform.position = value;
            World?.SyncBodyFromTransform(this);
        }
    }

    public Quaternion rotation
    {
        get => Body is not null && Simulated ? PhysicsMath.ToQ(Body.Orientation) : transform.rotation;
        set
        {
            transform.rotation = value;
            World?.SyncBodyFromTransform(this);
        }
    }

    /// <summary>The world centre of mass (the body's origin).</summary>
    public Vector3 worldCenterOfMass => position;

    public bool IsSleeping() => Body is null || !Simulated || !Body.IsActive;

    public void Sleep()
    {
        if (Body is not null && Simulated) Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Body is not null && Simulated) Body.SetActivationState(true);
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 target)
    {
        if (RefuseMove(PhysicsLimits.CheckPose(target, Quaternion.Identity))) return;
        HasMovePosition = true;
        MoveTargetPosition = target;
    }

    public void MoveRotation(Quaternion target)
    {
        var q = Quaternion.Normalize(target);
        if (RefuseMove(PhysicsLimits.CheckPose(Vector3.Zero, q))) return;
        HasMoveRotation = true;
        MoveTargetRotation = q;
    }

    private bool mMoveRefused;

    /// <summary>A move the engine cannot take is dropped and reported (once until a move is taken again).</summary>
    private bool RefuseMove(string? why)
    {
        if (why is null)
        {
            mMoveRefused = false;
            return false;
        }
        if (!mMoveRefused) PhysicsLimits.Report(this, "a move of Rigidbody", why.Replace("its", "the target", StringComparison.Ordinal));
        mMoveRefused = true;
        return true;
    }

    // --- lifecycle ----------------------------------------------------------------------------

    protected internal override void OnEnable() => PhysicsWorld.Of(Loop)?.AddRigidbody(this);

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    protected internal override void OnDestroy() => World?.ForgetRigidbody(this);

    // --- helpers for the world ----------------------------------------------------------------

    internal Vector3 ClampAngular(Vector3 w)
    {
        float max = mMaxAngularVelocity;
        float sq = w.LengthSquared();
        return sq > max * max && sq > 0f ? w * (max / MathF.Sqrt(sq)) : w;
    }

    internal void ApplyBodySettings()
    {
        var b = Body!;
        b.AffectedByGravity = mUseGravity;
        b.AllowedMotion = AllowedMotion(mConstraints);
        ApplyDamping();
    }

    /// <summary>Per-step damping equivalent to the drag coefficients at the current fixed step.</summary>
    internal void ApplyDamping()
    {
        if (Body is null) return;
        float dt = MathF.Max(1e-4f, World?.Loop.Time.fixedDeltaTime ?? EngineTime.DefaultFixedDeltaTime);
        Body.Damping = (1f - 1f / (1f + mDrag * dt), 1f - 1f / (1f + mAngularDrag * dt));
    }

    internal bool IsJointedTo(Rigidbody other)
    {
        var list = Jointed;
        for (int i = 0; i < list.Count; i++) if (list[i] == other) return true;
        return false;
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
