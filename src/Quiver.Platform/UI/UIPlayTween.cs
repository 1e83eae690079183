namespace Quiver.Platform;

/// <summary>Plays the tweens (any <see cref="IUITween"/>) of a target object when its own object is clicked, hovered, pressed or toggled.</summary>
[TemplateComponent]
public sealed class UIPlayTween : Component, IUIClickHandler, IUIDoubleClickHandler, IUIHoverHandler, IUIPressHandler
{
    /// <summary>The object whose tweens play; this object when unset.</summary>
    public GameObject? tweenTarget;
    /// <summary>Only tweens of this group play.</summary>
    public int tweenGroup;
    public UITrigger trigger = UITrigger.OnClick;
    public UIPlayDirection playDirection = UIPlayDirection.Forward;
    /// <summary>Start each play from the other end.</summary>
    public bool resetOnPlay;
    /// <summary>Also play the tweens of the target's children.</summary>
    public bool includeChildren;

    private readonly List<IUITween> mFound = new();

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    /// <summary>Plays the tweens forward (true) or in reverse (false), honouring <see cref="playDirection"/>.</summary>
    public void Play(bool forward)
    {
        var target = tweenTarget ?? gameObject;
        if (!Exists(target)) return;
        mFound.Clear();
        Collect(target, includeChildren);
        for (int i = 0; i < mFound.Count; i++)
        {
            var t = mFound[i];
            if (t.tweenGroup != tweenGroup) continue;
            if (playDirection == UIPlayDirection.Toggle) { t.Toggle(); continue; }
            bool dir = playDirection == UIPlayDirection.Forward ? forward : !forward;
            t.Play(dir, resetOnPlay);
        }
    }

    private void Collect(GameObject go, bool children)
    {
        var comps = go.ComponentsRaw;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUITween t && !comps[i].IsDestroyPending) mFound.Add(t);
        if (!children) return;
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) Collect(tr.GetChild(i).gameObject, true);
    }

    void IUIClickHandler.OnClick() { if (trigger == UITrigger.OnClick) Play(true); }
    void IUIDoubleClickHandler.OnDoubleClick() { if (trigger == UITrigger.OnDoubleClick) Play(true); }

    void IUIHoverHandler.OnHover(bool over)
    {
        if (trigger == UITrigger.OnHover || (trigger == UITrigger.OnHoverTrue && over) || (trigger == UITrigger.OnHoverFalse && !over))
            Play(over);
    }

    void IUIPressHandler.OnPress(bool down)
    {
        if (trigger == UITrigger.OnPress || (trigger == UITrigger.OnPressTrue && down) || (trigger == UITrigger.OnPressFalse && !down))
            Play(down);
    }

    /// <summary>Called by a toggle on the same object when it changes.</summary>
    internal void OnToggle(bool value)
    {
        if (trigger == UITrigger.OnActivate || (trigger == UITrigger.OnActivateTrue && value) || (trigger == UITrigger.OnActivateFalse && !value))
            Play(value);
    }
}
