/*
 * Pairs a start point with a unit direction; the constructor and the direction setter both go
 * through Normalize, so GetPoint's distance is in world units.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>A half-line in world space; <see cref="direction"/> is kept normalised.</summary>
public struct Ray
{
    private Vector3 mDirection;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        mDirection = Normalize(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => mDirection;
        set => mDirection = Normalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + mDirection * distance;

    /// <summary>
    /// A vector shorter than 1e-10, zero included, becomes +Z instead of being divided by its
    /// length.
    /// </summary>
    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() < 1e-20f ? Vector3.UnitZ : Vector3.Normalize(v);

    public override readonly string ToString() => $"Ray(origin {origin}, direction {mDirection})";
}
