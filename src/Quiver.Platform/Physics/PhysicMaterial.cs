namespace Quiver.Platform;

/// <summary>Surface properties of a collider: bounciness and friction.</summary>
public sealed class PhysicMaterial
{
    private float mBounciness;
    private float mDynamicFriction = 0.6f;
    private float mStaticFriction = 0.6f;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) => this.name = name;

    public string name { get; set; } = "";

    /// <summary>0 keeps no energy in a bounce, 1 keeps all of it.</summary>
    public float bounciness
    {
        get => mBounciness;
        set => mBounciness = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public float dynamicFriction
    {
        get => mDynamicFriction;
        set => mDynamicFriction = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    public float staticFriction
    {
        get => mStaticFriction;
        set => mStaticFriction = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>The material of colliders that name none.</summary>
    internal static readonly PhysicMaterial Default = new("Default");
}
