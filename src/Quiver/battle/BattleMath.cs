using System.Numerics;
using Quiver.Platform;

namespace Quiver;

internal static class BattleMath
{
    /// <summary>The unit vector along <paramref name="v"/>, or zero for a zero (or tiny) vector, never NaN.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// The live zombie of <paramref name="list"/> nearest to <paramref name="from"/> in the ground plane, at a
    /// squared distance below <paramref name="withinSq"/>; none without one. The list is walked from its end:
    /// of equally near zombies the one nearer the end wins, or with <paramref name="firstOnTie"/> the one nearer
    /// the start. <paramref name="except"/>, and with <paramref name="skipHidden"/> zombies hiding in their box,
    /// are passed over.
    /// </summary>
    public static EnemyBase? NearestZombie(List<EnemyBase> list, Vector3 from, float withinSq = float.MaxValue,
        EnemyBase? except = null, bool skipHidden = false, bool firstOnTie = false)
    {
        EnemyBase? best = null;
        float bestSq = withinSq;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e == except || !EngineObject.Exists(e) || (skipHidden && e.state == EnemyBase.eState.eHideInBox)) continue;
            var p = e.GetPosition();
            float d = MathUtil.GetDistanceSqr(from.X, from.Z, p.X, p.Z);
            if (d < bestSq || (firstOnTie && best is not null && d == bestSq))
            {
                bestSq = d;
                best = e;
            }
        }
        return best;
    }

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
