using System.Numerics;
using Quiver.Platform;

namespace Quiver;

// Projectile and ally kinds of later work. Only what the zombies, ragdolls and the controller already
// reference is declared here; nothing in the game makes these objects yet.

/// <summary>The magnet tool. Its ragdoll budget is stepped by the controller's frame-rate sampler.</summary>
public class MagnetArrow : ArrowDemo
{
    public static int sRagdollNum = 30;
}

/// <summary>The black-hole tool.</summary>
public class BlackHoleArrow : ArrowDemo
{
}

/// <summary>A zombie converted into an ally.</summary>
public class InversionEnemy : Component
{
}
