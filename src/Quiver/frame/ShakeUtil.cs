using System.Numerics;
using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Shakes the object's local position on real time: it only adds and removes its own displacement, so other
/// motion of the object during the shake survives it.
/// </summary>
[TemplateComponent]
public sealed class ShakeUtil : Component
{
    public float time;
    public Vector3 mag;
    public Vector3 mag2;

    /// <summary>Seconds per oscillation; 0 or less alternates the sign every frame.</summary>
    public float frequency;

    private float mTime;
    private float mFreqTime;
    private Transform? mTransform;
    private Vector3 mDelta;
    private Vector3 mShakeMag;
    private bool mIsShaking;
    private bool mIsStaticObj;
    private Vector3 mPrevLocalPos;

    public bool isShaking => mIsShaking;

    /// <summary>Shakes <paramref name="obj"/>, adding a <see cref="ShakeUtil"/> when it has none; nothing for a missing object or a time of 0 or less.</summary>
    public static void Shake(GameObject? obj, float _time, Vector3 _mag, Vector3 _mag2, float _frequency, bool _objIsStaic)
    {
        if (!Exists(obj) || _time <= 0f) return;
        obj!.AddAloneComponent<ShakeUtil>().SetParams(_time, _mag, _mag2, _frequency, _objIsStaic);
    }

    /// <summary>Starts a shake; one started during another keeps the running displacement and the first saved position.</summary>
    public void SetParams(float _time, Vector3 _mag, Vector3 _mag2, float _frequency, bool _objIsStaic)
    {
        mIsStaticObj = _objIsStaic;
        if (!mIsShaking) mPrevLocalPos = transform.localPosition;
        enabled = true;
        time = _time;
        mag = _mag;
        mag2 = _mag2;
        frequency = _frequency;
        mTime = 0f;
        mFreqTime = 0f;
        mTransform = transform;
        mIsShaking = true;
    }

    protected override void LateUpdate()
    {
        var t = mTransform ??= transform;
        float dt = GameTime.realDeltaTime;
        mTime += dt;
        if (mTime >= time)
        {
            t.localPosition -= mDelta;
            mDelta = Vector3.Zero;
            enabled = false;
            mIsShaking = false;
            if (mIsStaticObj) t.localPosition = mPrevLocalPos;
            return;
        }

        var prev = mDelta;
        var m = mag + (mag2 - mag) * (mTime / time);
        if (frequency <= 0f)
        {
            if (mFreqTime != 0f) { mDelta = -m; mFreqTime = 0f; }
            else { mDelta = m; mFreqTime = 1f; }
        }
        else
        {
            mFreqTime += dt;
            if (mFreqTime >= frequency)
            {
                mShakeMag = m;
                mFreqTime = 0f;
                mDelta = m;
            }
            else
            {
                float f = mFreqTime / frequency;
                mDelta = f <= 0.5f
                    ? mShakeMag + (-mShakeMag - mShakeMag) * (2f * f)
                    : -mShakeMag + (mShakeMag - -mShakeMag) * (2f * (f - 0.5f));
            }
        }
        t.localPosition += mDelta - prev;
    }
}
