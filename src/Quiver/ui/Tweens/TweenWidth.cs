/*
 * Animates a widget's width in whole units; Begin takes the start from the widget it is given, and
 * updates reach the widget through the tween's own object.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the width of the object's widget.</summary>
[TemplateComponent]
public sealed class TweenWidth : UITweener
{
    public int from = 100;
    public int to = 100;

    private UIWidget? mWidget;

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    public int value
    {
        get => cachedWidget?.width ?? 0;
        set
        {
            if (cachedWidget is { } w) w.width = value;
        }
    }

    /// <summary>
    /// Rounding to an int happens after the blend, halves going to the even number: from 101 to
    /// 102, a factor of 0.5 gives 101.5 and writes 102.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = (int)MathF.Round(from * (1f - factor) + to * factor);

    public static TweenWidth? Begin(UIWidget widget, float duration, int width)
    {
        var c = Begin<TweenWidth>(widget.gameObject, duration);
        if (c is null) return null;
        c.from = widget.width;
        c.to = width;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
