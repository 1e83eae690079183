/*
 * Turns a tween's linear progress into the factor its subclass applies: Sample clamps the
 * progress, bends it with Shape, passes it through the optional curve and calls OnUpdate.
 */
namespace Quiver;

public abstract partial class UITweener
{
    private const float HalfPi = 1.5707964f;
    private const float TwoPi = 6.2831855f;

    /// <summary>Shapes <paramref name="factor"/> (clamped to 0..1) and applies it.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float v = Shape(method, steeperCurves, Math.Clamp(factor, 0f, 1f));
        // The curve's result is not clamped again, so a curve that overshoots can hand OnUpdate a
        // factor outside 0..1.
        if (animationCurve is not null) v = animationCurve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    /// <summary>The easing of <paramref name="m"/> at <paramref name="v"/> in 0..1.</summary>
    public static float Shape(Method m, bool steeper, float v)
    {
        switch (m)
        {
            case Method.EaseIn:
                return steeper ? v * v : 1f - MathF.Sin(HalfPi * (1f - v));
            case Method.EaseOut:
                if (steeper)
                {
                    float r = 1f - v;
                    return 1f - r * r;
                }
                return MathF.Sin(HalfPi * v);
            case Method.EaseInOut:
                if (steeper)
                {
                    // Maps v to -1..1 and eases each half by its distance from the middle: v =
                    // 0.25 gives w = -0.5, then 0.5, and a result of 0.125.
                    float w = v * 2f - 1f;
                    float s = w < 0f ? -1f : 1f;
                    w = 1f - MathF.Abs(w);
                    return s * (1f - w * w) * 0.5f + 0.5f;
                }
                return v - MathF.Sin(v * TwoPi) / TwoPi;
            case Method.BounceIn:
                return Bounce(v);
            case Method.BounceOut:
                // Mirrors Bounce in both axes, so the rebounds come at the start near 0, while
                // BounceIn has them at the end near 1.
                return 1f - Bounce(1f - v);
            default:
                return v;
        }
    }

    public static float Bounce(float v)
    {
        // Four parabolas that meet at about 1; the added constants lift each later dip closer to
        // 1. For v = 0.5 the second gives about 0.766.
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
}
