/*
 * Tests whether a ground target lies within a circle, fan, rectangle or ellipse, and measures
 * distances to lines and segments. The rectangle tests differ only in how they build four corners,
 * which InRect then judges by cross-product signs; IsTargetInFan rejects by box and leaves the
 * angle to IsPointInCircularSector2. Height counts in the ellipse test and in the angle of
 * IsTargetInFan2. Directions must have unit length, except in IsTargetInFan2 and
 * IsTargetInObstacleRect, which allow for other lengths. The root cache is the only state kept
 * between calls.
 */
using System.Numerics;

namespace Quiver;

/// <summary>Ground-plane (x, z) range and shape tests, easing curves and a cached integer square root.</summary>
public static partial class MathUtil
{
    /// <summary>
    /// Limits the number of cached entries, not the size of the integer: the root of 20000 is still
    /// cached while there is room.
    /// </summary>
    public const int MaxSqrtNum = 10000;
    private static readonly Dictionary<int, float> mSqrtCache = new();

    /// <summary>Box test first, so far targets are rejected without multiplying.</summary>
    public static bool FastCheckInRange(float x1, float z1, float x2, float z2, float _range, float _rangeSqr)
    {
        float dx = x1 - x2, dz = z1 - z2;
        // The box lets corners through, so the circle test must follow: with range 5, offset (4,
        // 4) passes here but fails below, as 32 > 25.
        if (dx < -_range || dx > _range || dz < -_range || dz > _range) return false;
        return dx * dx + dz * dz <= _rangeSqr;
    }

    /// <summary>
    /// Squares the range itself. A negative range matches nothing, because the box test then
    /// rejects every offset.
    /// </summary>
    public static bool FastCheckInRange2(float x1, float z1, float x2, float z2, float _range)
    {
        float dx = x1 - x2, dz = z1 - z2;
        if (dx < -_range || dx > _range || dz < -_range || dz > _range) return false;
        return dx * dx + dz * dz <= _range * _range;
    }

    /// <summary>No box test; <paramref name="_range"/> is not used.</summary>
    public static bool FastCheckInRange(float x1, float z1, float x2, float z2, float _range, float _rangeSqr, out float _disSqr)
    {
        _disSqr = GetDistanceSqr(x1, z1, x2, z2);
        return _disSqr <= _rangeSqr;
    }

    /// <summary>
    /// The squared distance is set even when the result is false. Without a box test only the
    /// square of the range counts, so -5 acts like 5.
    /// </summary>
    public static bool FastCheckInRange2(float x1, float z1, float x2, float z2, float _range, out float _disSqr)
    {
        _disSqr = GetDistanceSqr(x1, z1, x2, z2);
        return _disSqr <= _range * _range;
    }

    public static float GetDistanceSqr(float x1, float z1, float x2, float z2)
    {
        float dx = x1 - x2, dz = z1 - z2;
        return dx * dx + dz * dz;
    }

    /// <summary>Point (dx, dy) from the apex, unit direction (ux, uy), cosine of the half angle; strict.</summary>
    public static bool IsPointInCircularSector2(float dx, float dy, float ux, float uy, float squaredR, float cosTheta)
    {
        float l = dx * dx + dy * dy;
        if (l > squaredR) return false;
        float d = dx * ux + dy * uy;
        // Compares d with sqrt(l) * cosTheta without a root; squaring keeps the order only when
        // both sides are non-negative. For point (3, 4), direction (0, 1) and cosine 0.5, 16 >
        // 6.25, so it is inside. The apex itself gives 0 > 0 and is outside.
        if (d >= 0 && cosTheta >= 0) return d * d > l * cosTheta * cosTheta;
        // With both sides negative, squaring reverses the order, hence the opposite comparison.
        if (d < 0 && cosTheta < 0) return d * d < l * cosTheta * cosTheta;
        // The signs differ here, so the sign of d alone decides.
        return d >= 0;
    }

    /// <summary>
    /// _radiusSqr must be the square of _radius, and _angleCos the cosine of half the fan's
    /// opening.
    /// </summary>
    public static bool IsTargetInFan(Vector3 _selfPosition, Vector3 _targetPosition, Vector3 _selfForwardDir, float _radius, float _radiusSqr, float _angleCos)
    {
        float dx = _targetPosition.X - _selfPosition.X, dz = _targetPosition.Z - _selfPosition.Z;
        if (dx < -_radius || dx > _radius || dz < -_radius || dz > _radius) return false;
        return IsPointInCircularSector2(dx, dz, _selfForwardDir.X, _selfForwardDir.Z, _radiusSqr, _angleCos);
    }

    /// <summary>
    /// _angle is the full opening in degrees, so 90 allows 45 to each side. A target at the apex
    /// has angle 0 and counts as inside for a non-negative _angle.
    /// </summary>
    public static bool IsTargetInFan2(Vector3 _selfPosition, Vector3 _targetPosition, Vector3 _forwardDir, float _radius, float _angle)
    {
        var v = _targetPosition - _selfPosition;
        if (v.X * v.X + v.Z * v.Z > _radius * _radius) return false;
        return AngleDegrees(_forwardDir, v) <= _angle / 2f;
    }

    /// <summary>The angle between two vectors in degrees; 0 when either is (nearly) zero.</summary>
    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1, where Acos would return NaN.
        float cos = Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    public static bool IsTargetInRect(Vector3 _selfPosition, Vector3 _targetPosition, Vector3 _selfForwardDir, float _rectLength, float _rectWidth)
    {
        var b = Ground(_selfPosition);
        // The cross product with the up axis points sideways; half the width goes to each side of
        // the centre line.
        var s = Vector3.Cross(_selfForwardDir, Vector3.UnitY) * 0.5f * _rectWidth;
        var f = b + _selfForwardDir * _rectLength;
        return InRect(_targetPosition, f - s, f + s, b - s, b + s);
    }

    /// <summary>
    /// The length comes from the two end points; the direction only sets which way the width
    /// extends.
    /// </summary>
    public static bool IsTargetInRect2(Vector3 _targetPosition, Vector3 _srcPosition, Vector3 _desPosition, Vector3 _selfForwardDir, float _rectWidth)
    {
        var src = Ground(_srcPosition);
        var des = Ground(_desPosition);
        var s = Vector3.Cross(_selfForwardDir, Vector3.UnitY) * 0.5f * _rectWidth;
        return InRect(_targetPosition, src - s, src + s, des - s, des + s);
    }

    public static bool IsTargetInObstacleRect(Vector3 _targetPosition, Vector3 _obstaclePosition, Vector3 _obstableForward, float _obsZLength, float _obsXWidth)
    {
        // Flattened before normalising, so a tilted forward still gives sides of full length on
        // the ground.
        var f = Ground(_obstableForward);
        f = f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.Zero;
        var s = Vector3.Cross(f, Vector3.UnitY) * 0.5f * _obsXWidth;
        var h = f * 0.5f * _obsZLength;
        var o = Ground(_obstaclePosition);
        // The obstacle position is the centre, so half the length and half the width extend each
        // way.
        return InRect(_targetPosition, o - h + s, o + h + s, o - h - s, o + h - s);
    }

    public static bool IsTargetInObstacleEllipse(Vector3 _targetPosition, Vector3 _obstaclePosition, Vector3 _ellipseLongRadiusDir, float _longRadius, float _shortRadius, float _extraRange)
    {
        float l = _longRadius + _extraRange, s = _shortRadius + _extraRange;
        // Distance from the centre to each focus: radii 4 and 2 with extra range 1 become 5 and 3,
        // giving 4. The long radius must not be below the short one, or the root is NaN and the
        // test returns false.
        float c = MathF.Sqrt(l * l - s * s);
        var f1 = _obstaclePosition + _ellipseLongRadiusDir * c;
        var f2 = _obstaclePosition - _ellipseLongRadiusDir * c;
        return Vector3.Distance(_targetPosition, f1) + Vector3.Distance(_targetPosition, f2) < 2f * l;
    }

    /// <summary>
    /// Ground cross product of p0-p1 and p0-p2: its sign tells the side p2 lies on, and 0 means the
    /// three are in line.
    /// </summary>
    public static float Multiply(Vector3 p1, Vector3 p2, Vector3 p0) =>
        (p1.X - p0.X) * (p2.Z - p0.Z) - (p2.X - p0.X) * (p1.Z - p0.Z);

    public static float PointToSegDist_Sqr(float x, float y, float x1, float y1, float x2, float y2)
    {
        float k = (x2 - x1) * (x - x1) + (y2 - y1) * (y - y1);
        // Nearest to the start point. A segment of zero length has k = 0 and ends here, so the
        // division below never sees n = 0.
        if (k <= 0) return (x - x1) * (x - x1) + (y - y1) * (y - y1);
        float n = (x2 - x1) * (x2 - x1) + (y2 - y1) * (y2 - y1);
        if (k >= n) return (x - x2) * (x - x2) + (y - y2) * (y - y2);
        // For point (3, 4) and segment (0, 0) to (10, 0), k = 30 and n = 100, so r = 0.3, the foot
        // is (3, 0) and the result 16.
        float r = k / n;
        float px = x1 + r * (x2 - x1), py = y1 + r * (y2 - y1);
        return (x - px) * (x - px) + (y - py) * (y - py);
    }

    /// <summary>Signed ground distance of c from the line a-b; minus the 3D distance a-c when a and b coincide on the ground.</summary>
    public static float SignedDistancePointToLine(Vector3 a, Vector3 b, Vector3 c)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len = MathF.Sqrt(ex * ex + ez * ez);
        if (len == 0f) return -Vector3.Distance(a, c);
        // Positive for c on the +Z side when a-b runs along +X, negative on the other side.
        return (ex * (c.Z - a.Z) - ez * (c.X - a.X)) / len;
    }

    /// <summary>The cached root of an integer; at most <see cref="MaxSqrtNum"/> values are kept.</summary>
    public static float Sqrt(int _value)
    {
        if (mSqrtCache.TryGetValue(_value, out float r)) return r;
        r = MathF.Sqrt(_value);
        // Nothing is evicted: once full, new values are computed on every call.
        if (mSqrtCache.Count < MaxSqrtNum) mSqrtCache[_value] = r;
        return r;
    }

    internal static int SqrtCacheCount => mSqrtCache.Count;

    private static Vector3 Ground(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    /// <summary>Inside or on the border of the rectangle with corners p1, p2 (one end) and p3, p4 (the other).</summary>
    private static bool InRect(Vector3 target, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4)
    {
        var t = Ground(target);
        // A point between two parallel edges gives cross products of opposite sign, and one on an
        // edge gives 0. This needs p1-p2 to run the same way as p3-p4; swapping one pair would
        // break the test.
        return Cross(t - p1, p2 - p1) * Cross(t - p3, p4 - p3) <= 0
            && Cross(t - p1, p3 - p1) * Cross(t - p2, p4 - p2) <= 0;
    }
}
