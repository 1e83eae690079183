namespace Quiver.Platform;

/// <summary>Reveals the text of the label on its object a character at a time, on unscaled time.</summary>
[TemplateComponent]
public sealed class UITypewriter : Component
{
    public float charsPerSecond = 20f;

    private UILabel? mLabel;
    private string? mText;
    private float mShown;
    private bool mActive;

    /// <summary>True while characters are still appearing.</summary>
    public bool isActive => mActive;

    public Action? onFinished;

    protected internal override void OnEnable() => ResetToBeginning();

    /// <summary>Starts again from the first character.</summary>
    public void ResetToBeginning()
    {
        mLabel = GetComponent<UILabel>();
        mText = mLabel?.text;
        mShown = 0f;
        mActive = mLabel is not null;
        if (mLabel is not null) mLabel.visibleCharacters = 0;
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Finish()
    {
        if (mLabel is null) return;
        mLabel.visibleCharacters = -1;
        if (!mActive) return;
        mActive = false;
        onFinished?.Invoke();
    }

    protected internal override void Update()
    {
        if (!mActive || mLabel is null) return;
        if (mLabel.text != mText) { ResetToBeginning(); if (mLabel is null) return; }
        int total = mLabel.characterCount;
        mShown += MathF.Max(0f, charsPerSecond) * Time.unscaledDeltaTime;
        int n = (int)mShown;
        if (n >= total) { Finish(); return; }
        mLabel.visibleCharacters = n;
    }
}
