/*
 * Turns a time t into a value on the chosen curve from start to end, holding no state: the
 * quadratic and cubic types go to MathUtil, the sine types are worked out here.
 */
namespace Quiver;

/// <summary>Standard easing curves, evaluated from a start to an end value at a time.</summary>
public static class EaseCurves
{
    public enum EaseType
    {
        linear, easeInQuad, easeOutQuad, easeInOutQuad, easeInCubic, easeOutCubic, easeInOutCubic,
        easeInSine, easeOutSine, easeInOutSine,
    }

    /// <summary>
    /// This method does not clamp t, so linear runs past end when t exceeds 1. linear has no arm of
    /// its own and takes the default one, as an undefined type value would.
    /// </summary>
    public static float Evaluate(EaseType type, float start, float end, float t) => type switch
    {
        EaseType.easeInQuad => MathUtil.easeInQuad(start, end, t),
        EaseType.easeOutQuad => MathUtil.easeOutQuad(start, end, t),
        EaseType.easeInOutQuad => MathUtil.easeInOutQuad(start, end, t),
        EaseType.easeInCubic => MathUtil.easeInCubic(start, end, t),
        EaseType.easeOutCubic => MathUtil.easeOutCubic(start, end, t),
        EaseType.easeInOutCubic => MathUtil.easeInOutCubic(start, end, t),
        EaseType.easeInSine => start + (end - start) * (1f - MathF.Cos(t * MathF.PI / 2f)),
        EaseType.easeOutSine => start + (end - start) * MathF.Sin(t * MathF.PI / 2f),
        EaseType.easeInOutSine => start + (end - start) * 0.5f * (1f - MathF.Cos(MathF.PI * t)),
        _ => start + (end - start) * t,
    };
}
