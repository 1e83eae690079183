namespace Quiver.Platform;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>Set once destruction has been requested; the object is removed at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Set once the object has been removed from its scene for good.</summary>
    public bool IsDestroyed { get; internal set; }

    public virtual string name { get; set; } = "";

    /// <summary>Editor visibility flags; kept, not acted on.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>The "exists" test: false for null and for objects destroyed or waiting for destruction.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed && !obj.IsDestroyPending;

    /// <summary>Destroys a scene object or component at the end of the current frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        var loop = EngineLoop.Current;
        if (delay > 0f && loop is not null)
        {
            loop.ScheduleDestroy(obj, delay);
            return;
        }
        obj.MarkForDestroy();
        if (loop is null) obj.DestroyNow();
    }

    /// <summary>Destroys at once; for editor-like tooling and teardown, not for gameplay.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.MarkForDestroy();
        obj.DestroyNow();
    }

    /// <summary>Builds a copy of a template; see <see cref="Template.Instantiate(Transform?, bool)"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        template.Instantiate(parent, worldPositionStays);

    /// <summary>Builds a copy of a template at a world pose; see <see cref="Template.Instantiate(System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    internal abstract void MarkForDestroy();
    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}
