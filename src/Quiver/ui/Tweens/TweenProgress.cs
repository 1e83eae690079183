using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Tweens a progress bar's value; with <see cref="trimValue"/> the bar shows only the fractional part, so
/// one tween can run it round several times while <see cref="value"/> keeps the whole number.
/// </summary>
[TemplateComponent]
public sealed class TweenProgress : UITweener
{
    public float from;
    public float to = 1f;
    public bool trimValue;

    private bool mCached;
    private UIProgressBar? mPb;
    private float mValue;

    /// <summary>The last value set, untrimmed (not read back from the bar).</summary>
    public float value
    {
        get => mValue;
        set
        {
            if (!mCached)
            {
                mCached = true;
                mPb = GetComponent<UIProgressBar>();
            }
            mValue = value;
            if (mPb is not null && Exists(mPb)) mPb.value = GetTrimValue(value);
        }
    }

    public float formattedValue => mValue;

    public float GetTrimValue(float v) => trimValue ? v - MathF.Floor(v) : v;

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * Math.Clamp(factor, 0f, 1f);

    /// <summary>Runs from the last value this tween set to <paramref name="v"/>.</summary>
    public static TweenProgress? Begin(GameObject go, float duration, float v)
    {
        var c = Begin<TweenProgress>(go, duration);
        if (c is null) return null;
        c.from = c.mValue;
        c.to = v;
        return Ready(c, duration);
    }

    public static TweenProgress? Begin(GameObject go, float duration, float fromValue, float toValue)
    {
        var c = Begin<TweenProgress>(go, duration);
        if (c is null) return null;
        c.from = fromValue;
        c.to = toValue;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = mValue;
    public override void SetEndToCurrentValue() => to = mValue;
}
