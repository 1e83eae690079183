using System.Numerics;

namespace Quiver.Content.Atlas;

/// <summary>A colour source: solid, or a linear, radial or conic gradient of premultiplied stops.</summary>
internal sealed class Paint
{
    public enum Kind { Solid, Linear, Radial, Conic }

    public Kind Type;
    /// <summary>Premultiplied RGBA per stop, with the stop positions (0..1, ascending).</summary>
    public Vector4[] Colors = Array.Empty<Vector4>();
    public float[] Stops = Array.Empty<float>();
    /// <summary>Linear: from and to. Radial and conic: the centre (From) and radius.</summary>
    public Vector2 From, To;
    public float Radius;
    public float StartAngle;

    public static Paint Solid(Vector4 premultiplied) => new() { Type = Kind.Solid, Colors = new[] { premultiplied }, Stops = new[] { 0f } };

    public Vector4 At(Vector2 p)
    {
        if (Type == Kind.Solid) return Colors[0];
        float t;
        switch (Type)
        {
            case Kind.Linear:
            {
                var ab = To - From;
                float l2 = ab.LengthSquared();
                t = l2 > 0 ? Vector2.Dot(p - From, ab) / l2 : 0;
                break;
            }
            case Kind.Radial:
                t = Radius > 0 ? Vector2.Distance(p, From) / Radius : 0;
                break;
            default:
            {
                // clockwise from StartAngle, 0 pointing up
                var q = p - From;
                float a = MathF.Atan2(q.X, -q.Y) * 180f / MathF.PI - StartAngle;
                a %= 360f;
                if (a < 0) a += 360f;
                t = a / 360f;
                break;
            }
        }
        t = Math.Clamp(t, 0f, 1f);
        if (t <= Stops[0]) return Colors[0];
        for (int i = 1; i < Stops.Length; i++)
        {
            if (t <= Stops[i])
            {
                float span = Stops[i] - Stops[i - 1];
                float u = span > 0 ? (t - Stops[i - 1]) / span : 1;
                return Vector4.Lerp(Colors[i - 1], Colors[i], u);
            }
        }
        return Colors[^1];
    }
}
