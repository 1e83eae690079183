using Quiver.Platform;

namespace Quiver;

/// <summary>Counts a label's number from one value to another on <see cref="GameTime.realDeltaTime"/>, then removes itself.</summary>
[TemplateComponent]
public sealed class UILabelAnimController : Component
{
    public bool bFinish;
    public UILabel? mLabel;
    public int mFromNum;
    public int mToNum;
    public float mCurrentNum;
    public float fAnimTime;
    public float fStepTime;
    public string? mPrefix;
    public string? mSuffix;

    /// <summary>Starts (or restarts) the count and shows the start number at once.</summary>
    public void Initialize(UILabel? label, int fromNum, int toNum, float fTime, string? sPrefix, string? sSuffix)
    {
        mLabel = label;
        mFromNum = fromNum;
        mToNum = toNum;
        fAnimTime = fTime;
        mPrefix = sPrefix;
        mSuffix = sSuffix;
        fStepTime = 0f;
        bFinish = false;
        if (mLabel is not null) mLabel.text = Text(fromNum);
    }

    private string Text(int n) => (mPrefix ?? "") + UINumberText.Format(n) + (mSuffix ?? "");

    protected override void Update()
    {
        if (bFinish)
        {
            Destroy(this);
            return;
        }
        fStepTime += GameTime.realDeltaTime;
        // a count of no time ends at once
        if (fStepTime > fAnimTime || fAnimTime <= 0f)
        {
            fStepTime = fAnimTime;
            bFinish = true;
        }
        float k = fAnimTime > 0f ? Math.Clamp(fStepTime / fAnimTime, 0f, 1f) : 1f;
        mCurrentNum = mFromNum + ((float)mToNum - mFromNum) * k;
        int shown = bFinish ? mToNum : Truncate(mCurrentNum);
        if (mLabel is not null && Exists(mLabel)) mLabel.text = Text(shown);
    }

    /// <summary>Towards zero, clamped to the 32-bit range.</summary>
    private static int Truncate(float v)
    {
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }
}
