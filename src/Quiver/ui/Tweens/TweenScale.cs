/*
 * Resizes an object by blending its local scale per axis between two vectors, starting from the
 * current scale when begun through Begin.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the local scale.</summary>
[TemplateComponent]
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Vector3 value
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>
    /// Vector3.Lerp does not clamp, so from 1 to 2 a factor of 1.1 overshoots to 2.1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = Vector3.Lerp(from, to, factor);

    public static TweenScale? Begin(GameObject go, float duration, Vector3 scale)
    {
        var c = Begin<TweenScale>(go, duration);
        if (c is null) return null;
        c.from = c.value;
        c.to = scale;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
