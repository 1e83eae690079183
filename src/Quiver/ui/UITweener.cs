using Quiver.Platform;

namespace Quiver;

/// <summary>
/// Base of every tween: moves a factor from 0 to 1 (or back) over <see cref="duration"/> after
/// <see cref="delay"/>, shapes it by <see cref="method"/> and <see cref="animationCurve"/> and hands the
/// result to <see cref="OnUpdate"/>. Tweens on unscaled time advance at most 0.1 s per frame.
/// </summary>
public abstract partial class UITweener : Component, IUITween
{
    public enum Method { Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3, BounceIn = 4, BounceOut = 5 }

    public enum Style { Once = 0, Loop = 1, PingPong = 2 }

    /// <summary>Longest step of a tween on unscaled time.</summary>
    public const float MaxUnscaledStep = 0.1f;

    /// <summary>The tween whose finish callbacks are running on this thread (each loop runs on one); null otherwise.</summary>
    public static UITweener? current { get => tCurrent; private set => tCurrent = value; }

    [ThreadStatic] private static UITweener? tCurrent;

    public Method method = Method.Linear;
    public Style style = Style.Once;

    [NotInTemplate]
    public AnimationCurve? animationCurve = DefaultCurve();

    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1f;
    public bool steeperCurves;
    /// <summary>Group number; <see cref="Begin{T}"/> only reuses a tween of group 0.</summary>
    public int tweenGroup { get; set; }

    [NotInTemplate]
    public List<EventDelegate> onFinished = new();

    public GameObject? eventReceiver;
    public string? callWhenFinished;

    private bool mStarted;
    private float mStartTime;
    private float mDuration;
    private float mAmountPerDelta = 1000f;
    private float mFactor;
    private List<EventDelegate>? mTemp;
    private List<EventDelegate>? mSpare;

    /// <summary>The identity curve: (0, 0) leaving with slope 1, (1, 1) arriving with slope 1.</summary>
    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>Factor change per second; worked out again whenever <see cref="duration"/> changed.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration != mDuration)
            {
                mDuration = duration;
                float sign = mAmountPerDelta < 0f ? -1f : 1f;
                mAmountPerDelta = MathF.Abs(duration > 0f ? 1f / duration : 1000f) * sign;
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>-1 while playing in reverse, else 1.</summary>
    public int direction => amountPerDelta < 0f ? -1 : 1;

    protected override void Start() => Update();

    protected override void OnDisable() => mStarted = false;

    /// <summary>The per-frame step; also run by the start step and by <see cref="Play(bool, bool)"/>.</summary>
    protected override void Update()
    {
        float delta = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float now = ignoreTimeScale ? Time.unscaledTime : Time.time;
        if (!mStarted)
        {
            mStarted = true;
            mStartTime = now + delay;
        }
        if (now < mStartTime) return;

        float step = ignoreTimeScale && delta > MaxUnscaledStep ? MaxUnscaledStep : delta;
        mFactor += amountPerDelta * step;

        if (style == Style.Loop)
        {
            if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        if (style == Style.Once && (duration <= 0f || mFactor > 1f || mFactor < 0f))
        {
            // no time to run: land on the end of the direction, even in a frame of no time
            if (duration <= 0f) mFactor = mAmountPerDelta < 0f ? 0f : 1f;
            mFactor = Math.Clamp(mFactor, 0f, 1f);
            Sample(mFactor, true);
            enabled = false;
            mStarted = false;
            if (current != this) RunFinish();
        }
        else
        {
            Sample(mFactor, false);
        }
    }

    public void Play(bool forward, bool reset)
    {
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        enabled = true;
        if (reset) ResetToBeginning();
        Update();
    }

    public void Play(bool reset) => Play(true, reset);
    public void PlayForward(bool reset) => Play(true, reset);
    public void PlayReverse(bool reset) => Play(false, reset);

    /// <summary>Goes back to the start of the current direction and samples it.</summary>
    public virtual void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    public void ResetToBeginning(bool forward)
    {
        mStarted = false;
        mFactor = forward ? 0f : 1f;
        Sample(mFactor, false);
    }

    /// <summary>Turns round when past the start, else plays forward; the factor stays where it is.</summary>
    public void Toggle()
    {
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        enabled = true;
    }

    /// <summary>Shapes <paramref name="factor"/> (clamped to 0..1) and applies it.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float v = Shape(method, steeperCurves, Math.Clamp(factor, 0f, 1f));
        if (animationCurve is not null) v = animationCurve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    /// <summary>The easing of <paramref name="m"/> at <paramref name="v"/> in 0..1; the steeper forms of the sine easings are quadratic.</summary>
    public static float Shape(Method m, bool steeper, float v) => m switch
    {
        Method.EaseIn => steeper ? Easing.InQuad(v) : Easing.InSine(v),
        Method.EaseOut => steeper ? Easing.OutQuad(v) : Easing.OutSine(v),
        Method.EaseInOut => steeper ? Easing.InOutQuad(v) : Easing.InOutSineWave(v),
        Method.BounceIn => Easing.Bounce(v),
        Method.BounceOut => Easing.BounceOut(v),
        _ => v,
    };

    public static float Bounce(float v) => Easing.Bounce(v);

    /// <summary>Applies the shaped factor to the tweened property.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }
    public virtual void SetEndToCurrentValue() { }
}
