/*
 * Each late update reads the target and offset fields afresh, so changes to either show at the
 * next one.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Keeps the object at a target's position plus an offset, in the late phase.</summary>
[TemplateComponent]
public sealed class AlwaysFollow : Component
{
    public Transform? target;
    public bool followAngle;
    public bool followScale;
    public Vector3 followeOffset;
    private Transform? tt;

    protected override void Awake() => tt = transform;

    /// <summary>
    /// Keeps the offset set earlier.
    /// </summary>
    public void SetTarget(Transform? t) => target = t;

    public void SetTarget(Transform? t, Vector3 offset)
    {
        target = t;
        followeOffset = offset;
    }

    protected override void LateUpdate()
    {
        // With no existing target the object stays where it last was.
        if (!Exists(target)) return;
        var own = tt ??= transform;
        // The offset is added unrotated, so it doesn't turn with the target.
        own.position = target!.position + followeOffset;
        if (followAngle) own.rotation = target.rotation;
        if (followScale) own.localScale = target.localScale;
    }
}
