using System.Numerics;

namespace Quiver;

internal static class BattleMath
{
    /// <summary>The unit vector along <paramref name="v"/>, or zero for a zero (or tiny) vector, never NaN.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
