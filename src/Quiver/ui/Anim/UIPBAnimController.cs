using Quiver.Platform;

namespace Quiver;

/// <summary>Moves a progress bar's value after a delay on <see cref="GameTime.realDeltaTime"/>, then removes itself.</summary>
[TemplateComponent]
public sealed class UIPBAnimController : Component
{
    public bool bFinish = true;
    public UIProgressBar? mProgressbar;
    public float mFromValue;
    public float mToValue;
    public float mCurrentValue;
    public float fAnimTime;
    public float fStepTime;
    public float fDelayTime;
    public float fDelayStepTime;

    /// <summary>Idle: starts an animation and shows its start; running: only the target changes.</summary>
    public void Initialize(UIProgressBar? _pbar, float _fromValue, float toValue, float fTime, float fDelay)
    {
        if (!bFinish)
        {
            mToValue = toValue;
            return;
        }
        mProgressbar = _pbar;
        mFromValue = _fromValue;
        mToValue = toValue;
        fAnimTime = fTime;
        fDelayTime = fDelay;
        fStepTime = 0f;
        fDelayStepTime = 0f;
        bFinish = false;
        if (Exists(mProgressbar)) mProgressbar!.value = _fromValue;
    }

    protected override void Update()
    {
        if (bFinish)
        {
            if (Exists(mProgressbar)) mProgressbar!.value = mToValue;
            Destroy(this);
            return;
        }
        float dt = GameTime.realDeltaTime;
        fDelayStepTime += dt;
        if (fDelayStepTime < fDelayTime) return;
        fStepTime += dt;
        // a move of no time ends at once
        if (fStepTime > fAnimTime || fAnimTime <= 0f)
        {
            fStepTime = fAnimTime;
            bFinish = true;
        }
        float k = fAnimTime > 0f ? Math.Clamp(fStepTime / fAnimTime, 0f, 1f) : 1f;
        mCurrentValue = mFromValue + (mToValue - mFromValue) * k;
        if (Exists(mProgressbar)) mProgressbar!.value = mCurrentValue;
    }
}
