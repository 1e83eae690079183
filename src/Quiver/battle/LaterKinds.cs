using Quiver.Platform;

namespace Quiver;

// Projectile and ally kinds of later work. Only what the zombies, ragdolls and the controller already
// reference is declared here; nothing in this build makes these objects, and their operations say so.

/// <summary>The magnet tool. Its ragdoll budget is stepped by the controller's frame-rate sampler.</summary>
public class MagnetArrow : ArrowDemo
{
    public static int sRagdollNum = 30;

    /// <summary>Takes a ragdoll into the magnet's hold; false beyond its budget.</summary>
    public virtual bool AddRagdoll(EnemyRagdoll ragdoll) => throw Later.NotBuilt(nameof(MagnetArrow));

    /// <summary>The height above the magnet that held ragdolls are pulled to.</summary>
    public virtual float GetFlyHeight() => throw Later.NotBuilt(nameof(MagnetArrow));
}

/// <summary>The black-hole tool.</summary>
public class BlackHoleArrow : ArrowDemo
{
}

/// <summary>A zombie converted into an ally.</summary>
public class InversionEnemy : Component
{
    public virtual void InitFromEnemyBase(EnemyBase enemy, GameObject? hud) => throw Later.NotBuilt(nameof(InversionEnemy));

    public virtual bool BeHit(float damage) => throw Later.NotBuilt(nameof(InversionEnemy));

    public virtual float GetRadius() => throw Later.NotBuilt(nameof(InversionEnemy));
}

internal static class Later
{
    public static NotSupportedException NotBuilt(string kind) => new(kind + " is not part of this build");
}
