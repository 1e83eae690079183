namespace Quiver.Platform;

/// <summary>
/// What the toolkit's play-tween, toggle and button colour components ask of a tween. The game's tween base
/// implements it; the toolkit finds tweens as components implementing this interface.
/// </summary>
public interface IUITween
{
    /// <summary>Plays towards the end (forward) or the start; <paramref name="reset"/> first jumps to the other end.</summary>
    void Play(bool forward, bool reset);

    /// <summary>Turns the direction round (forward from the start).</summary>
    void Toggle();

    /// <summary>The tween's position between start (0) and end (1).</summary>
    float tweenFactor { get; set; }

    /// <summary>Tweens of one group play together; 0 is the default group.</summary>
    int tweenGroup { get; }

    bool enabled { get; set; }
}

/// <summary>Starts an additive-tint tween on an object (the button colour's additive mode uses it).</summary>
public delegate void UIAddColorTweenStarter(GameObject target, float duration, Color to);

/// <summary>When an interactive component reacts.</summary>
public enum UITrigger { OnClick, OnHover, OnPress, OnHoverTrue, OnHoverFalse, OnPressTrue, OnPressFalse, OnActivate, OnActivateTrue, OnActivateFalse, OnDoubleClick, OnSelect, OnSelectTrue, OnSelectFalse }

/// <summary>Which way a play-tween plays its tweens.</summary>
public enum UIPlayDirection { Reverse = -1, Toggle = 0, Forward = 1 }
