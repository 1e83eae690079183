using System.Globalization;
using System.Numerics;

namespace Quiver.Platform;

/// <summary>
/// The sizes and positions handed to the physics engine. Its broad phase throws on boxes with a huge
/// surface and its float maths breaks down far from the origin, so colliders, bodies and joints outside
/// these bounds stay out of the simulation with one error line naming the object, instead of reaching it.
/// </summary>
public static class PhysicsLimits
{
    /// <summary>The largest coordinate of a body, collider or joint anchor, in world units.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>The largest half size of a collider along any world axis.</summary>
    public const float MaxHalfExtent = 1e6f;

    internal static bool InRange(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) &&
        MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    internal static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Why the collider's world box cannot go to the engine, or null when it can.</summary>
    internal static string? CheckCollider(Collider c)
    {
        var (min, max) = c.WorldBox();
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        if (!PhysicsMath.IsFinite(half) || PhysicsMath.MaxComponent(half) > MaxHalfExtent)
            return $"its half size {Show(half)} is more than the physics engine takes (at most {Show(MaxHalfExtent)})";
        if (!InRange(centre))
            return $"its position {Show(centre)} is further out than the physics engine takes (at most {Show(MaxCoordinate)} on each axis)";
        return null;
    }

    /// <summary>Why the pose cannot go to the engine, or null when it can.</summary>
    internal static string? CheckPose(Vector3 position, Quaternion rotation)
    {
        if (!InRange(position))
            return $"its position {Show(position)} is further out than the physics engine takes (at most {Show(MaxCoordinate)} on each axis)";
        if (!IsFinite(rotation)) return "its rotation is not a number";
        return null;
    }

    /// <summary>Logs that <paramref name="what"/> on <paramref name="owner"/> stays out of the simulation.</summary>
    internal static void Report(Component owner, string what, string why) =>
        EngineLog.Error($"physics: {what} on \"{owner.transform.GetPath()}\" is left out of the simulation: {why}");

    private static string Show(float v) => v.ToString("G4", CultureInfo.InvariantCulture);

    private static string Show(Vector3 v) => $"({Show(v.X)}, {Show(v.Y)}, {Show(v.Z)})";
}
