/*
 * Gives the geometry that layers are drawn from: each shape answers how far a point is from its
 * edge. RoundRectShape, EllipseShape and PolyShape compute that directly, while ModifiedShape
 * wraps one of them and bends the question, moving the point instead of the shape and then
 * adjusting the distance. Bounds goes the other way and moves the box forward, so a change to the
 * order of modifiers must be made in both methods. Layer combines shapes by taking the minimum or
 * maximum of their distances.
 */
using System.Numerics;

namespace Quiver.Content.Atlas;

/// <summary>A 2D shape given by its signed distance: negative inside, in the sprite's view units.</summary>
internal abstract class Shape
{
    public abstract float Distance(Vector2 p);
    /// <summary>An axis-aligned box holding the shape, used to place gradients.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds();

    /// <summary>
    /// As y points down, positive degrees turn clockwise on screen: (1, 0) by 90 gives (0, 1).
    /// </summary>
    internal static Vector2 Turn(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

/// <summary>A rectangle with a radius per corner (top-left, top-right, bottom-right, bottom-left).</summary>
internal sealed class RoundRectShape(Vector2 min, Vector2 max, Vector4 radii) : Shape
{
    public override float Distance(Vector2 p)
    {
        var c = (min + max) * 0.5f;
        var b = (max - min) * 0.5f;
        var q = p - c;
        // The quadrant of p picks the corner radius; the order X, Y, Z, W runs clockwise from the
        // top left.
        float r = q.X < 0 ? (q.Y < 0 ? radii.X : radii.W) : (q.Y < 0 ? radii.Y : radii.Z);
        // Held to half the shorter side: a 10 x 4 box with radius 5 gets 2.
        r = MathF.Min(r, MathF.Min(b.X, b.Y));
        var d = Vector2.Abs(q) - b + new Vector2(r);
        // The first term measures outside the box, the second inside. For a sharp 10 x 10 box at
        // the origin, (13, 14) gives d = (3, 4) and a distance of 5.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
    }

    public override (Vector2 Min, Vector2 Max) Bounds() => (min, max);
}

/// <summary>
/// Radii must be above 0, since Distance divides by them.
/// </summary>
internal sealed class EllipseShape(Vector2 center, Vector2 radius) : Shape
{
    public override float Distance(Vector2 p)
    {
        var q = p - center;
        if (MathF.Abs(radius.X - radius.Y) < 1e-4f) return q.Length() - radius.X;
        // a close approximation of the ellipse distance, exact on the axes
        float k0 = (q / radius).Length();
        float k1 = (q / (radius * radius)).Length();
        // At the centre the formula below would be 0 / 0, so the distance to the nearest edge is
        // given: radii 4 and 2 yield -2.
        if (k1 < 1e-6f) return -MathF.Min(radius.X, radius.Y);
        return k0 * (k0 - 1f) / k1;
    }

    public override (Vector2 Min, Vector2 Max) Bounds() => (center - radius, center + radius);
}

/// <summary>
/// Polylines: filled (closed contours, even-odd, so an inner contour cuts a hole) or stroked with a width
/// and round ends and joins.
/// </summary>
internal sealed class PolyShape : Shape
{
    private readonly Vector2[][] mContours;
    private readonly bool mFilled;
    private readonly float mHalfWidth;

    public PolyShape(IReadOnlyList<Vector2[]> contours, bool filled, float width)
    {
        mContours = contours.ToArray();
        mFilled = filled;
        mHalfWidth = width * 0.5f;
    }

    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        foreach (var pts in mContours)
        {
            int n = pts.Length;
            // A filled contour gets one more segment, from its last point back to its first.
            int segs = mFilled ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % n];
                var ab = b - a;
                float len2 = ab.LengthSquared();
                // The nearest point is held to the segment's ends, which is what makes stroke ends
                // and joins round. A segment without length counts as its start point.
                float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
                // Counts edges crossed by a ray to the right, over all contours together, so a
                // hole flips the result back. Comparing both ends with the same > counts a shared
                // corner once and rules out ab.Y = 0 in the division.
                if (mFilled && (a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * ab.X / ab.Y) inside = !inside;
            }
            // A stroked contour of one point has no segments; this makes it a round dot.
            if (n == 1) best = MathF.Min(best, Vector2.DistanceSquared(p, pts[0]));
        }
        float d = MathF.Sqrt(best);
        return mFilled ? (inside ? -d : d) : d - mHalfWidth;
    }

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var pts in mContours)
            foreach (var v in pts)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
        return (min - new Vector2(mHalfWidth), max + new Vector2(mHalfWidth));
    }
}

/// <summary>A shape with its modifiers: rotation, copies around a point, a mirror copy, growth, ring.</summary>
internal sealed class ModifiedShape(Shape inner) : Shape
{
    public float Rotate;
    public Vector2 Pivot;
    public int Repeat = 1;
    public Vector2 RepeatPivot;
    /// <summary>Mirror axis: a vertical line at x = MirrorX (NaN: none).</summary>
    public float MirrorX = float.NaN;
    public float Grow;
    public float Ring;

    public override float Distance(Vector2 p)
    {
        float d = DistanceMirrored(p);
        // Takes the union of the shape and its mirror image by asking for the reflected point too:
        // with the axis at 10, x = 14 also looks up x = 6.
        if (!float.IsNaN(MirrorX)) d = MathF.Min(d, DistanceMirrored(new Vector2(2 * MirrorX - p.X, p.Y)));
        // Growth comes before the ring, so the ring follows the grown edge.
        d -= Grow;
        // Leaves a band centred on the edge: with Ring 2, a distance of 0.5 becomes -0.5 and -3
        // becomes 2.
        if (Ring > 0) d = MathF.Abs(d) - Ring * 0.5f;
        return d;
    }

    private float DistanceMirrored(Vector2 p)
    {
        float d = float.MaxValue;
        for (int k = 0; k < Repeat; k++)
        {
            // The shape is rotated first and then copied around RepeatPivot; here the point undoes
            // these in reverse order, with negative angles.
            var q = k == 0 ? p : RepeatPivot + Shape.Turn(p - RepeatPivot, -360f * k / Repeat);
            if (Rotate != 0) q = Pivot + Shape.Turn(q - Pivot, -Rotate);
            d = MathF.Min(d, inner.Distance(q));
        }
        return d;
    }

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        var (min, max) = inner.Bounds();
        if (Rotate != 0 || Repeat > 1)
        {
            // The box around the turned corners holds the shape but can be larger than a tight
            // fit.
            var corners = new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) };
            var nmin = new Vector2(float.MaxValue);
            var nmax = new Vector2(float.MinValue);
            for (int k = 0; k < Repeat; k++)
                foreach (var c in corners)
                {
                    var q = Rotate != 0 ? Pivot + Shape.Turn(c - Pivot, Rotate) : c;
                    if (k > 0) q = RepeatPivot + Shape.Turn(q - RepeatPivot, 360f * k / Repeat);
                    nmin = Vector2.Min(nmin, q);
                    nmax = Vector2.Max(nmax, q);
                }
            (min, max) = (nmin, nmax);
        }
        if (!float.IsNaN(MirrorX))
        {
            // Reflection swaps the ends: a box from 2 to 6 mirrored at 10 covers 14 to 18, and the
            // result runs from 2 to 18.
            float a = 2 * MirrorX - max.X, b = 2 * MirrorX - min.X;
            min.X = MathF.Min(min.X, a);
            max.X = MathF.Max(max.X, b);
        }
        // A negative Grow shrinks the shape but leaves the box as it was.
        var g = new Vector2(MathF.Max(Grow, 0) + Ring * 0.5f);
        return (min - g, max + g);
    }
}
