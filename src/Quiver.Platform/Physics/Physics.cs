/*
 * Forwards static calls to the physics world that belongs to the current engine loop, so callers
 * need no reference to it. The ray cast overloads taking an origin and direction, or no hit
 * result, only repackage their arguments and end in one of the overloads that reach the world. The
 * world is looked up again on each call and may be absent: reads and queries then return fixed
 * fallbacks, while writes do nothing. Settings are held by the world, none here.
 */
using System.Numerics;

namespace Quiver.Platform;

/// <summary>Static access to the running loop's physics world: gravity, the layer matrix and ray casts.</summary>
public static class Physics
{
    /// <summary>
    /// A mask with one bit set, not a layer index: 1 &lt;&lt; 2 is 4, the bit of layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Each bit except bit 2, so a cast that passes no mask skips layer 2; pass AllLayers to
    /// include it.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static PhysicsWorld? World => PhysicsWorld.Of(EngineLoop.Current);

    /// <summary>
    /// Without a world a set value is dropped, and reading it back still gives (0, -9.81, 0).
    /// </summary>
    public static Vector3 gravity
    {
        get => World?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set { if (World is { } w) w.gravity = value; }
    }

    /// <summary>
    /// Reads true while there is no world, whatever was set before.
    /// </summary>
    public static bool queriesHitTriggers
    {
        get => World?.queriesHitTriggers ?? true;
        set { if (World is { } w) w.queriesHitTriggers = value; }
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World?.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    public static void SyncTransforms() => World?.SyncTransforms();

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The null-conditional call below is skipped when there is no world, so the out value must
        // be assigned first; the caller then gets a default hit and false.
        hitInfo = default;
        return World?.Raycast(ray, out hitInfo, maxDistance, layerMask, queryTriggerInteraction) ?? false;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first (a new array; see the list overload for a reusable buffer).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w is null) return Array.Empty<RaycastHit>();
        // Each call with a world allocates this list and then the array copied from it, which adds
        // up in per-frame code.
        var list = new List<RaycastHit>();
        w.RaycastAll(ray, list, maxDistance, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first, into a list the caller keeps.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        // Emptying the list keeps hits from an earlier cast from being read as results of this
        // one, and matches the returned count of 0.
        if (w is null) { results.Clear(); return 0; }
        return w.RaycastAll(ray, results, maxDistance, layerMask, queryTriggerInteraction);
    }
}
