/*
 * Carries an object from one transform's pose and scale to another's, reading both ends anew at
 * each update so that either may move meanwhile. With no start transform, the first update makes
 * one from the object's own pose.
 */
using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the world pose (and the local scale) from one transform to another.</summary>
[TemplateComponent]
public sealed class TweenTransform : UITweener
{
    public Transform? from;
    public Transform? to;
    public bool parentWhenFinished;

    private Vector3 mPos;
    private Quaternion mRot = Quaternion.Identity;
    private Vector3 mScale = Vector3.One;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (to is null) return;
        var t = transform;
        if (from is null)
        {
            // The start pose is kept in a separate object because t itself moves: read from t,
            // each step would begin where the last one ended.
            from = new GameObject(name + " From").transform;
            from.position = t.position;
            from.rotation = t.rotation;
            from.localScale = t.localScale;
            mPos = from.position;
            mRot = from.rotation;
            mScale = from.localScale;
        }
        else
        {
            mPos = from.position;
            mRot = from.rotation;
            mScale = from.localScale;
        }
        t.position = Vector3.Lerp(mPos, to.position, factor);
        t.localScale = Vector3.Lerp(mScale, to.localScale, factor);
        t.rotation = Quaternion.Slerp(mRot, to.rotation, factor);
        // Done after the last pose is written, and only on the finishing update.
        if (parentWhenFinished && isFinished) t.SetParent(to);
    }

    public static TweenTransform? Begin(GameObject go, float duration, Transform? from, Transform to)
    {
        var c = Begin<TweenTransform>(go, duration);
        if (c is null) return null;
        c.from = from;
        c.to = to;
        return Ready(c, duration);
    }
}
