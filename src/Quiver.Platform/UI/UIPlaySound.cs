/*
 * Matches each click, hover or press event against one chosen trigger, checks that the component
 * and any button beside it are enabled, then passes the clip to UITools.PlaySound.
 */
namespace Quiver.Platform;

/// <summary>Plays an interface sound (at the global interface-sound volume) when its object is clicked, pressed or hovered.</summary>
[TemplateComponent]
public sealed class UIPlaySound : Component, IUIClickHandler, IUIHoverHandler, IUIPressHandler
{
    public AudioClip? audioClip;
    public UITrigger trigger = UITrigger.OnClick;
    public float volume = 1f;

    protected internal override void Awake() => UITools.MakeHitTarget(gameObject);

    /// <summary>
    /// An object without a live button passes; a disabled button silences it.
    /// </summary>
    private bool CanPlay => enabled && (UITools.Live<UIButton>(gameObject) is not { } b || b.isEnabled);

    void IUIClickHandler.OnClick() { if (trigger == UITrigger.OnClick && CanPlay) UITools.PlaySound(audioClip, volume); }

    void IUIHoverHandler.OnHover(bool over)
    {
        if (!CanPlay) return;
        // OnHover accepts both values of over, so entering and leaving each play the clip.
        if (trigger == UITrigger.OnHover || (trigger == UITrigger.OnHoverTrue && over) || (trigger == UITrigger.OnHoverFalse && !over))
            UITools.PlaySound(audioClip, volume);
    }

    void IUIPressHandler.OnPress(bool down)
    {
        if (!CanPlay) return;
        // Unlike OnHover, OnPress needs down, so a press and its release play once.
        if ((trigger == UITrigger.OnPress && down) || (trigger == UITrigger.OnPressTrue && down) || (trigger == UITrigger.OnPressFalse && !down))
            UITools.PlaySound(audioClip, volume);
    }
}
