using Quiver.Platform;

namespace Quiver;

/// <summary>Sets a label's text once a delay on <see cref="GameTime.realDeltaTime"/> has passed, then removes itself.</summary>
[TemplateComponent]
public sealed class UISetTextTimer : Component
{
    public bool bFinish;
    public UILabel? mLabel;
    public string? mString;
    public float fStepTime;
    public float fDelayTime;

    /// <summary>Stores delay, label and text; time already run and the finish flag are kept.</summary>
    public void Initialize(UILabel? _text, string? _str, float fDelay)
    {
        fDelayTime = fDelay;
        mLabel = _text;
        mString = _str;
    }

    protected override void Update()
    {
        if (bFinish)
        {
            Destroy(this);
            return;
        }
        fStepTime += GameTime.realDeltaTime;
        if (fStepTime > fDelayTime)
        {
            fStepTime = fDelayTime;
            bFinish = true;
            if (Exists(mLabel)) mLabel!.text = mString ?? "";
        }
    }
}
