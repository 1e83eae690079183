namespace Quiver.Platform;

/// <summary>
/// A check box or, with a <see cref="group"/>, one of a set of options of which one is on. Clicking turns it
/// over; the active sprite shows while it is on, and the tweens (any <see cref="IUITween"/>) of
/// <see cref="tweenTarget"/> play forward when it turns on and back when it turns off.
/// </summary>
[TemplateComponent]
public sealed class UIToggle : Component, IUIClickHandler
{
    /// <summary>The toggle whose callbacks are running.</summary>
    public static UIToggle? current => UILoopState.Current?.CurrentToggle;

    /// <summary>Toggles sharing a non-zero group form a set: turning one on turns the others off.</summary>
    public int group;
    /// <summary>Shown (alpha 1) while on, hidden (alpha 0) while off.</summary>
    public UIWidget? activeSprite;
    /// <summary>An object whose tweens play with the state.</summary>
    public GameObject? tweenTarget;
    /// <summary>The state at start.</summary>
    public bool startsActive;
    /// <summary>Whether a grouped toggle may be turned off by clicking it, leaving no option on.</summary>
    public bool optionCanBeNone;
    /// <summary>Switch the sprite and tweens at once instead of playing.</summary>
    public bool instantTween;

    public readonly List<Action> onChange = new();

    private bool mValue, mStarted;

    public bool value
    {
        get => mStarted ? mValue : startsActive;
        set => Set(value, true);
    }

    /// <summary>The toggle of the group that is on, when any.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        if (UILoopState.Current is not { } s) return null;
        foreach (var t in s.Toggles)
            if (t.group == group && t.value) return t;
        return null;
    }

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    protected internal override void OnEnable() => UILoopState.Of(this)?.Toggles.Add(this);
    protected internal override void OnDisable() => Loop?.GetSystem<UISystem>()?.State.Toggles.Remove(this);

    protected internal override void Start()
    {
        if (mStarted) return;
        mStarted = true;
        mValue = !startsActive;
        Set(startsActive, false, instant: true);
    }

    void IUIClickHandler.OnClick()
    {
        if (!enabled) return;
        if (group != 0 && value && !optionCanBeNone) return;
        value = !value;
    }

    private void Set(bool state, bool notify, bool instant = false)
    {
        if (!mStarted)
        {
            startsActive = state;
            return;
        }
        if (mValue == state) return;
        if (group != 0 && state)
        {
            // turning one off runs its callbacks, which may enable or disable toggles: walk a copy
            var others = UILoopState.Of(this)?.Toggles.ToArray() ?? Array.Empty<UIToggle>();
            foreach (var t in others)
                if (t != this && t.group == group && t.mValue) t.Set(false, true);
        }
        mValue = state;
        if (activeSprite is not null) activeSprite.alpha = state ? 1f : 0f;
        if (tweenTarget is not null && Exists(tweenTarget))
            foreach (var c in tweenTarget.GetComponents<Component>())
                if (c is IUITween tw)
                {
                    if (instant || instantTween) { tw.tweenFactor = state ? 1f : 0f; }
                    else tw.Play(state, false);
                }
        if (GetComponent<UIPlayTween>() is { } play) play.OnToggle(state);
        if (!notify || UILoopState.Of(this) is var ui && ui?.CurrentToggle is not null) return;
        if (ui is not null) ui.CurrentToggle = this;
        try { for (int i = 0; i < onChange.Count; i++) onChange[i](); }
        finally { if (ui is not null) ui.CurrentToggle = null; }
    }
}
