/*
 * Turns an object by blending Euler angles axis by axis and building a quaternion from the result
 * at each update.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the local rotation between two sets of Euler angles (degrees).</summary>
[TemplateComponent]
public sealed class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;

    public Quaternion value
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    /// <summary>
    /// Blending angles rather than quaternions keeps the full sweep: y from 0 to 270 passes 135 at
    /// a factor of 0.5 instead of taking the shorter way round.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = MathEx.FromEuler(Vector3.Lerp(from, to, factor));

    public static TweenRotation? Begin(GameObject go, float duration, Quaternion rot)
    {
        var c = Begin<TweenRotation>(go, duration);
        if (c is null) return null;
        c.from = c.transform.localEulerAngles;
        c.to = MathEx.ToEuler(rot);
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = transform.localEulerAngles;
    public override void SetEndToCurrentValue() => to = transform.localEulerAngles;
}
