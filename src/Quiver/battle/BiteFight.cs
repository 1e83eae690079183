using System.Numerics;

namespace Quiver;

/// <summary>
/// The fight of a converted ally and the zombie it drew: each walks to the other and, once within the sum of
/// their radii, bites every half second for a quarter of its own maximum hit points.
/// </summary>
internal static class BiteFight
{
    public const float AttackInterval = 0.5f;
    public const float BiteShare = 0.25f;

    /// <summary>Whether <paramref name="to"/> is within <paramref name="reach"/> of <paramref name="from"/> in the ground plane; <paramref name="flat"/> is the way there.</summary>
    public static bool InReach(Vector3 from, Vector3 to, float reach, out Vector3 flat)
    {
        flat = to - from;
        flat.Y = 0f;
        return flat.LengthSquared() <= reach * reach;
    }

    /// <summary>Runs the bite timer in reach; true when a bite is due (the timer starts again).</summary>
    public static bool BiteDue(ref float timer, float dt)
    {
        timer += dt;
        if (timer <= AttackInterval) return false;
        timer = 0f;
        return true;
    }
}
