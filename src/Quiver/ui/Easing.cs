namespace Quiver;

/// <summary>
/// The easing curves behind the tweens' methods (<see cref="UITweener.Method"/>) and the named ease types
/// (<see cref="EaseCurves.EaseType"/>): each maps a time in 0..1 to a progress that starts at 0 and ends at 1.
/// Single precision throughout.
/// </summary>
public static class Easing
{
    public const float HalfPi = 1.5707964f;
    public const float TwoPi = 6.2831855f;

    public static float InQuad(float v) => v * v;

    public static float OutQuad(float v)
    {
        float r = 1f - v;
        return 1f - r * r;
    }

    public static float InOutQuad(float v)
    {
        float w = v * 2f - 1f;
        float s = w < 0f ? -1f : 1f;
        w = 1f - MathF.Abs(w);
        return s * (1f - w * w) * 0.5f + 0.5f;
    }

    public static float InCubic(float v) => v * v * v;

    public static float OutCubic(float v)
    {
        float u = v - 1f;
        return u * u * u + 1f;
    }

    public static float InOutCubic(float v)
    {
        float w = v * 2f;
        if (w < 1f) return 0.5f * w * w * w;
        float u = w - 2f;
        return 0.5f * (u * u * u + 2f);
    }

    public static float InSine(float v) => 1f - MathF.Sin(HalfPi * (1f - v));

    public static float OutSine(float v) => MathF.Sin(HalfPi * v);

    public static float InOutSine(float v) => 0.5f * (1f - MathF.Cos(MathF.PI * v));

    /// <summary>The tweens' ease in and out: slow at both ends, the steepest at the middle (v − sin(2πv) / 2π).</summary>
    public static float InOutSineWave(float v) => v - MathF.Sin(v * TwoPi) / TwoPi;

    /// <summary>Four arcs of a ball bouncing up to rest at 1; continuous at the joins.</summary>
    public static float Bounce(float v)
    {
        if (v < 0.363636f) return 7.5625f * v * v;
        if (v < 0.727272f)
        {
            v -= 0.545454f;
            return 7.5625f * v * v + 0.75f;
        }
        if (v < 0.90909f)
        {
            v -= 0.818181f;
            return 7.5625f * v * v + 0.9375f;
        }
        v -= 0.9545454f;
        return 7.5625f * v * v + 0.984375f;
    }

    public static float BounceOut(float v) => 1f - Bounce(1f - v);
}
