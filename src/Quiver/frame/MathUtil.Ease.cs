/*
 * Computes eased values between two ends, for floats and for vectors. The float methods hold the
 * formulas; each Vector3 overload hands its float namesake to Each, which applies it per axis. The
 * curves give start at 0 and end at 1, apart from float rounding. Nothing clamps value, so keeping
 * it in range is up to the caller.
 */
using System.Numerics;

namespace Quiver;

/// <summary>Penner's easing equations from <c>start</c> to <c>end</c> at <c>value</c> in [0, 1].</summary>
public static partial class MathUtil
{
    public static float easeInLiner(float start, float end, float value) => start + (end - start) * value;
    public static float easeOutLiner(float start, float end, float value) => start + (end - start) * value;
    public static float easeInQuad(float start, float end, float value) => start + (end - start) * value * value;
    /// <summary>
    /// Fast first, slow at the end: from 0 to 10 at 0.5 this gives 7.5.
    /// </summary>
    public static float easeOutQuad(float start, float end, float value) => start - (end - start) * value * (value - 2f);

    public static float easeInOutQuad(float start, float end, float value)
    {
        // w runs from 0 to 2, one unit per half. Both formulas give the midpoint at w = 1, so the
        // curve has no jump.
        float d = end - start, w = value * 2f;
        if (w < 1f) return start + d / 2f * w * w;
        return start - d / 2f * ((w - 1f) * (w - 3f) - 1f);
    }

    public static float easeInCubic(float start, float end, float value) => start + (end - start) * value * value * value;

    public static float easeOutCubic(float start, float end, float value)
    {
        // u runs from -1 to 0, so the cube plus 1 rises from 0 to 1.
        float u = value - 1f;
        return start + (end - start) * (u * u * u + 1f);
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        float d = end - start, w = value * 2f;
        if (w < 1f) return start + d / 2f * w * w * w;
        // From 0 to 10 at 0.75, w is 1.5 and u is -0.5, which gives 9.375.
        float u = w - 2f;
        return start + d / 2f * (u * u * u + 2f);
    }

    /// <summary>
    /// Each's delegate type selects the float overload, so this does not call itself.
    /// </summary>
    public static Vector3 easeInLiner(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeInLiner);
    public static Vector3 easeOutLiner(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeOutLiner);
    public static Vector3 easeInQuad(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeInQuad);
    public static Vector3 easeOutQuad(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeOutQuad);
    public static Vector3 easeInOutQuad(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeInOutQuad);
    public static Vector3 easeInCubic(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeInCubic);
    public static Vector3 easeOutCubic(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeOutCubic);
    public static Vector3 easeInOutCubic(Vector3 start, Vector3 end, float value) => Each(start, end, value, easeInOutCubic);

    private static Vector3 Each(Vector3 s, Vector3 e, float v, Func<float, float, float, float> f) =>
        new(f(s.X, e.X, v), f(s.Y, e.Y, v), f(s.Z, e.Z, v));
}
