/*
 * Moves an object in a straight line between two points, read and written in local or world space
 * as worldSpace says.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the local (or world) position.</summary>
[TemplateComponent]
public sealed class TweenPosition : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Vector3 value
    {
        get => worldSpace ? transform.position : transform.localPosition;
        set
        {
            if (worldSpace) transform.position = value;
            else transform.localPosition = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Vector3.Lerp(from, to, factor);

    public static TweenPosition? Begin(GameObject go, float duration, Vector3 pos, bool worldSpace = false)
    {
        var c = Begin<TweenPosition>(go, duration);
        if (c is null) return null;
        // Set before value is read: the getter picks the space by this flag, and a reused tween
        // may still hold the other setting, which would put from and to in different spaces.
        c.worldSpace = worldSpace;
        c.from = c.value;
        c.to = pos;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
