/*
 * Animates a widget's height in whole units, computing a float blend per update and rounding it to
 * an int before writing.
 */
using Quiver.Platform;

namespace Quiver;

/// <summary>Tweens the height of the object's widget.</summary>
[TemplateComponent]
public sealed class TweenHeight : UITweener
{
    public int from = 100;
    public int to = 100;

    private UIWidget? mWidget;

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    public int value
    {
        // Without a widget, reads give 0.
        get => cachedWidget?.height ?? 0;
        set
        {
            if (cachedWidget is { } w) w.height = value;
        }
    }

    /// <summary>
    /// MathF.Round sends halves to the even number: from 100 to 101, a factor of 0.5 gives 100.5
    /// and writes 100.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = (int)MathF.Round(from * (1f - factor) + to * factor);

    public static TweenHeight? Begin(UIWidget widget, float duration, int height)
    {
        var c = Begin<TweenHeight>(widget.gameObject, duration);
        if (c is null) return null;
        c.from = widget.height;
        c.to = height;
        return Ready(c, duration);
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
